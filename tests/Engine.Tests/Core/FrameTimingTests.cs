/*
 * Checks the order of work inside a host frame, two real-time clocks and the device information.
 * The frame test hands one journal list to a renderer and to a probe component, so that update,
 * draw and end-of-frame lines land in the order in which the host runs them. The clock tests drive
 * clock objects of their own and do not step the host. The device tests build a LocalDeviceInfo
 * over a temporary folder and read its properties back.
 */
using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;

namespace Tessaril.Engine.Tests.Core;

/// <summary>The end-of-frame wait, the scripted real-time clock and the device information.</summary>
public sealed class FrameTimingTests : TempHostTest
{
    private sealed class RecordingRenderer(List<string> journal) : IRenderer
    {
        public void Render(Host host) => journal.Add($"{host.FrameCount} draw");
    }

    private sealed class EndOfFrameProbe : Component
    {
        public List<string> Journal = null!;

        protected override void Start() => StartCoroutine(Run());

        protected override void Update() => Journal.Add($"{Host.FrameCount} update");

        private IEnumerator Run()
        {
            yield return new WaitForEndOfFrame();
            Journal.Add($"{Host.FrameCount} end 1");
            // Asked again at the end of a frame, it waits for the end of the next one.
            yield return new WaitForEndOfFrame();
            Journal.Add($"{Host.FrameCount} end 2");
        }
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_the_frame_resumes_after_the_frame_is_drawn()
    {
        var journal = new List<string>();
        Host.Renderer = new RecordingRenderer(journal);
        // The journal is set after AddComponent returns, so the probe must not write before the
        // first Step; its first line is the update of frame 1.
        new Node("Probe").AddComponent<EndOfFrameProbe>().Journal = journal;
        for (int i = 0; i < 3; i++)
        {
            // The expected journal has a draw line in each of the three frames, so a redraw is
            // asked for before each step.
            Host.RequestRedraw();
            Host.Step(1f / 60f);
        }
        Assert.Equal(["1 update", "1 draw", "1 end 1", "2 update", "2 draw", "2 end 2", "3 update", "3 draw"], journal);
    }

    [Fact]
    public void The_scripted_clock_moves_by_its_sleeps_and_readings_and_never_sleeps()
    {
        // Sleep takes milliseconds while the clock counts seconds: 0.5 + 3/1000 gives 0.503.
        // Reading Now returns that and then adds ReadStep, so Peek, which adds nothing, sees
        // 0.504.
        var clock = new ScriptedRealtimeClock { ReadStep = 0.001 };
        clock.Advance(0.5);
        clock.Sleep(3);
        clock.Sleep(0);
        Assert.Equal(0.503, clock.Now, 9);
        Assert.Equal(0.504, clock.Peek, 9);
        Assert.Equal([3, 0], clock.Sleeps);
        Assert.IsType<ScriptedRealtimeClock>(Host.RealtimeClock);

        // Sleeping until a time that has passed moves nothing; until a later one, to it.
        clock.SleepUntil(0.1);
        Assert.Equal(0.504, clock.Peek, 9);
        clock.SleepUntil(0.75);
        Assert.Equal(0.75, clock.Peek, 9);
        Assert.Equal([0.1, 0.75], clock.SleptUntil);
    }

    [Fact]
    public void The_system_clock_sleeps_until_a_time_and_never_wakes_before_it()
    {
        var clock = new SystemRealtimeClock();
        for (int i = 0; i < 5; i++)
        {
            // 4.2 ms is not a whole number of milliseconds, so a sleep cut down to 4 ms would wake
            // 0.2 ms early and fail here.
            double until = clock.Now + 0.0042;
            clock.SleepUntil(until);
            Assert.True(clock.Now >= until, $"woke {until - clock.Now} s early");
        }
        double start = clock.Now;
        clock.SleepUntil(start - 1);
        Assert.True(clock.Now - start < 0.5, "a time gone by is not waited for");
    }

    [Theory]
    [InlineData("MemTotal:       16303428 kB\nMemFree:  1 kB\n", 15921)]
    [InlineData("MemFree:  1 kB\nMemTotal: 3276800 kB\n", 3200)]
    [InlineData("MemTotal: lots\n", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Memory_comes_from_meminfo_and_is_unknown_when_the_file_says_nothing_usable(string? meminfo, int mb)
    {
        // The file counts in kB and the property in whole MB, rounded down: 16303428 / 1024 =
        // 15921.3 gives 15921. A null row writes no file, which must give -1 just as an empty file
        // does.
        var path = Path.Combine(Dir, "meminfo");
        if (meminfo != null) File.WriteAllText(path, meminfo);
        using var logs = new LogCapture();
        var device = new LocalDeviceInfo(Dir, null, path);
        Assert.Equal(mb, device.SystemMemorySize);
        Assert.Equal(mb, device.SystemMemorySize);
        // Read once: a second query writes no second line.
        Assert.Equal(mb < 0 ? 1 : 0, logs.Texts.Count(l => l.Contains("memory size is unknown")));
    }

    [Fact]
    public void The_model_and_the_forced_low_end_class_come_from_the_settings()
    {
        var settings = new Settings();
        // The settings come through a function, so values changed after the device was built still
        // show in the later reads.
        var device = new LocalDeviceInfo(Dir, () => settings);
        Assert.Equal("", device.DeviceModel);
        Assert.False(device.ForceWeak);
        settings.deviceModel = "Redmi 10A";
        settings.forceWeakDevice = true;
        Assert.Equal("Redmi 10A", device.DeviceModel);
        Assert.True(device.ForceWeak);
        Assert.Equal(Environment.ProcessorCount, device.ProcessorCount);
    }
}
