using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Board;

/// <summary>
/// The board of one level: an offset-row hexagonal grid of cells under one container node, built
/// from a level and the catalogue. Rows 0 to 3 are service rows, row 4 the top object row; the grid
/// only grows downward.
/// </summary>
public sealed partial class BubbleGrid
{
    public const int serviceRowsCount = 4;
    public const int rowTopCanShow = 1;
    public const float HalfSqrt3 = 0.86602545f;

    public List<GridCell> Cells;
    public List<Row<GridCell>> Rows;
    public float BubleRadius;
    public bool ErrFlag;
    public static BubbleGrid? Instance { get => L.Instance; set => L.Instance = value; }
    public Node CellsParent;
    public LevelConstructSet LcSet;
    public MatchGroup grCloudBalls = new();
    public int IndexRowHighest;
    public GameObjectsSet goSet;
    public int vertSize, horSize;
    public int visibleRowsCount = 11;
    public float yStart, yStep, xStep, cOffset;
    public int yOffset;
    public GameMode gMode;
    public int sortingOrder;
    public int lastQuantityBall, curQuantityBall;
    public MatchGroup GetIdEqualBubbleIce = new();
    public CellsGroup GrBallWoodFinder = new();
    public GridCell? BlackHoleCell;
    public CellsGroup GrCloudCellsFinder = new();

    /// <summary>Random generator of the pattern choice.</summary>
    public static Random Rng { get => S.Rng; set => S.Rng = value; }

    public int LastquantityBall { get => lastQuantityBall; set => lastQuantityBall = value; }
    public int CurquantityBall { get => curQuantityBall; set => curQuantityBall = value; }

    public BubbleGrid(LevelConstructSet lcSet, GameObjectsSet goSet, Node cellsParent, int sortingOrder, GameMode gMode)
    {
        BoardServices.DebugLog("new grid ");
        LcSet = lcSet;
        CellsParent = cellsParent;
        this.gMode = gMode;
        this.sortingOrder = sortingOrder;
        vertSize = Math.Max(1, lcSet.vertSize);
        horSize = Math.Max(1, lcSet.horSize);
        this.goSet = goSet;
        Cells = new List<GridCell>(vertSize * horSize);
        Rows = new List<Row<GridCell>>(vertSize);

        BubleRadius = goSet.CellRadius;
        // The top of the board's visible area: under the level header, else the top of the view.
        float top = BoardServices.Header.BoardTop(cellsParent.Scene) ?? 6.4f;
        yStart = top - BubleRadius;
        yStep = 2f * BubleRadius * HalfSqrt3;
        xStep = 2f * BubleRadius;
        cOffset = BubleRadius * (1 - horSize);

        for (int i = 0; i < vertSize; i++) AddRow();
        BoardServices.DebugLog("create cells: " + Cells.Count);

        MainObject.FallDownCount = 0;
        SetObjectsData();
        Instance = this;
    }

    // ---- rows ----

    public Vector2 CellPosition(int row, int column) =>
        new(cOffset + ((row & 1) == 1 ? BubleRadius : 0f) + xStep * column, yStart - row * yStep);

    public void AddRow()
    {
        int k = Rows.Count;
        var row = new Row<GridCell>(horSize - (k & 1))
        {
            isTopPlus1 = k == 3,
            isTopObjectRow = k == 4,
            IsSeviceRow = k < serviceRowsCount,
        };
        for (int c = 0; c < row.Length; c++)
        {
            var node = new Node($"cell {k} {c}", CellsParent)
            {
                LocalPosition = new Vector2(cOffset + ((k & 1) == 1 ? BubleRadius : 0f) + xStep * c, yStart + yStep * yOffset),
                LocalScale = Vector2.One,
            };
            if (gMode == GameMode.Edit && k < vertSize)
                node.AddComponent<SpriteRenderer>().spriteName = goSet.gridCellPrefab?.sprite;
            // The cell template's collider; in play it survives only in the ceiling row.
            if (gMode == GameMode.Edit || row.isTopPlus1)
                node.AddComponent<CircleCollider2D>().radius = BubleRadius;
            var cell = node.AddComponent<GridCell>();
            cell.grid = this;
            Cells.Add(cell);
            row[c] = cell;
        }
        Rows.Add(row);
        for (int c = 0; c < row.Length; c++) row.cells[c]!.Init(k, c, Rows, gMode);
        foreach (var r in k > 0 ? new[] { Rows[k - 1], row } : new[] { row })
            foreach (var cell in r.cells) cell!.six = NeighBors.ComputeSix(cell);
        yOffset -= 1;
    }

    public int GetEmptyRowsCount()
    {
        if (Rows.Count < 5) return 0;
        int n = 0;
        for (int r = Rows.Count - 1; r >= serviceRowsCount; r--)
        {
            if (!Rows[r].RowIsEmpty) break;
            n++;
        }
        return n;
    }

