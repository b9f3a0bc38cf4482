using System.Globalization;
using Tessaril.Engine.Storage;

namespace Tessaril.Engine.Core;

/// <summary>
/// The command line: --data-dir DIR, --developer, --screenshot FILE, --quit-after SECONDS, --frame-log FILE, --help.
/// Anything else, or a value that cannot be used, is reported in <see cref="Problems"/> and ignored.
/// </summary>
public sealed class LaunchOptions
{
    public const string AppFolder = "tessaril-shooter";

    /// <summary>The data directory, absolute; null when none is given and no default can be found.</summary>
    public string? DataDir { get; private set; } = DefaultDataDir();
    public bool Developer { get; private set; }

    /// <summary>Absolute path of the PNG to write after the first second and before quitting.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Seconds after which the game quits by itself.</summary>
    public double? QuitAfter { get; private set; }

    /// <summary>Absolute path of a text file that gets one line per frame: its start, its work time, whether it was drawn, the scene.</summary>
    public string? FrameLog { get; private set; }

    /// <summary>--help or -h: print <see cref="Usage"/> and start nothing.</summary>
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Tessaril.Desktop [--data-dir DIR] [--developer] [--screenshot FILE] [--quit-after SECONDS] [--frame-log FILE]\n" +
        "  --data-dir DIR        keep the save, log and settings in DIR\n" +
        "  --developer           developer mode (the developer panel and level keys)\n" +
        "  --screenshot FILE     write a PNG of the window after the first second and before quitting\n" +
        "  --quit-after SECONDS  quit by itself after that many seconds\n" +
        "  --frame-log FILE      write a line per frame: start and work time in ms, drawn or not, the scene\n" +
        "  --help, -h            print this and quit\n";

    public List<string> Problems { get; } = new();

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Problems.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--developer":
                    o.Developer = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--data-dir":
                    if (Value() is { } dir && o.FullPath(a, dir) is { } dataDir) o.DataDir = dataDir;
                    break;
                case "--screenshot":
                    if (Value() is { } file && o.OutputFile(a, file) is { } shot) o.Screenshot = shot;
                    break;
                case "--frame-log":
                    if (Value() is { } log && o.OutputFile(a, log) is { } frames) o.FrameLog = frames;
                    break;
                case "--quit-after":
                    if (Value() is { } v)
                    {
                        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0)
                            o.QuitAfter = s;
                        else
                            o.Problems.Add($"--quit-after: '{v}' is not a number of seconds");
                    }
                    break;
                default:
                    o.Problems.Add($"unknown argument '{a}'");
                    break;
            }
        }
        return o;
    }

    /// <summary>A file the game writes: a pipe or a device would hang the write, and a folder cannot take it.</summary>
    private string? OutputFile(string option, string value)
    {
        if (FullPath(option, value) is not { } path) return null;
        if (SafeFile.KindOf(path) is PathKind.Missing or PathKind.File) return path;
        Problems.Add($"{option}: '{value}' is not a regular file");
        return null;
    }

    /// <summary>The absolute path, or null (and a problem) for an empty or unusable one.</summary>
    private string? FullPath(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            Problems.Add($"{option}: an empty value");
            return null;
        }
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Problems.Add($"{option}: '{value}' is not a usable path");
            return null;
        }
    }

    /// <summary>
    /// $XDG_DATA_HOME/tessaril-shooter, or ~/.local/share/tessaril-shooter with the home from HOME or, when
    /// HOME is not set, the account's; null when neither names an absolute folder (a relative one would
    /// move with the working directory).
    /// </summary>
    public static string? DefaultDataDir(Func<string, string?>? env = null, Func<string>? accountHome = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = (accountHome ?? AccountHome)();
        return Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share", AppFolder) : null;
    }

    /// <summary>The home folder of the account (.NET asks the user database when HOME is not set).</summary>
    private static string AccountHome() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public const string NoDataDir = "no data directory: HOME names no absolute folder and XDG_DATA_HOME is not set; set HOME or give --data-dir DIR";
}
