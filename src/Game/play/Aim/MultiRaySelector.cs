using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Play;

/// <summary>One ray of a thick ray.</summary>
public sealed class SurfRay
{
    public AimHit hit;
    public Vector2 origin;
    public Vector2 direction;
    /// <summary>Distance from the origin to the hit point, or float.MaxValue without a hit.</summary>
    public float RayHitMagnitude;
}

/// <summary>One straight leg of the thick ray: parallel rays from the front half circle of the bubble.</summary>
public sealed class SurfRaysBundle
{
    public SurfRay[] Bundle;
    public Vector2 EndCenterPoint;
    public Vector2 ReflectedDir;
    public object? Target;
    public float Length;
    public float SumLength;
    public AimHit Hit;
    public Vector2 DirectionOne;
    public SurfRay shortestRay;

    public SurfRaysBundle(int raysCount)
    {
        Bundle = new SurfRay[raysCount];
        for (var i = 0; i < raysCount; i++) Bundle[i] = new SurfRay();
        shortestRay = Bundle[0];
    }

    /// <summary>Casts the leg from c towards d; the laser's legs carry no reflection.</summary>
    public void Cast(IAimCaster caster, Vector2 c, Vector2 d, Vector2[] offsets, bool noReflect)
    {
        var dl = d.Length();
        var f = dl <= 0.00001f ? Vector2.Zero : d / dl;
        DirectionOne = f;
        var l = new Vector2(-f.Y, f.X);
        EndCenterPoint = Vector2.Zero;
        ReflectedDir = Vector2.Zero;
        Target = null;
        Hit = default;
        for (var i = 0; i < offsets.Length; i++)
        {
            var ray = Bundle[i];
            ray.origin = c + offsets[i].X * l + offsets[i].Y * f;
            ray.direction = d;
            if (caster.Raycast(ray.origin, d, out ray.hit))
                ray.RayHitMagnitude = Vector2.Distance(ray.origin, ray.hit.point);
            else
            {
                ray.hit = default;
                ray.RayHitMagnitude = float.MaxValue;
            }
        }
        shortestRay = Bundle[0];
        for (var i = 1; i < offsets.Length; i++)
        {
            var ray = Bundle[i];
            if (ray.hit.IsHit && ray.RayHitMagnitude < shortestRay.RayHitMagnitude) shortestRay = ray;
        }
        Length = shortestRay.RayHitMagnitude;
        if (!shortestRay.hit.IsHit) return;
        Hit = shortestRay.hit;
        Target = Hit.owner;
        EndCenterPoint = c + f * Length * 0.999f;
        if (!noReflect)
        {
            var u = Vector2.Normalize(shortestRay.direction);
            var n = Hit.normal;
            ReflectedDir = u - 2f * Vector2.Dot(u, n) * n;
        }
    }
}

/// <summary>
/// Traces the thick ray of a shot: up to nReflections + 1 legs off the walls, stopping at the first
/// target (T) or ceiling cell, and keeps the aim path's points and cumulative lengths.
/// </summary>
public sealed class MultiRaySelector<T> where T : class
{
    public readonly SurfRaysBundle[] surfRayBundles;
    public Vector2[] rayStartOffsets;
    public float bubbleRadius;
    public readonly int raysCount;
    public readonly int fullRaysCount;
    public T? Target;
    public readonly int nReflections;
    public Vector2 centerPoint;
    public Vector2 reflectDirection;
    public int LastRayIndex = -1;
    public readonly bool showDebugLines;
    public readonly float[] ShootLineLengths;
    public readonly Vector2[] ShootLinePoints;
    public float RayLength;
    /// <summary>Legs of the current aim path (0 when the last selection drew none).</summary>
    public int PathLegs;
    public Vector2 HitPoint;
    public float[] ShootLineLengthsFT = Array.Empty<float>();
    public Vector2[] ShootLinePointsFT = Array.Empty<Vector2>();

    /// <summary>What the rays are cast against.</summary>
    public IAimCaster? Caster;

