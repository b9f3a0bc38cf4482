/*
 * Tests the counters and feature states kept by the player profile: season pass, boosters, ad
 * offers, win gift bar and treasure hunt. A test builds a ProfileHost, calls StartProfile, drives
 * the profile's methods and checks the results, often together with the values stored in Prefs.
 * Tests that need known table rows go through WithDataFile, so their numbers do not move with the
 * shipped data. The flag DadorudIdavud.isSavedCollectPass is static and outlives a profile, so the
 * test that uses it resets it before and after.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public class FeatureCountersTests
{
    /// <summary>Runs a test on a host whose data folder holds only the one table "Data/name".</summary>
    private static void WithDataFile(string name, string json, Action<ProfileHost> test)
    {
        // The GUID gives each call a folder of its own, so tests running side by side cannot
        // delete each other's data.
        string res = Path.Combine(Path.GetTempPath(), "tessaril-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(res, "Data"));
        File.WriteAllText(Path.Combine(res, "Data", name + ".json"), json);
        try
        {
            // The host is disposed at the end of the try block, before the finally block deletes
            // the folder it reads from. The folder goes even when the test throws.
            using var ph = new ProfileHost(resourceDir: res);
            test(ph);
        }
        finally { Directory.Delete(res, true); }
    }

    [Fact]
    public void Season_pass_balls_climb_levels_and_stop_at_the_last()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        int need0 = p.GetCountBallToIncLevelPremium(0);
        int need1 = p.GetCountBallToIncLevelPremium(1);
        Assert.True(need1 > need0);

        p.CountBallCollected = 10;
        // The 10 balls already held plus need0 pay for level 0 exactly once, and the 10 left over
        // are carried into level 1.
        p.AddBallCollectedPremium(need0);
        Assert.Equal((1, 10), (p.LevelPremiumPass, p.CountBallCollected));

        // Far more than the remaining levels cost: the level stops at 24 and the count is held at
        // that level's own need, so the surplus is dropped.
        p.AddBallCollectedPremium(100000);
        Assert.Equal(24, p.LevelPremiumPass);
        Assert.Equal(p.GetCountBallToIncLevelPremium(24), p.CountBallCollected);
    }

    [Fact]
    public void A_short_season_pass_table_does_not_crash()
    {
        // Levels without a row use the last one. Level 0 costs 10 and levels 1 to 23 cost 20 each,
        // 470 in all, so 500 balls reach level 24.
        WithDataFile("PremiumPassData", """{ "config": [ { "id": 0, "countUnlock": 10 }, { "id": 1, "countUnlock": 20 } ] }""", ph =>
        {
            var p = ph.StartProfile();
            p.AddBallCollectedPremium(500);
            Assert.Equal(24, p.LevelPremiumPass);
            Assert.Equal(20, p.GetCountBallToIncLevelPremium(10));
        });
    }

    [Theory]
    [InlineData(KeyData.KEY_LEVEL_SEASON_PREMIUM, 31, 24)]
    [InlineData(KeyData.KEY_LEVEL_SEASON_PREMIUM, -2, 0)]
    [InlineData(KeyData.KEY_BALL_COLLECTED_PASS, -40, 0)]
    public void A_damaged_season_pass_state_is_read_in_range_with_one_line(string key, int stored, int read)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        // Written straight to Prefs, past the profile's own setters, so that the out-of-range
        // value is met on reading.
        ph.Prefs.SetInt(key, stored);
        using var log = TestHosts.CaptureLog();

        int Read() => key == KeyData.KEY_LEVEL_SEASON_PREMIUM ? p.LevelPremiumPass : p.CountBallCollected;
        Assert.Equal(read, Read());
        // The first read stores the corrected value, such as 24 for 31, so the second finds it in
        // range and must not log again.
        Assert.Equal(read, Read());
        Assert.Single(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(read, ph.Prefs.GetInt(key));
        // The row looked up for the widget and the window stays inside the table.
        Assert.True(p.GetCountBallToIncLevelPremium(p.LevelPremiumPass) > 0);
    }

    [Fact]
    public void A_pass_gift_of_an_unknown_kind_is_no_gift_on_its_track_and_is_logged()
    {
        // The damage is kept local: the unknown kind empties giftFree, while giftReward beside it
        // keeps its 7 coins. In the box only the unknown item is dropped, which leaves one of two.
        // Row 1 names no gifts and must give None, not null.
        const string table = """
            { "config": [
              { "id": 0, "countUnlock": 10, "giftFree": { "type": 42, "value": 5 }, "giftReward": { "type": "Coins", "value": 7 },
                "giftPremium": { "type": "ItemBoxGift", "value": 1, "giftsBox": [ { "type": 42, "value": 1 }, { "type": "ItemBomb", "value": 2 } ] } },
              { "id": 1, "countUnlock": 20 } ] }
            """;
        // The capture starts before the host exists and ends after it is gone, so the warnings are
        // caught whenever the table is read.
        using var log = TestHosts.CaptureLog();
        WithDataFile("PremiumPassData", table, ph =>
        {
            ph.StartProfile();
            var row = PremiumPassData.GetData(0)!;
            Assert.Equal(GiftType.None, row.giftFree.type);
            Assert.Equal((GiftType.Coins, 7), (row.giftReward.type, row.giftReward.value));
            Assert.Equal((GiftType.ItemBomb, 2), (Assert.Single(row.giftPremium.giftsBox!).type, row.giftPremium.giftsBox![0].value));
            Assert.Equal(GiftType.None, PremiumPassData.GetData(1)!.giftFree.type);
        });
        Assert.Single(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("giftFree has an unknown kind 42"));
        Assert.Single(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("giftPremium box holds 1 item(s)"));
    }

    [Fact]
    public void Booster_packs_add_counts_and_merge_gifts()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();

        // Two packs of the same booster merge into one gift of 2 + 2 = 4. Coins and ItemBoxGift
        // are not boosters for this method and add no gift.
        p.AddBoosterPack(GiftType.ItemRainbow, 2);
        p.AddBoosterPack(GiftType.ItemRainbow, 2);
        p.AddBoosterPack(GiftType.Coins, 5);
        p.AddBoosterPack(GiftType.ItemBoxGift, 5);

        var gift = Assert.Single(p.LstGift);
        Assert.Equal((GiftType.ItemRainbow, 4), (gift.type, gift.value));
        Assert.Equal(4, ph.Prefs.GetInt("booster_id_300001"));
        Assert.Equal(0, p.LoadCountBooster(0));
        p = ph.Restart();
        // Index 3 is the rainbow booster; its count after the restart can only come from the saved
        // preferences.
        Assert.Equal(4, p.LoadCountBooster(3));
    }

    [Fact]
    public void A_gift_box_shows_what_it_grants()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        // With the same count in each pack the totals do not depend on which packs the box picks:
        // two gifts of 3 make 6 over the four boosters.
        foreach (var pack in p.lstBoosterPack) pack.count = 3;

        p.AddGiftBox(2);

        Assert.Equal(2, p.LstGift.Count);
        Assert.All(p.LstGift, g => Assert.Equal(3, g.value));
        Assert.Equal(6, Enumerable.Range(0, 4).Sum(p.LoadCountBooster));
    }

    [Fact]
    public void The_remove_ads_offer_comes_after_the_3rd_13th_and_23rd_ad()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        var shown = new List<int>();
        // Runs past 33 on purpose, to show that the step of ten ends at 23 and no fourth offer
        // follows.
        for (int i = 1; i <= 40; i++)
        {
            p.AddTimesShowAds(out bool isShow);
            if (isShow) shown.Add(i);
        }
        Assert.Equal([3, 13, 23], shown);
    }

    [Theory]
    [InlineData(3, 0.75f, true, 10)]
    [InlineData(0, 0f, false, 10)]
    [InlineData(7, 0.5f, false, 12)]
    [InlineData(12, 0.875f, true, 15)]
    public void Win_gift_bar_steps(int level, float saved, bool completed, int reward)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        ph.Prefs.SetFloat(SavedKeys.ProcessGiftWinGame, saved);

        p.SetProcessGiftWin(level, out bool isCompleted, out int r, out float cur, out float process);

        // The cur value is the bar as it stood before this win, and process is the bar after it,
        // which must match what was stored.
        Assert.Equal((completed, reward, saved), (isCompleted, r, cur));
        Assert.Equal(process, ph.Prefs.GetFloat(SavedKeys.ProcessGiftWinGame));
    }

    [Fact]
    public void Season_pass_flags_by_type()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.SetGiftPremiumPassAtLv(PremiumType.Bonus, 3, true);
        p.SetGiftPremiumPassAtLv((PremiumType)9, 4, true);
        p.SetGiftPremiumPassAtLv(PremiumType.Free, 4, true);

        Assert.True(p.GiftedPremiumPassAtLevel(PremiumType.Bonus, 3));
        Assert.False(p.GiftedPremiumPassAtLevel(PremiumType.Premium, 3));
        Assert.True(p.GiftedPremiumPassAtLevel((PremiumType)9, 4));
        // Three flags were set but only two keys exist: the type value 9 is handled as Free, so
        // both calls for level 4 wrote the same key.
        Assert.Equal(2, ph.Prefs.Keys.Count(k => k.StartsWith("KEY_GIFTED_")));

        p.OnResetPremiumPass();
        Assert.False(p.GiftedPremiumPassAtLevel(PremiumType.Bonus, 3));
    }

    [Fact]
    public void Treasure_chests_waiting_for_the_player()
    {
        WithDataFile("TreasuresHuntData", """{ "config": [ { "id": 0, "keys": 3 }, { "id": 1, "keys": 8 }, { "id": 2, "keys": 15 } ] }""", ph =>
        {
            var p = ph.StartProfile();
            Assert.Equal(0, p.CountTreasureHuntNotReceived());

            // Reaching a chest's key count is enough: 8 keys cover the chests at 3 and 8 but not
            // the one at 15, so two wait until chest 0 is opened.
            p.AddKeyTreasuresHunt(8);
            Assert.Equal(2, p.CountTreasureHuntNotReceived());
            p.SetOpenedTreasures(0, true);
            Assert.Equal(1, p.CountTreasureHuntNotReceived());

            Assert.False(p.IsOnWeekTreasureHuntCur());
            // The reset also marks the current week as the one being played, which is why the week
            // check turns true only after it.
            p.OnResetTreasureHunt();
            Assert.True(p.IsOnWeekTreasureHuntCur());
            Assert.Equal((0, 0, false), (p.KeysTreasuresHunt, p.keysTreasureCollectSaved, p.CheckOpenedTreasure(0)));
        });
    }

    [Theory]
    // player clock (UTC), in the hunt
    [InlineData("2024-03-07", false)]
    [InlineData("2024-03-12", true)]
    [InlineData("2024-03-13", true)]
    [InlineData("2024-03-14", false)]
    public void TheTreasureHuntRunsOnTuesdayAndWednesday(string date, bool inTime)
    {
        // Twelve hours are added so that the clock stands at noon UTC, well away from a change of
        // day. 12 March 2024 is a Tuesday; 7 and 14 March are Thursdays.
        using var ph = new ProfileHost(DateTime.SpecifyKind(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).AddHours(12), DateTimeKind.Utc));
        Assert.Equal(inTime, ph.StartProfile().IsInTimeTreasureHuntEvent());
    }

    [Fact]
    public void A_declined_remove_ads_offer_is_never_counted()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.IsChooseNotShowRemoveAdsOffer = true;
        // Five ads go past the third, where the offer would otherwise come up.
        for (int i = 0; i < 5; i++)
        {
            p.AddTimesShowAds(out bool isShow);
            Assert.False(isShow);
        }
        Assert.Equal(0, p.timesShowAds);
    }

    [Fact]
    public void The_pass_snapshot_is_taken_once_until_the_screen_clears_it()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        DadorudIdavud.isSavedCollectPass = false;
        try
        {
            p.LevelPremiumPass = 2;
            p.CountBallCollected = 7;
            p.SavedCollect();
            p.CountBallCollected = 30;
            // The flag set by the first call makes this one do nothing, so the snapshot keeps 7
            // although the count is now 30. Clearing the flag lets the next call take a new one.
            p.SavedCollect();
            Assert.Equal((2, 7), (p.LevelPremiumPassSaved, p.CountBallCollectedSaved));

            DadorudIdavud.isSavedCollectPass = false;
            p.SavedCollect();
            Assert.Equal(30, p.CountBallCollectedSaved);
        }
        finally { DadorudIdavud.isSavedCollectPass = false; }
    }
}
