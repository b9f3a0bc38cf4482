namespace Vantor;

public enum GameResult { Win = 0, Loose = 1, None = 2 }

public enum GameState { Shooting = 0, DisableTouch = 1 }

public enum GameMode { Play = 0, Edit = 1 }

public enum LevelType { LoopTopRowLevel = 0, TimeLevel = 1, AnchorLevel = 2, FishLevel = 3, Normal = 4 }

/// <summary>One remote move override: a 1-based level number and its move limit.</summary>
public sealed class ConfigMovesSpecialLevels
{
    public int Level;
    public int Moves;
}
