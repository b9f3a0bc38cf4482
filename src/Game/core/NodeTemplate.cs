using Core;
namespace Vantor;

/// <summary>What was an editor template: a named factory that builds a node tree under a parent.</summary>
public sealed class NodeTemplate(string name, Func<Node?, Node> build)
{
    public string name { get; } = name;

    public Node Instantiate(Node? parent = null) => build(parent);

    public override string ToString() => name;
}

/// <summary>Templates by resource path, registered by the code that defines them.</summary>
public static class NodeTemplates
{
    private static readonly Dictionary<string, NodeTemplate> ByPath = new(StringComparer.Ordinal);

    public static NodeTemplate Register(string path, Func<Node?, Node> build)
    {
        var t = new NodeTemplate(path, build);
        lock (ByPath) ByPath[path] = t;
        return t;
    }

    public static bool Contains(string path) { lock (ByPath) return ByPath.ContainsKey(path); }

    /// <summary>The template, or a logged warning and null.</summary>
    public static NodeTemplate? Get(string path)
    {
        lock (ByPath)
            if (ByPath.TryGetValue(path, out var t)) return t;
        Log.Warning($"no template under '{path}'");
        return null;
    }
}

/// <summary>A lazy reference to an asset loaded by resource path (a template or a data record).</summary>
public class ResourceAsset<T>(string path) where T : class
{
    public string path = path;
    public T? asset;

    public T? Value
    {
        get
        {
            if (asset == null || asset is Node { IsAlive: false } || asset is Component { IsAlive: false }) asset = Load();
            return asset;
        }
    }

    private T? Load()
    {
        if (typeof(T) == typeof(NodeTemplate)) return NodeTemplates.Get(path) as T;
        return HostServices.TryLoad<T>(path);
    }
}

/// <summary>A template reference that keeps one live copy of the template and hands out its component.</summary>
public class ResourcePrefab<T>(string path) : ResourceAsset<NodeTemplate>(path) where T : Component
{
    public Node? instance;

    public T? Instance
    {
        get
        {
            Instantiate();
            return instance?.GetComponent<T>();
        }
    }

    public void Instantiate()
    {
        // A copy made under an earlier host (a restart) is not this run's.
        if (SceneLookup.IsLiveNode(instance)) return;
        instance = Value?.Instantiate();
    }
}
