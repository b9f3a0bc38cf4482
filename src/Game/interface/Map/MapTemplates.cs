using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>The level map's templates: the page view with its 21 level buttons, and the map list with the avatar marker.</summary>
public static class MapTemplates
{
    public static readonly NodeTemplate Page = new("ItemMap", BuildPage);

    /// <summary>One map page: background, the joint to the page below, the road, and the 21 level buttons.</summary>
    private static Node BuildPage(Node? parent)
    {
        var root = new Node("ItemMap", parent);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(ScreenInfo.ReferenceWidth, MapArt.PageHeight);
        var item = root.AddComponent<ItemMap>();

        var bg = new Node("Background", root);
        bg.AddComponent<RectTransform>().Stretch();
        item.imgBackground = Picture(bg, MapArt.Background(1));

        var joint = new Node("Line2", root);
        joint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -MapArt.FirstHeight / 2f - 4f),
            new Vector2(MapArt.RoadWidth, MapArt.FirstHeight + 12f));
        Picture(joint, MapArt.PathJoint);
        item.objLine2 = joint;

        var line = new Node("Line", root);
        item.transLine = line.AddComponent<RectTransform>().Stretch();
        Picture(line, MapArt.Path);

        for (int i = 0; i < MapArt.LevelsPerPage; i++) item.lstLvButtons.Add(BuildButton(root, i, MapArt.ButtonPlaces[i]));
        return root;
    }

    /// <summary>A level button at its place on an odd page (x from the middle, height above the page's bottom).</summary>
    private static LevelButton BuildButton(Node page, int index, Vector2 place)
    {
        var node = new Node("LevelButton" + (index + 1), page);
        var rect = node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(place.X, -place.Y),
            new Vector2(MapArt.ButtonSize, MapArt.ButtonSize));
        var b = node.AddComponent<LevelButton>();
        b.rect = rect;
        b.posDefaultX = place.X;

        b.objRings = Part(node, "Rings", Vector2.Zero, 176f, MapArt.Rings).Node;
        b.objRings.AddComponent<Beat>();
        b.imgBase = Part(node, "Base", new Vector2(0, 6), 124f, MapArt.Base);
        b.imgButton = Part(node, "Face", Vector2.Zero, MapArt.ButtonSize, MapArt.Face);
        var number = new Node("Number", node);
        number.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(110, 56));
        b.numberText = number.AddComponent<Text>();
        b.numberText.fontSize = 40f;
        b.numberText.outline = CommonArt.TextOutline;
        b.objSkull = Part(node, "Skull", new Vector2(0, 50), 40f, MapArt.Skull).Node;
        b.objGift = Part(node, "Gift", new Vector2(38, -38), 46f, MapArt.Gift).Node;
        b.LeftStar = Part(node, "LeftStar", new Vector2(-32, -50), 36f, MapArt.StarEmpty);
        b.MiddleStar = Part(node, "MiddleStar", new Vector2(0, -60), 38f, MapArt.StarEmpty);
        b.RightStar = Part(node, "RightStar", new Vector2(32, -50), 36f, MapArt.StarEmpty);

        // The pointer goes to a clear layer over the button, so the face itself is never tinted.
        var hit = new Node("Hit", node);
        hit.AddComponent<RectTransform>().Stretch();
        hit.AddComponent<Image>().color = Color.clear;
        b.button = hit.AddComponent<Button>();
        return b;
    }

    /// <summary>The map's scroll list over the whole page, with the avatar marker above its pages.</summary>
    public static ScrollList BuildMap(Node page, MapController map, Canvas mainCanvas)
    {
        var list = ScrollList.Create(page, "MapScroller");
        // Below the bottom page the ground goes on, so the first levels clear the Play button and the tab bar.
        list.PaddingBottom = MapArt.Footer;
        map.scroller = list;
        var ground = new Node("Ground", list.Content.Node);
        ground.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ScreenInfo.ReferenceWidth, MapArt.Footer), new Vector2(0.5f, 1f));
        var groundImage = ground.AddComponent<Image>();
        groundImage.color = MapArt.GroundColour;
        groundImage.raycastTarget = false;

        var marker = new Node("AvatarMarker", list.Node);
        var group = marker.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var avatar = marker.AddComponent<RotateAvatar>();
        avatar.Group = group;
        avatar.mainCanvas = mainCanvas;
        var pin = new Node("Pin", marker);
        pin.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 220), new Vector2(0.5f, 1f));
        Picture(pin, MapArt.AvatarPin);
        var mask = new Node("Mask", marker);
        avatar.maskRect = mask.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -avatar.headOffset), new Vector2(86, 86));
        avatar.playerImage = Picture(mask, MapArt.AvatarDefault);
        mask.AddComponent<PlayerAvatarImage>();
        map.avatarMarker = avatar;
        return list;
    }

    private static Image Part(Node parent, string name, Vector2 at, float size, string sprite)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        return Picture(n, sprite);
    }

    internal static Image Picture(Node node, string sprite)
    {
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>
/// A gentle beat: the node's scale swells and eases back about once a second; it rests at its own
/// size while nothing is touched.
/// </summary>
public sealed class Beat : Component
{
    public float amount = 0.07f;
    public float speed = 5f;

    private IdleLoop _loop;

    protected override void Update()
    {
        if (speed <= 0f) return;
        float t = _loop.Advance(Host.Time.UnscaledDeltaTime, Host.MotionSettled, MathF.Tau / speed);
        float s = 1f + amount * (0.5f - 0.5f * MathF.Cos(speed * t));
        Node.LocalScale = new Vector2(s, s);
    }
}
