namespace Vantor;

/// <summary>The shops' buy buttons: each gives click feedback, then asks the pack grant for its pack.</summary>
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
    public void _OnClickBuyPack(int idProduct) => Grant((IAP_Product)(byte)idProduct);

    public void _OnClickBuyPremiumPass() => Grant(IAP_Product.tsrl_premiumpass);

    /// <summary>Remove-ads with its coin bonus.</summary>
    public void _OnClickBuyRemoveAdsWithOffer()
    {
        var profile = DadorudIdavud.Instance;
        if (LiveObject.IsLive(profile)) profile!.IsBuyRemoveAdsWithOffer = true;
        Grant(IAP_Product.tsrl_removeads);
    }

    /// <summary>The coin pack of that coin amount.</summary>
    public void _OnclickBuyIap(int coin)
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        iapManager.BuyIapCoin(coin);
    }
}
