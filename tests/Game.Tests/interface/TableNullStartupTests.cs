/*
 * Starts the map over a copy of the game's JSON tables in which one value is null, and checks that
 * the visit goes on and that the log tells which record was at fault. DataWithNull makes the
 * changed table and returns the data directory, which the tests hand to MapHost as it is built.
 * The theory runs one blanked field per row and looks at the log, the star chest and the map. The
 * two facts follow a blanked reward further, through the star chest and the daily reward, down to
 * the coins paid out. The temp directory is declared before the host, so it is disposed after it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessaril.Engine.Core;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Interface;

/// <summary>The map visit and what it starts, over tables holding a null where a record needs a value.</summary>
public sealed class TableNullStartupTests
{
    /// <summary>A copy of the game's data with the value at a path ("rewards[1].ApplyRewardEvent") of one table set to null.</summary>
    private static string DataWithNull(TempDir into, string table, string path)
    {
        // A resource path carries its own folder, so "Data/StarChestData" is read from
        // data/Data/StarChestData.json under the test's base directory.
        string file = Path.Combine(AppContext.BaseDirectory, "data", table + ".json");
        // The parser throws on comments by default; skipping them lets a commented table load.
        var doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // "rewards[1].ApplyRewardEvent" splits into "rewards", "[1]" and "ApplyRewardEvent"; the
        // dots match nothing and drop out.
        var steps = Regex.Matches(path, @"\w+|\[\d+\]").Select(m => m.Value).ToList();
        JsonNode node = doc;
        // Walks down to the parent of the last step: a bracketed step is an array index, another a
        // property name.
        foreach (var step in steps[..^1])
            node = step.StartsWith('[') ? node[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[step]!;
        // The last step has to be a property, as AsObject throws on an array. Assigning would also
        // add a missing name, so a path must spell its field as the table does.
        node.AsObject()[steps[^1]] = null;
        return MapHost.DataWith(into, (table + ".json", doc.ToJsonString()));
    }

    /// <summary>
    /// The expected log line is built from the same two strings, so a row needs no further data.
    /// </summary>
    public static TheoryData<string, string> NullFields => new()
    {
        { StarChestData.ResourcePath, "rewards[1].ApplyRewardEvent" },
        { StarChestData.ResourcePath, "lstBoosterPack[0].count" },
        { StarChestData.ResourcePath, "chestLines[0].items" },
        { DailyRewardData.ResourcePath, "rewards[0].ApplyRewardEvent" },
        { DailyRewardData.ResourcePath, "arrGiftsBonus[0].type" },
        { AvatarData.ResourcePath, "configs[0].Avt" },
        { RewardData.ResourcePath, "configs[0].sprite" },
        { PremiumPassData.ResourcePath, "config[0].giftFree" },
        { EventFillOrangeData.ResourcePath, "config[0].Gift" },
        { TreasuresHuntData.ResourcePath, "config[0].lstGifts" },
        { PickAGiftEventData.PATH, "LstDataRewards[0].gift" },
        { LuckyWheelTables.ResourcePath, "dataSpinFree[0].countGift" },
        { InAppProductData.ResourcePath, "arrIapConfig[1].lstBoosterPack" },
    };

    [Theory]
    [MemberData(nameof(NullFields))]
    public void A_null_field_in_a_table_stops_no_start_up_and_a_line_names_the_file_the_record_and_the_field(string table, string path)
    {
        using var dir = new TempDir();
        using var t = new MapHost(topPassed: 40, resourceDir: DataWithNull(dir, table, path));
        t.Host.Run(1f);
        // The wheel reads its table when it opens.
        if (table == LuckyWheelTables.ResourcePath) BubblesGuiController.Instance!.ShowLuckyWheel();
        t.Host.Run(1f);

        Assert.DoesNotContain(t.Logs.Lines, l => l.Kind == LogKind.Exception);
        // Cuts at the last dot: "chestLines[0].items" gives the record "chestLines[0]" and the
        // field "items", the two parts the log line must name.
        int dot = path.LastIndexOf('.');
        Assert.Contains(t.Logs.Problems, l => l.Text.Contains($"data file {table}: {path[..dot]}: field {path[(dot + 1)..]} is null"));
        Assert.True(StarChestController.Instance!.Started);
        Assert.True(t.Map.IsAlive);
    }

    [Fact]
    public void A_star_chest_reward_without_calls_is_skipped_with_its_picture_and_the_chest_opens_on_the_others()
    {
        using var dir = new TempDir();
        using var t = new MapHost(topPassed: 3, resourceDir: DataWithNull(dir, StarChestData.ResourcePath, "rewards[1].ApplyRewardEvent"));
        var chest = StarChestController.Instance!;

        Assert.True(chest.Started);
        Assert.Equal(4, chest.Rewards.Count);
        Assert.Contains(t.Logs.Problems, l => l.Text.Contains("Data/StarChestData: rewards[1]: ApplyRewardEvent calls nothing; the reward is skipped"));
        // The second reward (5 lives) and its picture went together: the pictures still match their rewards.
        var lines = t.Host.Resources.Load<StarChestData>(StarChestData.ResourcePath).chestLines;
        // Reads the first label of the remaining lines in order; "150" at index 0 has to agree
        // with the 150 coins that reward 0 pays below.
        Assert.Equal(["150", "1h", "x2", "x1"], lines.Select(l => l.items[0].text));
        int coins = t.Profile.Coins;
        chest.ApplyChestReward(chest.Rewards[0]);
        Assert.Equal(coins + 150, t.Profile.Coins);
    }

    [Fact]
    public void A_daily_day_that_grants_nothing_is_skipped_and_the_next_is_claimed_and_saved_in_its_place()
    {
        using var dir = new TempDir();
        // With dayDone left true the host would store today's claim, and no day would be due.
        using var t = new MapHost(topPassed: 3, dayDone: false, resourceDir: DataWithNull(dir, DailyRewardData.ResourcePath, "rewards[0].ApplyRewardEvent"));
        t.Host.Run(0.5f);
        var daily = DailyRewardController.Instance!;
        Assert.Equal(6, daily.Rewards.Count);
        Assert.Contains(t.Logs.Problems, l => l.Text.Contains("Data/DailyRewardData: rewards[0]: ApplyRewardEvent grants nothing; the day is skipped"));

        var popup = BubblesGuiController.Instance!.Node.GetComponentsInChildren<DailyRewardPU>(true).Single();
        int coins = t.Profile.Coins;
        popup.Apply_Click();
        t.Host.Run(4.6f);
        // The old second day: 80 coins and a pack; the claim is saved, so the next check finds nothing due.
        Assert.Equal(coins + 80, t.Profile.Coins);
        // Runs the check again on the same day: -1 means no day is due, which holds only if the
        // claim was stored.
        daily.OnCheckNewDaily();
        Assert.Equal(-1, daily.RewardDay);
    }
}
