using Vantor;

namespace Tessaril.Game.Tests.play;

public class LevelPlayTests
{
    private static MissionConstruct Moves(int moves, int time = 0) => new() { movesConstrain = moves, timeConstrain = time, bubblesCount = 6 };

    // Reds at row 4 columns 4..6 straight above the shooter, and an orange that hangs only from them.
    private static readonly string[] PopAndFall = LevelFixture.TopRows(
        "11 11 11 11 12 12 12 . 11 11 11",
        ". . . . . . 13 . . .");

    [Fact]
    public void A_shot_costs_a_move_and_lands_on_the_board()
    {
        using var f = new LevelFixture();
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.NotNull(BubblesShooter.shootBubbleNext);
        var moves = f.Win.MoveRest;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
        Assert.NotEqual(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        Assert.NotNull(BubblesShooter.shootBubble);
    }

    [Fact]
    public void First_match_scores_10_a_bubble_and_20_a_fallen_bubble_then_the_streak_grows_and_a_miss_resets_it()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        Assert.Equal(1, f.Shooter.GoodShoots);
        var balls = f.Grid.lastQuantityBall;
        f.ShootAt(new Vector2(0f, 3f));
        // Three reds at 10, the shot bubble's own 10, the orange falling at 20.
        Assert.Equal(30 + 10 + 20, ProfileLink.LevelScore);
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

    [Fact]
    public void A_two_bounce_shot_flies_its_path_length_at_the_shot_speed()
    {
        var level = LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows("11 . . . . . . . . . ."));
        using var f = new LevelFixture(5, level);
        var touch = f.Shooter.Node.WorldPosition + new Vector2(3f, 2.19f);
        f.Input.Press(f.ScreenOf(touch));
        f.Host.StepFrames(2);
        var sel = f.Shooter.mRS!;
        Assert.Equal(2, CountWallLegs(sel));
        f.Input.Release();
        f.Host.StepFrames(2);
        var total = sel.ShootLineLengthsFT[^1];
        Assert.Equal(total / f.Shooter.speed, f.Shooter.LastFlightTime, 4);
        // Still flying shortly before the end, landed right after it.
        f.Host.Run(f.Shooter.LastFlightTime - 0.15f);
        Assert.True(f.Board.isShootBubble);
        f.Host.Run(0.2f);
        Assert.NotNull(f.Grid.Cells.Find(c => c.Row <= 5 && c.Mainobject?.id == 12));
    }

