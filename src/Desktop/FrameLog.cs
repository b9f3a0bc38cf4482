using System.Globalization;
using System.Text;
using Tessaril.Engine.Core;

namespace Tessaril.Desktop;

/// <summary>
/// The --frame-log file: a line per frame, "start work drawn scene": when the frame started (ms after
/// launch), its work (ms from its start until its picture was handed to the window, or until its step
/// ended when nothing was drawn: the wait for the next frame is not in it), 1 when it was drawn, and the
/// scene. Lines go through a large buffer, written out as it fills and at the end.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _out;
    private readonly char[] _line = new char[160];

    public FrameLog(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
        _out = new StreamWriter(new FileStream(path, options), new UTF8Encoding(false), 1 << 16);
        _out.WriteLine("# start_ms work_ms drawn scene");
    }

    /// <summary>Opens the log, or says why it cannot be written and returns null.</summary>
    public static FrameLog? Open(string? path)
    {
        if (path == null) return null;
        try { return new FrameLog(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"frame log {path} cannot be written ({e.Message}); none is kept");
            return null;
        }
    }

    public void Frame(double startMs, double workMs, bool drawn, string scene)
    {
        var span = _line.AsSpan();
        int n = 0;
        Put(span, ref n, startMs);
        span[n++] = ' ';
        Put(span, ref n, workMs);
        span[n++] = ' ';
        span[n++] = drawn ? '1' : '0';
        span[n++] = ' ';
        int room = Math.Min(scene.Length, span.Length - n - 1);
        scene.AsSpan(0, room).CopyTo(span[n..]);
        n += room;
        span[n++] = '\n';
        try { _out.Write(span[..n]); }
        catch (IOException) { }
    }

    private static void Put(Span<char> span, ref int n, double ms)
    {
        ms.TryFormat(span[n..], out int written, "0.000", CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose()
    {
        try { _out.Dispose(); }
        catch (IOException) { }
    }
}
