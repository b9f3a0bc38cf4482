using Tessaril.Engine.Render;
using Tessaril.Game.Board;
using Tessaril.Game.Play;
using Tessaril.Game.Tests.Board;

namespace Tessaril.Game.Tests.Play;

public class AnchorTests
{
    private const string Full = "11 11 11 11 11 11 11 11 11 11 11";
    private const string FullOdd = "11 11 11 11 11 11 11 11 11 11";

    // Even rows: columns 5 and 6 free; odd rows: column 5 free (between them).
    private const string Even2 = "11 11 11 11 11 . . 11 11 11 11";
    private const string Odd2 = "11 11 11 11 11 . 11 11 11 11";
    // A zigzag one cell wide: even rows column 5, odd rows column 5.
    private const string Even1 = "11 11 11 11 11 . 11 11 11 11 11";

    private static string[] Board(string even, string odd) =>
        new[] { ".", ".", ".", ".", even, odd, even, odd, even, odd };

    private static (List<PFCell>? Route, PFCell Start) Route(BoardFixture f, string[] rows)
    {
        var grid = f.Grid(12, 11, rows);
        var map = new Map(grid);
        var start = map.NodeOf(grid.Rows[11].cells[5])!;
        return (new PathFinder().CreatePathToTop(map, start), start);
    }

    [Fact]
    public void A_two_wide_corridor_lets_the_anchor_reach_the_service_rows()
    {
        using var f = new BoardFixture();
        var (route, _) = Route(f, Board(Even2, Odd2));
        Assert.NotNull(route);
        Assert.Equal(0, route![^1].row);
        // Every step moves between neighbours.
        for (var i = 1; i < route.Count; i++) Assert.Contains(route[i], route[i - 1].neighbourNodes);
    }

    [Fact]
    public void A_single_free_cell_between_bubbles_does_not_let_it_pass()
    {
        using var f = new BoardFixture();
        var (route, _) = Route(f, Board(Even1, Odd2));
        Assert.NotNull(route);
        Assert.True(route![^1].row >= 9);
    }

    [Fact]
    public void Walled_in_the_route_stays_in_its_own_row()
    {
        using var f = new BoardFixture();
        var rows = Board(Full, FullOdd).Concat(new[] { Full, "11 11 11 11 . . . 11 11 11" }).ToArray();
        var (route, start) = Route(f, rows);
        Assert.NotNull(route);
        Assert.Single(route!);
        Assert.Equal(start.row, route[0].row);
    }

    [Fact]
    public void Of_two_equal_routes_the_leftmost_end_wins()
    {
        using var f = new BoardFixture();
        // An open board: many routes of the same length reach row 0; the one ending leftmost wins.
        var (route, start) = Route(f, new[] { "." });
        Assert.NotNull(route);
        var end = route![^1];
        Assert.Equal(0, end.row);
        // Eleven rows up, each step half a cell sideways at most: row 0's leftmost cell is just in reach.
        Assert.Equal(start.row, route.Count);
        Assert.Equal(0, end.col);
    }

    [Fact]
    public void An_open_corridor_wins_an_anchor_level_in_the_first_turn()
    {
        var rows = new List<string> { ".", ".", ".", "." };
        for (var r = 4; r < 10; r++) rows.Add(r % 2 == 0 ? Even2 : Odd2);
        var level = LevelPicture.Level(new MissionConstruct { movesConstrain = 10, timeConstrain = 0, raiseAnchor = true },
            NormalBallType.Red, NormalBallType.Blue, rows.ToArray());
        using var f = new LevelHost(5, level);
        Assert.Equal(LevelType.AnchorLevel, f.Win.GameLevelType);
        // Its own drawing, not the iron blocker's.
        Assert.Equal(BoardArt.AnchorSprite, f.Board.anchor!.GetComponent<SpriteRenderer>()!.spriteName);
        f.Host.Run(1f);
        Assert.True(f.Board.anchor!.IsRaised);
        f.ShootAt(new Vector2(-2.5f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
    }
}
