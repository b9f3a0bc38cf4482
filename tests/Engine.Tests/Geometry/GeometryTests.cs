/*
 * Checks the 2D geometry at three levels: the pure cast and reflection functions, the physics
 * world that runs queries over the colliders of a scene, and the ballistic motion built on wall
 * limits instead of colliders. The cast table is run through both the functions and the world,
 * which have to give the same answers. Tests of the world and of moving bodies create a
 * HeadlessHost first, place nodes in it and then query or step it. Expected numbers are worked out
 * by hand from simple shapes.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Tests.Geometry;

public sealed class CastTests
{
    // Shapes of the table: a unit circle at (5, 0) and a vertical segment from (5, -1) to (5, 1).
    private static readonly Vector2 Centre = new(5, 0);
    private static readonly Vector2 SegA = new(5, -1), SegB = new(5, 1);

    /// <summary>
    /// A sweep of radius r against a circle equals a ray against one of radius 1 + r. For r = 0.5
    /// at height 1.4 the contact lies sqrt(1.5² - 1.4²) = 0.538517 before the centre, so the
    /// distance is 4.461483. On the end cap at height 1.3 the centre is 0.3 above the segment's
    /// end, and sqrt(0.5² - 0.3²) = 0.4 gives 4.6.
    /// </summary>
    [Theory]
    // shape, radius of the caster, origin, direction, max distance, hit?, distance, normal
    [InlineData("circle", 0, 0, 0, 1, 0, 100, true, 4, -1, 0)]
    [InlineData("circle", 0, 0, 2, 1, 0, 100, false, 0, 0, 0)]            // miss
    [InlineData("circle", 0, 0, 0.99, 1, 0, 100, true, 4.858932, -0.141067, 0.99)] // graze, just inside
    [InlineData("circle", 0, 0, 1.01, 1, 0, 100, false, 0, 0, 0)]         // graze, just outside
    [InlineData("circle", 0, 5, 0.5, 1, 0, 100, false, 0, 0, 0)]          // starts inside
    [InlineData("circle", 0, 4, 0, -1, 0, 100, false, 0, 0, 0)]           // starts on it, leaving
    [InlineData("circle", 0, 10, 0, 1, 0, 100, false, 0, 0, 0)]           // behind
    [InlineData("circle", 0, 0, 0, 1, 0, 3.9, false, 0, 0, 0)]            // too short
    [InlineData("segment", 0, 0, 0, 1, 0, 100, true, 5, -1, 0)]
    [InlineData("segment", 0, 10, 0, -1, 0, 100, true, 5, 1, 0)]          // normal faces the caster
    [InlineData("segment", 0, 0, 0.5, 0.995037, 0.0995037, 100, true, 5.024938, -1, 0)]
    [InlineData("segment", 0, 0, 1.5, 1, 0, 100, false, 0, 0, 0)]         // past the end
    [InlineData("segment", 0, 5, 0, 1, 0, 100, false, 0, 0, 0)]           // starts on it
    [InlineData("segment", 0, 5, -3, 0, 1, 100, false, 0, 0, 0)]          // runs along it
    [InlineData("circle", 0.5, 0, 0, 1, 0, 100, true, 3.5, -1, 0)]        // swept circle
    [InlineData("circle", 0.5, 0, 1.4, 1, 0, 100, true, 4.461483, -0.358990, 0.933333)]
    [InlineData("circle", 0.5, 0, 1.6, 1, 0, 100, false, 0, 0, 0)]
    [InlineData("circle", 0.5, 4.2, 0, 1, 0, 100, false, 0, 0, 0)]        // starts overlapping
    [InlineData("segment", 0.5, 0, 0, 1, 0, 100, true, 4.5, -1, 0)]       // swept circle on the face
    [InlineData("segment", 0.5, 0, 1.3, 1, 0, 100, true, 4.6, -0.8, 0.6)] // on the end cap
    [InlineData("segment", 0.5, 0, 1.6, 1, 0, 100, false, 0, 0, 0)]
    [InlineData("segment", 0.5, 4.8, 0, 1, 0, 100, false, 0, 0, 0)]       // starts overlapping
    public void Casts_against_circles_and_segments(string shape, float r, float ox, float oy, float dx, float dy, float max,
        bool hit, float distance, float nx, float ny)
    {
        var o = new Vector2(ox, oy);
        var d = new Vector2(dx, dy);
        // A radius of 0 makes the sweep a plain ray, so one call covers both kinds of row.
        bool got = shape == "circle"
            ? Engine.Geometry.Geometry.CircleCircle(o, r, d, max, Centre, 1f, out float t, out var n)
            : Engine.Geometry.Geometry.CircleSegment(o, r, d, max, SegA, SegB, out t, out n);

        Assert.Equal(hit, got);
        // Distance and normal are compared for hits alone; the zeros in the miss rows are fillers.
        if (hit) AssertHit(distance, nx, ny, t, n);

        // The world runs its own (batched) test of circles: it must agree.
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        var node = new Node(shape);
        if (shape == "circle")
        {
            node.LocalPosition = Centre;
            node.AddComponent<CircleCollider2D>().radius = 1f;
        }
        else node.AddComponent<SegmentCollider2D>().SetPoints(SegA, SegB);
        var hits = host.Physics.CircleCastAll(o, r, d, max);
        // The world holds a single collider, so a hit means exactly one result and a miss none.
        Assert.Equal(hit, hits.Length == 1);
        if (hit) AssertHit(distance, nx, ny, hits[0].distance, hits[0].normal);
        // The single-ray query has no radius, so it can be compared only with the rows where the
        // caster has none.
        if (r == 0) Assert.Equal(hit, (bool)host.Physics.Raycast(o, d, max));
    }

    private static void AssertHit(float distance, float nx, float ny, float t, Vector2 n)
    {
        Assert.Equal(distance, t, 4);
        Assert.Equal(nx, n.X, 4);
        Assert.Equal(ny, n.Y, 4);
    }

    [Theory]
    [InlineData(0.6, -0.8, 0, 1, 0.6, 0.8)]
    [InlineData(1, 0, -1, 0, -1, 0)]
    [InlineData(0.6, 0.8, -0.7071068, -0.7071068, -0.8, -0.6)]
    [InlineData(0, 1, 1, 0, 0, 1)]                                        // along the surface
    public void Reflection_is_d_minus_twice_its_normal_part(float dx, float dy, float nx, float ny, float rx, float ry)
    {
        // The normal must have unit length. For (0.6, -0.8) and (0, 1) the dot product is -0.8,
        // and taking away 2 · -0.8 · (0, 1) gives (0.6, 0.8).
        var r = Engine.Geometry.Geometry.Reflect(new Vector2(dx, dy), new Vector2(nx, ny));
        Assert.Equal(rx, r.X, 5);
        Assert.Equal(ry, r.Y, 5);
    }
}

/// <summary>
/// Queries go mostly through the static Physics2D, which answers from the world of the host made in
/// the constructor; nodes created by a test join that world without being handed to it.
/// </summary>
public sealed class PhysicsWorldTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;

    public PhysicsWorldTests() => _host = new HeadlessHost(_dir.Path);

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private static CircleCollider2D Circle(string name, float x, float y, float radius = 0.5f, int layer = 0, Node? parent = null)
    {
        var node = new Node(name, parent) { LocalPosition = new Vector2(x, y), Layer = layer };
        var c = node.AddComponent<CircleCollider2D>();
        c.radius = radius;
        return c;
    }

    /// <summary>
    /// Casts from the origin to the right and names the first node hit, or gives null when the ray
    /// meets nothing.
    /// </summary>
    private static string? FirstAlongX(int mask = Physics2D.DefaultRaycastLayers) =>
        Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, mask).node?.Name;

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_the_masked_layers_and_skips_what_takes_no_part()
    {
        var near = Circle("near", 2, 0);
        var mid = Circle("mid", 4, 0, layer: 3);
        Circle("far", 6, 0, layer: Physics2D.IgnoreRaycastLayer);

        // The direction has length 3, yet the expected distance is in world units: 2 - 0.5 = 1.5.
        // The length of the direction does not scale the result.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0));
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.Equal((new Vector2(1.5f, 0), new Vector2(-1, 0), 1.5f), (hit.point, hit.normal, hit.distance));
        // The mask has one bit per layer, so this ray passes through the nearer circle on layer 0
        // and finds the one on layer 3.
        Assert.Equal("mid", FirstAlongX(1 << 3));
        Assert.Null(FirstAlongX(1 << 5));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f));

        near.isTrigger = true;
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("mid", FirstAlongX());
        Physics2D.queriesHitTriggers = true;
        Assert.Equal("near", FirstAlongX());

        near.enabled = false;
        Assert.Equal("mid", FirstAlongX());
        mid.Node.SetActive(false);
        // With the other two out, the far circle is still there, but its layer is not in the
        // default mask; the next check reaches it with all layers.
        Assert.Null(FirstAlongX());
        Assert.Equal("far", FirstAlongX(Physics2D.AllLayers));

        near.enabled = true;
        Node.Destroy(near.Node);
        // A destroyed node still takes part in queries until the next step, and is gone after it.
        Assert.Equal("near", FirstAlongX());
        _host.Step(1f / 60f);
        Assert.Null(FirstAlongX());
    }

    [Fact]
    public void Colliders_follow_their_node_position_rotation_and_scale()
    {
        var parent = new Node("board");
        var ball = Circle("ball", 2, 0, 0.5f, parent: parent);
        var wall = new Node("wall", parent) { LocalPosition = new Vector2(0, 3) }.AddComponent<SegmentCollider2D>();
        wall.SetPoints(new Vector2(-1, 0), new Vector2(1, 0));
        Assert.Equal(1.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).distance, 4);
        Assert.Equal(3f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).distance, 4);

        parent.LocalPosition = new Vector2(1, 0);
        // The parent's scale acts on the offset and on the radius: the centre goes to 1 + 2 · 2 =
        // 5 and the radius to 1, so the ray hits at 4.
        parent.LocalScale = new Vector2(2, 2);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Same(ball, hit.collider);
        Assert.Equal(4f, hit.distance, 4);

        // A positive angle turns counter-clockwise, in degrees: the ball at (2, 0) comes to (0, 2)
        // and the wall at (0, 3) to (-3, 0), where it faces the origin with normal +x.
        parent.LocalRotation = 90f;
        parent.LocalScale = Vector2.One;
        parent.LocalPosition = Vector2.Zero;
        Assert.Same(ball, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).collider);
        var onWall = Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX);
        Assert.Same(wall, onWall.collider);
        Assert.Equal(3f, onWall.distance, 4);
        Assert.Equal(1f, onWall.normal.X, 4);
    }

    [Fact]
    public void A_swept_circle_returns_every_hit_in_order_of_distance()
    {
        // The circles are created out of order, so a list in order of creation would fail. The
        // radii add up to 1, which puts the hits at 1 for a, 4 - sqrt(1 - 0.81) = 3.564 for b, 6 -
        // 0.6 = 5.4 for c and 7.5 for the wall; the one at height 2 is missed.
        Circle("c", 6, 0.8f);
        Circle("a", 2, 0);
        Circle("off", 4, 2);
        Circle("b", 4, -0.9f);
        var wall = new Node("wall") { LocalPosition = new Vector2(8, 0) }.AddComponent<SegmentCollider2D>();
        wall.SetPoints(new Vector2(0, -2), new Vector2(0, 2));

        var hits = Physics2D.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX, 20f);

        Assert.Equal(new[] { "a", "b", "c", "wall" }, hits.Select(h => h.node!.Name));
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.distance <= p.Second.distance));
        // The centroid is where the swept circle's centre stands at the touch; the point lies on
        // the collider's surface, half a unit further on.
        Assert.Equal(new Vector2(1f, 0), hits[0].centroid);
        Assert.Equal(new Vector2(1.5f, 0), hits[0].point);
        Assert.Equal(new Vector2(8f, 0), hits[3].point);
        Assert.Equal(new[] { "a", "wall" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.node!.Name));
        // The limit of 3.7 falls between b at 3.564 and c at 5.4.
        Assert.Equal(new[] { "a", "b" }, Physics2D.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX, 3.7f).Select(h => h.node!.Name));
    }

    [Fact]
    public void Point_queries_return_every_circle_that_contains_the_point()
    {
        var a = Circle("a", 0, 0, 1f);
        var b = Circle("b", 1, 0, 1f, layer: 4);
        var wall = new Node("wall").AddComponent<SegmentCollider2D>();
        wall.SetPoints(new Vector2(0.5f, -1), new Vector2(0.5f, 1));

        // The segment runs right through this point but encloses no area, so only the two circles
        // are returned.
        Assert.Equal(new[] { a, b }, Physics2D.OverlapPointAll(new Vector2(0.5f, 0)));
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(0.5f, 0), 1 << 4));
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(-0.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 1.01f)));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(5, 5)));
    }

    [Fact]
    public void Repeated_rays_against_an_unchanged_world_do_not_allocate()
    {
        // The integer division i / 20 gives the row: 10 rows of 20 circles, with x from 0 to 9.5
        // and y from 3 to 7.5.
        for (int i = 0; i < 200; i++) Circle($"b{i}", i % 20 * 0.5f, 3 + i / 20 * 0.5f, 0.25f);
        // This first ray lets the world do any work it puts off until a query, so that it falls
        // outside the measured stretch.
        Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 99; i++)
            if (_host.Physics.Raycast(Vector2.Zero, new Vector2(MathF.Cos(0.3f + i * 0.025f), MathF.Sin(0.3f + i * 0.025f)), 30f)) hits++;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Makes sure that the rays really met circles. The angles run from 0.3 to 2.75 radians,
        // and those well past straight up point away from the grid, so about half of them miss.
        Assert.True(hits > 50);
    }
}

public sealed class BallisticTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// In the first rows 0.9 + 6 · 0.1 = 1.5 overshoots the wall by 0.5. The overshoot is scaled by
    /// the bounciness before it is mirrored, so 0.5 gives 1 - 0.25 = 0.75, and 0 leaves the body at
    /// the wall without sideways speed. The result names the wall hit as -1 or 1, and 0 for none.
    /// </summary>
    [Theory]
    // x, vx, bounciness -> x, vx, wall (walls at -1 and 1)
    [InlineData(0.9, 6, 1, 0.5, -6, 1)]      // 1.5 is mirrored to 0.5
    [InlineData(0.9, 6, 0.5, 0.75, -3, 1)]
    [InlineData(-0.9, -6, 0, -1, 0, -1)]
    [InlineData(0, 6, 1, 0.6, 6, 0)]
    public void A_step_mirrors_a_body_off_the_side_walls(float x, float vx, float bounciness, float ex, float evx, int ewall)
    {
        var p = new Vector2(x, 0);
        var v = new Vector2(vx, 0);
        // Position and velocity are changed in place; the return value tells only which wall was
        // hit.
        int wall = Ballistics.Step(ref p, ref v, Vector2.Zero, 0.1f, -1f, 1f, bounciness);

        Assert.Equal(ewall, wall);
        Assert.Equal(evx, v.X, 4);
        Assert.Equal(ex, p.X, 4);
    }

    [Fact]
    public void A_body_falls_under_scaled_gravity_takes_impulses_and_stops_with_game_time()
    {
        using var host = new HeadlessHost(_dir.Path);
        var body = new Node("ball").AddComponent<BallisticBody>();
        var light = new Node("light").AddComponent<BallisticBody>();
        light.gravityScale = 0.5f;
        var kicked = new Node("kicked").AddComponent<BallisticBody>();
        kicked.gravityScale = 0f;
        kicked.AddImpulse(new Vector2(2, 1));
        kicked.AddImpulse(new Vector2(1, 0));

        host.StepFrames(60);

        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // Exact fall after one second is 4.905. Adding gravity to the velocity before moving gives
        // 61/60 of that with 60 steps, or 1.7 % more, so up to 2 % is allowed in that direction
        // and nothing in the other.
        Assert.InRange(body.Node.WorldPosition.Y, -4.905f * 1.02f, -4.905f);
        Assert.Equal(-9.81f / 2, light.velocity.Y, 3);
        // The two impulses add up to a velocity of (3, 1), which without gravity is also the
        // distance covered in one second.
        Assert.Equal(new Vector2(3, 1), kicked.Node.WorldPosition, new Vector2Comparer(1e-3f));

        host.Physics.Gravity = new Vector2(0, -20f);
        // Time stands still after gravity has been changed, so any leak of the new value into the
        // paused frames would show in the speed checked below.
        host.Time.TimeScale = 0f;
        var frozen = body.Node.WorldPosition;
        host.StepFrames(30);
        Assert.Equal(frozen, body.Node.WorldPosition);
        host.Time.TimeScale = 1f;
        host.StepFrames(30);
        // Half a second at -20 adds -10 to the earlier -9.81; the 30 paused frames added nothing.
        Assert.Equal(-19.81f, body.velocity.Y, 3);
    }

    [Fact]
    public void A_body_between_walls_bounces_and_never_leaves_them()
    {
        using var host = new HeadlessHost(_dir.Path);
        var body = new Node("ball").AddComponent<BallisticBody>();
        body.wallLeft = -2f;
        body.wallRight = 2f;
        body.radius = 0.25f;
        body.bounciness = 0.8f;
        body.velocity = new Vector2(7, 4);
        float minX = 0, maxX = 0;
        int turns = 0;
        float lastVx = body.velocity.X;
        for (int i = 0; i < 120; i++)
        {
            host.Step(1f / 60f);
            float x = body.Node.WorldPosition.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            // A change of sign in the sideways speed counts as one bounce, since gravity acts on y
            // alone.
            if (MathF.Sign(body.velocity.X) != MathF.Sign(lastVx)) turns++;
            lastVx = body.velocity.X;
        }

        // The walls limit the edge of the ball, so its centre stays within 2 - 0.25 = 1.75 of the
        // middle.
        Assert.True(minX >= -1.75f && maxX <= 1.75f, $"{minX}..{maxX}");
        Assert.True(turns >= 3, $"{turns} bounces");
        // Each bounce keeps 0.8 of the sideways speed: after three of them 7 · 0.512 = 3.584 is
        // left.
        Assert.Equal(7f * MathF.Pow(0.8f, turns), MathF.Abs(body.velocity.X), 3);
    }

    private sealed class Vector2Comparer(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
