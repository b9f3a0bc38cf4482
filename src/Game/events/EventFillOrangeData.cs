using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>One step of the Fill Orange track: the orange balls it needs and its gift.</summary>
public sealed class EventFillOrangeConfig
{
    public int Id;
    public int Target;
    public Gift Gift = new();
}

/// <summary>
/// The Fill Orange track "Data/EventFillOrangeData": 20 steps. A step whose row is missing or whose target
/// is not above 0 needs one ball and gives nothing; a gift of another kind than coins or a booster gives
/// nothing. Each such row is logged once, when the table is read.
/// </summary>
public sealed class EventFillOrangeData : IDataAsset
{
    public const string ResourcePath = "Data/EventFillOrangeData";
    public const int GrandPrize = 360;
    public const int LevelUnlock = 20;
    public const int LevelMax = 20;
    public const int TimeOnEvent = 259200;

    public EventFillOrangeConfig[] config = [];

    public void OnLoaded(string file)
    {
        config = DataRecords.Usable(config, file, nameof(config)).ToArray();
        for (int i = 0; i < config.Length; i++)
        {
            var c = config[i];
            c.Gift ??= new Gift(GiftType.None, 0);
            if (c.Target <= 0)
            {
                Log.Warning($"data file {file}: config[{i}] (Id {c.Id}): Target {c.Target} is not above 0; the step needs 1 ball and gives nothing");
                c.Target = 1;
                c.Gift = new Gift(GiftType.None, 0);
            }
            else if (!IsGrantable(c.Gift))
            {
                Log.Warning($"data file {file}: config[{i}] (Id {c.Id}): gift {c.Gift} is not coins or a booster above 0; the step gives nothing");
                c.Gift = new Gift(GiftType.None, 0);
            }
        }
        for (int step = 0; step < LevelMax; step++)
            if (!config.Any(c => c.Id == step))
                Log.Warning($"data file {file}: no row with Id {step}; that step needs 1 ball and gives nothing");
    }

    /// <summary>Coins or one of the four boosters, of an amount above 0.</summary>
    public static bool IsGrantable(Gift? gift) =>
        gift != null && gift.value > 0 && gift.type is GiftType.Coins or GiftType.ItemBomb or GiftType.ItemRainbow or GiftType.ItemBeamShoot or GiftType.ItemLightning;

    public static EventFillOrangeData? asset => EventTables.Load<EventFillOrangeData>(ResourcePath);

    private static readonly EventFillOrangeData Empty = new();

    private static EventFillOrangeData Asset => asset ?? Empty;

    public static int Count => Asset.config.Length;

    /// <summary>The row whose Id is index, or null.</summary>
    public static EventFillOrangeConfig? GetData(int index) => Asset.config.FirstOrDefault(d => d.Id == index);

    /// <summary>Balls a step needs: 1 for a missing row.</summary>
    public static int TargetOf(int step) => GetData(step)?.Target is > 0 and var t ? t : 1;

    /// <summary>The gift of a step, or null when it gives nothing.</summary>
    public static Gift? GiftOf(int step) => GetData(step)?.Gift is { } g && IsGrantable(g) ? g : null;
}
