using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The shop page of the home screen: the one-time packs not bought yet, the season pass while it is locked,
/// the super-sale pack while the sale shows, remove-ads while ads are on, the coin packs and the daily free
/// rewards. Its rows follow the pack grant's events while the page is enabled.
/// </summary>
public sealed class PopupShopHome : Component
{
    public Node? RemoveAds;
    public Image? imgProcessFreeReward;
    public Node?[] arrObjBoxFreeReward = [];
    public Node? objBtnFreeReward;
    public Node? objItemStartPack, objItemPremiumPass, objBubbPack, objGreatPack, objSpecialPack, objSuperiorPack, objEnchantingPack, objSuperSalePack;
    public Text? txtInfoFreeReward, txtTimeLeft, txtBtnFree;

    /// <summary>The page's list (the midweek sale scrolls it to the coin packs).</summary>
    public ScrollArea? shopList;

    protected override void Start()
    {
        SetBtnRemoveAds();
        SetStatePremiumPass();
        OnChangedFreeReward();
    }

    private DadorudIdavud? _profile;

    public PopupShopHome()
    {
        HookWhileEnabled(() => MonetisationMap.OnWatchedFreeReward += OnChangedFreeReward, () => MonetisationMap.OnWatchedFreeReward -= OnChangedFreeReward);
        HookWhileEnabled(() => Nx_Interface.OnRemoveSuccess += OnBoughtRemoveAds, () => Nx_Interface.OnRemoveSuccess -= OnBoughtRemoveAds);
        HookWhileEnabled(() => Nx_Interface.OnBoughtStarterPack += OnBoughtStarterPack, () => Nx_Interface.OnBoughtStarterPack -= OnBoughtStarterPack);
        HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnBoughtIAPSuccess, () => Nx_Interface.OnBoughtIAPSuccess -= OnBoughtIAPSuccess);
    }

    protected override void OnEnable()
    {
        SetBtnRemoveAds();
        OnSetStatePack();
        _profile = DadorudIdavud.Instance;
        if (_profile != null) _profile.NewDayEvent += OnChangedFreeReward;
    }

    protected override void OnDisable()
    {
        if (_profile != null) _profile.NewDayEvent -= OnChangedFreeReward;
        _profile = null;
    }

    public void SetBtnRemoveAds() => RemoveAds?.SetActive(!VariableSystem.isRemoveAds);

    /// <summary>The season pass shows while its premium track is locked (also after a season ends).</summary>
    public void SetStatePremiumPass() => objItemPremiumPass?.SetActive(DadorudIdavud.Instance?.IsUnlockedPremiumPass != true);

    public void OnChangedFreeReward() =>
        FreeRewardPanel.Show(DadorudIdavud.Instance?.FreeRewardCount ?? 0, imgProcessFreeReward, arrObjBoxFreeReward, objBtnFreeReward,
            txtInfoFreeReward, txtBtnFree, inShop: true);

    /// <summary>Each one-time pack while not bought; the super-sale pack while not bought and the sale shows.</summary>
    public void OnSetStatePack()
    {
        var p = DadorudIdavud.Instance;
        if (p == null) return;
        objItemStartPack?.SetActive(!p.IsBoughtStarterPack);
        objBubbPack?.SetActive(!p.IsBoughtBubbPack);
        objGreatPack?.SetActive(!p.IsBoughtGreatPack);
        objSpecialPack?.SetActive(!p.IsBoughtSpecialPack);
        objSuperiorPack?.SetActive(!p.IsBoughtSuperiorPack);
        objEnchantingPack?.SetActive(!p.IsBoughtEnchantingPack);
        objSuperSalePack?.SetActive(!p.IsBoughtSuperSalePack && CheckerSuperSalePack.Instance?.IsShowing == true);
    }

    public void OnBoughtRemoveAds() => SetBtnRemoveAds();

    public void OnBoughtStarterPack() => OnSetStatePack();

    public void OnBoughtIAPSuccess(IAP_Product product)
    {
        if (product == IAP_Product.tsrl_premiumpass) SetStatePremiumPass();
        OnSetStatePack();
        if (product != IAP_Product.tsrl_removeads) PurchaseCoinIngameTracker.instance?.LogLastPanelBeforeBuyCoin();
    }

    protected override void Update()
    {
        if (txtTimeLeft == null) return;
        var map = MonetisationMap.Current;
        var shop = PopupShopCoinsInGame.instance;
        var text = map != null ? map.StrTimeLeft : shop?.StrTimeLeft;
        if (text != null) txtTimeLeft.text = text;
    }

    public void _OnClickWatchAdsFree()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        MonetisationMap.Current?._OnClickWatchAdsFree(true);
    }

    /// <summary>From now (local) to the next time the clock shows that hour: today while the hour is still ahead, else tomorrow.</summary>
    public static TimeSpan GetTimeUntilNextHour(int hour)
    {
        var now = Core.HostServices.LocalNow;
        var at = now.Date.AddHours(hour);
        if (now.Hour >= hour) at = at.AddDays(1);
        return at - now;
    }
}
