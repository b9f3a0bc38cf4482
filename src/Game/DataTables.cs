using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game;

/// <summary>The game's data tables (data/Data), each read as the code that uses it reads it.</summary>
public static class DataTables
{
    /// <summary>
    /// Reads every table into the resource cache on the calling thread (a worker, while the boot screen
    /// starts), so that no frame parses one. A table missing or unreadable is reported where it is used.
    /// </summary>
    public static void ReadAhead(ResourceLoader res)
    {
        res.ReadAhead<BoosterPackData>(BoosterPackData.ResourcePath);
        res.ReadAhead<StarChestData>(StarChestData.ResourcePath);
        res.ReadAhead<AvatarData>(AvatarData.ResourcePath);
        res.ReadAhead<RewardData>(RewardData.ResourcePath);
        res.ReadAhead<InAppProductData>(InAppProductData.ResourcePath);
        res.ReadAhead<DailyRewardData>(DailyRewardData.ResourcePath);
        res.ReadAhead<PickAGiftEventData>(PickAGiftEventData.PATH);
        res.ReadAhead<LevelTutorialData>(TutorialGui.ResourcePath);
        res.ReadAhead<PremiumPassData>(PremiumPassData.ResourcePath);
        res.ReadAhead<OfferData>(OfferData.ResourcePath);
        res.ReadAhead<LuckyWheelTables>(LuckyWheelTables.ResourcePath);
        res.ReadAhead<EventFillOrangeData>(EventFillOrangeData.ResourcePath);
        res.ReadAhead<TreasuresHuntData>(TreasuresHuntData.ResourcePath);
    }
}
