using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>One reward cell of a reward window: the icon of the reward's kind and "+" its amount.</summary>
public class GiftItem : Component
{
    public Text? txtCount;
    public Image? imgGift;
    public RectTransform? rect;
    public Gift? gift;

    public RectTransform? Rect => rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void OnShow(Gift gift)
    {
        this.gift = gift;
        if (imgGift != null)
        {
            imgGift.spriteName = RewardData.GetSprite(gift.type);
            // A kind without an icon shows an empty icon; its count still shows.
            imgGift.color = imgGift.color.WithAlpha(imgGift.spriteName == null ? 0f : 1f);
        }
        OnShow(gift.value);
    }

    public void OnShow(int count)
    {
        if (txtCount != null) txtCount.text = "+" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A cell: a sunken frame with the icon in its upper part and the count below.</summary>
    public static GiftItem Build(Node parent, string name = "GiftItem")
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var frame = node.AddComponent<Image>();
        frame.spriteName = WindowArt.Frame;
        frame.SliceBorder = WindowArt.FrameBorder;
        frame.raycastTarget = false;
        var item = node.AddComponent<GiftItem>();
        var icon = new Node("Icon", node).AddComponent<RectTransform>();
        icon.anchorMin = new Vector2(0.14f, 0.07f);
        icon.anchorMax = new Vector2(0.86f, 0.68f);
        icon.sizeDelta = Vector2.Zero;
        item.imgGift = icon.Node.AddComponent<Image>();
        item.imgGift.preserveAspect = true;
        item.imgGift.raycastTarget = false;
        var count = new Node("Count", node).AddComponent<RectTransform>();
        count.anchorMin = new Vector2(0f, 0.64f);
        count.anchorMax = new Vector2(1f, 0.94f);
        count.sizeDelta = Vector2.Zero;
        item.txtCount = count.Node.AddComponent<Text>();
        item.txtCount.fontSize = 28f;
        item.txtCount.outline = CommonArt.TextOutline;
        return item;
    }
}
