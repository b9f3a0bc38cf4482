public enum EventState { Prepare = 0, WaitingToBack = 1, Playing = 2, End = 3 }

public enum StateResult { Playing = 0, Win = 1, Fail = 2 }

/// <summary>The Stairway to Heaven model held by the profile: its saved state, wins and players left.</summary>
public sealed class StairwayToHeaven
{
    public const int MaxWins = 7;
    public const int StartPersons = 50;

    public StateResult StateResult = StateResult.Playing;
    public int PersonPassSaved = StartPersons;
    public int LevelUnlock = 22;

    public EventState EvenState
    {
        get => CustomPlayerPrefs.GetEnumValue(KeyData.KEY_STATE_HEAVEN_EVENT, EventState.Prepare);
        set => CustomPlayerPrefs.SetEnumValue(KeyData.KEY_STATE_HEAVEN_EVENT, value);
    }

    public int WinMatch
    {
        get => Math.Clamp(CustomPlayerPrefs.GetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, 0), 0, MaxWins);
        set => CustomPlayerPrefs.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, value);
    }

    public int PersonsPassCurrent
    {
        get => CustomPlayerPrefs.GetInt(KeyData.KEY_PERSON_PASSED_CURRENT, StartPersons);
        set => CustomPlayerPrefs.SetInt(KeyData.KEY_PERSON_PASSED_CURRENT, value);
    }

    /// <summary>The join popup has opened by itself once (never cleared).</summary>
    public bool IsShowFirst
    {
        get => CustomPlayerPrefs.GetBool(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, false);
        set => CustomPlayerPrefs.SetBool(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, value);
    }

    /// <summary>Resumes a running wait at a map visit; there is no wait until the event's windows exist.</summary>
    public void OnCheckTimerWait()
    {
    }

    public bool IsClaimedReward
    {
        get => CustomPlayerPrefs.GetBool(KeyData.KEY_CLAIMED_REWARD_HEAVENT_EVENT, false);
        set => CustomPlayerPrefs.SetBool(KeyData.KEY_CLAIMED_REWARD_HEAVENT_EVENT, value);
    }

    /// <summary>Daily reset: a new day may be joined again.</summary>
    public void OnResetEvent()
    {
        EvenState = EventState.Prepare;
        WinMatch = 0;
        IsClaimedReward = false;
    }

    public const string KeyTimeWaitBack = "KEY_TIME_WAIT_BACK_HEAVEN_EVENT";

    /// <summary>Seconds a failed run waits before the event can be joined again.</summary>
    public const float WaitBackSeconds = 1800f;

    /// <summary>The wait of a failed run.</summary>
    public Core.Timer.Timer? timer;

    /// <summary>The run fails: the wins stay for the board to show, and the wait starts.</summary>
    public void OnLose()
    {
        StateResult = StateResult.Fail;
        EvenState = EventState.WaitingToBack;
        timer = new Core.Timer.Timer(KeyTimeWaitBack);
        timer.Start(WaitBackSeconds, OnOverTimer);
    }

    public void OnOverTimer()
    {
        if (EvenState == EventState.WaitingToBack) EvenState = EventState.Prepare;
    }

    public void OnWinLevel()
    {
        WinMatch = Math.Min(WinMatch + 1, MaxWins);
        if (!IsClaimedReward) StateResult = StateResult.Win;
    }
}
