using System.Numerics;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tween;

/// <summary>One key of a track: its time (seconds), its value and the ease of the way to it from the key before.</summary>
public readonly record struct Key<T>(float Time, T Value, Ease Ease = Ease.Linear);

/// <summary>
/// Keyed tracks of one timeline: positions, scales, rotations, alphas and sprites of nodes, each held at its
/// first key before it and at its last key after it; values between keys are eased, sprites switch at their key.
/// <see cref="Apply"/> is the timeline's pose.
/// </summary>
public sealed class TimelineKeys
{
    private readonly List<Action<float>> _tracks = new();

    /// <summary>The anchored position of a rectangle (the node's local position without one).</summary>
    public TimelineKeys Position(Node node, params Key<Vector2>[] keys)
    {
        var rt = node.GetComponent<RectTransform>();
        return Track(keys, Vector2.Lerp, v =>
        {
            if (rt != null) rt.anchoredPosition = v;
            else node.LocalPosition = v;
        });
    }

    public TimelineKeys Scale(Node node, params Key<Vector2>[] keys) => Track(keys, Vector2.Lerp, v => node.LocalScale = v);

    /// <summary>Degrees, as the node's local rotation.</summary>
    public TimelineKeys Rotation(Node node, params Key<float>[] keys) => Track(keys, float.Lerp, v => node.LocalRotation = v);

    /// <summary>The alpha of a graphic's colour.</summary>
    public TimelineKeys Alpha(Graphic graphic, params Key<float>[] keys) => Track(keys, float.Lerp, v => graphic.color = graphic.color.WithAlpha(v));

    /// <summary>The sprite an image shows, switched at each key.</summary>
    public TimelineKeys Sprite(Image image, params Key<string>[] keys) => Track(keys, (a, _, _) => a, v => image.spriteName = v);

    /// <summary>Poses every track for a time of the timeline.</summary>
    public void Apply(float time)
    {
        foreach (var t in _tracks) t(time);
    }

    private TimelineKeys Track<T>(Key<T>[] keys, Func<T, T, float, T> lerp, Action<T> set)
    {
        if (keys.Length == 0) return this;
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _tracks.Add(time => set(Sample(sorted, time, lerp)));
        return this;
    }

    /// <summary>The track's value at a time: the key before and the key after eased together.</summary>
    public static T Sample<T>(Key<T>[] keys, float time, Func<T, T, float, T> lerp)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time >= b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float p = span > 0f ? (time - a.Time) / span : 1f;
            return lerp(a.Value, b.Value, EaseCurve.Evaluate(b.Ease, p));
        }
        return keys[^1].Value;
    }
}
