using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tessaril.Engine.Core;

namespace Tessaril.Bench;

/// <summary>
/// A minute of a level (a shot every 1.2 s, angles sweeping across the board) with the save written
/// at the end of every frame that changed it, on the frame thread, against the host's own way: at most
/// every five seconds, on the worker. The writes-per-minute column counts the files one such minute writes.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[Config(typeof(WritesColumnConfig))]
public class SaveBatchingBench
{
    public const string EveryFrame = "each changed frame, in the frame";
    public const string Batched = "batched, on the worker";

    [Params(EveryFrame, Batched)]
    public string Saves { get; set; } = Batched;

    private BenchLevel? _level;

    [IterationSetup]
    public void Setup() => _level = NewLevel(Saves);

    [IterationCleanup]
    public void Cleanup() => _level?.Dispose();

    [Benchmark]
    public int Minute_of_a_level_with_a_shot_every_1_2_s() => PlayMinute(_level!);

    private static BenchLevel NewLevel(string saves)
    {
        // The same board and the same shots every time.
        GameRandom.InitState(34);
        var level = new BenchLevel(saveOnWorker: saves == Batched, game: true);
        if (saves == EveryFrame) level.Host.Saves.Interval = 0;
        // What the start wrote is not part of the minute.
        level.Host.Saves.WriteNow();
        return level;
    }

    /// <summary>Plays the minute; returns the files written in it.</summary>
    private static int PlayMinute(BenchLevel level)
    {
        var host = level.Host;
        int before = host.Saves.Writes;
        for (int shot = 0; shot < 50; shot++)
        {
            float x = -3f + shot * 7 % 13 * 0.5f;
            level.Input.Press(level.Screen(new Vector2(x, 1f)));
            host.StepFrames(3);
            level.Input.Release();
            host.StepFrames(69);
        }
        // The worker's last write lands before the count.
        while (host.Saves.Busy) Thread.Yield();
        return host.Saves.Writes - before;
    }

    /// <summary>Files written in one scripted minute (the random draws are seeded and the frames and the clock are the host's own).</summary>
    public static int WritesPerMinute(string saves)
    {
        using var level = NewLevel(saves);
        return PlayMinute(level);
    }

    private sealed class WritesColumnConfig : ManualConfig
    {
        public WritesColumnConfig() => AddColumn(new WritesColumn());
    }

    private sealed class WritesColumn : IColumn
    {
        private readonly Dictionary<string, int> _counted = new();

        public string Id => nameof(WritesColumn);
        public string ColumnName => "Writes/min";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Save files written in one minute of the scripted level";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            string saves = benchmarkCase.Parameters["Saves"] as string ?? Batched;
            if (!_counted.TryGetValue(saves, out int n)) _counted[saves] = n = WritesPerMinute(saves);
            return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
