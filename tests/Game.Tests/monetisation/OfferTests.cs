/*
 * Checks the timed offers, the pack banners, the starter pack window and the remove-ads offer on a
 * hosted map, with clock, saved keys and offer data under the tests' control. Map seeds the keys
 * and leaves both timed offers in their pause; a test then deletes, replaces or sets an end date
 * to get a run going. Open asks for an offer and returns its window, or null when none opened.
 * Purchases start at a buy method or button and finish in the store, after which the tests read
 * coins, saved flags and window state.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;
using Tessaril.Game.Tests.Interface;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The timed offers on their calendar and tiers, the out-of-moves pack banners and the starter pack window.</summary>
public sealed class OfferTests
{
    /// <summary>Day D at 10:00 UTC, where the test clock starts.</summary>
    private static readonly DateTime D = GameTestHost.DefaultStart;

    /// <summary>
    /// The caller's action runs first, so coins or end dates it writes are overwritten here. An end
    /// date of today's midnight is already past at 10:00, which puts both offers into their two-day
    /// pause and keeps them shut until a test changes the date.
    /// </summary>
    private static StoreHost Map(int coins = 0, string? resourceDir = null, Action<Host>? before = null) =>
        new(resourceDir: resourceDir, before: host =>
        {
            before?.Invoke(host);
            host.Prefs.SetInt(VariableSystem.KeyShowFirstSuperSaleHome, 1);
            host.Prefs.SetInt(SavedKeys.Coins, coins);
            // The offers' first run starts from the tests, not from the map visit.
            host.Prefs.SetString(CheckerNewIapOffers.KeyEndDateAllInOne, Stored(D.Date));
            host.Prefs.SetString(CheckerNewIapOffers.KeyEndDateABigStep, Stored(D.Date));
        });

    /// <summary>
    /// Gives the saved form of an end date: month first, with the time as literal zeros, so 10:00
    /// on 5 March 2024 becomes 03/05/2024 00:00:00. The invariant culture keeps the separators the
    /// same on every machine.
    /// </summary>
    private static string Stored(DateTime day) => day.ToString("MM/dd/yyyy 00:00:00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks for the offer, runs long enough for it to open, then searches the scene. The big step
    /// window is a kind of PopupAllInOneOffer, so one search covers both; a caller that cares which
    /// one opened has to test the type.
    /// </summary>
    private static PopupAllInOneOffer? Open(StoreHost h, bool bigStep = false)
    {
        if (bigStep) h.Gui.ShowABigStepOffer();
        else h.Gui.ShowAllInOneOffer();
        h.Run(0.4f);
        return h.Host.Scenes.Active.Root.GetComponentsInChildren<PopupAllInOneOffer>().FirstOrDefault(w => w.IsOpened());
    }

    /// <summary>The bombs the player holds (the profile's first booster pack).</summary>
    private static int Bombs(StoreHost h)
    {
        var bomb = (BoosterFunc)h.Profile.lstBoosterPack[0]!.boosterFunc!;
        // The count is loaded again on each call, so a number taken after a purchase does not rest
        // on an earlier reading.
        bomb.LoadCount();
        return bomb.Count;
    }

    [Fact]
    public void The_all_in_one_offer_runs_three_days_from_its_start_pauses_two_and_returns_with_its_other_variant()
    {
        using var h = Map();
        // With no end date saved the offer may start at once. The end is counted from the day's
        // midnight and not from the opening: a start on D at 10:00 ends at D+3 00:00, which leaves
        // 2 days and 14 hours.
        h.Prefs.DeleteKey(CheckerNewIapOffers.KeyEndDateAllInOne);
        var offer = Open(h)!;
        Assert.Equal(Stored(D.Date.AddDays(3)), h.Prefs.GetString(CheckerNewIapOffers.KeyEndDateAllInOne, ""));
        Assert.Equal("2d14h", offer.txtTime!.text);
        Assert.Equal((true, false), (offer.popupRw1!.Node.ActiveSelf, offer.popupRw2!.Node.ActiveSelf));

        // The end moment itself already counts as over. IsAlive is asked first, since the window
        // may be gone altogether by now.
        h.Clock.Utc = D.Date.AddDays(3);
        h.Run(0.5f);
        Assert.False(offer.IsAlive && offer.IsOpened());
        Assert.False(CheckerNewIapOffers.IsOfferAllInOne);

        // D+4 at 09:00 is 33 hours after the end, inside the pause, so nothing opens and the old
        // end date stays. D+5 at 09:00 is 57 hours after it, past the two days, so a new run
        // starts, ends at D+8 and shows the second panel.
        h.Clock.Utc = D.Date.AddDays(4).AddHours(9);
        Assert.Null(Open(h));
        Assert.Equal(Stored(D.Date.AddDays(3)), h.Prefs.GetString(CheckerNewIapOffers.KeyEndDateAllInOne, ""));

        h.Clock.Utc = D.Date.AddDays(5).AddHours(9);
        offer = Open(h)!;
        Assert.Equal(Stored(D.Date.AddDays(8)), h.Prefs.GetString(CheckerNewIapOffers.KeyEndDateAllInOne, ""));
        Assert.Equal((false, true), (offer.popupRw1!.Node.ActiveSelf, offer.popupRw2!.Node.ActiveSelf));
    }

    [Fact]
    public void An_end_date_that_does_not_read_counts_as_none_with_one_line()
    {
        using var h = Map();
        h.Prefs.SetString(CheckerNewIapOffers.KeyEndDateAllInOne, "31/31/31 soon");
        // Both properties meet the bad date, yet the log may hold just one line about it. With no
        // end date in force the offer is not running but may start, and opening it replaces the
        // bad text with a proper date.
        Assert.True(CheckerNewIapOffers.IsReofferAllInOne);
        Assert.False(CheckerNewIapOffers.IsOfferAllInOne);
        Assert.Single(h.Logs.Texts, l => l.Contains("31/31/31 soon", StringComparison.Ordinal));
        Assert.NotNull(Open(h));
        Assert.Equal(Stored(D.Date.AddDays(3)), h.Prefs.GetString(CheckerNewIapOffers.KeyEndDateAllInOne, ""));
    }

    [Fact]
    public void A_tier_pays_exactly_its_list_once_ignores_other_grants_and_the_last_tier_retires_the_offer()
    {
        using var h = Map(coins: 100);
        h.Prefs.DeleteKey(CheckerNewIapOffers.KeyEndDateAllInOne);
        var offer = Open(h)!;
        var panel = offer.popupRw1!;
        var first = panel.rewards[0];
        Assert.Equal(IAP_Product.tsrl_offer1, first.iapNames);
        int bombs = Bombs(h);

        panel.OnClickBuy(0);
        h.TakeOffer();
        // The amounts run parallel to the types: a reward's amount sits at the index of its type,
        // and coins are expected at index 0. If the first tier had no bomb, IndexOf would return
        // -1 and the next line would throw.
        Assert.Equal(100 + first.amounts[0], h.Profile.Coins);
        Assert.Equal(bombs + first.amounts[Array.IndexOf(first.types, GiftType.ItemBomb)], Bombs(h));
        Assert.Equal(first.types, PopupShowGift.instance!.lstItemsActive.Select(g => g.gift!.type));
        Assert.False(CheckerNewIapOffers.IsBoughtAllInOneOffer);
        Assert.True(CheckerNewIapOffers.IsOfferAllInOne);

        // A coin pack bought while the tier is still the one in purchase pays its own coins only.
        int before = h.Profile.Coins;
        // Calling the handler directly leaves the store out, so any change in the balance would be
        // the panel's doing.
        panel.OnCompleteBuy(IAP_Product.tsrl_coinpack1);
        Assert.Equal(before, h.Profile.Coins);

        // The window closed with the tier; the last tier is bought from the offer opened again.
        Assert.False(offer.IsAlive);
        panel = Open(h)!.popupRw1!;
        panel.OnClickBuy(panel.rewards.Length - 1);
        h.TakeOffer();
        Assert.True(CheckerNewIapOffers.IsBoughtAllInOneOffer);
        // Retiring this offer frees the big step offer only at the next start. The flag is still
        // false right after the purchase and turns true once the restarted host has registered its
        // scenes, created the boot objects and run two frames.
        Assert.False(CheckerNewIapOffers.IsShowABigStep);
        h.Restart();
        GameScenes.RegisterAll(h.Host);
        BootObjects.Create();
        h.Host.StepFrames(2);
        Assert.True(CheckerNewIapOffers.IsShowABigStep);
    }

    /// <summary>
    /// A balance of 300 still counts as low and 301 does not. The row with 5000 shows that the flag
    /// lifts the coin limit.
    /// </summary>
    [Theory]
    [InlineData(300, false, true)]
    [InlineData(301, false, false)]
    [InlineData(5000, true, true)]
    public void The_big_step_offer_shows_to_players_low_on_coins_until_it_may_show_to_all(int coins, bool showToAll, bool shows)
    {
        using var h = Map(coins: coins);
        h.Prefs.DeleteKey(CheckerNewIapOffers.KeyEndDateABigStep);
        CheckerNewIapOffers.IsShowABigStep = showToAll;
        // The type pattern is false for null as well, so it covers both no window and the wrong
        // window.
        Assert.Equal(shows, Open(h, bigStep: true) is PopupABigStepOffer);
    }

    [Fact]
    public void The_map_button_shows_the_time_left_half_a_second_after_its_config_and_hides_when_the_run_ends()
    {
        using var h = Map();
        // Setting the end date directly puts the offer into a run without opening its window.
        CheckerNewIapOffers.EndDateAllInOne = D.Date.AddDays(3);
        var button = MapController.Instance!.btnAllInOne!;
        button.Config();
        // 0.3 seconds fall short of the half-second wait; the further 0.4 bring the total to 0.7
        // and past it.
        h.Run(0.3f);
        Assert.False(button.Node.ActiveSelf);
        h.Run(0.4f);
        Assert.True(button.Node.ActiveSelf);
        Assert.Equal("2d14h", button.txtTime!.text);
        h.Clock.Utc = D.Date.AddDays(3);
        h.Run(0.1f);
        Assert.False(button.Node.ActiveSelf);
    }

    [Fact]
    public void The_map_button_stands_in_the_right_column_clear_of_the_level_road_and_the_other_side_buttons()
    {
        using var h = Map();
        CheckerNewIapOffers.EndDateAllInOne = D.Date.AddDays(3);
        var button = MapController.Instance!.btnAllInOne!;
        button.Config();
        h.Run(0.8f);
        Assert.True(button.Node.ActiveInHierarchy);
        var (min, size) = button.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(min.X > ScreenInfo.ReferenceWidth / 2f, $"the button starts at x {min.X}");
        Assert.InRange(min.X + size.X, 0f, ScreenInfo.ReferenceWidth);

        // The map scrolls up and down: the middle of every level button on the road stays out of its column.
        var levels = h.Host.Scenes.Active.Root.GetComponentsInChildren<LevelButton>(includeInactive: true);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            float x = level.GetComponent<RectTransform>()!.CanvasCenter.X;
            Assert.False(x > min.X && x < min.X + size.X, $"level button {level.Node.Name} at x {x} lies under the offer at {min.X}..{min.X + size.X}");
        }
        var others = button.Node.Parent!.Children.Where(n => n != button.Node && n.ActiveSelf && n.GetComponent<Button>() != null);
        foreach (var other in others)
        {
            // Two spans overlap when each starts before the other ends, so spans that only touch,
            // such as 100..200 and 200..300, pass. Heights alone are compared: a sibling button at
            // the same height fails wherever it stands across the screen.
            var (omin, osize) = other.GetComponent<RectTransform>()!.CanvasRect;
            Assert.False(omin.Y < min.Y + size.Y && min.Y < omin.Y + osize.Y, $"{other.Name} overlaps the offer button");
        }
    }

    /// <summary>
    /// Each row holds the levels passed, the keys set as bought and the two products expected.
    /// Candidates come in the order starter pack, premium pass, coin pack, and the premium pass
    /// joins from 30 passed levels. At 29 it is skipped and the coin pack moves up to second place;
    /// at 30 with the starter pack bought, the other two remain.
    /// </summary>
    public static TheoryData<int, string[], string[]> BannerCases => new()
    {
        { 29, [], ["tsrl_starterpack", "tsrl_coinpack3"] },
        { 30, [], ["tsrl_starterpack", "tsrl_premiumpass"] },
        { 30, [KeyData.KEY_UNLOCKED_PREMIUM_PASS], ["tsrl_starterpack", "tsrl_coinpack3"] },
        { 30, [SavedKeys.BoughtStarterPack], ["tsrl_premiumpass", "tsrl_coinpack3"] },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void The_banners_show_the_first_two_packs_not_bought(int passed, string[] bought, string[] shown)
    {
        using var h = Map(before: host =>
        {
            host.Prefs.SetInt(SavedKeys.TopPassedLevel, passed);
            foreach (var key in bought) host.Prefs.SetInt(key, 1);
        });
        var banner = BannerIAP.Build(MapController.Instance!.Node, new Vector2(0.5f, 0.5f));
        banner.OnShow(10);
        Assert.Equal(shown, banner.lstBannerSelected.Select(b => b.IAPProduct.ToString()));
        var views = banner.lstItemBannerIAP;
        Assert.All(views, v => Assert.Equal("+10", v.txtMoveAds!.text));
        // A case that does not show this pack yields null and skips its check. A coin pack shows a
        // single amount in a special frame and hides the normal items.
        var coinPack = views.FirstOrDefault(v => v.dataBannerIAP?.IAPProduct == IAP_Product.tsrl_coinpack3);
        if (coinPack != null) Assert.Equal(("+1250", true, false), (coinPack.txtCoinSpecial!.text, coinPack.objFrameCoinSpecial!.ActiveSelf, coinPack.objItemsNormal!.ActiveSelf));
        var starter = views.FirstOrDefault(v => v.dataBannerIAP?.IAPProduct == IAP_Product.tsrl_starterpack);
        if (starter != null) Assert.Equal(("+500", "+1"), (starter.txtCoinAdd!.text, starter.txtItemAdd!.text));
    }

    [Fact]
    public void With_every_listed_pack_bought_the_banner_panel_hides()
    {
        using var h = Map();
        h.Profile.IsBoughtStarterPack = true;
        var banner = BannerIAP.Build(MapController.Instance!.Node, new Vector2(0.5f, 0.5f));
        // The list has to be replaced before OnShow, which picks from it. When nothing is left to
        // pick, the panel's whole node goes inactive instead of staying up empty.
        banner.lstDataBanner = [new DataBannerIAP { IAPProduct = IAP_Product.tsrl_starterpack }, new DataBannerIAP { IAPProduct = IAP_Product.tsrl_premiumpass }];
        banner.OnShow(5);
        Assert.False(banner.Node.ActiveSelf);
    }

    [Fact]
    public void A_tier_or_banner_that_does_not_fit_is_dropped_at_load_with_a_line_naming_it()
    {
        // Locals are disposed in reverse order, so the host goes before the folder its data comes
        // from.
        using var data = new TempDir();
        // Three entries must go: the first tier has two types but one amount, and the second
        // list's tier and the first banner name no product. The valid entries next to them must
        // survive.
        var dir = MapHost.DataWith(data, ("Data/OfferData.json", """
            {"allInOne":[{"rewards":[{"iapNames":"tsrl_offer1","types":["Coins","ItemBomb"],"amounts":[5]},
                                     {"iapNames":"tsrl_offer2","types":["Coins"],"amounts":[7]}]},
                         {"rewards":[{"iapNames":"None","types":[],"amounts":[]}]}],
             "aBigStep":[{"rewards":[]},{"rewards":[]}],
             "lstDataBanner":[{"IAPProduct":"None"},{"IAPProduct":"tsrl_coinpack3"}]}
            """));
        using var h = Map(resourceDir: dir);
        var offers = OfferData.Current!;
        Assert.Equal([IAP_Product.tsrl_offer2], offers.allInOne[0].rewards.Select(r => r.iapNames));
        Assert.Empty(offers.allInOne[1].rewards);
        Assert.Equal([IAP_Product.tsrl_coinpack3], offers.lstDataBanner.Select(b => b.IAPProduct));
        // A log line gives the entry's index as written in the file. The dropped tier is reported
        // as rewards[0], although after loading index 0 holds tsrl_offer2.
        Assert.Contains(h.Logs.Texts, l => l.Contains("allInOne[0].rewards[0] (tsrl_offer1)", StringComparison.Ordinal));
        Assert.Contains(h.Logs.Texts, l => l.Contains("allInOne[1].rewards[0]", StringComparison.Ordinal));
        Assert.Contains(h.Logs.Texts, l => l.Contains("lstDataBanner[0]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_starter_pack_window_prices_its_pack_and_closes_once_it_is_granted()
    {
        using var h = Map();
        h.Gui.ShowStarterPack();
        h.Run(0.3f);
        var window = h.Host.Scenes.Active.FindObjectOfType<PopupStarterPack>()!;
        // Built while shown, its price label still reads the free store's price.
        Assert.Equal(LocalizePrice.FreeText, window.Node.GetComponentInChildren<LocalizePrice>()!.localizePrice!.text);
        window._OnClickBuy();
        h.TakeOffer();
        Assert.True(h.Profile.IsBoughtStarterPack);
        // No close button is pressed here, so the window's close has to come from the purchase
        // itself.
        Assert.True(window.close);
    }

    /// <summary>
    /// The bonus depends on the show count set before the window opens: 1 gives none, 2 gives it.
    /// The third row ticks the box, leaves by the close button and buys nothing.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(1, false, true)]
    public void The_remove_ads_offer_pays_its_bonus_from_its_second_show_in_a_run_and_remembers_dont_show_again(int shows, bool bonus, bool notAgain)
    {
        using var h = Map(coins: 100);
        h.Profile.TimesShowOffer = shows;
        bool closed = false;
        h.Gui.ShowPopupOfferRemoveAds(() => closed = true);
        h.Run(0.3f);
        var offer = PopupRemoveAdsOffer.instance!;
        Assert.Equal(bonus, offer.objBonus!.ActiveSelf);
        if (notAgain)
        {
            // The box is ticked before closing, and half a second is run before the callback and
            // the saved choice are checked.
            offer.tgNotShowAgain!.isOn = true;
            offer._OnClickClose();
            h.Run(0.5f);
            Assert.True(closed);
            Assert.True(h.Profile.IsChooseNotShowRemoveAdsOffer);
            return;
        }
        offer._OnClickBuyNow();
        h.TakeOffer();
        Assert.True(VariableSystem.isRemoveAds);
        Assert.Equal(100 + (bonus ? PopupPurchaseSuccess.RemoveAdsBonus : 0), h.Profile.Coins);
        // A purchase with the box left unticked must not store the choice.
        Assert.False(h.Profile.IsChooseNotShowRemoveAdsOffer);
    }

    /// <summary>The home shop page's remove-ads row: its Buy button promises the bonus.</summary>
    private static Button RemoveAdsRow(StoreHost h) => MapController.Instance!.popupShopHome!.RemoveAds!.Find("Buy")!.GetComponent<Button>()!;

    /// <summary>
    /// The show count is set before the window opens. OnShowHome can only follow, because it is
    /// called on the window that the opening created.
    /// </summary>
    private static PopupRemoveAdsOffer OpenRemoveAdsOffer(StoreHost h, bool fromHome, int shows)
    {
        h.Profile.TimesShowOffer = shows;
        h.Gui.ShowPopupOfferRemoveAds(null);
        h.Run(0.3f);
        var offer = PopupRemoveAdsOffer.instance!;
        if (fromHome) offer.OnShowHome();
        return offer;
    }

    /// <summary>
    /// The text of a row is its script: steps are split at the semicolon, and the ending of each
    /// picks the store button. The third row guards against a leftover promise: the shop row offers
    /// the bonus but is cancelled, so the purchase from the offer's first show must pay 0 and not
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("the shop row, Get", 200)]
    [InlineData("the shop row, Cancel", 0)]
    [InlineData("the shop row, Cancel; the offer's first show, Get", 0)]
    [InlineData("the shop row, Cancel; the offer's second show, Get", 200)]
    [InlineData("the offer from the home screen, Get", 200)]
    [InlineData("the offer from the home screen, Cancel", 0)]
    public void Removing_ads_pays_the_bonus_once_for_a_purchase_from_an_offer_and_never_for_a_cancelled_one(string steps, int bonus)
    {
        using var h = Map(coins: 100);
        foreach (var step in steps.Split("; "))
        {
            // The offer opened from the home screen gets a show count of 1, which alone pays
            // nothing, so its 200 coins come from OnShowHome.
            if (step.StartsWith("the shop row", StringComparison.Ordinal)) RemoveAdsRow(h).Click();
            else OpenRemoveAdsOffer(h, fromHome: step.Contains("home", StringComparison.Ordinal), shows: step.Contains("second", StringComparison.Ordinal) ? 2 : 1)._OnClickBuyNow();
            h.Run(0.3f);
            Assert.True(h.Store.IsShowing, steps);
            h.Tap(step.EndsWith("Get", StringComparison.Ordinal) ? h.Store.btnGet! : h.Store.btnCancel!);
            h.Run(0.5f);
        }
        // In these scripts only the last step can be a Get, so the ending of the whole text tells
        // whether the ads must be gone.
        Assert.Equal(steps.EndsWith("Get", StringComparison.Ordinal), VariableSystem.isRemoveAds);
        Assert.Equal(100 + bonus, h.Profile.Coins);
    }
}
