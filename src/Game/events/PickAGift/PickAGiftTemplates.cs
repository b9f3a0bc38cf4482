/*
 * Assembles in code the node tree of the event window and wires it to the components that run it.
 * BuildWindow makes the frame, then calls one helper per area; each adds nodes to the panel and
 * stores what the run needs later in fields of the PopupEventPickAGift component. Siblings added
 * later draw over earlier ones, so the order of the helper calls is also the layering. Parts for a
 * later moment, such as the box row, the Continue button, the banner and the overlays, are built
 * inactive and wait to be switched on. StageCell and RewardItem are templates of their own because
 * they are instantiated repeatedly. The box animations are functions of clip time that set the
 * pose directly.
 */
using Tessaril.Engine.Anim;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// Builds the Pick a Gift window and its parts: the strip cell, the reward item, the boxes with their two
/// timelines, the glow, the hint, the confirmation and the rules. Panel positions are from the panel's top.
/// </summary>
public static class PickAGiftTemplates
{
    /// <summary>
    /// The templates get builder methods, not finished nodes. No builder may run while these static
    /// fields are being initialised, because Top and LidClosed stand further down in the class and
    /// would still be zero vectors.
    /// </summary>
    public static readonly NodeTemplate Window = new("PopupEventPickAGift", BuildWindow);
    public static readonly NodeTemplate StageCell = new("ItemNumberPlays", BuildStageCell);
    public static readonly NodeTemplate RewardItem = new("ItemRewardPick", BuildRewardItem);

    public const float PanelWidth = 680f, PanelHeight = 1100f;
    /// <summary>
    /// Strip sizes are before scaling: 420 x 80 at scale 1.4 takes up 588 x 112 on the panel.
    /// </summary>
    public const float StripWidth = 420f, StripHeight = 80f, StripScale = 1.4f, StripY = 140f;

    /// <summary>Where the marker's x of 0 lies along the strip (its start at -277 sits over cell 0).</summary>
    public const float MarkerOrigin = 310f;
    /// <summary>
    /// Seen from the strip's left edge the marker starts at 310 - 277 = 33, before the strip's
    /// scale is applied.
    /// </summary>
    public const float MarkerStartX = -277f;

    public const float ItemSize = 142f;
    public const float BoxSize = 180f;
    /// <summary>
    /// Distance between box centres, not the gap: boxes 180 wide at a step of 200 leave 20 between
    /// them.
    /// </summary>
    public const float BoxSpacing = 200f;

    /// <summary>The box row's base line, and how far below it the boxes' view still reaches.</summary>
    public const float BaseLineY = 590f, MaskBelowBase = 25f, MaskTop = 215f;

    public const float RowWidth = 600f, RowHeight = 280f, RowY = 905f;

    /// <summary>
    /// Anchor at the middle of the parent's top edge. A position from it reads as an offset from
    /// the centre line and a depth below the top, since y grows downwards.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>
    /// Without an anchor, position counts from the parent's top middle; pass one to count from
    /// elsewhere, as the info button does with the top left corner.
    /// </summary>
    private static RectTransform Rect(Node parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var n = new Node(name, parent);
        return n.AddComponent<RectTransform>().Place(anchor ?? Top, position, size);
    }

    /// <summary>
    /// Adds an image that lets clicks through, so decoration can't cover a button. A null sprite is
    /// accepted for pictures that get theirs later, such as the reward icon.
    /// </summary>
    private static Image Picture(Node node, string? sprite)
    {
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }

