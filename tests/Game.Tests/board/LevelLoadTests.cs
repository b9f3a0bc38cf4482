/*
 * Exercises the path from level data to a playable board: a level comes from the shipped set, from
 * JSON written on the spot or from BoardFixture.Level, BoardFixture.Build turns it into a
 * BubbleGrid, and the assertions read the grid's cells and ball counters. Tolerated mistakes in
 * the data show up as lines in the fixture's LogTexts, so several tests check the log as well as
 * the result. Every test that builds a board owns a BoardFixture for its duration. The random
 * generator of BubbleGrid is static, and the pattern test puts it back when it ends.
 */
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class LevelLoadTests
{
    /// <summary>
    /// Sets the id alone, so the other fields keep the defaults of GridObjectState; tests that need
    /// a ghost flag or a second colour build the state by hand.
    /// </summary>
    private static GridObjectState S(int id) => new() { id = id };

    /// <summary>
    /// The sprites are registered before the loop because each built object is looked up by sprite
    /// name. Kinds are gathered over all 210 levels and compared only afterwards.
    /// </summary>
    [Fact]
    public void Shipped_levels_load_and_every_kind_is_drawn_with_a_registered_sprite()
    {
        using var f = new BoardFixture();
        var set = GameConstructSet.Load(f.Host.Resources)!;
        Assert.Equal(210, set.LevelCount);
        Assert.True(set.IsHasHardLevel(9));
        Assert.DoesNotContain(f.LogTexts, l => l.Contains("skipped") || l.Contains("refused"));
        BoardArt.RegisterAll(f.Host.Sprites);
        var kinds = new HashSet<BubbleBlockerType>();
        for (int i = 0; i < set.LevelCount; i++)
        {
            var g = f.Build(set.GetLevelConstructSet(i)!);
            foreach (var m in g.GetMainObjectsData())
            {
                kinds.Add(m.BlockerType);
                Assert.True(f.Host.Sprites.Contains(m.sprtBubble!.spriteName!), m.sprtBubble.spriteName);
            }
            // The board is torn down before the next level is built, so objects of two levels do
            // not stand side by side.
            g.DestroyGrid();
        }
        // Both sides are in ascending order, so equality means that the levels together use every
        // member of the enum. A new kind that no shipped level contains fails here.
        Assert.Equal(Enum.GetValues<BubbleBlockerType>(), kinds.Order());
        // An object may lack some of these images, hence the null test; a name that is given has
        // to be registered.
        foreach (var m in f.Set.MainObjects)
            foreach (var name in new[] { m.sprite, m.inactiveSprite, m.questionMarkSprite, m.fx_BubbleBurstNormal }.Concat(m.protectionStateImages))
                if (name != null) Assert.True(f.Host.Sprites.Contains(name), name);
        foreach (var name in f.Set.backGrounds!.Concat(f.Set.EffectBubbleObjects!).Append(f.Set.selector).Append(f.Set.bubbleEqual)
                     .Concat(f.Set.BoosterObjects.Select(b => b.sprite)).Concat(f.Set.OverlayObjects.Select(o => o.sprite)))
            Assert.True(f.Host.Sprites.Contains(name!), name);
    }

    [Fact]
    public void Bad_records_are_skipped_with_a_line_naming_level_row_and_column()
    {
        using var f = new BoardFixture();
        // The random suffix keeps parallel or repeated runs from sharing a directory.
        var dir = Path.Combine(f.Host.Resources.Root, "..", "bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        // With height 15 the last row is 14, so row 15 lies outside; odd rows are one cell shorter
        // than the 11 of even rows, so row 5 ends at column 9. At row 4, column 0 the id 999 is
        // unknown, and the sound record at column 1 must survive its bad neighbours.
        File.WriteAllText(Path.Combine(dir, "Levels", "Bad.json"), """
        { "vertSize": -3, "horSize": 11,
          "cells": [ {"row": 15, "column": 0, "gridObjects": [{"id": 12}]},
                     {"row": 5, "column": 10, "gridObjects": [{"id": 12}]},
                     {"row": 4, "column": 0, "gridObjects": [{"id": 999}, {"id": 100000}]},
                     {"row": 4, "column": 1, "gridObjects": [{"id": 12}]} ],
          "levelMission": { "movesConstrain": -4, "targets": { "list": [ {"id": 555, "count": 2} ] } } }
        """);
        File.WriteAllText(Path.Combine(dir, "Levels", "Broken.json"), "{ \"vertSize\": ");
        var res = new ResourceLoader(dir);
        var level = GameConstructSet.LoadLevel(res, "Levels/Bad", f.Set);
        // The height of -3 is replaced by 15, and below the move limit of -4 becomes 0 and the
        // target with id 555 is dropped.
        Assert.Equal(15, level.vertSize);
        Assert.Contains(f.LogTexts, l => l.Contains("Levels/Bad") && l.Contains("row 15, column 0"));
        Assert.Contains(f.LogTexts, l => l.Contains("Levels/Bad") && l.Contains("row 5, column 10"));
        Assert.Contains(f.LogTexts, l => l.Contains("Levels/Bad") && l.Contains("row 4, column 0") && l.Contains("999"));
        Assert.Equal(0, level.levelMission!.movesConstrain);
        Assert.Equal(0, level.levelMission.Targets.Count);
        var g = f.Build(level);
        // One ball remains, the 12 at row 4, column 1.
        Assert.Equal(1, g.LastquantityBall);

        // A file that cannot be parsed still yields a level object, and that object builds into an
        // empty board instead of throwing.
        var refused = GameConstructSet.LoadLevel(res, "Levels/Broken", f.Set);
        Assert.Contains(f.LogTexts, l => l.Contains("Levels/Broken") && l.Contains("refused"));
        Assert.Empty(f.Build(refused).GetNotEmptyCells());
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Pattern k writes id 11 + k into cell (4, 0), so the id found on the board tells which
    /// pattern was applied. The second record of each pattern points at (9, 9), for which the level
    /// has no cell, and must merely be logged.
    /// </summary>
    [Fact]
    public void Random_patterns_are_chosen_uniformly_and_the_asset_keeps_its_ids()
    {
        using var f = new BoardFixture();
        var level = BoardFixture.Level(15, 11, (4, 0, S(10)), (4, 1, S(CatalogueIds.Ice)));
        level.randomPatterns = Enumerable.Range(0, 3).Select(k => new RandomBubblePattern
        {
            randomBubbleInfos = { new RandomBubbleInfo { row = 4, column = 0, idBubble = 11 + k }, new RandomBubbleInfo { row = 9, column = 9, idBubble = 12 } },
        }).ToList();
        // A fixed seed makes the 600 draws repeatable, so the range check below cannot fail by
        // chance.
        BubbleGrid.Rng = new Random(42);
        try
        {
            var seen = new int[3];
            for (int i = 0; i < 600; i++)
            {
                var g = f.Build(level);
                seen[g.PatternApplied]++;
                Assert.Equal(11 + g.PatternApplied, g.Rows[4].cells[0]!.Mainobject!.id);
                g.DestroyGrid();
                if (i % 50 == 0) f.Host.Step(0.016f);
            }
            // Three patterns over 600 builds give 200 expected draws each; the band allows 40
            // either way.
            Assert.All(seen, n => Assert.InRange(n, 160, 240));
            // The authored id is still 10 after 600 builds, which shows that a pattern changes the
            // board and not the level it was built from. Otherwise a replay would start from
            // altered data.
            Assert.Equal(10, level.cells![0].gridObjects![0].id);
            Assert.Contains(f.LogTexts, l => l.Contains("row 9, column 9") && l.Contains("no cell record"));
        }
        finally { BubbleGrid.Rng = Random.Shared; }
    }

    /// <summary>
    /// Seven ids count one ball each in the second case, while ice (16), cloud (18), wood (27) and
    /// the others in the remaining cases add nothing.
    /// </summary>
    [Theory]
    // entry-0 ids of the authored cells -> counted by the level rule
    [InlineData(new[] { 16, 18, 19, 27, 28 }, 0)]
    [InlineData(new[] { 10, 15, 21, 26, 29, 40, 47 }, 7)]
    [InlineData(new[] { 48, 17 }, 0)]
    public void Level_ball_count_rule(int[] ids, int count)
    {
        // Ten ids go to a row, which also fits the shorter odd rows: index 6 lands at (4, 6),
        // index 10 would land at (5, 0).
        var level = BoardFixture.Level(15, 11, ids.Select((id, i) => (4 + i / 10, i % 10, S(id))).ToArray());
        Assert.Equal(count, level.allBubbleCount);
    }

    /// <summary>
    /// The level counts its records, giving 4 for 10, 21, 29 and the 12 outside the grid. The board
    /// counts what it placed: the 10 has become ice and the 12 has no cell, which leaves 21 and 29.
    /// </summary>
    [Fact]
    public void The_board_counts_the_balls_actually_placed_after_the_pattern()
    {
        using var f = new BoardFixture();
        // a pattern turns a colour into ice; a record lies outside the grid
        var level = BoardFixture.Level(15, 11, (4, 0, S(10)), (4, 1, S(21)), (4, 2, S(29)), (4, 3, S(CatalogueIds.Ice)), (15, 0, S(12)));
        level.randomPatterns = new List<RandomBubblePattern> { new() { randomBubbleInfos = { new RandomBubbleInfo { row = 4, column = 0, idBubble = 16 } } } };
        // The header exists before the board is built, so the count set during the build can reach
        // its display.
        var header = new Node("Header").AddComponent<HeaderGUIController>();
        var g = f.Build(level);
        Assert.Equal(4, level.allBubbleCount);
        Assert.Equal(2, g.LastquantityBall);
        Assert.Equal(2, g.CurquantityBall);
        Assert.Equal(2, header.targetquantityBall.shown);
    }

    [Fact]
    public void Placement_puts_overlays_with_bubbles_lists_clouds_and_turns_special_ids_into_colours()
    {
        using var f = new BoardFixture();
        var level = BoardFixture.Level(15, 11,
            (4, 0, new GridObjectState { id = 23, isGhostActive = true }),
            (4, 1, S(31)), (4, 2, S(37)),
            (4, 3, new GridObjectState { id = 12, idDuoBubbles = 43 }),
            (4, 5, S(CatalogueIds.Cloud)),
            (4, 6, new GridObjectState { id = 12, idDuoBubbles = 13 }));   // a second colour given as a colour id
        // Two records in one cell: the bubble becomes the main object and 100000 becomes the
        // overlay on top of it.
        level.cells!.Add(new GCellObects(4, 4, new List<GridObjectState> { S(12), S(100000) }));
        var g = f.Build(level);
        Assert.NotNull(g.Rows[4].cells[4]!.Overlay);
        Assert.Equal(12, g.Rows[4].cells[4]!.Mainobject!.id);
        Assert.True(g.grCloudBalls.Contain(g.Rows[4].cells[5]));
        var duo = g.Rows[4].cells[3]!.Mainobject!;
        Assert.Equal(BubbleBlockerType.Duo, duo.BlockerType);
        Assert.Equal("duo_red", duo.objAnotherBubble!.GetComponent<SpriteRenderer>()!.spriteName);
        // Until this call the special ids stand as authored. It turns 23, 31 and 37 into colour 12
        // and the second colour 43 into 12, while the cloud keeps 18 and a second colour already
        // given as 13 stays. The kind is kept apart from the id, so the ghost is still a Ghost
        // afterwards.
        g.OnSetupBlockerBall();
        Assert.Equal(new[] { 12, 12, 12, 12, 12, 18, 12 }, g.GetMainObjectsData().Select(m => m.id));
        Assert.Equal(12, duo.idDouBubble);
        Assert.Equal(13, g.Rows[4].cells[6]!.Mainobject!.idDouBubble);
        Assert.Equal(BubbleBlockerType.Ghost, g.Rows[4].cells[0]!.Mainobject!.BlockerType);
    }
}
