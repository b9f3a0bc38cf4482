using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tessaril.Game.Board;

namespace Tessaril.Tools.LevelCheck;

/// <summary>
/// Both bots play every asked level a number of times with the same seeds; a table per level and a
/// summary per map page, with the levels off target and those where the two bots differ widely.
/// </summary>
internal static class PlayCommand
{
    /// <summary>Levels of one map page.</summary>
    public const int Band = 21;

    /// <summary>Win-rate points between the two bots above which a level is flagged.</summary>
    public const double FlagGap = 30;

    public static int Run(string data, Options o)
    {
        using var bot = new LevelBot(data);
        var set = bot.Set;
        var (first, last) = o.Range(set.LevelCount);
        if (first > last)
        {
            Console.Error.WriteLine("no level in that range");
            return 2;
        }
        var rows = new List<LevelRow>();
        var sw = Stopwatch.StartNew();
        for (var level = first; level <= last; level++)
        {
            var row = PlayLevel(bot, level, o);
            rows.Add(row);
            if (!o.Markdown) Console.WriteLine(row.Text());
        }
        var seconds = sw.Elapsed.TotalSeconds;
        var bands = BandSummaries(rows);
        var off = OffTarget(rows, bands);
        var flagged = Flagged(rows);
        var speed = string.Create(CultureInfo.InvariantCulture,
            $"{bot.ShotsFired:N0} shots in {seconds:F1} s: {bot.ShotsFired / seconds:N0} shots per second");
        if (o.Markdown)
        {
            // The table alone goes to the output, the same for the same levels and seed; the speed is not.
            Console.Write(Markdown(rows, bands, off, flagged, o));
            Console.Error.WriteLine(speed);
            return 0;
        }
        Console.WriteLine();
        foreach (var b in bands) Console.WriteLine(b.Text());
        Console.WriteLine();
        Console.WriteLine(speed);
        foreach (var line in off) Console.WriteLine("off target: " + line);
        foreach (var line in flagged) Console.WriteLine("flag: " + line);
        return 0;
    }

    /// <summary>One level's row: both bots' runs, each run on its own seed, so a row never depends on the levels played before it.</summary>
    internal static LevelRow PlayLevel(LevelBot bot, int level, Options o) =>
        new(level, bot.Set, PlayRuns(bot, BotSkill.Strong, level, o), PlayRuns(bot, BotSkill.Weak, level, o));

    private static List<RunResult> PlayRuns(LevelBot bot, BotSkill skill, int level, Options o)
    {
        bot.Skill = skill;
        var results = new List<RunResult>();
        for (var r = 0; r < o.Runs; r++) results.Add(bot.Play(level, RunSeed(o.Seed, level, r)));
        return results;
    }

    /// <summary>A seed of its own for every run of every level, the same for the same command seed.</summary>
    public static int RunSeed(int seed, int level, int run) =>
        unchecked((int)((uint)seed * 2654435761u ^ (uint)(level + 1) * 40503u ^ (uint)(run + 1) * 2246822519u));

    internal sealed class LevelRow
    {
        public readonly int Level;
        public readonly string Mission;
        public readonly bool Hard;
        public readonly bool Timed;
        public readonly double WinRate;
        public readonly double WeakWinRate;
        public readonly double MedianUsed;
        public readonly double MedianScore;
        public readonly int Stuck;

        /// <param name="results">The strong bot's runs.</param>
        /// <param name="weak">The weak bot's runs.</param>
        public LevelRow(int level, GameConstructSet set, List<RunResult> results, List<RunResult> weak)
        {
            Level = level;
            var l = set.GetLevelConstructSet(level)!;
            var m = l.levelMission!;
            Hard = set.IsHasHardLevel(level);
            Timed = m.GetLevelType() == LevelType.TimeLevel && m.timeConstrain <= 9999;
            Mission = Describe(l);
            WinRate = results.Count(r => r.Won) * 100.0 / results.Count;
            WeakWinRate = weak.Count(r => r.Won) * 100.0 / weak.Count;
            MedianUsed = Median(results.Select(r => Timed ? r.Seconds : r.Shots));
            MedianScore = Median(results.Select(r => (double)r.Score));
            Stuck = results.Count(r => r.Stuck) + weak.Count(r => r.Stuck);
        }

        /// <summary>Whether the two bots' win rates lie more than <see cref="FlagGap"/> points apart.</summary>
        public bool Flagged => Math.Abs(WinRate - WeakWinRate) > FlagGap;

