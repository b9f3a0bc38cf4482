/*
 * Drives the Stairway model through an EventsHost that each test builds for itself, with its own
 * clock and saved values. A run goes from Prepare through OnStartEvent to Playing, counts wins
 * with OnWinLevel, and OnLose turns it into a 30-minute WaitingToBack. Time moves in two ways:
 * t.At moves it within the running game, while setting Clock.Utc and then calling RestartGame lets
 * it pass between two starts. Tests that restart read t.Stairway again each time instead of
 * keeping a local.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using static Tessaril.Game.Tests.Events.EventsHost;

namespace Tessaril.Game.Tests.Events;

/// <summary>The Stairway to Heaven model: its saved state, the wins, the claim and the wait on the clock.</summary>
public sealed class StairwayModelTests
{
    private static readonly DateTime Noon = Utc(2024, 3, 7, 12);

    [Fact]
    public void A_fresh_profile_may_join_and_an_eighth_win_stays_at_seven()
    {
        using var t = new EventsHost(topPassed: 30);
        var s = t.Stairway;
        // A fresh profile counts 50 players and no wins, with neither the claim nor the first
        // showing recorded.
        Assert.Equal((EventState.Prepare, 0, 50, false, false), (s.EvenState, s.WinMatch, s.PersonsPassCurrent, s.IsClaimedReward, s.IsShowFirst));
        s.OnStartEvent();
        // One call more than the seven wins a run can hold, so the last one must leave the count
        // alone.
        for (int i = 0; i < 8; i++) s.OnWinLevel();
        Assert.Equal(7, s.WinMatch);
        Assert.Equal(StateResult.Win, s.StateResult);
        Assert.True(s.CanClaimReward);
    }

    /// <summary>
    /// 2000 / 16 is exactly 125, 2000 / 13 rounds down to 153 and 2000 / 10 is 200. Fifty players
    /// would get 40 each and are raised to 125, a single player is held at 200, and zero or fewer
    /// players get the lower bound.
    /// </summary>
    [Theory]
    [InlineData(50, 125)]
    [InlineData(16, 125)]
    [InlineData(13, 153)]
    [InlineData(10, 200)]
    [InlineData(1, 200)]
    [InlineData(0, 125)]
    [InlineData(-1, 125)]
    public void The_reward_shares_2000_coins_among_the_players_left_within_125_to_200(int players, int coins) =>
        Assert.Equal(coins, StairwayToHeaven.GetCoinsReward(players));

    [Fact]
    public void A_failed_run_keeps_its_wins_and_joining_after_the_wait_starts_from_the_bottom()
    {
        using var t = new EventsHost(topPassed: 30, utc: Noon);
        var s = t.Stairway;
        s.OnStartEvent();
        s.OnWinLevel();
        s.OnWinLevel();
        // Moves the count off its starting 50, so that the reset on the next join shows in the
        // last assert.
        s.PersonsPassCurrent = 31;
        s.OnLose();
        Assert.Equal((EventState.WaitingToBack, StateResult.Fail, 2), (s.EvenState, s.StateResult, s.WinMatch));
        Assert.Equal("00:30:00", s.WaitTimeLeftText());
        t.At(Noon.AddMinutes(31));
        Assert.Equal(EventState.Prepare, s.EvenState);
        s.OnStartEvent();
        Assert.Equal((EventState.Playing, 0, 50, 50), (s.EvenState, s.WinMatch, s.PersonsPassCurrent, s.PersonPassSaved));
    }

    [Fact]
    public void The_wait_ends_one_frame_after_30_minutes_with_two_visits_countdowns_and_a_new_join_is_kept()
    {
        using var t = new EventsHost(topPassed: 30, utc: Noon);
        var s = t.Stairway;
        s.OnStartEvent();
        s.OnLose();
        // Each visit may leave a countdown running for the same wait; neither may touch the run
        // joined afterwards.
        t.VisitMap();
        t.VisitMap();
        t.At(Noon.AddMinutes(29).AddSeconds(59));
        Assert.Equal("00:00:01", s.WaitTimeLeftText());
        // At exactly 30 minutes the wait still holds; it is over only at the next frame, about 17
        // ms later.
        t.At(Noon.AddMinutes(30));
        Assert.Equal(EventState.WaitingToBack, s.EvenState);
        t.At(Noon.AddMinutes(30).AddMilliseconds(17));
        Assert.Equal(EventState.Prepare, s.EvenState);
        s.OnStartEvent();
        // Gives a leftover countdown a few frames in which it could wrongly send the new run back
        // to Prepare.
        t.Host.StepFrames(3);
        Assert.Equal(EventState.Playing, s.EvenState);
        Assert.Equal("00:00:00", s.WaitTimeLeftText());
    }

    [Theory]
    [InlineData(10, EventState.WaitingToBack)]
    [InlineData(40, EventState.Prepare)]
    public void A_restart_during_the_wait_resumes_it_at_the_map_visit_or_ends_it_when_it_has_passed(int minutes, EventState after)
    {
        using var t = new EventsHost(topPassed: 30, utc: Noon);
        t.Stairway.OnStartEvent();
        t.Stairway.OnLose();
        // Only the clock is set here, so the minutes pass unseen by the game until it restarts.
        t.Clock.Utc = Noon.AddMinutes(minutes);
        t.RestartGame();
        // Holds for both rows: even 40 minutes after the loss the restart alone leaves the wait
        // standing, and the map visit ends it.
        Assert.Equal(EventState.WaitingToBack, t.Stairway.EvenState);
        t.VisitMap();
        Assert.Equal(after, t.Stairway.EvenState);
        if (after == EventState.Prepare) return;
        // 10 of the 30 minutes have gone by.
        Assert.Equal("00:20:00", t.Stairway.WaitTimeLeftText());
        t.At(Noon.AddMinutes(30).AddSeconds(1));
        Assert.Equal(EventState.Prepare, t.Stairway.EvenState);
    }

    [Fact]
    public void A_new_utc_day_ends_a_wait_or_a_run_at_the_next_start_and_a_moved_time_zone_does_not()
    {
        // The loss at 23:50 would wait until 00:20, so at 00:05 only the change of UTC day can
        // have ended it.
        using var t = new EventsHost(topPassed: 30, utc: Utc(2025, 12, 31, 23, 50));
        t.Stairway.OnStartEvent();
        t.Stairway.OnWinLevel();
        t.Stairway.OnLose();
        t.Clock.Utc = Utc(2026, 1, 1, 0, 5);
        t.RestartGame();
        Assert.Equal((EventState.Prepare, 0), (t.Stairway.EvenState, t.Stairway.WinMatch));

        t.Stairway.OnStartEvent();
        t.Stairway.OnWinLevel();
        t.Stairway.IsClaimedReward = true;
        // 20:00 UTC is already 06:00 on 2 January at this offset, yet the UTC day is the same and
        // the run must survive.
        t.Clock.LocalOffset = TimeSpan.FromHours(10);
        t.Clock.Utc = Utc(2026, 1, 1, 20);
        t.RestartGame();
        Assert.Equal((EventState.Playing, 1, true), (t.Stairway.EvenState, t.Stairway.WinMatch, t.Stairway.IsClaimedReward));

        t.Clock.Utc = Utc(2026, 1, 2, 9);
        t.RestartGame();
        Assert.Equal((EventState.Prepare, 0, false), (t.Stairway.EvenState, t.Stairway.WinMatch, t.Stairway.IsClaimedReward));
    }

    [Fact]
    public void A_lost_wait_counts_as_over_at_the_next_visit()
    {
        using var t = new EventsHost(topPassed: 30, utc: Noon);
        t.Stairway.OnStartEvent();
        t.Stairway.OnLose();
        // Removes the saved end of the wait but leaves the state at WaitingToBack, so there is no
        // time left to count down to.
        t.Prefs.DeleteKey(KeyData.KEY_TIME_WAIT_BACK_HEAVEN_EVENT + "_finish_time");
        t.RestartGame();
        t.VisitMap();
        Assert.Equal(EventState.Prepare, t.Stairway.EvenState);
        Assert.Equal("00:00:00", t.Stairway.WaitTimeLeftText());
    }

    /// <summary>
    /// Wins are held to 0..7 and players to 0..50, so 9 reads as 7 and -5 as 0. "Climbing" is no
    /// EventState name and reads as Prepare.
    /// </summary>
    [Theory]
    [InlineData(9, 30, "Playing", 7, 30, EventState.Playing)]
    [InlineData(-3, 70, "Playing", 0, 50, EventState.Playing)]
    [InlineData(3, -5, "Climbing", 3, 0, EventState.Prepare)]
    public void Damaged_wins_players_and_state_are_mended_and_logged_once(int wins, int players, string state, int winsRead, int playersRead, EventState stateRead)
    {
        using var t = new EventsHost(topPassed: 30, prefs: p =>
        {
            // Marks the day as already begun, otherwise the new-day reset would clear the damaged
            // values before they are read.
            SameDay(p, GameTestHost.DefaultStart);
            p.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, wins);
            p.SetInt(KeyData.KEY_PERSON_PASSED_CURRENT, players);
            p.SetString(KeyData.KEY_STATE_HEAVEN_EVENT, state);
        });
        var s = t.Stairway;
        Assert.Equal((winsRead, playersRead, stateRead), (s.WinMatch, s.PersonsPassCurrent, s.EvenState));
        Assert.Equal(playersRead, s.PersonPassSaved);
        int warnings = t.Logs.Count(LogKind.Warning);
        Assert.True(warnings >= 1);
        // Reads the values a second time; mended values must not be logged again.
        _ = (s.WinMatch, s.PersonsPassCurrent);
        Assert.Equal(warnings, t.Logs.Count(LogKind.Warning));
    }
}
