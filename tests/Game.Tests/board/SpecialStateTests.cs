/*
 * Covers bubbles whose state or colour changes during play: ghosts, black holes, move changers,
 * duos, question marks, paint and ice under the multicolour booster. Most tests build a small row
 * of cells, call OnSetupBlockerBall where special ids must first become colours, then pop a group
 * or end a turn and let the clock run. A turn's end is imitated by calling the grid's change
 * methods directly. The booster flags and the first collected colour are static fields of
 * BubblesShooter, and have to be set before the pop that reads them.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class SpecialStateTests
{
    /// <summary>
    /// By default ghosts and holes are active, -1 means no second colour, and the bubble is not a
    /// paint bubble.
    /// </summary>
    private static GridObjectState S(int id, bool ghost = true, bool hole = true, int duo = -1, bool paint = false) =>
        new() { id = id, isGhostActive = ghost, isBallActive = hole, idDuoBubbles = duo, isPaintBubble = paint };

    /// <summary>
    /// The state is recorded before each switch, so the first entry is the one authored in the
    /// level. The ghost lies between the free cell and the 12: while inactive it blocks the match
    /// and the area is 0, while active it joins in and the area is 2. Only an active ghost is found
    /// by the point query used for aiming.
    /// </summary>
    [Fact]
    public void Ghosts_and_second_black_holes_switch_every_turn_from_their_level_state()
    {
        using var f = new BoardFixture();
        var g = f.Build(BoardFixture.Level(15, 11, (4, 1, S(23, ghost: false)), (4, 2, S(12)), (4, 4, S(CatalogueIds.BlackHole2, hole: true))));
        g.OnSetupBlockerBall();
        var ghost = g.Rows[4].cells[1]!.Mainobject!;
        var hole = g.Rows[4].cells[4]!.Mainobject!;
        var free = g.Rows[4].cells[0]!;
        var states = new List<(bool ghost, string sprite, int area, bool hole, bool aimed)>();
        for (int turn = 0; turn < 3; turn++)
        {
            bool aimed = Physics2D.OverlapPoint(ghost.Node.WorldPosition)?.Node == ghost.Node;
            states.Add((ghost.IsGhostActive, ghost.sprtBubble!.spriteName!, g.GetIdArea(free, 12).Length, hole.isActive, aimed));
            g.ChangeQuestionMark(f.Set, false);
            g.ChangeBlockerState();
        }
        Assert.Equal(new[]
        {
            (false, "ghost_grey_red", 0, true, false),
            (true, "ghost_red", 2, false, true),
            (false, "ghost_grey_red", 0, true, false),
        }, states);
        // The tint must be back to plain white after the switches, or the ghost would keep a faded
        // look.
        Assert.Equal(Color.white, ghost.sprtBubble!.color);
    }

    [Fact]
    public void Minus_and_plus_change_moves_when_popped_but_not_when_falling()
    {
        using var f = new BoardFixture();
        var board = new Node("GameBoard").AddComponent<GameBoard>();
        // The controller is in place before the pop because that is where the change of moves is
        // written.
        board.WController = new WinController { MovesRest = 10 };
        var g = f.Build(BoardFixture.Level(15, 11, (4, 0, S(31)), (4, 1, S(37)), (5, 0, S(31))));
        g.OnSetupBlockerBall();
        // Both kinds of move changer look like colour 12 after the setup, so the id no longer
        // tells them apart from plain bubbles.
        Assert.Equal(new[] { 12, 12, 12 }, g.GetMainObjectsData().Select(m => m.id));
        var pop = new CellsGroup();
        pop.Add(g.Rows[4].cells[0]);
        pop.ShootCollect(10, true, null);
        f.Run(0.2f);
        // Popping the 31 takes two moves, from 10 to 8. The second 31 leaves the board by falling,
        // and after its fall the count is still 8.
        Assert.Equal(8, board.WController.MovesRest);
        Assert.Equal(-2, board.movesChangeByBubbles);
        var fall = new CellsGroup();
        fall.Add(g.Rows[5].cells[0]);
        fall.FallDownCollect(20, null);
        f.Run(3f);
        Assert.Equal(8, board.WController.MovesRest);
        Node.Destroy(board.Node);
    }

    [Theory]
    [InlineData(false, 12, true)]   // plain match by its main colour: turns into the second colour and stays
    [InlineData(true, 12, false)]   // under the bomb it is removed by its first pop
    public void A_duo_survives_its_first_plain_pop(bool bomb, int hitColour, bool stays)
    {
        using var f = new BoardFixture();
        var g = f.Build(BoardFixture.Level(15, 11, (4, 1, S(12, duo: 44)), (4, 2, S(12))));
        g.OnSetupBlockerBall();
        var cell = g.Rows[4].cells[1]!;
        var duo = cell.Mainobject!;
        Assert.Equal(13, duo.idDouBubble);
        BubblesShooter.IsBooster = BubblesShooter.IsBoosterFireBoomb = bomb;
        // The search goes before the pop, as in play. Its result is only checked for being
        // non-empty; the popped group holds the duo alone, so the counter shows the duo's own
        // effect.
        var area = bomb ? g.GetAreaBoosterBoom(g.Rows[4].cells[0], hitColour, true) : g.GetIdArea(g.Rows[4].cells[0]!, hitColour);
        int before = g.LastquantityBall;
        var pop = new CellsGroup();
        pop.Add(cell);
        pop.ShootCollect(10, true, null);
        f.Run(0.8f);
        Assert.Equal(stays, !cell.IsEmpty);
        if (stays)
        {
            // What stays is an ordinary bubble of the second colour, 13, with no special kind, and
            // the ball counter is unchanged because the cell still holds a ball. Under the bomb
            // the counter falls by one instead.
            Assert.Equal((13, BubbleBlockerType.None), (cell.Mainobject!.id, cell.Mainobject.BlockerType));
            Assert.Equal("bubble_orange", cell.Mainobject.sprtBubble!.spriteName);
            Assert.Equal(before, g.LastquantityBall);
        }
        else Assert.Equal(before - 1, g.LastquantityBall);
        Assert.True(area.Length > 0);
    }

    /// <summary>
    /// With true the colour is taken at once, with false it changes partway through a short
    /// animation: still 14 right after the call, 10 after 0.12 seconds, and back at full size after
    /// another 0.12. The kind remains QuestionMark, so the bubble can change again next turn.
    /// </summary>
    [Fact]
    public void Question_marks_take_a_shooter_colour_at_the_start_and_after_each_turn()
    {
        using var f = new BoardFixture();
        f.Shooter(14);
        var g = f.Build(BoardFixture.Level(15, 11, (4, 0, S(CatalogueIds.QuestionMark))));
        var q = g.Rows[4].cells[0]!.Mainobject!;
        g.ChangeQuestionMark(f.Set, true);
        Assert.Equal(14, q.id);
        Assert.Equal("bubble_violet", q.sprtBubble!.spriteName);
        Assert.Equal(BubbleBlockerType.QuestionMark, q.BlockerType);
        // Replacing the shooter's colour makes the next change visible; with 14 still loaded the
        // id could not show it.
        BubblesShooter.Instance!.lstMainObjectCurrent[0] = 10;
        g.ChangeQuestionMark(f.Set, false);
        Assert.Equal(14, q.id);
        f.Run(0.12f);
        Assert.Equal(10, q.id);
        f.Run(0.12f);
        Assert.Equal(Vector2.One, q.sprtBubble.Node.LocalScale);
    }

    /// <summary>
    /// The neighbours of the paint bubble at (4, 1) include all four cells checked. The plain 12
    /// takes the shooter's 15, ice and wood keep their ids, and the bubble marked as made from ice
    /// keeps 12 but loses its mark, so the protection is used up by this one pop.
    /// </summary>
    [Fact]
    public void A_popped_paint_bubble_recolours_plain_neighbours_but_not_fresh_ice_conversions()
    {
        using var f = new BoardFixture();
        f.Shooter(15);
        var g = f.Build(BoardFixture.Level(15, 11, (4, 1, S(11, paint: true)), (4, 0, S(12)), (4, 2, S(12)), (5, 0, S(CatalogueIds.Ice)), (5, 1, S(CatalogueIds.Wood))));
        g.Rows[4].cells[2]!.Mainobject!.IsInsFromIceBubble = true;
        Assert.Equal(BubbleBlockerType.Paint, g.Rows[4].cells[1]!.Mainobject!.BlockerType);
        var pop = new CellsGroup();
        pop.Add(g.Rows[4].cells[1]);
        pop.ShootCollect(10, true, null);
        f.Run(0.1f);
        Assert.Equal(new[] { 15, 12, 16, 27 }, new[] { (4, 0), (4, 2), (5, 0), (5, 1) }.Select(p => g.Rows[p.Item1].cells[p.Item2]!.Mainobject!.id));
        Assert.False(g.Rows[4].cells[2]!.Mainobject!.IsInsFromIceBubble);
    }

    /// <summary>
    /// The ice touches both popped bubbles but may be converted once only. LastquantityBall loses
    /// two and gains one; CurquantityBall is not lowered by pops and just gains one. A second
    /// conversion would show as one ball too many.
    /// </summary>
    [Fact]
    public void Under_the_multicolour_booster_ice_next_to_a_pop_takes_the_first_colour_once()
    {
        using var f = new BoardFixture();
        var g = f.Build(BoardFixture.Level(15, 11, (4, 0, S(12)), (4, 1, S(CatalogueIds.Ice)), (4, 2, S(12))));
        int last = g.LastquantityBall, cur = g.CurquantityBall;
        BubblesShooter.IsBooster = BubblesShooter.IsBoosterFireMulti = true;
        BubblesShooter.bbFirstCollect = new BubbleFirstCollect { ID = 12 };
        var pop = new CellsGroup();
        pop.Add(g.Rows[4].cells[0]);
        pop.Add(g.Rows[4].cells[2]);
        pop.ShootCollect(10, true, null);
        f.Run(0.8f);
        var made = g.Rows[4].cells[1]!.Mainobject!;
        Assert.Equal(12, made.id);
        Assert.True(made.IsInsFromIceBubble);
        Assert.Equal((last - 2 + 1, cur + 1), (g.LastquantityBall, g.CurquantityBall));
    }

    [Fact]
    public void A_bubble_swallowed_by_a_black_hole_is_gone_after_its_flight()
    {
        using var f = new BoardFixture();
        var g = f.Build(BoardFixture.Level(15, 11, (4, 0, S(12)), (4, 1, S(CatalogueIds.BlackHole))));
        var cell = g.Rows[4].cells[0]!;
        // The bubble is kept in a variable because the cell lets go of it as soon as the flight
        // starts. After 0.25 seconds it has reached the hole, and it is destroyed some time in the
        // following 0.3.
        var bubble = cell.Mainobject!;
        var hole = g.Rows[4].cells[1]!.Node.WorldPosition;
        cell.MoveToBlackHole(hole);
        Assert.True(cell.IsEmpty);
        f.Run(0.25f);
        Assert.Equal(hole.X, bubble.Node.WorldPosition.X, 3);
        f.Run(0.3f);
        Assert.False(bubble.IsAlive);
    }
}
