namespace Tessaril.Game.Core;

public static class ProcCurve
{
    /// <summary>
    /// 2n + 1 points of a parabolic arc from start to end whose height is h at the middle and 0 at the
    /// ends, on the side a quarter turn clockwise from the direction start → end.
    /// </summary>
    public static List<Vector2> ArcCurve2D(Vector2 start, Vector2 end, int sidePointsNumber, float h)
    {
        int n = Math.Max(1, sidePointsNumber);
        var v = end - start;
        float len = v.Length();
        float half = len / 2f;
        var mid = start + v / 2f;
        var normal = len < 0.00001f ? Vector2.Zero : new Vector2(v.Y / len, -v.X / len);
        float k = half == 0f ? 0f : -h / (half * half);
        Vector2 At(int i, float side)
        {
            float s = half * i / n;
            return mid + side * (v / 2f) * ((float)i / n) + normal * (h + k * s * s);
        }

        var points = new List<Vector2>(2 * n + 1) { start };
        for (int i = n - 1; i >= 1; i--) points.Add(At(i, -1f));
        for (int i = 0; i < n; i++) points.Add(At(i, 1f));
        points.Add(end);
        return points;
    }
}
