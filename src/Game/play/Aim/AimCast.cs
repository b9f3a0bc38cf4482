using Tessaril.Engine.Geometry;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>One ray-cast hit: where, the surface normal there, how far from the origin, and what was hit.</summary>
public struct AimHit
{
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    /// <summary>The object hit: a bubble, a ceiling cell or a wall (anything else).</summary>
    public object? owner;

    public readonly bool IsHit => owner != null;
}

/// <summary>What the aim rays are cast against.</summary>
public interface IAimCaster
{
    /// <summary>Casts a ray without a length limit; a ray that starts inside a surface does not hit it.</summary>
    bool Raycast(Vector2 origin, Vector2 direction, out AimHit hit);
}

/// <summary>Marker owner of a side wall hit.</summary>
public sealed class AimWall
{
    public readonly string name;
    public AimWall(string name) => this.name = name;
    public override string ToString() => name;
}

/// <summary>Circles (bubbles, ceiling cells) and straight walls, cast with the platform's ray tests.</summary>
public sealed class CircleWallWorld : IAimCaster
{
    private struct Circle
    {
        public Vector2 c;
        public float r2;
        public float r;
        public object owner;
    }

    private struct Segment
    {
        public Vector2 a, b;
        public object owner;
    }

    private Circle[] _circles = new Circle[256];
    private int _circleCount;
    private readonly List<Segment> _segments = new();

    public int CircleCount => _circleCount;
    public int WallCount => _segments.Count;

    public void ClearCircles() => _circleCount = 0;

    public void AddCircle(Vector2 centre, float radius, object owner)
    {
        if (_circleCount == _circles.Length) Array.Resize(ref _circles, _circles.Length * 2);
        _circles[_circleCount++] = new Circle { c = centre, r = radius, r2 = radius * radius, owner = owner };
    }

    public void ClearWalls() => _segments.Clear();

    /// <summary>A wall from a to b; hit from either side.</summary>
    public void AddWall(Vector2 a, Vector2 b, object owner)
    {
        _segments.Add(new Segment { a = a, b = b, owner = owner });
    }

    public bool Raycast(Vector2 origin, Vector2 direction, out AimHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len <= 1e-6f) return false;
        var d = direction / len;
        var best = float.MaxValue;
        for (var i = 0; i < _circleCount; i++)
        {
            ref var c = ref _circles[i];
            // Cheap reject first: behind the ray, or passing wide of the circle.
            var m = origin - c.c;
            var b = Vector2.Dot(m, d);
            if (b > 0f || b * b - (m.LengthSquared() - c.r2) < 0f) continue;
            if (!Geometry.RayCircle(origin, d, best, c.c, c.r, out var t, out var n) || t <= 0f || t >= best) continue;
            best = t;
            hit = new AimHit { point = origin + d * t, normal = n, distance = t, owner = c.owner };
        }
        foreach (var s in _segments)
        {
            if (!Geometry.RaySegment(origin, d, best, s.a, s.b, out var t, out var n) || t >= best) continue;
            best = t;
            hit = new AimHit { point = origin + d * t, normal = n, distance = t, owner = s.owner };
        }
        return hit.IsHit;
    }
}

/// <summary>Casts the aim rays through the host's physics world (default ray-cast layers); the owner is the collider's node.</summary>
public sealed class PhysicsAimCaster : IAimCaster
{
    public bool Raycast(Vector2 origin, Vector2 direction, out AimHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len <= 1e-6f || HostServices.Running == null) return false;
        var h = Physics2D.Raycast(origin, direction / len);
        if (!h) return false;
        hit = new AimHit { point = h.point, normal = h.normal, distance = h.distance, owner = h.node };
        return true;
    }
}
