/*
 * Builds and runs the star chest's pop-up, from drawing a reward to closing once it has been paid
 * and shown. Build lays out the nodes and wires the buttons; RefreshWindow picks one reward and
 * bounces the chest in. A tap on Open reaches Open_Click, which pays through StarChestController
 * first and then raises OpenChestEvent, whose animation ends by closing the window. One drawn
 * index serves both the chest's rewards and the picture lines, so the two lists must keep the same
 * order.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The full star chest's window: the chest bounces in, Open pays one of the chest's rewards drawn at random
/// and empties the chest, and the chest squashes, bounces open with a light behind the lid and shows what it
/// gave before the window closes.
/// </summary>
public sealed class StarChestWindowController : PopUpsController
{
    public static readonly Vector2 Size = new(680, 860);

    public static readonly NodeTemplate Template = new(nameof(StarChestWindowController), Build);

    /// <summary>Seconds the open chest shows its reward before the window closes.</summary>
    public const float ShowRewardTime = 2f;

    public RectTransform? chest;
    public string? openedChest, closedChest;
    public List<StarChestLine> chestLines = new();
    public Image? chestLight;
    public Node? button;
    public GameReward? reward;
    /// <summary>
    /// The drawn reward's place in _rewards and its picture's place in chestLines. StarChestData
    /// removes a reward and its picture together, which keeps the two in step.
    /// </summary>
    public int rIndex;
    public bool move = true;
    /// <summary>
    /// Set in Build to hide the close button and the caption and to start Open; Open_Click raises
    /// it after paying.
    /// </summary>
    public Action? OpenChestEvent;

    private List<GameReward> _rewards = new();
    /// <summary>
    /// Kept so that OnDestroy can break an opening that is still running.
    /// </summary>
    private TweenSeq? _openSequence;

    public StarChestWindowController() => IsAutoActiveActivity = true;

    private static StarChestController? Controller => StarChestController.Instance;

    public override void RefreshWindow()
    {
        IsAutoActiveActivity = true;
        // Copied, so the count and the index refer to the same entries even if the chest replaces
        // its list later.
        _rewards = Controller?.Rewards.ToList() ?? new List<GameReward>();
        // The reward is settled here, before any tap; Open only plays out the result. With 3
        // rewards rIndex is 0, 1 or 2; with none it is 0 and reward is null.
        rIndex = _rewards.Count > 0 ? GameRandom.Range(0, _rewards.Count) : 0;
        reward = _rewards.Count > 0 ? _rewards[rIndex] : null;
        if (Controller != null) move = Controller.move;
        ScaleOut(null, WindowLook.TransitionTime);
    }

    public void Open_Click()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Paid before the animation, so a window destroyed halfway does not cost the player the
        // reward. The same call sets the star count to 0 and saves it.
        Controller?.ApplyChestReward(reward);
        // The window stops taking taps and the button goes, so a second tap cannot pay again while
        // the chest opens.
        if (canvasGroup != null) canvasGroup.blocksRaycasts = false;
        button?.SetActive(false);
        OpenChestEvent?.Invoke();
    }

    /// <summary>Squash, bounce open, the light and the reward's picture, a wait, then the callback.</summary>
    public void Open(Action? completeCallBack)
    {
        // Without a chest there is nothing to animate, but the callback must still run, since
        // Build uses it to close the window.
        if (chest is not { IsAlive: true })
        {
            completeCallBack?.Invoke();
            return;
        }
        var c = chest;
        // ScaleOut's bounce runs on this same node and writes the same scale; after an early tap
        // on Open the two would fight over it.
        SimpleTween.Cancel(c.Node, false);
        c.Node.LocalScale = Vector2.Zero;
        // Each step has to pass control on through next, at once or when its tween ends; a step
        // that did not would leave the window open for good.
        var seq = new TweenSeq();
        seq.Add(next => SimpleTween.Value(c.Node, new Vector3(1f, 1f, 1f), new Vector3(1.5f, 0.5f, 1f), 0.1f)
            .SetOnUpdate((Vector3 s) => c.Node.LocalScale = new Vector2(s.X, s.Y)).AddCompleteCallBack(next));
        seq.Add(next =>
        {
            // The shift runs beside the bounce below and does not call next; only the bounce moves
            // the sequence on.
            if (move)
                SimpleTween.Value(c.Node, 0f, 5f, 0.15f).SetOnUpdate((float v) =>
                    c.anchoredPosition += new Vector2(0f, v));
            SimpleTween.Value(c.Node, new Vector3(1.55f, 0.5f, 1f), new Vector3(1f, 1f, 1f), 0.25f)
                .SetEase(EaseAnim.EaseOutBounce)
                .SetOnUpdate((Vector3 s) => c.Node.LocalScale = new Vector2(s.X, s.Y)).AddCompleteCallBack(next);
        });
        seq.Add(next =>
        {
            var picture = c.Node.GetComponent<Image>();
            if (picture != null && openedChest != null) picture.spriteName = openedChest;
            if (chestLight != null)
            {
                var light = chestLight;
                light.Node.SetActive(true);
                // The cosine gives an alpha of about 0.71 at both ends and 1 in the middle, so the
                // glow repeats without a jump. The tween is cycled, so the step calls next without
                // waiting for it, and OnDestroy cancels it.
                SimpleTween.Value(light.Node, -MathF.PI / 4f, MathF.PI / 4f, 1f)
                    .SetOnUpdate((float v) => light.color = light.color.WithAlpha(MathF.Cos(v))).SetCycled();
            }
            next();
        });
        seq.Add(next =>
        {
            // A reward without a picture line goes straight on to the wait; otherwise the line
            // calls next when its pop-up ends.
            if (rIndex >= 0 && rIndex < chestLines.Count && chestLines[rIndex] is { IsAlive: true } line) line.Show(next);
            else next();
        });
        // A tween with no update handler, used only as a timer.
        seq.Add(next => SimpleTween.Value(Node, 0f, 1f, ShowRewardTime).AddCompleteCallBack(next));
        seq.Add(next =>
        {
            completeCallBack?.Invoke();
            next();
        });
        // Stored before the start, so the sequence can be broken from its first step on.
        _openSequence = seq;
        seq.Start();
    }

    /// <summary>The chest bounces up from nothing after the delay, then the callback.</summary>
    public void ScaleOut(Action? completeCallBack, float delay)
    {
        if (chest is not { IsAlive: true })
        {
            completeCallBack?.Invoke();
            return;
        }
        var c = chest;
        // Hidden at once, because the tween writes its first scale only after the delay.
        c.Node.LocalScale = Vector2.Zero;
        SimpleTween.Value(c.Node, 0f, 1f, 0.5f).SetDelay(delay).SetEase(EaseAnim.EaseOutBounce)
            .SetOnUpdate((float v) => c.Node.LocalScale = new Vector2(v, v)).AddCompleteCallBack(completeCallBack);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Nothing is paid or reset on this path, so the chest stays full and can be opened another
        // time.
        CloseWindow(true);
    }

    protected override void OnDestroy()
    {
        // The sequence is broken before the tweens are cancelled, so no later step starts on nodes
        // that are going away.
        _openSequence?.Break();
        if (chest is { IsAlive: true }) SimpleTween.Cancel(chest.Node, false);
        if (chestLight is { IsAlive: true }) SimpleTween.Cancel(chestLight.Node, false);
        base.OnDestroy();
    }

    // ---- the window ----

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<StarChestWindowController>(parent, nameof(StarChestWindowController), Size, out var panel);
        WindowLook.Title(panel, "Star Chest");
        var caption = WindowLook.Label(panel.Node, "Caption", "You collected all the stars!", new Vector2(0.5f, 0.17f), new Vector2(600, 60), 34f);

        // Added before the chest so that it lies behind it; inactive until Open turns it on.
        var light = new Node("Light", panel.Node);
        light.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(640, 640));
        w.chestLight = light.AddComponent<Image>();
        w.chestLight.spriteName = RewardArt.Glow;
        w.chestLight.raycastTarget = false;
        light.SetActive(false);

        var chestNode = new Node("Chest", panel.Node);
        w.chest = chestNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(320, 280), new Vector2(0.5f, 1f));
        var picture = chestNode.AddComponent<Image>();
        picture.raycastTarget = false;
        w.closedChest = ChestArt.ChestClosed;
        w.openedChest = ChestArt.ChestOpened;
        picture.spriteName = w.closedChest;
        // The pictures pop out above the open chest, in the order of the chest's rewards.
        var lines = HostServices.TryLoad<StarChestData>(StarChestData.ResourcePath)?.chestLines ?? new List<StarChestLineData>();
        // One line per entry, in data order and without gaps, because Open looks lines up by
        // rIndex. They all share one spot, as a single line is shown per opening.
        for (int i = 0; i < lines.Count; i++)
            w.chestLines.Add(StarChestLine.Build(panel.Node, "Line" + i, lines[i], new Vector2(0, -150)));

        var open = WindowLook.Button(panel.Node, "Open", "Open", new Vector2(0.5f, 0.88f), new Vector2(300, 100));
        open.onClick += w.Open_Click;
        w.button = open.Node;
        var closeButton = WindowLook.CloseButton(panel);
        closeButton.onClick += w._OnClickClose;
        w.OpenChestEvent = () =>
        {
            // With the close button gone, the window closes only when the sequence reaches its
            // callback.
            closeButton.Node.SetActive(false);
            caption.Node.SetActive(false);
            w.Open(() => w.CloseWindow(true));
        };
        return w.Node;
    }
}

/// <summary>One reward's picture in the chest window: hidden until the chest opens on it, then it pops up.</summary>
public sealed class StarChestLine : Component
{
    public Image? rewardImage;
    public AudioClip? clip;

    protected override void Start()
    {
        // The icons and captions are children of this frame, so switching it off hides the whole
        // line.
        rewardImage?.Node.SetActive(false);
    }

    public void Show(Action? completeCallBack)
    {
        // The callback is the opening sequence's next step, so it must run even when there is no
        // picture.
        if (rewardImage is not { IsAlive: true })
        {
            completeCallBack?.Invoke();
            return;
        }
        if (clip != null) SoundMaster.Instance?.PlayClip(0f, clip);
        var image = rewardImage;
        image.Node.SetActive(true);
        image.Node.LocalScale = Vector2.Zero;
        // The scale ends at 1.5, not 1, so an 80-unit icon is shown 120 units wide.
        SimpleTween.Value(Node, new Vector3(0f, 0f, 0f), new Vector3(1.5f, 1.5f, 1.5f), 0.5f).SetEase(EaseAnim.EaseOutBounce)
            .SetOnUpdate((Vector3 s) => image.Node.LocalScale = new Vector2(s.X, s.Y)).AddCompleteCallBack(completeCallBack);
    }

    /// <summary>A line: a cell holding the reward's pictures side by side, each with its caption.</summary>
    public static StarChestLine Build(Node parent, string name, StarChestLineData data, Vector2 at)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(10, 10));
        var line = node.AddComponent<StarChestLine>();
        line.clip = Sounds.Gift;
        // At least one cell wide, so an empty line still gets a frame of 104 + 24 = 128 units; two
        // items give 232.
        int n = Math.Max(1, data.items.Count);
        const float itemWidth = 104f;
        var cell = new Node("Reward", node);
        cell.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(n * itemWidth + 24, 124));
        var frame = cell.AddComponent<Image>();
        frame.spriteName = WindowArt.Frame;
        frame.SliceBorder = WindowArt.FrameBorder;
        frame.raycastTarget = false;
        line.rewardImage = frame;
        for (int i = 0; i < data.items.Count; i++)
        {
            var item = data.items[i];
            // Centres the row on the frame: two items sit at -52 and 52, three at -104, 0 and 104.
            float x = (i - (data.items.Count - 1) / 2f) * itemWidth;
            var icon = new Node("Icon" + i, cell);
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, -12), new Vector2(80, 80));
            var img = icon.AddComponent<Image>();
            img.spriteName = item.sprite;
            img.raycastTarget = false;
            var text = WindowLook.Label(cell, "Amount" + i, item.text, new Vector2(0.5f, 0.5f), new Vector2(itemWidth, 40), 30f, onLight: false);
            text.rectTransform!.anchoredPosition = new Vector2(x, 38);
            text.wrap = false;
        }
        return line;
    }
}
