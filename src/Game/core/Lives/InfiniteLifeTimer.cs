/*
 * Runs the countdown of an infinite-lives period held by the profile. Start subscribes to the
 * profile's start and end events and picks up a period already in force. The base class steps the
 * attached timer each frame, and its end reaches TimePassedHandler, which ends the period in the
 * profile.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>Counts down a period of infinite lives and ends it in the profile when it runs out.</summary>
public sealed class InfiniteLifeTimer : LivesCountdown<InfiniteLifeTimer>
{
    public string lifeInfTimerName = "lifeinfinite";
    public bool debug;

    private DadorudIdavud? _profile;

    protected override void Start()
    {
        // Awake may have kept another instance; a duplicate must not subscribe.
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
        base.OnDestroy();
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.StartInfiniteLifeEvent -= StartInfiniteLifeHandler;
            _profile.EndInfiniteLifeEvent -= EndInfiniteLifeHandler;
        }
        _profile = null;
    }

    private void StartInfiniteLifeHandler() => StartNewTimer();

    private void EndInfiniteLifeHandler() => Detach();

    private void StartNewTimer()
    {
        if (_profile == null) return;
        var rest = _profile.GetInfLifeTimeRest();
        // A negative rest counts as zero. The timer gets whole units, so 90.7 seconds left becomes
        // 1 minute 30 seconds.
        if (rest < TimeSpan.Zero) rest = TimeSpan.Zero;
        if (debug) Log.Info("start new");
        Attach(new GlobalTimer(lifeInfTimerName, rest.Days, rest.Hours, rest.Minutes, rest.Seconds));
    }

    /// <summary>Resumes the countdown from its own stored keys.</summary>
    public void StartExistingTimer()
    {
        if (GlobalTimer.Exist(lifeInfTimerName)) Attach(new GlobalTimer(lifeInfTimerName));
    }

    protected override void TimePassedHandler(double initTime, double realTime)
    {
        // Detaching first leaves IsWork false before the profile reacts; a repeated Detach through
        // the end event changes nothing.
        Detach();
        _profile?.EndInfiniteLife();
    }
}
