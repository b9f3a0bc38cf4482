/*
 * Checks the easing functions against separately written formulas, then the tween engine that uses
 * them. Engine tests start tweens on an owner node, step frames of 0.1 s unless told otherwise,
 * and look at reported values, completions and the engine's list. A finished or cancelled tween
 * leaves a free slot that a later tween takes over under a new id. A frame walks that list in
 * order, so several results depend on where a tween sits in it.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Cancel = Tessaril.Game.Core.SimpleTween.CancelCondition;

namespace Tessaril.Game.Tests.Core;

public sealed class EaseTests
{
    /// <summary>
    /// Four parabolas that meet at 1. As 7.5625 is 2.75 squared, the first arc reaches 1 at x = 1 /
    /// 2.75; the later arcs dip to 0.75, 0.9375 and 0.984375 between their touches.
    /// </summary>
    private static double BounceOut(double x) =>
        x < 1 / 2.75 ? 7.5625 * x * x
        : x < 2 / 2.75 ? 7.5625 * Math.Pow(x - 1.5 / 2.75, 2) + 0.75
        : x < 2.5 / 2.75 ? 7.5625 * Math.Pow(x - 2.25 / 2.75, 2) + 0.9375
        : 7.5625 * Math.Pow(x - 2.625 / 2.75, 2) + 0.984375;

    // Eased change for c = 1 by progress p, written from the published formulas.
    private static readonly Func<double, double>[] Formula =
    {
        p => p,
        p => 1 - Math.Cos(p * Math.PI / 2),
        p => Math.Sin(p * Math.PI / 2),
        p => 0.5 * (1 - Math.Cos(p * Math.PI)),
        p => p * p,
        p => p * (2 - p),
        p => p < 0.5 ? 2 * p * p : p * (4 - 2 * p) - 1,
        p => p * p * p,
        p => Math.Pow(p - 1, 3) + 1,
        p => p < 0.5 ? 4 * p * p * p : 4 * Math.Pow(p - 1, 3) + 1,
        p => Math.Pow(p, 4),
        p => 1 - Math.Pow(p - 1, 4),
        p => p < 0.5 ? 8 * Math.Pow(p, 4) : 1 - 8 * Math.Pow(p - 1, 4),
        p => Math.Pow(p, 5),
        p => Math.Pow(p - 1, 5) + 1,
        p => p < 0.5 ? 16 * Math.Pow(p, 5) : 16 * Math.Pow(p - 1, 5) + 1,
        p => p == 0 ? 0 : Math.Pow(2, 10 * (p - 1)),
        p => p == 1 ? 1 : 1 - Math.Pow(2, -10 * p),
        p => p == 0 ? 0 : p == 1 ? 1 : 2 * p < 1 ? 0.5 * Math.Pow(2, 10 * (2 * p - 1)) : 0.5 * (2 - Math.Pow(2, -10 * (2 * p - 1))),
        p => 1 - Math.Sqrt(1 - p * p),
        p => Math.Sqrt(1 - (p - 1) * (p - 1)),
        p => 2 * p < 1 ? 0.5 * (1 - Math.Sqrt(1 - 4 * p * p)) : 0.5 * (Math.Sqrt(1 - Math.Pow(2 * p - 2, 2)) + 1),
        p => p * p * (2.70158 * p - 1.70158),
        p => Math.Pow(p - 1, 2) * (2.70158 * (p - 1) + 1.70158) + 1,
        p => 2 * p < 1 ? 0.5 * 4 * p * p * (3.5949095 * 2 * p - 2.5949095) : 0.5 * (Math.Pow(2 * p - 2, 2) * (3.5949095 * (2 * p - 2) + 2.5949095) + 2),
        p => p == 0 ? 0 : 1 + (0.04 - 0.04 / p) * Math.Sin(25 * p),
        p => p == 1 ? 1 : 0.04 * p / (p - 1) * Math.Sin(25 * (p - 1)), // at the end: the limit, 1
        p => p == 0.5 ? 0.5 : p < 0.5 ? (0.02 + 0.01 / (p - 0.5)) * Math.Sin(50 * (p - 0.5)) : 1 + (0.02 - 0.01 / (p - 0.5)) * Math.Sin(50 * (p - 0.5)),
        p => 1 - BounceOut(1 - p),
        p => BounceOut(p),
        p => p < 0.5 ? (1 - BounceOut(1 - 2 * p)) / 2 : BounceOut(2 * p - 1) / 2 + 0.5,
    };

    /// <summary>
    /// Pairs each ease with its start, middle and end, the points where formulas split or need a
    /// special case.
    /// </summary>
    public static TheoryData<EaseAnim, float> Cases()
    {
        var data = new TheoryData<EaseAnim, float>();
        foreach (var e in Enum.GetValues<EaseAnim>())
            foreach (var p in new[] { 0f, 0.5f, 1f }) data.Add(e, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_ease_follows_its_formula(EaseAnim ease, float p)
    {
        // The table is indexed by the number of the ease, so its order must match both EaseAnim
        // and SimpleTween.Eases. A new ease needs a formula at the same place and a new count
        // here.
        Assert.Equal(31, Formula.Length);
        const float c = 3f, d = 2f;
        var f = SimpleTween.Eases[(int)ease];
        // Eases take time, change and duration. For the formula p * p at 0.5 the time is 1 and the
        // result 3 * 0.25 = 0.75. Change and duration differ from 1 so that an ease ignoring
        // either would fail.
        Assert.Equal(c * Formula[(int)ease](p), f(p * d, c, d), 4);
    }

    [Fact]
    public void In_out_elastic_is_half_way_at_the_middle_and_continuous_around_it()
    {
        // The formula divides by p - 0.5, which is zero here, so the middle needs a value of its
        // own: half of the change of 10. The two neighbours show that this value causes no jump.
        Assert.Equal(5f, SimpleTween.EaseInOutElastic(1f, 10f, 2f));
        Assert.Equal(5f, SimpleTween.EaseInOutElastic(0.9999f, 10f, 2f), 2);
        Assert.Equal(5f, SimpleTween.EaseInOutElastic(1.0001f, 10f, 2f), 2);
    }
}

public sealed class SimpleTweenTests : IDisposable
{
    private readonly TestHosts _t = new();
    private readonly Node _owner;

    public SimpleTweenTests() => _owner = new Node("owner");

    public void Dispose() => _t.Dispose();

    private void Frames(int n, float dt = 0.1f) => _t.Host.StepFrames(n, dt);

    [Fact]
    public void Out_quad_reports_its_curve_ends_exactly_and_completes_once()
    {
        var seen = new List<float>();
        int done = 0;
        var tw = SimpleTween.Value(_owner, 0, 1, 1).SetEase(EaseAnim.EaseOutQuad).SetOnUpdate(seen.Add).AddCompleteCallBack(() => done++);
        Frames(5);
        // Half way through, p * (2 - p) gives 0.5 * 1.5 = 0.75.
        Assert.Equal(0.75f, seen[^1], 5);
        Frames(5);
        // Compared without tolerance: the last report must be the end value itself, not a sum of
        // frame times.
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(10, seen.Count);
        Assert.Equal(1, done);
        Assert.True(tw.IsFree);
        Frames(3);
        Assert.Equal((10, 1), (seen.Count, done));
    }

    [Fact]
    public void The_engine_is_one_kept_object_advanced_by_scaled_frame_time()
    {
        var seen = new List<float>();
        SimpleTween.Value(_owner, 0, 10, 10).SetOnUpdate(seen.Add);
        // Calling Create again must not add a second engine object.
        SimpleTween.Create();
        Assert.Single(_t.Host.Scenes.PersistentRoot.Children, n => n.Name == "SimpleTween");
        _t.Host.Time.TimeScale = 0;
        Frames(2);
        // Stopped time does not stop the reports; each frame still reports the unchanged value.
        Assert.Equal(new[] { 0f, 0f }, seen);
        _t.Host.Time.TimeScale = 2;
        // 0.5 s at double speed is 1 s out of 10, which moves the value from 0 to 1.
        Frames(1, 0.5f);
        Assert.Equal(1f, seen[^1], 5);
    }

    [Fact]
    public void A_delay_eats_whole_frames_and_drops_the_rest()
    {
        var seen = new List<float>();
        SimpleTween.Value(_owner, 0, 1, 1).SetDelay(0.25f).SetOnUpdate(seen.Add);
        // Three frames of 0.1 s use up the delay of 0.25 s. The 0.05 s left over is not credited,
        // so the fourth frame reports 0.1 and not 0.15.
        Frames(3);
        Assert.Empty(seen);
        Frames(1);
        Assert.Equal(0.1f, Assert.Single(seen), 5);
    }

    [Fact]
    public void Zero_duration_reports_the_end_once_then_completes()
    {
        var seen = new List<float>();
        int done = 0;
        SimpleTween.Value(_owner, 4, 9, 0).SetOnUpdate(seen.Add).AddCompleteCallBack(() => done++);
        Frames(3);
        // The start value 4 is not reported, because a tween without length goes straight to its
        // end.
        Assert.Equal(new[] { 9f }, seen);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_cycled_tween_completes_every_cycle_until_cancelled()
    {
        int done = 0;
        var tw = SimpleTween.Value(_owner, 0, 1, 0.2f).SetCycled().AddCompleteCallBack(() => done++);
        Frames(6);
        // Six frames of 0.1 s make three cycles of 0.2 s, and the slot stays taken after each.
        Assert.Equal(3, done);
        Assert.False(tw.IsFree);
        SimpleTween.Cancel(_owner, true);
        Assert.Equal(4, done);
        // The tween is already gone, so a second cancel must not complete it again.
        SimpleTween.Cancel(_owner, true);
        Frames(4);
        Assert.Equal(4, done);
    }

    /// <summary>
    /// The third value is the fraction of the way where the owner must be left. Five frames bring
    /// it half way, so AsIs expects (5, 10) whether or not completion is asked for.
    /// </summary>
    [Theory]
    [InlineData(Cancel.AsIs, false, 0.5f, 0)]
    [InlineData(Cancel.AsIs, true, 0.5f, 1)]
    [InlineData(Cancel.SetEndValue, true, 1f, 1)]
    [InlineData(Cancel.SetStartValue, false, 0f, 0)]
    public void Cancel_leaves_the_chosen_value_reports_it_once_and_completes_when_asked(Cancel how, bool complete, float where, int completions)
    {
        var reported = new List<Vector3>();
        int done = 0;
        SimpleTween.Move(_owner, Vector3.Zero, new Vector3(10, 20, 0), 1).SetOnUpdate(reported.Add).AddCompleteCallBack(() => done++);
        Frames(5);
        // Drops the reports of the normal frames, so that the single one checked below is the
        // cancel's own.
        reported.Clear();
        SimpleTween.Cancel(_owner, complete, how);
        var expected = new Vector2(10, 20) * where;
        Assert.Equal(expected.X, _owner.WorldPosition.X, 3);
        Assert.Equal(expected.Y, _owner.WorldPosition.Y, 3);
        Assert.Single(reported);
        Assert.Equal(completions, done);
        Frames(10);
        Assert.Equal(expected.X, _owner.WorldPosition.X, 3);
        Assert.Equal(completions, done);
    }

    [Fact]
    public void Cancel_with_a_value_or_a_position_sets_it_first()
    {
        float last = -1;
        Vector3 lastV = default;
        SimpleTween.Value(_owner, 0, 1, 1).SetOnUpdate(v => last = v);
        SimpleTween.Cancel(_owner, false, 7f);
        // The given value is reported as it is, although it lies outside the tween's range of 0 to
        // 1.
        Assert.Equal(7f, last);
        SimpleTween.Value(_owner, Vector3.Zero, Vector3.One, 1).SetOnUpdate(v => lastV = v);
        SimpleTween.Cancel(_owner, false, new Vector3(3, 4, 5));
        Assert.Equal(new Vector3(3, 4, 5), lastV);
        // A missing owner must be accepted quietly; the cast selects the Node overload.
        SimpleTween.Cancel((Node?)null, true);
    }

    [Fact]
    public void A_finished_slot_is_reused_with_a_new_id_and_the_old_id_cancels_nothing()
    {
        var first = SimpleTween.Value(_owner, 0, 1, 0.1f);
        // Read now because the object is reused and its ID will change.
        int oldId = first.ID;
        Frames(1);
        Assert.True(first.IsFree);
        int done = 0;
        var second = SimpleTween.Value(_owner, 0, 1, 1).AddCompleteCallBack(() => done++);
        Assert.Same(first, second);
        Assert.True(second.ID > oldId);
        // Holders of an old id must not be able to stop the tween that took over the slot.
        SimpleTween.Cancel(oldId, true);
        Assert.False(second.IsFree);
        SimpleTween.Cancel(second.ID, true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_long_list_sheds_one_free_slot_per_frame_down_to_fifty()
    {
        var busy = new List<SimpleTween.SimpleTweenObject>();
        for (int i = 0; i < 60; i++) busy.Add(SimpleTween.Value(_owner, 0, 1, 100));
        // Frees the fifteen slots 0, 4, 8 and so on up to 56.
        for (int i = 0; i < 15; i++) SimpleTween.Cancel(busy[i * 4].ID, false);
        Frames(1);
        Assert.Equal(59, SimpleTween.tweenObjects.Count);
        // The free slot nearest the end goes first.
        Assert.DoesNotContain(busy[56], SimpleTween.tweenObjects);
        Frames(20);
        // Ten of the fifteen free slots are shed and the list then stops at fifty, leaving five
        // for reuse.
        Assert.Equal(50, SimpleTween.tweenObjects.Count);
    }

    [Fact]
    public void A_tween_made_in_a_completion_runs_in_the_same_pass_only_from_a_later_free_slot()
    {
        var a = SimpleTween.Value(_owner, 0, 1, 0.1f);
        var hold = SimpleTween.Value(_owner, 0, 1, 100);
        var free = SimpleTween.Value(_owner, 0, 1, 100);
        // Leaves the list as finishing tween, busy tween, free slot, so the tween made in the
        // completion lands ahead of the walk and is advanced in the same frame.
        SimpleTween.Cancel(free.ID, false);
        var seen = new List<float>();
        a.AddCompleteCallBack(() => SimpleTween.Value(_owner, 0, 1, 1).SetOnUpdate(seen.Add));
        Frames(1);
        Assert.Single(seen); // it took the free slot after the finishing tween

        var b = SimpleTween.Value(_owner, 0, 1, 0.1f); // takes a's slot, index 0
        var later = new List<float>();
        // When this completion runs, no slot is free: its own is still taken and so are the other
        // two.
        b.AddCompleteCallBack(() => SimpleTween.Value(_owner, 0, 1, 1).SetOnUpdate(later.Add));
        Frames(1);
        Assert.Empty(later); // appended: first advanced next frame
        Frames(1);
        Assert.Single(later);
        Assert.False(hold.IsFree);
    }

    [Fact]
    public void A_completion_that_frees_its_own_slot_for_a_new_tween_leaves_that_tween_running()
    {
        // Finishing: the completion cancels its owner and starts the next tween on the same slot.
        var next = new List<float>();
        SimpleTween.Value(_owner, 0, 1, 0.1f).AddCompleteCallBack(() =>
        {
            SimpleTween.Cancel(_owner, false);
            SimpleTween.Value(_owner, 0, 1, 1).SetOnUpdate(next.Add);
        });
        // The first frame finishes the old tween and the other two advance the new one. The engine
        // must not free the slot after the callback, as it already belongs to the new tween.
        Frames(3);
        Assert.Equal(2, next.Count);

        // Cancelled with completion: the first callback takes the freed slot; the second still runs.
        var other = new Node("other");
        int second = 0, fresh = 0;
        // Clears the tween left over from above, so the next one starts without company.
        SimpleTween.ForceCancelAll();
        SimpleTween.Value(_owner, 0, 1, 5)
            .AddCompleteCallBack(() => TweenExt.DelayAction(other, 0.1f, () => fresh++))
            .AddCompleteCallBack(() => second++);
        SimpleTween.Cancel(_owner, true);
        // Gives the 0.1 s delay started by the first callback time to end, which proves that
        // cancelling did not take it down too.
        Frames(2);
        Assert.Equal((1, 1), (second, fresh));
    }

    [Fact]
    public void Remove_during_a_pass_neither_breaks_it_nor_skips_a_tween()
    {
        var counts = new int[4];
        var tweens = new SimpleTween.SimpleTweenObject[4];
        for (int i = 0; i < 4; i++)
        {
            // A copy for each turn, because all closures of a for loop share the one loop
            // variable.
            int k = i;
            tweens[i] = SimpleTween.Value(_owner, 0, 1, 10).SetOnUpdate((float _) => counts[k]++);
        }
        // Replaces the handler set in the loop rather than adding to it. It removes a slot the
        // walk has passed and the one it is on, so the list shrinks under the walk; a careless
        // index would skip tween 2 or 3.
        tweens[1].SetOnUpdate((float _) =>
        {
            counts[1]++;
            SimpleTween.Remove(tweens[0].ID);
            SimpleTween.Remove(tweens[1].ID);
        });
        using var log = TestHosts.CaptureLog();
        Frames(1);
        Assert.Equal(new[] { 1, 1, 1, 1 }, counts);
        Assert.Equal(2, SimpleTween.tweenObjects.Count);
        Frames(1);
        Assert.Equal(new[] { 1, 1, 2, 2 }, counts);
        // The engine's frame loop logs exceptions instead of passing them to the test, so the log
        // has to be checked.
        Assert.Equal(0, log.Count(LogKind.Exception));
        Assert.Null(Record.Exception(() => SimpleTween.Remove(999999)));
    }

    [Fact]
    public void Tweens_run_on_across_a_scene_switch_and_a_destroyed_owner_only_stops_being_placed()
    {
        _t.Host.Scenes.Register(1, "map", _ => { });
        int done = 0;
        SimpleTween.Move(_owner, Vector3.Zero, Vector3.One, 1).AddCompleteCallBack(() => done++);
        _t.Host.Scenes.LoadScene(1);
        // 1.2 s cover the tween of 1 s. The owner goes with its scene on the way, and the
        // completion must still run.
        Frames(12);
        Assert.False(_owner.IsAlive);
        Assert.Equal(1, done);
    }
}
