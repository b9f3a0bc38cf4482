using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// JSON of the records and documents exchanged with the services: public fields in declaration order
/// (base fields first), members missing from a text keep their defaults, text sent as UTF-8.
/// </summary>
internal static class OnlineJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = OnlineJsonRecords.Default,
    };

    /// <summary>The record as JSON; NotSupportedException for a type the records below do not list.</summary>
    public static string Write(object record) => JsonSerializer.Serialize(record, Options.GetTypeInfo(record.GetType()));

    /// <summary>The parsed record, or null (with the reason) when the text is not such a record.</summary>
    public static T? TryRead<T>(string text, out string? error) where T : class
    {
        try
        {
            error = null;
            var value = JsonSerializer.Deserialize(text, Options.Info<T>());
            if (value == null) error = "null";
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>
/// The records exchanged with the services, kept in the developer's record files or in the save, described by
/// the compiler: no reflection reads or writes them.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RemoteConfigData))]
[JsonSerializable(typeof(CSNotifyUser))]
[JsonSerializable(typeof(CSRemoteConfig))]
[JsonSerializable(typeof(CSLevelLog))]
[JsonSerializable(typeof(CSResourceLog))]
[JsonSerializable(typeof(CSAdLog))]
[JsonSerializable(typeof(CSFirstOpenLog))]
[JsonSerializable(typeof(InfoUser))]
[JsonSerializable(typeof(List<LevelProcess>))]
[JsonSerializable(typeof(DataLeaderboardSV))]
[JsonSerializable(typeof(GeoData))]
[JsonSerializable(typeof(WHS.Upload))]
[JsonSerializable(typeof(WHS.SocialId))]
[JsonSerializable(typeof(LocalAnalyticsService.AnalyticsRecord))]
// The values an analytics record carries.
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
internal sealed partial class OnlineJsonRecords : JsonSerializerContext;
