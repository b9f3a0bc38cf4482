/*
 * Builds a headless level scene for tests and offers the helpers to aim, shoot and draw boards.
 * The constructor resets static game state, installs an optional custom level, loads the scene and
 * runs it until the first bubbles are in. After that a test drives the pointer through Input and
 * time through Host. The order matters: the level set and the level number must be in place before
 * the scene loads. Dispose clears the static level set and removes the temporary folder.
 */
using Vantor;

namespace Tessaril.Game.Tests.play;

/// <summary>A headless host with the level scene loaded and a scripted pointer.</summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// A new Guid gives each fixture its own folder, so saved data cannot pass from one test to
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "level-" + Guid.NewGuid());
    public readonly ScriptedInput Input = new();
    public readonly HeadlessHost Host;

    public LevelFixture(int level = 0, LevelConstructSet? custom = null)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost(_dir, input: Input);
        // These statics outlive a host, so values left by an earlier test are cleared before the
        // scene is built.
        BubblesShooter.ComboBoosterLaze = 0;
        GameConstructSet.Instance = null;
        if (custom != null)
        {
            // The set holds just the custom level, while the objects still come from the host's
            // resources.
            var set = new GameConstructSet { gOSet = GameObjectsSet.Load(Host.Resources), levelSets = new List<LevelConstructSet?> { custom } };
            GameConstructSet.Instance = set;
        }
        Host.Scenes.Register(LevelScene.BuildIndex, "Level", LevelScene.Build);
        ProfileLinkAccess.SetLevel(level);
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
    public void ShootAt(Vector2 world, float settle = 6f)
    {
        Input.Press(ScreenOf(world));
        Host.StepFrames(3);
        Input.Release();
        Host.StepFrames(2);
        // The result of the wait is ignored. After a shot that ends the level the state may never
        // return to Shooting, and the call then simply stops after 1200 steps.
        Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 1200);
        // Only the sign of settle counts: a positive value, the default 6 included, runs half a
        // second, and zero or less runs nothing.
        Host.Run(settle > 0 ? 0.5f : 0f);
    }

    /// <summary>A level from a picture of rows (from row 0; ids, "." empty) and its mission.</summary>
    public static LevelConstructSet Level(MissionConstruct mission, NormalBallType first, NormalBallType second, params string[] rows)
    {
        var cells = new List<GCellObects>();
        for (var r = 0; r < rows.Length; r++)
        {
            var tokens = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The column is the token's place in the row, so a "." adds no cell but still moves
            // the next id one column on.
            for (var c = 0; c < tokens.Length; c++)
                if (tokens[c] != ".")
                    cells.Add(new GCellObects(r, c, new List<GridObjectState> { new() { id = int.Parse(tokens[c]), isGhostActive = true, isBallActive = true } }));
        }
        var l = new LevelConstructSet { vertSize = 12, horSize = 11, cells = cells, name = "test", levelMission = mission, startBall1 = first, startBall2 = second };
        // Called by hand once the fields are filled, as the object comes from a plain constructor
        // call.
        l.OnEnable();
        return l;
    }

    /// <summary>
    /// Puts four empty rows on top, so the first row passed in becomes row 4 of the board.
    /// </summary>
    public static string[] TopRows(params string[] rows)
    {
        var all = new List<string> { ".", ".", ".", "." };
        all.AddRange(rows);
        return all.ToArray();
    }

    public void Dispose()
    {
        GameConstructSet.Instance = null;
        Host.Dispose();
        // An IOException, such as from a file still in use, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

internal static class ProfileLinkAccess
{
    public static void SetLevel(int level) => ProfileLink.CurrentLevel = level;
}
