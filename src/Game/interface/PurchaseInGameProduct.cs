using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Interface;

/// <summary>Pays coins for an item bought inside the game; listeners of its events give the item.</summary>
public sealed class PurchaseInGameProduct : Component
{
    public event Action? GoodPurchaseEvent;
    public event Action? FailedPurchaseEvent;

    /// <summary>Takes |count| coins and raises the success event, or the failure event when the balance is short.</summary>
    public void Purchase(int count)
    {
        int n = Math.Abs(count);
        var p = DadorudIdavud.Instance;
        if (!LiveObject.IsLive(p) || p!.Coins < n)
        {
            FailedPurchaseEvent?.Invoke();
            return;
        }
        p.AddCoins(-n);
        LogManager.LogResource(FlowType.sink, CurrencyType.Coin, n, "buy_item_ingame", p.TopPassedLevel + 1);
        GoodPurchaseEvent?.Invoke();
    }
}
