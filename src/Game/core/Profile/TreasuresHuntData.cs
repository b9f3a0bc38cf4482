using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

/// <summary>One chest of the treasure hunt: the keys that open it and what it pays.</summary>
public sealed class DataTreasuresHunt
{
    public int id;
    public int keys;
    public List<Gift> lstGifts = new();
}

/// <summary>
/// The chest table "Data/TreasuresHuntData": three chests at rising key thresholds. A table that does not
/// hold three rising thresholds above 0 is not usable (logged once, when it is read): the hunt's button and
/// window then stay away.
/// </summary>
public sealed class TreasuresHuntData : IDataAsset
{
    public const string ResourcePath = "Data/TreasuresHuntData";
    public const int Chests = 3;

    public DataTreasuresHunt[] config = [];

    /// <summary>The table holds three chests with rising thresholds above 0.</summary>
    public bool usable;

    public void OnLoaded(string file)
    {
        config = DataRecords.Usable(config, file, nameof(config)).ToArray();
        for (int i = 0; i < config.Length; i++)
        {
            config[i].lstGifts = DataRecords.Usable(config[i].lstGifts, file, $"config[{i}].{nameof(DataTreasuresHunt.lstGifts)}");
            foreach (var g in config[i].lstGifts.Where(g => g.value <= 0 || g.type is GiftType.None or GiftType.ItemBoxGift).ToList())
            {
                Log.Warning($"data file {file}: config[{i}] (id {config[i].id}): gift {g} is not coins or a booster above 0; dropped");
                config[i].lstGifts.Remove(g);
            }
        }
        usable = true;
        int last = 0;
        for (int chest = 0; chest < Chests; chest++)
        {
            var row = config.FirstOrDefault(c => c.id == chest);
            string why = row == null ? "is missing"
                : row.keys <= 0 ? $"needs {row.keys} keys, not above 0"
                : row.keys <= last ? $"needs {row.keys} keys, not more than the chest before ({last})"
                : "";
            if (why.Length > 0)
            {
                Log.Warning($"data file {file}: chest id {chest} {why}; the treasure hunt is off");
                usable = false;
                break;
            }
            last = row!.keys;
        }
    }

    public static TreasuresHuntData? asset => EventTables.Load<TreasuresHuntData>(ResourcePath);

    private static TreasuresHuntData Asset => asset ?? Empty;

    private static readonly TreasuresHuntData Empty = new();

    /// <summary>The hunt can run: its table is installed and usable.</summary>
    public static bool IsUsable => Asset.usable;

    public static int Count => Asset.config.Length;

    public static DataTreasuresHunt? GetData(int index) => Asset.config.FirstOrDefault(d => d.id == index);

    /// <summary>The keys chest index needs (0 when it has no row).</summary>
    public static int KeysOf(int index) => GetData(index)?.keys ?? 0;
}
