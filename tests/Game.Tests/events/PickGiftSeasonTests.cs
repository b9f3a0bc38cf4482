/*
 * Follows a Pick a Gift season by moving the host's clock and restarting the game over the same
 * save. A season lasts 592200 seconds, and its start and finish are kept as saved dates. When it
 * ends during play the free run comes back but no new season starts; the check at the next start
 * does that. Tests set IsFirstPlay to false beforehand, so that finding it true later proves a
 * reset.
 */
using Tessaril.Game.Core;
using Tessaril.Game.Events;

namespace Tessaril.Game.Tests.Events;

/// <summary>Pick a Gift's season: its countdown on the home button, its end while the game runs, and its check at start.</summary>
public sealed class PickGiftSeasonTests
{
    private static readonly DateTime FirstUse = new(2025, 12, 28, 12, 0, 0, DateTimeKind.Utc);
    private const string Start = KeyData.KEY_TIMER_PLAY_A_GIFT + "_start_time";
    private const string Finish = KeyData.KEY_TIMER_PLAY_A_GIFT + "_finish_time";

    /// <summary>
    /// Looks at inactive buttons too, and throws unless the scene holds exactly one.
    /// </summary>
    private static string? ButtonText(PickGiftHost h) =>
        h.Host.Scenes.Active.Root.GetComponentsInChildren<PickAGiftButton>(true).Single().txtTimer?.text;

    /// <summary>
    /// 592200 s is 6 days, 20 hours and 30 minutes, so a season begun at 12:00 ends at 08:30 on the
    /// seventh day. The button drops the half hour.
    /// </summary>
    [Fact]
    public void A_first_season_runs_592200_seconds_shows_its_days_and_hours_and_starts_with_a_free_run()
    {
        using var h = new PickGiftHost(utc: FirstUse);
        Assert.Equal(new DateTime(2026, 1, 4, 8, 30, 0, DateTimeKind.Utc), PickAGiftEvent.timer!.finishTime);
        Assert.Equal(FirstUse, CustomPlayerPrefs.GetDateTime(Start, DateTime.MinValue));
        Assert.Equal("6d 20h", ButtonText(h));
        Assert.True(PickAGiftEvent.IsFirstPlay);

        var w = h.Open();
        Assert.True(w.objBtnPlay!.ActiveSelf);
        Assert.Equal("Play", w.txtPlay!.text);
        Assert.False(w.objBtnCountinue!.ActiveSelf);
    }

    [Fact]
    public void A_season_ending_while_the_game_runs_frees_the_next_run_at_once_and_the_next_season_waits_for_a_restart()
    {
        using var h = new PickGiftHost(coins: 1000, utc: FirstUse);
        h.Open()._OnClickPlay();
        Assert.False(PickAGiftEvent.IsFirstPlay);
        // A run is on, so closing only brings up the question; the quit has to be confirmed there.
        h.Window!._OnClickClose();
        h.Window!.eventPopupQuit!._OnClickQuit();
        h.Run(1f);

        h.Clock.Utc = FirstUse.AddSeconds(592200 - 3600);
        h.Run(0.2f);
        Assert.Equal("0d 1h", ButtonText(h));
        // One second past the end. The button keeps its last text, and the saved finish date is
        // removed because no new season has begun.
        h.Clock.Utc = FirstUse.AddSeconds(592201);
        h.Run(0.2f);
        Assert.True(PickAGiftEvent.IsFirstPlay);
        Assert.True(PickAGiftEvent.timer!.IsTimeOver());
        Assert.Equal("0d 1h", ButtonText(h));
        Assert.False(h.Prefs.HasKey(Finish));

        // The freed run is free; no season runs meanwhile.
        var w = h.Open();
        w._OnClickPlay();
        Assert.Equal((1000, EventPickGiftState.Playing), (h.Profile.Coins, PickAGiftEvent.State));
        Assert.False(h.Prefs.HasKey(Finish));

        h.RestartGame();
        // The restart starts the new season from the clock's present time, not from the old
        // finish.
        Assert.Equal(h.Clock.Utc.AddSeconds(592200), PickAGiftEvent.timer!.finishTime);
        Assert.Equal(EventPickGiftState.Waiting, PickAGiftEvent.State);
    }

    [Fact]
    public void A_season_found_over_at_start_resets_once_and_leaves_one_countdown_whose_dates_survive_a_restart()
    {
        using var h = new PickGiftHost(utc: FirstUse, map: false);
        PickAGiftEvent.IsFirstPlay = false;
        var first = PickAGiftEvent.timer!.finishTime;
        h.Clock.Utc = first.AddDays(2);
        h.RestartGame();
        var now = h.Clock.Utc;
        Assert.True(PickAGiftEvent.IsFirstPlay);
        // A few more frames must not reset the season again or write other dates.
        h.Step(3);
        Assert.Equal(now, CustomPlayerPrefs.GetDateTime(Start, DateTime.MinValue));
        Assert.Equal(now.AddSeconds(592200), CustomPlayerPrefs.GetDateTime(Finish, DateTime.MinValue));
        PickAGiftEvent.IsFirstPlay = false;

        h.Clock.Utc = now.AddHours(5);
        h.RestartGame();
        Assert.Equal(now.AddSeconds(592200), PickAGiftEvent.timer!.finishTime);
        // Still the same season: its free run was taken.
        Assert.False(PickAGiftEvent.IsFirstPlay);
    }

    /// <summary>
    /// Moving from five hours behind UTC to nine ahead leaves the finish and the countdown alone,
    /// so neither may depend on local time.
    /// </summary>
    [Fact]
    public void A_change_of_time_zone_moves_nothing()
    {
        using var h = new PickGiftHost(utc: FirstUse, localOffset: TimeSpan.FromHours(-5));
        var finish = PickAGiftEvent.timer!.finishTime;
        h.Clock.LocalOffset = TimeSpan.FromHours(9);
        h.RestartGame();
        Assert.Equal(finish, PickAGiftEvent.timer!.finishTime);
        Assert.Equal("6d 20h", ButtonText(h));
    }

    [Fact]
    public void A_damaged_season_date_counts_as_a_season_found_over_said_in_a_line()
    {
        using var h = new PickGiftHost(utc: FirstUse, map: false);
        PickAGiftEvent.IsFirstPlay = false;
        h.RestartGame(map: false);
        h.Prefs.SetString(Finish, "not a date");
        h.RestartGame(map: false);
        Assert.True(PickAGiftEvent.IsFirstPlay);
        // The clock was not moved, so the season started in place of the unreadable one ends at
        // the same moment as the first.
        Assert.Equal(FirstUse.AddSeconds(592200), PickAGiftEvent.timer!.finishTime);
        Assert.Single(h.Logs.Texts, l => l.Contains("pick a gift: the saved season cannot be read"));
    }
}
