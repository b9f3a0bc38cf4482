using Tessaril.Game.Art;

namespace Vantor;

/// <summary>A target counter of the header: shows the first of the two numbers it is given.</summary>
public sealed class GUIObjectTargetHelper : Component
{
    public Text? text;
    public int shown, total;

    public void SetData(int first, int second)
    {
        shown = first;
        total = second;
        if (text != null) text.text = first.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The level's header (a plain stand-in until the level interface exists): targets and score.</summary>
public sealed class HeaderGUIController : Component
{
    public static HeaderGUIController? Instance { get; private set; }

    public GUIObjectTargetHelper? targetFish;
    public GUIObjectTargetHelper? targetLopTopRow;
    public GUIObjectTargetHelper? targetRaiseAcnhor;
    public GUIObjectTargetHelper? targetClock;
    public GUIObjectTargetHelper targetquantityBall = new();
    public Text? txtScore;
    public Text? txtTarget;
    public int TimeConstrain;
    public bool interactable = true;
    public bool controlActivity = true;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Refresh()
    {
        RefreshTargets();
        RefreshScore();
    }

    public void RefreshScore()
    {
        if (txtScore != null)
            txtScore.text = "Score " + ProfileLink.LevelScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RefreshTargets()
    {
        var wc = GameBoard.Instance?.WController;
        if (wc == null || txtTarget == null) return;
        wc.GetCurrTarget(out var got, out var need);
        // A shot landing in the top row can take the count back; the goal never shows past full.
        got = Math.Clamp(got, 0, Math.Max(0, need));
        bool clearAll = wc.GameLevelType == LevelType.LoopTopRowLevel && !(wc.loopTopRow && need > 0);
        var goal = wc.GameLevelType switch
        {
            LevelType.AnchorLevel => "Raise the anchor",
            LevelType.FishLevel => "Targets",
            LevelType.TimeLevel => "Clear the top row",
            _ when clearAll => "Clear the board",
            _ => "Top row",
        };
        // A time level is won by an empty top row, whatever its quota: no count to show.
        bool showCount = need > 0 && !clearAll && wc.GameLevelType != LevelType.TimeLevel;
        txtTarget.text = showCount ? $"{goal} {got}/{need}" : goal;
        var target = wc.GameLevelType switch
        {
            LevelType.AnchorLevel => targetRaiseAcnhor,
            LevelType.FishLevel => targetFish,
            LevelType.TimeLevel => targetClock,
            _ => targetLopTopRow,
        };
        target?.SetData(got, need);
    }

    public void SetControlActivity(bool activity) => controlActivity = activity;

    public void SetInteractable(bool value) => interactable = value;

    public void SetTimeConstrain(int seconds) => TimeConstrain = seconds;

    protected override void Update() => RefreshScore();

    /// <summary>Height of the header's bar on the canvas: the board is seen below it.</summary>
    public const float BarHeight = 120f;

    /// <summary>Canvas height of the bar's shadow under it.</summary>
    private const float BarShadow = 24f;

    /// <summary>World height of the bar's lower edge, the top of the board's visible area.</summary>
    public float BoardTop => Host.Camera.CanvasToWorld(new Vector2(ScreenInfo.ReferenceWidth / 2f, BarHeight)).Y;

    /// <summary>Builds the header's bar and texts under a canvas.</summary>
    public static HeaderGUIController Build(Node canvas)
    {
        // The bar hides the rows that scroll up past the board's visible area.
        var bar = new Node("HeaderBar", canvas);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, (BarHeight + BarShadow) / 2f),
            new Vector2(ScreenInfo.ReferenceWidth, BarHeight + BarShadow));
        bar.AddComponent<Image>().spriteName = CommonArt.HeaderBar;
        var node = new Node("Header", canvas);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, BarHeight / 2f), new Vector2(700, BarHeight));
        var header = node.AddComponent<HeaderGUIController>();
        header.txtScore = Label(node, "Score", new Vector2(0.18f, 0.5f), 34);
        header.txtTarget = Label(node, "Target", new Vector2(0.6f, 0.5f), 30);
        WindowLook.GearButton(node, new Vector2(1f, 0.5f), new Vector2(-44, 0), 80f);
        return header;
    }

    internal static Text Label(Node parent, string name, Vector2 anchor, float size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(340, 60));
        var t = n.AddComponent<Text>();
        t.fontSize = size;
        t.outline = CommonArt.TextOutline;
        return t;
    }
}
