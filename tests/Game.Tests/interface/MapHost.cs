using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

/// <summary>
/// The test host on the map scene: the kept objects of the boot scene (the profile first), the scenes
/// registered, and the map loaded with a given top passed level. A level count replaces the shipped
/// level list by one of that many empty levels (with its hard levels). Unless a test says otherwise, the events'
/// once-ever popups (Stairway join, Fill Orange info) count as shown, so they do not cover the map.
/// </summary>
public sealed class MapHost : GameTestHost
{
    /// <param name="dayDone">Today's daily reward claimed and free spin taken, so the visit opens no daily popup or lucky wheel.</param>
    public MapHost(int topPassed = -1, int? levels = null, int[]? hard = null, Action<PreferenceStore>? prefs = null, DateTime? utc = null,
        Action<BubblesGuiController>? windows = null, string? resourceDir = null, bool dayDone = true, bool eventPopupsShown = true,
        bool superSale = false, bool offers = false, bool developer = false)
        : base(utc, resourceDir: resourceDir, developer: developer)
    {
        if (eventPopupsShown) SeeEventPopups();
        // The super sale greets the first visit ever; tests of other things start with its pack bought.
        if (!superSale) Prefs.SetInt(KeyData.keyBoughtSuperSalePack, 1);
        // The timed offers open by themselves from the second visit on; tests of other things start in their pause.
        if (!offers) PauseTimedOffers();
        if (levels is { } n)
            GameConstructSet.Instance = new GameConstructSet
            {
                levelSets = Enumerable.Repeat<LevelConstructSet?>(null, n).ToList(),
                lstLevelHard = (hard ?? []).ToList(),
            };
        if (topPassed >= 0) Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        prefs?.Invoke(Prefs);
        _windows = windows;
        Boot();
        if (dayDone) TakeTodaysDailyReward();
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
    }

    private readonly Action<BubblesGuiController>? _windows;

    private void Boot()
    {
        GameScenes.RegisterAll(Host);
        if (_windows is { } windows)
            Host.Scenes.Register(GameScenes.Map, "Map", scene =>
            {
                MapScene.Build(scene);
                windows(BubblesGuiController.Instance!);
            });
        BootObjects.Create();
        Host.StepFrames(2);
    }

    /// <summary>Quits the game and starts it again on the same save, up to the map.</summary>
    public void StartAnew()
    {
        Restart();
        Boot();
        Reload();
    }

    /// <summary>Visits the map again.</summary>
    public void Reload()
    {
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
    }

    /// <summary>A copy of the game's data folder with extra files (path under data/ to text), deleted with the temporary folder.</summary>
    public static string DataWith(TempDir into, params (string Path, string Text)[] files)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "data");
        var to = Path.Combine(into.Path, "data");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
        foreach (var (path, text) in files) File.WriteAllText(Path.Combine(to, path), text);
        return to;
    }

    public MapController Map => MapController.Instance!;
    public ScrollList List => Map.scroller!;
    public DadorudIdavud Profile => DadorudIdavud.Instance!;

    public IEnumerable<ItemMap> Pages => List.ActiveCells.OfType<ItemMap>();

    /// <summary>The live button showing a 1-based level, or null when its page is not in view.</summary>
    public LevelButton? Button(int level) =>
        Pages.SelectMany(p => p.lstLvButtons).FirstOrDefault(b => b.Node.ActiveSelf && b.level == level);

    /// <summary>Scrolls the map so the 1-based level's page is in view, and lets the list show it.</summary>
    public void ShowLevel(int level)
    {
        int page = (level - 1) / 21 + 1;
        List.StopMovement();
        List.ScrollPosition = (Map.maxPage - page) * 1280f;
        Host.StepFrames(2);
    }

    public Vector2 ScreenOf(Node n) => Host.Screen.CanvasToScreen(n.GetComponent<RectTransform>()!.CanvasCenter);

    /// <summary>Drags the map down quickly from a canvas point (30 units a frame for 8 frames) and lets go.</summary>
    public void Flick(Vector2 from)
    {
        var at = from;
        Input.Press(Host.Screen.CanvasToScreen(at));
        Host.Step(1f / 60f);
        for (int i = 0; i < 8; i++)
        {
            at += new Vector2(0, 30);
            Input.Move(Host.Screen.CanvasToScreen(at));
            Host.Step(1f / 60f);
        }
        Input.Release();
        Host.Step(1f / 60f);
    }

    /// <summary>A window template under its own name that is not a placeholder.</summary>
    public static NodeTemplate Window(string name) => new(name, parent => WindowLook.Frame<PopupPlaceholder>(parent, name, new Vector2(400, 300), out _).Node);

    /// <summary>The open windows by name (the dispatcher's canvas).</summary>
    public List<string> Windows() =>
        Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOpened()).Select(w => w.Node.Name).ToList();
}