    private static Node BuildWindow(Node? parent)
    {
        var w = WindowLook.Frame<PopupEventPickAGift>(parent, "PopupEventPickAGift", new Vector2(PanelWidth, PanelHeight), out var panel);
        var p = panel.Node;
        WindowLook.Title(panel, "Pick a Gift");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        var info = Rect(p, "InfoButton", new Vector2(0, 18), new Vector2(84, 84), new Vector2(0f, 0f));
        info.anchoredPosition = new Vector2(18, 18);
        // Picture switches raycasts off; they go back on here because this image is the area the
        // info button is clicked on.
        Picture(info.Node, PickGiftArt.Info).raycastTarget = true;
        WindowLook.Label(info.Node, "Label", "?", new Vector2(0.5f, 0.46f), new Vector2(80, 80), 48f, onLight: false);
        info.Node.AddComponent<Button>().onClick += w._OnClickIntroduction;

        // The order sets what covers what. The banner comes after the boxes and the start panel,
        // whose place it shares, and the hint, the confirmation and the rules come last so that
        // their dims lie over the rest.
        BuildStrip(w, p);
        BuildBoxArea(w, p);
        BuildStart(w, p);
        BuildButtons(w, p);
        BuildRewardRow(w, p);
        BuildGrandPrize(w, p);
        w.eventTutorial = BuildTutorial(p);
        w.eventPopupQuit = BuildQuit(p);
        w.objIntrodution = BuildRules(p);

        w.clipSelectBox = Sounds.Pop;
        w.clipRewardFly = Sounds.Whoosh;
        w.clipEvilLaugh = Sounds.EvilLaugh;
        w.clipGrandPrize = Sounds.GrandPrize;
        return w.Node;
    }

    private static void BuildStrip(PopupEventPickAGift w, Node p)
    {
        // The frame is a child of the panel, not of the scaled strip, so it multiplies by
        // StripScale itself: 420 x 1.4 + 28 = 616 wide and 80 x 1.4 + 24 = 136 high. Cell takes
        // its place as a fraction of the panel, hence StripY / PanelHeight.
        WindowLook.Cell(p, "StripFrame", new Vector2(0.5f, StripY / PanelHeight), new Vector2(StripWidth * StripScale + 28, StripHeight * StripScale + 24));
        var strip = Rect(p, "Strip", new Vector2(0, StripY), new Vector2(StripWidth, StripHeight));
        strip.Node.LocalScale = new Vector2(StripScale);
        var list = ScrollList.Create(strip.Node, "Scroller");
        list.Horizontal = true;
        // Cell size plus spacing comes to MarkerStep, so one step of the marker equals one cell
        // along the strip. Changing CellSize alone keeps the two in step; a fixed spacing here
        // would let the marker drift off the numbers.
        list.Spacing = MarkerStep - PopupEventPickAGift.CellSize;
        w.scroller = list;
        w.itemStagePrefab = StageCell;

        // The anchor is MarkerOrigin turned into a fraction of the strip's width, 310 / 420, so
        // the marker's x values count from that point. As a child of the strip, the marker is
        // scaled along with the cells. Its pivot lies 62 of its 102 units down, not at its middle.
        var marker = new Node("ChooseStage", strip.Node).AddComponent<RectTransform>()
            .Place(new Vector2(MarkerOrigin / StripWidth, 0.5f), new Vector2(MarkerStartX, 0), new Vector2(76, 102), new Vector2(0.5f, 62f / 102f));
        Picture(marker.Node, PickGiftArt.Marker);
        marker.Node.SetActive(false);
        w.rectChooseStage = marker;
    }

    private const float MarkerStep = PopupEventPickAGift.MarkerStep;

