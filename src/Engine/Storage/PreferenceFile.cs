using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Tessaril.Engine.Storage;

/// <summary>
/// Reads the preference file entry by entry: {"key":{"t":"i"|"f"|"s","v":value},...}. An entry that
/// does not read is dropped and reported by its key; the rest are kept, whatever the damage (a cut,
/// a missing brace, a flipped byte, a key that is not valid UTF-8). A file whose JSON is whole is read by
/// the JSON parser; a broken one is scanned for entries, starting again at each "," that begins one. A
/// list around the object (a tool's export) gives the entries of its first object.
/// </summary>
internal static class PreferenceFile
{
    internal enum Kind : byte { Int, Float, String }

    internal readonly record struct Entry(string Key, Kind Kind, long I, float F, string? S);

    internal sealed class Result
    {
        public List<Entry> Entries { get; } = new();

        /// <summary>One line per dropped entry or unreadable stretch.</summary>
        public List<string> Problems { get; } = new();

        public bool Damaged => Problems.Count > 0;
    }

    public static Result Read(byte[] bytes)
    {
        var result = new Result();
        JsonDocument? doc = null;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException) { }
        if (doc != null)
        {
            using (doc)
            {
                var root = doc.RootElement;
                // A list around the save (a tool's export): the scan reads the entries of its first object.
                if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() > 0 && root[0].ValueKind == JsonValueKind.Object)
                    return Scanned(bytes);
                if (root.ValueKind != JsonValueKind.Object)
                {
                    result.Problems.Add(root.ValueKind == JsonValueKind.Array
                        ? "the file is a list, not a JSON object, and its first item is no object"
                        : "the file is not a JSON object");
                    return result;
                }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    // A key that is not valid text: the scan drops that entry alone and names it as well as it can.
                    if (!Readable(p, out string? key)) return Scanned(bytes);
                    Take(key, p.Value, result);
                }
            }
            return result;
        }
        Scan(bytes, result);
        return result;
    }

    private static Result Scanned(byte[] bytes)
    {
        var result = new Result();
        Scan(bytes, result);
        return result;
    }

    private static bool Readable(JsonProperty p, [NotNullWhen(true)] out string? key)
    {
        try
        {
            key = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            key = null;
            return false;
        }
    }

    private static void Take(string key, JsonElement value, Result result)
    {
        if (TryEntry(key, value, out var entry, out string why)) result.Entries.Add(entry);
        else result.Problems.Add($"entry '{SafeFile.Excerpt(key)}' {why}; dropped");
    }

    private static bool TryEntry(string key, JsonElement v, out Entry entry, out string why)
    {
        entry = default;
        why = "";
        try
        {
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || !v.TryGetProperty("v", out var val))
            {
                why = "is not a typed value";
                return false;
            }
            string? type = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            switch (type)
            {
                case "i" when val.ValueKind == JsonValueKind.Number && val.TryGetInt64(out long i):
                    entry = new Entry(key, Kind.Int, i, 0, null);
                    return true;
                case "f" when val.ValueKind == JsonValueKind.Number && val.TryGetDouble(out double d) && float.IsFinite((float)d):
                    entry = new Entry(key, Kind.Float, 0, (float)d, null);
                    return true;
                case "s" when val.ValueKind == JsonValueKind.String:
                    entry = new Entry(key, Kind.String, 0, 0, val.GetString() ?? "");
                    return true;
                case "i" or "f" or "s":
                    why = $"holds {SafeFile.Excerpt(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(val))}, not a value of type '{type}'";
                    return false;
                default:
                    why = "has an unknown type";
                    return false;
            }
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8.
            why = "holds unreadable text";
            return false;
        }
    }

    /// <summary>Salvage of a file whose JSON is broken.</summary>
    private static void Scan(byte[] bytes, Result result)
    {
        int pos = SkipSpace(bytes, bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0);
        string? lastKey = null;
        bool lost = false;   // after damage: looking for the next entry that reads, saying nothing
        bool inList = false;
        if (pos < bytes.Length && bytes[pos] == (byte)'[' && SkipSpace(bytes, pos + 1) is int first && first < bytes.Length && bytes[first] == (byte)'{')
        {
            result.Problems.Add("the file is a list, not a JSON object; the entries of its first object are read");
            inList = true;
            pos = first;
        }
        if (pos < bytes.Length && bytes[pos] == (byte)'{') pos++;
        else
        {
            result.Problems.Add("the file does not begin with a JSON object");
            lost = true;
        }

        while (true)
        {
            if (lost)
            {
                pos = NextStart(bytes, pos);
                if (pos < 0) return;
            }
            else
            {
                pos = SkipSpace(bytes, pos);
                if (pos < bytes.Length && bytes[pos] == (byte)',') pos = SkipSpace(bytes, pos + 1);
                // Cut off after an entry, or the end: what came before stays.
                if (pos >= bytes.Length)
                {
                    result.Problems.Add(lastKey == null ? "the file ends before its first entry" : $"the file ends after entry '{SafeFile.Excerpt(lastKey)}', before its closing brace");
                    return;
                }
                if (bytes[pos] == (byte)'}')
                {
                    // The rest of a list has been said already.
                    if (!inList && SkipSpace(bytes, pos + 1) < bytes.Length) result.Problems.Add("bytes after the closing brace ignored");
                    return;
                }
            }

            int start = pos;
            var outcome = TryReadEntry(bytes, ref pos, out string? key, out JsonElement value, out JsonDocument? doc);
            if (outcome == EntryRead.Ok)
            {
                using (doc) Take(key!, value, result);
                lastKey = key;
                lost = false;
                continue;
            }
            pos = start + 1;
            if (lost) continue;
            lost = true;
            string after = lastKey == null ? "at the start" : $"after entry '{SafeFile.Excerpt(lastKey)}'";
            if (outcome == EntryRead.CutOff)
            {
                result.Problems.Add(key != null ? $"entry '{SafeFile.Excerpt(key)}' is cut off at the end of the file; dropped" : $"the file is cut off {after}");
                return;
            }
            result.Problems.Add(key != null ? $"entry '{SafeFile.Excerpt(key)}' is damaged; dropped" : $"unreadable bytes {after} dropped");
        }
    }

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    private enum EntryRead { Ok, Damaged, CutOff }

    /// <summary>Reads "key":{...} at pos. The key is given whenever its text is whole.</summary>
    private static EntryRead TryReadEntry(byte[] bytes, ref int pos, out string? key, out JsonElement value, out JsonDocument? doc)
    {
        key = null;
        value = default;
        doc = null;
        if (bytes[pos] != (byte)'"') return EntryRead.Damaged;
        int end = StringEnd(bytes, pos);
        if (end < 0) return EntryRead.CutOff;
        try
        {
            var r = new Utf8JsonReader(bytes.AsSpan(pos, end + 1 - pos));
            r.Read();
            key = r.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not valid text (a flipped bit in UTF-8, a lone surrogate): named by what its bytes still show.
            key = Encoding.UTF8.GetString(bytes, pos + 1, Math.Min(end - pos - 1, 1024));
            return EntryRead.Damaged;
        }
        int p = SkipSpace(bytes, end + 1);
        if (p >= bytes.Length) return EntryRead.CutOff;
        if (bytes[p] != (byte)':') return EntryRead.Damaged;
        p = SkipSpace(bytes, p + 1);
        if (p >= bytes.Length) return EntryRead.CutOff;
        if (bytes[p] != (byte)'{') return EntryRead.Damaged;
        int valueEnd;
        try
        {
            // Reads exactly one flat object; what follows it is not looked at. A nested object or list
            // means the entry lost its closing brace and swallowed the entries after it.
            var r = new Utf8JsonReader(bytes.AsSpan(p), isFinalBlock: true, default);
            r.Read();
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) return EntryRead.Damaged;
            }
            if (r.TokenType != JsonTokenType.EndObject) return EntryRead.CutOff;
            valueEnd = p + (int)r.BytesConsumed;
        }
        catch (JsonException)
        {
            return Truncated(bytes, p) ? EntryRead.CutOff : EntryRead.Damaged;
        }
        try { doc = JsonDocument.Parse(bytes.AsMemory(p, valueEnd - p)); }
        catch (JsonException) { return EntryRead.Damaged; }
        value = doc.RootElement;
        pos = valueEnd;
        return EntryRead.Ok;
    }

    /// <summary>Whether the object at p only lacks its end: no closing brace anywhere after it.</summary>
    private static bool Truncated(byte[] bytes, int p) => Array.IndexOf(bytes, (byte)'}', p) < 0;

    /// <summary>Index of the closing quote of the string that opens at pos, or -1 when the file ends first.</summary>
    private static int StringEnd(byte[] bytes, int pos)
    {
        for (int i = pos + 1; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\\') { i++; continue; }
            if (bytes[i] == (byte)'"') return i;
        }
        return -1;
    }

    /// <summary>The next "key" after a comma at or after from; the entry there may still be damaged.</summary>
    private static int NextStart(byte[] bytes, int from)
    {
        for (int i = Math.Max(from, 0); i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)',') continue;
            int q = SkipSpace(bytes, i + 1);
            if (q < bytes.Length && bytes[q] == (byte)'"') return q;
        }
        return -1;
    }

    private static int SkipSpace(byte[] bytes, int pos)
    {
        while (pos < bytes.Length && bytes[pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') pos++;
        return pos;
    }

}
