/*
 * Exercises the static EventFillOrange model on a booted game with a manual clock. Tests that
 * depend on exact targets and gifts write their own table into a temporary data folder with Table
 * or Even and pass it to EventsHost; the others use the game's table. Balls go in through
 * AddBallCollect, and GetEventInfo is read back as balls in the current step, its target and the
 * step's index. The season tests move the clock or restart the game over the same save. The model
 * is static, so the host has to exist before it is used.
 */
using System.Text.Json;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Tests.Interface;
using static Tessaril.Game.Tests.Events.EventsHost;

namespace Tessaril.Game.Tests.Events;

/// <summary>The Fill Orange track: adding balls, the gifts by kind, the grand prize and the seasons on the clock.</summary>
public sealed class FillOrangeModelTests
{
    /// <summary>A data folder whose Fill Orange table has these rows (target, gift kind, amount); null rows are left out.</summary>
    public static string Table(TempDir dir, params (int Target, GiftType Kind, int Value)?[] rows)
    {
        // The Id is the position before the null rows are dropped, so leaving out a row leaves a
        // gap in the Ids and doesn't renumber the rest.
        var config = rows.Select((r, i) => r is { } row ? new { Id = i, row.Target, Gift = new { type = row.Kind.ToString(), value = row.Value } } : null)
            .Where(r => r != null);
        return MapHost.DataWith(dir, ("Data/EventFillOrangeData.json", JsonSerializer.Serialize(new { config })));
    }

    /// <summary>20 steps of the same target and coin gift.</summary>
    public static string Even(TempDir dir, int target, int coins = 50) =>
        Table(dir, Enumerable.Repeat<(int, GiftType, int)?>((target, GiftType.Coins, coins), 20).ToArray());

    /// <summary>
    /// Adds balls and returns the state afterwards. The list of step targets reaches the caller
    /// through the callback alone, so it is caught there; the callback must have run by the time
    /// AddBallCollect returns.
    /// </summary>
    private static (int, int, int) Add(int balls, out List<Gift> gifts, out List<int> steps)
    {
        List<int>? seen = null;
        EventFillOrange.AddBallCollect(balls, out gifts, (_, _, _, s) => seen = s);
        steps = seen!;
        return EventFillOrange.GetEventInfo();
    }

    [Fact]
    public void Balls_exactly_filling_a_step_pass_it_with_its_gift_and_nothing_in_progress()
    {
        using var dir = new TempDir();
        using var t = new EventsHost(topPassed: 25, resourceDir: Even(dir, 5));
        // The fifth ball completes step 0, so the count is back at 0 and the target of 5 is
        // already that of step 1.
        Assert.Equal((0, 5, 1), Add(5, out var gifts, out var steps));
        // A single entry: a next step with no balls in it is not listed.
        Assert.Equal([5], steps);
        Assert.Equal("Coins x50", Assert.Single(gifts).ToString());
    }

    [Fact]
    public void Balls_for_several_steps_merge_their_gifts_by_kind_and_list_each_step_then_the_one_in_progress()
    {
        using var dir = new TempDir();
        using var t = new EventsHost(topPassed: 25, resourceDir: Table(dir,
            (5, GiftType.Coins, 50), (5, GiftType.ItemBomb, 1), (5, GiftType.Coins, 50), (8, GiftType.ItemBomb, 2)));
        EventFillOrange.BallOrangeCollected = 2;
        int before = -1, stepBefore = -1, added = -1;
        EventFillOrange.AddBallCollect(16, out var gifts, (c0, s0, b, _) => (before, stepBefore, added) = (c0, s0, b));
        Assert.Equal((2, 0, 16), (before, stepBefore, added));
        Assert.Equal(["Coins x100", "ItemBomb x1"], gifts.Select(g => g.ToString()));
        // 2 + 16 = 18 balls. Three steps of 5 use 15, which leaves 3 of the 8 for step 3. The
        // callback above gets the figures from before the call.
        Assert.Equal((3, 8, 3), EventFillOrange.GetEventInfo());
    }

    [Fact]
    public void Reaching_the_last_step_pays_360_and_so_does_every_later_call_whatever_the_balls()
    {
        using var dir = new TempDir();
        using var t = new EventsHost(topPassed: 25, resourceDir: Even(dir, 2, coins: 10));
        // 19 is the last of the 20 steps, counted from 0.
        EventFillOrange.LevelEventFillOrange = 19;
        Assert.Equal((0, 2, 20), Add(2, out var gifts, out var steps));
        // The step's own 10 coins and the grand prize of 360 are merged into one gift.
        Assert.Equal(["Coins x370"], gifts.Select(g => g.ToString()));
        Assert.Equal([2], steps);
        foreach (int balls in new[] { 1, 0, 40 })
        {
            Add(balls, out gifts, out steps);
            Assert.Equal(["Coins x360"], gifts.Select(g => g.ToString()));
            Assert.Empty(steps);
        }
        // Past the end the balls still add up, 1 + 0 + 40 = 41, while the step stays at 20 and the
        // target at that of the last row.
        Assert.Equal((41, 2, 20), EventFillOrange.GetEventInfo());
    }

