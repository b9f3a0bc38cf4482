/*
 * Checks the text file that FrameLog writes: a header, then a line per frame, complete once the
 * log is disposed, and null with a warning when the path can't be opened.
 */
namespace Tessaril.Desktop.Tests;

public sealed class FrameLogTests
{
    [Fact]
    public void Every_frame_is_one_line_and_all_of_them_are_in_the_file_once_it_closes()
    {
        using var dir = new TempDir();
        string path = dir.File("frames.txt");
        using (var log = new FrameLog(path))
        {
            log.Frame(580.25, 62.5, true, "Boot");
            // More than the buffer holds.
            for (int i = 0; i < 5000; i++) log.Frame(1000 + i * 16.666, 0.125, false, "Level");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("# start_ms work_ms drawn scene", lines[0]);
        Assert.Equal("580.250 62.500 1 Boot", lines[1]);
        Assert.Equal(5002, lines.Length);
        // The last i is 4999, so the start is 1000 + 4999 * 16.666 = 84313.334.
        Assert.Equal("84313.334 0.125 0 Level", lines[^1]);
    }

    [Fact]
    public void A_frame_log_that_cannot_be_written_is_one_warning_and_none()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        Directory.CreateDirectory(dir.File("taken"));

        Assert.Null(FrameLog.Open(dir.File("taken")));
        Assert.Null(FrameLog.Open(null));
        // A directory already holds the name, so opening it fails. The null path adds no second
        // problem, or Single would throw.
        Assert.Contains("frame log", Assert.Single(log.Problems).Message, StringComparison.Ordinal);
    }
}
