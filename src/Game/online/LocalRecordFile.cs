using Core;

/// <summary>
/// In a --developer run every record the game sends is also appended here, one JSON object per line, to a file of
/// the data directory. Normal runs write nothing. A file that is a symbolic link is never written through.
/// </summary>
internal static class LocalRecordFile
{
    public const string LoggerFile = "logger.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string UserDataFile = "userdata.jsonl";

    public static void Append(string fileName, string jsonLine)
    {
        var host = Host.Current;
        if (host == null || !host.Developer) return;
        var path = Path.Combine(host.DataDir, fileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget != null)
            {
                Log.Warning($"record not written: {fileName} is a symbolic link");
                return;
            }
            using var stream = new FileStream(path, new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read });
            stream.Write(System.Text.Encoding.UTF8.GetBytes(jsonLine + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"record not written to {fileName}: {e.Message}");
        }
    }

    public static void Append(string fileName, object record) => Append(fileName, OnlineJson.Write(record));
}
