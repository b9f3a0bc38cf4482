using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Tween;

namespace Tessaril.Engine.Tests.Tween;

/// <summary>Idle animations that loop for ever come to rest while nothing is touched, and go on when the player is back.</summary>
public sealed class IdleSettleTests : TempHostTest
{
    private readonly ScriptedInput _pointer;

    public IdleSettleTests() : this(new ScriptedInput()) { }

    private IdleSettleTests(ScriptedInput pointer) : base(pointer) => _pointer = pointer;

    private void Seconds(float s) => Host.Run(s);

    [Fact]
    public void The_host_is_idle_from_the_last_touch_or_the_screens_opening_and_never_while_the_pointer_is_held()
    {
        Seconds(Engine.Core.Host.SettleAfterSeconds + 0.1f);
        Assert.True(Host.MotionSettled);

        _pointer.Move(new Vector2(10, 10));
        Seconds(0.1f);
        Assert.False(Host.MotionSettled);
        Assert.InRange(Host.IdleSeconds, 0.05f, 0.15f);

        _pointer.Press(new Vector2(10, 10));
        Seconds(Engine.Core.Host.SettleAfterSeconds + 1f);
        Assert.False(Host.MotionSettled, "a held press is someone at the screen");
        _pointer.Release();
        Seconds(Engine.Core.Host.SettleAfterSeconds + 0.1f);
        Assert.True(Host.MotionSettled);

        Host.Scenes.Register(7, "Other", _ => { });
        Host.Scenes.LoadScene(7);
        Seconds(0.2f);
        Assert.False(Host.MotionSettled, "a screen that just opened shows its motion first");
    }

    public static TheoryData<LoopType, float> Loops => new()
    {
        // A yoyo rests where it started; the others at a loop's end.
        { LoopType.Yoyo, 1f },
        { LoopType.Restart, 2f },
        { LoopType.Incremental, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void An_endless_tween_that_settles_ends_its_loop_holds_it_and_plays_on_at_a_touch(LoopType type, float rest)
    {
        var node = new Node("Pulse");
        node.ScaleTo(2f, 0.7f).SetEase(Ease.Linear).SetLoops(-1, type).SettleWhenIdle();
        var plain = new Node("Plain");
        plain.ScaleTo(2f, 0.7f).SetEase(Ease.Linear).SetLoops(-1, type);

        // Settled, then one loop at most to reach its end.
        Seconds(Engine.Core.Host.SettleAfterSeconds + 1.5f);
        float held = node.LocalScale.X;
        if (float.IsNaN(rest)) Assert.Equal(MathF.Round(held), held, 4);
        else Assert.Equal(rest, held);
        var plainWas = plain.LocalScale;
        Seconds(2f);
        Assert.Equal(held, node.LocalScale.X);
        Assert.NotEqual(plainWas, plain.LocalScale);

        _pointer.Move(new Vector2(50, 50));
        Seconds(0.2f);
        Assert.NotEqual(held, node.LocalScale.X);
    }

    public static TheoryData<float, float, int, float, float> Clocks => new()
    {
        // period, rest point, rests a loop, how long it ran before the host settled, where it rests
        { 1f, 0.25f, 1, 0.1f, 0.25f },
        { 1f, 0.25f, 1, 0.9f, 0.25f },
        { 0.6f, 0f, 1, 0.35f, 0f },
        { 2f, 1.999f, 1, 0.5f, 1.999f },
        // Upright twice a loop: the nearer one ahead.
        { MathF.PI, 0f, 2, 0.4f, MathF.PI / 2f },
        { MathF.PI, 0f, 2, 1.9f, 0f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void An_idle_loop_runs_on_to_its_next_rest_point_without_passing_it_and_holds_there(float period, float rest, int rests, float before, float restsAt)
    {
        var loop = new IdleLoop();
        const float dt = 1f / 60f;
        for (float t = 0; t < before; t += dt) loop.Advance(dt, settled: false, period, rest, rests);
        float last = loop.Time;
        // Forward to the rest point: never more than the way to the next one, never beyond it.
        float travelled = 0f;
        while (!loop.Resting)
        {
            loop.Advance(dt, settled: true, period, rest, rests);
            float step = (loop.Time - last + period) % period;
            Assert.InRange(step, 0f, dt + 1e-4f);
            travelled += step;
            last = loop.Time;
            Assert.True(travelled <= period / rests + dt, $"ran {travelled} s past a rest point");
        }
        Assert.Equal(restsAt, loop.Time, 5);
        for (int i = 0; i < 120; i++) Assert.Equal(last, loop.Advance(dt, settled: true, period, rest, rests));
        Assert.NotEqual(last, loop.Advance(dt, settled: false, period, rest, rests));
        Assert.False(loop.Resting);
    }
}
