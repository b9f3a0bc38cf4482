namespace Tessaril.Game.Tests.core;

/// <summary>A temporary data directory and a headless host over it; a restart is a new host on the same directory.</summary>
public sealed class TestHosts : IDisposable
{
    public TestHosts(DateTime? utc = null, TimeSpan? localOffset = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tessaril-core-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(utc ?? new DateTime(2024, 3, 7, 18, 5, 9, DateTimeKind.Utc), localOffset);
        Log.ToConsole = false;
        Host = new HeadlessHost(Dir, Clock);
    }

    public string Dir { get; }
    public ManualClock Clock { get; }
    public HeadlessHost Host { get; private set; }

    /// <summary>Closes the running host as a quitting app would and opens a new one on the same data.</summary>
    public HeadlessHost Restart()
    {
        Host.Quit();
        Host.Dispose();
        Host = new HeadlessHost(Dir, Clock);
        return Host;
    }

    /// <summary>Collects the log lines written while it lives.</summary>
    public static LogCapture CaptureLog() => new();

    public void Dispose()
    {
        Host.Dispose();
        Log.CloseFile();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public sealed class LogCapture : IDisposable
{
    public readonly List<(LogKind Kind, string Text)> Lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(LogKind kind, string text) { lock (Lines) Lines.Add((kind, text)); }

    public int Count(LogKind kind) { lock (Lines) return Lines.Count(l => l.Kind == kind); }

    public void Dispose() => Log.Written -= OnWritten;
}
