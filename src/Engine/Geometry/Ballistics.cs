using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Geometry;

/// <summary>Plain ballistic motion between two side walls.</summary>
public static class Ballistics
{
    /// <summary>
    /// Advances one step (velocity first, then position). A body that crosses a wall is mirrored back
    /// inside and its horizontal speed reversed and scaled by the bounciness. Returns -1 after a bounce
    /// off the left wall, 1 off the right wall, else 0.
    /// </summary>
    public static int Step(ref Vector2 position, ref Vector2 velocity, Vector2 acceleration, float dt,
        float minX = float.NegativeInfinity, float maxX = float.PositiveInfinity, float bounciness = 1f)
    {
        velocity += acceleration * dt;
        position += velocity * dt;
        int wall = 0;
        if (position.X < minX && velocity.X < 0f)
        {
            position.X = minX + (minX - position.X) * bounciness;
            velocity.X = -velocity.X * bounciness;
            wall = -1;
        }
        else if (position.X > maxX && velocity.X > 0f)
        {
            position.X = maxX - (position.X - maxX) * bounciness;
            velocity.X = -velocity.X * bounciness;
            wall = 1;
        }
        if (minX <= maxX) position.X = Math.Clamp(position.X, minX, maxX);
        return wall;
    }
}

/// <summary>
/// A falling body: gravity (scaled), impulses (mass 1) and bounces off two side walls, advanced in
/// Update by the scaled frame time.
/// </summary>
public sealed class BallisticBody : Component
{
    public Vector2 velocity { get; set; }

    /// <summary>Multiplies the world's gravity; 0 floats.</summary>
    public float gravityScale { get; set; } = 1f;

    /// <summary>Share of the horizontal speed kept by a wall bounce (0..1).</summary>
    public float bounciness { get; set; } = 1f;

    /// <summary>x of the left and right walls in world units; the body's radius keeps it off them.</summary>
    public float wallLeft { get; set; } = float.NegativeInfinity;
    public float wallRight { get; set; } = float.PositiveInfinity;
    public float radius { get; set; }

    /// <summary>The walls' colliders: a bounce off one is a collision of the body's collider with it (enter, then exit).</summary>
    public Collider2D? WallLeftCollider { get; set; }
    public Collider2D? WallRightCollider { get; set; }

    public void AddImpulse(Vector2 impulse) => velocity += impulse;

    protected override void Update()
    {
        var host = Host.Current;
        if (host == null) return;
        var p = Node.WorldPosition;
        var v = velocity;
        int wall = Ballistics.Step(ref p, ref v, host.Physics.Gravity * gravityScale, host.Time.DeltaTime,
            wallLeft + radius, wallRight - radius, bounciness);
        velocity = v;
        Node.WorldPosition = p;
        if (wall == 0) return;
        var hit = wall < 0 ? WallLeftCollider : WallRightCollider;
        if (hit is not { IsAlive: true } || GetComponent<Collider2D>() is not { } own) return;
        var point = new Vector2(wall < 0 ? wallLeft : wallRight, p.Y);
        var normal = new Vector2(-wall, 0f);
        Contacts2D.Collision(own, hit, point, normal, ContactPhase.Enter);
        Contacts2D.Collision(own, hit, point, normal, ContactPhase.Exit);
    }
}
