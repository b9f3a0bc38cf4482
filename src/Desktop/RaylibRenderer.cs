using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using static Raylib_cs.Raylib;
using Color = Tessaril.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Tessaril.Desktop;

/// <summary>
/// Draws the host's render list into the window: the letterboxed portrait view, sprites uploaded once as
/// premultiplied textures, text in the system font. A window without area draws nothing. A frame that
/// shows a sprite whose pixels are still being painted (on workers) is not shown: the window keeps the
/// last picture until they are in, for half a second at most.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, ITextExtents, IDisposable
{
    private static readonly RColor Letterbox = new(8, 10, 24, 255);

    // A frame that changes at most this share of the window draws only the change, into a kept copy
    // of the picture that is then copied into the window: cheaper than drawing it all again.
    private const float PartialAtMost = 0.4f;
    // Shown part by part, a change costs only its own pixels (no copy of the whole picture), so a
    // larger one is still worth drawing on its own.
    private const float PartialShownAtMost = 0.7f;
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    private RenderList _list = new();
    private RenderTexture2D _kept;
    private bool _keptCurrent;
    // With a software renderer: the window's back buffer is never swapped, so it is the kept picture.
    private PartialPresent? _present;
    private bool _presentChecked, _backCurrent;
    private int _backWidth, _backHeight;
    private readonly List<Texture2D> _textures = new();
    private const double HoldAtMost = 0.5;
    // Premultiplied pixels for the first draws: painted ahead of a scene on two workers, beside its
    // loading bar; for a frame that waits for them, on half the cores.
    private readonly SpritePixels _pixels = new(PrepareNow, aheadWorkers: 2, nowWorkers: Environment.ProcessorCount / 2);
    private long _heldSince;
    private readonly TextPainter _text = new();
    private bool _premultiplied;

    // The part of the window being drawn this frame.
    private ClipRect _area;

    /// <summary>Waits for the picture to be finished before handing it over, so that a frame's work time includes its drawing (for the frame log).</summary>
    public bool FinishBeforePresent { get; set; }

    /// <summary>When the last picture was handed to the window (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long PresentedAt { get; private set; }

    /// <summary>A PNG is written here at the end of the next drawn frame.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// True when the last frame was shown without Raylib's frame end, which waits for the frame's turn
    /// and reads the window's events: the frame loop then does both itself.
    /// </summary>
    public bool ShownOnItsOwn { get; private set; }

    /// <summary>Pixels drawn by the last frame (the whole view, or the changed rectangles).</summary>
    public long PixelsDrawn { get; private set; }

    private long _pixelsAll, _framesAll, _framesInParts;

    /// <summary>What the frames drawn so far cost, for the log at quit.</summary>
    public string DrawnSummary() => _framesAll == 0 ? "no frame drawn" :
        $"{_framesInParts} of {_framesAll} drawn frames drawn in parts; {_pixelsAll / _framesAll} pixels a drawn frame";

    public void LoadFont() => _text.Load();

    /// <summary>Swaps in the font's baked outline once ready; true when text must be drawn again.</summary>
    public bool FinishFontOutline() => _text.FinishOutline();

    public bool TryGetExtent(in DrawCommand text, float scale, out Vector2 min, out Vector2 max) =>
        _text.TryGetExtent(text, scale, out min, out max);

    /// <summary>True when the last frame was not shown because sprites it draws were still being painted.</summary>
    public bool Held { get; private set; }

    /// <summary>Sprites' pixels painted for their first draw (or ahead of it) and not uploaded yet.</summary>
    public SpritePixels Pixels => _pixels;

    public void Render(Host host)
    {
        _list = host.Frame;
        ShownOnItsOwn = false;
        if (Hold())
        {
            // Drawn whole once the pixels are in: the window still shows the picture before this one.
            host.RequestRedraw();
            return;
        }
        if (!_presentChecked)
        {
            _presentChecked = true;
            _present = PartialPresent.TryOpen();
        }
        if (!host.Screen.HasArea)
        {
            // The swap leaves the back buffer undefined.
            _backCurrent = false;
            BeginDrawing();
            Present();
            return;
        }
        int w = host.Screen.Width, h = host.Screen.Height;
        var damage = host.FrameDamage;
        if (_present != null)
        {
            RenderShown(damage, w, h);
            return;
        }
        if (damage.IsWhole || damage.Area > PartialAtMost * w * h)
        {
            // Much changed: straight into the window; the kept picture is out of date from now.
            _keptCurrent = false;
            BeginDrawing();
            ClearBackground(Letterbox);
            DrawWhole();
            Shot();
            Present();
            return;
        }
        if (_kept.Id == 0 || _kept.Texture.Width != w || _kept.Texture.Height != h)
        {
            if (_kept.Id != 0) UnloadRenderTexture(_kept);
            _kept = LoadRenderTexture(w, h);
            _keptCurrent = false;
        }
        BeginTextureMode(_kept);
        if (!_keptCurrent)
        {
            ClearBackground(Letterbox);
            DrawWhole();
            _keptCurrent = true;
        }
        else DrawParts(damage);
        EndTextureMode();
        BeginDrawing();
        // The kept picture, copied into the window pixel for pixel (the same way up: both are drawn alike).
        Rlgl.BindFramebuffer(ReadFramebuffer, _kept.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Shot();
        Present();
    }

    /// <summary>Hands the picture to the window; raylib then waits out the rest of the frame's slot.</summary>
    private void Present()
    {
        if (FinishBeforePresent)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish();
        }
        PresentedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        EndDrawing();
    }

    /// <summary>Draws into the back buffer, which holds the last picture, and shows only what changed.</summary>
    private void RenderShown(Damage damage, int w, int h)
    {
        bool resized = w != _backWidth || h != _backHeight;
        bool whole = !_backCurrent || resized || damage.IsWhole || damage.Area > PartialShownAtMost * w * h;
        BeginDrawing();
        // The software renderer takes a new window size only at a swap: one swap first, and the frame
        // is then drawn whole into buffers of the new size.
        if (resized && _backWidth != 0) SwapScreenBuffer();
        if (whole)
        {
            ClearBackground(Letterbox);
            DrawWhole();
        }
        else DrawParts(damage);
        Shot();
        Rlgl.DrawRenderBatchActive();
        if (FinishBeforePresent) GlFinish();
        PresentedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (whole) _present!.Show(new ClipRect(Vector2.Zero, new Vector2(w, h)), h);
        else
            for (int i = 0; i < damage.Count; i++) _present!.Show(damage[i], h);
        (_backCurrent, _backWidth, _backHeight) = (true, w, h);
        ShownOnItsOwn = true;
    }

    /// <summary>
    /// Shows the last picture again without drawing it (a window that was covered may have lost it);
    /// false when that needs a full frame.
    /// </summary>
    public bool ShowAgain(Host host)
    {
        if (_present == null || !_backCurrent || host.Screen.Width != _backWidth || host.Screen.Height != _backHeight) return false;
        _present.Show(new ClipRect(Vector2.Zero, new Vector2(_backWidth, _backHeight)), _backHeight);
        return true;
    }

    private void DrawWhole()
    {
        DrawList(new ClipRect(_list.ViewOrigin, _list.ViewOrigin + _list.ViewSize), cull: false);
        Count((long)(_list.ViewSize.X * _list.ViewSize.Y), inParts: false);
    }

    /// <summary>Each changed rectangle under its own scissor, with only the commands that reach into it.</summary>
    private void DrawParts(Damage damage)
    {
        for (int i = 0; i < damage.Count; i++) DrawList(damage[i], cull: true);
        Count((long)damage.Area, inParts: true);
    }

    private void Count(long pixels, bool inParts)
    {
        PixelsDrawn = pixels;
        _pixelsAll += pixels;
        _framesAll++;
        if (inParts) _framesInParts++;
    }

    private static bool _noFinish;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishNative();

    private static void GlFinish()
    {
        if (_noFinish) return;
        try { GlFinishNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noFinish = true; }
    }

    /// <summary>Whether this frame waits for sprites being painted (never for a screenshot, nor past the limit).</summary>
    private bool Hold()
    {
        bool ready = _pixels.Ready(_list.Commands);
        if (ready || ScreenshotPath != null || (Held && Stopwatch.GetElapsedTime(_heldSince).TotalSeconds >= HoldAtMost))
        {
            Held = false;
            return false;
        }
        if (!Held) _heldSince = Stopwatch.GetTimestamp();
        Held = true;
        return true;
    }

    private void Shot()
    {
        if (ScreenshotPath == null) return;
        TakeShot(ScreenshotPath);
        ScreenshotPath = null;
    }

    /// <summary>Draws the list inside a rectangle of the window (the whole view, or what changed), over the view's background.</summary>
    private void DrawList(ClipRect area, bool cull)
    {
        var origin = _list.ViewOrigin;
        var view = new ClipRect(origin, origin + _list.ViewSize);
        _area = area;
        ScissorWindow(_area);
        // A clear inside the scissor fills it without a draw call.
        ClearBackground(ToRaylib(_list.Background));
        bool clipped = false;
        var clip = default(ClipRect);
        foreach (ref readonly var cmd in _list.Commands)
        {
            // What cannot reach the rectangle is left out: the damage was measured by the same box.
            if (cull && !Touches(_list.WindowBox(cmd, this, view), area)) continue;
            if (cmd.Clipped != clipped || (cmd.Clipped && cmd.Clip != clip))
            {
                clipped = cmd.Clipped;
                clip = cmd.Clip;
                ScissorWindow(clipped ? new ClipRect(ToWindow(clip.Min), ToWindow(clip.Max)).Intersect(_area) : _area);
            }
            switch (cmd.Kind)
            {
                case DrawKind.Quad: Premultiplied(true); DrawQuad(cmd); break;
                case DrawKind.RadialQuad: Premultiplied(true); DrawRadial(cmd); break;
                case DrawKind.Text: Premultiplied(_text.Premultiplied); _text.Draw(cmd, _list.Scale, origin); break;
            }
        }
        Premultiplied(false);
        EndScissorMode();
    }

    private static bool Touches(ClipRect a, ClipRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Draws only inside a rectangle of the window (a mask's, within the part being drawn).</summary>
    private static void ScissorWindow(ClipRect r)
    {
        int x = (int)MathF.Round(r.Min.X), y = (int)MathF.Round(r.Min.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Round(r.Max.X) - x), Math.Max(0, (int)MathF.Round(r.Max.Y) - y));
    }

    private void Premultiplied(bool on)
    {
        if (on == _premultiplied) return;
        _premultiplied = on;
        if (on) BeginBlendMode(BlendMode.AlphaPremultiply);
        else EndBlendMode();
    }

    private Vector2 ToWindow(Vector2 canvas) => _list.ViewOrigin + canvas * _list.Scale;

    private void DrawQuad(in DrawCommand cmd)
    {
        var pos = ToWindow(cmd.Position);
        var size = cmd.Size * _list.Scale;
        var dest = new Rectangle(pos.X, pos.Y, size.X, size.Y);
        var pivot = cmd.Pivot * size;
        var tint = Premultiply(cmd.Color);
        if (Texture(cmd.Sprite, size) is not { } tex)
        {
            DrawRectanglePro(dest, pivot, cmd.Rotation, tint);
            return;
        }
        float du = cmd.UvMax.X - cmd.UvMin.X, dv = cmd.UvMax.Y - cmd.UvMin.Y;
        var src = new Rectangle(MathF.Min(cmd.UvMin.X, cmd.UvMax.X) * tex.Width, MathF.Min(cmd.UvMin.Y, cmd.UvMax.Y) * tex.Height,
            du * tex.Width, dv * tex.Height);
        DrawTexturePro(tex, src, dest, pivot, cmd.Rotation, tint);
    }

    /// <summary>A pie of the sprite from the bottom, clockwise, up to the fill.</summary>
    private void DrawRadial(in DrawCommand cmd)
    {
        var size = cmd.Size * _list.Scale;
        var tex = Texture(cmd.Sprite, size);
        var pos = ToWindow(cmd.Position);
        float rad = cmd.Rotation * MathF.PI / 180f;
        var rot = Matrix3x2.CreateRotation(rad);
        var pivot = cmd.Pivot;
        Vector2 At(Vector2 uv) => pos + Vector2.Transform((uv - pivot) * size, rot);

        const int Steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * cmd.Fill));
        var c = Premultiply(cmd.Color);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        // Quads with the last corner twice: a change of draw mode would drop the texture bound above.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var centre = new Vector2(0.5f, 0.5f);
        var prev = EdgePoint(0f);
        for (int i = 1; i <= n; i++)
        {
            var next = EdgePoint(cmd.Fill * MathF.Tau * i / n);
            foreach (var uv in (ReadOnlySpan<Vector2>)[centre, next, prev, prev])
            {
                var p = At(uv);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where a ray from the centre at an angle (0 = down, growing clockwise) meets the square's edge, in 0..1.</summary>
    private static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return (d + Vector2.One) / 2f;
    }

    /// <summary>
    /// The sprite's texture, uploaded at its first draw: with mipmaps when that draw is much smaller
    /// than the sprite was painted, bilinear alone otherwise. The sprite's pixels are not kept.
    /// </summary>
    private Texture2D? Texture(Sprite? sprite, Vector2 drawn)
    {
        if (sprite == null) return null;
        if (sprite.RendererData is Texture2D t) return t;
        var pixels = _pixels.Take(sprite);
        if (pixels == null) return null;
        int w = sprite.Width, h = sprite.Height;
        float share = MathF.Max(MathF.Abs(drawn.X) / w, MathF.Abs(drawn.Y) / h);
        var tex = share < Textures.MipmapsBelow
            ? Textures.Upload(Textures.MipChain(pixels, w, h, 4, out int levels), w, h, PixelFormat.UncompressedR8G8B8A8, levels)
            : Textures.Upload(pixels, w, h, PixelFormat.UncompressedR8G8B8A8);
        sprite.RendererData = tex;
        _textures.Add(tex);
        return tex;
    }

    /// <summary>Paints a sprite and premultiplies its pixels; any thread.</summary>
    private static byte[]? PrepareNow(Sprite sprite)
    {
        var pixels = sprite.TakePixels();
        if (pixels == null || pixels.Length < sprite.Width * sprite.Height * 4) return null;
        Textures.Premultiply(pixels);
        return pixels;
    }

    private static void TakeShot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!ExportImage(img, path)) Log.Error($"screenshot {path} cannot be written");
            else Log.Info($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot {path} cannot be written: {e.Message}");
        }
        finally
        {
            UnloadImage(img);
        }
    }

    internal static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    internal static RColor Premultiply(Color c) => ToRaylib(new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Raylib-cs binds this one without its arguments.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_kept.Id != 0) UnloadRenderTexture(_kept);
        _kept = default;
        foreach (var t in _textures) UnloadTexture(t);
        _textures.Clear();
        _text.Dispose();
    }
}
