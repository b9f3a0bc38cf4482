using System.Globalization;
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The screen of the local ad networks: a canvas above every window, kept across scenes, holding the
/// full-window breaks, the banner strip at the bottom, the MREC box at the top and the short loading
/// overlay of the app-open break. Whatever it shows takes the pointer from everything beneath.
/// </summary>
public sealed class AdLayer : Component, IAdPresenter, IAdBoxes
{
    public const int SortingOrder = 1000;
    public const string NoAdvertising = "This break shows no advertising.";
    public static readonly Vector2 BannerSize = new(640, 100);
    public static readonly Vector2 MrecSize = new(600, 500);

    /// <summary>Space between the MREC box and the top of the canvas.</summary>
    public const float MrecTop = 20f;

    /// <summary>Space between the banner and the bottom of the canvas.</summary>
    public const float BannerBottom = 6f;

    public Node? banner, mrec, loadingOverlay;

    /// <summary>The full-window break on screen, if any.</summary>
    public AdPanel? Panel { get; private set; }

    /// <summary>The running game's ad layer, made on first use.</summary>
    public static AdLayer Instance
    {
        get
        {
            if (LiveObject.IsLive(S._instance)) return S._instance!;
            var root = new Node("AdLayer");
            Node.DontDestroyOnLoad(root);
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>().sortingOrder = SortingOrder;
            S._instance = root.AddComponent<AdLayer>();
            S._instance.Build();
            return S._instance;
        }
    }

    public bool IsBannerShown => banner is { ActiveSelf: true };
    public bool IsMrecShown => mrec is { ActiveSelf: true };

    /// <summary>The running game's ad layer when it has been made (none is made by asking).</summary>
    public static AdLayer? Current => LiveObject.IsLive(S._instance) ? S._instance : null;

    /// <summary>Where a box lies on the canvas while it shows; none while it does not.</summary>
    public (Vector2 Min, Vector2 Size)? ShownRect(AdFormat format)
    {
        var box = format == AdFormat.Banner ? banner : format == AdFormat.MRec ? mrec : null;
        return box is { ActiveSelf: true } && box.GetComponent<RectTransform>() is { } rt ? rt.CanvasRect : null;
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    public bool ShowFullWindow(AdFormat format, Action rewardEarned, Action closed)
    {
        if (!IsAlive || (Panel != null && Panel.IsAlive)) return false;
        Panel = AdPanel.Build(Node, format, ServiceSettings.RewardBreakSeconds, rewardEarned, () =>
        {
            Panel = null;
            closed();
        });
        return true;
    }

    public void ShowBox(AdFormat format, bool visible)
    {
        var box = format == AdFormat.Banner ? banner : format == AdFormat.MRec ? mrec : null;
        box?.SetActive(visible);
    }

    public void SetLoading(bool on) => loadingOverlay?.SetActive(on);

    private void Build()
    {
        banner = Box("Banner", new Vector2(0.5f, 1f), new Vector2(0, -BannerSize.Y / 2 - BannerBottom), BannerSize,
            "Tessaril Shooter", "This space shows no advertising.");
        mrec = Box("Mrec", new Vector2(0.5f, 0f), new Vector2(0, MrecTop + MrecSize.Y / 2), MrecSize,
            "Enjoy the game!", "This space shows no advertising.");
        var bubble = new Node("Bubble", mrec);
        bubble.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(180, 180));
        var img = bubble.AddComponent<Image>();
        img.spriteName = RewardArt.Coin;
        img.raycastTarget = false;

        loadingOverlay = new Node("Loading", Node);
        loadingOverlay.AddComponent<RectTransform>().Stretch();
        UiTree.Dim(loadingOverlay, 0.5f);
        WindowLook.Label(loadingOverlay, "Text", "Loading...", new Vector2(0.5f, 0.5f), new Vector2(500, 100), 48f, onLight: false);
        loadingOverlay.SetActive(false);
    }