    [Theory]
    [InlineData(true, 5)]   // an active ghost stops the aim in its own row
    [InlineData(false, 4)]  // an inactive ghost has no collider: the aim passes on to the row above
    public void The_aim_meets_a_ghost_only_while_it_is_active(bool ghostActive, int hitRow)
    {
        var level = LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows("11 11 11 11 11 11 11 11 11 11 11", ". . . 21 21 21 21 . . ."));
        foreach (var c in level.cells!)
            if (c.gridObjects![0].id == 21) c.gridObjects[0].isGhostActive = ghostActive;
        using var f = new LevelFixture(5, level);
        f.Input.Press(f.ScreenOf(f.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
        f.Host.StepFrames(2);
        Assert.Equal(hitRow, BubblesShooter.hitTargetGridCell!.Row);
        f.Input.Release();
    }

    [Fact]
    public void A_new_level_never_fires_the_aim_left_by_the_last_one()
    {
        using (var old = new LevelFixture())
        {
            old.Input.Press(old.ScreenOf(old.Shooter.Node.WorldPosition + new Vector2(0f, 3f)));
            old.Host.StepFrames(2);
            Assert.True(BubblesShooter.CanShoot);
        }
        using var f = new LevelFixture();
        var moves = f.Win.MoveRest;
        f.Host.Run(1f);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(GameConstructSet.Instance!.GetLevelConstructSet(0)!.levelMission!.movesConstrain, moves);
        Assert.False(f.Board.isShootBubble);
    }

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
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(0, 60), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        Assert.True(f.Win.UseTimer);
        for (var i = 0; i < 3; i++)
        {
            f.ShootAt(new Vector2(-0.3f, 3f));
            f.Host.Run(1f);
            Assert.NotNull(BubblesShooter.shootBubble);
            Assert.NotNull(BubblesShooter.shootBubbleNext);
        }
        Assert.Equal(0, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        f.Host.Run(60f);
        Assert.Equal(GameResult.Loose, f.Win.GameResult);
        Assert.True(f.Board.resultWindow!.IsShown);
        Assert.False(f.Board.resultWindow.LastWin);
    }

    [Fact]
    public void No_shot_can_be_fired_once_the_level_is_lost()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
        Assert.Equal(GameResult.Loose, f.Win.GameResult);
        var turns = f.Board.TurnsPlayed;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(turns, f.Board.TurnsPlayed);
        Assert.Equal(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.True(f.Board.resultWindow!.IsShown);
        Assert.Equal(false, f.Board.resultWindow.LastWin);
    }

    [Fact]
    public void Clearing_the_board_wins_and_launches_the_moves_left_as_500_point_bubbles()
    {
        var level = LevelFixture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelFixture(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        var scoreAtWin = ProfileLink.LevelScore;
        f.Host.Run(8f);
        Assert.True(f.Board.resultWindow!.IsShown);
        Assert.Equal(true, f.Board.resultWindow.LastWin);
        // Nine moves were left: nine bonus bubbles, no more.
        Assert.Equal(9, f.Shooter.BonusLaunched);
        Assert.Equal(0, f.Win.MoveRest);
        Assert.True(ProfileLink.LevelScore >= scoreAtWin + 9 * 500);
    }

    [Theory]
    [InlineData(2, 2)]  // one move left: the next slot is empty, the current and one new bubble fly
    [InlineData(3, 3)]  // two left: current, next and one new, although only two moves remain
    public void The_first_bonus_pass_launches_its_bubbles_even_with_fewer_moves_left(int moves, int launched)
    {
        var level = LevelFixture.Level(Moves(moves), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelFixture(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        var scoreAtWin = ProfileLink.LevelScore;
        f.Host.Run(8f);
        Assert.Equal(launched, f.Shooter.BonusLaunched);
        Assert.Equal(0, f.Win.MoveRest);
        Assert.True(ProfileLink.LevelScore >= scoreAtWin + launched * 500);
    }

    [Fact]
    public void A_release_outside_the_cone_fires_nothing()
    {
        using var f = new LevelFixture();
        var moves = f.Win.MoveRest;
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
        var level = LevelFixture.Level(new MissionConstruct { movesConstrain = 10, timeConstrain = 0 }, NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows(
                "11 11 11 11 13 14 15 11 11 11 11",
                "11 11 11 13 14 15 11 11 11 11"));
        using var f = new LevelFixture(5, level);
        var bomb = GameBoard.Instance!.GoSet!.BoosterObjects.First(b => b.footerType == FooterBoosterType.BOOMB);
        bomb.SetCount(1);
        var button = FooterGUIController.Instance!.footerBoomb!;
        button.OnClick();
        Assert.True(BubblesShooter.IsBooster);
        Assert.NotNull(BubblesShooter.shootBubble!.Booster);
        var before = f.Grid.GetNotEmptyCells().Count;
        var moves = f.Win.MoveRest;
        var score = ProfileLink.LevelScore;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, bomb.Count);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        Assert.True(f.Grid.GetNotEmptyCells().Count < before - 5);
        Assert.False(BubblesShooter.IsBooster);
        Assert.True(ProfileLink.LevelScore > score);
        // The parked bubbles come back with the refill.
        Assert.NotNull(BubblesShooter.shootBubble);
        Assert.Null(BubblesShooter.shootBubble!.Booster);
    }

    [Theory]
    [InlineData(4, 5, -0.1f, -0.2f, 5, 4)]  // below left of the hit cell: lower left neighbour
    [InlineData(4, 5, 0.1f, -0.2f, 5, 5)]   // below right: lower right neighbour
    [InlineData(4, 7, 0f, -0.2f, 4, 7)]     // an empty cell of the top object row is itself the landing cell
    public void Landing_cell_by_the_side_of_the_hit(int row, int col, float dx, float dy, int landRow, int landCol)
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var hit = f.Grid.Rows[row].cells[col]!;
        f.Shooter.SetShootTargets(hit, hit.Node.WorldPosition + new Vector2(dx, dy), BubblesShooter.shootBubble!);
        Assert.Same(hit, BubblesShooter.hitTargetGridCell);
        Assert.Equal((landRow, landCol), (BubblesShooter.freeTargetGridCell!.Row, BubblesShooter.freeTargetGridCell.Column));
        Assert.True(BubblesShooter.CanShoot);
        f.Shooter.CleanTargets();
        Assert.False(BubblesShooter.CanShoot);
    }

    [Fact]
    public void A_refill_without_shots_left_still_calls_back()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
        var called = 0;
        f.Shooter.SetNextBubble(() => called++, false);
        f.Host.Run(1f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void At_the_start_special_ids_become_colours_question_marks_take_a_shooter_colour_and_the_stars_scale()
    {
        // Ghost 23, minus 31, plus 37, a red with duo picture 43, a question mark 47 and a colourless 16.
        var level = LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows("23 31 37 12 47 16 12 12 12 12 12"));
        level.cells!.Single(c => c.row == 4 && c.column == 3).gridObjects![0].idDuoBubbles = 43;
        var logged = new List<string>();
        var debugLog = BoardServices.DebugLog;
        BoardServices.DebugLog = logged.Add;
        LevelFixture f;
        try { f = new LevelFixture(5, level); }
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
        var level = LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Red, LevelFixture.TopRows("12 12 12 12"));
        using var f = new LevelFixture(1065, level);
        Assert.Equal(new[] { 12, 10, 11, 14, 15 }, f.Shooter.shootBubblesOnBoartAtStart.Select(m => m.id));
        f.ShootAt(new Vector2(2f, 3f));
        Assert.Equal(new[] { 12, 10, 11, 14, 15 }, f.Shooter.shootBubblesOnBoartAtStart.Select(m => m.id));
    }

    [Fact]
    public void A_turn_with_nothing_to_fire_changes_no_counter()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        var streak = f.Shooter.GoodShoots;
        var balls = f.Grid.lastQuantityBall;
        var moves = f.Win.MoveRest;
        var hit = f.Grid.Rows[4].cells[1]!;
        f.Shooter.SetShootTargets(hit, hit.Node.WorldPosition - new Vector2(0.1f, 0.2f), BubblesShooter.shootBubble!);
        var parked = BubblesShooter.shootBubble!;
        BubblesShooter.shootBubble = null;
        f.Host.StepFrames(3);
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 600);
        Assert.Equal(streak, f.Shooter.GoodShoots);
        Assert.Equal(balls, f.Grid.lastQuantityBall);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(GameState.Shooting, GameBoard.gState);
        Node.Destroy(parked.Node);
    }

    [Fact]
    public void A_fire_row_scores_only_the_bubbles_it_removes()
    {
        var level = LevelFixture.Level(Moves(10), NormalBallType.Blue, NormalBallType.Blue,
            LevelFixture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelFixture(5, level);
        var row = GameBoard.Instance!.GoSet!.BoosterObjects.First(b => b.footerType == FooterBoosterType.ROW);
        row.SetCount(1);
        FooterGUIController.Instance!.boosters.First(b => b.footerType == FooterBoosterType.ROW).OnClick();
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, row.Count);
        Assert.Equal(3 * 10, ProfileLink.LevelScore);
    }

    [Fact]
    public void A_timer_level_win_launches_no_bonus_bubbles()
    {
        var level = LevelFixture.Level(Moves(0, 60), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelFixture(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        f.Host.Run(8f);
        Assert.Equal(true, f.Board.resultWindow!.LastWin);
        Assert.Equal(0, f.Shooter.BonusLaunched);
    }

    [Fact]
    public void A_tap_on_the_shooter_bubble_swaps_current_and_next()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var current = BubblesShooter.shootBubble!;
        var next = BubblesShooter.shootBubbleNext!;
        f.Input.Press(f.ScreenOf(current.Node.WorldPosition));
        f.Host.StepFrames(2);
        f.Input.Release();
        f.Host.Run(0.5f);
        Assert.Same(next, BubblesShooter.shootBubble);
        Assert.Same(current, BubblesShooter.shootBubbleNext);
        Assert.Equal(f.Shooter.bubblePosition.X, next.Node.WorldPosition.X, 3);
        Assert.False(f.Shooter.isSwap);
        Assert.Equal(0, f.Board.TurnsPlayed);
    }

    [Fact]
    public void Landing_nudges_the_bubbles_around_it_but_not_the_popping_area()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var sb = BubblesShooter.shootBubble!;
        var landing = f.Grid.Rows[5].cells[4]!;
        sb.Node.WorldPosition = landing.Node.WorldPosition;
        sb.ShootRaycasts(null, int.MinValue);
        var near = sb.lstObjBall.Select(m => (m.ParentCell!.Row, m.ParentCell.Column)).ToHashSet();
        Assert.Contains((4, 4), near);
        Assert.Contains((4, 5), near);
        var area = new CellsGroup();
        area.Add(f.Grid.Rows[4].cells[4]);
        area.Add(f.Grid.Rows[4].cells[5]);
        sb.ShootRaycasts(area, int.MinValue);
        Assert.DoesNotContain(sb.lstObjBall, m => area.Contain(m.ParentCell));
        Assert.NotEmpty(sb.lstObjBall);
        // The nudge goes out and comes back.
        f.Host.Run(0.5f);
        Assert.Equal(Vector2.Zero, f.Grid.Rows[4].cells[3]!.Mainobject!.Node.LocalPosition);
    }

    [Fact]
    public void Choosing_another_booster_then_cancelling_restores_the_parked_bubbles()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        var current = BubblesShooter.shootBubble!;
        var next = BubblesShooter.shootBubbleNext!;
        var boosters = GameBoard.Instance!.GoSet!.BoosterObjects.ToList();
        foreach (var b in boosters) b.SetCount(1);
        var buttons = FooterGUIController.Instance!.boosters;
        buttons.First(b => b.footerType == FooterBoosterType.BOOMB).OnClick();
        Assert.True(BubblesShooter.IsBoosterFireBoomb);
        buttons.First(b => b.footerType == FooterBoosterType.MULTI).OnClick();
        f.Host.StepFrames(1);
        Assert.True(BubblesShooter.IsBoosterFireMulti);
        Assert.False(BubblesShooter.IsBoosterFireBoomb);
        Assert.Same(current, BubblesShooter.hiddenShootBubble);
        Assert.True(FooterGUIController.Instance.cancelButton!.Node.ActiveSelf);
        FooterGUIController.Instance.cancelButton._OnclickCancel();
        Assert.Same(current, BubblesShooter.shootBubble);
        Assert.Same(next, BubblesShooter.shootBubbleNext);
        Assert.True(current.Node.ActiveSelf);
        Assert.False(BubblesShooter.IsBooster);
        Assert.Null(BoosterFunc.ActiveBooster);
        Assert.All(boosters, b => Assert.Equal(1, b.Count));
    }

    [Fact]
    public void Skipping_the_win_show_credits_the_moves_not_launched_once()
    {
        var level = LevelFixture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelFixture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelFixture(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(9, f.Win.MoveRest);
        f.Host.RunUntil(() => f.Shooter.BonusLaunched >= 3, 600);
        // The first pass launched the current, the next and one new bubble: three moves spent.
        Assert.Equal(3, f.Shooter.BonusLaunched);
        Assert.Equal(6, f.Win.MoveRest);
        var before = ProfileLink.LevelScore;
        f.Board.OnSkipWin();
        f.Board.OnSkipWin();
        Assert.Equal(before + 6 * 500, ProfileLink.LevelScore);
        f.Host.Run(8f);
        Assert.Equal(3, f.Shooter.BonusLaunched);
        Assert.True(f.Board.resultWindow!.IsShown);
        // The bubbles in flight still burst; nothing else is paid.
        Assert.True(ProfileLink.LevelScore <= before + 6 * 500 + 3 * (500 + f.Shooter.BubbleScore));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]  // the fixture's list has one level: next wraps to the first
    public void The_result_window_retries_or_goes_on(bool retry, int expectedLevel)
    {
        var level = LevelFixture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall);
        using var f = new LevelFixture(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        var window = f.Board.resultWindow!;
        Assert.True(window.IsShown);
        var loaded = -1;
        window.LoadLevel = l => loaded = l;
        if (retry) window.retry!.Click();
        else window.next!.Click();
        Assert.Equal(expectedLevel, loaded);
    }

    [Fact]
    public void Retry_loads_the_level_afresh()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        var old = f.Board;
        f.Board.resultWindow!.retry!.Click();
        f.Host.Run(3f);
        Assert.NotSame(old, GameBoard.Instance);
        Assert.False(old.IsAlive);
        Assert.Equal(1, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        Assert.False(f.Board.resultWindow!.IsShown);
        Assert.NotNull(BubblesShooter.shootBubble);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
    }

    [Fact]
    public void The_remote_move_list_sets_the_level_moves()
    {
        using var f = new LevelFixture(5, LevelFixture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, PopAndFall));
        RemoteConfigManager.Config = new RemoteConfigData { data = new DataRemote { Config_MovesInLevel = "[{\"Level\":6,\"Moves\":33}]" } };
        f.Board.resultWindow!.retry!.Click();
        f.Host.Run(3f);
        Assert.Equal(33, f.Win.MoveRest);
        RemoteConfigManager.Config = new RemoteConfigData();
    }

    [Fact]
    public void A_finished_level_leaves_no_footer_behind_in_the_catalogue()
    {
        using var f = new LevelFixture();
        var old = OldFooterButton(f);
        f.Board.resultWindow!.retry!.Click();
        f.Host.Run(1f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive);
    }

    // Out of line, so no local keeps the button alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference OldFooterButton(LevelFixture f) => new(FooterGUIController.Instance!.boosters[0]);
}

public sealed class HeaderTargetTests
{
    [Theory]
    [InlineData(0, "Top row 0/6")]       // loop level with a quota
    [InlineData(1, "Clear the board")]   // loop flag off: only clearing wins, so no quota is shown
    [InlineData(4, "Clear the top row")] // time level: won by an empty top row
    public void The_header_names_the_goal_that_wins_the_level(int level, string expected)
    {
        using var f = new LevelFixture(level);
        HeaderGUIController.Instance!.RefreshTargets();
        Assert.Equal(expected, HeaderGUIController.Instance.txtTarget!.text);
    }
}
