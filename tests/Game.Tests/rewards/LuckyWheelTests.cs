/*
 * Drives the lucky wheel window as a player would, through its click handlers, and checks the
 * profile, the labels and the popups afterwards. Open shows the window and lets half a second
 * pass, Spin steps frames until a slot is reported and the window is idle, and CloseRewardPopups
 * clears the gift popup. Tests about prizes skip the turning and call LuckyWheelResult with a slot
 * number. Time moves when a test steps the fixture, so clicks, ads and delays can be checked at
 * exact moments. The daily state is set on the profile, before opening where it decides the first
 * wheel shown.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The lucky wheel window: its modes, prices, prizes, counters and closing, on the game's wheel data.</summary>
public sealed class LuckyWheelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so coins, spin counters and
    /// windows start afresh and are disposed with it.
    /// </summary>
    private readonly RewardsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private FormLuckyWheel Open()
    {
        _f.Gui.ShowLuckyWheel();
        _f.Step(0.5f);
        return Assert.IsType<FormLuckyWheel>(_f.Gui.CurrentPopupLuckyWheel);
    }

    /// <summary>
    /// A null node counts as hidden, and so does an active node under an inactive parent, because
    /// the state of the whole hierarchy is read.
    /// </summary>
    private static bool Shown(Node? n) => n is { ActiveInHierarchy: true };

    /// <summary>Spins and waits until the slot is paid and its reward popup is up.</summary>
    private (int Slot, List<Gift> Gifts) Spin(FormLuckyWheel w, Action start)
    {
        // Stays -1 until the wheel reports a slot, which lets the loop below tell "not finished"
        // from slot 0.
        int slot = -1;
        var wheel = (PrizeWheel)w.miniGameController!.miniGame!;
        void Finished(int s) => slot = s;
        wheel.onFinishSpinning += Finished;
        start();
        // Waits for both the slot and the end of the window's spinning state, for at most 600
        // frames or ten seconds. A spin that is still running then fails the assertion below.
        for (int i = 0; i < 60 * 10 && (slot < 0 || w.CheckSpinning()); i++) _f.Host.Step(1f / 60f);
        wheel.onFinishSpinning -= Finished;
        Assert.False(w.CheckSpinning());
        // The gifts are cloned so that the returned list keeps this spin's prizes when the window
        // fills lstGift for a later one.
        return (slot, w.lstGift.Select(g => g.Clone()).ToList());
    }

    private void CloseRewardPopups()
    {
        // The wait after the clicks gives the popups time to close before a test goes on.
        foreach (var p in _f.Open<PopupShowGift>()) p._OnClickClose();
        _f.Step(0.5f);
    }

    [Fact]
    public void The_first_open_of_a_day_shows_the_free_wheel_whose_spin_turns_it_to_a_new_special_wheel_a_second_later()
    {
        var w = Open();
        Assert.Equal(WheelType.Free, w.wheelType);
        Assert.True(Shown(w.objBtnFree) && Shown(w.tabFree!.Node));
        Assert.False(Shown(w.objBtnReward) || Shown(w.objBtnPay) || Shown(w.arrTabsSpin[0].Node));

        var (slot, gifts) = Spin(w, w._OnClickFreeSpin);
        Assert.True(_f.Profile.IsFreeSpinOnDay);
        Assert.NotEmpty(gifts);
        Assert.Single(_f.Open<PopupShowGift>());
        var disc = ((PrizeWheel)w.miniGameController!.miniGame!).wheel!;
        Assert.NotEqual(0f, disc.LocalRotation);
        // 0.9 seconds and then 0.2 more bracket the one-second change: the free button is still
        // there at 0.9 and gone at 1.1. The reward popup is still open, so the change does not
        // wait for it to be closed.
        _f.Step(0.9f);
        Assert.True(Shown(w.objBtnFree));
        _f.Step(0.2f);
        // Laid out anew: the disc back at rest, the special wheel's button and tabs.
        Assert.Equal(0f, disc.LocalRotation);
        Assert.True(Shown(w.objBtnReward) && Shown(w.arrTabsSpin[0].Node) && Shown(w.arrTabsSpin[1].Node));
        Assert.False(Shown(w.objBtnFree) || Shown(w.tabFree!.Node));
        Assert.Equal(WheelType.Special, w.wheelType);
        Assert.True(slot >= 0);

        CloseRewardPopups();
        w._OnClickClose();
        _f.Step(0.5f);
        // The free spin of the day is now used, so a second open goes straight to the special
        // wheel.
        Assert.Equal(WheelType.Special, Open().wheelType);
    }

    /// <summary>
    /// With both limits at 3 the price climbs 80, 120, 160 and then stays at 160. With the ad limit
    /// at 2 the first price holds for one more spin, which shifts the later steps by one.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 80, 120, 160, 160 })]
    [InlineData(2, 3, new[] { 80, 80, 120, 160 })]
    public void Coin_spins_cost_more_through_the_day(int byReward, int byCoin, int[] prices)
    {
        var w = Open();
        w.maxSpinByReward = byReward;
        w.maxSpinByCoin = byCoin;
        for (int used = 0; used < prices.Length; used++)
        {
            _f.Profile.TimesJackpotSpin = used;
            // The limits and the counter are changed behind the window's back, so it has to be
            // refreshed before its price and label are read.
            w.RefreshWindow();
            Assert.Equal(prices[used], w.priceToSpinJackpot);
            Assert.Equal(prices[used].ToString(System.Globalization.CultureInfo.InvariantCulture), w.txtPrice!.text);
        }
    }

    [Fact]
    public void Exactly_the_price_buys_a_spin_and_one_coin_less_opens_the_not_enough_coins_window_and_charges_nothing()
    {
        // Marks the free spin as used, so the window opens with the tabs that lead to the jackpot
        // wheel.
        _f.Profile.IsFreeSpinOnDay = true;
        var w = Open();
        w._OnClickSelectSpin((int)WheelType.Jackpot);
        Assert.True(Shown(w.objBtnPay));
        Assert.Equal("Spin! <size=12>(3/3)</size>", w.txtSpinJackpot!.text);
        // The first jackpot spin costs 80, so 79 is the largest balance that must be refused. The
        // single coin added later makes it exactly enough.
        _f.Profile.AddCoins(79);
        w._OnClickPaySpin();
        _f.Step(0.1f);
        Assert.Equal(79, _f.Profile.Coins);
        Assert.False(w.CheckSpinning());
        Assert.Contains("NotEnoughCoinPrefab", _f.Windows);

        _f.Profile.AddCoins(1);
        int countBefore = _f.Profile.TimesJackpotSpin;
        // Coins bought just before are logged as spent on the wheel.
        Assert.Equal(PanelName.LuckyWheel, PurchaseCoinIngameTracker.instance!.panelName);
        // Sets the "just purchased" mark by hand; paying for the spin must put it back to 0.
        _f.Prefs.SetInt(PurchaseCoinIngameTracker.KeyJustPurchased, 1);
        w._OnClickPaySpin();
        Assert.Equal(0, _f.Prefs.GetInt(PurchaseCoinIngameTracker.KeyJustPurchased, 0));
        Assert.Equal(0, _f.Profile.Coins);
        Assert.True(w.CheckSpinning());
        Assert.Equal("-80", w.objTxtSpendCoinFly!.text);
        // The counter rises when the prize is paid, not when the coins are taken.
        Assert.Equal(countBefore, _f.Profile.TimesJackpotSpin);
        // The spin is already running, so the empty start action makes this call a plain wait for
        // its end.
        Spin(w, () => { });
        Assert.Equal(countBefore + 1, _f.Profile.TimesJackpotSpin);
        Assert.Equal(120, w.priceToSpinJackpot);
        Assert.Equal("Spin! <size=12>(2/3)</size>", w.txtSpinJackpot.text);
    }

    /// <summary>
    /// MemberData looks this up by name, so it has to stay public and static. The jackpot rows
    /// include boosters paid in twos, which tells a prize's multiplier from a fixed amount of one.
    /// </summary>
    public static TheoryData<WheelType, int, GiftType, int> Prizes => new()
    {
        // Mode, slot: the kind and amount paid (coins from the remote defaults, boosters by the prize's multiplier).
        { WheelType.Free, 0, GiftType.ItemBomb, 1 },
        { WheelType.Free, 1, GiftType.ItemRainbow, 1 },
        { WheelType.Free, 2, GiftType.ItemBeamShoot, 1 },
        { WheelType.Free, 3, GiftType.ItemLightning, 1 },
        { WheelType.Free, 4, GiftType.Coins, 10 },
        { WheelType.Free, 7, GiftType.Coins, 40 },
        { WheelType.Special, 5, GiftType.Coins, 40 },
        { WheelType.Special, 6, GiftType.Coins, 60 },
        { WheelType.Jackpot, 0, GiftType.ItemBomb, 2 },
        { WheelType.Jackpot, 2, GiftType.ItemBeamShoot, 2 },
        { WheelType.Jackpot, 4, GiftType.ItemBomb, 1 },
        { WheelType.Jackpot, 5, GiftType.ItemRainbow, 2 },
        { WheelType.Jackpot, 6, GiftType.ItemBeamShoot, 1 },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void Each_slot_pays_its_prize_of_the_mode(WheelType mode, int slot, GiftType kind, int amount)
    {
        var w = Open();
        // Setting the mode is enough to choose the table that the payout reads; no spin or new
        // layout is needed.
        w.wheelType = mode;
        int coins = _f.Profile.Coins;
        int[] boosters = Enumerable.Range(0, 4).Select(_f.BoosterCount).ToArray();
        w.LuckyWheelResult(slot);
        var gift = Assert.Single(w.lstGift);
        Assert.Equal((kind, amount), (gift.type, gift.value));
        // Pack numbers follow another order than the slots: on the free wheel slot 1 is the
        // rainbow, which is pack 3. Coins have no pack and give -1, which sends the check to the
        // coin balance.
        int pack = kind switch { GiftType.ItemBomb => 0, GiftType.ItemBeamShoot => 1, GiftType.ItemLightning => 2, GiftType.ItemRainbow => 3, _ => -1 };
        if (pack >= 0) Assert.Equal(boosters[pack] + amount, _f.BoosterCount(pack));
        else Assert.Equal(coins + amount, _f.Profile.Coins);
        Assert.Equal(0, PopupShowGift.instance!.arrBoxGifts.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void The_jackpot_gift_box_pays_four_distinct_packs_at_their_own_counts_with_three_box_icons_and_a_bad_slot_pays_nothing()
    {
        var w = Open();
        w.wheelType = WheelType.Jackpot;
        // A count of 3 separates the two numbers involved: each gift keeps the value 1, while the
        // profile receives the pack's 3 boosters.
        foreach (var pack in w.lstBoosterPack) pack.count = 3;
        w.LuckyWheelResult(7);
        Assert.Equal(4, w.lstGift.Count);
        Assert.Equal(4, w.lstGift.Select(g => g.type).Distinct().Count());
        Assert.All(w.lstGift, g => Assert.Equal(1, g.value));
        Assert.All(Enumerable.Range(0, 4), p => Assert.Equal(3, _f.BoosterCount(p)));
        Assert.Equal(3, PopupShowGift.instance!.arrBoxGifts.Count(b => b.ActiveSelf));

        CloseRewardPopups();
        // Slots run from 0 to 7, so 8 is the first invalid one. The gift list must come back empty
        // and not keep the four gifts of the previous payout.
        w.LuckyWheelResult(8);
        Assert.Empty(w.lstGift);
    }

    [Fact]
    public void Coin_slots_pay_the_remote_amounts_when_there_are_some_else_the_tables()
    {
        // The remote numbers count the coin slots, which begin at slot 4: Free_1 lands in slot 4
        // and Special_4 in slot 7. The config is set before the window opens.
        var config = new RemoteConfigData();
        config.data.LuckySpin_PrizeCoin_Free_1 = 111;
        config.data.LuckySpin_PrizeCoin_Special_4 = 444;
        RemoteConfigManager.Config = config;
        var w = Open();
        Assert.Equal(111, w.dataSpinFree[4].CountGift);
        Assert.Equal(444, w.dataSpinReward[7].CountGift);
        Assert.Equal("111", w.arrPrizeWheel[4].txtCount!.text);
        // With its remote source switched off, slot 5 falls back to the countGift of its own table
        // entry.
        w.dataSpinFree[5].dataFromRemote = LuckyWheelData.DataFromRemote.None;
        w.dataSpinFree[5].countGift = 25;
        w.LuckyWheelResult(5);
        Assert.Equal(25, Assert.Single(w.lstGift).value);
        CloseRewardPopups();
        // Sets the mode again, so slot 4 is read from the free table whatever mode the first
        // payout left behind.
        w.wheelType = WheelType.Free;
        w.LuckyWheelResult(4);
        Assert.Equal(111, Assert.Single(w.lstGift).value);
    }

    [Fact]
    public void While_a_spin_runs_tabs_spin_buttons_and_both_closes_are_refused()
    {
        _f.Profile.IsFreeSpinOnDay = true;
        var w = Open();
        int closed = 0;
        w.OnSetWhereShow(SpinShowWhereType.AfterWin, () => closed++);
        w._OnClickRewardSpin();
        // The click alone starts nothing; the wheel turns once the ad has been watched.
        Assert.False(w.CheckSpinning());
        _f.WatchAd();
        Assert.True(w.CheckSpinning());
        _f.Step(1f);
        var disc = ((PrizeWheel)w.miniGameController!.miniGame!).wheel!;
        float turned = disc.LocalRotation;
        w._OnClickSelectSpin((int)WheelType.Jackpot);
        w._OnClickFreeSpin();
        w._OnClickRewardSpin();
        // With 1000 coins in hand, the refused purchase can be due to the running spin and not to
        // a lack of coins.
        _f.Profile.AddCoins(1000);
        w._OnClickPaySpin();
        w._OnClickClose();
        w.Close();
        Assert.Equal(WheelType.Special, w.wheelType);
        Assert.Equal(1000, _f.Profile.Coins);
        Assert.True(w.IsOpened() && w.Node.ActiveSelf);
        Assert.Equal(0, closed);
        _f.Step(0.1f);
        Assert.True(disc.LocalRotation > turned);

        Spin(w, () => { });
        Assert.Equal(1, _f.Profile.TimesRewardsSpin);
        CloseRewardPopups();
        w._OnClickClose();
        // The second click comes while the window is closing, and the callback must still run
        // once.
        w._OnClickClose();
        _f.Step(0.5f);
        Assert.Equal(1, closed);
        Assert.Null(_f.Gui.CurrentPopupLuckyWheel);
    }

    [Fact]
    public void Ad_spins_stop_at_the_daily_limit_a_failed_ad_spins_nothing_and_the_developer_switches_lift_the_limit_and_the_ad()
    {
        _f.Profile.IsFreeSpinOnDay = true;
        var w = Open();
        w._OnClickRewardSpin();
        // A skipped ad neither starts a spin nor uses up one of the day's ad spins.
        _f.SkipAd();
        Assert.False(w.CheckSpinning());
        Assert.Equal(0, _f.Profile.TimesRewardsSpin);

        // With this set, the spin further down starts with no WatchAd call, unlike in the test
        // above.
        _f.AdsSucceed = true;
        // Three used spins reach the limit: the button takes its first state sprite, the label
        // gives way to the "max" text and a click does nothing.
        _f.Profile.TimesRewardsSpin = 3;
        w.RefreshWindow();
        Assert.False(Shown(w.txtSpinReward!.Node));
        Assert.True(Shown(w.txtSpinRewardMax!.Node));
        Assert.Equal(w.arrSttBtn[0], w.imgBtnReward!.spriteName);
        w._OnClickRewardSpin();
        Assert.False(w.CheckSpinning());

        // Lifting the limit does not stop the counter or clamp the label: after the fourth spin it
        // shows 3 - 4 = -1 left.
        _f.Prefs.SetInt(VariableSystem.KeyUnLimitSpin, 1);
        Spin(w, w._OnClickRewardSpin);
        Assert.Equal(4, _f.Profile.TimesRewardsSpin);
        Assert.Equal("Free Spin! <size=12>(-1/3)</size>", w.txtSpinReward.text);
    }

    [Fact]
    public void The_free_spins_reminder_is_asked_for_when_its_reward_popup_closes_and_the_result_comes_half_a_second_after_the_payment()
    {
        var w = Open();
        var wheel = (PrizeWheel)w.miniGameController!.miniGame!;
        double paid = -1, shown = -1;
        // Every slot gets the handler because the draw is random and any of them may be the one
        // that pays.
        foreach (var s in wheel.AllSlots()) s._OnRewarded += _ => paid = _f.Host.Time.Time;
        w.miniGameController.AllowRound();
        for (int i = 0; i < 600 && shown < 0; i++)
        {
            _f.Host.Step(1f / 60f);
            if (_f.Open<PopupShowGift>().Count > 0) shown = _f.Host.Time.Time;
        }
        // The popup is looked for after each frame, so it can be seen up to about a frame late;
        // the upper bound allows one and a half frames.
        Assert.InRange(shown - paid, PrizeWheel.ResultDelay - 1e-3, PrizeWheel.ResultDelay + 1.5 / 60);
        var console = NotificationConsole.Instance!;
        Assert.False(console.isNotifyLucky);
        CloseRewardPopups();
        Assert.True(console.isNotifyLucky);
    }

    [Fact]
    public void The_window_borrows_the_daily_rewards_pack_pool_and_a_prize_of_a_missing_pack_pays_nothing()
    {
        var w = Open();
        Assert.Same(_f.Daily.LstBoosterPack, w.lstBoosterPack);
        Assert.Equal(4, w.lstBoosterPack.Count);
        // Take makes a new list for this window, so the pool shared with the daily rewards keeps
        // its four packs.
        w.lstBoosterPack = w.lstBoosterPack.Take(2).ToList();
        // Slot 1 pays a rainbow, which is not among the two packs left, so nothing is paid. Slot 2
        // pays the beam shoot, which is still there.
        w.LuckyWheelResult(1);
        Assert.Empty(w.lstGift);
        w.LuckyWheelResult(2);
        Assert.Equal(GiftType.ItemBeamShoot, Assert.Single(w.lstGift).type);
    }

    [Fact]
    public void A_wheel_table_without_eight_slots_is_an_error_naming_the_file_and_the_table_and_its_missing_slots_weigh_0()
    {
        // One table is right, one is too short with an empty and a negative entry, and one is too
        // long, so each kind of repair can be told apart.
        var tables = new LuckyWheelTables
        {
            dataSpinFree = Enumerable.Range(0, 8).Select(_ => new LuckyWheelData { Probability = 1 }).ToArray(),
            dataSpinReward = [new LuckyWheelData { Probability = 2 }, null!, new LuckyWheelData { Probability = -3 }],
            dataSpinJackpot = Enumerable.Range(0, 9).Select(_ => new LuckyWheelData { Probability = 1 }).ToArray(),
        };
        tables.OnLoaded(LuckyWheelTables.ResourcePath);
        var errors = _f.Logs.Problems.Where(l => l.Kind == LogKind.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains(LuckyWheelTables.ResourcePath) && e.Contains("dataSpinReward has 3 slots"));
        Assert.Contains(errors, e => e.Contains("dataSpinReward[1] is empty"));
        Assert.Contains(errors, e => e.Contains("dataSpinJackpot has 9 slots"));
        Assert.DoesNotContain(errors, e => e.Contains("dataSpinFree"));
        // The weight 2 survives, the empty entry and the -3 become 0, and five slots of weight 0
        // fill the table up to eight. The jackpot table is cut to eight.
        Assert.Equal([2, 0, 0, 0, 0, 0, 0, 0], tables.dataSpinReward.Select(s => s.Probability));
        Assert.Equal(8, tables.dataSpinJackpot.Length);
    }
}
