/*
 * Sells a pack of one booster type for coins during a level. TemplateFor keeps one template per
 * type, and Build ties the window to that type and attaches a PurchaseInGameProduct. On Buy the
 * window checks the balance, then Purchase takes the coins and raises its success event, whose
 * handler adds the boosters. That event is raised inside the Purchase call, so the boosters are
 * granted before the window closes.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Interface;

/// <summary>The booster shop of the level: three of one booster for coins.</summary>
public sealed class ShopBoosterWindowController : PopUpsController
{
    public Button? btnBuy;
    public Text? txtPrice;
    public Text? txtCountAdd;
    /// <summary>
    /// Set by Build before the window is first refreshed, because Price looks up the cost by this
    /// value.
    /// </summary>
    public FooterBoosterType booster;
    public PurchaseInGameProduct? purchaseInGame;
    /// <summary>
    /// Feeds both the "+3" label and the amount granted, so the two stay equal when it is changed.
    /// </summary>
    public int countAdd = 3;

    /// <summary>Coin price of this window's booster (the remote price first).</summary>
    public int Price => DadorudIdavud.Instance?.Price(booster) ?? 0;

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        if (txtCountAdd != null) txtCountAdd.text = "+" + countAdd.ToString(CultureInfo.InvariantCulture);
        // Written on each refresh, so a changed price shows the next time the window is refreshed.
        if (txtPrice != null) txtPrice.text = Price.ToString(CultureInfo.InvariantCulture);
        PurchaseCoinIngameTracker.SetPanel(PanelName.IngameShop);
    }

    public void _OnClickBuy()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var p = DadorudIdavud.Instance;
        // Read once, so the balance check and the charge use the same number even if the price
        // changes meanwhile.
        int price = Price;
        // A balance equal to the price is enough. When it is short, the window stays open beneath
        // the no-coin popup and nothing is charged.
        if (p == null || p.Coins < price)
        {
            BubblesGuiController.Instance?.ShowNoCoinPopup();
            return;
        }
        // The label carries the enum name, for example "IngameShop_ROW", so renaming a member
        // changes what is logged.
        PurchaseCoinIngameTracker.LogPanelSpentAfterBuyCoin("IngameShop_" + booster);
        purchaseInGame?.Purchase(price);
        // Gone at once, through the window list, so the board takes the pointer again.
        CloseWindowAtOnce(true);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    protected override void OnDisable()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    /// <summary>The booster of the catalogue that a footer button of this kind arms.</summary>
    private static BoosterFunc? CatalogueBooster(FooterBoosterType type) =>
        FooterGUIController.Instance?.lstFooterHelper.Find(h => h.footerType == type)?.booster
        ?? GameObjectsSet.asset?.BoosterObjects.FirstOrDefault(b => b.footerType == type);

    private static readonly Dictionary<FooterBoosterType, NodeTemplate> Templates = new();

    public static NodeTemplate TemplateFor(FooterBoosterType type)
    {
        // The lock makes the lookup and insert one step, so two callers asking for the same type
        // get the same template.
        lock (Templates)
        {
            if (!Templates.TryGetValue(type, out var t)) Templates[type] = t = new NodeTemplate("ShopBooster" + type, p => Build(p, type));
            return t;
        }
    }

    /// <summary>
    /// Every type not listed, not just the bomb, gets the title "Bomb", so a new booster needs its
    /// own case here.
    /// </summary>
    public static string Title(FooterBoosterType type) => type switch
    {
        FooterBoosterType.LAZE => "Laser",
        FooterBoosterType.ROW => "Fire Row",
        FooterBoosterType.MULTI => "Multicolor",
        _ => "Bomb",
    };

    private static Node Build(Node? parent, FooterBoosterType type)
    {
        var w = WindowLook.Frame<ShopBoosterWindowController>(parent, "ShopBooster" + type, new Vector2(560, 560), out var panel);
        w.booster = type;
        WindowLook.Title(panel, Title(type));
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        var cell = WindowLook.Cell(panel.Node, "Cell", new Vector2(0.5f, 0.42f), new Vector2(220, 200));
        var icon = new Node("Icon", cell.Node);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(150, 150));
        var iconImage = icon.AddComponent<Image>();
        iconImage.spriteName = FooterBoosterHelper.Icon(type);
        iconImage.raycastTarget = false;
        // The text is a placeholder; RefreshWindow rewrites it from countAdd.
        w.txtCountAdd = WindowLook.Label(cell.Node, "CountAdd", "+3", new Vector2(0.78f, 0.86f), new Vector2(120, 56), 44f, onLight: false);
        CoinsGUIController.Build(panel.Node, new Vector2(0.5f, 0f), new Vector2(0, 110)).Node.LocalScale = new Vector2(0.8f);
        w.btnBuy = WindowLook.Button(panel.Node, "Buy", "", new Vector2(0.5f, 0.82f), new Vector2(280, 96));
        w.btnBuy.onClick += w._OnClickBuy;
        var coin = new Node("Coin", w.btnBuy.Node);
        coin.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), new Vector2(-64, 0), new Vector2(60, 60));
        var coinImage = coin.AddComponent<Image>();
        coinImage.spriteName = RewardArt.Coin;
        coinImage.raycastTarget = false;
        // Relies on WindowLook.Button naming its text node "Label"; without that node the lookup
        // would throw.
        w.txtPrice = w.btnBuy.Node.Find("Label")!.GetComponent<Text>();
        // Shifts the price to the right to leave room for the coin picture at -64.
        w.txtPrice!.rectTransform!.anchoredPosition = new Vector2(30, 0);
        w.purchaseInGame = w.Node.AddComponent<PurchaseInGameProduct>();
        // The catalogue booster is looked up at the moment of purchase, not when the window is
        // built, so the footer in place at that time is the one asked first. countAdd is read then
        // too.
        w.purchaseInGame.GoodPurchaseEvent += () => CatalogueBooster(type)?.AddCountBoosterPack(w.countAdd);
        return w.Node;
    }
}
