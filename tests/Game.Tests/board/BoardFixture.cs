using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

/// <summary>The shared test host with the real catalogue and a grid container, plus small level builders.</summary>
internal sealed class BoardFixture : GameTestHost
{
    public BoardFixture()
    {
        // The board's scores go nowhere: no profile takes part in these tests.
        BoardServices.AddScore = _ => { };
        Set = GameObjectsSet.Load(Host.Resources);
        Root = new Node("Board");
        CellsParent = new Node("Cells", Root);
    }

    public GameObjectsSet Set { get; }
    public Node Root { get; }
    public Node CellsParent { get; }

    /// <summary>The texts of the log lines written so far.</summary>
    public List<string> LogTexts => Logs.Texts;

    /// <summary>The warning and error lines among them.</summary>
    public List<string> Warnings => Logs.Problems.Select(l => l.Text).ToList();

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
    public BubbleGrid Grid(int vert, int hor, params string[] rows) => Build(LevelPicture.Level(vert, hor, rows));

    public BubblesShooter Shooter(params int[] colours)
    {
        var s = new Node("Shooter").AddComponent<BubblesShooter>();
        s.lstMainObjectCurrent.AddRange(colours);
        return s;
    }
}
