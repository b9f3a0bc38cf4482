/*
 * Checks that contacts are delivered to listeners on the nodes involved. A Listener writes down
 * the calls it gets, in order, so the tests can compare whole sequences. One test reports a touch
 * by hand through Contacts2D.Touch, the other lets the host move a ballistic body into its wall
 * limit.
 */
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;

namespace Tessaril.Engine.Tests.Geometry;

/// <summary>Contacts reach both sides, and a ballistic body's wall bounce is a collision with the wall.</summary>
public sealed class ContactTests : TempHostTest
{
    private sealed class Listener : Component, ITriggerContact2D, ICollisionContact2D
    {
        public readonly List<string> Heard = new();

        public void OnTriggerEnter2D(Collider2D other) => Heard.Add("trigger enter " + other.Node.Name);
        public void OnTriggerExit2D(Collider2D other) => Heard.Add("trigger exit " + other.Node.Name);
        public void OnCollisionEnter2D(Collision2D c) => Heard.Add($"collision enter {c.node.Name} {c.normal.X}");
    }

    [Fact]
    public void A_touch_is_heard_by_both_sides_and_a_disabled_listener_hears_nothing()
    {
        var a = new Node("A").AddComponent<CircleCollider2D>();
        var b = new Node("B") { Tag = "Wall" }.AddComponent<SegmentCollider2D>();
        var la = a.Node.AddComponent<Listener>();
        var lb = b.Node.AddComponent<Listener>();
        // One call delivers the whole touch, enter and then exit, to each side.
        Contacts2D.Touch(a, b);
        Assert.Equal(["trigger enter B", "trigger exit B"], la.Heard);
        Assert.Equal(["trigger enter A", "trigger exit A"], lb.Heard);
        Assert.True(b.CompareTag("Wall"));
        Assert.Equal("Wall", b.tag);
        lb.enabled = false;
        Contacts2D.Touch(a, b);
        // The count stays at the two lines of the first touch.
        Assert.Equal(2, lb.Heard.Count);
    }

    [Fact]
    public void A_ballistic_body_bouncing_off_a_wall_collides_with_the_walls_collider()
    {
        var wall = new Node("WallRight") { Tag = "Wall", LocalPosition = new Vector2(2f, 0f) }.AddComponent<SegmentCollider2D>();
        var ball = new Node("Ball") { LocalPosition = new Vector2(1.5f, 0f) };
        ball.AddComponent<CircleCollider2D>();
        var body = ball.AddComponent<BallisticBody>();
        body.gravityScale = 0f;
        body.wallLeft = -2f;
        body.wallRight = 2f;
        body.radius = 0.3f;
        // The bounce is computed from wallRight and the radius; this link supplies the collider
        // that the collision names.
        body.WallRightCollider = wall;
        body.velocity = new Vector2(6f, 0f);
        var heard = ball.AddComponent<Listener>();
        // The centre may go to 2 - 0.3 = 1.7, which is 0.2 away and takes about 0.03 s at speed 6.
        // The rest of the half second is too short to reach the left wall, so one collision is
        // heard.
        Host.Run(0.5f);
        // The normal points from the wall back towards the ball, hence -1 for a wall on the right.
        Assert.Equal(["collision enter WallRight -1"], heard.Heard);
        Assert.True(body.velocity.X < 0f);
    }
}
