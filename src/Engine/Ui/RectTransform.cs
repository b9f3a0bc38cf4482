using System.Numerics;

namespace Tessaril.Engine;

/// <summary>
/// Layout of a UI element on the 720 x 1280 canvas (units, origin top-left, y down): anchors and pivot
/// in 0..1 of the parent rectangle, a position of the pivot relative to the anchors, and a size delta.
/// The node's local scale scales the element and everything under it about its pivot.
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

    /// <summary>The element's rectangle in canvas units (x, y of the top-left corner, width, height).</summary>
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

    public Vector2 CanvasCenter
    {
        get
        {
            var (min, size) = CanvasRect;
            return min + size / 2f;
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
            var parentScale = ParentFrame().Scale;
            if (parentScale.X == 0f || parentScale.Y == 0f) return;
            anchoredPosition += (value - Frame().Pivot) / parentScale;
        }
    }

    /// <summary>
    /// The four corners on the canvas: bottom-left, top-left, top-right, bottom-right (the canvas's y grows
    /// downwards, so the bottom corners have the larger y).
    /// </summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var (min, size) = CanvasRect;
        var max = min + size;
        corners[0] = new Vector2(min.X, max.Y);
        corners[1] = min;
        corners[2] = new Vector2(max.X, min.Y);
        corners[3] = max;
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = CanvasRect;
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y;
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

    /// <summary>Where the element's pivot sits on the canvas, its unscaled size and the scale it is drawn at.</summary>
    private (Vector2 Pivot, Vector2 Size, Vector2 Scale) Frame()
    {
        var parentRt = Node.Parent?.GetComponent<RectTransform>();
        Vector2 pPivot, pSize, pScale, pPivotRel;
        if (parentRt != null)
        {
            (pPivot, pSize, pScale) = parentRt.Frame();
            pPivotRel = parentRt.pivot;
        }
        else
        {
            pPivot = Vector2.Zero;
            pSize = new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);
            pScale = Vector2.One;
            pPivotRel = Vector2.Zero;
        }
        // In the parent's unscaled space, measured from its pivot.
        var pMin = -pSize * pPivotRel;
        var aMin = pMin + pSize * anchorMin;
        var aMax = pMin + pSize * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var local = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return (pPivot + local * pScale, size, pScale * Node.LocalScale);
    }

    private (Vector2 Pivot, Vector2 Size, Vector2 Scale) ParentFrame()
    {
        var parentRt = Node.Parent?.GetComponent<RectTransform>();
        return parentRt != null ? parentRt.Frame() : (Vector2.Zero, new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight), Vector2.One);
    }
}
