using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>
/// The shared reward window: a row or more of reward cells, optionally gift boxes or an opening chest,
/// closing itself after <see cref="timeToOffShow"/> seconds. Features grant first, open the window through
/// the dispatcher's <c>ShowPopupGift</c>, then fill it with <see cref="OnShow"/>.
/// </summary>
public class PopupShowGift : PopUpsController
{
    /// <summary>The newest reward window.</summary>
    public static PopupShowGift? instance { get => S.instance; set => S.instance = value; }

    public const float ChestGlowDelay = 1.6f;

    public List<GiftItem> lstItemGifts = new();
    public RectTransform? parentTransform;
    public Vector2 spacing = new(10, 10);
    public int maxColumns = 4;
    public float timeToOffShow = 4f;
    public Node? objGiftItems;
    public Node? objLight;
    public GiftsEntrance? tweenGifts;
    public List<Node> arrBoxGifts = new();
    public ChestAnimation? animChest;
    public AudioClip? clipGift, clipBoxShow, clipOpenChest;

    public Action? _onClosedGift;
    public bool isTurnOffMrecWhenClose;
    public bool isShowBoxOrChest;
    public bool isCloseClicked;
    public readonly List<GiftItem> lstItemsActive = new();

    protected override void Awake() => instance = this;

    protected override void OnEnable() => isShowBoxOrChest = false;

    protected override void Start()
    {
        if (animChest != null) animChest.AnimationEvent += OnChestEvent;
    }

