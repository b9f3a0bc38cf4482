using System.Numerics;
using System.Runtime.InteropServices;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Render;

public enum DrawKind : byte
{
    /// <summary>A sprite, or a plain rectangle when the sprite is null.</summary>
    Quad,

    /// <summary>A sprite shown as a pie, from the bottom clockwise, up to <see cref="DrawCommand.Fill"/>.</summary>
    RadialQuad,

    /// <summary>Text laid out in a rectangle (<see cref="DrawCommand.Position"/> is its top-left corner), turned about its pivot.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in canvas units (720 x 1280, origin top-left, y down). A quad is placed by its pivot
/// point and turned about it; the renderer maps canvas units into the letterboxed view.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Vector2 Position;
    public Vector2 Size;

    /// <summary>Pivot in 0..1 of the size, y down.</summary>
    public Vector2 Pivot;

    /// <summary>Degrees, clockwise on the screen.</summary>
    public float Rotation;

    /// <summary>The part of the sprite shown, 0..1, y down; min above max flips.</summary>
    public Vector2 UvMin, UvMax;

    public Color Color;
    public float Fill;

    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public Color? Outline;
    public bool Wrap;

    /// <summary>A shadow copy of the text in this colour, at <see cref="ShadowOffset"/> (canvas units) from it.</summary>
    public Color? Shadow;
    public Vector2 ShadowOffset;

    /// <summary>Above 0 the text's size runs are drawn, each run size times this; 0 draws the text as written.</summary>
    public float MarkupScale;

    /// <summary>Drawn only inside <see cref="Clip"/> (canvas units) when set: a mask above it.</summary>
    public bool Clipped;
    public ClipRect Clip;

    /// <summary>Draws exactly the same (texts compared by content).</summary>
    public readonly bool SameAs(in DrawCommand o) =>
        Kind == o.Kind && ReferenceEquals(Sprite, o.Sprite) && Position == o.Position && Size == o.Size
        && Pivot == o.Pivot && Rotation == o.Rotation && UvMin == o.UvMin && UvMax == o.UvMax
        && Color == o.Color && Fill == o.Fill && string.Equals(Text, o.Text, StringComparison.Ordinal)
        && FontSize == o.FontSize && Alignment == o.Alignment && Outline == o.Outline && Wrap == o.Wrap
        && Shadow == o.Shadow && (Shadow == null || ShadowOffset == o.ShadowOffset)
        && MarkupScale == o.MarkupScale && Clipped == o.Clipped && (!Clipped || Clip == o.Clip);
}

