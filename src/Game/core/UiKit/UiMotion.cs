using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>Constant-speed steps toward a target, and when a value counts as there.</summary>
public static class UiMotion
{
    /// <summary>Squared distance below which two values are the same.</summary>
    public const float SameDistanceSquared = 1e-10f;

    /// <summary>Moves at most maxDelta toward the target, landing on it when closer.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float distance = d.Length();
        if (distance <= maxDelta || distance == 0f) return target;
        return current + d / distance * maxDelta;
    }

    public static bool Reached(Vector2 value, Vector2 target) => (value - target).LengthSquared() < SameDistanceSquared;

    public static bool Reached(Vector3 value, Vector3 target) => (value - target).LengthSquared() < SameDistanceSquared;

    /// <summary>Turns at most maxDegrees toward the target angle, the short way round, landing on it when closer.</summary>
    public static float RotateTowards(float current, float target, float maxDegrees)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDegrees) return target;
        return current + MathF.Sign(delta) * maxDegrees;
    }

    /// <summary>Two rotations about the view axis are the same when their dot product is above 0.999999.</summary>
    public static bool SameRotation(float a, float b) =>
        MathF.Abs(MathF.Cos(DeltaAngle(a, b) * MathF.PI / 360f)) > 0.999999f;

    /// <summary>The shortest signed difference from a to b in degrees, -180 to 180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The frame time: scaled, or unscaled when asked.</summary>
    public static float FrameTime(Host host, bool unScaleTime) => unScaleTime ? host.Time.UnscaledDeltaTime : host.Time.DeltaTime;
}
