/*
 * Glides an anchor node through the free cells of a bubble grid towards the highest row it can
 * reach. InitStart must run first: it builds the Map of nodes, tweens the anchor to its start cell
 * and sets canUpdate when that tween completes. UpdatePath refreshes the map, has PathFinder
 * search from the anchored cell and raises pathChanged. Update consumes that flag and tweens along
 * the route, moving the anchored cell on as it goes. The search leaves its marks on the map's
 * nodes, so searches on one Map must not overlap.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>A path-finding node bound to a grid cell.</summary>
public sealed class PFCell
{
    public bool available;
    /// <summary>
    /// The node this one was reached from in the current search; null means not reached, and the
    /// start node points to itself.
    /// </summary>
    public PFCell? mather;
    public int row, col;
    public NeighBors? Neighbors;
    public GridCell gCell;
    /// <summary>The nodes of the cell's neighbours, in the neighbour list's order.</summary>
    public readonly List<PFCell> neighbourNodes = new();

    public PFCell(GridCell cell)
    {
        gCell = cell;
        row = cell.Row;
        col = cell.Column;
        available = cell.Mainobject == null;
    }
}

/// <summary>The path-finding nodes of a grid, in the grid's cell order.</summary>
public sealed class Map
{
    public readonly List<PFCell> pfCells = new();
    private readonly Dictionary<GridCell, PFCell> _byCell = new();
    private readonly BubbleGrid _grid;

    public Map(BubbleGrid grid)
    {
        _grid = grid;
        Build();
    }

    public PFCell? NodeOf(GridCell? cell) => cell != null && _byCell.TryGetValue(cell, out var n) ? n : null;

    private void Build()
    {
        pfCells.Clear();
        _byCell.Clear();
        foreach (var c in _grid.Cells)
        {
            var n = new PFCell(c);
            pfCells.Add(n);
            _byCell[c] = n;
        }
        // Linking needs a second pass, because a neighbour may come later in the cell order and
        // would have no node yet.
        foreach (var n in pfCells)
        {
            n.Neighbors = n.gCell.Neighbors ?? new NeighBors(n.gCell);
            n.neighbourNodes.Clear();
            foreach (var c in n.Neighbors?.Cells ?? new List<GridCell>())
                if (_byCell.TryGetValue(c, out var nn)) n.neighbourNodes.Add(nn);
        }
    }

    /// <summary>Refreshes the nodes, or rebuilds them when the grid has grown.</summary>
    public void UpdateMap()
    {
        var cells = _grid.Cells;
        // An equal count with the same first and last cells is taken as an unchanged grid, so
        // nodes and neighbour links are kept and just the marks and availability are renewed.
        if (cells.Count == pfCells.Count && cells.Count > 0 && pfCells[0].gCell == cells[0] && pfCells[^1].gCell == cells[^1])
        {
            foreach (var n in pfCells)
            {
                n.mather = null;
                n.available = n.gCell.Mainobject == null;
            }
            return;
        }
        Build();
    }
}

/// <summary>Breadth-first search for the shortest passable route to the topmost reachable row.</summary>
public sealed class PathFinder
{
    private List<PFCell>? fullPath;

    public IReadOnlyList<PFCell>? FullPath => fullPath;

    /// <summary>N can be entered from C: N is surrounded by free cells, or a free neighbour of N is also next to C.</summary>
    public static bool IsPassable(PFCell c, PFCell n)
    {
        // Fewer than six neighbours, as at an edge, rules out the all-free case, so such a node
        // can be entered solely through a free cell shared with C.
        var allFree = n.neighbourNodes.Count == 6;
        foreach (var x in n.neighbourNodes)
        {
            if (!x.available)
            {
                allFree = false;
                continue;
            }
            if (c.neighbourNodes.Contains(x)) return true;
        }
        return allFree;
    }

    public List<PFCell>? CreatePathToTop(Map map, PFCell start)
    {
        foreach (var n in map.pfCells) n.mather = null;
        start.mather = start;
        var frontier = new List<PFCell> { start };
        while (frontier.Count > 0)
        {
            var next = new List<PFCell>();
            foreach (var c in frontier)
            {
                if (!c.available && c != start) continue;
                foreach (var n in c.neighbourNodes)
                {
                    // The first node to reach n keeps it, and since the frontier advances one step
                    // at a time, that link lies on a shortest route.
                    if (n.mather != null || !n.available || !IsPassable(c, n)) continue;
                    n.mather = c;
                    next.Add(n);
                }
            }
            frontier = next;
        }
        var candidates = new List<PFCell>();
        var topRow = int.MaxValue;
        foreach (var n in map.pfCells)
        {
            if (n.mather == null) continue;
            // Stopping here relies on cells listed with rows ascending: with reached free nodes in
            // rows 2, 2 and 3, topRow becomes 2 and the loop ends at the row 3 node.
            if (candidates.Count > 0 && n.row > topRow) break;
            if (!n.available) continue;
            if (candidates.Count == 0) topRow = n.row;
            if (n.row <= topRow) candidates.Add(n);
        }
        List<PFCell>? best = null;
        foreach (var cand in candidates)
        {
            var route = new List<PFCell>();
            // The start is left out of a route, so start, A, B gives A, B; when the start is
            // itself the candidate, the route is that one cell.
            for (var p = cand; p != null && p != start; p = p.mather) route.Add(p);
            if (cand == start) route.Add(start);
            route.Reverse();
            if (best == null || route.Count < best.Count) best = route;
        }
        fullPath = best;
        return best;
    }
}

/// <summary>The anchor of an anchor level: after every turn it finds its way up and glides along it.</summary>
public sealed class PFAnchor : Component
{
    public Node? gridParent;
    public BubbleGrid? grid;
    public Map? map;
    public PathFinder? pF;
    public GridCell? anchored;
    public GridCell? target;
    public Row<GridCell>? topRow;
    public List<PFCell> path = new();
    public Vector2[] pathPoints = Array.Empty<Vector2>();
    public float speed = 0.1f;
    public bool moving;
    public bool canUpdate;
    public bool pathChanged;
    public int tweenID;
    public bool debug;

    /// <summary>The anchor is raised when its target lies in a service row.</summary>
    public bool IsRaised => target != null && target.Row < BubbleGrid.serviceRowsCount;

    protected override void OnDisable() => SimpleTween.Cancel(Node, false);

    public void InitStart(BubbleGrid? bGrid, GridCell? startCell)
    {
        if (bGrid == null || startCell == null) return;
        map = new Map(bGrid);
        Node.SetActive(true);
        grid = bGrid;
        anchored = target = startCell;
        topRow = bGrid.GetRow(0);
        pF = new PathFinder();
        Node.LocalScale = startCell.Node.LossyScale;
        var from = Node.WorldPosition;
        var to = startCell.Node.WorldPosition;
        SimpleTween.Move(Node, new Vector3(from, 0), new Vector3(to, 0), 2.5f).AddCompleteCallBack(() =>
        {
            moving = false;
            canUpdate = true;
            if (gridParent != null) Node.SetParent(gridParent, keepWorldPosition: true);
            UpdatePath();
        });
    }

    public void UpdatePath()
    {
        path = GetPathToTop() ?? new List<PFCell>();
        pathChanged = true;
        if (path.Count > 0) target = path[^1].gCell;
        if (debug) Log.Info("update path: " + path.Count);
    }

    public List<PFCell>? GetPathToTop()
    {
        if (anchored == null || map == null || pF == null) return null;
        map.UpdateMap();
        var s = map.NodeOf(anchored);
        return s == null ? null : pF.CreatePathToTop(map, s);
    }

    protected override void Update()
    {
        if (!canUpdate || !pathChanged) return;
        // A new path during a glide first cancels the running tween and leaves pathChanged set, so
        // the next Update starts the new glide from wherever the node then stands.
        if (moving)
        {
            SimpleTween.Cancel(tweenID, true);
            moving = false;
            return;
        }
        pathChanged = false;
        var route = path;
        // The node's own position comes first, so segment i ends at route[i]: three cells give
        // four points and three segments.
        var points = new List<Vector2> { Node.LocalPosition };
        foreach (var c in route) points.Add(LocalOf(c.gCell));
        pathPoints = points.ToArray();
        var line = new PolyLine(pathPoints);
        if (route.Count == 0 || line.Length <= 0f) return;
        moving = true;
        // Duration is length over speed, so length 2 at speed 0.1 takes 20; the floor keeps a zero
        // speed from dividing by zero.
        var t = SimpleTween.Value(Node, 0f, line.Length, line.Length / Math.Max(0.0001f, speed)).SetOnUpdate((float d) =>
        {
            if (!Node.IsAlive) return;
            var p = line.GetPolyLinePosition(d);
            Node.LocalPosition = new Vector2(p.X, p.Y);
            var seg = line.GetSegmentIndex(d);
            // The anchored cell is the one being headed for, so a search made in mid-glide starts
            // from there.
            if (seg < route.Count) anchored = route[seg].gCell;
        }).AddCompleteCallBack(() => moving = false);
        tweenID = t.ID;
    }

    /// <summary>
    /// Cell positions are read in world space but the glide writes LocalPosition, hence the inverse
    /// of the parent's matrix.
    /// </summary>
    private Vector2 LocalOf(GridCell cell)
    {
        var parent = Node.Parent;
        if (parent == null) return cell.Node.WorldPosition;
        Matrix3x2.Invert(parent.WorldMatrix, out var inv);
        return Vector2.Transform(cell.Node.WorldPosition, inv);
    }
}
