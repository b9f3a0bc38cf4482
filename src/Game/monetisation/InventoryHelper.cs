using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// Plain grant operations for reward lists and the coin shop: unlike the daily reward or the wheel,
/// they neither log a resource change nor add to a gift list. A missing profile, booster or pack does nothing.
/// </summary>
public sealed class InventoryHelper : Component
{
    public DadorudIdavud? MPlayer => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    public void AddCoins(int count) => MPlayer?.AddCoins(count);

    public void AddLife(int count) => MPlayer?.AddLifes(count);

    public void SetInfiniteLife(int hours) => MPlayer?.StartInfiniteLife(hours);

    public void AddBooster(IBoosterCount? booster) => Grant(booster, 1);

    public void AddBooster_5(IBoosterCount? booster) => Grant(booster, 5);

    public void AddBoosterPack(BoosterPack? pack) => GrantPack(pack);

    // Each grant reads the stored count again first, so a booster whose count went stale never writes it over the store.
    private static void Grant(IBoosterCount? booster, int count)
    {
        if (booster is not { IsAlive: true }) return;
        booster.LoadCount();
        booster.AddCount(count);
    }

    /// <summary>A pack's boosters added to the stored count; nothing without the pack or its booster.</summary>
    public static void GrantPack(BoosterPack? pack)
    {
        if (pack == null) return;
        IBoosterCount? booster = pack.boosterFunc;
        if (booster is not { IsAlive: true }) return;
        booster.LoadCount();
        booster.AddCountBoosterPack(pack.count);
    }
}
