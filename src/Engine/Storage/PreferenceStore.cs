using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessaril.Engine.Core;
using Kind = Tessaril.Engine.Storage.PreferenceFile.Kind;

namespace Tessaril.Engine.Storage;

/// <summary>
/// Key/value store of ints, floats and strings, kept in memory and written to one JSON file by an
/// atomic write (temporary file, flush to disk, rename, flush of the folder). Each set marks the store
/// dirty; the host writes it a few seconds after a change, at once after <see cref="RequestSave"/>, and on
/// quit (see <see cref="SaveScheduler"/>); <see cref="Flush"/> writes it on the calling thread.
/// A damaged file keeps every entry that reads and a copy of itself beside it; a file that cannot be
/// read at all (no right, not a regular file, too large) is left alone for the whole session.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>A save larger than this is not read (and so never overwritten).</summary>
    public const long MaxFileBytes = 64 * SafeFile.MiB;

    private const int MaxProblemLines = 20;

    private readonly Dictionary<string, (Kind Kind, long I, float F, string? S)> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly StoreFiles _files;

    private PreferenceStore(string? path, StoreFiles files)
    {
        FilePath = path;
        _files = files;
    }

    public string? FilePath { get; }
    private volatile bool _dirty;
    public bool IsDirty { get => _dirty; private set => _dirty = value; }
    private volatile bool _saveRequested;
    private bool _writeFailing;
    public int Count { get { lock (_gate) return _values.Count; } }

    /// <summary>Why nothing is written to the file this session, or null while writes go on.</summary>
    public string? KeptReason { get; private set; }

    /// <summary>The damaged file as it was read, until its copy is set aside.</summary>
    private (string Path, byte[] Bytes)? _pendingAside;

    /// <summary>A store that lives in memory only.</summary>
    public static PreferenceStore InMemory() => new(null, StoreFiles.Real);

    /// <summary>Opens the file, keeping whatever of it reads; see the class summary.</summary>
    public static PreferenceStore Open(string path) => Open(path, StoreFiles.Real);

    internal static PreferenceStore Open(string path, StoreFiles files)
    {
        var store = new PreferenceStore(path, files);
        store.CleanTemps();
        var read = files.Read(path, MaxFileBytes);
        switch (read.Failure)
        {
            case ReadFailure.None:
                SafeFile.MakePrivate(path, "preferences");
                store.Load(read.Bytes!);
                break;
            case ReadFailure.Missing:
                break;
            case ReadFailure.NotAFile when files.IsDirectory(path):
                // A folder in its place would block every write: it goes aside whole.
                store.MoveFolderAside();
                break;
            default:
                store.Keep($"preferences {path} cannot be read ({read.Why}); playing with the defaults, and nothing is saved this session so that the file stays as it is");
                break;
        }
        return store;
    }

    /// <summary>Stops every write to the file for the rest of the session (logged once).</summary>
    public void Keep(string reason)
    {
        lock (_gate)
        {
            if (KeptReason != null || FilePath == null) return;
            KeptReason = reason;
        }
        Log.Error(reason);
    }

    private void Load(byte[] bytes)
    {
        var result = PreferenceFile.Read(bytes);
        foreach (var e in result.Entries) _values[e.Key] = (e.Kind, e.I, e.F, e.S);
        if (!result.Damaged) return;

        for (int i = 0; i < result.Problems.Count && i < MaxProblemLines; i++)
            Log.Warning($"preferences {FilePath}: {result.Problems[i]}");
        if (result.Problems.Count > MaxProblemLines)
            Log.Warning($"preferences {FilePath}: {result.Problems.Count - MaxProblemLines} more problems not listed");

        string aside = AsideName(FilePath!);
        _pendingAside = (aside, bytes);
        string copy = $"a copy of the damaged file is kept as {Path.GetFileName(aside)}";
        try { SetAside(); }
        catch (IOException e) { copy = e.Message + "; the file stays as it is until the copy can be made"; }
        Log.Error(_values.Count == 0
            ? $"preferences {FilePath} are damaged and hold no readable entry; starting with defaults; {copy}"
            : $"preferences {FilePath} are damaged; kept {_values.Count} entries that read; {copy}");
        // The next flush writes the entries that read as a whole file again.
        IsDirty = true;
    }

    /// <summary>Writes the damaged file's copy beside it, once; throws while that cannot be done.</summary>
    private void SetAside()
    {
        if (_pendingAside is not { } p) return;
        try
        {
            using (var fs = _files.CreateNew(p.Path)) fs.Write(p.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the damaged file's copy {Path.GetFileName(p.Path)} cannot be written ({SafeFile.OneLine(e.Message)})", e);
        }
        _pendingAside = null;
    }

    private void MoveFolderAside()
    {
        string aside = AsideName(FilePath!);
        try
        {
            _files.MoveDirectory(FilePath!, aside);
            Log.Error($"preferences {FilePath} are a folder, not a file; moved aside to {Path.GetFileName(aside)}, starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Keep($"preferences {FilePath} are a folder that cannot be moved aside ({SafeFile.OneLine(e.Message)}); playing with the defaults, and nothing is saved this session");
        }
    }

    /// <summary>A name beside the file that no earlier damaged copy uses.</summary>
    private string AsideName(string path)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int i = 1; _files.Exists(aside); i++) aside = $"{stem}-{i}";
        return aside;
    }

    /// <summary>Removes temporary files a killed write left behind; one that cannot go stays (it is never read).</summary>
    private void CleanTemps()
    {
        foreach (var tmp in _files.TempsOf(FilePath!))
        {
            try { _files.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"preferences: leftover temporary file {tmp} cannot be removed ({SafeFile.OneLine(e.Message)})");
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
            // The same value again changes nothing to write.
            if (_values.TryGetValue(key, out var old))
            {
                if (old.Equals(v)) return;
            }
            else _sortedKeys = null;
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

    /// <summary>Asks the host to write the store at the end of this frame rather than after the usual wait.</summary>
    public void RequestSave() => _saveRequested = true;

    /// <summary>Whether a save was asked for since the last call; clears the request.</summary>
    internal bool TakeSaveRequest()
    {
        if (!_saveRequested) return false;
        _saveRequested = false;
        return true;
    }

    /// <summary>
    /// Writes the store if it changed, on the calling thread; returns whether the file was written. A
    /// failed write is logged once and retried on the next flush; a kept store never writes.
    /// </summary>
    public bool Flush()
    {
        if (FilePath == null) { IsDirty = false; return false; }
        if (KeptReason != null) return false;
        lock (_flushGate)
        {
            ReadOnlyMemory<byte> bytes;
            long number;
            lock (_gate)
            {
                if (!IsDirty && _files.Exists(FilePath)) return false;
                bytes = Serialize();
                number = TakeNumber();
            }
            return WriteOut(number, bytes.Span);
        }
    }

    /// <summary>The store's values as they are now, to be written by <see cref="Write"/> on another thread.</summary>
    internal readonly record struct Snapshot(long Number, byte[] Bytes);

    /// <summary>What a write would put in the file now, or null when nothing is to be written.</summary>
    internal Snapshot? TakeSnapshot()
    {
        if (FilePath == null) { IsDirty = false; return null; }
        if (KeptReason != null) return null;
        lock (_gate)
        {
            if (!IsDirty) return null;
            // Its own buffer, copied before the gate opens: the flush's may be in a write just now.
            var bytes = Serialize(_snapshotBuffer, ref _snapshotWriter).ToArray();
            return new Snapshot(TakeNumber(), bytes);
        }
    }

    /// <summary>Writes a snapshot unless a newer one is in the file already; returns whether the file was written.</summary>
    internal bool Write(Snapshot snapshot)
    {
        if (FilePath == null || KeptReason != null) return false;
        lock (_flushGate) return WriteOut(snapshot.Number, snapshot.Bytes);
    }

    /// <summary>Numbers the values just serialized and marks the store clean; callers hold the gate.</summary>
    private long TakeNumber()
    {
        IsDirty = false;
        return ++_serialized;
    }

    /// <summary>The file work of a write; callers hold the flush gate.</summary>
    private bool WriteOut(long number, ReadOnlySpan<byte> bytes)
    {
        // Written in the order they were taken: an older snapshot never replaces a newer file.
        if (number <= _written) return false;
        try
        {
            // The damaged original is replaced only once its copy is safe.
            SetAside();
            _files.WriteAtomic(FilePath!, bytes);
            _written = number;
            if (_writeFailing) Log.Info($"preferences written to {FilePath} again");
            _writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) IsDirty = true;
            // The host tries again at its next save; say it once until a write succeeds.
            if (!_writeFailing) Log.Error($"preferences could not be written to {FilePath}: {SafeFile.OneLine(e.Message)}; trying again at the next save");
            _writeFailing = true;
            return false;
        }
    }

    private long _serialized, _written;
    private readonly ArrayBufferWriter<byte> _snapshotBuffer = new(4096);
    private Utf8JsonWriter? _snapshotWriter;

    private static readonly JsonEncodedText T = JsonEncodedText.Encode("t");
    private static readonly JsonEncodedText V = JsonEncodedText.Encode("v");
    private static readonly JsonEncodedText TypeInt = JsonEncodedText.Encode("i");
    private static readonly JsonEncodedText TypeFloat = JsonEncodedText.Encode("f");
    private static readonly JsonEncodedText TypeString = JsonEncodedText.Encode("s");

    private readonly object _flushGate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private string[]? _sortedKeys;

    /// <summary>
    /// The store as JSON, keys in ordinal order, in the write's buffer: callers hold the gate and the flush
    /// gate, since the bytes are written out after the gate is let go.
    /// </summary>
    internal ReadOnlyMemory<byte> Serialize() => Serialize(_buffer, ref _writer);

    private ReadOnlyMemory<byte> Serialize(ArrayBufferWriter<byte> buffer, ref Utf8JsonWriter? writer)
    {
        if (_sortedKeys == null)
        {
            _sortedKeys = _values.Keys.ToArray();
            Array.Sort(_sortedKeys, StringComparer.Ordinal);
        }
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        else writer.Reset(buffer);
        var w = writer;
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
        return buffer.WrittenMemory;
    }

    /// <summary>Temporary file beside the target, flushed to disk, renamed over it, then the folder flushed.</summary>
    internal static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => StoreFiles.Real.WriteAtomic(path, bytes);

    public override string ToString()
    {
        // Its own buffer: a write on the worker may still be reading the flush's.
        Utf8JsonWriter? writer = null;
        try
        {
            lock (_gate) return Encoding.UTF8.GetString(Serialize(new ArrayBufferWriter<byte>(), ref writer).Span);
        }
        finally { writer?.Dispose(); }
    }
}

