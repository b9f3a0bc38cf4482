/*
 * Offers packs inside the out-of-moves popup. BannerIAP.Build makes the hidden panel and its item
 * views; OnShow then passes in the number of moves, and Init picks the packs to offer and hands
 * one to each view. ItemBannerIAP fills its texts and pictures from the pack's data, shows the
 * frames that suit the kind of pack and sends a click either to a direct grant or to the pack's
 * own window. Build has to run first, since it creates the views that Init fills.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The pack banners of the out-of-moves popup: the first two packs of the list the player has not bought
/// yet, each with its contents and the moves a purchase adds. With none left the panel hides.
/// </summary>
public sealed class BannerIAP : Component
{
    /// <summary>Levels passed before the season pass's banner shows: one more than the pass itself needs.</summary>
    public const int PassBannerLevel = 30;
    public const int MaxBanners = 2;

    /// <summary>
    /// The order is the priority: Init takes packs from the front.
    /// </summary>
    public List<DataBannerIAP> lstDataBanner = new();
    public List<ItemBannerIAP> lstItemBannerIAP = new();
    public List<DataBannerIAP> lstBannerSelected = new();
    public int countMovesAdd;

    public void OnShow(int movesAdd)
    {
        // Stored before the node is switched on, because OnEnable runs Init, which hands this
        // number to the views.
        countMovesAdd = movesAdd;
        Node.SetActive(true);
        // Covers a panel that was already on, where OnEnable does not run. Init rebuilds
        // everything, so a second run changes nothing, and it is skipped if the first one found no
        // pack and hid the panel.
        if (Node.ActiveInHierarchy) Init();
    }

    protected override void OnEnable() => Init();

    public void Init()
    {
        lstBannerSelected.Clear();
        // Views are hidden first, so one that gets no pack this time does not keep showing its old
        // one.
        foreach (var item in lstItemBannerIAP) item.Node.SetActive(false);
        foreach (var row in lstDataBanner)
        {
            // With three packs in the list and the first already bought, the second and third are
            // chosen.
            if (lstBannerSelected.Count >= MaxBanners) break;
            if (!IsBoughtPack(row.IAPProduct)) lstBannerSelected.Add(row);
        }
        if (lstBannerSelected.Count == 0)
        {
            Node.SetActive(false);
            return;
        }
        for (int i = 0; i < lstBannerSelected.Count && i < lstItemBannerIAP.Count; i++)
            lstItemBannerIAP[i].OnShow(lstBannerSelected[i], countMovesAdd);
    }

    /// <summary>
    /// True means the pack is not offered. Products without a case here, such as tsrl_coinpack3,
    /// give false and so remain on offer, as does every pack while there is no live player object.
    /// </summary>
    public static bool IsBoughtPack(IAP_Product product)
    {
        var p = DadorudIdavud.Instance;
        if (!LiveObject.IsLive(p)) return false;
        return product switch
        {
            IAP_Product.tsrl_starterpack => p!.IsBoughtStarterPack,
            IAP_Product.tsrl_premiumpass => p!.IsUnlockedPremiumPass || p.TopPassedLevel + 1 <= PassBannerLevel,
            IAP_Product.tsrl_bubbpack => p!.IsBoughtBubbPack,
            IAP_Product.tsrl_greatpack => p!.IsBoughtGreatPack,
            IAP_Product.tsrl_specialpack => p!.IsBoughtSpecialPack,
            IAP_Product.tsrl_superpack => p!.IsBoughtSuperiorPack,
            IAP_Product.tsrl_enchantpack => p!.IsBoughtEnchantingPack,
            _ => false,
        };
    }

    public static readonly Vector2 ItemSize = new(268, 150);

    /// <summary>The panel with its two banner views side by side, centred at an anchor of the parent.</summary>
    public static BannerIAP Build(Node parent, Vector2 anchor)
    {
        var node = new Node("BannerIAP", parent);
        // Wide enough for two items and the gap between them: 268 * 2 + 12 = 548.
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(ItemSize.X * 2 + 12, ItemSize.Y));
        var layout = node.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 12f;
        // Switched off before the component is added, so that its lists are filled by the time
        // OnShow first turns the panel on.
        node.SetActive(false);
        var banner = node.AddComponent<BannerIAP>();
        // Without offer data the list is empty, and Init then hides the panel.
        banner.lstDataBanner = OfferData.Current?.lstDataBanner ?? new();
        for (int i = 0; i < MaxBanners; i++) banner.lstItemBannerIAP.Add(ItemBannerIAP.Build(node, "Banner" + i));
        return banner;
    }
}

/// <summary>One pack banner: the pack's picture, name, coins, boosters or season time, the moves it adds and its buy button.</summary>
public sealed class ItemBannerIAP : Component
{
    public Image? imgTitle, imgBanner, imgItems;
    public Text? txtTitle, txtCoinAdd, txtItemAdd, txtMoveAds, txtTime, txtCoinSpecial;
    public Node? objItemsNormal, objFrameTime, objFrameCoinSpecial, objTitle;
    public List<Text> arrOutlines = new();
    public List<Text> arrShadows = new();
    public LocalizePrice? localPrice;
    public bool isShowTimes;
    public bool isPackCoinNormal;
    public int countMovesAdd = 5;
    public DataBannerIAP? dataBannerIAP;

    public void OnShow(DataBannerIAP data, int movesAdd)
    {
        dataBannerIAP = data;
        countMovesAdd = movesAdd;
        // Both flags must be set before OnSetObject, which chooses the frames from them; Update
        // also reads isShowTimes.
        isPackCoinNormal = data.IAPProduct == IAP_Product.tsrl_coinpack3;
        isShowTimes = data.IAPProduct == IAP_Product.tsrl_premiumpass;
        SetSprite(imgTitle, data.SprTitle);
        SetSprite(imgBanner, data.SprBanner);
        SetSprite(imgItems, data.SprItems);
        OnSetText(InAppProductData.GetProduct(data.IAPProduct));
        OnSetObject();
        SetColors();
        Node.SetActive(true);
    }

    private static void SetSprite(Image? image, string sprite)
    {
        // An empty name keeps the picture the view already has.
        if (image != null && sprite.Length > 0) image.spriteName = sprite;
    }

    public void OnSetText(IAPConfig? config)
    {
        // A product without a configuration leaves the texts as they were.
        if (config == null) return;
        string coins = "+" + config.coinAdd.ToString(CultureInfo.InvariantCulture);
        if (txtTitle != null) txtTitle.text = config.nameProduct;
        if (txtCoinAdd != null) txtCoinAdd.text = coins;
        // Both coin texts are filled whatever the pack; OnSetObject decides which of their frames
        // is visible.
        if (txtCoinSpecial != null) txtCoinSpecial.text = coins;
        // Only the first booster's count is shown, and 1 stands in when the pack lists no
        // boosters.
        int items = config.lstBoosterPack.Count > 0 ? config.lstBoosterPack[0].count : 1;
        if (txtItemAdd != null) txtItemAdd.text = "+" + items.ToString(CultureInfo.InvariantCulture);
        if (txtMoveAds != null) txtMoveAds.text = "+" + countMovesAdd.ToString(CultureInfo.InvariantCulture);
        localPrice?.OnLocalizeBy(config.idProduct);
    }

    /// <summary>
    /// Three layouts result: the coin pack shows its large coin frame without a title, the season
    /// pass a title and the time left, and other packs a title with coins and boosters.
    /// </summary>
    public void OnSetObject()
    {
        objFrameCoinSpecial?.SetActive(isPackCoinNormal);
        objTitle?.SetActive(!isPackCoinNormal);
        objItemsNormal?.SetActive(!isShowTimes && !isPackCoinNormal);
        objFrameTime?.SetActive(isShowTimes);
    }

    public void SetColors()
    {
        if (dataBannerIAP == null) return;
        var colour = Color.FromHex(dataBannerIAP.ColorText);
        foreach (var t in arrOutlines) t.outline = colour;
        foreach (var t in arrShadows) t.shadow = colour;
    }

    protected override void Update()
    {
        // Only the season pass counts down. Once its timer is over or missing, the last text
        // stays.
        if (!isShowTimes || txtTime == null) return;
        var timer = CheckerPremiumPass.instance?.timer;
        if (timer == null || timer.IsTimeOver()) return;
        var left = timer.GetTimeLeft();
        // Whole days and the hours beyond them, with minutes dropped: 2 days, 5 hours and 40
        // minutes reads "2D 5H".
        txtTime.text = string.Format(CultureInfo.InvariantCulture, "{0}D {1}H", left.Days, left.Hours);
    }

    public void _OnClickBuy()
    {
        if (dataBannerIAP == null) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var product = dataBannerIAP.IAPProduct;
        var gui = BubblesGuiController.Instance;
        switch (product)
        {
            // These two are granted straight from the banner; the other handled packs open a
            // window first.
            case IAP_Product.tsrl_coinpack3:
            case IAP_Product.tsrl_premiumpass:
                Nx_Interface.current?.GrantPack(product);
                break;
            case IAP_Product.tsrl_starterpack:
                gui?.ShowStarterPack();
                break;
            // Relies on the order of the IAP_Product members: a product placed between these two
            // would open the pack window as well.
            case >= IAP_Product.tsrl_bubbpack and <= IAP_Product.tsrl_enchantpack:
                gui?.ShowUIPack(false);
                // The window is looked up after ShowUIPack has been called, and is then pointed at
                // the clicked pack.
                if (LiveObject.IsLive(UIPack.instance)) UIPack.instance!.OnShow(product);
                break;
        }
    }

    public static ItemBannerIAP Build(Node parent, string name)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().sizeDelta = BannerIAP.ItemSize;
        var back = node.AddComponent<Image>();
        back.spriteName = LevelUiArt.Banner;
        back.SliceBorder = 24f;
        var item = node.AddComponent<ItemBannerIAP>();
        item.imgBanner = back;

        item.objTitle = new Node("Title", node);
        item.objTitle.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(250, 36));
        item.txtTitle = Line(item.objTitle, "Text", new Vector2(0.5f, 0.5f), new Vector2(250, 36), 26f);
        item.imgTitle = ShopTemplates.Icon(node, "Picture", RewardArt.GiftBox, new Vector2(0f, 0.5f), new Vector2(44, -8), 62f);

        item.objItemsNormal = new Node("Items", node);
        item.objItemsNormal.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(170, 40));
        item.imgItems = ShopTemplates.Icon(item.objItemsNormal, "Icon", RewardArt.GiftBox, new Vector2(0.62f, 0.5f), Vector2.Zero, 36f);
        item.txtCoinAdd = Line(item.objItemsNormal, "Coins", new Vector2(0.3f, 0.5f), new Vector2(90, 36), 26f);
        item.txtItemAdd = Line(item.objItemsNormal, "Boosters", new Vector2(0.88f, 0.5f), new Vector2(60, 36), 26f);

        item.objFrameCoinSpecial = new Node("CoinSpecial", node);
        item.objFrameCoinSpecial.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, -22), new Vector2(170, 44));
        item.txtCoinSpecial = Line(item.objFrameCoinSpecial, "Coins", new Vector2(0.5f, 0.5f), new Vector2(170, 44), 34f);
        item.txtCoinSpecial.color = Color.FromHex("#FFD23A");

        // Takes the same place and size as objItemsNormal; they do not overlap on screen because
        // OnSetObject never shows both.
        item.objFrameTime = new Node("Time", node);
        item.objFrameTime.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(170, 40));
        item.txtTime = Line(item.objFrameTime, "Text", new Vector2(0.5f, 0.5f), new Vector2(170, 40), 26f);

        item.txtMoveAds = Line(node, "Moves", new Vector2(0f, 1f), new Vector2(90, 34), 26f);
        // Line takes no offset, so the label is moved in from its corner afterwards.
        item.txtMoveAds.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(48, -22);
        var buy = WindowLook.Button(node, "Buy", ShopTemplates.BuyText, new Vector2(1f, 1f), new Vector2(136, 56));
        buy.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-80, -34);
        buy.onClick += item._OnClickBuy;
        item.localPrice = buy.Node.AddComponent<LocalizePrice>();
        // Depends on the button having a child named "Label", whose text LocalizePrice then uses
        // for the price.
        item.localPrice.localizePrice = buy.Node.Find("Label")!.GetComponent<Text>();
        // Texts in these lists take the pack's colour in SetColors; the title is in both, so its
        // outline and its shadow are coloured.
        item.arrOutlines.AddRange([item.txtTitle, item.txtCoinAdd, item.txtItemAdd, item.txtMoveAds, item.txtTime]);
        item.arrShadows.AddRange([item.txtTitle, item.txtCoinSpecial]);
        // Stays off until OnShow has filled it with a pack.
        node.SetActive(false);
        return item;
    }

    private static Text Line(Node parent, string name, Vector2 anchor, Vector2 size, float fontSize)
    {
        var text = WindowLook.Label(parent, name, "", anchor, size, fontSize, onLight: false);
        // Keeps the text on one line, as these boxes are only one line high.
        text.wrap = false;
        return text;
    }
}
