/*
 * Covers Sheduler, the hub that passes the host's frames, fixed steps and quit on to static
 * events, and the countdown timer that depends on it. A timer stores its start and finish under
 * its key and compares the finish with the clock during a frame. Tests therefore move the clock
 * first and then step the host, since neither alone ends a countdown. Sheduler.Create has to run
 * for each host: the constructor does it for the countdown tests, and a test that restarts does it
 * again before resuming a timer.
 */
using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using CountdownTimer = Tessaril.Game.Core.Timer;

namespace Tessaril.Game.Tests.Core;

public sealed class ShedulerTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Hub_is_made_once_per_host_and_raises_its_events_from_the_frame_loop()
    {
        var hub = Sheduler.Create(_t.Host);
        Assert.Same(hub, Sheduler.Create(_t.Host));
        Assert.True(Sheduler.IsGameStarted);
        Assert.Equal("MonobehaviorSheduler", hub.Node.Name);
        // Sitting under the persistent root keeps the hub alive when scenes change.
        Assert.Same(_t.Host.Scenes.PersistentRoot, hub.Node.RawParent);

        int updates = 0, fixedUpdates = 0, quits = 0;
        Sheduler.OnUpdate += () => updates++;
        Sheduler.OnFixedUpdate += () => fixedUpdates++;
        Sheduler.OnGameQuit += () => quits++;
        _t.Host.StepFrames(3);
        _t.Host.Quit();
        // Each of the three frames gives one update and one fixed update at the default step.
        Assert.Equal((3, 3, 1), (updates, fixedUpdates, quits));

        // A new host is a new run: handlers of the old one are gone.
        var host2 = _t.Restart();
        Assert.NotSame(hub, Sheduler.Create(host2));
        host2.StepFrames(2);
        // The events are static, so this count would reach 5 if the first host's handlers had been
        // carried over.
        Assert.Equal(3, updates);
    }

    [Fact]
    public void Runs_routines_for_plain_objects_and_a_throwing_handler_does_not_stop_the_frame()
    {
        Sheduler.Create(_t.Host);
        var seen = new List<long>();
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(0.5f);
            seen.Add(_t.Host.FrameCount);
        }
        // The routine has no node of its own; the hub runs it. Its wait of 0.5 s ends well inside
        // the run of 1 s.
        Sheduler.PlayCoroutine(Routine());
        Sheduler.OnUpdate += () => throw new InvalidOperationException("boom");
        int later = 0;
        Sheduler.OnUpdate += () => later++;
        using var log = TestHosts.CaptureLog();
        _t.Host.Run(1f, 0.1f);
        Assert.Single(seen);
        Assert.True(log.Count(LogKind.Exception) >= 1);
        Assert.Equal(_t.Host.FrameCount, later); // the handler after the throwing one runs every frame
    }
}

public sealed class CountdownTests : IDisposable
{
    private readonly TestHosts _t = new();

    public CountdownTests() => Sheduler.Create(_t.Host);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// True if either key is left, so a false result proves that both were removed.
    /// </summary>
    private bool Stored(string key) => _t.Host.Prefs.HasKey(key + "_start_time") || _t.Host.Prefs.HasKey(key + "_finish_time");

    [Fact]
    public void Idle_timer_is_over_and_needs_both_keys_to_resume()
    {
        var timer = new CountdownTimer("sale");
        Assert.True(timer.IsTimeOver());
        // 700,000 days are more than 1,900 years, so an idle timer's finish must lie near year 1.
        Assert.True(timer.GetTimeLeft() < TimeSpan.FromDays(-700000));

        // Only the finish is stored, and it has already passed. Without a start Init must not
        // resume, call back or clear the key.
        CustomPlayerPrefs.SetDateTime("sale_finish_time", _t.Clock.UtcNow.AddSeconds(-5));
        int fired = 0;
        timer.Init(() => fired++);
        _t.Host.StepFrames(3);
        Assert.Equal(0, fired);
        Assert.Null(timer.timeOvercallback);
        Assert.True(_t.Host.Prefs.HasKey("sale_finish_time"));
    }

    [Fact]
    public void Start_writes_utc_instants_and_fires_once_on_the_frame_after_the_finish()
    {
        var timer = new CountdownTimer("pass");
        int fired = 0;
        timer.Start(10.0004f, () => fired++);
        timer.Start(10.0004f, () => fired++); // started again while running: still one subscription
        Assert.Equal(_t.Clock.UtcNow, CustomPlayerPrefs.GetDateTime("pass_start_time"));
        // The part below a millisecond is dropped: 10.0004 s is stored as exactly 10 s.
        Assert.Equal(_t.Clock.UtcNow.AddSeconds(10), timer.finishTime);
        Assert.Equal(DateTimeKind.Utc, timer.finishTime.Kind);
        Assert.Equal(TimeSpan.FromSeconds(10), timer.GetTimeLeft());

        _t.Clock.Advance(TimeSpan.FromSeconds(10));
        _t.Host.StepFrames(2);
        // The clock stands exactly on the finish, which does not count as over yet; one
        // millisecond more does.
        Assert.Equal(0, fired);
        _t.Clock.Advance(TimeSpan.FromMilliseconds(1));
        _t.Host.StepFrames(3);
        Assert.Equal(1, fired);
        Assert.False(Stored("pass"));
    }

