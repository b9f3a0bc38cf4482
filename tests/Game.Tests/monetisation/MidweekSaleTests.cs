/*
 * Drives the midweek sale through a hosted game whose clock the tests set, and reads the results
 * off the live scene, the coin balance and the event log. Home seeds the saved keys and starts the
 * map at a given time; Gui, Pack and PopupShows then look up the sale's objects on that map. A
 * test that moves the clock calls Run before it asserts, which gives those objects time to notice.
 * Purchases go through a button click and TakeOffer, or through Grant where no sale row is
 * involved.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The midweek sale: its clock, the doubled coin packs of the home shop, the sale button and popup.</summary>
public sealed class MidweekSaleTests
{
    /// <summary>
    /// 5 March 2024 is a Tuesday, the day a sale starts; at 10:00 UTC there are 14 hours of that
    /// day and 24 of Wednesday left, 38 in all.
    /// </summary>
    private static readonly DateTime Tuesday = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The keys are written before the map loads, because the visit itself decides which windows
    /// open. The default of 40 passed levels lies above the 28 at which the sale popup opens, so a
    /// test has to pass less to keep it shut.
    /// </summary>
    private static StoreHost Home(DateTime utc, int topPassed = 40, LocalAnalyticsService? analytics = null) =>
        ShopTests.Map(utc: utc, before: host =>
        {
            host.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
            // The windows that would come before the sale's: the events' once-ever popups, the timed offers and the wheel.
            GameTestHost.SeeEventPopups(host.Prefs);
            GameTestHost.PauseTimedOffers(host.Prefs, utc);
            Events.EventsHost.SameDay(host.Prefs, utc);
            if (analytics != null) Firebase_Analytics.UseService(analytics);
        });

    private static MidweekSaleGUI Gui => MapController.Instance!.midweekSaleGUI!;

    /// <summary>
    /// Inactive rows are searched too, and Single throws when a product has no row or more than
    /// one.
    /// </summary>
    private static MidweekSaleCoinPack Pack(StoreHost h, IAP_Product product) =>
        ShopTests.HomeShop(h).Node.GetComponentsInChildren<MidweekSaleCoinPack>(true).Single(p => p.iapProduct == product);

    /// <summary>
    /// A popup that does not exist, is no longer live or is merely inactive counts as not showing.
    /// </summary>
    private static bool PopupShows => Gui.MidweekSalePU is { } pu && LiveObject.IsLive(pu) && pu.Node.ActiveSelf;

    /// <summary>
    /// Each expected text is the span from the given time to Thursday 00:00 UTC. At 10:02:52 on
    /// Tuesday 13:57:08 of the day is left, and Wednesday's 24 hours make it 37:57:08. Hours run
    /// past 24 instead of turning into days and are not padded, as 0:00:30 shows.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 10, 0, 0, "38:00:00")]
    [InlineData(2024, 3, 5, 10, 2, 52, "37:57:08")]
    [InlineData(2024, 3, 6, 23, 59, 30, "0:00:30")]
    public void The_sale_button_counts_down_to_the_end_of_wednesday(int y, int mo, int d, int hh, int mm, int ss, string shown)
    {
        using var h = Home(new DateTime(y, mo, d, hh, mm, ss, DateTimeKind.Utc));
        h.Run(0.6f);
        Assert.True(Gui.btnSale!.Node.ActiveSelf);
        Assert.Equal(shown, Gui.btnSale.txtTime!.text);
        Assert.Equal("Only " + shown + " left!", Gui.MidweekSalePU!.txtTimeLeft!.text);
    }

    [Fact]
    public void A_wednesday_visit_after_tuesdays_rearms_nothing_and_a_first_visit_on_wednesday_stores_that_tuesday()
    {
        using (var h = Home(Tuesday))
        {
            Assert.True(PopupShows);
            Assert.Equal("5/3/2024", MidweekSaleController.instance!.DateStart);
            // Wednesday still belongs to the same sale, so neither reset flag may be up and the
            // reloaded map must keep the popup shut.
            h.Clock.Advance(TimeSpan.FromDays(1));
            h.Run(0.6f);
            Assert.False(MidweekSaleController.instance.IsResetGUI || MidweekSaleController.instance.IsResetCoinPack);
            h.Load(GameScenes.Map);
            Assert.False(PopupShows, "the popup opens once a sale");
        }
        // The first host is disposed before this one starts. The start date follows from the
        // calendar, not from the visit: Wednesday the 6th yields the 5th, written day first and
        // without padding.
        using (var h = Home(Tuesday.AddDays(1)))
        {
            Assert.Equal("5/3/2024", MidweekSaleController.instance!.DateStart);
            Assert.True(PopupShows, "the first visit of the sale re-armed the popup");
            Assert.False(MidweekSaleController.instance.IsResetGUI);
        }
    }

    [Fact]
    public void A_coin_pack_pays_double_once_a_sale_and_double_again_next_week()
    {
        var analytics = new LocalAnalyticsService(null);
        using var h = Home(Tuesday, analytics: analytics);
        // Logged events are counted further down, so the service has to be ready before the first
        // purchase.
        Assert.True(h.Host.RunUntil(() => Firebase_Analytics.IsReady, 600));
        var pack = Pack(h, IAP_Product.tsrl_coinpack2);
        Assert.True(pack.isSale);
        Assert.True(pack.imgX2!.Node.ActiveSelf);
        Assert.Equal(("1000", "500"), (pack.txtCoinSale!.text, pack.txtCoinNormalInSale!.text));
        var buy = pack.Node.Find("Buy")!.GetComponent<Button>()!;
        int Logged() => analytics.Events.Count(e => e.Name == "BuyMidweekSale_tsrl_coinpack2");
        int coins = h.Profile.Coins;

        // The balances trace the rule for a pack of 500 coins: 1000 for the first buy of the sale,
        // 500 for the second (1500 in all) and 1000 again a week later (2500). The log counts
        // doubled buys, so it holds 1 event after two buys and 2 after three.
        buy.Click();
        h.TakeOffer();
        Assert.Equal(coins + 1000, h.Profile.Coins);
        Assert.False(pack.isSale);
        Assert.False(pack.objCoinSale!.ActiveSelf);
        h.Tap(h.ResultPopup!.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
        h.Run(0.5f);
        buy.Click();
        h.TakeOffer();
        Assert.Equal(coins + 1500, h.Profile.Coins);
        Assert.Equal(1, Logged());
        h.Tap(h.ResultPopup!.Node.Find("Panel/Ok")!.GetComponent<Button>()!);

        // Seven days lead to the next Tuesday. The map is not reloaded and the same pack object is
        // checked, so the row has to re-arm while it is running.
        h.Clock.Advance(TimeSpan.FromDays(7));
        h.Run(0.6f);
        Assert.True(pack.isSale);
        buy.Click();
        h.TakeOffer();
        Assert.Equal(coins + 2500, h.Profile.Coins);
        Assert.Equal(2, Logged());
    }

    [Fact]
    public void A_cancelled_or_plain_midweek_grant_leaves_no_pack_in_purchase_to_double_a_later_one()
    {
        using var h = Home(Tuesday);
        var pack = Pack(h, IAP_Product.tsrl_coinpack2);
        var controller = MidweekSaleController.instance!;
        int coins = h.Profile.Coins;

        // Clicking Buy marks the row as the pack in purchase before anything is paid. Cancel has
        // to clear the mark, or it would still be there when the next grant arrives.
        pack.Node.Find("Buy")!.GetComponent<Button>()!.Click();
        h.Run(0.3f);
        Assert.Same(pack, controller.CurrentPackInPurchase);
        h.Tap(h.Store.btnCancel!);
        h.Run(0.3f);
        Assert.Null(controller.CurrentPackInPurchase);

        // Another coin pack from the coin shop pays its plain amount.
        h.Grant(IAP_Product.tsrl_coinpack1);
        Assert.Equal(coins + 200, h.Profile.Coins);
        h.Tap(h.ResultPopup!.Node.Find("Panel/Ok")!.GetComponent<Button>()!);

        // A row's grant of a pack other than its own (an old subscriber) doubles nothing either.
        controller.CurrentPackInPurchase = pack;
        // The mark set by hand pairs a row with a grant of another product. The balance grows by
        // the plain 1250, the mark is cleared, and the row keeps its doubling because its own pack
        // was not bought.
        h.Grant(IAP_Product.tsrl_coinpack3);
        Assert.Equal(coins + 200 + 1250, h.Profile.Coins);
        Assert.Null(controller.CurrentPackInPurchase);
        Assert.True(pack.IsAllowX2);
    }

    /// <summary>
    /// The two rows stand on either side of the limit: 28 passed levels open the popup, 27 do not.
    /// </summary>
    [Theory]
    [InlineData(28, true)]
    [InlineData(27, false)]
    public void The_popup_opens_from_the_remote_level_on_and_the_button_shows_either_way(int topPassed, bool opens)
    {
        using var h = Home(Tuesday, topPassed);
        h.Run(0.6f);
        Assert.Equal(opens, PopupShows);
        Assert.True(Gui.btnSale!.Node.ActiveSelf);
    }

    [Fact]
    public void On_thursday_the_button_and_the_popup_hide_within_half_a_second()
    {
        using var h = Home(new DateTime(2024, 3, 6, 23, 59, 59, DateTimeKind.Utc));
        h.Run(0.6f);
        Assert.True(PopupShows && Gui.btnSale!.Node.ActiveSelf);
        // Two seconds take the clock from 23:59:59 to Thursday 00:00:01, just past the end of the
        // sale.
        h.Clock.Advance(TimeSpan.FromSeconds(2));
        h.Run(0.5f);
        Assert.False(PopupShows);
        Assert.False(Gui.btnSale!.Node.ActiveSelf);
        Assert.False(Pack(h, IAP_Product.tsrl_coinpack1).objCoinSale!.ActiveSelf);
    }

    [Fact]
    public void The_sale_button_opens_the_shop_page_at_its_first_coin_pack()
    {
        using var h = Home(Tuesday);
        h.Run(0.6f);
        Gui.MidweekSalePU!.OnClickNo();
        Gui.btnSale!.OnClickBuy();
        h.Run(1.5f);
        Assert.Equal(HomePage.Shop, MapController.Instance!.scrollMainUI!.CenteredPanel);
        var list = ShopTests.HomeShop(h).shopList!;
        var first = list.Column.Node.Find(nameof(IAP_Product.tsrl_coinpack1))!;
        // Positions are compared to one decimal place. The check against zero below keeps a list
        // that did not scroll from passing.
        Assert.Equal(list.PositionOf(first), list.ContentPosition, 1);
        Assert.True(list.ContentPosition > 0f);
    }
}
