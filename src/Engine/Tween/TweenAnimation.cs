using System.Numerics;

namespace Tessaril.Engine;

public enum TweenAnimationKind { Move, Scale, Rotate, Fade }

/// <summary>
/// An animation placed on a node and played by its id: a move of a rectangle to an anchored position, a
/// scale, a turn or a fade (of the node's canvas group, else its graphic), from <see cref="From"/> (or from
/// where the node is, when none is set) to <see cref="To"/>. A node may carry several; <see cref="RestartById"/>
/// starts every one of an id over. With <see cref="AutoPlay"/> it also plays when it starts and whenever its
/// node is switched on again.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string Id { get; set; } = "";
    public TweenAnimationKind Kind { get; set; }

    /// <summary>The rectangle moved (the node's own when null).</summary>
    public RectTransform? Target { get; set; }

    /// <summary>The start: the anchored position, the scale (x, y), or the angle or alpha in x; none starts where the node is.</summary>
    public Vector2? From { get; set; }

    /// <summary>The end, as <see cref="From"/>.</summary>
    public Vector2 To { get; set; }

    /// <summary>Where a move ends: <see cref="To"/>.</summary>
    public Vector2 AnchoredTo { get => To; set => To = value; }

    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Runs on unscaled time (a paused game still animates its menus).</summary>
    public bool IgnoreTimeScale { get; set; } = true;
    public bool AutoPlay { get; set; }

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

    /// <summary>Back to the start and played from there; a move first stops whatever else moves its rectangle.</summary>
    public void Restart()
    {
        Rewind();
        if (!IsAlive || FoundHost == null) return;
        var made = Make();
        if (made == null) return;
        _tween = made.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetUpdate(IgnoreTimeScale);
    }

    /// <summary>Stopped, with the start applied when there is one.</summary>
    public void Rewind()
    {
        Stop();
        if (From is { } from) Apply(from);
    }

    private void Stop()
    {
        if (_tween is { IsActive: true } t) t.Kill();
        _tween = null;
    }

    private RectTransform? Moved => Target ?? Node.GetComponent<RectTransform>();

    private Tween? Make()
    {
        var n = Node;
        switch (Kind)
        {
            case TweenAnimationKind.Move:
                if (Moved is not { } rt) return null;
                Tweens.Kill(rt);
                return rt.AnchorPosTo(To, Duration);
            case TweenAnimationKind.Scale:
                return n.ScaleTo(To, Duration);
            case TweenAnimationKind.Rotate:
                return n.RotateTo(To.X, Duration);
            default:
                if (n.GetComponent<CanvasGroup>() is { } group) return group.FadeTo(To.X, Duration);
                if (n.GetComponent<Graphic>() is { } graphic) return graphic.FadeTo(To.X, Duration);
                return null;
        }
    }

    private void Apply(Vector2 v)
    {
        var n = Node;
        switch (Kind)
        {
            case TweenAnimationKind.Move:
                if (Moved is { } rt) rt.anchoredPosition = v;
                break;
            case TweenAnimationKind.Scale: n.LocalScale = v; break;
            case TweenAnimationKind.Rotate: n.LocalRotation = v.X; break;
            default:
                if (n.GetComponent<CanvasGroup>() is { } group) group.alpha = v.X;
                else if (n.GetComponent<Graphic>() is { } graphic) graphic.color = graphic.color with { a = v.X };
                break;
        }
    }

    /// <summary>Restarts the animations of that id on the node and under it; returns how many.</summary>
    public static int RestartById(Node holder, string id)
    {
        int n = 0;
        foreach (var a in holder.GetComponentsInChildren<TweenAnimation>(true))
        {
            if (!a.IsAlive || a.Id != id) continue;
            a.Restart();
            n++;
        }
        return n;
    }

    /// <summary>Rewinds every animation on the node and under it.</summary>
    public static void RewindAll(Node holder)
    {
        foreach (var a in holder.GetComponentsInChildren<TweenAnimation>(true)) a.Rewind();
    }
}
