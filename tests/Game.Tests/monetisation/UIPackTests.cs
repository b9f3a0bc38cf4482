using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The pack popup: its contents by product, its buy button and how it closes.</summary>
public sealed class UIPackTests
{
    private static UIPack Open(StoreHost h, IAP_Product product)
    {
        h.Gui.ShowUIPack(false);
        var pack = UIPack.instance!;
        pack.OnShow(product);
        h.Run(0.3f);
        return pack;
    }

    [Theory]
    [InlineData(IAP_Product.tsrl_bubbpack, true, "Bubble Pack", "Hard levels are waiting!", false, false)]
    [InlineData(IAP_Product.tsrl_greatpack, false, "Great Pack", "Incredible Value!", false, true)]
    [InlineData(IAP_Product.tsrl_superpack, false, "Superior Pack", "Incredible Value!", false, false)]
    [InlineData(IAP_Product.tsrl_enchantpack, true, "Enchanting Pack", "Hard levels are waiting!", true, false)]
    public void A_pack_shows_its_look_title_line_badges_and_contents(IAP_Product product, bool hard, string title, string line, bool best, bool hot)
    {
        using var h = new StoreHost();
        var pack = Open(h, product);
        Assert.Equal(hard, pack.isPackHard);
        Assert.Equal(hard ? HomeArt.PackPanelHard : WindowArt.Panel, pack.imgFrame!.spriteName);
        Assert.Equal(hard, pack.objSkulls!.ActiveSelf);
        Assert.Equal((best, hot), (pack.objLabelBest!.ActiveSelf, pack.objLabelHot!.ActiveSelf));
        Assert.Equal(title, pack.txtTitle!.text);
        Assert.Equal(line, pack.txtDes!.text);
        var row = InAppProductData.GetProduct(product)!;
        Assert.Equal(row.coinAdd.ToString(System.Globalization.CultureInfo.InvariantCulture), pack.arrTxtGift[0]!.text);
        for (int i = 0; i < row.lstBoosterPack.Count && i + 1 < pack.arrTxtGift.Length; i++)
            Assert.Equal("x" + row.lstBoosterPack[i].count.ToString(System.Globalization.CultureInfo.InvariantCulture), pack.arrTxtGift[i + 1]!.text);
        Assert.Equal("Free", pack.localPrice!.localizePrice!.text);
    }

    [Fact]
    public void Buying_grants_the_pack_and_the_popup_closes_on_its_own_pack_only()
    {
        using var h = new StoreHost();
        var pack = Open(h, IAP_Product.tsrl_greatpack);
        int coins = h.Profile.Coins;
        Nx_Interface.current!.GrantPack(IAP_Product.tsrl_superpack);
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.5f);
        Assert.True(pack.IsOpened());

        // The other pack's contents window is open over this one: the buy button is pressed by hand.
        pack._OnClickBuy();
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.5f);
        Assert.False(pack.IsAlive && pack.IsOpened());
        Assert.True(h.Profile.Coins >= coins + InAppProductData.GetProduct(IAP_Product.tsrl_greatpack)!.coinAdd);
        Assert.True(h.Profile.IsBoughtGreatPack);
    }

    [Fact]
    public void A_product_without_a_row_logs_shows_no_contents_and_grants_nothing()
    {
        using var h = new StoreHost();
        var pack = Open(h, IAP_Product.None);
        Assert.Null(pack.iapConfig);
        Assert.False(pack.objContents!.ActiveSelf);
        Assert.Contains(h.Logs.Texts, l => l.Contains("has no row"));
        int coins = h.Profile.Coins;
        pack._OnClickBuy();
        h.Run(0.3f);
        Assert.Equal(coins, h.Profile.Coins);
        Assert.False(LiveObject.IsLive(StoreWindow.Prefab.Instance) && StoreWindow.Prefab.Instance!.IsShowing);
    }

    [Theory]
    [InlineData("map", false, true, false)]        // on the map: closes with the ad box removed
    [InlineData("level", false, false, false)]     // a normal pack opened otherwise in a level leaves it up
    [InlineData("level", true, true, true)]        // opened by the out-of-moves window: the loss goes on, ad removed
    public void Closing_a_normal_pack(string where, bool afterOutOfMoves, bool mrecRemoved, bool lossGoesOn)
    {
        using var h = new StoreHost(ads: ServiceSettings.AdsAll, scene: where == "map" ? GameScenes.Map : GameScenes.Level);
        h.Run(1f);
        // A board of an earlier test may outlive its host: only this scene's counts.
        var board = LiveObject.IsLive(GameBoard.Instance) ? GameBoard.Instance : null;
        if (board != null)
        {
            board.IsShowPackWhenLoseGame = afterOutOfMoves;
            if (afterOutOfMoves) board.WController!.GameResult = GameResult.Loose;
        }
        var pack = Open(h, IAP_Product.tsrl_greatpack);
        Assert.True(Nx_Ads.Current!.IsMrecShowing);
        // The ad box lies over the window's corner: the close button is pressed by hand.
        pack._OnClickClose();
        // The popup leaves the flag as it was.
        if (afterOutOfMoves) Assert.True(board!.IsShowPackWhenLoseGame);
        // Before the loss window that follows, 0.5 s later, shows an ad box of its own.
        h.Run(0.3f);
        Assert.True(mrecRemoved == !Nx_Ads.Current!.IsMrecShowing, "open: " + string.Join(", ",
            h.Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Select(w => w.Node.Name + (w.IsOpened() ? "+" : "-"))));
        h.Run(1f);
        if (board != null) Assert.Equal(lossGoesOn, board.isEndGame);
    }

    [Theory]
    [InlineData(0x10A, IAP_Product.tsrl_bubbpack)]
    [InlineData(8, IAP_Product.tsrl_starterpack)]
    public void A_shop_button_asks_for_the_product_of_its_ids_low_byte(int id, IAP_Product expected)
    {
        using var h = new StoreHost();
        var buttons = new Node("Shop", h.Host.Scenes.Active.Root).AddComponent<PurchaseProduct>();
        buttons._OnClickBuyPack(id);
        h.Run(0.3f);
        Assert.True(h.Store.IsShowing);
        Assert.Equal(InAppProductData.GetProduct(expected)!.nameProduct, h.Store.txtTitle!.text);
    }
}