/// <summary>The file operations of the store; tests put failing ones in their place.</summary>
internal class StoreFiles
{
    public static readonly StoreFiles Real = new();

    public virtual FileRead Read(string path, long maxBytes) => SafeFile.Read(path, maxBytes);

    public virtual bool Exists(string path) => SafeFile.KindOf(path) != PathKind.Missing || new FileInfo(path).LinkTarget != null;

    public virtual bool IsDirectory(string path) => Directory.Exists(path);

    public virtual void MoveDirectory(string from, string to) => Directory.Move(from, to);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual Stream CreateNew(string path) => SafeFile.CreateNew(path);

    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public virtual void FlushDirectory(string dir) => SafeFile.FlushDirectory(dir);

    /// <summary>Temporary files of earlier writes: "NAME.tmp" and "NAME.tmp-*", files only.</summary>
    public virtual IEnumerable<string> TempsOf(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path) + ".tmp";
        if (!Directory.Exists(dir)) return [];
        try
        {
            return Directory.EnumerateFiles(dir, name + "*")
                .Where(f => Path.GetFileName(f) is var n && (n == name || n.StartsWith(name + "-", StringComparison.Ordinal)))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Temporary file beside the target (a unique name when the usual one is taken), flushed to disk,
    /// renamed over the target; then the folder is flushed so that the rename survives a power cut.
    /// </summary>
    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        SafeFile.CreatePrivateDirectory(dir);
        string tmp = path + ".tmp";
        Stream fs;
        try
        {
            if (!IsDirectory(tmp)) Delete(tmp);
            fs = CreateNew(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something that cannot be removed holds the usual name.
            if (!Exists(tmp)) throw;
            tmp = $"{path}.tmp-{Guid.NewGuid():N}";
            fs = CreateNew(tmp);
        }
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                if (fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            Replace(tmp, path);
        }
        catch
        {
            try { Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushDirectory(dir);
    }
}
