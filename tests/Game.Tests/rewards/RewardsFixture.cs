using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>
/// A developer run with the boot objects (profile, services facade, sound, reminders), the scene's popup
/// dispatcher and a daily reward controller reading the game's data; no map or level is built. A rewarded
/// ad is the game's local reward break: <see cref="WatchAd"/> lets it run to its end, <see cref="SkipAd"/>
/// closes it before; <see cref="AdsSucceed"/> turns on the developer switch that grants rewards at once.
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
        // The profile loads, and the first reward break is ready.
        Host.Run(1.2f);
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

    private AdPanel Break() => AdLayer.Instance.Panel ?? throw new InvalidOperationException("no reward break is showing");

    /// <summary>The reward break that shows runs until its bar is full and it closes: the reward is earned.</summary>
    public void WatchAd()
    {
        Break();
        for (int i = 0; i < 60 * 40 && AdLayer.Instance.Panel != null; i++) Host.Step(1f / 60f);
        Host.StepFrames(2);
    }


    /// <summary>The reward break that shows is closed before its bar is full: nothing is earned.</summary>
    public void SkipAd()
    {
        Break()._OnClickClose();
        // A second of play, in which the next break loads.
        Host.Run(1f);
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
