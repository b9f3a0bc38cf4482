using System.Numerics;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>How a child of a <see cref="LayoutGroup"/> takes part: a share of the free room, or none at all.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Weight of the child's share of the room the fixed children leave (0: it keeps its own size).</summary>
    public float FlexibleWidth { get; set; }

    public float FlexibleHeight { get; set; }

    /// <summary>The group leaves the child where it is.</summary>
    public bool IgnoreLayout { get; set; }
}

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>Where the children sit along the group when they do not fill it.</summary>
public enum LayoutAlign { Start, Center, End }

/// <summary>
/// Lines up its active children along one axis, every frame: children with a flexible weight share the room
/// the others leave, by their weights; the others keep their own size. Across the axis each child is centred.
/// </summary>
public sealed class LayoutGroup : Component
{
    private readonly List<(RectTransform Rect, float Flex)> _children = new();

    public LayoutAxis Axis { get; set; } = LayoutAxis.Horizontal;

    public float Spacing { get; set; }

    /// <summary>Room kept free before the first and after the last child.</summary>
    public float PaddingStart { get; set; }

    public float PaddingEnd { get; set; }

    public LayoutAlign Align { get; set; } = LayoutAlign.Center;

    protected override void Update() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var own = Node.GetComponent<RectTransform>();
        if (own == null) return;
        bool horizontal = Axis == LayoutAxis.Horizontal;
        _children.Clear();
        float fixedSize = 0f, flexSum = 0f;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            var le = child.GetComponent<LayoutElement>();
            if (le is { IgnoreLayout: true }) continue;
            float flex = le == null ? 0f : Math.Max(0f, horizontal ? le.FlexibleWidth : le.FlexibleHeight);
            if (!float.IsFinite(flex)) flex = 0f;
            _children.Add((rt, flex));
            if (flex > 0f) flexSum += flex;
            else fixedSize += horizontal ? rt.sizeDelta.X : rt.sizeDelta.Y;
        }
        if (_children.Count == 0) return;

        float length = horizontal ? own.Size.X : own.Size.Y;
        float free = length - PaddingStart - PaddingEnd - Spacing * (_children.Count - 1) - fixedSize;
        float at = PaddingStart;
        if (flexSum <= 0f && free > 0f)
            at += Align switch { LayoutAlign.Center => free / 2f, LayoutAlign.End => free, _ => 0f };

        foreach (var (rt, flex) in _children)
        {
            var size = rt.sizeDelta;
            if (flex > 0f)
            {
                float share = MathF.Max(0f, free) * flex / flexSum;
                size = horizontal ? new Vector2(share, size.Y) : new Vector2(size.X, share);
                rt.sizeDelta = size;
            }
            float extent = horizontal ? size.X : size.Y;
            var pivot = rt.pivot;
            if (horizontal)
            {
                rt.anchorMin = new Vector2(0f, 0.5f);
                rt.anchorMax = new Vector2(0f, 0.5f);
                rt.anchoredPosition = new Vector2(at + extent * pivot.X, (pivot.Y - 0.5f) * size.Y);
            }
            else
            {
                rt.anchorMin = new Vector2(0.5f, 0f);
                rt.anchorMax = new Vector2(0.5f, 0f);
                rt.anchoredPosition = new Vector2((pivot.X - 0.5f) * size.X, at + extent * pivot.Y);
            }
            at += extent + Spacing;
        }
    }
}
