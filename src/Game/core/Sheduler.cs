using System.Collections;

namespace Core;

/// <summary>
/// The per-frame hub: one kept object for the whole run that turns the host's frame, quit and destroy
/// notifications into static events for plain objects, and runs timed routines for them.
/// </summary>
public class Sheduler : Component
{
    private static readonly Action Nothing = () => { };

    public static event Action OnGameStart = Nothing;
    public static event Action OnGameQuit = Nothing;
    public static event Action OnUpdate = Nothing;
    public static event Action OnFixedUpdate = Nothing;
    public static event Action? OnDestred;

    public static bool IsGameStarted { get; private set; }

    public static Sheduler? instance;

    private Host? _host;

    /// <summary>Creates the hub for the running host; see <see cref="Create"/>.</summary>
    public static Sheduler Init() => Create(HostServices.Require("the hub"));

    /// <summary>
    /// Creates the hub object "MonobehaviorSheduler" under the kept objects and hooks it on the host's
    /// frame. Start-up calls it before the first scene; a second call for the same host returns the
    /// hub that exists. A new host is a new run of the app: the events start empty again.
    /// </summary>
    public static Sheduler Create(Host host)
    {
        if (instance is { IsAlive: true } live && live._host == host) return live;
        if (instance != null && instance._host != host) ResetEvents();
        var node = new Node("MonobehaviorSheduler", host.Scenes.PersistentRoot);
        var hub = new Sheduler { _host = host };
        instance = hub;
        host.OnFrame += hub.Frame;
        host.OnQuit += hub.Quit;
        node.AddComponent(hub);
        return hub;
    }

    private static void ResetEvents()
    {
        OnGameStart = Nothing;
        OnGameQuit = Nothing;
        OnUpdate = Nothing;
        OnFixedUpdate = Nothing;
        OnDestred = null;
        IsGameStarted = false;
    }

    /// <summary>Runs a timed routine on the hub's object.</summary>
    public static Routine PlayCoroutine(IEnumerator routine)
    {
        var hub = instance ?? throw new InvalidOperationException("the hub has not been created");
        return hub.StartCoroutine(routine);
    }

    protected override void Awake()
    {
        IsGameStarted = true;
        Raise(OnGameStart, nameof(OnGameStart));
    }

    private void Frame()
    {
        UpdateFanout.Raise(OnUpdate, nameof(OnUpdate));
        // The frame is the only step this engine has.
        FixedUpdateFanout.Raise(OnFixedUpdate, nameof(OnFixedUpdate));
    }

    private void Quit() => Raise(OnGameQuit, nameof(OnGameQuit));

    protected override void OnDestroy()
    {
        if (_host != null)
        {
            _host.OnFrame -= Frame;
            _host.OnQuit -= Quit;
        }
        if (instance == this) instance = null;
        if (OnDestred != null) Raise(OnDestred, nameof(OnDestred));
    }

    private static readonly Fanout UpdateFanout = new(), FixedUpdateFanout = new(), OtherFanout = new();

    private static void Raise(Action handlers, string name) => OtherFanout.Raise(handlers, name);

    /// <summary>
    /// Calls every handler of an event, each on its own, so that a throwing handler does not keep the
    /// later ones from running. The handler list is kept until the event changes, so a frame walks it
    /// without allocating.
    /// </summary>
    private sealed class Fanout
    {
        private Action? _seen;
        private Delegate[] _list = Array.Empty<Delegate>();

        public void Raise(Action handlers, string name)
        {
            if (!ReferenceEquals(handlers, _seen))
            {
                _seen = handlers;
                _list = handlers.GetInvocationList();
            }
            foreach (var d in _list)
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Exception(e, "Sheduler." + name); }
            }
        }
    }
}