    public bool CheckUnderEmpty(int k)
    {
        for (int r = Math.Max(0, k); r < Rows.Count; r++)
            if (!Rows[r].RowIsEmpty) return false;
        return true;
    }

    public int GetFirstEmptyRowNumber()
    {
        // The bottom run of empty rows, never above row 4.
        int r = Rows.Count;
        while (r - 1 >= serviceRowsCount && Rows[r - 1].RowIsEmpty) r--;
        return r < Rows.Count ? r : -1;
    }

    /// <summary>The refill rule: afterwards at least two empty rows lie below the bubbles.</summary>
    public void AddEmptyRow()
    {
        if (GetEmptyRowsCount() <= 0) AddRow();
        if (GetEmptyRowsCount() <= 1) AddRow();
    }

    public Row<GridCell>? GetRow(int row) => row < 0 || row >= Rows.Count ? null : Rows[row];

    public Row<GridCell> GetBottomRow() => Rows[^1];

    /// <summary>The row whose clearing the top-row rules count: row 4, or with clouds the first occupied row from 4 down.</summary>
    public Row<GridCell>? TopObjectRow
    {
        get
        {
            if (Rows == null || Rows.Count < 6) return null;
            if (grCloudBalls.Length == 0) return Rows[serviceRowsCount];
            for (int r = serviceRowsCount; r < Rows.Count; r++)
                if (!Rows[r].RowIsEmpty) return Rows[r];
            return Rows[serviceRowsCount];
        }
    }

    public GridCell? this[int row, int column]
    {
        get
        {
            if (ok(row, column)) { ErrFlag = false; return Rows[row].cells[column]; }
            ErrFlag = true;
            return null;
        }
        set
        {
            if (ok(row, column)) { ErrFlag = false; Rows[row].cells[column] = value; }
            else ErrFlag = true;
        }
    }

    public static bool ok(int row, int column, int vert, int hor) =>
        row >= 0 && row < vert && column >= 0 && column < hor - (row & 1);

    public bool ok(int row, int column) => ok(row, column, vertSize, horSize);

    // ---- scrolling ----

    /// <summary>Scrolls so the lowest bubble rows and the first empty row are in view.</summary>
    public void MoveToVisible(Action? completeCallBack, bool isSpecialNotMove = false)
    {
        int r = GetFirstEmptyRowNumber();
        if (r < 0) r = Rows.Count - 1;
        IndexRowHighest = r - 1;
        int refRow = Math.Max(rowTopCanShow, r - visibleRowsCount);
        float y = Rows[refRow].cells[0]!.Node.WorldPosition.Y;
        FinishScroll();
        var from = CellsParent.WorldPosition;
        BoardServices.Motion.Move(CellsParent, from, from + new Vector2(0, yStart - y), 0.5f, completeCallBack);
    }

    /// <summary>Moves the board by one row step when there is room; always calls back.</summary>
    public void MoveStep(bool up, float time, Action? completeCallBack)
    {
        FinishScroll();
        var from = CellsParent.WorldPosition;
        float top = Rows[0].cells[0]!.Node.WorldPosition.Y;
        float bottom = Rows[^1].cells[0]!.Node.WorldPosition.Y;
        Vector2 delta;
        if (!up && top > yStart) delta = new Vector2(0, -yStep);
        else if (up && bottom < yStart) delta = new Vector2(0, yStep);
        else { completeCallBack?.Invoke(); return; }
        BoardServices.Motion.Move(CellsParent, from, from + delta, time, () =>
        {
            BoardServices.DebugLog(up ? "move up" : "move down");
            completeCallBack?.Invoke();
        });
    }

    /// <summary>A running scroll jumps to its end and calls back.</summary>
    private void FinishScroll() => BoardServices.Motion.Finish(CellsParent);

    public void DestroyGrid()
    {
        if (Cells == null || Cells.Count == 0) return;
        foreach (var c in Cells)
            if (c.IsAlive) Node.Destroy(c.Node);
        Cells = new List<GridCell>();
    }

    // ---- ball counter ----

    /// <summary>Changes the ball counter and refreshes the header's display.</summary>
    public void ChangeBallCount(int dLast, int dCur)
    {
        lastQuantityBall = Math.Max(0, lastQuantityBall + dLast);
        curQuantityBall = Math.Max(0, curQuantityBall + dCur);
        BoardServices.Header.ShowBallCount(lastQuantityBall, curQuantityBall);
    }

    /// <summary>This type's part of the level's state.</summary>
    private sealed class LevelFields
    {
        public int _floodStamp;
        public BubbleGrid? Instance;
    }

    private static LevelFields L => BoardLevel.Current.Get<LevelFields>();

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Random Rng = Random.Shared;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
