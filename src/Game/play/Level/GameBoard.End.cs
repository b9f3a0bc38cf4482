using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Play;

/// <summary>The windows a won level can open, in the order the win chain tries them.</summary>
public enum WinPopup { None = 0, Piggy = 1, FillOrange = 2, Stairway = 3, Victory = 4 }

// The level end: the result display check, the win show with its bonus bubbles and skip, the pass
// with the win chain, and the loss.
public partial class GameBoard : ILevelEnd
{
    bool ILevelEnd.IsQuitGameOnPause { get => IsQuitGameOnPause; set => IsQuitGameOnPause = value; }

    Action? ILevelEnd.PauseAction { get => OnActionPause; set => OnActionPause = value; }

    void ILevelEnd.FillOrangeClosed() => OnWinPopupClosed(WinPopup.FillOrange);

    void ILevelEnd.StairwayClosed() => OnWinPopupClosed(WinPopup.Stairway);

    /// <summary>Back to a paused level: the pause ends and a timer level's clock goes on.</summary>
    public void PlayOn()
    {
        if (!IsPausedGame) return;
        IsPausedGame = false;
        WController?.Timer?.Start();
    }

    /// <summary>Seconds of the win show: the first wait, the wait before the bonus bubbles, and the wait after their launch.</summary>
    public const float WinShowStart = 0.01f, WinBonusDelay = 2f, WinChainDelay = 2.8f;

    /// <summary>Seconds from giving up to the failed-level record and the loss window.</summary>
    public const float LossDelay = 0.5f;

    private bool _winShowStarted, _winHandled, _loseHandled, _piggyDue;
    private WinPopup _winPopupHandedOn = WinPopup.None;

    /// <summary>Whether the won level's pass has been recorded (the win chain has opened).</summary>
    public bool IsWinHandled => _winHandled;

    /// <summary>The win chain window open now, or None.</summary>
    public WinPopup CurrentWinPopup { get; private set; }

    /// <summary>On an idle frame: a loss opens the out-of-moves offer, a win the win show once nothing falls.</summary>
    public void WinLoseGame()
    {
        var wc = WController;
        if (wc == null || resultShowed) return;
        if (wc.GameResult == GameResult.Loose)
        {
            resultShowed = true;
            BubblesGuiController.Instance?.ShowPopupOutOfMoves();
            ResultShown?.Invoke(false);
        }
        else if (wc.GameResult == GameResult.Win && MainObject.FallDownCount <= 0)
        {
            headerGui?.SetInteractable(false);
            resultShowed = true;
            isEndGame = true;
            _winShowStarted = true;
            SetControlActivity(false, false);
            footerGui?.OnTapToSkip(true);
            UImanagerSceneBubble.Instance.OnShowEffWin();
            TweenExt.DelayAction(Node, WinShowStart, () => TweenExt.DelayAction(Node, WinBonusDelay, () =>
            {
                if (IsSkipWinAction) return;
                bubbleShooter?.SpawnMoveBubbleWinGame();
                TweenExt.DelayAction(Node, WinChainDelay, () =>
                {
                    if (!IsSkipWinAction) StartCoroutine(WinAfterBonus());
                });
            }));
        }
    }

    /// <summary>Every bonus point is in before the pass: waits for the bubbles still launching or flying.</summary>
    private System.Collections.IEnumerator WinAfterBonus()
    {
        while (!IsSkipWinAction && bubbleShooter is { IsWinBonusRunning: true }) yield return null;
        if (!IsSkipWinAction) OnWinGame();
    }

    /// <summary>The tap during the win show: the bonus is credited at once and the chain opens.</summary>
    public void OnSkipWin()
    {
        if (!_winShowStarted || _winHandled || IsSkipWinAction) return;
        IsSkipWinAction = true;
        S.OnSkipWinAction?.Invoke();
        bubbleShooter?.OnSkipWin();
        footerGui?.OnTapToSkip(false);
        OnWinGame();
    }

