using Tessaril.Engine.Core;

namespace Tessaril.Game.Board;

// Area queries: match flood, booster areas, floating groups, clouds and counts.
public sealed partial class BubbleGrid
{
    private static readonly int[] BlackHoleIds = { CatalogueIds.BlackHole, CatalogueIds.BlackHole2 };

    /// <summary>Every query starts from empty finders, so no shot acts on an earlier or abandoned aim.</summary>
    private void ResetFinders()
    {
        GetIdEqualBubbleIce = new MatchGroup();
        GrBallWoodFinder = new CellsGroup();
        GrCloudCellsFinder = new CellsGroup();
        BlackHoleCell = null;
    }

    /// <summary>The match area of id from the landing cell (the landing cell itself left out), and the finders.</summary>
    public MatchGroup GetIdArea(GridCell? freeGCell, int id)
    {
        ResetFinders();
        var area = new MatchGroup();
        var ice = new MatchGroup();
        var wood = new CellsGroup();
        if (freeGCell != null)
        {
            var n = new NeighBors(freeGCell, id);
            BlackHoleCell = n.FindSpecialCellWithIds(BlackHoleIds);
            GrCloudCellsFinder = n.FindAllSpecialCells(CatalogueIds.Cloud);
            wood = n.FindAllSpecialCells(CatalogueIds.Wood);
            if (id == CatalogueIds.Unpoppable || id == CatalogueIds.BlackHole2) { }
            else if (id == CatalogueIds.Ice) area.AddRange(n.EqualIDCells);
            else
            {
                var frontier = new List<GridCell>(n.EqualIDCells);
                frontier.Remove(freeGCell);
                ice.AddRange(n.NotEqualIDCells);
                Flood(area, frontier, freeGCell, id, ice);
            }
        }
        GetIdEqualBubbleIce = ice;
        GrBallWoodFinder = wood;
        // The landing cell is never in the area: neighbour lists hold only the six cells around
        // it, and the flood never enters it.
        return area;
    }

    private static int NewStamp() => L._floodStamp = L._floodStamp == int.MaxValue ? 1 : L._floodStamp + 1;

    /// <summary>Breadth-first from the frontier; the landing cell never joins.</summary>
    private static void Flood(MatchGroup area, List<GridCell> frontier, GridCell landing, int id, MatchGroup ice)
    {
        var next = new List<GridCell>();
        var equal = new List<GridCell>(6);
        var sink = IceSink.Of(ice);
        // Cells in the area or already in the next ring carry the flood stamp; each cell is
        // classified once per search (the rules give the same answer from every side).
        int stamp = NewStamp();
        int classStamp = NewStamp();
        foreach (var f in frontier) f.floodMark = stamp;
        landing.floodMark = stamp;
        while (frontier.Count > 0)
        {
            area.AppendUnique(frontier);
            next.Clear();
            foreach (var f in frontier)
            {
                foreach (var c in f.six)
                {
                    if (c.classMark != classStamp)
                    {
                        c.classMark = classStamp;
                        equal.Clear();
                        NeighBors.Classify(c, c.Mainobject, id, equal, sink);
                        c.classEqual = equal.Count > 0;
                    }
                    if (!c.classEqual || c.floodMark == stamp) continue;
                    c.floodMark = stamp;
                    next.Add(c);
                }
            }
            (frontier, next) = (next, frontier);
        }
    }

    /// <summary>Adapts a group to the collection the neighbour rules write to.</summary>
    private sealed class IceSink : ICollection<GridCell>
    {
        [ThreadStatic] private static IceSink? _cached;
        private CellsGroup _g = null!;

        public static IceSink Of(CellsGroup g)
        {
            var s = _cached ??= new IceSink();
            s._g = g;
            return s;
        }

        public int Count => _g.Length;
        public bool IsReadOnly => false;
        public void Add(GridCell item) => _g.Add(item);
        public bool Contains(GridCell item) => _g.Contain(item);
        public void Clear() => _g.Clear();
        public bool Remove(GridCell item) { bool had = _g.Contain(item); _g.Remove(item); return had; }
        public void CopyTo(GridCell[] array, int arrayIndex) => _g.cells.CopyTo(array, arrayIndex);
        public IEnumerator<GridCell> GetEnumerator() => _g.cells.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The union of the match areas of several ids (the finders are those of the last id).</summary>
    public MatchGroup GetIdArea(GridCell? freeGCell, IEnumerable<int> ids)
    {
        ResetFinders();
        var all = new MatchGroup();
        foreach (int id in ids) all.Merge(GetIdArea(freeGCell, id));
        all.Remove(freeGCell);
        return all;
    }

