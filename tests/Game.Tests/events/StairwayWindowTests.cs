/*
 * Checks the Stairway windows by running real frames and reading what they show. Map tests seed an
 * EventsHost through OnMap and open the board with OpenBoard; level tests use a LevelUiHost from
 * PausedInRun. The model's StateResult decides what the board does: with Win or Fail it plays a
 * climb or a fall and then sets the result back to Playing, otherwise it stands still. Because
 * fades, timelines and counters take time, the tests run the host for some seconds or until a
 * condition holds, with a frame limit.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using Tessaril.Game.Tests.Interface;
using static Tessaril.Game.Tests.Events.EventsHost;

namespace Tessaril.Game.Tests.Events;

/// <summary>The Stairway board, its panels and the join popup on the map, and the board's way on in a level.</summary>
public sealed class StairwayWindowTests
{
    private static readonly DateTime Monday = Utc(2025, 1, 6, 12);

    /// <summary>A player past the unlock level on the map, today's reset done, with the run as given; no window opened by itself.</summary>
    private static EventsHost OnMap(EventState state, int wins, int players = 50, DateTime? at = null)
    {
        var utc = at ?? Monday;
        var t = new EventsHost(topPassed: 30, utc: utc, prefs: p =>
        {
            // Uses the same moment as the clock, so the visit finds no new day and keeps the
            // seeded run.
            SameDay(p, utc);
            p.SetString(KeyData.KEY_STATE_HEAVEN_EVENT, state.ToString());
            p.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, wins);
            p.SetInt(KeyData.KEY_PERSON_PASSED_CURRENT, players);
            // Both first showings are marked as done, otherwise the map visit would open the join
            // popup and the Fill Orange window over the test.
            p.SetInt(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, 1);
            p.SetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, 1);
        });
        t.VisitMap();
        Assert.Empty(t.Windows());
        return t;
    }

    /// <summary>
    /// Two frames are enough for the board to place the climber but too few for a step to start its
    /// timeline, so callers see the starting pose.
    /// </summary>
    private static PopupStairToHeaven OpenBoard(EventsHost t)
    {
        t.Gui.ShowPopupStairWayToHeaven();
        t.Host.StepFrames(2);
        return t.Window<PopupStairToHeaven>()!;
    }

    /// <summary>
    /// The climber is flipped by a negative X scale. He is mirrored on stairs with an odd index and
    /// not on even ones.
    /// </summary>
    private static bool Mirrored(PopupStairToHeaven b) => b.animPersons!.Node.LocalScale.X < 0;

    /// <summary>
    /// Stair indexes start at 0. A win starts on the stair below the one just won, at wins - 2, so
    /// the third win starts at 1; a fall starts where the climber stands, at wins - 1, so three
    /// wins start at 2. The first win and a fall without wins start on the ground with index 0. The
    /// final timelines belong to the first and seventh win and to falls at zero or six wins.
    /// </summary>
    public static TheoryData<string, StateResult, int, string, int, bool, bool> Steps => new()
    {
        // case, the step, wins, the timeline, the start stair, placed on it (else on the ground), mirrored
        { "the first win", StateResult.Win, 1, StairwayClimber.WinFinal, 0, false, false },
        { "a middle win", StateResult.Win, 3, StairwayClimber.WinNormal, 1, true, true },
        { "the seventh win", StateResult.Win, 7, StairwayClimber.WinFinal, 5, true, true },
        { "a fall from the ground", StateResult.Fail, 0, StairwayClimber.LoseFinal, 0, false, false },
        { "a fall from stair 1", StateResult.Fail, 1, StairwayClimber.Lose, 0, true, false },
        { "a fall from stair 3", StateResult.Fail, 3, StairwayClimber.Lose, 2, true, false },
        { "a fall at six wins", StateResult.Fail, 6, StairwayClimber.LoseFinal, 5, true, true },
    };

    /// <summary>
    /// Checks a step in three stages: the pose before it, the timeline once the climber has faded
    /// in, and the texts after the result has gone back to Playing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_fades_the_climber_in_plays_its_timeline_from_its_stair_and_counts_the_players_down(
        string what, StateResult step, int wins, string timeline, int stair, bool placed, bool mirrored)
    {
        using var t = OnMap(EventState.Playing, wins);
        // A fall needs OnLose, which also starts the wait. For a win the count is already seeded,
        // so only the pending result is set.
        if (step == StateResult.Fail) t.Stairway.OnLose();
        else t.Stairway.StateResult = step;
        var b = OpenBoard(t);
        Assert.Equal(stair, b.indexCurrent);
        var at = placed ? PopupStairToHeaven.StairAt(stair) : PopupStairToHeaven.Ground;
        Assert.True(Vector2.Distance(at, b.rect!.anchoredPosition) < 0.01f, what);
        Assert.Equal(mirrored, Mirrored(b));
        // Before a climb the board still shows the count without the new win; a fall takes no win
        // away. The split keeps the number before " / 7".
        Assert.Equal(step == StateResult.Win ? wins - 1 : wins, int.Parse(b.txtLvCur!.text.Split(' ')[0]));
        Assert.Null(b.animPersons!.Playing);
        Assert.True(b.imgPersons!.color.a < 0.05f);

        t.Host.Run(1.25f);
        Assert.Equal(timeline, b.animPersons.Playing);
        // Row wins - 1 holds the range of players for this step, with zero wins using the first
        // row. Max is exclusive, hence Max - 1 below.
        var row = b.dataPersons[Math.Clamp(wins - 1, 0, 6)];
        // The result going back to Playing marks the end of the step, and the model's player count
        // is final from then on.
        Assert.True(t.Host.RunUntil(() => t.Stairway.StateResult == StateResult.Playing, 60 * 3), what);
        Assert.InRange(t.Stairway.PersonsPassCurrent, row.Min, row.Max - 1);
        // The player text counts towards the new number over time, so it is compared only after
        // this pause.
        t.Host.Run(1.1f);
        Assert.Equal($"{t.Stairway.PersonsPassCurrent} / 50", b.txtPerson!.text);
        Assert.Equal($"{wins} / 7", b.txtLvCur.text);
        Assert.Equal(step == StateResult.Fail ? b.strTitleFail : b.strTitlePlaying, b.txtTitle!.text);
        // Only the climb to the seventh stair may end with the claim panel open.
        Assert.Equal(step == StateResult.Win && wins == 7, b.popupClaimRewards!.Node.ActiveSelf);
    }

    [Fact]
    public void A_fall_from_stair_index_2_up_bursts_that_stairs_cloud_at_the_fall()
    {
        // Four wins put the climber on stair index 3, whose cloud must burst; stair index 1 is
        // checked as one that stays quiet.
        using var t = OnMap(EventState.Playing, 4);
        t.Stairway.OnLose();
        var b = OpenBoard(t);
        var puff = b.arrPosStairway[3].objEffect!;
        Assert.False(puff.ActiveSelf);
        // 1.95 seconds in total, far enough into the fall for the cloud to have been switched on.
        t.Host.Run(1.2f + 0.45f + 0.3f);
        Assert.True(puff.ActiveSelf);
        Assert.False(b.arrPosStairway[1].objEffect!.ActiveSelf);
    }

    [Fact]
    public void The_board_opened_from_the_map_shows_the_run_still_and_seven_wins_open_the_reward_which_pays_once()
    {
        // No result is pending here, so the board must show the climber on stair index 3 without
        // playing a step.
        using var t = OnMap(EventState.Playing, 4, players: 23);
        var b = OpenBoard(t);
        Assert.True(Vector2.Distance(PopupStairToHeaven.StairAt(3), b.rect!.anchoredPosition) < 0.01f);
        Assert.True(Mirrored(b));
        Assert.Equal(("23 / 50", "4 / 7"), (b.txtPerson!.text, b.txtLvCur!.text));
        // Longer than the 1.25 seconds within which a pending step has started its timeline, so a
        // null here means that none is coming.
        t.Host.Run(2f);
        Assert.Null(b.animPersons!.Playing);
        Assert.False(b.popupClaimRewards!.Node.ActiveSelf);
        b._OnClickClose();
        t.Host.Run(0.5f);

        // The seventh win is set without a pending result, so the claim panel has to open at once
        // and not after a climb.
        t.Stairway.WinMatch = 7;
        t.Stairway.PersonsPassCurrent = 50;
        b = OpenBoard(t);
        var claim = b.popupClaimRewards!;
        Assert.True(claim.Node.ActiveSelf);
        Assert.False(b.objGiftShow!.ActiveSelf);
        // 2000 coins among 50 players would be 40 each, which is raised to the minimum of 125. The
        // text counts the others, 50 - 1.
        Assert.Equal("125", claim.txtCoinGift!.text);
        Assert.Equal("You are sharing the reward with <color=yellow>49</color> other winners!", claim.txtDes!.text);
        int coins = t.Profile.Coins;
        t.Tap(claim.Node.Find("Claim")!.GetComponent<Button>()!);
        // Claims a second time straight after the tap. The coins may rise by 125 only once.
        claim._OnClickClaim();
        t.Host.Run(0.5f);
        Assert.Equal(coins + 125, t.Profile.Coins);
        Assert.True(t.Stairway.IsClaimedReward);
        // A closed board may already be destroyed, so IsAlive is asked before IsOpened.
        Assert.False(b.IsAlive && b.IsOpened());
        Assert.Equal(["PopupShowGift"], t.Windows());
        Assert.Equal([(GiftType.Coins, 125)], PopupShowGift.instance!.lstItemsActive.Select(c => (c.gift!.type, c.gift.value)));
        // With the reward claimed, the map no longer offers the event's button.
        Assert.False(MapController.Instance!.UILeft!.btnHeaven!.Node.ActiveSelf);
    }

    [Fact]
    public void Start_in_the_join_popup_runs_the_matchmaking_to_50_and_continue_joins_the_run()
    {
        using var t = OnMap(EventState.Prepare, 0);
        t.Gui.ShowPopupJoinHeaven();
        t.Host.Run(0.5f);
        var join = t.Window<PopupJoinEventHeaven>()!;
        Assert.Equal((join.strEventStart, "Start"), (join.txtDes!.text, join.txtBtn!.text));
        t.Tap(join.txtBtn);
        t.Host.Run(0.5f);
        var b = t.Window<PopupStairToHeaven>()!;
        var look = b.popupLookPlayer!;
        Assert.True(look.Node.ActiveSelf);
        Assert.False(b.objGiftShow!.ActiveSelf);
        Assert.False(look.objBtnContinue!.ActiveSelf);
        var counts = new List<int>();
        var captions = new List<(int, string)>();
        // Records one sample per frame for at most 240 frames, so that the count and the caption
        // can be compared at every moment and not just at the end.
        for (int i = 0; i < 60 * 4 && !look.objBtnContinue.ActiveSelf; i++)
        {
            t.Host.StepFrames(1);
            counts.Add(look.countPlayer);
            captions.Add((look.countPlayer, look.txtCaption!.text));
        }
        Assert.True(look.objBtnContinue.ActiveSelf);
        // The caption stops looking once the fiftieth player is there.
        Assert.All(captions, c => Assert.Equal(c.Item1 >= 50 ? PopupLookPlayerHeaven.CaptionFound : PopupLookPlayerHeaven.CaptionLooking, c.Item2));
        Assert.Equal(PopupLookPlayerHeaven.CaptionFound, captions[^1].Item2);
        Assert.Equal(50, counts.Max());
        // Equal to its own sorted copy, so the count never drops from one frame to the next.
        Assert.Equal(counts.OrderBy(c => c), counts);
        Assert.All(look.objDotsPlayer, d => Assert.True(d.ActiveSelf));
        Assert.Equal(10, look.lstShuffles.Distinct().Count());

        t.Tap(look.objBtnContinue.GetComponent<Button>()!);
        t.Host.StepFrames(2);
        // The run begins only with Continue; reaching 50 players merely brings up the button.
        Assert.Equal((EventState.Playing, 0, 50), (t.Stairway.EvenState, t.Stairway.WinMatch, t.Stairway.PersonsPassCurrent));
        Assert.False(look.Node.ActiveSelf);
        Assert.True(b.objGiftShow.ActiveSelf);
    }

    [Fact]
    public void The_map_opens_the_join_popup_from_the_stairways_own_unlock_level()
    {
        using var t = new EventsHost(topPassed: 20, utc: Monday, prefs: p => SameDay(p, Monday));
        // With 20 levels passed the player stands at level 21. Without this setting the same
        // player gets no join popup, as the row for 20 in the next test shows, so the popup must
        // follow LevelUnlock.
        t.Stairway.LevelUnlock = 21;
        t.VisitMap();
        Assert.Contains(t.CloseWindowsInTurn(), open => open.Contains("PopupJoinEventHeaven"));
        Assert.True(t.Stairway.IsShowFirst);
    }

    /// <summary>
    /// The two windows unlock at different levels: 21 passed levels open both, 20 only Fill Orange
    /// and 18 neither.
    /// </summary>
    [Theory]
    [InlineData(21, true, true)]
    [InlineData(20, false, true)]
    [InlineData(18, false, false)]
    public void The_first_map_visit_past_the_unlock_levels_opens_the_join_popup_and_the_fill_orange_window_once(int topPassed, bool join, bool fill)
    {
        using var t = new EventsHost(topPassed: topPassed, utc: Monday, prefs: p => SameDay(p, Monday));
        t.VisitMap();
        // One at a time: the Fill Orange window comes once the join popup has closed.
        var seen = t.CloseWindowsInTurn();
        Assert.All(seen, open => Assert.Single(open));
        Assert.Equal((join, fill), (seen.Any(o => o.Contains("PopupJoinEventHeaven")), seen.Any(o => o.Contains("PopupEventFillOrange"))));
        Assert.Equal((join, fill), (t.Stairway.IsShowFirst, EventFillOrange.IsShowFirst));
        // Each first showing was recorded when its window opened, so a second visit must bring up
        // neither.
        t.VisitMap();
        Assert.DoesNotContain(t.Windows(), n => n is "PopupJoinEventHeaven" or "PopupEventFillOrange");
    }

    [Fact]
    public void The_join_popup_counts_the_wait_down_and_its_ok_only_closes_it()
    {
        using var t = OnMap(EventState.Prepare, 3, at: Utc(2025, 1, 6, 12));
        // The wait starts at the host's noon, so 12:29:59 leaves one second on the timer.
        t.Stairway.OnLose();
        t.Gui.ShowPopupJoinHeaven();
        t.At(Utc(2025, 1, 6, 12, 29, 59));
        var join = t.Window<PopupJoinEventHeaven>()!;
        Assert.Equal((join.strWaitToBack, "OK", "00:00:01"), (join.txtDes!.text, join.txtBtn!.text, join.txtTimer!.text));
        // During the wait the button must not start a run: the popup closes and the state stays
        // WaitingToBack.
        join._OnClickPlay();
        t.Host.Run(0.5f);
        Assert.Empty(t.Windows());
        Assert.Equal(EventState.WaitingToBack, t.Stairway.EvenState);
    }

    /// <summary>A player in a new level of a running Stairway run, paused.</summary>
    private static LevelUiHost PausedInRun(int wins)
    {
        // Level 26 follows the 25 levels saved as passed. Both day entries carry the host's start
        // day, since a new day would reset the run at the start. The pause itself is not set here;
        // tests that need it set IsPausedGame.
        return new LevelUiHost(26, null, before: h =>
        {
            h.Prefs.SetInt(SavedKeys.Day, GameTestHost.DefaultStart.DayOfYear);
            h.Prefs.SetString("KEY_DAY_DATE", GameTestHost.DefaultStart.ToString("yyyy-MM-dd"));
            h.Prefs.SetInt(SavedKeys.TopPassedLevel, 25);
            h.Prefs.SetString(KeyData.KEY_STATE_HEAVEN_EVENT, nameof(EventState.Playing));
            h.Prefs.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, wins);
        });
    }

    /// <summary>
    /// Names the windows that are open and not already closing. The property pattern also drops
    /// children without a PopUpsController, for which GetComponent gives null.
    /// </summary>
    private static List<string> Open(LevelUiHost f) =>
        f.Gui.Node.Children.Select(n => n.GetComponent<PopUpsController>()).Where(w => w is { close: false } && w.IsOpened()).Select(w => w!.Node.Name).ToList();

    [Fact]
    public void Quit_fails_the_run_shows_the_fall_and_the_board_then_runs_the_pause_action_once_whatever_is_tapped()
    {
        using var f = PausedInRun(2);
        // The action is held in a static member, so it does not belong to this board alone; the
        // test ends by checking that it has been cleared.
        f.Board.IsPausedGame = true;
        int actions = 0;
        GameBoard.OnActionPause = () => actions++;
        f.Gui.ShowPopupQuitLevel();
        f.Settle();
        var quit = f.Window<PopupQuitLevel>()!;
        Assert.Equal("2 / 7", quit.txtWinMatch!.text);
        quit._OnClickQuit();
        f.Settle();
        Assert.True(f.Board.IsQuitGameOnPause);
        Assert.Equal((EventState.WaitingToBack, StateResult.Fail), (f.Profile.stairwayToHeaven.EvenState, f.Profile.stairwayToHeaven.StateResult));
        var b = f.Window<PopupStairToHeaven>()!;
        Assert.False(b.objBtnClose!.ActiveSelf);
        // A tap while the fall is still to be shown must do nothing, so the pause action has not
        // run yet.
        f.Tap(b.Node.Find("Panel/CloseButtons/Continue")!.GetComponent<Button>()!);
        Assert.Equal(0, actions);
        Assert.True(f.Host.RunUntil(() => b.objBtnClose.ActiveSelf, 60 * 6));
        // Playing may be null once the timeline is over, and the fallback lets that pass. The
        // check only rules out that another timeline is playing.
        Assert.Equal(StairwayClimber.Lose, b.animPersons!.Playing ?? StairwayClimber.Lose);
        // Leaves the board by three ways in a row, the button, the close handler and the
        // end-of-match check. Together they may run the action only once.
        f.Click(b.Node.Find("Panel/CloseButtons/Continue")!.GetComponent<Button>()!);
        b._OnClickClose();
        b.OnCheckShowOnEndMatch();
        f.Settle();
        Assert.Equal(1, actions);
        Assert.Null(GameBoard.OnActionPause);
    }

    [Fact]
    public void Play_on_in_the_quit_popup_ends_the_pause_and_the_run_goes_on()
    {
        using var f = PausedInRun(2);
        f.Board.IsPausedGame = true;
        f.Gui.ShowPopupQuitLevel();
        f.Settle();
        f.Window<PopupQuitLevel>()!._OnClickPlayOn();
        f.Settle();
        // Playing on lifts the pause without going through OnLose, so there is no wait and no
        // board to show.
        Assert.False(f.Board.IsPausedGame);
        Assert.Equal(EventState.Playing, f.Profile.stairwayToHeaven.EvenState);
        Assert.Empty(Open(f));
    }

    [Fact]
    public void A_board_left_open_in_a_level_until_the_wait_ran_out_gives_the_level_up_once()
    {
        using var f = PausedInRun(3);
        // Loses the run directly on the model, so the board opens with a fall to play and hides
        // its close button until that is over.
        f.Profile.stairwayToHeaven.OnLose();
        f.Gui.ShowPopupStairWayToHeaven();
        var b = f.Window<PopupStairToHeaven>()!;
        Assert.True(f.Host.RunUntil(() => b.objBtnClose!.ActiveSelf, 60 * 6));
        // Jumps past the 30-minute wait with the board still open. The model is then back at
        // Prepare, and the board can no longer tell from the state that the run was lost.
        f.Clock.Utc += TimeSpan.FromMinutes(31);
        f.Settle();
        Assert.Equal(EventState.Prepare, f.Profile.stairwayToHeaven.EvenState);
        b._OnClickClose();
        // A second way out right after the first; exactly one loss window may be open at the end.
        b.OnClaimedReward();
        f.Settle(1f);
        Assert.Equal(["LossWindowPrefab"], Open(f));
    }
}
