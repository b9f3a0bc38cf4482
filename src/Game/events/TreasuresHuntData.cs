using Core;
/// <summary>One chest of the treasure hunt: the keys that open it and what it pays.</summary>
public sealed class DataTreasuresHunt
{
    public int id;
    public int keys;
    public List<Gift> lstGifts = new();
}

/// <summary>The chest table "Data/TreasuresHuntData"; empty when the data file is absent.</summary>
public sealed class TreasuresHuntData : IDataAsset
{
    public const string ResourcePath = "Data/TreasuresHuntData";

    public DataTreasuresHunt[] config = [];

    public void OnLoaded(string file)
    {
        config = DataRecords.Usable(config, file, nameof(config)).ToArray();
        for (int i = 0; i < config.Length; i++)
            config[i].lstGifts = DataRecords.Usable(config[i].lstGifts, file, $"config[{i}].{nameof(DataTreasuresHunt.lstGifts)}");
    }

    private static TreasuresHuntData Asset
    {
        get
        {
            var res = HostServices.Running?.Resources;
            var asset = res != null && res.Exists(ResourcePath) ? res.TryLoad<TreasuresHuntData>(ResourcePath) : null;
            return asset ?? Empty;
        }
    }

    private static readonly TreasuresHuntData Empty = new();

    public static int Count => Asset.config.Length;

    public static DataTreasuresHunt? GetData(int index) => Asset.config.FirstOrDefault(d => d.id == index);
}
