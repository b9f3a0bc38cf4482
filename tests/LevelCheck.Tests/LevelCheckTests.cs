/*
 * Tests the tools that validate, play and tune levels. Tests that need level files build a
 * throwaway data directory with DataDir, pass its path to a LevelValidator or LevelBot, and check
 * the problems or run results that come back. The soak and tuning tests pass made-up numbers
 * straight to the static functions of their commands, while the target tests pair made-up results
 * with a level set loaded by a bot. The last class plays the checkout's own levels and compares
 * them with the table in the docs. Bots count levels from 0, while file names, the hard list and
 * messages count from 1.
 */
namespace Tessaril.Tools.LevelCheck.Tests;

/// <summary>A data directory with the shipped catalogue and a level list written by the test.</summary>
internal sealed class DataDir : IDisposable
{
    private readonly TempDir _dir = new("levelcheck-");

    public string Data => Path.Combine(_dir.Path, "data");

    /// <summary>
    /// The hard argument is raw JSON array text holding level numbers from 1, so "[2]" names the
    /// second level. Each entry of levels is the full text of one level file, in list order.
    /// </summary>
    public DataDir(string hard = "[]", params string[] levels)
    {
        var src = Path.Combine(AppContext.BaseDirectory, "data", "GameObjectSets");
        Directory.CreateDirectory(Path.Combine(Data, "GameObjectSets"));
        // Only files directly in the folder are copied; a subfolder would be left out.
        foreach (var f in Directory.GetFiles(src)) File.Copy(f, Path.Combine(Data, "GameObjectSets", Path.GetFileName(f)));
        // The tables a level scene reads besides its levels (its lessons among them).
        Directory.CreateDirectory(Path.Combine(Data, "Data"));
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Data"))) File.Copy(f, Path.Combine(Data, "Data", Path.GetFileName(f)));
        Directory.CreateDirectory(Path.Combine(Data, "Levels"));
        // Index 0 becomes "Levels/Level_001", without extension. The files written below must use
        // the same numbering and three-digit padding, or the list would name levels that do not
        // exist.
        var names = levels.Select((_, i) => $"\"Levels/Level_{i + 1:000}\"");
        File.WriteAllText(Path.Combine(Data, "Levels", "GameConstructSet.json"),
            $"{{\"gOSetPath\":\"GameObjectSets/GameObjectSet\",\"levels\":[{string.Join(",", names)}],\"lstLevelHard\":{hard}}}");
        // The text is written unchecked, which lets a test supply a file that is not valid JSON.
        for (var i = 0; i < levels.Length; i++) File.WriteAllText(Path.Combine(Data, "Levels", $"Level_{i + 1:000}.json"), levels[i]);
    }

    /// <summary>A level: two full rows of blue and green pairs below the ceiling, plus extra cells, on moves.</summary>
    public static string Level(string mission = "\"movesConstrain\":30,\"timeConstrain\":0,\"loopTopRow\":false",
        string extra = "", string start = "\"startBall1\":\"Blue\",\"startBall2\":\"Green\"", int vertSize = 12)
    {
        // Even rows hold 11 cells and odd rows 10. Colours change every two columns, so row 4
        // reads 10 10 11 11 10 10 11 11 10 10 11. Starting at row 4 keeps the cells out of the
        // service rows.
        var cells = new List<string>();
        for (var r = 4; r <= 5; r++)
            for (var c = 0; c < 11 - (r & 1); c++)
                cells.Add($"{{\"row\":{r},\"column\":{c},\"gridObjects\":[{{\"id\":{(c / 2 % 2 == 0 ? 10 : 11)}}}]}}");
        if (extra.Length > 0) cells.Add(extra);
        return $"{{\"vertSize\":{vertSize},\"horSize\":11,\"cells\":[{string.Join(",", cells)}],\"levelMission\":{{{mission}}},{start}}}";
    }

    /// <summary>
    /// The key order and spacing match the cells that Level writes, so a test can find and replace
    /// a cell by its exact text.
    /// </summary>
    public static string Cell(int row, int column, int id) => $"{{\"row\":{row},\"column\":{column},\"gridObjects\":[{{\"id\":{id}}}]}}";

    public void Dispose() => _dir.Dispose();
}

