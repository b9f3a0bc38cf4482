using System.Numerics;
using System.Runtime.InteropServices;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Geometry;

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
/// Circles are kept as columns and tested several at a time.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Host _host;

    internal PhysicsWorld(Host host) => _host = host;

    internal struct Shape
    {
        public Vector2 A, B;
        public float R;
        public bool IsSegment;
        public bool IsTrigger;
        public int LayerBit;
        public Collider2D Collider;
        public int Order;
    }

    private readonly List<Collider2D> _colliders = new();
    private readonly List<(RaycastHit2D Hit, int Order)> _hits = new();
    private readonly List<Collider2D> _overlaps = new();

    // Circles, one column per value, padded with NaN to a whole number of vectors.
    private float[] _cx = [], _cy = [], _cr = [];
    private Shape[] _circles = [];
    private int _circleCount;
    private Shape[] _segments = [];
    private int _segmentCount;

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
        if (_syncedVersion == _version && _syncedStamp == _host.TransformStamp) return;
        int n = _colliders.Count;
        int padded = (n + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        if (_cx.Length < padded)
        {
            int size = Math.Max(padded, _cx.Length * 2);
            _cx = new float[size];
            _cy = new float[size];
            _cr = new float[size];
            _circles = new Shape[size];
        }
        if (_segments.Length < n) _segments = new Shape[Math.Max(n, _segments.Length * 2)];
        _circleCount = 0;
        _segmentCount = 0;
        var s = default(Shape);
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.Fill(ref s);
            s.IsTrigger = c.isTrigger;
            s.LayerBit = 1 << (c.Node.Layer & 31);
            s.Collider = c;
            s.Order = i;
            if (s.IsSegment)
            {
                _segments[_segmentCount++] = s;
                continue;
            }
            _cx[_circleCount] = s.A.X;
            _cy[_circleCount] = s.A.Y;
            _cr[_circleCount] = s.R;
            _circles[_circleCount++] = s;
        }
        for (int i = _circleCount; i < _cx.Length; i++)
        {
            _cx[i] = float.NaN;
            _cy[i] = float.NaN;
            _cr[i] = 0f;
            _circles[i] = default;
        }
        for (int i = _segmentCount; i < _segments.Length; i++) _segments[i] = default;
        _syncedVersion = _version;
        _syncedStamp = _host.TransformStamp;
    }

    private bool Skip(in Shape s, int layerMask) => (s.LayerBit & layerMask) == 0 || (s.IsTrigger && !QueriesHitTriggers);

    /// <summary>The nearest hit of a ray, or a hit that converts to false.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (!Direction(direction, out var dir)) return default;
        Sync();
        var best = new Nearest(maxDistance);
        Scan(origin, 0f, dir, layerMask, ref best, null);
        if (best.Shape.Collider == null) return default;
        var p = origin + dir * best.T;
        return new RaycastHit2D(p, best.Normal, best.T, p, best.Shape.Collider);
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
        var limit = new Nearest(maxDistance);
        Scan(origin, radius, dir, layerMask, ref limit, _hits);
        if (_hits.Count == 0) return [];
        _hits.Sort(ByDistance);
        var result = new RaycastHit2D[_hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = _hits[i].Hit;
        _hits.Clear();
        return result;
    }

    private struct Nearest(float max)
    {
        public float T = max;
        public Vector2 Normal;
        public Shape Shape;
    }

    /// <summary>
    /// Casts a circle (radius 0: a ray) against every shape. With a list, every hit up to best.T is
    /// added; without, best narrows to the nearest hit (the first registered wins a tie).
    /// </summary>
    private void Scan(Vector2 origin, float radius, Vector2 dir, int layerMask, ref Nearest best,
        List<(RaycastHit2D Hit, int Order)>? all)
    {
        int lanes = Vector<float>.Count;
        var ox = new Vector<float>(origin.X);
        var oy = new Vector<float>(origin.Y);
        var dx = new Vector<float>(dir.X);
        var dy = new Vector<float>(dir.Y);
        var rad = new Vector<float>(radius);
        ref float cx0 = ref MemoryMarshal.GetArrayDataReference(_cx);
        ref float cy0 = ref MemoryMarshal.GetArrayDataReference(_cy);
        ref float cr0 = ref MemoryMarshal.GetArrayDataReference(_cr);
        for (int i = 0; i < _circleCount; i += lanes)
        {
            // Same test as Geometry.RayCircle, several circles at once; the root only for the lanes that pass.
            var mx = ox - Vector.LoadUnsafe(ref cx0, (nuint)i);
            var my = oy - Vector.LoadUnsafe(ref cy0, (nuint)i);
            var r = Vector.LoadUnsafe(ref cr0, (nuint)i) + rad;
            var b = mx * dx + my * dy;
            var c = mx * mx + my * my - r * r;
            var disc = b * b - c;
            // t = -b - sqrt(disc) <= best.T  <=>  e <= 0 or e * e <= disc, with e = -b - best.T
            var e = -b - new Vector<float>(best.T);
            var ok = Vector.LessThanOrEqual(b, Vector<float>.Zero)
                   & Vector.GreaterThanOrEqual(c, Vector<float>.Zero)
                   & Vector.GreaterThanOrEqual(disc, Vector<float>.Zero)
                   & (Vector.LessThanOrEqual(e, Vector<float>.Zero) | Vector.LessThanOrEqual(e * e, disc));
            if (ok == Vector<int>.Zero) continue;
            for (int k = 0; k < lanes; k++)
            {
                if (ok[k] == 0) continue;
                ref readonly var s = ref _circles[i + k];
                if (Skip(s, layerMask)) continue;
                float tk = MathF.Max(0f, -b[k] - MathF.Sqrt(disc[k]));
                if (tk > best.T) continue;
                var centre = origin + dir * tk;
                float rr = s.R + radius;
                var n = rr > 0f ? (centre - s.A) / rr : -dir;
                Take(ref best, all, s, tk, n, centre, radius);
            }
        }
        for (int i = 0; i < _segmentCount; i++)
        {
            ref readonly var s = ref _segments[i];
            if (Skip(s, layerMask)) continue;
            if (!Geometry.CircleSegment(origin, radius, dir, best.T, s.A, s.B, out float t, out var n)) continue;
            Take(ref best, all, s, t, n, origin + dir * t, radius);
        }
    }

    private static void Take(ref Nearest best, List<(RaycastHit2D Hit, int Order)>? all, in Shape s, float t, Vector2 n, Vector2 centre, float radius)
    {
        if (all != null)
        {
            all.Add((new RaycastHit2D(centre - n * radius, n, t, centre, s.Collider), s.Order));
            return;
        }
        if (best.Shape.Collider != null && (t > best.T || (t == best.T && s.Order > best.Shape.Order))) return;
        best.T = t;
        best.Normal = n;
        best.Shape = s;
    }

    /// <summary>The first collider (in registration order) whose circle contains the point; segments have no inside.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Sync();
        for (int i = 0; i < _circleCount; i++)
            if (Contains(_circles[i], point, layerMask)) return _circles[i].Collider;
        return null;
    }

    /// <summary>Every collider whose circle contains the point, in registration order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Sync();
        _overlaps.Clear();
        for (int i = 0; i < _circleCount; i++)
            if (Contains(_circles[i], point, layerMask)) _overlaps.Add(_circles[i].Collider);
        var result = _overlaps.ToArray();
        _overlaps.Clear();
        return result;
    }

    private bool Contains(in Shape s, Vector2 point, int layerMask) =>
        !Skip(s, layerMask) && Vector2.DistanceSquared(point, s.A) <= s.R * s.R;

    private static bool Direction(Vector2 direction, out Vector2 dir)
    {
        float len = direction.Length();
        bool ok = len > 0f && float.IsFinite(len);
        dir = ok ? direction / len : default;
        return ok;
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
