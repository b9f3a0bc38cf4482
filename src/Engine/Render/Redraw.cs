using System.Numerics;

namespace Tessaril.Engine;

/// <summary>
/// Decides after each frame whether the window needs drawing: only when the picture differs from the
/// one last drawn (anything a tween, routine, effect or animation changed), the pointer or keys
/// changed, or a redraw was asked for. A still screen then costs a frame's logic and no drawing.
/// </summary>
public sealed class RedrawRule
{
    private RenderList _shown = new();
    private RenderList _next = new();
    private bool _requested = true;

    /// <summary>The picture last judged worth drawing (the one to draw).</summary>
    public RenderList Shown => _shown;

    /// <summary>
    /// What changed since the picture drawn before, in window pixels: a renderer that keeps the last
    /// picture only draws this again. Whole when the picture cannot be compared part by part.
    /// </summary>
    public Damage Damage { get; private set; } = Damage.Whole;

    /// <summary>The next frame is drawn whatever it shows (a new window size, a screenshot, exposed contents).</summary>
    public void Request() => _requested = true;

    /// <summary>Builds this frame's picture and tells whether it must be drawn.</summary>
    public bool Evaluate(Host host)
    {
        _next.Build(host);
        bool changed = _next.Differs(_shown, out var damage);
        bool redraw = _requested || changed || host.Input.Changed;
        if (redraw)
        {
            Damage = _requested ? Damage.Whole : damage;
            (_shown, _next) = (_next, _shown);
        }
        _requested = false;
        return redraw;
    }
}

/// <summary>A rectangle of the window in pixels that must be drawn again, none, or the whole window.</summary>
public readonly record struct Damage(bool IsWhole, Vector2 Min, Vector2 Max)
{
    public static readonly Damage Whole = new(true, Vector2.Zero, Vector2.Zero);
    public static readonly Damage None = new(false, Vector2.Zero, Vector2.Zero);

    public bool IsEmpty => !IsWhole && (Max.X <= Min.X || Max.Y <= Min.Y);
    public float Area => IsEmpty ? 0f : (Max.X - Min.X) * (Max.Y - Min.Y);
}
