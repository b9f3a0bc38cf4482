/*
 * Tests the game's helpers for timed and chained work: step sequences, parallel groups, delayed
 * calls, counters, rounding interpolation and curves. Sequences and groups hand each step a
 * continuation, and the tests keep some of these to call them late, twice or out of order.
 * Whatever needs time is moved on by stepping the host by hand, so the expected values follow from
 * frame count times step length. Delayed calls and counters belong to a shared owner node, through
 * which delayed calls can be cancelled.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class StepSequenceTests : IDisposable
{
    private readonly TestHosts _t = new();
    private readonly Node _owner = new("owner");

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Steps_start_inside_their_predecessor_continuation()
    {
        var log = new List<string>();
        Action? second = null;
        var seq = new TweenSeq();
        seq.Add(next => { log.Add("1"); next(); });
        // This step keeps its continuation instead of calling it, which holds the sequence between
        // steps two and three.
        seq.Add(next => { log.Add("2"); second = next; });
        seq.Add(next => { log.Add("3"); next(); });
        seq.Start();
        Assert.Equal(new[] { "1", "2" }, log);
        Assert.False(seq.IsComplete);
        // The third step runs inside this call, with no frame in between.
        second!();
        Assert.Equal(new[] { "1", "2", "3" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_second_call_of_a_continuation_is_ignored_and_logged()
    {
        int thirdRuns = 0;
        Action? again = null;
        var seq = new TweenSeq();
        seq.Add(next => { again = next; next(); });
        seq.Add(next => next());
        seq.Add(next => { thirdRuns++; next(); });
        using var log = TestHosts.CaptureLog();
        seq.Start();
        // The first step's continuation was already used during Start. If the repeat were
        // honoured, a later step would run twice.
        again!();
        Assert.Equal(1, thirdRuns);
        Assert.Equal(1, log.Count(LogKind.Warning));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Break_stops_later_continuations_and_completes_at_once()
    {
        Action? pending = null;
        bool third = false;
        var seq = new TweenSeq();
        seq.Add(next => next());
        seq.Add(next => pending = next);
        seq.Add(_ => third = true);
        seq.Start();
        seq.Break();
        Assert.True(seq.IsComplete);
        // The step was still waiting when the sequence was broken, so its late continuation must
        // have no effect.
        pending!();
        Assert.False(third);

        // With no step to call a continuation, Start itself must complete the sequence.
        var empty = new TweenSeq();
        empty.Start();
        Assert.True(empty.IsComplete);
    }

    [Fact]
    public void A_step_riding_on_a_delayed_call_resumes_on_the_frame_loop()
    {
        var seq = new TweenSeq();
        seq.Add(next => TweenExt.DelayAction(_owner, 0.5f, next));
        seq.Add(next => next());
        seq.Start();
        // Four frames make 0.4 s, short of the 0.5 s delay; the fifth reaches it and the rest of
        // the sequence runs in that frame.
        _t.Host.StepFrames(4, 0.1f);
        Assert.False(seq.IsComplete);
        _t.Host.StepFrames(1, 0.1f);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_parallel_group_completes_on_the_last_step_each_step_counting_once()
    {
        int done = 0;
        // An empty group reports its end at once, so the count below starts from 1.
        new ParallelTween().Start(() => done++);
        Assert.Equal(1, done);

        var calls = new List<Action>();
        var group = new ParallelTween();
        // Each step just stores its continuation, which lets the test end the steps in any order.
        for (int i = 0; i < 3; i++) group.Add(calls.Add);
        group.Start(() => done++);
        using var log = TestHosts.CaptureLog();
        calls[2]();
        // The repeat logs a warning and isn't counted; otherwise the group would end here after
        // two of its three steps.
        calls[2]();
        calls[0]();
        Assert.Equal(1, done);
        calls[1]();
        Assert.Equal(2, done);
        Assert.Equal((3, 1), (group.ended, log.Count(LogKind.Warning)));
    }

    [Fact]
    public void Delayed_calls_wait_for_the_next_pass_and_cancel_with_their_owner()
    {
        int ran = 0;
        // Even a delay of zero waits for the next frame and doesn't run inside the call.
        TweenExt.DelayAction(_owner, 0, () => ran++);
        Assert.Equal(0, ran);
        _t.Host.Step(0.016f);
        Assert.Equal(1, ran);

        TweenExt.DelayAction(_owner, 5, () => ran++);
        SimpleTween.Cancel(_owner, false);
        TweenExt.DelayAction(_owner, 5, () => ran += 10);
        SimpleTween.Cancel(_owner, true);
        _t.Host.StepFrames(400, 0.1f);
        // The sum is 1 + 10: the call cancelled with false never ran, the one cancelled with true
        // ran once. The 40 s stepped before would reveal a late run of either.
        Assert.Equal(11, ran);
    }

    [Theory]
    [InlineData(100, 150, 1f)]   // 0.5 s raised to the minimum
    [InlineData(100, 1000, 3f)]  // 9 s cut to the maximum
    [InlineData(100, 300, 2f)]
    public void Counter_time_is_clamped(int from, int to, float seconds)
    {
        var shown = new List<int>();
        var counter = new TweenIntValue(_owner, from, 1, 3, true, shown.Add);
        // The time is the distance divided by 100 a second, held between 1 and 3 s: a distance of
        // 200 takes 2 s.
        counter.Tween(to, 100);
        int frames = 0;
        // The frame limit ends the loop after 10 s if the counter never arrives.
        while (counter.value != to && frames < 1000) { _t.Host.Step(0.01f); frames++; }
        Assert.Equal(seconds, frames * 0.01f, 1);
        Assert.Equal(to, shown[^1]);
    }

    [Fact]
    public void Counter_continues_from_the_shown_value_and_drops_at_once_when_only_positive()
    {
        var shown = new List<int>();
        var counter = new TweenIntValue(_owner, 100, 1, 3, true, shown.Add);
        counter.Tween(200, 100);
        _t.Host.StepFrames(5, 0.1f);
        Assert.Equal(150, counter.value);
        // The new run starts from the shown 150, not from the old target 200. It covers 200 in 2
        // s, so one second later it shows 250.
        counter.Tween(350, 100);
        Assert.Equal(150, shown[^1]);
        _t.Host.StepFrames(10, 0.1f);
        Assert.Equal(250, counter.value);
        // A falling target is taken at once here, and the frames after it prove that the
        // interrupted rise doesn't go on.
        counter.Tween(50, 100);
        Assert.Equal((50, 50), (counter.value, shown[^1]));
        _t.Host.StepFrames(30, 0.1f);
        Assert.Equal(50, counter.value);

        // Without the only-positive flag the counter falls gradually: one billion in 1 s, so half
        // after 0.5 s. The values exceed an int, and no callback is given.
        var down = new TweenLongValue(_owner, 5_000_000_000L, 0, 2, false, null);
        down.Tween(4_000_000_000L, 1e9f);
        _t.Host.StepFrames(5, 0.1f);
        Assert.Equal(4_500_000_000L, down.value);
    }

    [Theory]
    [InlineData(0, 5, 0.5f, 2)]
    [InlineData(0, 7, 0.5f, 4)]
    [InlineData(0, -5, 0.5f, -2)]
    [InlineData(3, 9, 1.5f, 9)]
    [InlineData(3, 9, 1f, 9)]
    [InlineData(3, 9, -2f, 3)]
    [InlineData(0, 100_000_001, 0.5f, 50_000_000)]
    [InlineData(int.MinValue, int.MaxValue, 0.999999f, 2147479295)]
    public void Lerp_rounds_ties_to_even_and_ends_exactly_on_b(int a, int b, float t, int expected)
    {
        // 2.5 becomes 2 and 3.5 becomes 4, as ties go to the even number, and t is clamped to
        // 0..1. The last case spans more than an int can hold, so the difference needs a wider
        // type.
        Assert.Equal(expected, MathMk.Lerp(a, b, t));
        Assert.Equal((long)expected, MathMk.Lerp((long)a, (long)b, t));
    }

    [Fact]
    public void Lerp_of_64_bit_values_keeps_every_digit()
    {
        Assert.Equal(long.MaxValue, MathMk.Lerp(long.MinValue, long.MaxValue, 1f));
        Assert.Equal(0L, MathMk.Lerp(long.MinValue, long.MaxValue, 0.5f)); // 2^63 - 0.5 rounds to even
        // A quarter of the distance 4 is 1. The start is 2^53 + 1, which a double can't hold, so
        // going through double would lose the last digit.
        Assert.Equal(9_007_199_254_740_993L + 1, MathMk.Lerp(9_007_199_254_740_993L, 9_007_199_254_740_997L, 0.25f));
    }

    [Fact]
    public void Arc_points()
    {
        // One level of division gives three points, two levels give five. The arc dips 2 at its
        // middle and 1.5 at the quarters, which is a parabola: 2 × (1 - 0.25).
        var three = ProcCurve.ArcCurve2D(Vector2.Zero, new Vector2(4, 0), 1, 2);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(2, -2), new Vector2(4, 0) }, three);
        var five = ProcCurve.ArcCurve2D(Vector2.Zero, new Vector2(4, 0), 2, 2);
        Assert.Equal(5, five.Count);
        Assert.Equal(new Vector2(1, -1.5f), five[1]);
        Assert.Equal(new Vector2(3, -1.5f), five[3]);
        Assert.All(ProcCurve.ArcCurve2D(Vector2.One, Vector2.One, 0, 3), p => Assert.Equal(Vector2.One, p));
    }

    [Fact]
    public void Scene_curve_moves_an_object_through_its_handles_in_the_space_of_another()
    {
        var frame = new Node("frame") { LocalPosition = new Vector2(10, 0) };
        var curve = frame.AddComponent<SceneCurve>();
        Assert.True(curve.created);
        Assert.Equal(2 * MathF.Sqrt(2), curve.Length, 4);
        // Half the length lies at the lowest point, (0, -1) in the curve's own space.
        Assert.Equal(new Vector3(0, -1, 0), curve.curve.GetPosition(curve.Length / 2));

        var mover = new Node("star");
        var points = new List<Vector2>();
        bool done = false;
        // The path is read in the space of the frame at (10, 0). After five of ten frames the
        // mover is at (10, -1), and it ends at (11, 0).
        curve.MoveAlongPath(mover, frame, 1, 0, EaseAnim.EaseLinear, () => done = true);
        for (int i = 0; i < 10; i++) { _t.Host.Step(0.1f); points.Add(mover.WorldPosition); }
        Assert.True(done);
        Assert.Equal(new Vector2(11, 0), points[^1]);
        Assert.Equal(10f, points[4].X, 3);
        Assert.Equal(-1f, points[4].Y, 3);
    }

    [Fact]
    public void Scene_curve_on_a_stretched_rectangle_spans_its_whole_height()
    {
        var panel = new Node("panel");
        panel.AddComponent<RectTransform>().Stretch();
        var curve = panel.AddComponent<SceneCurve>();
        // The handles divide the height of 1280 into three equal parts around the centre, from
        // -640 to 640.
        Assert.Equal(new Vector3[] { new(0, -640, 0), new(0, -640 / 3f, 0), new(0, 640 / 3f, 0), new(0, 640, 0) },
            curve.curve.handlesPositions);
        Assert.Equal(1280f, curve.Length, 2);
    }
}
