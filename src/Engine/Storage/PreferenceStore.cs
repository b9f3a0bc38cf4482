using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessaril.Engine;

/// <summary>
/// Key/value store of ints, floats and strings, kept in memory and written to one JSON file by an
/// atomic write (temporary file, flush to disk, rename). Each set marks the store dirty; the host
/// writes it at the end of frames where it changed, on quit and on <see cref="Flush"/>.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly Dictionary<string, (Kind Kind, long I, float F, string? S)> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private PreferenceStore(string? path) => FilePath = path;

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    private bool _writeFailing;
    public int Count { get { lock (_gate) return _values.Count; } }

    /// <summary>A store that lives in memory only.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the file; a damaged one is moved aside and the store starts empty.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        try { CleanTemp(path); } catch (IOException) { }
        if (!File.Exists(path) && !Directory.Exists(path)) return store;
        try
        {
            var bytes = File.ReadAllBytes(path);
            store.Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any reading or shape error (a value of the wrong JSON kind throws InvalidOperationException).
            store._values.Clear();
            string why = OneLine(e.Message);
            string aside = AsideName(path);
            try
            {
                // Something that is not a file (a folder) is unreadable too and would block every write.
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                Log.Error($"preferences {path} are damaged ({why}); moved aside to {Path.GetFileName(aside)}, starting with defaults");
            }
            catch (Exception moveErr)
            {
                Log.Error($"preferences {path} are damaged ({why}) and cannot be moved aside ({OneLine(moveErr.Message)}); starting with defaults");
            }
        }
        return store;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>A name beside the file that no earlier damaged copy uses.</summary>
    private static string AsideName(string path)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{stem}-{i}";
        return aside;
    }

    private static void CleanTemp(string path)
    {
        var tmp = path + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp);
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("root is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || !v.TryGetProperty("v", out var val))
                throw new InvalidDataException($"entry '{p.Name}' is malformed");
            switch (t.GetString())
            {
                case "i": _values[p.Name] = (Kind.Int, val.GetInt64(), 0, null); break;
                case "f": _values[p.Name] = (Kind.Float, 0, (float)val.GetDouble(), null); break;
                case "s": _values[p.Name] = (Kind.String, 0, 0, val.GetString() ?? ""); break;
                default: throw new InvalidDataException($"entry '{p.Name}' has unknown type");
            }
        }
    }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            return v.Kind switch
            {
                Kind.Int => (int)Math.Clamp(v.I, int.MinValue, int.MaxValue),
                _ => defaultValue,
            };
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            return v.Kind == Kind.Float ? v.F : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            return v.Kind == Kind.String ? v.S ?? defaultValue : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, (Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, (Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, (Kind.String, 0, 0, value ?? ""));

    private void Set(string key, (Kind, long, float, string?) v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.ContainsKey(key)) _sortedKeys = null;
            _values[key] = v;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            IsDirty = true;
            _sortedKeys = null;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            IsDirty = true;
            _sortedKeys = null;
        }
    }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>Writes the store if it changed. A failed write is logged and retried on the next flush.</summary>
    public void Flush()
    {
        if (FilePath == null) { IsDirty = false; return; }
        lock (_flushGate)
        {
            ReadOnlyMemory<byte> bytes;
            lock (_gate)
            {
                if (!IsDirty && File.Exists(FilePath)) return;
                bytes = Serialize();
                IsDirty = false;
            }
            try
            {
                WriteAtomic(FilePath, bytes.Span);
                if (_writeFailing) Log.Info($"preferences written to {FilePath} again");
                _writeFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) IsDirty = true;
                // The host retries every frame; say it once until a write succeeds.
                if (!_writeFailing) Log.Error($"preferences could not be written to {FilePath}: {e.Message}");
                _writeFailing = true;
            }
        }
    }

    private static readonly JsonEncodedText T = JsonEncodedText.Encode("t");
    private static readonly JsonEncodedText V = JsonEncodedText.Encode("v");
    private static readonly JsonEncodedText TypeInt = JsonEncodedText.Encode("i");
    private static readonly JsonEncodedText TypeFloat = JsonEncodedText.Encode("f");
    private static readonly JsonEncodedText TypeString = JsonEncodedText.Encode("s");

    private readonly object _flushGate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private string[]? _sortedKeys;

    /// <summary>The store as JSON, keys in ordinal order. The buffer is reused: callers hold the gate.</summary>
    internal ReadOnlyMemory<byte> Serialize()
    {
        if (_sortedKeys == null)
        {
            _sortedKeys = _values.Keys.ToArray();
            Array.Sort(_sortedKeys, StringComparer.Ordinal);
        }
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        else _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        foreach (var k in _sortedKeys)
        {
            var v = _values[k];
            w.WriteStartObject(k);
            switch (v.Kind)
            {
                case Kind.Int: w.WriteString(T, TypeInt); w.WriteNumber(V, v.I); break;
                case Kind.Float:
                    w.WriteString(T, TypeFloat);
                    w.WriteNumber(V, float.IsFinite(v.F) ? v.F : 0f);
                    break;
                default: w.WriteString(T, TypeString); w.WriteString(V, v.S); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenMemory;
    }

    /// <summary>Temporary file beside the target, flushed to disk, then renamed over it.</summary>
    internal static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public override string ToString()
    {
        lock (_gate) return Encoding.UTF8.GetString(Serialize().Span);
    }
}
