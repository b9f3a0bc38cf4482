using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Testing;

/// <summary>
/// The test host with the level scene loaded: a shipped level, or a level of its own over the real
/// catalogue. The level's lessons are left out unless asked for, so that a test's first touch aims.
/// </summary>
public class LevelHost : GameTestHost
{
    /// <param name="settle">Whether the level is left to settle for three seconds; without it only its first frame runs.</param>
    public LevelHost(int level = 0, LevelConstructSet? custom = null, bool tutorials = false, Action? beforeLoad = null,
        bool settle = true, bool developer = false)
        : base(developer: developer)
    {
        if (custom != null)
            GameConstructSet.Instance = new GameConstructSet { gOSet = GameObjectsSet.Load(Host.Resources), levelSets = new List<LevelConstructSet?> { custom } };
        Tutorials = tutorials;
        RegisterLevelScene(Host, () => Tutorials);
        Host.Scenes.Register(LoadingMainScene.MapScene, "Map", _ => new Node("MapMarker"));
        DadorudIdavud.CurrentLevel = level;
        beforeLoad?.Invoke();
        Host.Scenes.LoadScene(LevelScene.BuildIndex);
        if (!settle)
        {
            // Only until the level has started (the scene's first frame).
            Host.RunUntil(() => LiveObject.IsLive(GameBoard.Instance) && (Board.WController != null || Board.refusedWindow?.IsShown == true), 10);
            return;
        }
        Host.StepFrames(10);
        // Let the grid scroll, the first bubbles arrive and the mission card go.
        Host.Run(3f);
    }

    /// <summary>Registers the level scene; its lessons are dropped as it is built unless <paramref name="lessons"/> says to keep them.</summary>
    public static void RegisterLevelScene(Host host, Func<bool>? lessons = null) =>
        host.Scenes.Register(LevelScene.BuildIndex, "Level", scene =>
        {
            GameScenes.BuildLevel(scene);
            if (lessons?.Invoke() != true) TutorialGui.instance?.lstLevelTutorial.Clear();
        });

    /// <summary>Whether the level scenes this host loads keep their lessons.</summary>
    public bool Tutorials { get; set; }

    public GameBoard Board => GameBoard.Instance!;
    public BubblesShooter Shooter => BubblesShooter.Instance!;
    public WinController Win => Board.WController!;
    public BubbleGrid Grid => Board.grid!;
    public BubblesGuiController Gui => BubblesGuiController.Instance!;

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

    /// <summary>The open window of the dispatcher whose node has that name (its template's name), or null.</summary>
    public PopUpsController? Window(string name) =>
        BubblesGuiController.Instance?.Node.Children
            .Select(c => c.GetComponent<PopUpsController>())
            .FirstOrDefault(w => w is { IsAlive: true, close: false } && w.Node.Name == name);

    /// <summary>The names of the dispatcher's open windows.</summary>
    public List<string> WindowNames =>
        BubblesGuiController.Instance?.Node.Children
            .Where(c => c.GetComponent<PopUpsController>() is { close: false })
            .Select(c => c.Name).ToList() ?? new List<string>();

    /// <summary>Clicks a button of an open window by its path under the window, once the window has opened.</summary>
    public void Click(string window, string path)
    {
        Host.RunUntil(() => Window(window) is { IsVisible: true }, 120);
        var w = Window(window) ?? throw new InvalidOperationException($"no window '{window}' is open (open: {string.Join(", ", WindowNames)})");
        var button = w.Node.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"window '{window}' has no button '{path}'");
        button.Click();
    }

    /// <summary>Loads the level scene again through the scene loader and waits for its board.</summary>
    public void LoadLevelAgain()
    {
        var old = GameBoard.Instance;
        SceneLoader.Instance!.LoadScene(LevelScene.BuildIndex);
        Host.RunUntil(() => GameBoard.Instance is { WController: not null } b && b != old, 600);
        Host.Run(3f);
    }

    /// <summary>The build index of the scene shown now.</summary>
    public int ActiveScene => Host.Scenes.Active.BuildIndex;
}
