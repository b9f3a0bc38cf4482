/*
 * Checks what the shop windows display and pay out, by building a map or level host with chosen
 * saved flags, opening the windows through the Gui and comparing their nodes, texts and the
 * profile. The home page is already there with the map, while the coin shop and the other popups
 * are opened on demand and need a short Run before their static instances are read. Saved flags go
 * in through the before step, ahead of the host's start; state changed later needs a redraw call
 * on the home page.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The home shop page, the coin shop window, the free-coins and not-enough-coins windows.</summary>
public sealed class ShopTests
{
    /// <summary>The map with the store free and the super sale's first popup already seen.</summary>
    internal static StoreHost Map(DateTime? utc = null, bool developer = false, Action<Host>? before = null, int scene = GameScenes.Map,
        string ads = ServiceSettings.AdsRewarded) =>
        new(developer: developer, utc: utc, scene: scene, ads: ads, before: host =>
        {
            // Written before the caller's own step, so that step can still overwrite it.
            host.Prefs.SetInt(VariableSystem.KeyShowFirstSuperSaleHome, 1);
            before?.Invoke(host);
        });

    /// <summary>
    /// Takes the page from the live MapController, so a host on the map scene must exist before the
    /// call.
    /// </summary>
    internal static PopupShopHome HomeShop(StoreHost h) => MapController.Instance!.popupShopHome!;

    /// <summary>
    /// Opens the window and lets 0.3 seconds pass before reading its static instance.
    /// </summary>
    internal static PopupShopCoinsInGame OpenCoinShop(StoreHost h)
    {
        h.Gui.ShowShopCoinInGame();
        h.Run(0.3f);
        return PopupShopCoinsInGame.instance!;
    }

    /// <summary>One panel's look: the two gift boxes, the fill, the watch button, the info and (while it shows) the button's text.</summary>
    private static (bool, bool, float, bool, string, string) Look(Image? fill, Node?[] boxes, Node? button, Text? info, Text? buttonText) =>
        (boxes[0]!.ActiveSelf, boxes[1]!.ActiveSelf, fill!.fillAmount, button!.ActiveSelf, info!.text, button.ActiveSelf ? buttonText!.text : "");

    /// <summary>
    /// The counts sit on both sides of each step: the first gift box goes at 5, the second at 10,
    /// and at 10 the watch button goes as well.
    /// </summary>
    public static TheoryData<int, bool, bool> Counts => new()
    {
        { 0, true, true }, { 4, true, true }, { 5, false, true }, { 9, false, true }, { 10, false, false },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_free_reward_panel_reads_the_days_count_alike_in_the_three_windows(int n, bool box5, bool box10)
    {
        using var h = Map();
        h.Profile.FreeRewardCount = n;
        var home = HomeShop(h);
        // The home page was built before the count was set, so it has to be told to redraw; the
        // other two windows open afterwards and read the new count themselves.
        home.OnChangedFreeReward();
        var shop = OpenCoinShop(h);
        h.Gui.ShowFreeCoinPopup();
        h.Run(0.3f);
        var free = h.Host.Scenes.Active.FindObjectOfType<PopupFreeCoins>()!;

        // With 4 the tuple is both boxes, fill 0.4, button shown and "(4/10)"; with 10 it is no
        // boxes, fill 1, no button, "Come back tomorrow!" and an empty button text.
        bool left = n < 10;
        string info = left ? FreeRewardPanel.InfoShop : "Come back tomorrow!";
        string shopButton = left ? $"Free <size=62>({n}/10)</size>" : "";
        var expected = (box5, box10, n / 10f, left, info, shopButton);
        Assert.Equal(expected, Look(home.imgProcessFreeReward, home.arrObjBoxFreeReward, home.objBtnFreeReward, home.txtInfoFreeReward, home.txtBtnFree));
        Assert.Equal(expected, Look(shop.imgProcessFreeReward, shop.arrObjBoxFreeReward, shop.objBtnFreeReward, shop.txtInfoFreeReward, shop.txtBtnFree));
        // The free-coins window follows the same count with its own wording, so only the two texts
        // differ from the tuple above.
        var freeInfo = left ? "10 times every day!\nYou can get 10 coins and random bonus!" : "Come back tomorrow!";
        var freeButton = left ? $"Watch <size=62>({n}/10)</size>" : "";
        Assert.Equal((box5, box10, n / 10f, left, freeInfo, freeButton), Look(free.imgProcess, free.arrObjBoxGifts, free.objBtnWatch, free.txtInfo, free.txtWatchAds));
    }

    [Fact]
    public void The_watch_buttons_of_the_shop_page_and_of_the_coin_shop_each_pay_one_free_reward_after_the_break()
    {
        using var h = Map();
        // The rewarded ad loads first.
        h.Run(1f);
        // Both later checks count from this one balance: 10 more after the first reward, 20 more
        // after the second.
        int coins = h.Profile.Coins;
        var home = HomeShop(h);
        home.objBtnFreeReward!.GetComponent<Button>()!.Click();
        // One second beyond the length of the break, so the reward has been paid when the count is
        // read.
        h.Run(ServiceSettings.RewardBreakSeconds + 1f);
        Assert.Equal((1, coins + 10), (h.Profile.FreeRewardCount, h.Profile.Coins));
        Assert.Equal("Free <size=62>(1/10)</size>", home.txtBtnFree!.text);

        var shop = OpenCoinShop(h);
        // The next rewarded ad loads after the first was shown.
        h.Run(1f);
        shop.objBtnFreeReward!.GetComponent<Button>()!.Click();
        h.Run(ServiceSettings.RewardBreakSeconds + 1f);
        Assert.Equal((2, coins + 20), (h.Profile.FreeRewardCount, h.Profile.Coins));
        Assert.Equal("Free <size=62>(2/10)</size>", shop.txtBtnFree!.text);
    }

    [Fact]
    public void The_coin_shops_fifth_reward_pays_ten_coins_and_a_pack_and_a_failed_ad_pays_nothing()
    {
        using var h = Map(developer: true);
        // One short of the first gift box, so the next successful reward is the fifth and brings a
        // pack.
        h.Profile.FreeRewardCount = 4;
        var shop = OpenCoinShop(h);
        var rainbow = FreeRewardPanel.OnePackOfEach().Single(p => p.boosterId == 300001);
        rainbow.count = 2;
        // With a single pack in the list the gift is known in advance: two of the rainbow booster.
        shop.lstBoosterFreeReward = [rainbow];
        int coins = h.Profile.Coins;
        int boosters = rainbow.boosterFunc!.Count;

        // The callback is called directly, without an ad. False must leave the count at 4 and the
        // coins as they were, and open no gift window.
        shop.OnCallbackFreeReward(false);
        h.Run(0.3f);
        Assert.Equal((4, coins), (h.Profile.FreeRewardCount, h.Profile.Coins));
        Assert.False(LiveObject.IsLive(PopupShowGift.instance));

        shop.OnCallbackFreeReward(true);
        h.Run(0.3f);
        // The count goes from 4 to 5, the coins rise by 10 and the booster by the pack's count of
        // 2.
        Assert.Equal((5, coins + 10, boosters + 2), (h.Profile.FreeRewardCount, h.Profile.Coins, rainbow.boosterFunc.Count));
        Assert.Equal([(GiftType.Coins, 10), (GiftType.ItemRainbow, 2)], shop.lstGift.Select(g => (g.type, g.value)));
        var shown = PopupShowGift.instance!.lstItemsActive.Select(i => i.Node.GetComponentInChildren<Text>()!.text).ToList();
        Assert.Equal(["+10", "+2"], shown);
        Assert.True(PopupShowGift.instance.isTurnOffMrecWhenClose);
        var records = h.Records("logger.jsonl").Select(r => r.ToString()).Where(r => r.Contains("freecoins", StringComparison.Ordinal)).ToList();
        // The log is read after both callbacks, so the failed and the paid one together may leave
        // just one such record.
        Assert.Single(records);
        Assert.False(shop.arrObjBoxFreeReward[0]!.ActiveSelf);
        Assert.Equal("Free <size=62>(5/10)</size>", shop.txtBtnFree!.text);
    }

    /// <summary>Which rows show, home page first, then the coin shop: starter, pass, bubble, super sale, remove-ads.</summary>
    public static TheoryData<string, bool[], bool[]> RowCases => new()
    {
        { "nothing bought, sale on", [true, true, true, true, true], [true, true, true, true, true] },
        { "starter and bubble bought", [false, true, false, true, true], [false, true, false, true, true] },
        { "pass unlocked, ads removed", [true, false, true, true, false], [true, false, true, true, false] },
        { "sale paused unbought", [true, true, true, false, true], [true, true, true, false, true] },
        { "sale pack bought", [true, true, true, false, true], [true, true, true, false, true] },
    };

    /// <summary>
    /// The situation text is input as well as a label: the test searches it for words such as
    /// "starter", "pass" or "paused" to decide what to set up. A new or reworded case must
    /// therefore avoid those words unless it wants their effect; "sale paused unbought", for
    /// instance, sets no bought flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowCases))]
    public void The_rows_follow_the_pack_flags_the_pass_the_ads_and_the_sale(string situation, bool[] home, bool[] coinShop)
    {
        using var h = Map(before: host =>
        {
            // The flags are saved before the host starts, so the windows find them as they would
            // after an earlier session.
            var prefs = host.Prefs;
            if (situation.Contains("starter", StringComparison.Ordinal)) prefs.SetInt(SavedKeys.BoughtStarterPack, 1);
            if (situation.Contains("bubble", StringComparison.Ordinal)) prefs.SetInt(KeyData.keyBoughtBubbPack, 1);
            if (situation.Contains("pass", StringComparison.Ordinal)) prefs.SetInt(KeyData.KEY_UNLOCKED_PREMIUM_PASS, 1);
            if (situation.Contains("ads removed", StringComparison.Ordinal)) prefs.SetInt(VariableSystem.KeyRemoveAds, 1);
            if (situation.Contains("sale pack bought", StringComparison.Ordinal)) prefs.SetInt(KeyData.keyBoughtSuperSalePack, 1);
        });
        if (situation.Contains("paused", StringComparison.Ordinal))
        {
            // A jump of 5.1 days takes the clock past the sale's showing time, and the short Run
            // lets the checker notice; the assertion confirms the pause before any row is read.
            h.Clock.Advance(TimeSpan.FromDays(5.1));
            h.Run(0.1f);
            Assert.False(CheckerSuperSalePack.Instance!.IsShowing);
        }
        var page = HomeShop(h);
        // The page's rows are refreshed by three separate calls: the packs, the pass and the
        // remove-ads row.
        page.OnSetStatePack();
        page.SetStatePremiumPass();
        page.SetBtnRemoveAds();
        // The nodes are listed in the order of the expected arrays: starter, pass, bubble, super
        // sale, remove-ads.
        Assert.Equal(home, new[] { page.objItemStartPack, page.objItemPremiumPass, page.objBubbPack, page.objSuperSalePack, page.RemoveAds }.Select(n => n!.ActiveSelf));
        // The way a player short of coins comes to it.
        h.Gui.ShowNoCoinPopup();
        h.Run(0.3f);
        h.Host.Scenes.Active.FindObjectOfType<PopupNotEnoughCoins>()!._OnClickOpenShop();
        h.Run(0.3f);
        var shop = PopupShopCoinsInGame.instance!;
        Assert.Equal(coinShop, new[] { shop.objItemStartPack, shop.objItemPremiumPass, shop.objItemBubbPack, shop.objItemSuperSalePack, shop.objRemoveAds }.Select(n => n!.ActiveSelf));
    }

    [Fact]
    public void Granting_the_pass_on_the_home_page_hides_its_row_and_records_the_purchase_and_remove_ads_records_nothing()
    {
        using var h = Map();
        var page = HomeShop(h);
        var tracker = PurchaseCoinIngameTracker.instance!;

        // Remove-ads has to be granted first: the pass raises isJustPurchased, after which the
        // flag could no longer show that remove-ads leaves it alone.
        h.Grant(IAP_Product.tsrl_removeads);
        Assert.False(page.RemoveAds!.ActiveSelf);
        Assert.False(tracker.isJustPurchased);

        h.Grant(IAP_Product.tsrl_premiumpass);
        Assert.False(page.objItemPremiumPass!.ActiveSelf);
        Assert.True(tracker.isJustPurchased);
    }

    [Fact]
    public void A_cancelled_or_unavailable_pack_changes_no_row()
    {
        using var h = Map();
        var page = HomeShop(h);
        // Passing true takes in hidden rows too, so a row that wrongly appeared would be caught as
        // well as one that vanished.
        var rows = page.Node.GetComponentsInChildren<ItemShop>(true).Select(r => r.Node).ToList();
        // ToList fixes the states now. A lazy query would be evaluated in the final comparison and
        // would then match whatever the rows had become.
        var before = rows.Select(r => r.ActiveSelf).ToList();

        page.objItemStartPack!.GetComponentInChildren<LocalizePrice>()!.GetComponent<Button>()!.Click();
        h.Run(0.3f);
        // Confirms that the click reached the store, so the cancel that follows ends a real
        // purchase attempt.
        Assert.True(h.Store.IsShowing);
        h.Tap(h.Store.btnCancel!);
        h.Run(0.3f);

        Assert.Equal(before, rows.Select(r => r.ActiveSelf));
        Assert.False(h.Profile.IsBoughtStarterPack);
    }

    [Fact]
    public void The_coin_shop_counts_down_to_midnight_utc()
    {
        using var h = Map(utc: new DateTime(2024, 3, 7, 22, 59, 58, DateTimeKind.Utc));
        var shop = OpenCoinShop(h);
        // From 22:59:58 to midnight is one hour and two seconds.
        Assert.Equal("01:00:02", shop.txtTimeLeft!.text);
        Assert.Equal("01:00:02", shop.StrTimeLeft);
    }

    [Fact]
    public void The_coin_shop_from_not_enough_coins_brings_the_box_ad_back_in_a_level_unless_the_lucky_wheel_is_open()
    {
        // Both cases run in one test, each with its own host, which is disposed at the end of its
        // pass.
        foreach (bool wheel in new[] { false, true })
        {
            using var h = Map(scene: GameScenes.Level, ads: ServiceSettings.AdsAll, before: host => host.Prefs.SetInt(SavedKeys.TopPassedLevel, 10));
            // Gives the box ad time to come up; the check further down relies on it showing before
            // the shop opens.
            h.Run(2f);
            // The wheel must open before the not-enough-coins window, whose isShowMRECOnDestroy is
            // expected to be false when the wheel is there and true otherwise.
            if (wheel) h.Gui.ShowLuckyWheel();
            h.Gui.ShowNoCoinPopup();
            h.Run(0.3f);
            var noCoins = PopupNotEnoughCoins.instance!;
            Assert.Equal(!wheel, noCoins.isShowMRECOnDestroy);
            Assert.True(Nx_Ads.Current!.IsMrecShowing);

            // Going on to the shop hides the box ad in both cases and marks the board as having
            // the shop open.
            h.Tap(noCoins.Node.Find("Panel/Shop")!.GetComponent<Button>()!);
            h.Run(0.3f);
            var shop = PopupShopCoinsInGame.instance!;
            Assert.False(Nx_Ads.Current.IsMrecShowing);
            Assert.True(GameBoard.Instance!.IsShowShopIngame);

            h.Tap(shop.Node.Find("Panel/CloseButton")!.GetComponent<Button>()!);
            h.Run(0.5f);
            // Closing the shop clears the board's flag either way, but the box ad returns only
            // without the wheel.
            Assert.Equal(!wheel, Nx_Ads.Current.IsMrecShowing);
            Assert.False(GameBoard.Instance.IsShowShopIngame);
        }
    }
}
