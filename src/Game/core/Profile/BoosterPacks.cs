using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Rules shared by every grant of booster packs and every received-gift list.</summary>
public static class BoosterPacks
{
    private sealed class RunFields
    {
        public Func<Node, IBoosterCount>? Maker;
    }

    /// <summary>Adds the run's booster object to a holder; none until the level side wires it.</summary>
    public static Func<Node, IBoosterCount>? Maker { get => RunState.Get<RunFields>().Maker; set => RunState.Get<RunFields>().Maker = value; }

    /// <summary>The reward kind of a booster, by its catalogue id.</summary>
    public static GiftType KindOf(IBoosterCount booster) => KindOf(booster.ID);

    public static GiftType KindOf(int boosterId) => boosterId switch
    {
        300001 => GiftType.ItemRainbow,
        300002 => GiftType.ItemLightning,
        300003 => GiftType.ItemBeamShoot,
        _ => GiftType.ItemBomb,
    };

    /// <summary>Adds an amount to the list's record of that kind, or appends one.</summary>
    public static void Merge(List<Gift> gifts, GiftType type, int count)
    {
        var gift = gifts.FirstOrDefault(g => g.type == type);
        if (gift != null) gift.value += count;
        else gifts.Add(new Gift(type, count));
    }

    /// <summary>Up to count distinct packs of the pool that have a booster, in random order (all of them when the pool is smaller).</summary>
    public static List<BoosterPack> Draw(IEnumerable<BoosterPack?> pool, int count) =>
        pool.OfType<BoosterPack>().Where(p => p.boosterFunc is { IsAlive: true })
            .Select(p => (Pack: p, Key: GameRandom.value)).ToList()
            .OrderBy(x => x.Key).Take(Math.Max(0, count)).Select(x => x.Pack).ToList();

    /// <summary>Loads the booster's saved count and adds to it (saved, with its events).</summary>
    public static void Grant(IBoosterCount booster, int count)
    {
        booster.LoadCount();
        booster.AddCountBoosterPack(count);
    }
}
