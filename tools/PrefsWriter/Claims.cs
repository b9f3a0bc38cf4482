using System.Diagnostics;
using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;
using Tessaril.Testing;

namespace Tessaril.Tools.PrefsWriter;

/// <summary>
/// One claim of the game, played headless on a data directory that starts empty: the game boots to the
/// map, the claim's window is brought to the point of the claim, the whole save is printed ("state0 ..."),
/// then "ready"; the claim is made and the game runs on for five seconds of frames, then prints the whole
/// save again ("state1 ...") and quits, unless it was killed first.
/// </summary>
internal static class Claims
{
    public static readonly string[] Names = ["daily", "pass", "pickgift"];

    public static int Run(string what, string dataDir)
    {
        if (!Names.Contains(what))
        {
            Console.Error.WriteLine($"unknown claim '{what}' (one of {string.Join(", ", Names)})");
            return 2;
        }
        using var t = new GameTestHost(captureLog: false, dataDir: dataDir);
        var p = t.Prefs;
        p.SetInt(SavedKeys.TopPassedLevel, 3);
        t.SeeFirstSuperSale();
        t.PauseTimedOffers();
        if (what != "daily") t.TakeTodaysDailyReward();
        PickAGiftEventData.random = new Random(7);
        GameRandom.InitState(7);
        BubblesGuiController.CountPopupOpening = 0;
        GameScenes.RegisterAll(t.Host);
        BootObjects.Create();
        t.Host.StepFrames(2);
        t.Host.Scenes.LoadScene(GameScenes.Map);
        t.Run(0.5f);

        Action claim = what switch
        {
            "daily" => Daily(t),
            "pass" => Pass(t),
            _ => PickGift(t),
        };
        // What is on disk now is the state before the claim.
        t.Host.Step(1f / 60f);
        Say("state0 " + p);
        Say("ready");
        var clock = Stopwatch.StartNew();
        claim();
        t.Run(5f);
        Say($"state1 {p}");
        Say($"settled after {clock.ElapsedMilliseconds} ms");
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line.ReplaceLineEndings(" "));
        Console.Out.Flush();
    }

    private static T Window<T>(GameTestHost t) where T : PopUpsController =>
        t.Host.Scenes.Active.Root.GetComponentsInChildren<T>(true).Last(w => w.IsAlive && !w.close);

    /// <summary>Day 1 of the cycle is due: the popup opens by itself, and Claim takes it.</summary>
    private static Action Daily(GameTestHost t)
    {
        var popup = Window<DailyRewardPU>(t);
        return popup.Apply_Click;
    }

    /// <summary>Pass level 3 reached: the free reward of the first pass level is claimed from the pass window.</summary>
    private static Action Pass(GameTestHost t)
    {
        DadorudIdavud.Instance!.LevelPremiumPass = 3;
        BubblesGuiController.Instance!.ShowPremiumPass();
        t.Run(0.4f);
        var rows = Window<PopupPremiumPass>(t).scroller!.ActiveCells.Cast<ItemLevelPremium>();
        var cell = rows.First(r => r.ID == 0).arrItemGift[(int)PremiumType.Free];
        return cell._OnClickClaim;
    }

    /// <summary>The season's free run: one gift box picked, then Stop to Claim; the claim pays what was collected.</summary>
    private static Action PickGift(GameTestHost t)
    {
        BubblesGuiController.Instance!.ShowPopupEventPickAGift();
        t.Run(0.3f);
        var w = Window<PopupEventPickAGift>(t);
        w._OnClickPlay();
        var boxes = w.eventPlayBoxs!.lstItemBoxs;
        Until(t, () => boxes.All(b => b.btnChoose!.ActiveInHierarchy && b.PosY >= b.targetShowPosY - 0.1f));
        t.Tap(boxes.First(b => !b.IsEvil).btnChoose!.GetComponent<Button>()!);
        Until(t, () => PickAGiftEvent.CurrentStage == 1 && !w.isOpenShowing);
        w._OnClickPlay();
        t.Run(0.3f);
        return w.eventPopupQuit!._OnClickQuit;
    }

    private static void Until(GameTestHost t, Func<bool> condition)
    {
        if (t.SecondsUntil(condition, 20f) < 0) throw new InvalidOperationException("the claim's window never got there");
    }
}
