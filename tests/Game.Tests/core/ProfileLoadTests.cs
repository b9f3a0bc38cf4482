/*
 * Tests what the player profile loads from saved prefs and data files, and what it writes back.
 * Each test builds its own ProfileHost. Values planted in Prefs have to be set before
 * StartProfile, because that call runs the frame in which the profile loads. Restart then opens a
 * new host and profile on the same directory, which shows what was really saved. Damaged values,
 * missing assets and a load step that throws are checked through both the profile and the captured
 * log.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Tests.Core;

public class ProfileLoadTests
{
    [Fact]
    public void Fresh_install_loads_a_new_profile()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();

        Assert.True(Guid.TryParse(p.GUID, out _));
        Assert.Equal(-1, p.TopPassedLevel);
        // Passed levels count from 0, so -1 means none, while the level to play counts from 1. The
        // two differ by 2: -1 gives 1 here, and 0 gives 2 after the first level is passed.
        Assert.Equal(1, VariableSystem.indexLevelPlaying);
        Assert.Equal((0, 5, 0), (p.Coins, p.Life, p.AllStars));
        Assert.Equal("Good Player", p.FullName);
        Assert.Same(p, DadorudIdavud.Instance);
    }

    [Fact]
    public void Coins_lives_stars_scores_and_top_level_survive_a_restart()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        string guid = p.GUID;
        p.AddCoins(40);
        p.AddLifes(-2);
        // PassLevel works on the current level and the score set so far, so the level, the average
        // and the score have to be set before it.
        DadorudIdavud.CurrentLevel = 0;
        p.SetAverageScore(1000);
        p.SetScore(1500);
        p.PassLevel(out _, out _);

        p = ph.Restart();

        Assert.Equal(guid, p.GUID);
        // 40 were added by hand, and the 3 stars earned on level 0 brought one coin each.
        Assert.Equal(43, p.Coins);
        Assert.Equal(3, p.Life);
        Assert.Equal(0, p.TopPassedLevel);
        Assert.Equal(3, p.GetLevelStars(0));
        Assert.Equal(1500, p.GetLevelScore(0));
        Assert.Equal(3, p.AllStars);
        Assert.Equal(2, VariableSystem.indexLevelPlaying);
    }

    [Fact]
    public void A_second_profile_removes_its_own_object()
    {
        using var ph = new ProfileHost();
        var first = ph.StartProfile();
        var second = new Node("Later").AddComponent<DadorudIdavud>();
        // The second profile finds the first one in place during this frame and destroys its own
        // node, so Instance never changes hands.
        ph.Host.Step(1f / 60f);

        Assert.Same(first, DadorudIdavud.Instance);
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// Each value is pulled to the nearer end of its range: coins to at least 0, lives to 0 to 5,
    /// the top level to -1 to 2699, where levels count from 0 and -1 means none passed.
    /// </summary>
    public static TheoryData<string, int, int, int> DamagedInts => new()
    {
        // key suffix, stored, loaded, stored afterwards
        { "coins", -50, 0, 0 },
        { "life", 9, 5, 5 },
        { "life", -3, 0, 0 },
        // the last of the 2700 levels the profile allows
        { "toppassedlevel", 99999, 2699, 2699 },
        { "toppassedlevel", -7, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(DamagedInts))]
    public void Damaged_values_are_clamped_logged_and_written_back(string suffix, int stored, int loaded, int storedAfter)
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(ProfileHost.Key(suffix), stored);
        using var log = TestHosts.CaptureLog();

        var p = ph.StartProfile();

        int value = suffix switch { "coins" => p.Coins, "life" => p.Life, _ => p.TopPassedLevel };
        Assert.Equal(loaded, value);
        Assert.Equal(storedAfter, ph.Prefs.GetInt(ProfileHost.Key(suffix)));
        // The warning has to quote the damaged number, since the write-back has replaced it in the
        // save.
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains(stored.ToString()));
    }

    /// <summary>
    /// Extreme values for numbers that loops count up to. The last key starts with a level index,
    /// so it holds the stars of level 0.
    /// </summary>
    public static TheoryData<string, int> LoopBounds => new()
    {
        { KeyData.KEY_LEVEL_SEASON_PREMIUM, int.MaxValue },
        { KeyData.KEY_LEVEL_SEASON_PREMIUM, int.MinValue },
        { SavedKeys.TopPassedLevel, int.MaxValue },
        { "0" + DadorudIdavud.savePrefix + "levelstars", int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(LoopBounds))]
    public async Task Saved_numbers_that_bound_loops_are_read_through_their_range(string key, int stored)
    {
        // A developer run keeps the records it would send, so the test can read the player record.
        using var ph = new ProfileHost(developer: true);
        // Level 0 counts as passed so that its stars are read. This comes before the tested key,
        // because the row that tests the top level itself has to overwrite it.
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, 0);
        ph.Prefs.SetInt(key, stored);
        var p = ph.StartProfile();
        // A player without a name sends no record, so the check needs one. The focus loss below
        // runs on a worker with a limit of ten seconds, so that a loop running to int.MaxValue
        // fails the test instead of hanging the run.
        p.UserName = "Ada";

        // Losing focus builds the player record, which walks the pass levels and the passed levels.
        await Task.Run(() => ph.Host.RaiseFocus(false)).WaitAsync(TimeSpan.FromSeconds(10));

        var body = Assert.Single(ph.Records(LocalRecordFile.UserDataFile)).GetProperty("body");
        Assert.InRange(body.GetProperty("PremiumPass")[0].GetProperty("GiftedLevels").GetArrayLength(), 0, p.levelLimitPremiumPass);
        Assert.InRange(body.GetProperty("LevelProcess").GetArrayLength(), 0, p.levelLimit);
        Assert.InRange(p.AllStars, 0, p.maxStarsCount * p.levelLimit);
        // LevelPremiumPass is an index, so it ends one below the limit, while the list of gifted
        // levels above may be as long as the limit itself.
        Assert.InRange(p.LevelPremiumPass, 0, p.levelLimitPremiumPass - 1);
    }

    [Theory]
    [InlineData("""{ "lstBoosterPack": null }""", "lstBoosterPack")]
    [InlineData("""{ "lstBoosterPack": [ null, { "boosterId": 300003, "count": 1 } ] }""", "lstBoosterPack[0]")]
    public void A_booster_pack_table_with_empty_records_loads_the_rest_and_keeps_the_progress(string table, string named)
    {
        // The table is replaced in this test's own copy of the data, before the host opens on it.
        using var ph = new ProfileHost(editData: dir => File.WriteAllText(Path.Combine(dir, "Data", "BoosterPackData.json"), table));
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, 5);
        ph.Prefs.SetInt(SavedKeys.Coins, 250);
        using var log = TestHosts.CaptureLog();

        var p = ph.StartProfile();
        DadorudIdavud.CurrentLevel = 0;
        p.SetScore(100);
        p.PassLevel(out _, out _);
        p = ph.Restart();

        // Passing level 0 again leaves the top level at 5 and adds only its stars to the 250
        // coins. Reading this after a restart shows that a bad table does not stop saving.
        Assert.Equal((5, 250 + p.GetLevelStars(0)), (p.TopPassedLevel, p.Coins));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("BoosterPackData") && l.Text.Contains(named));
        Assert.DoesNotContain(log.Lines, l => l.Kind is LogKind.Exception);
    }

    [Fact]
    public void A_profile_load_that_fails_half_way_loads_the_rest_and_never_writes_the_save()
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, 5);
        ph.Prefs.SetInt(SavedKeys.Coins, 250);
        // Runs a frame so that the planted values are on disk before the file is read for
        // comparison.
        ph.Host.Step(1f / 60f);
        byte[] saved = File.ReadAllBytes(Path.Combine(ph.Dir, "prefs.json"));
        using var log = TestHosts.CaptureLog();

        // A pack the code itself holds empty makes the booster step throw.
        var p = ph.StartProfile(pr => pr.lstBoosterPack = [null!]);
        // Passing a level changes the profile in memory, and the frame and the quit after it give
        // the save its chances to be written. None of them may touch the file.
        DadorudIdavud.CurrentLevel = 0;
        p.SetScore(100);
        p.PassLevel(out _, out _);
        ph.Host.Step(1f / 60f);
        ph.Host.Quit();

        // The top level and the lives are loaded although the booster step threw, so a failure in
        // one step does not end the others.
        Assert.Equal((5, 5), (p.TopPassedLevel, p.Life));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Exception && l.Text.Contains("booster packs"));
        Assert.Single(log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("nothing is saved"));
        // Compares bytes, not values, so even a rewrite with the same contents in another form
        // would fail.
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(ph.Dir, "prefs.json")));
    }

    [Fact]
    public void An_unreadable_infinite_life_end_is_dropped()
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetString(SavedKeys.InfiniteLifeEnd, "tomorrow-ish");
        ph.Prefs.SetInt(SavedKeys.Life, 2);
        using var log = TestHosts.CaptureLog();

        var p = ph.StartProfile();

        Assert.False(p.HasInfiniteLife());
        Assert.Equal(2, p.Life);
        // The bad entry is removed, not just ignored, so the next start does not meet it again.
        // The ordinary lives are left as they were.
        Assert.False(ph.Prefs.HasKey(SavedKeys.InfiniteLifeEnd));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("tomorrow-ish"));
    }

    [Fact]
    public void The_level_assets_are_the_shipped_ones()
    {
        using var ph = new ProfileHost();
        using var log = TestHosts.CaptureLog();

        var p = ph.StartProfile();
        DadorudIdavud.CurrentLevel = 3;

        Assert.Same(GameConstructSet.Instance, p.gcSet);
        Assert.Equal(210, p.gcSet!.LevelCount);
        Assert.NotNull(p.GoSet?.GetMainObject(CatalogueIds.Blue));
        // CurrentLevel counts from 0 and the asset names from 1, so 3 gives Level_004.
        Assert.Equal("Levels/Level_004", p.LcSet?.name);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("not found!!!"));
    }

    public static TheoryData<string, string, bool> MissingAssets => new()
    {
        // what is missing from the data folder, the log line, a returning player (else a new one)
        { "level list", "Game construct set not found!!!", true },
        { "level list", "Game construct set not found!!!", false },
        { "levels", "Level construct set not found!!! - 0", true },
        { "levels", "Level construct set not found!!! - 0", false },
        { "catalogue", "GoSet not found!!!", true },
        { "catalogue", "GoSet not found!!!", false },
    };

    /// <summary>
    /// For "levels" the list file stays but is empty, so the list is found and looking up level 0
    /// fails, which logs a different line. A name that matches no case, such as the empty one,
    /// leaves the data whole.
    /// </summary>
    private static void RemoveFromData(string dir, string missing)
    {
        switch (missing)
        {
            case "level list": File.Delete(Path.Combine(dir, "Levels", "GameConstructSet.json")); break;
            case "levels": File.WriteAllText(Path.Combine(dir, "Levels", "GameConstructSet.json"), """{ "levels": [] }"""); break;
            case "catalogue": File.Delete(Path.Combine(dir, "GameObjectSets", "GameObjectSet.json")); break;
        }
    }

    [Theory]
    [MemberData(nameof(MissingAssets))]
    public void Missing_level_assets_do_not_touch_coins_lives_or_progress(string missing, string logLine, bool returning)
    {
        using var ph = new ProfileHost(editData: dir => RemoveFromData(dir, missing));
        string topKey = SavedKeys.TopPassedLevel;
        if (returning)
        {
            ph.Prefs.SetInt(SavedKeys.Coins, 120);
            ph.Prefs.SetInt(SavedKeys.Life, 2);
            ph.Prefs.SetInt(topKey, 6);
        }
        using var log = TestHosts.CaptureLog();

        var p = ph.StartProfile();
        p.AddCoins(5);

        Assert.Contains(log.Lines, l => l.Text == logLine);
        if (returning)
        {
            Assert.Equal((125, 2, 6), (p.Coins, p.Life, p.TopPassedLevel));
            // The save is checked too: the added 5 coins reach it, and the top level is still 6
            // and not a default.
            Assert.Equal((125, 6), (ph.Prefs.GetInt(SavedKeys.Coins), ph.Prefs.GetInt(topKey)));
        }
        else
        {
            Assert.Equal((5, 5, -1, 1), (p.Coins, p.Life, p.TopPassedLevel, VariableSystem.indexLevelPlaying));
            // A new player has passed nothing, so the load must not write a top level of its own
            // making.
            Assert.False(ph.Prefs.HasKey(topKey));
        }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("catalogue", "GoSet not found!!!")]
    [InlineData("levels", "Level construct set not found!!! - 0")]
    public async Task A_level_list_read_ahead_on_a_worker_is_the_one_the_profile_takes_and_is_checked_once_in(string? missing, string? logLine)
    {
        using var ph = new ProfileHost(editData: dir => RemoveFromData(dir, missing ?? ""));
        using var log = TestHosts.CaptureLog();
        // Started before the profile exists, so that the profile finds a read already under way
        // and takes its result.
        var read = GameConstructSet.ReadAhead(ph.Host.Resources);

        var p = ph.StartProfile();
        // The single frame in StartProfile may end before the worker does, so the test waits until
        // the list has arrived.
        Assert.True(Workers.WaitFor(ph.Host, () => p.gcSet != null));
        // Same object, not just equal contents: a second read by the profile would give another
        // instance.
        Assert.Same(await read, p.gcSet);
        Assert.Same(p.gcSet, GameConstructSet.Instance);
        if (logLine != null) Assert.Contains(log.Lines, l => l.Text == logLine);
        else Assert.DoesNotContain(log.Lines, l => l.Text.Contains("not found!!!"));
    }

    [Fact]
    public void Without_saving_defaults_load_and_nothing_is_written()
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.Coins, 70);
        // StartProfile turns saving on first and then calls this, so the false wins before the
        // loading frame.
        var p = ph.StartProfile(x => x.saveData = false);
        p.AddCoins(10);
        p.AddLifes(-1);

        // The stored 70 is not read: coins go from 0 to 10 and lives from 5 to 4. The prefs keep
        // the 70 and gain no entry for lives.
        Assert.Equal((10, 4, -1), (p.Coins, p.Life, p.TopPassedLevel));
        Assert.Equal(70, ph.Prefs.GetInt(SavedKeys.Coins));
        Assert.False(ph.Prefs.HasKey(SavedKeys.Life));
    }

    [Fact]
    public void A_new_day_resets_the_daily_keys_once()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        p.IsFreeSpinOnDay = true;
        p.TimesRewardsSpin = 2;
        p.FreeRewardCount = 3;
        p.stairwayToHeaven.WinMatch = 4;

        // A restart on the same day has to keep the daily values, so the reset further down can
        // only come from the new date.
        p = ph.Restart();
        Assert.True(p.IsFreeSpinOnDay);
        Assert.Equal(2, p.TimesRewardsSpin);

        ph.Clock.Advance(TimeSpan.FromDays(1));
        p = ph.Restart();
        Assert.Equal((false, 0, 0, 0), (p.IsFreeSpinOnDay, p.TimesRewardsSpin, p.FreeRewardCount, p.stairwayToHeaven.WinMatch));
        Assert.Equal(ProfileHost.Start.AddDays(1).DayOfYear, p.DayCurrentSaved);

        // Set after the reset and kept over one more restart, which shows that the new day was
        // saved and the reset does not repeat.
        p.TimesRewardsSpin = 1;
        p = ph.Restart();
        Assert.Equal(1, p.TimesRewardsSpin);
    }

    [Fact]
    public void The_same_day_of_the_year_a_year_later_is_a_new_day()
    {
        using var ph = new ProfileHost(new DateTime(2023, 3, 8, 10, 0, 0, DateTimeKind.Utc));
        var p = ph.StartProfile();
        p.TimesJackpotSpin = 2;

        // 2024 is a leap year, so 7 March is day 31 + 29 + 7 = 67, the same as 8 March 2023 with
        // 31 + 28 + 8. Comparing only the day of the year would miss the change.
        ph.Clock.Utc = new DateTime(2024, 3, 7, 10, 0, 0, DateTimeKind.Utc);
        Assert.Equal(new DateTime(2023, 3, 8).DayOfYear, ph.Clock.Utc.DayOfYear);
        p = ph.Restart();

        Assert.Equal(0, p.TimesJackpotSpin);
    }

    [Fact]
    public void Identity_members_share_their_keys_and_the_avatar_always_announces()
    {
        using var ph = new ProfileHost();
        var p = ph.StartProfile();
        int avatarEvents = 0;
        p.ChangeAvatarEvent += () => avatarEvents++;

        p.IdUser = "fb-42";
        p.IdAvatar = 0;
        // Setting the same avatar again still raises the event, hence two events for one value.
        p.IdAvatar = 0;

        Assert.Equal(("fb-42", "fb-42"), (p.IdSocial, ph.Prefs.GetString(SavedKeys.IdUser)));
        Assert.Equal(2, avatarEvents);
        Assert.Equal(3, p.TimesChangedName);
        Assert.Equal("", p.Country);

        // The default name comes from the install's random id: the last 8 characters, hex letters as 1-6.
        string tail = p.GUID[^8..];
        // Letters a to f become 1 to 6 and digits stay: a tail of 3f0a9c2e gives 36019325.
        string digits = string.Concat(tail.Select(c => char.IsDigit(c) ? c : (char)('1' + (c - 'a'))));
        Assert.Equal("User" + digits, p.DefaultName);
        string name = p.DefaultName;
        // The id is saved, so the name worked out from it is the same after a restart.
        Assert.Equal(name, ph.Restart().DefaultName);
    }

    [Fact]
    public void Losing_focus_uploads_the_player_record_when_the_gate_allows()
    {
        using var ph = new ProfileHost(developer: true);
        var p = ph.StartProfile();
        p.AddCoins(25);

        // A fresh player without a name uploads nothing; with a name it does, until uploads are stopped.
        ph.Host.RaiseFocus(false);
        // Focus is given back each time so that the next loss is a real change.
        ph.Host.RaiseFocus(true);
        p.UserName = "Ada";
        ph.Host.RaiseFocus(false);
        ph.Host.RaiseFocus(true);
        ph.Prefs.SetInt(WHS.KeyStopPushData, 1);
        ph.Host.RaiseFocus(false);

        // Three losses of focus leave one record: the first had no name and the third was stopped
        // by the key, so this one is from the second.
        var upload = Assert.Single(ph.Records(LocalRecordFile.UserDataFile));
        Assert.Equal("updateinfouser", upload.GetProperty("request").GetString());
        var body = upload.GetProperty("body");
        Assert.Equal((p.GUID, "Ada", 25), (body.GetProperty("Id").GetString(), body.GetProperty("Name").GetString(), body.GetProperty("Coin").GetInt32()));
    }
}
