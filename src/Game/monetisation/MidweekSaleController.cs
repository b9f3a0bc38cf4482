using Core;
using Vantor;

/// <summary>
/// The midweek sale's clock, as far as the pack grant asks it: the sale runs on Tuesdays and Wednesdays
/// while the remote switch is on, and a coin pack taken from the midweek shop pays double once per sale.
/// </summary>
public sealed class MidweekSaleController : Component
{
    public static MidweekSaleController? instance;

    /// <summary>The midweek shop's coin pack being bought, or none.</summary>
    public MidweekSaleCoinPack? CurrentPackInPurchase;

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The remote switch is on and today (local date) is a Tuesday or a Wednesday.</summary>
    public bool IsSale
    {
        get
        {
            var data = RemoteConfigManager.Config.data;
            var day = HostServices.LocalNow.DayOfWeek;
            return data != null && data.IsSaleMidweek && day is DayOfWeek.Tuesday or DayOfWeek.Wednesday;
        }
    }

    /// <summary>The grant may double the coins of the pack being bought.</summary>
    public bool IsAllowBuyX2 => IsSale && LiveObject.IsLive(CurrentPackInPurchase) && CurrentPackInPurchase!.IsAllowX2;
}

/// <summary>A coin pack row of the midweek shop: it pays double once per sale.</summary>
public sealed class MidweekSaleCoinPack : Component
{
    public const string KeyAllowX2 = "IsAllowX2_MidweekSaleCoinPack_";

    public IAP_Product iapProduct = IAP_Product.tsrl_coinpack1;

    /// <summary>This row shows the doubled offer.</summary>
    public bool isSale;

    public IAP_Product IapProduct => iapProduct;

    /// <summary>The pack may still pay double in the current sale (saved, 1 by default).</summary>
    public bool IsAllowX2
    {
        get => CustomPlayerPrefs.GetInt(KeyAllowX2 + iapProduct, 1) == 1;
        set => CustomPlayerPrefs.SetInt(KeyAllowX2 + iapProduct, value ? 1 : 0);
    }

    public void SetAllowX2(bool allow) => IsAllowX2 = allow;

    public void Config(bool sale) => isSale = sale && IsAllowX2;

    public void OnClickBuy()
    {
        var controller = MidweekSaleController.instance;
        if (LiveObject.IsLive(controller)) controller!.CurrentPackInPurchase = this;
        Nx_Interface.OnBoughtCoinPackX2 += OnBoughtCoinPack;
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(iapProduct);
    }

    /// <summary>Raised by the grant just before it doubles the coins.</summary>
    public void OnBoughtCoinPack()
    {
        if (IsAllowX2 && isSale) Nx_Tracking.LogBuyMidweekSale(iapProduct);
        var controller = MidweekSaleController.instance;
        if (LiveObject.IsLive(controller)) controller!.CurrentPackInPurchase = null;
        isSale = false;
        IsAllowX2 = false;
    }
}
