using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// In a --developer run every record the game sends is also appended here, one JSON object per line, to a file of
/// the data directory. Normal runs write nothing. The files are never written through a symbolic link.
/// </summary>
internal static class LocalRecordFile
{
    public const string LoggerFile = "logger.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string UserDataFile = "userdata.jsonl";

    public static void Append(string fileName, string jsonLine)
    {
        var host = HostServices.Running;
        if (host == null || !host.Developer) return;
        try { SafeFile.AppendText(Path.Combine(host.DataDir, fileName), jsonLine + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"record not written to {fileName}: {e.Message}");
        }
    }

    /// <summary>The record as JSON, written out only in a developer run.</summary>
    public static void Append(string fileName, object record)
    {
        if (HostServices.Running is { Developer: true }) Append(fileName, OnlineJson.Write(record));
    }
}
