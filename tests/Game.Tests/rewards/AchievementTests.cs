/*
 * Drives achievements, their controller, the trophy marker and the achievements window on a
 * headless host whose clock and frames the tests move by hand. The first class hangs goals under
 * one persistent node, lets a controller load them in a host step, then raises GameEvents and
 * reads back counts, preference keys and line views. Order matters: goals and their stored
 * preferences are put in place before the step that loads them, or that step would not see them.
 * The second class starts from the home screen and reaches the same parts through input and scene
 * lookups.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>Achievements on the headless host: counting, keys, rewards, days in a row, the marker and the window.</summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own data
    /// directory, clock and profile. The initialiser runs before the constructor body, which needs
    /// the host.
    /// </summary>
    private readonly ProfileHost _ph = new();
    private readonly DadorudIdavud _profile;
    private readonly Node _root;

    public AchievementTests()
    {
        // StartProfile runs a frame of its own, so the profile has loaded before any achievement
        // exists.
        _profile = _ph.StartProfile();
        _root = new Node("Achievements", _ph.Host.Scenes.PersistentRoot);
    }

    public void Dispose() => _ph.Dispose();

    /// <summary>
    /// Read through the host on every use, because RestartHost replaces the host and its store; a
    /// cached store would belong to the disposed one.
    /// </summary>
    private PreferenceStore Prefs => _ph.Prefs;

    private static MainObject Object(int id) => new() { id = id };

    /// <summary>
    /// The new component's fields are set straight after AddComponent, before any frame has run.
    /// configure comes last, so it can override the target, reward or line set here. Without a line
    /// template the goal still counts but gets no row in the window.
    /// </summary>
    private T Add<T>(int target, int reward = 10, NodeTemplate? line = null, Action<T>? configure = null) where T : Achievement, new()
    {
        var a = new Node(typeof(T).Name, _root).AddComponent<T>();
        a.targetCount = target;
        a.achReward = reward;
        a.achievementsLinePrefab = line;
        configure?.Invoke(a);
        return a;
    }

    /// <summary>Adds the controller to the achievements' object and runs the frame that loads them.</summary>
    private AchievementsController StartController()
    {
        var c = _root.AddComponent<AchievementsController>();
        _ph.Host.Step(1f / 60f);
        return c;
    }

    /// <summary>
    /// The key is spelled out because it is the saved format: if the name changed, counts already
    /// stored under it would no longer be found.
    /// </summary>
    [Fact]
    public void A_collect_counts_its_object_up_to_the_target_and_writes_the_count_every_time()
    {
        var blue = Add<CollectGridObjectAchievement>(5, configure: a => a.gridObject = Object(CatalogueIds.Blue));
        StartController();
        string key = "achievement_count_gridobjectcollect_10";
        Assert.Equal(key, blue.SaveCountName);

        // The event is a delegate that is null without subscribers, and the ! only quiets the
        // compiler. Raising it before StartController could therefore throw.
        GameEvents.CollectGridObject!(CatalogueIds.Red);
        Assert.Equal(0, blue.CurrentCount);
        for (int i = 0; i < 5; i++) GameEvents.CollectGridObject!(CatalogueIds.Blue);
        Assert.Equal(5, Prefs.GetInt(key));

        // 99 is planted behind the goal's back after it has reached 5. The next collect cannot
        // raise the count, yet the store reads 5 again, which shows that the write happens even
        // when the count stays the same.
        Prefs.SetInt(key, 99);
        GameEvents.CollectGridObject!(CatalogueIds.Blue);
        Assert.Equal(5, blue.CurrentCount);
        Assert.Equal(5, Prefs.GetInt(key));
    }

    /// <summary>
    /// 0 and int.MinValue are among the ids because a missing object treated as a default or
    /// sentinel id would match one of them.
    /// </summary>
    [Fact]
    public void Without_an_object_a_collect_counts_nothing_under_the_bare_name()
    {
        var none = Add<CollectGridObjectAchievement>(5);
        StartController();
        foreach (int id in new[] { CatalogueIds.Blue, int.MinValue, 0 }) GameEvents.CollectGridObject!(id);
        Assert.Equal("achievement_count_gridobjectcollect_", none.SaveCountName);
        Assert.Equal(0, none.CurrentCount);
        Assert.False(Prefs.HasKey(none.SaveCountName));
    }

    /// <summary>
    /// The row with 2 or -1 would fail if the flag were read as "not zero"; only a stored 1 marks
    /// the reward as taken.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_booster_goal_reads_its_keys_and_is_taken_only_at_exactly_1(int stored, bool taken)
    {
        var multi = Add<UseBoosterAchievement>(10, configure: a => a.boosterFunc = new BoosterFunc { id = 300001 });
        Prefs.SetInt("achievement_count_usebooster_300001", 4);
        Prefs.SetInt("achievement_received_usebooster_300001", stored);
        StartController();
        Assert.Equal((4, taken), (multi.CurrentCount, multi.RewardReceived));

        // Two boosters are used but only 300001 is this goal's, so the stored 4 becomes 5, not 6.
        GameEvents.ApplyBoosterEvent!(300000);
        GameEvents.ApplyBoosterEvent!(300001);
        Assert.Equal(5, Prefs.GetInt("achievement_count_usebooster_300001"));
    }

    [Fact]
    public void A_damaged_stored_count_is_held_within_the_target()
    {
        var a = Add<CollectGridObjectAchievement>(5, configure: x => x.gridObject = Object(CatalogueIds.Red));
        // The key can be asked for before loading because it depends on the object given in
        // configure. The stored 900 comes back as the target, 5, and the log must name the key.
        Prefs.SetInt(a.SaveCountName, 900);
        StartController();
        Assert.Equal(5, a.CurrentCount);
        Assert.Contains(_ph.Logs.Texts, t => t.Contains(a.SaveCountName));
    }

    [Fact]
    public void Get_pays_once_only_after_the_target()
    {
        var line = AchievementsContent.LineTemplate("Pop 2 red bubbles", null);
        var red = Add<CollectGridObjectAchievement>(2, reward: 60, line: line, configure: a => a.gridObject = Object(CatalogueIds.Red));
        StartController();
        // The line is made after the controller has loaded the goal, and the following frame lets
        // the view start before its texts and buttons are read.
        var view = red.CreateGuiLine(new Node("Lines", _ph.Host.Scenes.Active.Root).AddComponent<RectTransform>())!;
        _ph.Host.Step(1f / 60f);
        // Payments are checked as a difference from this balance, so the test does not depend on
        // what a new profile starts with.
        int coins = _profile.Coins;

        GameEvents.CollectGridObject!(CatalogueIds.Red);
        // The handler is called directly, past the hidden button, so the refusal at 1 of 2 has to
        // come from the code behind it and not from the button being out of reach.
        view.GetButton_Click();
        Assert.Equal((coins, "1/2", true, false), (_profile.Coins, view.countText!.text, view.rewardGroup!.ActiveSelf, view.getButton!.Node.ActiveSelf));

        GameEvents.CollectGridObject!(CatalogueIds.Red);
        Assert.Equal(("2/2", false, true), (view.countText.text, view.rewardGroup.ActiveSelf, view.getButton.Node.ActiveSelf));
        Assert.False(view.doneMark!.ActiveSelf);
        // Three attempts, two through the view and one on the achievement itself, must add 60
        // once, not 180.
        view.GetButton_Click();
        view.GetButton_Click();
        red.OnGetRewardEvent();
        Assert.Equal(coins + 60, _profile.Coins);
        Assert.Equal(1, Prefs.GetInt(red.SaveRewardReceivedName));
        Assert.Equal((false, false), (view.rewardGroup.ActiveSelf, view.getButton.Node.ActiveSelf));
        // The taken reward leaves a tick, not a blank.
        Assert.True(view.doneMark.ActiveSelf);
    }

    /// <summary>
    /// In these rows the later step loads the larger of the two stored counts: 10 and 0 give 10,
    /// while 10 and 23 keep 23. One more use then takes the first case to 10 and 11, since the
    /// first step stops at its target and the second goes on.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 23, 23)]
    [InlineData(4, 0, 4)]
    [InlineData(0, 0, 0)]
    public void A_later_step_counts_on_from_the_step_before_it(int firstStored, int secondStored, int secondShown)
    {
        var bomb = new BoosterFunc { id = 300000 };
        var first = Add<UseBoosterAchievement>(10, configure: a => a.boosterFunc = bomb);
        var second = Add<UseBoosterAchievement>(50, configure: a =>
        {
            a.boosterFunc = bomb;
            // Both steps share one booster id, so without the suffix they would read and write the
            // same key.
            a.nameSuffix = "_50";
            a.previousStep = first;
        });
        Prefs.SetInt(first.SaveCountName, firstStored);
        Prefs.SetInt(second.SaveCountName, secondStored);
        StartController();
        Assert.Equal((firstStored, secondShown), (first.CurrentCount, second.CurrentCount));
        // The carried count is already stored at load, before any booster is used.
        Assert.Equal(secondShown, Prefs.GetInt(second.SaveCountName));

        GameEvents.ApplyBoosterEvent!(300000);
        Assert.Equal((Math.Min(10, firstStored + 1), secondShown + 1), (first.CurrentCount, second.CurrentCount));
    }

    [Fact]
    public void Only_the_counts_carry_on_a_broken_run_of_days_starts_again_from_none()
    {
        var boot = new Node("Boot", _ph.Host.Scenes.PersistentRoot);
        var controller = AchievementsContent.Create(boot, GameObjectsSet.asset);
        var days = controller.Node.GetComponentsInChildren<DaysRowAchievement>();
        // Stored between Create and the step, because the step is what loads the counts. The
        // second run of days must stay at 0 although the first has 3.
        Prefs.SetInt(days[0].SaveCountName, 3);
        _ph.Host.Step(1f / 60f);
        Assert.Equal((3, 0), (days[0].CurrentCount, days[1].CurrentCount));
        foreach (var a in controller.Achievements)
        {
            bool later = a.nameSuffix.Length > 0 && a is not DaysRowAchievement;
            Assert.Equal(later, a.previousStep != null);
            // The keys may differ only by the suffix, which ties previousStep to a goal of the
            // same kind and id; a link to another goal would carry over the wrong count.
            if (later) Assert.Equal(a.SaveCountName, a.previousStep!.SaveCountName + a.nameSuffix);
        }
    }

    [Fact]
    public void An_authored_title_keeps_clear_of_the_coin_and_the_Get_button()
    {
        var boot = new Node("Boot", _ph.Host.Scenes.PersistentRoot);
        var controller = AchievementsContent.Create(boot, GameObjectsSet.asset);
        var lines = new Node("Lines", _ph.Host.Scenes.Active.Root).AddComponent<RectTransform>();
        // A fixed width gives every line the same layout to be measured in.
        lines.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 200));
        _ph.Host.Step(1f / 60f);
        foreach (var a in controller.Achievements)
        {
            var line = a.CreateGuiLine(lines)!;
            var title = line.Node.Find("Row/Title")!.GetComponent<Text>()!;
            var (min, size) = title.rectTransform!.CanvasRect;
            // The bold font's glyphs average 0.62 of its size across.
            float textEnd = min.X + 0.62f * title.fontSize * title.text.Length;
            // The width is an estimate from the character count: 20 characters at size 24 come to
            // 0.62 × 24 × 20 = 297.6 units from the title's left edge.
            Assert.True(textEnd <= min.X + size.X, $"'{title.text}' at {title.fontSize} runs to {textEnd}, past its width");
            foreach (var right in new[] { line.Node.Find("Row/Reward/Coin")!, line.getButton!.Node })
                Assert.True(min.X + size.X <= right.GetComponent<RectTransform>()!.CanvasRect.Min.X, $"'{title.text}' reaches {right.Name}");
            Node.Destroy(line.Node);
        }
    }

    [Fact]
    public void The_marker_follows_the_controllers_flag()
    {
        var a = Add<UseBoosterAchievement>(1, configure: x => x.boosterFunc = new BoosterFunc { id = 300002 });
        var controller = StartController();
        var marker = new Node("Trophy", _ph.Host.Scenes.Active.Root).AddComponent<AchievementsGUIController>();
        marker.actionFlagImage = marker.Node.AddComponent<Image>();
        var seen = new List<bool>();
        // Subscribed before the marker's first frame, so the final list of exactly true then false
        // also shows that the unlit start raises no event.
        controller.HaveTargetAchievedEvent += seen.Add;
        _ph.Host.Step(1f / 60f);
        Assert.False(marker.actionFlagImage.enabled);

        GameEvents.ApplyBoosterEvent!(300002);
        Assert.True(marker.actionFlagImage.enabled);
        a.OnGetRewardEvent();
        Assert.False(marker.actionFlagImage.enabled);
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// The 23 hour row must come back after the day's countdown has ended but within a day of the
    /// last tick. The countdown ends 24 hours after its start, so this works only because the last
    /// tick is more than an hour later than the start; the two hours of play provide that.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(25, true)]
    public void Days_in_a_row_resume_within_a_day_of_the_last_tick_and_restart_after_it(int hoursAway, bool broken)
    {
        var days = Add<DaysRowAchievement>(3);
        StartController();
        Assert.True(days.IsWork);
        // Two hours played, then away.
        for (int i = 0; i < 120; i++)
        {
            _ph.Clock.Advance(TimeSpan.FromMinutes(1));
            _ph.Host.Step(1f / 60f);
        }
        var lastTick = GlobalTimer.GetLastTick(days.timerName);
        var end = GlobalTimer.GetEndTick(days.timerName);
        // One day is already counted, so the two outcomes are easy to tell apart: a resumed run
        // goes to 2 and a broken one to 0.
        Prefs.SetInt(days.SaveCountName, 1);

        _ph.RestartHost();
        _ph.StartProfile();
        // The tick is converted because the clock is set in UTC. It moves before the new
        // achievement is created, so the first load already sees the whole absence.
        _ph.Clock.Utc = lastTick.ToUniversalTime().AddHours(hoursAway);
        var root = new Node("Achievements", _ph.Host.Scenes.PersistentRoot);
        var again = new Node("Days", root).AddComponent<DaysRowAchievement>();
        // With a target of 3, the resumed count of 2 is still short of it, so the timer has to be
        // running in both cases.
        again.targetCount = 3;
        root.AddComponent<AchievementsController>();
        _ph.Host.Step(1f / 60f);
        _ph.Host.Step(1f / 60f);

        if (broken)
        {
            Assert.Equal(0, again.CurrentCount);
            // The new countdown is measured from the moment of return, not from the old end.
            Assert.Equal(_ph.Clock.Now.AddHours(24), GlobalTimer.GetEndTick(again.timerName), TimeSpan.FromSeconds(1));
        }
        else
        {
            // The day's countdown had ended while away: it counts that day and starts the next.
            Assert.Equal(2, again.CurrentCount);
            Assert.True(end < _ph.Clock.Now);
            Assert.Equal(_ph.Clock.Now.AddHours(24), GlobalTimer.GetEndTick(again.timerName), TimeSpan.FromSeconds(1));
        }
        Assert.True(again.IsWork);
    }

    [Fact]
    public void Days_in_a_row_write_nothing_while_the_day_counts_down_and_store_the_last_tick_on_pause_and_quit()
    {
        var days = Add<DaysRowAchievement>(3);
        StartController();
        var started = GlobalTimer.GetLastTick(days.timerName);
        // What the start set is written within the first seconds.
        Assert.True(_ph.Host.RunUntil(() => !Prefs.IsDirty, maxFrames: 400));
        // Taken only once the preferences are clean; otherwise the pending save from the start
        // would fall inside the loop and look like a write made by the countdown.
        int writes = _ph.Host.Saves.Writes;
        // Twenty minutes of clock over twenty seconds of frames: the countdown ticks, the save stays as it is.
        for (int i = 0; i < 1200; i++)
        {
            _ph.Clock.Advance(TimeSpan.FromSeconds(1));
            _ph.Host.Step(1f / 60f);
        }
        Assert.Equal(writes, _ph.Host.Saves.Writes);
        Assert.Equal(started, GlobalTimer.GetLastTick(days.timerName));

        string file = Path.Combine(_ph.Dir, "prefs.json");
        // Opens the file afresh on each call, so it sees what has reached the disk and not the
        // running host's values in memory.
        string OnDisk() => PreferenceStore.Open(file).GetString(days.timerName + GlobalTimer.lastTickSavePrefix);
        _ph.Host.RaisePause(true);
        _ph.Host.Step(1f / 60f);
        Assert.Equal(_ph.Clock.Now, GlobalTimer.GetLastTick(days.timerName), TimeSpan.FromSeconds(1));
        Assert.Equal(_ph.Prefs.GetString(days.timerName + GlobalTimer.lastTickSavePrefix), OnDisk());

        _ph.Host.RaisePause(false);
        // Moves the clock well past the tick stored on pause. Without it, a quit that stored
        // nothing would still pass within the one second tolerance.
        _ph.Clock.Advance(TimeSpan.FromMinutes(10));
        _ph.Host.Step(1f / 60f);
        _ph.Host.Quit();
        Assert.Equal(_ph.Clock.Now, GlobalTimer.GetLastTick(days.timerName), TimeSpan.FromSeconds(1));
        Assert.Equal(_ph.Prefs.GetString(days.timerName + GlobalTimer.lastTickSavePrefix), OnDisk());
    }

    [Fact]
    public void A_day_countdown_that_ends_counts_one_day_and_the_last_day_stops_it()
    {
        var days = Add<DaysRowAchievement>(2);
        int passed = 0;
        // Counts the callbacks separately from the goal's own count, so a day reported twice would
        // show even where the count is capped.
        days.TimePassEvent = () => passed++;
        StartController();
        // The extra second puts the end in the past by the next frame. The countdown that follows
        // starts from that later moment, so the same step of 24 hours and 1 second ends it too. At
        // 2 of 2 the timer is removed.
        _ph.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        _ph.Host.Step(1f / 60f);
        Assert.Equal((1, 1, true), (days.CurrentCount, passed, days.IsWork));

        _ph.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        _ph.Host.Step(1f / 60f);
        Assert.Equal((2, 2, false), (days.CurrentCount, passed, days.IsWork));
        Assert.False(GlobalTimer.Exist(days.timerName));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_window_lists_a_line_per_achievement_and_flags_a_long_list(int count, bool flag)
    {
        var line = AchievementsContent.LineTemplate("Goal", null);
        for (int i = 0; i < count; i++) Add<CollectGridObjectAchievement>(5, line: line, configure: a => a.gridObject = Object(CatalogueIds.Blue + i % 6));
        // This goal has no line template, so the window must show count lines although count + 1
        // goals are loaded.
        Add<UseBoosterAchievement>(5);
        StartController();
        var gui = BubblesGuiController.Build();
        _ph.Host.Step(1f / 60f);

        var window = (AchievementsPU)gui.ShowPopUp(AchievementsContent.Window)!;
        _ph.Host.Run(0.5f);
        Assert.Equal(count, window.achievementsLines.Count);
        Assert.Equal(flag, window.scrollFlag!.ActiveSelf);
        Assert.All(window.achievementsLines, l => Assert.Equal("0/5", l.countText!.text));
    }

    [Fact]
    public void The_authored_achievements_have_keys_of_their_own()
    {
        var boot = new Node("Boot", _ph.Host.Scenes.PersistentRoot);
        var controller = AchievementsContent.Create(boot, GameObjectsSet.asset);
        _ph.Host.Step(1f / 60f);
        var list = controller.Achievements;
        Assert.Equal(30, list.Count);
        // Two goals with one key would overwrite each other's progress, so the number of different
        // keys must equal the number of goals.
        Assert.Equal(list.Count, list.Select(a => a.SaveCountName).Distinct().Count());
        Assert.Equal(2, list.OfType<DaysRowAchievement>().Select(d => d.timerName).Distinct().Count());
        Assert.All(list, a => Assert.NotNull(a.achievementsLinePrefab));
        Assert.Contains(list, a => a.SaveCountName == "achievement_count_usebooster_300001");
        // A key ending in an underscore is what a goal without its object gets, and such a goal
        // never counts.
        Assert.DoesNotContain(list, a => a.SaveCountName.EndsWith('_'));
    }
}

/// <summary>The home screen's social parts: the trophy button and its window, the avatars it shows.</summary>
public sealed class HomeSocialTests : IDisposable
{
    private readonly Tessaril.Game.Tests.Interface.MapHost _h = new(topPassed: 5);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_trophy_opens_the_window_and_its_marker_lights_while_a_reward_waits()
    {
        var trophy = _h.Host.Scenes.Active.FindNode("UILeft")!.Find("Achievements")!;
        var flag = trophy.GetComponent<AchievementsGUIController>()!.actionFlagImage!;
        var controller = AchievementsController.Instance!;
        Assert.Equal(30, controller.Achievements.Count);
        Assert.False(flag.enabled);

        // The marker goes out at the end only if this is the sole finished goal, so exactly its
        // target number of uses is raised and no more.
        var multi = controller.Achievements.OfType<UseBoosterAchievement>().First(a => a.boosterFunc!.id == 300001);
        for (int i = 0; i < multi.TargetCount; i++) GameEvents.ApplyBoosterEvent!(300001);
        Assert.True(flag.enabled);

        // A real press at the trophy's place on screen, held for a frame before release, so the
        // button must be reachable and not just wired.
        _h.Input.Press(_h.ScreenOf(trophy));
        _h.Host.Step(1f / 60f);
        _h.Input.Release();
        _h.Host.Run(0.5f);
        var window = _h.Host.Scenes.Active.Root.GetComponentInChildren<AchievementsPU>()!;
        Assert.Equal(30, window.achievementsLines.Count);
        Assert.True(window.scrollFlag!.ActiveSelf);
        // Only the lines in view are shown.
        int shown = window.achievementsLines.Count(l => l.Node.ActiveSelf);
        Assert.InRange(shown, 5, 9);

        var line = window.achievementsLines.First(l => l.achievement == multi);
        // Lines out of view are inactive, so the list is scrolled to this one and given two frames
        // before its button can be checked and clicked.
        window.scroller!.JumpToDataIndex(window.achievementsLines.IndexOf(line));
        _h.Host.StepFrames(2);
        Assert.True(line.getButton!.Node.ActiveInHierarchy);
        int coins = _h.Profile.Coins;
        line.getButton.Click();
        Assert.Equal(coins + multi.AchReward, _h.Profile.Coins);
        Assert.False(flag.enabled);
        // The coins show in the reward window over the list, and the line keeps a tick where they were.
        _h.Host.Run(0.5f);
        var reward = PopupShowGift.instance!;
        Assert.True(reward.Node.ActiveInHierarchy);
        Assert.Equal(["+" + multi.AchReward], reward.lstItemsActive.Select(c => c.txtCount!.text));
        Assert.True(line.doneMark!.ActiveInHierarchy);
        Assert.False(line.rewardGroup!.ActiveSelf);
    }

    [Fact]
    public void Every_avatar_of_the_home_screen_follows_the_saved_one()
    {
        var scene = _h.Host.Scenes.Active;
        var marker = _h.Map.avatarMarker!.playerImage!;
        var topBar = scene.Root.GetComponentInChildren<ControlUIMap>()!.imgAvt!;
        var board = PopupLeaderboard.Instance!;
        // The leaderboard's picture is refreshed by hand for the first comparison only. After
        // IdAvatar changes, no method is called and no frame runs, so the change itself has to
        // reach all three pictures.
        board.OnShowAvatar();
        Assert.All(new[] { marker, topBar, board.imgAvt! }, i => Assert.Equal(Tessaril.Game.Art.AvatarArt.Name(0), i.spriteName));

        _h.Profile.IdAvatar = 7;
        Assert.All(new[] { marker, topBar, board.imgAvt! }, i => Assert.Equal(Tessaril.Game.Art.AvatarArt.Name(7), i.spriteName));
    }
}