    public MultiRaySelector(bool showDebugLines, int raysCount, int nReflections)
    {
        this.showDebugLines = showDebugLines;
        this.raysCount = Math.Max(0, raysCount);
        this.nReflections = Math.Max(0, nReflections);
        fullRaysCount = 2 * this.raysCount + 1;
        rayStartOffsets = new Vector2[fullRaysCount];
        surfRayBundles = new SurfRaysBundle[this.nReflections + 1];
        for (var i = 0; i < surfRayBundles.Length; i++) surfRayBundles[i] = new SurfRaysBundle(fullRaysCount);
        ShootLineLengths = new float[this.nReflections + 1];
        ShootLinePoints = new Vector2[this.nReflections + 2];
    }

    /// <summary>Start offsets on the front half circle of radius r (x sideways, y forwards).</summary>
    public void BuildOffsets(float r)
    {
        bubbleRadius = r;
        var n = raysCount;
        rayStartOffsets[0] = new Vector2(0, r);
        if (n == 0) return;
        rayStartOffsets[n] = new Vector2(r, 0);
        rayStartOffsets[2 * n] = new Vector2(-r, 0);
        for (var i = 1; i < n; i++)
        {
            var x = r * i / n;
            var y = MathF.Sqrt(r * r - x * x);
            rayStartOffsets[i] = new Vector2(x, y);
            rayStartOffsets[n + i] = new Vector2(-x, y);
        }
    }

    /// <summary>
    /// Traces the path of a bubble at centre with collider radius colliderRadius (already in world scale)
    /// towards the touch point. Returns the target met, or none; a ceiling cell met goes to topCell.
    /// </summary>
    public T? SelectTarget<TCell>(Vector2 centre, float colliderRadius, Vector2 wTouchPosition, float lastRayLength,
        bool completeShootLine, float scale, out TCell? topCell) where TCell : class
        => Select(centre, colliderRadius, wTouchPosition, lastRayLength, completeShootLine, scale, false, out topCell);

    /// <summary>The same with legs that do not reflect (laser).</summary>
    public T? SelectTargetBooster<TCell>(Vector2 centre, float colliderRadius, Vector2 wTouchPosition, float lastRayLength,
        bool completeShootLine, float scale, out TCell? topCell) where TCell : class
        => Select(centre, colliderRadius, wTouchPosition, lastRayLength, completeShootLine, scale, true, out topCell);

    private T? Select<TCell>(Vector2 centre, float colliderRadius, Vector2 p, float lastRayLength, bool complete,
        float scale, bool noReflect, out TCell? topCell) where TCell : class
    {
        topCell = null;
        var r = colliderRadius * scale;
        ShootLinePoints[0] = centre;
        if (r != bubbleRadius) BuildOffsets(r);
        Target = null;
        LastRayIndex = -1;
        PathLegs = 0;
        RayLength = 0;
        if (Caster == null) return null;
        var stopped = -1;
        for (var i = 0; i <= nReflections; i++)
        {
            if (i == 0)
            {
                centerPoint = centre;
                reflectDirection = p - centre;
            }
            else
            {
                var prev = surfRayBundles[i - 1];
                if (!prev.Hit.IsHit) break;
                centerPoint = prev.EndCenterPoint;
                reflectDirection = prev.ReflectedDir;
            }
            var leg = surfRayBundles[i];
            leg.Cast(Caster, centerPoint, reflectDirection, rayStartOffsets, noReflect);
            if (!leg.Hit.IsHit) break;
            var t = Resolve<T>(leg.Target);
            if (t != null)
            {
                Target = t;
                stopped = i;
                break;
            }
            var cell = Resolve<TCell>(leg.Target);
            if (cell != null)
            {
                topCell = cell;
                stopped = i;
                break;
            }
            topCell = null;
        }
        if (stopped >= 0)
        {
            LastRayIndex = stopped;
            HitPoint = surfRayBundles[stopped].shortestRay.hit.point;
            CacheVertexAndLengts(complete, lastRayLength);
        }
        else if (noReflect && surfRayBundles[0].Hit.IsHit)
        {
            // The beam met a wall: its one leg is still the path the dots show.
            ShootLinePoints[1] = surfRayBundles[0].EndCenterPoint;
            RayLength = Vector2.Distance(ShootLinePoints[0], ShootLinePoints[1]);
            ShootLineLengths[0] = RayLength;
            PathLegs = 1;
        }
        return Target;
    }

