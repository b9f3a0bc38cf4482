/*
 * Works out which cells lie around a given cell and sorts them by what they hold at that moment.
 * Each constructor picks a shape, reads cells through At and fills the named slots, then Cells;
 * the id and bomb forms also compare contents with an id. The GetEmpty methods choose a landing
 * cell from the named slots, while the Find methods search NotEmptyCells. Nothing here refreshes
 * the lists when the board changes, so a later look needs a new object. ComputeSix and Classify
 * offer the same geometry and id rules without one.
 */
namespace Tessaril.Game.Board;

/// <summary>
/// The neighbourhood of one cell on the offset-row grid (odd rows sit half a cell right): the six
/// touching cells, the bomb's two-ring disk or the fire row's left and right, sorted by content.
/// </summary>
public sealed class NeighBors
{
    public GridCell? Main { get; private set; }
    public GridCell? Left { get; private set; }
    public GridCell? Right { get; private set; }
    public GridCell? Left1MainRow { get; private set; }
    public GridCell? Right1MainRow { get; private set; }
    public GridCell? TopMidMainRow2 { get; private set; }
    public GridCell? TopLeftMainRow2 { get; private set; }
    public GridCell? TopRightMainRow2 { get; private set; }
    public GridCell? TopLeft { get; private set; }
    public GridCell? TopRight { get; private set; }
    public GridCell? TopLeft1MainRow { get; private set; }
    public GridCell? TopRight1MainRow { get; private set; }
    public GridCell? BottomMidMainRow2 { get; private set; }
    public GridCell? BottomLeftMainRow2 { get; private set; }
    public GridCell? BottomRightMainRow2 { get; private set; }
    public GridCell? BottomLeft { get; private set; }
    public GridCell? BottomRight { get; private set; }
    public GridCell? BottomLeft1MainRow { get; private set; }
    public GridCell? BottomRight1MainRow { get; private set; }

    public List<GridCell> Cells { get; private set; } = new();
    public List<GridCell> EqualIDCells { get; private set; } = new();
    /// <summary>
    /// Null when built from a cell alone or as a fire row, where no id is compared, so test it
    /// before use. The bomb form leaves it empty.
    /// </summary>
    public List<GridCell>? NotEqualIDCells { get; private set; } = new();
    public List<GridCell> EmptyCells { get; private set; } = new();
    public List<GridCell> NotEmptyCells { get; private set; } = new();

    /// <summary>The six neighbours with the lists for an id.</summary>
    public NeighBors(GridCell main, int id)
    {
        // SetSix must run first, because the loop sorts what it puts in Cells; the centre cell is
        // not among them. The centre's Rows must be set, since At reads rows.Count without a null
        // test.
        SetSix(main);
        foreach (var c in Cells)
        {
            var m = c.Mainobject;
            // A cell with an inactive ghost still holds a main object and goes to NotEmptyCells,
            // although IsFree accepts it for landing.
            if (m == null) EmptyCells.Add(c);
            else NotEmptyCells.Add(c);
            Classify(c, m, id, EqualIDCells, NotEqualIDCells!);
        }
    }

    /// <summary>The six neighbours, empty and occupied.</summary>
    public NeighBors(GridCell main)
    {
        SetSix(main);
        NotEqualIDCells = null;
        foreach (var c in Cells)
        {
            if (c.IsEmpty) EmptyCells.Add(c);
            else NotEmptyCells.Add(c);
        }
    }

