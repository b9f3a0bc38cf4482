namespace Tessaril.Game.Board;

/// <summary>A board is built to be played or to be edited.</summary>
public enum GameMode { Play = 0, Edit = 1 }

/// <summary>The kind of a level by its mission.</summary>
public enum LevelType { LoopTopRowLevel = 0, TimeLevel = 1, AnchorLevel = 2, FishLevel = 3, Normal = 4 }
