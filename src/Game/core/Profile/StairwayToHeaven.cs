using System.Globalization;

namespace Tessaril.Game.Core;

public enum EventState { Prepare = 0, WaitingToBack = 1, Playing = 2, End = 3 }

/// <summary>The step of the run the board still has to show (memory only).</summary>
public enum StateResult { Playing = 0, Win = 1, Fail = 2 }

/// <summary>
/// The Stairway to Heaven model held by the profile: seven new levels won in a row climb seven stairs,
/// and the last pays a coin reward shared with the (simulated) players still in the race. Giving up a
/// new level during a run fails it and starts a 30-minute wait; a new day starts the event afresh.
/// </summary>
public sealed class StairwayToHeaven
{
    public const int MaxWins = 7;
    public const int StartPersons = 50;
    public const float WaitBackSeconds = 1800f;
    public const int RewardPool = 2000;
    public const int RewardMin = 125;
    public const int RewardMax = 200;
    public const string CoinFlowReward = "gift_at_stairway_heaven";

    /// <summary>The wait's countdown; null until a wait starts or is resumed.</summary>
    public Core.Timer? timer;

    public StateResult StateResult = StateResult.Playing;

    /// <summary>The players-left figure last shown.</summary>
    public int PersonPassSaved = StartPersons;

    /// <summary>Passed levels from which the event is open.</summary>
    public int LevelUnlock = 22;

    /// <summary>The event's state; a damaged one reads (and is written back) as Prepare.</summary>
    public EventState EvenState
    {
        get
        {
            var state = CustomPlayerPrefs.GetEnumValue(KeyData.KEY_STATE_HEAVEN_EVENT, EventState.Prepare);
            string saved = CustomPlayerPrefs.GetString(KeyData.KEY_STATE_HEAVEN_EVENT);
            if (saved.Length > 0 && saved != state.ToString()) CustomPlayerPrefs.SetEnumValue(KeyData.KEY_STATE_HEAVEN_EVENT, state);
            return state;
        }
        set => CustomPlayerPrefs.SetEnumValue(KeyData.KEY_STATE_HEAVEN_EVENT, value);
    }

    /// <summary>Wins of the current run, 0 to 7 (a damaged figure is mended once, with a log line).</summary>
    public int WinMatch
    {
        get => DadorudIdavud.SavedInRange(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, 0, 0, MaxWins, "stairway wins");
        set => CustomPlayerPrefs.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, value);
    }

    /// <summary>Players still in the race, 0 to 50.</summary>
    public int PersonsPassCurrent
    {
        get => DadorudIdavud.SavedInRange(KeyData.KEY_PERSON_PASSED_CURRENT, StartPersons, 0, StartPersons, "stairway players");
        set => CustomPlayerPrefs.SetInt(KeyData.KEY_PERSON_PASSED_CURRENT, value);
    }

    /// <summary>The join popup has opened by itself once (never cleared).</summary>
    public bool IsShowFirst
    {
        get => CustomPlayerPrefs.GetBool(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, false);
        set => CustomPlayerPrefs.SetBool(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, value);
    }

    public bool IsClaimedReward
    {
        get => CustomPlayerPrefs.GetBool(KeyData.KEY_CLAIMED_REWARD_HEAVENT_EVENT, false);
        set => CustomPlayerPrefs.SetBool(KeyData.KEY_CLAIMED_REWARD_HEAVENT_EVENT, value);
    }

    public string KeyTimerBackEvent => KeyData.KEY_TIME_WAIT_BACK_HEAVEN_EVENT;

    public Core.Timer? Timer => timer;

    public void SetStateEvent(EventState state) => EvenState = state;

    /// <summary>The time from now (device UTC) to a finish.</summary>
    public static TimeSpan TimeLeftEvent(DateTime finish) => finish - HostServices.UtcNow;

    /// <summary>A run is going: joined today and its reward not claimed.</summary>
    public bool IsRunning => EvenState == EventState.Playing && !IsClaimedReward;

    /// <summary>The running level is a run level: a new level during a running run.</summary>
    public bool IsRunLevel
    {
        get
        {
            var p = DadorudIdavud.Instance;
            return IsRunning && p != null && p.TopPassedLevel < DadorudIdavud.CurrentLevel;
        }
    }

    /// <summary>Joins from the bottom: 0 wins, 50 players.</summary>
    public void OnStartEvent()
    {
        EvenState = EventState.Playing;
        WinMatch = 0;
        PersonsPassCurrent = StartPersons;
        PersonPassSaved = StartPersons;
    }

    /// <summary>A new level won during the run climbs a stair (never past the seventh).</summary>
    public void OnWinLevel()
    {
        WinMatch = Math.Min(WinMatch + 1, MaxWins);
        if (!IsClaimedReward) StateResult = StateResult.Win;
    }

    /// <summary>The run fails: the wins stay for the board to show the fall, and the wait starts.</summary>
    public void OnLose()
    {
        StateResult = StateResult.Fail;
        EvenState = EventState.WaitingToBack;
        OnStartTimer();
    }

    public void OnStartTimer()
    {
        timer?.OnDisabled();
        timer = new Core.Timer(KeyTimerBackEvent);
        timer.Start(WaitBackSeconds, OnOverTimer);
    }

    /// <summary>The wait is over: the event may be joined again (only from the wait).</summary>
    public void OnOverTimer()
    {
        if (EvenState == EventState.WaitingToBack) EvenState = EventState.Prepare;
    }

    /// <summary>A map visit during a wait picks up its countdown; a wait found over (or lost) ends at once.</summary>
    public void OnCheckTimerWait()
    {
        if (EvenState != EventState.WaitingToBack) return;
        timer = new Core.Timer(KeyTimerBackEvent);
        timer.Init(OnOverTimer);
        if (timer.IsTimeOver()) OnOverTimer();
    }

    /// <summary>The new day: the event starts afresh and may be joined again.</summary>
    public void OnResetEvent()
    {
        EvenState = EventState.Prepare;
        WinMatch = 0;
        IsClaimedReward = false;
    }

    /// <summary>The reward is offered: seven wins and nothing claimed yet.</summary>
    public bool CanClaimReward => WinMatch > MaxWins - 1 && !IsClaimedReward;

    /// <summary>
    /// The pool shared among the players left, within 125..200. No players (or a damaged negative figure)
    /// is the smallest share: dividing by 0 must not read as the whole pool.
    /// </summary>
    public static int GetCoinsReward(int players)
    {
        if (players <= 0) return RewardMin;
        int share = (int)((float)RewardPool / players);
        return Math.Clamp(share, RewardMin, RewardMax);
    }

    /// <summary>The time left of the wait, "hh:mm:ss" ("00:00:00" when there is none or it has passed).</summary>
    public string WaitTimeLeftText() => Clock(timer?.GetTimeLeft() ?? TimeSpan.Zero);

    /// <summary>A span as two-digit hours, minutes and seconds; nothing below zero.</summary>
    public static string Clock(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        int hours = (int)Math.Min(99, Math.Floor(span.TotalHours));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, span.Minutes, span.Seconds);
    }
}
