using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The shop's buy buttons: each plays the click and asks the services facade for its pack.</summary>
public sealed class PurchaseProduct : Component
{
    public IapManager iapManager => IapManager.Instance;

    private static void Grant(IAP_Product product)
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(product);
    }

    public void _OnClickBuyStartPack() => Grant(IAP_Product.tsrl_starterpack);

    /// <summary>The product whose value is the low byte of the id.</summary>
    public void _OnClickBuyPack(int idProduct) => Grant((IAP_Product)(byte)(idProduct & 0xFF));

    public void _OnClickBuyPremiumPass() => Grant(IAP_Product.tsrl_premiumpass);

    public void _OnClickBuyRemoveAdsWithOffer()
    {
        if (DadorudIdavud.Instance is { } p) p.IsBuyRemoveAdsWithOffer = true;
        Grant(IAP_Product.tsrl_removeads);
    }

    public void _OnclickBuyIap(int coin)
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        iapManager.BuyIapCoin(coin);
    }
}