/// <summary>
/// What a frame shows, built from the scene: world sprites first (by sorting order, ties in tree order),
/// then the canvases (by sorting order, each in hierarchy order, canvas-group alpha multiplied down).
/// The command list is reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    private static readonly Color PressedTint = new(0.8f, 0.8f, 0.8f);
    private static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly List<DrawCommand> _commands = new(256);
    // World sprites in tree order with their sorting order, and the same in draw order; the sort is
    // skipped while the tree order and every sorting order stay as they were.
    private readonly List<(SpriteRenderer Renderer, int Order)> _sprites = new(256);
    private readonly List<(SpriteRenderer Renderer, int Order)> _lastTreeOrder = new(256);
    private readonly List<(SpriteRenderer Renderer, int Seq)> _drawOrder = new(256);
    private readonly CanvasWalker _walker = new();

    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);
    public int Count => _commands.Count;

    /// <summary>Colour of the view behind everything (the camera's background).</summary>
    public Color Background { get; private set; }

    /// <summary>Window pixels per canvas unit, and the view's top-left corner in window pixels.</summary>
    public float Scale { get; private set; }
    public Vector2 ViewOrigin { get; private set; }
    public Vector2 ViewSize => new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight) * Scale;

    /// <summary>The window's size in pixels when the list was built.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void Build(Host host)
    {
        _commands.Clear();
        Background = host.Camera.Background;
        ScreenWidth = host.Screen.Width;
        ScreenHeight = host.Screen.Height;
        Scale = host.Screen.Scale;
        ViewOrigin = host.Screen.ViewOrigin;
        if (!host.Screen.HasArea) return;
        AddWorld(host);
        AddCanvases(host);
    }

    /// <summary>True when both lists draw the same picture into the same window.</summary>
    public bool SameAs(RenderList other) => !Differs(other, out _);

    /// <summary>
    /// The window pixels that differ from an earlier list of the same commands: both places of each
    /// command that changed, padded. Whole when the window, view or the list's length differ, or when
    /// the changes cover most of the view (drawing it all then costs no more).
    /// </summary>
    public Damage ChangedSince(RenderList earlier, ITextExtents? texts = null)
    {
        Differs(earlier, out var damage, texts);
        return damage;
    }

    /// <summary>
    /// True when this list draws another picture than an earlier one; <paramref name="damage"/> then
    /// says where (as <see cref="ChangedSince"/>), and is none otherwise. One pass over both lists.
    /// Texts take the whole width of their lines unless <paramref name="texts"/> says where they fall.
    /// </summary>
    public bool Differs(RenderList earlier, out Damage damage, ITextExtents? texts = null)
    {
        damage = Damage.Whole;
        if (Background != earlier.Background || Scale != earlier.Scale || ViewOrigin != earlier.ViewOrigin
            || ScreenWidth != earlier.ScreenWidth || ScreenHeight != earlier.ScreenHeight || _commands.Count != earlier._commands.Count)
            return true;
        var a = Commands;
        var b = earlier.Commands;
        int i = 0;
        while (i < a.Length && a[i].SameAs(b[i])) i++;
        if (i == a.Length)
        {
            damage = Damage.None;
            return false;
        }
        var view = new ClipRect(ViewOrigin, ViewOrigin + ViewSize);
        float most = MostOfView * ViewSize.X * ViewSize.Y;
        _damage.Clear();
        for (; i < a.Length; i++)
        {
            if (a[i].SameAs(b[i])) continue;
            _damage.Add(WindowBox(a[i], texts, view));
            _damage.Add(WindowBox(b[i], texts, view));
            // Past most of the view the rest cannot make the frame cheaper.
            if (_damage.Area >= most) return true;
        }
        damage = _damage.ToDamage();
        return true;
    }

    private DamageBuilder _damage;

    /// <summary>Changes covering this share of the view make the damage whole.</summary>
    public const float MostOfView = 0.75f;

    /// <summary>
    /// The window pixels a command may touch, in whole pixels, padded for filtering and rounding, inside
    /// the view. The renderer culls by the same box, so nothing drawn is ever missed by the damage.
    /// </summary>
    public ClipRect WindowBox(in DrawCommand c, ITextExtents? texts, ClipRect view)
    {
        Bounds(c, texts, Scale, out var min, out var max);
        var lo = Vector2.Clamp(ViewOrigin + min * Scale - new Vector2(2f), view.Min, view.Max);
        var hi = Vector2.Clamp(ViewOrigin + max * Scale + new Vector2(2f), view.Min, view.Max);
        return new ClipRect(new Vector2(MathF.Floor(lo.X), MathF.Floor(lo.Y)), new Vector2(MathF.Ceiling(hi.X), MathF.Ceiling(hi.Y)));
    }

    /// <summary>The box (canvas units) a command may cover.</summary>
    private static void Bounds(in DrawCommand c, ITextExtents? texts, float scale, out Vector2 min, out Vector2 max)
    {
        if (c.Kind == DrawKind.Text)
        {
            if (texts != null && texts.TryGetExtent(c, scale, out min, out max)) return;
            // A line may run past its rectangle, and the outline past the glyphs: the whole width, a size above and below.
            min = new Vector2(0f, c.Position.Y - c.FontSize);
            max = new Vector2(ScreenInfo.ReferenceWidth, c.Position.Y + c.Size.Y + c.FontSize);
            return;
        }
        var lo = -c.Pivot * c.Size;
        var hi = (Vector2.One - c.Pivot) * c.Size;
        if (c.Rotation == 0f)
        {
            // Upright: the box's own corners (a mirrored size still has them, in the other order).
            min = Vector2.Min(c.Position + lo, c.Position + hi);
            max = Vector2.Max(c.Position + lo, c.Position + hi);
            return;
        }
        var rot = Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y)])
        {
            var p = c.Position + Vector2.Transform(corner, rot);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    // ---- world ----

    private void AddWorld(Host host)
    {
        _sprites.Clear();
        CollectSprites(host.Scenes.Active.Root);
        CollectSprites(host.Scenes.PersistentRoot);
        if (!SameAsLastTreeOrder()) SortSprites();

        var cam = host.Camera;
        float k = cam.CanvasPerWorld;
        foreach (var (sr, _) in _drawOrder)
        {
            var sprite = sr.sprite;
            if (sprite == null) continue;
            var node = sr.Node;
            var scale = node.LossyScale;
            var size = (sr.size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * k;
            var at = cam.WorldToCanvas(node.WorldPosition);
            float reach = MathF.Max(size.X, size.Y);
            if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > ScreenInfo.ReferenceWidth || at.Y - reach > ScreenInfo.ReferenceHeight)
                continue;
            bool fx = sr.flipX ^ (scale.X < 0), fy = sr.flipY ^ (scale.Y < 0);
            _commands.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Sprite = sprite,
                Position = at,
                Size = size,
                // Sprite pivots count y from the bottom, as world y goes up.
                Pivot = new Vector2(sprite.Pivot.X, 1f - sprite.Pivot.Y),
                Rotation = -node.WorldRotation,
                UvMin = new Vector2(fx ? 1 : 0, fy ? 1 : 0),
                UvMax = new Vector2(fx ? 0 : 1, fy ? 0 : 1),
                Color = sr.color,
            });
        }
    }

    private bool SameAsLastTreeOrder()
    {
        if (_sprites.Count != _lastTreeOrder.Count) return false;
        for (int i = 0; i < _sprites.Count; i++)
            if (_sprites[i] != _lastTreeOrder[i]) return false;
        return true;
    }

    /// <summary>By sorting order, ties in tree order; a list already in order is taken as it is.</summary>
    private void SortSprites()
    {
        _lastTreeOrder.Clear();
        _lastTreeOrder.AddRange(_sprites);
        _drawOrder.Clear();
        bool sorted = true;
        for (int i = 0; i < _sprites.Count; i++)
        {
            _drawOrder.Add((_sprites[i].Renderer, i));
            if (i > 0 && _sprites[i].Order < _sprites[i - 1].Order) sorted = false;
        }
        if (sorted) return;
        _drawOrder.Sort(static (a, b) =>
        {
            int c = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
    }

    private void CollectSprites(Node n)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var child = n.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var comps = child.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is SpriteRenderer { IsActiveAndEnabled: true } sr)
                    _sprites.Add((sr, sr.sortingOrder));
            CollectSprites(child);
        }
    }

    // ---- canvases ----

    private void AddCanvases(Host host)
    {
        _walker.Collect(host);
        foreach (var e in _walker.Elements)
        {
            var rt = e.Graphic.rectTransform;
            if (rt == null) continue;
            var color = e.Graphic.color;
            color = color with { a = color.a * e.Alpha };
            if (color.a <= 0f) continue;
            var (min, size) = rt.CanvasRect;
            if (size.X <= 0 || size.Y <= 0) continue;
            float rotation = -e.Graphic.Node.WorldRotation;
            if (rotation == 0 && (min.X > ScreenInfo.ReferenceWidth || min.Y > ScreenInfo.ReferenceHeight || min.X + size.X < 0 || min.Y + size.Y < 0))
                continue;
            if (e.Clipped && rotation == 0 && !e.Clip.Overlaps(min, size)) continue;
            int first = _commands.Count;
            switch (e.Graphic)
            {
                case Image img:
                    AddImage(img, min, size, rt.pivot, rotation, color * ButtonTint(img.Node, e.Interactable));
                    break;
                case Text txt when !string.IsNullOrEmpty(txt.text):
                    float lossy = MathF.Abs(txt.Node.LossyScale.Y);
                    _commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Text,
                        Position = min,
                        Size = size,
                        Pivot = rt.pivot,
                        Rotation = rotation,
                        Color = color,
                        Text = txt.text,
                        FontSize = txt.fontSize * lossy,
                        Alignment = txt.alignment,
                        Outline = txt.outline is { } o ? o with { a = o.a * e.Alpha } : null,
                        Wrap = txt.wrap,
                        Shadow = txt.shadow is { } s ? s with { a = s.a * e.Alpha } : null,
                        ShadowOffset = txt.shadowOffset * lossy,
                        MarkupScale = txt.richText ? Math.Max(0f, txt.MarkupScale) * lossy : 0f,
                    });
                    break;
            }
            if (!e.Clipped) continue;
            var cmds = CollectionsMarshal.AsSpan(_commands);
            for (int i = first; i < cmds.Length; i++)
            {
                cmds[i].Clipped = true;
                cmds[i].Clip = e.Clip;
            }
        }
    }

    /// <summary>Nine pieces: corners at their own size, edges stretched one way, the middle both ways.</summary>
    private void AddSliced(Sprite sprite, float border, Vector2 scale, Vector2 min, Vector2 size, Color color)
    {
        // Sprite border as parts of the sprite, and as canvas units (never more than half the drawn size).
        float bu = Math.Min(border / sprite.Width, 0.5f), bv = Math.Min(border / sprite.Height, 0.5f);
        float bx = Math.Min(border * MathF.Abs(scale.X), size.X / 2f), by = Math.Min(border * MathF.Abs(scale.Y), size.Y / 2f);
        Span<float> xs = [min.X, min.X + bx, min.X + size.X - bx, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + by, min.Y + size.Y - by, min.Y + size.Y];
        Span<float> us = [0f, bu, 1f - bu, 1f];
        Span<float> vs = [0f, bv, 1f - bv, 1f];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f) continue;
                _commands.Add(new DrawCommand
                {
                    Kind = DrawKind.Quad,
                    Sprite = sprite,
                    Position = new Vector2(xs[col], ys[row]),
                    Size = new Vector2(w, h),
                    Pivot = Vector2.Zero,
                    UvMin = new Vector2(us[col], vs[row]),
                    UvMax = new Vector2(us[col + 1], vs[row + 1]),
                    Color = color,
                    Fill = 1f,
                });
            }
    }

    /// <summary>The default look of a button's own image: darker while pressed, faded when it cannot be used.</summary>
    private static Color ButtonTint(Node n, bool groupsInteractable)
    {
        var b = n.GetComponent<Button>();
        if (b == null) return Color.white;
        if (!b.interactable || !groupsInteractable) return DisabledTint;
        return b.IsPressed ? PressedTint : Color.white;
    }

    private void AddImage(Image img, Vector2 min, Vector2 size, Vector2 pivot, float rotation, Color color)
    {
        var sprite = img.sprite;
        // A negative scale mirrors the picture; the rectangle itself is already the right way round.
        var lossy = img.Node.LossyScale;
        bool flipX = lossy.X < 0f, flipY = lossy.Y < 0f;
        if (flipX) pivot.X = 1f - pivot.X;
        if (flipY) pivot.Y = 1f - pivot.Y;
        if (sprite != null && img.preserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fit) * pivot;
            size = fit;
        }
        var pivotPoint = min + size * pivot;
        if (sprite != null && img.SliceBorder > 0f && !img.filled && rotation == 0f && !flipX && !flipY && sprite.Width > 0 && sprite.Height > 0)
        {
            AddSliced(sprite, img.SliceBorder, img.Node.LossyScale, min, size, color);
            return;
        }
        var cmd = new DrawCommand
        {
            Kind = DrawKind.Quad,
            Sprite = sprite,
            Position = pivotPoint,
            Size = size,
            Pivot = pivot,
            Rotation = rotation,
            UvMin = Vector2.Zero,
            UvMax = Vector2.One,
            Color = color,
            Fill = 1f,
        };
        if (flipX || flipY)
        {
            cmd.UvMin = new Vector2(flipX ? 1f : 0f, flipY ? 1f : 0f);
            cmd.UvMax = new Vector2(flipX ? 0f : 1f, flipY ? 0f : 1f);
        }
        if (img.filled)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    cmd.Size = new Vector2(size.X * f, size.Y);
                    cmd.UvMax = new Vector2(f, 1f);
                    cmd.Pivot = (pivotPoint - min) / cmd.Size;
                    break;
                case FillMethod.Vertical:
                    // Fills from the bottom up.
                    var filledMin = new Vector2(min.X, min.Y + size.Y * (1f - f));
                    cmd.Size = new Vector2(size.X, size.Y * f);
                    cmd.UvMin = new Vector2(0f, 1f - f);
                    cmd.Pivot = (pivotPoint - filledMin) / cmd.Size;
                    break;
                case FillMethod.Radial360:
                    if (f < 1f)
                    {
                        cmd.Kind = DrawKind.RadialQuad;
                        cmd.Fill = f;
                    }
                    break;
            }
        }
        _commands.Add(cmd);
    }
}
