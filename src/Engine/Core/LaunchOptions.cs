using System.Globalization;

namespace Tessaril.Engine;

/// <summary>
/// The command line: --data-dir DIR, --developer, --screenshot FILE, --quit-after SECONDS, --help.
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

    /// <summary>--help or -h: print <see cref="Usage"/> and start nothing.</summary>
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Tessaril.Desktop [--data-dir DIR] [--developer] [--screenshot FILE] [--quit-after SECONDS]\n" +
        "  --data-dir DIR        keep the save, log and settings in DIR\n" +
        "  --developer           developer mode (the developer panel and level keys)\n" +
        "  --screenshot FILE     write a PNG of the window after the first second and before quitting\n" +
        "  --quit-after SECONDS  quit by itself after that many seconds\n" +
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
                    if (Value() is { } file && o.FullPath(a, file) is { } shot)
                    {
                        // A pipe or a device would hang the first shot; a folder cannot take it.
                        if (SafeFile.KindOf(shot) is PathKind.Missing or PathKind.File) o.Screenshot = shot;
                        else o.Problems.Add($"{a}: '{file}' is not a regular file");
                    }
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
