/*
 * Builds the node trees of the leaderboard page and of its list rows, and hands their parts to the
 * components that run them. Build returns the page's PopupLeaderboard with its fields pointing at
 * the tabs, the player's own row, the list, the loading ring and the no-connection panel; BuildRow
 * does the same for one ItemLeadboardView. No data is read here: a board is looked up after
 * PopupLeaderboard.OnTabSelect, and SetData fills a row when the list asks for it. Anchors and y
 * count from the top downwards, so a larger y lies lower on the page.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>The leaderboard page and its row, in the house style.</summary>
public static class LeaderboardTemplates
{
    /// <summary>
    /// Build leaves itemLbPrefab unset, so PopupLeaderboard.MakeRow falls back to this template for
    /// the list's cells.
    /// </summary>
    public static readonly NodeTemplate Row = new("ItemLeadboardView", BuildRow);

    /// <summary>
    /// Where the page's parts sit from its top (the home top bar covers the first 128 units, the tab bar the
    /// last 132). The list's frame ends a banner's height (105) above the tab bar: without a banner the list
    /// reaches into that space.
    /// </summary>
    public const float TabsY = 200f, OwnRowY = 312f, ListTop = 390f, ListBottomInset = 142f + PopupLeaderboard.BannerFreeBottom;

    /// <summary>
    /// Centred on OwnRowY, the row covers 247 to 377. The tabs end at 244 and the list frame starts
    /// at 390, so a taller row means moving those too.
    /// </summary>
    public static readonly Vector2 OwnRowSize = new(680, 130);

    /// <summary>A row 101.71 tall: cup or number, avatar, name (clipped to its box) and level.</summary>
    private static Node BuildRow(Node? parent)
    {
        var node = new Node("ItemLeadboardView", parent);
        node.AddComponent<RectTransform>();
        // The view sits on the root node because MakeRow looks for it there; if it were on a
        // child, MakeRow would add a second view with no texts or pictures set.
        var view = node.AddComponent<ItemLeadboardView>();
        var bg = new Node("Background", node);
        // The background is 93.71 tall inside a cell of 101.71, which leaves a gap of 8 between
        // neighbouring rows.
        bg.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, PopupLeaderboard.CellSize - 8f));
        var image = bg.AddComponent<Image>();
        image.spriteName = LeaderboardArt.Row;
        image.SliceBorder = LeaderboardArt.RowBorder;
        image.raycastTarget = false;
        var size = new Vector2(660, PopupLeaderboard.CellSize - 8f);
        // The box runs from 18 to 108, so its centre is 63, the same x the cup is centred on.
        // Number and cup share that place, and SetData shows one of them by emptying the text or
        // hiding the cup.
        view.txtRank = Text(bg, "Rank", new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(90, size.Y - 10), 36f, TextAnchor.MiddleCenter);
        var cup = new Node("Cup", bg);
        cup.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(63, 0), new Vector2(size.Y - 18, size.Y - 18));
        view.imgCup = cup.AddComponent<Image>();
        view.imgCup.raycastTarget = false;
        view.imgCup.preserveAspect = true;
        // The order is the order of places: SetData reads entry indexLB - 1. A third cup needs an
        // entry here and a higher limit in SetData, which gives cups to rows 1 and 2.
        view.arrSprCup = [SocialArt.CupGold, SocialArt.CupSilver];
        (view.imgAvt, view.txtName, view.txtLevel) = Person(bg, size, 40f);
        return node;
    }

    /// <summary>The avatar, the name and the level of a row.</summary>
    private static (Image Avatar, Text Name, Text Level) Person(Node row, Vector2 size, float nameSize)
    {
        float h = size.Y;
        var avatar = SocialTemplates.AvatarPicture(row, "Avatar", new Vector2(0f, 0.5f), new Vector2(160, 0), h - 16);
        // The name starts 16 right of the avatar's edge. For a row 93.71 tall the avatar is 77.71
        // wide, so nameX is 160 + 38.86 + 16 = 214.86. The 150 taken off the width below is the
        // level's box of 130 plus its margin of 20, so the name is cut at 510, just where the
        // level's box begins.
        float nameX = 160 + (h - 16) / 2 + 16;
        var name = ClippedName(row, new Vector2(nameX, 0), new Vector2(size.X - nameX - 150, h - 10), nameSize);
        var level = Text(row, "Level", new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(130, h - 10), 34f, TextAnchor.MiddleRight);
        level.color = WindowArt.ButtonBlue;
        return (avatar, name, level);
    }

    private static Text Text(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var node = new Node(name, parent);
        // The pivot sets which edge the position refers to: right-aligned texts hang from their
        // right edge, so a negative x is a margin, while left-aligned and centred ones start at
        // their left edge.
        var pivot = alignment == TextAnchor.MiddleRight ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
        node.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        var t = node.AddComponent<Text>();
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = WindowArt.BodyText;
        return t;
    }

    /// <summary>A name drawn as it is, left-aligned in a box that clips it.</summary>
    private static Text ClippedName(Node parent, Vector2 position, Vector2 size, float fontSize)
    {
        var box = new Node("NameBox", parent);
        box.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), position, size, new Vector2(0f, 0.5f));
        box.AddComponent<RectMask>();
        // The text is three times as wide as its box and starts at the same left edge, so a long
        // name runs on to the right and the mask cuts it there.
        var t = Text(box, "Name", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X * 3f, size.Y), fontSize, TextAnchor.MiddleLeft);
        return t;
    }

    /// <summary>
    /// The page under a home page's node: the two tabs, the player's own row with its avatar button, the
    /// list with its loading ring and no-connection panel.
    /// </summary>
    public static PopupLeaderboard Build(Node page)
    {
        var root = new Node("Leaderboard", page);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<LeaderboardPU>();
        var lb = root.AddComponent<PopupLeaderboard>();
        // OnTabSelect picks the tab pictures from this array by position; while it is empty,
        // TabSprite returns null for them.
        lb.arrSprBtnTab = LeaderboardArt.Tabs;

        lb.imgBtnGlobal = Tab(root, "TabGlobal", "World", -170, () => lb.OnTabSelect(PopupLeaderboard.TabGlobal));
        lb.imgBtnLocal = Tab(root, "TabLocal", "Country", 170, () => lb.OnTabSelect(PopupLeaderboard.TabLocal));

        var own = new Node("OwnRow", root);
        own.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, OwnRowY), OwnRowSize);
        var ownBg = own.AddComponent<Image>();
        ownBg.spriteName = LeaderboardArt.OwnRow;
        ownBg.SliceBorder = LeaderboardArt.RowBorder;
        // The avatar on the left, the name above the rank line ("12", "Top 90% User", "Calculating"), the level on the right.
        float h = OwnRowSize.Y;
        lb.imgAvt = SocialTemplates.AvatarPicture(own, "Avatar", new Vector2(0f, 0.5f), new Vector2(78, 0), h - 16);
        // With a height of 130 the avatar is 114 wide and ends at 135, so the texts start at 157
        // and are 373 wide. The pencil button, which ends at 143, fits before them.
        float textX = 78 + (h - 16) / 2 + 22, textW = OwnRowSize.X - textX - 150;
        lb.txtName = ClippedName(own, new Vector2(textX, -22), new Vector2(textW, 56), 38f);
        lb.txtRank = Text(own, "Rank", new Vector2(0f, 0.5f), new Vector2(textX, 28), new Vector2(textW, 40), 28f, TextAnchor.MiddleLeft);
        lb.txtRank.color = WindowArt.BandBlue;
        lb.txtLevel = Text(own, "Level", new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(130, h - 10), 38f, TextAnchor.MiddleRight);
        lb.txtLevel.color = WindowArt.ButtonBlue;
        var avatarButton = SocialTemplates.EditButton(own, "ChangeAvatar", new Vector2(0f, 0.5f), new Vector2(118, 36), 50f);
        avatarButton.onClick += lb._OnClickChangeAvatar;

        var frame = new Node("ListFrame", root).AddComponent<RectTransform>().Stretch();
        // The offsets move the frame's top left and bottom right corners, so the negative y lifts
        // the bottom edge by 142 + 105 = 247 from the page's end.
        frame.offsetMin = new Vector2(20, ListTop);
        frame.offsetMax = new Vector2(-20, -ListBottomInset);
        var listArea = new Node("List", frame.Node);
        var area = listArea.AddComponent<RectTransform>().Stretch();
        lb.scroller = ScrollList.Create(listArea, "ScrollList");
        // The inner area is handed over, not the frame. Without a banner, Initlize rewrites its
        // offsets so that its bottom edge goes 105 below the frame's, ending 142 above the page's
        // end. Because this is set here, Start does not replace it with the scroller's own
        // rectangle.
        lb.rectScroll = area;

        var ring = Picture(listArea, "Loading", new Vector2(0.5f, 0.3f), new Vector2(110, 110), LeaderboardArt.Loading);
        ring.color = WindowArt.BandBlue;
        lb.objLoading = ring.Node;
        // The ring starts hidden; Initlize shows it, and PopupLeaderboard.Update turns it while it
        // is active.
        ring.Node.SetActive(false);

        var none = new Node("NoInternet", listArea);
        none.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 360));
        var panel = none.AddComponent<Image>();
        panel.spriteName = WindowArt.Panel;
        panel.SliceBorder = WindowArt.PanelBorder;
        Picture(none, "Icon", new Vector2(0.5f, 0.3f), new Vector2(140, 140), LeaderboardArt.NoConnection);
        WindowLook.Label(none, "Message", "No connection", new Vector2(0.5f, 0.6f), new Vector2(460, 60), 40f);
        WindowLook.Label(none, "Hint", "The leaderboard needs a user-data server.", new Vector2(0.5f, 0.8f), new Vector2(440, 70), 24f);
        // Initlize hides the panel again on a tab change, and OnInitLeaderboard or OnCbFailed
        // shows it in the ring's place.
        lb.objNoInternet = none;
        none.SetActive(false);
        return lb;
    }

    /// <summary>
    /// Puts a picture exactly on its anchor, with no offset.
    /// </summary>
    private static Image Picture(Node parent, string name, Vector2 anchor, Vector2 size, string sprite) =>
        WindowLook.Picture(parent, name, sprite, anchor, Vector2.Zero, size);

    private static Image Tab(Node root, string name, string label, float x, Action click)
    {
        var node = new Node(name, root);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(x, TabsY), new Vector2(300, 88));
        var image = node.AddComponent<Image>();
        // Entry 2 is the unselected look. Both tabs start with it, matching tabSelected, which
        // starts at -1, so the first OnTabSelect for either tab runs in full.
        image.spriteName = LeaderboardArt.Tabs[2];
        image.SliceBorder = LeaderboardArt.TabBorder;
        WindowLook.Label(node, "Label", label, new Vector2(0.5f, 0.45f), new Vector2(260, 64), 38f, onLight: false).wrap = false;
        var button = node.AddComponent<Button>();
        button.onClick += () =>
        {
            // The profile may be absent, in which case the vibration is skipped and the tab still
            // changes.
            DadorudIdavud.Instance?.OnVibrationButton();
            click();
        };
        return image;
    }
}
