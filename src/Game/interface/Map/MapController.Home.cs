using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The home part of the controller: the checks of every map visit (in order, each guarded so that one that
/// fails is logged and the rest go on), the home input switch, the clocks other home widgets read, the free
/// map reward paid for a rewarded ad, and the lucky wheel, free coins and season pass buttons.
/// </summary>
public partial class MapController : IRewardsMap
{
    public const int LuckyWheelLevels = 5;
    public const int TreasureHuntLevels = 10;
    public const int LeaderboardPage = 1;

    /// <summary>The home pages' snap scroller.</summary>
    public PageSnapScroller? scrollMainUI;

    /// <summary>The home input switch: with its ray-cast blocking off the home screen takes no touches.</summary>
    public CanvasGroup? cvGrMain;

    public Image? imgBtnPlay;
    public string[] arrSprPlay = [CommonArt.ButtonPill, WindowArt.PillRed];
    public Image? imgLuckyWheel;
    public string[] arrSttSpin = [HomeArt.WheelLocked, HomeArt.Wheel];
    public Text? txtVersion;
    public DailyRewardGUIController? DRGuiControl;
    public ProcessPremiumLevel? processPremiumPass;
    public PopupShopHome? popupShopHome;
    public MidweekSaleGUI? midweekSaleGUI;
    public UILeft? uiLeft;
    public PopupSetting? popupSetting;
    public ButtonAllInOneOffer? btnAllInOne;
    public ButtonABigStepOffer? btnABigStep;
    public List<BoosterPack> lstBoosterFreeReward = new();
    public Text? txtTimeLeftFreeCoins, txtTimeLeftSpin;
    public List<Gift> lstGift = new();
    public TimeSpan tsTimeLeft;
    public string strTimeLeft = "";
    public bool isTurnOffMrecWhenClose;
    public string strTimeLeftEventHunt = "";
    public DateTime timeFinishHunt;
    public int idPageSelected;
    public bool isInEventTreasureHunt;

    private long _shownSecond = long.MinValue;

    /// <summary>Raised after each free map reward is paid.</summary>
    public static event Action? OnWatchedFreeReward { add => MonetisationMap.OnWatchedFreeReward += value; remove => MonetisationMap.OnWatchedFreeReward -= value; }

    /// <summary>The all-in-one and big-step offers may still open by themselves in this run of the app.</summary>
    public static bool isShowAllInOne { get => S.isShowAllInOne; set => S.isShowAllInOne = value; }
    public static bool isShowABigStep { get => S.isShowABigStep; set => S.isShowABigStep = value; }

    public CanvasGroup? CanvasGroupHome => cvGrMain;
    public UILeft? UILeft => uiLeft;

    void IEventsMap.RefreshLeftColumn() => UILeft?.Init();

    ProcessPremiumLevel? IMonetisationMap.ProcessPremiumPass => processPremiumPass;

    /// <summary>Time to the next 00:00 UTC, "hh:mm:ss".</summary>
    public string StrTimeLeft => strTimeLeft;

    /// <summary>The treasure hunt's time left, "{days}D {hours}H".</summary>
    public string StrTimeLeftHunt => strTimeLeftEventHunt;

    protected override void Start() => StartHome();

    protected override void Update()
    {
        CheckScrollEnd();
        UpdateClocks();
    }

    private void OnDestroyHome()
    {
        if (scrollMainUI != null) scrollMainUI.PanelCentered -= OnPageCenter;
    }

    private static int Passed => (DadorudIdavud.Instance?.TopPassedLevel ?? -1) + 1;

    // ---- the home start sequence ----

    /// <summary>
    /// The checks of a map visit, in order. Every step runs guarded: one that fails is logged and the rest go on.
    /// The windows they open take their turns (<see cref="BubblesGuiController.ShowInTurn"/>).
    /// </summary>
    public void StartHome()
    {
        var p = DadorudIdavud.Instance;
        var gui = BubblesGuiController.Instance;
        Step("new day", () => p?.CheckNewDay());
        Step("banner", () =>
        {
            if (LiveObject.IsLive(Nx_Ads.Current) && VariableSystem.IsShowBanner) Nx_Ads.Current!.HideBanner();
        });
        SetHomeInput(false);
        Step("treasure hunt day", () => isInEventTreasureHunt = Passed >= TreasureHuntLevels && p != null && p.IsInTimeTreasureHuntEvent());
        Step("country", () => WHS.GetCountry(this));
        TweenExt.DelayAction(Node, 0.1f, () => Step("map", InitMap));
        Step("play button", () =>
        {
            IsLevelHard = false;
            if (txtVersion != null) txtVersion.text = "v" + Tessaril.Game.GameInfo.Version;
            if (imgBtnPlay != null) imgBtnPlay.spriteName = arrSprPlay[0];
        });
        RkDebug.Log("=====> TOP: LEVEL " + Passed.ToString(CultureInfo.InvariantCulture));
        Step("lucky wheel", () =>
        {
            if (imgLuckyWheel != null) imgLuckyWheel.spriteName = arrSttSpin[Passed >= LuckyWheelLevels ? 1 : 0];
        });
        Step("stars", () =>
        {
            p?.ResetAllStar();
            p?.GetAllStar();
        });
        Step("treasure hunt", CheckTreasureHunt);
        Step("season pass", () =>
        {
            // The home never stays without input: without its season-pass widget it goes on at once.
            if (processPremiumPass == null) InitHomeNormal(false);
            else processPremiumPass.OnShowProcess(false);
        }, onFail: () => InitHomeNormal(false));
        Step("stairway", () =>
        {
            if (p == null || Passed < p.stairwayToHeaven.LevelUnlock) return;
            uiLeft?.InitHeavenEvent();
            p.stairwayToHeaven.OnCheckTimerWait();
            if (!p.stairwayToHeaven.IsShowFirst && OpensBySelf(gui?.PopupJoinEventHeaven))
            {
                gui!.ShowInTurn("stairway", gui.ShowPopupJoinHeaven);
                p.stairwayToHeaven.IsShowFirst = true;
            }
        });
        Step("fill orange", () =>
        {
            if (Passed < EventFillOrange.LevelsToOpen || EventFillOrange.IsShowFirst || !OpensBySelf(gui?.PopupEventFillOrange)) return;
            EventFillOrange.IsShowFirst = true;
            gui!.ShowInTurn("fill orange", gui.ShowPopupEventFillOrange);
        });
        Step("big step offer", () =>
        {
            bool applies = DadorudIdavud.IsReviewIos || (VariableSystem.IsShowSuperSale && CheckerNewIapOffers.IsBoughtAllInOneOffer && !CheckerNewIapOffers.IsBoughtABigStepOffer);
            if (!applies) return;
            if (isShowABigStep)
            {
                isShowABigStep = false;
                if (OpensBySelf(gui?.PopupABigStep)) gui!.ShowInTurn("big step offer", gui.ShowABigStepOffer);
            }
            btnABigStep?.Config();
        });
        Step("all in one offer", () =>
        {
            bool applies = DadorudIdavud.IsReviewIos || (VariableSystem.IsShowSuperSale && !CheckerNewIapOffers.IsBoughtAllInOneOffer);
            if (!applies) return;
            if (isShowAllInOne)
            {
                isShowAllInOne = false;
                if (OpensBySelf(gui?.PopupAllInOne)) gui!.ShowInTurn("all in one offer", gui.ShowAllInOneOffer);
            }
            btnAllInOne?.Config();
        });
        Step("super sale", () =>
        {
            if (VariableSystem.IsShowSuperSale) return;
            VariableSystem.IsShowSuperSale = true;
            if (p != null && !p.IsBoughtSuperSalePack && CheckerSuperSalePack.Instance?.IsShowing == true && OpensBySelf(gui?.PopupSuperSalePack))
                gui!.ShowInTurn("super sale", gui.ShowPopupSuperSale);
        });
        if (scrollMainUI != null)
        {
            scrollMainUI.PanelCentered -= OnPageCenter;
            scrollMainUI.PanelCentered += OnPageCenter;
        }
    }

    /// <summary>A window opens by itself only once it is built: a placeholder would greet the player with "Not available yet".</summary>
    private static bool OpensBySelf(NodeTemplate? template) => template != null && !WindowTemplates.IsPlaceholder(template);

    private static void Step(string what, Action step, Action? onFail = null)
    {
        try { step(); }
        catch (Exception e)
        {
            Log.Exception(e, "home start: " + what);
            if (onFail == null) return;
            try { onFail(); }
            catch (Exception again) { Log.Exception(again, "home start: " + what); }
        }
    }

    /// <summary>The hunt runs on Tuesday and Wednesday; a new week's hunt waits for last week's reached chests to be claimed.</summary>
    private void CheckTreasureHunt()
    {
        var p = DadorudIdavud.Instance;
        if (p == null || Passed < TreasureHuntLevels) return;
        if (!TreasuresHuntData.IsUsable) return;
        int week = DateTimeExtentions.GetYearWeekNumber();
        if (p.WeekTreasureHuntEvent == -1) p.WeekTreasureHuntEvent = week;
        var gui = BubblesGuiController.Instance;
        if (p.IsInTimeTreasureHuntEvent())
        {
            if (p.WeekTreasureHuntEvent != week)
            {
                if (p.CountTreasureHuntNotReceived() > 0)
                {
                    if (OpensBySelf(gui?.PopupTreasures)) gui!.ShowInTurn("treasure hunt", gui.ShowPopupTreasureHunt);
                    return;
                }
                p.OnResetTreasureHunt();
            }
            StartOnTreasureHunt();
        }
        else if (p.CountTreasureHuntNotReceived() > 0)
        {
            if (OpensBySelf(gui?.PopupTreasures)) gui!.ShowInTurn("treasure hunt", gui.ShowPopupTreasureHunt);
        }
        else p.OnResetTreasureHunt();
    }

    // ---- the home input switch and its hand-ons ----

    private void SetHomeInput(bool on)
    {
        if (cvGrMain != null) cvGrMain.blocksRaycasts = on;
    }

    /// <summary>Turns the home input on; unless only that is asked, starts the daily reward check.</summary>
    public void InitHomeNormal(bool isRaycastOnly)
    {
        SetHomeInput(true);
        if (isRaycastOnly || DRGuiControl == null || !DRGuiControl.IsAlive) return;
        try { DRGuiControl.StartCoroutine(DRGuiControl.IEStartCheck()); }
        catch (Exception e) { Log.Exception(e, "daily reward check"); }
    }

    public void OnCheckPremiumPass(bool isEndOnlyShowRay) => processPremiumPass?.OnShowProcess(isEndOnlyShowRay);

    public void OnResetPremiumInShopHome() => popupShopHome?.SetStatePremiumPass();

    /// <summary>This week's hunt ends on Wednesday at 23:59:59 (today when today is Wednesday); its button shows.</summary>
    public void StartOnTreasureHunt()
    {
        timeFinishHunt = DateTimeExtentions.CreateDayOfWeek(DayOfWeek.Wednesday, 23, 59);
        uiLeft?.Init();
    }

    /// <summary>A home page came to rest in the middle: the leaderboard page loads with the home input off.</summary>
    public void OnPageCenter(int current, int target)
    {
        if (target == idPageSelected) return;
        idPageSelected = target;
        if (target != LeaderboardPage) return;
        SetHomeInput(false);
        try
        {
            var board = PopupLeaderboard.Instance;
            if (board == null) SetHomeInput(true);
            else board.OnTabSelect(0);
        }
        catch (Exception e)
        {
            Log.Exception(e, "leaderboard page");
            SetHomeInput(true);
        }
    }

    // ---- clocks ----

    private void UpdateClocks()
    {
        tsTimeLeft = TimeSpanExtensions.GetTimeUntilNextHour(0);
        long second = (long)Math.Floor(tsTimeLeft.TotalSeconds);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            CheckNewDay();
            strTimeLeft = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", tsTimeLeft.Hours, tsTimeLeft.Minutes, tsTimeLeft.Seconds);
            if (txtTimeLeftFreeCoins != null) txtTimeLeftFreeCoins.text = strTimeLeft;
            if (txtTimeLeftSpin != null) txtTimeLeftSpin.text = Passed >= LuckyWheelLevels ? strTimeLeft : "Win LV.5";
        }
        if (!isInEventTreasureHunt) return;
        var left = timeFinishHunt - DadorudIdavud.Now;
        if (left.TotalSeconds > 0)
            strTimeLeftEventHunt = string.Format(CultureInfo.InvariantCulture, "{0}D {1}H", left.Days, left.Hours);
    }

    /// <summary>The map's clock tick: the new-day reset once the UTC day has turned.</summary>
    private static void CheckNewDay()
    {
        try { DadorudIdavud.Instance?.CheckNewDay(); }
        catch (Exception e) { Log.Exception(e, "new day on the map"); }
    }

    // ---- the free map reward ----

    /// <summary>Asks for the free map reward's rewarded ad.</summary>
    public void _OnClickWatchAdsFree(bool isTurnOffMrecWhenClose)
    {
        this.isTurnOffMrecWhenClose = isTurnOffMrecWhenClose;
        var facade = Nx_Interface.current;
        if (!LiveObject.IsLive(facade))
        {
            Log.Warning("free map reward: no services facade, no ad");
            return;
        }
        facade!.ShowRewardAds(FreeRewardPanel.PlacementFreeReward, Passed, OnCallbackFreeReward);
    }

    /// <summary>A watched ad pays 10 coins, and on the 5th and 10th reward of the day a booster pack too.</summary>
    public void OnCallbackFreeReward(bool isSuccess)
    {
        var p = DadorudIdavud.Instance;
        if (!isSuccess || p == null) return;
        lstGift = FreeRewardPanel.Pay(p, lstBoosterFreeReward);
        FreeRewardPanel.ShowGifts(lstGift, isTurnOffMrecWhenClose);
        MonetisationMap.RaiseWatchedFreeReward();
    }

    // ---- the home buttons ----

    public void _OnClickLuckyWheel()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        if (Passed >= LuckyWheelLevels) BubblesGuiController.Instance?.ShowLuckyWheel();
    }

    public void _OnClickShowFreeCoin()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowFreeCoinPopup();
    }

    public void _OnClickPremiumPass()
    {
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        if (p != null && Passed >= p.levelUnlockPremiumPass) BubblesGuiController.Instance?.ShowPremiumPass();
    }
}
