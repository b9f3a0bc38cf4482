/*
 * Drives the player profile, DadorudIdavud, through wins, losses and downloaded records, then
 * checks stars, coins, piggy bank, counters and saved keys. Each test builds its own ProfileHost,
 * starts a profile on it and reads results from the profile, from the host's Prefs or from its
 * recorded requests and logs. Win stages a finished level in the order PassLevel needs. Level
 * indexes start at 0, while SetTopPassedLevel takes the one-based number of the level to play
 * next, so 16 means that index 14 is passed.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Core;

public class LevelProgressTests
{
    /// <summary>
    /// Sets the star count after the score, because setting the score also works out stars: 800
    /// against the average of 1000 would give two, yet a caller may ask for one. CurrentLevel is
    /// static and has to be set first, as PassLevel takes no level argument.
    /// </summary>
    private static void Win(DadorudIdavud p, int level, int stars, int score, out bool openNew, out bool piggy)
    {
        DadorudIdavud.CurrentLevel = level;
        p.SetScore(0);
        p.SetAverageScore(1000);
        p.SetScore(score);
        p.SetStarsCount(stars);
        p.PassLevel(out openNew, out piggy);
    }

    /// <summary>
    /// Counts the level uploads among the requests recorded in the user data file, whatever their
    /// body.
    /// </summary>
    private static int Uploads(ProfileHost ph) =>
        ph.Records(LocalRecordFile.UserDataFile).Count(r => r.GetProperty("request").GetString() == "updateleveldata");

    /// <summary>
    /// Both limits are exclusive: with an average of 1000, 700 still gives one star and 701 two,
    /// 1000 still two and 1001 three.
    /// </summary>
    [Theory]
    [InlineData(701, 2)]
    [InlineData(700, 1)]
    [InlineData(1000, 2)]
    [InlineData(1001, 3)]
    [InlineData(300, 0)]
    public void Stars_follow_the_score_against_the_average(int score, int stars)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.SetAverageScore(1000);
        p.SetScore(score);
        Assert.Equal(stars, p.StarCount);
    }

    [Fact]
    public void First_and_repeated_wins()
    {
        using var ph = new ProfileHost(developer: true);
        var p = ph.StartProfile();
        p.UserName = "Ada";
        int passEvents = 0;
        p.PassLevelEvent += () => passEvents++;

        Win(p, 0, 3, 1200, out bool openNew, out _);
        Assert.True(openNew);
        Assert.Equal((0, 3), (p.TopPassedLevel, p.Coins));
        Assert.Equal((3, 1200), (p.GetLevelStars(0), p.GetLevelScore(0)));
        Assert.Equal(1, Uploads(ph));
        var upload = ph.Records(LocalRecordFile.UserDataFile).Last().GetProperty("body");
        Assert.Equal(1, upload.GetArrayLength());
        Assert.Equal(3, upload[0].GetProperty("Stars").GetInt32());

        // A worse repeat still pays its one star in coins, 3 + 1 = 4, and raises the event, but
        // the best stars and score stay and nothing is uploaded.
        Win(p, 0, 1, 800, out openNew, out _);
        Assert.False(openNew);
        Assert.Equal(4, p.Coins);
        Assert.Equal((3, 1200), (p.GetLevelStars(0), p.GetLevelScore(0)));
        Assert.Equal(1, Uploads(ph));
        Assert.Equal(2, passEvents);

        // Only pass entries carry a "status" property, which is how they are told from other log
        // records; the repeat adds none.
        var passes = ph.Records(LocalRecordFile.LoggerFile).Count(r => r.TryGetProperty("status", out _));
        Assert.Equal(1, passes);
        Assert.Equal(0, ph.Prefs.GetInt(SavedKeys.TopPassedLevel));
    }

    /// <summary>
    /// One, two and three stars are worth 30, 60 and 100, and a win adds only the difference to the
    /// old result: from one star to three gives 100 - 30 = 70. An equal result adds nothing and
    /// leaves piggy false.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 30)]
    [InlineData(0, 2, 60)]
    [InlineData(0, 3, 100)]
    [InlineData(1, 3, 70)]
    [InlineData(2, 3, 40)]
    [InlineData(2, 2, 0)]
    public void A_better_result_past_level_fifteen_fills_the_piggy_bank(int oldStars, int newStars, int added)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.SetTopPassedLevel(16);
        // Writes the old stars straight to the store, since playing an earlier win would itself
        // fill the bank.
        ph.Prefs.SetInt("14" + DadorudIdavud.savePrefix + "levelstars", oldStars);
        p.CoinCollectedPiggyBank = 100;

        Win(p, 14, newStars, 500, out _, out bool piggy);

        Assert.Equal(100 + added, p.CoinCollectedPiggyBank);
        Assert.Equal(added > 0, piggy);
    }

    [Fact]
    public void The_piggy_bank_starts_at_fifteen_passed_levels_and_stops_at_2500()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        // Leaves index 12 as the top passed level. Winning index 13 makes fourteen passed levels,
        // one too few; winning index 14 makes fifteen.
        p.SetTopPassedLevel(14);
        Win(p, 13, 3, 500, out _, out bool piggy);
        Assert.False(piggy);
        Assert.Equal(0, p.CoinCollectedPiggyBank);

        // Three stars would add 100, but only 20 fit under the cap of 2500, and piggy is still
        // true.
        p.CoinCollectedPiggyBank = 2480;
        Win(p, 14, 3, 500, out _, out piggy);
        Assert.True(piggy);
        Assert.Equal(2500, p.CoinCollectedPiggyBank);
    }

    [Fact]
    public void Per_level_counters()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        DadorudIdavud.CurrentLevel = 4;

        for (int i = 0; i < 7; i++) p.SetLooseAtLevel();
        // Losses are recorded under the zero-based CurrentLevel of 4 and read with the one-based
        // number 5; the count stops at 5 after seven losses.
        Assert.Equal(5, p.TimesLoseAtLevel(5));

        var plays = new List<int> { p.TimesPlayAtLevelHard(5) };
        for (int i = 0; i < 10; i++) { p.SetPlayedAtLevel(); plays.Add(p.TimesPlayAtLevelHard(5)); }
        // The play count reads 1 before any play and climbs to 10; the tenth play wraps it to 2,
        // not to 1.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 2], plays);

        p.SetTimesOfferBuyMoveAtLevel();
        // Makes index 4 a passed level, so the second offer is not counted.
        p.SetTopPassedLevel(6);
        p.SetTimesOfferBuyMoveAtLevel();
        Assert.Equal(1, p.TimesOfferBuyMovesAtLevel(5));
    }

    /// <summary>
    /// The stored top is the argument minus 2, held between -1 (nothing passed) and the level limit
    /// minus 2. So 12 gives 10, and 5000 gives 2700 - 2 = 2698. The level to play is the top plus
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 1)]
    [InlineData(0, -1, 1)]
    [InlineData(-20, -1, 1)]
    [InlineData(12, 10, 12)]
    [InlineData(5000, 2698, 2700)]
    public void Set_top_passed_level_stays_in_range(int level, int top, int playing)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.SetTopPassedLevel(level);
        Assert.Equal((top, playing), (p.TopPassedLevel, VariableSystem.indexLevelPlaying));
        Assert.Equal(top, ph.Prefs.GetInt(SavedKeys.TopPassedLevel));
    }

    [Theory]
    [InlineData(null, 2698)]
    [InlineData(50, 48)]
    public void The_level_limit_is_the_configured_one_not_the_shipped_level_count(int? levelLimit, int top)
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile(x => { if (levelLimit is int n) x.levelLimit = n; });

        p.SetTopPassedLevel(5000);

        Assert.Equal(210, p.gcSet!.LevelCount);
        Assert.Equal(top, p.TopPassedLevel);
    }

    /// <summary>
    /// Wins can take the top to the limit minus 1, one further than SetTopPassedLevel allows: with
    /// a limit of 6 it ends at 5. The restart must load that value without lowering it.
    /// </summary>
    [Theory]
    [InlineData(null, 209)]
    [InlineData(6, 5)]
    public void Winning_every_shipped_level_survives_a_restart(int? levelLimit, int top)
    {
        using var ph = new ProfileHost();
        void Configure(DadorudIdavud x) { if (levelLimit is int n) x.levelLimit = n; }
        var p = ph.StartProfile(Configure);
        int count = p.gcSet!.LevelCount;
        for (int level = 0; level < count; level++) Win(p, level, 2, 800, out _, out _);

        // The restarted profile needs the same limit again, so Configure is passed a second time.
        p = ph.Restart(Configure);

        Assert.Equal((top, top + 2), (p.TopPassedLevel, VariableSystem.indexLevelPlaying));
        Assert.Equal(top, ph.Prefs.GetInt(SavedKeys.TopPassedLevel));
        // Two stars for each level up to the top; with the limit of 6, wins beyond it add none: 2
        // * 6 = 12.
        Assert.Equal(2 * (top + 1), p.AllStars);
    }

    [Fact]
    public void A_first_win_logs_the_shooters_whole_seconds_of_play()
    {
        using var ph = new ProfileHost(developer: true);
        var p = ph.StartProfile();
        // PassLevel takes the duration from the shooter in the scene, so the node must exist
        // before the win. The fraction is cut, not rounded: 42.9 becomes 42.
        new Node("Shooter").AddComponent<BubblesShooter>().durationPlay = 42.9f;

        Win(p, 0, 1, 500, out _, out _);

        var pass = ph.Records(LocalRecordFile.LoggerFile).Single(r => r.TryGetProperty("status", out _));
        Assert.Equal(42, pass.GetProperty("duration").GetInt32());
    }

    [Fact]
    public void A_downloaded_record_is_checked_before_it_is_applied()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        // Gives the profile the same account id as the record about to be applied.
        p.IdSocial = "account";
        var info = new InfoUser
        {
            IdSocial = "account",
            Coin = -40,
            Level = 4,
            Bomb = -2,
            Beamshot = 3,
            Piggybank = 99999,
            LevelProcess = [new(2, 7), new(0, 2), new(1, -4)],
            Spinwheel = [new InfoUser.SpinWheel { DayCheckAll = 12, TimesRewardsSpin = -1 }],
        };

        p.SyncDataServer(info);

        Assert.Equal(0, p.Coins);
        Assert.Equal(3, p.TopPassedLevel);
        // Entries may come in any order. Index 0 keeps 2, index 1 rises from -4 to 0, index 2
        // drops from 7 to 3, and index 3, passed but without an entry, gets 1.
        Assert.Equal([2, 0, 3, 1], p.GetPassedLevelsStars());
        Assert.Equal(2500, p.CoinCollectedPiggyBank);
        Assert.Equal((0, 3), (p.LoadCountBooster(0), p.LoadCountBooster(1)));
        Assert.Equal((12, 0), (p.DayCurrentSaved, p.TimesRewardsSpin));

        p.SyncDataServer(new InfoUser { IdSocial = "account", Level = 999999 });
        Assert.Equal(p.levelLimit - 2, p.TopPassedLevel);
        p.SyncDataServer(new InfoUser { IdSocial = "account", Level = -5 });
        Assert.Equal(-1, p.TopPassedLevel);
        // Has no assertion after it: the test passes as long as null does not throw.
        p.SyncDataServer(null);
    }
}
