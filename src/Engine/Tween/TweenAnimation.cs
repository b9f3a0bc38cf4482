using System.Numerics;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tween;

/// <summary>What a placed tween animation changes.</summary>
public enum TweenAnimationKind
{
    /// <summary>A rectangle's anchored position, to <see cref="TweenAnimation.AnchoredTo"/>.</summary>
    Move,

    /// <summary>The node's scale, to <see cref="TweenAnimation.ScaleTo"/>.</summary>
    Scale,

    /// <summary>The alpha of the node's canvas group (else its graphic), to <see cref="TweenAnimation.FadeTo"/>.</summary>
    Fade,

    /// <summary>The node's local rotation, to <see cref="TweenAnimation.RotateTo"/>.</summary>
    Rotate,
}

/// <summary>
/// An animation placed on a node and played by its id: a move, a scale, a fade or a turn, with a delay, an
/// ease and loops (a yoyo pulse goes there and back). With a start value it begins from it on each restart,
/// and a rewind puts it back there; without one it starts from where the node is. A node may carry several:
/// <see cref="RestartById"/> and <see cref="RewindById"/> address every one of an id on the node and under it.
/// With <see cref="AutoPlay"/> it also plays when it starts and whenever its node is switched on again.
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
    public float RotateTo { get; set; }

    /// <summary>Where each restart begins and a rewind returns (position or scale; alpha or angle in X); none: from where it is.</summary>
    public Vector2? From { get; set; }

    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>Times it plays (-1: without end).</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Runs on unscaled time (a paused game still animates its menus).</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public bool AutoPlay { get; set; }

    /// <summary>An idle loop without end: it rests at a loop's end while nothing is touched (<see cref="TweenSettings.SettleWhenIdle"/>).</summary>
    public bool SettlesWhenIdle { get; set; }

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
        if (SettlesWhenIdle) _tween.SettleWhenIdle();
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
                return rt.AnchorPosTo(AnchoredTo, Duration);
            case TweenAnimationKind.Scale:
                return n.ScaleTo(ScaleTo, Duration);
            case TweenAnimationKind.Rotate:
                return n.RotateTo(RotateTo, Duration);
            default:
                if (n.GetComponent<CanvasGroup>() is { } group) return group.FadeTo(FadeTo, Duration);
                if (n.GetComponent<Graphic>() is { } graphic) return graphic.FadeTo(FadeTo, Duration);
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
    public static int RestartById(Node holder, string id) => ForId(holder, id, a => a.Restart());

    /// <summary>Rewinds the animations of that id on the node and under it; returns how many.</summary>
    public static int RewindById(Node holder, string id) => ForId(holder, id, a => a.Rewind());

    private static int ForId(Node holder, string id, Action<TweenAnimation> act)
    {
        int n = 0;
        foreach (var a in holder.GetComponentsInChildren<TweenAnimation>(true))
        {
            if (!a.IsAlive || a.Id != id) continue;
            act(a);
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
