/*
 * Decides which buttons of the column are active and passes their taps on to BubblesGuiController.
 * OnEnable sets the starting state from the profile, then static events for connection, sign-in
 * and reward claims update single buttons while the column is enabled. The treasure hunt button is
 * not part of OnEnable: MapController calls Init for it when a hunt starts, and InitHeavenEvent
 * once enough levels are passed.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Online;

namespace Tessaril.Game.Interface;

/// <summary>
/// The home screen's left column: save progress while signed out, and the event buttons (Stairway to
/// Heaven, Fill Orange, Treasures Hunt on hunt days, Pick a Gift). The column packs the buttons shown.
/// </summary>
public sealed class UILeft : Component
{
    public Node? btnSave;
    public ButtonTreasures? btnTreasures;
    public ButtonHeavenEvent? btnHeaven;
    public ButtonEventFillOrange? btnFillOrange;
    public Node? objBtnPickAGift;

    public UILeft()
    {
        // Each subscription is paired with its removal because these events are static and would
        // otherwise keep a reference to this column.
        HookWhileEnabled(() => PopupClaimRewardHeaven.OnClaimed += OnClaimedReward, () => PopupClaimRewardHeaven.OnClaimed -= OnClaimedReward);
        HookWhileEnabled(() => WHS.OnConnected += OnConnect, () => WHS.OnConnected -= OnConnect);
        HookWhileEnabled(() => SignInApple.OnLoggedIn += OnLoggedInApple, () => SignInApple.OnLoggedIn -= OnLoggedInApple);
    }

    protected override void OnEnable()
    {
        var p = DadorudIdavud.Instance;
        // With no profile the id is null, so the save button shows.
        btnSave?.SetActive(string.IsNullOrEmpty(p?.IdSocial));
        btnHeaven?.Node.SetActive(OnShowHeaven());
        btnFillOrange?.Node.SetActive(EventFillOrange.IsEventOpened);
        objBtnPickAGift?.SetActive(true);
    }

    /// <summary>The Stairway shows from its unlock level until its reward is claimed.</summary>
    public bool OnShowHeaven()
    {
        var p = DadorudIdavud.Instance;
        if (p == null) return false;
        var stairway = p.stairwayToHeaven;
        // TopPassedLevel is 0-based, so adding 1 gives the count of passed levels: with
        // LevelUnlock 10, a top level of 9 is the first to show the button.
        return p.TopPassedLevel + 1 >= stairway.LevelUnlock && !stairway.IsClaimedReward;
    }

    /// <summary>Hunt days: the treasure-hunt button shows.</summary>
    public void Init()
    {
        // Only ever turns the button on; when the hunt data is not usable, its present state
        // stays.
        if (btnTreasures == null || !TreasuresHuntData.IsUsable) return;
        btnTreasures.Node.SetActive(true);
        btnTreasures.OnShow();
    }

    public void InitHeavenEvent() => btnHeaven?.OnShow();

    public void OnConnect(bool isConnected) => btnSave?.SetActive(!isConnected);

    /// <summary>
    /// The stored social id decides, not the event's argument.
    /// </summary>
    public void OnLoggedInApple(bool loggedIn) => btnSave?.SetActive(string.IsNullOrEmpty(DadorudIdavud.Instance?.IdSocial));

    public void OnClaimedReward() => btnHeaven?.Node.SetActive(OnShowHeaven());

    public void _OnClickHeaven()
    {
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        var gui = BubblesGuiController.Instance;
        // Without a profile the comparison is false, so the join popup is the one asked for.
        if (p?.stairwayToHeaven.EvenState == EventState.Playing) gui?.ShowPopupStairWayToHeaven();
        else gui?.ShowPopupJoinHeaven();
    }

    public void _OnClickSave()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupSaveProcess();
    }

    public void _OnClickEventFillOrange()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupEventFillOrange();
        btnFillOrange?.DeActiveNotify();
    }

    public void _OnClickTreasuresHunt()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        // Usability is tested again at the tap, since the button may have been shown earlier.
        if (TreasuresHuntData.IsUsable) BubblesGuiController.Instance?.ShowPopupTreasureHunt();
    }

    public void _OnClickPickAGift()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupEventPickAGift();
    }
}
