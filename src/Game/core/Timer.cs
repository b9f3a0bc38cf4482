using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>
/// A countdown in UTC kept in the preference store under its owner's key (K + "_start_time",
/// K + "_finish_time"), so that it survives the app being closed. Once the finish has passed, the
/// callback runs once on the hub's frame and the keys are deleted.
/// </summary>
public class Timer
{
    public string key;
    public DateTime startTime;
    public DateTime finishTime;
    public Action? timeOvercallback;

    private bool _subscribed;

    public Timer(string timeKey) => key = timeKey;

    private string StartKey => key + "_start_time";
    private string FinishKey => key + "_finish_time";

    private static DateTime UtcNow => HostServices.UtcNow;

    /// <summary>Begins a new countdown of the given seconds (whole milliseconds).</summary>
    public void Start(float duration, Action? callback = null)
    {
        CustomPlayerPrefs.SetDateTime(StartKey, UtcNow);
        CustomPlayerPrefs.SetDateTime(FinishKey, AddSeconds(UtcNow, duration));
        Resume(callback);
    }

    /// <summary>Picks up the countdown of an earlier run; does nothing when either key is missing.</summary>
    public void Init(Action? callback = null)
    {
        if (!CustomPlayerPrefs.HasKey(StartKey) || !CustomPlayerPrefs.HasKey(FinishKey)) return;
        Resume(callback);
    }

    private void Resume(Action? callback)
    {
        startTime = GetStartTime();
        finishTime = GetFinishTime();
        timeOvercallback = callback;
        if (_subscribed) return;
        _subscribed = true;
        Sheduler.OnUpdate += Step;
    }

    public void Stop()
    {
        Unsubscribe();
        CustomPlayerPrefs.DeleteKey(StartKey);
        CustomPlayerPrefs.DeleteKey(FinishKey);
    }

    /// <summary>Stops listening and drops the callback; the stored countdown stays.</summary>
    public void OnDisabled()
    {
        timeOvercallback = null;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Sheduler.OnUpdate -= Step;
    }

    public TimeSpan GetTimeLeft() => finishTime - UtcNow;

    public bool IsTimeOver() => (finishTime - UtcNow).TotalSeconds < 0;

    public DateTime GetStartTime() => Stored(StartKey);

    public DateTime GetFinishTime() => Stored(FinishKey);

    /// <summary>Moves the stored finish earlier; the running countdown keeps its finish until it is picked up again.</summary>
    public void DecreaseTime(float secondAdd) =>
        CustomPlayerPrefs.SetDateTime(FinishKey, AddSeconds(GetFinishTime(), -secondAdd));

    private static DateTime Stored(string k)
    {
        var now = UtcNow;
        return CustomPlayerPrefs.HasKey(k) ? CustomPlayerPrefs.GetDateTime(k, now) : now;
    }

    private static DateTime AddSeconds(DateTime t, double seconds)
    {
        double ms = seconds * 1000.0;
        if (!double.IsFinite(ms)) ms = 0;
        double whole = Math.Round(ms, MidpointRounding.AwayFromZero);
        double room = whole >= 0 ? (DateTime.MaxValue - t).TotalMilliseconds : -(t - DateTime.MinValue).TotalMilliseconds;
        if (Math.Abs(whole) >= Math.Abs(room)) return DateTime.SpecifyKind(whole >= 0 ? DateTime.MaxValue : DateTime.MinValue, t.Kind);
        return t.AddMilliseconds(whole);
    }

    private void Step()
    {
        if (!IsTimeOver()) return;
        // Stop first: a callback that starts the countdown again keeps its new keys.
        var callback = timeOvercallback;
        Stop();
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"countdown '{key}' callback"); }
    }
}
