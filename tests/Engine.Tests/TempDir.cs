/*
 * Shared helpers for tests that touch the disk or the log: a unique directory, a recorder for log
 * lines and a stream that behaves like a full disk. The first two take effect when constructed and
 * are undone by Dispose, so a test has to dispose them even when it fails. The log is static, so a
 * capture sees whatever is logged while it is subscribed.
 */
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

    /// <summary>A named pipe at the path: opening it for reading waits for a writer.</summary>
    public static void MakeFifo(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("mkfifo") { UseShellExecute = false };
        // Passed as a single argument, so a path with spaces needs no quoting.
        psi.ArgumentList.Add(path);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public void Dispose()
    {
        // A directory that is already gone or still in use does not fail the test; other
        // exceptions, such as denied access, do get through.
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
        // Remembered so that Dispose restores the earlier setting; nested captures must therefore
        // end in reverse order.
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    public List<(LogKind Kind, string Message)> Lines { get; } = new();

    public IEnumerable<(LogKind Kind, string Message)> Problems => Lines.Where(l => l.Kind != LogKind.Info);

    private void OnWritten(LogKind kind, string message)
    {
        // Lines can arrive from worker threads, and List is not built for concurrent adds.
        lock (Lines) Lines.Add((kind, message));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = _console;
    }
}

/// <summary>A file on a full disk: every write fails, and so does the close when asked (a buffered writer's would).</summary>
public sealed class FullDiskStream(Stream? inner = null, bool failOnClose = false) : Stream
{
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => 0;
    public override long Position { get => 0; set { } }
    public override void Flush() { if (failOnClose) throw Full(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw Full();
    public override void Write(ReadOnlySpan<byte> buffer) => throw Full();

    private static IOException Full() => new("No space left on device");

    protected override void Dispose(bool disposing)
    {
        // The inner stream is closed before the failure is thrown, so its file handle is released
        // even when the close reports a full disk.
        if (disposing) inner?.Dispose();
        base.Dispose(disposing);
        if (disposing && failOnClose) throw Full();
    }
}
