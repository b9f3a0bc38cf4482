using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>
/// The per-frame hub: one kept object for the whole run that turns the host's frame, quit and destroy
/// notifications into static events for plain objects, and runs timed routines for them.
/// </summary>
public class Sheduler : Component
{
    private static readonly Action Nothing = () => { };

    public static event Action OnGameStart { add => S.OnGameStart += value; remove => S.OnGameStart -= value; }
    public static event Action OnGameQuit { add => S.OnGameQuit += value; remove => S.OnGameQuit -= value; }
    public static event Action OnUpdate { add => S.OnUpdate += value; remove => S.OnUpdate -= value; }
    public static event Action OnFixedUpdate { add => S.OnFixedUpdate += value; remove => S.OnFixedUpdate -= value; }
    public static event Action? OnDestred { add => S.OnDestred += value; remove => S.OnDestred -= value; }

    public static bool IsGameStarted { get => S.IsGameStarted; private set => S.IsGameStarted = value; }

    public static Sheduler? instance { get => S.instance; set => S.instance = value; }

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
        S.OnGameStart = Nothing;
        S.OnGameQuit = Nothing;
        S.OnUpdate = Nothing;
        S.OnFixedUpdate = Nothing;
        S.OnDestred = null;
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
        Raise(S.OnGameStart, nameof(OnGameStart));
    }

    private void Frame()
    {
        S.UpdateFanout.Raise(S.OnUpdate, nameof(OnUpdate));
        // The frame is the only step this engine has.
        S.FixedUpdateFanout.Raise(S.OnFixedUpdate, nameof(OnFixedUpdate));
    }

    private void Quit() => Raise(S.OnGameQuit, nameof(OnGameQuit));

    protected override void OnDestroy()
    {
        if (_host != null)
        {
            _host.OnFrame -= Frame;
            _host.OnQuit -= Quit;
        }
        if (instance == this) instance = null;
        if (S.OnDestred != null) Raise(S.OnDestred, nameof(OnDestred));
    }

    private static void Raise(Action? handlers, string name) => S.OtherFanout.Raise(handlers, name);

    /// <summary>
    /// Calls every handler of an event, each on its own, so that a throwing handler does not keep the
    /// later ones from running. The handler list is kept until the event changes, so a frame walks it
    /// without allocating.
    /// </summary>
    private sealed class Fanout
    {
        private Action? _seen;
        private Delegate[] _list = Array.Empty<Delegate>();

        public void Raise(Action? handlers, string name)
        {
            if (handlers == null) return;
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

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public readonly Fanout UpdateFanout = new(), FixedUpdateFanout = new(), OtherFanout = new();
        public Action? OnGameStart = Nothing;
        public Action? OnGameQuit = Nothing;
        public Action? OnUpdate = Nothing;
        public Action? OnFixedUpdate = Nothing;
        public Action? OnDestred;
        public bool IsGameStarted;
        public Sheduler? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
