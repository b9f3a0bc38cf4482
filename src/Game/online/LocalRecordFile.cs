using System.Text.Json;
using Core;

/// <summary>
/// Records that would go to the maker's services are appended here instead, one JSON object per line,
/// to a file in the data directory. Nothing leaves the machine.
/// </summary>
internal static class LocalRecordFile
{
    public const string LoggerFile = "logger.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string UserDataFile = "userdata.jsonl";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string? PathOf(string fileName)
    {
        var host = HostServices.Running;
        return host == null ? null : System.IO.Path.Combine(host.DataDir, fileName);
    }

    public static void Append(string fileName, object record)
    {
        var path = PathOf(fileName);
        if (path == null) return;
        try
        {
            string line = JsonSerializer.Serialize(record, record.GetType(), Options);
            SafeFile.AppendText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"record not written to {fileName}: {e.Message}");
        }
    }
}