    protected override void OnDisable()
    {
        if (animChest != null) animChest.AnimationEvent -= OnChestEvent;
        SimpleTween.Cancel(Node, false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    /// <summary>
    /// Fills and shows the window: the rewards in their cells, then boxCount gift boxes, or chest number
    /// idChest + 1 opening (idChest -1 for none). The window closes itself after its time, then onClose runs.
    /// </summary>
    public void OnShow(List<Gift>? lstGiftsToShow, bool isTurnOffMrecClosed, int boxCount, int idChest, Action? onClose)
    {
        _onClosedGift = onClose;
        objLight?.SetActive(false);
        foreach (var box in arrBoxGifts) box.SetActive(false);
        foreach (var cell in lstItemGifts) cell.Node.SetActive(false);
        objGiftItems?.SetActive(false);
        animChest?.Node.SetActive(false);
        isTurnOffMrecWhenClose = isTurnOffMrecClosed;

        lstItemsActive.Clear();
        var gifts = lstGiftsToShow ?? new List<Gift>();
        for (int i = 0; i < gifts.Count; i++)
        {
            var cell = Cell(i);
            if (cell == null) break;
            cell.Node.SetActive(true);
            cell.OnShow(gifts[i] ?? new Gift(GiftType.None, 0));
            lstItemsActive.Add(cell);
        }
        LayoutItems();

        if (boxCount > 0)
        {
            isShowBoxOrChest = true;
            objGiftItems?.SetActive(true);
            ShowBoxes(boxCount);
            PlaySoundBoxOn();
        }
        else if (idChest == -1)
        {
            objLight?.SetActive(true);
            PlayEntrance();
        }
        else
        {
            objGiftItems?.SetActive(true);
            tweenGifts?.Hide(lstItemsActive);
            TweenExt.DelayAction(Node, ChestGlowDelay, () =>
            {
                objLight?.SetActive(true);
                PlayEntrance();
            });
        }

        if (idChest >= 0 && animChest != null)
        {
            isShowBoxOrChest = true;
            animChest.Node.SetActive(true);
            animChest.SetSkin((idChest + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            animChest.Rebuild();
            animChest.PlayAnimation(0, ChestAnimation.OpenName, false);
        }

        TweenExt.DelayAction(Node, timeToOffShow, () =>
        {
            CloseWindow(isTurnOffMrecWhenClose);
            RunOnClose();
        });
    }

    public void _OnClickClose()
    {
        if (isCloseClicked) return;
        isCloseClicked = true;
        // With boxes or a chest the window closes by its timer.
        if (isShowBoxOrChest) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        SimpleTween.ForceCancel(Node);
        CloseWindow(isTurnOffMrecWhenClose);
        RunOnClose();
    }

    private void RunOnClose()
    {
        var onClose = _onClosedGift;
        _onClosedGift = null;
        if (onClose == null) return;
        try { onClose(); }
        catch (Exception e) { Log.Exception(e, "reward window close"); }
    }

    public void PlaySoundGift() => Sound?.PlayClip(0f, clipGift);

    public void PlaySoundBoxOn() => Sound?.PlayClip(0f, clipBoxShow);

    private void OnChestEvent(string name)
    {
        if (name == ChestAnimation.OpenName) Sound?.PlayClip(0f, clipOpenChest);
    }

    private void PlayEntrance()
    {
        tweenGifts?.Play(lstItemsActive);
        PlaySoundGift();
    }

    /// <summary>Cell i, made like the first one when the window has fewer.</summary>
    private GiftItem? Cell(int i)
    {
        while (lstItemGifts.Count <= i)
        {
            var parent = lstItemGifts.Count > 0 ? lstItemGifts[0].Node.Parent : parentTransform?.Node;
            if (parent == null) return null;
            lstItemGifts.Add(GiftItem.Build(parent, "GiftItem" + lstItemGifts.Count));
        }
        return lstItemGifts[i];
    }

    /// <summary>The first count gift-box pictures, made like the first one when there are fewer, in a centred row.</summary>
    private void ShowBoxes(int count)
    {
        while (arrBoxGifts.Count < count)
        {
            var parent = arrBoxGifts.Count > 0 ? arrBoxGifts[0].Parent : objGiftItems;
            if (parent == null) return;
            arrBoxGifts.Add(BoxPicture(parent, arrBoxGifts.Count));
        }
        const float pitch = 150f;
        for (int i = 0; i < count; i++)
        {
            arrBoxGifts[i].SetActive(true);
            if (arrBoxGifts[i].GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(pitch * i - pitch * (count - 1) / 2f, rt.anchoredPosition.Y);
        }
    }

    private void LayoutItems()
    {
        if (parentTransform == null) return;
        var points = Layout(lstItemsActive.Count, parentTransform.Size.X, spacing, maxColumns, out float w);
        for (int i = 0; i < lstItemsActive.Count; i++)
        {
            var rt = lstItemsActive[i].Rect ?? lstItemsActive[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(w, w);
            rt.anchoredPosition = points[i];
        }
    }

    /// <summary>
    /// Where n cells go, centred on the area (canvas y grows downwards): one centred row up to maxColumns;
    /// past that, as few rows as hold them, filled from the bottom up as evenly as they go (five are three
    /// and two, never four and one), each centred and the rows centred around the middle. Also gives the
    /// cell width.
    /// </summary>
    public static Vector2[] Layout(int n, float areaWidth, Vector2 spacing, int maxColumns, out float cellWidth)
    {
        maxColumns = Math.Max(1, maxColumns);
        cellWidth = (areaWidth - spacing.X * (maxColumns - 1)) / maxColumns;
        var points = new Vector2[Math.Max(0, n)];
        if (n <= 0) return points;
        float p = cellWidth + spacing.X, rowPitch = cellWidth + spacing.Y;
        int rows = (n + maxColumns - 1) / maxColumns;
        int index = 0;
        for (int row = 0; row < rows; row++)
        {
            // The lower rows take the cells that do not share out evenly.
            int k = n / rows + (row < n % rows ? 1 : 0);
            // Row 0 is the bottom one: the largest y.
            float y = rows == 1 ? 0f : ((rows - 1) / 2f - row) * rowPitch;
            for (int j = 0; j < k; j++) points[index++] = new Vector2(p * j - p * (k - 1) / 2f, y);
        }
        return points;
    }

    // ---- the window ----

    public static Node Build(Node? parent)
    {
        var window = WindowLook.Frame<PopupShowGift>(parent, "PopupShowGift", new Vector2(640, 760), out var panel);
        WindowLook.Title(panel, "Rewards");
        window.clipGift = Sounds.Gift;
        window.clipBoxShow = Sounds.Box;
        window.clipOpenChest = Sounds.Chest;

        var glow = new Node("Light", panel.Node);
        glow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(620, 620));
        var glowImage = glow.AddComponent<Image>();
        glowImage.spriteName = RewardArt.Glow;
        glowImage.raycastTarget = false;
        glow.AddComponent<Spin>();
        window.objLight = glow;

        var area = new Node("Gifts", panel.Node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(560, 280));
        window.parentTransform = area;
        for (int i = 0; i < 8; i++) window.lstItemGifts.Add(GiftItem.Build(area.Node, "GiftItem" + i));
        window.tweenGifts = area.Node.AddComponent<GiftsEntrance>();

        var group = new Node("GiftItems", panel.Node);
        group.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(600, 220));
        window.objGiftItems = group;
        for (int i = 0; i < 3; i++) window.arrBoxGifts.Add(BoxPicture(group, i));
        window.animChest = ChestAnimation.Build(group);

        WindowLook.CloseButton(panel).onClick += window._OnClickClose;
        return window.Node;
    }

    private static Node BoxPicture(Node parent, int i)
    {
        var n = new Node("Box" + i, parent);
        n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        var img = n.AddComponent<Image>();
        img.spriteName = RewardArt.GiftBox;
        img.raycastTarget = false;
        n.AddComponent<PopIn>();
        return n;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupShowGift? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The rewards' entrance: each cell grows in, one after another.</summary>
public class GiftsEntrance : Component
{
    public const float CellTime = 0.25f, Stagger = 0.06f;

    public void Hide(List<GiftItem> cells)
    {
        foreach (var c in cells) c.Node.LocalScale = Vector2.Zero;
    }

    public void Play(List<GiftItem> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var node = cells[i].Node;
            node.LocalScale = Vector2.Zero;
            node.ScaleTo(1f, CellTime).SetEase(Ease.OutBack).SetDelay(Stagger * i);
        }
    }
}

/// <summary>Grows in each time it is switched on.</summary>
public sealed class PopIn : Component
{
    protected override void OnEnable()
    {
        Node.LocalScale = Vector2.Zero;
        Node.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }
}

/// <summary>Turns slowly for as long as it is shown, and stands while nothing is touched.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 20f;

    protected override void Update()
    {
        if (!Host.MotionSettled) Node.LocalRotation += degreesPerSecond * Time.deltaTime;
    }
}
