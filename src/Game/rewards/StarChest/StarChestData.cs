using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>One picture of a chest reward and its caption ("150", "x2").</summary>
public sealed class StarChestItem
{
    public string sprite = "";
    public string text = "";
}

/// <summary>The pictures of one chest reward, shown when the chest opens on it.</summary>
public sealed class StarChestLineData
{
    public List<StarChestItem> items = new();
}

/// <summary>
/// The star chest from "Data/StarChestData": its target, whether it drops as it bounces open, the booster
/// packs its rewards name by place, the rewards (lists of grant calls) and their pictures, in the same order.
/// </summary>
public sealed class StarChestData : IDataAsset
{
    public const string ResourcePath = "Data/StarChestData";

    public int targetStarsCount = 20;
    public bool move = true;
    public List<BoosterPack> lstBoosterPack = new();
    public List<GameReward> rewards = new();
    public List<StarChestLineData> chestLines = new();

    public void OnLoaded(string file)
    {
        lstBoosterPack = DataRecords.Usable(lstBoosterPack, file, nameof(lstBoosterPack));
        rewards = DataRecords.Usable(rewards, file, nameof(rewards));
        chestLines = DataRecords.Usable(chestLines, file, nameof(chestLines));
        // A reward that calls nothing would open the chest for nothing: it goes, with its picture.
        for (int i = rewards.Count - 1; i >= 0; i--)
        {
            if (rewards[i].Calls.Any()) continue;
            Log.Error($"data file {file}: rewards[{i}]: ApplyRewardEvent calls nothing; the reward is skipped, with its picture");
            rewards.RemoveAt(i);
            if (i < chestLines.Count) chestLines.RemoveAt(i);
        }
        foreach (var line in chestLines) line.items = DataRecords.Usable(line.items, file, nameof(chestLines) + ".items");
        if (rewards.Count == 0) Log.Error($"data file {file}: rewards is empty; the chest cannot be opened");
        if (chestLines.Count != rewards.Count)
            Log.Warning($"data file {file}: {chestLines.Count} chestLines for {rewards.Count} rewards; a reward without one shows no picture");
    }
}
