using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The free-reward card of a shop: its bar, gift boxes, watch button and texts.</summary>
public sealed class FreeRewardCard
{
    public Image? fill;
    public Node?[] boxes = [];
    public Node? button;
    public Text? info, buttonText, timeLeft;
    public Button? watch;

    /// <summary>
    /// Hands a shop's free-reward fields the card's parts and its watch button the shop's handler: the shop
    /// page and the coin shop wire their row here, alike.
    /// </summary>
    public void Wire(Action onWatch, out Image? fill, out Node?[] boxes, out Node? button, out Text? info, out Text? buttonText, out Text? timeLeft)
    {
        fill = this.fill;
        boxes = this.boxes;
        button = this.button;
        info = this.info;
        buttonText = this.buttonText;
        timeLeft = this.timeLeft;
        watch!.onClick += onWatch;
    }
}

/// <summary>The rows of a shop list, by what they sell.</summary>
public sealed class ShopRows
{
    public ScrollArea? area;
    public FreeRewardCard freeReward = new();
    public Node? starterPack, premiumPass, superSale, bubbPack, greatPack, specialPack, superiorPack, enchantingPack, removeAds;
    public List<Node> coinPacks = new();
    public List<MidweekSaleCoinPack> midweekPacks = new();
}

/// <summary>
/// Builds the shops' list: the free rewards at the top, then the one-time packs, the season pass, the super
/// sale and remove-ads, then the seven coin packs. Each pack row shows its contents from the product table
/// and a buy button whose label is the pack's price (or "Buy" while no store prices it).
/// </summary>
public static class ShopTemplates
{
    public const float RowWidth = 640f, RowHeight = 150f, FreeRewardHeight = 290f;
    public const string BuyText = "Buy";
    public const float ButtonTextScale = 0.45f;

    /// <summary>Booster ids in the product table: bomb, rainbow, fire row, beam.</summary>
    private static readonly IAP_Product[] OneTimePacks =
        [IAP_Product.tsrl_bubbpack, IAP_Product.tsrl_greatpack, IAP_Product.tsrl_specialpack, IAP_Product.tsrl_superpack, IAP_Product.tsrl_enchantpack];

    /// <summary>The rows in a scroll area over the parent. With midweek, the coin packs are midweek-sale rows.</summary>
    public static ShopRows BuildRows(Node parent, PurchaseProduct buyer, bool midweek)
    {
        var rows = new ShopRows();
        var area = ScrollArea.Create(parent, "ShopList", spacing: 14f, padding: 16f);
        area.List.PaddingTop = 0f;
        rows.area = area;
        var column = area.Column.Node;

        rows.freeReward = FreeReward(column, "FreeReward", inShop: true, out _);
        rows.starterPack = PackRow(column, IAP_Product.tsrl_starterpack, HomeArt.SideStarter, buyer._OnClickBuyStartPack, "Once only");
        rows.premiumPass = PackRow(column, IAP_Product.tsrl_premiumpass, RewardArt.PremiumPass, buyer._OnClickBuyPremiumPass, null,
            "Unlocks the season's premium rewards");
        rows.superSale = PackRow(column, IAP_Product.tsrl_supersale, HomeArt.SideSuperSale, () => buyer._OnClickBuyPack((int)IAP_Product.tsrl_supersale), "Sale");
        var packs = new Node[OneTimePacks.Length];
        for (int i = 0; i < OneTimePacks.Length; i++)
        {
            var product = OneTimePacks[i];
            packs[i] = PackRow(column, product, RewardArt.ChestBody(i + 1), () => buyer._OnClickBuyPack((int)product), null, lid: RewardArt.ChestLid(i + 1));
        }
        (rows.bubbPack, rows.greatPack, rows.specialPack, rows.superiorPack, rows.enchantingPack) = (packs[0], packs[1], packs[2], packs[3], packs[4]);
        rows.removeAds = PackRow(column, IAP_Product.tsrl_removeads, RewardArt.NoAds, buyer._OnClickBuyRemoveAdsWithOffer, null,
            "No breaks between levels, and +" + PopupPurchaseSuccess.RemoveAdsBonus.ToString(CultureInfo.InvariantCulture) + " coins");
        for (int i = 0; i < MidweekSaleShop.CoinPacks.Length; i++)
        {
            var product = MidweekSaleShop.CoinPacks[i];
            var row = CoinRow(column, product, i + 1, midweek, out var sale);
            rows.coinPacks.Add(row);
            if (sale != null) rows.midweekPacks.Add(sale);
        }
        area.Refresh();
        return rows;
    }

