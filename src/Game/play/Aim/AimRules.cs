namespace Tessaril.Game.Play;

/// <summary>Plain rules of aiming: the cone a touch must lie in, and where the aim line's dots go.</summary>
public static class AimRules
{
    /// <summary>
    /// True when the touch offset d from the shooter aims: at least √sqDist away, strictly right of the
    /// left edge and on or left of the right edge.
    /// </summary>
    public static bool InCone(Vector2 d, float sqDist, Vector2 leftBound, Vector2 rightBound) =>
        d.X * d.X + d.Y * d.Y >= sqDist
        && d.Y * leftBound.X - d.X * leftBound.Y < 0
        && d.Y * rightBound.X - d.X * rightBound.Y >= 0;

    /// <summary>Dots shown along an aim path of the given length (one per whole unit).</summary>
    public static int DotCount(float rayLength) => rayLength <= 0 ? 0 : (int)rayLength;

    /// <summary>Distance along the path of dot i; the normal aim starts 1.3 spacings out, the laser and tutorial 1.</summary>
    public static float DotDistance(int i, float rayLength, int count, bool normalAim) =>
        (rayLength / count - 0.05f) * (i + (normalAim ? 1.3f : 1f));
}
