namespace Tessaril.Game;

public static class GameInfo
{
    public const string Title = "Tessaril Shooter";
}
