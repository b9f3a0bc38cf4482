using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// The popup dispatcher of the map and level scenes: one window template per popup and one Show operation
/// per popup, reached through <see cref="Instance"/>. A template that is not set opens nothing.
/// </summary>
public partial class BubblesGuiController : GuiController
{
    /// <summary>Frames a second the game runs at.</summary>
    public const int FrameRate = 60;

    /// <summary>Sorting order of the windows' canvas: above the scene's own canvas (0).</summary>
    public const int CanvasOrder = 100;

    /// <summary>The first dispatcher that woke in the scene (none once its scene is gone).</summary>
    public static BubblesGuiController? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    /// <summary>Windows opened minus windows closed, never below 0.</summary>
    public static int CountPopupOpening { get => S.CountPopupOpening; set => S.CountPopupOpening = value; }

    public Button? modeButton;
    public bool uiRewardAddMovesShowed;
    public PopUpsController? superSalePack;
    public PopUpsController? allInOne;
    public PopUpsController? aBigStep;

    private PopUpsController? _luckyWheel;

    /// <summary>The last lucky-wheel window shown, while it exists.</summary>
    public PopUpsController? CurrentPopupLuckyWheel
    {
        get => _luckyWheel is { IsAlive: true } ? _luckyWheel : null;
        set => _luckyWheel = value;
    }

    public bool IsUIAddMovesShowed => uiRewardAddMovesShowed;

    /// <summary>The scene's dispatcher on a canvas of its own above the scene's, with every window template set.</summary>
    public static BubblesGuiController Build(Node? parent = null)
    {
        var node = new Node("GuiController", parent);
        node.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        node.AddComponent<RectTransform>().Stretch();
        var gui = node.AddComponent<BubblesGuiController>();
        WindowTemplates.Assign(gui);
        return gui;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        S._instance = this;
        Host.TargetFrameRate = FrameRate;
    }

