/*
 * Drives a TouchPad with scripted pointer input and checks which messages reach the targets under
 * the finger. The targets write their events to a shared log, whose order is what the tests
 * compare. Input is taken up when a frame is stepped, so a press, move or release is followed by
 * StepFrames before anything is checked. xUnit creates the class anew for each test, so the host,
 * the pad and the log are not shared.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Play;

public class TouchPadTests : IDisposable
{
    private readonly GameTestHost _test = new();
    private readonly ScriptedInput _input;
    private readonly HeadlessHost _host;
    private readonly TouchPad _pad;
    private readonly List<string> _log = new();

    public TouchPadTests()
    {
        _input = _test.Input;
        _host = _test.Host;
        _pad = new Node("pad").AddComponent<TouchPad>();
        _host.StepFrames(1);
    }

    public void Dispose()
    {
        _test.Dispose();
    }

    private Vector2 Screen(Vector2 world) => _host.Camera.WorldToScreenPoint(world);

    /// <summary>
    /// Places a circle of radius 0.5 at a world position and logs its five events under the given
    /// name. Targets need centres more than 1 apart to stay separate.
    /// </summary>
    private TouchPadMessageTarget Target(string name, Vector2 world)
    {
        var n = new Node(name) { LocalPosition = world };
        n.AddComponent<CircleCollider2D>().radius = 0.5f;
        var t = n.AddComponent<TouchPadMessageTarget>();
        t.PointerDownEvent = _ => _log.Add(name + ".down");
        t.DragEvent = _ => _log.Add(name + ".drag");
        t.DragExitEvent = _ => _log.Add(name + ".exit");
        t.DragEnterEvent = _ => _log.Add(name + ".enter");
        t.PointerUpEvent = _ => _log.Add(name + ".up");
        return t;
    }

    [Fact]
    public void An_inactive_pad_still_records_the_touch_but_sends_nothing()
    {
        Target("a", Vector2.Zero);
        _host.StepFrames(1);
        _pad.SetTouchActivity(false);
        // The press falls right on the target, so the empty log at the end comes from the inactive
        // pad and not from a miss. The pointer id 3 shows that the touch itself is still recorded.
        _input.Press(Screen(Vector2.Zero), 3);
        _host.StepFrames(1);
        Assert.True(_pad.IsTouched);
        Assert.Equal(3, _pad.pointerID);
        _input.Release();
        _host.StepFrames(1);
        Assert.False(_pad.IsTouched);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_drag_from_one_cell_to_another_sends_drag_then_exit_and_enter()
    {
        Target("a", new Vector2(-1, 0));
        Target("b", new Vector2(1, 0));
        _host.StepFrames(1);
        _input.Press(Screen(new Vector2(-1, 0)));
        _host.StepFrames(1);
        _input.Move(Screen(new Vector2(-1.1f, 0)));
        _host.StepFrames(1);
        _input.Move(Screen(new Vector2(-0.9f, 0)));
        _host.StepFrames(1);
        _input.Move(Screen(new Vector2(1, 0)));
        _host.StepFrames(1);
        _input.Release();
        _host.StepFrames(1);
        // The three moves after the press log a single drag, and it comes before the exit. The
        // release goes to b, the target under the finger at that time, not to a where the touch
        // began.
        Assert.Equal(new[] { "a.down", "a.drag", "a.exit", "b.enter", "b.up" }, _log);
        // The last position can still be read after the release, converted back to world units.
        Assert.Equal(new Vector3(1, 0, 0).X, _pad.GetWorldTouchPos().X, 3);
    }

    [Fact]
    public void Only_the_tracked_pointer_ends_the_touch()
    {
        // The pad is called directly here, so no frame has to be stepped. Pointer 2 never went
        // down, so its release must not end the touch of pointer 1.
        _pad.OnPointerDown(1, new Vector2(100, 100));
        _pad.OnPointerUp(2, new Vector2(100, 100));
        Assert.True(_pad.IsTouched);
        _pad.OnPointerUp(1, new Vector2(100, 100));
        Assert.False(_pad.IsTouched);
    }

    [Fact]
    public void Leaving_the_window_ends_the_touch_like_a_release()
    {
        _input.Press(new Vector2(100, 100));
        _host.StepFrames(1);
        Assert.True(_pad.IsTouched);
        // A negative x lies outside the window; no release is sent, so the move alone has to end
        // the touch.
        _input.Move(new Vector2(-20, 100));
        _host.StepFrames(1);
        Assert.False(_pad.IsTouched);
    }
}
