using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

public sealed class LevelStartPopupTests
{
    /// <summary>The map scene with the profile; the remote move list as given.</summary>
    private static LevelUiHost Map(string? movesInLevel = null, Action<LevelUiHost>? before = null)
    {
        var f = new LevelUiHost(loadLevel: false, before: h =>
        {
            if (movesInLevel != null)
            {
                var config = RemoteConfigManager.Config;
                config.data.Config_MovesInLevel = movesInLevel;
                RemoteConfigManager.Config = config;
            }
            before?.Invoke(h);
        });
        f.Host.Scenes.LoadScene(GameScenes.Map);
        f.Host.StepFrames(3);
        return f;
    }

    private static PopupPlayGameLv Open(LevelUiHost f, int level)
    {
        DadorudIdavud.CurrentLevel = level;
        f.Gui.ShowPlayGameLv();
        f.Settle();
        return f.Window<PopupPlayGameLv>()!;
    }

    private static int AssetMoves(int level) => GameConstructSet.Instance!.GetLevelConstructSet(level)!.levelMission!.MovesConstrain;

    [Theory]
    [InlineData(6, 25)]   // level 7: its record
    [InlineData(3, 40)]   // level 4: its record
    [InlineData(5, -1)]   // level 6: the asset's limit
    public void The_remote_move_list_gives_the_moves_stated_and_the_first_record_of_a_level_wins(int level, int moves)
    {
        using var f = Map("[{\"Level\":4,\"Moves\":40},{\"Level\":7,\"Moves\":25},{\"Level\":7,\"Moves\":99}]");
        var popup = Open(f, level);
        int expected = moves < 0 ? AssetMoves(level) : moves;
        Assert.Equal(expected, popup.valueBubbuleMoves);
        Assert.EndsWith($"\n{expected} moves", popup.txtInformationBubble!.text);
        Assert.Equal($"Level {level + 1}", popup.txtLevel!.text);
    }

    [Fact]
    public void A_level_against_the_clock_states_its_time_not_zero_moves()
    {
        using var f = Map();
        var popup = Open(f, 4);   // level 5: on seconds, no moves
        var seconds = GameConstructSet.Instance!.GetLevelConstructSet(4)!.levelMission!.TimeConstrain;
        Assert.InRange(seconds, 2, 599);
        Assert.Equal($"Clear the top row before the time runs out\nTime {seconds / 60}:{seconds % 60:00}", popup.txtInformationBubble!.text);
    }

    /// <summary>The level's card as the level scene shows it: its goal line and its limit.</summary>
    private static (string Goal, string Limit) Card(LevelUiHost f)
    {
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.BuildIndex == GameScenes.Level && f.Window<MissionWindowController>() != null, 600));
        var card = f.Window<MissionWindowController>()!;
        return (card.descriptionText!.text, card.timeLimitText!.text);
    }

    [Theory]
    [InlineData(0)]   // top row
    [InlineData(1)]   // clear the board
    [InlineData(3)]   // collect
    [InlineData(6)]   // anchor
    public void The_window_states_the_goal_and_the_limit_of_the_level_card(int level)
    {
        using var f = Map();
        var popup = Open(f, level);
        string stated = popup.txtInformationBubble!.text;
        popup._OnClickPlay();
        var (goal, limit) = Card(f);
        Assert.Equal(goal + "\n" + limit, stated);
    }

    [Fact]
    public void Comeback_balls_due_are_counted_in_the_moves_stated_and_the_level_starts_with_them()
    {
        using var f = Map(before: _ =>
        {
            var root = new Node("Bonus");
            Node.DontDestroyOnLoad(root);
            var bonus = new Node("BonusBallController", root).AddComponent<BonusBallController>();
            bonus.BallBonus = 9;
            bonus.isBonus = true;
        });
        var popup = Open(f, 6);
        int moves = AssetMoves(6) + 9;
        Assert.Equal(moves, popup.valueBubbuleMoves);
        Assert.EndsWith($"\n{moves} moves", popup.txtInformationBubble!.text);
        popup._OnClickPlay();
        Assert.Equal($"{moves} moves", Card(f).Limit);
        Assert.True(f.Host.RunUntil(() => GameBoard.Instance!.WController!.MoveRest == moves, 60 * 10));
    }

    [Theory]
    [InlineData("not a list")]
    [InlineData("{\"Items\":[{\"Level\":1,\"Moves\":5}]}")]
    [InlineData("[{\"Level\":1,\"Moves\":0}]")]
    public void A_malformed_remote_list_states_the_moves_the_level_will_really_have(string remote)
    {
        using var f = Map(remote);
        var popup = Open(f, 0);
        Assert.Equal(AssetMoves(0), popup.valueBubbuleMoves);
        popup._OnClickPlay();
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.BuildIndex == GameScenes.Level && GameBoard.Instance?.WController != null, 600));
        Assert.Equal(popup.valueBubbuleMoves, GameBoard.Instance!.WController!.MoveRest);
    }

    [Fact]
    public void Two_stored_stars_fill_the_left_and_middle_stars_and_a_hard_level_takes_its_look()
    {
        using var f = Map(before: h => h.Prefs.SetInt("8" + DadorudIdavud.savePrefix + "levelstars", 2));
        GameConstructSet.Instance!.lstLevelHard = [9];
        var popup = Open(f, 8);
        Assert.Equal(LevelUiArt.StarFull, popup.LeftStar!.spriteName);
        Assert.Equal(LevelUiArt.StarFull, popup.MiddleStar!.spriteName);
        Assert.Equal(LevelUiArt.StarEmptyHard, popup.RightStar!.spriteName);
        Assert.True(popup.objSkullTitle!.ActiveSelf);
        Assert.Equal(LevelUiArt.PanelHard, popup.imgPopup!.spriteName);

        popup.Close();
        f.Settle();
        var normal = Open(f, 0);
        Assert.False(normal.objSkullTitle!.ActiveSelf);
        Assert.Equal(LevelUiArt.StarEmpty, normal.LeftStar!.spriteName);
    }

    [Fact]
    public void The_maps_button_opens_the_popup_whose_play_starts_the_level_once()
    {
        using var f = Map();
        f.Host.Scenes.Active.FindNode("Play")!.GetComponent<Button>()!.Click();
        f.Settle();
        var popup = f.Window<PopupPlayGameLv>()!;
        Assert.Equal("Level 1", popup.txtLevel!.text);
        popup._OnClickPlay();
        popup._OnClickPlay();
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.BuildIndex == GameScenes.Level, 300));
        Assert.Equal(0, DadorudIdavud.CurrentLevel);
        Assert.DoesNotContain(f.Logs.Lines, l => l.Text.Contains("already loading", StringComparison.Ordinal));
    }

    [Fact]
    public void Close_only_closes()
    {
        using var f = Map();
        var popup = Open(f, 0);
        popup.Close();
        f.Settle();
        Assert.False(popup.IsAlive);
        Assert.Equal(GameScenes.Map, f.Host.Scenes.Active.BuildIndex);
    }
}
