using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Testing;

/// <summary>
/// The one host for tests and benchmarks: a headless host over a temporary data directory, a manual
/// clock, a scripted pointer and keys, and the log lines written while it lives. The game's state is
/// the host's own, so no test depends on the tests run before it or beside it. A restart is a new
/// host on the same directory, clock and input.
/// </summary>
public class GameTestHost : IDisposable
{
    /// <summary>
    /// A Thursday, 10:00 UTC: neither the midweek sale nor the treasure hunt (Tuesdays and Wednesdays)
    /// runs, so none of their windows opens on the map. A test that needs such a day names this one
    /// rather than leaning on <see cref="DefaultStart"/>.
    /// </summary>
    public static readonly DateTime OffMidweek = new(2024, 3, 7, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>Where the manual clock starts unless a test says otherwise (UTC): <see cref="OffMidweek"/>.</summary>
    public static readonly DateTime DefaultStart = OffMidweek;

    // Tests run side by side and each host hands work to the thread pool (reads, replies, saves):
    // enough threads from the start that a host's work does not wait for the pool to grow.
    static GameTestHost() => ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);

    private readonly string? _resourceDir;
    private readonly bool _logToFile;
    private readonly bool _saveOnWorker;

    public GameTestHost(DateTime? utc = null, TimeSpan? localOffset = null, string? resourceDir = null,
        bool developer = false, bool logToFile = true, bool captureLog = true, Settings? settings = null,
        ScriptedInput? input = null, string? dataDir = null, bool saveOnWorker = false)
    {
        _saveOnWorker = saveOnWorker;
        Log.ToConsole = false;
        Logs = new LogCapture(captureLog);
        // A given data directory (a child process's) is the caller's to keep.
        Data = dataDir == null ? new TempDir() : TempDir.Existing(dataDir);
        Clock = new ManualClock(utc ?? DefaultStart, localOffset);
        _resourceDir = resourceDir;
        _logToFile = logToFile;
        Developer = developer;
        Settings = settings;
        Input = input ?? new ScriptedInput();
        Host = NewHost();
    }

    public string Dir => Data.Path;
    public TempDir Data { get; }
    public ManualClock Clock { get; }
    public ScriptedInput Input { get; }
    public bool Developer { get; }

    /// <summary>The settings every host of this test starts with (the defaults when null).</summary>
    public Settings? Settings { get; }
    public LogCapture Logs { get; }
    public HeadlessHost Host { get; private set; }
    public PreferenceStore Prefs => Host.Prefs;

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = Dir,
            Clock = Clock,
            Input = Input,
            ResourceDir = _resourceDir,
            Developer = Developer,
            LogToFile = _logToFile,
            Settings = Settings,
            SaveOnWorker = _saveOnWorker,
        });
        host.Device = new TestDevice(host.Device);
        // As the game's start-up does: the lower folders reach the upper ones through the run.
        Game.Scenes.GameScenes.WireRun();
        return host;
    }

    /// <summary>
    /// Closes the running host as a quitting app would and opens a new one on the same data;
    /// whileClosed runs in between (a file changed while the game is not running).
    /// </summary>
    public HeadlessHost Restart(Action? whileClosed = null)
    {
        Host.Quit();
        Host.Dispose();
        whileClosed?.Invoke();
        Host = NewHost();
        return Host;
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>
    /// Closes the scene's open windows one after another (the last made first), letting half a second pass after
    /// each, and gives the names that were open before each close (at most max closes).
    /// </summary>
    public List<List<string>> CloseWindowsInTurn(int max = 20)
    {
        var seen = new List<List<string>>();
        for (int i = 0; i < max; i++)
        {
            var open = Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOpened()).ToList();
            if (open.Count == 0) break;
            seen.Add(open.Select(w => w.Node.Name).ToList());
            open[^1].CloseWindow(true);
            Host.Run(0.5f);
        }
        return seen;
    }

    /// <summary>The first map visit's super sale already seen, so that a map visit does not open it by itself.</summary>
    public void SeeFirstSuperSale() => Prefs.SetInt(VariableSystem.KeyShowFirstSuperSaleHome, 1);

    /// <summary>
    /// The events' once-ever popups (Stairway join, Fill Orange info) already seen, so that a map visit does not
    /// open them by itself (the windows that come after them would wait their turn).
    /// </summary>
    public void SeeEventPopups() => SeeEventPopups(Prefs);

    public static void SeeEventPopups(PreferenceStore prefs)
    {
        prefs.SetInt(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, 1);
        prefs.SetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, 1);
    }

    /// <summary>
    /// Both timed offers ended today (by the clock's UTC day), so that no map visit opens them for the next two
    /// days of the clock.
    /// </summary>
    public void PauseTimedOffers() => PauseTimedOffers(Prefs, Clock.Utc);

    public static void PauseTimedOffers(PreferenceStore prefs, DateTime utc)
    {
        string today = utc.Date.ToString(CheckerNewIapOffers.DateFormat, System.Globalization.CultureInfo.InvariantCulture);
        prefs.SetString(CheckerNewIapOffers.KeyEndDateAllInOne, today);
        prefs.SetString(CheckerNewIapOffers.KeyEndDateABigStep, today);
    }

    /// <summary>
    /// Today's daily reward (by the clock's UTC day) claimed and the free spin taken, so that a map visit opens
    /// neither the daily popup nor the lucky wheel by itself.
    /// </summary>
    public void TakeTodaysDailyReward()
    {
        var today = Clock.Utc;
        Prefs.SetInt(SavedKeys.DailyRewardSaved, today.DayOfYear);
        Prefs.SetString(SavedKeys.DailyRewardSavedDate, today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        Prefs.SetInt(SavedKeys.FreeSpinOnDay, 1);
    }

    /// <summary>Game seconds until the condition holds (-1 when it does not within max).</summary>
    public float SecondsUntil(Func<bool> condition, float max = 20f)
    {
        float start = (float)Host.Time.Time;
        return Host.RunUntil(condition, (int)(max * 60f)) ? (float)Host.Time.Time - start : -1f;
    }

    /// <summary>The JSON lines of a record file of the data directory (written in --developer runs).</summary>
    public List<System.Text.Json.JsonElement> Records(string fileName)
    {
        var path = Path.Combine(Dir, fileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Presses and releases at a canvas point, a frame each.</summary>
    public void Tap(Vector2 canvas)
    {
        var screen = Host.Screen.CanvasToScreen(canvas);
        Input.Press(screen);
        Host.Step(1f / 60f);
        Input.Release();
        Host.Step(1f / 60f);
    }

    /// <summary>Taps the centre of a UI element (whatever lies on top there gets the tap).</summary>
    public void Tap(Component element) => Tap(element.Node.GetComponent<RectTransform>()!.CanvasCenter);

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