    /// <summary>Records the pass once and opens the first window of the win chain.</summary>
    public void OnWinGame()
    {
        if (_winHandled || _loseHandled) return;
        _winHandled = true;
        footerGui?.OnTapToSkip(false);
        isUnlockedNewLevel = false;
        _piggyDue = false;
        if (MPlayer is { IsAlive: true } p)
        {
            p.PassLevel(out isUnlockedNewLevel, out _piggyDue);
            if (isUnlockedNewLevel)
            {
                int passed = p.TopPassedLevel + 1;
                if (passed >= p.levelUnlockPremiumPass)
                {
                    p.SavedCollect();
                    p.AddBallCollectedPremium(LcSet?.allBubbleCount ?? 0);
                }
                var stairway = p.stairwayToHeaven;
                if (passed >= stairway.LevelUnlock && stairway.EvenState == EventState.Playing && !stairway.IsClaimedReward)
                {
                    IsShowHeavenEvent = true;
                    stairway.OnWinLevel();
                }
                if (passed >= EventFillOrange.LevelsToOpen && ballOrangeEventCollected >= 1) IsShowCollectFillOrange = true;
            }
        }
        Log.Info($"level {LevelNumber} won, score {ProfileLink.LevelScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        ResultShown?.Invoke(true);
        OpenWinPopupAfter(WinPopup.None);
    }

    /// <summary>A window of the win chain has closed: the next one opens (once per window).</summary>
    public void OnWinPopupClosed(WinPopup closed)
    {
        if (!_winHandled || closed == WinPopup.None || closed == WinPopup.Victory) return;
        if (_winPopupHandedOn >= closed) return;
        _winPopupHandedOn = closed;
        OpenWinPopupAfter(closed);
    }

    /// <summary>The first window after the given one that applies: piggy, Fill Orange, Stairway, victory.</summary>
    private void OpenWinPopupAfter(WinPopup after)
    {
        var gui = BubblesGuiController.Instance;
        var next = NextWinPopup(after, _piggyDue, IsShowCollectFillOrange, IsShowHeavenEvent);
        CurrentWinPopup = next;
        if (gui == null) return;
        switch (next)
        {
            case WinPopup.Piggy:
                gui.ShowPiggyCollect();
                if (LiveObject.IsLive(PopupShowPiggy.instance)) PopupShowPiggy.instance!.OnShow(MPlayer?.StarCount ?? 0);
                break;
            case WinPopup.FillOrange:
                gui.ShowPopupCollectEventFillOrange();
                if (LiveObject.IsLive(PopupEventFillOrangeShow.Instance)) PopupEventFillOrangeShow.Instance!.OnAddBall(ballOrangeEventCollected);
                break;
            case WinPopup.Stairway:
                gui.ShowPopupStairWayToHeaven();
                break;
            default:
                gui.ShowVictory();
                break;
        }
    }

    /// <summary>The win chain's rule: the first window after <paramref name="after"/> that is due; the victory window ends it.</summary>
    public static WinPopup NextWinPopup(WinPopup after, bool piggy, bool fillOrange, bool stairway)
    {
        if (after < WinPopup.Piggy && piggy) return WinPopup.Piggy;
        if (after < WinPopup.FillOrange && fillOrange) return WinPopup.FillOrange;
        if (after < WinPopup.Stairway && stairway) return WinPopup.Stairway;
        return WinPopup.Victory;
    }

    /// <summary>The player gives up: the loss is recorded, and half a second later logged and shown.</summary>
    public void OnLoseGame()
    {
        if (_loseHandled || _winHandled) return;
        _loseHandled = true;
        headerGui?.SetInteractable(false);
        resultShowed = true;
        isEndGame = true;
        SetControlActivity(false, false);
        ProfileLink.LoseLevel();
        Log.Info($"level {LevelNumber} lost, score {ProfileLink.LevelScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        StartCoroutine(ShowLossLater());
    }

    private System.Collections.IEnumerator ShowLossLater()
    {
        yield return new WaitForSeconds(LossDelay);
        LogManager.LogLevel(ProfileLink.CurrentLevel + 1, LevelDifficulty.Easy, bubbleShooter?.DurationPlay ?? 0, PassLevelStatus.Fail, "story_mode");
        BubblesGuiController.Instance?.ShowLoss();
    }
}
