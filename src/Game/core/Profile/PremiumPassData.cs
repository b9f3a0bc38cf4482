using Core;
public enum PremiumType { Free = 0, Bonus = 1, Premium = 2 }

/// <summary>One season-pass level: the balls needed to reach it and its three rewards.</summary>
public sealed class DataPremiumPack
{
    public int id;
    public int countUnlock;
    public Gift giftFree = new();
    public Gift giftReward = new();
    public Gift giftPremium = new();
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
            c.giftFree ??= new Gift();
            c.giftReward ??= new Gift();
            c.giftPremium ??= new Gift();
        }
    }

    private static PremiumPassData Asset =>
        HostServices.TryLoad<PremiumPassData>(ResourcePath) ?? Empty;

    private static readonly PremiumPassData Empty = new();

    public static int Count => Asset.config.Length;

    /// <summary>The entry whose id is index, or null.</summary>
    public static DataPremiumPack? GetData(int index) => Asset.config.FirstOrDefault(d => d.id == index);
}
