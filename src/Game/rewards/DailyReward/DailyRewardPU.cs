/*
 * Runs the daily reward popup: RefreshWindow picks the day's reward and bonus from the controller
 * and fills the rows, and the button handlers pay them out. They share rewDay, reward and
 * rewardBonus, so a refresh has to come before a click can pay anything. The plain claim pays on
 * the click, while both ad buttons pay in their ad callbacks. Each payout hands the controller a
 * continuation, OnHandleGifted or OnCbClaimMore, for what follows the grant.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The seven-day popup: the days' rows with today's pulsing, Claim and the ad claim with its bonus, or in
/// claim-more mode (after a plain claim, from the victory window) the ad claim-more button and a close button.
/// </summary>
public class DailyRewardPU : PopUpsController
{
    public Text? txtTitle;
    public Node? objsNormal;
    public Node? objBtnClaimMore;
    public Node? objClose;
    public DailyRewardLine[] dailyRewardLines = [];
    public Gift[] arrGiftsBonus = [];
    public Image? imgIconBonus;
    public string[] arrIconBonus = [];
    public Text? txtValueBonus;
    public GameReward? reward;
    public GameReward? rewardBonus;
    /// <summary>
    /// The controller's day count, which may run past the reward list; a negative value means no
    /// day to claim and blocks the payouts.
    /// </summary>
    public int rewDay = -1;

    private List<GameReward> _rewards = new();
    private List<GameReward> _rewardsBonus = new();

    private static DailyRewardController? Controller => DailyRewardController.Instance;
    private static DadorudIdavud? Profile => DadorudIdavud.Instance;
    private static bool InLevel => LiveObject.IsLive(GameBoard.Instance);
    /// <summary>
    /// Without a profile this is -1 + 1 = 0.
    /// </summary>
    private static int LevelNumber => (Profile?.TopPassedLevel ?? -1) + 1;

    protected override void OnDisable() => SimpleTween.Cancel(Node, false);

    public override void RefreshWindow()
    {
        var controller = Controller;
        _rewards = controller?.Rewards.ToList() ?? new List<GameReward>();
        _rewardsBonus = controller?.RewardsBonus.ToList() ?? new List<GameReward>();
        bool claimMore = Profile?.IsRewardedDailyOnDay ?? false;
        objsNormal?.SetActive(!claimMore);
        objBtnClaimMore?.SetActive(claimMore);
        objClose?.SetActive(claimMore);
        rewDay = controller?.RewardDay ?? -1;
        // A missing controller ends here too, since rewDay is then -1; the rows and the bonus
        // display keep what they had.
        if (rewDay < 0 || _rewards.Count == 0)
        {
            IsAutoActiveActivity = true;
            return;
        }
        // With seven rewards, rewDay 9 gives 9 % 7 = 2 when rewards repeat and 6 when they don't.
        // The controller can't be null here, as that case has returned above.
        int index = controller!.RepeatingReward ? rewDay % _rewards.Count : Math.Clamp(rewDay, 0, _rewards.Count - 1);
        reward = _rewards[index];
        rewardBonus = index < _rewardsBonus.Count ? _rewardsBonus[index] : null;

        int d = Math.Clamp(rewDay, 0, 6);
        // Day index 1 takes the second icon when there is one; the other days take the first.
        if (imgIconBonus != null && arrIconBonus.Length > 0) imgIconBonus.spriteName = arrIconBonus[d == 1 && arrIconBonus.Length > 1 ? 1 : 0];
        if (txtValueBonus != null) txtValueBonus.text = (d < arrGiftsBonus.Length ? arrGiftsBonus[d]?.value ?? 0 : 0).ToString(CultureInfo.InvariantCulture);

        // Rows past the end of the list get null. They are given index, not rewDay, because it is
        // the position to compare with their own i.
        for (int i = 0; i < dailyRewardLines.Length; i++)
            dailyRewardLines[i]?.SetData(i < _rewards.Count ? _rewards[i] : null, i, index);
        IsAutoActiveActivity = true;
    }

    // ---- buttons ----

    public void Apply_Click()
    {
        Profile?.OnVibrationButton();
        // The window stays open here; OnHandleGifted closes it once the controller calls back.
        if (rewDay >= 0) Controller?.ApplyReward(reward, OnHandleGifted);
        SetControlActivity(false);
    }

    public void _OnClickApplyByAds()
    {
        Profile?.OnVibrationButton();
        Nx_Interface.current?.ShowRewardAds("Rw_DailyGift", LevelNumber, OnCallbackRewardAds);
    }

    public void OnCallbackRewardAds(bool success)
    {
        // The ad ends some time after the click, so the popup may be closing or destroyed by then;
        // in that case nothing is paid.
        if (!success || !IsAlive || close) return;
        var controller = Controller;
        if (rewDay >= 0 && controller != null)
        {
            // The bonus goes first, because ApplyReward carries the callback that closes the
            // window.
            controller.ApplyRewardBonus(rewardBonus);
            controller.ApplyReward(reward, OnHandleGifted);
        }
        if (Profile != null) Profile.IsRewardedDailyOnDay = true;
        SetControlActivity(false);
    }

    public void _OnClickClaimMore()
    {
        Profile?.OnVibrationButton();
        Nx_Interface.current?.ShowRewardAds("Rw_DailyGift_ClaimMore", LevelNumber, OnCallbackRewardClaimMore);
    }

    public void OnCallbackRewardClaimMore(bool success)
    {
        if (!success || !IsAlive || close) return;
        // This grants the day's reward again without the bonus. The window closes below without
        // waiting, so the callback has just the ad box to bring back.
        if (rewDay >= 0) Controller?.ApplyReward(reward, OnCbClaimMore);
        if (Profile != null) Profile.IsRewardedDailyOnDay = true;
        if (InLevel) GameBoard.Instance!.IsWatchedReward = true;
        SetControlActivity(false);
        CloseWindow(false);
    }

    public void _OnClickClose()
    {
        Profile?.OnVibrationButton();
        if (close) return;
        if (Profile != null) Profile.IsRewardedDailyOnDay = true;
        CloseWindow(false);
        ShowMrecInLevel();
    }

    // ---- after the claim's reward popup ----

    /// <summary>After a claim: on the map the lucky wheel may open by itself (once a run); in a level the ad comes back.</summary>
    public void OnHandleGifted()
    {
        if (InLevel)
        {
            CloseWindow(false);
            ShowMrecInLevel();
            return;
        }
        var profile = Profile;
        // The wheel needs TopPassedLevel of at least 4: with 3, 3 + 1 < 5 holds and the popup
        // simply closes.
        if (profile == null || profile.IsFreeSpinOnDay || DadorudIdavud.isAutoShowSpin || profile.TopPassedLevel + 1 < 5)
        {
            CloseWindow(false);
            return;
        }
        // Set before the wheel opens, so a later claim in the same run takes the plain close
        // above.
        DadorudIdavud.isAutoShowSpin = true;
        CloseWindow(true);
        DailyRewardGUIController.ShowWheelInTurn();
    }

    public void OnCbClaimMore() => ShowMrecInLevel();

    /// <summary>In a level the ad box comes back only over the victory window it belongs to, while that is still open.</summary>
    private static void ShowMrecInLevel()
    {
        // A null Victory fails the pattern, and the ad service is tested last, so the call below
        // has a live object.
        if (InLevel && RewardsViews.Victory is { IsAlive: true } and IVictoryWindow victory && victory.IsOpened() && LiveObject.IsLive(Nx_Ads.Current))
            Nx_Ads.Current!.ShowMRec();
    }
}
