using Tessaril.Game.Board;

namespace Tessaril.Game.Tests.Board;

public class FloatingTests
{
    private static string Names(IEnumerable<GridCell> g) => string.Join(" ", g.Select(c => $"{c.Row},{c.Column}"));

    [Theory]
    // rows 4.. of the board -> floating cells
    [InlineData(new[] { "12", "17", "12" }, "")]                       // held through a blocker
    [InlineData(new[] { "12", ".", "12 12" }, "6,0 6,1")]              // cut off
    [InlineData(new[] { ".", "12", "12" }, "5,0 6,0")]                 // row 4 empty: everything falls
    [InlineData(new[] { "12", ". .", ". . . . . . . 12", ". . . . . . 18 12" }, "")]   // a cloud holds what touches it
    [InlineData(new[] { "12", ".", ". . . . . 18" }, "6,5")]           // a lone cloud falls
    [InlineData(new[] { ". . . 18", "12" }, "5,0")]                    // a lone cloud in row 4 stays
    [InlineData(new[] { "12", "12 . 12", "12 12 12" }, "")]  // a chain may go down and up again
    public void Floating_groups_with_blockers_and_clouds(string[] rows, string expected)
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, new[] { ".", ".", ".", "." }.Concat(rows).ToArray());
        Assert.Equal(expected, Names(g.GetDetacheCells()));
    }

    [Fact]
    public void Held_bubbles_lose_their_ice_mark_and_counts_follow_the_board()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "12 13 13", ". 16", ". . . . 12");
        var held = g.Rows[4].cells[0]!.Mainobject!;
        held.IsInsFromIceBubble = true;
        var floating = g.GetDetacheCells();
        Assert.False(held.IsInsFromIceBubble);
        Assert.Equal("6,4", Names(floating));
        Assert.Equal(2, g.GetObjectsCountByID(13));
        Assert.Equal(new[] { 12, 13, 16 }, g.GetMainObjectsDataDict().Keys);
        Assert.Equal(2, g.GetMainObjectsDataDict()[12]);
        Assert.Equal(2, g.GetEqualCells(g.Rows[4].cells[0]!).Count);
        Assert.Empty(g.GetEqualCells(g.Rows[7].cells[0]!));

        var group = new CellsGroup();
        group.Add(g.Rows[4].cells[1]);
        group.FallDownCollect(20, null);
        Assert.Equal(1, g.GetObjectsCountByID(13));
    }
}
