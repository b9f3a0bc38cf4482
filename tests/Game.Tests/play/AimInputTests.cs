using Tessaril.Game.Board;
using Tessaril.Game.Play;
using static Tessaril.Game.Tests.Play.PlayBoards;

namespace Tessaril.Game.Tests.Play;

/// <summary>The pointer on the board: what the aim meets, releases that fire nothing, and the tap that swaps.</summary>
public class AimInputTests
{
    [Theory]
    [InlineData(true, 5)]   // an active ghost stops the aim in its own row
    [InlineData(false, 4)]  // an inactive ghost has no collider: the aim passes on to the row above
    public void The_aim_meets_a_ghost_only_while_it_is_active(bool ghostActive, int hitRow)
    {
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("11 11 11 11 11 11 11 11 11 11 11", ". . . 21 21 21 21 . . ."));
        foreach (var c in level.cells!)
            if (c.gridObjects![0].id == 21) c.gridObjects[0].isGhostActive = ghostActive;
        using var f = new LevelHost(5, level);
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
        f.Host.StepFrames(2);
        Assert.Equal(hitRow, BubblesShooter.hitTargetGridCell!.Row);
        f.Input.Release();
    }

    public static TheoryData<string> WaysOffTheBoard => new() { "above the window", "left of the window", "into the letterbox bar", "released the frame it left" };

    [Theory]
    [MemberData(nameof(WaysOffTheBoard))]
    public void A_pointer_that_leaves_the_board_while_aiming_fires_nothing(string way)
    {
        using var f = new LevelHost();
        // A wide window: the canvas sits between two letterbox bars.
        f.Host.Screen.Resize(1400, 1280);
        var moves = f.Win.MoveRest;
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
        f.Host.StepFrames(2);
        Assert.True(BubblesShooter.CanShoot);
        var view = f.Host.Screen;
        var off = way switch
        {
            "above the window" => new Vector2(700, -30),
            "left of the window" => new Vector2(-40, 500),
            _ => new Vector2(view.ViewOrigin.X + view.ViewSize.X + 20, 400),
        };
        if (way == "released the frame it left") f.Input.Release(off);
        else
        {
            f.Input.Move(off);
            f.Host.StepFrames(3);
            // Still held: nothing flies before the release either.
            Assert.Equal(moves, f.Win.MoveRest);
            Assert.False(f.Board.isShootBubble);
            // Back over the board, still held: the aim stays dropped until a new press.
            f.Input.Move(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
            f.Host.StepFrames(2);
            f.Input.Release(off);
        }
        f.Host.Run(1f);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(0, f.Board.TurnsPlayed);
        Assert.False(BubblesShooter.CanShoot);
        // A new press aims and shoots as before.
        f.ShootAt(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
    }

    [Fact]
    public void A_new_level_never_fires_the_aim_left_by_the_last_one()
    {
        using (var old = new LevelHost())
        {
            old.Input.Press(old.ScreenOf(old.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
            old.Host.StepFrames(2);
            Assert.True(BubblesShooter.CanShoot);
        }
        using var f = new LevelHost();
        var moves = f.Win.MoveRest;
        f.Host.Run(1f);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(GameConstructSet.Instance!.GetLevelConstructSet(0)!.levelMission!.movesConstrain, moves);
        Assert.False(f.Board.isShootBubble);
    }

    [Fact]
    public void A_release_outside_the_cone_fires_nothing()
    {
        using var f = new LevelHost();
        var moves = f.Win.MoveRest;
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(3f, 0.5f)));
        f.Host.StepFrames(3);
        Assert.False(BubblesShooter.CanShoot);
        f.Input.Release();
        f.Host.StepFrames(5);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(0, f.Board.TurnsPlayed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // pressed and released between two frames, as a touchpad tap arrives
    public void A_tap_on_the_shooter_bubble_swaps_current_and_next(bool withinOneFrame)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var current = BubblesShooter.shootBubble!;
        var next = BubblesShooter.shootBubbleNext!;
        if (withinOneFrame) f.Input.Tap(f.ScreenOf(current.Node.WorldPosition));
        else
        {
            f.Input.Press(f.ScreenOf(current.Node.WorldPosition));
            f.Host.StepFrames(2);
            f.Input.Release();
        }
        f.Host.Run(0.5f);
        Assert.Same(next, BubblesShooter.shootBubble);
        Assert.Same(current, BubblesShooter.shootBubbleNext);
        Assert.Equal(f.Shooter.bubblePosition.X, next.Node.WorldPosition.X, 3);
        Assert.False(f.Shooter.isSwap);
        Assert.Equal(0, f.Board.TurnsPlayed);
    }
}
