using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Render;

/// <summary>Draws the host's scenes at the end of a frame. The desktop has one; headless hosts have none.</summary>
public interface IRenderer
{
    void Render(Host host);
}

/// <summary>
/// A renderer that knows where a text command's glyphs fall, so that a changed text costs its own
/// box and not the whole width of its lines.
/// </summary>
public interface ITextExtents
{
    /// <summary>
    /// The box (canvas units) the text's glyphs, outline and shadow may touch when drawn at this many
    /// window pixels per canvas unit; false when it cannot tell (the font is not in yet).
    /// </summary>
    bool TryGetExtent(in DrawCommand text, float scale, out System.Numerics.Vector2 min, out System.Numerics.Vector2 max);
}

/// <summary>A sprite in the world, with colour tint and sorting order (higher draws later).</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private string? _spriteName;

    public Sprite? sprite
    {
        get
        {
            if (_sprite == null && _spriteName != null) _sprite = Host.Current?.Sprites.Get(_spriteName);
            return _sprite;
        }
        set
        {
            _sprite = value;
            _spriteName = value?.Name;
        }
    }

    /// <summary>Sets the sprite by library name (resolved on first use).</summary>
    public string? spriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value;
            _sprite = null;
        }
    }

    public Color color { get; set; } = Color.white;
    public int sortingOrder { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>Drawn size in world units; null uses the sprite's own size.</summary>
    public System.Numerics.Vector2? size { get; set; }
}