    /// <summary>The bomb disk of radius 2 (19 cells where the grid has them).</summary>
    public NeighBors(GridCell main, int id, bool isBoosterBoom)
    {
        // With false nothing is looked up: the slots stay null and the lists empty.
        if (!isBoosterBoom) return;
        var rows = main.Rows!;
        int r = main.Row, c = main.Column;
        bool even = (r & 1) == 0;
        Main = main;
        Left = At(rows, r, c - 1);
        Right = At(rows, r, c + 1);
        Left1MainRow = At(rows, r, c - 2);
        Right1MainRow = At(rows, r, c + 2);
        TopMidMainRow2 = At(rows, r - 2, c);
        TopLeftMainRow2 = At(rows, r - 2, c - 1);
        TopRightMainRow2 = At(rows, r - 2, c + 1);
        BottomMidMainRow2 = At(rows, r + 2, c);
        BottomLeftMainRow2 = At(rows, r + 2, c - 1);
        BottomRightMainRow2 = At(rows, r + 2, c + 1);
        // Adjacent rows are shifted half a cell, so their four columns in reach, l2 to r2, depend
        // on the parity of r. Column 5 gives 3, 4, 5, 6 from an even row and 4, 5, 6, 7 from an
        // odd one. Two rows away the shift cancels out, so c - 1 to c + 1 serves both.
        int l1 = even ? c - 1 : c, r1 = even ? c : c + 1, l2 = even ? c - 2 : c - 1, r2 = even ? c + 1 : c + 2;
        TopLeft = At(rows, r - 1, l1);
        TopRight = At(rows, r - 1, r1);
        TopLeft1MainRow = At(rows, r - 1, l2);
        TopRight1MainRow = At(rows, r - 1, r2);
        BottomLeft = At(rows, r + 1, l1);
        BottomRight = At(rows, r + 1, r1);
        BottomLeft1MainRow = At(rows, r + 1, l2);
        BottomRight1MainRow = At(rows, r + 1, r2);
        NotEqualIDCells = new List<GridCell>();
        // Unlike the six-cell forms, the disk puts the centre itself in Cells, so Contain is true
        // for it.
        foreach (var cell in new[]
                 {
                     Main, TopMidMainRow2, TopLeftMainRow2, TopRightMainRow2, BottomMidMainRow2, BottomLeftMainRow2, BottomRightMainRow2,
                     Left, Left1MainRow, Right, Right1MainRow, TopLeft, TopLeft1MainRow, BottomLeft, BottomLeft1MainRow,
                     TopRight, TopRight1MainRow, BottomRight, BottomRight1MainRow,
                 })
        {
            if (cell == null) continue;
            Cells.Add(cell);
            var m = cell.Mainobject;
            if (m == null) { EmptyCells.Add(cell); continue; }
            NotEmptyCells.Add(cell);
            // Only the first id is compared: a Duo's second colour does not match here, and
            // IndexHitDuo is left alone, unlike in Classify.
            if (m.id == id && (!m.IsGhostBlocker || m.IsGhostActive)) EqualIDCells.Add(cell);
        }
    }

    /// <summary>The fire row's step: left and right only.</summary>
    public NeighBors(GridCell main, bool isFireRow)
    {
        if (!isFireRow) return;
        // This form fills Cells but not EmptyCells or NotEmptyCells, so the Find methods find
        // nothing in it.
        NotEqualIDCells = null;
        Left = At(main.Rows!, main.Row, main.Column - 1);
        Right = At(main.Rows!, main.Row, main.Column + 1);
        if (Left != null) Cells.Add(Left);
        if (Right != null) Cells.Add(Right);
    }

    private void SetSix(GridCell main)
    {
        Main = main;
        var rows = main.Rows!;
        int r = main.Row, c = main.Column;
        bool even = (r & 1) == 0;
        Left = At(rows, r, c - 1);
        Right = At(rows, r, c + 1);
        int l = even ? c - 1 : c, rr = even ? c : c + 1;
        TopLeft = At(rows, r - 1, l);
        TopRight = At(rows, r - 1, rr);
        BottomLeft = At(rows, r + 1, l);
        BottomRight = At(rows, r + 1, rr);
        // The order of these adds carries over to the sorted lists and decides which cell
        // FindSpecialCell returns when several match. ComputeSix uses the same order; change both
        // together.
        if (Left != null) Cells.Add(Left);
        if (Right != null) Cells.Add(Right);
        if (TopLeft != null) Cells.Add(TopLeft);
        if (BottomLeft != null) Cells.Add(BottomLeft);
        if (TopRight != null) Cells.Add(TopRight);
        if (BottomRight != null) Cells.Add(BottomRight);
    }

    internal static GridCell? At(List<Row<GridCell>> rows, int r, int c)
    {
        // Rows may differ in length, so the column is checked against its own row. Null can also
        // mean an unfilled slot inside the grid. Reading cells directly leaves the row's ErrFlag
        // untouched.
        if (r < 0 || r >= rows.Count) return null;
        var row = rows[r];
        return c >= 0 && c < row.Length ? row.cells[c] : null;
    }

    /// <summary>
    /// The six neighbours of a cell in the order Left, Right, TopLeft, BottomLeft, TopRight, BottomRight,
    /// without building a neighbourhood (the floods use this).
    /// </summary>
    /// <summary>The touching cells in neighbour order; the grid keeps them on each cell as rows are added.</summary>
    internal static GridCell[] ComputeSix(GridCell main)
    {
        var rows = main.Rows!;
        int r = main.Row, c = main.Column;
        // The right column is one past the left for either parity: column 5 gives 4 and 5 from an
        // even row, 5 and 6 from an odd one.
        int l = (r & 1) == 0 ? c - 1 : c, rr = l + 1;
        var list = new List<GridCell>(6);
        void Put(GridCell? x)
        {
            if (x != null) list.Add(x);
        }
        Put(At(rows, r, c - 1));
        Put(At(rows, r, c + 1));
        Put(At(rows, r - 1, l));
        Put(At(rows, r + 1, l));
        Put(At(rows, r - 1, rr));
        Put(At(rows, r + 1, rr));
        // The array is a snapshot: a row added later does not appear in it until it is computed
        // again.
        return list.ToArray();
    }

