/*
 * Checks how the hunt's stored week, its key count and its home button follow the calendar. Each
 * test builds an EventsHost at a chosen time with chosen saves, then reads the profile back,
 * mostly after a map visit or a won key. Weeks are stored as ISO year x 100 + ISO week. To reach a
 * later day, a test sets the clock first, then restarts the game and visits the map.
 */
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Tests.Interface;
using static Tessaril.Game.Tests.Events.EventsHost;

namespace Tessaril.Game.Tests.Events;

/// <summary>The hunt's weeks and keys on the clock, across the turn of the year.</summary>
public sealed class TreasureHuntRulesTests
{
    /// <summary>
    /// ISO week 1 is the week with the year's first Thursday, here 2 January 2025, so this Tuesday
    /// already counts as 202501.
    /// </summary>
    private static readonly DateTime Tuesday = Utc(2024, 12, 31, 10);

    [Fact]
    public void Tuesday_31_december_and_wednesday_1_january_are_one_hunt_and_thursday_without_a_reached_chest_resets_it()
    {
        using var t = new EventsHost(topPassed: 15, utc: Tuesday);
        t.VisitMap();
        Assert.Equal(202501, t.Profile.WeekTreasureHuntEvent);
        t.Profile.AddKeyTreasuresHunt(3);

        t.Clock.Utc = Utc(2025, 1, 1, 9);
        t.RestartGame();
        t.VisitMap();
        Assert.Equal((202501, 3), (t.Profile.WeekTreasureHuntEvent, t.Profile.KeysTreasuresHunt));
        Assert.True(MapController.Instance!.UILeft!.btnTreasures!.Node.ActiveSelf);
        t.Profile.AddKeyTreasuresHunt(1);
        Assert.Equal(4, t.Profile.KeysTreasuresHunt);

        t.Clock.Utc = Utc(2025, 1, 2, 9);
        t.RestartGame();
        // A new start may open the timed offers again; they are not what this checks.
        t.PauseTimedOffers();
        t.VisitMap();
        Assert.Equal((202501, 0), (t.Profile.WeekTreasureHuntEvent, t.Profile.KeysTreasuresHunt));
        Assert.Empty(t.Windows());
        Assert.False(MapController.Instance!.UILeft!.btnTreasures!.Node.ActiveSelf);
    }

    /// <summary>
    /// A key on a hunt day of a new week: without a reached chest of last week's hunt this week's hunt starts
    /// first, so the next visit keeps the key; with one, last week's hunt stays for the window.
    /// </summary>
    [Theory]
    [InlineData(3, 202502, 1)]
    [InlineData(6, 202501, 7)]
    public void A_key_won_on_a_hunt_day_of_a_new_week(int keysBefore, int week, int keys)
    {
        // 7 January 2025 is the Tuesday of week 202502, while the save still holds 202501. From 3
        // keys the count is cleared first, so the new key makes 1 and not 4; from 6 the key joins
        // the old hunt and makes 7.
        using var t = new EventsHost(topPassed: 15, utc: Utc(2025, 1, 7, 10), prefs: p =>
        {
            p.SetInt(KeyData.keyWeeksTreasureHuntEvent, 202501);
            p.SetInt(KeyData.keyKeysTreasuresCollected, keysBefore);
        });
        t.Profile.AddKeyTreasuresHunt(1);
        Assert.Equal((week, keys), (t.Profile.WeekTreasureHuntEvent, t.Profile.KeysTreasuresHunt));
        if (keysBefore >= 5) return;
        t.VisitMap();
        Assert.Equal(1, t.Profile.KeysTreasuresHunt);
    }

    /// <summary>
    /// With the clock in 2024 a bare 12 becomes 2024 x 100 + 12 = 202412. The others name no ISO
    /// week, as no year has a week 54, and read as -1.
    /// </summary>
    [Theory]
    [InlineData(12, 202412)]
    [InlineData(0, -1)]
    [InlineData(202554, -1)]
    [InlineData(-7, -1)]
    public void An_older_saves_bare_week_reads_as_that_week_of_this_iso_year_and_a_damaged_one_as_unset(int saved, int read)
    {
        using var t = new EventsHost(utc: Utc(2024, 3, 4, 10), prefs: p => p.SetInt(KeyData.keyWeeksTreasureHuntEvent, saved));
        Assert.Equal(read, t.Profile.WeekTreasureHuntEvent);
        // The default here is 0, so a result of -1 shows that the corrected value was written back
        // to the saves.
        Assert.Equal(read, t.Prefs.GetInt(KeyData.keyWeeksTreasureHuntEvent, 0));
    }

    [Fact]
    public void The_first_visit_with_10_levels_on_a_monday_stores_the_week_and_starts_a_hunt_without_keys()
    {
        using var t = new EventsHost(topPassed: 9, utc: Utc(2024, 3, 4, 10));
        t.VisitMap();
        Assert.Equal((202410, 0), (t.Profile.WeekTreasureHuntEvent, t.Profile.KeysTreasuresHunt));
        Assert.False(MapController.Instance!.UILeft!.btnTreasures!.Node.ActiveSelf);
    }

    /// <summary>
    /// In turn: chest 1 needs no more keys than chest 0, chest 2 is missing, and chest 0 needs no
    /// keys. The log must name the chest where the rise breaks.
    /// </summary>
    [Theory]
    [InlineData("""{"config":[{"id":0,"keys":5},{"id":1,"keys":5},{"id":2,"keys":20}]}""", "chest id 1")]
    [InlineData("""{"config":[{"id":0,"keys":5},{"id":1,"keys":12}]}""", "chest id 2")]
    [InlineData("""{"config":[{"id":0,"keys":0},{"id":1,"keys":12},{"id":2,"keys":20}]}""", "chest id 0")]
    public void A_table_without_three_rising_thresholds_keeps_the_hunt_away_logged_once(string table, string row)
    {
        using var data = new TempDir();
        var dir = MapHost.DataWith(data, ("Data/TreasuresHuntData.json", table));
        // 30 keys on a Tuesday would reach each threshold in these tables, so the table alone
        // keeps the button hidden.
        using var t = new EventsHost(topPassed: 15, utc: Utc(2024, 3, 5, 10), resourceDir: dir, prefs: p => p.SetInt(KeyData.keyKeysTreasuresCollected, 30));
        t.VisitMap();
        t.VisitMap();
        Assert.False(MapController.Instance!.UILeft!.btnTreasures!.Node.ActiveSelf);
        // The handler is called directly because the button is hidden; it must open nothing
        // either.
        MapController.Instance.UILeft._OnClickTreasuresHunt();
        t.Host.Run(0.3f);
        Assert.Empty(t.Windows());
        Assert.Single(t.Logs.Texts, l => l.Contains("TreasuresHuntData", StringComparison.Ordinal) && l.Contains(row, StringComparison.Ordinal));
    }
}
