using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// The Fill Orange event: a track of 20 steps in back-to-back seasons of three days. Orange balls of new
/// levels won (from 20 passed levels) fill the steps; each step pays its gift, and once all are done every
/// counted win pays the grand prize. The season is checked at the first use in each run of the game.
/// </summary>
public static class EventFillOrange
{
    public const string KeyTimerBackEvent = KeyData.KEY_TIMER_EVENT_FILL_ORANGE;
    public const int LevelsToOpen = EventFillOrangeData.LevelUnlock;
    public const int LastStep = EventFillOrangeData.LevelMax - 1;

    // The season is checked once a run: a new host over the same save checks it again.
    private sealed class SeasonChecked
    {
        public bool Done;
    }

    /// <summary>The season's countdown, made by the season check.</summary>
    public static Core.Timer? Timer
    {
        get
        {
            EnsureSeason();
            return S._timer;
        }
    }

    /// <summary>The event is open: 20 levels passed.</summary>
    public static bool IsEventOpened
    {
        get
        {
            EnsureSeason();
            var p = DadorudIdavud.Instance;
            return LiveObject.IsLive(p) && p!.TopPassedLevel + 1 >= LevelsToOpen;
        }
    }

    /// <summary>The info window has opened by itself once (never cleared).</summary>
    public static bool IsShowFirst
    {
        get => GetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, 0) == 1;
        set => SetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, value ? 1 : 0);
    }

    /// <summary>The home button's notice dot.</summary>
    public static bool IsShowNotify
    {
        get => GetInt(KeyData.KEY_SHOW_NOTIFY_EVENT_FILL_ORANGE, 1) == 1;
        set => SetInt(KeyData.KEY_SHOW_NOTIFY_EVENT_FILL_ORANGE, value ? 1 : 0);
    }

    /// <summary>Balls toward the current step (past the last step: every ball since).</summary>
    public static int BallOrangeCollected
    {
        get => Checked(() => DadorudIdavud.SavedInRange(KeyData.KEY_BALL_ORANGE_COLLECTED, 0, 0, int.MaxValue, "fill orange balls"));
        set => SetInt(KeyData.KEY_BALL_ORANGE_COLLECTED, value);
    }

    /// <summary>The current step, 0-based; 20 when every step is done.</summary>
    public static int LevelEventFillOrange
    {
        get => Checked(() => DadorudIdavud.SavedInRange(KeyData.KEY_LEVEL_EVENT_FILL_ORANGE, 0, 0, EventFillOrangeData.LevelMax, "fill orange step"));
        set => SetInt(KeyData.KEY_LEVEL_EVENT_FILL_ORANGE, value);
    }

    private static int GetInt(string key, int def) => Checked(() => CustomPlayerPrefs.GetInt(key, def));

    private static int Checked(Func<int> read)
    {
        EnsureSeason();
        return read();
    }

    private static void SetInt(string key, int value)
    {
        EnsureSeason();
        CustomPlayerPrefs.SetInt(key, value);
    }

    /// <summary>The stored progress: balls toward the step, the step's target and the step.</summary>
    public static (int collected, int target, int step) GetEventInfo()
    {
        int step = LevelEventFillOrange;
        return (BallOrangeCollected, EventFillOrangeData.TargetOf(Math.Clamp(step, 0, LastStep)), step);
    }

    /// <summary>The season has time left (the countdown exists and is not over).</summary>
    public static bool IsSeasonRunning => Timer is { } t && !t.IsTimeOver();

    /// <summary>The season's time left as days and hours.</summary>
    public static (int days, int hours) SeasonTimeLeft()
    {
        var left = Timer?.GetTimeLeft() ?? TimeSpan.Zero;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return (left.Days, left.Hours);
    }

    private static void EnsureSeason()
    {
        var host = HostServices.Running;
        if (host == null) return;
        var checkedSeason = host.State.Get<SeasonChecked>();
        if (checkedSeason.Done) return;
        checkedSeason.Done = true;
        OnCheckNewEvent();
    }

    /// <summary>Picks up the season's countdown; a season over (or never started) starts a new one.</summary>
    public static void OnCheckNewEvent()
    {
        S._timer?.OnDisabled();
        S._timer = new Core.Timer(KeyTimerBackEvent);
        S._timer.Init(ResetNewSeason);
        if (S._timer.IsTimeOver()) ResetNewSeason();
    }

    /// <summary>A new season: the track from its start, the notice dot on, three days on the clock.</summary>
    public static void ResetNewSeason()
    {
        BallOrangeCollected = 0;
        LevelEventFillOrange = 0;
        IsShowNotify = true;
        // The countdown that found the season over must not fire again over the new one's keys.
        S._timer?.OnDisabled();
        S._timer = new Core.Timer(KeyTimerBackEvent);
        S._timer.Start(EventFillOrangeData.TimeOnEvent, ResetNewSeason);
        RkDebug.Log("fill orange: a new season until " + S._timer.finishTime.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Adds the balls of a win: full steps are passed (their gifts merged by kind into gifts), the progress is
    /// saved, and the callback gets the figure and step before the call, the balls and the step figures to show.
    /// From the last step on every call adds the grand prize.
    /// </summary>
    public static void AddBallCollect(int ball, out List<Gift> gifts, Action<int, int, int, List<int>>? callback)
    {
        if (ball < 0)
        {
            Log.Warning($"fill orange: {ball} balls added; counted as 0");
            ball = 0;
        }
        gifts = new List<Gift>();
        var steps = new List<int>();
        var (c0, t, s) = GetEventInfo();
        int s0 = s;
        long total = (long)ball + c0;
        while (total >= t && s <= LastStep)
        {
            AddGift(gifts, EventFillOrangeData.GiftOf(s));
            steps.Add(t);
            total -= t;
            int next = EventFillOrangeData.TargetOf(Math.Clamp(s + 1, 0, LastStep));
            s++;
            if (total < next || s > LastStep) break;
            t = next;
        }
        if (s >= EventFillOrangeData.LevelMax) AddGift(gifts, new Gift(GiftType.Coins, EventFillOrangeData.GrandPrize));
        else if (total >= 1) steps.Add(EventFillOrangeData.TargetOf(s));
        BallOrangeCollected = (int)Math.Min(total, int.MaxValue);
        LevelEventFillOrange = s;
        callback?.Invoke(c0, s0, ball, steps);
    }

    /// <summary>Merges a gift into a list by kind (nothing for none).</summary>
    public static void AddGift(List<Gift> list, Gift? gift)
    {
        if (gift == null || gift.type == GiftType.None || gift.value <= 0) return;
        var same = list.FirstOrDefault(g => g.type == gift.type);
        if (same != null) same.value += gift.value;
        else list.Add(new Gift(gift.type, gift.value));
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Core.Timer? _timer;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
