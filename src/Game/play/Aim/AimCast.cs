namespace Vantor;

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

/// <summary>Circles (bubbles, ceiling cells) and straight walls, cast by plain geometry.</summary>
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
        public Vector2 a, b, n;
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
        var d = b - a;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        _segments.Add(new Segment { a = a, b = b, n = n, owner = owner });
    }

    public bool Raycast(Vector2 origin, Vector2 direction, out AimHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len <= 1e-6f) return false;
        var d = direction / len;
        var best = float.MaxValue;
        var bestIndex = -1;
        for (var i = 0; i < _circleCount; i++)
        {
            ref var c = ref _circles[i];
            var m = origin - c.c;
            var cc = m.LengthSquared() - c.r2;
            if (cc <= 0f) continue; // starts inside
            var b = Vector2.Dot(m, d);
            if (b >= 0f) continue; // pointing away
            var disc = b * b - cc;
            if (disc < 0f) continue;
            var t = -b - MathF.Sqrt(disc);
            if (t < best)
            {
                best = t;
                bestIndex = i;
            }
        }
        if (bestIndex >= 0)
        {
            ref var c = ref _circles[bestIndex];
            var p = origin + d * best;
            hit = new AimHit { point = p, normal = (p - c.c) / c.r, distance = best, owner = c.owner };
        }
        for (var i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            var denom = Vector2.Dot(d, s.n);
            if (MathF.Abs(denom) < 1e-9f) continue;
            var t = Vector2.Dot(s.a - origin, s.n) / denom;
            if (t <= 1e-5f || t >= best) continue;
            var p = origin + d * t;
            var ab = s.b - s.a;
            var u = Vector2.Dot(p - s.a, ab) / ab.LengthSquared();
            if (u < 0f || u > 1f) continue;
            best = t;
            hit = new AimHit { point = p, normal = denom < 0 ? s.n : -s.n, distance = t, owner = s.owner };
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
        if (len <= 1e-6f || Host.Current == null) return false;
        var h = Physics2D.Raycast(origin, direction / len);
        if (!h) return false;
        hit = new AimHit { point = h.point, normal = h.normal, distance = h.distance, owner = h.node };
        return true;
    }
}