public class ValidateTests
{
    /// <summary>
    /// Each case holds a label, the level text and a fragment of the expected problem. An added
    /// cell is placed to break one rule: row 6 touches the filled row 5, so only id 99 is wrong
    /// there, while row 8 has nothing above it in rows 6 and 7. The steel case swaps the id 10 at
    /// row 4, column 5 for 17 by exact text, so changing the JSON layout in DataDir would make that
    /// replacement miss.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        { "not JSON", "{\"cells\": [", "Level_001.json: data file" },
        { "unknown id", DataDir.Level(extra: DataDir.Cell(6, 4, 99)), "row 6, column 4: object id 99 is not in the catalogue" },
        { "outside the grid", DataDir.Level(extra: DataDir.Cell(13, 2, 10)), "row 13, column 2 lies outside the 12 x 11 grid" },
        { "in a service row", DataDir.Level(extra: DataDir.Cell(2, 3, 10)), "row 2, column 3: lies in a service row" },
        { "hanging from nothing", DataDir.Level(extra: DataDir.Cell(8, 3, 10)), "row 8, column 3: hangs from nothing" },
        { "one move", DataDir.Level("\"movesConstrain\":1,\"timeConstrain\":0"), "levelMission.movesConstrain 1: a level on moves needs at least 2 moves" },
        { "one second", DataDir.Level("\"movesConstrain\":0,\"timeConstrain\":1"), "levelMission.timeConstrain 1: a time level needs at least 2 seconds" },
        { "quota above the top row", DataDir.Level("\"movesConstrain\":20,\"timeConstrain\":0,\"loopTopRow\":true,\"bubblesCount\":12"), "levelMission.bubblesCount 12: the top object row holds 11" },
        { "quota of steel", DataDir.Level("\"movesConstrain\":20,\"timeConstrain\":0,\"loopTopRow\":true,\"bubblesCount\":11", DataDir.Cell(6, 0, 10)).Replace("{\"row\":4,\"column\":5,\"gridObjects\":[{\"id\":10}]}", "{\"row\":4,\"column\":5,\"gridObjects\":[{\"id\":17}]}"), "levelMission.bubblesCount 11: 1 of the 11 objects of the top object row can never be removed" },
        { "target not on the board", DataDir.Level("\"movesConstrain\":20,\"timeConstrain\":0,\"targets\":{\"list\":[{\"id\":100000,\"count\":2}]}"), "levelMission.targets[0]: 2 of id 100000 to collect, but the board holds 0" },
        { "start colour not on the board", DataDir.Level(start: "\"startBall1\":\"Red\",\"startBall2\":\"Green\""), "startBall1 Red: not a colour of the board (Blue, Green)" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_is_named_with_its_record_and_field(string what, string level, string expected)
    {
        using var dir = new DataDir("[]", level);
        var v = new LevelValidator(dir.Data);
        Assert.False(v.Run(), what);
        // The fragment and the file name must stand in the same problem, so a message that does
        // not say which file it concerns fails the test.
        Assert.Contains(v.Problems, p => p.Contains(expected, StringComparison.Ordinal) && p.Contains("Level_001.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_level_passes_and_starts_and_a_hard_level_must_exist()
    {
        using (var good = new DataDir("[1]", DataDir.Level()))
        {
            var v = new LevelValidator(good.Data);
            Assert.True(v.Run(), string.Join("\n", v.Problems));
        }
        // The level is the same one that has just passed, so the failure can only come from the
        // hard list naming level 2 of 1.
        using var bad = new DataDir("[2]", DataDir.Level());
        var w = new LevelValidator(bad.Data);
        Assert.False(w.Run());
        Assert.Contains(w.Problems, p => p.Contains("lstLevelHard: level 2 is not in the level list (1 to 1)", StringComparison.Ordinal));
    }
}

public class BotTests
{
    [Fact]
    public void A_run_is_the_same_for_the_same_seed_and_an_easy_board_is_won()
    {
        // Declared before the bot and so disposed after it: the files outlive their reader.
        using var dir = new DataDir("[]", DataDir.Level());
        using var bot = new LevelBot(dir.Data);
        var a = bot.Play(0, 7);
        // A run with another seed in between shows that the bot carries nothing over from one run
        // to the next.
        bot.Play(0, 8);
        var b = bot.Play(0, 7);
        Assert.Equal(a, b);
        Assert.True(a.Won);
        // 30 is the move limit that DataDir.Level sets by default.
        Assert.InRange(a.Shots, 1, 30);
        // ShotsFired adds up over the bot's runs. The two equal runs alone account for twice
        // a.Shots, and the run with seed 8 comes on top.
        Assert.True(bot.ShotsFired >= 2 * a.Shots);
    }

    [Fact]
    public void The_weak_bot_never_swaps_and_needs_more_shots_than_the_strong_one()
    {
        // Five rows of four colours in short runs: a good shot drops much, a careless one little.
        var cells = string.Join(",", Enumerable.Range(4, 5).SelectMany(r => Enumerable.Range(0, 11 - (r & 1))
            .Select(c => DataDir.Cell(r, c, 10 + (c / 2 + r) % 4))));
        // The ids run from 10 to 13 in pairs, shifted by one colour per row: row 4 starts 10 10 11
        // 11 12 12 13 13, row 5 starts 11 11 12 12 13 13 10 10. The 80 moves leave the weak bot
        // room to win, which is asserted below.
        var level = $"{{\"vertSize\":12,\"horSize\":11,\"cells\":[{cells}],\"levelMission\":{{\"movesConstrain\":80,\"timeConstrain\":0}},\"startBall1\":\"Blue\",\"startBall2\":\"Green\"}}";
        using var dir = new DataDir("[]", level);
        using var bot = new LevelBot(dir.Data);
        var seeds = Enumerable.Range(1, 6).ToList();
        var strong = seeds.Select(s => bot.Play(0, s)).ToList();
        Assert.True(bot.Swaps > 0, "the strong bot swaps when the next bubble does better");
        // Swaps keeps counting across runs, so the strong total is noted here and must be
        // unchanged after the weak runs.
        var swaps = bot.Swaps;
        bot.Skill = BotSkill.Weak;
        var weak = seeds.Select(s => bot.Play(0, s)).ToList();
        Assert.Equal(swaps, bot.Swaps);
        Assert.Equal(weak[0], bot.Play(0, seeds[0]));
        Assert.All(weak, r => Assert.True(r.Won));
        // Totals over six seeds are compared, so one lucky run does not decide. If the strong bot
        // took 100 shots in all, the weak one must take more than 130.
        Assert.True(weak.Sum(r => r.Shots) > strong.Sum(r => r.Shots) * 1.3,
            $"shots: strong {string.Join(" ", strong.Select(r => r.Shots))}, weak {string.Join(" ", weak.Select(r => r.Shots))}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_that_pops_plus_bubbles_needs_more_moves_at_the_start_than_it_spends(bool weak)
    {
        // The blues of the second row are plus bubbles: each one popped gives moves back.
        var level = System.Text.RegularExpressions.Regex.Replace(DataDir.Level(),
            "(\\{\"row\":5,\"column\":\\d+,\"gridObjects\":\\[\\{\"id\":)10\\}", "${1}35}");
        // Guards the text replacement above, which should turn the six blues of row 5 (columns 0,
        // 1, 4, 5, 8 and 9) into id 35. If the JSON layout changed, the pattern would match
        // nothing and the test would run on a plain board.
        Assert.Contains("\"id\":35}", level);
        using var dir = new DataDir("[]", level);
        using var bot = new LevelBot(dir.Data) { Skill = weak ? BotSkill.Weak : BotSkill.Strong };
        var runs = Enumerable.Range(1, 6).Select(s => bot.Play(0, s)).ToList();
        // Moves is what a run spent after the pluses paid back, MovesNeeded what it must have at
        // the start. A run that goes 6 moves down before winning 4 back spends 2 but needs 6. At
        // least one move is needed even when the pluses cover the rest.
        Assert.All(runs, r => Assert.True(r.MovesNeeded >= Math.Max(1, r.Moves), $"needed {r.MovesNeeded}, spent {r.Moves}"));
        // A limit of the moves spent would have ended such a run before its pluses paid back.
        Assert.Contains(runs, r => r.Won && r.Moves < r.MovesNeeded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_replayed_with_the_moves_it_needed_is_won_the_same_way(bool weak)
    {
        // The four-colour board of short runs: the strong bot swaps often, its last shots too.
        var cells = string.Join(",", Enumerable.Range(4, 5).SelectMany(r => Enumerable.Range(0, 11 - (r & 1))
            .Select(c => DataDir.Cell(r, c, 10 + (c / 2 + r) % 4))));
        var level = $"{{\"vertSize\":12,\"horSize\":11,\"cells\":[{cells}],\"levelMission\":{{\"movesConstrain\":80,\"timeConstrain\":0}},\"startBall1\":\"Blue\",\"startBall2\":\"Green\"}}";
        using var dir = new DataDir("[]", level);
        using var bot = new LevelBot(dir.Data) { Skill = weak ? BotSkill.Weak : BotSkill.Strong };
        // The loaded mission is edited in place rather than through a new level file, so the test
        // relies on Play taking its limit from this object.
        var mission = bot.Set.GetLevelConstructSet(0)!.levelMission!;
        foreach (var seed in Enumerable.Range(1, 8))
        {
            // The previous seed left its own tight limit here, so the free run needs the wide one
            // restored.
            mission.movesConstrain = 80;
            var free = bot.Play(0, seed);
            Assert.True(free.Won);
            mission.movesConstrain = free.MovesNeeded;
            var tight = bot.Play(0, seed);
            Assert.True(tight.Won && tight.Shots == free.Shots, $"seed {seed}: {free.MovesNeeded} moves needed, replayed {(tight.Won ? "won" : "lost")} in {tight.Shots} shots of {free.Shots}");
        }
    }

    [Theory]
    [InlineData(new long[] { 10, 11, 10, 12, 10, 11, 10, 11, 12 }, true)]
    [InlineData(new long[] { 10, 12, 14, 16, 18, 20, 22, 24, 26 }, false)]
    public void The_soak_calls_a_heap_flat_unless_its_late_samples_rise_clearly(long[] megabytes, bool flat)
    {
        // Samples are pairs of a position, 100 apart, and a size in bytes. The first series wavers
        // between 10 and 12 MB and counts as flat; the second gains 2 MB at each sample and does
        // not.
        var samples = megabytes.Select((mb, i) => ((long)i * 100, mb * 1048576)).ToList();
        Assert.Equal(flat, SoakCommand.Flat(samples).flat);
    }
}

public class TargetTests
{
    /// <summary>
    /// Makes 20 results of which the first won are wins; the other values stay fixed so that only
    /// the share won varies. Three wins make 15 %.
    /// </summary>
    private static List<RunResult> Runs(int level, int won) =>
        Enumerable.Range(0, 20).Select(i => new RunResult(level, i < won, 5, 5, 10, 100, false, 5)).ToList();

    /// <summary>
    /// One win is 5 %. Level 5 with 4 weak wins sits exactly on 20 %, so it gets no line, yet its
    /// gap of 90 to 20 % is flagged. At level 25, 80 against 50 % passes and 80 against 45 % is
    /// flagged, so the limit lies between 30 and 35 points. Level 10 is on the hard list and may go
    /// unwon by the weak bot.
    /// </summary>
    public static TheoryData<int, int, int, string?, bool> Cases => new()
    {
        // level, strong and weak bot's wins of 20 runs, the weak bot's line off target, whether flagged
        { 5, 18, 3, "level 5 (normal) won 15 % by the weak bot, below 20 %", true },
        { 5, 18, 4, null, true },
        { 5, 18, 12, null, false },
        { 10, 6, 0, null, false },
        { 25, 16, 0, "level 25 (normal) never won by the weak bot", true },
        { 25, 16, 1, null, true },
        { 25, 16, 10, null, false },
        { 25, 16, 9, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_weak_bot_has_its_own_targets_and_a_wide_gap_between_the_bots_is_flagged(int level, int strong, int weak, string? off, bool flagged)
    {
        // The highest level among the cases is 25, so the set needs that many.
        var levels = Enumerable.Range(0, 25).Select(_ => DataDir.Level()).ToArray();
        using var dir = new DataDir("[10]", levels);
        // No level is played here; the bot only supplies the loaded level set that the rows refer
        // to.
        using var bot = new LevelBot(dir.Data);
        var rows = new List<PlayCommand.LevelRow> { new(level - 1, bot.Set, Runs(level - 1, strong), Runs(level - 1, weak)) };
        // Lines about the strong bot are dropped, since the cases state only what is expected of
        // the weak one.
        var lines = PlayCommand.OffTarget(rows, PlayCommand.BandSummaries(rows)).Where(l => l.Contains("weak bot", StringComparison.Ordinal)).ToList();
        Assert.Equal(off == null ? Array.Empty<string>() : new[] { off }, lines);
        Assert.Equal(flagged, PlayCommand.Flagged(rows).Count == 1);
    }
}

public class TuneTests
{
    /// <summary>
    /// Expands each group into one entry per run, in ascending order. Infinity stands for a run
    /// that no limit would win, and it sorts last.
    /// </summary>
    private static List<double> Needed(params (double moves, int runs)[] groups) =>
        groups.SelectMany(g => Enumerable.Repeat(g.moves, g.runs)).Order().ToList();

    /// <summary>
    /// A limit wins the runs that need no more than it. In the first case 5 moves win 28 % and 6
    /// win 50 %; against a target of 30 % that is 2 points off against 20, so 5 is expected. A
    /// floor of 29 % rules 5 out and leaves 6. On the first page 4 moves give 80 % and 5 give 92 %,
    /// and 80 lies nearer to 84.
    /// </summary>
    public static TheoryData<string, List<double>, double, double, double> Cases => new()
    {
        // One move more wins 50 % instead of 28 %: the nearer share is taken.
        { "hard level", Needed((5, 28), (6, 22), (7, 50)), 0.30, 0.15, 5 },
        // ...unless it lies below the floor.
        { "floor", Needed((5, 28), (6, 22), (7, 50)), 0.30, 0.29, 6 },
        { "first page", Needed((4, 80), (5, 12), (6, 8)), 0.84, 0.75, 4 },
        { "never won", Needed((double.PositiveInfinity, 100)), 0.30, 0.15, double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_strong_bot_gets_the_limit_whose_share_won_lies_nearest_its_target(string what, List<double> needed, double target, double floor, double limit) =>
        Assert.True(TuneCommand.Nearest(needed, target, floor) == limit, what);
}

public class LevelTableTests
{
    /// <summary>The checkout: the folder above the test's output that holds the level table of the docs.</summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "docs", "levels.md"))) return d.FullName;
        // Throwing makes the test fail outside a checkout instead of passing without having
        // compared anything.
        throw new InvalidOperationException("no docs/levels.md above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_docs_level_table_is_what_play_writes_for_the_shipped_levels()
    {
        var root = Root();
        var doc = File.ReadAllLines(Path.Combine(root, "docs", "levels.md"));
        // Single throws unless exactly one line of the document starts this way, so a second such
        // command would break the test.
        var command = doc.Single(l => l.StartsWith("dotnet run ", StringComparison.Ordinal));
        // Takes the text between " play " (6 characters, hence the 6) and the output redirection,
        // so the levels are played with the options the document itself names.
        var args = command[(command.IndexOf(" play ", StringComparison.Ordinal) + 6)..command.IndexOf(" >", StringComparison.Ordinal)];
        var o = Options.Parse(args.Split(' '));
        // Writing the parsed options back must give the same line, which shows that no option was
        // lost or misread in parsing.
        Assert.Equal(PlayCommand.Command(o), command);
        using var bot = new LevelBot(Path.Combine(root, "data"));
        // Keeps lines that start with a number cell followed by a lower-case word, which leaves
        // out the heading and separator lines.
        var rows = doc.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^\\| [0-9]+ \\| [a-z]")).ToList();
        // One row per level, in level order, is what lets rows[level] below be indexed from 0; the
        // last sample, 209, needs at least 210 rows.
        Assert.Equal(bot.Set.LevelCount, rows.Count);
        // A row depends only on its own level and seeds: a sample across the pages stands for the table.
        foreach (var level in new[] { 0, 9, 104, 209 })
            Assert.Equal(PlayCommand.PlayLevel(bot, level, o).MarkdownRow(), rows[level]);
    }
}
