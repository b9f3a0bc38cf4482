/*
 * Checks the player's profile: coins, lives, infinite life, booster prices and vibration. Tests
 * start a profile through ProfileHost, change it, then compare memory with the saved values and
 * with the events it raised. Restart gives a new profile over the same saved values, so a test
 * must go on with the returned object. Periods are moved with the host's clock, and vibration
 * pulses with frames run on the host.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Tests.Core;

public class CoinsAndLivesTests
{
    [Fact]
    public void Coin_changes_are_saved_and_announced_only_when_the_balance_moves()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        var seen = new List<int>();
        p.ChangeCoinsEvent += seen.Add;

        // From a balance of 0: +0 and -10 leave it at 0 and stay silent, +25 announces 25, -40
        // stops at 0 and announces 0, and setting -5 is held at 0 with no further event.
        p.AddCoins(0);
        p.AddCoins(-10);
        p.AddCoins(25);
        p.AddCoins(-40);
        p.SetCoinsCount(-5);

        Assert.Equal([25, 0], seen);
        Assert.Equal(0, ph.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void Add_coin_to_logs_the_source_and_merges_one_coin_gift()
    {
        using var ph = new ProfileHost(developer: true);
        var p = ph.StartProfile();

        // The gifts 30 + 0 + 12 merge into one coin entry of 42, but the log keeps a record per
        // call, the one for zero coins included. That is why three records are expected.
        p.AddCoinTo(30, "daily_reward");
        p.AddCoinTo(0, "daily_reward");
        p.AddCoinTo(12, "lucky_wheel");

        Assert.Equal(42, p.Coins);
        var gift = Assert.Single(p.LstGift);
        Assert.Equal((GiftType.Coins, 42), (gift.type, gift.value));
        var sources = ph.Records(LocalRecordFile.LoggerFile).Where(r => r.TryGetProperty("flowType", out _)).ToList();
        Assert.Equal(3, sources.Count);
        Assert.Equal("source", sources[0].GetProperty("flowType").GetString());
        Assert.Equal("daily_reward", sources[0].GetProperty("itemType").GetString());
        Assert.Equal(0, sources[0].GetProperty("level").GetInt32());
    }

    [Fact]
    public void Sign_in_coins_are_given_once_per_install()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        // The second call comes after a restart, so the mark that the gift was given must have
        // been saved; a mark held in memory would let the balance reach 200.
        p.AddFbCoins();
        p = ph.Restart();
        p.AddFbCoins();

        Assert.Equal(100, p.Coins);
    }

    [Fact]
    public void Lives_stay_within_range_and_infinite_life_holds_the_maximum_silently()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        var seen = new List<int>();
        p.ChangeLifeEvent += seen.Add;

        p.AddLifes(1);
        p.AddLifes(-7);
        p.AddLifes(2);
        p.StartInfiniteLife(1);
        // Events so far are dropped, so the empty list below speaks for the last call alone.
        // Infinite life has lifted the 2 lives to 5, and taking 3 away then changes and announces
        // nothing.
        seen.Clear();
        p.AddLifes(-3);

        Assert.Equal(5, p.Life);
        Assert.Empty(seen);
        Assert.Equal(5, ph.Prefs.GetInt(SavedKeys.Life));
    }

    [Theory]
    [InlineData(5, 1, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(5, 0, 5)]
    [InlineData(4, 1, 5)]
    [InlineData(4, 2, 5)]
    [InlineData(1, -1, 0)]
    [InlineData(0, -1, 0)]
    public void Lives_added_clamp_at_full_and_at_none_saved_and_told_only_when_they_change(int start, int add, int expected)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        // The start value is set before subscribing, so its own event does not enter the list.
        p.SetLifesCount(start);
        var seen = new List<int>();
        p.ChangeLifeEvent += seen.Add;

        p.AddLifes(add);

        Assert.Equal(expected, p.Life);
        Assert.Equal(expected, ph.Prefs.GetInt(SavedKeys.Life));
        // An event is due when the clamped result differs from the start: 4 + 2 gives 5 and tells
        // [5], while 5 + 3 gives 5 and 0 - 1 gives 0, both in silence.
        Assert.Equal(expected == start ? [] : [expected], seen);
    }

    [Fact]
    public void A_new_infinite_life_grant_never_shortens_a_running_period()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        Assert.Equal(TimeSpan.Zero, p.GetInfLifeTimeRest());

        p.StartInfiniteLife(3);
        ph.Clock.Advance(TimeSpan.FromHours(1));
        // Two of the three hours are left here, and the new two are added to them, which gives 4.
        // A period counted from now would have given 2.
        p.StartInfiniteLife(2);
        Assert.Equal(TimeSpan.FromHours(4), p.GetInfLifeTimeRest());
        Assert.Equal(ph.Clock.Now.AddHours(4).ToString("MM/dd/yyyy HH:mm:ss"), ph.Prefs.GetString(SavedKeys.InfiniteLifeEnd));

        // Five hours on, the period of 4 is over by one and the rest is reported as -1 hour, not
        // cut to zero. The next grant counts from now, so it gives 2 hours and not 1.
        ph.Clock.Advance(TimeSpan.FromHours(5));
        Assert.False(p.HasInfiniteLife());
        Assert.Equal(TimeSpan.FromHours(-1), p.GetInfLifeTimeRest());
        p.StartInfiniteLife(2);
        Assert.Equal(TimeSpan.FromHours(2), p.GetInfLifeTimeRest());
    }

    [Fact]
    public void Set_default_data_resets_the_store_as_it_resets_memory()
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
        // The values are copied into a tuple before the restart replaces the profile, so memory
        // and store can be compared field by field.
        var memory = (p.Coins, p.Life, p.FullName, p.TopPassedLevel, p.HasInfiniteLife());
        p = ph.Restart();

        Assert.Equal((0, 5, "Good Player", -1, false), memory);
        Assert.Equal(memory, (p.Coins, p.Life, p.FullName, p.TopPassedLevel, p.HasInfiniteLife()));
        Assert.Equal(1, ends);
        // The reset also clears the mark of the sign-in gift, so the 100 coins can be given again.
        p.AddFbCoins();
        Assert.Equal(100, p.Coins);
    }

    [Fact]
    public void Set_default_data_without_saving_still_ends_infinite_life_and_the_sign_in_gift()
    {
        using var ph = new ProfileHost();
        // With saveData off the reset must still work in memory. The coins go 100, 0, 100; a
        // surviving gift mark would leave them at 0, and no coin key may reach the store.
        var p = ph.StartProfile(x => x.saveData = false);
        p.AddFbCoins();
        p.StartInfiniteLife(2);

        p.SetDefaultData();
        p.AddFbCoins();

        Assert.False(p.HasInfiniteLife());
        Assert.Equal(100, p.Coins);
        Assert.False(ph.Prefs.HasKey(SavedKeys.Coins));
    }

    [Theory]
    [InlineData(FooterBoosterType.NONE, 300)]
    [InlineData(FooterBoosterType.BOOMB, 300)]
    [InlineData(FooterBoosterType.LAZE, 400)]
    [InlineData(FooterBoosterType.ROW, 600)]
    [InlineData(FooterBoosterType.MULTI, 500)]
    public void Booster_prices_come_from_the_remote_configuration(FooterBoosterType type, int price)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        Assert.Equal(price, p.Price(type));

        // The changed configuration is assigned back before the price is asked again. The same
        // profile then gives 450 for LAZE and the old price for the other types, so prices are
        // looked up at the time of the call.
        var config = RemoteConfigManager.Config;
        config.data!.PriceBoosterLaze = 450;
        RemoteConfigManager.Config = config;
        Assert.Equal(type == FooterBoosterType.LAZE ? 450 : price, p.Price(type));
    }

    /// <summary>
    /// Stands in for the device and keeps the presets in the order they were played.
    /// </summary>
    private sealed class RecordingHaptics : IHaptics
    {
        public readonly List<string> Played = new();
        public void Play(string preset) => Played.Add(preset);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "medium impact" })]
    public void AClickVibratesOnlyWhenVibrationIsOn(bool vibration, string[] played)
    {
        using var ph = new ProfileHost();
        var haptics = new RecordingHaptics();
        ph.Host.Haptics = haptics;
        var p = ph.StartProfile();
        p.VibrationState = vibration;

        p.OnVibrationButton();
        p.OnVibrationBall(3);
        ph.Host.Run(1f);

        // The button is called first, so its pulse heads the list. The burst of three follows,
        // partly after the call, hence the second of running time and the total of 1 + 3.
        Assert.Equal(played, haptics.Played.Take(played.Length));
        Assert.Equal(vibration ? 1 + 3 : 0, haptics.Played.Count);
    }

    [Fact]
    public void The_end_of_a_newer_burst_stops_an_older_one()
    {
        using var ph = new ProfileHost();
        var haptics = new RecordingHaptics();
        ph.Host.Haptics = haptics;
        var p = ph.StartProfile();
        p.VibrationState = true;

        // Played out in full, the two bursts would give 5 + 2 = 7 pulses. They share
        // isVibrationLength, so the older one stops after its second pulse.
        p.OnVibrationBall(5);
        p.OnVibrationBall(2);
        Assert.True(p.isVibrationLength);
        ph.Host.Run(2f);

        // 1 + 1 at once, then one more each: the second burst's last pulse clears the shared flag.
        Assert.Equal(4, haptics.Played.Count);
        Assert.All(haptics.Played, h => Assert.Equal("success", h));
        Assert.False(p.isVibrationLength);
    }
}
