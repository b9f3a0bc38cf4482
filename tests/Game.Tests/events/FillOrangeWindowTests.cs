/*
 * Plays the Fill Orange event on headless hosts, stepping frames and comparing what its windows
 * show with the counters behind them. Map hosts open the info and collect windows from the map;
 * level hosts feed balls to the board and look at the win chain or the rising "+N". The counters
 * are static members of EventFillOrange, so a test writes them before it opens the window that
 * reads them. The window singletons are read after the call or the frames that bring the window
 * up.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using Tessaril.Game.Tests.Interface;
using Tessaril.Game.Tests.Play;
using static Tessaril.Game.Tests.Events.EventsHost;

namespace Tessaril.Game.Tests.Events;

/// <summary>The Fill Orange collect window's bar, its hand-on in the win chain, the info window's list and the "+N".</summary>
public sealed class FillOrangeWindowTests
{
    private static EventsHost OnMap(TempDir dir, int target = 5) =>
        new(topPassed: 25, utc: Utc(2025, 1, 6, 10), resourceDir: FillOrangeModelTests.Even(dir, target), prefs: p =>
        {
            // Fill Orange opens its window by itself on a first visit, as the map test further
            // down shows. With the first-show flags already set, a test starts without such a
            // window in the way.
            p.SetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, 1);
            p.SetInt(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, 1);
        });

    /// <summary>
    /// 3 saved balls and 7 new ones make 10, which is two full steps of 5 with nothing left, hence
    /// (0, 5, 2) for balls, target and step. The counters and coins change inside OnAddBall; the
    /// bar only catches up over the following frames.
    /// </summary>
    [Fact]
    public void Seven_balls_on_three_fill_two_steps_of_5_in_turn_paid_as_the_window_opens()
    {
        using var dir = new TempDir();
        using var t = OnMap(dir);
        t.VisitMap();
        EventFillOrange.AddBallCollect(3, out _, null);
        int coins = t.Profile.Coins;
        t.Gui.ShowPopupCollectEventFillOrange();
        var w = PopupEventFillOrangeShow.Instance!;
        Assert.Equal("3/5", w.txtProcess!.text);
        w.OnAddBall(7);
        // Saved and paid at once: leaving now loses nothing.
        Assert.Equal((0, 5, 2), EventFillOrange.GetEventInfo());
        Assert.Equal(coins + 100, t.Profile.Coins);
        Assert.Equal("+7", w.txtCountBall!.text);

        var texts = new List<string>();
        // Gives the bar at most 480 frames, stopping early once the gift window is up. A text is
        // kept only when it differs from the last one, so the list holds the changes and not one
        // entry per frame.
        for (int i = 0; i < 60 * 8 && !t.Windows().Contains("PopupShowGift"); i++)
        {
            t.Host.StepFrames(1);
            if (texts.Count == 0 || texts[^1] != w.txtProcess.text) texts.Add(w.txtProcess.text);
        }
        Assert.Contains("PopupShowGift", t.Windows());
        // Only the full and empty ends matter, as the counts between them depend on frame timing.
        // Two fills and two resets prove that the steps run one after the other.
        var marks = texts.Where(s => s is "5/5" or "0/5").ToList();
        Assert.Equal(["5/5", "0/5", "5/5", "0/5"], marks);
        // Both steps' coins arrive as one row of 100, and the coin total is checked again to show
        // that the gift window does not pay a second time.
        Assert.Equal([(GiftType.Coins, 100)], PopupShowGift.instance!.lstItemsActive.Select(c => (c.gift!.type, c.gift.value)));
        Assert.Equal(coins + 100, t.Profile.Coins);
    }

    /// <summary>A win of a new level past 20 passed with the given orange balls, through the chain to the victory window.</summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(6, true)]
    public void The_collect_window_hands_on_once_to_the_victory_window_with_or_without_gifts(int balls, bool gift)
    {
        using var f = new LevelFlowHost(19, LevelFlowHost.Winnable(10), p => p.SetTopPassedLevel(20));
        // The count is written straight to the board. This set-up equals the 19 case of the last
        // test, where AddBallOrangeEvent counts nothing before the level is won.
        f.Board.ballOrangeEventCollected = balls;
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        Assert.True(f.SecondsUntil(() => f.Board.isEndGame) > 0);
        f.Board.OnSkipWin();
        Assert.True(f.Host.RunUntil(() => f.WindowNames.Count > 0, 600));
        // The piggy window may come first in the chain; it is skipped so that the collect window
        // is the one left open.
        if (f.WindowNames[0] == "PopupShowPiggy")
        {
            f.Click("PopupShowPiggy", "Panel/Skip");
            f.Host.Run(0.5f);
        }
        Assert.Equal(["PopupShowGiftEvenFillOrange"], f.WindowNames);
        var w = PopupEventFillOrangeShow.Instance!;
        var seen = new List<string>();
        for (int i = 0; i < 60 * 14 && !f.WindowNames.Contains("VictoryWindowPrefab"); i++)
        {
            f.Host.StepFrames(1);
            // Windows close again along the way, so the names are gathered frame by frame; the
            // gift window would be missing from a look at the end.
            foreach (var n in f.WindowNames) if (!seen.Contains(n)) seen.Add(n);
        }
        // The chain has already moved on by now. A second close must not open another victory
        // window, which the single-name check below would catch.
        w.OnClose();
        f.Host.Run(1f);
        Assert.Equal(gift, seen.Contains("PopupShowGift"));
        Assert.Single(f.WindowNames, n => n == "VictoryWindowPrefab");
        Assert.Equal(WinPopup.Victory, f.Board.CurrentWinPopup);
    }

    /// <summary>
    /// Steps are numbered from 0 and listed from 19 down, so data index 0 is step 19 and step 7
    /// sits at index 12. JumpIndex aims two cells further: 14 for step 7, and 1 for level 20, which
    /// is past the last step.
    /// </summary>
    [Fact]
    public void The_info_window_lists_20_steps_highest_first_and_glides_to_the_current_one()
    {
        using var dir = new TempDir();
        using var t = OnMap(dir);
        t.VisitMap();
        EventFillOrange.LevelEventFillOrange = 7;
        EventFillOrange.BallOrangeCollected = 2;
        var left = MapController.Instance!.UILeft!;
        Assert.True(left.btnFillOrange!.objNotify!.ActiveSelf);
        left._OnClickEventFillOrange();
        Assert.False(EventFillOrange.IsShowNotify);
        Assert.False(left.btnFillOrange.objNotify.ActiveSelf);
        t.Host.Run(0.8f);
        var w = t.Window<PopupEventFillOrange>()!;
        var list = w.scroller!;
        Assert.Equal(20, list.NumberOfCells);
        var cells = list.ActiveCells.OrderBy(c => c.DataIndex).Cast<ItemEventFillOrange>().ToList();
        Assert.All(cells, c => Assert.Equal("ItemView_ " + (19 - c.DataIndex), c.Node.Name));
        Assert.Equal(14, PopupEventFillOrange.JumpIndex(7));
        Assert.Equal(list.GetScrollPositionForDataIndex(14, 1f, 1f), list.ScrollPosition, 1);
        foreach (var c in cells)
        {
            // Below the current step a cell shows as gifted, at it the effect, above it the lock.
            // The label is one more than the ID.
            Assert.Equal((c.ID < 7, c.ID == 7, c.ID > 7), (c.objGifted!.ActiveSelf, c.objEff!.ActiveSelf, c.objLock!.ActiveSelf));
            Assert.Equal((c.ID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c.txtLevel!.text);
        }
        Assert.Equal(("2/5", "360", "3d 0h"), (w.txtProgress!.text, w.txtGrandPrize!.text, w.txtTimer!.text));

        w._OnClickClose();
        t.Host.Run(0.5f);
        // Level 20 means that all 20 steps are done. The 12 balls exceed the target of 5, so both
        // the fill and the text must stop at the full bar.
        EventFillOrange.LevelEventFillOrange = 20;
        EventFillOrange.BallOrangeCollected = 12;
        t.Gui.ShowPopupEventFillOrange();
        t.Host.Run(0.8f);
        w = t.Window<PopupEventFillOrange>()!;
        Assert.Equal((1f, "5/5"), (w.imgProgress!.fillAmount, w.txtProgress!.text));
        Assert.Equal(1, PopupEventFillOrange.JumpIndex(20));
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(10, false)]
    public void Orange_balls_of_a_new_level_rise_as_plus_n_from_20_passed_levels(int topPassed, bool shown)
    {
        // The host's level and the value given to SetTopPassedLevel run one and two ahead of
        // topPassed, the same spacing as in the last test, where TopPassedLevel is read back.
        using var f = new LevelFlowHost(topPassed + 1, LevelFlowHost.Winnable(10), p => p.SetTopPassedLevel(topPassed + 2));
        var parent = f.Board.parentEffEventFillOrange!;
        f.Board.ShowEffEventFillOrange(3, 0f, 2f);
        var eff = parent.GetComponentsInChildren<EffectBallOrangeCollected>().ToList();
        Assert.Equal(shown ? 1 : 0, eff.Count);
        if (!shown) return;
        Assert.Equal("+3", eff[0].txtBall!.text);
        var rect = eff[0].GetComponent<RectTransform>()!;
        var start = rect.position;
        f.Host.Run(0.8f);
        // Y grows downwards here, so a rising effect has a smaller Y. After 1.8 s in all it must
        // have removed itself.
        Assert.True(rect.position.Y < start.Y - 10f);
        f.Host.Run(1f);
        Assert.False(eff[0].IsAlive);
    }

    /// <summary>
    /// TopPassedLevel counts from 0, so 20 levels passed is stored as 19. That is why the host is
    /// given passed - 1.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void At_20_levels_passed_and_not_19_the_map_shows_the_event_and_opens_its_window_by_itself(int passed, bool open)
    {
        // A day off the midweek sale and the treasure hunt, whose windows would come first.
        using var t = new MapHost(topPassed: passed - 1, utc: GameTestHost.OffMidweek, eventPopupsShown: false);
        Assert.Equal(open, EventFillOrange.IsEventOpened);
        Assert.Equal(open, t.Map.UILeft!.btnFillOrange!.Node.ActiveSelf);
        t.Host.Run(1f);
        Assert.Equal(open, t.Windows().Contains(PopupEventFillOrange.Template.name));
        Assert.Equal(open, EventFillOrange.IsShowFirst);
    }

    [Theory]
    [InlineData(19, 0)]
    [InlineData(20, 2)]
    public void At_20_levels_passed_and_not_19_a_new_level_counts_its_orange_balls_and_shows_them_rise(int passed, int counted)
    {
        // The level after the last one passed, so a new level.
        using var f = new LevelFlowHost(passed, LevelFlowHost.Winnable(10), p => p.SetTopPassedLevel(passed + 1));
        Assert.Equal(passed - 1, f.Profile.TopPassedLevel);
        // The board itself refuses the balls below 20 passed levels: the count stays 0, and the
        // effect call that follows creates nothing.
        f.Board.AddBallOrangeEvent(2, Vector2.Zero, isPop: true);
        Assert.Equal(counted, f.Board.ballOrangeEventCollected);
        f.Board.ShowEffEventFillOrange(3, 0f, 2f);
        Assert.Equal(counted > 0 ? 1 : 0, f.Board.parentEffEventFillOrange!.GetComponentsInChildren<EffectBallOrangeCollected>().Count());
    }
}
