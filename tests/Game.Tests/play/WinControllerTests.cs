/*
 * Checks the rules that decide a level: how shots use up moves or time, when each level type is
 * won or lost, and how moves are added or overridden. Most tests put a WinController over a small
 * fake board without any scene, change the fake's numbers between calls and ask CheckResult for a
 * verdict. The controller takes its starting figures from the board when it is built, so the fake
 * is set up before Make and altered afterwards. Time passes only through the values handed to
 * Update.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public class WinControllerTests
{
    /// <summary>
    /// The defaults, 20 balls and top row 8, describe a level that is not yet won, so each test
    /// changes only the number it is about.
    /// </summary>
    private sealed class Board : IWinBoardView
    {
        public int Balls = 20;
        public int? TopRow = 8;
        public Dictionary<int, int> Ids = new();
        public int LastQuantityBall => Balls;
        public int? TopObjectRowOccupied => TopRow;
        /// <summary>
        /// An id that was never set counts as none on the board instead of throwing.
        /// </summary>
        public int GetObjectsCountByID(int id) => Ids.TryGetValue(id, out var n) ? n : 0;
    }

    /// <summary>
    /// The default quota of 6 with the fake's top row of 8 means the row has to come down to 2. The
    /// anchor flag follows the type, so the two cannot disagree.
    /// </summary>
    private static LevelSetup Moves(int moves, LevelType type = LevelType.LoopTopRowLevel, bool loop = true, int quota = 6,
        int time = 0, params (int, int)[] targets) =>
        new(time, moves, loop, quota, type == LevelType.AnchorLevel, targets, type);

    /// <summary>
    /// The anchor state is fixed for the life of the controller. The handlers are null, so the
    /// rules must also work with nobody listening.
    /// </summary>
    private static WinController Make(LevelSetup s, Board b, bool anchorRaised = false, string? remote = null, int level = 0) =>
        new(s, b, () => anchorRaised, level, remote, null, null, null, null, null);

    [Fact]
    public void Move_levels_take_a_move_per_shot_and_never_go_below_zero()
    {
        var b = new Board();
        var w = Make(Moves(2), b);
        w.ShootEventHandler(false);
        Assert.Equal(1, w.MoveRest);
        w.ShootEventHandler(false);
        // The third shot finds no moves left: the count goes 2, 1, 0 and stays at 0.
        w.ShootEventHandler(false);
        Assert.Equal(0, w.MoveRest);
        w.OnAddMoreMoves(-99, false, false);
        Assert.Equal(0, w.MoveRest);
        // The board is unchanged and so not won, which leaves the spent moves as the deciding
        // fact.
        w.CheckResult(false, false);
        Assert.Equal(GameResult.Loose, w.GameResult);
        Assert.False(w.HasShoots);
        // Moves bought at the end bring the level back into play.
        w.OnAddMoreMoves(5, true, false);
        Assert.Equal(GameResult.None, w.GameResult);
        Assert.Equal(5, w.MoveRest);
    }

    [Fact]
    public void A_booster_shot_at_zero_moves_keeps_zero()
    {
        var w = Make(Moves(1), new Board());
        // A booster shot costs a move like any other, from 1 to 0; only the next one meets the
        // floor.
        w.ShootEventHandler(true);
        Assert.Equal(0, w.MoveRest);
        w.ShootEventHandler(true);
        Assert.Equal(0, w.MoveRest);
    }

    [Fact]
    public void Timer_levels_cost_no_moves_warn_once_at_30_seconds_and_lose_when_time_is_up()
    {
        var b = new Board();
        var w = Make(Moves(0, LevelType.TimeLevel, time: 60), b);
        var warnings = 0;
        w.ShowTimeLeftWarning = () => warnings++;
        Assert.True(w.UseTimer);
        w.ShootEventHandler(false);
        Assert.Equal(0, w.MoveRest);
        // Shots remain although there are no moves, because the clock is the limit here.
        Assert.True(w.HasShoots);
        w.StartTimer();
        var t = 0f;
        // Update takes the running time, not the length of a frame. The loop ends half a second
        // before the limit, past the warning at 30 seconds, and the next loop carries on from the
        // same t.
        for (; t < 59.5f; t += 1f / 60)
        {
            w.Update(t);
            if (w.GameResult != GameResult.None) break;
        }
        Assert.Equal(1, warnings);
        Assert.Equal(GameResult.None, w.GameResult);
        for (; t < 61f; t += 1f / 60) w.Update(t);
        Assert.Equal(GameResult.Loose, w.GameResult);
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void A_won_timer_level_stops_its_clock()
    {
        var w = Make(Moves(0, LevelType.TimeLevel, time: 60), new Board());
        w.StartTimer();
        var t = 0f;
        for (; t < 10.5f; t += 1f / 60) w.Update(t);
        // Whole seconds are shown: after about 10.5 of 60 seconds the rest reads 50, not 49.5.
        Assert.Equal(50, w.timeRest);
        w.SetGameResultWin();
        // Runs past the 60 second limit, where a clock still ticking would have turned the win
        // into a loss.
        for (; t < 70f; t += 1f / 60) w.Update(t);
        Assert.Equal((50, GameResult.Win), (w.timeRest, w.GameResult));
    }

    [Fact]
    public void A_10000_second_level_plays_on_moves_and_is_won_by_emptying_the_top_row()
    {
        var b = new Board();
        // A time of 10000 switches the clock off even for a TimeLevel, so the 3 moves count
        // instead.
        var w = Make(Moves(3, LevelType.TimeLevel, time: 10000), b);
        Assert.False(w.UseTimer);
        w.ShootEventHandler(false);
        Assert.Equal(2, w.MoveRest);
        w.CheckResult(false, false);
        Assert.Equal(GameResult.None, w.GameResult);
        b.TopRow = 0;
        w.CheckResult(false, false);
        Assert.Equal(GameResult.Win, w.GameResult);
    }

    [Theory]
    [InlineData(true, 6, 8, 2, GameResult.Win)]    // quota of 6 removed
    [InlineData(true, 6, 8, 3, GameResult.None)]   // only 5 removed
    [InlineData(false, 6, 8, 0, GameResult.None)]  // loop flag off: the first shot does not win
    [InlineData(true, 0, 8, 0, GameResult.None)]   // quota 0
    [InlineData(true, 6, 8, 9, GameResult.None)]   // a shot filled a gap of the top row: none shown, not -1
    public void Loop_top_row_levels(bool loop, int quota, int topAtStart, int topNow, GameResult expected)
    {
        var b = new Board { TopRow = topAtStart };
        var w = Make(Moves(10, LevelType.LoopTopRowLevel, loop, quota), b);
        // Changed only after Make, which has noted the starting row; the rows removed are start
        // minus now, so 8 to 2 makes 6 and 8 to 3 only 5.
        b.TopRow = topNow;
        w.CheckResult(false, false);
        Assert.Equal(expected, w.GameResult);
        w.GetCurrTarget(out var shown, out _);
        Assert.Equal(Math.Max(0, topAtStart - topNow), shown);
        // An empty board wins whatever the loop flag and the quota say.
        b.Balls = 0;
        w.CheckResult(false, false);
        Assert.Equal(GameResult.Win, w.GameResult);
    }

    [Theory]
    [InlineData(10, 14, 4, GameResult.Win, 10)]   // 10 of 14 removed
    [InlineData(10, 14, 5, GameResult.None, 10)]
    [InlineData(10, 6, 0, GameResult.Win, 6)]     // all 6 removed
    public void Fish_levels_are_won_by_removing_their_targets(int count, int onBoard, int left, GameResult expected, int goal)
    {
        var b = new Board();
        b.Ids[30] = onBoard;
        b.Ids[31] = 5;
        // The goal is the smaller of the count asked for and the number on the board: 10 of 14
        // stays 10, while 10 of 6 becomes 6. The five pieces of id 31 are never removed, so a win
        // also shows that the second target is ignored.
        var w = Make(Moves(10, LevelType.FishLevel, targets: new[] { (30, count), (31, 5) }), b);
        b.Ids[30] = left;
        w.CheckResult(false, false);
        Assert.Equal(expected, w.GameResult);
        w.GetCurrTarget(out var got, out var toCollect);
        Assert.Equal((onBoard - left, goal), (got, toCollect));
        // Only the first target counts.
        Assert.False(w.targetsToCollect.ContainsKey(31));
    }

    /// <summary>
    /// An empty board does not win without the anchor, and a raised anchor wins with 20 balls left.
    /// </summary>
    [Theory]
    [InlineData(false, 0, GameResult.None)]
    [InlineData(true, 20, GameResult.Win)]
    public void Anchor_levels_need_the_anchor_raised(bool raised, int balls, GameResult expected)
    {
        var b = new Board { Balls = 0 };
        var w = Make(Moves(10, LevelType.AnchorLevel), b, raised);
        b.Balls = balls;
        w.CheckResult(false, false);
        Assert.Equal(expected, w.GameResult);
    }

    [Fact]
    public void A_win_found_with_a_loss_condition_wins_and_events_only_when_asked()
    {
        var b = new Board();
        var wins = 0;
        var w = new WinController(Moves(1), b, null, 0, null, () => wins++, null, null, null, null);
        w.ShootEventHandler(false);
        // Now the moves are spent and the board is empty at once, and the win has to take
        // precedence.
        b.Balls = 0;
        w.CheckResult(false, false);
        Assert.Equal(GameResult.Win, w.GameResult);
        Assert.Equal(0, wins);
        // The level is already won here, yet the event still fires when it is asked for.
        w.CheckResult(true, true);
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// The JSON counts levels from 1 and the controller from 0, so level 12 matches index 11 and
    /// not 10. Zero, negative or unreadable values leave the level's own 25 moves.
    /// </summary>
    [Theory]
    [InlineData("[{\"Level\":12,\"Moves\":30}]", 11, 30)]
    [InlineData("[{\"Level\":12,\"Moves\":30}]", 10, 25)]
    [InlineData("[{\"Level\":12,\"Moves\":0}]", 11, 25)]
    [InlineData("[{\"Level\":12,\"Moves\":-4}]", 11, 25)]
    [InlineData("{not json", 11, 25)]
    [InlineData("[{\"Level\":\"x\"}]", 11, 25)]
    [InlineData("", 11, 25)]
    [InlineData(null, 11, 25)]
    public void Remote_move_overrides(string? json, int currentLevel, int moves)
    {
        Log.ToConsole = false;
        var w = Make(Moves(25), new Board(), remote: json, level: currentLevel);
        Assert.Equal(moves, w.MoveRest);
    }

    [Fact]
    public void Buy_moves_blink_starts_once_and_stops_at_six_or_more()
    {
        var shown = new List<bool>();
        void Handler(bool v) => shown.Add(v);
        // The event is static, so the finally block has to take the handler off again or it would
        // go on listening during other tests.
        WinController.OnShowOptionBuyMoves += Handler;
        try
        {
            using var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "wc-" + Guid.NewGuid()));
            var text = new Node("moves").AddComponent<Text>();
            // Starts at 6: one shot gives 5 and the blinking begins, three added moves give 8 and
            // it stops. The next three shots lead back to 5, but it does not start again, so only
            // one true and one false are announced.
            var w = new WinController(Moves(6), new Board(), null, 0, null, null, null, null, null, text);
            w.ShootEventHandler(false);
            Assert.True(w.IsBlinking);
            Assert.Equal("5", text.text);
            w.OnAddMoreMoves(3, false, false);
            Assert.False(w.IsBlinking);
            w.ShootEventHandler(false);
            w.ShootEventHandler(false);
            w.ShootEventHandler(false);
            Assert.False(w.IsBlinking);
            Assert.Equal(new[] { true, false }, shown);
        }
        finally
        {
            WinController.OnShowOptionBuyMoves -= Handler;
        }
    }
}
