/*
 * Follows a shot through its steps: aiming picks a hit cell and a free landing cell, the release
 * starts a timed flight, the landing nudges neighbours, and the refill deals the next bubbles.
 * Some tests play whole turns with ShootAt, others call one step of the shooter directly. The
 * current bubble, the next one and the target cells are static members of BubblesShooter, and the
 * game state is static on GameBoard, so the tests read and set them there.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Play;
using static Tessaril.Game.Tests.Play.PlayBoards;

namespace Tessaril.Game.Tests.Play;

/// <summary>A shot's turn: the move it costs, its flight, where it lands, what it nudges and the refill after it.</summary>
public class ShotTurnTests
{
    [Fact]
    public void A_shot_costs_a_move_and_lands_on_the_board()
    {
        using var f = new LevelHost();
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.NotNull(BubblesShooter.shootBubbleNext);
        var moves = f.Win.MoveRest;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
        // A landing can add a bubble or pop several, so the test asks for a changed count, not a
        // larger one.
        Assert.NotEqual(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        Assert.NotNull(BubblesShooter.shootBubble);
    }

    /// <summary>
    /// The path is read while the finger is down, as the ray selector is filled by aiming. The last
    /// entry of the running lengths is the whole path, and divided by the speed it must give the
    /// flight time to four decimals.
    /// </summary>
    [Fact]
    public void A_two_bounce_shot_flies_its_path_length_at_the_shot_speed()
    {
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . . 11 . . . . ."));
        using var f = new LevelHost(5, level);
        var touch = f.Shooter.Node.WorldPosition + new Vector2(3f, 2.12f);
        f.Input.Press(f.ScreenOf(touch));
        f.Host.StepFrames(2);
        var sel = f.Shooter.mRS!;
        Assert.Equal(2, CountWallLegs(sel));
        f.Input.Release();
        f.Host.StepFrames(2);
        var total = sel.ShootLineLengthsFT[^1];
        Assert.Equal(total / f.Shooter.speed, f.Shooter.LastFlightTime, 4);
        // Still flying shortly before the end, landed right after it.
        f.Host.Run(f.Shooter.LastFlightTime - 0.15f);
        Assert.True(f.Board.isShootBubble);
        f.Host.Run(0.2f);
        // The picture holds no 12, so a bubble with that id on the board is the red one just shot.
        Assert.NotNull(f.Grid.Cells.Find(c => c.Row <= 5 && c.Mainobject?.id == 12));
    }

    /// <summary>
    /// Counts the legs that end on a wall. The ray at LastRayIndex is not looked at, so the final
    /// leg never counts as a bounce.
    /// </summary>
    private static int CountWallLegs(MultiRaySelector<MainObject> sel)
    {
        var n = 0;
        for (var i = 0; i < sel.LastRayIndex; i++)
            if (sel.surfRayBundles[i].Target is AimWall) n++;
        return n;
    }

    /// <summary>
    /// Row 4 has eleven cells and row 5 ten, shifted by half a cell, so below cell 5 of row 4 lie
    /// cells 4 and 5 of row 5. The sign of dx decides between them.
    /// </summary>
    [Theory]
    [InlineData(4, 5, -0.1f, -0.2f, 5, 4)]  // below left of the hit cell: lower left neighbour
    [InlineData(4, 5, 0.1f, -0.2f, 5, 5)]   // below right: lower right neighbour
    [InlineData(4, 7, 0f, -0.2f, 4, 7)]     // an empty cell of the top object row is itself the landing cell
    public void Landing_cell_by_the_side_of_the_hit(int row, int col, float dx, float dy, int landRow, int landCol)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var hit = f.Grid.Rows[row].cells[col]!;
        f.Shooter.SetShootTargets(hit, hit.Node.WorldPosition + new Vector2(dx, dy), BubblesShooter.shootBubble!);
        Assert.Same(hit, BubblesShooter.hitTargetGridCell);
        Assert.Equal((landRow, landCol), (BubblesShooter.freeTargetGridCell!.Row, BubblesShooter.freeTargetGridCell.Column));
        // Setting the targets is what allows a shot, and cleaning them takes the permission away
        // again.
        Assert.True(BubblesShooter.CanShoot);
        f.Shooter.CleanTargets();
        Assert.False(BubblesShooter.CanShoot);
    }

    [Fact]
    public void Landing_nudges_the_bubbles_around_it_but_not_the_popping_area()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var sb = BubblesShooter.shootBubble!;
        var landing = f.Grid.Rows[5].cells[4]!;
        // The bubble is placed on cell (5, 4) by hand, touching (4, 4) and (4, 5), so the
        // neighbour search runs without a flight.
        sb.Node.WorldPosition = landing.Node.WorldPosition;
        sb.ShootRaycasts(null, int.MinValue);
        var near = sb.lstObjBall.Select(m => (m.ParentCell!.Row, m.ParentCell.Column)).ToHashSet();
        Assert.Contains((4, 4), near);
        Assert.Contains((4, 5), near);
        var area = new CellsGroup();
        area.Add(f.Grid.Rows[4].cells[4]);
        area.Add(f.Grid.Rows[4].cells[5]);
        // The same search with those two cells as the popping area must drop them. Other
        // neighbours have to remain, or the check for absence would pass on an empty list.
        sb.ShootRaycasts(area, int.MinValue);
        Assert.DoesNotContain(sb.lstObjBall, m => area.Contain(m.ParentCell));
        Assert.NotEmpty(sb.lstObjBall);
        // The nudge goes out and comes back.
        f.Host.Run(0.5f);
        Assert.Equal(Vector2.Zero, f.Grid.Rows[4].cells[3]!.Mainobject!.Node.LocalPosition);
    }

    [Fact]
    public void A_timer_level_always_refills_both_bubbles_and_costs_no_moves()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(0, 60), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        Assert.True(f.Win.UseTimer);
        for (var i = 0; i < 3; i++)
        {
            f.ShootAt(new Vector2(-0.3f, 3f));
            f.Host.Run(1f);
            Assert.NotNull(BubblesShooter.shootBubble);
            Assert.NotNull(BubblesShooter.shootBubbleNext);
        }
        // With a timer, zero moves do not end the level: after three shots there is no result yet,
        // and the loss comes when the 60 s have run out.
        Assert.Equal(0, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        f.Host.Run(60f);
        Assert.Equal(GameResult.Loose, f.Win.GameResult);
        Assert.NotNull(f.Window("OutOfMovesPrefab"));
    }

    /// <summary>
    /// The one move is spent on an orange that finds no match, so there is nothing left to deal.
    /// The callback must still come exactly once, or a caller waiting for it would never go on.
    /// </summary>
    [Fact]
    public void A_refill_without_shots_left_still_calls_back()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
        var called = 0;
        f.Shooter.SetNextBubble(() => called++, false);
        f.Host.Run(1f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_turn_with_nothing_to_fire_changes_no_counter()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        var streak = f.Shooter.GoodShoots;
        var balls = f.Grid.lastQuantityBall;
        var moves = f.Win.MoveRest;
        var hit = f.Grid.Rows[4].cells[1]!;
        // Targets are set while a bubble is still loaded, and the bubble is taken away afterwards,
        // so the turn starts with a valid aim and nothing to fire.
        f.Shooter.SetShootTargets(hit, hit.Node.WorldPosition - new Vector2(0.1f, 0.2f), BubblesShooter.shootBubble!);
        var parked = BubblesShooter.shootBubble!;
        BubblesShooter.shootBubble = null;
        f.Host.StepFrames(3);
        // The game must find its way back to the Shooting state by itself, with streak, ball count
        // and moves as they were.
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 600);
        Assert.Equal(streak, f.Shooter.GoodShoots);
        Assert.Equal(balls, f.Grid.lastQuantityBall);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        // The shooter no longer refers to this bubble, so the test destroys its node itself.
        Node.Destroy(parked.Node);
    }

    [Theory]
    [InlineData("11 11 11 11 37 12 12 . 11 11 11")]   // the plus bubble pops after the others
    [InlineData("11 11 11 11 12 12 37 . 11 11 11")]
    public void A_plus_bubble_popped_with_the_last_move_deals_bubbles_for_the_moves_it_gives(string row)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Red, NormalBallType.Blue, LevelPicture.TopRows(row, ". . . . . . . . . .")));
        // With one move left no next bubble is dealt, so after the shot the shooter can only be
        // refilled from the moves the plus bubble gives.
        Assert.Null(BubblesShooter.shootBubbleNext);
        f.ShootAt(new Vector2(0f, 3f));
        f.Host.Run(2f);
        // The shot takes the last move, leaving 0, so both of these come from the plus bubble, and
        // the level must not be lost in between.
        Assert.Equal(2, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        Assert.NotNull(BubblesShooter.shootBubble);
    }
}
