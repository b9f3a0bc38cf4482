/*
 * Follows the piggy bank from a won level to the victory window, and the purchase offer that may
 * come between them. WinToBank plays a real win, after which the collect window is open; it hands
 * on after 2.6 seconds or on Skip, either to the offer or to the next window that is due. Two
 * saved marks remember which offers were made, so the bank amount and the marks together choose
 * the path. The other tests open the windows directly to check the displayed bank, a purchase
 * outside a level and the piggy timelines.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Tests.Play;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>
/// The amounts in the cases rest on three numbers: a win adds 100, the offer can be bought from
/// 1300, and the bank holds at most 2500.
/// </summary>
public sealed class PiggyBankTests
{
    /// <summary>
    /// These are the node names the windows are looked up by, so they must match the names the
    /// dispatcher gives them.
    /// </summary>
    private const string Piggy = "PopupShowPiggy", Offer = "PopupPiggyBank", Victory = "VictoryWindowPrefab", FillOrange = "PopupShowGiftEvenFillOrange";

    /// <summary>A level (0-based 20 unless said) won for the first time with 3 stars: +100 coins into the bank.</summary>
    private static LevelFlowHost WinToBank(int bankBefore, bool mile1 = false, bool mile2 = false, int orange = 0, bool store = false,
        int level = 20, bool stairway = false)
    {
        var f = new LevelFlowHost(level, LevelFlowHost.Winnable(10), p =>
        {
            p.SetTopPassedLevel(level - 1 + 2);
            p.CoinCollectedPiggyBank = bankBefore;
            p.IsShowPiggyAtMile1 = mile1;
            p.IsShowPiggyAtMile2 = mile2;
            // Prepare keeps the Stairway window out of the chain that follows the piggy; Playing
            // makes it due.
            p.stairwayToHeaven.EvenState = stairway ? EventState.Playing : EventState.Prepare;
            // A purchase inside the level needs the free store and the store interface node, which
            // the other cases do without.
            if (store)
            {
                Game.Core.HostServices.Settings.store = ServiceSettings.StoreFree;
                new Node("Nx_Interface", p.Node.Parent).AddComponent<Nx_Interface>();
            }
        });
        f.Profile.SetAverageScore(1);
        // Set before the shot, so the count is already there when the win decides which windows
        // are due.
        f.Board.ballOrangeEventCollected = orange;
        // The press is held for three frames before the release, so that the game sees it down and
        // then let go as one shot.
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        Assert.True(f.SecondsUntil(() => f.Board.isEndGame) > 0);
        // Skips the win sequence; one frame later the collect window is open, which is where the
        // callers start.
        f.Board.OnSkipWin();
        f.Host.StepFrames(1);
        return f;
    }

    /// <summary>
    /// Fails at once when the window is missing or of another type, so callers need no null check.
    /// </summary>
    private static PopupShowPiggy ShowPiggy(LevelFlowHost f) => Assert.IsType<PopupShowPiggy>(f.Window(Piggy));

    /// <summary>How many windows of that name the dispatcher has made and not yet destroyed, closing ones included.</summary>
    private static int Made(LevelFlowHost f, string name) => f.Gui.Node.Children.Count(c => c.Name == name);

    /// <summary>The victory window is the one window open, and no second one follows.</summary>
    private static void EndsOnOneVictory(LevelFlowHost f)
    {
        Assert.Equal([Victory], f.WindowNames);
        // Five seconds outlast the 2.6 second timer, so a second hand-on would have made another
        // victory window by then.
        f.Host.Run(5f);
        Assert.Equal(1, Made(f, Victory));
    }

    /// <summary>
    /// In the first row 1240 + 100 = 1340 passes 1300 with no mark set, so the offer opens and sets
    /// mark 1. In the third row 2450 + 100 is held at 2500, and one offer sets both marks. Skip is
    /// shown in exactly the rows where no offer follows.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string, bool, bool, bool, bool> TimerPaths => new()
    {
        // case, bank before, mile 1 and 2 shown, the timeline, Skip shown, the offer opens, mile 1 and 2 after
        { "first time at 1340: the offer", 1240, false, false, "3_star", false, true, true, false },
        { "1400 after the 1300 offer: on at once", 1300, true, false, "3_star", true, false, true, false },
        { "2500 without the 1300 offer: one offer, both marks", 2450, false, false, "3_star_full", false, true, true, true },
        { "full again after its offer: on", 2450, true, true, "3_star_full", true, false, true, true },
        { "below 1300: on", 200, false, false, "3_star", true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(TimerPaths))]
    public void After_2_6_s_the_window_closes_and_opens_the_offer_once_per_mark_or_goes_on(string what, int before, bool mile1, bool mile2,
        string clip, bool skip, bool offer, bool mile1After, bool mile2After)
    {
        using var f = WinToBank(before, mile1, mile2);
        var w = ShowPiggy(f);
        // The window shows the amount after the win, held at 2500: 2450 gives 2500 and not 2550.
        Assert.Equal(Math.Min(before + 100, 2500).ToString(System.Globalization.CultureInfo.InvariantCulture), w.txtCoins!.text);
        Assert.Equal(skip, w.objSkips!.ActiveSelf);
        Assert.Equal(clip, w.animPiggy!.Playing);
        // The timeline has to end before the timer closes the window, or the last coins would be
        // cut off.
        Assert.True(w.animPiggy.Get(clip)!.Length < 2.6f, what);
        // Checking at 2.5 and again at 2.7 seconds brackets the close at 2.6.
        f.Host.Run(2.5f);
        Assert.NotNull(f.Window(Piggy));
        f.Host.Run(0.2f);
        Assert.Null(f.Window(Piggy));
        // The marks are already set while the offer is still open, so closing it without buying
        // does not bring it back for the same mark.
        Assert.Equal((mile1After, mile2After), (f.Profile.IsShowPiggyAtMile1, f.Profile.IsShowPiggyAtMile2));
        if (offer)
        {
            var bank = Assert.IsType<PopupPiggyBank>(f.Window(Offer));
            Assert.True(bank.objBtnBuy!.ActiveSelf);
            Assert.False(bank.objBtnOk!.ActiveSelf);
            // Victory waits until the offer is closed.
            Assert.Null(f.Window(Victory));
            f.Click(Offer, "Panel/CloseButton");
            f.Host.Run(0.5f);
        }
        EndsOnOneVictory(f);
    }

    /// <summary>
    /// Skip and the timer both lead to the same hand-on, so whichever comes second must do nothing.
    /// </summary>
    [Fact]
    public void Skip_goes_on_at_once_and_the_timer_then_hands_on_nothing_more()
    {
        using var f = WinToBank(200);
        // Kept before the click, because the window can no longer be looked up by name once it
        // closes.
        var w = ShowPiggy(f);
        f.Click(Piggy, "Panel/Skip");
        Assert.NotNull(f.Window(Victory));
        // Calls the hand-on again by hand, and the four seconds after it also pass the moment of
        // the timer.
        w.OnNextAction();
        f.Host.Run(4f);
        Assert.Equal(1, Made(f, Victory));
        Assert.Null(f.Window(Offer));
    }

    /// <summary>
    /// Three orange balls make Fill Orange due. The first row has Stairway due as well and still
    /// expects Fill Orange, which fixes their order in the chain.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> NextWindows => new()
    {
        // case, bank before, orange balls, Stairway playing, the window after the piggy
        { "offer closed, Fill Orange due", 1240, 3, true, FillOrange },
        { "timer, Fill Orange due", 200, 3, false, FillOrange },
        { "offer closed, Stairway due", 1240, 0, true, "PopupStairToHeaven" },
        { "timer, nothing else due", 200, 0, false, Victory },
    };

    [Theory]
    [MemberData(nameof(NextWindows))]
    public void The_piggy_hands_on_to_the_first_window_of_the_chain_that_is_due(string what, int before, int orange, bool stairway, string next)
    {
        using var f = WinToBank(before, orange: orange, level: 22, stairway: stairway);
        // 2.8 seconds are past the timer, so either the offer or the next window is open now.
        f.Host.Run(2.8f);
        // A bank of 1240 brings the offer and it must be closed first; a bank of 200 goes straight
        // on.
        if (f.Window(Offer) != null) f.Click(Offer, "Panel/CloseButton");
        f.Host.Run(0.5f);
        Assert.True(f.WindowNames.SequenceEqual([next]), what + ": " + string.Join(", ", f.WindowNames));
        Assert.Equal(1, Made(f, next));
    }

    [Fact]
    public void A_purchase_in_a_level_pays_and_empties_the_bank_and_the_chain_goes_on_when_the_reward_window_closes()
    {
        using var f = WinToBank(1240, store: true);
        f.Host.Run(2.7f);
        // Read after the win, so the later difference is the payout of the bank alone.
        int coins = f.Profile.Coins;
        f.Click(Offer, "Panel/Buy");
        f.Host.Run(0.3f);
        var store = StoreWindow.Prefab.Instance!;
        Assert.True(store.IsShowing);
        f.Tap(store.btnGet!);
        f.Host.Run(0.3f);
        Assert.Equal(coins + 1340, f.Profile.Coins);
        // Emptying the bank also clears both marks, so a refilled bank can be offered again.
        Assert.Equal((0, false, false), (f.Profile.CoinCollectedPiggyBank, f.Profile.IsShowPiggyAtMile1, f.Profile.IsShowPiggyAtMile2));
        Assert.Null(f.Window(Offer));
        var reward = PopupShowGift.instance!;
        Assert.Equal("+1340", reward.lstItemsActive.Single().txtCount!.text);
        Assert.Null(f.Window(Victory));
        // Nobody taps the reward window; it closes by itself within this time and the chain goes
        // on.
        f.Host.Run(4.5f);
        EndsOnOneVictory(f);
    }

    /// <summary>
    /// Outside a level there is no chain to continue, so the close action handed to the window is
    /// dropped when the bank is bought.
    /// </summary>
    [Fact]
    public void A_purchase_at_home_shows_the_coins_and_runs_no_close_action()
    {
        using var h = new StoreHost();
        h.Profile.CoinCollectedPiggyBank = 1500;
        int closed = 0, coins = h.Profile.Coins;
        h.Gui.ShowPiggyBank(() => closed++);
        h.Run(0.4f);
        var bank = (PopupPiggyBank)h.Gui.Node.Children.Select(c => c.GetComponent<PopupPiggyBank>()).Single(w => w != null)!;
        h.Tap(bank.objBtnBuy!.GetComponent<Button>()!);
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.5f);
        Assert.False(bank.IsAlive);
        Assert.Equal(coins + 1500, h.Profile.Coins);
        Assert.Equal("+1500", PopupShowGift.instance!.lstItemsActive.Single().txtCount!.text);
        // Long enough for the reward window to have gone, in case its closing ran the action late.
        h.Run(5f);
        Assert.Equal(0, closed);
    }

    /// <summary>
    /// The rows sit on both sides of 1300 and at 2500, then add stored values outside the range:
    /// 9000 is read as 2500 and -40 as 0.
    /// </summary>
    public static TheoryData<int, int, bool, string, string> Offers => new()
    {
        // stored bank, bank read, Buy shown, eyes, info
        { 1299, 1299, false, PiggyArt.Eyes, "Win levels and collect 1300 coins or more to buy it" },
        { 1300, 1300, true, PiggyArt.Eyes, "Piggy Bank is almost full! Let's buy it at a great price! You can buy it now or keep collecting coins" },
        { 2500, 2500, true, PiggyArt.EyesFull, "Piggy Bank is full! Let's buy it at a great price!" },
        { 9000, 2500, true, PiggyArt.EyesFull, "Piggy Bank is full! Let's buy it at a great price!" },
        { -40, 0, false, PiggyArt.Eyes, "Win levels and collect 1300 coins or more to buy it" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_offer_shows_the_bank_its_buttons_eyes_and_text(int stored, int bank, bool buy, string eyes, string info)
    {
        using var h = new StoreHost();
        // Written straight to the saved key, so that an out-of-range amount is met on reading.
        h.Prefs.SetInt(KeyData.keyCoinCollectedPiggyBank, stored);
        int warnings = h.Logs.Count(LogKind.Warning);
        h.Gui.ShowPiggyBank(null);
        h.Run(0.4f);
        var w = h.Gui.Node.Children.Select(c => c.GetComponent<PopupPiggyBank>()).Single(x => x != null)!;
        Assert.Equal(bank.ToString(System.Globalization.CultureInfo.InvariantCulture), w.txtCoinCollected!.text);
        // The bar is the share of a full bank: 1300 / 2500 = 0.52.
        Assert.Equal(bank / 2500f, w.imgFillAmount!.fillAmount, 4);
        Assert.Equal((buy, !buy), (w.objBtnBuy!.ActiveSelf, w.objBtnOk!.ActiveSelf));
        Assert.Equal((true, false), (w.objTxtOpen!.ActiveSelf, w.objTxtPrice!.ActiveSelf));
        Assert.Equal(eyes, w.imgEyesPig!.spriteName);
        Assert.Equal(info, w.txtInfo!.text);
        // A damaged bank is mended once, with one line.
        Assert.Equal(warnings + (stored == bank ? 0 : 1), h.Logs.Count(LogKind.Warning));
        // The corrected amount is saved back, which is why a damaged bank warns once and not on
        // each read.
        Assert.Equal(bank, h.Prefs.GetInt(KeyData.keyCoinCollectedPiggyBank, 0));
    }

    /// <summary>
    /// The six timelines are those of 1 to 3 stars, each for a bank that is full or not.
    /// </summary>
    [Fact]
    public void Each_timeline_drops_its_stars_coins_and_plays_a_sound_for_each_fall_and_drop()
    {
        using var h = new StoreHost();
        h.Gui.ShowPiggyCollect();
        var w = PopupShowPiggy.instance!;
        var player = w.animPiggy!;
        var events = new List<string>();
        player.AnimationEvent += events.Add;
        for (int stars = 1; stars <= 3; stars++)
            foreach (bool full in new[] { false, true })
            {
                events.Clear();
                string clip = PiggyFigure.ClipName(stars, full);
                Assert.True(player.Play(clip));
                // Runs slightly past the end, so the last events have been raised and the player
                // has stopped.
                h.Run(player.Get(clip)!.Length + 0.1f);
                Assert.Null(player.Playing);
                Assert.Equal(stars, events.Count(e => e == w.eventCoinDrop));
                Assert.Equal(stars, events.Count(e => e == w.eventCoinFail));
                // The limit is 1.8 s for 1 star, 2.2 for 2 and 2.6 for 3, so even the longest fits
                // the window's 2.6 second timer.
                Assert.True(player.Get(clip)!.Length < 1.8f + (stars - 1) * 0.4f);
                Assert.Equal(full ? PiggyArt.EyesFull : PiggyArt.Eyes, w.piggy!.eyes!.spriteName);
            }
    }
}
