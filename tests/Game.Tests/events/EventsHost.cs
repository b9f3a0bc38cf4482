using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Events;

/// <summary>
/// The game's boot objects on a headless host with a manual clock, and map visits; a restart is a new host
/// (a new run of the game) over the same save, with its boot objects made again.
/// </summary>
public sealed class EventsHost : GameTestHost
{
    public EventsHost(int topPassed = -1, DateTime? utc = null, Action<PreferenceStore>? prefs = null, string? resourceDir = null,
        TimeSpan? localOffset = null, bool developer = false)
        : base(utc, localOffset, resourceDir: resourceDir, developer: developer)
    {
        if (topPassed >= 0) Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        SeeFirstSuperSale();
        PauseTimedOffers();
        prefs?.Invoke(Prefs);
        Boot();
    }

    private void Boot()
    {
        GameScenes.RegisterAll(Host);
        LevelHost.RegisterLevelScene(Host);
        BootObjects.Create();
        Host.StepFrames(2);
    }

    /// <summary>The new-day reset has run today already (the profile's load then keeps the day's state).</summary>
    public static void SameDay(PreferenceStore p, DateTime utc)
    {
        p.SetInt(SavedKeys.Day, utc.DayOfYear);
        p.SetString(SavedKeys.DayDate, utc.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
    }

    public DadorudIdavud Profile => DadorudIdavud.Instance!;
    public StairwayToHeaven Stairway => Profile.stairwayToHeaven;
    public BubblesGuiController Gui => BubblesGuiController.Instance!;

    /// <summary>Loads the map scene and lets its start sequence run (today's daily reward already taken).</summary>
    public void VisitMap()
    {
        TakeTodaysDailyReward();
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
    }

    /// <summary>Quits the game and starts it again over the same save at the clock's time.</summary>
    public void RestartGame()
    {
        Restart();
        Boot();
    }

    /// <summary>Moves the clock and lets a frame pass.</summary>
    public void At(DateTime utc)
    {
        Clock.Utc = utc;
        Host.Step(1f / 60f);
    }

    /// <summary>The open windows by name.</summary>
    public List<string> Windows() =>
        Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOpened()).Select(w => w.Node.Name).ToList();

    /// <summary>The open window of a kind, if any.</summary>
    public T? Window<T>() where T : PopUpsController =>
        Host.Scenes.Active.Root.GetComponentsInChildren<T>(true).FirstOrDefault(w => w.IsAlive && !w.close);

    public static DateTime Utc(int y, int mo, int d, int h = 0, int mi = 0, int s = 0) => new(y, mo, d, h, mi, s, DateTimeKind.Utc);
}
