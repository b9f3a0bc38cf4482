using System.Collections;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The map's starter of the daily popup: once the scene's daily controller has checked the day, opens the
/// popup when a day is due, or else the lucky wheel by itself (once a run, five levels passed, free spin untaken).
/// </summary>
public class DailyRewardGUIController : Component
{
    public const float PopupDelay = 0.02f;

    public NodeTemplate? dailyRewardPUPrefab;
    public GameReward? reward;
    public List<GameReward> rewards = new();
    public int rewDay = -1;

    public void OnCheckDailyReward() => StartCoroutine(IEStartCheck());

    public IEnumerator IEStartCheck()
    {
        // A controller that checks when it starts is read once it has.
        do yield return null;
        while (DailyRewardController.Instance is not { } c || (c.isRunOnStart && !c.IsChecked));
        var controller = DailyRewardController.Instance!;
        rewards = controller.Rewards.ToList();
        rewDay = controller.RewardDay;
        if (rewDay >= 0) StartCoroutine(ShowRewardPopup(PopupDelay, rewDay));
        else if (WheelDue()) OpenWheel();
    }

    public IEnumerator ShowRewardPopup(float delay, int rewDay)
    {
        if (rewards.Count > 0 && rewDay >= 0)
        {
            yield return new WaitForSeconds(delay);
            var gui = BubblesGuiController.Instance;
            gui?.ShowInTurn("daily reward", () => gui.ShowPopUp(dailyRewardPUPrefab), first: true);
            yield break;
        }
        if (!WheelDue()) yield break;
        DadorudIdavud.isAutoShowSpin = true;
        yield return new WaitForSeconds(delay);
        ShowWheelInTurn();
    }

    /// <summary>The lucky wheel opens by itself: today's free spin untaken, not yet this run, five levels passed.</summary>
    internal static bool WheelDue()
    {
        var profile = DadorudIdavud.Instance;
        return profile != null && !profile.IsFreeSpinOnDay && !DadorudIdavud.isAutoShowSpin && profile.TopPassedLevel + 1 > 4;
    }

    private static void OpenWheel()
    {
        DadorudIdavud.isAutoShowSpin = true;
        ShowWheelInTurn();
    }

    /// <summary>The wheel that opens by itself comes next among the windows of the visit, after the daily reward.</summary>
    internal static void ShowWheelInTurn()
    {
        var gui = BubblesGuiController.Instance;
        gui?.ShowInTurn("lucky wheel", gui.ShowLuckyWheel, first: true);
    }
}
