using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using PositionKind = Tessaril.Game.Core.Position;

namespace Tessaril.Game.Core;

public enum WinAnimType { AlphaFade = 0, Move = 1, Scale = 2 }

/// <summary>Points of a window's rectangle a panel is placed at or moves to.</summary>
public enum Position
{
    LeftMiddleOut = 0, RightMiddleOut = 1, MiddleBottomOut = 2, MiddleTopOut = 3,
    LeftMiddleIn = 4, RightMiddleIn = 5, MiddleBottomIn = 6, MiddleTopIn = 7,
    CustomPosition = 8, AsIs = 9, Center = 10,
}

/// <summary>Which edge of the panel stays in place while it scales (the centre for the first three).</summary>
public enum ScaleType { CenterXY = 0, CenterX = 1, CenterY = 2, Top = 3, Bottom = 4, Left = 5, Right = 6 }

public class MoveAnim
{
    public Position toPosition = Position.AsIs;
    public float time = 0.2f;
    public Vector3 customPosition;
    public bool useMask;
}

public class ScaleAnim
{
    public ScaleType scaleType;
    public float time = 0.2f;
}

public class FadeAnim
{
    public float time = 0.2f;
}

/// <summary>How a window comes in and goes out.</summary>
public class WindowOpions
{
    public WinAnimType inAnim = WinAnimType.AlphaFade;
    public WinAnimType outAnim = WinAnimType.AlphaFade;
    public MoveAnim inMoveAnim = new();
    public MoveAnim outMoveAnim = new();
    public ScaleAnim inScaleAnim = new();
    public ScaleAnim outScaleAnim = new();
    public FadeAnim inFadeAnim = new();
    public FadeAnim outFadeAnim = new();
    public Position instantiatePosition = Position.AsIs;
    public Vector2 position;
    public EaseAnim inEase = EaseAnim.EaseLinear;
    public EaseAnim outEase = EaseAnim.EaseLinear;
}

/// <summary>
/// The transition of a window: a fade of every image and text under its background and panel, a move of
/// the panel, or a scale of the panel about its centre or one edge. Points are on the canvas, whose y grows
/// downwards: "bottom" is the edge with the larger y.
/// </summary>
public class GuiFader_v2 : Component
{
    public WindowOpions? winOptions;
    public RectTransform? backGround;
    public RectTransform? guiPanel;
    public RectTransform? guiMask;
    public Action? completeCallback_in;
    public Action? completeCallback_out;

    private readonly List<(Graphic Graphic, float Alpha)> _faders = new();
    private bool _collected;
    private Vector2 _startPosition;
    private int _runningTween = -1;

    public WindowOpions Options => winOptions ??= new WindowOpions();

    /// <summary>A transition in or out is playing.</summary>
    public bool IsRunning => _runningTween >= 0;

    private bool HasParts => Live(backGround) != null || Live(guiPanel) != null;

    private static RectTransform? Live(RectTransform? r) => r is { IsAlive: true } ? r : null;

    // ---- the points of a window ----

    /// <summary>The point of the window's rectangle for a placement (null for custom and as-is).</summary>
    public Vector2? PointOf(Position where)
    {
        var own = Node.GetComponent<RectTransform>();
        var panel = Live(guiPanel);
        if (own == null || panel == null) return null;
        var (wMin, wSize) = own.CanvasRect;
        float l = wMin.X, r = wMin.X + wSize.X, top = wMin.Y, bottom = wMin.Y + wSize.Y;
        var (_, pSize) = panel.CanvasRect;
        float pw = pSize.X, ph = pSize.Y;
        float midX = (l + r) / 2f, midY = (top + bottom) / 2f;
        return where switch
        {
            PositionKind.LeftMiddleOut => new Vector2(l - pw / 2f, midY),
            PositionKind.RightMiddleOut => new Vector2(r + pw / 2f, midY),
            PositionKind.MiddleBottomOut => new Vector2(midX, bottom + ph / 2f),
            PositionKind.MiddleTopOut => new Vector2(midX, top - ph / 2f),
            PositionKind.LeftMiddleIn => new Vector2(l + pw / 2f, midY),
            PositionKind.RightMiddleIn => new Vector2(r - pw / 2f, midY),
            PositionKind.MiddleBottomIn => new Vector2(midX, bottom - ph / 2f),
            PositionKind.MiddleTopIn => new Vector2(midX, top + ph / 2f),
            PositionKind.Center => new Vector2(midX, midY),
            _ => null,
        };
    }

    /// <summary>Puts the panel where a new window starts.</summary>
    public void PlaceAtInstantiatePosition()
    {
        var panel = Live(guiPanel);
        if (panel == null) return;
        var o = Options;
        if (o.instantiatePosition == PositionKind.CustomPosition) panel.position = o.position;
        else if (PointOf(o.instantiatePosition) is { } p) panel.position = p;
    }

    // ---- transitions ----

    public void FadeIn(float delay, Action? complete) => Run(true, delay, complete);

    public void FadeOut(float delay, Action? complete) => Run(false, delay, complete);

    /// <summary>Ends a running transition at its end value, with its completion.</summary>
    public void FinishRunning()
    {
        int id = _runningTween;
        _runningTween = -1;
        if (id >= 0) SimpleTween.Cancel(id, true, SimpleTween.CancelCondition.SetEndValue);
    }

