/*
 * Plays wins in the level scene and checks what the victory window shows, what the win stores, and
 * which windows and scene follow once the player leaves. Player builds the host from saved
 * preferences and a small level, Win finishes that level and returns the window, and a button
 * click then starts the way out. LeaveToDaily and LeaveByReplay press the button and watch frame
 * by frame, so they also catch two windows showing together. Starting values go in through the
 * callback given to the host, while profile counters and the remote config can be changed between
 * building the host and winning.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

/// <summary>
/// Level numbers are 0-based indices here, while the window and the test names count from 1.
/// Player(3, 4) therefore wins "Level 5" for the first time, and Player(10, 4) replays it.
/// </summary>
public sealed class VictoryWindowTests
{
    /// <summary>
    /// Twenty moves and no time limit, with top rows of 11 and 10 entries. Player calls this once
    /// for each entry of its level list.
    /// </summary>
    internal static LevelConstructSet Level() =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = 20, timeConstrain = 0, bubblesCount = 6, loopTopRow = true }, NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("10 11 12 13 10 11 12 13 10 11 12", "11 12 13 10 11 12 13 10 11 12"));

    /// <summary>A player with the given top passed level (0-based, -1 none), in the level scene of a level.</summary>
    private static LevelUiHost Player(int topPassed, int level, Action<LevelUiHost>? before = null, int levels = 1)
    {
        var list = Enumerable.Range(0, levels).Select(_ => (LevelConstructSet?)Level()).ToList();
        // A single level is handed straight to the host. A longer list is installed as the game's
        // level set in the callback instead, and the host gets null.
        return new LevelUiHost(level, list.Count == 1 ? list[0] : null, h =>
        {
            if (list.Count > 1)
                GameConstructSet.Instance = new GameConstructSet { gOSet = GameObjectsSet.Load(h.Host.Resources), levelSets = list };
            // Today is counted already, so the profile's new-day reset leaves the counters alone.
            h.Prefs.SetInt(SavedKeys.Day, GameTestHost.DefaultStart.DayOfYear);
            h.Prefs.SetString("KEY_DAY_DATE", GameTestHost.DefaultStart.ToString("yyyy-MM-dd"));
            // For -1 the key stays unwritten, as for a player who has passed nothing.
            if (topPassed >= 0) h.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
            // Runs last, so a test can override the preferences written above.
            before?.Invoke(h);
        });
    }

    private static VictoryWindowController Win(LevelUiHost f, int stars = 1) => f.WinToVictory(stars);

    /// <summary>Wins the same level again in a fresh level scene.</summary>
    private static VictoryWindowController WinAgain(LevelUiHost f, int level)
    {
        f.LoadLevel(level);
        return Win(f);
    }

    /// <summary>The level scene's daily reward controller.</summary>
    private static DailyRewardController Daily => DailyRewardController.Instance ?? throw new InvalidOperationException("no daily reward controller");

    /// <summary>Today's day (of the cycle index given) claimed plainly: the check finds nothing due.</summary>
    private static void ClaimedToday(LevelUiHost h, int dayIndex)
    {
        // Stores the claim as both day of the year and full date, the pair MapHost also writes for
        // a finished day; the index tells which day of the cycle was taken.
        h.Prefs.SetInt(SavedKeys.DayReward, dayIndex);
        h.Prefs.SetInt(SavedKeys.DailyRewardSaved, GameTestHost.DefaultStart.DayOfYear);
        h.Prefs.SetString(SavedKeys.DailyRewardSavedDate, GameTestHost.DefaultStart.ToString("yyyy-MM-dd"));
    }

    [Fact]
    public void The_window_names_the_level_flies_the_stars_in_one_after_another_and_shows_a_new_high_score()
    {
        using var f = Player(3, 4);
        var w = Win(f, stars: 3);
        Assert.Equal("Level 5", w.txtLevel!.text);
        Assert.True(w.txtHightScore!.Node.ActiveSelf);
        Assert.Equal("NEW HIGH SCORE", w.txtHightScore.text);
        Assert.False(w.txtYourScore!.Node.ActiveSelf);
        var slots = new[] { w.starLeftEmpty!, w.starMiddleEmpty!, w.starRightEmpty! };
        var stars = new[] { w.starLeftFull!, w.starMiddleFull!, w.starRightFull! };
        Assert.All(stars, s => Assert.True(s.ActiveSelf));
        var landed = new float[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = slots[i].rectTransform!;
            var star = stars[i].GetComponent<RectTransform>()!;
            // A wait begins only when the star before has landed, so landed[1] and landed[2] are
            // gaps between landings. Stars flying together would leave those two near zero and
            // fail the check below.
            landed[i] = f.SecondsUntil(() => Vector2.Distance(star.position, slot.position) < 1f);
        }
        Assert.True(landed[0] > 0.3f && landed[1] > 0.3f && landed[2] > 0.3f, "each star flies after the one before has landed");
    }

    [Fact]
    public void A_score_below_the_best_shows_the_plain_score_and_keeps_the_best()
    {
        // The stored best is set far above what this small level is expected to score, so the win
        // cannot beat it.
        using var f = Player(10, 4, h => h.Prefs.SetInt(VictoryWindowController.BestScoreKey(4), 999999));
        var w = Win(f);
        Assert.False(w.txtHightScore!.Node.ActiveSelf);
        Assert.True(w.txtYourScore!.Node.ActiveSelf);
        Assert.Equal(999999, f.Prefs.GetInt(VictoryWindowController.BestScoreKey(4), 0));
    }

    [Fact]
    public void The_gift_bar_fills_a_quarter_on_each_of_the_first_four_new_levels_and_the_fourth_opens_the_gift_box()
    {
        // Six levels with none passed: indices 0 to 3 are all first passes, and each adds 0.25 to
        // the bar.
        using var f = Player(-1, 0, levels: 6);
        var fills = new List<float>();
        for (int level = 0; level < 4; level++)
        {
            if (level > 0) f.LoadLevel(level);
            var w = Win(f);
            Assert.False(w.objBtnNext!.ActiveSelf);
            f.Host.Run(1f);
            Assert.True(w.objBtnNext.ActiveSelf && w.objBtnReplay!.ActiveSelf);
            fills.Add(w.imgProcessGift!.fillAmount);
            // Compares both ways: the gift box must be there after the fourth win and must be
            // absent after the first three.
            Assert.Equal(level == 3, f.Window("GiftBoxPrefab") != null);
            if (level == 3)
            {
                Assert.True(w.isCompletedGift);
                Assert.Equal(10, w.RewardGift);
            }
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], fills);

        // A replay shows the stored bar and its buttons at once.
        f.LoadLevel(1);
        // Level index 1 is already passed, so this win adds nothing. No time is run before the
        // checks, which is how they show that the buttons did not wait.
        var replay = Win(f);
        Assert.True(replay.objBtnNext!.ActiveSelf);
        Assert.Equal(1f, replay.imgProcessGift!.fillAmount);
    }

    [Theory]
    [InlineData(3, 0.9f)]
    [InlineData(1, 0.3f)]
    public void The_bar_waits_a_third_of_a_second_for_each_star_before_it_fills(int stars, float delay)
    {
        using var f = Player(-1, 0);
        var w = Win(f, stars);
        float started = f.SecondsUntil(() => w.imgProcessGift!.fillAmount > 0.0001f);
        // The wait is 0.3 seconds a star: 0.9 for three and 0.3 for one. The margins allow about
        // one frame early and two late at 60 frames a second.
        Assert.InRange(started, delay - 0.02f, delay + 0.04f);
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("-2")]
    public void A_damaged_gift_bar_starts_from_zero(string stored)
    {
        using var f = Player(-1, 0, h =>
        {
            // "-2" parses and is stored as a float out of range; "not a number" does not parse and
            // is stored as a string under a key meant for a float.
            if (float.TryParse(stored, System.Globalization.CultureInfo.InvariantCulture, out var v)) h.Prefs.SetFloat(SavedKeys.ProcessGiftWinGame, v);
            else h.Prefs.SetString(SavedKeys.ProcessGiftWinGame, stored);
        });
        var w = Win(f);
        // One quarter on top of zero. Had the stored -2 been kept, the sum would be -1.75.
        Assert.Equal(0.25f, w.processGift, 3);
        Assert.Contains(f.Logs.Lines, l => l.Text.Contains("win-gift bar", StringComparison.Ordinal) || l.Text.Contains(SavedKeys.ProcessGiftWinGame, StringComparison.Ordinal));
    }

    /// <summary>
    /// Names other than "Replay" and "Next" fall to Cancel_Click, which is what the "Close" rows
    /// use. The method is returned uncalled, so a test can click it twice.
    /// </summary>
    private static Action Button(VictoryWindowController w, string button) =>
        button switch { "Replay" => w.Replay_Click, "Next" => w.Next_Click, _ => w.Cancel_Click };

    private static bool DailyUp(LevelUiHost f) => f.Gui.Node.GetComponentsInChildren<DailyRewardPU>().Any(d => d.IsAlive && d.open);

    /// <summary>
    /// Being opened or being visible is enough, so a window that is closing but can still be seen
    /// counts as up.
    /// </summary>
    private static bool VictoryUp(LevelUiHost f) => f.Gui.Node.GetComponentsInChildren<VictoryWindowController>().Any(v => v.IsAlive && (v.IsOpened() || v.IsVisible));

    /// <summary>Leaves the window by a button and waits for the daily reward popup; false when none comes. The two never show together.</summary>
    private static bool LeaveToDaily(LevelUiHost f, VictoryWindowController w, string button = "Replay")
    {
        Button(w, button)();
        bool both = false;
        // The condition also records an overlap on each check, so it has to run before the popup
        // test that ends the wait. The wait gives up after 90 frames and yields false.
        bool came = f.Host.RunUntil(() =>
        {
            both |= VictoryUp(f) && DailyUp(f);
            return f.Window<DailyRewardPU>() is { IsVisible: true };
        }, 90);
        Assert.False(both, "the daily reward opened over the victory window");
        return came;
    }

    /// <summary>
    /// Waits for the window's show, with nothing over it, then leaves it by Replay: the windows the win asked for
    /// open one at a time (each closed here as it rests), then the level loads again. Returns their names in order.
    /// </summary>
    private static List<string> LeaveByReplay(LevelUiHost f, VictoryWindowController w)
    {
        f.Settle();
        Assert.DoesNotContain(f.Gui.Node.GetComponentsInChildren<PopUpsController>(), o => o != w && o.IsOpened());
        // The death of this board is the sign that the level scene was loaded again.
        var old = f.Board;
        w.Replay_Click();
        var seen = new List<string>();
        // Allows 30 seconds at 60 frames a second.
        for (int i = 0; i < 60 * 30 && old.IsAlive; i++)
        {
            f.Host.Step(1f / 60f);
            // Stops before looking at windows once the old board is gone, so those of the new
            // scene are not counted.
            if (!old.IsAlive) break;
            var up = f.Gui.Node.GetComponentsInChildren<PopUpsController>().Where(o => o != w && o.IsOpened()).ToList();
            // At most one other window may be open, and none while the victory window can still be
            // seen.
            Assert.True(up.Count <= 1 && !(up.Count == 1 && w.IsAlive && w.IsVisible), "two windows at once: " + string.Join(", ", up.Select(o => o.Node.Name)));
            foreach (var o in up.Where(o => o.IsVisible))
            {
                seen.Add(o.Node.Name);
                o.CloseWindow(false);
            }
        }
        Assert.False(old.IsAlive, "the level did not load again");
        // Gives the new scene time to build and come to rest, so that callers can win again at
        // once.
        f.Host.StepFrames(10);
        f.Host.Run(3f);
        return seen;
    }

    /// <summary>
    /// Replay and Next lead to build index 2, the level scene, and Close to 1, the map. The daily
    /// reward must hold back all three ways until it is claimed.
    /// </summary>
    [Theory]
    [InlineData("Replay", 2)]
    [InlineData("Next", 2)]
    [InlineData("Close", 1)]
    public void The_first_pass_of_level_10_opens_the_daily_reward_once_the_window_is_left_and_the_way_on_waits_for_its_claim(string button, int scene)
    {
        // A fresh player: day 1 is due.
        using var f = Player(8, 9, h => h.Prefs.SetInt(SavedKeys.CountMatchRewardOnDay, 5), levels: 12);
        var w = Win(f);
        f.Host.Run(3f);
        Assert.False(DailyUp(f), "the daily reward opened over the victory window");
        Assert.True(w.canvasGroup!.blocksRaycasts);
        Assert.True(LeaveToDaily(f, w, button));
        var old = f.Board;
        int coins = f.Profile.Coins;
        // Two seconds pass with the popup unanswered; the old board must outlive them, and only
        // the claim below frees the way.
        f.Host.Run(2f);
        Assert.True(old.IsAlive, "the scene moved on under the daily reward");
        f.Window<DailyRewardPU>()!.Apply_Click();
        Assert.Equal(coins + 50, f.Profile.Coins);
        Assert.True(f.Host.RunUntil(() => !old.IsAlive, 900));
        Assert.Equal(scene, f.Host.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void The_windows_a_win_asks_for_come_one_after_another_once_the_window_is_left_the_daily_reward_first()
    {
        using var f = Player(8, 9, levels: 12);
        f.Profile.IsFirstRate = true;
        // Five wins are already counted, so this one is the sixth and the rate prompt falls due
        // together with the daily reward.
        f.Profile.CountMatchShowRate = 5;
        Assert.Equal(["DailyRewardPU", "RatePrefab"], LeaveByReplay(f, Win(f)));
    }

    [Fact]
    public void With_fifteen_passed_the_second_win_of_the_day_opens_the_daily_reward_and_the_third_nothing()
    {
        // The first win passes level index 16 and the next two replay it; the day's counter goes
        // up on all three, and only the count of 2 opens the popup.
        using var f = Player(15, 16);
        var opened = new List<bool>();
        for (int win = 1; win <= 3; win++)
        {
            if (win > 1) f.LoadLevel(16);
            var w = Win(f);
            f.Host.Run(2f);
            Assert.False(DailyUp(f));
            opened.Add(LeaveToDaily(f, w));
            Assert.Equal(win, f.Profile.CountMatchRewardOnDay);
        }
        Assert.Equal([false, true, false], opened);
    }

    [Fact]
    public void A_day_claimed_but_not_finished_opens_the_daily_reward_in_claim_more_mode_and_its_reward_shows_before_the_way_on()
    {
        // Day index 4 is stored as claimed today, so the popup returns for that same day with its
        // claim-more button.
        using var f = Player(8, 9, h => ClaimedToday(h, 4));
        var w = Win(f);
        f.Host.Run(2f);
        Assert.True(LeaveToDaily(f, w, "Close"));
        Assert.Equal(4, Daily.RewardDay);
        Assert.True(f.Profile.IsRewardedDailyOnDay);
        var popup = f.Window<DailyRewardPU>()!;
        Assert.True(popup.objBtnClaimMore!.ActiveSelf);
        var old = f.Board;
        popup._OnClickClaimMore();
        // The reward break runs to its end; the popup closes and its reward window shows, and the scene waits for it.
        Assert.True(f.Host.RunUntil(() => f.Window<PopupShowGift>() != null, 60 * 10));
        f.Host.Run(1f);
        Assert.False(DailyUp(f));
        Assert.NotNull(f.Window<PopupShowGift>());
        Assert.True(old.IsAlive);
        Assert.True(f.Host.RunUntil(() => !old.IsAlive, 900));
        Assert.Equal(GameScenes.Map, f.Host.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Without_a_reward_list_the_daily_check_stops_with_no_popup_and_no_flag_change()
    {
        using var f = Player(8, 9);
        var daily = Daily;
        // Reads the property before clearing the list, so that any filling done on a first read is
        // over and cannot undo the clear.
        _ = daily.Rewards;
        daily.rewards.Clear();
        var w = Win(f);
        f.Host.Run(2f);
        Assert.Null(f.Window<DailyRewardPU>());
        Assert.True(w.IsAutoActiveActivity);
        Assert.False(LeaveToDaily(f, w));
        Assert.False(f.Profile.IsRewardedDailyOnDay);
        Assert.Equal(-1, daily.RewardDay);
    }

    [Fact]
    public void The_rate_prompt_opens_at_two_levels_passed_and_then_on_every_sixth_win_until_rated()
    {
        // The first win brings the passed levels to two, which opens the prompt; the next ones
        // come six wins apart, at 7 and 13. LeaveByReplay reloads the level, so the loop needs no
        // load of its own.
        using var f = Player(0, 1);
        var prompts = new List<int>();
        for (int win = 1; win <= 13; win++)
            if (LeaveByReplay(f, Win(f)).Contains("RatePrefab")) prompts.Add(win);
        Assert.Equal([1, 7, 13], prompts);
    }

    [Fact]
    public void A_player_past_the_first_prompt_level_gets_the_first_prompt_on_the_sixth_win()
    {
        // The first win makes five passed, beyond the prompt at two, so only the count of six wins
        // can open it.
        using var f = Player(4, 5);
        var prompts = new List<int>();
        for (int win = 1; win <= 6; win++)
            if (LeaveByReplay(f, Win(f)).Contains("RatePrefab")) prompts.Add(win);
        Assert.Equal([6], prompts);
    }

    /// <summary>
    /// Passed levels are the higher of the two indices plus one: 18 and 19 give 20, 19 and 12 also
    /// give 20. With a step of 50 the offer comes at 20 and 70, but not at 21; a step of zero or
    /// less turns it off.
    /// </summary>
    [Theory]
    [InlineData(18, 19, 50, true)]    // the win that makes 20 passed
    [InlineData(19, 12, 50, true)]    // a replay while exactly 20 are passed
    [InlineData(68, 69, 50, true)]    // 70 passed
    [InlineData(19, 20, 50, false)]   // 21 passed
    [InlineData(18, 19, 0, false)]    // no step: never
    [InlineData(18, 19, -5, false)]
    public void The_save_offer_opens_on_the_steps_from_twenty_passed_while_no_account_is_linked(int topPassed, int level, int step, bool offered)
    {
        using var f = Player(topPassed, level, h =>
        {
            var config = RemoteConfigManager.Config;
            config.data.stepLevelShowOfferSave = step;
            RemoteConfigManager.Config = config;
        }, levels: 80);
        // Zero and negative steps are written again into the live config once the host is up, so
        // the win reads them whatever start-up did to the value.
        if (step <= 0) RemoteConfigManager.Config.data.stepLevelShowOfferSave = step;
        Assert.Equal(offered, LeaveByReplay(f, Win(f)).Contains("PopupSignIn"));
    }

    [Fact]
    public void Without_a_save_step_the_rate_and_key_checks_still_run()
    {
        // The clock is set to a Tuesday, the day on which a newly passed level earns a treasure
        // key.
        using var f = Player(9, 10, h => h.Clock.Utc = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc));
        RemoteConfigManager.Config.data.stepLevelShowOfferSave = 0;
        f.Profile.IsFirstRate = true;
        f.Profile.CountMatchShowRate = 5;
        int keys = f.Profile.KeysTreasuresHunt;
        Assert.Contains("RatePrefab", LeaveByReplay(f, Win(f)));
        Assert.Equal(keys + 1, f.Profile.KeysTreasuresHunt);
    }

    [Fact]
    public void A_new_level_on_a_tuesday_with_ten_passed_adds_a_treasure_key()
    {
        using var f = Player(9, 10, h => h.Clock.Utc = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc));
        // Read before the win, as the key is added by the win itself and not by leaving the
        // window.
        int keys = f.Profile.KeysTreasuresHunt;
        Win(f);
        Assert.Equal(keys + 1, f.Profile.KeysTreasuresHunt);
    }

    [Fact]
    public void Next_on_the_last_level_of_the_list_stays_on_it()
    {
        // Three levels make index 2 the last, so Next has nowhere further to go and loads the same
        // level again.
        using var f = Player(1, 2, levels: 3);
        var w = Win(f);
        f.Host.Run(1f);
        w.Next_Click();
        Assert.Equal(2, DadorudIdavud.CurrentLevel);
        // The level scene is active even before the reload, so the wait also asks for a board with
        // its controller and for the victory window to be gone.
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.BuildIndex == GameScenes.Level && GameBoard.Instance?.WController != null && f.Window<VictoryWindowController>() == null, 600));
        Assert.Equal(2, DadorudIdavud.CurrentLevel);
    }

    [Theory]
    [InlineData("Replay", 2, 2)]
    [InlineData("Next", 2, 3)]
    [InlineData("Close", 1, 2)]
    public void Each_button_loads_its_scene_once(string button, int scene, int level)
    {
        using var f = Player(10, 2, levels: 10);
        var w = Win(f);
        f.Host.Run(1f);
        var click = Button(w, button);
        click();
        // The second click must change nothing: Next goes from 2 to 3 and not to 4, and no second
        // load is logged.
        click();
        Assert.Equal(level, DadorudIdavud.CurrentLevel);
        var old = f.Board;
        Assert.True(f.Host.RunUntil(() => !old.IsAlive, 600));
        Assert.Equal(scene, f.Host.Scenes.Active.BuildIndex);
        Assert.DoesNotContain(f.Logs.Lines, l => l.Text.Contains("already loading", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Replay", 2)]
    [InlineData("Next", 2)]
    [InlineData("Close", 1)]
    public void The_win_that_passes_level_five_leads_to_the_lucky_wheel_whose_close_loads_the_scene(string button, int scene)
    {
        using var f = Player(3, 4, levels: 10);
        var w = Win(f);
        f.Host.Run(1f);
        Button(w, button)();
        // Lets the wheel open in place of the scene change; the level scene must still be active
        // until the wheel is closed.
        f.Settle();
        var wheel = FormLuckyWheel.instance!;
        Assert.Equal(SpinShowWhereType.AfterWin, wheel.whereType);
        Assert.True(DadorudIdavud.isAutoShowSpin);
        Assert.Equal(GameScenes.Level, f.Host.Scenes.Active.BuildIndex);
        wheel._OnClickClose();
        var old = f.Board;
        Assert.True(f.Host.RunUntil(() => !old.IsAlive, 600));
        Assert.Equal(scene, f.Host.Scenes.Active.BuildIndex);
        // The flag is static and outlives the host, so it is put back for the tests that follow.
        DadorudIdavud.isAutoShowSpin = false;
    }

    [Fact]
    public void With_todays_free_spin_taken_no_wheel_opens()
    {
        // The same win as the one that leads to the wheel, except that the free spin is stored as
        // used, so Close goes straight to the map.
        using var f = Player(3, 4, h => h.Prefs.SetInt(SavedKeys.FreeSpinOnDay, 1), levels: 10);
        var w = Win(f);
        f.Host.Run(1f);
        w.Cancel_Click();
        f.Settle();
        Assert.Null(FormLuckyWheel.instance);
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.BuildIndex == GameScenes.Map, 600));
    }
}
