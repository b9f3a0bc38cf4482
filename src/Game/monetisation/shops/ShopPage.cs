using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Monetisation;

/// <summary>Builds the home screen's shop page and wires the midweek sale of the home screen to it.</summary>
public static class ShopPage
{
    /// <summary>The shop's list between the top bar and the tab bar (of the heights given), with the page's shop and midweek parts.</summary>
    public static PopupShopHome Build(Node page, float topBarHeight, float tabBarHeight)
    {
        var body = new Node("Shop", page);
        var rt = body.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(0, topBarHeight);
        rt.offsetMax = new Vector2(0, -tabBarHeight);
        var buyer = body.AddComponent<PurchaseProduct>();
        // Wired while inactive, so the page's first enabling sees its rows.
        body.SetActive(false);
        var rows = ShopTemplates.BuildRows(body, buyer, midweek: true);
        var shop = body.AddComponent<PopupShopHome>();
        shop.shopList = rows.area;
        rows.freeReward.Wire(shop._OnClickWatchAdsFree, out shop.imgProcessFreeReward, out shop.arrObjBoxFreeReward, out shop.objBtnFreeReward,
            out shop.txtInfoFreeReward, out shop.txtBtnFree, out shop.txtTimeLeft);
        shop.RemoveAds = rows.removeAds;
        shop.objItemStartPack = rows.starterPack;
        shop.objItemPremiumPass = rows.premiumPass;
        shop.objBubbPack = rows.bubbPack;
        shop.objGreatPack = rows.greatPack;
        shop.objSpecialPack = rows.specialPack;
        shop.objSuperiorPack = rows.superiorPack;
        shop.objEnchantingPack = rows.enchantingPack;
        shop.objSuperSalePack = rows.superSale;
        body.AddComponent<MidweekSaleShop>().midweekSaleCoinPacks = rows.midweekPacks.ToArray();
        body.SetActive(true);
        return shop;
    }

    /// <summary>Points the home screen's midweek sale at the shop tab and the shop's first coin pack.</summary>
    public static void WireMidweek(MidweekSaleGUI? gui, PopupShopHome? shop, Toggle? shopTab)
    {
        if (gui == null) return;
        gui.toggleShop = shopTab;
        gui.shopContent = shop?.shopList;
        gui.firstCoinPack = shop?.shopList?.Column.Node.Find(MidweekSaleShop.CoinPacks[0].ToString());
    }
}
