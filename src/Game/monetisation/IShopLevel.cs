using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The running level's board as the shop, pack and ad windows see it.</summary>
public interface IShopLevel
{
    Node Node { get; }

    /// <summary>The level has ended, won or lost.</summary>
    bool IsEndGame { get; }

    /// <summary>A rewarded ad was watched in this level.</summary>
    bool IsWatchedReward { get; }

    /// <summary>The level's result is a loss.</summary>
    bool IsLost { get; }

    /// <summary>A pack was offered at the loss; its close goes on with the loss.</summary>
    bool IsShowPackWhenLoseGame { get; set; }

    /// <summary>The coin shop is open over the level.</summary>
    bool IsShowShopIngame { get; set; }

    void OnLoseGame();

    /// <summary>The piggy bank of the win chain has closed; the next window of the chain follows.</summary>
    void PiggyClosed();
}

internal static class ShopLevel
{
    /// <summary>The board of the running level; none once its scene has gone.</summary>
    public static IShopLevel? Board => BoardLevel.Controller is IShopLevel b && LiveObject.IsLive(BoardLevel.Controller) ? b : null;
}
