/*
 * Writes one line of each kind while a headless host is alive, then checks the log file in its
 * data directory and the lines captured in memory.
 */
namespace Tessaril.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void Every_kind_of_line_goes_to_the_log_file_in_the_data_directory()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // The host is disposed before the file is read. The end of this block also closes the log,
        // which is why Log.FilePath must be null afterwards.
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
}
