/*
 * Checks what the season-end window pays and resets. Host writes a small pass table to a temporary
 * folder and seeds the preferences with a pass level, a season and the rewards already taken; Open
 * then shows the window on that map. Tests press Continue or Close and compare coins, stored
 * booster counts, the profile's gift list and the pass state. The last test skips both helpers and
 * lets the map open its windows itself. Hosts are disposed at the end of their test, before the
 * temporary folder they read from.
 */
using System.Text.Json;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Interface;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The season-end window: what Continue grants, the new season, and Close.</summary>
public sealed class SeasonEndTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The anonymous member names become the JSON property names, so renaming one changes the data
    /// the game reads. Without box arguments giftsBox is an empty array.
    /// </summary>
    private static object Gift(string type, int value, params object[] box) => new { type, value, giftsBox = box };

    /// <summary>Five pass levels: free 10, 20, 40 coins, a rainbow, 80 coins; premium 1000 coins, a bomb, a box, nothing, a bomb.</summary>
    private MapHost Host(int passLevel, bool unlocked, int[] freeTaken, int[] premiumTaken, int season = 4)
    {
        var rows = new[]
        {
            (Gift("Coins", 10), Gift("Coins", 1000)),
            (Gift("Coins", 20), Gift("ItemBomb", 1)),
            (Gift("Coins", 40), Gift("ItemBoxGift", 0, Gift("Coins", 100), Gift("None", 0), Gift("ItemBomb", 2))),
            (Gift("ItemRainbow", 1), Gift("None", 5)),
            (Gift("Coins", 80), Gift("ItemBomb", 1)),
        }.Select((r, i) => new { id = i, countUnlock = 10, giftFree = r.Item1, giftReward = Gift("None", 0), giftPremium = r.Item2 });
        // The row index doubles as the level id, counting from 0, and the taken flags below use
        // the same numbering.
        var data = MapHost.DataWith(_data, ("Data/PremiumPassData.json", JsonSerializer.Serialize(new { config = rows })));
        // Past 29 levels a midweek day would open the midweek sale on the map before the season-end window.
        return new MapHost(topPassed: 40, utc: GameTestHost.OffMidweek, resourceDir: data, prefs: p =>
        {
            p.SetInt(KeyData.KEY_LEVEL_SEASON_PREMIUM, passLevel);
            p.SetInt(KeyData.KEY_SEASON_CURRENT, season);
            p.SetInt(KeyData.KEY_UNLOCKED_PREMIUM_PASS, unlocked ? 1 : 0);
            p.SetInt(KeyData.KEY_BALL_COLLECTED_PASS, 7);
            // A taken reward is a key ending in its level number with the value 1; levels not
            // listed have no key.
            foreach (int l in freeTaken) p.SetInt(KeyData.KEY_GIFTED_FREE_AT_LV_ + l, 1);
            foreach (int l in premiumTaken) p.SetInt(KeyData.KEY_GIFTED_PREMIUM_AT_LV_ + l, 1);
        });
    }

    private static UIEndOfSeason Open(MapHost t)
    {
        BubblesGuiController.Instance!.ShowPopupEndSeasonPremiumPass();
        t.Host.Run(0.3f);
        return UIEndOfSeason.instance!;
    }

    /// <summary>
    /// A missing key reads as 0, so a booster that was never granted counts as none.
    /// </summary>
    private static int Bombs(MapHost t) => t.Prefs.GetInt("booster_id_300000", 0);

    private static int Rainbows(MapHost t) => t.Prefs.GetInt("booster_id_300001", 0);

    [Theory]
    [InlineData(false, 20, 0, 1)]
    [InlineData(true, 20 + 1000 + 100, 2, 1)]
    public void Continue_grants_the_untaken_rewards_of_the_levels_reached_shows_them_and_starts_a_new_season(bool unlocked, int coins, int bombs, int rainbows)
    {
        // Free rewards of levels 0 and 2 taken, the premium one of level 1 too.
        using var t = Host(passLevel: 3, unlocked, freeTaken: [0, 2], premiumTaken: [1]);
        var w = Open(t);
        int coins0 = t.Profile.Coins;
        // Map input is switched off by hand so that the later check proves Continue turned it back
        // on.
        t.Map.CanvasGroupHome!.blocksRaycasts = false;

        w.Node.Find("Panel/Continue")!.GetComponent<Button>()!.Click();
        Assert.Equal(coins0 + coins, t.Profile.Coins);
        Assert.Equal(bombs, Bombs(t));
        Assert.Equal(rainbows, Rainbows(t));
        var shown = PopupShowGift.instance!;
        Assert.NotNull(shown);
        var expected = new List<(GiftType, int)> { (GiftType.Coins, coins) };
        // Gifts of one type are merged into a single entry, so 20, 1000 and 100 coins are listed
        // as 1120, and a type with nothing to give has no entry. Both sides are sorted because the
        // order isn't part of the check.
        if (bombs > 0) expected.Add((GiftType.ItemBomb, bombs));
        expected.Add((GiftType.ItemRainbow, rainbows));
        Assert.Equal(expected.OrderBy(g => g.Item1), t.Profile.lstGift.Select(g => (g.type, g.value)).OrderBy(g => g.Item1));

        // The pass is reset for the new season and the pass widget has run again.
        Assert.Equal(0, t.Profile.LevelPremiumPass);
        Assert.Equal(0, t.Profile.CountBallCollected);
        Assert.False(t.Profile.IsUnlockedPremiumPass);
        // This flag was set before the window opened, so reading false shows that the taken marks
        // are cleared with the level.
        Assert.False(t.Profile.GiftedPremiumPassAtLevel(PremiumType.Free, 0));
        Assert.False(t.Profile.GiftedPremiumPassAtLevel(PremiumType.Premium, 1));
        Assert.True(t.Map.CanvasGroupHome.blocksRaycasts);
        t.Host.Run(0.4f);
        Assert.Equal(["PopupShowGift"], t.Windows());
    }

    [Fact]
    public void With_every_reward_taken_no_reward_popup_opens_but_the_pass_still_starts_again()
    {
        using var t = Host(passLevel: 1, unlocked: true, freeTaken: [0, 1], premiumTaken: [0, 1]);
        var w = Open(t);
        int coins0 = t.Profile.Coins;
        t.Map.CanvasGroupHome!.blocksRaycasts = false;
        w._OnClickContinue();
        // A second click before the window has closed must neither pay nor fail.
        w._OnClickContinue();
        Assert.Equal(coins0, t.Profile.Coins);
        Assert.Empty(t.Profile.lstGift);
        Assert.Equal(0, t.Profile.LevelPremiumPass);
        Assert.False(t.Profile.GiftedPremiumPassAtLevel(PremiumType.Free, 1));
        Assert.True(t.Map.CanvasGroupHome.blocksRaycasts);
        t.Host.Run(0.4f);
        Assert.Empty(t.Windows());
    }

    [Fact]
    public void The_window_names_the_season_that_ended_and_Close_grants_nothing_but_starts_the_pass_afresh()
    {
        using var t = Host(passLevel: 3, unlocked: true, freeTaken: [0], premiumTaken: [], season: 4);
        var w = Open(t);
        // The stored season is 4 and the text names 3: the window speaks of the season before the
        // stored one.
        Assert.Equal("Season 3 is over!\n New season start now!", w.txtDes!.text);
        int coins0 = t.Profile.Coins;
        w.Node.Find("Panel/CloseButton")!.GetComponent<Button>()!.Click();
        t.Host.Run(0.4f);
        Assert.Empty(t.Windows());
        // Untaken rewards were waiting on both tracks, among them 1000 premium coins, so unchanged
        // coins show that Close forfeits them while still resetting the pass.
        Assert.Equal(coins0, t.Profile.Coins);
        Assert.Equal(0, Bombs(t));
        Assert.Equal(0, t.Profile.LevelPremiumPass);
        Assert.False(t.Profile.IsUnlockedPremiumPass);
        Assert.False(t.Profile.GiftedPremiumPassAtLevel(PremiumType.Free, 0));
    }

    [Fact]
    public void On_a_season_end_day_the_daily_reward_and_then_the_lucky_wheel_still_open()
    {
        using var t = new MapHost(topPassed: 40, dayDone: false, utc: GameTestHost.OffMidweek, prefs: p =>
        {
            p.SetInt(KeyData.KEY_LEVEL_SEASON_PREMIUM, 3);
            p.SetInt(KeyData.KEY_END_OF_SEASON_PREMIUM, 1);
        });
        // Nothing is opened by the test here; the end-of-season preference makes the map show the
        // window during its own start.
        t.Host.Run(1.5f);
        var windows = t.Windows();
        Assert.Contains("UIEndSeasonPassPrefab", windows);
        UIEndOfSeason.instance!.Node.Find("Panel/CloseButton")!.GetComponent<Button>()!.Click();
        t.Host.Run(0.5f);
        // The exact list matters: the daily reward must follow once the season window is gone, and
        // the wheel must not open on top of it.
        Assert.Equal(["DailyRewardPU"], t.Windows());
        BubblesGuiController.Instance!.Node.GetComponentsInChildren<DailyRewardPU>(true).Single().Apply_Click();
        // The wheel comes up after the daily reward has been applied and has closed, hence the
        // long run.
        t.Host.Run(4.6f);
        Assert.Equal(["FormLuckyWheel"], t.Windows());
    }
}
