using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The template coin shop: grants a coin pack by its coin amount.</summary>
public sealed class IapManager : Singleton<IapManager>
{
    /// <summary>The coin shop's packs by coin amount; 0 is the remove-ads pack.</summary>
    public static readonly IReadOnlyDictionary<int, IAP_Product> CoinPacks = new Dictionary<int, IAP_Product>
    {
        [0] = IAP_Product.tsrl_removeads,
        [200] = IAP_Product.tsrl_coinpack1,
        [500] = IAP_Product.tsrl_coinpack2,
        [1250] = IAP_Product.tsrl_coinpack3,
        [2600] = IAP_Product.tsrl_coinpack4,
        [5500] = IAP_Product.tsrl_coinpack5,
        [14000] = IAP_Product.tsrl_coinpack6,
        [30000] = IAP_Product.tsrl_coinpack7,
    };

    public InventoryHelper? invenTory;

    protected override void Awake()
    {
        base.Awake();
        if (instance == this) invenTory ??= Host.Scenes.Persistent.FindObjectOfType<InventoryHelper>() ?? Node.AddComponent<InventoryHelper>();
    }

    /// <summary>Grants the pack of that coin amount; any other amount does nothing.</summary>
    public void BuyIapCoin(int coin)
    {
        if (CoinPacks.TryGetValue(coin, out var product)) Nx_Interface.current?.GrantPack(product);
    }

    public void PurChaseSuccessIapCoin(int count) => invenTory?.AddCoins(count);
}

/// <summary>The template coin shop's windows; only the result panel's own OK calls it.</summary>
public sealed class UImanager : Singleton<UImanager>
{
    public PopupPurchaseSuccess? popupPurchaseSuccess;
    public PopupPurchaseSuccessAds? popupPurchaseSuccessAds;
    public Node? popupShopHome, popupMapHome;

    public void ShowPopupPurchaseSuccess() => popupPurchaseSuccess?.Show(null, null);

    public void HidePopupPurchaseSuccess() => popupPurchaseSuccess?.Hide();

    public void ShowPopupPurchaseSuccessAds() => popupPurchaseSuccessAds?.Show();

    public void HidePopupPurchaseSuccessAds() => popupPurchaseSuccessAds?.Hide();
}

/// <summary>The template coin shop's result panel, carrying the MREC while it shows.</summary>
public sealed class PopupPurchaseSuccessAds : Component
{
    public MenuAnim? menuAnim;

    public void Show()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        menuAnim?.Run(true, 0f);
    }

    public void Hide()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
        menuAnim?.Run(false, 0f);
    }

    public void _OnclickOK() => UImanager.Instance.HidePopupPurchaseSuccessAds();
}

/// <summary>A shop row: its pack's coins (or "Remove Ads") and its buy buttons.</summary>
public sealed class ItemShop : Component
{
    public Text? txtDes;
    public IAP_Product iapProduct = IAP_Product.tsrl_coinpack1;
    public IAPConfig? config;

    protected override void OnEnable()
    {
        config = InAppProductData.GetProduct(iapProduct);
        if (config == null || txtDes == null) return;
        txtDes.text = iapProduct == IAP_Product.tsrl_removeads ? "Remove Ads" : config.coinAdd.ToString(CultureInfo.InvariantCulture);
    }

    public void _OnClickBuy()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(iapProduct);
    }

    /// <summary>The remove-ads button with its 200-coin bonus.</summary>
    public void _OnClickBuyRemoveAdsOffer()
    {
        if (iapProduct != IAP_Product.tsrl_removeads) return;
        var profile = DadorudIdavud.Instance;
        if (LiveObject.IsLive(profile)) profile!.IsBuyRemoveAdsWithOffer = true;
        profile?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_removeads);
    }
}

/// <summary>
/// A price label. This build has no store: with store "free" every pack costs "Free"; with store
/// "off" there is no price to show and the label keeps its text.
/// </summary>
public sealed class LocalizePrice : Component
{
    public const string FreeText = "Free";

    public IAP_Product idProduct = IAP_Product.None;
    public Text? localizePrice;
    public string localizeText = "";
    public bool isOnable = true;

    protected override void OnEnable()
    {
        if (isOnable) Refresh();
    }

    /// <summary>A label whose product is set after it was enabled (a window built while shown) reads its price here.</summary>
    protected override void Start()
    {
        if (isOnable) Refresh();
    }

    public void OnLocalizeBy(IAP_Product product)
    {
        idProduct = product;
        Refresh();
    }

    /// <summary>The price text of a product by its id text, or null when there is none.</summary>
    public static string? PriceOf(string productId) =>
        ServiceSettings.FreeStore && Enum.TryParse<IAP_Product>(productId, out var p) && p != IAP_Product.None ? FreeText : null;

    private void Refresh()
    {
        localizePrice ??= GetComponent<Text>() ?? Node.GetComponentInChildren<Text>();
        var price = PriceOf(idProduct.ToString());
        if (localizePrice == null || price == null) return;
        localizeText = price;
        localizePrice.text = price;
    }
}
