/*
 * Checks when the game's local reminders are queued, under which ids and texts, and when a due one
 * is shown. A test builds a ProfileHost on a fixed clock, gets a NotificationConsole from Start,
 * triggers scheduling by a focus loss or a direct call, and reads the result from
 * Host.Notifications. Start has to come before the trigger, because it sets the local offset,
 * installs the fake notifier and waits for its answer. Due times are held in UTC; the tests
 * compare them in local time through Due, or in UTC directly.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Notify;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

/// <summary>A notification service that answers (or not) and keeps what it was asked to show.</summary>
public sealed class FakeNotifier(bool available) : IDesktopNotifier
{
    /// <summary>
    /// Keeps the order of the calls, so a test can compare it as a sequence; the list is also the
    /// lock object in ShowAsync.
    /// </summary>
    public List<(string Title, string Body)> Shown { get; } = new();

    public Task<bool> IsAvailableAsync() => Task.FromResult(available);

    public Task<bool> ShowAsync(string title, string body)
    {
        lock (Shown) Shown.Add((title, body));
        // The entry is added before this answer and whatever it is, so Shown holds attempts, not
        // successes.
        return Task.FromResult(available);
    }
}

public class RemindersTests
{
    /// <summary>2024-03-07 23:00 local time (UTC+1).</summary>
    private static readonly DateTime At2300Local = new(2024, 3, 7, 22, 0, 0, DateTimeKind.Utc);

    private static NotificationConsole Start(ProfileHost ph, bool available = true)
    {
        // The expected local times rest on this hour: 22:00 UTC becomes 23:00. It must be set
        // before anything is scheduled.
        ph.Clock.LocalOffset = TimeSpan.FromHours(1);
        ph.Host.Notifications.Notifier = new FakeNotifier(available);
        var console = new Node("NotificationConsole").AddComponent<NotificationConsole>();
        // A frame of zero length lets the new component start without game time passing.
        ph.Host.Step(0f);
        // The availability answer comes from a task, so the caller may trigger scheduling only
        // after this wait.
        ph.Host.Notifications.WaitForAvailability(TimeSpan.FromSeconds(5));
        return console;
    }

    /// <summary>Local due times of the pending reminders by id.</summary>
    private static Dictionary<int, DateTime> Due(ProfileHost ph) =>
        ph.Host.Notifications.Pending.ToDictionary(n => n.Id, n => n.DueUtc + ph.Clock.LocalOffset);

    /// <summary>
    /// From 23:00 on 7 March the next-day reminder falls exactly 24 hours later. The retention
    /// reminders fall at 12:30 local time, three and seven days after the first day, then weekly up
    /// to id 126.
    /// </summary>
    [Fact]
    public void A_first_focus_loss_at_23_00_schedules_the_next_day_and_the_retention_series()
    {
        using var ph = new ProfileHost(utc: At2300Local);
        Start(ph);
        ph.Host.RaiseFocus(false);

        var due = Due(ph);
        Assert.Equal(new DateTime(2024, 3, 8, 23, 0, 0), due[NotificationConsole.IdNextDay]);
        Assert.Equal(new DateTime(2024, 3, 10, 12, 30, 0), due[NotificationConsole.IdRetentionDay3]);
        Assert.Equal(new DateTime(2024, 3, 14, 12, 30, 0), due[102]);
        // Ids 102 to 126 are 24 steps of one week, and Week is in seconds.
        Assert.Equal(due[102].AddSeconds(24.0 * NotificationConsole.Week), due[126]);
        // Range(100, 27) ends at 126, so a missing id fails here as well as an extra one. The keys
        // are sorted because a dictionary promises no order.
        Assert.Equal(Enumerable.Range(100, 27), due.Keys.Order());
        var n = ph.Host.Notifications.Pending.Single(x => x.Id == 100);
        Assert.Equal(("Get lots of free  💰 today.", "Don't miss it. 🥳"), (n.Title, n.Body));
    }

    [Fact]
    public void The_next_day_and_retention_reminders_are_scheduled_once_per_install()
    {
        using var ph = new ProfileHost(utc: At2300Local);
        Start(ph);
        ph.Host.RaiseFocus(false);
        // Emptying the queue proves that the stored flags, not ids still pending, stop the second
        // focus loss from scheduling.
        foreach (var id in Enumerable.Range(100, 27)) ph.Host.Notifications.Cancel(id);
        ph.Host.RaiseFocus(false);
        Assert.Empty(ph.Host.Notifications.Pending);

        ph.RestartHost();
        // The clock now reads 23:00 on 10 March, past both the next-day time and the first
        // retention time.
        ph.Clock.Advance(TimeSpan.FromDays(3));
        Start(ph);
        ph.Host.RaiseFocus(false);
        Assert.Empty(ph.Host.Notifications.Pending);
        Assert.Equal((1, 1), (ph.Prefs.GetInt(NotificationConsole.KEY_SEND_NOTIFY_DAY_2), ph.Prefs.GetInt(NotificationConsole.KEY_NOTI_RETENTION)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_service_or_with_reminders_off_nothing_is_scheduled_and_the_flags_stay_unset(bool available, bool settingOn)
    {
        using var ph = new ProfileHost(utc: At2300Local, settings: new Settings { notifications = settingOn });
        Start(ph, available);
        ph.Host.RaiseFocus(false);
        Assert.Empty(ph.Host.Notifications.Pending);
        // HasKey tells a flag that was never written from one stored as 0.
        Assert.False(ph.Prefs.HasKey(NotificationConsole.KEY_NOTI_RETENTION));
    }

    /// <summary>
    /// The spin reminder falls at 08:00 the next morning, nine hours after the focus loss, and id
    /// 100 is left out. The weekly retention ids stay in the queue beside it.
    /// </summary>
    [Fact]
    public void The_free_spin_reminder_has_its_own_id_and_replaces_the_next_day_one()
    {
        using var ph = new ProfileHost(utc: At2300Local);
        var console = Start(ph);
        console.Initialize();
        console.OnWaitNotifyLucky();
        ph.Host.RaiseFocus(false);

        var due = Due(ph);
        Assert.False(due.ContainsKey(NotificationConsole.IdNextDay));
        Assert.Equal(new DateTime(2024, 3, 8, 8, 0, 0), due[NotificationConsole.IdFreeSpin]);
        Assert.Equal(due[102].AddSeconds(NotificationConsole.Week), due[103]);
        Assert.Equal(1, ph.Prefs.GetInt(NotificationConsole.KEY_CALL_INITIALIZE_NOTIFY));
        Assert.False(console.isNotifyLucky);
    }

    [Fact]
    public void A_due_reminder_is_shown_once_by_the_wall_clock_while_the_game_runs()
    {
        using var ph = new ProfileHost(utc: At2300Local);
        var console = Start(ph);
        var notifier = (FakeNotifier)ph.Host.Notifications.Notifier;
        console.SetNotifyBonusBall(60);
        // The second call replaces the first: nothing is shown at 119 seconds, although the first
        // delay of 60 has passed, and a single entry appears at 121.
        console.SetNotifyBonusBall(120);
        ph.Clock.Advance(TimeSpan.FromSeconds(119));
        // The frame adds only 0.1 seconds, so a reminder timed by frame time would still be far
        // from due.
        ph.Host.Step(0.1f);
        Assert.Empty(notifier.Shown);
        ph.Clock.Advance(TimeSpan.FromSeconds(2));
        // Further frames after the due one would reveal a reminder that is shown again.
        ph.Host.StepFrames(3);
        Assert.Equal([("Only for you", "Open your secret gift from Tessaril")], notifier.Shown);
    }

    [Fact]
    public void A_level_start_past_the_bonus_level_reschedules_the_bonus_ball_reminder()
    {
        using var ph = new ProfileHost(utc: At2300Local);
        // Stored before StartProfile, so that the profile starts with this progress.
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, 25);
        ph.StartProfile();
        Start(ph);
        var bonus = new Node("BonusBallController").AddComponent<BonusBallController>();
        bonus.daysAllowShow = 7;
        bonus.SetLastTimePlay();
        Assert.Equal(new DateTime(2024, 3, 14, 23, 0, 0), Due(ph)[NotificationConsole.IdBonusBall]);
        // Replaces the seven days by 30 seconds for one call; SetLastTimePlay puts it back to 0.
        bonus.TimeDelayNotiHack = 30;
        bonus.SetLastTimePlay();
        Assert.Equal(new DateTime(2024, 3, 7, 23, 0, 30), Due(ph)[NotificationConsole.IdBonusBall]);
        Assert.Equal(0, bonus.TimeDelayNotiHack);
    }

    /// <summary>
    /// With 5 days left, id 201 is due 172800 seconds (2 days) before the end and names the current
    /// season. With 1.5 days left that moment has passed, so it moves to 1036800 seconds (12 days)
    /// after the end and names the next season, 3 + 1 = 4. Id 202 is due at the end itself in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, "Get all your 🎁 before season 4 ends.")]
    [InlineData(5, 3, "Get all your 🎁 before season 3 ends.")]
    public void The_season_pair_is_timed_by_the_time_left(double daysLeft, int season, string endingBody)
    {
        using var ph = new ProfileHost(utc: At2300Local);
        ph.StartProfile().SeasonCurrent = season;
        var console = Start(ph);
        double left = daysLeft * 86400;
        console.SchedulePremiumPass(left);

        var pending = ph.Host.Notifications.Pending.ToDictionary(n => n.Id);
        var end = At2300Local.AddSeconds(left);
        Assert.Equal(daysLeft < 2 ? end.AddSeconds(1036800) : end.AddSeconds(-172800), pending[201].DueUtc);
        Assert.Equal(("Only 2 days left. 🥳 ", endingBody), (pending[201].Title, pending[201].Body));
        Assert.Equal(end, pending[202].DueUtc);
        Assert.Equal("Season " + (season + 1) + " has begun today", pending[202].Body);
    }

    [Fact]
    public void A_season_without_time_left_gets_no_reminder()
    {
        using var ph = new ProfileHost(utc: At2300Local);
        ph.StartProfile().IsUnlockedPremiumPass = true;
        var console = Start(ph);
        console.SchedulePremiumPass(0);
        // Six seconds of frames would also bring out a reminder queued later than the call itself.
        ph.Host.Run(6f);
        Assert.Empty(ph.Host.Notifications.Pending);
    }
}
