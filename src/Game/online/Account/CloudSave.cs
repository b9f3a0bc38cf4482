using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>What the answer to a saved-record fetch means, and whose record it is.</summary>
public static class CloudSave
{
    public enum Reply { ServerSave, BadSave, NoSave, Failed }

    /// <summary>A fetch's answer as read on the request's worker.</summary>
    public sealed record Answer(Reply Reply, InfoUser? Record);

    /// <summary>The longest name a card shows (the game's names are at most this long).</summary>
    public const int MaxShownName = 16;

    /// <summary>
    /// Reads a fetch's body. A record naming "Level" is a server save (or a bad one when it does not read); any other
    /// JSON reply means the server holds none. An empty or non-JSON reply is a failed fetch, so a server save is never
    /// overwritten. Of a record only what can be applied is kept: the first star row
    /// of each of the levels below <paramref name="levels"/>, the first daily, wheel and pass entry, and the gift rows
    /// of the pass levels below <paramref name="passLevels"/>. Rows past those are skipped unread.
    /// </summary>
    public static Answer Read(byte[] body, int levels, int passLevels)
    {
        var text = body.AsSpan();
        if (text.IndexOf("Level"u8) >= 0)
        {
            try
            {
                var record = JsonSerializer.Deserialize(text, Bounded(levels, passLevels).Info<InfoUser>());
                return new Answer(record == null ? Reply.BadSave : Reply.ServerSave, record);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                return new Answer(Reply.BadSave, null);
            }
        }
        if (text.Trim(" \t\r\n"u8).IsEmpty) return new Answer(Reply.Failed, null);
        try
        {
            using var doc = JsonDocument.Parse(body);
            return new Answer(Reply.NoSave, null);
        }
        catch (JsonException)
        {
            return new Answer(Reply.Failed, null);
        }
    }

    /// <summary>A record's name as a card shows it: its first characters, without control characters.</summary>
    public static string ShownName(string? name)
    {
        var plain = string.Concat((name ?? "").Where(c => !char.IsControl(c)).Take(MaxShownName + 1)).Trim();
        if (plain.Length <= MaxShownName) return plain;
        int cut = char.IsHighSurrogate(plain[MaxShownName - 1]) ? MaxShownName - 1 : MaxShownName;
        return plain[..cut].TrimEnd() + "...";
    }

    /// <summary>The levels a record's star rows can be for: the level list, within the level limit.</summary>
    public static int LevelRows(DadorudIdavud? p)
    {
        int limit = p?.levelLimit ?? DadorudIdavud.DefaultLevelLimit;
        int count = GameConstructSet.Instance?.levels?.Count ?? 0;
        return count > 0 ? Math.Min(limit, count) : limit;
    }

    /// <summary>The device's progress as a card shows it: id, account, name, coins, level and the four boosters.</summary>
    public static InfoUser DeviceRecord(DadorudIdavud p) => new()
    {
        Id = p.GUID,
        IdSocial = p.IdSocial,
        Name = string.IsNullOrEmpty(p.UserName) ? p.DefaultName : p.UserName,
        Coin = p.Coins,
        Level = p.TopPassedLevel + 1,
        Bomb = p.LoadCountBooster(0),
        Beamshot = p.LoadCountBooster(1),
        Firerow = p.LoadCountBooster(2),
        Rainbow = p.LoadCountBooster(3),
    };

    private static readonly object Gate = new();

    /// <summary>The reading options for one pair of bounds (made again only when the bounds change).</summary>
    private static JsonSerializerOptions Bounded(int levels, int passLevels)
    {
        lock (Gate)
        {
            if (S._bounded is { } b && b.Levels == levels && b.PassLevels == passLevels) return b.Options;
            var options = new JsonSerializerOptions(OnlineJson.Options);
            options.Converters.Add(new StarRows(levels));
            options.Converters.Add(new FirstRows<InfoUser.DailyReward>(1));
            options.Converters.Add(new FirstRows<InfoUser.SpinWheel>(1));
            options.Converters.Add(new FirstRows<InfoUser.PremiumPassData>(1));
            options.Converters.Add(new FirstRows<InfoUser.PremiumPassData.PremiumPassGifted>(passLevels));
            options.MakeReadOnly();
            S._bounded = (levels, passLevels, options);
            return options;
        }
    }

    /// <summary>Star rows: the first row of each level below the bound; others are read past.</summary>
    private sealed class StarRows(int levels) : JsonConverter<List<LevelProcess>>
    {
        public override List<LevelProcess>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("LevelProcess is not a list");
            var rows = new List<LevelProcess>();
            var seen = new HashSet<int>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (seen.Count >= levels)
                {
                    reader.Skip();
                    continue;
                }
                var row = JsonSerializer.Deserialize(ref reader, options.Info<LevelProcess>());
                if (row != null && row.Level >= 0 && row.Level < levels && seen.Add(row.Level)) rows.Add(row);
            }
            return rows;
        }

        public override void Write(Utf8JsonWriter writer, List<LevelProcess> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("only for reading");
    }

    /// <summary>A list of which only the first rows are used: the rest are read past.</summary>
    private sealed class FirstRows<T>(int max) : JsonConverter<List<T>>
    {
        public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(typeof(T).Name + " is not a list");
            var rows = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (rows.Count >= max)
                {
                    reader.Skip();
                    continue;
                }
                rows.Add(JsonSerializer.Deserialize(ref reader, options.Info<T>())!);
            }
            return rows;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("only for reading");
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public (int Levels, int PassLevels, JsonSerializerOptions Options)? _bounded;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
