using Tessaril.Engine.Tween;

namespace Tessaril.Game.Core;

public partial class SimpleTween
{
    /// <summary>Ease functions by <see cref="EaseAnim"/> value: eased change for time t, change c, duration d.</summary>
    internal static readonly Func<float, float, float, float>[] Eases = BuildEases();

    private static Func<float, float, float, float>[] BuildEases()
    {
        var table = new Func<float, float, float, float>[31];
        for (int k = 0; k < table.Length; k++)
        {
            var curve = (Ease)k;
            table[k] = (t, c, d) => c * EaseCurve.Evaluate(curve, t / d);
        }
        table[(int)EaseAnim.EaseInElastic] = EaseInElastic;
        table[(int)EaseAnim.EaseOutElastic] = EaseOutElastic;
        table[(int)EaseAnim.EaseInOutElastic] = EaseInOutElastic;
        return table;
    }

    // The game's own short elastic forms. Where the closed form divides by zero the limit is used:
    // the end value c for the out form, c/2 at the middle of the in-out form.

    internal static float EaseInElastic(float t, float c, float d)
    {
        if (t == 0f) return 0f;
        float p = t / d;
        return c * (1f + (0.04f - 0.04f / p) * MathF.Sin(25f * p));
    }

    internal static float EaseOutElastic(float t, float c, float d)
    {
        float p = t / d;
        float q = p - 1f;
        if (q == 0f) return c;
        return c * (0.04f * p / q) * MathF.Sin(25f * q);
    }

    internal static float EaseInOutElastic(float t, float c, float d)
    {
        float q = t / d - 0.5f;
        if (q == 0f) return c / 2f;
        if (q < 0f) return c * (0.02f + 0.01f / q) * MathF.Sin(50f * q);
        return c * (1f + (0.02f - 0.01f / q) * MathF.Sin(50f * q));
    }
}
