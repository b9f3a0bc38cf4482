/*
 * Checks which cells BubbleGrid gathers for a shot: the flood of matching bubbles from the landing
 * cell, the bomb and row areas of the boosters, and the wood, cloud and ice lists that GetIdArea
 * fills on the side. Boards are mostly drawn as text, one string per row, where a dot is an empty
 * cell and a number is an object id. Four leading dot rows stand for the service rows, so the
 * first bubbles lie on row 4. The side lists are state kept on the grid between calls, so the
 * order of queries and follow-up calls matters.
 */
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class AreaTests
{
    /// <summary>
    /// Keeps the order in which the grid added the cells, so comparing these strings checks the
    /// order as well as the members.
    /// </summary>
    private static string Names(CellsGroup g) => string.Join(" ", g.cells.Select(c => $"{c.Row},{c.Column}"));

    [Theory]
    // picture rows 4.. of an 11-wide board; the shot lands in the empty cell (4,0)
    [InlineData(12, ". 12", "4,1")]         // one red: no pop
    [InlineData(12, ". 12 12", "4,1 4,2")]
    [InlineData(12, ". 12 10 12", "4,1")]   // the red beyond the blue is not reached
    [InlineData(16, ". 16 16", "4,1")]      // a colourless shot takes only what touches the landing cell
    [InlineData(17, ". 17 17", "")]
    [InlineData(28, ". 28 28", "")]
    public void Match_area_from_the_landing_cell(int id, string row4, string expected)
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", row4);
        var free = g.Rows[4].cells[0]!;
        var area = g.GetIdArea(free, id);
        Assert.Equal(expected, Names(area));
        // The area holds only what the shot would take; the empty cell it starts from is never
        // part of it, even when the area is empty.
        Assert.False(area.Contain(free));
    }

    [Fact]
    public void A_chain_is_taken_ring_by_ring_and_ice_is_listed_apart()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".",
            ". 12 12 12 16",
            "12 10 . .",
            "12 12 16");
        var area = g.GetIdArea(g.Rows[4].cells[0]!, 12);
        // Odd rows sit half a bubble to the right, so (4,0) touches (4,1) and (5,0), the first
        // ring. From those the flood reaches (4,2), (6,0) and (6,1), and then (4,3). The 10 at
        // (5,1) is not taken.
        Assert.Equal("4,1 5,0 4,2 6,0 6,1 4,3", Names(area));
        // The two 16s touch the chain at (4,3) and (6,1) but go to the separate ice list. Sorting
        // by row keeps the test from depending on the order in which they were found.
        Assert.Equal("4,4 6,2", string.Join(" ", g.GetIdEqualBubbleIce.cells.OrderBy(c => c.Row).Select(c => $"{c.Row},{c.Column}")));
    }

    /// <summary>
    /// The ghost at (4,1) stands between the landing cell and the red at (4,2). Active, it joins
    /// the area and passes the flood on; inactive, it stops the flood, and the red behind it is not
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(true, "4,1 4,2")]
    [InlineData(false, "")]
    public void Ghosts_carry_the_flood_only_while_active(bool active, string expected)
    {
        using var f = new BoardFixture();
        var g = f.Build(BoardFixture.Level(15, 11,
            (4, 1, new GridObjectState { id = 23, isGhostActive = active }),
            (4, 2, new GridObjectState { id = 12 })));
        // Building a grid is one step and setting up its blockers another; the setup is run before
        // the area is asked for.
        g.OnSetupBlockerBall();
        Assert.Equal(expected, Names(g.GetIdArea(g.Rows[4].cells[0]!, 12)));
    }

    [Fact]
    public void Duo_joins_both_colours_and_the_multicolour_area_marks_it_twice()
    {
        using var f = new BoardFixture();
        var g = f.Build(BoardFixture.Level(15, 11,
            (4, 1, new GridObjectState { id = 12, idDuoBubbles = 41 }),
            (4, 2, new GridObjectState { id = 12 }),
            (5, 1, new GridObjectState { id = 10 })));
        g.OnSetupBlockerBall();
        var free = g.Rows[4].cells[0]!;
        // The duo at (4,1) answers to both colours: a shot of 12 takes it with the red at (4,2),
        // and a shot of 10 takes it with the blue at (5,1).
        Assert.Equal("4,1 4,2", Names(g.GetIdArea(free, 12)));
        Assert.Equal("4,1 5,1", Names(g.GetIdArea(free, 10)));
        var duo = g.Rows[4].cells[1]!.Mainobject!;
        Assert.False(duo.IsEqualsTwiceID);
        // The overload of GetIdArea without an id is tested with these static flags on, as for a
        // multicolour shot.
        BubblesShooter.IsBooster = BubblesShooter.IsBoosterFireMulti = true;
        var multi = g.GetIdArea(free);
        // Three cells, not four: the duo matches two colours but is listed once, and
        // IsEqualsTwiceID carries the second match.
        Assert.Equal(3, multi.Length);
        Assert.True(duo.IsEqualsTwiceID);
    }

    [Fact]
    public void Bomb_at_row_4_includes_the_service_rows_and_the_landing_cell()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        var free = g.Rows[4].cells[5]!;
        var area = g.GetAreaBoosterBoom(free, 12, true);
        // A full blast reaches two cells out: the centre, 6 around it and 12 around those make 19.
        // By rows 2 to 6 that is 3, 4, 5, 4 and 3.
        Assert.Equal(19, area.Length);
        Assert.Same(free, area.cells[0]);
        Assert.Contains(area.cells, c => c.Row == 2);
        Assert.Contains(area.cells, c => c.Row == 3);
        // With the last argument false, the same blast on this board of empty cells gives an empty
        // group.
        Assert.Equal(0, g.GetAreaBoosterBoom(free, 12, false).Length);
    }

    [Fact]
    public void Fire_row_goes_outward_from_the_cell()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        var area = g.GetRowArea(g.Rows[6].cells[3], true);
        // The order runs by distance, left before right. The start column 3 is not first: it comes
        // after 2 and 4, between 1 and 5. Once the left edge is reached at 0, only the right side
        // goes on.
        Assert.Equal("2 4 1 3 5 0 6 7 8 9 10", string.Join(" ", area.cells.Select(c => c.Column)));
        // A missing cell gives an empty group rather than null, so a caller can read Length
        // without a check.
        Assert.Equal(0, g.GetRowArea(null, true).Length);
    }

    [Fact]
    public void Every_query_starts_from_empty_finders_and_the_wood_finder_is_spent_once()
    {
        using var f = new BoardFixture();
        // wood ball 27 (protected, two damage pictures) and a cloud beside the landing cell (4,0)
        var g = f.Grid(15, 11, ".", ".", ".", ".", ". 27", "18 12");
        var free = g.Rows[4].cells[0]!;
        var wood = g.Rows[4].cells[1]!.Mainobject!;
        g.GetIdArea(free, 12);
        // GetIdArea fills these lists while it gathers the area; here the wood at (4,1) and the
        // cloud at (5,0) both touch the landing cell.
        Assert.Equal(1, g.GrBallWoodFinder.Length);
        Assert.Equal(1, g.GrCloudCellsFinder.Length);

        // An abandoned aim elsewhere, or a booster area, leaves nothing behind.
        g.GetIdArea(g.Rows[9].cells[9]!, 12);
        g.OnCheckWoodBall(null);
        g.RemoveCloudFinder();
        // The later aim at (9,9) emptied the lists left by the first one, so the wood check found
        // nothing to hit.
        Assert.Equal(0, wood.Hits);
        g.GetIdArea(free, 12);
        g.GetAreaBoosterBoom(free, 12, true);
        g.OnCheckWoodBall(null);
        Assert.Equal(0, wood.Hits);

        // The aim that is shot knocks the wood once, and only once.
        g.GetIdArea(free, 12);
        g.OnCheckWoodBall(null);
        g.OnCheckWoodBall(null);
        // The first check spends the list, so the second finds it empty and the count stays at 1
        // instead of 2.
        Assert.Equal(1, wood.Hits);
        g.RemoveCloudFinder();
        // The cell is read as empty only after a short run of frames, not straight after the call.
        f.Run(0.05f);
        Assert.True(g.Rows[5].cells[0]!.IsEmpty);
        Assert.Equal(0, g.GrCloudCellsFinder.Length);
    }

    [Fact]
    public void Wood_next_to_the_landing_takes_a_hit_but_the_hit_cell_is_left_to_its_own_hit()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "27 . 27");
        var free = g.Rows[4].cells[1]!;
        g.GetIdArea(free, 12);
        // Both wood balls touch the landing cell (4,1). The cell passed in is skipped, because its
        // own hit is counted elsewhere; without that it would be hit twice.
        g.OnCheckWoodBall(g.Rows[4].cells[0]);
        Assert.Equal(0, g.Rows[4].cells[0]!.Mainobject!.Hits);
        Assert.Equal(1, g.Rows[4].cells[2]!.Mainobject!.Hits);
    }
}