    /// <summary>A hit owner as a component of type TC: itself, or a component on its node.</summary>
    public static TC? Resolve<TC>(object? owner) where TC : class => owner switch
    {
        null => null,
        TC tc => tc,
        Node n => n.GetComponent<TC>(),
        Component c => c.IsAlive ? c.Node.GetComponent<TC>() : null,
        _ => null,
    };

    /// <summary>Fills the aim path from the legs up to the one that hit.</summary>
    public void CacheVertexAndLengts(bool completeShootLine, float lastRayLength)
    {
        RayLength = 0;
        var n = LastRayIndex;
        if (n < 0) return;
        if (n == 0) ShootLinePoints[1] = surfRayBundles[0].EndCenterPoint;
        else
        {
            for (var i = 0; i < n; i++) ShootLinePoints[i + 1] = surfRayBundles[i].EndCenterPoint;
            var en = surfRayBundles[n].EndCenterPoint;
            var en1 = surfRayBundles[n - 1].EndCenterPoint;
            ShootLinePoints[n + 1] = completeShootLine ? en : en1 + (en - en1) * lastRayLength;
        }
        for (var j = 1; j <= n + 1; j++)
        {
            RayLength += Vector2.Distance(ShootLinePoints[j], ShootLinePoints[j - 1]);
            ShootLineLengths[j - 1] = RayLength;
        }
        PathLegs = n + 1;
    }

    /// <summary>Ends the aim path on leg k at the point: the legs after it are dropped.</summary>
    public void EndPathAt(int k, Vector2 point)
    {
        if (k < 0 || k >= PathLegs) return;
        LastRayIndex = k;
        ShootLinePoints[k + 1] = point;
        RayLength = k > 0 ? ShootLineLengths[k - 1] : 0f;
        RayLength += Vector2.Distance(ShootLinePoints[k], point);
        ShootLineLengths[k] = RayLength;
        PathLegs = k + 1;
    }

    /// <summary>The flight path: the aim path's points up to the last reflection, then the landing point.</summary>
    public void CachePathToFreeTarget(Vector2 lastTarget)
    {
        var n = Math.Max(0, LastRayIndex);
        ShootLinePointsFT = new Vector2[n + 2];
        ShootLineLengthsFT = new float[n + 1];
        for (var i = 0; i <= n; i++) ShootLinePointsFT[i] = ShootLinePoints[i];
        ShootLinePointsFT[n + 1] = lastTarget;
        for (var i = 0; i < n; i++) ShootLineLengthsFT[i] = ShootLineLengths[i];
        var tail = Vector2.Distance(ShootLinePoints[n], lastTarget);
        ShootLineLengthsFT[n] = n == 0 ? tail : tail + ShootLineLengths[n - 1];
    }

    /// <summary>
    /// The point at distance dist along a path of points and cumulative lengths; only the first
    /// lastPointPosition lengths belong to the path, past its end the point lastPointPosition.
    /// </summary>
    public static Vector2 GetMultiLinePosition(float dist, Vector2[] points, float[] lengths, int lastPointPosition)
    {
        var count = Math.Min(lengths.Length, lastPointPosition);
        for (var k = 0; k < count; k++)
        {
            if (dist > lengths[k]) continue;
            var seg = points[k + 1] - points[k];
            var len = seg.Length();
            var u = len < 0.00001f ? Vector2.Zero : seg / len;
            return points[k] + u * (dist - (k == 0 ? 0f : lengths[k - 1]));
        }
        return points[Math.Clamp(lastPointPosition, 0, points.Length - 1)];
    }
}