    /// <summary>A panel that takes the pointer where it lies: a title and a line.</summary>
    private Node Box(string name, Vector2 anchor, Vector2 position, Vector2 size, string title, string line)
    {
        var box = new Node(name, Node);
        box.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = box.AddComponent<Image>();
        image.spriteName = WindowArt.Panel;
        image.SliceBorder = WindowArt.PanelBorder;
        box.AddComponent<PointerSink>();
        bool wide = size.X > size.Y * 2;
        WindowLook.Label(box, "Title", title, new Vector2(0.5f, wide ? 0.36f : 0.12f), new Vector2(size.X - 40, 60), wide ? 34f : 44f);
        WindowLook.Label(box, "Line", line, new Vector2(0.5f, wide ? 0.72f : 0.86f), new Vector2(size.X - 40, 50), wide ? 24f : 30f);
        box.SetActive(false);
        return box;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public AdLayer? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// One full-window break. A reward break counts down its seconds on a bar (on unscaled time, so a stopped
/// game does not stop it) and earns its reward when the bar is full; Close before that earns nothing.
/// The other breaks only wait for Close.
/// </summary>
public sealed class AdPanel : Component, IWindowOnScreen
{
    /// <summary>Seconds the earned message stays before the break closes itself.</summary>
    public const float EarnedHold = 0.8f;

    public AdFormat format;
    public float seconds;
    public float elapsed;
    public bool earned;
    public Image? bar;
    public Text? countdown;
    public Text? body;
    public Button? closeButton;
    public RectTransform? panel;

    private Action? _rewardEarned;
    private Action? _closed;
    private float _closeIn = -1f;

    public bool IsRewarded => format == AdFormat.Rewarded;

    public bool IsOnScreen => IsAlive;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (_closeIn >= 0f)
        {
            _closeIn -= dt;
            if (_closeIn < 0f) Close();
            return;
        }
        if (!IsRewarded || earned) return;
        elapsed = Math.Min(seconds, elapsed + dt);
        if (bar != null) bar.fillAmount = seconds > 0 ? elapsed / seconds : 1f;
        if (countdown != null) countdown.text = Math.Max(1, (int)Math.Ceiling(seconds - elapsed - 1e-4)).ToString(CultureInfo.InvariantCulture);
        if (elapsed < seconds) return;
        earned = true;
        if (countdown != null) countdown.text = "";
        if (body != null) body.text = "Reward earned!";
        closeButton?.Node.SetActive(false);
        var reward = _rewardEarned;
        _rewardEarned = null;
        reward?.Invoke();
        _closeIn = EarnedHold;
    }

    public void _OnClickClose()
    {
        if (_closed == null) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Close();
    }

    /// <summary>Goes once; the reward is not earned when it was not yet.</summary>
    private void Close()
    {
        var closed = _closed;
        _closed = null;
        _rewardEarned = null;
        _closeIn = -1f;
        if (closed == null) return;
        Node.Destroy(Node);
        try { closed(); }
        catch (Exception e) { Log.Exception(e, "ad break close"); }
    }

    public static AdPanel Build(Node parent, AdFormat format, float seconds, Action rewardEarned, Action closed)
    {
        var root = new Node("AdBreak", parent);
        root.AddComponent<RectTransform>().Stretch();
        var bg = new Node("Background", root);
        bg.AddComponent<RectTransform>().Stretch();
        bg.AddComponent<Image>().spriteName = CommonArt.Background;
        bg.AddComponent<PointerSink>();
        var p = root.AddComponent<AdPanel>();
        p.format = format;
        p.seconds = Math.Max(0f, seconds);
        p._rewardEarned = rewardEarned;
        p._closed = closed;

        var panel = WindowLook.Panel(root, new Vector2(0.5f, 0.5f), new Vector2(600, 640));
        p.panel = panel;
        var (title, text) = format switch
        {
            AdFormat.Rewarded => ("Reward break", "Your reward is ready when the bar is full."),
            AdFormat.AppOpen => ("Welcome back!", "A short break, then back to the game."),
            _ => ("Break", "A short break between levels."),
        };
        WindowLook.Title(panel, title);
        p.body = WindowLook.Label(panel.Node, "Body", text, new Vector2(0.5f, 0.28f), new Vector2(520, 130), 34f);
        if (p.IsRewarded)
        {
            p.countdown = WindowLook.Label(panel.Node, "Countdown", "", new Vector2(0.5f, 0.5f), new Vector2(200, 110), 96f, onLight: false);
            p.bar = WindowLook.Bar(panel.Node, new Vector2(0.5f, 0.64f), new Vector2(460, 44));
            p.countdown.text = Math.Max(1, (int)Math.Ceiling(p.seconds)).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            string[] colours = ["bubble_blue", "bubble_red", "bubble_yellow"];
            for (int i = 0; i < colours.Length; i++)
            {
                var bubble = new Node("Bubble" + i, panel.Node);
                bubble.AddComponent<RectTransform>().Place(new Vector2(0.3f + 0.2f * i, 0.52f), Vector2.Zero, new Vector2(110, 110));
                var img = bubble.AddComponent<Image>();
                img.spriteName = colours[i];
                img.raycastTarget = false;
                var bob = bubble.AddComponent<Bob>();
                (bob.amplitude, bob.speed, bob.phase, bob.unscaledTime) = (10f, 2.4f, i * 0.9f, true);
            }
        }
        WindowLook.Label(panel.Node, "NoAdvertising", AdLayer.NoAdvertising, new Vector2(0.5f, 0.75f), new Vector2(520, 50), 26f);
        p.closeButton = WindowLook.Button(panel.Node, "Close", "Close", new Vector2(0.5f, 0.88f), new Vector2(240, 90), WindowLook.Pill.Red);
        p.closeButton.onClick += p._OnClickClose;
        UnitLook.GrowIn(panel.Node);
        return p;
    }
}
