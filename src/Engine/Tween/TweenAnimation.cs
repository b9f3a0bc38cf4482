using System.Numerics;

namespace Tessaril.Engine;

public enum TweenAnimationKind { Scale, Move, Rotate, Fade }

/// <summary>
/// An animation placed on a node and played by its id: a scale, a move of the anchored position, a turn
/// or a fade (of the node's canvas group, else its graphic) from one value to another. It plays when the
/// node is enabled unless <see cref="AutoPlay"/> is off; <see cref="RestartById"/> plays the ones of a subtree
/// with that id again from their start.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string Id { get; set; } = "";
    public TweenAnimationKind Kind { get; set; }

    /// <summary>Start and end: the scale (x, y), the anchored position, or the angle or alpha in x.</summary>
    public Vector2 From { get; set; }
    public Vector2 To { get; set; } = Vector2.One;
    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public bool AutoPlay { get; set; } = true;

    private Tween? _tween;

    /// <summary>The tween playing now, if any.</summary>
    public Tween? Playing => _tween is { IsActive: true } ? _tween : null;

    protected override void Start()
    {
        if (AutoPlay) Restart();
    }

    protected override void OnEnable()
    {
        if (Started && AutoPlay) Restart();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Back to the start value and played from there.</summary>
    public void Restart()
    {
        Rewind();
        if (!IsAlive || FoundHost == null) return;
        _tween = Make().SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType);
    }

    /// <summary>Stopped, with the start value applied.</summary>
    public void Rewind()
    {
        Stop();
        Apply(From);
    }

    private void Stop()
    {
        if (_tween is { IsActive: true } t) t.Kill();
        _tween = null;
    }

    private Tween Make()
    {
        var n = Node;
        switch (Kind)
        {
            case TweenAnimationKind.Scale:
                return n.ScaleTo(To, Duration);
            case TweenAnimationKind.Move when n.GetComponent<RectTransform>() is { } rt:
                return rt.AnchorPosTo(To, Duration);
            case TweenAnimationKind.Move:
                return n.LocalMoveTo(To, Duration);
            case TweenAnimationKind.Rotate:
                return n.RotateTo(To.X, Duration);
            default:
                if (n.GetComponent<CanvasGroup>() is { } group) return group.FadeTo(To.X, Duration);
                if (n.GetComponent<Graphic>() is { } graphic) return graphic.FadeTo(To.X, Duration);
                return Tweens.DelayedCall(Duration, static () => { });
        }
    }

    private void Apply(Vector2 v)
    {
        var n = Node;
        switch (Kind)
        {
            case TweenAnimationKind.Scale: n.LocalScale = v; break;
            case TweenAnimationKind.Move when n.GetComponent<RectTransform>() is { } rt: rt.anchoredPosition = v; break;
            case TweenAnimationKind.Move: n.LocalPosition = v; break;
            case TweenAnimationKind.Rotate: n.LocalRotation = v.X; break;
            default:
                if (n.GetComponent<CanvasGroup>() is { } group) group.alpha = v.X;
                else if (n.GetComponent<Graphic>() is { } graphic) graphic.color = graphic.color with { a = v.X };
                break;
        }
    }

    /// <summary>Restarts the animations with that id on the node and under it; the number restarted.</summary>
    public static int RestartById(Node root, string id)
    {
        int n = 0;
        foreach (var a in root.GetComponentsInChildren<TweenAnimation>(true))
        {
            if (a.Id != id) continue;
            a.Restart();
            n++;
        }
        return n;
    }

    /// <summary>Rewinds every animation on the node and under it.</summary>
    public static void RewindAll(Node root)
    {
        foreach (var a in root.GetComponentsInChildren<TweenAnimation>(true)) a.Rewind();
    }
}
