/*
 * Compares board queries on two boards that differ only in their ids. Setup runs once for each
 * Rows value, builds both grids through Full and keeps a free cell for each. The benchmarks then
 * only query those grids, so loading and building stay out of the timings.
 */
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;

namespace Tessaril.Bench;

/// <summary>Match area and floating group on full boards of 11 columns, from the level height to 60 rows.</summary>
[MemoryDiagnoser]
public class BoardBench
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;
    private BubbleGrid _mixed = null!, _single = null!;
    private GridCell _freeMixed = null!, _freeSingle = null!;

    [Params(15, 30, 60)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        _test = new GameTestHost(logToFile: false, captureLog: false);
        _host = _test.Host;
        var set = GameObjectsSet.Load(_host.Resources);
        // The fixed seed repeats the same mixed board on every run. Next(6) gives 0 to 5, so its
        // ids are 10 to 15, while the other board holds 12 alone.
        var rng = new Random(1);
        (_mixed, _freeMixed) = Full(set, () => 10 + rng.Next(6));
        (_single, _freeSingle) = Full(set, () => 12);
    }

    private (BubbleGrid, GridCell) Full(GameObjectsSet set, Func<int> colour)
    {
        var cells = new List<GCellObects>();
        // Rows 0 to 3 stay empty and odd rows hold one cell fewer: with Rows = 15, six even rows
        // of 11 and five odd rows of 10 make 116 cells.
        for (int r = 4; r < Rows; r++)
            for (int c = 0; c < 11 - (r & 1); c++)
                cells.Add(new GCellObects(r, c, new List<GridObjectState> { new() { id = colour() } }));
        var level = new LevelConstructSet { vertSize = Rows, horSize = 11, cells = cells, name = "bench" };
        level.OnEnable();
        var grid = new BubbleGrid(level, set, new Node("Cells"), SortingOrder.Base, GameMode.Play);
        grid.AddEmptyRow();
        // The last filled row is Rows - 1, so index Rows exists only once the empty row has been
        // added.
        return (grid, grid.Rows[Rows].cells[5]!);
    }

    [Benchmark]
    public int GetIdArea_mixed() => _mixed.GetIdArea(_freeMixed, 12).Length;

    [Benchmark]
    public int GetIdArea_one_colour() => _single.GetIdArea(_freeSingle, 12).Length;

    [Benchmark]
    public int GetDetacheCells() => _mixed.GetDetacheCells().Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _test.Dispose();
    }
}
