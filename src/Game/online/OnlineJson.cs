using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
        TypeInfoResolver = JsonTypeInfoResolver.Combine(OnlineJsonRecords.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static string Write(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The parsed record, or null (with the reason) when the text is not such a record.</summary>
    public static T? TryRead<T>(string text, out string? error) where T : class
    {
        try
        {
            error = null;
            var value = JsonSerializer.Deserialize<T>(text, Options);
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
/// The records the game writes and reads at every start (the stored remote configuration), described by the
/// compiler, so that no reflection is needed for them; every other record is described by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RemoteConfigData))]
internal sealed partial class OnlineJsonRecords : JsonSerializerContext;
