/*
 * Checks the aiming geometry without a level or a window: the aiming cone, the bundle of parallel
 * rays that stands for a bubble's width, the spacing of the dots and positions along a polyline.
 * Most selector tests place circles between two walls, call SelectTarget and then read the state
 * it leaves on the selector: ray bundles, path points, running lengths and the index of the last
 * leg. That state is reused from one aim to the next, so some tests aim twice on purpose.
 * CachePathToFreeTarget takes only a landing point and builds on the preceding selection.
 */
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public class AimGeometryTests
{
    /// <summary>
    /// Has the same shape as Cell, so only the type of the object hit decides whether SelectTarget
    /// returns it or hands it out through top.
    /// </summary>
    private sealed class Bubble(string name)
    {
        public override string ToString() => name;
    }

    private sealed class Cell(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The walls run from y = -20 to y = 40 and nothing closes the top, so a path that meets no
    /// circle can leave the board. The selector casts against the returned world, so circles added
    /// after this call still count.
    /// </summary>
    private static (CircleWallWorld World, MultiRaySelector<Bubble> Sel) Board(float halfWidth = 5f)
    {
        var w = new CircleWallWorld();
        w.AddWall(new Vector2(-halfWidth, -20), new Vector2(-halfWidth, 40), new AimWall("left"));
        w.AddWall(new Vector2(halfWidth, -20), new Vector2(halfWidth, 40), new AimWall("right"));
        var sel = new MultiRaySelector<Bubble>(false, 4, 10) { Caster = w };
        return (w, sel);
    }

    /// <summary>
    /// The right edge belongs to the cone and the left edge does not. The 4 acts as a squared
    /// distance: 1.9 squared is 3.61 and fails, 2 squared is 4 and passes. For (3, 1) the distance
    /// is enough, but the slope of 0.33 is below 0.7.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.1f, true)]     // exactly on the right edge (d.y = 0.7 d.x)
    [InlineData(-3f, 2.1f, false)]   // exactly on the left edge
    [InlineData(0f, 1.9f, false)]    // closer than 2 units
    [InlineData(0f, 2f, true)]       // exactly 2 units straight up
    [InlineData(3f, 1f, false)]      // too flat to the right
    [InlineData(-3f, 2.2f, true)]
    [InlineData(0f, -3f, false)]     // below the shooter
    public void Aiming_cone_bounds(float dx, float dy, bool aims) =>
        Assert.Equal(aims, AimRules.InCone(new Vector2(dx, dy), 4f, new Vector2(-1, 0.7f), new Vector2(1, 0.7f)));

    [Fact]
    public void Nine_rays_on_the_front_half_circle()
    {
        // Four rays to each side plus the front one make 9, and a limit of 10 gives 11 bundles.
        var sel = new MultiRaySelector<Bubble>(false, 4, 10);
        sel.BuildOffsets(0.5f);
        Assert.Equal(9, sel.rayStartOffsets.Length);
        Assert.Equal(new Vector2(0, 0.5f), sel.rayStartOffsets[0]);
        Assert.Equal(new Vector2(0.5f, 0), sel.rayStartOffsets[4]);
        Assert.Equal(new Vector2(-0.5f, 0), sel.rayStartOffsets[8]);
        // Sideways offsets grow in equal steps, not equal angles: for r = 0.5 they are 0.125, 0.25
        // and 0.375, and the forward part keeps each start on the circle. Entries 5 to 7 mirror 1
        // to 3.
        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(0.5f * i / 4, sel.rayStartOffsets[i].X, 5);
            Assert.Equal(-sel.rayStartOffsets[i].X, sel.rayStartOffsets[4 + i].X, 5);
            Assert.Equal(0.5f, sel.rayStartOffsets[i].Length(), 4);
        }
        Assert.Equal(11, sel.surfRayBundles.Length);
    }

    [Fact]
    public void A_45_degree_aim_reflects_once_off_the_wall_into_the_bubble()
    {
        var (w, sel) = Board();
        var target = new Bubble("b");
        // Straight after the bounce off the right wall at (5, 5) the path goes up-left towards (0, 10).
        w.AddCircle(new Vector2(0, 10), 0.5f, target);
        var got = sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(3, 3), 1f, true, 0.5f, out var top);
        Assert.Same(target, got);
        Assert.Null(top);
        // The index counts legs from 0, so 1 means the bubble was met after one bounce.
        Assert.Equal(1, sel.LastRayIndex);
        var first = sel.surfRayBundles[0];
        Assert.IsType<AimWall>(first.Target);
        Assert.Equal(-1f / MathF.Sqrt(2), first.ReflectedDir.X, 4);
        Assert.Equal(1f / MathF.Sqrt(2), first.ReflectedDir.Y, 4);
        // The leg's centre stops about r short of the wall.
        Assert.InRange(first.EndCenterPoint.X, 4.7f, 4.76f);
        // The lengths are running totals: entry 1 covers both legs, as the sum of the two point
        // distances confirms.
        Assert.Equal(sel.ShootLineLengths[1], sel.RayLength, 4);
        Assert.Equal(Vector2.Distance(sel.ShootLinePoints[0], sel.ShootLinePoints[1])
                     + Vector2.Distance(sel.ShootLinePoints[1], sel.ShootLinePoints[2]), sel.RayLength, 4);
    }

    [Fact]
    public void On_a_tie_the_earlier_ray_in_offset_order_decides()
    {
        var (w, sel) = Board();
        var left = new Bubble("left");
        var right = new Bubble("right");
        // Two bubbles placed symmetrically left and right of the aim; the front ray passes between them.
        w.AddCircle(new Vector2(-0.45f, 6), 0.3f, left);
        // The inner edges lie at x = -0.15 and 0.15, so a front ray at x = 0 misses both. Mirrored
        // side rays hit at equal distances, which leaves only their order to decide.
        w.AddCircle(new Vector2(0.45f, 6), 0.3f, right);
        var got = sel.SelectTarget<Cell>(Vector2.Zero, 1f, new Vector2(0, 5), 1f, true, 0.5f, out _);
        // Positive sideways offsets are to the left of the leg's direction, and come first.
        Assert.Same(left, got);
        Assert.True(sel.surfRayBundles[0].shortestRay.origin.X < 0);
    }

    [Fact]
    public void A_ceiling_cell_ends_the_path_and_goes_to_the_top_cell()
    {
        var (w, sel) = Board();
        var cell = new Cell("ceiling");
        w.AddCircle(new Vector2(0, 8), 0.5f, cell);
        // The share of 10 would stretch a reflected last leg, but must not move the end of a path
        // with a single leg.
        var got = sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(0, 3), 10f, false, 0.5f, out var top);
        Assert.Null(got);
        Assert.Same(cell, top);
        Assert.Equal(0, sel.LastRayIndex);
        // Without a reflection the path always ends at the first leg's end point.
        Assert.Equal(sel.surfRayBundles[0].EndCenterPoint, sel.ShootLinePoints[1]);
    }

    [Fact]
    public void A_path_spent_on_walls_or_meeting_nothing_selects_nothing()
    {
        var (_, sel) = Board();
        var got = sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(3, 3), 1f, true, 0.5f, out var top);
        Assert.Null(got);
        Assert.Null(top);
        // -1 means no target; 0 would mean a hit on the first leg.
        Assert.Equal(-1, sel.LastRayIndex);
    }

    [Fact]
    public void Laser_legs_do_not_reflect_and_a_beam_at_a_wall_still_draws_its_leg()
    {
        var (w, sel) = Board();
        w.AddCircle(new Vector2(0, 10), 0.5f, new Bubble("b"));
        // This reflected aim leaves two legs behind, so the check of PathLegs below proves that
        // the booster call replaces them.
        sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(3, 3), 1f, true, 0.5f, out _);
        Assert.Equal(2, sel.PathLegs);
        var got = sel.SelectTargetBooster<Cell>(Vector2.Zero, 0.5f, new Vector2(3, 3), 1f, true, 0.5f, out var top);
        Assert.Null(got);
        Assert.Null(top);
        // PathLegs is 1 although no target was found, so the number of legs to draw can't be
        // derived from LastRayIndex here.
        Assert.Equal(-1, sel.LastRayIndex);
        Assert.Equal(Vector2.Zero, sel.surfRayBundles[0].ReflectedDir);
        // The dots follow the beam up to the wall, not the earlier reflected path.
        Assert.Equal(1, sel.PathLegs);
        Assert.Equal(sel.surfRayBundles[0].EndCenterPoint, sel.ShootLinePoints[1]);
        Assert.Equal(sel.surfRayBundles[0].Length * 0.999f, sel.RayLength, 3);
    }

    /// <summary>
    /// The share k scales the last leg from its start: 0.5 ends half way, and 10 runs ten times its
    /// length without being capped. With complete set, k is ignored and the path ends at the leg's
    /// own end.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(false, 10f)]
    [InlineData(true, 10f)]
    public void Last_leg_share_of_a_reflected_path(bool complete, float k)
    {
        var (w, sel) = Board();
        w.AddCircle(new Vector2(0, 10), 0.5f, new Bubble("b"));
        sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(3, 3), k, complete, 0.5f, out _);
        var e0 = sel.surfRayBundles[0].EndCenterPoint;
        var e1 = sel.surfRayBundles[1].EndCenterPoint;
        var expected = complete ? e1 : e0 + (e1 - e0) * k;
        Assert.Equal(expected.X, sel.ShootLinePoints[2].X, 4);
        Assert.Equal(expected.Y, sel.ShootLinePoints[2].Y, 4);
    }

    [Fact]
    public void Flight_path_of_a_two_bounce_shot_runs_through_both_reflections_to_the_landing_cell()
    {
        // The narrow board forces two bounces: at slope 2 the path meets the right wall near y = 4
        // and the left one near y = 11, then turns towards the bubble.
        var (w, sel) = Board(2f);
        var target = new Bubble("b");
        w.AddCircle(new Vector2(0, 14), 0.5f, target);
        var got = sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(1, 2), 1f, true, 0.5f, out _);
        Assert.Same(target, got);
        Assert.True(sel.LastRayIndex >= 2);
        var landing = new Vector2(0, 13);
        sel.CachePathToFreeTarget(landing);
        var n = sel.LastRayIndex;
        // The start, one point per bounce and the landing cell: n = 2 gives 4 points and 3 legs.
        Assert.Equal(n + 2, sel.ShootLinePointsFT.Length);
        Assert.Equal(landing, sel.ShootLinePointsFT[^1]);
        var total = 0f;
        for (var i = 1; i < sel.ShootLinePointsFT.Length; i++)
            total += Vector2.Distance(sel.ShootLinePointsFT[i - 1], sel.ShootLinePointsFT[i]);
        Assert.Equal(total, sel.ShootLineLengthsFT[^1], 3);
        // Past the end the position is the landing point; half way it lies on the path.
        Assert.Equal(landing, MultiRaySelector<Bubble>.GetMultiLinePosition(total + 1, sel.ShootLinePointsFT, sel.ShootLineLengthsFT, n + 1));
    }

    [Fact]
    public void Path_positions_ignore_leftovers_of_an_earlier_longer_aim()
    {
        var (w, sel) = Board();
        var far = new Bubble("far");
        w.AddCircle(new Vector2(0, 10), 0.5f, far);
        sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(3, 3), 1f, true, 0.5f, out _);
        Assert.Equal(1, sel.LastRayIndex);
        // A straight aim now: one leg. The stale second length must not be followed.
        sel.SelectTarget<Cell>(Vector2.Zero, 0.5f, new Vector2(0, 3), 1f, true, 0.5f, out _);
        Assert.Equal(0, sel.LastRayIndex);
        // The last argument limits the search to the legs of the current aim. Three units past the
        // end must therefore give that leg's end, not a point on the old second leg.
        var p = MultiRaySelector<Bubble>.GetMultiLinePosition(sel.RayLength + 3, sel.ShootLinePoints, sel.ShootLineLengths, sel.LastRayIndex + 1);
        Assert.Equal(sel.ShootLinePoints[1], p);
    }

    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(0.9f, 0)]
    [InlineData(1f, 1)]
    public void One_dot_per_whole_unit(float len, int dots) => Assert.Equal(dots, AimRules.DotCount(len));

    [Fact]
    public void Dots_of_a_7_9_unit_path()
    {
        // The spacing is 7.9 / 7 - 0.05, about 1.079. Dot 0 stands one spacing from the start when
        // the flag is false, and at about 1.40 when it is true.
        Assert.Equal(7.9f / 7 - 0.05f, AimRules.DotDistance(1, 7.9f, 7, true) - AimRules.DotDistance(0, 7.9f, 7, true), 4);
        Assert.Equal(1.40f, AimRules.DotDistance(0, 7.9f, 7, true), 2);
        Assert.Equal(7.9f / 7 - 0.05f, AimRules.DotDistance(0, 7.9f, 7, false), 4);
    }

    [Fact]
    public void PolyLine_positions_and_reverse()
    {
        // The segments measure 3 and 4. Distance 4 uses up the first and goes 1 into the second,
        // giving (3, 1); 100 is held at the last point. Reversed, distance 1 counts down from (3,
        // 4).
        var line = new PolyLine(new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 4) });
        Assert.Equal(7f, line.Length);
        Assert.Equal(new Vector3(2, 0, 0), line.GetPolyLinePosition(2));
        Assert.Equal(new Vector3(3, 1, 0), line.GetPolyLinePosition(4));
        Assert.Equal(new Vector3(3, 4, 0), line.GetPolyLinePosition(100));
        var back = line.Reverse();
        Assert.Equal(new Vector3(3, 3, 0), back.GetPolyLinePosition(1));
        Assert.Equal(0f, new PolyLine().Length);
    }
}
