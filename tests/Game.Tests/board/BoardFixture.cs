using Vantor;

namespace Tessaril.Game.Tests.board;

/// <summary>A headless host with the real catalogue and a grid container, plus small level builders.</summary>
internal sealed class BoardFixture : IDisposable
{
    private readonly string _dir;
    public readonly List<string> Logs = new();
    /// <summary>The warning and error lines among <see cref="Logs"/>.</summary>
    public readonly List<string> Warnings = new();

    public BoardFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "board-tests-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        Log.Written += OnLog;
        Host = new HeadlessHost(_dir);
        Set = GameObjectsSet.Load(Host.Resources);
        Root = new Node("Board");
        CellsParent = new Node("Cells", Root);
        ResetStatics();
    }

    public HeadlessHost Host { get; }
    public GameObjectsSet Set { get; }
    public Node Root { get; }
    public Node CellsParent { get; }

    private void OnLog(LogKind kind, string message)
    {
        lock (Logs)
        {
            Logs.Add(message);
            if (kind != LogKind.Info) Warnings.Add(message);
        }
    }

    public static void ResetStatics()
    {
        BubblesShooter.IsBooster = BubblesShooter.IsBoosterFireMulti = BubblesShooter.IsBoosterFireRow = false;
        BubblesShooter.IsBoosterFireCol = BubblesShooter.IsBoosterFireBoomb = false;
        BubblesShooter.bbFirstCollect = null;
        BoardServices.IsDeviceWeak = () => false;
        BoardServices.AddScore = _ => { };
        GameEvents.CollectGridObject = null;
        MainObject.FallDownCount = 0;
        GameBoard.gMode = GameMode.Play;
    }

    /// <summary>A level from a picture: one line per row from row 0, tokens are ids, "." is empty.</summary>
    public static LevelConstructSet Level(int vert, int hor, params string[] rows)
    {
        var cells = new List<GCellObects>();
        for (int r = 0; r < rows.Length; r++)
        {
            var tokens = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int c = 0; c < tokens.Length; c++)
                if (tokens[c] != ".")
                    cells.Add(new GCellObects(r, c, new List<GridObjectState> { new() { id = int.Parse(tokens[c]), isGhostActive = true, isBallActive = true } }));
        }
        var l = new LevelConstructSet { vertSize = vert, horSize = hor, cells = cells, name = "test" };
        l.OnEnable();
        return l;
    }

    public static LevelConstructSet Level(int vert, int hor, params (int row, int col, GridObjectState state)[] cells)
    {
        var l = new LevelConstructSet
        {
            vertSize = vert, horSize = hor, name = "test",
            cells = cells.Select(x => new GCellObects(x.row, x.col, new List<GridObjectState> { x.state })).ToList(),
        };
        l.OnEnable();
        return l;
    }

    public BubbleGrid Build(LevelConstructSet level) => new(level, Set, CellsParent, SortingOrder.Base, GameMode.Play);

    /// <summary>A grid of the given size filled by the picture of rows 0..n.</summary>
    public BubbleGrid Grid(int vert, int hor, params string[] rows) => Build(Level(vert, hor, rows));

    public BubblesShooter Shooter(params int[] colours)
    {
        var s = new Node("Shooter").AddComponent<BubblesShooter>();
        s.lstMainObjectCurrent.AddRange(colours);
        return s;
    }

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        Log.Written -= OnLog;
        ResetStatics();
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
