using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>
/// Gives one life per period while the lives are below a threshold. With <see cref="countGlobalTime"/>
/// the stored countdown is resumed at start, so time spent in other scenes or with the app closed counts.
/// </summary>
public sealed class LifeIncTimer : LivesCountdown<LifeIncTimer>
{
    public string lifeIncTimerName = "lifeinc";
    public int lifeIncTime = 20;
    public uint incIfLessThan = 3;
    public bool countGlobalTime;
    public bool debug = true;

    /// <summary>Raised each time a period ends.</summary>
    public event Action? TimePassedEvent;
    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;

    private DadorudIdavud? _profile;

    /// <summary>The planned length of the running countdown, seconds.</summary>
    private double _plannedSeconds;

    private double PeriodSeconds => lifeIncTime * 60.0;

    private bool BelowThreshold(int lives) => (long)lives < (long)incIfLessThan;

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
        base.OnDestroy();
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.StartInfiniteLifeEvent -= StartInfiniteLifeHandler;
            _profile.EndInfiniteLifeEvent -= EndInfiniteLifeHandler;
            _profile.ChangeLifeEvent -= ChangeLifeHandler;
        }
        _profile = null;
    }

    private void StartNewTimer() => StartCountdown(TimeSpan.FromMinutes(lifeIncTime), "start new");

    private void StartNewTimerNotFull(int seconds) => StartCountdown(TimeSpan.FromSeconds(seconds), "start new not full");

    private void StartCountdown(TimeSpan span, string note)
    {
        if (debug) Log.Info(note);
        _plannedSeconds = span.TotalSeconds;
        Attach(new GlobalTimer(lifeIncTimerName, span.Days, span.Hours, span.Minutes, span.Seconds));
    }

    private void ResumeCountdown()
    {
        var timer = new GlobalTimer(lifeIncTimerName);
        _plannedSeconds = (timer.endDT - timer.startDT).TotalSeconds;
        Attach(timer);
    }

    protected override void TickRest(int days, int hours, int minutes, float seconds)
    {
        base.TickRest(days, hours, minutes, seconds);
        TickRestDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
    }

    /// <summary>
    /// End of a countdown. A partial countdown continues a period begun earlier, so the part of the
    /// period before it is counted as elapsed too.
    /// </summary>
    protected override void TimePassedHandler(double initTime, double realTime)
    {
        RkDebug.Log("Time Passed event : " + initTime + " : " + realTime);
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
        Detach();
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
        Detach();
        GlobalTimer.RemoveTimerPrefs(lifeIncTimerName);
        ClearRest();
        if (debug) Log.Info("timer stop");
    }
}
