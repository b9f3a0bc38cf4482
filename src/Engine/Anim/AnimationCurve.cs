namespace Tessaril.Engine.Anim;

/// <summary>One key of a curve: a time, a value and the slopes arriving at it and leaving it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve of keys joined by cubic Hermite pieces (each piece from one key's out slope to the next key's in
/// slope), held at the first and last key outside them: the editor's animation curve, authored in code.
/// </summary>
public sealed class AnimationCurve
{
    private readonly CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys) => _keys = keys.OrderBy(k => k.Time).ToArray();

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A curve that rises fast and settles: 1 - (1 - t)^3 over 0..1.</summary>
    public static AnimationCurve EaseOutCubic() => new(new CurveKey(0f, 0f, 3f, 3f), new CurveKey(1f, 1f, 0f, 0f));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0 || float.IsNaN(time)) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time >= b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            if (span <= 0f) return b.Value;
            float t = (time - a.Time) / span, t2 = t * t, t3 = t2 * t;
            return (2f * t3 - 3f * t2 + 1f) * a.Value + (t3 - 2f * t2 + t) * span * a.OutTangent
                + (-2f * t3 + 3f * t2) * b.Value + (t3 - t2) * span * b.InTangent;
        }
        return _keys[^1].Value;
    }
}
