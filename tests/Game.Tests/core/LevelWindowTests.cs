/*
 * Runs a level in a LevelHost and checks how windows and warnings sit over it: who gets the
 * pointer, what is drawn on top and how long a warning stays. BubblesGuiController.Instance opens
 * the windows, and f.Win shows their effect on moves and time.
 */
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class LevelWindowTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    public void A_press_on_a_window_never_reaches_the_board_while_it_opens_or_once_it_is_open(float after)
    {
        using var f = new LevelHost();
        // The counter is static and may still hold a value from another test.
        BubblesGuiController.CountPopupOpening = 0;
        var moves = f.Win.MoveRest;
        BubblesGuiController.Instance!.ShowPopupExtraMoves();
        // 0.05 s lands in the opening animation, 0.5 s after it.
        f.Host.Run(after);
        f.ShootAt(new Vector2(0f, 3f));
        f.ShootAt(new Vector2(-1f, 2f));
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(0, f.Board.TurnsPlayed);

        // Closed, the board takes the pointer again.
        BubblesGuiController.Instance!.Node.GetComponentInChildren<PopUpsController>()!.CloseWindow(false);
        // Lets the window finish closing before the next shot, which then costs one move.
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

    [Fact]
    public void A_time_level_warns_once_for_a_second_when_30_seconds_are_left()
    {
        using var f = new LevelHost(4);
        var gui = BubblesGuiController.Instance!;
        Assert.True(f.Host.RunUntil(() => gui.Node.GetComponentInChildren<WarningMessController>() != null, 120 * 60));
        var box = gui.Node.GetComponentInChildren<WarningMessController>()!;
        Assert.Equal(("Warning!", "30 seconds left"), (box.Caption, box.Message));
        Assert.InRange(f.Win.timeRest, 29, 30);
        f.Host.Run(1.5f);
        Assert.False(box.IsAlive);
        // The time left is still under 30 seconds here, so a repeated warning would show up.
        f.Host.Run(10f);
        Assert.Null(gui.Node.GetComponentInChildren<WarningMessController>());
    }
}
