using System.Numerics;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Render;

/// <summary>
/// A named image made by the game's own painters. Headless hosts keep the size and no pixels.
/// Pixels are RGBA, 4 bytes each, rows top to bottom, painted the first time they are asked for;
/// a renderer takes them once uploaded, so they are not kept twice (asked again, they are painted again).
/// </summary>
public sealed class Sprite
{
    private readonly Lock _gate = new();
    private readonly Func<byte[]>? _paint;
    private byte[]? _pixels;

    internal Sprite(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Func<byte[]>? paint)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        _paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot in 0..1 of the size, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pixels; painted on first use, from any thread (a renderer may paint ahead in the background).</summary>
    public byte[]? Pixels
    {
        get
        {
            if (_paint == null) return null;
            lock (_gate) return _pixels ??= _paint();
        }
    }

    /// <summary>Hands the pixels over to the caller, who may change them; the sprite keeps none.</summary>
    public byte[]? TakePixels()
    {
        if (_paint == null) return null;
        lock (_gate)
        {
            var p = _pixels ?? _paint();
            _pixels = null;
            return p;
        }
    }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Set by the renderer when it uploads the pixels.</summary>
    public object? RendererData { get; set; }
}

/// <summary>Named sprites, painted once at start-up (or on first use) by the game's painters.</summary>
public sealed class SpriteLibrary(bool headless)
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public bool Headless { get; } = headless;
    public int Count => _sprites.Count;
    public IEnumerable<Sprite> All => _sprites.Values;

    /// <summary>
    /// Registers a sprite; the painter draws into a canvas of the given size when the pixels are first
    /// needed (never headless).
    /// </summary>
    public Sprite Register(string name, int width, int height, Action<PixelCanvas> painter, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Func<byte[]>? paint = null;
        if (!Headless)
        {
            paint = () =>
            {
                var canvas = new PixelCanvas(width, height);
                try { painter(canvas); }
                catch (Exception e) { Log.Exception(e, $"painting sprite '{name}'"); }
                return canvas.Pixels;
            };
        }
        var s = new Sprite(name, width, height, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), paint);
        _sprites[name] = s;
        return s;
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public Sprite? Get(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>The sprite, or a logged warning and null.</summary>
    public Sprite? Find(string name)
    {
        var s = Get(name);
        if (s == null) Log.Warning($"sprite '{name}' is not in the library");
        return s;
    }
}
