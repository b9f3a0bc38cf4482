using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>The run state of Pick a Gift (held in memory only).</summary>
public enum EventPickGiftState { Waiting = 0, Playing = 1, Continue = 2, Fail = 3, Done = 4 }

/// <summary>How a cell of the stage strip shows its stage.</summary>
public enum STAGE_STATUS { Passed = 0, Current = 1, Lock = 2 }

/// <summary>A row of the boxes' reward table: a gift and its weight (weights need not add up to 100).</summary>
public sealed class RewardEventPickGiftData
{
    public Gift gift = new();
    public float percent;

    /// <summary>A new row with a new gift of the same kind and amount (the box contents shared) and the same weight.</summary>
    public RewardEventPickGiftData Clone() => new() { gift = gift.Clone(), percent = percent };
}

/// <summary>One cell of the stage strip.</summary>
public sealed class DataStages
{
    public int id;
}

/// <summary>
/// The Pick a Gift table "Data/PickAGiftEventData": stages of a run, the grand prize, the play fee, the season
/// length (in units of 84,600 s), the strip's frame sprites, the evil's picture and the boxes' reward table.
/// A missing table plays on the defaults with no rewards (every stage evil); bad values fall back to the
/// defaults, each logged.
/// </summary>
public sealed class PickAGiftEventData : IDataAsset
{
    public const string PATH = "Data/PickAGiftEventData";
    public const int DefaultStage = 30;
    public const int DefaultGrandPrize = 2000;
    public const int DefaultPlayFee = 300;
    public const int DefaultTimeEvent = 7;

    /// <summary>One unit of the season length, in seconds (the event's own day).</summary>
    public const int SecondsPerUnit = 84600;

    public int Stage = DefaultStage;
    public int GrandPrize = DefaultGrandPrize;
    public int PlayFee = DefaultPlayFee;
    public int TimeEvent = DefaultTimeEvent;
    public List<string> lstSttStage = [];
    public string SprEvil = "";
    public List<RewardEventPickGiftData> LstDataRewards = [];

    /// <summary>The generator of the weighted draw; tests put a seeded one in.</summary>
    public static Random random { get => S.random; set => S.random = value; }

    private static readonly PickAGiftEventData Defaults = new();

    public void OnLoaded(string file)
    {
        Stage = AtLeast(Stage, 1, DefaultStage, file, nameof(Stage));
        TimeEvent = AtLeast(TimeEvent, 1, DefaultTimeEvent, file, nameof(TimeEvent));
        PlayFee = AtLeast(PlayFee, 0, DefaultPlayFee, file, nameof(PlayFee));
        GrandPrize = AtLeast(GrandPrize, 0, DefaultGrandPrize, file, nameof(GrandPrize));
        lstSttStage ??= [];
        SprEvil ??= "";
        var rows = DataRecords.Usable(LstDataRewards, file, nameof(LstDataRewards));
        var kept = new List<RewardEventPickGiftData>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.gift == null || !IsPlayable(r.gift.type) || r.gift.value <= 0)
            {
                Log.Warning($"data file {file}: {nameof(LstDataRewards)}[{i}]: gift {(r.gift?.ToString() ?? "none")} is not coins or a booster above 0; left out");
                continue;
            }
            if (!(r.percent >= 0f) || !float.IsFinite(r.percent))
            {
                Log.Warning($"data file {file}: {nameof(LstDataRewards)}[{i}]: weight {r.percent.ToString(System.Globalization.CultureInfo.InvariantCulture)} counts as 0");
                r.percent = 0f;
            }
            kept.Add(r);
        }
        LstDataRewards = kept;
        if (kept.Count < 3)
            Log.Warning($"data file {file}: {kept.Count} reward rows; a safe stage shows the boxes past them as evil");
    }

    private static int AtLeast(int value, int min, int fallback, string file, string field)
    {
        if (value >= min) return value;
        Log.Warning($"data file {file}: {field} {value} is below {min}; using {fallback}");
        return fallback;
    }

    private static bool IsPlayable(GiftType t) =>
        t is GiftType.Coins or GiftType.ItemBomb or GiftType.ItemRainbow or GiftType.ItemBeamShoot or GiftType.ItemLightning;

    /// <summary>The table of the running host, or the defaults (with no rewards) when it is not installed.</summary>
    private static PickAGiftEventData _asset => EventTables.Load<PickAGiftEventData>(PATH) ?? Defaults;

    public static int GetMaxStage => _asset.Stage;
    public static int GetGrandPrize => _asset.GrandPrize;
    public static int GetPlayFree => _asset.PlayFee;

    /// <summary>The season length in seconds.</summary>
    public static int GetTimeEvent => (int)Math.Min((long)_asset.TimeEvent * SecondsPerUnit, int.MaxValue);

    public static string? GetSprEvil => string.IsNullOrEmpty(_asset.SprEvil) ? null : _asset.SprEvil;

    /// <summary>The strip's frame sprite of a status, or null when the table has none.</summary>
    public static string? GetSttStage(int status)
    {
        var list = _asset.lstSttStage;
        return status >= 0 && status < list.Count ? list[status] : null;
    }

    /// <summary>Up to count gifts of distinct rows, drawn by weight in draw order.</summary>
    public static List<Gift> GetRandomGifts(int count)
    {
        var result = new List<Gift>();
        var table = _asset.LstDataRewards;
        if (table == null || table.Count == 0 || count <= 0) return result;
        var candidates = table.Select(r => r.Clone()).ToList();
        for (int i = 0; i < count && candidates.Count > 0; i++)
        {
            var row = RouletteWheelSelect(candidates);
            if (row == null) continue;
            result.Add(row.gift);
            candidates.Remove(row);
        }
        return result;
    }

    /// <summary>
    /// One row drawn by weight: the first whose running sum reaches r x total (r in [0, 1)); none when float
    /// rounding leaves the walk short.
    /// </summary>
    public static RewardEventPickGiftData? RouletteWheelSelect(List<RewardEventPickGiftData> rows)
    {
        if (rows == null || rows.Count == 0) return null;
        float total = 0f;
        foreach (var r in rows) total += Weight(r);
        double draw = random.NextDouble();
        float threshold = (float)(draw * total);
        float running = 0f;
        foreach (var r in rows)
        {
            running += Weight(r);
            if (running >= threshold) return r;
        }
        return null;
    }

    private static float Weight(RewardEventPickGiftData r) => r.percent > 0f && float.IsFinite(r.percent) ? r.percent : 0f;

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Random random = new();
    }

    private static RunFields S => RunState.Get<RunFields>();
}
