using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using static Raylib_cs.Raylib;
using Color = Tessaril.Engine.Core.Color;
using Font = Raylib_cs.Font;
using RColor = Raylib_cs.Color;

namespace Tessaril.Desktop;

/// <summary>
/// Text in the system's bold sans-serif (Raylib's built-in font when none is found), laid out in a
/// rectangle with alignment, word wrap and an outline. Layouts are cached, so steady text costs no garbage.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const int AtlasSize = 64;
    private const int MaxCachedLayouts = 512;
    private const float LineHeight = 1.15f;

    // The outline is as wide as a fourteenth of the size, so it is baked at that reach into the atlas.
    internal const int Padding = 6;
    private const float OutlineReach = AtlasSize / 14f;

    // Found and rasterised on a worker while the window opens; only the upload waits for the window.
    // The outline is baked on a worker after the first frame and swapped in when ready.
    private Task<Rasterised?>? _raster = Task.Run(Rasterise);
    private Rasterised? _toOutline;
    private Task<byte[]>? _outlining;
    private readonly Dictionary<(string Text, int Size, int Width, bool Wrap, int Markup), Layout> _layouts = new();
    private Font _font, _outlineFont;
    private Rectangle* _outlineRecs;
    private bool _custom;
    private bool _outlined;
    private bool _loaded;

    /// <summary>Lines of segments, each drawn at one size and colour, with each line's width and largest size.</summary>
    private sealed class Layout
    {
        public required Segment[][] Lines;
        public required float[] Widths;
        public required float[] Heights;
    }

    /// <summary>A stretch of a line at one size, in a colour tag's colour (none: the text's own).</summary>
    private readonly record struct Segment(string Text, float Size, float Width, Color? Colour = null);

    /// <summary>
    /// The atlas texture of the glyphs alone (their coverage, one byte a pixel) with its mipmap chain,
    /// so small text stays smooth.
    /// </summary>
    private sealed record Rasterised(string Path, byte[] Chain, int Width, int Height, int Levels, nint Glyphs, nint Recs, int Count);

    private const int Border = Padding + 4;

    /// <summary>Uploads the font (main thread, window open) and starts baking its outline; text is skipped until then.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        Rasterised? r = null;
        try { r = _raster!.Wait(TimeSpan.FromSeconds(3)) ? _raster.Result : null; }
        catch (AggregateException e) { Log.Info($"no system font: {e.InnerException?.Message}"); }
        // The rasterised atlas lives on only until its outline is baked.
        _raster = null;
        if (r == null)
        {
            _font = GetFontDefault();
            return;
        }
        _font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = r.Count,
            GlyphPadding = Padding,
            Texture = Textures.UploadCoverage(r.Chain, r.Width, r.Height, r.Levels),
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
        _custom = true;
        _toOutline = r;
        Log.Info($"font {r.Path}");
    }

    /// <summary>
    /// Starts baking the outlines beside the glyphs at its first call (after the first frame), then
    /// swaps that atlas in once it is ready (main thread); true when it did, so the text is drawn
    /// again. Until then outlines are drawn as eight copies.
    /// </summary>
    public bool FinishOutline()
    {
        if (_toOutline is { } r)
        {
            _toOutline = null;
            _outlining = Task.Run(() => BakeOutline(r));
            return false;
        }
        if (_outlining is not { IsCompleted: true } task) return false;
        _outlining = null;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Exception(task.Exception!.GetBaseException(), "baking the text outline");
            return false;
        }
        int w = _font.Texture.Width, h = _font.Texture.Height;
        Textures.ChainLength(2 * w, h, 1, out int levels);
        var tex = Textures.UploadCoverage(task.Result, 2 * w, h, levels);
        UnloadTexture(_font.Texture);
        _outlineRecs = (Rectangle*)NativeMemory.Alloc((nuint)_font.GlyphCount, (nuint)sizeof(Rectangle));
        for (int i = 0; i < _font.GlyphCount; i++) _outlineRecs[i] = _font.Recs[i] with { X = _font.Recs[i].X + w };
        _font.Texture = tex;
        _outlineFont = _font with { Recs = _outlineRecs };
        _outlined = true;
        return true;
    }

    private static Rasterised? Rasterise()
    {
        var path = SystemFont.Find();
        if (path == null)
        {
            Log.Info("no system font found; using the built-in font");
            return null;
        }
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font {path} cannot be read ({e.Message}); using the built-in font");
            return null;
        }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = LoadFontData(d, data.Length, AtlasSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"font {path} cannot be loaded; using the built-in font");
            return null;
        }
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 1);
        try
        {
            if (atlas.Format != PixelFormat.UncompressedGrayscale) ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
            int h = UsedHeight(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), atlas.Height);
            var chain = Chain(atlas, h, out int levels);
            // Text is drawn from the atlas alone: the glyphs' own pictures are not needed again.
            for (int i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised(path, chain, atlas.Width, h, levels, (nint)glyphs, (nint)recs, codepoints.Length);
        }
        finally { UnloadImage(atlas); }
    }

    /// <summary>
    /// The rows the packed glyphs reach, with their padding: the packer sizes the atlas by a power of
    /// two and leaves the rest of it empty, so the texture stops there.
    /// </summary>
    internal static int UsedHeight(ReadOnlySpan<Rectangle> recs, int height)
    {
        float bottom = 0;
        foreach (var r in recs) bottom = MathF.Max(bottom, r.Y + r.Height);
        return Math.Clamp((int)MathF.Ceiling(bottom) + Padding, 1, height);
    }

    /// <summary>The glyphs' texture chain, of the atlas's top rows. Optimised at once: it runs before the first frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] Chain(Raylib_cs.Image atlas, int h, out int levels)
    {
        int w = atlas.Width;
        var chain = new byte[Textures.ChainLength(w, h, 1, out levels)];
        var src = (byte*)atlas.Data;
        bool gray = atlas.Format == PixelFormat.UncompressedGrayscale;
        for (int i = 0; i < w * h; i++)
            chain[i] = gray ? src[i] : src[2 * i + 1];
        Textures.FillMipmaps(chain, w, h, 1, levels);
        return chain;
    }

    /// <summary>
    /// The atlas twice as wide: the glyphs on the left half, their outlines on the right: the glyph
    /// moved a reach's length eight ways and laid over itself, as eight offset copies would draw it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] BakeOutline(Rasterised r)
    {
        int w = r.Width, h = r.Height, stride = 2 * w, cw = w + 2 * Border;
        // The glyphs' coverage with a clear border, so that every sample the outline takes near a glyph stays inside.
        var coverage = new byte[cw * (h + 2 * Border)];
        var chain = new byte[Textures.ChainLength(stride, h, 1, out int levels)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                chain[y * stride + x] = coverage[(y + Border) * cw + x + Border] = r.Chain[y * w + x];

        // Each way's sample sits at a fixed whole offset with fixed bilinear weights.
        var offsets = new int[8];
        var weights = new float[8 * 4];
        for (int k = 0; k < 8; k++)
        {
            float dx = -MathF.Cos(k * MathF.PI / 4f) * OutlineReach, dy = -MathF.Sin(k * MathF.PI / 4f) * OutlineReach;
            int ox = (int)MathF.Floor(dx), oy = (int)MathF.Floor(dy);
            float tx = dx - ox, ty = dy - oy;
            offsets[k] = oy * cw + ox;
            weights[4 * k] = (1 - tx) * (1 - ty) / 255f;
            weights[4 * k + 1] = tx * (1 - ty) / 255f;
            weights[4 * k + 2] = (1 - tx) * ty / 255f;
            weights[4 * k + 3] = tx * ty / 255f;
        }
        // The outline only reaches into each glyph's padding.
        var recs = (Rectangle*)r.Recs;
        for (int i = 0; i < r.Count; i++)
        {
            var g = recs[i];
            int x0 = Math.Max(0, (int)g.X - Padding), x1 = Math.Min(w, (int)MathF.Ceiling(g.X + g.Width) + Padding);
            int y0 = Math.Max(0, (int)g.Y - Padding), y1 = Math.Min(h, (int)MathF.Ceiling(g.Y + g.Height) + Padding);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int at = (y + Border) * cw + x + Border;
                    float clear = 1f;
                    for (int k = 0; k < 8; k++)
                    {
                        int p = at + offsets[k];
                        float c = coverage[p] * weights[4 * k] + coverage[p + 1] * weights[4 * k + 1]
                            + coverage[p + cw] * weights[4 * k + 2] + coverage[p + cw + 1] * weights[4 * k + 3];
                        clear *= 1f - c;
                    }
                    chain[y * stride + w + x] = (byte)(255.5f - clear * 255f);
                }
        }
        Textures.FillMipmaps(chain, stride, h, 1, levels);
        return chain;
    }

    /// <summary>Our atlas is premultiplied; Raylib's built-in font is not.</summary>
    public bool Premultiplied => _custom;

    private static int[]? _codepoints;

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and a few signs.</summary>
    private static int[] Codepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return _codepoints = list.Distinct().ToArray();
    }

    private float Spacing(float size) => _custom ? 0f : size / 10f;

    private Layout LayoutFor(in DrawCommand cmd, float scale, float size, Vector2 rectSize)
    {
        bool sizes = cmd.MarkupScale > 0f && cmd.Text!.Contains('<');
        return sizes || RichText.HasMarkup(cmd.Text!)
            ? RichLayoutOf(cmd.Text!, size, sizes ? cmd.MarkupScale * scale : 0f, rectSize.X, cmd.Wrap)
            : LayoutOf(cmd.Text!, size, rectSize.X, cmd.Wrap);
    }

    /// <summary>The height of all lines, and where the first one starts below the rectangle's top.</summary>
    private static (float Total, float Top) Block(Layout layout, TextAnchor alignment, float rectHeight)
    {
        int v = (int)alignment / 3;
        float total = 0f;
        for (int i = 0; i < layout.Lines.Length; i++) total += i < layout.Lines.Length - 1 ? layout.Heights[i] * LineHeight : layout.Heights[i];
        return (total, v switch { 0 => 0f, 1 => (rectHeight - total) / 2f, _ => rectHeight - total });
    }

    /// <summary>Where a line starts, right of the rectangle's left edge.</summary>
    private static float LineStart(Layout layout, int line, TextAnchor alignment, float rectWidth) =>
        ((int)alignment % 3) switch { 0 => 0f, 1 => (rectWidth - layout.Widths[line]) / 2f, _ => rectWidth - layout.Widths[line] };

    /// <summary>
    /// The box (canvas units) that drawing the text may touch: its lines as laid out, with room for
    /// glyphs that overhang their advance, the outline and the shadow; a turned text, the circle it
    /// turns in. False until the font is in.
    /// </summary>
    public bool TryGetExtent(in DrawCommand cmd, float scale, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (!_loaded || string.IsNullOrEmpty(cmd.Text) || scale <= 0f) return false;
        float size = MathF.Max(1f, cmd.FontSize * scale);
        var rectSize = cmd.Size * scale;
        var layout = LayoutFor(cmd, scale, size, rectSize);
        var (total, top) = Block(layout, cmd.Alignment, rectSize.Y);
        float left = float.MaxValue, right = float.MinValue, largest = size;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float x = LineStart(layout, i, cmd.Alignment, rectSize.X);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + layout.Widths[i]);
            largest = MathF.Max(largest, layout.Heights[i]);
        }
        // Glyph quads carry their atlas padding, the outline reaches into it (eight copies reach a
        // fourteenth of the size), and a glyph may overhang its advance or the line: a third of the size covers all.
        float pad = largest / 3f + 2f;
        var lo = new Vector2(left, top) - new Vector2(pad);
        var hi = new Vector2(right, top + total) + new Vector2(pad);
        if (cmd.Shadow != null)
        {
            var offset = cmd.ShadowOffset * scale;
            lo = Vector2.Min(lo, lo + offset) - Vector2.One;
            hi = Vector2.Max(hi, hi + offset) + Vector2.One;
        }
        if (cmd.Rotation != 0f)
        {
            var pivot = rectSize * cmd.Pivot;
            float reach = MathF.Sqrt(MathF.Max(Vector2.DistanceSquared(pivot, lo), MathF.Max(Vector2.DistanceSquared(pivot, hi),
                MathF.Max(Vector2.DistanceSquared(pivot, new Vector2(lo.X, hi.Y)), Vector2.DistanceSquared(pivot, new Vector2(hi.X, lo.Y))))));
            lo = pivot - new Vector2(reach);
            hi = pivot + new Vector2(reach);
        }
        min = cmd.Position + lo / scale;
        max = cmd.Position + hi / scale;
        return true;
    }

    public void Draw(in DrawCommand cmd, float scale, Vector2 origin)
    {
        if (!_loaded || string.IsNullOrEmpty(cmd.Text)) return;
        float size = MathF.Max(1f, cmd.FontSize * scale);
        var rectMin = origin + cmd.Position * scale;
        var rectSize = cmd.Size * scale;
        var layout = LayoutFor(cmd, scale, size, rectSize);
        var (_, top) = Block(layout, cmd.Alignment, rectSize.Y);
        float y = rectMin.Y + top;
        RColor Tint(Color c) => _custom ? RaylibRenderer.Premultiply(c) : RaylibRenderer.ToRaylib(c);
        var color = Tint(cmd.Color);
        var outline = cmd.Outline is { } o ? Tint(o) : default;
        // A turned text turns about its pivot, as its rectangle does.
        var turn = new Turn(rectMin + rectSize * cmd.Pivot, cmd.Rotation);

        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float lineSize = layout.Heights[i];
            float x = rectMin.X + LineStart(layout, i, cmd.Alignment, rectSize.X);
            foreach (var seg in layout.Lines[i])
            {
                // Smaller runs sit on the line's baseline.
                var at = new Vector2(x, y + (lineSize - seg.Size) * Baseline);
                if (cmd.Rotation == 0f) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                float spacing = Spacing(seg.Size);
                if (cmd.Shadow is { } s)
                {
                    // The shadow is the text with its outline, in one colour, behind both.
                    var shadow = Tint(s);
                    var below = at + new Vector2(MathF.Round(cmd.ShadowOffset.X * scale), MathF.Round(cmd.ShadowOffset.Y * scale));
                    DrawOutline(turn, seg, below, spacing, shadow, cmd.Outline != null);
                    turn.Draw(_font, seg.Text, below, seg.Size, spacing, shadow);
                }
                DrawOutline(turn, seg, at, spacing, outline, cmd.Outline != null);
                // A colour tag's colour keeps the text's own alpha.
                var tint = seg.Colour is { } c ? Tint(c with { a = c.a * cmd.Color.a }) : color;
                turn.Draw(_font, seg.Text, at, seg.Size, spacing, tint);
                x += seg.Width;
            }
            y += lineSize * LineHeight;
        }
    }

    private void DrawOutline(Turn turn, Segment seg, Vector2 at, float spacing, RColor outline, bool outlined)
    {
        if (!outlined) return;
        if (_outlined)
        {
            turn.Draw(_outlineFont, seg.Text, at, seg.Size, spacing, outline);
            return;
        }
        // Without a baked outline (the built-in font, or before it is baked) eight copies around the text stand in.
        float t = MathF.Max(1f, seg.Size / 14f);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            turn.Draw(_font, seg.Text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t, seg.Size, spacing, outline);
        }
    }

    /// <summary>Where the baseline of a line sits, as a part of its size from the top.</summary>
    private const float Baseline = 0.8f;

    /// <summary>Draws text at a point, turned about a pivot (clockwise degrees on the screen, as the quads).</summary>
    private readonly struct Turn(Vector2 pivot, float degrees)
    {
        public void Draw(Font font, string text, Vector2 at, float size, float spacing, RColor tint)
        {
            if (degrees == 0f) DrawTextEx(font, text, at, size, spacing, tint);
            else DrawTextPro(font, text, pivot, pivot - at, degrees, size, spacing, tint);
        }
    }

    private Layout LayoutOf(string text, float size, float width, bool wrap)
    {
        var key = (text, (int)MathF.Round(size), wrap ? (int)width : 0, wrap, 0);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();

        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap) { lines.Add(para); continue; }
            var words = para.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(tryLine, size) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            lines.Add(line);
        }
        var layout = new Layout
        {
            Lines = lines.Select(l => new[] { new Segment(l, size, Measure(l, size)) }).ToArray(),
            Widths = lines.Select(l => Measure(l, size)).ToArray(),
            Heights = lines.Select(_ => size).ToArray(),
        };
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>
    /// A text with colour tags, or size runs (markupScale above 0): words keep their run's size and colour;
    /// lines wrap between words.
    /// </summary>
    private Layout RichLayoutOf(string text, float size, float markupScale, float width, bool wrap)
    {
        var key = (text, (int)MathF.Round(size), wrap ? (int)width : 0, wrap, markupScale <= 0f ? -1 : Math.Max(1, (int)MathF.Round(markupScale * 100f)));
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();

        // Pieces: a word with the spaces after it, at its run's size and colour; null text breaks the line.
        var pieces = new List<(string? Text, float Size, Color? Colour)>();
        var runs = new List<(string Text, float Size, Color? Colour)>();
        foreach (var coloured in RichText.Parse(text.Replace("\r\n", "\n")))
        {
            if (markupScale <= 0f) runs.Add((coloured.Text, size, coloured.Color));
            else
                foreach (var run in TextMarkup.Parse(coloured.Text))
                    runs.Add((run.Text, run.Size is { } r ? MathF.Max(1f, r * markupScale) : size, coloured.Color));
        }
        foreach (var (runText, s, colour) in runs)
        {
            var paras = runText.Split('\n');
            for (int p = 0; p < paras.Length; p++)
            {
                if (p > 0) pieces.Add((null, s, colour));
                int start = 0;
                var para = paras[p];
                for (int i = 0; i <= para.Length; i++)
                {
                    bool end = i == para.Length;
                    if (!end && !(para[i] == ' ' && (i + 1 == para.Length || para[i + 1] != ' '))) continue;
                    int stop = end ? i : i + 1;
                    if (stop > start) pieces.Add((para[start..stop], s, colour));
                    start = stop;
                }
            }
        }

        var lines = new List<List<Segment>>();
        var line = new List<Segment>();
        float lineWidth = 0f;
        foreach (var (piece, s, colour) in pieces)
        {
            if (piece == null)
            {
                lines.Add(line);
                line = new List<Segment>();
                lineWidth = 0f;
                continue;
            }
            float w = Measure(piece, s);
            if (wrap && line.Count > 0 && lineWidth + Measure(piece.TrimEnd(' '), s) > width)
            {
                lines.Add(line);
                line = new List<Segment>();
                lineWidth = 0f;
            }
            if (line.Count > 0 && line[^1].Size == s && line[^1].Colour == colour)
                line[^1] = new Segment(line[^1].Text + piece, s, Measure(line[^1].Text + piece, s), colour);
            else line.Add(new Segment(piece, s, w, colour));
            lineWidth = line.Sum(g => g.Width);
        }
        lines.Add(line);

        var layout = new Layout
        {
            Lines = lines.Select(l => l.ToArray()).ToArray(),
            Widths = lines.Select(l => l.Sum(g => g.Width)).ToArray(),
            Heights = lines.Select(l => l.Count == 0 ? size : l.Max(g => g.Size)).ToArray(),
        };
        _layouts[key] = layout;
        return layout;
    }

    private float Measure(string s, float size) => s.Length == 0 ? 0f : MeasureTextEx(_font, s, size, Spacing(size)).X;

    public void Dispose()
    {
        if (_custom) UnloadFont(_font);
        if (_outlineRecs != null) NativeMemory.Free(_outlineRecs);
        _outlineRecs = null;
        _custom = false;
    }
}
