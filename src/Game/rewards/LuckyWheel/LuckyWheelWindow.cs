/*
 * Builds the spin window node by node and connects its parts to the FormLuckyWheel that runs it.
 * Build loads the wheel's data, hands the tables and limits to the window, then adds the tabs, the
 * wheel and the spin buttons; each helper fills the window's fields as it goes and binds clicks to
 * its handlers. The wheel's branch stays inactive until its slots, pegs and pointer are in place,
 * because it starts on enable. Which parts show in which mode is left to the window's
 * RefreshWindow, so the count and price labels start empty. Offsets have y growing downwards: a
 * negative y lies above the centre.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The lucky wheel's template: the mode tabs, the wheel (eight slices with their icons and amounts, the slice
/// lines, the rim with its pegs, the hub and the pointer at the top) and the spin button of each mode.
/// </summary>
public static class LuckyWheelWindow
{
    public static readonly NodeTemplate Window = new("FormLuckyWheel", Build);

    public const string Title = "Lucky Wheel";
    public const string FreeSpinLabel = "Free Spin";
    public const string UsedUp = "No spins left today";

    /// <summary>Radii in canvas units: the slices, the pegs, the pointer's pivot; the pointer's size.</summary>
    public const float SliceRadius = 258f, PointerDistance = 330f, ContentDistance = 172f;
    /// <summary>
    /// The pointer's head lies 330 above the centre and the pointer is 76 tall, so its tip reaches
    /// down to 254. With the default knotRadius of 244, a peg of 26 spans 231 to 257, which leaves
    /// an overlap of 3. Changing a size, the distance or the radius shifts that overlap.
    /// </summary>
    public static readonly Vector2 PointerSize = new(56, 76), PegSize = new(26, 26);

    /// <summary>The face of each slot 0 to 7: slots 0 to 3 always show their booster, 4 to 7 coins or the jackpot item.</summary>
    private static readonly string[] FixedFaces = [RewardArt.Bomb, RewardArt.Rainbow, RewardArt.Beam, RewardArt.FireRow];
    /// <summary>
    /// Indexed by slot minus 4, so slot 7 shows the gift box. The faces have to agree with what
    /// GetRewardNormal pays: slots 1 and 5 both pay pack 3 on the jackpot wheel, and both show the
    /// rainbow.
    /// </summary>
    private static readonly string[] JackpotFaces = [RewardArt.Bomb, RewardArt.Rainbow, RewardArt.Beam, RewardArt.GiftBox];

    public static Node Build(Node? parent)
    {
        // If the data cannot be loaded, built-in values take its place, so the window can be built
        // either way.
        var data = HostServices.TryLoad<LuckyWheelTables>(LuckyWheelTables.ResourcePath) ?? Defaults();
        var w = WindowLook.Frame<FormLuckyWheel>(parent, "FormLuckyWheel", new Vector2(680, 1160), out var panel);
        WindowLook.Title(panel, Title);
        // The window is given the loaded arrays themselves, not copies, so a change to a slot's
        // data through the window also changes the loaded tables.
        w.dataSpinFree = data.dataSpinFree;
        w.dataSpinReward = data.dataSpinReward;
        w.dataSpinJackpot = data.dataSpinJackpot;
        w.maxSpinByReward = data.maxSpinByReward;
        w.maxSpinByCoin = data.maxSpinByCoin;
        w.coinPayToSpin = data.coinPayToSpin;
        // RefreshWindow reads these lists by number: the rims and icons by WheelType, in the order
        // free, special, jackpot, and arrSttBtn by 0 for used up and 1 for spins left.
        w.arrSprWheels = [WheelArt.RimFree, WheelArt.RimSpecial, WheelArt.RimJackpot];
        w.arrSprIcons = [RewardArt.GiftBox, WheelArt.Video, RewardArt.Coin];
        w.arrSttBtn = [WheelArt.PillGrey, CommonArt.ButtonPill];
        w.imgIcon = WindowLook.Picture(panel.Node, "ModeIcon", RewardArt.GiftBox, new Vector2(0f, 0f), new Vector2(76, 12), new Vector2(84, 84));

        Tabs(w, panel.Node, data);
        BuildWheel(w, panel.Node, data);
        SpinButtons(w, panel.Node);
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    private static LuckyWheelTables Defaults()
    {
        // The tables of a new object are empty, so OnLoaded logs an error for each and fills it
        // with eight slots of weight 0. The limits and the price keep their field values: 3 ad
        // spins, 3 coin spins and 80 coins.
        var t = new LuckyWheelTables();
        t.OnLoaded(LuckyWheelTables.ResourcePath);
        return t;
    }

    private static void Tabs(FormLuckyWheel w, Node panel, LuckyWheelTables data)
    {
        // The free tab gets no click action and so no button: it is a plain title, centred between
        // the places of the two mode tabs, which are hidden while it shows.
        w.tabFree = Tab(panel, "TabFree", FreeSpinLabel, new Vector2(0.5f, 0.115f), null);
        w.tabFree.OnSetStateBtnFree(true);
        // The indexing below needs two titles, so a shorter list is replaced as a whole by the
        // built-in pair; further entries are ignored.
        var titles = data.tabTitles.Length >= 2 ? data.tabTitles : ["Special", "Jackpot"];
        w.arrTabsSpin =
        [
            Tab(panel, "TabSpecial", titles[0], new Vector2(0.3f, 0.115f), () => w._OnClickSelectSpin((int)WheelType.Special)),
            Tab(panel, "TabJackpot", titles[1], new Vector2(0.7f, 0.115f), () => w._OnClickSelectSpin((int)WheelType.Jackpot)),
        ];
    }

    private static ItemTabs Tab(Node panel, string name, string title, Vector2 anchor, Action? click)
    {
        var node = new Node(name, panel);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(250, 84));
        node.AddComponent<Image>().spriteName = WheelArt.Tab;
        if (click != null) node.AddComponent<Button>().onClick += click;
        var tab = node.AddComponent<ItemTabs>();
        var selected = WindowLook.Picture(node, "Selected", WheelArt.TabSelected, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 84));
        tab.objSelected = selected.Node;
        var text = WindowLook.Label(node, "Title", title, new Vector2(0.5f, 0.44f), new Vector2(230, 60), 34f);
        text.wrap = false;
        tab.txtTitle = text;
        // One text serves both fields: ItemTabs sets its letter colour through txtTitle and its
        // outline colour through outline.
        tab.outline = text;
        return tab;
    }

    /// <summary>
    /// Places a bare node by its offset from the parent's centre, for groups and holders that draw
    /// nothing themselves.
    /// </summary>
    private static RectTransform Ui(Node parent, string name, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = new Node(name, parent);
        return n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size, pivot);
    }

    private static void BuildWheel(FormLuckyWheel w, Node panel, LuckyWheelTables data)
    {
        var anim = new Node("Wheels", panel);
        anim.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(600, 600));
        var grow = anim.AddComponent<TweenAnimation>();
        // RefreshWindow restarts the animation by this id, so it must stay the same constant. The
        // wheel grows from 94% to full size, 564 to 600 units, and OutBack overshoots slightly
        // before it settles.
        grow.Id = FormLuckyWheel.WheelAnimationId;
        grow.Kind = TweenAnimationKind.Scale;
        grow.From = new Vector2(0.94f, 0.94f);
        grow.ScaleTo = Vector2.One;
        grow.Duration = 0.35f;
        grow.Ease = Ease.OutBack;
        w.objWheels = anim;

        // Built switched off, so the wheel is laid out once everything is in place.
        var root = Ui(anim, "PrizeWheel", Vector2.Zero, new Vector2(600, 600));
        root.Node.SetActive(false);
        var wheel = root.Node.AddComponent<PrizeWheel>();
        var controller = root.Node.AddComponent<MiniGame_Controller>();
        controller.miniGame = wheel;
        controller.startGameOnEnable = true;
        // The controller and the wheel refer to each other, and the wheel also to the window;
        // these links have to exist before the branch is switched on.
        wheel._Controller = controller;
        wheel.myParent = w;
        wheel.elementsEqualDistribution = true;
        wheel.knotsOffset = data.knotsOffset;
        wheel.timeCollectReward = data.timeCollectReward;
        wheel.timeNewRound = data.timeNewRound;
        wheel.rotationMinTime = data.rotationMinTime;
        wheel.rotationMaxTime = data.rotationMaxTime;
        wheel.selectorElasticDuration = data.selectorElasticDuration;
        wheel.selectorElasticAmplitud = data.selectorElasticAmplitud;
        wheel.selectorElasticPeriod = data.selectorElasticPeriod;
        wheel.soundsKnotCollision = [Sounds.Peg];
        wheel.soundKnotCollisionMinVolume = 0.5f;
        wheel.soundKnotCollisionMaxVolume = 0.8f;
        // The wheel reports a peg hit through this event and the sound is played here; without a
        // sound master the hit is silent.
        wheel.playKnotSound += (clip, volume) => SoundMaster.Instance?.PlayClip(0f, clip, volume);
        w.miniGameController = controller;

        // Slices, lines, rim, pegs and hub all hang under this disc, so they turn as one. The
        // pointer is a child of root instead and stays still.
        var disc = Ui(root.Node, "Wheel", Vector2.Zero, new Vector2(600, 600));
        wheel.wheel = disc.Node;
        var slots = Ui(disc.Node, "Rewards", Vector2.Zero, new Vector2(600, 600));
        wheel._Rewards = slots.Node;
        var lines = Ui(disc.Node, "Separators", Vector2.Zero, new Vector2(600, 600));
        var slices = new List<PrizeWheel_Reward>();
        for (int i = 0; i < LuckyWheelTables.Slots; i++) slices.Add(Slice(slots.Node, lines.Node, i));
        // The order is binding: position i is the slot number that GetRewardNormal pays and the
        // table row that SetPrizeWheelReward reads.
        w.arrPrizeWheel = slices.ToArray();

        w.imgWheel = WindowLook.Picture(disc.Node, "Rim", WheelArt.RimFree, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var pegs = Ui(disc.Node, "Knots", Vector2.Zero, new Vector2(600, 600));
        wheel.knots = pegs.Node;
        // Each peg starts at the same point, at the top of the circle. Spreading them around is
        // not done here; the wheel gets the group through its knots field. A count of 0 simply
        // gives a wheel without pegs.
        for (int i = 0; i < data.knotCount; i++)
        {
            var peg = WindowLook.Picture(pegs.Node, "Peg" + i, WheelArt.Peg, new Vector2(0.5f, 0.5f), new Vector2(0, -data.knotRadius), PegSize);
            peg.rectTransform!.anchoredPosition = new Vector2(0, -data.knotRadius);
        }
        WindowLook.Picture(disc.Node, "Hub", WheelArt.Hub, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));

        // The pointer hangs from its head above the rim, its tip between the pegs.
        var pointer = WindowLook.Picture(root.Node, "Selector", WheelArt.Pointer, new Vector2(0.5f, 0.5f), new Vector2(0, -PointerDistance), PointerSize);
        pointer.rectTransform!.pivot = new Vector2(0.5f, 0f);
        // Set again after the pivot has moved to the top edge, so that the pointer's head, and not
        // its middle, lies 330 above the centre.
        pointer.rectTransform.anchoredPosition = new Vector2(0, -PointerDistance);
        wheel.selector = pointer.rectTransform;
        // With startGameOnEnable set, this starts the wheel, so it has to stay the last step: a
        // slot, peg group or selector assigned after it would miss the first start.
        root.Node.SetActive(true);
    }

    /// <summary>A slice: its colour as a pie from its start, its edge line, and its face and amount on its middle.</summary>
    private static PrizeWheel_Reward Slice(Node slots, Node lines, int i)
    {
        var slot = Ui(slots, "Slot" + i, Vector2.Zero, new Vector2(2 * SliceRadius, 2 * SliceRadius));
        var slice = slot.Node.AddComponent<PrizeWheel_Reward>();
        var bg = WindowLook.Picture(slot.Node, "Background", WheelArt.Slice, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2 * SliceRadius, 2 * SliceRadius));
        // The remainder starts the colours over if there are fewer of them than slots.
        bg.color = WheelArt.SliceColours[i % WheelArt.SliceColours.Length];
        bg.filled = true;
        bg.fillMethod = FillMethod.Radial360;
        // The pie fills from the bottom; turned over, it starts at the slice's start and runs clockwise.
        bg.Node.LocalRotation = 180f;
        // The slice's width arrives through this callback as a share of the full circle; a fill of
        // 0.125 covers 45 degrees.
        slice._OnBackgroundSetFillAmount += f => bg.fillAmount = f;

        var line = WindowLook.Picture(lines, "Line" + i, WheelArt.Separator, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, SliceRadius));
        // With the pivot at its lower end, the line begins at the wheel's centre, and turning it
        // swings the outer end 258 units out.
        line.rectTransform!.pivot = new Vector2(0.5f, 1f);
        slice._Separator = line.rectTransform;

        var content = Ui(slot.Node, "Content", new Vector2(0, -ContentDistance), new Vector2(130, 150));
        slice._Content = content;
        // Slots 0 to 3 keep one face in all modes. The others carry a coin face and a jackpot
        // face, starting with the coins; SetPrizeWheelReward tells them which to show through
        // OnShowItem.
        if (i < 4) Face(content.Node, "Item", FixedFaces[i], booster: true);
        else
        {
            slice.objItem1 = Face(content.Node, "Item1", RewardArt.Coin, booster: false);
            slice.objItem2 = Face(content.Node, "Item2", JackpotFaces[i - 4], booster: true);
            slice.objItem2.SetActive(false);
        }
        var count = WindowLook.Label(content.Node, "Count", "", new Vector2(0.5f, 0.5f), new Vector2(110, 46), 36f, onLight: false);
        // The amount sits at x 6 and a booster's "x" at -22, so the two read as one figure. The
        // text stays empty until a slot is given its amount.
        count.rectTransform!.anchoredPosition = new Vector2(6, 42);
        count.wrap = false;
        slice.txtCount = count;
        return slice;
    }

    /// <summary>An item face: its icon, and for boosters a small "x" before the amount.</summary>
    private static Node Face(Node content, string name, string sprite, bool booster)
    {
        var face = Ui(content, name, Vector2.Zero, new Vector2(130, 150));
        WindowLook.Picture(face.Node, "Icon", sprite, new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(76, 76));
        if (booster)
        {
            var x = WindowLook.Label(face.Node, "Times", "x", new Vector2(0.5f, 0.5f), new Vector2(30, 40), 28f, onLight: false);
            x.rectTransform!.anchoredPosition = new Vector2(-22, 44);
        }
        return face.Node;
    }

    private static void SpinButtons(FormLuckyWheel w, Node panel)
    {
        // The three buttons share one place at the bottom of the panel, which works because
        // RefreshWindow keeps just the current mode's button active.
        var free = WindowLook.Button(panel, "BtnFree", "SPIN", new Vector2(0.5f, 0.895f), new Vector2(360, 120));
        free.onClick += w._OnClickFreeSpin;
        w.objBtnFree = free.Node;

        var ad = WindowLook.Button(panel, "BtnReward", "", new Vector2(0.5f, 0.895f), new Vector2(400, 120));
        ad.onClick += w._OnClickRewardSpin;
        w.imgBtnReward = ad.GetComponent<Image>();
        WindowLook.Picture(ad.Node, "Video", WheelArt.Video, new Vector2(0.14f, 0.45f), Vector2.Zero, new Vector2(64, 64));
        w.txtSpinReward = SpinText(ad.Node, "SpinReward");
        // Lies on the same spot as the count label; SpinLabel shows this one when the used spins
        // equal the limit and the count otherwise.
        w.txtSpinRewardMax = SpinText(ad.Node, "SpinRewardMax");
        w.txtSpinRewardMax.text = UsedUp;
        w.txtSpinRewardMax.fontSize = 30f;
        w.objBtnReward = ad.Node;

        var pay = WindowLook.Button(panel, "BtnPay", "", new Vector2(0.5f, 0.895f), new Vector2(400, 120));
        pay.onClick += w._OnClickPaySpin;
        w.imgBtnPay = pay.GetComponent<Image>();
        w.txtSpinJackpot = SpinText(pay.Node, "SpinJackpot");
        // Moved up by 18 to make room for the price, which sits 24 below the button's centre.
        w.txtSpinJackpot.rectTransform!.anchoredPosition = new Vector2(0, -18);
        w.txtSpinJackpotMax = SpinText(pay.Node, "SpinJackpotMax");
        w.txtSpinJackpotMax.text = UsedUp;
        w.txtSpinJackpotMax.fontSize = 30f;
        var price = new Node("Price", pay.Node);
        price.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(200, 44));
        WindowLook.Picture(price, "Coin", RewardArt.Coin, new Vector2(0.5f, 0.5f), new Vector2(-42, 0), new Vector2(40, 40));
        w.txtPrice = WindowLook.Label(price, "Value", "", new Vector2(0.5f, 0.5f), new Vector2(110, 44), 32f, onLight: false);
        w.txtPrice.rectTransform!.anchoredPosition = new Vector2(22, 0);
        w.txtPrice.wrap = false;
        w.objBtnPay = pay.Node;

        var spent = WindowLook.Label(panel, "SpendCoinFly", "", new Vector2(0.5f, 0.82f), new Vector2(200, 60), 40f, onLight: false);
        spent.color = Color.FromHex("#FFD54A");
        // Switched off before the tweens are added, since AutoPlay would otherwise play them when
        // the window opens. _OnClickPaySpin writes the amount and switches the node on.
        spent.Node.SetActive(false);
        var rise = spent.Node.AddComponent<TweenAnimation>();
        rise.Kind = TweenAnimationKind.Move;
        rise.From = spent.rectTransform!.anchoredPosition;
        // Subtracting 90 moves the text upwards. The fade below lasts the same 0.9 seconds, so the
        // text has vanished when the rise ends.
        rise.AnchoredTo = spent.rectTransform.anchoredPosition - new Vector2(0, 90);
        rise.Duration = 0.9f;
        rise.Ease = Ease.OutQuad;
        rise.AutoPlay = true;
        var fade = spent.Node.AddComponent<TweenAnimation>();
        fade.Kind = TweenAnimationKind.Fade;
        fade.From = new Vector2(1f, 0f);
        fade.FadeTo = 0f;
        fade.Duration = 0.9f;
        fade.Ease = Ease.InQuad;
        fade.AutoPlay = true;
        w.objTxtSpendCoinFly = spent;
    }

    private static Text SpinText(Node button, string name)
    {
        var t = WindowLook.Label(button, name, "", new Vector2(0.56f, 0.44f), new Vector2(300, 60), 38f, onLight: false);
        t.wrap = false;
        // SpinLabel writes a size tag into these texts; without rich text the tag itself would be
        // shown.
        t.richText = true;
        t.MarkupScale = 2.5f;
        return t;
    }
}