    [Fact]
    public void Missing_rows_and_targets_at_or_below_0_need_one_ball_and_give_nothing_each_logged_once()
    {
        using var dir = new TempDir();
        // Row 19 stays null and is therefore missing from the table, while row 0 has a target of
        // 0.
        var rows = new (int, GiftType, int)?[20];
        rows[0] = (0, GiftType.Coins, 50);
        rows[1] = (3, GiftType.ItemBoxGift, 1);
        for (int i = 2; i < 19; i++) rows[i] = (4, GiftType.Coins, 5);
        using var t = new EventsHost(topPassed: 25, resourceDir: Table(dir, rows));
        Assert.Equal((0, 1, 0), EventFillOrange.GetEventInfo());
        // One ball passes step 0 without a gift. Row 1 is logged below as well, yet its target of
        // 3 counts.
        Assert.Equal((0, 3, 1), Add(1, out var gifts, out _));
        Assert.Empty(gifts);
        EventFillOrange.LevelEventFillOrange = 19;
        Assert.Equal((0, 1, 20), Add(1, out gifts, out _));
        Assert.Equal(["Coins x360"], gifts.Select(g => g.ToString()));
        var lines = t.Logs.Texts.Where(l => l.Contains("EventFillOrangeData", StringComparison.Ordinal)).ToList();
        // One line for each of the rows 0, 1 and 19, although the table has been consulted several
        // times by now.
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("config[0]", StringComparison.Ordinal) && l.Contains("Target 0", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("config[1]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Id 19", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(KeyData.KEY_LEVEL_EVENT_FILL_ORANGE, 27, 20)]
    [InlineData(KeyData.KEY_LEVEL_EVENT_FILL_ORANGE, -2, 0)]
    [InlineData(KeyData.KEY_BALL_ORANGE_COLLECTED, -9, 0)]
    public void A_damaged_step_or_ball_count_is_clamped_and_logged(string key, int saved, int read)
    {
        using var t = new EventsHost(topPassed: 25);
        // The season starts at the first use; a damaged figure of the running season is read in range.
        Assert.True(EventFillOrange.IsSeasonRunning);
        t.Prefs.SetInt(key, saved);
        var (collected, _, step) = EventFillOrange.GetEventInfo();
        Assert.Equal(read, key == KeyData.KEY_BALL_ORANGE_COLLECTED ? collected : step);
        // The value in range is also written back to the save, not just returned.
        Assert.Equal(read, t.Prefs.GetInt(key, 0));
        Assert.Contains(t.Logs.Texts, l => l.Contains("fill orange", StringComparison.Ordinal));
    }

    [Fact]
    public void A_season_of_three_days_starts_afresh_at_its_end_and_its_new_dates_survive_a_restart()
    {
        using var t = new EventsHost(topPassed: 25, utc: Utc(2025, 12, 30, 10));
        Assert.True(EventFillOrange.IsSeasonRunning);
        Assert.Equal(Utc(2026, 1, 2, 10), EventFillOrange.Timer!.finishTime);
        EventFillOrange.AddBallCollect(8, out _, null);
        EventFillOrange.IsShowNotify = false;
        t.At(Utc(2026, 1, 2, 9, 59, 59));
        // In the game's table the first steps need 5 and 6 balls, so 8 balls leave 3 in step 1.
        // One second before its end the season still holds them, and the time left, in whole days
        // and hours, is (0, 0).
        Assert.Equal((3, 6, 1), EventFillOrange.GetEventInfo());
        Assert.Equal((0, 0), EventFillOrange.SeasonTimeLeft());

        t.At(Utc(2026, 1, 2, 10, 0, 1));
        Assert.Equal((0, 5, 0), EventFillOrange.GetEventInfo());
        Assert.True(EventFillOrange.IsShowNotify);
        // The new season counts its three days from the moment the end was noticed, one second
        // late, and not from the old finish time.
        Assert.Equal(Utc(2026, 1, 5, 10, 0, 1), EventFillOrange.Timer!.finishTime);

        t.Clock.Utc = Utc(2026, 1, 3, 8);
        EventFillOrange.AddBallCollect(2, out _, null);
        t.RestartGame();
        Assert.Equal((2, 5, 0), EventFillOrange.GetEventInfo());
        Assert.Equal(Utc(2026, 1, 5, 10, 0, 1), EventFillOrange.Timer!.finishTime);
        // From 3 January 08:00:00 to 5 January 10:00:01 is 2 days and 2 hours.
        Assert.Equal((2, 2), EventFillOrange.SeasonTimeLeft());
    }

    [Fact]
    public void A_season_found_over_at_start_resets_once_and_keeps_one_countdown_with_its_dates()
    {
        using var t = new EventsHost(topPassed: 25, utc: Utc(2025, 3, 1, 10));
        EventFillOrange.AddBallCollect(3, out _, null);
        // The first season ended on 4 March, while the game was not running, so the restart has to
        // find it over.
        t.Clock.Utc = Utc(2025, 3, 9, 10);
        t.RestartGame();
        Assert.Equal((0, 5, 0), EventFillOrange.GetEventInfo());
        EventFillOrange.AddBallCollect(4, out _, null);
        // A second reset in the frames after the start would wipe the 4 balls just added.
        t.Host.StepFrames(3);
        Assert.Equal((4, 5, 0), EventFillOrange.GetEventInfo());
        Assert.Equal(Utc(2025, 3, 12, 10), EventFillOrange.Timer!.finishTime);
        Assert.True(t.Prefs.HasKey(KeyData.KEY_TIMER_EVENT_FILL_ORANGE + "_finish_time"));
        // This restart falls within the new season, so the saved finish time must be taken up
        // again and the balls kept.
        t.RestartGame();
        Assert.Equal((4, 5, 0), EventFillOrange.GetEventInfo());
    }
}
