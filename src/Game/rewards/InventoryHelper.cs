namespace Vantor;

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

    public void AddBooster(BoosterFunc? booster) => booster?.AddCount(1);

    public void AddBooster_5(BoosterFunc? booster) => booster?.AddCount(5);

    public void AddBoosterPack(BoosterPack? pack) => pack?.boosterFunc?.AddCountBoosterPack(pack.count);
}
