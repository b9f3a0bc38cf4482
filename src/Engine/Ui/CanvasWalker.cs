using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>A graphic on a canvas, in draw order, with what the canvas groups above it say.</summary>
internal struct UiElement
{
    public Graphic Graphic;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;

    /// <summary>A mask above the graphic clips it to <see cref="Clip"/> (canvas units).</summary>
    public bool Clipped;
    public ClipRect Clip;
}

/// <summary>An axis-aligned clip rectangle on the canvas.</summary>
public readonly record struct ClipRect(Vector2 Min, Vector2 Max)
{
    public static readonly ClipRect None = new(new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));

    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;

    public bool Overlaps(Vector2 min, Vector2 size) =>
        min.X < Max.X && min.Y < Max.Y && min.X + size.X > Min.X && min.Y + size.Y > Min.Y;

    public ClipRect Intersect(ClipRect o) => new(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));
}

/// <summary>
/// Lists the graphics of every active canvas in draw order: canvases by sorting order (ties in tree
/// order, the active scene before the kept objects), then each canvas depth first, later siblings above
/// earlier ones. A canvas under another canvas is drawn on its own by its sorting order, with the canvas
/// groups above it. Lists are kept between calls so a frame allocates nothing.
/// </summary>
internal sealed class CanvasWalker
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _elements = new();

    public List<UiElement> Elements => _elements;

    public void Collect(Host host)
    {
        _canvases.Clear();
        _elements.Clear();
        FindCanvases(host.Scenes.Active.Root);
        FindCanvases(host.Scenes.PersistentRoot);
        SortStable(_canvases);
        foreach (var c in _canvases)
        {
            var (alpha, interactable, blocks, clip) = Inherited(c.Node);
            Walk(c.Node, c.Node, alpha, interactable, blocks, clip);
        }
    }

    // A canvas inside another one is a layer of its own, drawn by its own sorting order.
    private void FindCanvases(Node n)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var child = n.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            if (child.HasCanvas && child.GetComponent<Canvas>() is { enabled: true } canvas) _canvases.Add(canvas);
            FindCanvases(child);
        }
    }

    // Insertion sort: stable, and the list is short.
    private static void SortStable(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sortingOrder > c.sortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>What the canvas groups and masks above a canvas's own node say.</summary>
    private static (float Alpha, bool Interactable, bool Blocks, ClipRect? Clip) Inherited(Node canvasNode)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        ClipRect? clip = null;
        for (var p = canvasNode.Parent; p != null; p = p.Parent) Apply(p, ref alpha, ref interactable, ref blocks, ref clip);
        return (alpha, interactable, blocks, clip);
    }

    /// <summary>What a node's own canvas group and mask add to those above it.</summary>
    private static void Apply(Node n, ref float alpha, ref bool interactable, ref bool blocks, ref ClipRect? clip)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha *= Math.Clamp(g.alpha, 0f, 1f);
                    interactable &= g.interactable;
                    blocks &= g.blocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    clip = Narrow(clip, m);
                    break;
            }
        }
    }

    private static ClipRect? Narrow(ClipRect? clip, RectMask mask)
    {
        var rt = mask.Node.GetComponent<RectTransform>();
        if (rt == null) return clip;
        var (min, size) = rt.CanvasRect;
        var own = new ClipRect(min, min + size);
        return clip is { } c ? c.Intersect(own) : own;
    }

    private void Walk(Node canvasNode, Node n, float alpha, bool interactable, bool blocks, ClipRect? clip)
    {
        if (!n.ActiveInHierarchy) return;
        if (n != canvasNode && n.GetComponent<Canvas>() is { enabled: true }) return;
        Apply(n, ref alpha, ref interactable, ref blocks, ref clip);
        var comps = n.Components;
        // Nothing under an empty mask is drawn or hit.
        if (clip is { IsEmpty: true }) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { IsActiveAndEnabled: true } gr)
                _elements.Add(new UiElement
                {
                    Graphic = gr, Alpha = alpha, Interactable = interactable, BlocksRaycasts = blocks,
                    Clipped = clip.HasValue, Clip = clip ?? ClipRect.None,
                });
        }
        for (int i = 0; i < n.ChildCount; i++) Walk(canvasNode, n.GetChild(i), alpha, interactable, blocks, clip);
    }

    /// <summary>True when no enabled canvas group from the node up switches interaction off.</summary>
    public static bool GroupsInteractable(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true, interactable: false }) return false;
        }
        return true;
    }
}
