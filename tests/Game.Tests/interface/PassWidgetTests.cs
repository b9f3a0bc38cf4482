/*
 * Drives the premium pass widget on the map screen and checks its texts, its count-up, the windows
 * it opens and the moment it lets the home go on. VisitAfterWins writes two pairs of pass level
 * and balls into the profile, the saved pair of the last visit and the current one, then loads the
 * map so that the widget starts from them. The difference between the pairs decides whether it
 * hands on at once or first counts up. Watch then steps frames and collects the texts shown, and
 * the home's raycast flag tells whether the hand-on has come.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

public sealed class PassWidgetTests
{
    private static ProcessPremiumLevel Widget(MapHost t) => t.Map.processPremiumPass!;

    /// <summary>
    /// The home takes no taps while its canvas group blocks no raycasts, so this is false during a
    /// count-up and true once the widget has handed on.
    /// </summary>
    private static bool HomeInput(MapHost t) => t.Map.CanvasGroupHome!.blocksRaycasts;

    /// <summary>A map visit after wins that took the pass from (level, balls) before to (level, balls) now.</summary>
    private static MapHost VisitAfterWins(int levelBefore, int ballsBefore, int levelNow, int ballsNow, bool endOfSeason = false, bool dayDone = true)
    {
        // Passed level 40 lies beyond the 30 that unlocks the pass. The host already brings up a
        // map here, before the pass values exist, which is why the map is loaded again below.
        var t = new MapHost(topPassed: 40, dayDone: dayDone);
        var p = t.Profile;
        p.LevelPremiumPass = levelNow;
        p.CountBallCollected = ballsNow;
        // The saved pair is the point the widget counts up from. With the same values as the
        // current pair there is nothing new to show.
        p.LevelPremiumPassSaved = levelBefore;
        p.CountBallCollectedSaved = ballsBefore;
        p.IsEndOfSeason = endOfSeason;
        t.Host.Scenes.LoadScene(GameScenes.Map);
        t.Host.StepFrames(2);
        return t;
    }

    /// <summary>Steps frames for a while, noting every text the widget showed and when a hand-on came.</summary>
    private static List<string> Watch(MapHost t, float seconds)
    {
        var seen = new List<string>();
        var w = Widget(t);
        // The text is read before each step, so the first entry is what the widget shows before
        // any time passes. Only a change from the previous entry is added, so the list's length
        // counts the visible steps and not the frames.
        for (float s = 0; s < seconds; s += 1f / 60f)
        {
            string now = w.txtLevel!.text + " " + w.txtProcess!.text;
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            t.Host.Step(1f / 60f);
        }
        return seen;
    }

    /// <summary>
    /// The stored level counts from 0 and the text is two higher, held at 25: 0 gives 2, 10 gives
    /// 12, 23 gives 25, and 24 would give 26 but stays 25.
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(10, "12")]
    [InlineData(23, "25")]
    [InlineData(24, "25")]
    public void The_widget_names_the_pass_level_being_worked_towards(int level, string text) =>
        Assert.Equal(text, ProcessPremiumLevel.LevelText(level));

    [Fact]
    public void The_locked_title_wraps_inside_the_screen()
    {
        using var t = new MapHost(topPassed: 20);
        var title = Widget(t).txtTitle!;
        var (min, size) = title.rectTransform!.CanvasRect;
        Assert.True(title.wrap, "the title runs past the screen's right edge on one line");
        // A left edge of at most 720 minus the width keeps the right edge within 720.
        Assert.InRange(min.X, 0f, 720f - size.X);
    }

    /// <summary>The lines a text wraps into at a width, each glyph taken as the font's average width.</summary>
    private static List<string> WrappedLines(Text text, float width)
    {
        var lines = new List<string>();
        foreach (var word in text.text.Split(' '))
        {
            // A word joins the current line if the line, one space and the word fit: "Win LV.30"
            // and "to" need 9 + 1 + 2 = 12 glyphs. A word wider than the column still gets a line
            // of its own, so callers must check the line widths too.
            if (lines.Count > 0 && WindowLook.GlyphWidth * text.fontSize * (lines[^1].Length + 1 + word.Length) <= width) lines[^1] += " " + word;
            else lines.Add(word);
        }
        return lines;
    }

    /// <summary>
    /// The two rows cover both titles: passed level 20 shows the locked one, 40 the unlocked one.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(40)]
    public void The_title_keeps_to_the_width_of_the_right_column_in_two_lines(int topPassed)
    {
        using var t = new MapHost(topPassed: topPassed);
        var title = Widget(t).txtTitle!;
        var (min, size) = title.rectTransform!.CanvasRect;
        var (buttonMin, buttonSize) = Widget(t).Node.GetComponent<RectTransform>()!.CanvasRect;
        // The column is the widget's own rectangle, with half a unit of tolerance on each side.
        Assert.True(min.X >= buttonMin.X - 0.5f && min.X + size.X <= buttonMin.X + buttonSize.X + 0.5f,
            $"'{title.text}' spans {min.X}..{min.X + size.X}, the column {buttonMin.X}..{buttonMin.X + buttonSize.X}");
        var lines = WrappedLines(title, size.X);
        // The width check per line catches a single word too long for the column, which the line
        // count alone would let through.
        Assert.True(lines.Count <= 2 && lines.All(l => WindowLook.GlyphWidth * title.fontSize * l.Length <= size.X), string.Join(" | ", lines));
        // A line is taken as 1.2 times the font size high, so two lines at size 20 would need 48.
        Assert.True(lines.Count * 1.2f * title.fontSize <= size.Y, $"{lines.Count} lines at {title.fontSize} in {size.Y}");
    }

    /// <summary>
    /// The locked widget shows fixed texts, level 1 and 0/50, and not the level text of a stored 0,
    /// which would be 2. It has nothing to play, so the input is already on when the map is up.
    /// </summary>
    [Fact]
    public void Before_level_30_the_widget_is_locked_and_the_home_goes_on_at_once()
    {
        using var t = new MapHost(topPassed: 20);
        var w = Widget(t);
        Assert.Equal(("1", "0/50", "Win LV.30 to unlock"), (w.txtLevel!.text, w.txtProcess!.text, w.txtTitle!.text));
        Assert.True(w.objLock!.ActiveSelf);
        Assert.False(w.objBalls!.ActiveSelf);
        Assert.Equal(PassArtLooks.Locked, w.imgPass!.spriteName);
        Assert.True(HomeInput(t));
        Assert.False(w.HandOnRaycastOnly);
    }

    /// <summary>
    /// Both pairs are level 3 with 12 balls. Level 3 reads as 5 and needs 40 balls, hence 12/40.
    /// </summary>
    [Fact]
    public void With_nothing_new_it_shows_the_pass_and_hands_on_at_once_without_balls()
    {
        using var t = VisitAfterWins(3, 12, 3, 12);
        var w = Widget(t);
        Assert.Equal(("5", "12/40", "Pop bubbles!"), (w.txtLevel!.text, w.txtProcess!.text, w.txtTitle!.text));
        Assert.True(HomeInput(t));
        Assert.False(w.HandOnRaycastOnly);
        t.Host.Run(3f);
        Assert.Empty(SpawnItems.Instance!.Node.GetComponentsInChildren<ItemPrefab>());
    }

    /// <summary>
    /// The widget first shows the old 12/40 and holds the input back while the 18 new balls come
    /// in. At the end the saved pair has caught up with the current one, so the next visit has
    /// nothing left to count.
    /// </summary>
    [Fact]
    public void More_balls_on_the_same_level_fly_in_and_count_up_from_the_last_visit_then_the_home_goes_on()
    {
        using var t = VisitAfterWins(3, 12, 3, 30);
        var w = Widget(t);
        Assert.Equal("5 12/40", w.txtLevel!.text + " " + w.txtProcess!.text);
        Assert.False(HomeInput(t));
        t.Host.Run(1f);
        Assert.Equal(4, SpawnItems.Instance!.Node.GetComponentsInChildren<ItemPrefab>().Count);
        var seen = Watch(t, 4f);
        Assert.Equal("5 30/40", seen[^1]);
        Assert.True(seen.Count > 5, "the count rises step by step");
        Assert.True(HomeInput(t));
        Assert.False(w.HandOnRaycastOnly);
        Assert.Equal((3, 30), (t.Profile.LevelPremiumPassSaved, t.Profile.CountBallCollectedSaved));
    }

    /// <summary>
    /// The climb crosses three needs: 35 balls on stored level 2, 40 on level 3 and 45 on level 4.
    /// It runs from 10/35 to the end of that level, through all of 0/40, and stops at 5/45.
    /// </summary>
    [Fact]
    public void New_levels_climb_one_after_another_and_open_the_pass_window_whose_close_gives_the_input_back()
    {
        using var t = VisitAfterWins(2, 10, 4, 5);
        var seen = Watch(t, 12f);
        // Each level's count runs up to its need, and the next level starts from 0.
        int next = seen.IndexOf("5 0/40"), last = seen.IndexOf("6 0/45");
        // The entry just before a new level's 0 is one ball short of the need, 34/35 and 39/40,
        // because a full count turns straight into the next level's 0.
        Assert.True(seen[0] == "4 10/35" && seen[next - 1] == "4 34/35" && seen[last - 1] == "5 39/40" && seen[^1] == "6 5/45", string.Join(" | ", seen));
        Assert.Contains("PremiumPassPrefab", t.Windows());
        var pass = t.Map.MGui!.Node.GetComponentsInChildren<PopupPremiumPass>().Single();
        pass._OnClickClose();
        Assert.True(HomeInput(t));
    }

    public static TheoryData<string, int, int, int, int, float> PassWindowVisits => new()
    {
        // Case; pass level and balls before and now; seconds of the climb.
        { "a new pass level", 2, 10, 4, 5, 12f },
        { "the last pass level", 23, 0, 24, 140, 8f },
    };

    /// <summary>
    /// With dayDone false the daily reward is still due when the map opens. The pass window must
    /// come first and stand alone, and its close must lead on to the daily reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassWindowVisits))]
    public void On_a_new_day_the_daily_reward_opens_next_once_the_pass_window_after_a_new_level_has_closed(
        string name, int levelBefore, int ballsBefore, int levelNow, int ballsNow, float climb)
    {
        using var t = VisitAfterWins(levelBefore, ballsBefore, levelNow, ballsNow, dayDone: false);
        Watch(t, climb);
        t.Host.Run(1f);
        Assert.True(t.Windows().SequenceEqual(["PremiumPassPrefab"]), name + ": " + string.Join(", ", t.Windows()));
        // Another window of the visit waits too: the daily reward still comes next.
        var gui = t.Map.MGui!;
        // Queued while the pass window is still open, so that the close has two candidates to
        // choose from.
        gui.ShowInTurn("another", gui.ShowFreeCoinPopup);
        gui.Node.GetComponentsInChildren<PopupPremiumPass>().Single()._OnClickClose();
        t.Host.Run(0.6f);
        Assert.True(t.Windows().SequenceEqual(["DailyRewardPU"]), name + ": " + string.Join(", ", t.Windows()));
        Assert.True(HomeInput(t));
        Assert.False(Widget(t).HandOnRaycastOnly);
    }

    /// <summary>
    /// Stored level 24 is the last, and 140 of 140 is its full count, so there is no next level to
    /// roll over to.
    /// </summary>
    [Fact]
    public void Reaching_the_last_level_stops_there_and_opens_the_pass_window()
    {
        using var t = VisitAfterWins(23, 0, 24, 140);
        var seen = Watch(t, 8f);
        Assert.Equal("25 140/140", seen[^1]);
        Assert.Contains("PremiumPassPrefab", t.Windows());
    }

    /// <summary>
    /// Equal ball counts take the idle path and 3 to 9 a count-up. Level 1 therefore gets the
    /// window when idle but not after counting, level 0 does not get it when idle, and level 2 gets
    /// it even after a count-up.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3, true)]
    [InlineData(0, 3, 3, false)]
    [InlineData(1, 3, 9, false)]
    [InlineData(2, 3, 9, true)]
    public void At_a_season_end_the_idle_path_opens_the_season_end_window_from_level_1_and_a_count_up_only_from_level_2(
        int level, int ballsBefore, int ballsNow, bool window)
    {
        using var t = VisitAfterWins(level, ballsBefore, level, ballsNow, endOfSeason: true);
        Watch(t, 6f);
        Assert.Equal(window, t.Windows().Contains("UIEndSeasonPassPrefab"));
        Assert.True(HomeInput(t));
        // The home goes on to the daily check as after any other window.
        Assert.False(Widget(t).HandOnRaycastOnly);
        // The flag stays for the season-end window to start the new season; without the window the pass starts afresh here.
        Assert.Equal(window, t.Profile.IsEndOfSeason);
        // In the second row, for example, level 0 with 3 balls goes back to level 0 with 0 balls,
        // and the season flag is cleared.
        if (!window) Assert.Equal((0, 0), (t.Profile.LevelPremiumPass, t.Profile.CountBallCollected));
    }

    [Fact]
    public void Every_visit_hands_on_once_whatever_runs_after()
    {
        using var t = VisitAfterWins(3, 12, 3, 30);
        Watch(t, 5f);
        Assert.True(HomeInput(t));
        // A second hand-on would turn the input back on.
        t.Map.CanvasGroupHome!.blocksRaycasts = false;
        Widget(t).OnCallbackTweening();
        t.Host.Run(3f);
        Assert.False(HomeInput(t));
    }

    /// <summary>
    /// 50 balls would take 0.5 s and are raised to 1, 250 take 2.5, and 400 would take 4 and are
    /// cut to 3.
    /// </summary>
    [Theory]
    [InlineData(50, 1f)]
    [InlineData(250, 2.5f)]
    [InlineData(400, 3f)]
    public void A_count_up_takes_a_hundredth_of_a_second_a_ball_held_within_1_to_3_s(int end, float seconds)
    {
        using var t = new MapHost(topPassed: 40);
        var w = Widget(t);
        var values = new List<(float At, int Balls)>();
        double start = t.Host.Time.Time;
        // The duration is worked out here and handed to the coroutine. Each reported value is cut
        // to a whole ball and stored with the time since the start.
        w.StartCoroutine(w.LerpOverTime(0, end, Math.Clamp(end / 100f, 1f, 3f), v => values.Add(((float)(t.Host.Time.Time - start), (int)v))));
        t.Host.Run(seconds + 0.5f);
        Assert.Equal(0, values[0].Balls);
        Assert.Equal(end, values[^1].Balls);
        Assert.InRange(values[^1].At, seconds - 0.05f, seconds + 0.05f);
        // Neighbouring values may be equal, since several frames can show the same whole ball, but
        // the count must not fall.
        Assert.True(values.Zip(values.Skip(1)).All(pair => pair.Second.Balls >= pair.First.Balls));
    }

    [Fact]
    public void The_developer_panel_adds_5000_balls_and_the_widget_climbs_to_the_last_level()
    {
        using var h = new Monetisation.StoreHost(developer: true, utc: GameTestHost.OffMidweek);
        h.Profile.SetTopPassedLevel(42);
        // The windows that would come before the pass window: the events' once-ever popups, the timed offers and the
        // wheel, and on a midweek day the midweek sale (hence the day).
        h.SeeEventPopups();
        h.PauseTimedOffers();
        // True means that the day's free spin is already used, so the wheel does not open by
        // itself.
        h.Profile.IsFreeSpinOnDay = true;
        h.Load(GameScenes.Map);
        var panel = h.Host.Scenes.Active.Root.GetComponentsInChildren<UIHack>(true).Single();
        panel.Node.Find("Panel/PassBalls")!.GetComponent<Button>()!.Click();
        // The profile reaches the last level on the click itself, while the widget needs the long
        // run below to climb there.
        Assert.Equal(24, h.Profile.LevelPremiumPass);
        Assert.True(panel.close);
        var w = MapController.Instance!.processPremiumPass!;
        h.Run(45f);
        Assert.Equal("25 140/140", w.txtLevel!.text + " " + w.txtProcess!.text);
        Assert.Contains(h.Gui.Node.Children, c => c.Name == "PremiumPassPrefab");
    }
}

/// <summary>The widget's locked look.</summary>
internal static class PassArtLooks
{
    public const string Locked = Tessaril.Game.Art.PassArt.IconLocked;
}
