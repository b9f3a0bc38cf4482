using System.Globalization;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>
/// A countdown on the device's local wall clock, kept in the preference store under its name so that
/// it survives the app being closed. The owner calls <see cref="Update"/> once per frame; it reports
/// elapsed and remaining time once per second and, when the end has passed, the planned and the
/// elapsed time. The last tick seen is stored when it matters, not every second: on a new local day,
/// once it is an hour old (what a crash can lose), and through <see cref="SaveLastTick"/> when the
/// owner pauses or quits.
/// </summary>
public class GlobalTimer
{
    public const string startTickSavePrefix = "_startTick";
    public const string endTickSavePrefix = "_endTick";
    public const string lastTickSavePrefix = "_lastTick";

    private const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>How old the stored last tick may grow while the timer runs.</summary>
    private static readonly TimeSpan TickKeptFor = TimeSpan.FromHours(1);

    public string name;
    public DateTime startDT;
    public DateTime endDT;
    public DateTime lastDT;
    public DateTime currentDT;
    public string startTickSaveKey;
    public string endTickSaveKey;
    public string lastTickSaveKey;
    public int days, hours, minutes;
    public float seconds;
    public int rest_days, rest_hours, rest_minutes;
    public float rest_seconds;
    public double dTimeSec;

    /// <summary>The last tick as the store holds it.</summary>
    private DateTime _storedTick;

    public bool IsTimePassed { get; private set; }

    public event Action<double>? TickPassedSecondsEvent;
    public event Action<double>? TickRestSecondsEvent;
    public event Action<int, int, int, float>? TickPassedDaysHourMinSecEvent;
    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;

    /// <summary>Planned seconds (end − start) and elapsed seconds (now − start).</summary>
    public event Action<double, double>? TimePassedEvent;

    /// <summary>Starts a new countdown now, replacing a stored one of the same name.</summary>
    public GlobalTimer(string timerName, float daySpan, float hoursSpan, float minutesSpan, float secondsSpan)
        : this(timerName, resume: false)
    {
        RemoveTimerPrefs();
        double d = daySpan > 0 ? daySpan : 0;
        double h = hoursSpan >= 0 ? Math.Min(hoursSpan, 24f) : 0;
        double m = minutesSpan >= 0 ? Math.Min(minutesSpan, 60f) : 0;
        double s = secondsSpan >= 0 ? Math.Min(secondsSpan, 60f) : 0;
        double length = d * 86400 + h * 3600 + m * 60 + s;

        startDT = LocalNow;
        lastDT = LocalNow;
        endDT = startDT.AddSeconds(length);
        var prefs = HostServices.Prefs;
        prefs.SetString(startTickSaveKey, Text(startDT));
        prefs.SetString(endTickSaveKey, Text(endDT));
        StoreTick(lastDT);
        RkDebug.Log("-------------------- new timer: " + name + " ; initTime: " + length.ToString(CultureInfo.InvariantCulture)
                 + " ;startTD: " + startDT + " ;endTD: " + endDT + " -----------------------");
    }

    /// <summary>Resumes the stored countdown of that name; with none stored only the name is set.</summary>
    public GlobalTimer(string timerName) : this(timerName, resume: true) { }

    private GlobalTimer(string timerName, bool resume)
    {
        name = timerName;
        startTickSaveKey = timerName + startTickSavePrefix;
        endTickSaveKey = timerName + endTickSavePrefix;
        lastTickSaveKey = timerName + lastTickSavePrefix;
        if (!resume || !Exist(timerName)) return;
        lastDT = LocalNow;
        var prefs = HostServices.Prefs;
        startDT = DTFromSring(prefs.GetString(startTickSaveKey));
        endDT = DTFromSring(prefs.GetString(endTickSaveKey));
        // One that does not read is stored again at the first tick.
        _storedTick = DateTime.TryParseExact(prefs.GetString(lastTickSaveKey), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored)
            ? stored : DateTime.MinValue;
        RkDebug.Log("-------------------- continue timer: " + name + " ; end time: " + endDT + " ------------------------");
    }

    private static DateTime LocalNow => HostServices.LocalNow;

    private static string Text(DateTime t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);