    /// <summary>The id rules: matching cells (marking which colour matched) and touching colourless bubbles.</summary>
    internal static void Classify(GridCell c, MainObject? m, int id, ICollection<GridCell> equal, ICollection<GridCell> notEqual)
    {
        if (m == null) return;
        var kind = m.bubbleBlockerType;
        if (m.id == id)
        {
            if (kind == BubbleBlockerType.Ghost)
            {
                // An inactive ghost with the matching id ends up in neither list.
                if (m.isGhostActive) equal.Add(c);
            }
            else
            {
                equal.Add(c);
                m.IndexHitDuo = m.id;
            }
        }
        else if (m.id == CatalogueIds.Ice && !(kind == BubbleBlockerType.Ghost && m.isGhostActive) && !notEqual.Contains(c))
            notEqual.Add(c);
        // A separate test, not an else, because a Duo can match by either colour. With id 3, a Duo
        // of id 5 and idDouBubble 3 fails the first test, is added here and gets IndexHitDuo 3.
        // The Contains check stops a Duo with both colours 3 from being listed twice.
        if (m.idDouBubble == id && kind == BubbleBlockerType.Duo)
        {
            if (!equal.Contains(c)) equal.Add(c);
            m.IndexHitDuo = m.idDouBubble;
        }
    }

    /// <summary>Free for landing: no main object, or an inactive ghost.</summary>
    public static bool IsFree(GridCell? c) => c != null && (c.IsEmpty || IsGridHaveGhostInactive(c));

    public static bool IsGridHaveGhostInactive(GridCell? cell) => cell?.Mainobject is { IsGhostBlocker: true, IsGhostActive: false };

    public GridCell? GetEmpty(bool left, bool bottom) => (left, bottom) switch
    {
        (true, true) => GetEmptyLeftBottom(),
        (true, false) => GetEmptyLeftMiddle(),
        (false, true) => GetEmptyRightBottom(),
        _ => GetEmptyRightMiddle(),
    };

    /// <summary>
    /// The argument order is the priority. Null slots are skipped because IsFree rejects null, and
    /// each cell is asked at the time of the call, not looked up in EmptyCells.
    /// </summary>
    private static GridCell? FirstFree(params GridCell?[] order)
    {
        foreach (var c in order)
            if (IsFree(c)) return c;
        return null;
    }

    /// <summary>
    /// Tries its own side from the bottom up, then crosses over: with BottomLeft and Left taken and
    /// TopLeft off the grid, it gives BottomRight if free, else null.
    /// </summary>
    public GridCell? GetEmptyLeftBottom() => FirstFree(BottomLeft, Left, TopLeft, BottomRight);
    public GridCell? GetEmptyLeftMiddle() => FirstFree(Left, BottomLeft, TopLeft);
    public GridCell? GetEmptyRightBottom() => FirstFree(BottomRight, Right, TopRight, BottomLeft);
    public GridCell? GetEmptyRightMiddle() => FirstFree(Right, BottomRight, TopRight);
    public GridCell? GetEmptyLefTop() => FirstFree(TopLeft, Left, BottomLeft);
    public GridCell? GetEmptyRightTop() => FirstFree(TopRight, Right, BottomRight);

    public bool Contain(GridCell? gCell) => gCell != null && Cells.Contains(gCell);

    /// <summary>
    /// Clears the cell's slot as well as its place in Cells, because the GetEmpty methods read the
    /// slots and would otherwise still offer it.
    /// </summary>
    public void Remove(GridCell? gCell)
    {
        if (!Contain(gCell)) return;
        Cells.Remove(gCell!);
        if (TopLeft == gCell) TopLeft = null;
        if (Left == gCell) Left = null;
        if (BottomLeft == gCell) BottomLeft = null;
        if (BottomRight == gCell) BottomRight = null;
        if (Right == gCell) Right = null;
        if (TopRight == gCell) TopRight = null;
    }

    public GridCell? FindSpecialCell(int id) => NotEmptyCells.Find(c => c.Mainobject?.id == id);

    public GridCell? FindSpecialCellWithIds(IReadOnlyCollection<int>? lstIds)
    {
        // A null or empty id list gives null. The first matching cell in neighbour order wins,
        // whatever the order of the ids.
        if (lstIds == null || NotEmptyCells == null || NotEmptyCells.Count == 0) return null;
        return NotEmptyCells.Find(c => c.Mainobject is { } m && lstIds.Contains(m.id));
    }

    /// <summary>
    /// Returns an empty group, not null, when no cell matches.
    /// </summary>
    public CellsGroup FindAllSpecialCells(int id)
    {
        var g = new CellsGroup();
        foreach (var c in NotEmptyCells)
            if (c.Mainobject?.id == id) g.Add(c);
        return g;
    }

    private static string Join(IEnumerable<GridCell>? cells) => cells == null ? "" : string.Concat(cells.Select(c => c.ToString()));

    public override string ToString() =>
        "All cells : " + Join(Cells) + " ;Empty cells: " + Join(EmptyCells) + " ; Not Empty : " + Join(NotEmptyCells);
}
