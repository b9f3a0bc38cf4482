using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Tools.LevelCheck;

/// <summary>
/// One bot run of one level: Moves counts the moves spent, minus and plus bubbles included;
/// MovesNeeded is the fewest moves the level could have started with for the same run (every shot
/// needs a move left when it is fired, and two when the bot swapped for it, whatever plus bubbles
/// gave back afterwards).
/// </summary>
internal sealed record RunResult(int Level, bool Won, int Shots, int Moves, float Seconds, int Score, bool Stuck, int MovesNeeded);

/// <summary>How well a bot plays.</summary>
internal enum BotSkill
{
    /// <summary>Ranks the reachable landing cells by the goal's exact progress and swaps when the next bubble does better.</summary>
    Strong,

    /// <summary>Picks uniformly among the reachable landing cells that touch the shot's colour (any cell when none does); never swaps.</summary>
    Weak,
}

/// <summary>
/// Plays levels of the shipped level list in the real level scene on a headless host. The bot aims
/// with the shooter's own aim selection over a fan of directions and keeps the landing cells it can
/// reach. The strong bot fires at the one with the best immediate result: anchor progress, then
/// targets, then most popped and dropped, then most bubbles of the shot's colour beside the landing
/// cell, then a seeded random choice; it swaps to the next bubble when that one does strictly better.
/// The weak bot fires at a random one of those that touch a bubble of the shot's colour.
/// </summary>
internal sealed class LevelBot : IDisposable
{
    /// <summary>Frame step of the simulation; the game's tweens and falls run on it.</summary>
    public const float FrameStep = 0.25f;

    /// <summary>Game time a player spends aiming each shot (it counts on time levels).</summary>
    public const float AimTime = 1.25f;

    /// <summary>Directions tried across the aiming cone.</summary>
    public const int Directions = 32;

    private const int MaxShots = 400;
    private const float MaxSeconds = 900f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "levelcheck-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput _input = new();
    // The headless sound backend records every start for tests; a long run forgets them per level.
    private readonly HeadlessAudio _audio = new();
    private readonly List<Candidate> _candidates = new();
    private readonly Dictionary<GridCell, int> _index = new();
    private int[] _removedMark = new int[256], _heldMark = new int[256];
    private int _stamp, _removedStamp;
    private readonly List<GridCell> _frontier = new();
    private readonly List<GridCell> _next = new();
    private readonly List<GridCell> _gone = new();
    private Random _rng = new(1);
    private bool? _shown;
    private float _startTime;

    public HeadlessHost Host { get; }

    /// <summary>How this bot chooses its shots.</summary>
    public BotSkill Skill { get; set; } = BotSkill.Strong;
    public GameConstructSet Set { get; }

    /// <summary>Shots fired by this bot since it was made.</summary>
    public long ShotsFired { get; private set; }

    /// <summary>Swaps of the current and the next bubble this bot asked for since it was made.</summary>
    public long Swaps { get; private set; }

    private bool _swapped;

