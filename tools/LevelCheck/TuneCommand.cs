using System.Globalization;
using Tessaril.Game.Board;

namespace Tessaril.Tools.LevelCheck;

/// <summary>
/// Finds move and time limits that give each level its target win rates: both bots play the level
/// with its limit lifted, with the same seeds as <c>play</c>. The strong bot's limit is the one whose
/// share of runs won lies nearest its target, the weak bot's the moves (or seconds) within which its
/// target share was won. The level gets the larger of the two.
/// </summary>
internal static class TuneCommand
{
    private const int FreeMoves = 999;
    private const int FreeSeconds = 9999;

    /// <summary>
    /// Target win rate of a level for the strong bot: 30 % on hard levels; on normal ones 84 % on the
    /// first map page (a limit one move up often wins ten points more, and <c>play</c> asks for at
    /// most 95 %), one step lower on each later page, 56 % on the tenth.
    /// </summary>
    public static double Target(int level, bool hard) => hard ? 0.30 : 0.84 - 0.28 * Math.Min(9, level / PlayCommand.Band) / 9.0;

    /// <summary>
    /// Target win rate of a level for the weak bot, with room above what <c>play</c> asks (20 % on
    /// normal levels 1 to 20, above 0 on the others, in 50 runs): 30 % and 15 %. None on hard levels.
    /// </summary>
    public static double WeakTarget(int level, bool hard) => hard ? 0 : level < 20 ? 0.30 : 0.15;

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
            var hard = set.IsHasHardLevel(level);
            var (target, weakTarget) = (Target(level, hard), WeakTarget(level, hard));
            var needed = Needed(bot, BotSkill.Strong, level, timed, o);
            var weakNeeded = weakTarget > 0 ? Needed(bot, BotSkill.Weak, level, timed, o) : new List<double>();
            var limit = Nearest(needed, target, hard ? 0.15 : level < 20 ? 0.75 : 0.45);
            var weakLimit = weakTarget > 0 ? Limit(weakNeeded, weakTarget) : 0;
            var both = Math.Max(limit, weakLimit);
            var line = double.IsInfinity(both)
                ? $"# {level + 1}: won {needed.Count(double.IsFinite)} (weak bot {weakNeeded.Count(double.IsFinite)}) of {o.Runs} runs even without a limit; make it easier"
                : string.Create(CultureInfo.InvariantCulture, $"{level + 1} {(timed ? "seconds" : "moves")} {Math.Max(2, (int)both)}");
            lines.Add(line);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{line,-24} # {PlayCommand.Describe(set.GetLevelConstructSet(level)!)}, target {target * 100:F0} % needs {Show(limit)}")
                + (weakTarget > 0 ? string.Create(CultureInfo.InvariantCulture, $", weak bot {weakTarget * 100:F0} % needs {Show(weakLimit)}") : "")
                + $"; needed {Join(needed)}" + (weakTarget > 0 ? $"; weak bot {Join(weakNeeded)}" : ""));
        }
        if (o.Write != null) Merge(o.Write, lines);
        return 0;
    }

    /// <summary>The moves (or whole seconds) each run needed to win with the level's limit lifted, sorted; infinity for a run not won.</summary>
    private static List<double> Needed(LevelBot bot, BotSkill skill, int level, bool timed, Options o)
    {
        var m = bot.Set.GetLevelConstructSet(level)!.levelMission!;
        var (moves, time) = (m.movesConstrain, m.timeConstrain);
        if (timed) m.timeConstrain = FreeSeconds;
        else m.movesConstrain = FreeMoves;
        bot.Skill = skill;
        var needed = new List<double>();
        try
        {
            for (var r = 0; r < o.Runs; r++)
            {
                var res = bot.Play(level, PlayCommand.RunSeed(o.Seed, level, r));
                needed.Add(!res.Won ? double.PositiveInfinity : timed ? Math.Ceiling(res.Seconds) : res.MovesNeeded);
            }
        }
        finally { (m.movesConstrain, m.timeConstrain) = (moves, time); }
        needed.Sort();
        return needed;
    }

    /// <summary>
    /// The limit whose share of runs won lies nearest the target, and at least at the floor: one move
    /// more can win many more runs, so the first limit at the target may overshoot it far.
    /// </summary>
    internal static double Nearest(List<double> sortedNeeded, double target, double floor)
    {
        var best = Limit(sortedNeeded, target);
        if (double.IsInfinity(best)) return best;
        var bestGap = Math.Abs(Share(sortedNeeded, best) - target);
        foreach (var l in sortedNeeded.Where(double.IsFinite).Distinct())
        {
            var share = Share(sortedNeeded, l);
            if (share < floor || Math.Abs(share - target) >= bestGap) continue;
            best = l;
            bestGap = Math.Abs(share - target);
        }
        return best;
    }

    private static double Share(List<double> sortedNeeded, double limit) => sortedNeeded.Count(n => n <= limit) / (double)sortedNeeded.Count;

    /// <summary>The limit within which the target share of the runs was won.</summary>
    internal static double Limit(List<double> sortedNeeded, double target)
    {
        var k = Math.Clamp((int)Math.Round(target * sortedNeeded.Count), 1, sortedNeeded.Count);
        return sortedNeeded[k - 1];
    }

    private static string Show(double limit) => double.IsInfinity(limit) ? "more than the runs reached" : limit.ToString("F0", CultureInfo.InvariantCulture);

    private static string Join(List<double> needed) =>
        string.Join(" ", needed.Select(n => double.IsInfinity(n) ? "-" : n.ToString("F0", CultureInfo.InvariantCulture)));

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
