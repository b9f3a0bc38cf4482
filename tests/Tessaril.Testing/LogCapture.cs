namespace Tessaril.Testing;

/// <summary>Collects the log lines written while it lives, and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _console;
    private readonly bool _collect;

    /// <param name="collect">False only keeps the lines off the console (benchmarks keep no lines).</param>
    public LogCapture(bool collect = true)
    {
        _console = Log.ToConsole;
        _collect = collect;
        Log.ToConsole = false;
        if (collect) Log.Written += OnWritten;
    }

    public List<LogLine> Lines { get; } = new();

    /// <summary>The warnings, errors and exceptions among the lines.</summary>
    public IEnumerable<LogLine> Problems
    {
        get { lock (Lines) return Lines.Where(l => l.Kind != LogKind.Info).ToList(); }
    }

    /// <summary>The texts of all lines, in order.</summary>
    public List<string> Texts
    {
        get { lock (Lines) return Lines.Select(l => l.Text).ToList(); }
    }

    public int Count(LogKind kind)
    {
        lock (Lines) return Lines.Count(l => l.Kind == kind);
    }

    private void OnWritten(LogKind kind, string text)
    {
        lock (Lines) Lines.Add(new LogLine(kind, text));
    }

    public void Dispose()
    {
        if (_collect) Log.Written -= OnWritten;
        Log.ToConsole = _console;
    }
}

/// <summary>One log line: its kind and its text.</summary>
public readonly record struct LogLine(LogKind Kind, string Text)
{
    public string Message => Text;
}
