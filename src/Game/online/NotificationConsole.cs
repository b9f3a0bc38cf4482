/*
 * Plans local notifications through the host's scheduler, each under a fixed id so that it can be
 * cancelled later. Start raises flags from saved preferences, and OnApplicationFocus uses them up
 * when the game loses focus, provided permission is granted. The season pair takes another path, a
 * delayed call after Start, and the bonus ball reminder is set directly by its caller. Saved keys
 * keep the next-day reminder and the retention series from being planned again in later runs.
 * Update drives the scheduler, so this component must stay alive for its ticks.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Notify;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// The game's reminders: next day, the retention series, the free spin, the season pass pair and the comeback bonus
/// balls. Most are worked out when the game loses focus, from the moment the player leaves. Times are local.
/// </summary>
public sealed class NotificationConsole : Component
{
    public const string keyNewDays = SavedKeys.DayOpenedGame;
    public const string KEY_SEND_NOTIFY_DAY_2 = "KEY_SEND_NOTIFY_DAY_2";
    public const string KEY_NOTI_RETENTION = SavedKeys.NotiRetention;
    public const string KEY_CALL_INITIALIZE_NOTIFY = SavedKeys.CallInitializeNotify;
    public const string KEY_NOTI_PREMIUM_PASS = SavedKeys.NotiPremiumPass;

    /// <summary>
    /// The weekly series takes every id from 102 to 126, 25 reminders in all; a new reminder needs
    /// an id outside that range.
    /// </summary>
    public const int IdNextDay = 100, IdRetentionDay3 = 101, IdRetentionWeeklyFirst = 102, IdRetentionWeeklyLast = 126;

    /// <summary>The free spin has an id of its own: 103 belongs to the weekly series.</summary>
    public const int IdFreeSpin = 150;

    public const int IdSeasonEnding = 201, IdSeasonBegun = 202, IdBonusBall = 300;
    public const int Week = 604800;

    public const string TitleNextDay = "Get lots of free  💰 today.";
    public const string BodyNextDay = "Don't miss it. 🥳";
    public const string TitleRetention = "Many free 🎁 have been refreshed";
    public const string TitleFreeSpin = "Get your free spin today now! ";
    public const string BodyFreeSpin = "🎡🎡🎡🎡";
    public const string TitleSeasonEnding = "Only 2 days left. 🥳 ";
    /// <summary>
    /// SchedulePremiumPass puts the season number in {0}.
    /// </summary>
    public const string BodySeasonEnding = "Get all your 🎁 before season {0} ends.";
    public const string TitleSeasonBegun = "Get your free 🎁 now! ";
    public const string BodySeasonBegun = "Season {0} has begun today";
    public const string TitleBonusBall = "Only for you";
    public const string BodyBonusBall = "Open your secret gift from Tessaril";

    public static NotificationConsole? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>
    /// Raised by NotifyNewDay and cleared when the reminder is planned, so repeated focus losses
    /// don't plan it twice.
    /// </summary>
    public bool isCanNotifyNewDay;
    public bool isCanNotifyRetentionDay;
    public bool isNotifyLucky;
    public TimeSpan deliveryTimeNextDay;
    public TimeSpan deliveryTimeD3;

    private PreferenceStore Prefs => Host.Prefs;

    private NotificationScheduler Scheduler => Host.Notifications;

    private DateTime Now => Host.Clock.Now;

    public bool IsCallInitialize
    {
        get => Prefs.GetInt(KEY_CALL_INITIALIZE_NOTIFY, 0) == 1;
        set => Prefs.SetInt(KEY_CALL_INITIALIZE_NOTIFY, value ? 1 : 0);
    }

    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the same host it subscribed to.
    /// </summary>
    private Host? _host;

    protected override void Awake()
    {
        Instance = this;
        _host = Host;
        _host.OnFocus += OnApplicationFocus;
    }

    protected override void Start()
    {
        Scheduler.CheckAvailability();
        NotifyNewDay();
        NotifyRetentionDay();
        NotifyPremiumPass();
    }

    protected override void Update() => Scheduler.Tick();

    protected override void OnDestroy()
    {
        if (_host != null) _host.OnFocus -= OnApplicationFocus;
        SimpleTween.Cancel(Node, false);
        // A newer console may already have taken the place in its Awake; it must not be cleared by
        // the old one.
        if (Instance == this) Instance = null;
    }

    /// <summary>Once per install: asks for the notification permission (here: whether a service answers).</summary>
    public void Initialize()
    {
        if (IsCallInitialize) return;
        IsCallInitialize = true;
        ServicesFacade.Current?.OnInitNotifyProgress();
        Scheduler.CheckAvailability(again: true);
    }

    /// <summary>
    /// Only notes the wish: the delay depends on when the player leaves, so NotifyLuckyWheel runs
    /// at the next focus loss.
    /// </summary>
    public void OnWaitNotifyLucky() => isNotifyLucky = true;

    public void SetNotifyBonusBall(double secondsDelay)
    {
        // Drops the earlier reminder, so the latest delay counts.
        Scheduler.Cancel(IdBonusBall);
        Scheduler.Schedule(IdBonusBall, TitleBonusBall, BodyBonusBall, TimeSpan.FromSeconds(secondsDelay));
    }

    public void CancelNotifyBonusBall() => Scheduler.Cancel(IdBonusBall);

    public void NotifyNewDay()
    {
        // A missing saved day reads as 0, which no DayOfYear equals, so a new install qualifies.
        if (Prefs.GetInt(KEY_SEND_NOTIFY_DAY_2, 0) != 1 && Prefs.GetInt(keyNewDays, 0) != Now.DayOfYear) isCanNotifyNewDay = true;
    }

    public void NotifyRetentionDay()
    {
        if (Prefs.GetInt(KEY_NOTI_RETENTION, 0) != 1) isCanNotifyRetentionDay = true;
    }

    public void NotifyPremiumPass()
    {
        var profile = DadorudIdavud.Instance;
        if (profile == null || !profile.IsUnlockedPremiumPass) return;
        // The time left is read when the five seconds are over, not here.
        TweenExt.DelayAction(Node, 5f, SchedulePremiumPass);
    }

    private void SchedulePremiumPass() => SchedulePremiumPass(ServicesFacade.Current?.PremiumPassTimeLeft ?? 0);

    /// <summary>The season pair for a season with that many seconds left: none when no time is left.</summary>
    internal void SchedulePremiumPass(double left)
    {
        var profile = DadorudIdavud.Instance;
        if (left <= 0 || profile == null) return;
        Scheduler.Cancel(IdSeasonEnding);
        Scheduler.Cancel(IdSeasonBegun);
        int season = profile.SeasonCurrent;
        // 172800 seconds are two days. With three days left (259200) in season 5, the ending
        // reminder for season 5 comes after 86400 seconds and the one for season 6 beginning after
        // 259200. With one day left (86400) the two-day warning is past, so it is planned for
        // season 6 instead, at 86400 + 1036800 = 1123200: twelve days after that season begins,
        // two days before its end if it lasts fourteen.
        bool lastTwoDays = left < 172800;
        Scheduler.Schedule(IdSeasonEnding, TitleSeasonEnding, string.Format(BodySeasonEnding, lastTwoDays ? season + 1 : season),
            TimeSpan.FromSeconds(lastTwoDays ? left + 1036800 : left - 172800));
        Scheduler.Schedule(IdSeasonBegun, TitleSeasonBegun, string.Format(BodySeasonBegun, season + 1), TimeSpan.FromSeconds(left));
    }

    private void OnApplicationFocus(bool focused)
    {
        // Without permission the flags stay raised, so a later focus loss can still plan the
        // reminders.
        if (focused || !Scheduler.IsPermissionGranted) return;
        var now = Now;
        if (isCanNotifyNewDay)
        {
            isCanNotifyNewDay = false;
            Prefs.SetInt(keyNewDays, now.DayOfYear);
            Prefs.SetInt(KEY_SEND_NOTIFY_DAY_2, 1);
            deliveryTimeNextDay = SecondsUntil(now, now.AddDays(1));
            Scheduler.Schedule(IdNextDay, TitleNextDay, BodyNextDay, deliveryTimeNextDay);
        }
        // Must come after the next-day step: NotifyLuckyWheel cancels that reminder, so a player
        // with a free spin waiting gets only the spin's reminder for the next day.
        if (isNotifyLucky)
        {
            NotifyLuckyWheel();
            isNotifyLucky = false;
        }
        if (isCanNotifyRetentionDay)
        {
            isCanNotifyRetentionDay = false;
            Prefs.SetInt(KEY_NOTI_RETENTION, 1);
            // Counted from midnight of the current day: leaving on Monday at 18:00 gives Thursday
            // 12:30, 66.5 hours or 239400 seconds later.
            deliveryTimeD3 = SecondsUntil(now, now.Date.AddDays(3).AddHours(12.5));
            Scheduler.Schedule(IdRetentionDay3, TitleRetention, "", deliveryTimeD3);
            var t = SecondsUntil(now, now.Date.AddDays(7).AddHours(12.5));
            Scheduler.Schedule(IdRetentionWeeklyFirst, TitleRetention, "", t);
            // Each id comes one week after the one before: 102 on day 7, 103 on day 14, up to 126
            // on day 175.
            for (int id = IdRetentionWeeklyFirst + 1; id <= IdRetentionWeeklyLast; id++)
            {
                t += TimeSpan.FromSeconds(Week);
                Scheduler.Schedule(id, TitleRetention, "", t);
            }
        }
    }

    public void NotifyLuckyWheel()
    {
        var now = Now;
        // Eight in the morning of the next calendar day: leaving at 22:00 gives 36000 seconds,
        // leaving at 00:30 gives 113400.
        var delay = SecondsUntil(now, now.Date.AddDays(1).AddHours(8));
        Scheduler.Cancel(IdNextDay);
        Scheduler.Schedule(IdFreeSpin, TitleFreeSpin, BodyFreeSpin, delay);
    }

    /// <summary>The time from now to then, rounded up to whole seconds.</summary>
    private static TimeSpan SecondsUntil(DateTime now, DateTime then) => TimeSpan.FromSeconds(Math.Ceiling((then - now).TotalSeconds));

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public NotificationConsole? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
