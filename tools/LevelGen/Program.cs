/*
 * Turns the hand-drawn pictures and limits.txt into one JSON file per level plus
 * GameConstructSet.json, the list of them. Main reads the options, finds the repository root and
 * has Build make all levels in memory; only then are the texts either written or compared with the
 * disk. So a FormatException from a bad picture or limits line ends the run before a file is
 * touched. Exit code 0 means done or equal, 1 bad input or a difference, 2 wrong usage or no
 * repository.
 */
using System.Globalization;
using System.Text;

namespace Tessaril.Tools.LevelGen;

/// <summary>
/// Writes the level set: the hand-made levels drawn in Hand/, the generated ones after them, the
/// move and time limits of limits.txt, and the level list with the hard levels.
/// </summary>
internal static class Program
{
    public const int DefaultSeed = 15;
    public const int LevelCount = 210;

    /// <summary>
    /// The level count and default seed are typed out here, so a change to LevelCount or
    /// DefaultSeed has to be made in this text too.
    /// </summary>
    private const string Usage = """
        usage: LevelGen [--seed S] [--out DIR] [--check]

          writes data/Levels: the levels drawn in tools/LevelGen/Hand, then generated levels up to
          210 (seed 15 by default), the limits of tools/LevelGen/limits.txt, and the level list

          --check    write nothing; exit 1 when the files on disk differ from what would be written
        """;

