using Vantor;

namespace Tessaril.Testing;

/// <summary>The test host with the level scene loaded: a shipped level, or a level of its own over the real catalogue.</summary>
public class LevelHost : GameTestHost
{
    public LevelHost(int level = 0, LevelConstructSet? custom = null)
        : base()
    {
        if (custom != null)
            GameConstructSet.Instance = new GameConstructSet { gOSet = GameObjectsSet.Load(Host.Resources), levelSets = new List<LevelConstructSet?> { custom } };
        Host.Scenes.Register(LevelScene.BuildIndex, "Level", LevelScene.Build);
        DadorudIdavud.CurrentLevel = level;
        Host.Scenes.LoadScene(LevelScene.BuildIndex);
        Host.StepFrames(10);
        // Let the grid scroll and the first bubbles arrive.
        Host.Run(3f);
    }

    public GameBoard Board => GameBoard.Instance!;
    public BubblesShooter Shooter => BubblesShooter.Instance!;
    public WinController Win => Board.WController!;
    public BubbleGrid Grid => Board.grid!;

    public Vector2 ScreenOf(Vector2 world) => Host.Camera.WorldToScreenPoint(world);

    /// <summary>Presses at a world point, holds a few frames, releases, and waits until input is back.</summary>
    public void ShootAt(Vector2 world, float settle = 6f) => ShootAt(this, world, settle > 0 ? 0.5f : 0f);

    /// <summary>A shot of the level scene running on a test host.</summary>
    public static void ShootAt(GameTestHost h, Vector2 world, float settle = 0.5f)
    {
        h.Input.Press(h.Host.Camera.WorldToScreenPoint(world));
        h.Host.StepFrames(3);
        h.Input.Release();
        h.Host.StepFrames(2);
        h.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 1200);
        h.Host.Run(settle);
    }
}
