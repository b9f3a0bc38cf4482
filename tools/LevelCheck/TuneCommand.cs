using System.Globalization;
using Vantor;

namespace Tessaril.Tools.LevelCheck;

/// <summary>
/// Finds move and time limits that give each level its target win rate: the bot plays the level
/// with its limit lifted, with the same seeds as <c>play</c>, and the limit is the moves (or
/// seconds) within which the target share of the runs was won.
/// </summary>
internal static class TuneCommand
{
    private const int FreeMoves = 999;
    private const int FreeSeconds = 9999;

    /// <summary>
    /// Target win rate of a level: 30 % on hard levels; on normal ones 88 % on the first map page,
    /// one step lower on each later page, 56 % on the tenth.
    /// </summary>
    public static double Target(int level, bool hard) => hard ? 0.30 : 0.88 - 0.32 * Math.Min(9, level / PlayCommand.Band) / 9.0;

    public static int Run(string data, Options o)
    {
        using var bot = new LevelBot(data);
        var set = bot.Set;
        var (first, last) = o.Range(set.LevelCount);
        var lines = new List<string>();
        for (var level = first; level <= last; level++)
        {
            var m = set.GetLevelConstructSet(level)!.levelMission!;
            var timed = m.GetLevelType() == LevelType.TimeLevel && m.timeConstrain <= 9999;
            var (moves, time) = (m.movesConstrain, m.timeConstrain);
            if (timed) m.timeConstrain = FreeSeconds;
            else m.movesConstrain = FreeMoves;
            var needed = new List<double>();
            try
            {
                for (var r = 0; r < o.Runs; r++)
                {
                    var res = bot.Play(level, PlayCommand.RunSeed(o.Seed, level, r));
                    needed.Add(!res.Won ? double.PositiveInfinity : timed ? Math.Ceiling(res.Seconds) : res.Moves);
                }
            }
            finally { (m.movesConstrain, m.timeConstrain) = (moves, time); }
            needed.Sort();
            var hard = set.IsHasHardLevel(level);
            var target = Target(level, hard);
            var k = Math.Clamp((int)Math.Round(target * o.Runs), 1, o.Runs);
            var limit = needed[k - 1];
            var line = double.IsInfinity(limit)
                ? $"# {level + 1}: won {needed.Count(double.IsFinite)} of {o.Runs} runs even without a limit; make it easier"
                : string.Create(CultureInfo.InvariantCulture, $"{level + 1} {(timed ? "seconds" : "moves")} {Math.Max(2, (int)limit)}");
            lines.Add(line);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{line,-24} # {PlayCommand.Describe(set.GetLevelConstructSet(level)!)}, target {target * 100:F0} %, needed {string.Join(" ", needed.Select(n => double.IsInfinity(n) ? "-" : n.ToString("F0", CultureInfo.InvariantCulture)))}"));
        }
        if (o.Write != null) Merge(o.Write, lines);
        return 0;
    }

    /// <summary>Writes the new limits into a limits file, in level order, keeping its other lines (variants) as they are.</summary>
    private static void Merge(string file, List<string> lines)
    {
        static int LevelOf(string l) => int.TryParse(l.TrimStart('#', ' ').Split(' ', ':')[0], CultureInfo.InvariantCulture, out var n) ? n : -1;
        static bool IsLimit(string l) => l.StartsWith('#') || l.Contains(" moves ", StringComparison.Ordinal) || l.Contains(" seconds ", StringComparison.Ordinal);
        var tuned = lines.Select(LevelOf).ToHashSet();
        var old = File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
        var header = old.TakeWhile(l => LevelOf(l) <= 0);
        var kept = old.Where(l => LevelOf(l) > 0 && !(IsLimit(l) && tuned.Contains(LevelOf(l))));
        var all = kept.Concat(lines).OrderBy(LevelOf).ThenBy(l => IsLimit(l) ? 1 : 0);
        File.WriteAllLines(file, header.Concat(all));
        Console.WriteLine($"{lines.Count} limits written to {file}");
    }
}
