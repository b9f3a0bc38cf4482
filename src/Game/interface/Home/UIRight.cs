/*
 * Shows or hides the column's offers from the profile's purchase flags, passed levels and piggy
 * bank coins, and opens their popups on a tap. OnEnable runs all three checks, so the column is
 * current each time it appears. While it stays enabled, purchase events rerun just the check for
 * the product bought.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Interface;

/// <summary>
/// The home screen's right column: the starter pack until bought, the super sale while it runs, the piggy
/// bank from 15 levels passed (full from 1300 coins), and the no-ads pack.
/// </summary>
public sealed class UIRight : Component
{
    public const int PiggyLevels = 15;
    public const int PiggyFullCoins = 1300;

    public Node? objIconStartPack, objPiggy, objIconSuperSale;
    public Node?[] arrSttPiggy = [];
    public Text? txtCoinsPiggy;

    public UIRight()
    {
        HookWhileEnabled(() => Nx_Interface.OnBoughtStarterPack += OnBoughtStarterPack, () => Nx_Interface.OnBoughtStarterPack -= OnBoughtStarterPack);
        HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnBoughtIAPSuccess, () => Nx_Interface.OnBoughtIAPSuccess -= OnBoughtIAPSuccess);
    }

    protected override void OnEnable()
    {
        OnBoughtStarterPack();
        OnCheckShowSuperSale();
        OnShowPiggy();
    }

    /// <summary>
    /// Comparing with true keeps the icon shown when there is no profile.
    /// </summary>
    public void OnBoughtStarterPack() => objIconStartPack?.SetActive(DadorudIdavud.Instance?.IsBoughtStarterPack != true);

    /// <summary>
    /// Needs both conditions: not bought yet, and a live checker reporting the sale as showing;
    /// without a checker the icon is hidden.
    /// </summary>
    public void OnCheckShowSuperSale() =>
        objIconSuperSale?.SetActive(DadorudIdavud.Instance?.IsBoughtSuperSalePack != true && CheckerSuperSalePack.Instance?.IsShowing == true);

    public void OnShowPiggy()
    {
        var p = DadorudIdavud.Instance;
        // The same as at least 15 levels passed: TopPassedLevel 14 gives 15 > 14 and shows it, 13
        // gives 14 and hides it.
        objPiggy?.SetActive(p != null && p.TopPassedLevel + 1 > PiggyLevels - 1);
        int coins = p?.CoinCollectedPiggyBank ?? 0;
        if (txtCoinsPiggy != null) txtCoinsPiggy.text = coins.ToString(CultureInfo.InvariantCulture);
        // The two state nodes exclude each other: 1299 coins show the first, 1300 the second. The
        // length tests allow a shorter array.
        if (arrSttPiggy.Length > 0) arrSttPiggy[0]?.SetActive(coins < PiggyFullCoins);
        if (arrSttPiggy.Length > 1) arrSttPiggy[1]?.SetActive(coins >= PiggyFullCoins);
    }

    public void OnBoughtIAPSuccess(IAP_Product product)
    {
        // Other products change nothing here; the starter pack has its own event.
        switch (product)
        {
            case IAP_Product.tsrl_supersale: OnCheckShowSuperSale(); break;
            case IAP_Product.tsrl_piggybank: OnShowPiggy(); break;
        }
    }

    public void _OnClickStarterPack()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowStarterPack();
    }

    public void _OnClickNoAdsPack()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupOfferRemoveAds(null);
        // Read only after the popup call, so that an offer window opened by it can be found;
        // OnShowHome then runs only on a live one.
        var offer = PopupRemoveAdsOffer.instance;
        if (LiveObject.IsLive(offer)) offer!.OnShowHome();
    }

    public void _OnClickPiggyBank() => BubblesGuiController.Instance?.ShowPiggyBank(null);

    public void _OnClickSuperSale() => BubblesGuiController.Instance?.ShowPopupSuperSale();
}
