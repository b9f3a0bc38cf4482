using System.Numerics;

namespace Tessaril.Engine;

/// <summary>
/// Layout of a UI element on the 720 x 1280 canvas (units, origin top-left, y down): anchors and pivot
/// in 0..1 of the parent rectangle, a position of the pivot relative to the anchors, and a size delta.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>The element's rectangle in canvas units (x, y of the top-left corner, width, height).</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            var parentRt = Node.Parent?.GetComponent<RectTransform>();
            Vector2 pMin, pSize;
            if (parentRt != null) (pMin, pSize) = parentRt.CanvasRect;
            else { pMin = Vector2.Zero; pSize = new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight); }
            var aMin = pMin + pSize * anchorMin;
            var aMax = pMin + pSize * anchorMax;
            var size = aMax - aMin + sizeDelta;
            var scale = Node.LocalScale;
            var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
            var scaled = size * scale;
            return (pivotPos - scaled * pivot, scaled);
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
}
