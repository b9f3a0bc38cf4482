using Core;
using Tessaril.Engine;

namespace Vantor;

/// <summary>Short effects of the board: a sprite that swells and fades, then goes.</summary>
public static class BoardEffects
{
    public const float Duration = 0.35f;

    /// <summary>Plays the effect sprite at a world position under a parent; a kept effect stays hidden at its end.</summary>
    public static Node? Play(string? effect, Vector2 worldPosition, Node? parent, int sortingOrder, bool keep = false)
    {
        if (string.IsNullOrEmpty(effect) || HostServices.Running == null) return null;
        if (parent is { IsAlive: false }) parent = null;
        var n = new Node("fx " + effect, parent);
        n.WorldPosition = worldPosition;
        var sr = n.AddComponent<SpriteRenderer>();
        sr.spriteName = effect;
        sr.sortingOrder = sortingOrder;
        Tweens.Float(0f, 1f, Duration, t =>
            {
                n.LocalScale = new Vector2(0.7f + 0.7f * t);
                sr.color = sr.color.WithAlpha(1f - t);
            })
            .SetEase(Ease.Linear)
            .SetTarget(n)
            .OnComplete(() =>
            {
                if (keep) n.SetActive(false);
                else Node.Destroy(n);
            });
        return n;
    }

    /// <summary>
    /// A beam from a point along a direction: it flashes at full width, narrows and fades out over
    /// <paramref name="time"/> seconds, then goes.
    /// </summary>
    public static Node? Beam(string sprite, Vector2 from, Vector2 direction, float length, float width, int sortingOrder, float time = 0.45f)
    {
        if (HostServices.Running == null || length <= 0f || direction.LengthSquared() < 1e-8f) return null;
        var dir = Vector2.Normalize(direction);
        var n = new Node("LaserBeam") { WorldPosition = from };
        // The sprite points up at rotation 0 (degrees, counter-clockwise).
        n.LocalRotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        var sr = n.AddComponent<SpriteRenderer>();
        sr.spriteName = sprite;
        sr.sortingOrder = sortingOrder;
        sr.size = new Vector2(width, length);
        Tweens.Float(0f, 1f, time, t =>
            {
                sr.size = new Vector2(width * (1f - 0.5f * t), length);
                sr.color = sr.color.WithAlpha(1f - t * t);
            })
            .SetEase(Ease.Linear)
            .SetTarget(n)
            .OnComplete(() => Node.Destroy(n));
        return n;
    }
}
