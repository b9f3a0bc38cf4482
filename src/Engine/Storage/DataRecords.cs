using Tessaril.Engine.Core;

namespace Tessaril.Engine.Storage;

/// <summary>A data asset that checks itself once it is read, before anyone uses it.</summary>
public interface IDataAsset
{
    /// <summary>Drops or mends what cannot be used, with a log line naming the file, the record and the field.</summary>
    void OnLoaded(string file);
}

/// <summary>Checks shared by the data assets.</summary>
public static class DataRecords
{
    /// <summary>The records that exist: a missing list is empty, an empty (null) record is skipped; each logged.</summary>
    public static List<T> Usable<T>(IEnumerable<T?>? records, string file, string field) where T : class
    {
        var kept = new List<T>();
        if (records == null)
        {
            Log.Warning($"data file {file}: field {field} is missing or null; taken as empty");
            return kept;
        }
        int i = 0;
        foreach (var r in records)
        {
            if (r == null) Log.Warning($"data file {file}: record {field}[{i}] is empty (null); skipped");
            else kept.Add(r);
            i++;
        }
        return kept;
    }

    /// <summary>The value when it lies in min..max, else the fallback, with a log line.</summary>
    public static int InRange(int value, int min, int max, int fallback, string file, string record, string field)
    {
        if (value >= min && value <= max) return value;
        Log.Warning($"data file {file}: {record}: {field} {value} is outside {min}..{max}; using {fallback}");
        return fallback;
    }

    /// <summary>The value when it is a finite number in min..max, else the fallback, with a log line.</summary>
    public static float InRange(float value, float min, float max, float fallback, string file, string record, string field)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warning($"data file {file}: {record}: {field} {N(value)} is outside {N(min)}..{N(max)}; using {N(fallback)}");
        return fallback;
    }

    private static string N(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