    [Fact]
    public void Zero_duration_fires_on_the_next_frame()
    {
        var timer = new CountdownTimer("zero");
        int fired = 0;
        timer.Start(0, () => fired++);
        // A single tick is enough to put the clock past a finish equal to the start. The callback
        // still waits for a frame.
        _t.Clock.Advance(TimeSpan.FromTicks(1));
        Assert.Equal(0, fired);
        _t.Host.Step(0.016f);
        Assert.Equal(1, fired);
        Assert.False(Stored("zero"));
    }

    [Fact]
    public void A_restart_resumes_the_countdown_and_fires_it_once()
    {
        new CountdownTimer("stairway").Start(3600);
        _t.Host.StepFrames(2);
        var host = _t.Restart();
        // The stored instants outlive the host, so two hours later the one-hour countdown is
        // already over when it is resumed.
        _t.Clock.Advance(TimeSpan.FromHours(2));

        Sheduler.Create(host);
        var timer = new CountdownTimer("stairway");
        int fired = 0;
        timer.Init(() => fired++);
        // A repeated Init must not subscribe again, or the callback would run twice.
        timer.Init(() => fired++);
        Assert.True(timer.IsTimeOver());
        host.StepFrames(5);
        Assert.Equal(1, fired);
        Assert.False(Stored("stairway"));

        // Another restart shows that the removal itself was saved.
        host = _t.Restart();
        Assert.False(Stored("stairway"));
    }

    [Fact]
    public void Two_timers_on_one_key_each_fire_their_own_callback()
    {
        var a = new CountdownTimer("k");
        var b = new CountdownTimer("k");
        var fired = new List<string>();
        a.Start(1, () => fired.Add("a"));
        // Resumes from the instants that the first timer stored. The first clears them when it
        // fires, so this one must go by the finish it has already read.
        b.Init(() => fired.Add("b"));
        _t.Clock.Advance(TimeSpan.FromSeconds(2));
        _t.Host.StepFrames(3);
        Assert.Equal(new[] { "a", "b" }, fired);
    }

    [Fact]
    public void Decrease_changes_only_the_stored_finish_until_the_next_init()
    {
        var timer = new CountdownTimer("ad");
        int fired = 0;
        timer.Start(100, () => fired++);
        timer.DecreaseTime(60);
        // The stored finish is now 100 - 60 = 40 s away, but the running timer still holds 100 s.
        // At 50 s nothing fires until Init reads the stored value again.
        Assert.Equal(_t.Clock.UtcNow.AddSeconds(40), timer.GetFinishTime());
        _t.Clock.Advance(TimeSpan.FromSeconds(50));
        _t.Host.StepFrames(2);
        Assert.Equal(0, fired);
        timer.Init(() => fired++);
        _t.Host.StepFrames(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Stop_and_disable_leave_running()
    {
        var stopped = new CountdownTimer("s");
        var disabled = new CountdownTimer("d");
        int fired = 0;
        stopped.Start(1, () => fired++);
        disabled.Start(1, () => fired++);
        // Stop removes the keys, while OnDisabled only ends the watching and leaves them for a
        // later Init.
        stopped.Stop();
        disabled.OnDisabled();
        _t.Clock.Advance(TimeSpan.FromSeconds(5));
        _t.Host.StepFrames(3);
        Assert.Equal(0, fired);
        Assert.False(Stored("s"));
        Assert.True(Stored("d"));
        // A start with no stored key reads as the present time.
        Assert.Equal(_t.Clock.UtcNow, stopped.GetStartTime());
    }

    [Fact]
    public void A_callback_that_starts_the_next_period_keeps_its_keys()
    {
        var timer = new CountdownTimer("offer");
        int ends = 0;
        void Over()
        {
            ends++;
            // Start writes new keys from inside the callback, so the old ones must be cleared
            // before the callback runs; clearing them afterwards would lose the new period.
            if (ends == 1) timer.Start(60, Over);
        }
        timer.Start(10, Over);
        _t.Clock.Advance(TimeSpan.FromSeconds(11));
        _t.Host.StepFrames(2);
        Assert.Equal(1, ends);
        Assert.True(Stored("offer"));
        _t.Clock.Advance(TimeSpan.FromSeconds(61));
        _t.Host.StepFrames(2);
        Assert.Equal(2, ends);
        Assert.False(Stored("offer"));
    }

    [Fact]
    public void A_damaged_stored_instant_reads_as_now()
    {
        _t.Host.Prefs.SetString("x_start_time", "garbage");
        _t.Host.Prefs.SetString("x_finish_time", "12,5");
        var timer = new CountdownTimer("x");
        int fired = 0;
        using var log = TestHosts.CaptureLog();
        timer.Init(() => fired++);
        // One warning for each damaged key. Both instants then read as now, so a single
        // millisecond is enough to end the countdown.
        Assert.Equal(2, log.Count(LogKind.Warning));
        _t.Clock.Advance(TimeSpan.FromMilliseconds(1));
        _t.Host.Step(0.016f);
        Assert.Equal(1, fired);
    }
}
