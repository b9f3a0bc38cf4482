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
public sealed class PremiumPassData
{
    public const string ResourcePath = "Data/PremiumPassData";

    public DataPremiumPack[] config = [];

    private static PremiumPassData Asset =>
        HostServices.TryLoad<PremiumPassData>(ResourcePath) ?? Empty;

    private static readonly PremiumPassData Empty = new();

    public static int Count => Asset.config.Length;

    /// <summary>The entry whose id is index, or null.</summary>
    public static DataPremiumPack? GetData(int index) => Asset.config.FirstOrDefault(d => d.id == index);
}
