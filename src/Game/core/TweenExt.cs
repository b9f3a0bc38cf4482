using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

public static class TweenExt
{
    /// <summary>Runs the action after the delay in game seconds, on a tween of the owner (cancelled with it).</summary>
    public static SimpleTween.SimpleTweenObject DelayAction(Node? gameObject, float delay, Action? action) =>
        SimpleTween.Value(gameObject, 0f, 1f, delay).AddCompleteCallBack(action);
}

public static class MathMk
{
    /// <summary>a + (b − a)·t rounded to the nearest integer, ties to even; t clamped to 0..1.</summary>
    public static int Lerp(int a, int b, float t)
    {
        if (!(t > 0f)) return a;
        if (t >= 1f) return b;
        return (int)(a + Math.Round(((double)b - a) * t, MidpointRounding.ToEven));
    }

    public static long Lerp(long a, long b, float t)
    {
        if (!(t > 0f)) return a;
        if (t >= 1f) return b;
        decimal step = Math.Round((decimal)((Int128)b - a) * (decimal)(double)t, MidpointRounding.ToEven);
        return (long)(a + step);
    }
}