    private static ItemNumberPlays BuildStageCellInto(Node cell)
    {
        var c = cell.AddComponent<ItemNumberPlays>();
        var frame = new Node("Frame", cell);
        frame.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 76));
        // The locked frame is only the starting look: SetData puts in the table's sprite for the
        // stage's status, and hides frame and number for cells past the last stage.
        c.imgFrame = Picture(frame, PickGiftArt.StageLock);
        var text = new Node("Number", cell);
        text.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(64, 50));
        var t = text.AddComponent<Text>();
        t.fontSize = 30f;
        t.outline = CommonArt.TextOutline;
        c.txtStage = t;
        return c;
    }

    private static Node BuildStageCell(Node? parent)
    {
        var cell = new Node("Stage", parent);
        cell.AddComponent<RectTransform>();
        BuildStageCellInto(cell);
        return cell;
    }

    private static Node BuildRewardItem(Node? parent)
    {
        var node = new Node("ItemRewardPick", parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ItemSize, ItemSize));
        var item = node.AddComponent<ItemRewardPick>();
        var icon = new Node("Icon", node);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(118, 118));
        // No sprite yet; the item is built empty and is given its gift through OnSetGift.
        item.imgItem = Picture(icon, null);
        var amount = new Node("Amount", node);
        amount.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(150, 52));
        var t = amount.AddComponent<Text>();
        t.fontSize = 40f;
        t.outline = CommonArt.TextOutline;
        item.txtItem = t;
        var x = new Node("Cross", node);
        x.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(96, 96));
        Picture(x, PickGiftArt.Cross);
        // Hidden by default. The confirmation asks for it with OnActiveXobject only when the
        // player is quitting, to show the gifts as lost. It is the last child, so it draws over
        // icon and amount.
        x.SetActive(false);
        item.objX = x;
        return node;
    }

    private static void BuildBoxArea(PopupEventPickAGift w, Node p)
    {
        // The view runs from 215 down to 590 + 25 = 615, so it is 400 high with its centre at 415.
        // The mask cuts off whatever part of a box lies outside that range.
        float bottom = BaseLineY + MaskBelowBase;
        var mask = Rect(p, "BoxArea", new Vector2(0, (MaskTop + bottom) / 2f), new Vector2(PanelWidth - 20, bottom - MaskTop));
        mask.Node.AddComponent<RectMask>();
        // Anchored to the mask's bottom edge and raised by MaskBelowBase, the row lies at 615 - 25
        // = 590, which is BaseLineY. Its height is 0, so a box's y of 0 is the base line itself.
        var row = new Node("BoxRow", mask.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -MaskBelowBase), new Vector2(PanelWidth - 20, 0));
        var boxes = row.Node.AddComponent<PickGiftEventPlayBoxs>();
        boxes.itemRewardPrefab = RewardItem;
        // Boxes are added in ID order, so a box's index in lstItemBoxs equals its ID.
        for (int i = 0; i < 3; i++) boxes.lstItemBoxs.Add(BuildBox(row.Node, i));
        var hand = new Node("TutHand", row.Node);
        hand.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, -40), new Vector2(110, 110));
        Picture(hand, LevelUiArt.Hand);
        hand.AddComponent<Bob>().amplitude = 10f;
        hand.SetActive(false);
        boxes.objTutHand = hand;
        // Hides boxes and hand together until a run shows them. An EffectLight inside can't play
        // in the meantime, as its Play returns while the node is inactive in the hierarchy.
        row.Node.SetActive(false);
        w.eventPlayBoxs = boxes;

        // The boxes sink behind the shelf.
        var shelf = Rect(p, "Shelf", new Vector2(0, BaseLineY + 4), new Vector2(PanelWidth - 40, 64));
        Picture(shelf.Node, PickGiftArt.Shelf);

        var glow = Rect(p, "EvilLight", new Vector2(0, 300), new Vector2(300, 300));
        // Taking the mask's sibling index moves the glow in front of it in the child order, so it
        // draws behind the boxes instead of over the shelf.
        glow.Node.SiblingIndex = mask.Node.SiblingIndex;
        var light = glow.Node.AddComponent<EffectLight>();
        light.glow = Picture(glow.Node, RewardArt.Glow);
        glow.Node.SetActive(false);
        w.effLightEvil = light;
        var caption = WindowLook.Label(p, "FoundEvil", "You found the Evil!", new Vector2(0.5f, 405f / PanelHeight), new Vector2(600, 60), 44f, onLight: false);
        caption.color = Color.FromHex("#FFD0F0");
        caption.Node.SetActive(false);
        w.objTxtFoundEvil = caption.Node;
    }

    private static ItemBoxPlay BuildBox(Node row, int id)
    {
        var node = new Node("Box" + id, row);
        // IDs 0, 1 and 2 give x = -200, 0 and 200, so box 1 stands in the middle.
        var rt = node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2((id - 1) * BoxSpacing, 0), new Vector2(BoxSize, BoxSize));
        var box = node.AddComponent<ItemBoxPlay>();
        box.rect = rt;
        box.ID = id;

        // Created before the visual so that it shines from behind the box. It starts inactive, and
        // EffectLight.Show activates it before playing.
        var glow = new Node("Light", node);
        glow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 250));
        var light = glow.AddComponent<EffectLight>();
        light.glow = Picture(glow, RewardArt.Glow);
        glow.SetActive(false);
        box.tweenLight = light;

        // Body and lid get a node of their own to be squashed and shaken, so that the glow and the
        // click area keep still while the clips play.
        var visual = new Node("Visual", node);
        visual.AddComponent<RectTransform>().Stretch();
        var body = new Node("Body", visual);
        body.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(164, 126));
        var bodyImage = Picture(body, PickGiftArt.BoxBody);
        var lid = new Node("Lid", visual);
        // The lid spans -86 to -18 and the body -41 to 85, so the closed lid overlaps the body's
        // top by 23. Keep this position equal to LidClosed, which the clips return the lid to.
        var lidRect = lid.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(184, 68));
        var lidImage = Picture(lid, PickGiftArt.BoxLid);

        var choose = new Node("Choose", node);
        choose.AddComponent<RectTransform>().Stretch();
        // An invisible image over the whole box is the click target, since body and lid let clicks
        // through. The node is off at first, so a box can be opened only while btnChoose is
        // active.
        choose.AddComponent<Image>().color = Color.clear;
        choose.AddComponent<Button>().onClick += box._OnClickOpen;
        choose.SetActive(false);
        box.btnChoose = choose;

        var anim = node.AddComponent<Animator>();
        // The clip length must match the 0.5 that BoxStart divides by, or the squash would be cut
        // short or end early.
        anim.AddState(new AnimationClip(ItemBoxPlay.AnimStart, 0.5f)
        {
            Sample = (_, t) => BoxStart(visual, bodyImage, lidImage, lidRect, t),
        });
        // The show-item event fires at 0.4 s, after the shake has ended at 0.3 s and when the body
        // is only a sixth faded, so the content appears while the box dissolves around it. Lid and
        // body are gone by 0.65 s, inside the clip's 0.8 s. Move the event along with those times.
        anim.AddState(new AnimationClip(ItemBoxPlay.AnimOpen, 0.8f)
        {
            Sample = (_, t) => BoxOpen(visual, bodyImage, lidImage, lidRect, t),
        }.At(0.4f, BoxEventAnimation.EventShowItem));
        box.anim = anim;
        var relay = node.AddComponent<BoxEventAnimation>();
        relay.ID = id;
        relay.animator = anim;
        box.clipGetReward = Sounds.ItemsSpawn;
        box.clipBoxShake = Sounds.BoxShake;
        // Comes last, when rect, ID, glow, click area, animator and clips are all set and the
        // reset can rely on them.
        box.ForceResetBox();
        return box;
    }

    /// <summary>
    /// The lid's resting place, and the start of its flight in BoxOpen. It must agree with the
    /// position BuildBox gives the lid.
    /// </summary>
    private static readonly Vector2 LidClosed = new(0, -52);

    // The box pops up closed: a squash and stretch as it lands.
    private static void BoxStart(Node visual, Image body, Image lid, RectTransform lidRect, float t)
    {
        // BoxOpen ends with body and lid transparent and the lid displaced, so each sample first
        // restores colours, lid and rotation. Without this a box used again would stay invisible.
        body.color = Color.white;
        lid.color = Color.white;
        lidRect.anchoredPosition = LidClosed;
        visual.LocalRotation = 0f;
        float k = Math.Clamp(t / 0.5f, 0f, 1f);
        // The bulge is 0 at both ends of the clip, so it starts and stops without a jump. Halfway,
        // at t = 0.25, pop is 1 + 0.12 x 1 x 0.5 = 1.06, and the box is drawn 1.06 wide and 2 -
        // 1.06 = 0.94 high.
        float pop = 1f + 0.12f * MathF.Sin(k * MathF.PI) * (1f - k);
        visual.LocalScale = new Vector2(pop, 2f - pop);
    }

    // A shake, the lid flies off, the box fades and leaves what it held.
    private static void BoxOpen(Node visual, Image body, Image lid, RectTransform lidRect, float t)
    {
        // Clears any squash left over if BoxStart was cut off before its end.
        visual.LocalScale = Vector2.One;
        // The swing shrinks in a straight line to 0 at 0.3 s, so the box comes to rest upright
        // with no snap. Time is multiplied by 60 radians per second, which makes nearly three
        // swings; the first peaks at about 6.4 near t = 0.026.
        visual.LocalRotation = t < 0.3f ? 7f * MathF.Sin(t * 60f) * (1f - t / 0.3f) : 0f;
        // The flight lasts from 0.25 s to 0.6 s, so the lid lifts just before the shaking stops.
        // At t = 0.425 fly is 0.5: the lid is at (9, -107) and half transparent. Negative y is up.
        float fly = Math.Clamp((t - 0.25f) / 0.35f, 0f, 1f);
        lidRect.anchoredPosition = LidClosed + new Vector2(18f * fly, -110f * fly);
        lid.color = Color.white.WithAlpha(1f - fly);
        // The body fades later than the lid, from 0.35 s to 0.65 s; at t = 0.5 it is half gone.
        float fade = Math.Clamp((t - 0.35f) / 0.3f, 0f, 1f);
        body.color = Color.white.WithAlpha(1f - fade);
    }

    private static void BuildStart(PopupEventPickAGift w, Node p)
    {
        var start = Rect(p, "Start", new Vector2(0, 390), new Vector2(620, 350));
        var img = start.Node.AddComponent<Image>();
        img.spriteName = WindowArt.Frame;
        img.SliceBorder = WindowArt.FrameBorder;
        img.raycastTarget = false;
        WindowLook.Label(start.Node, "GrandTitle", "Grand Prize", new Vector2(0.5f, 0.11f), new Vector2(560, 64), 46f, onLight: false)
            .color = Color.FromHex("#FFE27A");
        var coin = Rect(start.Node, "Coin", new Vector2(-80, 112), new Vector2(96, 96));
        Picture(coin.Node, RewardArt.Coin);
        var prize = WindowLook.Label(start.Node, "Prize", "", new Vector2(0.5f, 0f), new Vector2(240, 90), 64f, onLight: false);
        // Label places text by a fraction of its parent, so the exact offset is set afterwards to
        // line the number up with the coin, both 112 below the top.
        prize.rectTransform!.anchoredPosition = new Vector2(70, 112);
        w.txtGrandPrize = prize;
        for (int i = 0; i < 3; i++)
        {
            // These boxes are plain pictures without ItemBoxPlay or a button; the ones to open are
            // made in BuildBox.
            var b = Rect(start.Node, "Box" + i, new Vector2((i - 1) * 150, 210), new Vector2(120, 112));
            var body = Rect(b.Node, "Body", new Vector2(0, 64), new Vector2(110, 84));
            Picture(body.Node, PickGiftArt.BoxBody);
            var lid = Rect(b.Node, "Lid", new Vector2(0, 20), new Vector2(122, 45));
            Picture(lid.Node, PickGiftArt.BoxLid);
        }
        WindowLook.Label(start.Node, "Rules", "Open one box at each stage and climb to the top. Watch out for the Evil!",
            new Vector2(0.5f, 0.87f), new Vector2(560, 90), 28f);
        w.objStart = start.Node;
    }

    private static void BuildButtons(PopupEventPickAGift w, Node p)
    {
        // Play and Continue use the same spot, so only one of them should be active at a time;
        // Continue starts hidden.
        var at = new Vector2(0.5f, 670f / PanelHeight);
        var play = WindowLook.Button(p, "Play", "Play", at, new Vector2(400, 104));
        play.onClick += w._OnClickPlay;
        w.objBtnPlay = play.Node;
        // Relies on the button's caption being its first child. If WindowLook.Button adds
        // something before it, this and the same lookups for Continue and Quit pick up the wrong
        // node.
        w.txtPlay = play.Node.GetChild(0).GetComponent<Text>();

        var cont = WindowLook.Button(p, "Continue", "Continue", at, new Vector2(400, 104));
        cont.onClick += w._OnClickContinue;
        w.objBtnCountinue = cont.Node;
        var label = cont.Node.GetChild(0).GetComponent<RectTransform>()!;
        // Moves the caption left to make room for the price. On the 400 wide button its centre is
        // at 152, the coin's at 276 and the cost's at 340. Both anchors are the same point, so
        // sizeDelta below is the caption's real size.
        label.anchorMin = label.anchorMax = new Vector2(0.38f, 0.44f);
        label.sizeDelta = new Vector2(230, 60);
        w.txtContinue = label.GetComponent<Text>();
        var coin = Rect(cont.Node, "Coin", Vector2.Zero, new Vector2(48, 48), new Vector2(0.69f, 0.46f));
        Picture(coin.Node, RewardArt.Coin);
        var cost = WindowLook.Label(cont.Node, "Cost", "", new Vector2(0.85f, 0.44f), new Vector2(110, 56), 34f, onLight: false);
        // Keeps the price on one line in its narrow field.
        cost.wrap = false;
        w.txtCostCoin = cost;
        cont.Node.SetActive(false);
    }

    private static void BuildRewardRow(PopupEventPickAGift w, Node p)
    {
        // The frame is 56 higher than the row and centred 18 above the row's centre, which leaves
        // space at the top for the title.
        WindowLook.Cell(p, "RowFrame", new Vector2(0.5f, (RowY - 8f) / PanelHeight), new Vector2(RowWidth + 24, RowHeight + 56));
        WindowLook.Label(p, "RowTitle", "Your rewards", new Vector2(0.5f, 768f / PanelHeight), new Vector2(400, 44), 30f);
        var row = Rect(p, "Rewards", new Vector2(0, RowY + 10), new Vector2(RowWidth, RowHeight));
        var reward = row.Node.AddComponent<PickGiftEventReward>();
        reward.parentTransform = row;
        w.eventReward = reward;
    }

    private static void BuildGrandPrize(PopupEventPickAGift w, Node p)
    {
        var banner = Rect(p, "GrandPrize", new Vector2(0, 390), new Vector2(560, 230));
        var img = banner.Node.AddComponent<Image>();
        img.spriteName = WindowArt.Band;
        img.SliceBorder = WindowArt.BandBorder;
        img.raycastTarget = false;
        WindowLook.Label(banner.Node, "Title", "Grand Prize!", new Vector2(0.5f, 0.25f), new Vector2(520, 70), 52f, onLight: false);
        var coin = Rect(banner.Node, "Coin", new Vector2(-90, 150), new Vector2(84, 84));
        Picture(coin.Node, RewardArt.Coin);
        // The default amount is only a first text; GrandPrizeValue replaces it with the table's
        // prize when the banner is enabled.
        var value = WindowLook.Label(banner.Node, "Value", "+" + PickAGiftEventData.DefaultGrandPrize, new Vector2(0.5f, 0f), new Vector2(260, 80), 56f, onLight: false);
        value.rectTransform!.anchoredPosition = new Vector2(50, 150);
        value.Node.AddComponent<GrandPrizeValue>().text = value;
        banner.Node.SetActive(false);
        w.eventRewardGrandePrize = banner.Node;
    }

    private static PickAGiftTutorial BuildTutorial(Node p)
    {
        var node = new Node("Tutorial", p);
        // The dim reaches 40 past the panel at each side and 60 above and below, so the window's
        // rim is darkened as well.
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth + 80, PanelHeight + 120));
        UiTree.Dim(node, 0.55f);
        var tut = node.AddComponent<PickAGiftTutorial>();
        var box = Rect(node, "Box", new Vector2(0, 880), new Vector2(580, 170));
        var img = box.Node.AddComponent<Image>();
        img.spriteName = WindowArt.Panel;
        img.SliceBorder = WindowArt.PanelBorder;
        img.raycastTarget = false;
        tut.txtInfo = WindowLook.Label(box.Node, "Info", "", new Vector2(0.5f, 0.5f), new Vector2(520, 140), 32f);
        node.SetActive(false);
        return tut;
    }

    /// <summary>A panel over the window, with its own dim and title (hidden).</summary>
    private static RectTransform Overlay(Node p, string name, Vector2 size, string title)
    {
        // This outer node holds both the dim and the panel. Callers get the panel back to fill it,
        // but must show and hide its parent, or the dim would stay on the screen.
        var node = new Node(name, p);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth + 80, PanelHeight + 120));
        UiTree.Dim(node, 0.6f);
        var panel = WindowLook.Panel(node, new Vector2(0.5f, 0.5f), size, "Panel");
        WindowLook.Title(panel, title);
        node.SetActive(false);
        return panel;
    }

    private static PickAGiftQuit BuildQuit(Node p)
    {
        var panel = Overlay(p, "Confirm", new Vector2(600, 680), "Are you sure?");
        var node = panel.Node.Parent!;
        // The component sits on the outer node, so its own SetActive calls switch dim and panel
        // together.
        var quit = node.AddComponent<PickAGiftQuit>();
        quit.txtDes = WindowLook.Label(panel.Node, "Info", "", new Vector2(0.5f, 0.2f), new Vector2(540, 120), 32f);
        var slots = Rect(panel.Node, "Slots", new Vector2(0, 360), new Vector2(520, 250));
        quit.parentTransform = slots;
        // OnConfirm fills these slots in order and hides the rest, so six is the most gifts the
        // confirmation can show; with more it logs a warning.
        for (int i = 0; i < 6; i++)
        {
            var slot = RewardItem.Instantiate(slots.Node).GetComponent<ItemRewardPick>()!;
            slot.Node.LocalScale = new Vector2(0.85f);
            slot.Node.SetActive(false);
            quit.lstItems.Add(slot);
        }
        var stay = WindowLook.Button(panel.Node, "Stay", "Stay", new Vector2(0.27f, 0.88f), new Vector2(230, 96), WindowLook.Pill.Blue);
        stay.onClick += quit._OnClickStay;
        var confirm = WindowLook.Button(panel.Node, "Quit", "Quit", new Vector2(0.73f, 0.88f), new Vector2(230, 96), WindowLook.Pill.Red);
        confirm.onClick += quit._OnClickQuit;
        // Kept because the caption changes: OnConfirm writes "Claim" or "Quit" on this button,
        // depending on why the panel opened.
        quit.txtOnBtnQuit = confirm.Node.GetChild(0).GetComponent<Text>();
        return quit;
    }

    private static Node BuildRules(Node p)
    {
        var panel = Overlay(p, "Introduction", new Vector2(600, 760), "How to play");
        var node = panel.Node.Parent!;
        WindowLook.Label(panel.Node, "Rules",
            "Each stage has three boxes: open one to win its gift. The others then show what they held.\n\n"
            + "Sometimes the Evil hides in the boxes: continue to keep your rewards (free the first time), or lose them all.\n\n"
            + "Stop to Claim takes your rewards at any stage. Clear every stage for the grand prize!",
            new Vector2(0.5f, 0.47f), new Vector2(530, 520), 30f);
        // OK only hides the overlay; the state of the run is left as it is.
        WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.9f), new Vector2(240, 96)).onClick += () =>
        {
            DadorudIdavud.Instance?.OnVibrationButton();
            node.SetActive(false);
        };
        return node;
    }
}

/// <summary>The grand prize banner shows the table's prize.</summary>
public sealed class GrandPrizeValue : Component
{
    public Text? text;

    /// <summary>
    /// Reads the prize anew at each enable, so the banner follows the table in use when it appears.
    /// The null check lets an enable that comes before text is assigned pass without effect.
    /// </summary>
    protected override void OnEnable()
    {
        if (text != null) text.text = "+" + PickAGiftEventData.GetGrandPrize.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
