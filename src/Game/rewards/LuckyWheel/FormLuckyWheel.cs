/*
 * Decides which wheel the player sees, what a spin costs and what the slot it stops on pays.
 * RefreshWindow derives the view from wheelType and the profile's counters. A button handler
 * checks the limit or takes the coins, then calls AllowRound on the mini game controller; the slot
 * comes back through LuckyWheelResult, and GetRewardNormal pays it, counts the spin and opens the
 * popup. The controller's spinning flag ties these steps together: the handlers refuse to act
 * while it is set, and GetRewardNormal clears it last. OnEnable has to fill lstBoosterPack before
 * a booster slot can pay.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The lucky wheel window: one wheel of eight slots in three modes. The free wheel gives a spin a day, the
/// special wheel spins for rewarded ads and the jackpot wheel for coins, each up to a daily limit. The prize
/// wheel reports the slot it stopped on; the window pays it, shows the reward popup and counts the spin.
/// </summary>
public class FormLuckyWheel : PopUpsController
{
    /// <summary>The latest window to wake, while it exists.</summary>
    public static FormLuckyWheel? instance
    {
        // A destroyed window reads as null here even while the field still holds it, so callers
        // need just a null test.
        get => LiveObject.IsLive(S._instance) ? S._instance : null;
        private set => S._instance = value;
    }

    public int UserId;
    public MiniGame_Controller? miniGameController;
    public bool isNormal;
    public string keyNextSpin = "nextspin";
    public LuckyWheelData[] dataSpinFree = [];
    public LuckyWheelData[] dataSpinReward = [];
    public LuckyWheelData[] dataSpinJackpot = [];
    public PrizeWheel_Reward[] arrPrizeWheel = [];
    public List<BoosterPack> lstBoosterPack = new();
    public Node? objBtnFree, objBtnReward, objBtnPay;
    public Text? txtSpinReward, txtSpinJackpot, txtSpinRewardMax, txtSpinJackpotMax;
    public Image? imgWheel;
    public string[] arrSprWheels = [];
    public Image? imgIcon;
    public string[] arrSprIcons = [];
    public Node? objWheels;
    public ItemTabs? tabFree;
    public ItemTabs[] arrTabsSpin = [];
    public Image? imgBtnReward, imgBtnPay;
    public Text? txtPrice;
    public string[] arrSttBtn = [];
    public WheelType wheelType;
    public int maxSpinByReward = 3;
    public int maxSpinByCoin = 3;
    public int coinPayToSpin = 80;
    public Text? objTxtSpendCoinFly;
    public List<Gift> lstGift = new();
    public SpinShowWhereType whereType;
    public Action? actionAfterClose;
    public int priceToSpinJackpot;
    public bool isOpenFirst = true;
    public bool isCanShowNotification;

    /// <summary>The name of the animation restarted on the wheel at each refresh.</summary>
    public const string WheelAnimationId = "On";

    /// <summary>Seconds after the free spin's payment before the special wheel is laid out.</summary>
    public const float TurnToSpecialDelay = 1f;

    public bool IsNormal => isNormal;

    private static DadorudIdavud? Profile => DadorudIdavud.Instance;

    /// <summary>Ad spins left today (writing v records maxSpinByReward - v as used).</summary>
    public int TimesSpinReward
    {
        // Without a profile the full limit counts as left. With a limit of 3 and 1 spin used this
        // gives 2; writing 0 back records 3 as used.
        get => maxSpinByReward - (Profile?.TimesRewardsSpin ?? 0);
        set { if (Profile != null) Profile.TimesRewardsSpin = maxSpinByReward - value; }
    }

    /// <summary>Coin spins left today (writing v records maxSpinByCoin - v as used).</summary>
    public int TimesSpinJackpot
    {
        get => maxSpinByCoin - (Profile?.TimesJackpotSpin ?? 0);
        set { if (Profile != null) Profile.TimesJackpotSpin = maxSpinByCoin - value; }
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        // With no controller or no list the window gets an empty one; Pack then returns null and
        // the booster slots pay nothing instead of failing.
        lstBoosterPack = DailyRewardController.Instance?.LstBoosterPack ?? new List<BoosterPack>();
        PurchaseCoinIngameTracker.SetPanel(PanelName.LuckyWheel);
    }

    protected override void OnDisable() => SimpleTween.Cancel(Node, false);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A newer window may have taken the field in its Awake by now; the test keeps this one
        // from wiping that entry.
        if (S._instance == this) S._instance = null;
    }

    /// <summary>
    /// A missing or dead controller counts as not spinning, so the window can still be closed
    /// without one.
    /// </summary>
    public virtual bool CheckSpinning() => miniGameController is { IsAlive: true, spinning: true };

    public virtual string GetKeyNextSpin() => keyNextSpin;

    public void OnSetWhereShow(SpinShowWhereType type, Action? action)
    {
        whereType = type;
        actionAfterClose = action;
    }

    // ---- the window ----

    public override void RefreshWindow()
    {
        var profile = Profile;
        // While isOpenFirst is set, the day's state picks the mode: special if the free spin is
        // used, otherwise free, also without a profile. Later refreshes keep wheelType, so a tab
        // the player chose survives them.
        if (isOpenFirst)
        {
            wheelType = profile is { IsFreeSpinOnDay: true } ? WheelType.Special : WheelType.Free;
            isOpenFirst = false;
        }
        bool free = wheelType == WheelType.Free;
        tabFree?.Node.SetActive(free);
        foreach (var tab in arrTabsSpin) tab?.Node.SetActive(!free);
        if (!free) SelectTab();

        objBtnFree?.SetActive(free);
        objBtnReward?.SetActive(wheelType == WheelType.Special);
        objBtnPay?.SetActive(wheelType == WheelType.Jackpot);
        // The enum value indexes both sprite lists, so they must be ordered free, special,
        // jackpot. A list that is too short leaves its picture as it was.
        int mode = (int)wheelType;
        if (imgWheel != null && mode < arrSprWheels.Length) imgWheel.spriteName = arrSprWheels[mode];
        if (imgIcon != null && mode < arrSprIcons.Length) imgIcon.spriteName = arrSprIcons[mode];

        int usedAds = profile?.TimesRewardsSpin ?? 0, usedCoins = profile?.TimesJackpotSpin ?? 0;
        SpinLabel(txtSpinReward, txtSpinRewardMax, "Free Spin! ", usedAds, maxSpinByReward);
        SpinLabel(txtSpinJackpot, txtSpinJackpotMax, "Spin! ", usedCoins, maxSpinByCoin);
        // Entry 1 is the button's look with spins left, entry 0 the look once they are used up.
        if (imgBtnReward != null && arrSttBtn.Length > 1) imgBtnReward.spriteName = arrSttBtn[maxSpinByReward - usedAds > 0 ? 1 : 0];
        if (imgBtnPay != null && arrSttBtn.Length > 1) imgBtnPay.spriteName = arrSttBtn[maxSpinByCoin - usedCoins > 0 ? 1 : 0];

        // The ad limit enters the sum, as the price has always been worked out.
        priceToSpinJackpot = coinPayToSpin + 40 * Math.Clamp(maxSpinByReward + usedCoins - maxSpinByCoin, 0, 2);
        // With a base price of 80 and both limits at 3, the price is 80, 120 and 160 after 0, 1
        // and 2 coin spins, and the clamp holds it at 160 from there. With an ad limit of 4
        // instead, the first spin would already cost 120.
        if (txtPrice != null) txtPrice.text = Num(priceToSpinJackpot);

        if (objWheels != null)
        {
            TweenAnimation.RewindAll(objWheels);
            TweenAnimation.RestartById(objWheels, WheelAnimationId);
        }
        SetPrizeWheelReward();
        base.RefreshWindow();
    }

    private static void SpinLabel(Text? label, Text? usedUp, string head, int used, int max)
    {
        if (label != null)
        {
            // With 1 of 3 used this reads (2/3); at 3 of 3 the label goes off and the used-up text
            // takes its place.
            label.text = head + "<size=12>(" + Num(max - used) + "/" + Num(max) + ")</size>";
            label.Node.SetActive(used != max);
        }
        usedUp?.Node.SetActive(used == max);
    }

    private void SelectTab()
    {
        // arrTabsSpin holds the special tab at 0 and the jackpot tab at 1, one less than their
        // WheelType values.
        int current = wheelType == WheelType.Jackpot ? 1 : 0;
        for (int i = 0; i < arrTabsSpin.Length; i++)
        {
            if (arrTabsSpin[i] == null) continue;
            if (i == current) arrTabsSpin[i].ShowOn();
            else arrTabsSpin[i].ShowOff();
        }
    }

    private LuckyWheelData[] TableOf(WheelType type) => type switch
    {
        WheelType.Special => dataSpinReward,
        WheelType.Jackpot => dataSpinJackpot,
        _ => dataSpinFree,
    };

    /// <summary>The slots take the mode's weights and amounts; the slices follow the weights at the next layout.</summary>
    public void SetPrizeWheelReward()
    {
        var table = TableOf(wheelType);
        for (int i = 0; i < arrPrizeWheel.Length; i++)
        {
            var slot = arrPrizeWheel[i];
            if (slot == null) continue;
            // A slot past the table's end gets weight 0 and amount 0, so nothing of the previous
            // mode stays on it.
            var data = i < table.Length ? table[i] : null;
            slot.Probability = data?.Probability ?? 0;
            slot.OnSetValue(data?.CountGift ?? 0);
            if (i >= 4) slot.OnShowItem(wheelType == WheelType.Jackpot);
        }
    }

    // ---- buttons ----

    public void _OnClickSelectSpin(int mode)
    {
        // The tabs cannot lead away from the free wheel; it gives way to the special one when its
        // spin is paid. The clamp below turns other numbers into the nearer mode, such as 0 into
        // special and 5 into jackpot.
        if (CheckSpinning() || wheelType == WheelType.Free) return;
        wheelType = (WheelType)Math.Clamp(mode, (int)WheelType.Special, (int)WheelType.Jackpot);
        SelectTab();
        RefreshWindow();
    }

    public void _OnClickFreeSpin()
    {
        Profile?.OnVibrationButton();
        if (CheckSpinning()) return;
        // No counter is touched here: GetRewardNormal marks the day's free spin as used once the
        // wheel has stopped.
        miniGameController?.AllowRound();
    }

    public void _OnClickRewardSpin()
    {
        Profile?.OnVibrationButton();
        if (CheckSpinning()) return;
        // The limit is tested before the ad starts, so no ad is shown for a spin that is not left;
        // IsUnLimitSpin lifts the limit.
        if (TimesSpinReward <= 0 && !VariableSystem.IsUnLimitSpin) return;
        if (VariableSystem.IsHackReward)
        {
            OnCallbackWatchAds(true);
            return;
        }
        var ads = Nx_Interface.current;
        if (ads != null) ads.ShowRewardAds("Rw_spinwheel", (Profile?.TopPassedLevel ?? -1) + 1, OnCallbackWatchAds);
    }

    public void OnCallbackWatchAds(bool success)
    {
        // The ad may end without success or after the window is gone; in both cases no round may
        // start.
        if (!success || !IsAlive) return;
        if (LiveObject.IsLive(GameBoard.Instance)) GameBoard.Instance!.IsWatchedReward = true;
        miniGameController?.AllowRound();
    }

    public void WatchVideoToSpin() { }

    public void _OnClickPaySpin()
    {
        if (CheckSpinning()) return;
        var profile = Profile;
        profile?.OnVibrationButton();
        if (profile == null) return;
        if (TimesSpinJackpot <= 0 && !VariableSystem.IsUnLimitSpin) return;
        // priceToSpinJackpot dates from the last refresh, which also wrote it on the button, so
        // the player is charged the figure shown.
        if (profile.Coins < priceToSpinJackpot)
        {
            BubblesGuiController.Instance?.ShowNoCoinPopup();
            return;
        }
        // The coins go before the wheel turns, but the spin is counted when its slot is paid; the
        // refresh at that point works out the next price.
        profile.AddCoins(-priceToSpinJackpot);
        PurchaseCoinIngameTracker.LogPanelSpentAfterBuyCoin("LuckyWheel");
        LogManager.LogResource(FlowType.sink, CurrencyType.Coin, priceToSpinJackpot, "paytospinwheel", profile.TopPassedLevel + 1);
        if (objTxtSpendCoinFly != null)
        {
            objTxtSpendCoinFly.text = "-" + Num(priceToSpinJackpot);
            // Switched off first, so its rise plays again on every paid spin.
            objTxtSpendCoinFly.Node.SetActive(false);
            objTxtSpendCoinFly.Node.SetActive(true);
        }
        miniGameController?.AllowRound();
    }

    public void _OnClickClose()
    {
        Profile?.OnVibrationButton();
        if (CheckSpinning() || close) return;
        CloseWindow(false);
        // The action leaves its field before it runs, so a second pass through here, even one
        // started by the action itself, finds nothing to run.
        var after = actionAfterClose;
        actionAfterClose = null;
        after?.Invoke();
    }

    public override void Close()
    {
        // The close button has its own test; this one covers callers that close the window
        // directly.
        if (CheckSpinning()) return;
        if (LiveObject.IsLive(GameBoard.Instance) && LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        base.Close();
    }

    // ---- paying a slot ----

    /// <summary>The prize wheel stopped on a slot: it is paid.</summary>
    public void LuckyWheelResult(int slot) => GetRewardNormal(slot);

    private void GetRewardNormal(int slot)
    {
        var table = TableOf(wheelType);
        lstGift = new List<Gift>();
        int boxes = 0;
        bool jackpot = wheelType == WheelType.Jackpot;
        // The guarded case must stand above the plain 4 to 7: on the free and special wheels it
        // takes those slots as coins, so just the jackpot wheel reaches the boosters and the gift
        // box. Slot 0, for instance, grants 2 boosters of pack 0 on the jackpot wheel and 1
        // elsewhere. Booster counts are written here while the slot is given the table's amount,
        // so a change to one needs the other.
        switch (slot)
        {
            case 0: AddBoosterPack(Pack(0), jackpot ? 2 : 1); break;
            case 1: AddBoosterPack(Pack(3), 1); break;
            case 2: AddBoosterPack(Pack(1), jackpot ? 2 : 1); break;
            case 3: AddBoosterPack(Pack(2), 1); break;
            case >= 4 and <= 7 when !jackpot: AddCoins(slot < table.Length ? table[slot].CountGift : 0); break;
            case 4: AddBoosterPack(Pack(0), 1); break;
            case 5: AddBoosterPack(Pack(3), 2); break;
            case 6: AddBoosterPack(Pack(1), 1); break;
            case 7:
                AddGiftBox(4);
                boxes = 3;
                break;
        }

        var profile = Profile;
        Action? onClose = null;
        switch (wheelType)
        {
            case WheelType.Special:
                // The count goes up before the refresh, which reads it for the label, the button's
                // look and the price.
                if (profile != null) profile.TimesRewardsSpin++;
                RefreshWindow();
                break;
            case WheelType.Jackpot:
                if (profile != null) profile.TimesJackpotSpin++;
                RefreshWindow();
                break;
            default:
                if (profile != null) profile.IsFreeSpinOnDay = true;
                isCanShowNotification = true;
                onClose = OnShowNotification;
                // The mode changes at once, after the prize has been paid by the free table, but
                // the view follows when the delay ends, so the free wheel stays up for that
                // second.
                wheelType = WheelType.Special;
                TweenExt.DelayAction(Node, TurnToSpecialDelay, () =>
                {
                    miniGameController?.ResetGame();
                    RefreshWindow();
                });
                break;
        }
        // The prize is already granted at this point, so a missing popup costs the player the
        // display and not the reward.
        BubblesGuiController.Instance?.ShowPopupGift(onClose);
        PopupShowGift.instance?.OnShow(lstGift, false, boxes, -1, null);
        // Cleared at the very end, since CheckSpinning keeps the buttons and closing blocked until
        // then.
        if (miniGameController != null) miniGameController.spinning = false;
    }

    private BoosterPack? Pack(int index) => index >= 0 && index < lstBoosterPack.Count ? lstBoosterPack[index] : null;

    // ---- grants ----

    public void AddCoins(int count)
    {
        var profile = Profile;
        // Without a profile nothing is paid, so nothing is logged or added to the popup's list
        // either.
        if (profile == null) return;
        profile.AddCoins(count);
        LogManager.LogResource(FlowType.source, CurrencyType.Coin, count, "spinluckywheel", profile.TopPassedLevel + 1);
        BoosterPacks.Merge(lstGift, GiftType.Coins, count);
    }

    /// <summary>Count boosters of the pack's kind (the prize's multiplier, not the pack's own count).</summary>
    public void AddBoosterPack(BoosterPack? pack, int count)
    {
        if (pack?.boosterFunc is not { IsAlive: true } booster) return;
        BoosterPacks.Grant(booster, count);
        BoosterPacks.Merge(lstGift, BoosterPacks.KindOf(booster), count);
    }

    /// <summary>Count distinct packs in random order: one item of each kind shown, each pack's own count given.</summary>
    public void AddGiftBox(int count)
    {
        foreach (var pack in BoosterPacks.Draw(lstBoosterPack, count))
        {
            // This relies on Draw returning packs that have a booster.
            var booster = pack.boosterFunc!;
            BoosterPacks.Merge(lstGift, BoosterPacks.KindOf(booster), 1);
            BoosterPacks.Grant(booster, pack.count);
        }
    }

    /// <summary>When the free spin's reward popup closes: the free-spin reminder for tomorrow.</summary>
    public void OnShowNotification()
    {
        var console = NotificationConsole.Instance;
        if (console == null) return;
        console.Initialize();
        console.OnWaitNotifyLucky();
    }

    /// <summary>
    /// The invariant culture keeps the minus sign and digits the same whatever the device's
    /// language.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public FormLuckyWheel? _instance;
    }

    /// <summary>
    /// The instance is kept in the run's state and not in a static field, so it belongs to one run.
    /// </summary>
    private static RunFields S => RunState.Get<RunFields>();
}
