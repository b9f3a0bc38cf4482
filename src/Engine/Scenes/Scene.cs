using Tessaril.Engine.Core;

namespace Tessaril.Engine.Scenes;

/// <summary>A loaded scene: a hidden root node and the build index it was registered under.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, Host host)
    {
        Name = name;
        BuildIndex = buildIndex;
        Host = host;
        Root = new Node(name, this, isRoot: true);
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The host that runs this scene.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Host Host { get; }
    public Node Root { get; }

    /// <summary>State that lives as long as the scene (a level's).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public OwnedState State { get; } = new();
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Cancelled when the scene is unloaded; awaitable delays made in it use it.</summary>
    internal CancellationTokenSource Lifetime { get; } = new();

    public CancellationToken UnloadToken => Lifetime.Token;

    public IReadOnlyList<Node> RootNodes => Root.Children;

    /// <summary>First live node with the given name anywhere in the scene.</summary>
    public Node? FindNode(string name) => FindIn(Root, name);

    private static Node? FindIn(Node n, string name)
    {
        foreach (var c in n.Children)
        {
            if (c.IsAlive && c.Name == name) return c;
            var r = FindIn(c, name);
            if (r != null) return r;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Root.GetComponentInChildren<T>(includeInactive);
}

/// <summary>Progress of an asynchronous scene load. Activation waits for <see cref="allowSceneActivation"/>.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0..0.9 while loading, 0.9 while activation is held, 1 when done.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }

    public event Action<SceneLoadOperation>? completed;

    internal int FramesLoading;

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"scene {BuildIndex} load completed handler"); }
    }
}

/// <summary>Scenes by build index, built by code. One scene is active at a time, plus the kept objects.</summary>
public sealed class SceneManager
{
    private readonly Host _host;
    private readonly Dictionary<int, (string Name, Action<Scene> Build, Func<IEnumerable<string>>? EntryArt)> _registry = new();
    private SceneLoadOperation? _pending;

    /// <summary>Frames an asynchronous load takes before it reaches 0.9.</summary>
    public int LoadFrames { get; set; } = 3;

    internal SceneManager(Host host)
    {
        _host = host;
        Persistent = new Scene("DontDestroyOnLoad", -1, host);
        Active = new Scene("Untitled", -1, host);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    internal Node ActiveSceneRoot => _building ?? Active.Root;
    public Node PersistentRoot => Persistent.Root;
    private Node? _building;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// A load has started, of the scene with this build index: a renderer can paint its <see cref="EntryArt"/> meanwhile.
    /// </summary>
    public event Action<int>? LoadStarted;

    /// <param name="entryArt">
    /// The names of the sprites the scene's first frames show, asked for when a load of it starts, possibly
    /// on a worker: it only reads.
    /// </param>
    public void Register(int buildIndex, string name, Action<Scene> build, Func<IEnumerable<string>>? entryArt = null) =>
        _registry[buildIndex] = (name, build, entryArt);

    /// <summary>The sprites the scene's first frames show, as its registration says (none when it says nothing, or fails).</summary>
    public IReadOnlyList<string> EntryArt(int buildIndex)
    {
        if (!_registry.TryGetValue(buildIndex, out var entry) || entry.EntryArt == null) return [];
        try { return entry.EntryArt().Distinct().ToArray(); }
        catch (Exception e)
        {
            Log.Exception(e, $"the first pictures of scene {buildIndex} '{entry.Name}'");
            return [];
        }
    }

    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    /// <summary>Switches scene at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        op.FramesLoading = LoadFrames;
        op.progress = 0.9f;
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene registered under build index {buildIndex}");
        if (_pending != null && !_pending.isDone)
            Log.Warning($"scene load {_pending.BuildIndex} replaced by {buildIndex}");
        _pending = new SceneLoadOperation(buildIndex);
        if (LoadStarted is { } started)
            foreach (var d in started.GetInvocationList())
            {
                try { ((Action<int>)d)(buildIndex); }
                catch (Exception e) { Log.Exception(e, $"scene {buildIndex} load started handler"); }
            }
        return _pending;
    }

    /// <summary>Called by the host after the destructions of a frame.</summary>
    internal void Advance()
    {
        var op = _pending;
        if (op == null) return;
        if (op.FramesLoading < LoadFrames)
        {
            op.FramesLoading++;
            op.progress = 0.9f * op.FramesLoading / Math.Max(1, LoadFrames);
            return;
        }
        op.progress = 0.9f;
        if (!op.allowSceneActivation) return;
        _pending = null;
        Activate(op.BuildIndex);
        op.Finish();
    }

    private void Activate(int buildIndex)
    {
        var (name, build, _) = _registry[buildIndex];
        var old = Active;
        old.IsLoaded = false;
        // Cancels the scene's delays; a failing handler registered on the token must not stop the switch.
        try { old.Lifetime.Cancel(); }
        catch (AggregateException e) { Log.Exception(e, $"cancelling the work of scene '{old.Name}'"); }
        foreach (var n in old.Root.Children.ToArray()) n.DestroyNow();
        Raise(SceneUnloaded, old, "unloaded");

        var scene = new Scene(name, buildIndex, _host);
        Active = scene;
        _building = scene.Root;
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene {buildIndex} '{name}'"); }
        finally { _building = null; }
        Raise(SceneLoaded, scene, "loaded");
    }

    private static void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Log.Exception(e, $"scene '{scene.Name}' {what} handler"); }
        }
    }
}
