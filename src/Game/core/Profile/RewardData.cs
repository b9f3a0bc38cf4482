using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

/// <summary>The icon of one reward kind.</summary>
public sealed class RewardConfig
{
    public GiftType Type;
    public string sprite = "";
}

/// <summary>Icons of the reward kinds, from "Data/RewardData".</summary>
public sealed class RewardData : IDataAsset
{
    public const string ResourcePath = "Data/RewardData";

    public RewardConfig[] configs = [];

    public void OnLoaded(string file)
    {
        var kept = DataRecords.Usable(configs, file, nameof(configs));
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            if (!string.IsNullOrEmpty(kept[i].sprite)) continue;
            Log.Warning($"data file {file}: configs[{i}] ({kept[i].Type}): sprite is empty; skipped");
            kept.RemoveAt(i);
        }
        configs = kept.ToArray();
    }

    /// <summary>The icon name of the kind, or null when none is configured.</summary>
    public static string? GetSprite(GiftType type)
    {
        var asset = HostServices.TryLoad<RewardData>(ResourcePath);
        return asset?.configs.FirstOrDefault(c => c.Type == type)?.sprite;
    }
}
