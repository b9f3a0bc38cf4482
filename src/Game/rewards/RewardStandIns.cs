using Vantor;

/// <summary>Where the lucky wheel was opened from.</summary>
public enum SpinShowWhereType { Home = 0, AfterWin = 1 }

/// <summary>
/// The lucky wheel window until the wheel is built: its name and Close. Closing it runs the action it was
/// given when it opened after a win, once.
/// </summary>
public sealed class FormLuckyWheel : PopupPlaceholder
{
    private static FormLuckyWheel? _instance;

    /// <summary>The open wheel window, while it exists.</summary>
    public static FormLuckyWheel? instance => LiveObject.IsLive(_instance) ? _instance : null;

    public SpinShowWhereType whereType;
    public Action? actionAfterClose;

    private bool _ran;

    protected override void Awake()
    {
        _instance = this;
        CloseEvent += _ => RunAfterClose();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this) _instance = null;
    }

    public void OnSetWhereShow(SpinShowWhereType type, Action? action)
    {
        whereType = type;
        actionAfterClose = action;
    }

    private void RunAfterClose()
    {
        if (_ran) return;
        _ran = true;
        var action = actionAfterClose;
        actionAfterClose = null;
        action?.Invoke();
    }

    public static readonly NodeTemplate Template = new("LuckyWheelPrefab", parent =>
    {
        var w = WindowLook.Frame<FormLuckyWheel>(parent, "LuckyWheelPrefab", new Vector2(560, 420), out var panel);
        w.title = WindowLook.Title(panel, "Lucky Wheel");
        WindowLook.Label(panel.Node, "Message", WindowTemplates.NotAvailable, new Vector2(0.5f, 0.45f), new Vector2(480, 100), 38f);
        WindowLook.Button(panel.Node, "Close", "Close", new Vector2(0.5f, 0.78f), new Vector2(240, 90)).onClick += w._OnClickClose;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    });
}

/// <summary>
/// The daily reward's controller until the daily reward is built: no reward list, so nothing is ever due
/// (<see cref="RewardDay"/> -1) unless a list and a day are given.
/// </summary>
public sealed class DailyRewardController : Component
{
    private static DailyRewardController? _instance;

    public static DailyRewardController? Instance => LiveObject.IsLive(_instance) ? _instance : null;

    /// <summary>One entry per day of the cycle; none here.</summary>
    public List<string> rewards = new();

    /// <summary>-1: nothing due today; 0 to 6: the day of the cycle that is due.</summary>
    public int RewardDay { get; set; } = -1;

    public bool HasRewards => rewards.Count > 0;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The daily check: without the daily reward's own rules the day stays as it is.</summary>
    public void OnCheckNewDaily() { }
}
