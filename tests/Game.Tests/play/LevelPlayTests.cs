/*
 * Plays whole turns in a headless level and checks the rules of shooting, scoring, boosters,
 * winning and losing, then the board's place on the screen. A test draws a small board as rows of
 * ids, loads it, drives a scripted pointer and steps simulated frames until the turn is over.
 * Expected values follow from the picture, such as three reds popped and one orange dropped. Much
 * of the game state is static (current and next bubble, aim targets, level score), so what a test
 * reads belongs to the host loaded last. The second class follows the visible rows as the board
 * scrolls, and the third fires each footer booster at a mixed board.
 */
using Vantor;

namespace Tessaril.Game.Tests.play;

public class LevelPlayTests
{
    /// <summary>
    /// Makes a move-limited mission when only moves is given. Moves(0, 60) makes a timer level of
    /// 60 seconds without a move limit.
    /// </summary>
    private static MissionConstruct Moves(int moves, int time = 0) => new() { movesConstrain = moves, timeConstrain = time, bubblesCount = 6 };

    // Reds at row 4 columns 4..6 straight above the shooter, and an orange that hangs only from them.
    private static readonly string[] PopAndFall = LevelPicture.TopRows(
        "11 11 11 11 12 12 12 . 11 11 11",
        ". . . . . . 13 . . .");

    [Fact]
    public void A_shot_costs_a_move_and_lands_on_the_board()
    {
        using var f = new LevelHost();
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.NotNull(BubblesShooter.shootBubbleNext);
        var moves = f.Win.MoveRest;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
        // The count may go either way: a bubble that sticks adds one and a match removes several.
        // Only an unchanged count would mean that the shot never landed.
        Assert.NotEqual(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        Assert.NotNull(BubblesShooter.shootBubble);
    }

    [Fact]
    public void First_match_scores_10_a_bubble_and_20_a_fallen_bubble_then_the_streak_grows_and_a_miss_resets_it()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        // The streak starts at 1, so the first match pays the base score of 10 a bubble.
        Assert.Equal(1, f.Shooter.GoodShoots);
        var balls = f.Grid.lastQuantityBall;
        f.ShootAt(new Vector2(0f, 3f));
        // Three reds at 10, the shot bubble's own 10, the orange falling at 20.
        Assert.Equal(30 + 10 + 20, ProfileLink.LevelScore);
        // Three reds and the orange leave the board. The shot bubble pops with them and was not in
        // the count before, so the difference is 4 and not 5.
        Assert.Equal(balls - 4, f.Grid.lastQuantityBall);
        Assert.Equal(2, f.Shooter.GoodShoots);
        // At a streak of 2 the next match would pay 20 a bubble.
        Assert.Equal(20, f.Shooter.BubbleScore);

        // The orange finds no partner: a miss resets the streak (then the turn adds one).
        var before = f.Grid.lastQuantityBall;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(60, ProfileLink.LevelScore);
        Assert.Equal(2, f.Shooter.GoodShoots);
        Assert.Equal(before + 1, f.Grid.lastQuantityBall);
    }

