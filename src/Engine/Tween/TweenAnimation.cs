using System.Numerics;

namespace Tessaril.Engine;

/// <summary>
/// An animation placed on a node and played by its id: moves a rectangle to an anchored position. A node may
/// carry several; <see cref="RestartById"/> starts every one of an id over from where the rectangle is.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string Id { get; set; } = "";

    /// <summary>The rectangle moved (the node's own when null).</summary>
    public RectTransform? Target { get; set; }

    public Vector2 AnchoredTo { get; set; }
    public float Duration { get; set; } = 0.3f;
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>Runs on unscaled time (a paused game still animates its menus).</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public void Restart()
    {
        var target = Target ?? Node.GetComponent<RectTransform>();
        if (target == null) return;
        Tweens.Kill(target);
        target.AnchorPosTo(AnchoredTo, Duration).SetEase(Ease).SetUpdate(IgnoreTimeScale);
    }

    /// <summary>Restarts the node's animations of that id; returns how many.</summary>
    public static int RestartById(Node holder, string id)
    {
        int n = 0;
        foreach (var c in holder.Components.ToArray())
        {
            if (c is not TweenAnimation a || !a.IsAlive || a.Id != id) continue;
            a.Restart();
            n++;
        }
        return n;
    }
}
