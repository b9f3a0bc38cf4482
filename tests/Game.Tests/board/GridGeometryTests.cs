/*
 * Checks where BubbleGrid places its cells and how its rows are counted, added, looked up and
 * moved. Expected positions are worked out from the bubble radius and compared with the nodes the
 * grid made. Rows 0 to 3 are service rows and the playing rows start at 4, which most expected
 * numbers here depend on. The movement tests pass a callback, run the host for longer than the
 * move takes, and then read world positions.
 */
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class GridGeometryTests
{
    [Fact]
    public void Cells_sit_on_offset_rows_centred_on_zero()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        float r = g.BubleRadius;
        Assert.Equal(11, g.Rows[0].Length);
        Assert.Equal(10, g.Rows[1].Length);
        // Neighbours are two radii apart: 11 cells run from -10r to 10r, and the 10 cells of an
        // odd row from -9r to 9r, one radius further in at both ends.
        Assert.Equal(-10 * r, g.Rows[0].cells[0]!.Node.LocalPosition.X, 4);
        Assert.Equal(10 * r, g.Rows[0].cells[10]!.Node.LocalPosition.X, 4);
        Assert.Equal(-9 * r, g.Rows[1].cells[0]!.Node.LocalPosition.X, 4);
        Assert.Equal(9 * r, g.Rows[1].cells[9]!.Node.LocalPosition.X, 4);
        // 0.8660254 is half the square root of 3: rows of touching circles are 2r times that
        // apart, about 1.73r, rather than a full 2r.
        for (int k = 0; k < 15; k++)
            Assert.Equal(g.yStart - k * 2 * r * 0.8660254f, g.Rows[k].cells[0]!.Node.LocalPosition.Y, 4);
        Assert.Equal(f.Host.Camera.OrthographicSize - r, g.yStart, 4);
        Assert.True(g.Rows[3].isTopPlus1 && g.Rows[3].IsSeviceRow && g.Rows[4].isTopObjectRow && !g.Rows[4].IsSeviceRow);
    }

    /// <summary>
    /// Only the empty rows below the last occupied one count, and the refill brings them up to two.
    /// With 10 rows and bubbles in 4 and 8, row 9 is the one empty row, so one is added, making 11.
    /// With 4, 6 and 9 the gaps do not count, so two are added. With 4 rows there are only service
    /// rows, and the count is 0.
    /// </summary>
    [Theory]
    // rows, occupied rows -> empty count, first empty row, rows after the refill
    [InlineData(4, new int[0], 0, -1, 6)]
    [InlineData(10, new int[0], 6, 4, 10)]
    [InlineData(10, new[] { 4, 9 }, 0, -1, 12)]
    [InlineData(10, new[] { 4, 8 }, 1, 9, 11)]
    [InlineData(10, new[] { 4, 7 }, 2, 8, 10)]
    [InlineData(10, new[] { 4, 6, 9 }, 0, -1, 12)]
    public void Empty_rows_and_the_refill_rule(int rows, int[] occupied, int empty, int firstEmpty, int afterRefill)
    {
        using var f = new BoardFixture();
        // One bubble in column 0 is enough to make a row occupied.
        var level = BoardFixture.Level(rows, 11, occupied.Select(r => (r, 0, new GridObjectState { id = 12 })).ToArray());
        var g = f.Build(level);
        Assert.Equal(empty, g.GetEmptyRowsCount());
        Assert.Equal(firstEmpty, g.GetFirstEmptyRowNumber());
        g.AddEmptyRow();
        Assert.Equal(afterRefill, g.Rows.Count);
        Assert.True(g.GetEmptyRowsCount() >= 2);
    }

    [Fact]
    public void Indexer_reaches_only_the_level_rows()
    {
        using var f = new BoardFixture();
        var g = f.Grid(6, 11);
        g.AddRow();
        // The added row has index 6, so GetRow finds it, but the indexer stops at the six rows of
        // the level. ErrFlag tells only about the latest lookup: a successful one clears it.
        Assert.Null(g[6, 0]);
        Assert.True(g.ErrFlag);
        Assert.NotNull(g[5, 9]);
        Assert.False(g.ErrFlag);
        // Row 5 is odd and has 10 cells, so column 9 is its last.
        Assert.Null(g[5, 10]);
        Assert.True(g.ErrFlag);
        Assert.NotNull(g.GetRow(6));
        Assert.Null(g.GetRow(-1));
        Assert.Null(g.GetRow(7));
    }

    [Fact]
    public void Top_object_row_is_row_4_or_with_clouds_the_first_occupied_row()
    {
        using var f = new BoardFixture();
        Assert.Null(f.Grid(5, 11).TopObjectRow);
        // Row 4 is empty in both pictures and the first bubbles lie on row 6. Without a cloud the
        // answer is still row 4; the 18 in the second picture moves it to row 6.
        var plain = f.Grid(10, 11, ".", ".", ".", ".", ".", ".", "12");
        Assert.Same(plain.Rows[4], plain.TopObjectRow);
        var clouds = f.Grid(10, 11, ".", ".", ".", ".", ".", ".", "12 . 18");
        Assert.Same(clouds.Rows[6], clouds.TopObjectRow);
    }

    [Theory]
    [InlineData(14, 3)]
    [InlineData(10, 1)]
    public void MoveToVisible_brings_the_reference_row_to_the_top(int firstEmptyRow, int rowAtTop)
    {
        using var f = new BoardFixture();
        // Fills rows 4 up to the one before firstEmptyRow and leaves two empty rows below. For 14
        // that is rows 4 to 13, so IndexRowHighest is 13.
        var rows = Enumerable.Range(0, firstEmptyRow).Select(r => r >= 4 ? "12" : ".").ToArray();
        var g = f.Grid(firstEmptyRow + 2, 11, rows);
        bool done = false;
        g.MoveToVisible(() => done = true);
        f.Run(0.6f);
        Assert.True(done);
        Assert.Equal(firstEmptyRow - 1, g.IndexRowHighest);
        // Read in world space, because the move shifts the parent of the cells and not their local
        // positions.
        Assert.Equal(g.yStart, g.Rows[rowAtTop].cells[0]!.Node.WorldPosition.Y, 3);
    }

    [Fact]
    public void MoveStep_calls_back_with_and_without_room()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        int calls = 0;
        g.MoveStep(false, 0.1f, () => calls++);
        // Without room to move, the callback has already run when MoveStep returns; no frame is
        // stepped before this check.
        Assert.Equal(1, calls);
        g.MoveStep(true, 0.1f, () => calls++);
        f.Run(0.2f);
        Assert.Equal(2, calls);
        Assert.Equal(g.yStep, f.CellsParent.WorldPosition.Y, 3);
    }

    [Theory]
    [InlineData(GameMode.Play)]
    [InlineData(GameMode.Edit)]
    public void In_play_the_aim_meets_bubbles_and_the_ceiling_row_only(GameMode mode)
    {
        using var f = new BoardFixture();
        // The static mode is set to match the mode given to the grid. The grid is built directly
        // here because the fixture's Build uses Play.
        GameBoard.gMode = mode;
        var g = new BubbleGrid(BoardFixture.Level(15, 11, (4, 0, new GridObjectState { id = 12 })), f.Set, f.CellsParent, SortingOrder.Base, mode);
        bool play = mode == GameMode.Play;
        var bubble = g.Rows[4].cells[0]!;
        Node? At(GridCell c) => Physics2D.OverlapPoint(c.Node.WorldPosition)?.Node;
        // In play the bubble's own node is hit and empty cells are not; in edit the cells
        // themselves are hit, empty or not. Row 3, the ceiling, is hit in both.
        Assert.Equal(play ? bubble.Mainobject!.Node : bubble.Node, At(bubble));
        Assert.Equal(g.Rows[3].cells[5]!.Node, At(g.Rows[3].cells[5]!));
        Assert.Equal(play ? null : g.Rows[5].cells[5]!.Node, At(g.Rows[5].cells[5]!));
        g.Rows[3].cells[5]!.SetActiveCol2D(false);
        Assert.Null(At(g.Rows[3].cells[5]!));
    }
}
