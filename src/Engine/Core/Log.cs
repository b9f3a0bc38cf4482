using Tessaril.Engine.Storage;

namespace Tessaril.Engine.Core;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>
/// Engine log: console plus a log file in the data directory. Tests can listen on <see cref="Written"/>.
/// Logging never throws: a line that cannot be written (full disk, closed console) is lost, and the
/// first such failure is said once on the console.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Stream? _file;
    private static bool _fileFailing;

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogKind, string>? Written;

    /// <summary>Write to the console as well; noisy tests turn it off.</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Appends to the file (made private to the user); a symbolic link in its place is refused.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                SafeFile.CreatePrivateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                UseStream(SafeFile.OpenAppend(path), path);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[warning] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Logs to the given stream from now on; the log owns it.</summary>
    internal static void UseStream(Stream stream, string path)
    {
        lock (Gate)
        {
            CloseFile();
            _file = stream;
            _fileFailing = false;
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            var file = _file;
            _file = null;
            FilePath = null;
            try { file?.Dispose(); }
            catch (Exception) { /* a full disk must not stop the game at quit */ }
        }
    }

    /// <summary>A line longer than this is cut: no text from outside may fill the log.</summary>
    public const int MaxLine = 16 * 1024;

    /// <summary>
    /// The head of a text from outside (a reply, a document, a link) for a log line: at most max characters, with
    /// line breaks and other control characters shown as spaces, and the full length when it was cut.
    /// </summary>
    public static string Head(string? text, int max = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int n = Math.Min(text.Length, max);
        if (n < text.Length && n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        var head = string.Create(n, text, static (span, t) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(t[i]) ? ' ' : t[i];
        });
        return n == text.Length ? head : $"{head}... ({text.Length} characters)";
    }

    public static void Info(string message) => Write(LogKind.Info, message);
    public static void Warning(string message) => Write(LogKind.Warning, message);
    public static void Error(string message) => Write(LogKind.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogKind.Exception, context == null ? e.ToString() : $"{context}: {e}");

    private static void Write(LogKind kind, string message)
    {
        if (message.Length > MaxLine) message = $"{message[..MaxLine]}... ({message.Length} characters)";
        string tag = kind switch
        {
            LogKind.Info => "info",
            LogKind.Warning => "warning",
            LogKind.Error => "error",
            _ => "exception",
        };
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}";
        lock (Gate)
        {
            if (ToConsole)
            {
                try
                {
                    if (kind == LogKind.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                catch (Exception) { /* no console to write to */ }
            }
            WriteFile(line);
        }
        Written?.Invoke(kind, message);
    }

    private static void WriteFile(string line)
    {
        if (_file == null) return;
        try
        {
            _file.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            if (_fileFailing) _fileFailing = false;
        }
        catch (Exception e)
        {
            if (_fileFailing) return;
            _fileFailing = true;
            try { Console.Error.WriteLine($"[warning] log file {FilePath} cannot be written: {e.Message}"); }
            catch (Exception) { }
        }
    }
}
