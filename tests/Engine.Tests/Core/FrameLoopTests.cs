/*
 * Fixes the order in which a headless host runs component callbacks, coroutines, awaited delays,
 * destructions and scene switches. Probe and its subclasses write their callbacks to the Journal
 * with the frame number, and the tests compare the whole list, so a change in order within a frame
 * fails too. Director waits in several ways while Stage acts on given frame numbers, and Victim
 * and Latecomer show what happens to routines when a node is destroyed or a scene is loaded.
 * Frames last 1/60 s unless a test passes another step.
 */
using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Tests.Core;

/// <summary>Lines "frame event", in the order they happened.</summary>
internal static class Journal
{
    private sealed class Entries
    {
        public readonly List<string> Lines = new();
    }

    // The run's journal: tests side by side keep their own.
    public static List<string> Lines => RunState.Get<Entries>().Lines;
    /// <summary>
    /// The frame count is 0 until the host first steps, so callbacks run while a test builds its
    /// nodes are marked 0.
    /// </summary>
    public static void Add(string what) => Lines.Add($"{Time.frameCount} {what}");
}

/// <summary>
/// Journals its callbacks, except Update, which runs too often to list and is counted instead.
/// Subclasses that override a callback must call the base, or its entry or count is lost.
/// </summary>
internal class Probe : Component
{
    public int Updates;
    protected override void Awake() => Journal.Add($"{name}.Awake");
    protected override void OnEnable() => Journal.Add($"{name}.OnEnable");
    protected override void Start() => Journal.Add($"{name}.Start");
    protected override void Update() => Updates++;
    protected override void OnDisable() => Journal.Add($"{name}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{name}.OnDestroy");
}

/// <summary>Runs one routine through every kind of wait and two awaited delays.</summary>
internal sealed class Director : Probe
{
    public Stage? Stage;

    protected override void Start()
    {
        base.Start();
        // The routine runs up to its first yield inside this call, which is why "routine begins"
        // stands before B.Start in frame 1.
        StartCoroutine(Steps());
        // Both methods run to their first await here, so the delays are counted from frame 1.
        // Nobody awaits the tasks.
        _ = ShortDelay();
        _ = LongDelay();
    }

    private IEnumerator Steps()
    {
        Journal.Add("routine begins");
        yield return null;
        Journal.Add("routine after one frame");
        // Resumed in frame 2, this wait takes 60 frames and ends in frame 62.
        yield return new WaitForSeconds(1f);
        Journal.Add("routine after 1 game second");
        Time.timeScale = 0f;
        // Game time is stopped, so a WaitForSeconds here would not end. The real-time wait takes
        // 30 frames, from 62 to 92.
        yield return new WaitForSecondsRealtime(0.5f);
        Journal.Add("routine after 0.5 real seconds at time scale 0");
        Time.timeScale = 1f;
        // Stage raises the flag in its Update of frame 300. The routine goes on in 301, so the
        // condition was tested before that Update.
        yield return new WaitUntil(() => Stage!.Flag);
        Journal.Add("routine after WaitUntil");
    }

    private async Task ShortDelay()
    {
        await Host.Delays.Delay(2f);
        Journal.Add("delay 2s done");
    }

    private async Task LongDelay()
    {
        try
        {
            await Host.Delays.Delay(100f);
            Journal.Add("long delay done");
        }
        catch (OperationCanceledException)
        {
            // The scene switch at frame 400 cancels the delay, which arrives as this exception.
            // The journal shows it before the old nodes are disabled.
            Journal.Add("long delay cancelled");
        }
    }
}

/// <summary>Destroys the victim at frame 200, raises the flag at 300 and switches scene at 400.</summary>
internal sealed class Stage : Probe
{
    public Victim? Victim;
    public bool Flag;

    protected override void Update()
    {
        base.Update();
        // The cases depend on the frame number alone, so the test has to step at least to frame
        // 400 for all of them to happen.
        switch (Time.frameCount)
        {
            case 200:
                Node.Destroy(Victim!.Node);
                // Destruction waits until later in the frame: the component is still alive here,
                // and OnDisable and OnDestroy follow in the same frame.
                Journal.Add($"victim alive after Destroy: {Victim.IsAlive}");
                break;
            case 201:
                Journal.Add($"victim alive: {Victim!.IsAlive}");
                break;
            case 300:
                Flag = true;
                break;
            case 400:
                // The old nodes go and the new scene is built within frame 400, but C only starts
                // in 401.
                Host.Scenes.LoadScene(2);
                break;
        }
    }
}

