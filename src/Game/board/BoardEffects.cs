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
}
