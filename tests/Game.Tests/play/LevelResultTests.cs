/*
 * Plays short levels in a LevelHost and checks the state that follows their end. Most tests build
 * a board from a picture, fire with ShootAt, advance simulated frames, then read the result, moves
 * left, score and open windows. The score, the current board and the shooter's bubble are reached
 * through statics, so score checks compare with a value read earlier in the same test. The order
 * of reading matters: a snapshot must be taken after the deciding shot and before the frames under
 * test run.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using static Tessaril.Game.Tests.Play.PlayBoards;

namespace Tessaril.Game.Tests.Play;

/// <summary>How a level ends: lost, won with its bonus bubbles, the log of it, a retry, and what it leaves behind.</summary>
public class LevelResultTests
{
    [Fact]
    public void No_shot_can_be_fired_once_the_level_is_lost()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(1), NormalBallType.Orange, NormalBallType.Blue, PopAndFall));
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
        Assert.Equal(GameResult.Loose, f.Win.GameResult);
        // Both snapshots are taken after the losing shot, so the comparison below measures only
        // the second ShootAt: it must count no turn and add no bubble to the grid.
        var turns = f.Board.TurnsPlayed;
        var occupied = f.Grid.GetNotEmptyCells().Count;
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(turns, f.Board.TurnsPlayed);
        Assert.Equal(occupied, f.Grid.GetNotEmptyCells().Count);
        Assert.NotNull(f.Window("OutOfMovesPrefab"));
    }

    [Fact]
    public void Clearing_the_board_wins_and_launches_the_moves_left_as_500_point_bubbles()
    {
        // The board is one group of three bubbles, cleared by a single shot. Ten moves less that
        // shot leave the nine that the bonus show has to spend.
        var level = LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.Win, f.Win.GameResult);
        // Read before the show runs, so it already holds the points of the winning shot. The check
        // below then covers only what came later: at least 9 * 500 = 4500, with room for other
        // points.
        var scoreAtWin = ProfileLink.LevelScore;
        f.Host.Run(8f);
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        // Nine moves were left: nine bonus bubbles, no more.
        Assert.Equal(9, f.Shooter.BonusLaunched);
        Assert.Equal(0, f.Win.MoveRest);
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
        // Canvas Y grows downwards here, so a larger value is lower on the screen. The lowest
        // allowed start is half the reference height, and the highest is one bubble diameter, in
        // canvas units, below the board's top.
        float top = camera.WorldToCanvas(new Vector2(0f, f.Shooter.beamTop)).Y;
        float cell = f.Grid.BubleRadius * 2f * camera.CanvasPerWorld;
        var starts = new Dictionary<GUIFlyer, Vector2>();
        // Frames are stepped singly because the texts move and may be short-lived. The loop gives
        // up after 480 frames, which is eight seconds, or ends when the victory window opens.
        for (int i = 0; i < 60 * 8 && f.Window("VictoryWindowPrefab") == null; i++)
        {
            f.Host.Step(1f / 60f);
            foreach (var flyer in f.Host.Scenes.Active.Root.GetComponentsInChildren<GUIFlyer>())
                if (flyer.text!.text == "500") starts.TryAdd(flyer, flyer.GetComponent<RectTransform>()!.anchoredPosition);
        }
        Assert.Equal(9, starts.Count);
        // Each text starts below the board's top edge and inside the screen, not under the header on one line.
        var lines = starts.Values.Select(p => MathF.Round(p.Y)).Distinct().ToList();
        Assert.All(starts.Values, p => Assert.InRange(p.Y, top + cell, ScreenInfo.ReferenceHeight / 2f));
        // Heights are rounded to whole canvas units before they are counted, so tiny differences
        // within one line do not pass for separate lines.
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
        // The winning shot costs one move, so 2 leaves 1 and 3 leaves 2. In both cases more
        // bubbles fly than moves remain, yet the counter must end at exactly 0 and not below it.
        Assert.Equal(moves - 1, f.Win.MoveRest);
        var scoreAtWin = ProfileLink.LevelScore;
        f.Host.Run(8f);
        Assert.Equal(launched, f.Shooter.BonusLaunched);
        Assert.Equal(0, f.Win.MoveRest);
        // Points follow the bubbles launched, not the moves left: with two moves at the start, two
        // bubbles bring at least 1000 although one move remained.
        Assert.True(ProfileLink.LevelScore >= scoreAtWin + launched * 500);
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
        // The open window shows that the win sequence has finished, so the zero below cannot come
        // from looking too early.
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        Assert.Equal(0, f.Shooter.BonusLaunched);
    }

    [Fact]
    public void Skipping_the_win_show_credits_the_moves_not_launched_and_the_bubbles_in_flight_once()
    {
        var level = LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));
        using var f = new LevelHost(5, level);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(9, f.Win.MoveRest);
        // The return value is not checked here; if the limit runs out first, the count asserted
        // next fails.
        f.Host.RunUntil(() => f.Shooter.BonusLaunched >= 3, 600);
        // The first pass launched the current, the next and one new bubble: three moves spent, three in flight.
        Assert.Equal(3, f.Shooter.BonusLaunched);
        Assert.Equal(6, f.Win.MoveRest);
        Assert.Equal(3, f.Shooter.BonusInFlight);
        var before = ProfileLink.LevelScore;
        // Six moves at 500, and three bubbles in flight at 500 and their burst.
        var credit = 9 * 500 + 3 * f.Shooter.BubbleScore;
        // Two calls with no frame between them: the second must neither pay the credit again nor
        // open another window.
        f.Board.OnSkipWin();
        f.Board.OnSkipWin();
        Assert.Equal(before + credit, ProfileLink.LevelScore);
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        // Gives the show the time it would have needed, to prove that the six credited moves are
        // not launched as well.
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
        Assert.Equal(3, f.Shooter.BonusInFlight);
        f.Board.OnSkipWin();
        Assert.NotNull(f.Window("VictoryWindowPrefab"));
        var texts = new HashSet<GUIFlyer>();
        // Texts are gathered over 120 single frames, so one that appears and vanishes within the
        // two seconds is still caught.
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

    /// <summary>
    /// The host is given level index 5 while the log says 6, so logged level numbers count from
    /// one.
    /// </summary>
    [Theory]
    [InlineData(true, "level 6 won")]
    [InlineData(false, "level 6 lost")]
    public void The_log_of_a_level_holds_its_start_and_its_result(bool win, string result)
    {
        var level = win
            ? LevelPicture.Level(Moves(10), NormalBallType.Red, NormalBallType.Blue, LevelPicture.TopRows(". . . . 12 12 12 . . . ."))
            : LevelPicture.Level(Moves(2), NormalBallType.Orange, NormalBallType.Blue, PopAndFall);
        // Declared before the host, so it records the host's start-up lines and is disposed after
        // it.
        using var log = new LogCapture();
        using var f = new LevelHost(5, level);
        // Two swaps, aims and shots, as a player plays them.
        for (var i = 0; i < 2; i++)
        {
            // The bubble's position is looked up again in each pass, since a swap can change which
            // bubble is at the shooter.
            f.Input.Press(f.ScreenOf(BubblesShooter.shootBubble!.Node.WorldPosition));
            f.Host.StepFrames(2);
            f.Input.Release();
            f.Host.Run(0.5f);
        }
        // Stops as soon as a result is set, so a win on the first shot is not followed by another.
        // The losing level needs both shots to use up its two moves.
        for (var i = 0; i < 2 && f.Win.GameResult == GameResult.None; i++) f.ShootAt(new Vector2(0f, 3f));
        f.Host.Run(8f);
        // Running out of moves first opens an offer window; the loss window is expected only after
        // giving up there.
        if (!win) f.Click("OutOfMovesPrefab", "Panel/GiveUp");
        f.Host.Run(1f);
        Assert.NotNull(f.Window(win ? "VictoryWindowPrefab" : "LossWindowPrefab"));
        // Besides the session's one line about its online services, nothing per swap, aim or shot.
        var lines = log.Lines.Where(l => l.Kind == LogKind.Info && !l.Text.StartsWith("online services:", StringComparison.Ordinal))
            .Select(l => l.Text).ToList();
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
        // During the reload the static instance can be null, still the old board, or a new one
        // without its controller. The wait ends only when a different board has its WController.
        Assert.True(f.Host.RunUntil(() => GameBoard.Instance is { WController: not null } b && b != old, 600));
        f.Host.Run(3f);
        Assert.False(old.IsAlive);
        Assert.Equal(1, f.Win.MoveRest);
        Assert.Equal(GameResult.None, f.Win.GameResult);
        Assert.True(f.WindowNames.Count == 0, string.Join(", ", f.WindowNames));
        Assert.NotNull(BubblesShooter.shootBubble);
        // A last shot proves that the new level is playable, taking its single move from 1 to 0.
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(0, f.Win.MoveRest);
    }

    [Fact]
    public void A_finished_level_leaves_no_footer_behind_in_the_catalogue()
    {
        using var f = new LevelHost();
        // Only a weak reference is held across the reload, so the test itself does not keep the
        // button alive.
        var old = OldFooterButton(f);
        var board = f.Board;
        SceneLoader.Instance!.LoadScene(LevelScene.BuildIndex);
        // The level is built again behind the loading window.
        Assert.True(f.Host.RunUntil(() => !board.IsAlive, 300));
        f.Host.Run(1f);
        // The first collection queues unreachable objects that have finalizers; the second can
        // reclaim them once those have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive);
    }

    // Out of line, so no local keeps the button alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference OldFooterButton(LevelHost f) => new(FooterGUIController.Instance!.lstFooterHelper[0]);
}
