/*
 * Maps IShopLevel onto the board's own fields through explicit members, so callers need the
 * interface to reach them; closing the piggy window goes to OnWinPopupClosed, which moves a won
 * level's window chain on.
 */
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Play;

// The level as the shop, pack and ad windows see it.
public partial class GameBoard : IShopLevel
{
    bool IShopLevel.IsEndGame => isEndGame;

    bool IShopLevel.IsWatchedReward => IsWatchedReward;

    bool IShopLevel.IsLost => WController?.GameResult == GameResult.Loose;

    bool IShopLevel.IsShowPackWhenLoseGame { get => IsShowPackWhenLoseGame; set => IsShowPackWhenLoseGame = value; }

    bool IShopLevel.IsShowShopIngame { get => IsShowShopIngame; set => IsShowShopIngame = value; }

    void IShopLevel.PiggyClosed() => OnWinPopupClosed(WinPopup.Piggy);
}
