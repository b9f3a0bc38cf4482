using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The board's effect templates, one per effect sprite: the sprite swells and fades, then its animation
/// calls its end callback.
/// </summary>
public static class EffectTemplates
{
    private static readonly Dictionary<string, NodeTemplate> BySprite = new(StringComparer.Ordinal);

    /// <summary>Effects that are more than a burst of their sprite, by name.</summary>
    private static readonly Dictionary<string, NodeTemplate> Named = new(StringComparer.Ordinal)
    {
        [FishBehavior.Template.name] = FishBehavior.Template,
    };

    /// <summary>The template of an effect sprite, or null for none.</summary>
    public static NodeTemplate? Get(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return null;
        if (Named.TryGetValue(sprite, out var named)) return named;
        lock (BySprite)
        {
            if (!BySprite.TryGetValue(sprite, out var t))
                BySprite[sprite] = t = new NodeTemplate("fx " + sprite, parent => Build(parent, sprite));
            return t;
        }
    }

    /// <summary>Spawns the effect of a sprite; a kept effect stays (faded out) where it ended.</summary>
    public static Node? Play(string? sprite, Vector2 position, Node? parent, int sortingOrder, bool keep = false) =>
        Creator.InstantiateAnimPrefabAtPosition(Get(sprite), parent, position, sortingOrder, !keep, null);

    /// <summary>
    /// A beam from a point along a direction: it flashes at full width, narrows and fades out over
    /// <paramref name="time"/> seconds, then goes.
    /// </summary>
    public static Node? Beam(string sprite, Vector2 from, Vector2 direction, float length, float width, int sortingOrder, float time = 0.45f)
    {
        if (Core.HostServices.Running == null || length <= 0f || direction.LengthSquared() < 1e-8f) return null;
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

    private static Node Build(Node? parent, string sprite)
    {
        var node = new Node("fx " + sprite, parent);
        node.AddComponent<SpriteRenderer>().spriteName = sprite;
        node.AddComponent<AnimCallBack>();
        node.AddComponent<BurstAnimation>();
        return node;
    }
}

/// <summary>An effect sprite that swells from 0.7 to 1.4 of its scale while it fades, then ends.</summary>
public sealed class BurstAnimation : Component
{
    public const float Duration = 0.35f;

    protected override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        var scale = Node.LocalScale;
        Tweens.Float(0f, 1f, Duration, t =>
            {
                Node.LocalScale = scale * (0.7f + 0.7f * t);
                if (sr != null) sr.color = sr.color.WithAlpha(1f - t);
            })
            .SetEase(Ease.Linear)
            .SetTarget(Node)
            .OnComplete(() => GetComponent<AnimCallBack>()?.EndCallBack());
    }
}
