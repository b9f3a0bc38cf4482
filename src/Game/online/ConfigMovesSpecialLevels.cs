using System.Text.Json;

namespace Tessaril.Game.Online;

/// <summary>One remote move override: a 1-based level number and its move limit.</summary>
public sealed class ConfigMovesSpecialLevels
{
    public int Level;
    public int Moves;

    private static readonly JsonSerializerOptions MovesJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>The records of a move list, or null (with the reason) when the text is none.</summary>
    internal static List<ConfigMovesSpecialLevels>? TryParseList(string json, out string? error)
    {
        error = null;
        try
        {
            var list = JsonSerializer.Deserialize<List<ConfigMovesSpecialLevels>>(json, MovesJson);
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
