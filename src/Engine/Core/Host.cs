using Tessaril.Engine.Ads;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Input;
using Tessaril.Engine.Net;
using Tessaril.Engine.Notify;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Core;

/// <summary>Options a host is made with.</summary>
public sealed class HostOptions
{
    /// <summary>Save, logs and settings live here.</summary>
    public required string DataDir { get; init; }

    /// <summary>Folder of the data files (levels, tables). Default: data/ beside the program.</summary>
    public string? ResourceDir { get; init; }

    public IWallClock? Clock { get; init; }

    /// <summary>The clock frames are held on; headless hosts get a scripted one that never sleeps.</summary>
    public IRealtimeClock? RealtimeClock { get; init; }
    public IInputBackend? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IRenderer? Renderer { get; init; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Headless hosts make sprites with sizes but no pixels.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>The game was started with --developer.</summary>
    public bool Developer { get; init; }

    /// <summary>The settings file's values; the defaults when none is given.</summary>
    public Settings? Settings { get; init; }

    /// <summary>Write the engine log to a file in the data directory.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Judge every frame whether it needs drawing even without a renderer (tests of the rule).</summary>
    public bool TrackRedraw { get; init; }

    /// <summary>Write the preference store on a worker thread rather than inside the frame (the desktop's way).</summary>
    public bool SaveOnWorker { get; init; }
}

/// <summary>
/// Owns the frame loop. A frame always runs: audio on unscaled time; read input and route it to the UI; timed routines and delayed calls; per-frame
/// events; Update on active components; destructions requested during the frame; scene activation; draw; the routines
/// that wait for the end of the frame.
/// </summary>
public class Host : IDisposable
{
    // One host per flow of work: hosts of tests that run side by side do not see each other.
    private static readonly AsyncLocal<Host?> CurrentHost = new();

    // The host whose frame runs on this thread right now: read first, as the frame reads the
    // current host often. Set only for the length of a frame, so it never outlives it.
    [ThreadStatic] private static Host? _inFrame;

    private readonly List<Component> _components = new();
    private readonly List<Component> _updatePass = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly FrameSynchronizationContext _sync = new();
    private readonly bool _realTimeFromSteps;
    private readonly string? _logFile;
    private readonly RedrawRule _redraw = new();
    private bool _disposed;
    private long _saveAtFrame = long.MaxValue;

    public Host(HostOptions options, bool realTimeFromSteps = false)
    {
        Options = options;
        _realTimeFromSteps = realTimeFromSteps;
        DataDir = Path.GetFullPath(options.DataDir);
        SafeFile.CreatePrivateDirectory(DataDir);
        CurrentHost.Value = this;
        if (options.LogToFile)
        {
            _logFile = Path.Combine(DataDir, "tessaril.log");
            Log.OpenFile(_logFile);
        }
        SafeFile.MakePrivate(DataDir, "data directory");
        Clock = options.Clock ?? new SystemClock();
        RealtimeClock = options.RealtimeClock ?? (realTimeFromSteps ? new ScriptedRealtimeClock() : new SystemRealtimeClock());
        TrustedClock = new LocalTrustedClock(() => Clock);
        Settings = options.Settings ?? new Settings();
        Device = new LocalDeviceInfo(DataDir, () => Settings);
        Notifications = new NotificationScheduler(() => Clock, new NoNotifier(), Settings.notifications);
        Time = new GameTime();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Input = new InputState(options.Input ?? new ScriptedInput());
        Prefs = PreferenceStore.Open(Path.Combine(DataDir, "prefs.json"));
        Saves = new SaveScheduler(Prefs, options.SaveOnWorker);
        Resources = new ResourceLoader(options.ResourceDir ?? Path.Combine(AppContext.BaseDirectory, "data"));
        Sprites = new SpriteLibrary(options.Headless);
        Audio = new AudioPlayer(options.Audio ?? new HeadlessAudio());
        Renderer = options.Renderer;
        Camera = new WorldCamera(Screen);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        Delays = new DelayScheduler(this);
        Scenes = new SceneManager(this);
        // What the last scene changed, and what the new one sets as it starts, is written after its first frame.
        Scenes.SceneLoaded += _ => _saveAtFrame = Time.FrameCount + 1;
        Ui = new UiEventSystem(this);
    }

    /// <summary>The host whose frame loop is running (one at a time in a flow of work).</summary>
    public static Host? Current => _inFrame ?? CurrentHost.Value;

    /// <summary>The game's state for this run; gone with the host.</summary>
    public OwnedState State { get; } = RunState.TakeLoose();

