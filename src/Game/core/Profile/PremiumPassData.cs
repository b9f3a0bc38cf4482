using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

public enum PremiumType { Free = 0, Bonus = 1, Premium = 2 }

/// <summary>One season-pass level: the balls needed to reach it and its three rewards.</summary>
public sealed class DataPremiumPack
{
    public int id;
    public int countUnlock;
    // A track left out of a row has no reward.
    public Gift giftFree = new() { type = GiftType.None };
    public Gift giftReward = new() { type = GiftType.None };
    public Gift giftPremium = new() { type = GiftType.None };
}

/// <summary>The season-pass table "Data/PremiumPassData".</summary>
public sealed class PremiumPassData : IDataAsset
{
    public const string ResourcePath = "Data/PremiumPassData";

    public DataPremiumPack[] config = [];

    public void OnLoaded(string file)
    {
        config = DataRecords.Usable(config, file, nameof(config)).ToArray();
        for (int i = 0; i < config.Length; i++)
        {
            var c = config[i];
            c.countUnlock = DataRecords.InRange(c.countUnlock, 1, int.MaxValue, 1, file, $"config[{i}] (id {c.id})", nameof(c.countUnlock));
            string row = $"config[{i}] (id {c.id})";
            c.giftFree = Usable(c.giftFree, file, row, nameof(c.giftFree));
            c.giftReward = Usable(c.giftReward, file, row, nameof(c.giftReward));
            c.giftPremium = Usable(c.giftPremium, file, row, nameof(c.giftPremium));
        }
    }

    /// <summary>
    /// A track's gift as it can be shown and granted: a missing gift or one of an unknown kind is no gift
    /// (logged); a box keeps only its known, plain items.
    /// </summary>
    private static Gift Usable(Gift? gift, string file, string row, string field)
    {
        if (gift == null) return new Gift { type = GiftType.None };
        if (!Enum.IsDefined(gift.type))
        {
            Log.Warning($"{file}: {row} {field} has an unknown kind {(int)gift.type}; nothing shows on that track");
            return new Gift { type = GiftType.None };
        }
        if (gift.type != GiftType.ItemBoxGift) return gift;
        var items = gift.giftsBox ?? [];
        var kept = items.Where(g => g != null && Enum.IsDefined(g.type) && g.type is not (GiftType.ItemBoxGift or GiftType.None)).ToArray();
        if (kept.Length != items.Length)
            Log.Warning($"{file}: {row} {field} box holds {items.Length - kept.Length} item(s) of no usable kind; they are left out");
        gift.giftsBox = kept;
        return gift;
    }

    private static PremiumPassData Asset =>
        HostServices.TryLoad<PremiumPassData>(ResourcePath) ?? Empty;

    private static readonly PremiumPassData Empty = new();

    public static int Count => Asset.config.Length;

    /// <summary>The entry whose id is index, or null.</summary>
    public static DataPremiumPack? GetData(int index) => Asset.config.FirstOrDefault(d => d.id == index);
}
