/*
 * Checks a player's coins, lives, infinite-life period and booster prices on a ProfileHost, which
 * provides the stored preferences, a clock moved by hand and readable log records. The tests
 * change the profile and compare its memory with the events raised and the values stored. Restart
 * stands for a new launch and returns the profile to use from then on.
 */
using Vantor;

namespace Tessaril.Game.Tests.profile;

public class CoinsAndLivesTests
{
    [Fact]
    public void CoinChangesAreSavedAndAnnouncedOnlyWhenTheBalanceMoves()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        var seen = new List<int>();
        p.ChangeCoinsEvent += seen.Add;

        // From 0 the balance goes 0, 0 (clamped), 25, 0 (clamped), 0 (clamped), so only the third
        // and fourth calls announce anything.
        p.AddCoins(0);
        p.AddCoins(-10);
        p.AddCoins(25);
        p.AddCoins(-40);
        p.SetCoinsCount(-5);

        Assert.Equal([25, 0], seen);
        Assert.Equal(0, ph.Prefs.GetInt(ProfileHost.Key("coins")));
    }

    [Fact]
    public void AddCoinToLogsTheSourceAndMergesOneCoinGift()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();

        p.AddCoinTo(30, "daily_reward");
        // A gift of zero is still logged, which makes three records, but adds nothing to the
        // merged 30 + 12 = 42.
        p.AddCoinTo(0, "daily_reward");
        p.AddCoinTo(12, "lucky_wheel");

        Assert.Equal(42, p.Coins);
        var gift = Assert.Single(p.LstGift);
        Assert.Equal((GiftType.Coins, 42), (gift.type, gift.value));
        var sources = ph.Records(LocalRecordFile.LoggerFile).Where(r => r.GetProperty("event").GetString() == "cs_resource_log").ToList();
        Assert.Equal(3, sources.Count);
        Assert.Equal("source", sources[0].GetProperty("flowType").GetString());
        Assert.Equal("daily_reward", sources[0].GetProperty("itemType").GetString());
        Assert.Equal(0, sources[0].GetProperty("level").GetInt32());
    }

    [Fact]
    public void SignInCoinsAreGivenOncePerInstall()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.AddFbCoins();
        // Restarting shows that the mark for the reward is stored, not just kept in memory.
        p = ph.Restart();
        p.AddFbCoins();

        Assert.Equal(100, p.Coins);
    }

    [Fact]
    public void LivesStayWithinRangeAndInfiniteLifeHoldsTheMaximumSilently()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        var seen = new List<int>();
        p.ChangeLifeEvent += seen.Add;

        p.AddLifes(1);
        // Clamps at 0, so the two lives added next give 2; infinite life then raises that to the
        // maximum of 5.
        p.AddLifes(-7);
        p.AddLifes(2);
        p.StartInfiniteLife(1);
        // Forgets the earlier changes, so only the loss of three under infinite life is judged.
        seen.Clear();
        p.AddLifes(-3);

        Assert.Equal(5, p.Life);
        Assert.Empty(seen);
        Assert.Equal(5, ph.Prefs.GetInt(ProfileHost.Key("life")));
    }

    [Fact]
    public void ANewInfiniteLifeGrantNeverShortensARunningPeriod()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        Assert.Equal(TimeSpan.Zero, p.GetInfLifeTimeRest());

        p.StartInfiniteLife(3);
        ph.Clock.Advance(TimeSpan.FromHours(1));
        // One of the three hours has passed, so the new grant is added to the two left and makes
        // four.
        p.StartInfiniteLife(2);
        Assert.Equal(TimeSpan.FromHours(4), p.GetInfLifeTimeRest());
        Assert.Equal(ph.Clock.Now.AddHours(4).ToString("MM/dd/yyyy HH:mm:ss"), ph.Prefs.GetString(ProfileHost.Key("inflifetsend")));

        // Five hours pass with four left. The rest is not clamped and reads minus one hour, yet
        // the next grant counts from now and gives the full two.
        ph.Clock.Advance(TimeSpan.FromHours(5));
        Assert.False(p.HasInfiniteLife());
        Assert.Equal(TimeSpan.FromHours(-1), p.GetInfLifeTimeRest());
        p.StartInfiniteLife(2);
        Assert.Equal(TimeSpan.FromHours(2), p.GetInfLifeTimeRest());
    }

    [Fact]
    public void SetDefaultDataResetsTheStoreAsItResetsMemory()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.AddCoins(300);
        p.AddFbCoins();
        p.AddLifes(-4);
        p.SetFullName("Ada");
        p.SetTopPassedLevel(10);
        p.StartInfiniteLife(5);
        int ends = 0;
        p.EndInfiniteLifeEvent += () => ends++;

        p.SetDefaultData();
        // Taken before the restart, so the values in memory can be compared with those read back
        // from the store.
        var memory = (p.Coins, p.Life, p.FullName, p.TopPassedLevel, p.HasInfiniteLife());
        p = ph.Restart();

        Assert.Equal((0, 5, "Good Player", -1, false), memory);
        Assert.Equal(memory, (p.Coins, p.Life, p.FullName, p.TopPassedLevel, p.HasInfiniteLife()));
        Assert.Equal(1, ends);
        // The reset also clears the mark for the sign-in reward, so it can be given again.
        p.AddFbCoins();
        Assert.Equal(100, p.Coins);
    }

    [Theory]
    [InlineData(FooterBoosterType.NONE, 300)]
    [InlineData(FooterBoosterType.BOOMB, 300)]
    [InlineData(FooterBoosterType.LAZE, 400)]
    [InlineData(FooterBoosterType.ROW, 600)]
    [InlineData(FooterBoosterType.MULTI, 500)]
    public void BoosterPricesComeFromTheRemoteConfiguration(FooterBoosterType type, int price)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        Assert.Equal(price, p.Price(type));

        var config = RemoteConfigManager.Config;
        // The price has already been read once, so the second check shows that it is looked up on
        // each call and that only LAZE follows this setting.
        config.data!.PriceBoosterLaze = 450;
        RemoteConfigManager.Config = config;
        Assert.Equal(type == FooterBoosterType.LAZE ? 450 : price, p.Price(type));
    }
}