    [Fact]
    public void Score_texts_of_popped_and_fallen_bubbles_stay_over_the_board_as_they_swell_and_rise()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        // The top edge of the footer plate is the lower limit for the texts. Canvas y grows
        // downwards, so "highest" below is the smallest y.
        var plate = FooterGUIController.Instance!.imgFooter2!.rectTransform!.CanvasRect;
        var seen = new HashSet<GUIFlyer>();
        // Both extremes start at the opposite end of the range, so the first text seen replaces
        // them.
        float highest = float.MaxValue, lowest = float.MinValue;
        // Widens the extremes by the texts now alive. The half height includes the node's scale,
        // so a swelling text reaches further than its anchor point.
        void Look()
        {
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
            {
                seen.Add(flyer);
                float half = flyer.text!.fontSize * flyer.Node.LocalScale.Y / 2f;
                float y = flyer.GetComponent<RectTransform>()!.anchoredPosition.Y;
                highest = Math.Min(highest, y - half);
                lowest = Math.Max(lowest, y + half);
            }
        }
        // The shot is written out so that Look can run after each frame. A text lives only for a
        // while, and its largest size could fall between two coarser samples.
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
        // Both edges must stay between the header's bottom and the footer's top for the whole life
        // of the texts.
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
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFallRows));
        var camera = f.Host.Camera;
        // The four places are turned into canvas points before the shot, while the oranges still
        // hang there. Each pair is a row and a column from the picture.
        var hung = new[] { (5, 3), (5, 6), (6, 3), (6, 7) }.Select(rc => camera.WorldToCanvas(f.Grid.Rows[rc.Item1].cells[rc.Item2]!.Node.WorldPosition)).ToList();
        var starts = new Dictionary<GUIFlyer, Vector2>();
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step(1f / 60f);
            // A fallen bubble pays 20 here and a popped one 10, so the text picks out the oranges.
            // TryAdd keeps the first position of each text and ignores the later ones, when it has
            // risen.
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
                if (flyer.text!.text == "20") starts.TryAdd(flyer, flyer.GetComponent<RectTransform>()!.anchoredPosition);
        }
        // Each fallen orange's text starts at its own place in the board (less the rise of its first frame), not on one line below it.
        float cell = f.Grid.BubleRadius * 2f * camera.CanvasPerWorld;
        Assert.Equal(4, starts.Count);
        // Each hanging place needs exactly one text within half a bubble's width. Four texts
        // starting from one shared line would fail this even though their number is right.
        foreach (var at in hung)
            Assert.True(starts.Values.Count(s => Vector2.Distance(s, at) < cell / 2f) == 1, $"no text starts at {at}: {string.Join(" ", starts.Values)}");
    }

    [Fact]
    public void A_two_bounce_shot_flies_its_path_length_at_the_shot_speed()
    {
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . . 11 . . . . ."));
        using var f = new LevelHost(5, level);
        // The offset aims about 35 degrees above the horizontal, shallow enough for the path to
        // meet both side walls before it reaches the board.
        var touch = f.Shooter.Node.WorldPosition + new Vector2(3f, 2.12f);
        f.Input.Press(f.ScreenOf(touch));
        f.Host.StepFrames(2);
        var sel = f.Shooter.mRS!;
        // Checked while still aiming, so a changed board width that alters the number of bounces
        // fails here and not in the timing below.
        Assert.Equal(2, CountWallLegs(sel));
        f.Input.Release();
        f.Host.StepFrames(2);
        // The last entry of the lengths along the path is its total, both bounces included.
        var total = sel.ShootLineLengthsFT[^1];
        Assert.Equal(total / f.Shooter.speed, f.Shooter.LastFlightTime, 4);
        // Still flying shortly before the end, landed right after it.
        f.Host.Run(f.Shooter.LastFlightTime - 0.15f);
        // The two frames after the release already count as flight, so this point lies about 0.12
        // s before the landing.
        Assert.True(f.Board.isShootBubble);
        // The extra 0.2 s passes the landing by about 0.08 s.
        f.Host.Run(0.2f);
        // The board had no red before, so a red in row 5 or above can only be the bubble just
        // shot.
        Assert.NotNull(f.Grid.Cells.Find(c => c.Row <= 5 && c.Mainobject?.id == 12));
    }

    [Theory]
    [InlineData(true, 5)]   // an active ghost stops the aim in its own row
    [InlineData(false, 4)]  // an inactive ghost has no collider: the aim passes on to the row above
    public void The_aim_meets_a_ghost_only_while_it_is_active(bool ghostActive, int hitRow)
    {
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("11 11 11 11 11 11 11 11 11 11 11", ". . . 21 21 21 21 . . ."));
        // The flag has to be changed before the host is built, because the cells are made from
        // this level data.
        foreach (var c in level.cells!)
            if (c.gridObjects![0].id == 21) c.gridObjects[0].isGhostActive = ghostActive;
        using var f = new LevelHost(5, level);
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
        f.Host.StepFrames(2);
        // With active ghosts the aim stops in row 5, where they lie. With inactive ones it goes on
        // to the full row 4 behind them.
        Assert.Equal(hitRow, BubblesShooter.hitTargetGridCell!.Row);
        f.Input.Release();
    }

    public static TheoryData<string> WaysOffTheBoard => new() { "above the window", "left of the window", "into the letterbox bar", "released the frame it left" };

    [Theory]
    [MemberData(nameof(WaysOffTheBoard))]
    public void A_pointer_that_leaves_the_board_while_aiming_fires_nothing(string way)
    {
        using var f = new LevelHost();
        // A wide window: the canvas sits between two letterbox bars.
        f.Host.Screen.Resize(1400, 1280);
        var moves = f.Win.MoveRest;
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
        f.Host.StepFrames(2);
        // Confirms that the aim was good before the pointer left. Without this a shot that never
        // armed would pass the test too.
        Assert.True(BubblesShooter.CanShoot);
        var view = f.Host.Screen;
        // These are screen pixels, so negative values lie above or left of the window. The last
        // arm serves both remaining cases, a point 20 pixels right of the canvas.
        var off = way switch
        {
            "above the window" => new Vector2(700, -30),
            "left of the window" => new Vector2(-40, 500),
            _ => new Vector2(view.ViewOrigin.X + view.ViewSize.X + 20, 400),
        };
        // Here the move off the board and the release arrive together, so no held frame outside
        // the board can drop the aim first.
        if (way == "released the frame it left") f.Input.Release(off);
        else
        {
            f.Input.Move(off);
            f.Host.StepFrames(3);
            // Still held: nothing flies before the release either.
            Assert.Equal(moves, f.Win.MoveRest);
            Assert.False(f.Board.isShootBubble);
            // Back over the board, still held: the aim stays dropped until a new press.
            f.Input.Move(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
            f.Host.StepFrames(2);
            // The aim was dropped when the pointer left, so this release has nothing to fire.
            f.Input.Release(off);
        }
        f.Host.Run(1f);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(0, f.Board.TurnsPlayed);
        Assert.False(BubblesShooter.CanShoot);
        // A new press aims and shoots as before.
        f.ShootAt(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f));
        // Exactly one move is gone after the new press, so the dropped aim did not go off along
        // with it.
        Assert.Equal(moves - 1, f.Win.MoveRest);
    }

    [Fact]
    public void A_new_level_never_fires_the_aim_left_by_the_last_one()
    {
        // The first host is disposed with the pointer still down and the aim armed. CanShoot is
        // static, so this state could reach the next level.
        using (var old = new LevelHost())
        {
            old.Input.Press(old.ScreenOf(old.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
            old.Host.StepFrames(2);
            Assert.True(BubblesShooter.CanShoot);
        }
        using var f = new LevelHost();
        var moves = f.Win.MoveRest;
        f.Host.Run(1f);
        Assert.Equal(moves, f.Win.MoveRest);
        // Comparing with the level's own data also catches a shot fired while the scene was
        // loading, before moves was read.
        Assert.Equal(GameConstructSet.Instance!.GetLevelConstructSet(0)!.levelMission!.movesConstrain, moves);
        Assert.False(f.Board.isShootBubble);
    }

    /// <summary>
    /// Counts the bundles before LastRayIndex that end on a wall, which is the number of bounces.
    /// The bundle at LastRayIndex itself is left out.
    /// </summary>
    private static int CountWallLegs(MultiRaySelector<MainObject> sel)
    {
        var n = 0;
        for (var i = 0; i < sel.LastRayIndex; i++)
            if (sel.surfRayBundles[i].Target is AimWall) n++;
        return n;
    }

    [Fact]
    public void A_timer_level_always_refills_both_bubbles_and_costs_no_moves()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(0, 60), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        Assert.True(f.Win.UseTimer);
        for (var i = 0; i < 3; i++)
        {
            // Three shots at the same point use more bubbles than the current and the next one, so
            // both slots must have been refilled in between.
            f.ShootAt(new Vector2(-0.3f, 3f));
            f.Host.Run(1f);
            Assert.NotNull(BubblesShooter.shootBubble);
            Assert.NotNull(BubblesShooter.shootBubbleNext);
        }
        // The count starts at zero in a timer level and must neither go negative nor be taken for
        // a loss.
        Assert.Equal(0, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        // The shots have already used part of the 60 seconds, so another full minute surely passes
        // the limit.
        f.Host.Run(60f);
        Assert.Equal(GameResult.Loose, f.Win.GameResult);
        Assert.NotNull(f.Window("OutOfMovesPrefab"));
    }

    [Fact]
    public void No_shot_can_be_fired_once_the_level_is_lost()
    {
        // The orange shot meets the reds and matches none of them, so the only move is spent with
        // the board still full.
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
        Assert.Equal(GameResult.Loose, f.Win.GameResult);
        var turns = f.Board.TurnsPlayed;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        // A whole press and release is played again. The unchanged turn and bubble counts show
        // that the lost level ignores it.
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(turns, f.Board.TurnsPlayed);
        Assert.Equal(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.NotNull(f.Window("OutOfMovesPrefab"));
    }

    [Fact]
    public void Clearing_the_board_wins_and_launches_the_moves_left_as_500_point_bubbles()
    {
        var level = LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        // Read before the bonus starts, so that the growth measured later is the bonus alone.
        var scoreAtWin = ProfileLink.LevelScore;
        f.Host.Run(8f);
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        // Nine moves were left: nine bonus bubbles, no more.
        Assert.Equal(9, f.Shooter.BonusLaunched);
        Assert.Equal(0, f.Win.MoveRest);
        // A lower bound, because a bonus bubble also pays for its burst on top of the 500.
        Assert.True(ProfileLink.LevelScore >= scoreAtWin + 9 * 500);
    }

    [Fact]
    public void Bonus_bubbles_burst_in_sight_on_the_board_with_their_score_texts_on_three_lines()
    {
        var level = LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        var camera = f.Host.Camera;
        // The upper edge of the play area in canvas units, against which the starting heights are
        // measured.
        float top = camera.WorldToCanvas(new Vector2(0f, f.Shooter.beamTop)).Y;
        float cell = f.Grid.BubleRadius * 2f * camera.CanvasPerWorld;
        var starts = new Dictionary<GUIFlyer, Vector2>();
        // Stops when the victory window appears, or after eight seconds at most. TryAdd below
        // keeps where each text started and not where it rose to.
        for (int i = 0; i < 60 * 8 && f.Window("VictoryWindowPrefab") == null; i++)
        {
            f.Host.Step(1f / 60f);
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
                if (flyer.text!.text == "500") starts.TryAdd(flyer, flyer.GetComponent<RectTransform>()!.anchoredPosition);
        }
        Assert.Equal(9, starts.Count);
        // Each text starts below the board's top edge and inside the screen, not under the header on one line.
        var lines = starts.Values.Select(p => MathF.Round(p.Y)).Distinct().ToList();
        // The allowed band runs from one bubble's width below the top edge down to the middle of
        // the reference screen.
        Assert.All(starts.Values, p => Assert.InRange(p.Y, top + cell, ScreenInfo.ReferenceHeight / 2f));
        // Heights were rounded to whole units, so texts of one line count once. Two lines are
        // accepted as well as three.
        Assert.InRange(lines.Count, 2, 3);
    }

    [Theory]
    [InlineData(2, 2)]  // one move left: the next slot is empty, the current and one new bubble fly
    [InlineData(3, 3)]  // two left: current, next and one new, although only two moves remain
    public void The_first_bonus_pass_launches_its_bubbles_even_with_fewer_moves_left(int moves, int launched)
    {
        var level = LevelPicture.Level(Moves(moves), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        // The winning shot has taken one move, so two moves leave one and three leave two.
        Assert.Equal(moves - 1, f.Win.MoveRest);
        var scoreAtWin = ProfileLink.LevelScore;
        f.Host.Run(8f);
        Assert.Equal(launched, f.Shooter.BonusLaunched);
        // Although more bubbles fly than moves were left, the count ends at zero and not below.
        Assert.Equal(0, f.Win.MoveRest);
        // Points go by bubbles launched. With one move left two fly, which gives at least 1000
        // points and not 500.
        Assert.True(ProfileLink.LevelScore >= scoreAtWin + launched * 500);
    }

    [Fact]
    public void A_release_outside_the_cone_fires_nothing()
    {
        using var f = new LevelHost();
        var moves = f.Win.MoveRest;
        // This offset points only about 9 degrees above the horizontal, which is too flat for the
        // aim to arm.
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(3f, 0.5f)));
        f.Host.StepFrames(3);
        Assert.False(BubblesShooter.CanShoot);
        f.Input.Release();
        f.Host.StepFrames(5);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(0, f.Board.TurnsPlayed);
    }

    [Fact]
    public void Bomb_shot_in_a_level_clears_its_area_and_spends_one()
    {
        var level = LevelPicture.Level(new MissionConstruct { movesConstrain = 10, timeConstrain = 0 }, NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(
                "11 11 11 11 13 14 15 11 11 11 11",
                "11 11 11 13 14 15 11 11 11 11"));
        using var f = new LevelHost(5, level);
        var bomb = GameBoard.Instance!.GoSet!.BoosterObjects.First(b => b.footerType == FooterBoosterType.BOOMB);
        // One booster in stock before the click is enough to choose it, and lets the test see
        // exactly one spent.
        bomb.SetCount(1);
        var button = FooterGUIController.Instance!.footerBoomb!;
        button.Booster_Click();
        Assert.True(BubblesShooter.IsBooster);
        // The current bubble now carries the booster, so the usual press and release fire the
        // bomb.
        Assert.NotNull(BubblesShooter.shootBubble!.Booster);
        var before = f.Grid.GetNotEmptyCells().Count;
        var moves = f.Win.MoveRest;
        var score = ProfileLink.LevelScore;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, bomb.Count);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        // Neighbours in this picture differ enough that one coloured shot would clear few cells.
        // More than five gone shows the work of the bomb's area.
        Assert.True(f.Grid.GetNotEmptyCells().Count < before - 5);
        Assert.False(BubblesShooter.IsBooster);
        Assert.True(ProfileLink.LevelScore > score);
        // The parked bubbles come back with the refill.
        Assert.NotNull(BubblesShooter.shootBubble);
        // The current bubble must be an ordinary one again, otherwise the next shot would still be
        // a bomb with none in stock.
        Assert.Null(BubblesShooter.shootBubble!.Booster);
    }

    [Theory]
    [InlineData(4, 5, -0.1f, -0.2f, 5, 4)]  // below left of the hit cell: lower left neighbour
    [InlineData(4, 5, 0.1f, -0.2f, 5, 5)]   // below right: lower right neighbour
    [InlineData(4, 7, 0f, -0.2f, 4, 7)]     // an empty cell of the top object row is itself the landing cell
    public void Landing_cell_by_the_side_of_the_hit(int row, int col, float dx, float dy, int landRow, int landCol)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var hit = f.Grid.Rows[row].cells[col]!;
        // The target is set directly, without aiming. The offset from the cell's centre stands for
        // the point of contact and decides the side on which the bubble settles.
        f.Shooter.SetShootTargets(hit, hit.Node.WorldPosition + new Vector2(dx, dy), BubblesShooter.shootBubble!);
        Assert.Same(hit, BubblesShooter.hitTargetGridCell);
        // Row 5 is shifted by half a cell, so the lower neighbours of column 5 in row 4 are
        // columns 4 and 5 of row 5. Contact on the left gives (5, 4) and on the right (5, 5).
        Assert.Equal((landRow, landCol), (BubblesShooter.freeTargetGridCell!.Row, BubblesShooter.freeTargetGridCell.Column));
        Assert.True(BubblesShooter.CanShoot);
        // Setting the targets armed a shot. Clearing them must disarm it, or the next frame could
        // fire.
        f.Shooter.CleanTargets();
        Assert.False(BubblesShooter.CanShoot);
    }

    [Fact]
    public void A_refill_without_shots_left_still_calls_back()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
        var called = 0;
        // With no moves left there is no bubble to bring in, yet code waiting for the refill would
        // hang if its callback were dropped.
        f.Shooter.SetNextBubble(() => called++, false);
        f.Host.Run(1f);
        // Exactly one call: neither lost nor repeated during the following second.
        Assert.Equal(1, called);
    }

    [Fact]
    public void At_the_start_special_ids_become_colours_question_marks_take_a_shooter_colour_and_the_stars_scale()
    {
        // Ghost 23, minus 31, plus 37, a red with duo picture 43, a question mark 47 and a colourless 16.
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("23 31 37 12 47 16 12 12 12 12 12"));
        // The picture format has no place for a second colour, so the duo id is written into the
        // cell at column 3 before the level is loaded.
        level.cells!.Single(c => c.row == 4 && c.column == 3).gridObjects![0].idDuoBubbles = 43;
        var logged = new List<string>();
        // The score line is written while the level is being built, so the static logger must be
        // replaced before the host exists. The finally block puts it back even when the build
        // throws.
        var debugLog = BoardServices.DebugLog;
        BoardServices.DebugLog = logged.Add;
        LevelHost f;
        try { f = new LevelHost(5, level); }
        finally { BoardServices.DebugLog = debugLog; }
        // The host was assigned inside the try block, so this second variable exists only to
        // dispose it at the end of the test.
        using var _ = f;
        var row = f.Grid.Rows[4];
        Assert.Equal(new[] { 12, 12, 12, 12 }, Enumerable.Range(0, 4).Select(c => row[c]!.Mainobject!.id));
        Assert.Equal(12, row[3]!.Mainobject!.idDouBubble);
        // The question mark takes its colour by choice, so the test asks only that it is one the
        // shooter can deal.
        Assert.Contains(row[4]!.Mainobject!.id, f.Shooter.lstMainObjectCurrent);
        // Ten scoring objects (the colourless bubble carries none), 25 points each on average.
        Assert.Contains("AverageScore: 250", logged);
    }

    [Fact]
    public void The_four_extra_colours_of_level_1066_join_the_start_list_once()
    {
        // Both start bubbles and the whole board are red, so the list holds one id of its own and
        // the other four must be the added colours.
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Red, LevelPicture.TopRows("12 12 12 12"));
        // Index 1065 is level 1066 in 1-based numbering.
        using var f = new LevelHost(1065, level);
        Assert.Equal(new[] { 12, 10, 11, 14, 15 }, f.Shooter.shootBubblesOnBoartAtStart.Select(m => m.id));
        // A turn is played to see whether the extra colours are added a second time. The list must
        // keep the same ids in the same order.
        f.ShootAt(new Vector2(2f, 3f));
        Assert.Equal(new[] { 12, 10, 11, 14, 15 }, f.Shooter.shootBubblesOnBoartAtStart.Select(m => m.id));
    }

    [Fact]
    public void A_turn_with_nothing_to_fire_changes_no_counter()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        // The counters are read after a normal turn, so the streak and the ball count have already
        // moved from their starting values.
        var streak = f.Shooter.GoodShoots;
        var balls = f.Grid.lastQuantityBall;
        var moves = f.Win.MoveRest;
        var hit = f.Grid.Rows[4].cells[1]!;
        // Targets are set by hand so that the shot is armed, then the bubble is taken away. The
        // turn begins with nothing to fire.
        f.Shooter.SetShootTargets(hit, hit.Node.WorldPosition - new Vector2(0.1f, 0.2f), BubblesShooter.shootBubble!);
        var parked = BubblesShooter.shootBubble!;
        BubblesShooter.shootBubble = null;
        f.Host.StepFrames(3);
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 600);
        Assert.Equal(streak, f.Shooter.GoodShoots);
        Assert.Equal(balls, f.Grid.lastQuantityBall);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        // The static slot no longer points to this bubble, so the test removes its node itself.
        Node.Destroy(parked.Node);
    }

    [Fact]
    public void A_fire_row_scores_only_the_bubbles_it_removes()
    {
        var level = LevelPicture.Level(Moves(10), NormalBallType.Blue, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(24, level);
        // The count and the button are two views of the same booster: the stock is set on the
        // catalogue object and the choice is made in the footer.
        var row = GameBoard.Instance!.GoSet!.BoosterObjects.First(b => b.footerType == FooterBoosterType.ROW);
        row.SetCount(1);
        FooterGUIController.Instance!.lstFooterHelper.First(b => b.footerType == FooterBoosterType.ROW).Booster_Click();
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, row.Count);
        // Only three cells of the row hold bubbles, so the row pays 30. Its empty cells pay
        // nothing, nor does the shot itself.
        Assert.Equal(3 * 10, ProfileLink.LevelScore);
    }

    [Fact]
    public void A_timer_level_win_launches_no_bonus_bubbles()
    {
        var level = LevelPicture.Level(Moves(0, 60), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        f.Host.Run(8f);
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        // The bonus is paid in moves left over, and a timer level has none, so the window comes
        // without any launches.
        Assert.Equal(0, f.Shooter.BonusLaunched);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // pressed and released between two frames, as a touchpad tap arrives
    public void A_tap_on_the_shooter_bubble_swaps_current_and_next(bool withinOneFrame)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var current = BubblesShooter.shootBubble!;
        var next = BubblesShooter.shootBubbleNext!;
        // Press and release fall between two frames, so code that only looks at whether the button
        // is down in a frame would miss the tap.
        if (withinOneFrame) f.Input.Tap(f.ScreenOf(current.Node.WorldPosition));
        else
        {
            f.Input.Press(f.ScreenOf(current.Node.WorldPosition));
            f.Host.StepFrames(2);
            f.Input.Release();
        }
        f.Host.Run(0.5f);
        // The same two objects must have changed places. Comparing colours alone would also accept
        // newly made bubbles.
        Assert.Same(next, BubblesShooter.shootBubble);
        Assert.Same(current, BubblesShooter.shootBubbleNext);
        // The slots change hands before this matters on screen, so the position shows that the
        // swap movement has finished too.
        Assert.Equal(f.Shooter.bubblePosition.X, next.Node.WorldPosition.X, 3);
        Assert.False(f.Shooter.isSwap);
        Assert.Equal(0, f.Board.TurnsPlayed);
    }

    [Fact]
    public void Landing_nudges_the_bubbles_around_it_but_not_the_popping_area()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var sb = BubblesShooter.shootBubble!;
        var landing = f.Grid.Rows[5].cells[4]!;
        // The bubble is put into the landing cell by hand, which tests the search around it
        // without a flight.
        sb.Node.WorldPosition = landing.Node.WorldPosition;
        sb.ShootRaycasts(null, int.MinValue);
        // The bubbles found are turned into row and column pairs. Above cell (5, 4) lie (4, 4) and
        // (4, 5), because row 5 is shifted by half a cell.
        var near = sb.lstObjBall.Select(m => (m.ParentCell!.Row, m.ParentCell.Column)).ToHashSet();
        Assert.Contains((4, 4), near);
        Assert.Contains((4, 5), near);
        var area = new CellsGroup();
        area.Add(f.Grid.Rows[4].cells[4]);
        area.Add(f.Grid.Rows[4].cells[5]);
        // The same search again, now with those two cells given as the popping group. They must
        // drop out while the other neighbours stay.
        sb.ShootRaycasts(area, int.MinValue);
        Assert.DoesNotContain(sb.lstObjBall, m => area.Contain(m.ParentCell));
        Assert.NotEmpty(sb.lstObjBall);
        // The nudge goes out and comes back.
        f.Host.Run(0.5f);
        // Column 3 lies just outside the popping group. A zero local position means that the
        // bubble is exactly back in its cell.
        Assert.Equal(Vector2.Zero, f.Grid.Rows[4].cells[3]!.Mainobject!.Node.LocalPosition);
    }

    [Fact]
    public void Choosing_another_booster_then_cancelling_restores_the_parked_bubbles()
    {
        using var f = new LevelHost(24, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var current = BubblesShooter.shootBubble!;
        var next = BubblesShooter.shootBubbleNext!;
        var boosters = GameBoard.Instance!.GoSet!.BoosterObjects.ToList();
        // One of each lets both boosters be chosen and makes a wrongly spent one visible at the
        // end.
        foreach (var b in boosters) b.SetCount(1);
        var buttons = FooterGUIController.Instance!.lstFooterHelper;
        buttons.First(b => b.footerType == FooterBoosterType.BOOMB).Booster_Click();
        Assert.True(BubblesShooter.IsBoosterFireBoomb);
        buttons.First(b => b.footerType == FooterBoosterType.MULTI).Booster_Click();
        f.Host.StepFrames(1);
        Assert.True(BubblesShooter.IsBoosterFireMulti);
        Assert.False(BubblesShooter.IsBoosterFireBoomb);
        // The second choice must not park the bomb in place of the coloured bubble, or cancelling
        // would bring back the bomb.
        Assert.Same(current, BubblesShooter.hiddenShootBubble);
        Assert.True(FooterGUIController.Instance.btnCancel!.Node.ActiveSelf);
        FooterGUIController.Instance.btnCancel.GetComponent<CancelBubbleBooster>()!._OnclickCancel();
        Assert.Same(current, BubblesShooter.shootBubble);
        Assert.Same(next, BubblesShooter.shootBubbleNext);
        // Parking hides the node, so cancelling has to show it again as well as put it back in the
        // slot.
        Assert.True(current.Node.ActiveSelf);
        Assert.False(BubblesShooter.IsBooster);
        Assert.Null(BoosterFunc.ActiveBooster);
        // Choosing and cancelling cost nothing; a booster is spent only when it is fired.
        Assert.All(boosters, b => Assert.Equal(1, b.Count));
    }

    [Fact]
    public void Skipping_the_win_show_credits_the_moves_not_launched_and_the_bubbles_in_flight_once()
    {
        var level = LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(9, f.Win.MoveRest);
        // Stops on the first launches, when some moves have become bubbles and others have not.
        // Only such a mixed state tests both parts of the credit.
        f.Host.RunUntil(() => f.Shooter.BonusLaunched >= 3, 600);
        // The first pass launched the current, the next and one new bubble: three moves spent, three in flight.
        Assert.Equal(3, f.Shooter.BonusLaunched);
        Assert.Equal(6, f.Win.MoveRest);
        Assert.Equal(3, f.Shooter.BonusInFlight);
        var before = ProfileLink.LevelScore;
        // Six moves at 500, and three bubbles in flight at 500 and their burst.
        var credit = 9 * 500 + 3 * f.Shooter.BubbleScore;
        // The second call stands for a double tap and must pay nothing, so the score below
        // includes the credit once.
        f.Board.OnSkipWin();
        f.Board.OnSkipWin();
        Assert.Equal(before + credit, ProfileLink.LevelScore);
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        // Long enough for the three bubbles to have landed, had they been left flying.
        f.Host.Run(8f);
        Assert.Equal(3, f.Shooter.BonusLaunched);
        // The bubbles in flight were taken away with the skip: they pay nothing more.
        Assert.Equal(before + credit, ProfileLink.LevelScore);
        Assert.Single(f.WindowNames);
    }

    [Fact]
    public void Bubbles_in_flight_at_a_skip_burst_no_score_text_behind_the_victory_window()
    {
        var level = LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        f.Host.RunUntil(() => f.Shooter.BonusLaunched >= 3, 600);
        // Makes sure that there are bubbles in the air at the skip, since without them the checks
        // below would hold for no reason.
        Assert.Equal(3, f.Shooter.BonusInFlight);
        f.Board.OnSkipWin();
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        var texts = new HashSet<GUIFlyer>();
        // Looks at each frame for two seconds, because a score text that came and went between
        // samples would be missed.
        for (int i = 0; i < 60 * 2; i++)
        {
            f.Host.Step(1f / 60f);
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
                if (flyer.text!.text == "500") texts.Add(flyer);
        }
        Assert.Empty(texts);
        // Nor do they fly on behind the window.
        Assert.DoesNotContain(f.Host.Scenes.Active.Root.GetComponentsInChildren<ShootBubble>(), b => b.Node.WorldPosition.Y > f.Shooter.Node.WorldPosition.Y + 1f);
    }

    [Theory]
    [InlineData(true, "level 6 won")]
    [InlineData(false, "level 6 lost")]
    public void The_log_of_a_level_holds_its_start_and_its_result(bool win, string result)
    {
        var level = win
            ? LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue, LevelPicture.TopRows(". . . . 12 12 12 . . . ."))
            : LevelPicture.Level(Moves(2), NormalBallType.Orange, NormalBallType.Blue, PopAndFall);
        // Capture starts before the host is built, so the lines written during loading are
        // included.
        using var log = new LogCapture();
        using var f = new LevelHost(5, level);
        // Two swaps, aims and shots, as a player plays them.
        for (var i = 0; i < 2; i++)
        {
            // Two swaps bring the first colour back to the front, so the red needed for the win is
            // again the one fired first.
            f.Input.Press(f.ScreenOf(BubblesShooter.shootBubble!.Node.WorldPosition));
            f.Host.StepFrames(2);
            f.Input.Release();
            f.Host.Run(0.5f);
        }
        // The winning board ends after one shot and the losing one after two. The check on the
        // result keeps a shot from being fired into a finished level.
        for (var i = 0; i < 2 && f.Win.GameResult == GameResult.None; i++) f.ShootAt(new Vector2(0f, 3f));
        f.Host.Run(8f);
        if (!win) f.Click("OutOfMovesPrefab", "Panel/GiveUp");
        f.Host.Run(1f);
        Assert.NotNull(f.Window(win ? "VictoryWindowPrefab" : "LossWindowPrefab"));
        // Besides the session's one line about its online services, nothing per swap, aim or shot.
        var lines = log.Lines.Where(l => l.Kind == LogKind.Info && !l.Text.StartsWith("online services:", StringComparison.Ordinal))
            .Select(l => l.Text).ToList();
        // An exact count, so a new log line for each swap, aim or shot fails here.
        Assert.Equal(3, lines.Count);
        Assert.Equal("start play mode", lines[0]);
        Assert.Equal("level 6 start", lines[1]);
        Assert.StartsWith(result + ", score ", lines[2]);
    }

    [Fact]
    public void Retry_loads_the_level_afresh()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        var old = f.Board;
        f.Click("OutOfMovesPrefab", "Panel/GiveUp");
        f.Click("LossWindowPrefab", "Panel/Retry");
        // Waits for a board that differs from the old one and already has its controller, since
        // the properties read below go through it.
        Assert.True(f.Host.RunUntil(() => GameBoard.Instance is { WController: not null } b && b != old, 600));
        f.Host.Run(3f);
        Assert.False(old.IsAlive);
        // The single move is back, although the old level ended with none.
        Assert.Equal(1, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        Assert.True(f.WindowNames.Count == 0, string.Join(", ", f.WindowNames));
        Assert.NotNull(BubblesShooter.shootBubble);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
    }

    [Fact]
    public void The_remote_move_list_sets_the_level_moves()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        // The list uses 1-based levels, so entry 6 belongs to the level loaded with index 5. It
        // replaces the 20 moves of the picture with 33.
        RemoteConfigManager.Config = new RemoteConfigData { data = new DataRemote { Config_MovesInLevel = "[{\"Level\":6,\"Moves\":33}]" } };
        // The level is loaded again because the one on screen was built before the list was set.
        f.LoadLevelAgain();
        Assert.Equal(33, f.Win.MoveRest);
        // The configuration is static, so it is emptied again to keep the 33 moves out of later
        // tests.
        RemoteConfigManager.Config = new RemoteConfigData();
    }

    [Theory]
    [InlineData("11 11 11 11 37 12 12 . 11 11 11")]   // the plus bubble pops after the others
    [InlineData("11 11 11 11 12 12 37 . 11 11 11")]
    public void A_plus_bubble_popped_with_the_last_move_deals_bubbles_for_the_moves_it_gives(string row)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Red, NormalBallType.Blue, LevelPicture.TopRows(row, ". . . . . . . . . .")));
        // With a single move there is no next bubble, so after the shot nothing is waiting to move
        // up into the shooter.
        Assert.Null(BubblesShooter.shootBubbleNext);
        f.ShootAt(new Vector2(0f, 3f));
        f.Host.Run(2f);
        // The last move is spent and the plus bubble brings in two: 1 - 1 + 2 = 2.
        Assert.Equal(2, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        // Moves without a bubble to fire would leave the player stuck, so the shooter must have
        // been loaded again.
        Assert.NotNull(BubblesShooter.shootBubble);
    }

    [Fact]
    public void A_finished_level_leaves_no_footer_behind_in_the_catalogue()
    {
        using var f = new LevelHost();
        // Only a weak reference is kept, so the test itself does not hold the button in memory.
        var old = OldFooterButton(f);
        var board = f.Board;
        SceneLoader.Instance!.LoadScene(LevelScene.BuildIndex);
        // The level is built again behind the loading window.
        Assert.True(f.Host.RunUntil(() => !board.IsAlive, 300));
        f.Host.Run(1f);
        // The second collection takes what the finalizers run in between have let go. With a
        // single pass such objects could still look alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A button still alive would mean that something outlasting the level, such as the shared
        // catalogue, still points to it.
        Assert.False(old.IsAlive);
    }

    // Out of line, so no local keeps the button alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference OldFooterButton(LevelHost f) => new(FooterGUIController.Instance!.lstFooterHelper[0]);
}


