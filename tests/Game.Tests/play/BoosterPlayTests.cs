/*
 * Plays boosters through a loaded level, from the footer click or booster call to the state of the
 * board afterwards. Each test builds a LevelHost first, because the level's objects are then read
 * from statics such as GameBoard.Instance, FooterGUIController.Instance and BubblesShooter. A
 * booster is given a count of one and chosen, and then either shot or cancelled. The shot tests
 * note the moves, score and filled cells beforehand and check the change, while the cancel test
 * checks that the same bubble objects come back and nothing is spent.
 */
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using static Tessaril.Game.Tests.Play.PlayBoards;

namespace Tessaril.Game.Tests.Play;

public sealed class BoosterPlayTests
{
    /// <summary>Five full rows, no two neighbours alike.</summary>
    private static LevelConstructSet Mixed()
    {
        // Four empty rows come first, so the filled rows have indices 4 to 8. The laser check and
        // the beam height check below rely on these indices.
        var rows = new List<string> { ".", ".", ".", "." };
        // Rows alternate between 11 and 10 cells. Ids run from 10 to 15 and shift by three per
        // row: row 0 starts 10 11 12 and row 1 starts 13 14 15. Touching cells therefore differ,
        // and no plain colour match can account for the removals.
        for (var k = 0; k < 5; k++)
            rows.Add(string.Join(' ', Enumerable.Range(0, 11 - (k & 1)).Select(c => (10 + (c + 3 * k) % 6).ToString())));
        return LevelPicture.Level(new MissionConstruct { movesConstrain = 30, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue, rows.ToArray());
    }

    /// <summary>
    /// One body serves four booster types. The expected cells are taken from what the aim shows, so
    /// no shape is hard-coded here except the row span of the laser.
    /// </summary>
    [Theory]
    [InlineData(FooterBoosterType.BOOMB)]
    [InlineData(FooterBoosterType.MULTI)]
    [InlineData(FooterBoosterType.ROW)]
    [InlineData(FooterBoosterType.LAZE)]
    public void A_booster_chosen_in_the_footer_removes_and_scores_what_it_shows_and_spends_a_move(FooterBoosterType type)
    {
        using var f = new LevelHost(24, Mixed());
        var button = FooterGUIController.Instance!.lstFooterHelper.First(b => b.footerType == type);
        // One unit is enough to choose the booster, and it makes the expected count after the shot
        // exactly 0.
        button.booster!.SetCount(1);
        button.GetComponent<Button>()!.Click();
        f.Host.StepFrames(2);
        Assert.True(BubblesShooter.IsBooster);
        // Read after the booster is chosen but before the shot, so the differences below belong to
        // the shot alone.
        var moves = f.Win.MoveRest;
        var score = ProfileLink.LevelScore;
        var before = f.Grid.GetNotEmptyCells().Count;

        // Straight up the middle of the board.
        f.Input.Press(f.ScreenOf(new Vector2(0f, 0f)));
        // The pointer stays down while these frames run, which gives the aim time to fill its area
        // before it is read.
        f.Host.StepFrames(3);
        // Copied into a list so that the checks after the shot still use the cells that were shown
        // while aiming.
        var area = BubblesShooter.shootGridCellsArea!.cells.ToList();
        Assert.True(area.Count > 1, $"the aim shows {area.Count} cells");
        Assert.All(area, c => Assert.NotNull(c.Node.Find("selector")));
        if (type == FooterBoosterType.LAZE)
        {
            // The sweep reaches across the board: every occupied row in the middle.
            Assert.Equal(new[] { 4, 5, 6, 7, 8 }, area.Select(c => c.Row).Distinct().Order());
        }
        // The area may include empty cells. Those have nothing to remove or score, so they are
        // left out of the later checks.
        var shown = area.Where(c => c.Mainobject != null).ToList();
        f.Input.Release();
        f.Host.StepFrames(2);
        if (type == FooterBoosterType.LAZE)
        {
            var beam = f.Host.Scenes.Active.FindNode("LaserBeam")!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(BoardArt.LaserBeamSprite, beam.spriteName);
            // The node's Y plus the sprite's height gives the top edge, which treats the node as
            // the lower end of the beam.
            float reach = beam.Node.WorldPosition.Y + beam.size!.Value.Y;
            Assert.True(reach >= f.Grid.Rows[4].cells[0]!.Node.WorldPosition.Y, "the beam is drawn up to the top row");
        }
        // Removal plays out over many frames, so the test waits for the board to accept shots
        // again and then runs one more second before it checks the result.
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 1200);
        f.Host.Run(1f);

        Assert.Equal(0, button.booster.Count);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        Assert.All(shown, c => Assert.Null(c.Mainobject));
        // An upper bound rather than an exact count, because bubbles that lose their support may
        // leave the board as well.
        Assert.True(f.Grid.GetNotEmptyCells().Count <= before - shown.Count);
        // At least 10 points per shown bubble, so 7 shown bubbles need a gain of 70 or more.
        Assert.True(ProfileLink.LevelScore >= score + 10 * shown.Count, $"score {ProfileLink.LevelScore - score} for {shown.Count} cells");
    }

