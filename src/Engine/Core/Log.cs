namespace Tessaril.Engine;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>Engine log: console plus a log file in the data directory. Tests can listen on <see cref="Written"/>.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogKind, string>? Written;

    /// <summary>Write to the console as well; noisy tests turn it off.</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine($"[warning] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write(LogKind.Info, message);
    public static void Warning(string message) => Write(LogKind.Warning, message);
    public static void Error(string message) => Write(LogKind.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogKind.Exception, context == null ? e.ToString() : $"{context}: {e}");

    private static void Write(LogKind kind, string message)
    {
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
                if (kind == LogKind.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            try { _file?.WriteLine(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
        Written?.Invoke(kind, message);
    }
}
