using Tessaril.Engine.Core;
using Tessaril.Game.Core;
using Timer = Tessaril.Game.Core.Timer;

namespace Tessaril.Game.Events;

/// <summary>
/// Pick a Gift: seasons of <see cref="PickAGiftEventData.TimeEvent"/> units of 84,600 s, each with one free
/// run, and runs of numbered stages where a box is picked. A run lives in memory only; the season countdown
/// and three flags are saved. The state is the run's: each run of the game (a host) starts it afresh at
/// its first use: the season check, then the run reset.
/// </summary>
public static class PickAGiftEvent
{
    public enum PickGiftTutorial { ChooseBox = 0, ContinuePlay = 1 }

    public const string KeyTimerEvent = KeyData.KEY_TIMER_PLAY_A_GIFT;
    public const int defaultFailPercent = 10;
    public const int MaxFailPercent = 100;
    public const int FirstContinueCost = 100;
    public const int MaxContinueCost = 1900;

    /// <summary>While no continue was ever taken, the first stage with the evil (0-based).</summary>
    public const int FreeReviveEvilStage = 4;

    public const string CoinFlowPlay = "play_pick_a_gift";
    public const string CoinFlowContinue = "continue_pick_a_gift";
    public const string CoinFlowClaim = "event_pick_a_gift";

    public static readonly Dictionary<PickGiftTutorial, string> DictTutorialTexts = new()
    {
        [PickGiftTutorial.ChooseBox] = "Choose any gift box to get a reward!",
        [PickGiftTutorial.ContinuePlay] = "Oops! You found the Evil! Tap continue to keep your rewards. It's free the first time!",
    };

    // Each run makes the state at its first use: a new host over the same save makes it again.
    private static void Touch()
    {
        var run = S;
        if (run.made) return;
        run.made = true;
        OnCheckNewEvent();
        OnReset();
    }

    /// <summary>The season countdown.</summary>
    public static Timer? timer
    {
        get { Touch(); return S._timer; }
    }

    /// <summary>A run started; the argument is the first-play flag as it was before the start.</summary>
    public static event Action<bool> OnEventStart { add { Touch(); S._onEventStart += value; } remove { Touch(); S._onEventStart -= value; } }

    /// <summary>A box was opened.</summary>
    public static event Action<ItemBoxPlay> OnBoxSelected { add { Touch(); S._onBoxSelected += value; } remove { Touch(); S._onBoxSelected -= value; } }

    /// <summary>The claim's reward window was closed.</summary>
    public static event Action OnClaimed { add { Touch(); S._onClaimed += value; } remove { Touch(); S._onClaimed -= value; } }

    /// <summary>The run was quit.</summary>
    public static event Action OnQuit { add { Touch(); S._onQuit += value; } remove { Touch(); S._onQuit -= value; } }

    /// <summary>0-based index of the stage being played.</summary>
    public static int CurrentStage { get { Touch(); return S._currentStage; } set { Touch(); S._currentStage = value; } }

    /// <summary>Coins the next paid continue costs.</summary>
    public static int ContinueCost { get { Touch(); return S._continueCost; } set { Touch(); S._continueCost = value; } }

    /// <summary>A run is under way (from its start to its reset).</summary>
    public static bool IsStartedEvent { get { Touch(); return S._isStartedEvent; } set { Touch(); S._isStartedEvent = value; } }

    public static EventPickGiftState State { get { Touch(); return S._state; } set { Touch(); S._state = value; } }

    /// <summary>Continues taken in this run.</summary>
    public static int reviveTimes { get { Touch(); return S._reviveTimes; } set { Touch(); S._reviveTimes = value; } }

    /// <summary>The evil's chance in percent for the next stage, 10 to 100.</summary>
    public static int failPercentIncrease { get { Touch(); return S._failPercentIncrease; } set { Touch(); S._failPercentIncrease = value; } }

    /// <summary>Changes with every run reset: what a window started for one run does not act on the next.</summary>
    internal static int RunId { get { Touch(); return S._runId; } }

    /// <summary>The season's free run has not been started yet.</summary>
    public static bool IsFirstPlay
    {
        get { Touch(); return CustomPlayerPrefs.GetBool(KeyData.KEY_FIRST_PLAY_PICK_A_GIFT, true); }
        set { Touch(); CustomPlayerPrefs.SetBool(KeyData.KEY_FIRST_PLAY_PICK_A_GIFT, value); }
    }

    /// <summary>No continue was ever taken: the next one is free and the evil comes at a fixed stage.</summary>
    public static bool IsReviveFree
    {
        get { Touch(); return CustomPlayerPrefs.GetBool(KeyData.KEY_REVIVE_FREE_PLAY_GIFT, true); }
        set { Touch(); CustomPlayerPrefs.SetBool(KeyData.KEY_REVIVE_FREE_PLAY_GIFT, value); }
    }

    /// <summary>The open-a-box hint has been published once.</summary>
    public static bool IsShowTutorial
    {
        get { Touch(); return CustomPlayerPrefs.GetBool(KeyData.KEY_SHOW_TUTORIAL_PLAY_GIFT, false); }
        set { Touch(); CustomPlayerPrefs.SetBool(KeyData.KEY_SHOW_TUTORIAL_PLAY_GIFT, value); }
    }

    public static bool IsMaxStage => CurrentStage > PickAGiftEventData.GetMaxStage - 1;

