/*
 * Turns the command line into one run of validate, play, soak or tune, whose result becomes the
 * process exit code. Main takes the first argument as the command, has Options.Parse read the rest
 * and settles the data directory before it dispatches, so a bad option or a missing directory is
 * reported ahead of an unknown command. Validate needs only the data path; the other commands also
 * get the parsed Options. Options keeps level numbers 1-based as typed, and Range makes them
 * 0-based once a command knows how many levels there are.
 */
using System.Globalization;
using Tessaril.Engine.Core;

namespace Tessaril.Tools.LevelCheck;

/// <summary>The level set's checker: validate, play and soak, headless, on the game's own loader and rules.</summary>
internal static class Program
{
    private const string Usage = """
        usage: LevelCheck COMMAND [options]

          validate                  load and check every level of the level list, then start each one
          play [--levels A-B] [--runs N] [--seed S] [--markdown]
                                    both bots play each level N times (default 20) and print the table
          soak [--shots N] [--seed S] [--levels A-B]
                                    the bot plays levels back to back for N shots (default 20000)
          tune [--levels A-B] [--runs N] [--seed S] [--write FILE]
                                    the limits that give each level both bots' target win rates in play

          --data DIR                the data directory (default: data/ of the repository)
        """;

    private static int Main(string[] args)
    {
        Log.ToConsole = false;
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            // Help that was asked for succeeds with 0; an empty command line prints the same text
            // but counts as a usage error, 2.
            return args.Length == 0 ? 2 : 0;
        }
        Options o;
        try { o = Options.Parse(args.Skip(1).ToArray()); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var data = o.Data ?? FindData();
        if (data == null)
        {
            Console.Error.WriteLine("no data directory found; give one with --data DIR");
            return 2;
        }
        return args[0] switch
        {
            "validate" => Validate(data),
            "play" => PlayCommand.Run(data, o),
            "soak" => SoakCommand.Run(data, o),
            "tune" => TuneCommand.Run(data, o),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"unknown command \"{command}\"");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Returns 1 when the levels have problems, so a script can tell that from the 2 of a usage
    /// error.
    /// </summary>
    private static int Validate(string data)
    {
        var v = new LevelValidator(data);
        var ok = v.Run();
        foreach (var p in v.Problems) Console.WriteLine(p);
        Console.WriteLine(ok ? $"{v.LevelCount} levels valid" : $"{v.Problems.Count} problems in {v.LevelCount} levels");
        return ok ? 0 : 1;
    }

    /// <summary>The repository's data directory, looked for from the working directory upwards.</summary>
    private static string? FindData()
    {
        // Testing for the level list itself passes over an unrelated folder named data; the
        // nearest match wins, and Parent is null above the root.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "data", "Levels", "GameConstructSet.json"))) return Path.Combine(d.FullName, "data");
        return null;
    }
}

/// <summary>Command-line options shared by the commands.</summary>
internal sealed class Options
{
    public string? Data;
    /// <summary>
    /// Both null or both set: only --levels writes them, and null means the whole list.
    /// </summary>
    public int? First, Last;
    public int Runs = 20;
    public int Seed = 1;
    public int Shots = 20000;
    public bool Markdown;
    public string? Write;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the loop doesn't read it as an option.
            // The value may start with a dash, as a negative seed does.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data": o.Data = Value(); break;
                case "--levels":
                    var v = Value();
                    var parts = v.Split('-');
                    // "5-12" splits into two parts and "5" into one; "-5" fails on its empty first
                    // part and "1-2-3" on its three.
                    if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var a) || a < 1)
                        throw new FormatException($"--levels {v}: give A or A-B (1-based)");
                    // A single number leaves the second parse unrun, so "5" means 5 to 5.
                    var b = a;
                    if (parts.Length == 2 && (!int.TryParse(parts[1], CultureInfo.InvariantCulture, out b) || b < a))
                        throw new FormatException($"--levels {v}: give A or A-B with A <= B");
                    o.First = a;
                    o.Last = b;
                    break;
                case "--runs": o.Runs = Positive("--runs", Value()); break;
                case "--seed": o.Seed = int.TryParse(Value(), CultureInfo.InvariantCulture, out var s) ? s : throw new FormatException("--seed needs a whole number"); break;
                case "--shots": o.Shots = Positive("--shots", Value()); break;
                case "--markdown": o.Markdown = true; break;
                case "--write": o.Write = Value(); break;
                default: throw new FormatException($"unknown option {args[i]}");
            }
        }
        return o;
    }

    /// <summary>
    /// Overflow fails the parse like any non-number. PlayCommand relies on at least one run, since
    /// it divides by the run count.
    /// </summary>
    private static int Positive(string name, string v) =>
        int.TryParse(v, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{name} {v}: give a whole number above 0");

    /// <summary>The 0-based levels asked for, within the list.</summary>
    public (int first, int last) Range(int count)
    {
        var first = Math.Max(0, (First ?? 1) - 1);
        // With 10 levels, 5-12 gives (4, 9), while 50-60 gives (49, 9): first above last is how
        // callers recognise an empty range.
        var last = Math.Min(count - 1, (Last ?? count) - 1);
        return (first, last);
    }
}
