using System.Numerics;

namespace Tessaril.Engine;

/// <summary>
/// The window and the portrait view inside it: the game is laid out for a 720 x 1280 canvas,
/// scaled to fit and letterboxed (centred) whatever the window's size.
/// </summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    public ScreenInfo(int width, int height) => Resize(width, height);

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
        Scale = HasArea ? Math.Min(Width / ReferenceWidth, Height / ReferenceHeight) : 1f;
        if (Scale <= 0) Scale = 1f;
        ViewOrigin = HasArea
            ? new Vector2((Width - ReferenceWidth * Scale) / 2f, (Height - ReferenceHeight * Scale) / 2f)
            : Vector2.Zero;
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
