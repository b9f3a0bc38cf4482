namespace Tessaril.Engine.Tests;

/// <summary>A fresh data directory for one test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessaril-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects the engine log lines written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _console;

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    public List<(LogKind Kind, string Message)> Lines { get; } = new();

    public IEnumerable<(LogKind Kind, string Message)> Problems => Lines.Where(l => l.Kind != LogKind.Info);

    private void OnWritten(LogKind kind, string message)
    {
        lock (Lines) Lines.Add((kind, message));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = _console;
    }
}
