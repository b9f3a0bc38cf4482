namespace Tessaril.Game.Play;

/// <summary>A path of straight segments with cumulative lengths; gives the point at a distance along it.</summary>
public sealed class PolyLine
{
    public readonly List<Vector3> linePoints = new();
    /// <summary>Cumulative length at each point, 0 for the first.</summary>
    public readonly List<float> lengths = new();
    public readonly List<(Vector3 Start, Vector3 End)> lineSegments = new();
    /// <summary>Unit direction of each segment (zero for a degenerate one).</summary>
    public readonly List<Vector3> directionOne = new();

    public PolyLine() { }

    public PolyLine(IEnumerable<Vector3> points)
    {
        foreach (var p in points) Add(p);
    }

    public PolyLine(IEnumerable<Vector2> points)
    {
        foreach (var p in points) Add(new Vector3(p, 0));
    }

    public float Length => lengths.Count == 0 ? 0f : lengths[^1];

    public int Count => linePoints.Count;

    public void Add(Vector3 p)
    {
        p.Z = 0;
        if (linePoints.Count == 0)
        {
            linePoints.Add(p);
            lengths.Add(0f);
            return;
        }
        var prev = linePoints[^1];
        var seg = p - prev;
        var len = seg.Length();
        linePoints.Add(p);
        lengths.Add(lengths[^1] + len);
        lineSegments.Add((prev, p));
        directionOne.Add(len > 0.00001f ? seg / len : Vector3.Zero);
    }

    /// <summary>The point at distance dist along the path; past the end, the last point.</summary>
    public Vector3 GetPolyLinePosition(float dist)
    {
        if (linePoints.Count == 0) return Vector3.Zero;
        for (var k = 0; k < lineSegments.Count; k++)
        {
            if (lengths[k + 1] >= dist)
                return linePoints[k] + directionOne[k] * MathF.Max(0f, dist - lengths[k]);
        }
        return linePoints[^1];
    }

    /// <summary>Index of the segment that holds distance dist (the last one past the end).</summary>
    public int GetSegmentIndex(float dist)
    {
        for (var k = 0; k < lineSegments.Count; k++)
            if (lengths[k + 1] >= dist) return k;
        return Math.Max(0, lineSegments.Count - 1);
    }

    /// <summary>Debug drawing of the segments; nothing in play.</summary>
    public void Display() { }

    public PolyLine Reverse()
    {
        var r = new PolyLine();
        for (var i = linePoints.Count - 1; i >= 0; i--) r.Add(linePoints[i]);
        return r;
    }

    /// <summary>A smooth arc from a to b bulging sideways by height (sign picks the side), with side points inside.</summary>
    public static PolyLine Arc(Vector2 a, Vector2 b, int sidePoints, float height)
    {
        var line = new PolyLine();
        var d = b - a;
        var normal = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.Zero;
        var n = sidePoints + 1;
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / n;
            var p = a + d * t + normal * (height * 4f * t * (1f - t));
            line.Add(new Vector3(p, 0));
        }
        return line;
    }
}