        public string Text() => FormattableString.Invariant(
            $"{Level + 1,4}  {Mission,-22} {(Hard ? "hard" : ""),-4} {WinRate,5:F0} % {WeakWinRate,5:F0} %{(Flagged ? "!" : " ")}  {Used,-12} {MedianScore,8:N0}{(Stuck > 0 ? $"  ({Stuck} stuck)" : "")}");

        public string MarkdownRow() => string.Create(CultureInfo.InvariantCulture,
            $"| {Level + 1} | {Mission} | {(Hard ? "hard" : "")} | {WinRate:F0} % | {WeakWinRate:F0} %{(Flagged ? " (flag)" : "")} | {Used} | {MedianScore:N0} |");

        public string Used => Timed ? FormattableString.Invariant($"{MedianUsed:F0} s") : FormattableString.Invariant($"{MedianUsed:F0} moves");
    }

    /// <summary>A short name of the level's goal and limit.</summary>
    public static string Describe(LevelConstructSet l)
    {
        var m = l.levelMission!;
        var type = m.GetLevelType();
        var timed = type == LevelType.TimeLevel && m.timeConstrain <= 9999;
        var limit = timed ? $"{m.timeConstrain} s" : $"{m.movesConstrain} moves";
        var goal = type switch
        {
            LevelType.TimeLevel when timed => "time",
            LevelType.AnchorLevel => "anchor",
            LevelType.FishLevel => $"collect {m.Targets.list![0].count}",
            _ when m.loopTopRow => $"top row {m.bubblesCount}",
            _ => "clear",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{goal}, {limit}");
    }

    internal sealed record BandRow(int Index, int First, int Last, double NormalMedian, double HardMedian, int Hard,
        double WeakNormalMedian, double WeakHardMedian, int Flagged)
    {
        public string Text() =>
            FormattableString.Invariant($"page {Index + 1,2} (levels {First + 1}-{Last + 1}): median win rate {NormalMedian:F0} % (weak bot {WeakNormalMedian:F0} %) on normal levels")
            + (Hard > 0 ? FormattableString.Invariant($", {HardMedian:F0} % ({WeakHardMedian:F0} %) on its {Hard} hard levels") : "")
            + (Flagged > 0 ? FormattableString.Invariant($"; {Flagged} flagged") : "");
    }

    internal static List<BandRow> BandSummaries(List<LevelRow> rows)
    {
        static double MedianOr(IEnumerable<double> v) => v.Any() ? Median(v) : double.NaN;
        var list = new List<BandRow>();
        foreach (var g in rows.GroupBy(r => r.Level / Band))
        {
            var normal = g.Where(r => !r.Hard).ToList();
            var hard = g.Where(r => r.Hard).ToList();
            list.Add(new BandRow(g.Key, g.Min(r => r.Level), g.Max(r => r.Level),
                MedianOr(normal.Select(r => r.WinRate)), MedianOr(hard.Select(r => r.WinRate)), hard.Count,
                MedianOr(normal.Select(r => r.WeakWinRate)), MedianOr(hard.Select(r => r.WeakWinRate)), g.Count(r => r.Flagged)));
        }
        return list;
    }

    /// <summary>Below this the weak bot's win rate on normal levels 1 to 20 is off target.</summary>
    public const double WeakFirstLevels = 20;

    /// <summary>
    /// The win-rate targets: for the strong bot normal levels 40-95 %, hard 10-40 %, levels 1-20 at
    /// least 70 %, page medians falling slowly; for the weak bot no normal level at 0 % and normal
    /// levels 1-20 at least 20 %.
    /// </summary>
    internal static List<string> OffTarget(List<LevelRow> rows, List<BandRow> bands)
    {
        var off = new List<string>();
        foreach (var r in rows)
        {
            var (lo, hi) = r.Hard ? (10.0, 40.0) : (r.Level < 20 ? 70.0 : 40.0, 95.0);
            if (r.WinRate < lo || r.WinRate > hi)
                off.Add(string.Create(CultureInfo.InvariantCulture, $"level {r.Level + 1} ({(r.Hard ? "hard" : "normal")}) won {r.WinRate:F0} %, outside {lo:F0}-{hi:F0} %"));
            if (r.Hard) continue;
            if (r.Level < 20 && r.WeakWinRate < WeakFirstLevels)
                off.Add(string.Create(CultureInfo.InvariantCulture, $"level {r.Level + 1} (normal) won {r.WeakWinRate:F0} % by the weak bot, below {WeakFirstLevels:F0} %"));
            else if (r.WeakWinRate <= 0)
                off.Add(string.Create(CultureInfo.InvariantCulture, $"level {r.Level + 1} (normal) never won by the weak bot"));
        }
        for (var i = 1; i < bands.Count; i++)
        {
            var a = bands[i - 1].NormalMedian;
            var b = bands[i].NormalMedian;
            if (b > a) off.Add(string.Create(CultureInfo.InvariantCulture, $"page {i + 1} median {b:F0} % is above page {i}'s {a:F0} %"));
            if (a - b > 15) off.Add(string.Create(CultureInfo.InvariantCulture, $"page {i + 1} median {b:F0} % falls more than 15 points below page {i}'s {a:F0} %"));
        }
        return off;
    }

    /// <summary>The levels where the two bots differ by more than <see cref="FlagGap"/> points.</summary>
    internal static List<string> Flagged(List<LevelRow> rows) =>
        rows.Where(r => r.Flagged).Select(r => string.Create(CultureInfo.InvariantCulture,
            $"level {r.Level + 1} ({r.Mission}): strong bot {r.WinRate:F0} %, weak bot {r.WeakWinRate:F0} %")).ToList();

    /// <summary>The command that writes the level table of the documentation, with these levels, runs and seed.</summary>
    public static string Command(Options o) =>
        string.Create(CultureInfo.InvariantCulture, $"dotnet run -c Release --project tools/LevelCheck -- play{(o.First != null ? $" --levels {o.First}-{o.Last}" : "")} --runs {o.Runs} --seed {o.Seed} --markdown")
        + " > docs/levels.md";

    /// <summary>The table as a Markdown page: the map pages, every level, the levels off target and those flagged.</summary>
    internal static string Markdown(List<LevelRow> rows, List<BandRow> bands, List<string> off, List<string> flagged, Options o)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Levels");
        sb.AppendLine();
        sb.AppendLine("Written by the level checker, never by hand:");
        sb.AppendLine();
        sb.AppendLine("```");
        sb.AppendLine(Command(o));
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Each level is played {o.Runs} times by each bot with the same seeds. \"won\" is the strong bot's share of runs won,");
        sb.AppendLine("\"weak bot\" the weak bot's, \"(flag)\" marks a level where they differ by more than 30 points; the median moves (or seconds)");
        sb.AppendLine("used and the median score are the strong bot's. The targets and the bots are described in [development.md](development.md#the-level-checker).");
        sb.AppendLine();
        sb.AppendLine("## Map pages");
        sb.AppendLine();
        sb.AppendLine("| page | levels | median win rate, normal levels | weak bot | median win rate, hard levels | weak bot | flagged |");
        sb.AppendLine("| --- | --- | --- | --- | --- | --- | --- |");
        foreach (var b in bands)
            sb.AppendLine(FormattableString.Invariant(
                $"| {b.Index + 1} | {b.First + 1}-{b.Last + 1} | {b.NormalMedian:F0} % | {b.WeakNormalMedian:F0} % | {(b.Hard > 0 ? $"{b.HardMedian:F0} % ({b.Hard} levels)" : "-")} | {(b.Hard > 0 ? $"{b.WeakHardMedian:F0} %" : "-")} | {b.Flagged} |"));
        sb.AppendLine();
        sb.AppendLine("## Every level");
        sb.AppendLine();
        sb.AppendLine("| level | goal, limit | hard | won | weak bot | median used | median score |");
        sb.AppendLine("| --- | --- | --- | --- | --- | --- | --- |");
        foreach (var r in rows) sb.AppendLine(r.MarkdownRow());
        Section(sb, "Off target", off);
        Section(sb, "Flagged", flagged);
        return sb.ToString();
    }

    private static void Section(StringBuilder sb, string title, List<string> lines)
    {
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"## {title} ({lines.Count})");
        sb.AppendLine();
        if (lines.Count == 0) sb.AppendLine("None.");
        foreach (var line in lines) sb.AppendLine("- " + line);
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static double Median(IEnumerable<int> values) => Median(values.Select(v => (double)v));

    private static double Median(IEnumerable<float> values) => Median(values.Select(v => (double)v));
}
