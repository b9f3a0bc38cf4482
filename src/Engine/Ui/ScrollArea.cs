using System.Numerics;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>
/// A vertical scroll area over a column: the column's active children stack from its top (spacing and
/// padding between them) and the area scrolls the column as a <see cref="ScrollList"/> does, dragged,
/// wheeled and coasting. Children shown or hidden change the column's height from the next frame (or at
/// once with <see cref="Refresh"/>); the view keeps its place. <see cref="ContentPosition"/> is where the
/// top of the view lies in the column (0: its top), held within range.
/// </summary>
public sealed class ScrollArea : Component, IScrollListSource
{
    private float _height = -1f;

    public ScrollList List { get; private set; } = null!;

    /// <summary>The column holding the area's children.</summary>
    public RectTransform Column { get; private set; } = null!;

    public float Spacing { get; set; }

    /// <summary>Room above the first child and below the last.</summary>
    public float Padding { get; set; }

    /// <summary>The column's height with its active children.</summary>
    public float ContentHeight => _height < 0f ? Measure() : _height;

    public float ContentPosition
    {
        get => List.ScrollPosition;
        set
        {
            Refresh();
            List.StopMovement();
            List.ScrollPosition = value;
        }
    }

    /// <summary>An area over the whole parent with its empty column.</summary>
    public static ScrollArea Create(Node parent, string name = "ScrollArea", float spacing = 0f, float padding = 0f)
    {
        var list = ScrollList.Create(parent, name);
        // Makes the list's content node now, also under a parent not yet active.
        list.ReloadData();
        var area = list.Node.AddComponent<ScrollArea>();
        area.List = list;
        area.Spacing = spacing;
        area.Padding = padding;
        var column = new Node("Column", list.Content.Node);
        area.Column = column.AddComponent<RectTransform>();
        column.AddComponent<ScrollListCell>().CellIdentifier = "column";
        var layout = column.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Align = LayoutAlign.Start;
        layout.Spacing = spacing;
        layout.PaddingStart = padding;
        layout.PaddingEnd = padding;
        list.Source = area;
        area.Refresh();
        return area;
    }

    /// <summary>Where a child's top lies in the column (from the column's top), as laid out now; 0 for a node not in it.</summary>
    public float PositionOf(Node child)
    {
        float at = Padding;
        foreach (var (node, height) in Children())
        {
            if (node == child) return at;
            at += height + Spacing;
        }
        return 0f;
    }

    /// <summary>Takes the column's active children into account now, keeping the view's place.</summary>
    public void Refresh()
    {
        float height = Measure();
        if (height == _height) return;
        _height = height;
        float keep = List.ScrollPosition;
        List.ReloadData();
        List.ScrollPosition = keep;
        Column.Node.GetComponent<LayoutGroup>()?.Arrange();
    }

    protected override void Update() => Refresh();

    private float Measure()
    {
        float sum = 0f;
        int n = 0;
        foreach (var (_, height) in Children())
        {
            sum += height;
            n++;
        }
        return 2f * Padding + sum + Spacing * Math.Max(0, n - 1);
    }

    private IEnumerable<(Node Node, float Height)> Children()
    {
        var column = Column.Node;
        for (int i = 0; i < column.ChildCount; i++)
        {
            var child = column.GetChild(i);
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            yield return (child, MathF.Max(0f, rt.sizeDelta.Y));
        }
    }

    int IScrollListSource.GetNumberOfCells(ScrollList list) => 1;

    float IScrollListSource.GetCellViewSize(ScrollList list, int dataIndex) => ContentHeight;

    ScrollListCell IScrollListSource.GetCellView(ScrollList list, int dataIndex) =>
        list.GetCellView("column", _ => Column.Node.GetComponent<ScrollListCell>()!);
}
