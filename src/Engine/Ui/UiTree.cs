using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>Changes made to a whole UI subtree at once: alpha of its graphics, interactivity of its controls, a dim.</summary>
public static class UiTree
{
    /// <summary>Every image and text under the node (itself included), inactive ones too, in tree order.</summary>
    public static List<Graphic> Graphics(Node root)
    {
        var list = new List<Graphic>();
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g is Image or Text) list.Add(g);
        return list;
    }

    /// <summary>
    /// The box on the canvas around what is drawn under the node, itself included: its active images and its
    /// active texts with something to say (an all but clear colour draws nothing), each only as far as the masks
    /// under the node let it show, turned ones by their turned corners. None when nothing is drawn.
    /// </summary>
    public static (Vector2 Min, Vector2 Max)? DrawnBounds(Node root)
    {
        var box = (Min: new Vector2(float.PositiveInfinity), Max: new Vector2(float.NegativeInfinity));
        AddDrawn(root, ClipRect.None, new Vector2[4], ref box);
        return box.Min.X <= box.Max.X && box.Min.Y <= box.Max.Y ? box : null;
    }

    private static void AddDrawn(Node n, ClipRect clip, Vector2[] corners, ref (Vector2 Min, Vector2 Max) box)
    {
        if (!n.ActiveInHierarchy) return;
        var rt = n.GetComponent<RectTransform>();
        if (rt != null && n.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            var (min, size) = rt.CanvasRect;
            clip = clip.Intersect(new ClipRect(min, min + size));
            if (clip.IsEmpty) return;
        }
        if (rt != null && n.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g && g.color.a > 0.02f && (g is not Text t || t.text.Length > 0))
        {
            rt.GetWorldCorners(corners);
            var lo = Vector2.Max(Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])), clip.Min);
            var hi = Vector2.Min(Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])), clip.Max);
            if (lo.X < hi.X && lo.Y < hi.Y)
            {
                box.Min = Vector2.Min(box.Min, lo);
                box.Max = Vector2.Max(box.Max, hi);
            }
        }
        foreach (var child in n.Children) AddDrawn(child, clip, corners, ref box);
    }

    /// <summary>Sets the colour alpha of every image and text under the node.</summary>
    public static void SetAlpha(Node root, float alpha)
    {
        foreach (var g in Graphics(root)) g.color = g.color.WithAlpha(alpha);
    }

    /// <summary>Makes every button and toggle under the node usable or not; returns how many it changed.</summary>
    public static int SetInteractable(Node root, bool interactable)
    {
        int n = 0;
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            switch (c)
            {
                case Button b: b.interactable = interactable; n++; break;
                case Toggle t: t.interactable = interactable; n++; break;
            }
        }
        return n;
    }

    /// <summary>
    /// A see-through dark layer over the whole parent that takes the pointer, so nothing under it is pressed.
    /// It is made the parent's first child, behind the parent's other children.
    /// </summary>
    public static Image Dim(Node parent, float alpha = 0.6f, string name = "Dim")
    {
        var node = new Node(name, parent);
        node.SetAsFirstSibling();
        node.AddComponent<RectTransform>().Stretch();
        var image = node.AddComponent<Image>();
        image.color = new Color(0.02f, 0.04f, 0.12f, alpha);
        image.raycastTarget = true;
        node.AddComponent<PointerSink>();
        return image;
    }
}

/// <summary>Takes presses and does nothing with them: what lies below is never pressed.</summary>
public sealed class PointerSink : Component, IPointerClickHandler
{
    public int Presses { get; private set; }

    public void OnPointerClick(PointerEventData e) => Presses++;
}
