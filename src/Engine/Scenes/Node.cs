using System.Numerics;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Scenes;

/// <summary>
/// An object in the scene tree: name, active flag, parent and children, a local transform, a layer,
/// and the components it carries. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        var host = Host.Current;
        var into = parent ?? host?.Scenes.ActiveSceneRoot;
        if (into != null) into.AttachChild(this);
        else _activeInHierarchy = true;
    }

    /// <summary>A node that is the hidden root of a scene or of the kept objects.</summary>
    internal Node(string name, Scene? scene, bool isRoot)
    {
        Name = name;
        OwnScene = scene;
        IsRoot = isRoot;
        _activeInHierarchy = true;
    }

    private int _layer;
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    private Host? _host;

    public string Name { get; set; }
    public string Tag { get; set; } = "";

    public int Layer
    {
        get => _layer;
        set { _layer = value; BumpTransformStamp(); }
    }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; BumpTransformStamp(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; BumpTransformStamp(); }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; BumpTransformStamp(); }
    }

    internal bool IsRoot { get; }
    internal Scene? OwnScene { get; }
    internal bool DestroyRequested { get; set; }

    /// <summary>This node or one of its parents is to be destroyed at the end of the frame.</summary>
    internal bool PendingDestroy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (n.DestroyRequested) return true;
            return false;
        }
    }

    /// <summary>False once the node has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    public Node? Parent => _parent is { IsRoot: true } ? null : _parent;
    internal Node? RawParent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public Node GetChild(int i) => _children[i];

    /// <summary>The scene this node lives in (null for kept nodes' own root walk failures).</summary>
    public Scene? Scene
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (n.IsRoot) return n.OwnScene;
            return null;
        }
    }

    /// <summary>The host whose scene holds this node; found when the node is attached to a scene.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Host Host => FoundHost ?? throw new InvalidOperationException($"node '{Name}' is in no running host's scene");

    /// <summary>The host whose scene holds this node, or null while it is in none (plain unit use).</summary>
    internal Host? FoundHost
    {
        get
        {
            if (_host != null) return _host;
            for (var n = this; n != null; n = n._parent)
                if (n.IsRoot) return _host = n.OwnScene?.Host;
            return null;
        }
    }

    // Runs on every transform change: the cached host first, the walk up only until one is found.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void BumpTransformStamp()
    {
        var host = _host;
        if (host != null) host.TransformStamp++;
        else BumpTransformStampSlow();
    }

    private void BumpTransformStampSlow()
    {
        var host = FoundHost;
        if (host != null) host.TransformStamp++;
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    // ---- hierarchy ----

    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (!IsAlive) return;
        var world = WorldPosition;
        var target = parent ?? Scene?.Root ?? Host.Current?.Scenes.ActiveSceneRoot;
        if (target == this || (target != null && target.IsDescendantOf(this)))
            throw new InvalidOperationException($"node '{Name}' cannot be its own ancestor");
        _parent?._children.Remove(this);
        _parent = null;
        target?.AttachChild(this);
        if (keepWorldPosition) WorldPosition = world;
    }

    private void AttachChild(Node child)
    {
        BumpTransformStamp();
        child._parent = this;
        _children.Add(child);
        child.RefreshActive();
    }

    internal void DetachFromParent()
    {
        BumpTransformStamp();
        _parent?._children.Remove(this);
        _parent = null;
    }

    public bool IsDescendantOf(Node other)
    {
        for (var n = _parent; n != null; n = n._parent)
            if (n == other) return true;
        return false;
    }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent == null) return;
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur?._children.FirstOrDefault(c => c.Name == part && c.IsAlive);
            if (cur == null) return null;
        }
        return cur;
    }

    // ---- transform ----

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(_localScale);
            if (_localRotation != 0f) m *= Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f);
            m.Translation = _localPosition;
            return m;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var n = _parent; n != null && !n.IsRoot; n = n._parent) m *= n.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get => _parent == null || _parent.IsRoot ? LocalPosition : Vector2.Transform(LocalPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null || _parent.IsRoot) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var n = _parent; n != null && !n.IsRoot; n = n._parent) s *= n.LocalScale;
            return s;
        }
    }

    public float WorldRotation
    {
        get
        {
            float r = LocalRotation;
            for (var n = _parent; n != null && !n.IsRoot; n = n._parent) r += n.LocalRotation;
            return r;
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"node '{Name}' is destroyed");
        if (c.Node != null) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        _components.Add(c);
        if (c is Ui.Canvas) _canvases++;
        (FoundHost ?? Host.Current)?.Register(c);
        if (ActiveInHierarchy) c.Activate();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var ch in _children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var ch in _children) ch.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? n = this; n != null && !n.IsRoot; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && c is Ui.Canvas) _canvases--;
    }

    /// <summary>Whether a canvas is attached: the canvas walk asks every node each frame.</summary>
    internal bool HasCanvas => _canvases > 0;

    private int _canvases;

    // ---- activity ----

    internal void RefreshActive()
    {
        bool now = IsAlive && _activeSelf && (_parent == null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        // The whole subtree changes first, so a component switched on already finds its children active.
        var changed = new List<Node>();
        Flip(now, changed);
        foreach (var n in changed)
        {
            // Copy: a callback may add or remove components.
            foreach (var c in n._components.ToArray())
            {
                // A callback switched the node again; that inner refresh has done the rest.
                if (n._activeInHierarchy != now) break;
                if (now) c.Activate();
                else c.Deactivate();
            }
        }
    }

    /// <summary>Sets the flag over the subtree, in tree order, listing the nodes whose flag changed.</summary>
    private void Flip(bool now, List<Node> changed)
    {
        bool mine = now && IsAlive && _activeSelf;
        if (mine == _activeInHierarchy) return;
        _activeInHierarchy = mine;
        changed.Add(this);
        foreach (var ch in _children) ch.Flip(mine, changed);
    }

    /// <summary>Final teardown, run by the host at the end of the frame.</summary>
    internal void DestroyNow()
    {
        if (!IsAlive) return;
        foreach (var ch in _children.ToArray()) ch.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        _activeInHierarchy = false;
        IsAlive = false;
        DetachFromParent();
    }

    /// <summary>Marks the node and its subtree for destruction at the end of the frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || !node.IsAlive || node.IsRoot) return;
        var host = node.FoundHost ?? Host.Current;
        if (host == null) { node.DestroyNow(); return; }
        host.RequestDestroy(node);
    }

    /// <summary>Destroys the node and its subtree now, not at the end of the frame (editor-style tools only).</summary>
    public static void DestroyImmediate(Node? node)
    {
        if (node == null || !node.IsAlive || node.IsRoot) return;
        node.DestroyNow();
    }

    /// <summary>Moves a node under the persistent root, so it survives scene switches.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        var host = node.FoundHost ?? Host.Current ?? throw new InvalidOperationException("no host");
        var top = node;
        while (top.Parent != null) top = top.Parent;
        top.SetParent(host.Scenes.PersistentRoot);
    }

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