    /// <summary>The multicolour area: every main-object id of the catalogue.</summary>
    public MatchGroup GetIdArea(GridCell? freeGCell) => GetIdArea(freeGCell, goSet.MainObjects.Select(m => m.id).ToList());

    public CellsGroup GetAreaBoosterBoom(GridCell? freeGCell, int id, bool isBoosterBoomb)
    {
        ResetFinders();
        var g = new CellsGroup();
        if (freeGCell == null || !isBoosterBoomb) return g;
        g.AddRange(new NeighBors(freeGCell, id, true).Cells);
        return g;
    }

    public MatchGroup GetColumnArea(IEnumerable<GridCell?>? lstGrid)
    {
        ResetFinders();
        var g = new MatchGroup();
        if (lstGrid != null)
            foreach (var c in lstGrid) g.Add(c);
        return g;
    }

    /// <summary>The whole row of p, outward ring by ring from p's left and right.</summary>
    public CellsGroup GetRowArea(GridCell? p, bool isFireRow)
    {
        ResetFinders();
        var area = new CellsGroup();
        if (p == null || !isFireRow) return area;
        var frontier = new NeighBors(p, true).Cells;
        while (frontier.Count > 0)
        {
            area.AddRange(frontier);
            var next = new CellsGroup();
            foreach (var f in frontier) next.AddRange(new NeighBors(f, true).Cells);
            next.Remove(area);
            frontier = next.cells;
        }
        return area;
    }

    /// <summary>Occupied neighbours of kind Ice (isFindIce) or of kind None or Duo.</summary>
    public List<GridCell> GetAreaAround(GridCell cell, bool isFindIce)
    {
        var list = new List<GridCell>();
        foreach (var c in new NeighBors(cell).NotEmptyCells)
        {
            var k = c.Mainobject!.BlockerType;
            if (isFindIce ? k == BubbleBlockerType.Ice : k is BubbleBlockerType.None or BubbleBlockerType.Duo) list.Add(c);
        }
        return list;
    }

    public void RemoveCloudFinder()
    {
        if (GrCloudCellsFinder.Length > 0)
            foreach (var c in GrCloudCellsFinder.cells.ToList())
                c.Mainobject?.AutoDestroy();
        GrCloudCellsFinder = new CellsGroup();
    }

    /// <summary>Knocks the wood balls next to the last landing (the hit cell takes its own hit), then forgets them.</summary>
    public void OnCheckWoodBall(GridCell? cellTarget)
    {
        var wood = GrBallWoodFinder;
        GrBallWoodFinder = new CellsGroup();
        if (wood.Length == 0) return;
        wood.Remove(cellTarget);
        foreach (var c in wood.cells.ToList()) c.ShootHit(null);
    }

    public void ResetCellBlackHole() => BlackHoleCell = null;

    // ---- floating groups ----

    private static void OccupiedFlood(CellsGroup held, List<GridCell> frontier)
    {
        var next = new List<GridCell>();
        while (frontier.Count > 0)
        {
            foreach (var f in frontier) held.Add(f);
            next.Clear();
            foreach (var f in frontier)
            {
                foreach (var c in f.six)
                {
                    if (c.IsEmpty || held.Contain(c)) continue;
                    held.Add(c);
                    next.Add(c);
                }
            }
            (frontier, next) = (next, frontier);
        }
    }

    /// <summary>The cells that no longer hang from row 4 nor from a cloud, row by row.</summary>
    public List<GridCell> GetDetacheCells()
    {
        var result = new List<GridCell>();
        if (Rows.Count < 5) return result;
        var hold = CellsCloudCanBeContinue();
        // Held cells carry the stamp of this search.
        int held = NewStamp();
        var frontier = Rows[serviceRowsCount].GetNotEmptyCells();
        foreach (var f in frontier) f.floodMark = held;
        var next = new List<GridCell>();
        while (frontier.Count > 0)
        {
            next.Clear();
            foreach (var f in frontier)
            {
                if (f.Mainobject is { } m) m.IsInsFromIceBubble = false;
                foreach (var c in f.six)
                {
                    if (c.floodMark == held || c.IsEmpty) continue;
                    c.floodMark = held;
                    next.Add(c);
                }
            }
            (frontier, next) = (next, frontier);
        }
        foreach (var c in Cells)
            if (c.floodMark != held && !c.IsEmpty && (hold.Length == 0 || !hold.Contain(c))) result.Add(c);
        return result;
    }

