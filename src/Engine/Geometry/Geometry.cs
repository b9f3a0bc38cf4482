using System.Numerics;

namespace Tessaril.Engine.Geometry;

/// <summary>
/// Casts against circles and segments. Directions are unit vectors. A cast that starts inside a
/// surface (or on a segment) does not hit it; normals point back towards the caster.
/// </summary>
public static class Geometry
{
    /// <summary>Distances below this count as "on the segment".</summary>
    public const float Epsilon = 1e-5f;

    /// <summary>Reflects a direction off a surface with unit normal n: d - 2(d.n)n.</summary>
    public static Vector2 Reflect(Vector2 d, Vector2 n) => d - 2f * Vector2.Dot(d, n) * n;

    /// <summary>Ray against a circle. Misses when the origin is inside the circle or the circle is behind.</summary>
    public static bool RayCircle(Vector2 origin, Vector2 dir, float maxDistance, Vector2 center, float radius,
        out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c < 0f) return false;
        float b = Vector2.Dot(m, dir);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        normal = radius > 0f ? (origin + dir * t - center) / radius : -dir;
        return true;
    }

    /// <summary>Ray against the segment a-b. A ray that starts on the segment or runs along it misses.</summary>
    public static bool RaySegment(Vector2 origin, Vector2 dir, float maxDistance, Vector2 a, Vector2 b,
        out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var e = b - a;
        float denom = Cross(dir, e);
        if (MathF.Abs(denom) < 1e-12f) return false;
        var ao = a - origin;
        float t = Cross(ao, e) / denom;
        float u = Cross(ao, dir) / denom;
        if (t <= Epsilon || t > maxDistance || u < 0f || u > 1f) return false;
        distance = t;
        normal = FacingNormal(e, dir);
        return true;
    }

    /// <summary>
    /// A circle of radius r moved from origin along dir against a circle. Returns the travel distance
    /// at contact and the normal at the contact (from the collider to the moving circle).
    /// </summary>
    public static bool CircleCircle(Vector2 origin, float r, Vector2 dir, float maxDistance, Vector2 center, float radius,
        out float distance, out Vector2 normal) =>
        RayCircle(origin, dir, maxDistance, center, radius + r, out distance, out normal);

    /// <summary>A circle of radius r moved along dir against the segment a-b (faces and end caps).</summary>
    public static bool CircleSegment(Vector2 origin, float r, Vector2 dir, float maxDistance, Vector2 a, Vector2 b,
        out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        if (r <= 0f) return RaySegment(origin, dir, maxDistance, a, b, out distance, out normal);
        if (DistanceSquaredToSegment(origin, a, b) < r * r) return false;

        bool hit = false;
        float best = maxDistance;
        var e = b - a;
        float len = e.Length();
        if (len > 0f)
        {
            var n = FacingNormal(e, dir);
            // The face moved towards the caster by r.
            if (RaySegment(origin, dir, best, a + n * r, b + n * r, out float t, out _))
            {
                best = t;
                normal = n;
                hit = true;
            }
        }
        if (RayCircle(origin, dir, best, a, r, out float ta, out var na) && (!hit || ta < best)) { best = ta; normal = na; hit = true; }
        if (RayCircle(origin, dir, best, b, r, out float tb, out var nb) && (!hit || tb < best)) { best = tb; normal = nb; hit = true; }
        distance = best;
        return hit;
    }

    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float l2 = e.LengthSquared();
        float u = l2 > 0f ? Math.Clamp(Vector2.Dot(p - a, e) / l2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + e * u);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Unit normal of the edge e on the side the direction comes from.
    private static Vector2 FacingNormal(Vector2 e, Vector2 dir)
    {
        var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
        return Vector2.Dot(n, dir) > 0f ? -n : n;
    }
}
