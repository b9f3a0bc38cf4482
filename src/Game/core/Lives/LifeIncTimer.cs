namespace Vantor;

/// <summary>
/// Gives one life per period while the lives are below a threshold. With <see cref="countGlobalTime"/>
/// the stored countdown is resumed at start, so time spent in other scenes or with the app closed counts.
/// </summary>
public sealed class LifeIncTimer : Component
{
    public static LifeIncTimer? Instance;

    public string lifeIncTimerName = "lifeinc";
    public int lifeIncTime = 20;
    public uint incIfLessThan = 3;
    public bool countGlobalTime;
    public bool debug = true;

    /// <summary>Raised each time a period ends.</summary>
    public event Action? TimePassedEvent;
    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;

    public GlobalTimer? gTimer;

    public bool IsWork { get; private set; }
    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }

    private DadorudIdavud? _profile;

    /// <summary>The planned length of the running countdown, seconds.</summary>
    private double _plannedSeconds;

    private double PeriodSeconds => lifeIncTime * 60.0;

    private bool BelowThreshold(int lives) => (long)lives < (long)incIfLessThan;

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
        _profile = DadorudIdavud.Instance;
        if (_profile == null)
        {
            Log.Error("lives refill: no profile");
            return;
        }
        _profile.StartInfiniteLifeEvent += StartInfiniteLifeHandler;
        _profile.EndInfiniteLifeEvent += EndInfiniteLifeHandler;
        _profile.ChangeLifeEvent += ChangeLifeHandler;

        if (!_profile.HasInfiniteLife() && BelowThreshold(_profile.Life) && !IsWork)
        {
            if (countGlobalTime && GlobalTimer.Exist(lifeIncTimerName)) ResumeCountdown();
            else StartNewTimer();
        }
        else if (!IsWork)
        {
            // Nothing to refill: a countdown left in the store must not grant a life later.
            GlobalTimer.RemoveTimerPrefs(lifeIncTimerName);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.StartInfiniteLifeEvent -= StartInfiniteLifeHandler;
            _profile.EndInfiniteLifeEvent -= EndInfiniteLifeHandler;
            _profile.ChangeLifeEvent -= ChangeLifeHandler;
        }
        _profile = null;
    }

    protected override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    private void StartNewTimer()
    {
        if (debug) Log.Info("start new");
        var span = TimeSpan.FromMinutes(lifeIncTime);
        _plannedSeconds = span.TotalSeconds;
        Attach(new GlobalTimer(lifeIncTimerName, span.Days, span.Hours, span.Minutes, span.Seconds));
    }

    private void StartNewTimerNotFull(int seconds)
    {
        if (debug) Log.Info("start new not full");
        var span = TimeSpan.FromSeconds(seconds);
        _plannedSeconds = span.TotalSeconds;
        Attach(new GlobalTimer(lifeIncTimerName, span.Days, span.Hours, span.Minutes, span.Seconds));
    }

    private void ResumeCountdown()
    {
        var timer = new GlobalTimer(lifeIncTimerName);
        _plannedSeconds = (timer.endDT - timer.startDT).TotalSeconds;
        Attach(timer);
    }

    private void Attach(GlobalTimer timer)
    {
        gTimer = timer;
        timer.TickRestDaysHourMinSecEvent += TickRestDaysHourMinSecHandler;
        timer.TimePassedEvent += TimePassedHandler;
        IsWork = true;
    }

    private void TickRestDaysHourMinSecHandler(int days, int hours, int minutes, float seconds)
    {
        RestDays = days;
        RestHours = hours;
        RestMinutes = minutes;
        RestSeconds = seconds;
        TickRestDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
    }

    /// <summary>
    /// End of a countdown. A partial countdown continues a period begun earlier, so the part of the
    /// period before it is counted as elapsed too.
    /// </summary>
    private void TimePassedHandler(double initTime, double realTime)
    {
        Log.Info("Time Passed event : " + initTime + " : " + realTime);
        var profile = _profile;
        if (profile == null) return;
        double period = PeriodSeconds;
        double elapsed = realTime + Math.Max(0, period - _plannedSeconds);
        double remainder = 0;
        if (BelowThreshold(profile.Life))
        {
            int n = 1;
            if (elapsed > period)
            {
                n = (int)Math.Floor(elapsed / period);
                remainder = elapsed - n * period;
            }
            profile.AddLifes(n);
        }
        TimePassedEvent?.Invoke();
        IsWork = false;
        gTimer = null;
        if (BelowThreshold(profile.Life))
        {
            if (remainder > 1) StartNewTimerNotFull((int)(period - remainder));
            else StartNewTimer();
        }
        else ClearRest();
    }

    private void ChangeLifeHandler(int count)
    {
        if (debug) Log.Info("change life by timer");
        if (BelowThreshold(count))
        {
            if (!IsWork) StartNewTimer();
        }
        else if (IsWork) StopCountdown();
    }

    private void StartInfiniteLifeHandler()
    {
        if (IsWork) StopCountdown();
        else ClearRest();
    }

    private void EndInfiniteLifeHandler()
    {
        var profile = _profile;
        if (profile != null && !profile.HasInfiniteLife() && BelowThreshold(profile.Life) && !IsWork) StartNewTimer();
    }

    /// <summary>Stops the refill and removes its stored countdown, so a later start cannot grant from it.</summary>
    private void StopCountdown()
    {
        IsWork = false;
        gTimer = null;
        GlobalTimer.RemoveTimerPrefs(lifeIncTimerName);
        ClearRest();
        if (debug) Log.Info("timer stop");
    }

    private void ClearRest()
    {
        RestDays = RestHours = RestMinutes = RestSeconds = 0;
    }
}