    public HostOptions Options { get; }
    public string DataDir { get; }
    public bool Developer => Options.Developer;
    public IWallClock Clock { get; set; }

    /// <summary>Real time since start-up for the frame pacer, read live (not once a frame), and its sleeps.</summary>
    public IRealtimeClock RealtimeClock { get; }

    /// <summary>The clock that resists changes of the device time (UTC).</summary>
    public ITrustedClock TrustedClock { get; set; }

    public IDeviceInfo Device { get; set; }

    public IHaptics Haptics { get; set; } = new NoHaptics();

    public Settings Settings { get; set; }

    /// <summary>Reminders shown as desktop notifications while the game runs.</summary>
    public NotificationScheduler Notifications { get; }

    /// <summary>Region, time zone and platform.</summary>
    public AppInfo App { get; } = new();

    /// <summary>Opens web pages: the browser on the desktop, a recorder in headless hosts.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public GameTime Time { get; }
    public ScreenInfo Screen { get; }
    public InputState Input { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>When and where <see cref="Prefs"/> is written.</summary>
    public SaveScheduler Saves { get; }
    public ResourceLoader Resources { get; }
    public SpriteLibrary Sprites { get; }
    public AudioPlayer Audio { get; }
    public IRenderer? Renderer { get; set; }
    public WorldCamera Camera { get; }
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public DelayScheduler Delays { get; }

    /// <summary>Running tweens of the tween library.</summary>
    public TweenManager Tweens { get; } = new();
    public SceneManager Scenes { get; }

    /// <summary>Routes the pointer to the topmost UI element, right after input is read.</summary>
    public UiEventSystem Ui { get; }

    /// <summary>Per-frame events, raised after routines and before Update.</summary>
    public event Action? OnFrame;

    /// <summary>Raised when the application is about to quit.</summary>
    public event Action? OnQuit;

    /// <summary>Raised with false when the window loses focus, true when it regains it.</summary>
    public event Action<bool>? OnFocus;

    /// <summary>
    /// Raised with true when the window is minimised (the game goes to the background) and with false
    /// when it is restored. A focus change alone raises nothing here.
    /// </summary>
    public event Action<bool>? OnPause;

    /// <summary>The ad networks and the consent service; the game puts in local ones when none is given.</summary>
    public AdServices Ads { get; } = new();

    public long FrameCount => Time.FrameCount;

    private int _targetFrameRate = 60;

    /// <summary>Frames a second the desktop window paces itself to; 0 or less means as fast as it can. Headless hosts ignore it.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Clamp(value, -1, 1000);
    }

    private int _vSyncCount = 1;

    /// <summary>Vertical blanks to wait for before a drawn frame is shown: 0 off, 1 every blank (the default).</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set => _vSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>Moves whenever a transform, parent or layer of one of this host's nodes changes; world caches compare it.</summary>
    internal int TransformStamp;

    /// <summary>
    /// Whether the frame just run shows anything new (judged when a renderer is attached, or with
    /// <see cref="HostOptions.TrackRedraw"/>); the renderer draws only such frames.
    /// </summary>
    public bool NeedsRedraw { get; private set; } = true;

    /// <summary>The picture to draw: the last frame's render list that was judged worth drawing.</summary>
    public RenderList Frame => _redraw.Shown;

    /// <summary>What <see cref="Frame"/> changed against the picture drawn before it (window pixels).</summary>
    public Damage FrameDamage => _redraw.Damage;

    /// <summary>Draws the next frame whatever it shows (a resize, an exposed window, a screenshot).</summary>
    public void RequestRedraw() => _redraw.Request();

    /// <summary>Idle animations that loop for ever come to rest once nothing has been touched for this long.</summary>
    public const float SettleAfterSeconds = 3f;

    private Scene? _idleScene;

    /// <summary>
    /// Unscaled seconds since the player last did anything (moved, pressed or held the pointer, turned
    /// the wheel, typed, pressed a key) or since the screen now shown opened.
    /// </summary>
    public float IdleSeconds { get; private set; }

    /// <summary>
    /// True once idle for <see cref="SettleAfterSeconds"/>: animations that loop for ever (pulses,
    /// beats, sways, turning glows) finish at their rest and hold it until the player is back, so
    /// a screen nobody touches goes still. Clocks and whatever else really changes go on.
    /// </summary>
    public bool MotionSettled => IdleSeconds >= SettleAfterSeconds;

    private void TrackIdle()
    {
        if (Input.Changed || Input.PointerHeld || !ReferenceEquals(Scenes.Active, _idleScene))
        {
            IdleSeconds = 0f;
            _idleScene = Scenes.Active;
        }
        else IdleSeconds += Time.UnscaledDeltaTime;
    }

