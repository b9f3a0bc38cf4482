/*
 * Calls Program.Main in the test process and judges a start by its exit code, the captured log and
 * what lands in a temporary directory. Run sets the environment variables a case needs and
 * restores them even when Main throws. The variables, the console writers and the working folder
 * belong to the whole process, so a test that changes one must put it back in a finally block. An
 * absent or unusable DISPLAY ends the start before a window opens.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Desktop.Tests;

/// <summary>The program's start-up checks, run in-process before any window would open.</summary>
public sealed class StartupTests
{
    /// <summary>Runs the program with these environment variables, then puts them back.</summary>
    private static int Run(string[] args, params (string Name, string? Value)[] env)
    {
        // ToList reads the old values now. Left lazy, the query would run in the finally block and
        // read back the values just set.
        var before = env.Select(e => (e.Name, Environment.GetEnvironmentVariable(e.Name))).ToList();
        // A null value removes the variable, which is how a case gets a machine without DISPLAY or
        // XDG_DATA_HOME.
        foreach (var (name, value) in env) Environment.SetEnvironmentVariable(name, value);
        try { return Program.Main(args); }
        finally
        {
            foreach (var (name, value) in before) Environment.SetEnvironmentVariable(name, value);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":987")]
    public void Without_a_display_the_game_exits_with_one_clear_line_in_the_log(string? display)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();

        int code = Run(["--data-dir", dir.Path], ("DISPLAY", display));

        Assert.Equal(Program.NoDisplayExit, code);
        var error = Assert.Single(log.Problems);
        Assert.Equal("no display: set DISPLAY or run under a virtual display", error.Text);
        // The same line must also reach the log file in the given data directory, not just the
        // captured log.
        Assert.Contains(error.Text, File.ReadAllText(Path.Combine(dir.Path, Program.LogFileName)));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    public void An_empty_command_line_value_is_logged_and_ignored(string option)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();

        // The default data directory lies under XDG_DATA_HOME; the display check stops the start.
        int code = Run([option, ""], ("DISPLAY", null), ("XDG_DATA_HOME", dir.Path));

        Assert.Equal(Program.NoDisplayExit, code);
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text == $"command line: {option}: an empty value; ignored");
        Assert.Contains("an empty value", File.ReadAllText(Path.Combine(dir.Path, LaunchOptions.AppFolder, Program.LogFileName)));
    }

    [Fact]
    public void Without_a_data_dir_or_an_absolute_home_the_game_refuses_to_start_in_the_working_folder()
    {
        using var dir = new TempDir();
        string before = Environment.CurrentDirectory;
        var error = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(error);
        // The working folder becomes an empty temporary directory, so a file wrongly written there
        // would show up in the last assertion.
        Environment.CurrentDirectory = dir.Path;
        int code;
        // HOME is relative and XDG_DATA_HOME is unset, so neither yields an absolute directory.
        // The refusal goes to the console's error stream, which is read below.
        try { code = Run([], ("HOME", "home"), ("XDG_DATA_HOME", null), ("DISPLAY", null)); }
        finally
        {
            Environment.CurrentDirectory = before;
            Console.SetError(stderr);
        }

        Assert.Equal(2, code);
        Assert.Contains("no data directory", error.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Help_prints_the_usage_and_touches_no_data_directory()
    {
        using var dir = new TempDir();
        var before = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try { code = Run(["--help"], ("XDG_DATA_HOME", dir.Path)); }
        finally { Console.SetOut(before); }

        Assert.Equal(0, code);
        Assert.StartsWith("usage: ", output.ToString());
        // XDG_DATA_HOME points at the temporary directory, so a start that went past the help text
        // would have made its application folder here.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, LaunchOptions.AppFolder)));
    }
}