    public void Update()
    {
        if (IsTimePassed) return;
        currentDT = LocalNow;
        dTimeSec = (currentDT - lastDT).TotalSeconds;
        if (dTimeSec >= 1)
        {
            lastDT = currentDT;
            if (currentDT.Date != _storedTick.Date || (currentDT - _storedTick).Duration() >= TickKeptFor) StoreTick(currentDT);
            CalcTime();
            TickPassedSecondsEvent?.Invoke((currentDT - startDT).TotalSeconds);
            TickRestSecondsEvent?.Invoke((endDT - currentDT).TotalSeconds);
            TickPassedDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
            TickRestDaysHourMinSecEvent?.Invoke(rest_days, rest_hours, rest_minutes, rest_seconds);
        }
        if (currentDT >= endDT)
        {
            RemoveTimerPrefs();
            IsTimePassed = true;
            TimePassedEvent?.Invoke((endDT - startDT).TotalSeconds, (currentDT - startDT).TotalSeconds);
        }
    }

    /// <summary>Stores now as the last tick of a running countdown (the game pauses or quits).</summary>
    public void SaveLastTick()
    {
        if (IsTimePassed || !Exist(name)) return;
        StoreTick(LocalNow);
    }

    private void StoreTick(DateTime tick)
    {
        _storedTick = tick;
        HostServices.Prefs.SetString(lastTickSaveKey, Text(tick));
    }

    private void CalcTime()
    {
        Split(lastDT - startDT, out days, out hours, out minutes, out seconds);
        var rest = IsTimePassed ? TimeSpan.Zero : endDT - lastDT;
        Split(rest < TimeSpan.Zero ? TimeSpan.Zero : rest, out rest_days, out rest_hours, out rest_minutes, out rest_seconds);
    }

    /// <summary>
    /// Days, hours, minutes and seconds of a span rounded to whole seconds first (above 500 ms rounds
    /// up), so 18:59.6 shows as 19:00 and never as 18:60.
    /// </summary>
    internal static void Split(TimeSpan span, out int d, out int h, out int m, out float s)
    {
        long ms = span.Ticks / TimeSpan.TicksPerMillisecond;
        long whole = ms / 1000, part = ms % 1000;
        if (part > 500) whole++;
        else if (part < -500) whole--;
        var r = TimeSpan.FromSeconds(whole);
        d = r.Days;
        h = r.Hours;
        m = r.Minutes;
        s = r.Seconds;
    }

    public void PassedTime(out int d, out int h, out int m, out float s) => (d, h, m, s) = (days, hours, minutes, seconds);

    public void RestTime(out int d, out int h, out int m, out float s) => (d, h, m, s) = (rest_days, rest_hours, rest_minutes, rest_seconds);

    public static bool Exist(string name)
    {
        var p = HostServices.Prefs;
        return p.HasKey(name + startTickSavePrefix) && p.HasKey(name + endTickSavePrefix) && p.HasKey(name + lastTickSavePrefix);
    }

    public static void RemoveTimerPrefs(string name)
    {
        var p = HostServices.Prefs;
        foreach (var k in new[] { name + startTickSavePrefix, name + endTickSavePrefix, name + lastTickSavePrefix })
            if (p.HasKey(k)) p.DeleteKey(k);
    }

    public void RemoveTimerPrefs() => RemoveTimerPrefs(name);

    public static DateTime GetStartTick(string name) => GetTick(name, startTickSavePrefix);
    public static DateTime GetEndTick(string name) => GetTick(name, endTickSavePrefix);
    public static DateTime GetLastTick(string name) => GetTick(name, lastTickSavePrefix);

    private static DateTime GetTick(string name, string suffix) =>
        Exist(name) ? DTFromSring(HostServices.Prefs.GetString(name + suffix)) : DateTime.MinValue;

    /// <summary>A stored date text; empty text gives local now, and so does a damaged one (logged).</summary>
    public static DateTime DTFromSring(string? text)
    {
        if (string.IsNullOrEmpty(text)) return LocalNow;
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var any)) return any;
        Log.Warning(text + "--> Bad Format");
        return LocalNow;
    }

    public static double GetTimeSpanSeconds(DateTime dtStart, DateTime dtEnd) => (dtEnd - dtStart).TotalSeconds;

    public static double GetTimeSpanSeconds(string dtStart, string dtEnd) => GetTimeSpanSeconds(DTFromSring(dtStart), DTFromSring(dtEnd));
}
