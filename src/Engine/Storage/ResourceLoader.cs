using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Storage;

/// <summary>A data file that cannot be read: names the file and, where known, the field.</summary>
public sealed class ResourceException(string message, string file, string? field, Exception? inner = null)
    : Exception(message, inner)
{
    public string File { get; } = file;
    public string? Field { get; } = field;
}

/// <summary>
/// Data assets by resource path: "Data/RewardData" is data/Data/RewardData.json. Records are read as
/// public fields (and properties) in declaration order; members missing from the file keep their defaults.
/// Loaded assets are cached by path and type. Any thread may load: one file is read once however many ask
/// at the same time, and different files are read side by side.
/// </summary>
public sealed class ResourceLoader
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Type), object> _cache = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Type), object> _reading = new();

    /// <summary>A data file larger than this is refused (the biggest shipped one is far below).</summary>
    public const long MaxFileBytes = 8 * SafeFile.MiB;

    // Before the options: they are made with it.
    private static readonly GeneratedRecords Generated = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = Generated.WithAddedModifier(DeclarationOrder),
    };

    /// <summary>
    /// Adds the metadata the compiler made for an assembly's data records (a source-generated context, whose
    /// enums are read as names or numbers): only the records some context knows can be read.
    /// </summary>
    public static void UseGenerated(IJsonTypeInfoResolver records) => Generated.Add(records);

    private sealed class GeneratedRecords : IJsonTypeInfoResolver
    {
        private readonly Lock _gate = new();
        private IJsonTypeInfoResolver[] _all = [];

        public void Add(IJsonTypeInfoResolver records)
        {
            lock (_gate)
                if (!_all.Contains(records)) _all = [.. _all, records];
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var records in Volatile.Read(ref _all))
                if (records.GetTypeInfo(type, options) is { } info) return info;
            return null;
        }
    }

    /// <summary>Members in declaration order, base type first (the default puts derived members and properties first).</summary>
    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var sorted = info.Properties
            .Select((p, i) => (p, i, m: p.AttributeProvider as MemberInfo))
            .OrderBy(x => x.p.Order)
            .ThenBy(x => x.m == null ? int.MaxValue : Depth(x.m.DeclaringType))
            .ThenBy(x => x.m is PropertyInfo ? 1 : 0)
            .ThenBy(x => x.m != null && x.m.HasMetadataToken() ? x.m.MetadataToken : 0)
            .ThenBy(x => x.i)
            .Select(x => x.p)
            .ToList();
        info.Properties.Clear();
        foreach (var p in sorted) info.Properties.Add(p);
    }

    private static int Depth(Type? t)
    {
        int d = 0;
        for (var b = t?.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    // Without the trailing separator, or the containment check below would refuse every path.
    public ResourceLoader(string root) => Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public string Root { get; }

    public string FileOf(string resourcePath) => Path.Combine(Root, resourcePath.Replace('\\', '/') + ".json");

    public bool Exists(string resourcePath) => SafePath(resourcePath) && File.Exists(FileOf(resourcePath));

    private bool SafePath(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) return false;
        var full = Path.GetFullPath(FileOf(resourcePath));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Loads and caches; throws <see cref="ResourceException"/> when the file cannot be read.</summary>
    public T Load<T>(string resourcePath)
    {
        var key = (resourcePath, typeof(T));
        if (_cache.TryGetValue(key, out var hit)) return (T)hit;
        lock (_reading.GetOrAdd(key, _ => new object()))
        {
            if (_cache.TryGetValue(key, out hit)) return (T)hit;
            var value = Read<T>(resourcePath);
            _cache[key] = value!;
            return value;
        }
    }

    /// <summary>
    /// Reads a data file into the cache ahead of its first use (on a worker); a file missing or unreadable
    /// is left for that use to report, so it says so once.
    /// </summary>
    public void ReadAhead<T>(string resourcePath)
    {
        if (!Exists(resourcePath)) return;
        try { Load<T>(resourcePath); }
        catch (ResourceException) { }
    }

    /// <summary>Loads, or logs the error and returns null.</summary>
    public T? TryLoad<T>(string resourcePath) where T : class
    {
        try { return Load<T>(resourcePath); }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Whether the file is in the cache, read as any type.</summary>
    public bool IsCached(string resourcePath) => _cache.Keys.Any(k => k.Item1 == resourcePath);

    public void Forget(string resourcePath)
    {
        foreach (var k in _cache.Keys.Where(k => k.Item1 == resourcePath).ToList()) _cache.TryRemove(k, out _);
    }

    private T Read<T>(string resourcePath)
    {
        if (!SafePath(resourcePath))
            throw new ResourceException($"resource path '{resourcePath}' is not under {Root}", resourcePath, null);
        var file = FileOf(resourcePath);
        var read = SafeFile.Read(file, MaxFileBytes);
        if (!read.Ok) throw new ResourceException($"data file {file} cannot be read: {read.Why}", file, null);
        var text = System.Text.Encoding.UTF8.GetString(SafeFile.WithoutBom(read.Bytes!).Span);
        // A table's record with a null in it is read as if the member were missing; the table then judges it.
        if (typeof(IDataAsset).IsAssignableFrom(typeof(T))) text = DataNulls.AsMissing(text, typeof(T), resourcePath, JsonOptions);
        var value = Parse<T>(text, file);
        if (value is IDataAsset asset) asset.OnLoaded(resourcePath);
        return value;
    }

    /// <summary>Parses a record from JSON text; errors name the file and the field.</summary>
    public static T Parse<T>(string text, string file)
    {
        try
        {
            var value = JsonSerializer.Deserialize(text, JsonOptions.Info<T>());
            if (value == null) throw new ResourceException($"data file {file} is empty (null)", file, null);
            return value;
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(root)" : e.Path!.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;
            throw new ResourceException(
                $"data file {file}: field {field} cannot be read (line {(e.LineNumber ?? 0) + 1}): {FirstLine(e.Message)}",
                file, field, e);
        }
        catch (NotSupportedException e)
        {
            throw new ResourceException($"data file {file}: {e.Message}", file, null, e);
        }
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}

/// <summary>Static view of the running host's resources, in the engine's usual names.</summary>
public static class Resources
{
    private static ResourceLoader L => Host.Current?.Resources ?? throw new InvalidOperationException("no host");

    public static T Load<T>(string path) => L.Load<T>(path);
    public static T? TryLoad<T>(string path) where T : class => L.TryLoad<T>(path);
}
