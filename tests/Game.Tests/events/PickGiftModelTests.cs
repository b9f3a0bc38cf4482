/*
 * Checks the rules of a Pick a Gift run without its window: prices, the evil's chance, stage
 * limits, the free run, the claim, the weighted draw and the table's fallbacks. PickAGiftEvent
 * holds the run as static state that tests move with StartEvent, NextStage, IncreaseReviveTimes
 * and OnReset. PickAGiftEventData reads the table and draws from a static generator, which tests
 * replace to fix the outcome. The host must be made before that state is touched, since its
 * constructor seeds both generators and boots the game.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Tests.Interface;

namespace Tessaril.Game.Tests.Events;

/// <summary>Pick a Gift's run rules, its weighted draw and its table, on the headless host.</summary>
public sealed class PickGiftModelTests
{
    /// <summary>
    /// The head goes in directly before the reward list, so a non-empty head must end with a comma
    /// or the JSON breaks.
    /// </summary>
    private static string Table(string rows, string head = "") =>
        "{" + head + "\"LstDataRewards\": [" + rows + "]}";

    /// <summary>
    /// The percent is pasted as raw JSON text and the type as a plain string, so a row can hold a
    /// negative weight or a type that the table rejects.
    /// </summary>
    private static string Row(string type, int value, string percent) =>
        $"{{\"gift\": {{\"type\": \"{type}\", \"value\": {value}}}, \"percent\": {percent}}}";

    /// <summary>A copy of the game's data with the Pick a Gift table replaced.</summary>
    public static string DataWithTable(TempDir into, string table) =>
        MapHost.DataWith(into, ("Data/PickAGiftEventData.json", table));

    /// <summary>
    /// The raise itself grows by 50 each time: 100 + 50 = 150, + 100 = 250, + 150 = 400, up to 1500
    /// + 400 = 1900. The ninth raise leaves the price at that cap.
    /// </summary>
    [Fact]
    public void Continue_prices_climb_to_1900_and_a_new_run_starts_again_at_100()
    {
        using var h = new PickGiftHost(map: false);
        var prices = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            prices.Add(PickAGiftEvent.ContinueCost);
            PickAGiftEvent.IncreaseReviveTimes();
        }
        Assert.Equal([100, 150, 250, 400, 600, 850, 1150, 1500, 1900, 1900], prices);
        PickAGiftEvent.OnReset();
        Assert.Equal(100, PickAGiftEvent.ContinueCost);
    }

    /// <summary>
    /// While IsReviveFree is true the stage number alone decides and the chance is ignored, which
    /// is why 100 percent still gives four safe stages. Quitting in the Continue state is not a
    /// continue, so the flag survives and the second run follows the same pattern.
    /// </summary>
    [Fact]
    public void Until_the_first_continue_ever_stages_0_to_3_are_safe_and_stage_4_is_evil_in_every_run()
    {
        using var h = new PickGiftHost(map: false);
        for (int run = 0; run < 2; run++)
        {
            PickAGiftEvent.StartEvent();
            // Even with the evil's chance at its highest.
            PickAGiftEvent.failPercentIncrease = 100;
            Assert.Equal([false, false, false, false, true, true], Enumerable.Range(0, 6).Select(PickAGiftEvent.DetermineIfPlayWithEvil));
            PickAGiftEvent.State = EventPickGiftState.Continue;
            PickAGiftEvent.OnQuitEvent();
            Assert.True(PickAGiftEvent.IsReviveFree);
        }
    }

    /// <summary>
    /// The chance is 10 + 5 × stage, capped at 100: stage 5 gives 35, stage 17 gives 95, and stage
    /// 25 would give 135 but stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(5, 35)]
    [InlineData(17, 95)]
    [InlineData(18, 100)]
    [InlineData(25, 100)]
    public void After_the_first_continue_ever_stage_k_is_evil_for_a_draw_below_its_chance(int stage, int percent)
    {
        using var h = new PickGiftHost(map: false);
        PickAGiftEvent.IsReviveFree = false;
        PickAGiftEvent.StartEvent();
        for (int i = 0; i < stage; i++) PickAGiftEvent.NextStage();
        Assert.Equal(percent, PickAGiftEvent.failPercentIncrease);
        int evil = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            // Seeding again before each call makes its draw the first one of that seed, which the
            // test can work out on its own with a new Random.
            GameRandom.InitState(seed);
            // The engine's draw for this seed, as the two-weight pick sees it (weights summing to 100).
            float draw = 100f * (float)new Random(seed).NextDouble();
            bool expected = draw < percent;
            Assert.Equal(expected, PickAGiftEvent.DetermineIfPlayWithEvil(stage));
            if (expected) evil++;
        }
        // Below 100 percent both outcomes must occur among the 200 seeds, so an answer that
        // ignores the draw cannot pass.
        if (percent < 100) Assert.InRange(evil, 1, 199);
        else Assert.Equal(200, evil);
    }

    /// <summary>
    /// Six cleared stages bring the chance to 40 and a seventh would make it 45. After a continue
    /// it counts from 10 again, so the next stage stands at 15.
    /// </summary>
    [Fact]
    public void A_continue_puts_the_next_stage_back_at_15_percent_and_clearing_the_last_stage_ends_the_run()
    {
        using var h = new PickGiftHost(map: false);
        PickAGiftEvent.StartEvent();
        for (int i = 0; i < 6; i++) PickAGiftEvent.NextStage();
        PickAGiftEvent.IncreaseReviveTimes();
        PickAGiftEvent.NextStage();
        Assert.Equal(15, PickAGiftEvent.failPercentIncrease);

        // Stages run from 0 to 29. Moving from 28 to 29 only enters the last one; the step after
        // that gives 30, which is no stage to play but the mark of a finished run.
        PickAGiftEvent.CurrentStage = 28;
        PickAGiftEvent.NextStage();
        Assert.Equal((29, EventPickGiftState.Playing, false), (PickAGiftEvent.CurrentStage, PickAGiftEvent.State, PickAGiftEvent.IsMaxStage));
        PickAGiftEvent.NextStage();
        Assert.Equal((30, EventPickGiftState.Done, true), (PickAGiftEvent.CurrentStage, PickAGiftEvent.State, PickAGiftEvent.IsMaxStage));
    }

    /// <summary>
    /// The event hands its listeners the value from before the start spent the free run: true for
    /// the first start, false for the second, although IsFirstPlay is already false after the
    /// first. OnReset ends a run without giving the free start back.
    /// </summary>
    [Fact]
    public void A_run_starts_free_once_a_season_and_its_start_reports_the_flag_as_it_was()
    {
        using var h = new PickGiftHost(map: false);
        var seen = new List<bool>();
        PickAGiftEvent.OnEventStart += seen.Add;
        PickAGiftEvent.StartEvent();
        PickAGiftEvent.OnReset();
        PickAGiftEvent.StartEvent();
        Assert.Equal([true, false], seen);
        Assert.False(PickAGiftEvent.IsFirstPlay);
        Assert.True(PickAGiftEvent.IsStartedEvent);
    }

    /// <summary>
    /// OnClaimed follows the closing of the gift window. With no rows no such window opens, so the
    /// count stays 0 even after 5 s, while the run's state is still cleared.
    /// </summary>
    [Fact]
    public void A_claim_with_no_rows_pays_and_shows_nothing_but_resets_the_run()
    {
        using var h = new PickGiftHost(coins: 50);
        int claimed = 0;
        PickAGiftEvent.OnClaimed += () => claimed++;
        PickAGiftEvent.StartEvent();
        PickAGiftEvent.NextStage();
        PickAGiftEvent.OnClaimGift([]);
        h.Run(5f);
        Assert.Equal(0, claimed);
        Assert.Empty(h.Windows());
        Assert.Equal(50, h.Profile.Coins);
        Assert.Equal((EventPickGiftState.Waiting, 0, false), (PickAGiftEvent.State, PickAGiftEvent.CurrentStage, PickAGiftEvent.IsStartedEvent));
    }

    // ---- the weighted draw ----

    private static List<RewardEventPickGiftData> Rows(params float[] weights) =>
        weights.Select((w, i) => new RewardEventPickGiftData { gift = new Gift(GiftType.Coins, i + 1), percent = w }).ToList();

    /// <summary>
    /// The threshold is draw × 6. A draw of 0.5 gives 3, which the second running sum reaches
    /// exactly, so row 1 is taken; a hair more passes it and falls to row 2.
    /// </summary>
    [Theory]
    // Weights 1, 2, 3: the running sums 1, 3 and 6 of a total of 6; a threshold on a sum takes that row.
    [InlineData(0.0, 0)]
    [InlineData(1.0 / 6 - 1e-7, 0)]
    [InlineData(1.0 / 6, 0)]
    [InlineData(1.0 / 6 + 1e-7, 1)]
    [InlineData(0.5 - 1e-7, 1)]
    [InlineData(0.5, 1)]
    [InlineData(0.5 + 1e-7, 2)]
    [InlineData(0.9999999, 2)]
    public void The_wheel_takes_the_first_row_whose_running_sum_reaches_the_threshold(double draw, int row)
    {
        var rows = Rows(1f, 2f, 3f);
        // The generator is static and would carry over into other tests, so it is put back even
        // when the assertion fails.
        PickAGiftEventData.random = new ScriptedRandom(draw);
        try { Assert.Same(rows[row], PickAGiftEventData.RouletteWheelSelect(rows)); }
        finally { PickAGiftEventData.random = new Random(); }
    }

    [Fact]
    public void The_threshold_is_rounded_to_float_before_the_walk()
    {
        var rows = Rows(0.1f, 0.2f, 0.3f);
        float total = 0.1f + 0.2f + 0.3f, second = 0.1f + 0.2f;
        // In double the threshold lies a hair above the second running sum; as a float it is that sum.
        double draw = second / (double)total + 1e-12;
        // These two checks guard the set-up itself: the excess must exist in double and vanish in
        // float. It is under 1e-12, while neighbouring floats near 0.3 lie about 3e-8 apart.
        // Without the rounding the walk would go on to the third row.
        Assert.True(draw * total > second);
        Assert.Equal(second, (float)(draw * total));
        PickAGiftEventData.random = new ScriptedRandom(draw);
        try { Assert.Same(rows[1], PickAGiftEventData.RouletteWheelSelect(rows)); }
        finally { PickAGiftEventData.random = new Random(); }
        Assert.Null(PickAGiftEventData.RouletteWheelSelect([]));
    }

    /// <summary>
    /// With a total of 0 the threshold is 0 as well, and the first remaining row's sum of 0 reaches
    /// it at once. A drawn row leaves the pool, so three draws give the first three rows in table
    /// order.
    /// </summary>
    [Fact]
    public void Gifts_are_drawn_from_distinct_rows_in_table_order_when_every_weight_is_0_and_never_change_the_table()
    {
        using var dir = new TempDir();
        var data = DataWithTable(dir, Table(string.Join(",", Row("Coins", 50, "0"), Row("ItemBomb", 2, "0"), Row("Coins", 30, "0"), Row("ItemRainbow", 1, "0"))));
        using var h = new PickGiftHost(resourceDir: data, map: false);
        var gifts = PickAGiftEventData.GetRandomGifts(3);
        Assert.Equal(["Coins x50", "ItemBomb x2", "Coins x30"], gifts.Select(g => g.ToString()));
        // Raises the drawn gift to 80. The next draw must still say 50, which holds only if gifts
        // are handed out as copies of the table's rows.
        gifts[0].value += 30;
        Assert.Equal(["Coins x50", "ItemBomb x2", "Coins x30"], PickAGiftEventData.GetRandomGifts(3).Select(g => g.ToString()));
        Assert.Empty(PickAGiftEventData.GetRandomGifts(0));
    }

    /// <summary>
    /// Rows are not drawn twice, so a short table gives fewer gifts than asked for and callers must
    /// cope with that. The types are sorted because the draw order depends on the weights.
    /// </summary>
    [Fact]
    public void A_table_of_two_rows_gives_two_gifts_for_three_boxes()
    {
        using var dir = new TempDir();
        var data = DataWithTable(dir, Table(string.Join(",", Row("Coins", 50, "3"), Row("ItemBomb", 1, "1"))));
        using var h = new PickGiftHost(resourceDir: data, map: false);
        var gifts = PickAGiftEventData.GetRandomGifts(3);
        Assert.Equal(2, gifts.Count);
        Assert.Equal([GiftType.Coins, GiftType.ItemBomb], gifts.Select(g => g.type).Order());
    }

    // ---- the table ----

    [Fact]
    public void Bad_values_of_the_table_fall_back_each_with_a_line()
    {
        using var dir = new TempDir();
        var rows = string.Join(",", Row("Coins", 50, "-5"), Row("ItemBoxGift", 1, "10"), Row("None", 1, "10"), Row("ItemLightning", 2, "4"));
        // Stage, PlayFee and TimeEvent are out of range and fall back to 30, 300 and 592200 (7 ×
        // 84600), while the valid GrandPrize of 1500 is kept. Two of the four rows have unusable
        // types, which leaves the 2 rows named in the log.
        var data = DataWithTable(dir, Table(rows, "\"Stage\": 0, \"GrandPrize\": 1500, \"PlayFee\": -1, \"TimeEvent\": 0,"));
        using var h = new PickGiftHost(resourceDir: data, map: false);
        Assert.Equal((30, 1500, 300, 7 * 84600), (PickAGiftEventData.GetMaxStage, PickAGiftEventData.GetGrandPrize, PickAGiftEventData.GetPlayFree, PickAGiftEventData.GetTimeEvent));
        var lines = h.Logs.Texts;
        foreach (var what in new[] { "Stage 0", "PlayFee -1", "TimeEvent 0", "weight -5", "ItemBoxGift", "None", "2 reward rows" })
            Assert.Single(lines, l => l.Contains(what, StringComparison.Ordinal));
        // The negative weight counts as 0: the lightning row always comes first.
        PickAGiftEventData.random = new ScriptedRandom(0.5);
        // The weights are now 0 and 4, so a draw of 0.5 gives a threshold of 2: the coins' sum of
        // 0 misses it and the lightning's 4 reaches it. The coins are then the only row left.
        Assert.Equal(["ItemLightning x2", "Coins x50"], PickAGiftEventData.GetRandomGifts(3).Select(g => g.ToString()));
    }

    [Fact]
    public void Without_its_table_the_event_plays_on_the_defaults_with_every_stage_evil_said_once()
    {
        using var dir = new TempDir();
        var data = MapHost.DataWith(dir);
        File.Delete(Path.Combine(data, "Data/PickAGiftEventData.json"));
        using var h = new PickGiftHost(resourceDir: data, map: false);
        Assert.Equal((30, 2000, 300, 592200), (PickAGiftEventData.GetMaxStage, PickAGiftEventData.GetGrandPrize, PickAGiftEventData.GetPlayFree, PickAGiftEventData.GetTimeEvent));
        Assert.Empty(PickAGiftEventData.GetRandomGifts(3));
        Assert.Null(PickAGiftEventData.GetSttStage(0));
        // The table is asked for six times above, yet its absence is logged once.
        Assert.Single(h.Logs.Texts, l => l.Contains("PickAGiftEventData", StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards the shipped data instead of the code, so a change to the table can fail here. It
    /// needs at least six rows over five gift types, with a coin row strictly likelier than any
    /// booster row, and pictures that exist.
    /// </summary>
    [Fact]
    public void The_shipped_table_has_coins_and_the_four_boosters_with_small_coins_most_likely()
    {
        using var h = new PickGiftHost(map: false);
        var table = h.Host.Resources.Load<PickAGiftEventData>(PickAGiftEventData.PATH);
        Assert.True(table.LstDataRewards.Count >= 6);
        Assert.Equal(5, table.LstDataRewards.Select(r => r.gift.type).Distinct().Count());
        var top = table.LstDataRewards.MaxBy(r => r.percent)!;
        Assert.Equal(GiftType.Coins, top.gift.type);
        Assert.True(table.LstDataRewards.Where(r => r.gift.type != GiftType.Coins).All(r => r.percent < top.percent));
        Assert.Equal(3, table.lstSttStage.Count);
        Assert.All(table.lstSttStage.Append(table.SprEvil), s => Assert.True(h.Host.Sprites.Contains(s), s));
    }
}
