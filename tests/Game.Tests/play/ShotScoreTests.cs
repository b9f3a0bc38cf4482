/*
 * Fires shots at small drawn boards and checks the level score, the streak and the flying score
 * texts. A shot is made with ShootAt when the end result is enough, or by pressing and releasing
 * the input by hand when the frames after it must be examined one by one. On a first match a
 * popped bubble is worth 10 and a fallen one 20, and the expected sums are built from that.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using static Tessaril.Game.Tests.Play.PlayBoards;

namespace Tessaril.Game.Tests.Play;

/// <summary>What a shot scores and where its score texts show.</summary>
public class ShotScoreTests
{
    [Fact]
    public void First_match_scores_10_a_bubble_and_20_a_fallen_bubble_then_the_streak_grows_and_a_miss_resets_it()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        Assert.Equal(1, f.Shooter.GoodShoots);
        var balls = f.Grid.lastQuantityBall;
        f.ShootAt(new Vector2(0f, 3f));
        // Three reds at 10, the shot bubble's own 10, the orange falling at 20.
        Assert.Equal(30 + 10 + 20, ProfileLink.LevelScore);
        // The three reds and the orange leave the board; the shot bubble pops in the same turn and
        // was not in the earlier count.
        Assert.Equal(balls - 4, f.Grid.lastQuantityBall);
        Assert.Equal(2, f.Shooter.GoodShoots);
        Assert.Equal(20, f.Shooter.BubbleScore);

        // The orange finds no partner: a miss resets the streak (then the turn adds one).
        var before = f.Grid.lastQuantityBall;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(60, ProfileLink.LevelScore);
        Assert.Equal(2, f.Shooter.GoodShoots);
        Assert.Equal(before + 1, f.Grid.lastQuantityBall);
    }

    /// <summary>
    /// Follows the score texts for four seconds and keeps the highest and lowest edge they reach.
    /// If both extremes lie between the header bar and the footer plate, so does every position in
    /// between.
    /// </summary>
    [Fact]
    public void Score_texts_of_popped_and_fallen_bubbles_stay_over_the_board_as_they_swell_and_rise()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var plate = FooterGUIController.Instance!.imgFooter2!.rectTransform!.CanvasRect;
        var seen = new HashSet<GUIFlyer>();
        // Canvas y grows downwards, so the highest edge is the smallest value. Both start at the
        // opposite extreme, and if no text were seen the range checks would fail.
        float highest = float.MaxValue, lowest = float.MinValue;
        void Look()
        {
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
            {
                seen.Add(flyer);
                // The text swells as it flies, so its half height follows the node's current
                // scale.
                float half = flyer.text!.fontSize * flyer.Node.LocalScale.Y / 2f;
                float y = flyer.GetComponent<RectTransform>()!.anchoredPosition.Y;
                highest = Math.Min(highest, y - half);
                lowest = Math.Max(lowest, y + half);
            }
        }
        // The press is held for three frames so that the aim is set before the release fires the
        // shot.
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step(1f / 60f);
            Look();
        }
        // The three reds, the shot bubble and the orange that fell.
        Assert.True(seen.Count >= 5, $"{seen.Count} score texts");
        Assert.InRange(highest, HeaderGUIController.BarHeight, plate.Min.Y);
        Assert.InRange(lowest, HeaderGUIController.BarHeight, plate.Min.Y);
    }

    // Reds at row 4 columns 3..7 above the shooter; four oranges hang from them in two rows, clear of the shot's path.
    private static readonly string[] PopAndFallRows = LevelPicture.TopRows(
        "11 11 11 12 12 12 12 12 11 11 11",
        ". . . 13 . . 13 . . .",
        ". . . 13 . . . 13 . . .");

    [Fact]
    public void Bubbles_that_fall_together_show_their_score_texts_where_each_left_the_board()
    {
        // The positions of the four oranges are taken before the shot, because falling moves their
        // nodes. The pairs are row and column, matching the 13s in the picture.
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFallRows));
        var camera = f.Host.Camera;
        var hung = new[] { (5, 3), (5, 6), (6, 3), (6, 7) }.Select(rc => camera.WorldToCanvas(f.Grid.Rows[rc.Item1].cells[rc.Item2]!.Node.WorldPosition)).ToList();
        var starts = new Dictionary<GUIFlyer, Vector2>();
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step(1f / 60f);
            // The text "20" picks out the fallen bubbles, as popped ones score 10 here. TryAdd
            // keeps the first position seen for a text and ignores the later ones as it rises.
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
                if (flyer.text!.text == "20") starts.TryAdd(flyer, flyer.GetComponent<RectTransform>()!.anchoredPosition);
        }
        // Each fallen orange's text starts at its own place in the board (less the rise of its first frame), not on one line below it.
        float cell = f.Grid.BubleRadius * 2f * camera.CanvasPerWorld;
        Assert.Equal(4, starts.Count);
        foreach (var at in hung)
            Assert.True(starts.Values.Count(s => Vector2.Distance(s, at) < cell / 2f) == 1, $"no text starts at {at}: {string.Join(" ", starts.Values)}");
    }

    [Fact]
    public void A_fire_row_scores_only_the_bubbles_it_removes()
    {
        // The shooter is blue and the row is red, so no colour match can add to the score: the 30
        // points come from the three reds the booster removes.
        var level = LevelPicture.Level(Moves(10), NormalBallType.Blue, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(24, level);
        var row = GameBoard.Instance!.GoSet!.BoosterObjects.First(b => b.footerType == FooterBoosterType.ROW);
        // A count of 1 lets the test see that the shot used the booster up, leaving 0.
        row.SetCount(1);
        FooterGUIController.Instance!.lstFooterHelper.First(b => b.footerType == FooterBoosterType.ROW).Booster_Click();
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, row.Count);
        Assert.Equal(3 * 10, ProfileLink.LevelScore);
    }
}
