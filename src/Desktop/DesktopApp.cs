using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Render;
using Tessaril.Game;
using Tessaril.Game.Scenes;
using static Raylib_cs.Raylib;

namespace Tessaril.Desktop;

/// <summary>The game in a Raylib window: the frame loop, screenshots and the timed quit.</summary>
internal sealed class DesktopApp : IDisposable
{
    private const float MaxFrameDelta = 0.1f;
    private const float FrameSeconds = 1f / 60f;
    private const double StillRefreshSeconds = 1.0;
    private const int MinimisedPollMs = 50;

    private readonly LaunchOptions _launch;
    private readonly string _dataDir;
    private readonly DateTime _processStart;
    private RaylibRenderer? _renderer;
    private RaylibAudio? _audio;
    private RaylibInput? _input;
    private Host? _host;
    private Task? _levels, _tables;
    private bool _windowOpen;
    private volatile bool _signalled;
    private volatile bool _startupCollected;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    public DesktopApp(LaunchOptions launch, string dataDir, DateTime processStart)
    {
        _launch = launch;
        _dataDir = dataDir;
        _processStart = processStart;
    }

    public int Run()
    {
        var settings = Settings.Load(_dataDir);
        // The host needs no window: it is made, and the sprites painted, while the window opens.
        var setup = Task.Run(() => MakeHost(settings));
        // The catalogue check reads the biggest data file; it runs beside the boot screen from its
        // first frame on and must pass before the boot screen hands over.
        Task? catalogue = null;

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        WindowLibraryLog.OpenWindow(settings.windowWidth, settings.windowHeight, GameInfo.Title);
        _windowOpen = true;
        // Raylib would hold the loop inside WindowShouldClose while minimised: the loop holds itself
        // instead, so that the minimise is seen (and the save written) at once, and a signal still ends it.
        SetWindowState(ConfigFlags.AlwaysRunWindow);
        X11Events.CatchErrors();
        SetExitKey(KeyboardKey.Null);
        bool countsPresses = X11Events.StartCountingPresses();
        if (!countsPresses && OperatingSystem.IsLinux()) Log.Info("no X input extension: a click shorter than a frame may be missed");
        if (!X11Events.WatchMinimise() && OperatingSystem.IsLinux()) Log.Info("the game window is not found on X: a minimise is seen only when the frame loop runs through it");

        _host = setup.GetAwaiter().GetResult();
        int frameRate = _host.TargetFrameRate;
        SetTargetFPS(Math.Max(0, frameRate));
        int vSync = 1;
        _input!.CountsPresses = countsPresses;
        // The boot screen's first frame shows its title and percentage: the font is in before it.
        _renderer!.LoadFont();
        _host.MakeCurrent();
        // What a scene's first frames show is painted while its load runs (named on a worker too: the
        // level's names wait for the level list); what it did not draw is let go after it.
        var (scenes, sprites, pixels) = (_host.Scenes, _host.Sprites, _renderer.Pixels);
        scenes.LoadStarted += scene => Task.Run(() => pixels.PaintAhead(scenes.EntryArt(scene).Select(sprites.Get).OfType<Sprite>()));
        _host.Scenes.SceneLoaded += _ => _renderer.Pixels.SceneStarted();
        _host.Scenes.LoadScene(GameScenes.Boot);
        var renderer = _renderer!;
        var audio = _audio!;

        var clock = Stopwatch.StartNew();
        double launchedMs = (DateTime.Now - _processStart).TotalMilliseconds;
        var stats = new FrameStats();
        using var frameLog = FrameLog.Open(_launch.FrameLog);
        var young = new YoungCollections();
        renderer.FinishBeforePresent = frameLog != null;
        bool focused = true, minimised = false, held = false, firstShotTaken = false;
        // The game goes to the background only when minimised, never on a focus change alone.
        void SetMinimised(bool now)
        {
            if (now == minimised) return;
            minimised = now;
            Log.Info(minimised ? "window minimised" : "window restored");
            _host!.RaisePause(minimised);
        }
        long frames = 0;
        double lastStart = 0, lastShown = 0, due = 0;
        // Ended from outside (a logout, Ctrl-C, kill): the loop closes as for the window, so the quit writes the save.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        while (!WindowShouldClose() && !X11Events.WindowLost && !_host.QuitRequested && !_signalled)
        {
            foreach (bool hidden in X11Events.TakeMinimiseChanges()) SetMinimised(hidden);
            SetMinimised(IsWindowMinimized());
            // Minimised, the game stands still after one frame (which sends the pause and writes the save),
            // reading the window's events a few times a second until it comes back.
            if (minimised && held)
            {
                Thread.Sleep(MinimisedPollMs);
                PollInputEvents();
                continue;
            }
            held = minimised;
            long startStamp = Stopwatch.GetTimestamp();
            double start = clock.Elapsed.TotalSeconds;
            stats.FrameStarted(start);
            _host.Screen.Resize(IsWindowMinimized() ? 0 : GetScreenWidth(), IsWindowMinimized() ? 0 : GetScreenHeight());
            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                _host.RaiseFocus(focused);
                _host.RequestRedraw();
            }
            if (_launch.Screenshot != null && !firstShotTaken && start >= 1.0)
            {
                renderer.ScreenshotPath = _launch.Screenshot;
                _host.RequestRedraw();
                firstShotTaken = true;
            }
            // A still window is shown again now and then, in case its contents were covered and lost:
            // from the kept picture when there is one, else drawn afresh.
            if (start - lastShown >= StillRefreshSeconds)
            {
                if (renderer.ShowAgain(_host)) lastShown = start;
                else _host.RequestRedraw();
            }

            if (_host.TargetFrameRate != frameRate)
            {
                frameRate = _host.TargetFrameRate;
                SetTargetFPS(Math.Max(0, frameRate));
            }
            if (_host.VSyncCount != vSync)
            {
                vSync = _host.VSyncCount;
                if (vSync == 0) ClearWindowState(ConfigFlags.VSyncHint);
                else SetWindowState(ConfigFlags.VSyncHint);
            }

            float dt = frames == 0 ? FrameSeconds : (float)Math.Min(start - lastStart, MaxFrameDelta);
            lastStart = start;
            // Slots follow one another, so a late wake-up does not slow the pace; after a stall (or
            // a frame Raylib paced) they start afresh from now.
            double slot = frameRate > 0 ? 1.0 / frameRate : 0.0;
            due += slot;
            if (due < start || due > start + slot) due = start + slot;
            // Draws (and waits for the frame's turn) only when the frame shows something new.
            _host.Step(dt);
            long workEnd = renderer.PresentedAt > startStamp ? renderer.PresentedAt : Stopwatch.GetTimestamp();
            frames++;
            stats.Stepped(_host.Scenes.Active);
            bool shown = _host.NeedsRedraw && !renderer.Held;
            frameLog?.Frame(launchedMs + start * 1000, Stopwatch.GetElapsedTime(startStamp, workEnd).TotalMilliseconds, shown, _host.Scenes.Active.Name);
            if (shown)
            {
                lastShown = clock.Elapsed.TotalSeconds;
                stats.FrameDrawn(lastShown);
            }

            if (frames == 1) Log.Info($"first frame at {(DateTime.Now - _processStart).TotalMilliseconds:0} ms");
            // A timed quit comes before the work each frame starts for the next ones.
            if (_launch.QuitAfter is { } q && clock.Elapsed.TotalSeconds >= q) break;
            if (frames == 1) catalogue = CheckCatalogue();
            if (catalogue != null && (catalogue.IsCompleted || _host.Scenes.Active.BuildIndex != GameScenes.Boot))
            {
                catalogue.GetAwaiter().GetResult();
                catalogue = null;
            }
            if (renderer.FinishFontOutline())
            {
                _host.RequestRedraw();
                CollectStartup();
            }
            if (frames == 1)
            {
                // Kept off the first frame: the boot screen needs no sound, nor the other screens' sprites.
                audio.Open();
            }
            // The start-up's reading ends in a collection of its own, with what it keeps: none before it.
            if (_startupCollected) young.AfterFrame();
            // A frame Raylib did not end (nothing drawn, held for its sprites, or shown part by part) waits for its turn here.
            if (!shown || renderer.ShownOnItsOwn) WaitStill(clock, due);
        }

