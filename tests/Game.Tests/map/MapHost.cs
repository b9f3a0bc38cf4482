using Tessaril.Game;
using Vantor;

namespace Tessaril.Game.Tests.map;

/// <summary>
/// The test host on the map scene: the kept objects of the boot scene (the profile first), the scenes
/// registered, and the map loaded with a given top passed level. A level count replaces the shipped
/// level list by one of that many empty levels (with its hard levels).
/// </summary>
public sealed class MapHost : GameTestHost
{
    /// <param name="dayDone">Today's daily reward claimed and free spin taken, so the visit opens no daily popup or lucky wheel.</param>
    public MapHost(int topPassed = -1, int? levels = null, int[]? hard = null, Action<PreferenceStore>? prefs = null, DateTime? utc = null, bool dayDone = true)
        : base(utc)
    {
        if (levels is { } n)
            GameConstructSet.Instance = new GameConstructSet
            {
                levelSets = Enumerable.Repeat<LevelConstructSet?>(null, n).ToList(),
                lstLevelHard = (hard ?? []).ToList(),
            };
        if (topPassed >= 0) Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        prefs?.Invoke(Prefs);
        GameScenes.RegisterAll(Host);
        BootObjects.Create();
        Host.StepFrames(2);
        if (dayDone)
        {
            var today = DadorudIdavud.Now;
            Prefs.SetInt(SavedKeys.DailyRewardSaved, today.DayOfYear);
            Prefs.SetString(SavedKeys.DailyRewardSavedDate, today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            DadorudIdavud.Instance!.IsFreeSpinOnDay = true;
        }
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
    }

    /// <summary>Visits the map again.</summary>
    public void Reload()
    {
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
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

    /// <summary>The open windows by name (the dispatcher's canvas).</summary>
    public List<string> Windows() =>
        Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOpened()).Select(w => w.Node.Name).ToList();
}
