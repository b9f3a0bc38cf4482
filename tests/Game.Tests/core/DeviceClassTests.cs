/*
 * Device tests replace Host.Device with a small record and read CheckWeakDevice.IsDeviceWeak,
 * which combines model, memory, processors and a setting. Pacer tests go through Paced, which
 * steps a headless host against a scripted clock, so waits are read from recorded wake times and
 * not from real time. The last test loads one scene after another and looks for the boot nodes
 * under the persistent root.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Core;

/// <summary>The low-end device test, the frame pacer and the kept boot objects.</summary>
public sealed class DeviceClassTests
{
    private sealed record Device(string DeviceModel, int SystemMemorySize, int ProcessorCount) : IDeviceInfo
    {
        public string UniqueIdentifier => "test";
    }

    /// <summary>
    /// The limits are probed at their edges: memory of 3200 passes and 3199 does not, four
    /// processors pass and three do not. The model match is case-sensitive and finds the listed
    /// name inside a longer one, and a memory size of -1 does not count as little.
    /// </summary>
    [Theory]
    [InlineData("Redmi 10A Sport", 8000, 8, true)]
    [InlineData("Maker Redmi 10A", 8000, 8, true)]
    [InlineData("redmi 10a", 8000, 8, false)]
    [InlineData("X", 3200, 4, false)]
    [InlineData("X", 3199, 8, true)]
    [InlineData("X", 8000, 3, true)]
    [InlineData("", -1, 8, false)]
    public void A_listed_model_little_memory_or_few_processors_make_a_device_weak(string model, int memory, int processors, bool weak)
    {
        using var t = new TestHosts();
        t.Host.Device = new Device(model, memory, processors);
        Assert.Equal(weak, CheckWeakDevice.IsDeviceWeak);
    }

    [Fact]
    public void A_model_hit_skips_the_memory_test_and_writes_only_the_model_line()
    {
        using var t = new GameTestHost(developer: true);
        RkDebug.Show();
        // Memory of 1000 and one processor would each make the device weak as well, so the missing
        // RAM line shows that the model hit ended the test early.
        t.Host.Device = new Device("Redmi 10A Sport", 1000, 1);
        Assert.True(CheckWeakDevice.IsDeviceWeak);
        Assert.Equal(["Device Model-----[Redmi 10A Sport]--Weak[True]"], t.Logs.Texts.Where(l => l.Contains("Device") || l.Contains("RAM")).ToList());

        t.Logs.Lines.Clear();
        t.Host.Device = new Device("Pixel", 8000, 8);
        Assert.False(CheckWeakDevice.IsDeviceWeak);
        Assert.Equal(["Device Model-----[Pixel]--Weak[False]", "====> RAM[8000]--CPU[8]"],
            t.Logs.Texts.Where(l => l.Contains("Device") || l.Contains("RAM")).ToList());
    }

    [Fact]
    public void The_setting_forceWeakDevice_makes_any_machine_weak()
    {
        using var t = new TestHosts();
        // Checked first so that the true result below can only come from the setting.
        Assert.False(CheckWeakDevice.IsDeviceWeak);
        t.Host.Settings.forceWeakDevice = true;
        Assert.True(CheckWeakDevice.IsDeviceWeak);
    }

    /// <summary>A host with a pacer that has started: the first frame has run and been held.</summary>
    private sealed class Paced : IDisposable
    {
        private readonly GameTestHost _t;

        public Paced(bool trackRedraw = false, float rate = 60f)
        {
            _t = new GameTestHost();
            if (trackRedraw)
            {
                // The node below is created without naming a host, so the tracked one has to be
                // made current before it.
                Host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_t.Dir, "tracked"), TrackRedraw = true, LogToFile = false });
                Host.MakeCurrent();
            }
            else Host = _t.Host;
            Pacer = new Node("OptimizeGame").AddComponent<OptimizeGame>();
            Pacer.TargetFrameRate = rate;
            Clock = (ScriptedRealtimeClock)Host.RealtimeClock;
            // This step leaves currentFrameTime at the end of a slot, which the tests take as
            // their starting point.
            Host.Step(1f / 60f);
        }

        public HeadlessHost Host { get; }
        public OptimizeGame Pacer { get; }
        public ScriptedRealtimeClock Clock { get; }
        public LogCapture Logs => _t.Logs;

        /// <summary>
        /// Runs a frame whose work takes the given seconds: the times slept until, the clock's readings
        /// (a spin reads it again and again) and when the frame ended.
        /// </summary>
        public (double[] SleptUntil, long Reads, double End) Frame(double work)
        {
            // The clock moves before the step, so the pacer sees the work as time already spent.
            // The counts taken next let the result hold only what this one step added.
            Clock.Advance(work);
            int sleeps = Clock.SleptUntil.Count;
            long reads = Clock.Reads;
            Host.Step(1f / 60f);
            // Sleeps is a separate record from SleptUntil and has to stay empty: a wait must name
            // the time to wake at.
            Assert.Empty(Clock.Sleeps);
            return (Clock.SleptUntil.Skip(sleeps).ToArray(), Clock.Reads - reads, Clock.Peek);
        }

        public void Dispose()
        {
            // Without redraw tracking the host belongs to _t and is disposed with it. The tracked
            // host needs its own call, and goes first because its data folder lies inside that of
            // _t.
            if (Host != _t.Host) Host.Dispose();
            _t.Dispose();
        }
    }

    private const double Slot = 1.0 / 60.0;
    private const double Near = 0.0002;

    // A frame reads the clock a few times (the frame's own real time, the pacer); a spin reads it over and over.
    private const long NoSpin = 4;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pacer_sleeps_to_the_slot_end_in_one_sleep_whether_the_frame_drew_or_not(bool still)
    {
        using var p = new Paced(trackRedraw: still);
        Assert.Equal(0, p.Host.VSyncCount);
        Assert.Equal(60, p.Host.TargetFrameRate);
        double slotEnd = p.Pacer.currentFrameTime;

        var early = p.Frame(0.005);
        Assert.Equal(still, !p.Host.NeedsRedraw);
        // Compared exactly: a single sleep whose target is the previous slot end plus 1/60 s, so
        // slots follow the schedule and not the moment the work finished.
        Assert.Equal([slotEnd + Slot], early.SleptUntil);
        Assert.Equal(slotEnd + Slot, early.End, Near);
        Assert.InRange(early.Reads, 1, NoSpin);

        var late = p.Frame(0.012);
        Assert.Equal(slotEnd + 2 * Slot, late.End, Near);
        Assert.InRange(late.Reads, 1, NoSpin);

        // Past its slot (by less than one): no wait at all.
        double before = late.End;
        // A slot is about 16.7 ms, so 20 ms of work ends some 3.3 ms late and the frame must end
        // as soon as the work does.
        var overrun = p.Frame(0.020);
        Assert.Equal(before + 0.020, overrun.End, Near);
        Assert.InRange(overrun.Reads, 1, NoSpin);
    }

    [Fact]
    public void After_a_stall_the_slot_clock_restarts_and_the_next_frame_waits_a_full_slot()
    {
        using var p = new Paced();
        // One second is about 60 slots. If the old schedule were kept, the following frames would
        // run without waiting until they had caught up.
        var stall = p.Frame(1.0);
        Assert.Empty(stall.SleptUntil);

        var next = p.Frame(0);
        Assert.Equal(stall.End + Slot, next.End, Near);
        var after = p.Frame(0.005);
        Assert.Equal(next.End + Slot, after.End, Near);
    }

    /// <summary>
    /// NaN makes every ordered comparison false, so a check written as rate &lt;= 0 would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(float.NaN)]
    public void A_target_rate_not_above_zero_paces_at_60_and_is_logged_once(float rate)
    {
        using var p = new Paced(rate: rate);
        double slotEnd = p.Pacer.currentFrameTime;
        var f = p.Frame(0.005);
        Assert.Equal(slotEnd + Slot, f.End, Near);
        // A second frame at the same bad rate shows that the message is not written again.
        p.Frame(0.005);
        Assert.Single(p.Logs.Texts, l => l.Contains("frame pacer") && l.Contains("pacing at 60"));
    }

    [Fact]
    public void The_boot_objects_and_the_pacer_survive_a_scene_load()
    {
        using var t = new TestHosts();
        t.Host.Scenes.Register(0, "Boot", _ => BootObjects.Create());
        // This scene creates nothing, so the nodes found afterwards must have come across from
        // scene 0.
        t.Host.Scenes.Register(1, "Empty", _ => { });
        t.Host.Scenes.LoadScene(0);
        t.Host.StepFrames(3);
        t.Host.Scenes.LoadScene(1);
        t.Host.StepFrames(3);
        var kept = t.Host.Scenes.PersistentRoot.Children.Select(c => c.Name).ToList();
        Assert.Contains(BootObjects.NodeName, kept);
        Assert.Contains(BootObjects.PacerName, kept);
        Assert.NotNull(t.Host.Scenes.PersistentRoot.Find(BootObjects.PacerName)?.GetComponent<OptimizeGame>());
    }
}
