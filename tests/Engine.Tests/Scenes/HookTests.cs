/*
 * Checks that hooks declared on a component are attached and detached along with its life. Bell
 * counts subscriptions, and Listener hooks itself to its bell from its constructor, Awake, Start
 * or on request. The main theory plays steps such as hiding the node or disabling the listener,
 * rings once after each and compares how often the ring was heard. Two further tests cover the
 * order around OnEnable and OnDisable and a hook whose attaching throws.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Tests.Scenes;

/// <summary>An event that counts its subscribers coming and going.</summary>
internal sealed class Bell
{
    private Action? _rung;
    public int Adds, Removes;

    public event Action Rung
    {
        // Counts calls, not handlers held: removing a handler that was not attached still raises
        // Removes, so an unmatched detach shows up as a difference between the two counters.
        add { Adds++; _rung += value; }
        remove { Removes++; _rung -= value; }
    }

    public void Ring() => _rung?.Invoke();
}

/// <summary>Hears a bell through the component hooks, declared where the case says.</summary>
internal sealed class Listener : Component
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the bell exists when the constructor
    /// declares its hook.
    /// </summary>
    public readonly Bell Bell = new();
    public int Heard;
    public readonly List<int> HeardInLifecycle = new();
    private readonly string _where;

    public Listener(string where)
    {
        _where = where;
        // Declared here, the hook is known before the component has a node, and has to wait until
        // the component is added and active.
        if (where == "ctor") HookWhileEnabled(() => Bell.Rung += Hear, () => Bell.Rung -= Hear);
    }

    public void Hear() => Heard++;

    /// <summary>
    /// Declares one more hook at every call; two calls make one ring count twice.
    /// </summary>
    public void HookNow(bool untilDestroyed)
    {
        if (untilDestroyed) HookUntilDestroyed(() => Bell.Rung += Hear, () => Bell.Rung -= Hear);
        else HookWhileEnabled(() => Bell.Rung += Hear, () => Bell.Rung -= Hear);
    }

    protected override void Awake()
    {
        if (_where == "awake") HookWhileEnabled(() => Bell.Rung += Hear, () => Bell.Rung -= Hear);
    }

    protected override void Start()
    {
        if (_where == "start") HookUntilDestroyed(() => Bell.Rung += Hear, () => Bell.Rung -= Hear);
    }

    // What a component hears from its own OnEnable and OnDisable.
    protected override void OnEnable() => RingInside();
    protected override void OnDisable() => RingInside();

    /// <summary>
    /// Rings from inside a lifecycle method and notes whether the hook was attached at that moment,
    /// 1 for heard and 0 for not.
    /// </summary>
    private void RingInside()
    {
        int before = Heard;
        Bell.Ring();
        HeardInLifecycle.Add(Heard - before);
        // Puts the count back, so Heard holds just the rings that came from outside the lifecycle
        // methods.
        Heard = before;
    }
}

public sealed class HookTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// In "off hide on show" the ring stays unheard after "on", because the node is still hidden,
    /// and is heard again at "show". Hooks made with "alive" ignore both states: they attach even
    /// while disabled and last until "destroy". A hook declared in Start needs a frame with the
    /// node shown before it is heard, hence "0 0 0 1 1" for "frame show frame off".
    /// </summary>
    public static TheoryData<string, bool, string, string> Cases => new()
    {
        // where the hook is declared; node hidden when the listener is added; steps; times one ring is heard
        // after the listener is added and after each step
        { "ctor", false, "off off on on", "1 0 0 1 1" },
        { "ctor", false, "hide hide show show", "1 0 0 1 1" },
        { "ctor", false, "off hide on show", "1 0 0 0 1" },
        { "ctor", false, "destroy", "1 0" },
        { "ctor", false, "off destroy", "1 0 0" },
        { "ctor", false, "hide destroy", "1 0 0" },
        { "ctor", true, "show hide", "0 1 0" },
        { "ctor", true, "destroy", "0 0" },
        { "awake", true, "show hide show", "0 1 0 1" },
        { "awake", false, "off on destroy", "1 0 1 0" },
        { "", false, "hook off on", "0 1 0 1" },
        { "", false, "off hook on off", "0 0 0 1 0" },
        { "", false, "hook hook off on", "0 1 2 0 2" },
        { "", true, "hook show", "0 0 1" },
        { "", false, "alive off hide show on", "0 1 1 1 1 1" },
        { "", false, "off alive destroy", "0 0 1 0" },
        { "", false, "alive hook off destroy", "0 1 2 1 0" },
        { "start", false, "frame off frame on destroy", "0 1 1 1 1 0" },
        { "start", true, "frame show frame off", "0 0 0 1 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hook_is_attached_once_exactly_while_its_component_should_hear_and_never_after_it_is_gone(string where, bool hidden, string steps, string heard)
    {
        using var host = new HeadlessHost(_dir.Path);
        var node = new Node("N");
        if (hidden) node.SetActive(false);
        var listener = (Listener)node.AddComponent(new Listener(where));
        var bell = listener.Bell;
        // Rings once before the first step, so the expected list has one number more than there
        // are steps.
        var got = new List<int> { Rings(listener) };

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "off": listener.enabled = false; break;
                case "on": listener.enabled = true; break;
                case "hide": node.SetActive(false); break;
                case "show": node.SetActive(true); break;
                case "hook": listener.HookNow(untilDestroyed: false); break;
                case "alive": listener.HookNow(untilDestroyed: true); break;
                case "frame": host.StepFrames(1); break;
                // Steps a frame so that the destruction has been carried out before the next ring
                // is counted.
                case "destroy": Component.Destroy(listener); host.StepFrames(1); break;
                default: throw new ArgumentException(step);
            }
            got.Add(Rings(listener));
            // Two is the ceiling because no case declares more than two hooks; below zero would
            // mean a detach without an attach.
            Assert.InRange(bell.Adds - bell.Removes, 0, 2);
        }

        Assert.Equal(heard, string.Join(' ', got));
        // Cases that already destroyed the listener do so a second time here, which must not
        // detach anything again.
        Component.Destroy(listener);
        host.StepFrames(1);
        Assert.Equal(bell.Adds, bell.Removes);
        Assert.Equal(0, Rings(listener));
        Assert.Empty(_log.Problems);
    }

    private static int Rings(Listener listener)
    {
        int before = listener.Heard;
        listener.Bell.Ring();
        return listener.Heard - before;
    }

    /// <summary>
    /// Both entries being 1 fixes the order: the hook is attached before OnEnable runs and detached
    /// after OnDisable has run.
    /// </summary>
    [Fact]
    public void A_hook_while_enabled_hears_its_components_own_enable_and_disable()
    {
        using var host = new HeadlessHost(_dir.Path);
        var listener = (Listener)new Node("N").AddComponent(new Listener("ctor"));
        listener.enabled = false;
        Node.Destroy(listener.Node);
        host.StepFrames(1);

        // Enabled, disabled; then destroyed while disabled: no second disable.
        Assert.Equal([1, 1], listener.HeardInLifecycle);
    }

    private sealed class Faulty : Component
    {
        public readonly Bell Bell = new();
        public int Detaches;

        public Faulty()
        {
            // The failing hook is declared first, so the second one attaches only if the exception
            // is contained.
            HookWhileEnabled(() => throw new InvalidOperationException("no bell"), () => Detaches++);
            HookWhileEnabled(() => Bell.Rung += Hear, () => Bell.Rung -= Hear);
        }

        private void Hear() { }
    }

    [Fact]
    public void A_hook_that_fails_to_attach_is_logged_never_detached_and_the_others_still_attach()
    {
        using var host = new HeadlessHost(_dir.Path);
        var faulty = new Node("F").AddComponent<Faulty>();
        faulty.enabled = false;
        faulty.enabled = true;
        Component.Destroy(faulty);
        host.StepFrames(1);

        Assert.Equal(0, faulty.Detaches);
        // Two attaches, on adding and on enabling again, match two detaches, on disabling and on
        // destroying.
        Assert.Equal((2, 2), (faulty.Bell.Adds, faulty.Bell.Removes));
        // The failed hook is tried again at the second enable, so its failure is logged twice.
        Assert.Equal(2, _log.Lines.Count(l => l.Kind == LogKind.Exception && l.Text.Contains("Faulty on 'F': attaching a hook")));
    }
}
