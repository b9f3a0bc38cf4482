using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Scenes;

/// <summary>
/// Behaviour attached to a node. Lifecycle as on the phone's engine: Awake and OnEnable when the node
/// first becomes active, Start just before the first Update, OnDisable when switched off, OnDestroy
/// when destroyed (only for components that woke).
/// </summary>
// Invoke finds a component's methods by name: every component keeps them in a native build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enabledCalled;
    internal bool Started;
    internal bool DestroyRequested;

    public Node Node { get; private set; } = null!;

    /// <summary>The host this component's node belongs to (set when the node joins a scene).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Host Host => Node.Host;

    /// <summary>The host of the node, or null while the component is in no host's scene.</summary>
    internal Host? FoundHost => Node?.FoundHost ?? Host.Current;

    /// <summary>False once destroyed (itself or its node).</summary>
    public bool IsAlive { get; private set; } = true;

    private CancellationTokenSource? _destroyed;
    private Hooks? _hooks;

    /// <summary>Cancelled when the component is destroyed: awaits made for it end with it.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (!IsAlive) return new CancellationToken(true);
            _destroyed ??= new CancellationTokenSource();
            return _destroyed.Token;
        }
    }

    public string name => Node.Name;
    public Vector2 Position
    {
        get => Node.WorldPosition;
        set => Node.WorldPosition = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || Node == null || !Node.ActiveInHierarchy) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && _awoken && Node.ActiveInHierarchy;

    internal bool WantsUpdate => IsActiveAndEnabled;

    internal void Attach(Node node) => Node = node;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Hooks to an event while this component is enabled: <paramref name="attach"/> runs just before every
    /// OnEnable (at once when hooked while enabled), <paramref name="detach"/> just after every OnDisable,
    /// the one of its destruction included. Hook once, in the constructor or Awake.
    /// </summary>
    protected void HookWhileEnabled(Action attach, Action detach) =>
        (_hooks ??= new Hooks()).Add(this, attach, detach, whileEnabled: true, now: _enabledCalled);

    /// <summary>
    /// Hooks to an event from now until this component is destroyed, while it is disabled too:
    /// <paramref name="attach"/> runs at once, <paramref name="detach"/> just after its OnDestroy.
    /// </summary>
    protected void HookUntilDestroyed(Action attach, Action detach) =>
        (_hooks ??= new Hooks()).Add(this, attach, detach, whileEnabled: false, now: IsAlive);

    internal void Activate()
    {
        if (!IsAlive || !Node.ActiveInHierarchy) return;
        if (!_awoken)
        {
            _awoken = true;
            Guard(Awake, "Awake");
            if (!IsAlive || !Node.ActiveInHierarchy) return;
        }
        if (_enabled) CallEnable();
    }

    internal void Deactivate()
    {
        if (_enabled) CallDisable();
        FoundHost?.Routines.StopOwnedBy(this);
    }

    private void CallEnable()
    {
        if (_enabledCalled) return;
        _enabledCalled = true;
        _hooks?.AttachEnabled(this);
        Guard(OnEnable, "OnEnable");
    }

    private void CallDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        Guard(OnDisable, "OnDisable");
        _hooks?.Detach(this, all: false);
    }

    internal void RunStart()
    {
        Started = true;
        Guard(Start, "Start");
    }

    // No delegate per call: this runs for every component every frame.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Update on '{Node?.Name}'"); }
    }

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        if (_enabledCalled) CallDisable();
        FoundHost?.Routines.StopOwnedBy(this);
        if (_awoken) Guard(OnDestroy, "OnDestroy");
        _hooks?.Detach(this, all: true);
        IsAlive = false;
        Node.RemoveComponent(this);
        if (_destroyed != null)
        {
            try { _destroyed.Cancel(); }
            catch (AggregateException e) { Log.Exception(e, $"{GetType().Name} on '{Node?.Name}': a wait ended by its destruction"); }
            _destroyed.Dispose();
            _destroyed = null;
        }
    }

    private void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.{what} on '{Node?.Name}'"); }
    }

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public static void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive) return;
        var host = c.FoundHost;
        if (host == null) c.DestroyNow();
        else host.RequestDestroy(c);
    }

    public static void Destroy(Node? node) => Node.Destroy(node);

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var host = FoundHost ?? throw new InvalidOperationException("no host");
        return host.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Calls a method of this component without arguments, found by its name, after a delay in game seconds
    /// (0: on the next frame). Stopped with the component's routines; an unknown name writes one log line.
    /// </summary>
    public void Invoke(string methodName, float time)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Log.Warning($"{GetType().Name} on '{Node?.Name}' has no method '{methodName}' to call");
            return;
        }
        StartCoroutine(InvokeLater(method, time));
    }

    private IEnumerator InvokeLater(MethodInfo method, float time)
    {
        if (time > 0f) yield return new WaitForSeconds(time);
        else yield return null;
        try { method.Invoke(this, null); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{GetType().Name}.{method.Name} on '{Node?.Name}'"); }
    }

    public void StopAllCoroutines() => FoundHost?.Routines.StopOwnedBy(this);
}
