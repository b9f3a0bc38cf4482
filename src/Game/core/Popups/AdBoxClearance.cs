using Tessaril.Engine.Ads;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// Keeps a window's panel clear of the ad boxes: below the medium rectangle at the top of the screen and above
/// the banner at the bottom, smaller when the room between them is not enough. A window that would be smaller
/// than <see cref="MinScale"/> below the medium rectangle leaves the rectangle out as it opens; one under
/// another window, whose rectangle it is, keeps its own place then. With no box in its way the panel has its
/// own place and size. The panel is laid out as its window opens, and again when the boxes change while it
/// rests on screen.
/// </summary>
public sealed class AdBoxClearance : Component
{
    /// <summary>The smallest a window is drawn to make room for the medium rectangle.</summary>
    public const float MinScale = 0.6f;

    /// <summary>Room kept between a box and the window.</summary>
    public const float Gap = 12f;

    public RectTransform? panel;

    /// <summary>Whether the panel rests (is not growing in or going): only then does it follow the boxes.</summary>
    public Func<bool>? atRest;

    private bool _homeKept;
    private Vector2 _homePosition, _homeScale = Vector2.One;
    private (bool Mrec, bool Banner)? _laidOutFor;

    /// <summary>The scale the panel rests at, as a part of its own.</summary>
    public float RestScale { get; private set; } = 1f;

    /// <summary>The window's clearance for its transition's panel, made on first use; none for a window without one.</summary>
    public static AdBoxClearance? Of(PopUpsController window)
    {
        var fader = window.GetComponent<GuiFader_v2>();
        var panel = fader?.guiPanel;
        if (fader == null || panel is not { IsAlive: true }) return null;
        var c = window.GetComponent<AdBoxClearance>() ?? window.Node.AddComponent<AdBoxClearance>();
        c.panel = panel;
        c.atRest ??= () => window.IsVisible && !window.close && !fader.IsRunning;
        return c;
    }

    protected override void Update()
    {
        if (!_homeKept || panel is not { IsAlive: true } || _laidOutFor == BoxesShown()) return;
        if (atRest?.Invoke() ?? true) Fit(opening: false);
    }

    private static (bool Mrec, bool Banner) BoxesShown()
    {
        var layer = AdSide.Current.Boxes;
        return (layer?.IsMrecShown ?? false, layer?.IsBannerShown ?? false);
    }

    /// <summary>
    /// Lays the panel out for the boxes that show now, and gives the scale it is drawn at. An opening window is
    /// the one on top: only it may leave the medium rectangle out.
    /// </summary>
    public float Fit(bool opening = true)
    {
        var p = panel;
        if (p is not { IsAlive: true }) return 1f;
        if (!_homeKept)
        {
            (_homePosition, _homeScale, _homeKept) = (p.anchoredPosition, p.Node.LocalScale, true);
        }
        p.anchoredPosition = _homePosition;
        p.Node.LocalScale = _homeScale;
        var layer = AdSide.Current.Boxes;
        var mrec = layer?.ShownRect(AdFormat.MRec);
        var banner = layer?.ShownRect(AdFormat.Banner);
        var drawn = UiTree.DrawnBounds(p.Node);
        RestScale = 1f;
        if (drawn is { } d && (mrec != null || banner != null))
        {
            float top = Gap, bottom = ScreenInfo.ReferenceHeight - Gap;
            if (banner is { } b) bottom = b.Min.Y - Gap;
            bool tooSmall = mrec is { } m && Fits(d, m.Min.Y + m.Size.Y + Gap, bottom) < MinScale;
            if (tooSmall && opening)
            {
                RkDebug.Log($"ad box left out: window '{Node.Name}' does not fit below it");
                if (!AdSide.Current.DestroyMrec()) layer!.ShowBox(AdFormat.MRec, false);
            }
            else if (mrec is { } shown) top = shown.Min.Y + shown.Size.Y + Gap;
            if (!tooSmall || opening) RestScale = Place(p, d, top, bottom);
        }
        _laidOutFor = BoxesShown();
        return _homeScale.Y * RestScale;
    }

    /// <summary>The part of its size the drawn box keeps between top and bottom (1 when it is small enough).</summary>
    private static float Fits((Vector2 Min, Vector2 Max) d, float top, float bottom) =>
        Math.Min(1f, (bottom - top) / Math.Max(1f, d.Max.Y - d.Min.Y));

    /// <summary>Leaves a panel that lies between top and bottom where it is; else it goes to the middle of the room, smaller when it must.</summary>
    private float Place(RectTransform p, (Vector2 Min, Vector2 Max) d, float top, float bottom)
    {
        if (d.Min.Y >= top && d.Max.Y <= bottom) return 1f;
        float k = Fits(d, top, bottom);
        var pivot = p.position;
        float middle = pivot.Y + k * ((d.Min.Y + d.Max.Y) / 2f - pivot.Y);
        p.Node.LocalScale = _homeScale * k;
        p.position = pivot with { Y = pivot.Y + (top + bottom) / 2f - middle };
        return k;
    }
}
