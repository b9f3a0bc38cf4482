using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Tessaril.Engine.Color;
using Font = Raylib_cs.Font;
using RColor = Raylib_cs.Color;

namespace Tessaril.Desktop;

/// <summary>
/// Text in the system's bold sans-serif (Raylib's built-in font when none is found), laid out in a
/// rectangle with alignment, word wrap and an outline. Layouts are cached, so steady text costs no garbage.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private const int AtlasSize = 64;
    private const int MaxCachedLayouts = 512;
    private const float LineHeight = 1.15f;

    // Found and rasterised on a worker while the window opens; only the upload waits for the window.
    private readonly Task<FontFile?> _file = Task.Run(ReadFont);
    private readonly Dictionary<(string Text, int Size, int Width, bool Wrap), Layout> _layouts = new();
    private Font _font;
    private bool _custom;
    private bool _loaded;

    private sealed class Layout
    {
        public required string[] Lines;
        public required float[] Widths;
    }

    /// <summary>A font file and its glyph atlas, made without the window.</summary>
    private sealed unsafe class FontFile(string path)
    {
        public string Path { get; } = path;
        public Textures.Prepared? Atlas;
        public Rectangle* Recs;
        public GlyphInfo* Glyphs;
    }

    /// <summary>Uploads the font (main thread, window open); text is skipped until then.</summary>
    public unsafe void Load()
    {
        if (_loaded) return;
        _loaded = true;
        FontFile? file = null;
        try { file = _file.Wait(TimeSpan.FromSeconds(3)) ? _file.Result : null; }
        catch (AggregateException e) { Log.Info($"no system font: {e.InnerException?.Message}"); }
        if (file?.Atlas is { } atlas)
        {
            _font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = Codepoints().Length,
                GlyphPadding = Padding,
                Texture = Textures.Upload(atlas),
                Recs = file.Recs,
                Glyphs = file.Glyphs,
            };
            _custom = true;
            Log.Info($"font {file.Path}");
            return;
        }
        if (file != null) Log.Warning($"font {file.Path} cannot be loaded; using the built-in font");
        else Log.Info("no system font found; using the built-in font");
        _font = GetFontDefault();
    }

    private static FontFile? ReadFont()
    {
        var path = SystemFont.Find();
        if (path == null) return null;
        var file = new FontFile(path);
        RasteriseTrueType(file);
        return file;
    }

    private const int Padding = 4;

    /// <summary>The glyph atlas as premultiplied pixels with mipmaps, so small text stays smooth.</summary>
    private static unsafe void RasteriseTrueType(FontFile file)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = LoadFontData(d, data.Length, AtlasSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
        ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = WhitePremultiplied((byte*)atlas.Data, atlas.Width * atlas.Height);
        file.Atlas = Textures.Prepare(pixels, atlas.Width, atlas.Height);
        UnloadImage(atlas);
        file.Recs = recs;
        file.Glyphs = glyphs;
    }

    /// <summary>White glyphs, premultiplied: every channel is the coverage. Optimised at once, it runs before the first frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static unsafe byte[] WhitePremultiplied(byte* grayAlpha, int count)
    {
        var pixels = new byte[count * 4];
        var rgba = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (int i = 0; i < count; i++) rgba[i] = grayAlpha[2 * i + 1] * 0x01010101u;
        return pixels;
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

    public void Draw(in DrawCommand cmd, float scale, Vector2 origin)
    {
        if (!_loaded || string.IsNullOrEmpty(cmd.Text)) return;
        float size = MathF.Max(1f, cmd.FontSize * scale);
        var rectMin = origin + cmd.Position * scale;
        var rectSize = cmd.Size * scale;
        var layout = LayoutOf(cmd.Text, size, rectSize.X, cmd.Wrap);

        int h = (int)cmd.Alignment % 3, v = (int)cmd.Alignment / 3;
        float lineH = size * LineHeight;
        float total = lineH * (layout.Lines.Length - 1) + size;
        float y = rectMin.Y + v switch { 0 => 0f, 1 => (rectSize.Y - total) / 2f, _ => rectSize.Y - total };
        RColor Tint(Color c) => _custom ? RaylibRenderer.Premultiply(c) : RaylibRenderer.ToRaylib(c);
        var color = Tint(cmd.Color);
        var outline = cmd.Outline is { } o ? Tint(o) : default;
        float t = MathF.Max(1f, size / 14f);
        float spacing = Spacing(size);

        for (int i = 0; i < layout.Lines.Length; i++, y += lineH)
        {
            float w = layout.Widths[i];
            float x = rectMin.X + h switch { 0 => 0f, 1 => (rectSize.X - w) / 2f, _ => rectSize.X - w };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (cmd.Outline != null)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawTextEx(_font, layout.Lines[i], at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t, size, spacing, outline);
                }
            }
            DrawTextEx(_font, layout.Lines[i], at, size, spacing, color);
        }
    }

    private Layout LayoutOf(string text, float size, float width, bool wrap)
    {
        var key = (text, (int)MathF.Round(size), wrap ? (int)width : 0, wrap);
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
        var layout = new Layout { Lines = lines.ToArray(), Widths = lines.Select(l => Measure(l, size)).ToArray() };
        _layouts[key] = layout;
        return layout;
    }

    private float Measure(string s, float size) => s.Length == 0 ? 0f : MeasureTextEx(_font, s, size, Spacing(size)).X;

    public void Dispose()
    {
        if (_custom) UnloadFont(_font);
        _custom = false;
    }
}
