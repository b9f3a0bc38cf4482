using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Online;

namespace Tessaril.Game.Rewards;

public enum WheelType { Free = 0, Special = 1, Jackpot = 2 }

public enum SpinShowWhereType { Home = 0, AfterWin = 1 }

/// <summary>One slot of a wheel table: its weight and its amount, which may come from the remote configuration.</summary>
[Serializable]
public sealed class LuckyWheelData
{
    public enum DataFromRemote
    {
        None = 0,
        PrizeCoin_Free_1 = 1, PrizeCoin_Free_2 = 2, PrizeCoin_Free_3 = 3, PrizeCoin_Free_4 = 4,
        PrizeCoin_Special_1 = 5, PrizeCoin_Special_2 = 6, PrizeCoin_Special_3 = 7, PrizeCoin_Special_4 = 8,
    }

    public int Probability;
    public int countGift;
    public DataFromRemote dataFromRemote;

    /// <summary>The amount: the remote value named by <see cref="dataFromRemote"/> when there is one, else the table's.</summary>
    public int CountGift
    {
        get
        {
            var remote = RemoteConfigManager.Config?.data;
            if (remote == null || dataFromRemote == DataFromRemote.None) return countGift;
            return dataFromRemote switch
            {
                DataFromRemote.PrizeCoin_Free_1 => remote.LuckySpin_PrizeCoin_Free_1,
                DataFromRemote.PrizeCoin_Free_2 => remote.LuckySpin_PrizeCoin_Free_2,
                DataFromRemote.PrizeCoin_Free_3 => remote.LuckySpin_PrizeCoin_Free_3,
                DataFromRemote.PrizeCoin_Free_4 => remote.LuckySpin_PrizeCoin_Free_4,
                DataFromRemote.PrizeCoin_Special_1 => remote.LuckySpin_PrizeCoin_Special_1,
                DataFromRemote.PrizeCoin_Special_2 => remote.LuckySpin_PrizeCoin_Special_2,
                DataFromRemote.PrizeCoin_Special_3 => remote.LuckySpin_PrizeCoin_Special_3,
                DataFromRemote.PrizeCoin_Special_4 => remote.LuckySpin_PrizeCoin_Special_4,
                _ => countGift,
            };
        }
    }
}

/// <summary>
/// The lucky wheel's data from "Data/LuckyWheelData": the three tables of eight slots (free, special, jackpot),
/// the daily limits and the base price, the wheel's pegs and timings, and the texts and faces per mode.
/// </summary>
public sealed class LuckyWheelTables : IDataAsset
{
    public const string ResourcePath = "Data/LuckyWheelData";
    public const int Slots = 8;

    public LuckyWheelData[] dataSpinFree = [];
    public LuckyWheelData[] dataSpinReward = [];
    public LuckyWheelData[] dataSpinJackpot = [];
    public int maxSpinByReward = 3;
    public int maxSpinByCoin = 3;
    public int coinPayToSpin = 80;
    public int knotCount = 16;
    public float knotsOffset;
    public float knotRadius = 244f;
    public float timeCollectReward;
    public float timeNewRound = -1f;
    public float rotationMinTime = 3f;
    public float rotationMaxTime = 4f;
    public float selectorElasticDuration = 0.6f;
    public float selectorElasticAmplitud;
    public float selectorElasticPeriod = 0.3f;
    public string[] tabTitles = ["Special", "Jackpot"];
    public string[] modeTitles = ["Free Spin", "Special Wheel", "Jackpot Wheel"];

    public void OnLoaded(string file)
    {
        dataSpinFree = EightSlots(dataSpinFree, file, nameof(dataSpinFree));
        dataSpinReward = EightSlots(dataSpinReward, file, nameof(dataSpinReward));
        dataSpinJackpot = EightSlots(dataSpinJackpot, file, nameof(dataSpinJackpot));
        maxSpinByReward = DataRecords.InRange(maxSpinByReward, 0, 100, 3, file, "wheel", nameof(maxSpinByReward));
        maxSpinByCoin = DataRecords.InRange(maxSpinByCoin, 0, 100, 3, file, "wheel", nameof(maxSpinByCoin));
        coinPayToSpin = DataRecords.InRange(coinPayToSpin, 0, 1_000_000, 80, file, "wheel", nameof(coinPayToSpin));
        knotCount = DataRecords.InRange(knotCount, 0, 64, 16, file, "wheel", nameof(knotCount));
        rotationMinTime = DataRecords.InRange(rotationMinTime, 0.5f, 20f, 3f, file, "wheel", nameof(rotationMinTime));
        rotationMaxTime = DataRecords.InRange(rotationMaxTime, rotationMinTime, 20f, rotationMinTime + 1f, file, "wheel", nameof(rotationMaxTime));
    }

    /// <summary>
    /// A table of exactly eight slots. Any other count is an error naming the file and the table: missing
    /// slots weigh 0 (no slice, never drawn, pay nothing) and extra ones are dropped; an empty entry weighs 0.
    /// </summary>
    private static LuckyWheelData[] EightSlots(LuckyWheelData?[]? table, string file, string field)
    {
        table ??= [];
        if (table.Length != Slots)
            Log.Error($"data file {file}: {field} has {table.Length} slots; a wheel needs {Slots} (missing slots weigh 0, extra ones are dropped)");
        var slots = new LuckyWheelData[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var s = i < table.Length ? table[i] : null;
            if (s == null && i < table.Length) Log.Error($"data file {file}: {field}[{i}] is empty; it weighs 0");
            slots[i] = s ?? new LuckyWheelData();
            if (slots[i].Probability < 0)
            {
                Log.Warning($"data file {file}: {field}[{i}]: Probability {slots[i].Probability} is below 0; using 0");
                slots[i].Probability = 0;
            }
        }
        return slots;
    }
}
