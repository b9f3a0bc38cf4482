using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Bench;

/// <summary>The level scene on the test host with a full 15 x 11 board.</summary>
internal sealed class BenchLevel : GameTestHost
{
    /// <param name="game">With the objects the boot scene keeps (profile, achievements, lives, sound): what a level saves.</param>
    public BenchLevel(bool saveOnWorker = false, bool game = false) : base(logToFile: false, captureLog: false, saveOnWorker: saveOnWorker)
    {
        if (game)
        {
            BootObjects.Create();
            Host.Run(1f);
        }
        var goSet = GameObjectsSet.Load(Host.Resources);
        var cells = new List<GCellObects>();
        for (var r = 4; r < 15; r++)
            for (var c = 0; c < 11 - (r & 1); c++)
                cells.Add(new GCellObects(r, c, new List<GridObjectState> { new() { id = 10 + (r + c) % 4, isGhostActive = true, isBallActive = true } }));
        var level = new LevelConstructSet
        {
            vertSize = 15, horSize = 11, cells = cells, name = "bench",
            levelMission = new MissionConstruct { movesConstrain = 1000000, timeConstrain = 0 },
            startBall1 = NormalBallType.Red, startBall2 = NormalBallType.Blue,
        };
        level.OnEnable();
        GameConstructSet.Instance = new GameConstructSet { gOSet = goSet, levelSets = new List<LevelConstructSet?> { level } };
        // The level's lessons are left out: they would hold the aim.
        LevelHost.RegisterLevelScene(Host);
        DadorudIdavud.CurrentLevel = 5;
        Host.Scenes.LoadScene(LevelScene.BuildIndex);
        Host.Run(3f);
    }

    public Vector2 Screen(Vector2 world) => Host.Camera.WorldToScreenPoint(world);
}

/// <summary>Aim selection: 9 rays a leg, up to 11 legs, against a full board's circles and the walls.</summary>
[MemoryDiagnoser, MedianColumn]
public class AimSelectionBench
{
    private BenchLevel _level = null!;
    private MultiRaySelector<MainObject> _sel = null!;
    private BubblesShooter _shooter = null!;
    private readonly CircleWallWorld _deep = new();
    private MultiRaySelector<object> _deepSel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel();
        _shooter = BubblesShooter.Instance!;
        _sel = _shooter.mRS!;
        _shooter.BuildAimWorld();
        // A narrow shaft whose 165 circles lie far above: every one of the 11 legs bounces and tests them all.
        _deep.AddWall(new Vector2(-1, -10), new Vector2(-1, 1000), new AimWall("left"));
        _deep.AddWall(new Vector2(1, -10), new Vector2(1, 1000), new AimWall("right"));
        for (var i = 0; i < 165; i++) _deep.AddCircle(new Vector2(-0.6f + i % 3 * 0.6f, 500 + i), 0.32f, new object());
        _deepSel = new MultiRaySelector<object>(false, 4, 10) { Caster = _deep };
        Full_board_aim_with_world_refill();
        Eleven_legs_against_165_circles();
    }

    [Benchmark]
    public MainObject? Full_board_aim_with_world_refill()
    {
        _shooter.BuildAimWorld();
        return _sel.SelectTarget(new Vector2(0, -4.6f), 0.32f, new Vector2(3f, -2.4f), 1f, true, 0.5f, out GridCell? _);
    }

    [Benchmark]
    public object? Eleven_legs_against_165_circles() =>
        _deepSel.SelectTarget(Vector2.Zero, 0.32f, new Vector2(0.5f, 1f), 1f, true, 0.5f, out GridCell? _);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}

/// <summary>The rules of one shot turn on a full board: landing, area, pop, floating group and refill.</summary>
[MemoryDiagnoser, MedianColumn]
public class ShotTurnRulesBench
{
    private BenchLevel _level = null!;
    private BubbleGrid _grid = null!;
    private GridCell _hit = null!;
    private GridCell _landing = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel();
        _grid = GameBoard.Instance!.grid!;
        _hit = _grid.Rows[14].cells[5]!;
        _landing = _grid.Rows[15].cells[5]!;
    }

    [Benchmark]
    public int Land_pop_drop_refill()
    {
        var id = _hit.Mainobject!.id;
        _landing.SetObject(id);
        var area = _grid.GetIdArea(_landing, id);
        var popped = new List<(GridCell Cell, int Id)>();
        foreach (var c in area.cells)
            if (c.Mainobject is { } m)
            {
                popped.Add((c, m.id));
                c.DestroyGridObjects();
            }
        var falling = _grid.GetDetacheCells();
        var rows = _grid.GetEmptyRowsCount();
        // Put the board back for the next round.
        foreach (var (c, i) in popped) c.SetObject(i);
        _landing.DestroyGridObjects();
        _level.Host.StepFrames(1);
        return area.Length + falling.Count + rows;
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}

/// <summary>One frame of the level scene while the player aims (aim line and selectors shown), header and footer included, with its render list.</summary>
[MemoryDiagnoser, MedianColumn]
public class LevelFrameBench
{
    private BenchLevel _level = null!;
    private readonly RenderList _render = new();

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel();
        _level.Input.Press(_level.Screen(new Vector2(2.5f, 0f)));
        _level.Host.StepFrames(30);
        if (!BubblesShooter.CanShoot) throw new InvalidOperationException("the bench aim selects no landing cell");
        if (!LiveObject.IsLive(HeaderGUIController.Instance) || !LiveObject.IsLive(FooterGUIController.Instance))
            throw new InvalidOperationException("the level has no header or footer");
    }

    [Benchmark]
    public int Frame_with_aim_line()
    {
        _level.Host.Step(1f / 60f);
        _render.Build(_level.Host);
        return _render.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}

/// <summary>
/// One frame of the win show: the celebration playing and 30 bonus bubbles in flight. The frames are
/// stepped by a microsecond, so that the flights and the celebration stay under way for every measured
/// frame while each does all its per-frame work.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class WinShowFrameBench
{
    private BenchLevel _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel();
        var board = GameBoard.Instance!;
        board.WController!.SetGameResultWin();
        _level.Host.RunUntil(() => board.isEndGame, 60);
        if (!board.isEndGame) throw new InvalidOperationException("the win show did not start");
        var shooter = BubblesShooter.Instance!;
        var colour = shooter.shootBubblesOnBoartAtStart[0];
        for (int i = 0; i < 30; i++)
            shooter.LaunchBonus(shooter.InstantiateShootBubble(colour, shooter.instantiateBubblePosition)!, false, EaseAnim.EaseLinear);
        _level.Host.StepFrames(3);
        if (shooter.BonusInFlight != 30) throw new InvalidOperationException("the bonus bubbles are not in flight");
        if (UImanagerSceneBubble.Instance.objEffYouWin is not { ActiveSelf: true }) throw new InvalidOperationException("the celebration is not playing");
    }

    [Benchmark]
    public void Win_show_frame() => _level.Host.Step(1e-6f);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}