/// <summary>
/// Checks where rows land on the screen, comparing grid positions with the edges of the header and
/// footer in the same screen pixels.
/// </summary>
public sealed class BoardViewTests
{
    /// <summary>Eleven full rows below the service rows, no two neighbours alike: the level starts scrolled.</summary>
    private static LevelConstructSet TallLevel()
    {
        var rows = new List<string> { ".", ".", ".", "." };
        // The id is 10 + (c + 3k) mod 6. Cells side by side differ by 1 and touching cells of two
        // rows by 2, 3 or 4, never by a multiple of 6, so no two neighbours match. Odd rows have
        // ten cells instead of eleven.
        for (var k = 0; k < 11; k++)
            rows.Add(string.Join(' ', Enumerable.Range(0, 11 - (k & 1)).Select(c => (10 + (c + 3 * k) % 6).ToString())));
        var level = LevelPicture.Level(new MissionConstruct { movesConstrain = 30, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue, rows.ToArray());
        // The picture fills rows 4 to 14, so the grid is made taller than those 15 rows.
        level.vertSize = 16;
        return level;
    }

    [Fact]
    public void The_board_is_seen_below_the_header_and_above_the_footer_at_every_window_size_as_it_scrolls()
    {
        using var f = new LevelHost(5, TallLevel());
        for (var shot = 0; shot < 4; shot++)
        {
            // Tall, wide and narrow windows are tried on the same board state, so a fault in
            // scaling cannot hide behind one aspect ratio.
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (400, 1000), (720, 1280) })
            {
                f.Host.Screen.Resize(w, h);
                f.Host.StepFrames(1);
                var screen = f.Host.Screen;
                // The radius is taken from world to canvas to screen units, because the row
                // positions it is added to are screen pixels.
                float radius = f.Grid.BubleRadius * f.Host.Camera.CanvasPerWorld * screen.Scale;
                float headerBottom = screen.CanvasToScreen(new Vector2(0, HeaderGUIController.BarHeight)).Y;
                // The smallest top edge among the buttons is the first part of the footer that the
                // board could touch. It is in canvas units until the next line converts it.
                float footerTop = FooterGUIController.Instance!.lstFooterHelper.Min(b => b.Node.GetComponent<RectTransform>()!.CanvasRect.Min.Y);
                footerTop = screen.CanvasToScreen(new Vector2(0, footerTop)).Y;
                float RowY(int row) => f.Host.Camera.WorldToScreenPoint(f.Grid.Rows[row].cells[0]!.Node.WorldPosition).Y;

                // The Part's rule inside the visible area: the reference row right under the header.
                int firstEmpty = f.Grid.GetFirstEmptyRowNumber();
                // Four empty rows and eleven full ones make row 15 the first empty one, which is
                // more than the visible area holds.
                Assert.True(firstEmpty >= 15, "the level starts scrolled");
                // Counts back from the first empty row by the number of visible rows, but never
                // above the first row that may be shown.
                int reference = Math.Max(BubbleGrid.rowTopCanShow, firstEmpty - f.Grid.visibleRowsCount);
                Assert.Equal(headerBottom + radius, RowY(reference), 1);
                // The lowest bubbles and the first empty row below them stay above the footer.
                Assert.True(RowY(firstEmpty) + radius < footerTop, $"row {firstEmpty} reaches the footer at {w} x {h}");
            }
            // The shot is fired at one fixed window size, so the sizes tried above do not affect
            // the aim.
            f.Host.Screen.Resize(720, 1280);
            f.ShootAt(new Vector2(-2.5f + shot, 0f));
        }
        // The rows scrolled up past the visible area lie under the header's opaque bar.
        var bar = f.Host.Scenes.Active.FindNode("HeaderBar")!.GetComponent<RectTransform>()!.CanvasRect;
        // The bar starts at the very top of the canvas, so no gap is left through which a scrolled
        // row could be seen.
        Assert.Equal(0f, bar.Min.Y, 1);
        Assert.True(bar.Size.X >= ScreenInfo.ReferenceWidth && bar.Size.Y >= HeaderGUIController.BarHeight);
    }
}

