using Vantor;

namespace Tessaril.Game.Tests.Play;

public class LevelPlayTests
{
    [Fact]
    public void A_shot_costs_a_move_and_lands_on_the_board()
    {
        using var f = new LevelFixture();
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.NotNull(BubblesShooter.shootBubbleNext);
        var moves = f.Win.MoveRest;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
        Assert.NotEqual(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        Assert.NotNull(BubblesShooter.shootBubble);
    }
}
