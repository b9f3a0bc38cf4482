using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Storage;

/// <summary>
/// Nulls in a data file where its records need a value: each is taken out, so the member keeps its
/// default as when it is missing, with a line naming the file, the record and the field. A null a record
/// allows (a member declared nullable) and a null item of a list stay for the table to judge.
/// </summary>
internal static class DataNulls
{
    /// <summary>The text without those nulls, or the text itself when it has none or does not read (the parser then says why).</summary>
    public static string AsMissing(string text, Type type, string file, JsonSerializerOptions options)
    {
        if (!text.Contains("null", StringComparison.Ordinal)) return text;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var copy = new Copier(options, file);
            var buffer = new ArrayBufferWriter<byte>(text.Length);
            using (var w = new Utf8JsonWriter(buffer)) copy.Value(doc.RootElement, type, "", w);
            return copy.Dropped ? System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan) : text;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return text;
        }
    }

    private sealed class Copier(JsonSerializerOptions options, string file)
    {
        private readonly NullabilityInfoContext _nullability = new();

        public bool Dropped { get; private set; }

        public void Value(JsonElement e, Type? type, string path, Utf8JsonWriter w)
        {
            var info = type == null ? null : options.GetTypeInfo(type);
            switch (e.ValueKind)
            {
                case JsonValueKind.Object when info?.Kind == JsonTypeInfoKind.Object:
                    w.WriteStartObject();
                    foreach (var p in e.EnumerateObject())
                    {
                        var member = Member(info, p.Name);
                        if (p.Value.ValueKind == JsonValueKind.Null && member != null && !AllowsNull(member))
                        {
                            string record = path.Length == 0 ? "" : path + ": ";
                            Log.Warning($"data file {file}: {record}field {p.Name} is null; it keeps its default");
                            Dropped = true;
                            continue;
                        }
                        w.WritePropertyName(p.Name);
                        Value(p.Value, member?.PropertyType, path.Length == 0 ? p.Name : $"{path}.{p.Name}", w);
                    }
                    w.WriteEndObject();
                    break;
                case JsonValueKind.Array when info?.Kind == JsonTypeInfoKind.Enumerable:
                    w.WriteStartArray();
                    int i = 0;
                    foreach (var item in e.EnumerateArray()) Value(item, info.ElementType, $"{path}[{i++}]", w);
                    w.WriteEndArray();
                    break;
                default:
                    e.WriteTo(w);
                    break;
            }
        }

        private static JsonPropertyInfo? Member(JsonTypeInfo info, string name)
        {
            foreach (var p in info.Properties)
                if (p.Name == name) return p;
            return null;
        }

        private bool AllowsNull(JsonPropertyInfo member)
        {
            var type = member.PropertyType;
            if (type.IsValueType) return Nullable.GetUnderlyingType(type) != null;
            var state = member.AttributeProvider switch
            {
                FieldInfo f => _nullability.Create(f).WriteState,
                PropertyInfo p => _nullability.Create(p).WriteState,
                _ => NullabilityState.Unknown,
            };
            return state != NullabilityState.NotNull;
        }
    }
}