    public LevelBot(string dataDir)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, ResourceDir = dataDir, LogToFile = false, Input = _input, Audio = _audio });
        Set = GameConstructSet.Load(Host.Resources) ?? throw new InvalidOperationException("the level list cannot be read from " + dataDir);
        GameConstructSet.Instance = Set;
        // The bot plays the levels, not their lessons.
        Host.Scenes.Register(LevelScene.BuildIndex, "Level", scene =>
        {
            GameScenes.BuildLevel(scene);
            TutorialGui.instance?.lstLevelTutorial.Clear();
        });
    }

    /// <summary>Starts the 0-based level in the level scene; a problem when it does not start as a playable level.</summary>
    public string? Start(int level, int seed = 1)
    {
        _audio.History.Clear();
        GameRandom.InitState(seed);
        BubbleGrid.Rng = new Random(seed);
        _rng = new Random(seed ^ 0x5bd1e995);
        _shown = null;
        DadorudIdavud.CurrentLevel = level;
        var old = GameBoard.Instance;
        // The tween engine outlives scenes and reuses its slots in the order earlier levels left them;
        // a new one per run keeps a run the same whatever was played before it.
        if (SimpleTween.Instance is { IsAlive: true } tweens) Node.Destroy(tweens.Node);
        Host.Scenes.LoadScene(LevelScene.BuildIndex);
        // The scene may take a few frames to load; the run's clock starts with the new board.
        var built = Host.RunUntil(() => GameBoard.Instance is { WController: not null } b && b != old, 40, FrameStep);
        _startTime = Time.time;
        var board = GameBoard.Instance;
        if (!built || board?.WController == null || board.grid == null) return "level start: no board was built";
        board.ResultShown += OnResultShown;
        var mission = board.LcSet?.levelMission;
        if (mission != null && board.WController.GameLevelType != mission.GetLevelType())
            return $"level start: plays as {board.WController.GameLevelType}, the mission says {mission.GetLevelType()}";
        Host.RunUntil(() => ReadyToAim(board), 40, FrameStep);
        if (BubblesShooter.shootBubble == null) return "level start: the shooter dealt no bubble";
        if (board.WController.GameResult != GameResult.None) return "level start: decided before the first shot (" + board.WController.GameResult + ")";
        return null;
    }

    /// <summary>Plays the 0-based level once with the given seed.</summary>
    public RunResult Play(int level, int seed)
    {
        var problem = Start(level, seed);
        if (problem != null) throw new InvalidOperationException($"level {level + 1}: {problem}");
        var board = GameBoard.Instance!;
        var moves = board.WController!.MoveRest;
        var start = _startTime;
        var shots = 0;
        var idle = 0;
        var needed = 0;
        var stuck = false;
        while (_shown == null)
        {
            var wc = board.WController!;
            if (Time.time - start > MaxSeconds || shots > MaxShots)
            {
                stuck = true;
                break;
            }
            if (board.isEndGame && wc.GameResult == GameResult.Win) board.OnSkipWin();
            if (!ReadyToAim(board))
            {
                Host.Step(FrameStep);
                continue;
            }
            if (!Aim(board, out var touch))
            {
                // Nothing reachable: wait a little (a falling group may free the way), then give up.
                if (++idle > 200)
                {
                    stuck = true;
                    break;
                }
                Host.Step(FrameStep);
                continue;
            }
            idle = 0;
            // With one move left the waiting slot stays empty: a shot that swapped needed two.
            needed = Math.Max(needed, moves - wc.MoveRest + (_swapped ? 2 : 1));
            _input.Press(Host.Camera.WorldToScreenPoint(touch));
            Host.Step(AimTime);
            _input.Release();
            Host.Step(FrameStep);
            if (board.TurnsPlayed > shots)
            {
                shots = board.TurnsPlayed;
                ShotsFired++;
            }
        }
        var seconds = Time.time - start;
        var used = moves - board.WController!.MoveRest;
        return new RunResult(level, _shown == true, shots, used, seconds, ProfileLink.LevelScore, stuck, Math.Max(needed, used));
    }

    private void OnResultShown(bool win) => _shown = win;

    private static bool ReadyToAim(GameBoard board) =>
        GameBoard.gState == GameState.Shooting && !board.isShootBubble && !board.isEndGame
        && board.WController!.GameResult == GameResult.None && board.WController.HasShoots
        && BubblesShooter.shootBubble != null && BubblesShooter.Instance is { isSwap: false, isShowPopupMission: false }
        && TouchPad.Instance is { IsTouched: false };

    private readonly record struct Candidate(GridCell Free, Vector2 Touch, int Order);

    private readonly record struct Value(int Anchor, int Targets, int Removed, int Beside, int Draw) : IComparable<Value>
    {
        public int CompareTo(Value o)
        {
            if (Anchor != o.Anchor) return Anchor.CompareTo(o.Anchor);
            if (Targets != o.Targets) return Targets.CompareTo(o.Targets);
            if (Removed != o.Removed) return Removed.CompareTo(o.Removed);
            if (Beside != o.Beside) return Beside.CompareTo(o.Beside);
            return Draw.CompareTo(o.Draw);
        }
    }

    /// <summary>Chooses the shot; swaps first when the next bubble does better. False when nothing can be reached.</summary>
    private bool Aim(GameBoard board, out Vector2 touch)
    {
        touch = default;
        _swapped = false;
        var shooter = BubblesShooter.Instance!;
        var sb = BubblesShooter.shootBubble!;
        var grid = board.grid!;
        CollectCandidates(shooter, sb, grid);
        if (_candidates.Count == 0) return false;
        if (Skill == BotSkill.Weak)
        {
            touch = _candidates[WeakChoice(sb.ID)].Touch;
            return true;
        }
        IndexCells(grid);

        var current = sb.ID;
        var next = BubblesShooter.shootBubbleNext?.ID ?? 0;
        var best = Best(board, grid, current, out var bestValue);
        var swap = false;
        if (next != 0 && next != current && sb.Booster == null)
        {
            var alt = Best(board, grid, next, out var altValue);
            if (altValue.Anchor > bestValue.Anchor || (altValue.Anchor == bestValue.Anchor && altValue.Targets > bestValue.Targets)
                || (altValue.Anchor == bestValue.Anchor && altValue.Targets == bestValue.Targets && altValue.Removed > bestValue.Removed))
            {
                best = alt;
                swap = true;
            }
        }
        if (swap)
        {
            Swaps++;
            _swapped = true;
            shooter.OnShootBubbleClick(sb);
            Host.RunUntil(() => !shooter.isSwap, 200, FrameStep);
        }
        touch = _candidates[best].Touch;
        return true;
    }

    private readonly List<int> _touching = new();

    /// <summary>A uniform choice among the candidates whose landing cell touches a bubble of the colour; among all when none does.</summary>
    private int WeakChoice(int colour)
    {
        _touching.Clear();
        for (var i = 0; i < _candidates.Count; i++)
            foreach (var n in _candidates[i].Free.six)
                if (n.Mainobject?.id == colour)
                {
                    _touching.Add(i);
                    break;
                }
        return _touching.Count > 0 ? _touching[_rng.Next(_touching.Count)] : _rng.Next(_candidates.Count);
    }

    /// <summary>One candidate per landing cell: the middle one of the directions that reach it.</summary>
    private void CollectCandidates(BubblesShooter shooter, ShootBubble sb, BubbleGrid grid)
    {
        _candidates.Clear();
        shooter.BuildAimWorld();
        var origin = sb.Node.WorldPosition;
        var radius = grid.BubleRadius * sb.Node.LossyScale.X;
        var sel = shooter.mRS!;
        var runs = new List<(GridCell cell, int first, int last)>();
        for (var i = 0; i < Directions; i++)
        {
            var a = (36f + 108f * i / (Directions - 1)) * MathF.PI / 180f;
            var t = origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
            var target = sel.SelectTarget(origin, radius, t, shooter.lastRayLength, shooter.comleteShootLine, 0.5f, out GridCell? top);
            var hit = target != null ? target.ParentCell : top;
            if (hit == null) continue;
            var free = shooter.LandingCell(hit, sel.HitPoint, grid);
            if (free == null) continue;
            if (runs.Count > 0 && runs[^1].cell == free && runs[^1].last == i - 1) runs[^1] = (free, runs[^1].first, i);
            else runs.Add((free, i, i));
        }
        // The longest run of directions per cell, aimed at its middle, so a small change of aim lands the same.
        var bestRun = new Dictionary<GridCell, (int first, int last)>();
        foreach (var (cell, first, last) in runs)
            if (!bestRun.TryGetValue(cell, out var r) || last - first > r.last - r.first) bestRun[cell] = (first, last);
        foreach (var (cell, (first, last)) in bestRun)
        {
            var mid = (first + last) * 0.5f;
            var a = (36f + 108f * mid / (Directions - 1)) * MathF.PI / 180f;
            _candidates.Add(new Candidate(cell, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f, first));
        }
        _candidates.Sort((x, y) => x.Order.CompareTo(y.Order));
    }

    private int Best(GameBoard board, BubbleGrid grid, int colour, out Value bestValue)
    {
        var wc = board.WController!;
        var anchorRow = wc.GameLevelType == LevelType.AnchorLevel ? AnchorRow(board, null) : 0;
        var best = -1;
        bestValue = default;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var v = Evaluate(board, grid, wc, _candidates[i].Free, colour, anchorRow);
            if (best < 0 || v.CompareTo(bestValue) > 0)
            {
                best = i;
                bestValue = v;
            }
        }
        return best;
    }

    private Value Evaluate(GameBoard board, BubbleGrid grid, WinController wc, GridCell free, int colour, int anchorRow)
    {
        _gone.Clear();
        _removedStamp = ++_stamp;
        var area = grid.GetIdArea(free, colour);
        var pops = area.Length > 1;
        if (pops)
            foreach (var c in area.cells)
                if (c.Mainobject is { } m && !GridCell.StaysOnPop(m))
                {
                    _removedMark[_index[c]] = _removedStamp;
                    _gone.Add(c);
                }
        var popped = _gone.Count;
        var dropped = Detached(grid, pops);
        var targets = 0;
        if (wc.GameLevelType == LevelType.FishLevel)
        {
            foreach (var c in _gone)
                foreach (var id in wc.targetsToCollect.Keys)
                    if (c.Mainobject?.id == id || c.Overlay?.id == id) targets++;
        }
        else if (wc.GameLevelType == LevelType.TimeLevel || (wc.GameLevelType == LevelType.LoopTopRowLevel && wc.loopTopRow))
        {
            foreach (var c in _gone)
                if (c.IsTopObjectGridcell) targets++;
        }
        var anchor = 0;
        if (wc.GameLevelType == LevelType.AnchorLevel && _gone.Count > 0) anchor = anchorRow - AnchorRow(board, _gone);
        var beside = 0;
        foreach (var n in free.six)
            if (n.Mainobject?.id == colour) beside++;
        return new Value(anchor, targets, popped + dropped, beside, _rng.Next());
    }

    /// <summary>Numbers the grid's cells for the marks of <see cref="Detached"/>.</summary>
    private void IndexCells(BubbleGrid grid)
    {
        _index.Clear();
        for (var i = 0; i < grid.Cells.Count; i++) _index[grid.Cells[i]] = i;
        if (_removedMark.Length < grid.Cells.Count)
        {
            _removedMark = new int[grid.Cells.Count * 2];
            _heldMark = new int[grid.Cells.Count * 2];
        }
    }

    private bool Removed(GridCell c) => _removedMark[_index[c]] == _stamp;

    /// <summary>The groups that would fall once the removed cells are gone; they join <see cref="_gone"/>.</summary>
    private int Detached(BubbleGrid grid, bool pops)
    {
        if (!pops) return 0;
        var held = ++_stamp;
        _frontier.Clear();
        foreach (var c in grid.Rows[BubbleGrid.serviceRowsCount].cells)
            if (c != null && Hold(c, held)) _frontier.Add(c);
        foreach (var c in grid.grCloudBalls.cells)
            if (Hold(c, held)) _frontier.Add(c);
        while (_frontier.Count > 0)
        {
            _next.Clear();
            foreach (var f in _frontier)
                foreach (var n in f.six)
                    if (Hold(n, held)) _next.Add(n);
            _frontier.Clear();
            _frontier.AddRange(_next);
        }
        var dropped = 0;
        foreach (var c in grid.Cells)
        {
            var i = _index[c];
            if (_heldMark[i] == held || _removedMark[i] == _removedStamp || c.IsEmpty) continue;
            dropped++;
            _gone.Add(c);
        }
        return dropped;
    }

    private bool Hold(GridCell c, int held)
    {
        var i = _index[c];
        if (_heldMark[i] == held || _removedMark[i] == _removedStamp || c.IsEmpty) return false;
        _heldMark[i] = held;
        return true;
    }

    /// <summary>The highest row the anchor could reach with the given cells emptied (the path finder's own search).</summary>
    private static int AnchorRow(GameBoard board, List<GridCell>? emptied)
    {
        var anchor = board.anchor;
        if (anchor?.map == null || anchor.pF == null || anchor.anchored == null) return 0;
        var map = anchor.map;
        map.UpdateMap();
        if (emptied != null)
            foreach (var c in emptied)
                if (map.NodeOf(c) is { } n) n.available = true;
        var start = map.NodeOf(anchor.anchored);
        if (start == null) return 0;
        var path = anchor.pF.CreatePathToTop(map, start);
        var row = path is { Count: > 0 } ? path[^1].row : start.row;
        map.UpdateMap();
        return row;
    }

    public void Dispose()
    {
        GameConstructSet.Instance = null;
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