internal sealed class Victim : Probe
{
    public int RoutineTicks;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Tick());
    }

    private IEnumerator Tick()
    {
        // The loop has no end of its own, so it stops only when the component is disabled or
        // destroyed.
        while (true)
        {
            yield return null;
            RoutineTicks++;
        }
    }
}

internal sealed class Latecomer : Probe
{
    protected override void Start()
    {
        base.Start();
        StartCoroutine(Wait());
    }

    private static IEnumerator Wait()
    {
        // Started in frame 401, the wait ends 60 frames later, in 461.
        yield return new WaitForSeconds(1f);
        Journal.Add("C waited 1s");
    }
}

public sealed class FrameLoopTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this gives each one an empty journal.
    /// </summary>
    public FrameLoopTests() => Journal.Lines.Clear();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Six_hundred_frames_of_routines_delays_destructions_and_a_scene_switch_run_in_order()
    {
        using var host = new HeadlessHost(_dir.Path);
        // The index must match the one Stage passes to LoadScene.
        host.Scenes.Register(2, "Level", _ => { Journal.Add("scene Level built"); new Node("C").AddComponent<Latecomer>(); });

        var keptNode = new Node("P");
        // P outlives the switch, so it has no OnDisable entry and is updated in all 600 frames.
        Node.DontDestroyOnLoad(keptNode);
        var kept = keptNode.AddComponent<Probe>();
        var director = new Node("A").AddComponent<Director>();
        var stage = new Node("B").AddComponent<Stage>();
        var victim = new Node("V").AddComponent<Victim>();
        // AddComponent has already run Awake and OnEnable, so these links can't be used there.
        // They must be set before the first step, as Start and Update rely on them.
        director.Stage = stage;
        stage.Victim = victim;

        host.StepFrames(600);

        Assert.Equal(new[]
        {
            "0 P.Awake", "0 P.OnEnable", "0 A.Awake", "0 A.OnEnable", "0 B.Awake", "0 B.OnEnable", "0 V.Awake", "0 V.OnEnable",
            "1 P.Start", "1 A.Start", "1 routine begins", "1 B.Start", "1 V.Start",
            "2 routine after one frame",
            "62 routine after 1 game second",
            "92 routine after 0.5 real seconds at time scale 0",
            // 30 frames at time scale 0 push the 2 s delay (made at frame 1) from frame 121 to 151.
            "151 delay 2s done",
            "200 victim alive after Destroy: True",
            "200 V.OnDisable", "200 V.OnDestroy",
            "201 victim alive: False",
            "301 routine after WaitUntil",
            "400 long delay cancelled",
            "400 A.OnDisable", "400 A.OnDestroy", "400 B.OnDisable", "400 B.OnDestroy",
            "400 scene Level built", "400 C.Awake", "400 C.OnEnable",
            "401 C.Start",
            "461 C waited 1s",
        }, Journal.Lines);

        // The routine starts in frame 1 and ticks in frames 2 to 200. The tick of frame 200 still
        // comes before the destruction.
        Assert.Equal(199, victim.RoutineTicks);
        Assert.False(victim.Node.IsAlive);
        Assert.Equal(400, director.Updates);
        Assert.True(kept.IsAlive);
        Assert.Equal(600, kept.Updates);
        // Neither Victim's endless loop nor the cancelled delay may be left behind.
        Assert.Equal(0, host.Routines.Count);
        Assert.Equal(0, host.Delays.Pending);
        // The 30 frames at time scale 0 add nothing to game time, so 600 - 30 = 570 frames count.
        Assert.Equal(570 / 60.0, host.Time.Time, 4);
        Assert.Equal(10.0, host.Time.UnscaledTime, 4);
        Assert.Equal(10.0, host.Time.RealtimeSinceStartup, 4);
        Assert.Equal(600, host.Time.FrameCount);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void Deactivation_stops_routines_and_reactivation_enables_again_without_a_second_awake_or_start()
    {
        using var host = new HeadlessHost(_dir.Path);
        var parent = new Node("parent");
        var victim = new Node("V", parent).AddComponent<Victim>();
        host.StepFrames(3);
        parent.SetActive(false);
        host.StepFrames(3);
        parent.SetActive(true);
        host.StepFrames(3);

        Assert.Equal(new[] { "0 V.Awake", "0 V.OnEnable", "1 V.Start", "3 V.OnDisable", "6 V.OnEnable" }, Journal.Lines);
        // The ticks of frames 2 and 3 are the only ones. Deactivation ended the routine, and
        // Start, which would begin it again, doesn't run twice.
        Assert.Equal(2, victim.RoutineTicks);
        // Three updates before the pause and three after it.
        Assert.Equal(6, victim.Updates);
        Assert.True(victim.Node.ActiveInHierarchy);
    }

    private sealed class ChildWatcher : Component
    {
        public readonly List<bool> ChildActive = new();

        /// <summary>
        /// Needs a child to be there already, so the node must stay inactive until one is added.
        /// </summary>
        protected override void OnEnable() => ChildActive.Add(Node.GetChild(0).ActiveInHierarchy);
    }

    [Fact]
    public void A_component_switched_on_with_its_node_finds_the_whole_subtree_active()
    {
        using var host = new HeadlessHost(_dir.Path);
        var parent = new Node("parent");
        // Inactive before the component is added, so Awake and OnEnable wait for the first
        // activation, when the children exist.
        parent.SetActive(false);
        var watcher = parent.AddComponent<ChildWatcher>();
        var child = new Node("child", parent);
        var grandchild = new Node("grandchild", child).AddComponent<Victim>();
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // One entry for each of the two activations. Were the parent enabled before its child
        // became active, an entry would be false.
        Assert.Equal([true, true], watcher.ChildActive);
        // Awake comes once for two activations, and there is no Start because no frame is stepped.
        Assert.Equal(new[] { "0 grandchild.Awake", "0 grandchild.OnEnable", "0 grandchild.OnDisable", "0 grandchild.OnEnable" }, Journal.Lines);
        Assert.True(grandchild.Node.ActiveInHierarchy);
    }

    private sealed class SelfDestroyingInAwake : Probe
    {
        protected override void Awake()
        {
            base.Awake();
            // The node is only marked here. OnEnable still follows in frame 0, and the teardown
            // comes in frame 1 before Start or Update.
            Destroy(Node);
        }
    }

    [Fact]
    public void A_node_destroyed_in_its_own_awake_never_starts_or_updates()
    {
        using var host = new HeadlessHost(_dir.Path);
        var copy = new Node("D").AddComponent<SelfDestroyingInAwake>();
        host.StepFrames(2);

        Assert.Equal(new[] { "0 D.Awake", "0 D.OnEnable", "1 D.OnDisable", "1 D.OnDestroy" }, Journal.Lines);
        Assert.Equal(0, copy.Updates);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_update()
    {
        using var host = new HeadlessHost(_dir.Path);
        // Created before the good component and so updated first, which puts its exception in the
        // way of the other's update.
        var bad = new Node("bad").AddComponent<Thrower>();
        var good = new Node("good").AddComponent<Probe>();
        host.StepFrames(5);

        Assert.Equal(5, good.Updates);
        // One entry per frame: the failing component stays alive and goes on being updated.
        Assert.Equal(5, _log.Lines.Count(l => l.Kind == LogKind.Exception && l.Text.Contains("Thrower.Update")));
        Assert.True(bad.IsAlive);
    }

    [Fact]
    public void Time_scale_stretches_game_time_only_and_the_wall_clock_is_the_injected_one()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 23, 30, 0), TimeSpan.FromHours(2));
        using var host = new HeadlessHost(_dir.Path, clock);
        host.StepFrames(10, 0.1f);
        host.Time.TimeScale = 0.5f;
        host.StepFrames(10, 0.1f);
        clock.Advance(TimeSpan.FromHours(1));

        // Ten frames of 0.1 s at full scale and ten at half scale give 1 + 0.5 = 1.5 s, against 2
        // s unscaled.
        Assert.Equal(1.5, host.Time.Time, 4);
        Assert.Equal(0.05f, host.Time.DeltaTime, 4);
        Assert.Equal(2.0, host.Time.UnscaledTime, 4);
        Assert.Equal(2.0, host.Time.RealtimeSinceStartup, 4);
        // Only Advance moves this clock, since the 2 s of frames don't show. 23:30 plus one hour
        // is 00:30 the next day, and the two-hour offset makes it 02:30 local time.
        Assert.Equal(new DateTime(2026, 3, 2, 0, 30, 0), host.Clock.UtcNow);
        Assert.Equal(new DateTime(2026, 3, 2, 2, 30, 0), host.Clock.Now);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
