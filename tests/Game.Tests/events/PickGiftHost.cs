using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Events;

/// <summary>
/// The game on a headless host over the map scene (profile, dispatcher, home), with the logger's records
/// kept, a seeded weighted draw and the Pick a Gift window at hand. A restart is a new run of the game
/// over the same save.
/// </summary>
public sealed class PickGiftHost : GameTestHost
{
    public const float Frame = 1f / 60f;

    public PickGiftHost(int coins = 0, DateTime? utc = null, TimeSpan? localOffset = null, Action<PreferenceStore>? prefs = null,
        string? resourceDir = null, int topPassed = 3, bool map = true)
        : base(utc, localOffset, resourceDir: resourceDir, developer: true)
    {
        Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        Prefs.SetInt(SavedKeys.Coins, coins);
        SeeFirstSuperSale();
        PauseTimedOffers();
        prefs?.Invoke(Prefs);
        PickAGiftEventData.random = new Random(7);
        GameRandom.InitState(7);
        Boot(map);
    }

    private void Boot(bool map)
    {
        BubblesGuiController.CountPopupOpening = 0;
        GameScenes.RegisterAll(Host);
        BootObjects.Create();
        Host.StepFrames(2);
        if (!map) return;
        TakeTodaysDailyReward();
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
    }

    /// <summary>Quits the game and starts it again over the same save at the clock's time.</summary>
    public void RestartGame(bool map = true)
    {
        Restart();
        Boot(map);
    }

    public DadorudIdavud Profile => DadorudIdavud.Instance!;
    public BubblesGuiController Gui => BubblesGuiController.Instance!;

    /// <summary>Opens the window through the dispatcher and lets it grow in.</summary>
    public PopupEventPickAGift Open()
    {
        Gui.ShowPopupEventPickAGift();
        Host.Run(0.3f);
        return Window!;
    }

    /// <summary>The open Pick a Gift window, if any.</summary>
    public PopupEventPickAGift? Window =>
        Host.Scenes.Active.Root.GetComponentsInChildren<PopupEventPickAGift>(true).FirstOrDefault(w => w.IsAlive && !w.close);

    /// <summary>The open windows by name.</summary>
    public List<string> Windows() =>
        Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOpened()).Select(w => w.Node.Name).ToList();

    /// <summary>The coin records of a flow and tag: (amount, level).</summary>
    public List<(int Amount, int Level)> CoinRecords(string flow, string tag) =>
        Records("logger.jsonl")
            .Where(r => r.TryGetProperty("flowType", out var f) && f.GetString() == flow && r.GetProperty("itemType").GetString() == tag)
            .Select(r => (r.GetProperty("amount").GetInt32(), r.GetProperty("level").GetInt32()))
            .ToList();

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public override void Dispose()
    {
        PickAGiftEventData.random = new Random();
        base.Dispose();
    }
}

/// <summary>A generator that hands out given draws in turn (the last one again once they run out).</summary>
public sealed class ScriptedRandom(params double[] draws) : Random
{
    private int _next;

    public override double NextDouble() => draws[Math.Min(_next++, draws.Length - 1)];
}