    // ---- the free rewards ----

    /// <summary>The free-reward card: the day's bar with a gift box at the 5th and the 10th, the info, the watch button and the reset clock.</summary>
    public static FreeRewardCard FreeReward(Node parent, string name, bool inShop, out RectTransform card)
    {
        var fr = new FreeRewardCard();
        card = Card(parent, name, new Vector2(RowWidth, FreeRewardHeight));
        var node = card.Node;
        Icon(node, "Icon", HomeArt.FreeCoins, new Vector2(0f, 0f), new Vector2(80, 80), 120f);
        var title = WindowLook.Label(node, "Title", "Free Coins", new Vector2(0f, 0f), new Vector2(400, 50), 36f);
        Left(title, new Vector2(160, 50));
        fr.info = WindowLook.Label(node, "Info", "", new Vector2(0f, 0f), new Vector2(440, 70), 26f);
        Left(fr.info, new Vector2(160, 104));

        fr.fill = WindowLook.Bar(node, new Vector2(0.5f, 0f), new Vector2(RowWidth - 120f, 34));
        var bar = fr.fill.Node.Parent!.GetComponent<RectTransform>()!;
        bar.anchoredPosition = new Vector2(-20, 168);
        fr.boxes = new Node?[2];
        for (int i = 0; i < 2; i++)
        {
            fr.boxes[i] = Icon(bar.Node, i == 0 ? "Box5" : "Box10", RewardArt.GiftBox, new Vector2(i == 0 ? 0.5f : 1f, 0.5f), new Vector2(0, -6), 64f).Node;
        }

        var button = WindowLook.Button(node, "Watch", "", new Vector2(0.5f, 1f), new Vector2(300, 84), WindowLook.Pill.Blue);
        button.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(inShop ? -130 : 0, -56);
        Icon(button.Node, "AdIcon", LevelUiArt.AdIcon, new Vector2(0f, 0.5f), new Vector2(40, -3), 52f);
        fr.buttonText = button.Node.Find("Label")!.GetComponent<Text>();
        // Authored large and scaled down, so the count's size run (62) sits below the verb's (80).
        fr.buttonText!.richText = true;
        fr.buttonText.fontSize = 80f;
        fr.buttonText.Node.LocalScale = new Vector2(ButtonTextScale);
        var label = fr.buttonText.Node.GetComponent<RectTransform>()!;
        label.sizeDelta /= ButtonTextScale;
        label.anchoredPosition = new Vector2(22, 0);
        fr.button = button.Node;
        fr.watch = button;
        if (!inShop) return fr;

        var clock = WindowLook.Label(node, "ResetIn", "New rewards in", new Vector2(1f, 1f), new Vector2(260, 30), 22f);
        clock.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-150, -76);
        fr.timeLeft = WindowLook.Label(node, "TimeLeft", "", new Vector2(1f, 1f), new Vector2(260, 40), 32f);
        fr.timeLeft.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-150, -44);
        return fr;
    }

    // ---- rows ----

    /// <summary>A card of the list: the light panel at a fixed size.</summary>
    public static RectTransform Card(Node parent, string name, Vector2 size)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var img = rt.Node.AddComponent<Image>();
        img.spriteName = WindowArt.Panel;
        img.SliceBorder = WindowArt.PanelBorder;
        img.raycastTarget = false;
        return rt;
    }

    /// <summary>
    /// A one-time pack's row: its picture, name and contents (coins and boosters from the product table, or a
    /// line of text), a tag, and the buy button with the pack's price.
    /// </summary>
    public static Node PackRow(Node parent, IAP_Product product, string icon, Action buy, string? tag, string? line = null, string? lid = null)
    {
        var config = InAppProductData.GetProduct(product);
        var row = Card(parent, product.ToString(), new Vector2(RowWidth, RowHeight)).Node;
        var picture = Icon(row, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(84, 0), 116f);
        if (lid != null)
        {
            picture.Node.GetComponent<RectTransform>()!.sizeDelta = new Vector2(116, 76);
            picture.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(84, 14);
            var top = Icon(row, "Lid", lid, new Vector2(0f, 0.5f), new Vector2(84, -30), 116f);
            top.Node.GetComponent<RectTransform>()!.sizeDelta = new Vector2(116, 52);
        }
        var title = WindowLook.Label(row, "Title", config?.nameProduct ?? product.ToString(), new Vector2(0f, 0f), new Vector2(260, 44), 32f);
        title.wrap = false;
        Left(title, new Vector2(160, 36));
        if (line != null)
        {
            var text = WindowLook.Label(row, "Line", line, new Vector2(0f, 0f), new Vector2(270, 70), 22f);
            Left(text, new Vector2(160, 96));
        }
        else Contents(row, config, new Vector2(160, 98));
        if (tag != null) Tag(row, tag);

        var shop = row.AddComponent<ItemShop>();
        shop.iapProduct = product;
        BuyButton(row, product, buy);
        return row;
    }

    /// <summary>The coins and boosters of a product row, in a line from a point of the row.</summary>
    public static void Contents(Node row, IAPConfig? config, Vector2 at)
    {
        var strip = new Node("Contents", row);
        strip.AddComponent<RectTransform>().Place(Vector2.Zero, at, new Vector2(StripWidth, 56), new Vector2(0f, 0.5f));
        var layout = strip.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Align = LayoutAlign.Start;
        layout.Spacing = 4f;
        if (config == null) return;
        if (config.coinAdd > 0)
        {
            var coins = config.coinAdd.ToString(CultureInfo.InvariantCulture);
            Amount(strip, GiftType.Coins, coins, 16f * coins.Length + 6f);
        }
        if (config.isHaveItems)
            foreach (var pack in config.lstBoosterPack) Booster(strip, FreeRewardPanel.GiftKindOf(pack.boosterId), pack.count);
        // A long list shrinks to its strip rather than running under the row's button.
        float width = layout.Spacing * Math.Max(0, strip.ChildCount - 1);
        foreach (var cell in strip.Children) width += cell.GetComponent<RectTransform>()!.sizeDelta.X;
        if (width > StripWidth) strip.LocalScale = new Vector2(StripWidth / width);
    }

    private const float StripWidth = 280f;

    /// <summary>A reward icon with its amount beside it.</summary>
    public static void Amount(Node parent, GiftType kind, string amount, float textWidth)
    {
        var cell = new Node(kind.ToString(), parent);
        cell.AddComponent<RectTransform>().sizeDelta = new Vector2(40 + textWidth, 48);
        Icon(cell, "Icon", RewardData.GetSprite(kind) ?? RewardArt.GiftBox, new Vector2(0f, 0.5f), new Vector2(20, 0), 40f);
        var text = WindowLook.Label(cell, "Amount", amount, new Vector2(0f, 0.5f), new Vector2(textWidth, 40), 26f);
        text.wrap = false;
        text.alignment = TextAnchor.MiddleLeft;
        text.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(44 + textWidth / 2f, 0);
    }

    /// <summary>A booster's icon with its count over its lower right corner.</summary>
    public static void Booster(Node parent, GiftType kind, int count)
    {
        var cell = new Node(kind.ToString(), parent);
        cell.AddComponent<RectTransform>().sizeDelta = new Vector2(50, 56);
        Icon(cell, "Icon", RewardData.GetSprite(kind) ?? RewardArt.GiftBox, new Vector2(0.5f, 0.5f), new Vector2(-2, -2), 46f);
        var text = WindowLook.Label(cell, "Count", "x" + count.ToString(CultureInfo.InvariantCulture), new Vector2(1f, 1f), new Vector2(50, 30), 24f, onLight: false);
        text.wrap = false;
        text.alignment = TextAnchor.MiddleRight;
        text.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-22, -12);
    }

    /// <summary>The coin pack's row; with midweek its look doubles during the sale (<see cref="MidweekSaleCoinPack"/>).</summary>
    public static Node CoinRow(Node parent, IAP_Product product, int pack, bool midweek, out MidweekSaleCoinPack? sale)
    {
        var config = InAppProductData.GetProduct(product);
        var row = Card(parent, product.ToString(), new Vector2(RowWidth, RowHeight)).Node;
        Icon(row, "Icon", ShopArt.CoinPile(pack), new Vector2(0f, 0.5f), new Vector2(84, 0), 120f);
        var title = WindowLook.Label(row, "Title", config?.nameProduct ?? product.ToString(), new Vector2(0f, 0f), new Vector2(270, 40), 28f);
        title.wrap = false;
        Left(title, new Vector2(160, 34));

        var normal = new Node("CoinNormal", row);
        normal.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(160, 92), new Vector2(270, 56), new Vector2(0f, 0.5f));
        var coinsNormal = CoinsText(normal, new Vector2(0, 0), 40f, CommonArt.TextOutline);

        var shop = row.AddComponent<ItemShop>();
        shop.iapProduct = product;
        sale = null;
        if (!midweek)
        {
            shop.txtDes = coinsNormal;
            BuyButton(row, product, shop._OnClickBuy);
            return row;
        }

        var saleLook = new Node("CoinSale", row);
        saleLook.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(160, 92), new Vector2(270, 56), new Vector2(0f, 0.5f));
        var coinsSale = CoinsText(saleLook, new Vector2(0, 0), 40f, CommonArt.TextOutline);
        var was = WindowLook.Label(saleLook, "Was", "", new Vector2(0f, 0.5f), new Vector2(110, 40), 26f);
        was.wrap = false;
        was.color = Color.FromHex("#7E8AA8");
        was.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(240, 2);
        var strike = new Node("Strike", was.Node);
        strike.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 4));
        strike.AddComponent<Image>().color = Color.FromHex(Palette.Red);
        saleLook.SetActive(false);

        var burst = WindowLook.Picture(row, "X2", ShopArt.BurstX2, new Vector2(0f, 0f), new Vector2(40, 34), new Vector2(76, 76));
        var x2 = burst.Node;
        var label = WindowLook.Label(x2, "Label", "x2", new Vector2(0.5f, 0.5f), new Vector2(70, 50), 32f, onLight: false);
        label.wrap = false;
        x2.SetActive(false);

        sale = row.AddComponent<MidweekSaleCoinPack>();
        sale.iapProduct = product;
        sale.objCoinNormal = normal;
        sale.objCoinSale = saleLook;
        sale.txtCoinNormal = coinsNormal;
        sale.txtCoinSale = coinsSale;
        sale.txtCoinNormalInSale = was;
        sale.imgX2 = burst;
        BuyButton(row, product, sale.OnClickBuy);
        return row;
    }

    private static Text CoinsText(Node parent, Vector2 at, float size, Color outline)
    {
        Icon(parent, "Coin", RewardArt.Coin, new Vector2(0f, 0.5f), at + new Vector2(24, 0), 46f);
        var text = WindowLook.Label(parent, "Coins", "", new Vector2(0f, 0.5f), new Vector2(150, 50), size, onLight: false);
        text.wrap = false;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.FromHex("#FFD23A");
        text.outline = outline;
        text.Node.GetComponent<RectTransform>()!.anchoredPosition = at + new Vector2(130, 0);
        return text;
    }

    /// <summary>The buy button at the row's right: its label is the pack's price when a store prices it.</summary>
    public static Button BuyButton(Node row, IAP_Product product, Action buy)
    {
        var button = WindowLook.Button(row, "Buy", BuyText, new Vector2(1f, 0.5f), new Vector2(164, 80));
        button.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-100, 0);
        var price = button.Node.AddComponent<LocalizePrice>();
        price.idProduct = product;
        price.localizePrice = button.Node.Find("Label")!.GetComponent<Text>();
        button.onClick += buy;
        return button;
    }

    /// <summary>A red tag over the row's top-left corner.</summary>
    public static void Tag(Node row, string text)
    {
        var tag = WindowLook.Picture(row, "Tag", ShopArt.Tag, new Vector2(0f, 0f), new Vector2(86, 6), new Vector2(150, 46)).Node;
        var label = WindowLook.Label(tag, "Label", text, new Vector2(0.5f, 0.42f), new Vector2(140, 40), 24f, onLight: false);
        label.wrap = false;
    }

    /// <summary>A window's centre piece: a soft glow with a picture on it, centred at an anchor of the panel.</summary>
    public static Image Showcase(Node panel, Vector2 anchor, string sprite, float size)
    {
        var glow = Icon(panel, "Glow", RewardArt.Glow, anchor, Vector2.Zero, size * 1.5f);
        glow.color = glow.color.WithAlpha(0.7f);
        return Icon(panel, "Picture", sprite, anchor, Vector2.Zero, size);
    }

    /// <summary>A picture centred at an offset from an anchor of the parent, its aspect kept.</summary>
    public static Image Icon(Node parent, string name, string sprite, Vector2 anchor, Vector2 at, float size)
    {
        var img = WindowLook.Picture(parent, name, sprite, anchor, at, new Vector2(size, size));
        img.preserveAspect = true;
        return img;
    }

    /// <summary>Puts a label's left edge at a point from the parent's top-left corner, its text left-aligned.</summary>
    public static void Left(Text text, Vector2 at)
    {
        var rt = text.Node.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = at;
        text.alignment = TextAnchor.MiddleLeft;
    }
}
