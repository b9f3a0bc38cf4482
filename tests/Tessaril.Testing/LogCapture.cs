using Tessaril.Engine.Core;

namespace Tessaril.Testing;

/// <summary>
/// Collects the log lines written while it lives in its own flow of work (the test that made it, and
/// the work that test starts), and keeps them off the console. Tests running beside it write their own.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> InFlow = new();

    private readonly bool _console;
    private readonly bool _collect;
    private readonly LogCapture? _outer;

    /// <param name="collect">False only keeps the lines off the console (benchmarks keep no lines).</param>
    public LogCapture(bool collect = true)
    {
        _console = Log.ToConsole;
        _collect = collect;
        Log.ToConsole = false;
        _outer = InFlow.Value;
        InFlow.Value = this;
        if (collect) Log.Written += OnWritten;
    }

    /// <summary>The line was written in this capture's flow (or in one of a capture made inside it).</summary>
    private bool InMyFlow()
    {
        for (var c = InFlow.Value; c != null; c = c._outer)
            if (c == this) return true;
        return false;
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
        if (!InMyFlow()) return;
        lock (Lines) Lines.Add(new LogLine(kind, text));
    }

    public void Dispose()
    {
        if (_collect) Log.Written -= OnWritten;
        if (InFlow.Value == this) InFlow.Value = _outer;
        Log.ToConsole = _console;
    }
}

/// <summary>One log line: its kind and its text.</summary>
public readonly record struct LogLine(LogKind Kind, string Text)
{
    public string Message => Text;
}