    /// <summary>Makes this host the current one (tests that keep several hosts).</summary>
    public void MakeCurrent() => CurrentHost.Value = this;

    internal void Register(Component c) => _components.Add(c);

    internal void RequestDestroy(Node n)
    {
        if (n.DestroyRequested) return;
        n.DestroyRequested = true;
        _destroyNodes.Add(n);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.DestroyRequested) return;
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Runs one frame with the given unscaled delta in seconds.</summary>
    public void Step(float delta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Host));
        CurrentHost.Value = this;
        var prevCtx = SynchronizationContext.Current;
        var outerFrame = _inFrame;
        _inFrame = this;
        SynchronizationContext.SetSynchronizationContext(_sync);
        try
        {
            Time.Advance(delta);
            Time.RealtimeSinceStartup = _realTimeFromSteps ? Time.UnscaledTime : RealtimeClock.Now;
            Audio.Update(Time.UnscaledDeltaTime);

            Input.BeginFrame(Screen);
            TrackIdle();
            Ui.Process();

            Routines.Tick();
            Delays.Tick();
            _sync.Drain();

            Tweens.Tick(Time.DeltaTime, Time.UnscaledDeltaTime, MotionSettled);
            RaiseFrame();
            UpdateComponents();
            ApplyDestructions();
            Scenes.Advance();
            ApplyDestructions();
            if (Time.FrameCount >= _saveAtFrame)
            {
                _saveAtFrame = long.MaxValue;
                Prefs.RequestSave();
            }
            Saves.EndOfFrame(Time.RealtimeSinceStartup);

            if (Renderer != null || Options.TrackRedraw) NeedsRedraw = _redraw.Evaluate(this);
            if (NeedsRedraw) Renderer?.Render(this);
            Routines.TickEndOfFrame();
            ApplyDestructions();
        }
        finally
        {
            _inFrame = outerFrame;
            SynchronizationContext.SetSynchronizationContext(prevCtx);
        }
    }

    private void RaiseFrame()
    {
        var handlers = OnFrame;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "per-frame event"); }
        }
    }

    private void UpdateComponents()
    {
        _components.RemoveAll(c => !c.IsAlive);
        _updatePass.Clear();
        _updatePass.AddRange(_components);
        foreach (var c in _updatePass)
        {
            if (!c.WantsUpdate) continue;
            if (!c.Started)
            {
                // One destroyed before its first frame (e.g. a duplicate singleton in Awake) never starts.
                if (c.DestroyRequested || c.Node.PendingDestroy) continue;
                c.RunStart();
                if (!c.WantsUpdate) continue;
            }
            c.RunUpdate();
        }
    }

    private void ApplyDestructions()
    {
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) c.DestroyNow();
            var nodes = _destroyNodes.ToArray();
            _destroyNodes.Clear();
            foreach (var n in nodes) n.DestroyNow();
        }
    }

    public void RaiseFocus(bool focused) => Raise(OnFocus, focused, "focus event");

    /// <summary>The game goes to the background (true) or comes back; going, it writes what changed at once.</summary>
    public void RaisePause(bool paused)
    {
        Raise(OnPause, paused, "pause event");
        if (paused) Prefs.RequestSave();
    }

    private static void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    /// <summary>The game asked to end: the desktop loop closes the window after this frame and exits normally.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the running program to end after the frame (a headless host only records it).</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("the game asked to quit");
    }

    /// <summary>Raises the quit event and writes the preference store.</summary>
    public void Quit()
    {
        try { OnQuit?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "quit event"); }
        Saves.WriteNow();
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Saves.WriteNow();
        Saves.Dispose();
        Audio.Dispose();
        // Release the file so the data directory can go (a later host may have opened its own).
        if (_logFile != null && Log.FilePath == _logFile) Log.CloseFile();
        if (CurrentHost.Value == this) CurrentHost.Value = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A host for tests and tools: no window, frames stepped by hand, real time counted from the steps.</summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(HostOptions options) : base(options, realTimeFromSteps: true) { }

    public HeadlessHost(string dataDir, IWallClock? clock = null, ScriptedInput? input = null, bool developer = false)
        : base(new HostOptions { DataDir = dataDir, Clock = clock, Input = input, Developer = developer, LogToFile = true }, realTimeFromSteps: true)
    { }

    public ScriptedInput? Pointer => Input.Backend as ScriptedInput;

    /// <summary>Steps frames of the given delta until the seconds have passed.</summary>
    public void Run(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        for (int i = 0; i < frames; i++) Step(delta);
    }

    public void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }
}
