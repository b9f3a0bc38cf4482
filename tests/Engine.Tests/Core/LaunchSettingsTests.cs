/*
 * Checks how start-up input becomes options and settings: the command line through
 * LaunchOptions.Parse, the default data directory through a lookup of environment variables, and
 * the settings file through Settings.Load. The shared rule is that unusable input is reported and
 * the default kept, so most tests compare both the resulting values and the number of reports.
 * Reports of the command line are read from Problems of the result, while those of the settings
 * file go to the process-wide log and are collected there during the load.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Tests.Core;

// Listens to the log, which is one for the process.
[Collection(ProcessWide.Name)]
public sealed class LaunchSettingsTests
{
    [Fact]
    public void Command_line_reads_every_option()
    {
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/td", "--developer", "--screenshot", "shot.png", "--quit-after", "2.5", "--frame-log", "frames.txt"]);
        Assert.Equal("/tmp/td", o.DataDir);
        Assert.True(o.Developer);
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("frames.txt"), o.FrameLog);
        Assert.Equal(2.5, o.QuitAfter);
        Assert.Empty(o.Problems);
        Assert.False(o.Help);
        Assert.True(LaunchOptions.Parse(["--data-dir", "/tmp/td", "-h"]).Help);
        Assert.True(LaunchOptions.Parse(["--help"]).Help);
    }

    /// <summary>
    /// Each row must give one problem and leave the four checked options at their defaults. In the
    /// row with --screenshot followed by --developer, the second option is not taken as a file
    /// name. /dev/null and /tmp exist but are a device and a folder, so no picture or frame log can
    /// be put there.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "--developer")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--screenshot", "/dev/null")]
    [InlineData("--screenshot", "/tmp")]
    [InlineData("--frame-log", "/dev/null")]
    [InlineData("--frame-log", "")]
    public void Bad_arguments_are_reported_and_ignored(params string[] args)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Single(o.Problems);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.Screenshot);
        Assert.Null(o.FrameLog);
        Assert.Equal(LaunchOptions.DefaultDataDir(), o.DataDir);
    }

    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/tessaril-shooter")]
    [InlineData("", "/home/p", "/home/p/.local/share/tessaril-shooter")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/tessaril-shooter")]
    public void Default_data_dir_follows_xdg(string xdg, string home, string expected)
    {
        // Names that are not in the dictionary read as null, as unset variables do, so the result
        // does not depend on the machine's own environment.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, LaunchOptions.DefaultDataDir(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData(null, null, "/home/acc", "/home/acc/.local/share/tessaril-shooter")]
    [InlineData(null, null, "", null)]
    [InlineData("", "", "", null)]
    [InlineData("relative/dir", "relative/home", "/home/acc", null)]
    [InlineData(null, "home", "/home/acc", null)]
    public void Without_an_absolute_home_there_is_no_default_data_dir(string? xdg, string? home, string account, string? expected)
    {
        // The account's home counts when HOME is unset, but a HOME that is set to a relative path
        // gives null even though the account has an absolute one. No directory is better here than
        // one that depends on the current folder.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, LaunchOptions.DefaultDataDir(k => env.GetValueOrDefault(k), () => account));
    }

    /// <summary>
    /// Faults inside well-formed JSON cost one setting each: with width 600 and an unknown name,
    /// 600 is kept and one warning is written. Text that cannot be parsed loses the whole file, so
    /// the width of 700 in the cut-off row does not count either.
    /// </summary>
    [Theory]
    [InlineData("""{ "windowWidth": 720, "windowHeight": 1280 }""", 720, 1280, 0)]
    [InlineData("""{ "windowWidth": 600, "adProvider": "x" }""", 600, 960, 1)]
    [InlineData("""{ "windowWidth": "wide", "windowHeight": 10 }""", 540, 960, 2)]
    [InlineData("""{ "windowWidth": 7.5 }""", 540, 960, 1)]
    [InlineData("""[1, 2]""", 540, 960, 1)]
    [InlineData("""{ "windowWidth": 700, """, 540, 960, 1)]
    public void Settings_file_overrides_defaults_and_reports_what_it_cannot_use(string json, int width, int height, int warnings)
    {
        var dir = Directory.CreateTempSubdirectory("settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, Settings.FileName), json);
            var seen = new List<string>();
            void OnLog(LogKind k, string m) { if (k == LogKind.Warning) seen.Add(m); }
            Log.ToConsole = false;
            Log.Written += OnLog;
            Settings s;
            // The log belongs to the process, so the handler is taken off even when the load
            // throws; left on, it would go on collecting lines of later tests.
            try { s = Settings.Load(dir); }
            finally { Log.Written -= OnLog; }
            Assert.Equal((width, height), (s.windowWidth, s.windowHeight));
            Assert.Equal(warnings, seen.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// In the last row null, a number in place of text, and zero seconds are each refused, which
    /// makes three warnings and three defaults.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": "all", "store": "free", "rewardBreakSeconds": 12 }""", "all", "free", 12, 0)]
    [InlineData("""{ "ads": "loud", "store": "cheap" }""", "rewarded", "off", 5, 2)]
    [InlineData("""{ "ads": null, "store": 1, "rewardBreakSeconds": 0 }""", "rewarded", "off", 5, 3)]
    public void Unknown_ads_and_store_values_keep_the_defaults_with_a_warning_each(string json, string ads, string store, int seconds, int warnings)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        File.WriteAllText(dir.File(Settings.FileName), json);
        var s = Settings.Load(dir.Path);
        Assert.Equal((ads, store, seconds), (s.ads, s.store, s.rewardBreakSeconds));
        Assert.Equal(warnings, log.Problems.Count());
    }

    /// <summary>A settings file with one byte changed: the byte that follows the marker '#' in the text.</summary>
    private static byte[] WithBadByte(string json, byte value)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        // The first '#' is itself overwritten, so the length stays the same. The text must contain
        // one: without it the index is -1 and the assignment throws.
        bytes[Array.IndexOf(bytes, (byte)'#')] = value;
        return bytes;
    }

    /// <summary>
    /// The replaced bytes break UTF-8 in different ways: 0xE5 and 0xC3 announce following bytes
    /// that do not come, 0x80 continues a character that never began, and 0xFE occurs in no UTF-8
    /// text. The surrogate row needs no bad byte, since a raw string keeps the escape as written
    /// for the JSON reader to meet.
    /// </summary>
    public static TheoryData<string, byte[]> BadText => new()
    {
        { "a bad byte in a name", WithBadByte("""{ "windowWidth": 700, "ad#": "all", "store": "free" }""", 0xE5) },
        { "a bad byte in the first name", WithBadByte("""{ "#ds": "all", "windowWidth": 700, "store": "free" }""", 0xC3) },
        { "a lone surrogate in a name", System.Text.Encoding.UTF8.GetBytes("""{ "windowWidth": 700, "ads\udc00": "all", "store": "free" }""") },
        { "a bad byte in a value", WithBadByte("""{ "windowWidth": 700, "ads": "al#", "store": "free" }""", 0xFE) },
        { "a bad byte in a value of a list", WithBadByte("""{ "windowWidth": 700, "adTestDevices": ["#"], "store": "free" }""", 0x80) },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void A_setting_whose_name_or_value_is_not_valid_text_is_ignored_alone(string what, byte[] content)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        File.WriteAllBytes(dir.File(Settings.FileName), content);

        var s = Settings.Load(dir.Path);

        // Width and store stand on either side of the bad entry or after it, so their values show
        // that reading went on past it.
        Assert.Equal((700, "free", "rewarded"), (s.windowWidth, s.store, s.ads));
        Assert.True(log.Problems.Count() == 1, what);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("pipe")]
    [InlineData("too large")]
    [InlineData("folder")]
    public async Task A_settings_file_that_is_no_regular_file_or_too_large_gives_the_defaults_at_once(string what)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File(Settings.FileName);
        switch (what)
        {
            case "pipe": TempDir.MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too large":
                // The padding keeps the JSON valid but takes it over the limit, so a loader that
                // read it anyway would give a width of 700 instead of 540.
                File.WriteAllText(path, "{ \"windowWidth\": 700" + new string(' ', (int)Settings.MaxFileBytes) + "}");
                break;
            default: File.CreateSymbolicLink(path, what); break;
        }

        // Opening a pipe without a writer can block and /dev/zero has no end, so the load runs on
        // another thread and a hang becomes a failure after ten seconds.
        var s = await Task.Run(() => Settings.Load(dir.Path)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((540, 960), (s.windowWidth, s.windowHeight));
        Assert.Single(log.Problems);
    }

    [Fact]
    public void A_screenshot_into_a_pipe_is_reported_and_ignored()
    {
        using var dir = new TempDir();
        TempDir.MakeFifo(dir.File("shot.png"));
        var o = LaunchOptions.Parse(["--screenshot", dir.File("shot.png")]);
        Assert.Null(o.Screenshot);
        Assert.Contains("not a regular file", Assert.Single(o.Problems));
    }
}