    /// <summary>
    /// The season check: a running season goes on; one found over (or with a damaged date) is reset once and
    /// a new one starts; with no saved season a new one starts. Only the new countdown stays active.
    /// </summary>
    public static void OnCheckNewEvent()
    {
        Touch();
        S._timer?.OnDisabled();
        S._timer = new Timer(KeyTimerEvent);
        string startKey = KeyTimerEvent + "_start_time", finishKey = KeyTimerEvent + "_finish_time";
        if (!CustomPlayerPrefs.HasKey(startKey) || !CustomPlayerPrefs.HasKey(finishKey))
        {
            OnStartSeason();
            return;
        }
        if (Damaged(startKey) || Damaged(finishKey))
        {
            Log.Warning("pick a gift: the saved season cannot be read; it counts as over and a new one starts");
            OnResetSeason();
            OnStartSeason();
            return;
        }
        S._timer.Init(OnResetSeason);
        if (!S._timer.IsTimeOver()) return;
        // The countdown that found the season over must not fire again over the new one's keys.
        S._timer.OnDisabled();
        OnResetSeason();
        OnStartSeason();
    }

    private static bool Damaged(string key) =>
        CustomPlayerPrefs.GetDateTime(key, DateTime.MinValue) == DateTime.MinValue;

    /// <summary>A new season's countdown, from now.</summary>
    public static void OnStartSeason()
    {
        Touch();
        S._timer?.OnDisabled();
        S._timer = new Timer(KeyTimerEvent);
        S._timer.Start(PickAGiftEventData.GetTimeEvent, OnResetSeason);
    }

    /// <summary>The season's end: the next run is free, and the run is reset.</summary>
    public static void OnResetSeason()
    {
        IsFirstPlay = true;
        OnReset();
    }

    /// <summary>The run reset.</summary>
    public static void OnReset()
    {
        Touch();
        S._reviveTimes = 0;
        S._failPercentIncrease = defaultFailPercent;
        S._state = EventPickGiftState.Waiting;
        S._isStartedEvent = false;
        S._currentStage = 0;
        S._continueCost = FirstContinueCost;
        S._runId++;
    }

    /// <summary>Starts a run at stage 0.</summary>
    public static void StartEvent()
    {
        Touch();
        S._state = EventPickGiftState.Playing;
        S._currentStage = 0;
        S._isStartedEvent = true;
        bool first = IsFirstPlay;
        Raise(S._onEventStart, first);
        if (first) IsFirstPlay = false;
    }

    /// <summary>Whether a stage holds the evil in every box.</summary>
    public static bool DetermineIfPlayWithEvil(int stage)
    {
        if (IsReviveFree) return stage >= FreeReviveEvilStage;
        int fail = failPercentIncrease;
        return RandomByWeight.SpawnByWeight([fail, 100 - fail]) == 0;
    }

    public static void SelectedBox(ItemBoxPlay box)
    {
        Touch();
        Raise(S._onBoxSelected, box);
    }

    /// <summary>After a gift box: the next stage, a higher evil chance; past the last stage the run is done.</summary>
    public static void NextStage()
    {
        Touch();
        S._currentStage++;
        IncreaseFailPercentage();
        S._state = EventPickGiftState.Playing;
        if (IsMaxStage) S._state = EventPickGiftState.Done;
    }

    /// <summary>The price step after a continue; the evil chance starts again at 10 %.</summary>
    public static void IncreaseReviveTimes()
    {
        Touch();
        S._reviveTimes++;
        S._failPercentIncrease = defaultFailPercent;
        S._continueCost = Math.Min(S._continueCost + S._reviveTimes * 50, MaxContinueCost);
    }

    public static void IncreaseFailPercentage()
    {
        Touch();
        S._failPercentIncrease = Math.Min(S._failPercentIncrease + 5, MaxFailPercent);
    }

    public static void ResetFailPercentage()
    {
        Touch();
        S._failPercentIncrease = defaultFailPercent;
    }

    /// <summary>
    /// Pays the collected gifts (one per kind) and shows them in the reward window, whose close raises
    /// <see cref="OnClaimed"/>; with no gifts nothing is paid or shown. The run is reset in every case.
    /// </summary>
    public static void OnClaimGift(List<Gift>? gifts)
    {
        Touch();
        if (gifts == null || gifts.Count == 0)
        {
            OnReset();
            return;
        }
        var gui = BubblesGuiController.Instance;
        bool shown = LiveObject.IsLive(gui);
        if (shown)
        {
            gui!.ShowPopupGift(() => Raise(S._onClaimed));
            if (LiveObject.IsLive(PopupShowGift.instance)) PopupShowGift.instance!.OnShow(gifts, true, 0, -1, null);
        }
        var p = DadorudIdavud.Instance;
        if (LiveObject.IsLive(p))
        {
            foreach (var g in gifts)
            {
                if (g.type == GiftType.Coins) p!.AddCoinTo(g.value, CoinFlowClaim);
                else p!.AddBoosterPack(g.type, g.value);
            }
        }
        else Log.Warning("pick a gift: no profile; the claimed gifts were not paid");
        OnReset();
        // With no reward window to wait for, the claim ends now.
        if (!shown) Raise(S._onClaimed);
    }

    /// <summary>Gives up the run and what it collected.</summary>
    public static void OnQuitEvent()
    {
        OnReset();
        Raise(S._onQuit);
    }

    private static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "pick a gift handler"); }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, "pick a gift handler"); }
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public bool made;
        public Timer? _timer;
        public Action<bool>? _onEventStart;
        public Action<ItemBoxPlay>? _onBoxSelected;
        public Action? _onClaimed;
        public Action? _onQuit;
        public int _currentStage;
        public int _continueCost = FirstContinueCost;
        public bool _isStartedEvent;
        public EventPickGiftState _state;
        public int _reviveTimes;
        public int _failPercentIncrease = defaultFailPercent;
        public int _runId;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
