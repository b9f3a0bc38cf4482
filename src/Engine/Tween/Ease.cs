/*
 * Turns linear progress into eased progress for everything that animates here. A tween's RenderAt
 * passes its progress within the current loop, mirrored first on a backward yoyo loop, and
 * TimelineKeys.Sample passes the progress between two keys with the later key's ease. Evaluate
 * picks the formula by enum member, and the three bounce cases share BounceOut. Nothing is stored,
 * so a result depends on the arguments alone.
 */
namespace Tessaril.Engine.Tween;

/// <summary>Easing curves of the tween library, the standard Penner set.</summary>
public enum Ease
{
    /// <summary>
    /// A member added without its own case in Evaluate plays as linear.
    /// </summary>
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart, InQuint, OutQuint, InOutQuint, InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc, InBack, OutBack, InOutBack, InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class EaseCurve
{
    private const float PI = 3.1415927f;
    private const float PId2 = 1.5707964f;
    /// <summary>
    /// Sets how far the back curves overshoot: InBack dips to about -0.1 near p = 0.42.
    /// </summary>
    private const float Back = 1.70158f;
    /// <summary>
    /// InOutBack halves its result, so the larger factor keeps the overshoot near 0.1.
    /// </summary>
    private const float BackInOut = 1.70158f * 1.525f;

    /// <summary>The eased progress for progress p in 0..1 (0 at 0, 1 at 1; back and elastic overshoot).</summary>
    public static float Evaluate(Ease ease, float p)
    {
        switch (ease)
        {
            case Ease.Linear: return p;
            case Ease.InSine: return 1f - MathF.Cos(p * PId2);
            case Ease.OutSine: return MathF.Sin(p * PId2);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(p * PI));
            case Ease.InQuad: return p * p;
            case Ease.OutQuad: return p * (2f - p);
            // Both halves give 0.5 at p = 0.5, so the curve has no jump there.
            case Ease.InOutQuad: return p < 0.5f ? 2f * p * p : p * (4f - 2f * p) - 1f;
            case Ease.InCubic: return p * p * p;
            case Ease.OutCubic: { float q = p - 1f; return q * q * q + 1f; }
            case Ease.InOutCubic: { if (p < 0.5f) return 4f * p * p * p; float q = p - 1f; return 4f * q * q * q + 1f; }
            case Ease.InQuart: return p * p * p * p;
            // An even power of the negative q is positive, so it is subtracted; the odd powers are
            // added.
            case Ease.OutQuart: { float q = p - 1f; return 1f - q * q * q * q; }
            case Ease.InOutQuart: { if (p < 0.5f) return 8f * p * p * p * p; float q = p - 1f; return 1f - 8f * q * q * q * q; }
            case Ease.InQuint: return p * p * p * p * p;
            case Ease.OutQuint: { float q = p - 1f; return q * q * q * q * q + 1f; }
            case Ease.InOutQuint: { if (p < 0.5f) return 16f * p * p * p * p * p; float q = p - 1f; return 16f * q * q * q * q * q + 1f; }
            // The power alone would start at 2^-10, about 0.001, instead of 0.
            case Ease.InExpo: return p == 0f ? 0f : MathF.Pow(2f, 10f * (p - 1f));
            case Ease.OutExpo: return p == 1f ? 1f : 1f - MathF.Pow(2f, -10f * p);
            case Ease.InOutExpo:
            {
                if (p == 0f) return 0f;
                if (p == 1f) return 1f;
                float u = 2f * p;
                return u < 1f ? 0.5f * MathF.Pow(2f, 10f * (u - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (u - 1f)));
            }
            // Needs p within 0..1: above 1 the root is of a negative number and gives NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - p * p);
            case Ease.OutCirc: { float q = p - 1f; return MathF.Sqrt(1f - q * q); }
            case Ease.InOutCirc:
            {
                float u = 2f * p;
                if (u < 1f) return 0.5f * (1f - MathF.Sqrt(1f - u * u));
                float w = u - 2f;
                return 0.5f * (MathF.Sqrt(1f - w * w) + 1f);
            }
            case Ease.InBack: return p * p * ((Back + 1f) * p - Back);
            case Ease.OutBack: { float q = p - 1f; return q * q * ((Back + 1f) * q + Back) + 1f; }
            case Ease.InOutBack:
            {
                float u = 2f * p;
                if (u < 1f) return 0.5f * u * u * ((BackInOut + 1f) * u - BackInOut);
                float w = u - 2f;
                return 0.5f * (w * w * ((BackInOut + 1f) * w + BackInOut) + 2f);
            }
            case Ease.InElastic:
            {
                if (p == 0f || p == 1f) return p;
                float q = p - 1f;
                // 0.075 is a quarter of the 0.3 period, so the sine is -1 at q = 0 and the curve
                // arrives at 1.
                return -MathF.Pow(2f, 10f * q) * MathF.Sin((q - 0.075f) * (2f * PI) / 0.3f);
            }
            case Ease.OutElastic:
                if (p == 0f || p == 1f) return p;
                return MathF.Pow(2f, -10f * p) * MathF.Sin((p - 0.075f) * (2f * PI) / 0.3f) + 1f;
            case Ease.InOutElastic:
            {
                if (p == 0f || p == 1f) return p;
                const float period = 0.45f, s = period / 4f;
                float q = 2f * p - 1f;
                float wave = MathF.Sin((q - s) * (2f * PI) / period);
                // At q = 0 the wave is -1, so both branches meet at 0.5.
                return q < 0f ? -0.5f * MathF.Pow(2f, 10f * q) * wave : 0.5f * MathF.Pow(2f, -10f * q) * wave + 1f;
            }
            // The out curve reversed in both time and value.
            case Ease.InBounce: return 1f - BounceOut(1f - p);
            case Ease.OutBounce: return BounceOut(p);
            case Ease.InOutBounce: return p < 0.5f ? (1f - BounceOut(1f - 2f * p)) * 0.5f : BounceOut(2f * p - 1f) * 0.5f + 0.5f;
            default: return p;
        }
    }

    /// <summary>The bounce curve; each threshold is strict, so x on a threshold takes the next branch.</summary>
    public static float BounceOut(float x)
    {
        // 7.5625 is 2.75 squared, so this arc reaches 1 exactly at x = 1 / 2.75.
        if (x < 1f / 2.75f) return 7.5625f * x * x;
        // Recentres x on the arc's middle: the value dips to 0.75 there and is 1 at both ends, as
        // 7.5625 * (0.5 / 2.75)^2 = 0.25.
        if (x < 2f / 2.75f) { x -= 1.5f / 2.75f; return 7.5625f * x * x + 0.75f; }
        if (x < 2.5f / 2.75f) { x -= 2.25f / 2.75f; return 7.5625f * x * x + 0.9375f; }
        x -= 2.625f / 2.75f;
        return 7.5625f * x * x + 0.984375f;
    }
}
