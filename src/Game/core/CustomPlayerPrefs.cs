/*
 * Each setter writes through to the host's preference store, and a save is requested only when the
 * caller passes the flag, so a group of writes can share one closing Save. Deletions request their
 * save themselves. Doubles, dates, enumeration values and records are turned into text and go
 * through SetString and GetString, so a getter has to match the setter that wrote the key. Reading
 * changes nothing in the store.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

/// <summary>
/// Typed front of the preference store: bools as int 1/0, doubles as "G17" text, dates as the
/// decimal text of their 64-bit value, enumeration values by name, records as JSON. Texts use the
/// invariant culture, so a change of the system language reads them back unchanged. A damaged value
/// reads as the caller's default and is logged.
/// </summary>
public class CustomPlayerPrefs
{
    public const string DEFAULT_STRING = "";
    public static readonly DateTime DEFAULT_DATE_TIME = new(0L, DateTimeKind.Unspecified);

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so without it a record's
    /// field data would be missing from the saved text. The one instance is shared because the
    /// serializer caches its type descriptions in the options.
    /// </summary>
    private static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    /// <summary>
    /// Looked up on each use, so a store assigned to the host later is picked up by the next call.
    /// </summary>
    private static PreferenceStore Store => HostServices.Prefs;

    /// <summary>A save asked for at once is written at the end of the frame (on the host's writer).</summary>
    private static void Written(bool flush)
    {
        if (flush) Store.RequestSave();
    }

    public static void SetBool(string key, bool value, bool _isSaveImmediately = false)
    {
        Store.SetInt(key, value ? 1 : 0);
        Written(_isSaveImmediately);
    }

    public static bool GetBool(string key) => Store.GetInt(key, 0) == 1;

    /// <summary>
    /// The default stands in only for a missing key. A stored number other than 1 is false: 2 reads
    /// as false even with a default of true.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetInt(string key, int value, bool _isSaveImmediately = false)
    {
        Store.SetInt(key, value);
        Written(_isSaveImmediately);
    }

    public static int GetInt(string key) => Store.GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value, bool _isSaveImmediately = false)
    {
        Store.SetFloat(key, value);
        Written(_isSaveImmediately);
    }

    public static float GetFloat(string key) => Store.GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value, bool _isSaveImmediately = false)
    {
        // Null becomes DEFAULT_STRING, so the key is written rather than removed; use DeleteKey to
        // remove it.
        Store.SetString(key, value ?? DEFAULT_STRING);
        Written(_isSaveImmediately);
    }

    public static string GetString(string key) => Store.GetString(key, DEFAULT_STRING);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>
    /// Seventeen significant digits bring back the exact double: 0.1 is stored as
    /// 0.10000000000000001 and parses to the same value.
    /// </summary>
    public static void SetDouble(string key, double value, bool _isSaveImmediately = false) =>
        SetString(key, value.ToString("G17", CultureInfo.InvariantCulture), _isSaveImmediately);

    public static double GetDouble(string key) => GetDouble(key, 0d);

    public static double GetDouble(string key, double defaultValue)
    {
        var text = GetString(key, DEFAULT_STRING);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v)
            ? v
            : defaultValue;
    }

    /// <summary>
    /// ToBinary keeps the Kind along with the ticks, which plain ticks would lose. A Local time is
    /// kept as an instant and converted to the device's time zone when read.
    /// </summary>
    public static void SetDateTime(string key, DateTime value, bool _isSaveImmediately = false) =>
        SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture), _isSaveImmediately);

    public static DateTime GetDateTime(string key) => GetDateTime(key, DEFAULT_DATE_TIME);

    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var text = GetString(key, DEFAULT_STRING);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // The sign must be allowed, because ToBinary gives negative numbers for Local times.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bits))
        {
            // A number can parse and still hold ticks outside the DateTime range; FromBinary then
            // throws, and the value is reported as damaged below.
            try { return DateTime.FromBinary(bits); }
            catch (ArgumentException) { }
        }
        Damaged(key, text, "a date");
        return defaultValue;
    }

    /// <summary>
    /// Storing the name lets members be reordered or renumbered, but renaming one makes its saved
    /// values unreadable.
    /// </summary>
    public static void SetEnumValue<T>(string key, T value, bool _isSaveImmediately = false) where T : struct, Enum =>
        SetString(key, value.ToString(), _isSaveImmediately);

    public static T GetEnumValue<T>(string key, T defaultValue) where T : struct, Enum
    {
        var text = GetString(key);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // TryParse also accepts numeric text, so "99" would pass for an enumeration without such a
        // member; IsDefined rejects it. It also rejects a combination of flags that has no member
        // of its own.
        if (Enum.TryParse<T>(text, ignoreCase: false, out var v) && Enum.IsDefined(v)) return v;
        Damaged(key, text, typeof(T).Name);
        return defaultValue;
    }

    [RequiresUnreferencedCode("describes the record by reflection")]
    [RequiresDynamicCode("describes the record by reflection")]
    public static void SetObjectValue<T>(string key, T? value, bool _saveImmediately = false) where T : class =>
        SetString(key, value == null ? DEFAULT_STRING : JsonSerializer.Serialize(value, RecordJson), _saveImmediately);

    /// <summary>The record stored under the key, or null when there is none or it cannot be read.</summary>
    [RequiresUnreferencedCode("describes the record by reflection")]
    [RequiresDynamicCode("describes the record by reflection")]
    public static T? GetObjectValue<T>(string key) where T : class
    {
        var text = GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, RecordJson);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Only these three exception kinds count as damage; others, such as one thrown by a
            // record's own constructor, reach the caller.
            Damaged(key, text, typeof(T).Name);
            return null;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        Store.RequestSave();
    }

    public static void DeleteAll()
    {
        Store.DeleteAll();
        Store.RequestSave();
    }

    public static void Save() => Store.RequestSave();

    private static void Damaged(string key, string text, string expected)
    {
        // Limits the log line for long records: a text of 200 characters is shown as its first 80
        // and three dots. The stored value stays as it is, so each later read warns again until
        // the key is overwritten or deleted.
        var shown = text.Length > 80 ? text[..80] + "..." : text;
        Log.Warning($"preference '{key}' holds \"{shown}\", not {expected}; using the default");
    }
}
