/*
 * Checks the process-wide log: what reaches its file, what reaches its listeners, and how it
 * behaves when the file cannot be written or must not be opened. A LogCapture collects the lines
 * in memory, while the file is opened either by a HeadlessHost on its data directory or directly
 * through Log. The file has to be closed before its text is read back, and FilePath is null after
 * that.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Tests.Core;

// The log file is one for the process.
[Collection(ProcessWide.Name)]
public sealed class LogTests
{
    [Fact]
    public void Every_kind_of_line_goes_to_the_log_file_in_the_data_directory()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // Disposing the host closes the log file, so the block must end before the file is read.
        using (new HeadlessHost(dir.Path))
        {
            Log.Info("starting");
            Log.Warning("low memory");
            Log.Error("no network");
            Log.Exception(new InvalidOperationException("boom"), "loading map");
        }

        var lines = File.ReadAllText(dir.File("tessaril.log"));
        Assert.Contains("[info] starting", lines);
        Assert.Contains("[warning] low memory", lines);
        Assert.Contains("[error] no network", lines);
        Assert.Contains("[exception] loading map: System.InvalidOperationException: boom", lines);
        Assert.Equal(new[] { LogKind.Info, LogKind.Warning, LogKind.Error, LogKind.Exception }, log.Lines.Select(l => l.Kind));
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void A_full_disk_never_makes_logging_throw_not_even_at_close()
    {
        using var log = new LogCapture();
        // On Linux this device can be opened, but writes to it fail for lack of space.
        Log.OpenFile("/dev/full");
        Log.Info("a line the disk has no room for");
        Log.Error("and another");

        // A writer whose close fails too, as a buffered file does on a full disk.
        Log.UseStream(new FullDiskStream(failOnClose: true), "full.log");
        Log.Info("still no room");
        Log.CloseFile();
        Log.Warning("after the log is closed");

        // All four lines reach the listener: the three that could not be stored and the one
        // written after the close.
        Assert.Equal(4, log.Lines.Count);
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void The_log_refuses_a_symbolic_link_in_its_place_and_is_private_to_the_user()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        string target = dir.File("elsewhere.txt");
        File.WriteAllText(target, "");
        File.CreateSymbolicLink(dir.File("tessaril.log"), target);

        Log.OpenFile(dir.File("tessaril.log"));
        Log.Info("must not reach the link's target");
        Assert.Null(Log.FilePath);
        Assert.Equal("", File.ReadAllText(target));

        Log.OpenFile(dir.File("own.log"));
        Log.Info("kept");
        Log.CloseFile();
        Assert.Contains("kept", File.ReadAllText(dir.File("own.log")));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("own.log")));
    }

    /// <summary>
    /// Line breaks and tabs become one space each. In the fourth row a cut after 4 would split the
    /// surrogate pair, so the head stops at 3; the count of 8 is in UTF-16 units, 3 + 2 + 3.
    /// </summary>
    [Theory]
    [InlineData("short reply", 200, "short reply")]
    [InlineData("two\nlines\r\tand a tab", 200, "two lines  and a tab")]
    [InlineData("abcdefghij", 4, "abcd... (10 characters)")]
    [InlineData("abc\uD83D\uDE00def", 4, "abc... (8 characters)")]
    [InlineData("", 10, "")]
    public void Outside_text_shows_as_a_head_on_one_line(string text, int max, string shown) =>
        Assert.Equal(shown, Log.Head(text, max));

    [Fact]
    public void No_line_is_longer_than_the_longest_a_line_may_be()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        using (new HeadlessHost(dir.Path)) Log.Warning("reply: " + new string('x', 20_000_000));

        var line = Assert.Single(log.Lines).Text;
        // The limit applies to the text kept; the note about the full length, 25 characters here,
        // comes on top of it.
        Assert.InRange(line.Length, Log.MaxLine, Log.MaxLine + 40);
        Assert.EndsWith("... (20000007 characters)", line);
        Assert.InRange(new FileInfo(dir.File("tessaril.log")).Length, Log.MaxLine, Log.MaxLine + 200);
    }
}