public sealed class BoosterPlayTests
{
    /// <summary>Five full rows, no two neighbours alike.</summary>
    private static LevelConstructSet Mixed()
    {
        var rows = new List<string> { ".", ".", ".", "." };
        // The same formula as for the tall board: ids from 10 to 15 with no equal neighbours. A
        // coloured shot would find no ready group here, so the cells removed are the booster's
        // doing.
        for (var k = 0; k < 5; k++)
            rows.Add(string.Join(' ', Enumerable.Range(0, 11 - (k & 1)).Select(c => (10 + (c + 3 * k) % 6).ToString())));
        return LevelPicture.Level(new MissionConstruct { movesConstrain = 30, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue, rows.ToArray());
    }

    [Theory]
    [InlineData(FooterBoosterType.BOOMB)]
    [InlineData(FooterBoosterType.MULTI)]
    [InlineData(FooterBoosterType.ROW)]
    [InlineData(FooterBoosterType.LAZE)]
    public void A_booster_chosen_in_the_footer_removes_and_scores_what_it_shows_and_spends_a_move(FooterBoosterType type)
    {
        using var f = new LevelHost(24, Mixed());
        var button = FooterGUIController.Instance!.lstFooterHelper.First(b => b.footerType == type);
        // The stock is set through the button's own booster, so the count checked at the end is
        // the one this button spends.
        button.booster!.SetCount(1);
        button.GetComponent<Button>()!.Click();
        f.Host.StepFrames(2);
        Assert.True(BubblesShooter.IsBooster);
        var moves = f.Win.MoveRest;
        var score = ProfileLink.LevelScore;
        var before = f.Grid.GetNotEmptyCells().Count;

        // Straight up the middle of the board.
        f.Input.Press(f.ScreenOf(new Vector2(0f, 0f)));
        f.Host.StepFrames(3);
        // The list is copied while the pointer is still down, as the static area belongs to the
        // aim and the shot may change it.
        var area = BubblesShooter.shootGridCellsArea!.cells.ToList();
        Assert.True(area.Count > 1, $"the aim shows {area.Count} cells");
        Assert.All(area, c => Assert.NotNull(c.Node.Find("selector")));
        if (type == FooterBoosterType.LAZE)
        {
            // The sweep reaches across the board: every occupied row in the middle.
            Assert.Equal(new[] { 4, 5, 6, 7, 8 }, area.Select(c => c.Row).Distinct().Order());
        }
        // Aimed cells may be empty. Only the occupied ones can be removed and scored, so the later
        // checks count these.
        var shown = area.Where(c => c.Mainobject != null).ToList();
        f.Input.Release();
        f.Host.StepFrames(2);
        if (type == FooterBoosterType.LAZE)
        {
            var beam = f.Host.Scenes.Active.FindNode("LaserBeam")!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(BoardArt.LaserBeamSprite, beam.spriteName);
            // The beam is drawn upwards from its node, so its upper end is the node's height plus
            // the sprite's size.
            float reach = beam.Node.WorldPosition.Y + beam.size!.Value.Y;
            Assert.True(reach >= f.Grid.Rows[4].cells[0]!.Node.WorldPosition.Y, "the beam is drawn up to the top row");
        }
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 1200);
        f.Host.Run(1f);

        Assert.Equal(0, button.booster.Count);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        Assert.All(shown, c => Assert.Null(c.Mainobject));
        // More bubbles may go than the aim showed, because those left hanging fall as well.
        Assert.True(f.Grid.GetNotEmptyCells().Count <= before - shown.Count);
        // Ten points for each occupied cell is the least. Bubbles that fall add more.
        Assert.True(ProfileLink.LevelScore >= score + 10 * shown.Count, $"score {ProfileLink.LevelScore - score} for {shown.Count} cells");
    }
}
