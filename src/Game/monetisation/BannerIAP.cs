using Tessaril.Game.Art;
using Vantor;

/// <summary>
/// The pack banners of the out-of-moves popup. No pack can be bought in this build, so the strip only
/// says how many moves a pack would add.
/// </summary>
public sealed class BannerIAP : Component
{
    public int countMovesAdd;
    public Text? txtInfo;

    public void OnShow(int movesAdd)
    {
        countMovesAdd = movesAdd;
        Node.SetActive(true);
        if (txtInfo != null) txtInfo.text = "Packs give +" + movesAdd.ToString(System.Globalization.CultureInfo.InvariantCulture) + " moves";
    }

    public static BannerIAP Build(Node parent, Vector2 anchor, Vector2 size)
    {
        var node = new Node("BannerIAP", parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var img = node.AddComponent<Image>();
        img.spriteName = LevelUiArt.Banner;
        img.raycastTarget = false;
        var banner = node.AddComponent<BannerIAP>();
        banner.txtInfo = WindowLook.Label(node, "Info", "", new Vector2(0.5f, 0.5f), size - new Vector2(30, 20), 30f);
        node.SetActive(false);
        return banner;
    }
}
