using System.Numerics;

namespace Tessaril.Engine;

/// <summary>What a cast hit: the contact point, the surface normal, the travel distance and the collider.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Vector2 point, Vector2 normal, float distance, Vector2 centroid, Collider2D collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.centroid = centroid;
        this.collider = collider;
    }

    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }

    /// <summary>Centre of the cast shape at the contact (the point itself for rays).</summary>
    public Vector2 centroid { get; }
    public Collider2D? collider { get; }
    public Node? node => collider?.Node;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;

    public override string ToString() => collider == null ? "no hit" : $"hit {node?.Name} at {point} d={distance}";
}

/// <summary>
/// The colliders of one host and the queries over them. World shapes are cached and rebuilt only
/// when a collider, a node transform or a layer changed, so repeated casts in a frame do not allocate.
/// </summary>
public sealed class PhysicsWorld
{
    internal struct Shape
    {
        public Vector2 A, B;
        public float R;
        public bool IsSegment;
        public bool IsTrigger;
        public int LayerBit;
        public Collider2D Collider;
    }

    private readonly List<Collider2D> _colliders = new();
    private readonly List<(RaycastHit2D Hit, int Order)> _hits = new();
    private readonly List<Collider2D> _overlaps = new();
    private Shape[] _shapes = new Shape[64];
    private int _count;
    private int _version;
    private int _syncedVersion = -1;
    private int _syncedStamp = -1;

    private static readonly Comparison<(RaycastHit2D Hit, int Order)> ByDistance = (x, y) =>
    {
        int c = x.Hit.distance.CompareTo(y.Hit.distance);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };

    /// <summary>Acceleration of ballistic bodies, world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>When off, trigger colliders are invisible to every query.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider2D c)
    {
        _colliders.Add(c);
        _version++;
    }

    internal void Remove(Collider2D c)
    {
        if (_colliders.Remove(c)) _version++;
    }

    internal void ShapeChanged() => _version++;

    private void Sync()
    {
        if (_syncedVersion == _version && _syncedStamp == Node.TransformStamp) return;
        if (_shapes.Length < _colliders.Count) _shapes = new Shape[Math.Max(_colliders.Count, _shapes.Length * 2)];
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            ref var s = ref _shapes[i];
            c.Fill(ref s);
            s.IsTrigger = c.isTrigger;
            s.LayerBit = 1 << (c.Node.Layer & 31);
            s.Collider = c;
        }
        for (int i = _colliders.Count; i < _count; i++) _shapes[i] = default;
        _count = _colliders.Count;
        _syncedVersion = _version;
        _syncedStamp = Node.TransformStamp;
    }

    private bool Skip(in Shape s, int layerMask) => (s.LayerBit & layerMask) == 0 || (s.IsTrigger && !QueriesHitTriggers);

    private bool Cast(in Shape s, Vector2 origin, float radius, Vector2 dir, float max, out float t, out Vector2 n) =>
        s.IsSegment
            ? Geometry.CircleSegment(origin, radius, dir, max, s.A, s.B, out t, out n)
            : Geometry.CircleCircle(origin, radius, dir, max, s.A, s.R, out t, out n);

    /// <summary>The nearest hit of a ray, or a hit that converts to false.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (!Direction(direction, out var dir)) return default;
        Sync();
        int best = -1;
        float bestT = maxDistance;
        Vector2 bestN = default;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var s = ref _shapes[i];
            if (Skip(s, layerMask)) continue;
            if (!Cast(s, origin, 0f, dir, bestT, out float t, out var n)) continue;
            if (best >= 0 && t >= bestT) continue;
            best = i;
            bestT = t;
            bestN = n;
        }
        if (best < 0) return default;
        var p = origin + dir * bestT;
        return new RaycastHit2D(p, bestN, bestT, p, _shapes[best].Collider);
    }

    /// <summary>Every hit of a ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        CastAll(origin, 0f, direction, maxDistance, layerMask);

    /// <summary>Every collider a circle of the given radius touches on its way, nearest first.</summary>
    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        CastAll(origin, MathF.Max(0f, radius), direction, distance, layerMask);

    private RaycastHit2D[] CastAll(Vector2 origin, float radius, Vector2 direction, float maxDistance, int layerMask)
    {
        if (!Direction(direction, out var dir)) return [];
        Sync();
        _hits.Clear();
        for (int i = 0; i < _count; i++)
        {
            ref readonly var s = ref _shapes[i];
            if (Skip(s, layerMask)) continue;
            if (!Cast(s, origin, radius, dir, maxDistance, out float t, out var n)) continue;
            var centre = origin + dir * t;
            _hits.Add((new RaycastHit2D(centre - n * radius, n, t, centre, s.Collider), i));
        }
        if (_hits.Count == 0) return [];
        _hits.Sort(ByDistance);
        var result = new RaycastHit2D[_hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = _hits[i].Hit;
        _hits.Clear();
        return result;
    }

    /// <summary>The first collider (in registration order) whose circle contains the point; segments have no inside.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Sync();
        for (int i = 0; i < _count; i++)
            if (Contains(_shapes[i], point, layerMask)) return _shapes[i].Collider;
        return null;
    }

    /// <summary>Every collider whose circle contains the point.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Sync();
        _overlaps.Clear();
        for (int i = 0; i < _count; i++)
            if (Contains(_shapes[i], point, layerMask)) _overlaps.Add(_shapes[i].Collider);
        var result = _overlaps.ToArray();
        _overlaps.Clear();
        return result;
    }

    private bool Contains(in Shape s, Vector2 point, int layerMask) =>
        !s.IsSegment && !Skip(s, layerMask) && Vector2.DistanceSquared(point, s.A) <= s.R * s.R;

    private static bool Direction(Vector2 direction, out Vector2 dir)
    {
        float len = direction.Length();
        dir = len > 0f && float.IsFinite(len) ? direction / len : default;
        return len > 0f && float.IsFinite(len);
    }
}

/// <summary>Static view of the running host's physics world, in the engine's usual names.</summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld W => Host.Current?.Physics ?? throw new InvalidOperationException("no host");

    public static Vector2 gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool queriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.RaycastAll(origin, direction, distance, layerMask);

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.CircleCastAll(origin, radius, direction, distance, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPointAll(point, layerMask);
}