        if (X11Events.WindowLost) Log.Info("the window was destroyed from outside; closing as if it had been closed");
        else if (_signalled) Log.Info("asked to end by a signal; closing as if the window had been closed");
        else if (_launch.Screenshot != null)
        {
            renderer.ScreenshotPath = _launch.Screenshot;
            renderer.Render(_host);
        }
        stats.LogSummary();
        Log.Info($"collections: {GC.CollectionCount(0)} young, {GC.CollectionCount(1)} middle, {GC.CollectionCount(2)} full; the game paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms for them in all");
        Log.Info(renderer.DrawnSummary());
        Log.Info($"quitting after {frames} frames");
        _host.Quit();
        return 0;
    }

    /// <summary>
    /// Sleeps until the next frame is due, then reads the window's events (Raylib's frame end does
    /// both otherwise), so a still screen costs a frame's logic and no drawing.
    /// </summary>
    private static void WaitStill(Stopwatch clock, double due)
    {
        double rest = due - clock.Elapsed.TotalSeconds;
        if (rest > 0 && !PreciseSleep.For(rest) && (int)(rest * 1000) > 0) Thread.Sleep((int)(rest * 1000));
        PollInputEvents();
    }

    /// <summary>
    /// Once the text outline is in and the level list and the data tables are read: one compacting
    /// collection gives back what the start-up made and dropped (the font's bake, the data files' text),
    /// while the boot screen's bar fills. The frame loop's young collections start after it.
    /// </summary>
    private void CollectStartup()
    {
        _ = Task.WhenAll(_levels!, _tables!).ContinueWith(_ =>
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _startupCollected = true;
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Throws <see cref="Game.Board.CatalogueException"/> when a fixed catalogue id holds the wrong kind: once the
    /// level list is read (with the catalogue it names), from the host's own cache.
    /// </summary>
    private Task CheckCatalogue() =>
        _levels!.ContinueWith(_ => Game.Board.GameObjectsSet.Load(_host!.Resources), TaskScheduler.Default);

    private Host MakeHost(Settings settings)
    {
        _renderer = new RaylibRenderer();
        _audio = new RaylibAudio();
        var host = new Host(new HostOptions
        {
            DataDir = _dataDir,
            Input = _input = new RaylibInput(),
            Audio = _audio,
            Renderer = _renderer,
            ScreenWidth = settings.windowWidth,
            ScreenHeight = settings.windowHeight,
            Headless = false,
            Developer = _launch.Developer,
            Settings = settings,
            // Program keeps the log open, so that a failed start still reaches it.
            LogToFile = false,
            SaveOnWorker = true,
        });
        host.UrlOpener = new XdgUrlOpener();
        host.Notifications.Notifier = new FreedesktopNotifier(GameInfo.Title);
        GameScenes.RegisterAll(host);
        // The level list with its catalogue and levels, and the data tables, are read on workers: no frame reads them.
        _levels = Game.Board.GameConstructSet.ReadAhead(host.Resources);
        _tables = Task.Run(() => Game.DataTables.ReadAhead(host.Resources));
        // The boot screen's own sprites are painted while the window opens; every other sprite when a
        // frame first shows it.
        _renderer.Pixels.PaintAhead(GameScenes.BootSprites.Select(host.Sprites.Get).OfType<Sprite>());
        return host;
    }

    public void Dispose()
    {
        _host?.Dispose();
        _audio?.Close();
        _renderer?.Dispose();
        X11Events.Stop();
        if (_windowOpen) CloseWindow();
        _windowOpen = false;
    }
}