    [Fact]
    public void Bomb_shot_in_a_level_clears_its_area_and_spends_one()
    {
        var level = LevelPicture.Level(new MissionConstruct { movesConstrain = 10, timeConstrain = 0 }, NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(
                "11 11 11 11 13 14 15 11 11 11 11",
                "11 11 11 13 14 15 11 11 11 11"));
        using var f = new LevelHost(5, level);
        // This is the booster that holds the count. The footer button fetched below is a separate
        // object that passes the click on to it.
        var bomb = GameBoard.Instance!.GoSet!.BoosterObjects.First(b => b.footerType == FooterBoosterType.BOOMB);
        bomb.SetCount(1);
        var button = FooterGUIController.Instance!.footerBoomb!;
        button.Booster_Click();
        Assert.True(BubblesShooter.IsBooster);
        Assert.NotNull(BubblesShooter.shootBubble!.Booster);
        var before = f.Grid.GetNotEmptyCells().Count;
        var moves = f.Win.MoveRest;
        var score = ProfileLink.LevelScore;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, bomb.Count);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        // Strictly fewer than before minus five, so at least six bubbles have to go.
        Assert.True(f.Grid.GetNotEmptyCells().Count < before - 5);
        Assert.False(BubblesShooter.IsBooster);
        Assert.True(ProfileLink.LevelScore > score);
        // The parked bubbles come back with the refill.
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.Null(BubblesShooter.shootBubble!.Booster);
    }

    /// <summary>
    /// Switching from one booster to another must not park the first booster's bubble in place of
    /// the normal one, or the cancel would bring back the wrong bubble.
    /// </summary>
    [Fact]
    public void Choosing_another_booster_then_cancelling_restores_the_parked_bubbles()
    {
        using var f = new LevelHost(24, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        // Both references are held so that the end of the test can compare identity, not just
        // colour.
        var current = BubblesShooter.shootBubble!;
        var next = BubblesShooter.shootBubbleNext!;
        var boosters = GameBoard.Instance!.GoSet!.BoosterObjects.ToList();
        foreach (var b in boosters) b.SetCount(1);
        var buttons = FooterGUIController.Instance!.lstFooterHelper;
        buttons.First(b => b.footerType == FooterBoosterType.BOOMB).Booster_Click();
        Assert.True(BubblesShooter.IsBoosterFireBoomb);
        buttons.First(b => b.footerType == FooterBoosterType.MULTI).Booster_Click();
        f.Host.StepFrames(1);
        Assert.True(BubblesShooter.IsBoosterFireMulti);
        Assert.False(BubblesShooter.IsBoosterFireBoomb);
        // Still the bubble from before the first choice, although two boosters have been chosen
        // since.
        Assert.Same(current, BubblesShooter.hiddenShootBubble);
        Assert.True(FooterGUIController.Instance.btnCancel!.Node.ActiveSelf);
        FooterGUIController.Instance.btnCancel.GetComponent<CancelBubbleBooster>()!._OnclickCancel();
        Assert.Same(current, BubblesShooter.shootBubble);
        Assert.Same(next, BubblesShooter.shootBubbleNext);
        Assert.True(current.Node.ActiveSelf);
        Assert.False(BubblesShooter.IsBooster);
        Assert.Null(BoosterFunc.ActiveBooster);
        // Choosing, switching and cancelling cost nothing, so each count is still the 1 it was
        // given.
        Assert.All(boosters, b => Assert.Equal(1, b.Count));
    }
}