    /// <summary>Clouds with an occupied neighbour hold themselves and everything linked to them.</summary>
    public CellsGroup CellsCloudCanBeContinue()
    {
        var hold = new CellsGroup();
        hold.AddRange(GetCloudAvailableCells());
        var lone = new CellsGroup();
        for (int i = 0; i < hold.Length; i++)
        {
            var cell = hold.cells[i];
            if (cell.IsEmpty) continue;
            var frontier = cell.six.Where(c => !c.IsEmpty).ToList();
            if (frontier.Count == 0) { lone.Add(cell); continue; }
            frontier.RemoveAll(hold.Contain);
            OccupiedFlood(hold, frontier);
        }
        hold.Remove(lone);
        return hold;
    }

    public List<GridCell> GetCloudAvailableCells()
    {
        var list = new List<GridCell>();
        foreach (var r in Rows) list.AddRange(r.GetCellsByType(BubbleBlockerType.Cloud));
        return list;
    }

    /// <summary>Whether the cell hangs on a non-cloud neighbour, following chains of clouds.</summary>
    public bool CheckCellNotEmptyNeigh(GridCell item)
    {
        var visited = new HashSet<GridCell>();
        var cur = item;
        while (true)
        {
            visited.Add(cur);
            var first = new NeighBors(cur).NotEmptyCells.FirstOrDefault();
            if (first == null) return false;
            if (!first.Mainobject!.IsCloudBall) return true;
            if (visited.Contains(first)) return false;
            cur = first;
        }
    }

    public void ChangeBlockerState()
    {
        foreach (var c in Cells)
        {
            var m = c.Mainobject;
            if (m == null) continue;
            if (m.IsGhostBlocker) m.ChangeStateGhostBall();
            else if (m.IsBlackHole2Blocker) m.OnChangeStateBlackHole2();
        }
    }

    public void ChangeQuestionMark(GameObjectsSet? gOSet, bool isInitStart)
    {
        foreach (var m in GetMainObjectsData()) m.OnChangeQuestionMark(isInitStart);
    }

    public List<GridCell> GetNotEmptyCells()
    {
        var list = new List<GridCell>();
        foreach (var r in Rows) list.AddRange(r.GetNotEmptyCells());
        return list;
    }

    /// <summary>Active grid objects under the container with that id; detached (popped, falling) ones do not count.</summary>
    public int GetObjectsCountByID(int id)
    {
        int n = 0;
        foreach (var c in Cells)
        {
            if (!c.Node.ActiveInHierarchy) continue;
            foreach (var o in c.GetGridObjects())
                if (o.id == id && o.Node.ActiveInHierarchy) n++;
        }
        return n;
    }

    public List<MainObject> GetMainObjectsData()
    {
        var list = new List<MainObject>();
        foreach (var c in Cells)
            if (c.Mainobject is { } m) list.Add(m);
        return list;
    }

    public Dictionary<int, int> GetMainObjectsDataDict()
    {
        var d = new Dictionary<int, int>();
        foreach (var m in GetMainObjectsData()) d[m.id] = d.GetValueOrDefault(m.id) + 1;
        return d;
    }

    public List<GridCell> GetEqualCells(GridCell gCell)
    {
        var list = new List<GridCell>();
        var m0 = gCell.Mainobject;
        if (m0 == null) return list;
        foreach (var c in Cells)
            if (c.Mainobject is { } m && m.id == m0.id) list.Add(c);
        return list;
    }

    public int GetObjectCountWithScore()
    {
        int n = 0;
        foreach (var c in Cells)
        {
            if (c.IsEmpty) continue;
            foreach (var o in c.GetGridObjects())
                if (o.withScore) n++;
        }
        return n;
    }

    public void CalcObjects()
    {
        int n = 0;
        foreach (var c in Cells) n += c.GetGridObjects().Count;
        Log.Info("Objects count: " + n);
    }
}