    private void Run(bool fadeIn, float delay, Action? complete)
    {
        if (!HasParts)
        {
            complete?.Invoke();
            return;
        }
        Collect();
        FinishRunning();
        var o = Options;
        if (fadeIn)
        {
            Live(guiMask)?.Node.SetActive(true);
            Live(guiPanel)?.Node.SetActive(true);
            Live(backGround)?.Node.SetActive(true);
        }
        var kind = fadeIn ? o.inAnim : o.outAnim;
        var ease = fadeIn ? o.inEase : o.outEase;
        SimpleTween.SimpleTweenObject tween = kind switch
        {
            WinAnimType.Move => Move(fadeIn, o),
            WinAnimType.Scale => Scale(fadeIn, o),
            _ => Fade(fadeIn, o),
        };
        tween.SetEase(ease).SetDelay(delay);
        int id = tween.ID;
        _runningTween = id;
        tween.AddCompleteCallBack(() =>
        {
            if (_runningTween == id) _runningTween = -1;
            if (!IsAlive) return;
            if (!fadeIn) EndOut(kind);
            complete?.Invoke();
            var editor = fadeIn ? completeCallback_in : completeCallback_out;
            if (editor != null && IsAlive)
            {
                try { editor(); }
                catch (Exception e) { Log.Exception(e, $"transition event of '{Node.Name}'"); }
            }
        });
    }

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        foreach (var part in new[] { Live(backGround), Live(guiPanel) })
        {
            if (part == null) continue;
            foreach (var g in UiTree.Graphics(part.Node)) _faders.Add((g, g.color.a));
        }
        if (Live(guiPanel) is { } panel) _startPosition = panel.position;
    }

    private void SetAlpha(float k)
    {
        foreach (var (g, a) in _faders)
            if (g.IsAlive) g.color = g.color.WithAlpha(a * k);
    }

    private SimpleTween.SimpleTweenObject Fade(bool fadeIn, WindowOpions o)
    {
        if (fadeIn) SetAlpha(0f);
        float time = fadeIn ? o.inFadeAnim.time : o.outFadeAnim.time;
        return SimpleTween.Value(Node, fadeIn ? 0f : 1f, fadeIn ? 1f : 0f, time).SetOnUpdate((float v) => SetAlpha(v));
    }

    private SimpleTween.SimpleTweenObject Move(bool fadeIn, WindowOpions o)
    {
        var panel = Live(guiPanel);
        var anim = fadeIn ? o.inMoveAnim : o.outMoveAnim;
        var from = panel?.position ?? Vector2.Zero;
        if (fadeIn) _startPosition = from;
        Vector2 to = anim.toPosition switch
        {
            PositionKind.CustomPosition => fadeIn && anim.useMask && Live(guiMask) is { } mask
                ? mask.position
                : new Vector2(anim.customPosition.X, anim.customPosition.Y),
            PositionKind.AsIs => fadeIn ? from : _startPosition,
            _ => PointOf(anim.toPosition) ?? from,
        };
        return SimpleTween.Value(Node, new Vector3(from, 0f), new Vector3(to, 0f), anim.time)
            .SetOnUpdate((Vector3 v) =>
            {
                if (panel is { IsAlive: true }) panel.position = new Vector2(v.X, v.Y);
            });
    }

    private SimpleTween.SimpleTweenObject Scale(bool fadeIn, WindowOpions o)
    {
        var panel = Live(guiPanel);
        var anim = fadeIn ? o.inScaleAnim : o.outScaleAnim;
        var type = anim.scaleType;
        var s = panel?.Node.LocalScale ?? Vector2.One;
        var p = panel?.position ?? Vector2.Zero;
        var size = panel?.CanvasRect.Size ?? Vector2.Zero;
        float pw = size.X, ph = size.Y;
        // The part of the scale that shrinks: both, only y (centre x, top, bottom) or only x.
        var collapsed = type switch
        {
            ScaleType.CenterXY => Vector2.Zero,
            ScaleType.CenterX or ScaleType.Top or ScaleType.Bottom => new Vector2(s.X, 0f),
            _ => new Vector2(0f, s.Y),
        };
        var from = fadeIn ? collapsed : s;
        var to = fadeIn ? s : collapsed;
        // Full size the edge formulas measure against: 1 for a scale in, the start scale for a scale out.
        var full = fadeIn ? Vector2.One : s;

        void Apply(Vector2 v)
        {
            if (panel is not { IsAlive: true }) return;
            panel.Node.LocalScale = v;
            var at = type switch
            {
                ScaleType.Top => p with { Y = p.Y - ph / 2f * (full.Y - v.Y) },
                ScaleType.Bottom => p with { Y = p.Y + ph / 2f * (full.Y - v.Y) },
                ScaleType.Left => p with { X = p.X - pw / 2f * (full.X - v.X) },
                ScaleType.Right => p with { X = p.X + pw / 2f * (full.X - v.X) },
                _ => p,
            };
            if (type >= ScaleType.Top) panel.position = at;
        }

        // The move to the edge's side is made at once, before the first step.
        Apply(from);
        return SimpleTween.Value(Node, new Vector3(from, 0f), new Vector3(to, 0f), anim.time)
            .SetOnUpdate((Vector3 v) => Apply(new Vector2(v.X, v.Y)));
    }

    /// <summary>What a transition out leaves switched off.</summary>
    private void EndOut(WinAnimType kind)
    {
        if (kind == WinAnimType.AlphaFade)
        {
            foreach (var (g, _) in _faders)
                if (g.IsAlive) g.Node.SetActive(false);
            Live(guiMask)?.Node.SetActive(false);
            return;
        }
        Live(guiPanel)?.Node.SetActive(false);
        Live(backGround)?.Node.SetActive(false);
        Live(guiMask)?.Node.SetActive(false);
    }
}
