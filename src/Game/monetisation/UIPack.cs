/*
 * Drives a popup that offers one product of the table, from building its nodes to buying or
 * closing. The template runs Build, which makes the nodes and wires the buttons; the opener must
 * then call OnShow, which looks up the product's row and renders it. Buying only asks Nx_Interface
 * for the grant, and the popup closes when the bought event comes back with its own product. The
 * close button takes another path, which may first end a running level and which decides whether
 * the MREC goes away with the popup.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The pack popup: a pack's coins and boosters, its name and line, badges (skulls on hard packs, "Best" and
/// "Hot"), and its buy button. Opened by the pack banners, the level start (the hard packs) and the
/// out-of-moves window (the normal packs), each of which then calls <see cref="OnShow"/>.
/// </summary>
public sealed class UIPack : PopUpsController
{
    public const int BoosterCells = 4;

    /// <summary>
    /// The popup that woke last; unlike the item spawner, a later one replaces an earlier one. It
    /// lives in the run's state rather than in a static field.
    /// </summary>
    public static UIPack? instance { get => S.instance; set => S.instance = value; }

    public static readonly NodeTemplate Template = new("UIPackPrefab", Build);

    public IAP_Product iapProduct = IAP_Product.None;
    public Image? imgFrame, imgTitle, imgIcon;
    /// <summary>
    /// In these three arrays entry 0 is the normal look and entry 1 the hard one. OnRenderData
    /// indexes them without a length check, so each needs both entries.
    /// </summary>
    public string[] arrSprFrame = [WindowArt.Panel, HomeArt.PackPanelHard];
    public string[] arrSprTitle = [WindowArt.Band, HomeArt.PackBandHard];
    public string[] arrSprIcon = [RewardArt.GiftBox, HomeArt.PackIconHard];
    /// <summary>
    /// Slot 0 is the coins and slots 1 to BoosterCells are the boosters; imgGifts uses the same
    /// numbering.
    /// </summary>
    public Text?[] arrTxtGift = [];
    public Image?[] imgGifts = [];
    public Text? txtTitle, txtDes;
    public Node? objSkulls, objLabelBest, objLabelHot, objContents;
    public LocalizePrice? localPrice;
    public bool isPackHard;
    public IAPConfig? iapConfig;
    /// <summary>
    /// Handed to CloseWindow by the close button only; a granted pack passes true whatever this
    /// holds.
    /// </summary>
    public bool isTurnOffMrecWhenClose = true;

    /// <summary>
    /// The event outlives a popup, so adding and removing the handler are handed over as a pair;
    /// change both together.
    /// </summary>
    public UIPack() => HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnBoughtIAP, () => Nx_Interface.OnBoughtIAPSuccess -= OnBoughtIAP);

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A newer popup may have taken the slot already, so only the current holder clears it.
        if (instance == this) instance = null;
    }

    /// <summary>Shows a pack: its row of the product table, then its contents.</summary>
    public void OnShow(IAP_Product product)
    {
        iapProduct = product;
        iapConfig = InAppProductData.GetProduct(product);
        OnRenderData();
    }

    public static bool IsHard(IAP_Product p) => p is IAP_Product.tsrl_bubbpack or IAP_Product.tsrl_specialpack or IAP_Product.tsrl_enchantpack;

    /// <summary>
    /// Works from iapProduct and iapConfig, so both must be set first, as OnShow does.
    /// </summary>
    public void OnRenderData()
    {
        isPackHard = IsHard(iapProduct);
        int look = isPackHard ? 1 : 0;
        if (imgFrame != null) imgFrame.spriteName = arrSprFrame[look];
        if (imgTitle != null) imgTitle.spriteName = arrSprTitle[look];
        if (imgIcon != null) imgIcon.spriteName = arrSprIcon[look];
        objSkulls?.SetActive(isPackHard);
        objLabelBest?.SetActive(iapProduct == IAP_Product.tsrl_enchantpack);
        objLabelHot?.SetActive(iapProduct == IAP_Product.tsrl_greatpack);
        // The label starts with product None, which has no price, so it learns its product here.
        // With store "off" it keeps the "Buy" text from Build.
        localPrice?.OnLocalizeBy(iapProduct);
        if (txtDes != null) txtDes.text = isPackHard ? "Hard levels are waiting!" : "Incredible Value!";
        var title = iapProduct switch
        {
            IAP_Product.tsrl_bubbpack => "Bubble Pack",
            IAP_Product.tsrl_greatpack => "Great Pack",
            IAP_Product.tsrl_specialpack => "Special Pack",
            IAP_Product.tsrl_superpack => "Superior Pack",
            IAP_Product.tsrl_enchantpack => "Enchanting Pack",
            _ => null,
        };
        // A product without a title of its own leaves the text as it was, "Pack" on a fresh popup.
        if (title != null && txtTitle != null) txtTitle.text = title;

        // A pack without a row shows no contents (and its buy button grants nothing).
        objContents?.SetActive(iapConfig != null);
        if (iapConfig == null)
        {
            Log.Warning($"pack popup: {iapProduct} has no row in {InAppProductData.ResourcePath}; no contents shown");
            return;
        }
        if (arrTxtGift.Length > 0 && arrTxtGift[0] != null) arrTxtGift[0]!.text = iapConfig.coinAdd.ToString(CultureInfo.InvariantCulture);
        for (int i = 1; i < arrTxtGift.Length; i++)
        {
            // Booster slots are shifted by one because of the coins: with two boosters, slots 1
            // and 2 read entries 0 and 1, and slots 3 and 4 get null. Boosters beyond the last
            // slot are not shown.
            var pack = i - 1 < iapConfig.lstBoosterPack.Count ? iapConfig.lstBoosterPack[i - 1] : null;
            // Switches the text's parent, the whole cell, so an unused slot hides its icon too.
            arrTxtGift[i]?.Node.Parent?.SetActive(pack != null);
            if (pack == null) continue;
            arrTxtGift[i]!.text = "x" + pack.count.ToString(CultureInfo.InvariantCulture);
            if (i < imgGifts.Length && imgGifts[i] != null) imgGifts[i]!.spriteName = RewardData.GetSprite(FreeRewardPanel.GiftKindOf(pack.boosterId));
        }
    }

    public void _OnClickBuy()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        if (iapConfig == null)
        {
            Log.Warning($"pack popup: {iapProduct} has no row; nothing to buy");
            return;
        }
        Nx_Interface.current?.GrantPack(iapProduct);
    }

    /// <summary>The popup's own pack was granted: it closes and takes the ad box with it.</summary>
    public void OnBoughtIAP(IAP_Product product)
    {
        // The event reports any granted product, so a grant of another pack leaves this popup
        // open.
        if (product == iapProduct) CloseWindow(true);
    }

    public void _OnClickClose()
    {
        // A second tap while closing must not reach OnLoseGame again.
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Inside a running level: the level controller of this scene.
        var board = ShopLevel.Board is { } b && b.Node.Scene == Host.Scenes.Active ? b : null;
        // Hard packs never touch the level. They keep the MREC only when uiRewardAddMovesShowed is
        // true; with no controller the comparison is null != true, so the MREC goes.
        if (isPackHard) isTurnOffMrecWhenClose = BubblesGuiController.Instance?.uiRewardAddMovesShowed != true;
        else if (board != null)
        {
            // A normal pack declined in a running level either ends that level, leaving the flag
            // as it stands, or keeps the MREC for what stays open underneath.
            if (board.IsShowPackWhenLoseGame) board.OnLoseGame();
            else isTurnOffMrecWhenClose = false;
        }
        CloseWindow(isTurnOffMrecWhenClose);
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<UIPack>(parent, "UIPackPrefab", new Vector2(600, 720), out var panel);
        w.imgFrame = panel.Node.GetComponent<Image>();
        w.txtTitle = WindowLook.Title(panel, "Pack");
        w.imgTitle = panel.Node.Find("TitleBand")!.GetComponent<Image>();

        w.imgIcon = WindowLook.Picture(panel.Node, "Icon", RewardArt.GiftBox, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(170, 170));
        var skulls = new Node("Skulls", panel.Node);
        skulls.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(200, 50));
        for (int i = -1; i <= 1; i++) WindowLook.Picture(skulls, "Skull", MapArt.Skull, new Vector2(0.5f, 0.5f), new Vector2(i * 60, 0), new Vector2(46, 46));
        w.objSkulls = skulls;
        w.objLabelBest = Badge(panel.Node, "Best", "Best", WindowArt.PillRed);
        w.objLabelHot = Badge(panel.Node, "Hot", "Hot", WindowArt.PillRed);
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0f), new Vector2(520, 50), 32f);
        w.txtDes.rectTransform!.anchoredPosition = new Vector2(0, 300);

        var contents = new Node("Contents", panel.Node);
        contents.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(540, 160));
        w.objContents = contents;
        // One coin slot plus four booster slots makes five, the layout OnRenderData expects.
        var texts = new Text?[1 + BoosterCells];
        var images = new Image?[1 + BoosterCells];
        var coins = WindowLook.Cell(contents, "Coins", new Vector2(0.5f, 0.22f), new Vector2(300, 64));
        images[0] = Part(coins.Node, RewardArt.Coin, new Vector2(0f, 0.5f), new Vector2(40, 0), 56f);
        texts[0] = WindowLook.Label(coins.Node, "Amount", "0", new Vector2(0.6f, 0.5f), new Vector2(200, 50), 36f);
        for (int i = 1; i <= BoosterCells; i++)
        {
            var cell = WindowLook.Cell(contents, "Booster" + i, new Vector2(0.5f, 0.78f), new Vector2(112, 80));
            // Centres the row: i = 1 to 4 gives x = -186, -62, 62 and 186. Cells 112 wide at steps
            // of 124 leave gaps of 12 and span 484 of the 540 available. Changing BoosterCells
            // means changing the 2.5 as well.
            cell.rectTransform!.anchoredPosition = new Vector2((i - 2.5f) * 124f, 0);
            images[i] = Part(cell.Node, RewardArt.Bomb, new Vector2(0.3f, 0.5f), Vector2.Zero, 56f);
            texts[i] = WindowLook.Label(cell.Node, "Count", "x0", new Vector2(0.74f, 0.5f), new Vector2(60, 40), 28f);
        }
        w.arrTxtGift = texts;
        w.imgGifts = images;

        var buy = WindowLook.Button(panel.Node, "Buy", "Buy", new Vector2(0.5f, 1f), new Vector2(280, 100));
        // Y grows downwards here, so -90 lifts the button up from the panel's bottom edge.
        buy.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -90);
        buy.onClick += w._OnClickBuy;
        w.localPrice = buy.Node.AddComponent<LocalizePrice>();
        w.localPrice.localizePrice = buy.Node.GetComponentInChildren<Text>();
        var close = WindowLook.CloseButton(panel);
        close.Node.Name = "Close";
        close.onClick += w._OnClickClose;
        return w.Node;
    }

    private static Image Part(Node parent, string sprite, Vector2 anchor, Vector2 at, float size) =>
        WindowLook.Picture(parent, "Icon", sprite, anchor, at, new Vector2(size, size));

    /// <summary>
    /// Both badges are placed on the same spot. OnRenderData ties them to two different products,
    /// so at most one stays visible after it.
    /// </summary>
    private static Node Badge(Node panel, string name, string text, string sprite)
    {
        var n = WindowLook.Picture(panel, name, sprite, new Vector2(1f, 0f), new Vector2(-90, 130), new Vector2(130, 56)).Node;
        var label = WindowLook.Label(n, "Text", text, new Vector2(0.5f, 0.45f), new Vector2(120, 44), 28f, onLight: false);
        label.wrap = false;
        n.LocalRotation = -12f;
        return n;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public UIPack? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
