/*
 * Covers what the player sees after a pack is granted: the contents popup, the result popup and
 * where it sits beside an MREC ad. The level tests start from InLevel, grant a product directly
 * and close its popup, because the level learns of the pack at the close and not at the grant. The
 * remaining tests use a plain store host for the coin shop, the remove-ads row, the price label
 * and the analytics tracker that links a coin purchase to the panels around it.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The pack contents popup, the result popup, and the shop helpers around them.</summary>
public sealed class ResultPopupTests
{
    /// <summary>
    /// The default allows rewarded ads only, so a result popup takes its place without an MREC
    /// unless a test asks for all ads.
    /// </summary>
    private static StoreHost InLevel(string ads = ServiceSettings.AdsRewarded, string store = ServiceSettings.StoreFree)
    {
        var h = new StoreHost(ads: ads, store: store, scene: GameScenes.Level);
        // The level needs time to build its board, which the tests read through
        // GameBoard.Instance.
        h.Run(1f);
        Assert.True(LiveObject.IsLive(GameBoard.Instance));
        return h;
    }

    private static void Close(StoreHost h, PopupPurchaseSuccess result)
    {
        // Ok is what lets the popup finish; the wait afterwards covers its closing.
        h.Tap(result.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
        h.Run(0.4f);
    }

    /// <summary>
    /// Cell 0 belongs to the bomb and cell 4 to coins. The later bomb entry replaces the earlier
    /// one, so the label reads +5 and not +7.
    /// </summary>
    [Fact]
    public void Two_entries_of_one_booster_fill_one_cell_with_the_second_count()
    {
        using var h = new StoreHost();
        h.Gui.ShowPopupGiftPack();
        var popup = PopupShowGiftPack.instance!;

        popup.OnShow([new Gift(GiftType.ItemBomb, 2), new Gift(GiftType.Coins, 300), new Gift(GiftType.ItemBomb, 5)], "Test Pack");

        var shown = popup.arrGiftItems.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal([popup.arrGiftItems[0], popup.arrGiftItems[4]], shown);
        Assert.Equal("+5", popup.arrGiftItems[0].txtCount!.text);
        Assert.Equal("+300", popup.arrGiftItems[4].txtCount!.text);
        Assert.Equal("Test Pack", popup.txtTitle!.text);
    }

    [Fact]
    public void A_coin_pack_in_a_level_sits_smaller_under_the_mrec_and_the_remove_ads_result_full_size_in_the_middle()
    {
        using var h = InLevel(ads: ServiceSettings.AdsAll);
        // One more second lets the MREC load before the grant, as the popup picks its place when
        // it opens.
        h.Run(1f);

        h.Grant(IAP_Product.tsrl_coinpack1);
        var result = h.ResultPopup!;
        Assert.True(result.IsMrecShown);
        Assert.True(AdLayer.Instance.IsMrecShown);
        Assert.Equal(PopupPurchaseSuccess.PositionUnderMrec, result.rectTween!.anchoredPosition);
        Assert.Equal(PopupPurchaseSuccess.ScaleUnderMrec, result.rectTween.Node.LocalScale.X, 3);
        // The panel stays below the box.
        var (min, _) = result.rectTween.CanvasRect;
        // Y grows downwards here, so the top of the panel must be at or past the box's top plus
        // its height.
        Assert.True(min.Y >= AdLayer.MrecTop + AdLayer.MrecSize.Y, $"panel top {min.Y}");
        Close(h, result);
        Assert.False(AdLayer.Instance.IsMrecShown);

        // Granted in the same level with all ads on, so the missing MREC comes from the product
        // and not from the setting.
        h.Grant(IAP_Product.tsrl_removeads);
        result = h.ResultPopup!;
        Assert.False(result.IsMrecShown);
        Assert.False(AdLayer.Instance.IsMrecShown);
        Assert.Equal(Vector2.Zero, result.rectTween!.anchoredPosition);
        Assert.Equal(1f, result.rectTween.Node.LocalScale.X, 3);
    }

    /// <summary>
    /// The loss itself is what the pack answers here, so closing the popup ends the level and the
    /// bought event is not raised.
    /// </summary>
    [Fact]
    public void The_lost_level_pack_continues_the_loss_without_handing_the_pack_to_the_level()
    {
        using var h = InLevel();
        var board = GameBoard.Instance!;
        // Both the lost result and the flag are set before the grant, as the popup's close acts on
        // them.
        board.WController!.GameResult = GameResult.Loose;
        board.IsShowPackWhenLoseGame = true;
        var gifted = new List<IAP_Product>();
        Nx_Interface.OnBoughtAndGifted += gifted.Add;

        h.Grant(IAP_Product.tsrl_greatpack);
        h.Tap(h.ContentsPopup!.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
        h.Run(0.5f);

        Assert.True(board.isEndGame);
        Assert.Empty(gifted);
    }

    /// <summary>
    /// The same product with the in-level shop open is not handed over, and coinpack2 is not handed
    /// over even with the shop closed.
    /// </summary>
    [Theory]
    [InlineData(IAP_Product.tsrl_premiumpass, false, true)]
    [InlineData(IAP_Product.tsrl_coinpack3, false, true)]
    [InlineData(IAP_Product.tsrl_coinpack3, true, false)]
    [InlineData(IAP_Product.tsrl_coinpack2, false, false)]
    [InlineData(IAP_Product.tsrl_bubbpack, false, true)]
    [InlineData(IAP_Product.tsrl_bubbpack, true, false)]
    public void A_pack_taken_in_a_running_level_is_handed_to_it_when_its_popup_closes(IAP_Product product, bool shopOpen, bool handed)
    {
        using var h = InLevel();
        GameBoard.Instance!.IsShowShopIngame = shopOpen;
        var gifted = new List<IAP_Product>();
        Nx_Interface.OnBoughtAndGifted += gifted.Add;

        h.Grant(product);
        // The grant alone tells the level nothing; the event waits for the popup to close.
        Assert.Empty(gifted);
        // Some packs open the contents popup and others the result popup, so the one that is
        // present gets closed.
        if (h.ContentsPopup is { } contents) h.Tap(contents.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
        else Close(h, h.ResultPopup!);
        h.Run(0.5f);

        Assert.Equal(handed ? [product] : [], gifted);
    }

    /// <summary>
    /// 1250 is the amount of one pack, 100 belongs to none and leaves the store closed, and 0 leads
    /// to the remove-ads product.
    /// </summary>
    [Theory]
    [InlineData(100, null)]
    [InlineData(1250, "Stack of Coins")]
    [InlineData(0, "No Ads")]
    public void The_coin_shop_grants_the_pack_of_its_coin_amount_and_nothing_for_another(int coins, string? offered)
    {
        using var h = new StoreHost();
        IapManager.Instance.BuyIapCoin(coins);
        h.Run(0.3f);
        Assert.Equal(offered != null, h.Store.IsShowing);
        if (offered != null) Assert.Equal(offered, h.Store.txtTitle!.text);
    }

    [Fact]
    public void The_remove_ads_button_with_the_bonus_adds_200_coins_to_its_result()
    {
        using var h = new StoreHost();
        var row = new Node("Row", h.Host.Scenes.Active.Root);
        row.AddComponent<RectTransform>();
        var text = new Node("Des", row).AddComponent<Text>();
        var item = row.AddComponent<ItemShop>();
        item.txtDes = text;
        item.iapProduct = IAP_Product.tsrl_removeads;
        // The item's fields were set after it was added, so the row is switched off and on to make
        // it fill its label from them.
        row.SetActive(false);
        row.SetActive(true);
        Assert.Equal("Remove Ads", text.text);
        // Read before the purchase, so the 200 is the bonus alone.
        int coins = h.Profile.Coins;

        item._OnClickBuyRemoveAdsOffer();
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.4f);

        Assert.Equal(coins + 200, h.Profile.Coins);
        Assert.Equal("+200", h.ResultPopup!.txtValueCoin!.text);
        Assert.False(h.ResultPopup!.objTextDesAds!.ActiveSelf);
    }

    [Theory]
    [InlineData(ServiceSettings.StoreFree, "Free")]
    [InlineData(ServiceSettings.StoreOff, "$1.99")]
    public void A_price_label_says_free_only_with_the_free_store(string store, string shown)
    {
        using var h = new StoreHost(store: store);
        var label = new Node("Price", h.Host.Scenes.Active.Root).AddComponent<Text>();
        // This price is already in the label, and with the store off it must be left as it is.
        label.text = "$1.99";
        var price = label.Node.AddComponent<LocalizePrice>();

        price.OnLocalizeBy(IAP_Product.tsrl_starterpack);

        Assert.Equal(shown, label.text);
    }

    /// <summary>
    /// The panel is logged at the purchase, the first spending is logged once, and later spending
    /// is ignored until another purchase.
    /// </summary>
    [Fact]
    public void The_coin_panel_tracker_logs_the_panel_before_a_purchase_and_the_first_spending_after_it()
    {
        var service = new LocalAnalyticsService(null);
        // The service is set in the hook that runs while the host is built, so events are
        // collected from the start.
        using var h = new StoreHost(before: _ => Firebase_Analytics.UseService(service));
        Assert.True(h.Host.RunUntil(() => Firebase_Analytics.IsReady, 600));
        var tracker = PurchaseCoinIngameTracker.instance!;
        // Rebuilt from the service's events on each call, and limited to names with BuyCoin so
        // unrelated events do not matter.
        List<string> Logged() => service.Events.Where(e => e.Name.Contains("BuyCoin", StringComparison.Ordinal)).Select(e => e.Name).ToList();

        // No panel has been recorded yet, so this logs no event but still marks a purchase as
        // made.
        tracker.LogLastPanelBeforeBuyCoin();
        Assert.True(tracker.isJustPurchased);
        tracker.SetLastOpenPanel(PanelName.OutOfMove);
        tracker.LogLastPanelBeforeBuyCoin();
        PurchaseCoinIngameTracker.LogPanelSpentAfterBuyCoin("IngameShop_BOOMB");
        // The spending above has used up the mark, so this one leaves no event.
        PurchaseCoinIngameTracker.LogPanelSpentAfterBuyCoin("LuckyWheel");

        Assert.Equal(["PanelBeforeBuyCoin_OutOfMove", "SinkAfterBuyCoin_IngameShop_BOOMB"], Logged());
        // The default of -1 tells a mark that was cleared to 0 from one that was not saved.
        Assert.Equal(0, h.Prefs.GetInt(PurchaseCoinIngameTracker.KeyJustPurchased, -1));
    }
}
