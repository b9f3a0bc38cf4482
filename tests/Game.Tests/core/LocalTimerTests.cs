/*
 * Checks the time and chance helpers: GlobalTimer, which stores its start, end and last tick as
 * text and so survives a restart; SessionTimer, which counts game time handed to it; and
 * RandomByWeight, which picks an index by weight. A GlobalTimer built with a length begins a new
 * countdown, and one built from a name alone resumes the stored one. Neither timer moves by
 * itself: a test changes the clock or passes a time, then calls Update and looks at the events
 * raised.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class GlobalTimerTests : IDisposable
{
    /// <summary>
    /// The two-hour offset separates local time from UTC, so a test can tell which of them is
    /// stored.
    /// </summary>
    private readonly TestHosts _t = new(localOffset: TimeSpan.FromHours(2));

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Records the timer's events. It has to be built before the first Update, or early events are
    /// missed; RestSplit keeps just the latest split.
    /// </summary>
    private sealed class Probe
    {
        public readonly List<double> Rest = new();
        public readonly List<(double Planned, double Elapsed)> Ends = new();
        public (int, int, int, float) RestSplit;

        public Probe(GlobalTimer timer)
        {
            timer.TickRestSecondsEvent += Rest.Add;
            timer.TimePassedEvent += (p, e) => Ends.Add((p, e));
            timer.TickRestDaysHourMinSecEvent += (d, h, m, s) => RestSplit = (d, h, m, s);
        }
    }

    /// <summary>
    /// Each part is clamped by itself, with no carry: hours to 0-24, minutes and seconds to 0-60,
    /// and negative days to 0. In the third case, 2 days, -3 h, 90 min and 75 s become 2 days, 0 h,
    /// 60 min and 60 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f, 0f, 24 * 3600.0)]
    [InlineData(-1f, 1f, 0f, 0f, 3600.0)]
    [InlineData(2f, -3f, 90f, 75f, 2 * 86400 + 3600 + 60.0)]
    [InlineData(0f, 0f, 0f, 0f, 0.0)]
    public void Length_is_clamped_per_part(float d, float h, float m, float s, double planned)
    {
        var timer = new GlobalTimer("life", d, h, m, s);
        Assert.Equal(planned, (timer.endDT - timer.startDT).TotalSeconds, 6);
        Assert.True(GlobalTimer.Exist("life"));
        Assert.Equal("03/07/2024 20:05:09", _t.Host.Prefs.GetString("life_startTick"));
    }

    [Fact]
    public void Zero_length_ends_at_the_first_update_and_deletes_its_keys()
    {
        var timer = new GlobalTimer("now", 0, 0, 0, 0);
        var probe = new Probe(timer);
        timer.Update();
        Assert.Equal(new[] { (0.0, 0.0) }, probe.Ends);
        Assert.True(timer.IsTimePassed);
        Assert.False(GlobalTimer.Exist("now"));
        // With the keys gone, the end reads as MinValue rather than as the current time.
        Assert.Equal(DateTime.MinValue, GlobalTimer.GetEndTick("now"));
        timer.Update();
        Assert.Single(probe.Ends);
    }

    [Fact]
    public void Ticks_once_a_second_and_shows_whole_minutes()
    {
        var timer = new GlobalTimer("t", 0, 0, 20, 0);
        var probe = new Probe(timer);
        _t.Clock.Advance(TimeSpan.FromMilliseconds(400));
        timer.Update();
        Assert.Empty(probe.Rest);
        _t.Clock.Advance(TimeSpan.FromMilliseconds(59600));
        timer.Update();
        // A jump of almost a minute raises one tick with the latest rest, not one for each second
        // skipped.
        Assert.Equal(19 * 60, probe.Rest.Single(), 3);
        Assert.Equal((0, 0, 19, 0f), probe.RestSplit);
    }

    /// <summary>
    /// Same layout as the stored ticks, which hold whole seconds; the invariant culture keeps the
    /// separators fixed on any machine.
    /// </summary>
    private static string Text(DateTime t) => t.ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Local start (UTC+2), seconds of ticks, whether the owner stores the tick, whether the store holds the last tick then.</summary>
    public static TheoryData<string, DateTime, int, bool, bool> TickCases => new()
    {
        { "a minute of ticks", new DateTime(2024, 3, 7, 20, 5, 9), 60, false, false },
        { "59 minutes of ticks", new DateTime(2024, 3, 7, 20, 5, 9), 59 * 60, false, false },
        { "an hour of ticks", new DateTime(2024, 3, 7, 20, 5, 9), 3600, false, true },
        { "the first tick of a new local day", new DateTime(2024, 3, 7, 23, 59, 30), 30, false, true },
        { "the owner pauses or quits", new DateTime(2024, 3, 7, 20, 5, 9), 5, true, true },
    };

    /// <summary>
    /// Ticks normally stay in memory. The store is written when the stored tick is an hour old,
    /// when the local date changes (23:59:30 plus 30 ticks is midnight) or on SaveLastTick;
    /// otherwise it still holds the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(TickCases))]
    public void The_last_tick_is_stored_on_a_new_day_once_an_hour_old_and_when_the_owner_asks(string what, DateTime localStart, int seconds, bool save, bool stored)
    {
        // The cases give local time, so the two-hour offset is taken off to set the UTC clock.
        _t.Clock.Utc = DateTime.SpecifyKind(localStart.AddHours(-2), DateTimeKind.Utc);
        var timer = new GlobalTimer("t", 1, 0, 0, 0);
        var prefs = _t.Host.Prefs;
        for (int i = 0; i < seconds; i++)
        {
            _t.Clock.Advance(TimeSpan.FromSeconds(1));
            timer.Update();
        }
        if (save) timer.SaveLastTick();
        // Assert.True takes a message, so a failure names the case.
        Assert.True(Text(stored ? _t.Clock.Now : localStart) == prefs.GetString("t_lastTick"), what);
    }

    [Fact]
    public void A_resumed_timer_keeps_the_stored_tick_until_it_is_due_and_an_ended_one_stores_none()
    {
        var first = new GlobalTimer("r", 0, 2, 0, 0);
        var started = _t.Clock.Now;
        _t.Clock.Advance(TimeSpan.FromMinutes(30));
        var resumed = new GlobalTimer("r");
        for (int i = 0; i < 120; i++)
        {
            _t.Clock.Advance(TimeSpan.FromSeconds(1));
            resumed.Update();
        }
        // 32 minutes after the stored tick: resuming and 120 ticks have not rewritten it.
        Assert.Equal(Text(started), _t.Host.Prefs.GetString("r_lastTick"));
        // Now 62 minutes after the stored tick, so this update writes a new one.
        _t.Clock.Advance(TimeSpan.FromMinutes(30));
        resumed.Update();
        Assert.Equal(Text(_t.Clock.Now), _t.Host.Prefs.GetString("r_lastTick"));

        _t.Clock.Advance(TimeSpan.FromHours(2));
        resumed.Update();
        Assert.True(resumed.IsTimePassed);
        // A late save from either object, the ended one or the earlier one of the same name, must
        // not bring the deleted key back.
        resumed.SaveLastTick();
        first.SaveLastTick();
        Assert.False(_t.Host.Prefs.HasKey("r_lastTick"));
    }

    /// <summary>
    /// Rounding comes before splitting, so no part can show 60: 1139.6 s becomes 1140, or 19:00,
    /// and 86399.7 s becomes one full day. An exact half goes down, 1139.5 to 1139, or 18:59.
    /// </summary>
    [Theory]
    [InlineData(1139.6, 0, 0, 19, 0)]
    [InlineData(1139.5, 0, 0, 18, 59)]
    [InlineData(86399.7, 1, 0, 0, 0)]
    [InlineData(3661.2, 0, 1, 1, 1)]
    public void Split_rounds_the_whole_span_to_seconds_first(double span, int d, int h, int m, int s)
    {
        GlobalTimer.Split(TimeSpan.FromSeconds(span), out var dd, out var hh, out var mm, out var ss);
        Assert.Equal((d, h, m, (float)s), (dd, hh, mm, ss));
    }

    [Fact]
    public void Clock_set_back_holds_the_ticks_and_delays_the_end()
    {
        var timer = new GlobalTimer("back", 0, 1, 0, 0);
        var probe = new Probe(timer);
        // An hour before the start. The next move leaves the clock one minute short of the start,
        // still without a tick; the one after passes it by a minute and ticks once.
        _t.Clock.Advance(TimeSpan.FromMinutes(-60));
        timer.Update();
        _t.Clock.Advance(TimeSpan.FromMinutes(59));
        timer.Update();
        Assert.Empty(probe.Rest);
        _t.Clock.Advance(TimeSpan.FromMinutes(2));
        timer.Update();
        Assert.Single(probe.Rest);
        _t.Clock.Advance(TimeSpan.FromMinutes(58));
        timer.Update();
        Assert.Empty(probe.Ends);
        // 119 minutes of real time so far; the end comes after 120.
        _t.Clock.Advance(TimeSpan.FromMinutes(1));
        timer.Update();
        Assert.Equal(3600, Assert.Single(probe.Ends).Planned, 3);
    }

    [Fact]
    public void A_restart_long_after_the_end_resumes_and_reports_the_full_elapsed_time_once()
    {
        var first = new GlobalTimer("lives", 0, 0, 30, 0);
        var host = _t.Host;
        host.OnFrame += first.Update;
        host.StepFrames(3);
        // The restart gives a new host, so the variable must be replaced before the resumed timer
        // is attached to its frames.
        host = _t.Restart();
        _t.Clock.Advance(TimeSpan.FromMinutes(90));

        Assert.True(GlobalTimer.Exist("lives"));
        var timer = new GlobalTimer("lives");
        var probe = new Probe(timer);
        host.OnFrame += timer.Update;
        host.StepFrames(5);
        var end = Assert.Single(probe.Ends);
        Assert.Equal(1800, end.Planned, 0);
        // Elapsed time runs from the original start, so all 90 minutes are reported although the
        // timer was planned for 30.
        Assert.Equal(5400, end.Elapsed, 0);
        Assert.False(GlobalTimer.Exist("lives"));
    }

    [Fact]
    public void Exist_needs_all_three_keys_and_damaged_texts_read_as_now()
    {
        var p = _t.Host.Prefs;
        p.SetString("x_startTick", "03/07/2024 18:05:09");
        p.SetString("x_endTick", "13/45/2024 99:00:00");
        Assert.False(GlobalTimer.Exist("x"));
        // The start text is valid, but with one of the three keys missing it is not read at all.
        Assert.Equal(DateTime.MinValue, GlobalTimer.GetStartTick("x"));
        // An empty text is enough for the key to exist.
        p.SetString("x_lastTick", "");
        Assert.True(GlobalTimer.Exist("x"));

        using var log = TestHosts.CaptureLog();
        Assert.Equal(_t.Clock.Now, GlobalTimer.GetEndTick("x"));
        Assert.Equal(_t.Clock.Now, GlobalTimer.GetLastTick("x"));
        Assert.Equal(new DateTime(2024, 3, 7, 18, 5, 9), GlobalTimer.GetStartTick("x"));
        Assert.Contains(log.Lines, l => l.Text == "13/45/2024 99:00:00--> Bad Format");
        // The unreadable end text is logged, while the empty last tick also reads as now but logs
        // nothing.
        Assert.Single(log.Lines);

        var timer = new GlobalTimer("x");
        var probe = new Probe(timer);
        timer.Update();
        // The damaged end was read as the current time, so the resumed timer is over at its first
        // update.
        Assert.Single(probe.Ends);
    }
}

public sealed class SessionTimerTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Reports_whole_seconds_and_ends_once()
    {
        var timer = new SessionTimer(3);
        var passed = new List<float>();
        var rest = new List<float>();
        int ends = 0;
        timer.TickPassedFullSecondsEvent += passed.Add;
        timer.TickRestFullSecondsEvent += rest.Add;
        timer.TimePassedEvent += () => ends++;
        timer.Start();
        using var log = TestHosts.CaptureLog();
        // Update takes the running game time, not a step. 0.5 and 1.9 reach no new whole second
        // and stay silent; 5 skips ahead, reports a rest of 3 - 5 = -2 and ends the timer, after
        // which 6 and 7 raise nothing.
        foreach (var g in new[] { 0f, 0.5f, 1.2f, 1.9f, 5f, 6f, 7f }) timer.Update(g);
        Assert.Equal(new[] { 0f, 1f, 5f }, passed);
        Assert.Equal(new[] { 3f, 2f, -2f }, rest);
        Assert.Equal(1, ends);
        Assert.Equal(0, log.Count(LogKind.Error));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Paused_time_is_not_counted_and_added_time_only_counts_before_the_end()
    {
        var timer = new SessionTimer(-4);
        Assert.Equal(0, timer.InitTime);
        timer = new SessionTimer(60);
        timer.Update(0);
        // Not started yet, so these 10 seconds are not counted, but they are remembered as the
        // last time seen: the update at 12 adds only 2.
        timer.Update(10);
        Assert.Equal(0, timer.passedTime);
        timer.Start();
        timer.Update(12);
        Assert.Equal(2, timer.passedTime);
        // A negative span is ignored, so just the 5 counts: 60 + 5 = 65.
        timer.AddTimeSpan(-5);
        timer.AddTimeSpan(5);
        Assert.Equal(65, timer.InitTime);
        // 2 + 88 = 90 seconds passed, beyond 65. From here on added time is ignored and Start does
        // not lift the pause.
        timer.Update(100);
        Assert.True(timer.IsTimePassed());
        timer.AddTimeSpan(5);
        timer.Start();
        Assert.Equal((65f, true), (timer.InitTime, timer.pause));
        timer.GetRestTime(out _, out _, out var m, out var s);
        Assert.Equal((0, 0f), (m, s));
    }
}

public sealed class RandomByWeightTests
{
    /// <summary>
    /// The weights add up to 100, so 0.1 falls on 10, the end of the first range, and already
    /// belongs to index 1. A value of 1.0 lies past every range and gives the last index.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.099f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(0.59f, 2)]
    [InlineData(0.6f, 3)]
    [InlineData(0.99f, 3)]
    [InlineData(1.0f, 3)]
    public void Walks_the_weights(float random, int expected) =>
        Assert.Equal(expected, RandomByWeight.Choose(new List<float> { 10, 20, 30, 40 }, random));

    [Fact]
    public void Edge_lists()
    {
        Assert.Equal(-1, RandomByWeight.Choose(new List<float>()));
        // At exactly 1 the last index is returned even though its weight is 0; just below it,
        // 4.995 is still inside the first weight.
        Assert.Equal(1, RandomByWeight.Choose(new List<float> { 5, 0 }, 1f));
        Assert.Equal(0, RandomByWeight.Choose(new List<float> { 5, 0 }, 0.999f));
        Assert.InRange(RandomByWeight.RandomFourElement(1, 1, 1, 1), 0, 3);
        // The call above leaves its four weights in this static list.
        Assert.Equal(new List<float> { 1, 1, 1, 1 }, RandomByWeight.arrayOfRandom);
    }
}
