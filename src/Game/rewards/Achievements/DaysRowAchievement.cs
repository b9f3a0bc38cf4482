/*
 * Turns a repeating countdown into a streak counter. Load restores the saved count and either
 * resumes the stored timer or, after too long a gap, resets the count and starts afresh. Update
 * drives the timer while IsWork is set; when the timer runs out, TimePassedHandler adds a day and
 * starts the next countdown until the target is reached. The last tick is saved on pause and quit,
 * because the next Load measures the gap from it.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// Counts the days the player comes back in a row: a day countdown on the local clock; each countdown that
/// ends counts a day and starts the next. Away longer than a day after the last saved tick breaks the streak.
/// </summary>
public class DaysRowAchievement : Achievement
{
    public const string UniqueName = "daysrow";

    /// <summary>Raised at each counted day.</summary>
    public Action? TimePassEvent;

    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;

    public int hours = 24;
    public int minutes = 0;
    public GlobalTimer? gTimer;
    public string timerName = "daysrowachievement_timer";

    public new bool dLog = true;

    public int RestDays { get; private set; }
    public int RestHours { get; private set; }
    public int RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }
    public bool IsWork { get; private set; }

    /// <summary>
    /// Serves both as the countdown's length and as the longest absence allowed; negative settings
    /// count as zero.
    /// </summary>
    private TimeSpan Span => new(Math.Max(0, hours), Math.Max(0, minutes), 0);

    public override string GetUniqueName() => UniqueName + nameSuffix;

    public override void Load()
    {
        LoadRewardReceived();
        LoadCurrentCount();
        IsWork = false;
        // Hooked before the early return below, so a streak that is complete but not yet claimed
        // can still be paid.
        RewardReceivedEvent += PayReward;
        if (CurrentCount >= targetCount) return;
        if (GlobalTimer.Exist(timerName))
        {
            var gap = Core.HostServices.LocalNow - GlobalTimer.GetLastTick(timerName);
            if (dLog) RkDebug.Log(GetUniqueName() + " timer exist: " + timerName);
            // With the default 24 hours, a gap of 25 hours resets the count, while one of exactly
            // 24 hours keeps it and resumes the timer.
            if (gap > Span)
            {
                if (dLog) RkDebug.Log(GetUniqueName() + " interrupted, timespan: " + gap);
                ResetCurrentCount();
                StartNewTimer();
            }
            else
            {
                if (dLog) RkDebug.Log(GetUniqueName() + " not interrupted, timespan: " + gap);
                StartExistingTimer();
            }
        }
        else
        {
            if (dLog) RkDebug.Log("timer not exist: " + timerName);
            StartNewTimer();
        }
    }

    public void StartNewTimer()
    {
        if (dLog) RkDebug.Log("start new");
        var span = Span;
        // The span is split into its parts, so 24 hours is passed as 1 day and 0 hours.
        Subscribe(new GlobalTimer(timerName, span.Days, span.Hours, span.Minutes, span.Seconds));
    }

    public void StartExistingTimer() => Subscribe(new GlobalTimer(timerName));

    private void Subscribe(GlobalTimer timer)
    {
        gTimer = timer;
        timer.TickRestDaysHourMinSecEvent += TickRestDaysHourMinSecHandler;
        timer.TimePassedEvent += TimePassedHandler;
        IsWork = true;
    }

    protected override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    /// <summary>
    /// The host the handlers were added to, kept so that OnDestroy removes them from that same one;
    /// null until Start has run.
    /// </summary>
    private Host? _hooked;

    protected override void Start()
    {
        // The streak is judged from the last tick stored: store it as the game pauses or quits.
        _hooked = Host;
        _hooked.OnPause += OnPaused;
        _hooked.OnQuit += SaveTick;
    }

    protected override void OnDestroy()
    {
        if (_hooked == null) return;
        _hooked.OnPause -= OnPaused;
        _hooked.OnQuit -= SaveTick;
        _hooked = null;
    }

    private void OnPaused(bool paused)
    {
        if (paused) SaveTick();
    }

    /// <summary>
    /// Does nothing once the target is reached, since IsWork is then false and no gap needs
    /// measuring.
    /// </summary>
    private void SaveTick()
    {
        if (IsWork) gTimer?.SaveLastTick();
    }

    public void TickRestDaysHourMinSecHandler(int d, int h, int m, float s)
    {
        RestDays = d;
        RestHours = h;
        RestMinutes = m;
        RestSeconds = s;
        TickRestDaysHourMinSecEvent?.Invoke(d, h, m, s);
    }

    public void TimePassedHandler(double initTime, double realTime)
    {
        // Cleared first, so the finished timer is no longer updated; StartNewTimer sets it again
        // if days remain.
        IsWork = false;
        if (dLog) RkDebug.Log(GetUniqueName() + " time passed");
        IncCurrentCount();
        // A failing handler is only logged, because an exception escaping here would skip the
        // start of the next countdown and stall the streak.
        try { TimePassEvent?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"day handler of achievement '{GetUniqueName()}'"); }
        // For a target of 7, the sixth day starts another countdown and the seventh does not,
        // which leaves IsWork false.
        if (CurrentCount < targetCount) StartNewTimer();
    }
}
