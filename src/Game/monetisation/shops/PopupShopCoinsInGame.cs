using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The coin shop window: the shop's packs and free rewards in a window, with the time to the daily reset.
/// Opened from "not enough coins" and from the events. Like the home page it lists the super-sale pack only
/// while the sale runs and the pack is not bought. Closing it brings back the medium-rectangle ad of the
/// level window under it, unless the lucky wheel is open.
/// </summary>
public sealed class PopupShopCoinsInGame : PopUpsController
{
    public static PopupShopCoinsInGame? instance { get => S.instance; set => S.instance = value; }

    public bool isShowMRECOnDestroy = true;
    public Node? objRemoveAds;
    public List<BoosterPack> lstBoosterFreeReward = new();
    public Image? imgProcessFreeReward;
    public Node?[] arrObjBoxFreeReward = [];
    public Node? objBtnFreeReward;
    public Node? objItemStartPack, objItemPremiumPass, objItemBubbPack, objItemGreatPack, objItemSpecialPack, objItemSuperiorPack, objItemEnchantingPack, objItemSuperSalePack;
    public Text? txtInfoFreeReward, txtTimeLeft, txtBtnFree;
    public List<Gift> lstGift = new();
    public TimeSpan tsTimeLeft;
    public string strTimeLeft = "";

    public string StrTimeLeft => strTimeLeft;

    public bool IsShowMRECOnDestroy { set => isShowMRECOnDestroy = value; }

    /// <summary>Raised when the shop closes: the out-of-moves window under it checks its offers again.</summary>
    public static event Action? OnClosed { add => S.OnClosed += value; remove => S.OnClosed -= value; }

    public PopupShopCoinsInGame()
    {
        HookWhileEnabled(() => Nx_Interface.OnRemoveSuccess += BoughtRemoveSuccess, () => Nx_Interface.OnRemoveSuccess -= BoughtRemoveSuccess);
        HookWhileEnabled(() => Nx_Interface.OnBoughtStarterPack += BoughtStarterPack, () => Nx_Interface.OnBoughtStarterPack -= BoughtStarterPack);
        HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += BoughtIAPSuccess, () => Nx_Interface.OnBoughtIAPSuccess -= BoughtIAPSuccess);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        OnChangedFreeReward();
        if (ShopLevel.Board is { } board) board.IsShowShopIngame = true;
    }

    protected override void OnDisable()
    {
        // The ad comes back for the level window under the shop; on the map nothing carries it.
        if (LiveObject.IsLive(Nx_Ads.Current) && isShowMRECOnDestroy && !PopupNotEnoughCoins.IsLuckyWheelOpen && ShopLevel.Board != null)
            Nx_Ads.Current!.ShowMRec();
        if (ShopLevel.Board is { } board) board.IsShowShopIngame = false;
        S.OnClosed?.Invoke();
    }

    public override void RefreshWindow()
    {
        var p = DadorudIdavud.Instance;
        objRemoveAds?.SetActive(!VariableSystem.isRemoveAds);
        if (p != null)
        {
            objItemStartPack?.SetActive(!p.IsBoughtStarterPack);
            objItemPremiumPass?.SetActive(!p.IsUnlockedPremiumPass);
            objItemBubbPack?.SetActive(!p.IsBoughtBubbPack);
            objItemGreatPack?.SetActive(!p.IsBoughtGreatPack);
            objItemSpecialPack?.SetActive(!p.IsBoughtSpecialPack);
            objItemSuperiorPack?.SetActive(!p.IsBoughtSuperiorPack);
            objItemEnchantingPack?.SetActive(!p.IsBoughtEnchantingPack);
            objItemSuperSalePack?.SetActive(!p.IsBoughtSuperSalePack && CheckerSuperSalePack.Instance?.IsShowing == true);
        }
        // Built from its template, the window is enabled before its panel is wired.
        OnChangedFreeReward();
        base.RefreshWindow();
    }

    public void OnChangedFreeReward() =>
        FreeRewardPanel.Show(DadorudIdavud.Instance?.FreeRewardCount ?? 0, imgProcessFreeReward, arrObjBoxFreeReward, objBtnFreeReward,
            txtInfoFreeReward, txtBtnFree, inShop: true);

    protected override void Update()
    {
        tsTimeLeft = TimeSpanExtensions.GetTimeUntilNextHour(0);
        strTimeLeft = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", tsTimeLeft.Hours, tsTimeLeft.Minutes, tsTimeLeft.Seconds);
        if (txtTimeLeft != null) txtTimeLeft.text = strTimeLeft;
    }

    public void BoughtRemoveSuccess() => objRemoveAds?.SetActive(false);

    public void BoughtStarterPack() => objItemStartPack?.SetActive(false);

    public void BoughtIAPSuccess(IAP_Product product)
    {
        if (product == IAP_Product.tsrl_premiumpass) objItemPremiumPass?.SetActive(false);
        RefreshWindow();
    }

    public void _OnClickWatchAdsFree()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        var facade = Nx_Interface.current;
        if (!LiveObject.IsLive(facade)) return;
        facade!.ShowRewardAds(FreeRewardPanel.PlacementFreeReward, (DadorudIdavud.Instance?.TopPassedLevel ?? -1) + 1, OnCallbackFreeReward);
    }

    /// <summary>A watched ad pays the shop's copy of the free reward; a failed one changes nothing.</summary>
    public void OnCallbackFreeReward(bool success)
    {
        var p = DadorudIdavud.Instance;
        if (!success || p == null) return;
        lstGift = FreeRewardPanel.Pay(p, lstBoosterFreeReward);
        FreeRewardPanel.ShowGifts(lstGift, turnOffMrecOnClose: true);
        OnChangedFreeReward();
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(false);
    }

    public static readonly NodeTemplate Template = new("ShopCoinsInGamePrefabs", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupShopCoinsInGame>(parent, "ShopCoinsInGamePrefabs", new Vector2(690, 1120), out var panel);
        WindowLook.Title(panel, "Shop");
        var body = new Node("Body", panel.Node);
        var rt = body.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 80);
        rt.offsetMax = new Vector2(-10, -24);
        var buyer = body.AddComponent<PurchaseProduct>();
        var rows = ShopTemplates.BuildRows(body, buyer, midweek: false);
        rows.freeReward.Wire(w._OnClickWatchAdsFree, out w.imgProcessFreeReward, out w.arrObjBoxFreeReward, out w.objBtnFreeReward,
            out w.txtInfoFreeReward, out w.txtBtnFree, out w.txtTimeLeft);
        w.objRemoveAds = rows.removeAds;
        w.objItemStartPack = rows.starterPack;
        w.objItemPremiumPass = rows.premiumPass;
        w.objItemBubbPack = rows.bubbPack;
        w.objItemGreatPack = rows.greatPack;
        w.objItemSpecialPack = rows.specialPack;
        w.objItemSuperiorPack = rows.superiorPack;
        w.objItemEnchantingPack = rows.enchantingPack;
        w.objItemSuperSalePack = rows.superSale;
        w.lstBoosterFreeReward = FreeRewardPanel.OnePackOfEach();
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupShopCoinsInGame? instance;
        public Action? OnClosed;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
