using System.Numerics;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>
/// Layout of a UI element on the 720 x 1280 canvas (units, origin top-left, y down): anchors and pivot
/// in 0..1 of the parent rectangle, a position of the pivot relative to the anchors, and a size delta.
/// The node's local scale scales the element and everything under it about its pivot, and its rotation
/// (degrees, counter-clockwise on the screen) turns them about it; hit tests follow both.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// Where the rectangle's top-left corner lies from its anchorMin point (y down, so a positive y is below
    /// it). Setting it moves that corner and keeps the other.
    /// </summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>
    /// Where the rectangle's bottom-right corner lies from its anchorMax point (a positive y is below it).
    /// Setting it moves that corner and keeps the other.
    /// </summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>
    /// The element's rectangle in canvas units (x, y of the top-left corner, width, height) before its
    /// turn: a turned element is drawn as this rectangle turned about its pivot by <see cref="CanvasRotation"/>.
    /// </summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            var f = Frame();
            var scaled = f.Size * f.Scale;
            var min = f.Pivot - scaled * pivot;
            // A mirrored element (a negative scale) covers the same area the other way round.
            if (scaled.X < 0f) { min.X += scaled.X; scaled.X = -scaled.X; }
            if (scaled.Y < 0f) { min.Y += scaled.Y; scaled.Y = -scaled.Y; }
            return (min, scaled);
        }
    }

    /// <summary>The element's turn on the canvas in degrees, counter-clockwise: its own and its parents'.</summary>
    public float CanvasRotation => Frame().Rotation;

    /// <summary>The centre of the element on the canvas, its turn included.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var f = Frame();
            var scaled = f.Size * f.Scale;
            return f.Pivot + Turn(scaled * (new Vector2(0.5f, 0.5f) - pivot), f.Rotation);
        }
    }

    /// <summary>The unscaled size of the rectangle.</summary>
    public Vector2 Size => Frame().Size;

    /// <summary>The pivot point on the canvas. Setting it moves the element (its anchored position).</summary>
    public Vector2 position
    {
        get => Frame().Pivot;
        set
        {
            var parent = ParentFrame();
            if (parent.Scale.X == 0f || parent.Scale.Y == 0f) return;
            anchoredPosition += Turn(value - Frame().Pivot, -parent.Rotation) / parent.Scale;
        }
    }

    /// <summary>
    /// The four corners on the canvas, turned with the element: bottom-left, top-left, top-right,
    /// bottom-right of the unturned rectangle (the canvas's y grows downwards, so the bottom corners have the larger y).
    /// </summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var f = Frame();
        var (min, max) = LocalBounds(f);
        corners[0] = f.Pivot + Turn(new Vector2(min.X, max.Y), f.Rotation);
        corners[1] = f.Pivot + Turn(min, f.Rotation);
        corners[2] = f.Pivot + Turn(new Vector2(max.X, min.Y), f.Rotation);
        corners[3] = f.Pivot + Turn(max, f.Rotation);
    }

    /// <summary>Whether a canvas point lies on the element, its turn included.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var f = Frame();
        var (min, max) = LocalBounds(f);
        var p = Turn(canvasPoint - f.Pivot, -f.Rotation);
        return p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
    }

    /// <summary>The drawn rectangle's corners from its pivot, before the turn; a mirrored side is put back in order.</summary>
    private (Vector2 Min, Vector2 Max) LocalBounds((Vector2 Pivot, Vector2 Size, Vector2 Scale, float Rotation) f)
    {
        var size = f.Size * f.Scale;
        var a = -size * pivot;
        var b = a + size;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>A canvas vector turned counter-clockwise on the screen (the canvas's y grows downwards).</summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at a point of the parent (0..1) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>
    /// Where the element's pivot sits on the canvas, its unscaled size, the scale it is drawn at and its turn
    /// (degrees, counter-clockwise): the parent's scale and turn carry the element's offset from the parent's pivot.
    /// </summary>
    private (Vector2 Pivot, Vector2 Size, Vector2 Scale, float Rotation) Frame()
    {
        var parent = ParentFrame();
        var pPivotRel = Node.Parent?.GetComponent<RectTransform>()?.pivot ?? Vector2.Zero;
        // In the parent's unscaled, unturned space, measured from its pivot.
        var pMin = -parent.Size * pPivotRel;
        var aMin = pMin + parent.Size * anchorMin;
        var aMax = pMin + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var local = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return (parent.Pivot + Turn(local * parent.Scale, parent.Rotation), size, parent.Scale * Node.LocalScale, parent.Rotation + Node.LocalRotation);
    }

    private (Vector2 Pivot, Vector2 Size, Vector2 Scale, float Rotation) ParentFrame()
    {
        var parentNode = Node.Parent;
        var parentRt = parentNode?.GetComponent<RectTransform>();
        if (parentRt != null) return parentRt.Frame();
        // A canvas root (or a plain node above it) sets the turn of everything below.
        float turn = parentNode == null ? 0f : parentNode.WorldRotation;
        return (Vector2.Zero, new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight), Vector2.One, turn);
    }
}
