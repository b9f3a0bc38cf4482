using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The seven-day cycle from "Data/DailyRewardData": each day's reward (its calls end with ShowPopupGifted),
/// the bonus of the ad claim, the bonus shown on the ad button and its two icons, and the booster pack pool
/// (bomb, laser, fire row, rainbow) that the gift box and the lucky wheel draw from.
/// </summary>
public sealed class DailyRewardData : IDataAsset
{
    public const string ResourcePath = "Data/DailyRewardData";

    /// <summary>The pool the lucky wheel addresses as packs 0 to 3.</summary>
    public const int PackCount = 4;

    public List<GameReward> rewards = new();
    public List<GameReward> rewardsBonus = new();
    public List<Gift> arrGiftsBonus = new();
    public List<string> arrIconBonus = new();
    public List<BoosterPack> lstBoosterPack = new();

    public void OnLoaded(string file)
    {
        rewards = DataRecords.Usable(rewards, file, nameof(rewards));
        rewardsBonus = DataRecords.Usable(rewardsBonus, file, nameof(rewardsBonus));
        arrGiftsBonus = DataRecords.Usable(arrGiftsBonus, file, nameof(arrGiftsBonus));
        arrIconBonus = DataRecords.Usable(arrIconBonus, file, nameof(arrIconBonus));
        lstBoosterPack = DataRecords.Usable(lstBoosterPack, file, nameof(lstBoosterPack));
        UsableDays(file);
        if (rewards.Count == 0) Log.Error($"data file {file}: rewards is empty; no day can be claimed");
        if (rewardsBonus.Count < rewards.Count)
            Log.Warning($"data file {file}: rewardsBonus has {rewardsBonus.Count} entries for {rewards.Count} rewards; the days without one give no bonus");
        if (arrGiftsBonus.Count < 7) Log.Warning($"data file {file}: arrGiftsBonus has {arrGiftsBonus.Count} of 7 days; the others show 0");
        if (arrIconBonus.Count < 2) Log.Warning($"data file {file}: arrIconBonus has {arrIconBonus.Count} of 2 icons");
        if (lstBoosterPack.Count < PackCount)
            Log.Warning($"data file {file}: lstBoosterPack has {lstBoosterPack.Count} of {PackCount} packs; prizes of the missing packs pay nothing");
    }

    /// <summary>
    /// A day that grants nothing is skipped, with its bonus; a day whose list lacks ShowPopupGifted gets it at
    /// the end, since that call saves the claim (without it the day could be claimed again and again).
    /// </summary>
    private void UsableDays(string file)
    {
        for (int i = rewards.Count - 1; i >= 0; i--)
        {
            var calls = rewards[i].Calls.ToList();
            if (calls.Any(c => c.call != ShowPopupGifted)) continue;
            Log.Error($"data file {file}: rewards[{i}]: ApplyRewardEvent grants nothing; the day is skipped, with its bonus");
            rewards.RemoveAt(i);
            if (i < rewardsBonus.Count) rewardsBonus.RemoveAt(i);
        }
        for (int i = 0; i < rewards.Count; i++)
        {
            if (rewards[i].Calls.Any(c => c.call == ShowPopupGifted)) continue;
            Log.Error($"data file {file}: rewards[{i}]: ApplyRewardEvent has no {ShowPopupGifted}, which saves the claim; it is added at the end");
            rewards[i].ApplyRewardEvent.Add(new RewardCall(ShowPopupGifted, 0));
        }
    }

    private const string ShowPopupGifted = nameof(DailyRewardController.ShowPopupGifted);
}