    private static int Main(string[] args)
    {
        var seed = DefaultSeed;
        string? outDir = null;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard is part of the match: a missing or non-numeric seed, as in "--seed x",
                // falls to the default case and prints the usage.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var root = FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("run LevelGen inside the repository (no tools/LevelGen/Hand found)");
            return 2;
        }
        var here = Path.Combine(root, "tools", "LevelGen");
        outDir ??= Path.Combine(root, "data", "Levels");
        List<LevelDef> levels;
        try { levels = Build(here, seed); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // Every text is finished before any is written. Ordinal order gives the same sequence on
        // any machine, which keeps the report of Check stable.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var l in levels) files[$"Level_{l.Number:000}.json"] = l.ToJson();
        files["GameConstructSet.json"] = List(levels);
        // Check has to return ahead of the next lines, which create the directory and delete
        // files.
        if (check) return Check(outDir, files);
        Directory.CreateDirectory(outDir);
        // Removes level files that this run doesn't produce, such as Level_211.json when there are
        // 210 levels. Other files in the directory don't match the pattern and stay.
        foreach (var old in Directory.GetFiles(outDir, "Level_*.json"))
            if (!files.ContainsKey(Path.GetFileName(old))) File.Delete(old);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(outDir, name), text);
        Console.WriteLine($"{levels.Count} levels written to {outDir} (seed {seed}); hard: {string.Join(", ", levels.Where(l => Generator.IsHard(l.Number)).Select(l => l.Number))}");
        return 0;
    }

    public static List<LevelDef> Build(string here, int seed)
    {
        // Ordinal order compares names as text, so the numbers need zero padding: Level_10.txt
        // would sort before Level_2.txt and fail the numbering test below.
        var hand = Directory.GetFiles(Path.Combine(here, "Hand"), "Level_*.txt").Order(StringComparer.Ordinal).ToList();
        var levels = new List<LevelDef>();
        foreach (var f in hand)
        {
            var n = int.Parse(Path.GetFileNameWithoutExtension(f)["Level_".Length..], CultureInfo.InvariantCulture);
            // Keeps level n at index n - 1, which ApplyLimits relies on.
            if (n != levels.Count + 1) throw new FormatException($"{f}: hand levels must be numbered from 1 without gaps");
            levels.Add(Picture.Parse(File.ReadAllText(f), n, Path.GetFileName(f)));
        }
        var limitsFile = Path.Combine(here, "limits.txt");
        var lines = File.Exists(limitsFile) ? File.ReadAllLines(limitsFile) : Array.Empty<string>();
        var variants = Variants(lines, "limits.txt");
        var gen = new Generator(seed);
        // Generated levels start after the last hand level: with 30 drawn, n runs from 31 to 210.
        // A level without a variant line gets variant 0.
        for (var n = levels.Count + 1; n <= LevelCount; n++) levels.Add(gen.Make(n, variants.GetValueOrDefault(n)));
        // Limits come last because they overwrite the moves or seconds that a picture or the
        // generator has set.
        ApplyLimits(levels, lines, "limits.txt");
        return levels;
    }

    /// <summary>Lines "N variant V" draw another board for a generated level.</summary>
    private static Dictionary<int, int> Variants(string[] lines, string file)
    {
        var map = new Dictionary<int, int>();
        for (var i = 0; i < lines.Length; i++)
        {
            var p = lines[i].Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Lines of any other shape are passed over without an error here; ApplyLimits reads
            // the same lines and rejects the malformed ones.
            if (p.Length != 3 || p[1] != "variant") continue;
            if (!int.TryParse(p[0], CultureInfo.InvariantCulture, out var n) || !int.TryParse(p[2], CultureInfo.InvariantCulture, out var v) || v < 0)
                throw new FormatException($"{file}:{i + 1}: give \"LEVEL variant V\"");
            // The last line for a level wins.
            map[n] = v;
        }
        return map;
    }

    /// <summary>Lines "N moves M" or "N seconds S" set a level's limit; "#" starts a note.</summary>
    private static void ApplyLimits(List<LevelDef> levels, string[] lines, string file)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Variants has already read and checked these.
            if (p.Length == 3 && p[1] == "variant") continue;
            // The level must exist and the limit be at least 2. The order matters, since p[0] and
            // p[2] may be read only once the length is known to be 3.
            if (p.Length != 3 || !int.TryParse(p[0], CultureInfo.InvariantCulture, out var n) || n < 1 || n > levels.Count
                || !int.TryParse(p[2], CultureInfo.InvariantCulture, out var v) || v < 2 || p[1] is not ("moves" or "seconds"))
                throw new FormatException($"{file}:{i + 1}: give \"LEVEL moves N\" or \"LEVEL seconds N\"");
            var l = levels[n - 1];
            // A time level takes only seconds and any other goal only moves, so "12 seconds 60"
            // throws when level 12 is played on moves.
            if ((p[1] == "seconds") != (l.Goal == Goal.Time)) throw new FormatException($"{file}:{i + 1}: level {n} is {(l.Goal == Goal.Time ? "a time level" : "on moves")}");
            if (p[1] == "seconds") l.Seconds = v;
            else l.Moves = v;
        }
    }

    private static string List(List<LevelDef> levels)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"gOSetPath\": \"GameObjectSets/GameObjectSet\",\n  \"levels\": [\n");
        // The number format must match the file names built in Main: level 7 is listed as
        // Levels/Level_007 and stored as Level_007.json.
        sb.Append(string.Join(",\n", levels.Select(l => $"    \"Levels/Level_{l.Number:000}\"")));
        sb.Append("\n  ],\n  \"lstLevelHard\": [");
        sb.Append(string.Join(", ", levels.Where(l => Generator.IsHard(l.Number)).Select(l => l.Number)));
        sb.Append("],\n  \"unLimited\": false\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Compares whole texts exactly, so even a changed line ending counts as a difference. It looks
    /// both ways, for files missing or changed and for level files that no level accounts for.
    /// </summary>
    private static int Check(string outDir, SortedDictionary<string, string> files)
    {
        var differ = new List<string>();
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(outDir, name);
            if (!File.Exists(path)) differ.Add(name + ": missing");
            else if (File.ReadAllText(path) != text) differ.Add(name + ": differs from what the generator writes");
        }
        // A missing directory gives an empty array, as GetFiles would throw; each expected file is
        // then already reported as missing.
        foreach (var f in Directory.Exists(outDir) ? Directory.GetFiles(outDir, "Level_*.json") : Array.Empty<string>())
            if (!files.ContainsKey(Path.GetFileName(f))) differ.Add(Path.GetFileName(f) + ": not made by the generator");
        foreach (var d in differ) Console.WriteLine(d);
        Console.WriteLine(differ.Count == 0 ? $"{files.Count} files as the generator writes them" : $"{differ.Count} files differ; run LevelGen to write them");
        return differ.Count == 0 ? 0 : 1;
    }

    private static string? FindRoot()
    {
        // Climbs from the working directory, not from the program's own location, so any folder
        // below the root will do. Parent is null at the top of the drive, which ends the search.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "tools", "LevelGen", "Hand"))) return d.FullName;
        return null;
    }
}
