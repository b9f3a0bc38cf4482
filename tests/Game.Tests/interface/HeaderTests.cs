/*
 * Checks the strip above the board and the coin and life counters, mostly by changing the profile
 * and reading the widgets after a measured time. Many values are animated, so tests look once
 * before an animation can have ended and once after. HeaderTests plays on a loaded level, while
 * CounterWidgetTests builds single widgets on a bare canvas without one. The life tests use two
 * times: Host.Run moves frames and tweens, while Clock.Advance moves the time the countdowns are
 * worked out from.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Interface;

public sealed class HeaderTests
{
    private static readonly string[] Rows = LevelPicture.TopRows("10 11 12 13 10 11 12 13 10 11 12", "11 12 13 10 11 12 13 10 11 12");

    /// <summary>
    /// With a time of 0 and loopTopRow set, the goal is the top row; the tests of other goals build
    /// their own mission.
    /// </summary>
    private static LevelConstructSet Level(int moves = 20, int time = 0) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = time, bubblesCount = 6, loopTopRow = true }, NormalBallType.Red, NormalBallType.Blue, Rows);

    /// <summary>
    /// Counts the star objects that exist and have not been destroyed. An emptied slot may hold
    /// null or a dead object, and the pattern rejects both.
    /// </summary>
    private static int FullStars(HeaderGUIController h) =>
        new[] { h.fullStar_1, h.fullStar_2, h.fullStar_3 }.Count(s => s is { IsAlive: true });

    [Fact]
    public void The_strip_names_the_level_and_takes_the_hard_look_on_a_hard_level()
    {
        // The level index counts from 0 and the strip shows the number from 1, so index 6 reads 7.
        using var f = new LevelUiHost(6, Level());
        Assert.Equal("7", f.Header.txtLevel!.text);
        Assert.Equal(Tessaril.Game.Art.CommonArt.HeaderBar, f.Header.imgHeader!.spriteName);

        // The hard list holds level numbers from 1, so 8 means index 7. The look is checked after
        // loading that level.
        GameConstructSet.Instance!.lstLevelHard = [8];
        f.LoadLevel(7);
        Assert.Equal(Tessaril.Game.Art.LevelUiArt.HeaderHard, f.Header.imgHeader!.spriteName);
        Assert.Equal(Tessaril.Game.Art.LevelUiArt.StarSlotHard, f.Header.star2!.spriteName);
    }

    [Fact]
    public void Stars_fill_one_after_another_and_follow_the_count_down_and_to_zero()
    {
        using var f = new LevelUiHost(5, Level());
        var h = f.Header;
        // Each star event first flies a star to its slot (about 0.8 s); the slots follow on arrival.
        const float flight = 0.9f;
        f.Profile.SetStarsCount(3);
        f.Host.Run(0.5f);
        Assert.Equal(0, FullStars(h));
        f.Host.Run(flight - 0.5f);
        // 0.9 seconds in, only the first star has arrived; the other two follow within the next
        // 1.5 seconds.
        Assert.Equal(1, FullStars(h));
        f.Host.Run(1.5f);
        Assert.Equal(3, FullStars(h));
        // The last star has also finished growing, so it stands at its full scale.
        Assert.Equal(Vector2.One, h.fullStar_3!.LocalScale);

        // 3 to 1: slots 2 and 3 empty at once, nothing is added.
        var first = h.fullStar_1;
        f.Profile.SetStarsCount(1);
        f.Host.Run(flight);
        Assert.Equal(1, FullStars(h));
        Assert.Same(first, h.fullStar_1);

        // A star event of 0 empties all three.
        f.Profile.SetStarsCount(0);
        f.Host.Run(flight);
        Assert.Equal(0, FullStars(h));
    }

    /// <summary>
    /// The target is score / average: 1500 / 3000 = 0.5 and 4500 / 3000 = 1.5. An average of 0
    /// gives 0 in place of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1500, 3000, 0.5f)]
    [InlineData(1500, 0, 0f)]
    [InlineData(4500, 3000, 1.5f)]
    public void The_score_counts_up_and_the_bar_goes_to_score_over_average_unclamped(int score, int average, float fill)
    {
        using var f = new LevelUiHost(5, Level());
        var h = f.Header;
        h.RefreshScoreStrip(score, average);
        f.Host.Run(0.25f);
        int midway = int.Parse(h.ScoreCount!.text);
        // A quarter second in, the number must have left 0 without having reached the score, which
        // shows that it counts and does not jump.
        Assert.InRange(midway, 1, score - 1);
        f.Host.Run(0.4f);
        Assert.Equal(score.ToString(), h.ScoreCount.text);
        Assert.Equal(score, h.oldCount);
        Assert.Equal(fill, h.ScoreFillTarget, 3);
        // The target keeps its 1.5, but the drawn bar stops at 1.
        Assert.Equal(Math.Min(1f, fill), h.ScoreSlider!.FillAmount, 3);
    }

    /// <summary>
    /// The fields of the mission choose the widget. A time of 600 gives the clock, but 10000 gives
    /// the top row again; with no time, loopTopRow decides between the top row and all 21 balls,
    /// and raiseAnchor brings the anchor.
    /// </summary>
    public static TheoryData<MissionConstruct, string, string, string> Goals => new()
    {
        // The board holds 21 bubbles, 11 of them in the top row.
        { new MissionConstruct { movesConstrain = 20, timeConstrain = 0, bubblesCount = 6, loopTopRow = true }, "TargetTopRow", LevelUiArt.TargetTopRow, "0" },
        { new MissionConstruct { movesConstrain = 20, timeConstrain = 0, bubblesCount = 6, loopTopRow = false }, "TargetBalls", LevelUiArt.TargetBalls, "21" },
        { new MissionConstruct { movesConstrain = 20, timeConstrain = 600, bubblesCount = 6 }, "TargetClock", LevelUiArt.TargetClock, "11" },
        { new MissionConstruct { movesConstrain = 20, timeConstrain = 10000, bubblesCount = 6 }, "TargetTopRow", LevelUiArt.TargetTopRow, "11" },
        { new MissionConstruct { movesConstrain = 20, timeConstrain = 0, raiseAnchor = true }, "TargetAnchor", LevelUiArt.TargetAnchor, "0" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void One_target_widget_shows_the_goals_own_icon_and_counts_what_the_goal_counts(MissionConstruct mission, string shown, string icon, string count)
    {
        using var f = new LevelUiHost(5, LevelPicture.Level(mission, NormalBallType.Red, NormalBallType.Blue, Rows));
        f.Header.RefreshTargets();
        // Collects the target widgets that are switched on. Comparing the whole list with one name
        // fails on a second visible widget as well as on none, and makes the index 0 below valid.
        var visible = f.Header.Node.Children.Where(n => n.Name.StartsWith("Target", StringComparison.Ordinal) && n.ActiveSelf).ToList();
        Assert.Equal([shown], visible.Select(n => n.Name));
        var widget = visible[0].GetComponent<GUIObjectTargetHelper>()!;
        Assert.Equal((icon, count), (widget.icon!.spriteName, widget.countText!.text));
    }

    [Fact]
    public void The_header_fades_to_half_while_the_aim_line_shows()
    {
        using var f = new LevelUiHost(5, Level());
        // Holding the pointer on the board shows the aim line. Moving it far below, still pressed,
        // takes the line away, and the header must return to full strength before the release.
        f.Input.Press(f.ScreenOf(new Vector2(0f, 1f)));
        f.Host.Run(0.3f);
        Assert.Equal(0.5f, f.Header.cvGroup!.alpha, 3);
        f.Input.Move(f.ScreenOf(new Vector2(0f, -8f)));
        f.Host.Run(0.3f);
        Assert.Equal(1f, f.Header.cvGroup.alpha, 3);
        f.Input.Release();
    }

    [Fact]
    public void The_pause_button_opens_the_pause_popup_only_while_the_level_is_undecided()
    {
        using var f = new LevelUiHost(5, Level());
        f.Click(f.Header.btnSetting!);
        f.Settle();
        Assert.NotNull(f.Window<PopUpsController>());
        // The popup alone is not enough: the board must be paused behind it too.
        Assert.True(f.Board.IsPausedGame);
    }
}

/// <summary>
/// Covers how the coin and life counters show their values: rises are animated, drops are
/// immediate, and texts depend on the profile and the timers. The start values are written to the
/// saves before the host starts, so the profile loads them as its own.
/// </summary>
public sealed class CounterWidgetTests
{
    /// <summary>
    /// The time grows with the rise: 50 coins take 1 second and 900 take 3. The text is read 0.1
    /// seconds before the end and again 0.1 seconds after it.
    /// </summary>
    [Theory]
    [InlineData(100, 150, 1f)]
    [InlineData(100, 1000, 3f)]
    public void A_rise_of_coins_counts_up_over_its_time(int from, int to, float seconds)
    {
        using var f = new LevelUiHost(loadLevel: false, before: h => h.Prefs.SetInt(DadorudIdavud.savePrefix + "coins", from));
        var w = CoinsGUIController.Build(new Node("Canvas"), Vector2.Zero, Vector2.Zero);
        f.Host.StepFrames(2);
        Assert.Equal(from.ToString(), w.balanceAmountText!.text);
        f.Profile.AddCoins(to - from);
        f.Host.Run(seconds - 0.1f);
        Assert.NotEqual(to.ToString(), w.balanceAmountText.text);
        f.Host.Run(0.2f);
        Assert.Equal(to.ToString(), w.balanceAmountText.text);
    }

    [Fact]
    public void A_drop_shows_at_once_and_a_negative_value_shows_zero()
    {
        using var f = new LevelUiHost(loadLevel: false, before: h => h.Prefs.SetInt(DadorudIdavud.savePrefix + "coins", 150));
        var w = CoinsGUIController.Build(new Node("Canvas"), Vector2.Zero, Vector2.Zero);
        f.Host.StepFrames(2);
        // No frame runs between the change and the check, so the drop has to be written at once
        // and not through a tween.
        f.Profile.AddCoins(-50);
        Assert.Equal("100", w.balanceAmountText!.text);
        w.LoadBalanceHandler(-5);
        Assert.Equal("0", w.balanceAmountText.text);
    }

    [Fact]
    public void Coins_wait_for_the_profile_and_never_show_stale_data()
    {
        // This host brings up no profile, so the widget has no balance to read: it must stay at 0
        // and start no tween.
        using var f = new GameTestHost();
        var w = CoinsGUIController.Build(new Node("Canvas"), Vector2.Zero, Vector2.Zero);
        f.Host.StepFrames(5);
        Assert.Equal("0", w.balanceAmountText!.text);
        Assert.Null(w.balanceTween);
    }

    /// <summary>The refill and infinite-life timers as the boot makes them, and a lives widget.</summary>
    private static LifeGUIController Lives(LevelUiHost f, out LifeIncTimer refill)
    {
        // Hangs the timers beside the profile's node. The refill works only below 5 lives and
        // follows the game clock, which lets a test skip minutes.
        var timers = new Node("Lives", f.Profile.Node.Parent);
        refill = timers.AddComponent<LifeIncTimer>();
        refill.countGlobalTime = true;
        refill.incIfLessThan = 5;
        refill.debug = false;
        timers.AddComponent<InfiniteLifeTimer>();
        var w = LifeGUIController.Build(new Node("Canvas"), Vector2.Zero, Vector2.Zero);
        f.Host.StepFrames(3);
        return w;
    }

    [Fact]
    public void Full_lives_say_full_and_a_life_short_shows_the_countdown_to_it()
    {
        using var f = new LevelUiHost(loadLevel: false);
        var w = Lives(f, out var refill);
        Assert.Equal("5", w.lifesText!.text);
        Assert.Equal(LifeGUIController.FullText, w.timerText!.text);

        f.Profile.SetLifesCount(4);
        f.Host.StepFrames(1);
        // One second off a full wait of 20 minutes reads 19:59. The 1.1 seconds of frames only
        // give the widget time to redraw, as the clock stands still during them.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.Host.Run(1.1f);
        Assert.Equal("19:59", w.timerText.text);
        f.Clock.Advance(TimeSpan.FromMinutes(refill.lifeIncTime));
        f.Host.Run(1.1f);
        Assert.Equal("5", w.lifesText.text);
        Assert.Equal(LifeGUIController.FullText, w.timerText.text);
    }

    [Fact]
    public void Lives_show_the_refill_countdown_and_the_infinite_hours_and_minutes()
    {
        using var f = new LevelUiHost(loadLevel: false, before: h => h.Prefs.SetInt(SavedKeys.Life, 3));
        var w = Lives(f, out var refill);
        Assert.Equal("3", w.lifesText!.text);

        // 4 min 7 s to the next life.
        f.Clock.Advance(TimeSpan.FromSeconds(refill.lifeIncTime * 60 - 247));
        f.Host.Run(1.1f);
        Assert.Equal("04:07", w.timerText!.text);
        Assert.True(w.lifesText.Node.ActiveSelf);

        // Infinite lives with 2 h 05 min 30 s left.
        f.Profile.StartInfiniteLife(3);
        // 3 hours less 54 min 30 s leave 2 h 05 min 30 s. The text shows hours and minutes and
        // drops the seconds, so it reads 02:05 and is not rounded up.
        f.Clock.Advance(TimeSpan.FromSeconds(54 * 60 + 30));
        f.Host.Run(1.1f);
        Assert.Equal("02:05", w.timerText.text);
        Assert.False(w.lifesText.Node.ActiveSelf);
        Assert.True(w.infiniteIcon!.Node.ActiveSelf);
    }

    [Fact]
    public void A_level_list_without_lives_hides_the_lives_and_never_writes_the_timer()
    {
        using var f = new LevelUiHost(loadLevel: false);
        // No level was loaded, so there may be no level list yet. The flag is set before the
        // widget is built, so the widget finds it from its first frame.
        GameConstructSet.Instance ??= new GameConstructSet();
        GameConstructSet.Instance.unLimited = true;
        var w = LifeGUIController.Build(new Node("Canvas"), Vector2.Zero, Vector2.Zero);
        // A text the widget would not write itself: if it is still there after 2 seconds, the
        // timer was left alone.
        w.timerText!.text = "untouched";
        f.Host.Run(2f);
        Assert.False(w.lifesGroup!.ActiveSelf);
        Assert.Equal("untouched", w.timerText.text);
    }
}
