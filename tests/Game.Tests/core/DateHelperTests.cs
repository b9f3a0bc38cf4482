/*
 * Pins the calendar arithmetic of DateTimeExtentions and the lenient float parser to exact
 * results. Most date tests call At, which writes a UTC time into the scripted clock of _t before a
 * helper reads it. One test swaps the static PlayerClock delegate instead to count reads, and has
 * to put the old one back because the delegate outlives the test.
 */
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class DateHelperTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Parse yields an unspecified kind here, so SpecifyKind stamps the value as UTC without
    /// shifting it.
    /// </summary>
    private void At(string utc) => _t.Clock.Utc = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    [Theory]
    [InlineData("2024-03-06 10:00:00", "2024-03-06 23:59:59")] // Wednesday: the same day
    [InlineData("2024-03-06 23:59:59.5", "2024-03-06 23:59:59")] // its last second: still today
    [InlineData("2024-03-07 00:00:00", "2024-03-13 23:59:59")] // Thursday: six days ahead
    [InlineData("2024-03-05 08:00:00", "2024-03-06 23:59:59")] // Tuesday: the next day
    public void Coming_wednesday_at_23_59_59(string now, string expected)
    {
        At(now);
        // Only hour and minute are passed in, so the 59 seconds of the expected value come from
        // CreateDayOfWeek itself.
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), DateTimeExtentions.CreateDayOfWeek(DayOfWeek.Wednesday, 23, 59));
    }

    [Fact]
    public void Normal_form_uses_the_local_clock_and_seconds_zero()
    {
        _t.Clock.LocalOffset = TimeSpan.FromHours(3);
        At("2024-03-05 22:30:00"); // Wednesday 01:30 local
        Assert.Equal(new DateTime(2024, 3, 6, 23, 59, 0), DateTimeExtentions.CreateDayOfWeekNormal(DayOfWeek.Wednesday, 23, 59));
        // The same instant is still 5 March in UTC, so the end of the day ignores the three-hour
        // offset that moved the date above to 6 March.
        Assert.Equal(new DateTime(2024, 3, 5, 23, 59, 59), DateTimeExtentions.TimEndOfDay());
    }

    /// <summary>
    /// An hour that is reached or passed means the next day's: midnight with hour 0 gives the full
    /// 24 hours and not zero, and 12:00:01 with hour 12 gives 23:59:59.
    /// </summary>
    [Theory]
    [InlineData("2024-03-07 23:30:00", 0, 30 * 60)]
    [InlineData("2024-03-07 00:00:00", 0, 24 * 3600)]
    [InlineData("2024-03-07 11:15:00", 12, 45 * 60)]
    [InlineData("2024-03-07 12:00:01", 12, 23 * 3600 + 59 * 60 + 59)]
    public void Time_until_an_hour(string now, int hour, int seconds)
    {
        At(now);
        Assert.Equal(TimeSpan.FromSeconds(seconds), DateTimeExtentions.GetTimeUntilNextHour(hour));
        Assert.Equal(TimeSpan.FromSeconds(seconds), TimeSpanExtensions.GetTimeUntilNextHour(hour));
    }

    /// <summary>
    /// The two numbers part at the turn of a year: 30 December 2024 has week 53 but year-week
    /// 202501, which is 2025 * 100 + 1. Neither can be derived from the other.
    /// </summary>
    [Theory]
    [InlineData("2024-12-30 12:00:00", 53, 202501)] // Monday of ISO week 1 of 2025
    [InlineData("2024-12-31 12:00:00", 53, 202501)]
    [InlineData("2025-01-01 12:00:00", 1, 202501)]
    [InlineData("2024-01-01 12:00:00", 1, 202401)]
    [InlineData("2020-12-31 12:00:00", 53, 202053)]
    [InlineData("2021-01-03 12:00:00", 53, 202053)] // a Sunday, still the last week of 2020
    [InlineData("2021-01-04 12:00:00", 1, 202101)]
    public void Week_numbers_and_their_year(string now, int week, int yearWeek)
    {
        At(now);
        Assert.Equal(week, DateTimeExtentions.GetWeekNumber());
        Assert.Equal(yearWeek, DateTimeExtentions.GetYearWeekNumber());
    }

    [Fact]
    public void The_player_clock_is_read_once_per_operation()
    {
        int reads = 0;
        var old = DateTimeExtentions.PlayerClock;
        DateTimeExtentions.PlayerClock = () =>
        {
            // Each read is one second later: 23:59:59 then the next day.
            reads++;
            return new DateTime(2024, 3, 7, 23, 59, 58, DateTimeKind.Utc).AddSeconds(reads);
        };
        try
        {
            Assert.Equal(new DateTime(2024, 3, 7, 23, 59, 59), DateTimeExtentions.TimEndOfDay());
            Assert.Equal(1, reads);
            DateTimeExtentions.CreateDayOfWeek(DayOfWeek.Friday, 1, 0);
            DateTimeExtentions.GetTimeUntilNextHour(3);
            DateTimeExtentions.GetYearWeekNumber();
            // One read by TimEndOfDay and one by each of the three calls after it make four; their
            // results are ignored because only the count matters.
            Assert.Equal(4, reads);
        }
        finally { DateTimeExtentions.PlayerClock = old; }
    }

    /// <summary>
    /// 1e60 is beyond the range of a float and has to come out as 0, not infinity.
    /// </summary>
    [Theory]
    [InlineData(" 2.5 ", 2.5f)]
    [InlineData("-1e3", -1000f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("1e60", 0f)]
    public void Forgiving_float(string? text, float expected) => Assert.Equal(expected, NumberExentions.GetFloat(text));
}
