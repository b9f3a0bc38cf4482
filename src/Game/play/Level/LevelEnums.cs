namespace Tessaril.Game.Play;

public enum GameResult { Win = 0, Loose = 1, None = 2 }

public enum GameState { Shooting = 0, DisableTouch = 1 }
