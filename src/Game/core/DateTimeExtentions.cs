using System.Globalization;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>
/// Calendar helpers on the player clock. Each operation reads the clock once, so no result mixes
/// two days around midnight.
/// </summary>
public static class DateTimeExtentions
{
    /// <summary>The player clock (the trusted clock, UTC). The profile may point it at its own clock.</summary>
    public static Func<DateTime> PlayerClock { get => S.PlayerClock; set => S.PlayerClock = value; }

    /// <summary>The next <paramref name="dayOfWeeks"/> (today included) at hour:min:59 on the player clock.</summary>
    public static DateTime CreateDayOfWeek(DayOfWeek dayOfWeeks, int hour, int min) =>
        NextWeekday(PlayerClock(), dayOfWeeks, hour, min, 59);

    /// <summary>The same on the device's local clock, with seconds 0.</summary>
    public static DateTime CreateDayOfWeekNormal(DayOfWeek dayOfWeeks, int hour, int min) =>
        NextWeekday(HostServices.LocalNow, dayOfWeeks, hour, min, 0);

    private static DateTime NextWeekday(DateTime now, DayOfWeek day, int hour, int min, int sec)
    {
        var at = new DateTime(now.Year, now.Month, now.Day, hour, min, sec, now.Kind);
        int days = ((int)day + 7 - (int)at.DayOfWeek) % 7;
        return at.AddDays(days);
    }

    /// <summary>Today on the player clock at 23:59:59.</summary>
    public static DateTime TimEndOfDay()
    {
        var now = PlayerClock();
        return new DateTime(now.Year, now.Month, now.Day, 23, 59, 59, now.Kind);
    }

    /// <summary>Time from now to the next time the clock shows hour:00:00.</summary>
    public static TimeSpan GetTimeUntilNextHour(int hour) => UntilHour(PlayerClock(), hour);

    internal static TimeSpan UntilHour(DateTime now, int hour)
    {
        var target = new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, now.Kind).AddHours(hour);
        return now.Hour < hour ? target - now : target.AddDays(1) - now;
    }

    /// <summary>Week of the year: weeks begin on Monday, week 1 is the first with four days of the year.</summary>
    public static int GetWeekNumber() => WeekOf(PlayerClock());

    /// <summary>
    /// The ISO week with its year, ISO year × 100 + ISO week: one value from Monday to Sunday, also across
    /// the new year (2024-12-30 and 2025-01-01 are both 202501; 2021-01-01 is 202053, like 2020-12-31).
    /// Use this wherever a stored week is compared with the current one.
    /// </summary>
    public static int GetYearWeekNumber() => YearWeekOf(PlayerClock());

    internal static int YearWeekOf(DateTime date) => ISOWeek.GetYear(date) * 100 + ISOWeek.GetWeekOfYear(date);

    /// <summary>The ISO year of the player clock's now.</summary>
    public static int GetIsoYear() => ISOWeek.GetYear(PlayerClock());

    internal static int WeekOf(DateTime date) =>
        CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(date, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Func<DateTime> PlayerClock = () => HostServices.TrustedUtcNow;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

public static class TimeSpanExtensions
{
    /// <summary>Time from now to the next hour:00:00 on the device's UTC clock.</summary>
    public static TimeSpan GetTimeUntilNextHour(int hour) => DateTimeExtentions.UntilHour(HostServices.UtcNow, hour);

    /// <summary>Whole hours, then two-digit minutes and seconds, e.g. "37:57:08"; below zero reads "0:00:00".</summary>
    public static string HoursMinutesSeconds(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return ((long)span.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + span.Minutes.ToString("00", CultureInfo.InvariantCulture)
            + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds as minutes and two-digit seconds, e.g. "1:30".</summary>
    public static string MinutesSeconds(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}

public static class NumberExentions
{
    /// <summary>The trimmed text as a float (invariant culture); 0 for anything that is not a finite number.</summary>
    public static float GetFloat(string? str)
    {
        if (str == null) return 0f;
        return float.TryParse(str.Trim(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v)
               && float.IsFinite(v)
            ? v
            : 0f;
    }
}