    protected override void Start()
    {
        base.Start();
        modeButton?.Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    private static bool IsLiveWindow(PopUpsController? w) => w is { IsAlive: true };

    private PopUpsController? Show(NodeTemplate? template) => ShowPopUp(template);

    // ---- the Show operations ----

    public void ShowPopupOfferRemoveAds(Action? close) => ShowPopupWithAction(PopupOfferRemoveAds, null, close);

    public void ShowPopupEnterName(Action? close) => ShowPopupWithAction(PopupEnterName, null, close);

    public void ShowPopupSuperSale()
    {
        if (IsLiveWindow(superSalePack)) superSalePack!.Open();
        else Show(PopupSuperSalePack);
    }

    public void ShowPopupEventPickAGift() => Show(PopupEventPickAGift);

    public void ShowPopupCollectEventFillOrange() => Show(PopupShowGiftEvenFillOrange);

    public void ShowPopupEventFillOrange() => Show(PopupEventFillOrange);

    public void ShowPopupAvatar() => Show(PopupAvatar);

    public void ShowPopupNoInternet() => Show(PopupNoInternet);

    public void ShowPopupProfile() => Show(PopupProfile);

    public void ShowPopupExtraMoves() => Show(PopupExtraMoves);

    public void ShowPopupQuitLevel() => Show(PopupQuitLevel);

    public void ShowPopupGiftPack() => Show(PopupShowGiftPack);

    public void ShowPopupStairWayToHeaven() => Show(PopupStairToHeaven);

    public void ShowPopupJoinHeaven() => Show(PopupJoinEventHeaven);

    public void ShowPopupTreasureHunt() => Show(PopupTreasures);

    public void ShowPopupDeleteData() => Show(PopupDeleteData);

    public void ShowPopupConfirmSync() => Show(PopupConfirmSync);

    public void ShowPopupMessage() => Show(PopupMessage);

    public void ShowPopupChooseSync() => Show(PopupChooseSync);

    public void ShowPopupDisconnect() => Show(PopupDisconnect);

    public void ShowPopupSaveProcess() => Show(PopupSaveProcess);

    public void ShowPiggyCollect() => Show(PopupShowPiggy);

    public void ShowPiggyBank(Action? close) => ShowPopupWithAction(PopupPiggyBank, null, close);

    public void ShowUIPack(bool isShowBonusBall) =>
        ShowPopUp(UIPackPrefab, null, () =>
        {
            if (isShowBonusBall) ShowBonusBall();
        });

    public void ShowPopupBuyPremiumPass() => Show(BuyPremiumPassPrefab);

    public void ShowPopupEndSeasonPremiumPass() => Show(UIEndSeasonPassPrefab);

    public void ShowPremiumPass() => Show(PremiumPassPrefab);

    public void ShowVictory() => Show(VictoryWindowPrefab);

    /// <summary>Opens the reward window; the caller then fills it through <see cref="PopupShowGift.instance"/>.</summary>
    public void ShowPopupGift(Action? close) => ShowPopupWithAction(ShowGiftPrefab, null, close);

    public void ShowLoss() => Show(LossWindowPrefab);

    public void ShowMission(Action? closeCallBack) => ShowPopUp(MissionPrefab, null, closeCallBack);

    public void ShowLifeShop() => Show(LifeShopWindowPrefab);

    public void ShowGamePause() => Show(GamePausePrefab);

    public void ShowLuckyWheel()
    {
        var wheel = Show(LuckyWheelPrefab);
        if (wheel != null) CurrentPopupLuckyWheel = wheel;
    }

    public void ShowAllInOneOffer()
    {
        if (IsLiveWindow(allInOne)) allInOne!.Open();
        else Show(PopupAllInOne);
    }

    public void ShowABigStepOffer()
    {
        if (IsLiveWindow(aBigStep)) aBigStep!.Open();
        else Show(PopupABigStep);
    }

    public void ShowShopCoinInGame()
    {
        OnlineSide.Current.ShopOpened();
        Show(ShopCoinsInGamePrefabs);
    }

    public void ShowRewardAddMoves(bool isShowBonusBall) =>
        ShowPopUp(RewardAddMovesPrefab, () => uiRewardAddMovesShowed = true, () =>
        {
            uiRewardAddMovesShowed = false;
            if (isShowBonusBall) ShowBonusBall();
        });

    public void ShowFreeCoinPopup() => Show(FreeCoinsPrefab);

    public void ShowStarterPack() => Show(StarterPackPrefab);

    public void ShowNoCoinPopup()
    {
        OnlineSide.Current.NoCoinsShown();
        Show(NotEnoughCoinPrefab);
    }

    public void ShowGiftBox() => Show(GiftBoxPrefab);

    public void ShowDailyReward() => Show(DailyRewardPrefab);

    public void ShowPopupRate() => Show(RatePrefab);

    public void ShowPopupOutOfMoves() => Show(OutOfMovesPrefab);

    /// <summary>The level-start window, when the scene has one.</summary>
    public void ShowPlayGameLv()
    {
        if (PlayGameLv != null) Show(PlayGameLv);
    }

    /// <summary>A self-closing message from the time-left template.</summary>
    public void ShowMessageTimeLeft(string caption, string message, float showTime) =>
        ShowMessage(TimeLeftPrefab, caption, message, showTime, null);

    /// <summary>The settings window (sound, music and vibration).</summary>
    public void ShowSettings() => Show(SettingsPrefab);

    /// <summary>The level's bonus-ball panel, set by it while it lives.</summary>
    public static Component? BonusBallPanel { get => S.BonusBallPanel; set => S.BonusBallPanel = value; }

    private static void ShowBonusBall()
    {
        if (BonusBallPanel is IBonusBallPanel panel && LiveObject.IsLive(BonusBallPanel)) panel.Show();
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public BubblesGuiController? _instance;
        public int CountPopupOpening;
        public Component? BonusBallPanel;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The level's bonus-ball panel as the window dispatcher sees it.</summary>
public interface IBonusBallPanel
{
    /// <summary>Shows the panel that hands out the comeback bonus balls.</summary>
    void Show();
}
