namespace Tessaril.Game.Play;

public enum GameResult { Win = 0, Loose = 1, None = 2 }

public enum GameState { Shooting = 0, DisableTouch = 1 }

/// <summary>One remote move override: a 1-based level number and its move limit.</summary>
public sealed class ConfigMovesSpecialLevels
{
    public int Level;
    public int Moves;
}
