/*
 * Opens the extra-moves window over a running level and checks that the window, not the board,
 * gets the pointer. One test shoots at the board and counts moves and turns before and after
 * closing; the other asks the UI raycast which node lies on top.
 */
using Tessaril.Game.Tests.play;
using Vantor;

namespace Tessaril.Game.Tests.popups;

public sealed class LevelWindowTests
{
    /// <summary>
    /// The first delay catches the window while it is still opening, the second once it is open.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    public void A_press_on_a_window_never_reaches_the_board_while_it_opens_or_once_it_is_open(float after)
    {
        using var f = new LevelHost();
        BubblesGuiController.CountPopupOpening = 0;
        var moves = f.Win.MoveRest;
        BubblesGuiController.Instance!.ShowPopupExtraMoves();
        f.Host.Run(after);
        f.ShootAt(new Vector2(0f, 3f));
        f.ShootAt(new Vector2(-1f, 2f));
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(0, f.Board.TurnsPlayed);

        // Closed, the board takes the pointer again.
        BubblesGuiController.Instance!.Node.GetComponentInChildren<PopUpsController>()!.CloseWindow(false);
        f.Host.Run(0.5f);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
    }

    [Fact]
    public void Windows_draw_above_the_levels_canvas()
    {
        using var f = new LevelHost();
        BubblesGuiController.Instance!.ShowPopupExtraMoves();
        f.Host.Run(0.5f);
        var hit = f.Host.Ui.Raycast(new Vector2(360, 70));
        Assert.NotNull(hit);
        Assert.True(hit!.Node.IsDescendantOf(BubblesGuiController.Instance.Node));
    }
}
