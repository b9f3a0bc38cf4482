using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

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

    /// <summary>The asset as this run loaded it (a reference may outlive the run that loaded it).</summary>
    public T? asset
    {
        get => RunCopies.Get(this, 0) as T;
        set => RunCopies.Set(this, 0, value);
    }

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
    /// <summary>This run's copy of the template.</summary>
    public Node? instance
    {
        get => RunCopies.Get(this, 1) as Node;
        set => RunCopies.Set(this, 1, value);
    }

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
        if (SceneLookup.IsLiveNode(instance)) return;
        instance = Value?.Instantiate();
    }
}

/// <summary>What asset references load and make, kept per run: one reference is shared by every run of the process.</summary>
internal static class RunCopies
{
    private sealed class Table
    {
        public readonly Dictionary<(object Owner, int Slot), object> Items = new();
    }

    public static object? Get(object owner, int slot)
    {
        var t = RunState.Get<Table>().Items;
        lock (t) return t.GetValueOrDefault((owner, slot));
    }

    public static void Set(object owner, int slot, object? value)
    {
        var t = RunState.Get<Table>().Items;
        lock (t)
        {
            if (value == null) t.Remove((owner, slot));
            else t[(owner, slot)] = value;
        }
    }
}
