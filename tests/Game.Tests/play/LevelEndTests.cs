/*
 * Plays a level to its end in a headless host and checks what follows: the win show with its bonus
 * bubbles, the chain of windows after a win, and the loss window after giving up. A test builds a
 * board that its first shot wins or fails to clear, runs simulated time, and reads the profile,
 * the open windows and the logs. WinShowStarts brings a won level to the first frame of its end
 * show, so times measured after it count from there. LeavesThrough covers the way out of an end
 * window into the next scene. Level numbers passed to the host are 0-based, while texts, logs and
 * loss counts use the 1-based number.
 */
using System.Text.Json;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public sealed class LevelEndTests
{
    /// <summary>Fires the shot that wins <see cref="LevelFlowHost.Winnable"/> and waits for the win show to start.</summary>
    private static void WinShowStarts(LevelFlowHost f)
    {
        // The shot is written out so that the wait below ends on the very frame the end show
        // begins. The three held frames let the aim form before the release fires it.
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        // The caller's clock starts on the frame where isEndGame turns true. A bonus time of 2.01
        // s is therefore counted from here, not from the shot.
        Assert.True(f.SecondsUntil(() => f.Board.isEndGame) > 0);
    }

    [Fact]
    public void The_win_show_launches_the_bonus_after_2_01_s_and_opens_the_chain_at_4_81_s()
    {
        // The winning shot takes one of the ten moves, which leaves nine for the bonus.
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10));
        WinShowStarts(f);
        float bonus = f.SecondsUntil(() => f.Shooter.BonusLaunched > 0);
        // At 60 frames a second a frame lasts about 0.017 s, so the range allows roughly one frame
        // early and nearly two late.
        Assert.InRange(bonus, 2.01f - 0.02f, 2.01f + 0.03f);
        float chain = f.SecondsUntil(() => f.Window("VictoryWindowPrefab") != null);
        // The second wait starts when the first ends, so only the sum of the two gives the time
        // since the show began.
        Assert.InRange(bonus + chain, 4.81f - 0.02f, 4.81f + 0.05f);
        Assert.Equal(9, f.Shooter.BonusLaunched);
        // The score stored for the level must already equal the running score when the window
        // opens, so the bonus points have to be counted before the pass is saved.
        Assert.Equal(f.Profile.LevelScore, f.Profile.GetLevelScore(5));
    }

    [Fact]
    public void With_many_moves_left_the_chain_waits_for_the_last_bonus_bubble_so_the_pass_holds_every_point()
    {
        // One of the 41 moves goes on the winning shot, so 40 bubbles fly and the launches outlast
        // the usual opening time.
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(41));
        WinShowStarts(f);
        float chain = f.SecondsUntil(() => f.Window("VictoryWindowPrefab") != null);
        // 40 bubbles at least 0.07 s apart (five frames at 60 fps) from 2.01 s, each flying 0.7 s: the last
        // lands near 6 s, well after 4.81 s.
        Assert.InRange(chain, 5.4f, 6.1f);
        Assert.Equal(40, f.Shooter.BonusLaunched);
        Assert.False(f.Shooter.IsWinBonusRunning);
        // A bubble still paying after the save would raise LevelScore above the stored score. Two
        // more seconds give it time to show.
        f.Host.Run(2f);
        Assert.Equal(f.Profile.LevelScore, f.Profile.GetLevelScore(5));
    }

    [Fact]
    public void A_skip_after_1_s_with_7_moves_adds_3500_launches_nothing_and_opens_the_chain_at_once()
    {
        // Eight moves less the winning shot leave seven, and 7 x 500 gives the 3500 points checked
        // below.
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(8));
        WinShowStarts(f);
        // One second lies before the first launch at 2.01 s, so no move has been turned into a
        // bubble yet.
        f.Host.Run(1f);
        Assert.Equal(7, f.Win.MoveRest);
        var before = f.Profile.LevelScore;
        var skip = FooterGUIController.Instance!.objTapToSkip!;
        Assert.True(skip.ActiveSelf);
        skip.GetComponent<Button>()!.Click();
        Assert.Equal(before + 3500, f.Profile.LevelScore);
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        Assert.False(skip.ActiveSelf);
        // Six seconds pass both 2.01 s and 4.81 s, so a launch or a second window that the skip
        // failed to cancel would appear before the last checks.
        f.Host.Run(6f);
        Assert.Equal(0, f.Shooter.BonusLaunched);
        Assert.Equal(before + 3500, f.Profile.GetLevelScore(5));
        Assert.Single(f.WindowNames);
    }

    [Fact]
    public void A_win_found_while_bubbles_fall_waits_until_none_falls()
    {
        // WinShowStarts cannot be used here, because it waits for isEndGame and this test holds
        // that flag back.
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10));
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        f.Host.StepFrames(1);
        // The static counter is set by hand to stand for bubbles still falling. It has to be set
        // before the end show starts, hence only one frame after the release.
        MainObject.FallDownCount = 99;
        f.Host.Run(3f);
        // The result is already decided while the end show still waits: the falling bubbles delay
        // isEndGame, not the win itself.
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        Assert.False(f.Board.isEndGame);
        // With the counter at zero the show starts within two frames. The reset also matters
        // beyond this test, since a static value outlives the host.
        MainObject.FallDownCount = 0;
        f.Host.StepFrames(2);
        Assert.True(f.Board.isEndGame);
    }

    /// <summary>
    /// The last four rows show that windows at or before the closed one are passed over even when
    /// due. With all three due, closing Fill Orange leads to Stairway and not back to the piggy.
    /// </summary>
    public static TheoryData<bool, bool, bool, WinPopup, WinPopup> ChainRule => new()
    {
        // piggy due, Fill Orange due, Stairway due, the window before, the next window
        { true, true, true, WinPopup.None, WinPopup.Piggy },
        { false, true, true, WinPopup.None, WinPopup.FillOrange },
        { false, false, true, WinPopup.None, WinPopup.Stairway },
        { false, false, false, WinPopup.None, WinPopup.Victory },
        { true, true, true, WinPopup.Piggy, WinPopup.FillOrange },
        { true, false, true, WinPopup.Piggy, WinPopup.Stairway },
        { true, true, true, WinPopup.FillOrange, WinPopup.Stairway },
        { true, true, true, WinPopup.Stairway, WinPopup.Victory },
    };

    /// <summary>
    /// NextWinPopup is static and takes its whole state as arguments, so the rule is checked
    /// without a host.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChainRule))]
    public void The_win_chain_opens_the_first_window_due_after_the_one_that_closed(bool piggy, bool fillOrange, bool stairway, WinPopup after, WinPopup next) =>
        Assert.Equal(next, GameBoard.NextWinPopup(after, piggy, fillOrange, stairway));

    /// <summary>
    /// A win counts as new only when the top passed level lies below the level played. In the
    /// replay row 10 is not below 3, so the orange balls and the Stairway open nothing.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, string[]> Chains => new()
    {
        // case, the level played (0-based), top passed level before, Stairway playing, orange balls, the windows in order
        { "a first win past level 15: the piggy", 21, 20, false, 0, ["PopupShowPiggy", "VictoryWindowPrefab"] },
        { "22 passed, orange balls, Stairway on", 22, 21, true, 3, ["PopupShowPiggy", "PopupShowGiftEvenFillOrange", "PopupStairToHeaven", "VictoryWindowPrefab"] },
        { "20 passed with orange balls, Stairway not yet", 19, 18, true, 3, ["PopupShowPiggy", "PopupShowGiftEvenFillOrange", "VictoryWindowPrefab"] },
        { "a replay: no new level", 3, 10, true, 3, ["VictoryWindowPrefab"] },
        { "an early level", 2, 1, false, 0, ["VictoryWindowPrefab"] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_win_opens_one_window_of_the_chain_at_a_time_and_each_hands_on_once(string what, int level, int topPassed, bool stairway, int orange, string[] windows)
    {
        using var f = new LevelFlowHost(level, LevelFlowHost.Winnable(10), p =>
        {
            // The value stored is topPassed plus 2, and the last check of the test compares the
            // same sum with 22. Change both together.
            p.SetTopPassedLevel(topPassed + 2);
            p.stairwayToHeaven.EvenState = stairway ? EventState.Playing : EventState.Prepare;
        });
        // The count lives on the board, so it can be set only after the level is loaded, and it
        // must be there before the win decides which windows are due.
        f.Board.ballOrangeEventCollected = orange;
        WinShowStarts(f);
        // Skipping opens the first window at once, without the wait for the bonus bubbles.
        f.Board.OnSkipWin();
        var seen = new List<string>();
        for (int i = 0; i < windows.Length; i++)
        {
            // The victory window may open its own checks' windows over it (here the save offer at 20 passed).
            var name = f.WindowNames[0];
            // Before the victory window exactly one window may be open. Two at once would mean
            // that one handed on without closing.
            if (name != "VictoryWindowPrefab") Assert.Single(f.WindowNames);
            seen.Add(name);
            if (name == "VictoryWindowPrefab") break;
            // A second tap hands on nothing more (the piggy, with no offer due, has Skip; the Stairway board shows
            // its way on once the climb is shown).
            string button = name switch
            {
                "PopupShowPiggy" => "Panel/Skip",
                "PopupStairToHeaven" => "Panel/CloseButtons/Continue",
                _ => "Panel/Continue",
            };
            if (name == "PopupShowGiftEvenFillOrange")
            {
                // The collect window has no button: with no step filled it goes on by itself after its animation.
                Assert.True(f.Host.RunUntil(() => f.WindowNames.FirstOrDefault() != name, 60 * 8));
                // Nothing is left to click: the wait above has already brought up the next window.
                continue;
            }
            // The button exists from the start but is inactive during the climb, so the test waits
            // until it can really be pressed.
            if (name == "PopupStairToHeaven") Assert.True(f.Host.RunUntil(() => f.Window(name)!.Node.Find(button)!.ActiveInHierarchy, 60 * 6));
            f.Click(name, button);
            // The second click goes straight to the node and tolerates null at each step, because
            // the first click may already have taken the window away.
            f.Window(name)?.Node.Find(button)?.GetComponent<Button>()?.Click();
            f.Host.Run(0.5f);
        }
        // Comparing the whole sequence catches a skipped, repeated or misplaced window. The
        // message names the case and the windows seen.
        Assert.True(windows.SequenceEqual(seen), what + ": " + string.Join(", ", seen));
        Assert.Equal(topPassed < level, f.Board.IsUnlockNewLevel);
        // The Stairway needs a new level as well as the sum of 22. The case with 21 gives 23 and
        // shows it; the case with 18 gives 20 and does not, although its event is playing.
        Assert.Equal(stairway && topPassed < level && topPassed + 2 >= 22, f.Board.IsShowHeavenEvent);
    }

    /// <summary>
    /// Reads the host's log file line by line, each line a JSON object, and keeps those whose
    /// status is "fail". Clone detaches each element from the document it was parsed from.
    /// </summary>
    private static List<JsonElement> FailRecords(LevelHost f)
    {
        var path = Path.Combine(f.Dir, "logger.jsonl");
        // Before anything is logged there may be no file, which counts as no failed levels.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(r => r.TryGetProperty("status", out var s) && s.GetString() == "fail").ToList();
    }

    [Fact]
    public void Giving_up_logs_one_failed_level_half_a_second_later_and_then_opens_the_loss_window()
    {
        using var f = new LevelFlowHost(11, LevelFlowHost.Losable());
        f.ShootAt(new Vector2(0f, 3f));
        // With the count at 1 the pack offer of a first give-up is already past, so the click
        // below ends the level.
        f.Profile.CountShowPackNormal = 1;
        f.Click("OutOfMovesPrefab", "Panel/GiveUp");
        // Taken right after the click, so that the duration logged half a second later can be
        // compared with the time played at the give-up.
        int played = f.Shooter.DurationPlay;
        // The loss is counted at once, while the log record and the window come later.
        Assert.Equal(1, f.Profile.TimesLoseAtLevel(12));
        // Runs of 0.4 s and then 0.2 s bracket the delay: nothing at 0.4 s, both the record and
        // the window by 0.6 s.
        f.Host.Run(0.4f);
        Assert.Empty(FailRecords(f));
        Assert.Null(f.Window("LossWindowPrefab"));
        f.Host.Run(0.2f);
        var record = Assert.Single(FailRecords(f));
        Assert.Equal(12, record.GetProperty("level").GetInt32());
        Assert.Equal("easy", record.GetProperty("difficulty").GetString());
        Assert.Equal(played, record.GetProperty("duration").GetInt32());
        Assert.Equal("story_mode", record.GetProperty("where").GetString());
        var loss = (LossWindowController)f.Window("LossWindowPrefab")!;
        Assert.Equal("Level 12", loss.txtLevel!.text);
        // A second give-up changes nothing.
        f.Board.OnLoseGame();
        // One second is longer than the half-second delay, so a second record would have been
        // written by now.
        f.Host.Run(1f);
        Assert.Single(FailRecords(f));
        Assert.Equal(1, f.Profile.TimesLoseAtLevel(12));
    }

    [Theory]
    [InlineData("Panel/Retry", LossWindowController.RetryPlacement, LoadingMainScene.LevelScene)]
    [InlineData("Panel/Cancel", LossWindowController.CancelPlacement, LoadingMainScene.MapScene)]
    public void The_loss_window_retries_the_same_level_or_goes_to_the_map_through_the_interstitial_decision(string button, string placement, int scene)
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable());
        f.ShootAt(new Vector2(0f, 3f));
        f.Profile.CountShowPackNormal = 1;
        f.Click("OutOfMovesPrefab", "Panel/GiveUp");
        LeavesThrough(f, "LossWindowPrefab", button, placement, scene);
        // Both ways out keep the current level, so the map also returns to the level just lost.
        Assert.Equal(5, DadorudIdavud.CurrentLevel);
    }

    /// <summary>A button of an end window asks the interstitial decision with its placement, then the scene loads.</summary>
    private static void LeavesThrough(LevelHost f, string window, string button, string placement, int scene)
    {
        // The old board is kept because f.Board follows the scene that is loaded. Its end is the
        // proof that the scene changed, which ActiveScene alone cannot give when one level scene
        // replaces another.
        var old = f.Board;
        f.Click(window, button);
        // The placement is read before the wait, so it is the one set by this click.
        Assert.Equal(placement, ShowAds.Instance.LastPlacement);
        Assert.True(f.Host.RunUntil(() => !old.IsAlive, 600));
        Assert.Equal(scene, f.ActiveScene);
    }

    [Fact]
    public void Show_ads_is_logged_on_the_second_loss_window_of_a_run_not_the_first()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable());
        // Past the first give-up's pack offer: both give-ups end the level.
        f.Profile.CountShowPackNormal = 1;
        for (int i = 0; i < 2; i++)
        {
            f.ShootAt(new Vector2(0f, 3f));
            f.Click("OutOfMovesPrefab", "Panel/GiveUp");
            f.Host.Run(1f);
            Assert.NotNull(f.Window("LossWindowPrefab"));
            // False on the first pass and true on the second: the line must be absent after one
            // loss window and present after two.
            Assert.Equal(i == 1, f.Logs.Texts.Contains("show ads"));
            // The level's dormant ad component is asked, and writes nothing.
            Assert.DoesNotContain(f.Logs.Texts, l => l.Contains("ADDGADS", StringComparison.Ordinal));
            if (i == 0)
            {
                f.Click("LossWindowPrefab", "Panel/Retry");
                // The retry needs time to rebuild the level and bring up the add-moves window,
                // which has to be closed before the next shot can reach the board.
                f.Host.Run(6f);
                f.Click("RewardAddMovesPrefab", "Panel/CloseButton");
                f.Host.Run(1f);
            }
        }
    }

    [Theory]
    [InlineData("Panel/Replay", VictoryWindowController.ReplayPlacement, LoadingMainScene.LevelScene)]
    [InlineData("Panel/Next", VictoryWindowController.NextPlacement, LoadingMainScene.LevelScene)]
    [InlineData("Panel/CloseButton", VictoryWindowController.ClosePlacement, LoadingMainScene.MapScene)]
    public void The_victory_window_replays_goes_on_or_leaves_through_the_interstitial_decision(string button, string placement, int scene)
    {
        // This level is both the first and the last of the fixture's list, so the level number is
        // 0 after each of the three buttons.
        using var f = new LevelFlowHost(0, LevelFlowHost.Winnable(10));
        WinShowStarts(f);
        f.Board.OnSkipWin();
        // Replay and Next come once the stars and the win-gift bar are in.
        f.Host.Run(2f);
        LeavesThrough(f, "VictoryWindowPrefab", button, placement, scene);
        // The fixture's list has one level: Next stays on it.
        Assert.Equal(0, DadorudIdavud.CurrentLevel);
    }
}
