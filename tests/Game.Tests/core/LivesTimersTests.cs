/*
 * Checks how lives refill over time, over restarts and over scene changes, and how infinite lives
 * suspend that. AddTimers puts both timer components beside the profile; the refill timer keeps
 * its countdown in GlobalTimer under the name "lifeinc". Tests move the clock by hand and then
 * step frames, because the timers notice the new time only when a frame runs. One life takes 20
 * minutes.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Core;

public class LivesTimersTests
{

    private static void AddTimers(DadorudIdavud p)
    {
        var lives = new Node("Lives", p.Node.Parent);
        var refill = lives.AddComponent<LifeIncTimer>();
        refill.countGlobalTime = true;
        refill.incIfLessThan = 5;
        refill.debug = false;
        lives.AddComponent<InfiniteLifeTimer>();
    }

    /// <summary>
    /// Length of the running countdown as stored, not the time left; a countdown that starts with
    /// time already credited is shorter than 20 minutes.
    /// </summary>
    private static double PlannedSeconds() =>
        (GlobalTimer.GetEndTick("lifeinc") - GlobalTimer.GetStartTick("lifeinc")).TotalSeconds;

    /// <summary>
    /// The life count is saved before the profile starts, so that the profile loads it. The single
    /// step lets the timers start counting before the caller moves the clock.
    /// </summary>
    private static ProfileHost WithLives(int lives)
    {
        var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.Life, lives);
        ph.StartProfile(AddTimers);
        ph.Host.Step(1f / 60f);
        return ph;
    }

    [Fact]
    public void Lives_refill_over_a_restart_65_minutes_later()
    {
        using var ph = WithLives(0);
        Assert.True(LifeIncTimer.Instance!.IsWork);

        ph.Clock.Advance(TimeSpan.FromMinutes(65));
        var p = ph.Restart(AddTimers);
        ph.Host.StepFrames(2);

        // 65 minutes hold three refills of 20 with 5 minutes over, so the next countdown is
        // planned for 15 minutes.
        Assert.Equal(3, p.Life);
        Assert.True(LifeIncTimer.Instance!.IsWork);
        Assert.Equal(15 * 60, PlannedSeconds());

        // 19 minutes on the 15-minute remainder: one life, and the 4 minutes past it are kept.
        ph.Clock.Advance(TimeSpan.FromMinutes(19));
        ph.Host.StepFrames(2);
        Assert.Equal(4, p.Life);
        Assert.Equal(16 * 60, PlannedSeconds());
    }

    [Fact]
    public void The_refill_resumes_across_scenes_and_stops_at_the_threshold_without_leaving_its_countdown()
    {
        using var ph = WithLives(3);
        GameScenes.RegisterAll(ph.Host);
        ph.Clock.Advance(TimeSpan.FromMinutes(10));
        ph.Host.Scenes.LoadScene(GameScenes.Map);
        ph.Host.StepFrames(3);
        ph.Clock.Advance(TimeSpan.FromMinutes(10));
        // 10 minutes before the scene change and 10 after it make one refill, which shows that the
        // countdown was not restarted.
        ph.Host.StepFrames(2);
        var p = DadorudIdavud.Instance!;
        Assert.Equal(4, p.Life);

        // Reaches the threshold of 5, which stops the refill and deletes its stored countdown.
        p.AddLifes(1);

        Assert.False(LifeIncTimer.Instance!.IsWork);
        Assert.Equal(0f, LifeIncTimer.Instance.RestMinutes);
        Assert.False(GlobalTimer.Exist("lifeinc"));
        // If the old countdown had survived, these three hours would be paid out as soon as a life
        // is lost. The count has to stay at 4.
        ph.Clock.Advance(TimeSpan.FromHours(3));
        p.AddLifes(-1);
        ph.Host.StepFrames(2);
        Assert.Equal(4, p.Life);
    }

    [Fact]
    public void Infinite_lives_pause_the_refill_and_end_on_time()
    {
        using var ph = WithLives(2);
        var p = DadorudIdavud.Instance!;
        int ends = 0;
        p.EndInfiniteLifeEvent += () => ends++;

        p.StartInfiniteLife(1);
        ph.Host.StepFrames(2);
        Assert.False(LifeIncTimer.Instance!.IsWork);
        Assert.True(InfiniteLifeTimer.Instance!.IsWork);

        // One minute past the single hour of infinite lives.
        ph.Clock.Advance(TimeSpan.FromMinutes(61));
        ph.Host.StepFrames(2);

        Assert.False(InfiniteLifeTimer.Instance.IsWork);
        Assert.False(p.HasInfiniteLife());
        Assert.Equal(1, ends);
        Assert.Equal(5, p.Life);
    }

    /// <summary>
    /// With closed time counted, 20 minutes and half a second earn one life and a new full
    /// countdown. Without it, even an hour earns nothing and the countdown is again the full 1200
    /// s.
    /// </summary>
    [Theory]
    // counts closed time, seconds closed, lives after reopening, planned seconds of the next countdown
    [InlineData(true, 1200.5, 1, 1200)]
    [InlineData(false, 3600, 0, 1200)]
    public void ReopeningAfterAWhile(bool countGlobalTime, double secondsClosed, int lives, double planned)
    {
        // Overrides the flag that AddTimers has just set, and is used for both the first start and
        // the restart, so both runs count time the same way.
        void Timers(DadorudIdavud p)
        {
            AddTimers(p);
            p.Node.Parent!.Find("Lives")!.GetComponent<LifeIncTimer>()!.countGlobalTime = countGlobalTime;
        }
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.Life, 0);
        ph.StartProfile(Timers);
        ph.Host.Step(1f / 60f);

        ph.Clock.Advance(TimeSpan.FromSeconds(secondsClosed));
        var p = ph.Restart(Timers);
        ph.Host.StepFrames(2);

        Assert.Equal(lives, p.Life);
        Assert.True(LifeIncTimer.Instance!.IsWork);
        Assert.Equal(planned, PlannedSeconds());
    }
}
