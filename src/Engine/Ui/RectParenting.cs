using System.Numerics;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>Moving a UI element between parents without it jumping on the screen.</summary>
public static class RectParenting
{
    /// <summary>
    /// Puts the element under another parent (at a sibling index, or last when negative) so that it stays where
    /// it is drawn: its pivot keeps its place on the canvas and its local scale changes by the two parents'
    /// drawn scales. Anchors, pivot and size are kept.
    /// </summary>
    public static void SetParentKeepingPlace(this RectTransform rect, Node parent, int siblingIndex = -1)
    {
        if (!rect.IsAlive || !parent.IsAlive) return;
        var place = rect.position;
        var before = DrawnScale(rect.Node.Parent);
        rect.Node.SetParent(parent);
        if (siblingIndex >= 0) rect.Node.SiblingIndex = siblingIndex;
        var after = DrawnScale(parent);
        if (after.X != 0f && after.Y != 0f) rect.Node.LocalScale *= before / after;
        rect.position = place;
    }

    /// <summary>The scale the node's children are drawn at (1 at the canvas root).</summary>
    private static Vector2 DrawnScale(Node? node)
    {
        if (node?.GetComponent<RectTransform>() is not { } rt) return Vector2.One;
        var size = rt.Size;
        var drawn = rt.CanvasRect.Size;
        float x = size.X != 0f ? drawn.X / MathF.Abs(size.X) : 1f;
        float y = size.Y != 0f ? drawn.Y / MathF.Abs(size.Y) : 1f;
        return new Vector2(x, y);
    }
}
