namespace Tessaril.Game;

public static class GameInfo
{
    public const string Title = "Tessaril Shooter";

    /// <summary>The package id the online services know the game by.</summary>
    public const string PackageId = "com.tessaril.shooter";

    public const string Version = "1.0";
}
