/*
 * Checks NeighBors, which collects the cells around a given cell of the staggered grid, where odd
 * rows sit half a cell to the right and are one cell shorter. The same class serves colour
 * matching, the bomb's larger disk and the choice of a landing cell, so the tests cover its cell
 * list first and then what is derived from it. Matching also writes to the board: it leaves the
 * matched colour in IndexHitDuo of a duo bubble.
 */
using Tessaril.Game.Board;

namespace Tessaril.Game.Tests.Board;

public class NeighBorsTests
{
    /// <summary>
    /// Keeps the order of the list, so the expected strings fix the order of the neighbours too.
    /// </summary>
    private static string Names(IEnumerable<GridCell> cells) => string.Join(" ", cells.Select(c => $"{c.Row},{c.Column}"));

    /// <summary>
    /// The order is left, right, then above and below on the left side, then above and below on the
    /// right. An even row uses columns c - 1 and c of the adjoining rows, an odd row c and c + 1;
    /// cells beyond an edge are left out.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "4,1 3,0 5,0")]
    [InlineData(5, 0, "5,1 4,0 6,0 4,1 6,1")]
    [InlineData(5, 9, "5,8 4,9 6,9 4,10 6,10")]
    [InlineData(6, 5, "6,4 6,6 5,4 7,4 5,5 7,5")]
    [InlineData(0, 10, "0,9 1,9")]
    public void Six_neighbours_on_even_and_odd_rows_and_at_the_edges(int row, int col, string expected)
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        Assert.Equal(expected, Names(new NeighBors(g.Rows[row].cells[col]!).Cells));
    }

    /// <summary>
    /// A full disk is the centre plus rings of 6 and 12, which makes 19. At (6, 0) the edge leaves
    /// 3 cells in the row itself, 2 in each adjoining row and 2 in each row beyond, which makes 11.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 19)]
    [InlineData(6, 0, 11)]
    [InlineData(7, 0, 13)]
    [InlineData(0, 5, 12)]
    public void Bomb_disk_sizes(int row, int col, int count)
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        var n = new NeighBors(g.Rows[row].cells[col]!, 12, true);
        Assert.Equal(count, n.Cells.Count);
        Assert.Same(g.Rows[row].cells[col], n.Cells[0]);
        Assert.Equal(count, n.Cells.Distinct().Count());
    }

    /// <summary>
    /// The side hit limits the choice to three cells: beside, below and above on that side. With
    /// bottom set the cell below is tried before the one beside. If all three are taken the answer
    /// is null, even when the other side is free.
    /// </summary>
    [Theory]
    // left, bottom, occupied around (5,4) -> landing cell
    [InlineData(true, false, "5,3", "6,4")]
    [InlineData(true, false, "5,3 6,4 4,4", "none")]
    [InlineData(true, true, "6,4", "5,3")]
    [InlineData(false, true, "", "6,5")]
    [InlineData(false, false, "5,5 6,5 4,5", "none")]
    public void Landing_cell_preferences(bool left, bool bottom, string occupied, string expected)
    {
        using var f = new BoardFixture();
        var cells = new List<(int, int, GridObjectState)> { (5, 4, new GridObjectState { id = 12 }) };
        // Dropping empty entries matters for the case with no occupied cells, where int.Parse
        // would otherwise get an empty string and throw.
        foreach (var t in occupied.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = t.Split(',').Select(int.Parse).ToArray();
            cells.Add((p[0], p[1], new GridObjectState { id = 10 }));
        }
        var g = f.Build(BoardFixture.Level(15, 11, cells.ToArray()));
        var got = new NeighBors(g.Rows[5].cells[4]!, 0).GetEmpty(left, bottom);
        Assert.Equal(expected, got == null ? "none" : $"{got.Row},{got.Column}");
    }

    [Fact]
    public void Id_lists_follow_ghost_duo_and_ice_rules()
    {
        using var f = new BoardFixture();
        // around (6,5): left ghost 23 inactive, right ghost 23 active, top-left ice, bottom-left duo 11/13
        var g = f.Build(BoardFixture.Level(15, 11,
            (6, 4, new GridObjectState { id = 23, isGhostActive = false }),
            (6, 6, new GridObjectState { id = 23, isGhostActive = true }),
            (5, 4, new GridObjectState { id = 16 }),
            (7, 4, new GridObjectState { id = 11, idDuoBubbles = 44 })));
        // The ghosts must take their colour, 12, before any search by colour can match them.
        g.OnSetupBlockerBall();
        var main = g.Rows[6].cells[5]!;
        var red = new NeighBors(main, 12);
        // The inactive ghost appears in neither list and counts as free, although it has the same
        // colour as the active one.
        Assert.Equal("6,6", Names(red.EqualIDCells));
        Assert.Equal("5,4", Names(red.NotEqualIDCells!));
        Assert.True(NeighBors.IsFree(g.Rows[6].cells[4]));
        var duo = g.Rows[7].cells[4]!.Mainobject!;
        Assert.Equal("7,4", Names(new NeighBors(main, 13).EqualIDCells));
        // Each search overwrites IndexHitDuo, so it has to be read before the next NeighBors is
        // made.
        Assert.Equal(13, duo.IndexHitDuo);
        Assert.Equal("7,4", Names(new NeighBors(main, 11).EqualIDCells));
        Assert.Equal(11, duo.IndexHitDuo);
        // Id 0 matches no bubble here, yet the ice is still reported among the unequal cells.
        var none = new NeighBors(main, 0);
        Assert.Empty(none.EqualIDCells);
        Assert.Equal("5,4", Names(none.NotEqualIDCells!));
    }
}
