using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Events;

namespace Tessaril.Game.Rewards;

/// <summary>The home map as the reward windows see it.</summary>
public interface IRewardsMap
{
    /// <summary>The home input switch: with its ray-cast blocking off the home screen takes no touches.</summary>
    CanvasGroup? CanvasGroupHome { get; }

    void OnResetPremiumInShopHome();

    void OnCheckPremiumPass(bool isEndOnlyShowRay);
}

/// <summary>The victory window as the gift box and the daily reward see it.</summary>
public interface IVictoryWindow
{
    /// <summary>The win window's gift: 10, 12 or 15 coins by the level band.</summary>
    int RewardGift { get; }

    bool IsOpened();

    /// <summary>The gift box has paid: the bar under it starts again.</summary>
    void EmptyGiftBar();
}

public static class RewardsViews
{
    private sealed class RunFields
    {
        public Component? Victory;
    }

    /// <summary>The running home map; none once its scene has gone.</summary>
    public static IRewardsMap? Map => EventsMap.Map is IRewardsMap m && LiveObject.IsLive(EventsMap.Map) ? m : null;

    /// <summary>The victory window, set by it while it lives.</summary>
    public static Component? Victory { get => RunState.Get<RunFields>().Victory; set => RunState.Get<RunFields>().Victory = value; }

    /// <summary>The victory window while its scene runs.</summary>
    public static IVictoryWindow? LiveVictory => Victory is IVictoryWindow v && LiveObject.IsLive(Victory) ? v : null;
}
