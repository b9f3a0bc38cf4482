namespace Vantor;

/// <summary>Counts down a period of infinite lives and ends it in the profile when it runs out.</summary>
public sealed class InfiniteLifeTimer : Component
{
    public static InfiniteLifeTimer? Instance;

    public string lifeInfTimerName = "lifeinfinite";
    public bool debug;

    public GlobalTimer? gTimer;

    public bool IsWork { get; private set; }
    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }

    private DadorudIdavud? _profile;

    protected override void Awake()
    {
        if (LiveObject.IsLive(Instance) && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        IsWork = false;
        _profile = DadorudIdavud.Instance;
        if (_profile == null)
        {
            Log.Error("infinite lives: no profile");
            return;
        }
        _profile.StartInfiniteLifeEvent += StartInfiniteLifeHandler;
        _profile.EndInfiniteLifeEvent += EndInfiniteLifeHandler;
        if (_profile.HasInfiniteLife()) StartNewTimer();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.StartInfiniteLifeEvent -= StartInfiniteLifeHandler;
            _profile.EndInfiniteLifeEvent -= EndInfiniteLifeHandler;
        }
        _profile = null;
    }

    protected override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    private void StartInfiniteLifeHandler() => StartNewTimer();

    private void EndInfiniteLifeHandler()
    {
        IsWork = false;
        gTimer = null;
    }

    private void StartNewTimer()
    {
        if (_profile == null) return;
        var rest = _profile.GetInfLifeTimeRest();
        if (rest < TimeSpan.Zero) rest = TimeSpan.Zero;
        if (debug) Log.Info("start new");
        Attach(new GlobalTimer(lifeInfTimerName, rest.Days, rest.Hours, rest.Minutes, rest.Seconds));
    }

    /// <summary>Resumes the countdown from its own stored keys.</summary>
    public void StartExistingTimer()
    {
        if (GlobalTimer.Exist(lifeInfTimerName)) Attach(new GlobalTimer(lifeInfTimerName));
    }

    private void Attach(GlobalTimer timer)
    {
        gTimer = timer;
        timer.TickRestDaysHourMinSecEvent += (d, h, m, s) =>
        {
            RestDays = d;
            RestHours = h;
            RestMinutes = m;
            RestSeconds = s;
        };
        timer.TimePassedEvent += TimePassedHandler;
        IsWork = true;
    }

    private void TimePassedHandler(double initTime, double realTime)
    {
        IsWork = false;
        gTimer = null;
        _profile?.EndInfiniteLife();
    }
}
