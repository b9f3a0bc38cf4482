using System.Numerics;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Render;

/// <summary>
/// The window and the portrait view inside it: the game is laid out for a 720 x 1280 canvas, scaled
/// and centred in the window. Without a canvas scaler's match the view fits whole (letterboxed); with
/// one, the scale is the canvas scaler's blend of the width and height ratios.
/// </summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    private float? _match;

    public ScreenInfo(int width, int height) => Resize(width, height);

    /// <summary>The canvas scaler's match (0 fits the width, 1 the height), or null to fit the whole view.</summary>
    public float? Match
    {
        get => _match;
        set
        {
            _match = value is { } m && float.IsFinite(m) ? Math.Clamp(m, 0f, 1f) : null;
            Resize(Width, Height);
        }
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Top-left corner of the view in window pixels.</summary>
    public Vector2 ViewOrigin { get; private set; }
    public Vector2 ViewSize => new(ReferenceWidth * Scale, ReferenceHeight * Scale);

    /// <summary>False while the window is minimised to nothing.</summary>
    public bool HasArea => Width > 0 && Height > 0;

    public void Resize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Scale = !HasArea ? 1f
            : _match is { } m ? ScaleFor(Width, Height, m)
            : Math.Min(Width / ReferenceWidth, Height / ReferenceHeight);
        if (Scale <= 0) Scale = 1f;
        ViewOrigin = HasArea
            ? new Vector2((Width - ReferenceWidth * Scale) / 2f, (Height - ReferenceHeight * Scale) / 2f)
            : Vector2.Zero;
    }

    /// <summary>
    /// The canvas scale of a window: the width ratio and the height ratio to the reference, blended by the
    /// match in log space (0 the width's, 1 the height's, 0.5 their geometric mean).
    /// </summary>
    public static float ScaleFor(int width, int height, float match)
    {
        if (width <= 0 || height <= 0) return 1f;
        double w = Math.Log2(width / ReferenceWidth), h = Math.Log2(height / ReferenceHeight);
        return (float)Math.Pow(2, w + (h - w) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Window pixel to canvas units (origin top-left, y down).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ViewOrigin) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + ViewOrigin;
}

/// <summary>
/// The orthographic world camera. It sees <see cref="OrthographicSize"/> world units above and below its
/// position, over the portrait view (y up in the world).
/// </summary>
public sealed class WorldCamera(ScreenInfo screen)
{
    public Vector2 Position { get; set; }
    public float OrthographicSize { get; set; } = 6.4f;
    public Color Background { get; set; } = new(0.1f, 0.12f, 0.2f);

    public float Aspect => ScreenInfo.ReferenceWidth / ScreenInfo.ReferenceHeight;
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Canvas units per world unit.</summary>
    public float CanvasPerWorld => ScreenInfo.ReferenceHeight / (2f * OrthographicSize);

    public Vector2 WorldToCanvas(Vector2 world) => new(
        ScreenInfo.ReferenceWidth / 2f + (world.X - Position.X) * CanvasPerWorld,
        ScreenInfo.ReferenceHeight / 2f - (world.Y - Position.Y) * CanvasPerWorld);

    public Vector2 CanvasToWorld(Vector2 canvas) => new(
        Position.X + (canvas.X - ScreenInfo.ReferenceWidth / 2f) / CanvasPerWorld,
        Position.Y - (canvas.Y - ScreenInfo.ReferenceHeight / 2f) / CanvasPerWorld);

    public Vector2 ScreenToWorldPoint(Vector2 screenPx) => CanvasToWorld(screen.ScreenToCanvas(screenPx));
    public Vector2 WorldToScreenPoint(Vector2 world) => screen.CanvasToScreen(WorldToCanvas(world));
}
