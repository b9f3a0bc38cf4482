using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessaril.Game.Online;

/// <summary>One remote move override: a 1-based level number and its move limit.</summary>
public sealed class ConfigMovesSpecialLevels
{
    public int Level;
    public int Moves;

    /// <summary>The records of a move list, or null (with the reason) when the text is none.</summary>
    internal static List<ConfigMovesSpecialLevels>? TryParseList(string json, out string? error)
    {
        error = null;
        try
        {
            var list = JsonSerializer.Deserialize(json, MovesJson.Default.ListConfigMovesSpecialLevels);
            if (list == null) error = "null";
            return list;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>A move list's records, names in any case.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(List<ConfigMovesSpecialLevels>))]
internal sealed partial class MovesJson : JsonSerializerContext;
