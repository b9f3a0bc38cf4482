/*
 * Builds levels in memory, starts them in a LevelHost and checks what the grid, the shooter and
 * the win state hold afterwards. The first row given to LevelPicture.TopRows lands in grid row 4,
 * and the number given to LevelHost counts from zero, so 5 is level 6. DebugLog and the remote
 * config are static, so the tests that replace them set them again once they are done.
 */
using Tessaril.Game.Board;
using Tessaril.Game.Online;
using static Tessaril.Game.Tests.Play.PlayBoards;

namespace Tessaril.Game.Tests.Play;

/// <summary>What a level turns its file into at the start: colours, stars and moves.</summary>
public class LevelSetupTests
{
    [Fact]
    public void At_the_start_special_ids_become_colours_question_marks_take_a_shooter_colour_and_the_stars_scale()
    {
        // Ghost 23, minus 31, plus 37, a red with duo picture 43, a question mark 47 and a colourless 16.
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("23 31 37 12 47 16 12 12 12 12 12"));
        // Column 3 is the plain red of the picture; its partner picture 43 must come out as colour
        // 12 in idDouBubble.
        level.cells!.Single(c => c.row == 4 && c.column == 3).gridObjects![0].idDuoBubbles = 43;
        var logged = new List<string>();
        // The average score is logged while the host is being built, so the logger has to be
        // swapped before that and restored even if building throws.
        var debugLog = BoardServices.DebugLog;
        BoardServices.DebugLog = logged.Add;
        LevelHost f;
        try { f = new LevelHost(5, level); }
        finally { BoardServices.DebugLog = debugLog; }
        using var _ = f;
        var row = f.Grid.Rows[4];
        Assert.Equal(new[] { 12, 12, 12, 12 }, Enumerable.Range(0, 4).Select(c => row[c]!.Mainobject!.id));
        Assert.Equal(12, row[3]!.Mainobject!.idDouBubble);
        Assert.Contains(row[4]!.Mainobject!.id, f.Shooter.lstMainObjectCurrent);
        // Ten scoring objects (the colourless bubble carries none), 25 points each on average.
        Assert.Contains("AverageScore: 250", logged);
    }

    [Fact]
    public void The_four_extra_colours_of_level_1066_join_the_start_list_once()
    {
        // Both shooter colours are red, so the level itself brings just id 12 and the other four
        // ids must come from the level number.
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Red, LevelPicture.TopRows("12 12 12 12"));
        using var f = new LevelHost(1065, level);
        Assert.Equal(new[] { 12, 10, 11, 14, 15 }, f.Shooter.shootBubblesOnBoartAtStart.Select(m => m.id));
        f.ShootAt(new Vector2(2f, 3f));
        Assert.Equal(new[] { 12, 10, 11, 14, 15 }, f.Shooter.shootBubblesOnBoartAtStart.Select(m => m.id));
    }

    [Fact]
    public void The_remote_move_list_sets_the_level_moves()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        // The host has already started with 20 moves; the entry for level 6 takes effect when the
        // level is loaded again.
        RemoteConfigManager.Config = new RemoteConfigData { data = new DataRemote { Config_MovesInLevel = "[{\"Level\":6,\"Moves\":33}]" } };
        f.LoadLevelAgain();
        Assert.Equal(33, f.Win.MoveRest);
        RemoteConfigManager.Config = new RemoteConfigData();
    }
}
