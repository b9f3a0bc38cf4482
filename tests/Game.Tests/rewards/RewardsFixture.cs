using Vantor;

namespace Tessaril.Game.Tests.rewards;

/// <summary>
/// A developer run with the boot objects (profile, services facade, sound, reminders), the scene's popup
/// dispatcher and a daily reward controller reading the game's data; no map or level is built. Rewarded
/// ads fail, unless <see cref="AdsSucceed"/> turns on the developer switch that grants them at once.
/// </summary>
public sealed class RewardsFixture : GameTestHost
{
    public RewardsFixture(DateTime? utc = null, int levelsPassed = 6, Action<PreferenceStore>? before = null)
        : base(utc: utc, developer: true)
    {
        BubblesGuiController.CountPopupOpening = 0;
        DadorudIdavud.isAutoShowSpin = false;
        GameScenes.RegisterAll(Host);
        Prefs.SetInt(SavedKeys.TopPassedLevel, levelsPassed - 1);
        before?.Invoke(Prefs);
        BootObjects.Create();
        Host.StepFrames(2);
        Gui = BubblesGuiController.Build();
        Daily = DailyRewardController.Create(runOnStart: false);
        Host.StepFrames(1);
    }

    public BubblesGuiController Gui { get; }
    public DailyRewardController Daily { get; private set; }
    public DadorudIdavud Profile => DadorudIdavud.Instance!;

    public bool AdsSucceed
    {
        set => Prefs.SetInt(VariableSystem.KeyHackReward, value ? 1 : 0);
    }

    /// <summary>A level scene's board (switched off), so windows take the level scene's ways.</summary>
    public GameBoard Board()
    {
        var board = new Node("GameBoard").AddComponent<GameBoard>();
        board.enabled = false;
        return board;
    }

    public void Step(float seconds) => Host.Run(seconds);

    /// <summary>The open windows of a kind, newest last.</summary>
    public List<T> Open<T>() where T : PopUpsController =>
        Gui.Node.GetComponentsInChildren<T>(true).Where(w => w.IsAlive && !w.close).ToList();

    public T? Top<T>() where T : PopUpsController => Open<T>().LastOrDefault();

    /// <summary>The names of the open windows, oldest first.</summary>
    public List<string> Windows => Gui.Node.GetComponentsInChildren<PopUpsController>(true).Where(w => w.IsAlive && !w.close).Select(w => w.Node.Name).ToList();

    public int BoosterCount(int pack) => Profile.LoadCountBooster(pack);

    public override void Dispose()
    {
        BubblesGuiController.CountPopupOpening = 0;
        DadorudIdavud.isAutoShowSpin = false;
        base.Dispose();
    }
}
