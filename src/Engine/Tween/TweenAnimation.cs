using System.Numerics;

namespace Tessaril.Engine;

/// <summary>What a placed tween animation changes.</summary>
public enum TweenAnimationKind
{
    /// <summary>A rectangle's anchored position, to <see cref="TweenAnimation.AnchoredTo"/>.</summary>
    Move,

    /// <summary>The node's scale, to <see cref="TweenAnimation.ScaleTo"/>.</summary>
    Scale,

    /// <summary>The alpha of the node's canvas group (else its graphic), to <see cref="TweenAnimation.FadeTo"/>.</summary>
    Fade,
}

/// <summary>
/// An animation placed on a node and played by its id: a move, a scale or a fade, with a delay, an ease and
/// loops (a yoyo pulse goes there and back). With a start value it begins from it on each restart, and a
/// rewind puts it back there; without one it starts from where the node is. A node may carry several:
/// <see cref="RestartById"/> and <see cref="RewindById"/> address every one of an id.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string Id { get; set; } = "";

    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.Move;

    /// <summary>The rectangle moved (the node's own when null).</summary>
    public RectTransform? Target { get; set; }

    public Vector2 AnchoredTo { get; set; }
    public Vector2 ScaleTo { get; set; } = Vector2.One;
    public float FadeTo { get; set; }

    /// <summary>Where each restart begins and a rewind returns (position or scale; alpha in X); none: from where it is.</summary>
    public Vector2? From { get; set; }

    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>Times it plays (-1: without end).</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Runs on unscaled time (a paused game still animates its menus).</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    private object? TweenTarget => Kind switch
    {
        TweenAnimationKind.Move => Target ?? Node.GetComponent<RectTransform>(),
        TweenAnimationKind.Scale => Node,
        _ => (object?)Node.GetComponent<CanvasGroup>() ?? Node.GetComponent<Graphic>(),
    };

    public void Restart()
    {
        var target = TweenTarget;
        if (target == null) return;
        Tweens.Kill(target);
        ApplyFrom(target);
        Tween tween = target switch
        {
            RectTransform rt => rt.AnchorPosTo(AnchoredTo, Duration),
            Node n => n.ScaleTo(ScaleTo, Duration),
            CanvasGroup g => g.FadeTo(FadeTo, Duration),
            Graphic g => g.FadeTo(FadeTo, Duration),
            _ => throw new InvalidOperationException("no tween target"),
        };
        tween.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetUpdate(IgnoreTimeScale);
    }

    /// <summary>Stops it and puts the node back at its start value (when it has one).</summary>
    public void Rewind()
    {
        var target = TweenTarget;
        if (target == null) return;
        Tweens.Kill(target);
        ApplyFrom(target);
    }

    private void ApplyFrom(object target)
    {
        if (From is not { } from) return;
        switch (target)
        {
            case RectTransform rt: rt.anchoredPosition = from; break;
            case Node n: n.LocalScale = from; break;
            case CanvasGroup g: g.alpha = from.X; break;
            case Graphic g: g.color = g.color with { a = from.X }; break;
        }
    }

    /// <summary>Restarts the node's animations of that id; returns how many.</summary>
    public static int RestartById(Node holder, string id) => ForId(holder, id, a => a.Restart());

    /// <summary>Rewinds the node's animations of that id; returns how many.</summary>
    public static int RewindById(Node holder, string id) => ForId(holder, id, a => a.Rewind());

    private static int ForId(Node holder, string id, Action<TweenAnimation> act)
    {
        int n = 0;
        foreach (var c in holder.Components.ToArray())
        {
            if (c is not TweenAnimation a || !a.IsAlive || a.Id != id) continue;
            act(a);
            n++;
        }
        return n;
    }
}
