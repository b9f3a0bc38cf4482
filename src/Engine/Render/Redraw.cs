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

    /// <summary>The next frame is drawn whatever it shows (a new window size, a screenshot, exposed contents).</summary>
    public void Request() => _requested = true;

    /// <summary>Builds this frame's picture and tells whether it must be drawn.</summary>
    public bool Evaluate(Host host)
    {
        _next.Build(host);
        bool redraw = _requested || host.Input.Changed || !_next.SameAs(_shown);
        _requested = false;
        if (redraw) (_shown, _next) = (_next, _shown);
        return redraw;
    }
}
