namespace Vantor;

/// <summary>
/// The running level's state that lives in statics: the booster flags, the aim's targets and first
/// collected colour, the combo and fall counters, the board's mode and state. The level scene's
/// build starts every level from here.
/// </summary>
public static class LevelStatics
{
    public static void Reset()
    {
        BubblesShooter.IsBooster = false;
        BubblesShooter.IsBoosterFireRow = BubblesShooter.IsBoosterFireCol = false;
        BubblesShooter.IsBoosterFireBoomb = BubblesShooter.IsBoosterFireMulti = false;
        BubblesShooter.ComboBoosterLaze = 0;
        BubblesShooter.bbFirstCollect = null;
        BubblesShooter.ForgetAim();
        MainObject.FallDownCount = 0;
        GameBoard.gMode = GameMode.Play;
        GameBoard.gState = GameState.Shooting;
    }
}
