/*
 * Counts game seconds up to a limit and raises events on whole-second steps and at the end. The
 * timer begins paused, so Start or Restart has to run before Update adds time. Update takes the
 * difference between successive game times, refreshes the split fields through CalcTime and only
 * then notifies listeners, so a handler that calls the getters sees values matching the event.
 */
namespace Tessaril.Game.Core;

/// <summary>An in-memory countdown in game seconds for one level; the owner feeds it the game time every frame.</summary>
public class SessionTimer
{
    public float InitTime;
    public float passedTime;
    public float passedTimeOld;
    public float lastTime;
    public bool pause = true;
    public bool firstUpdate = true;
    public int days, hours, minutes;
    public float seconds;
    public int rest_days, rest_hours, rest_minutes;
    public float rest_seconds;
    public float restTime;
    public float rest;

    public event Action<float>? TickPassedFullSecondsEvent;
    public event Action<float>? TickRestFullSecondsEvent;
    public event Action<int, int, int, float>? TickPassedDaysHourMinSecEvent;
    public event Action<int, int, int, float>? TickRestDaysHourMinSecEvent;
    public event Action? TimePassedEvent;

    public SessionTimer(float secondsSpan) => InitTime = Math.Max(secondsSpan, 0f);

    public void Start()
    {
        if (passedTime < InitTime) pause = false;
    }

    public void Pause() => pause = true;

    public void Restart()
    {
        pause = false;
        firstUpdate = true;
        passedTime = 0;
        passedTimeOld = 0;
    }

    public bool IsTimePassed() => InitTime <= passedTime;

    public void AddTimeSpan(float secondsSpan)
    {
        // Once the limit is reached an extension is ignored; a negative span counts as 0.
        if (IsTimePassed()) return;
        InitTime += Math.Max(secondsSpan, 0f);
    }

    public void Update(float gameTime)
    {
        if (firstUpdate)
        {
            // Taking the current time as the base makes the first elapsed value 0. Listeners get
            // the starting values here even while the timer is paused.
            lastTime = gameTime;
            CalcTime();
            firstUpdate = false;
            RaiseTicks();
        }
        float elapsed = gameTime - lastTime;
        // Moved on before the pause check, so a paused stretch is not added on resuming.
        lastTime = gameTime;
        if (pause) return;

        passedTime += elapsed;
        if (passedTime - passedTimeOld >= 1f)
        {
            // A long frame gives one tick, not several: going from 0.9 to 3.2 reports second 3
            // directly.
            passedTimeOld = MathF.Floor(passedTime);
            CalcTime();
            RaiseTicks();
            RkDebug.Log("Time = " + (InitTime - passedTimeOld));
        }
        if (passedTime >= InitTime)
        {
            // Paused before the event, so a handler that calls Restart leaves the timer running.
            pause = true;
            TimePassedEvent?.Invoke();
        }
    }

    private void RaiseTicks()
    {
        TickPassedFullSecondsEvent?.Invoke(passedTimeOld);
        TickRestFullSecondsEvent?.Invoke(InitTime - passedTimeOld);
        TickPassedDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
        TickRestDaysHourMinSecEvent?.Invoke(rest_days, rest_hours, rest_minutes, rest_seconds);
    }

    public void GetPassedTime(out int d, out int h, out int m, out float s) => (d, h, m, s) = (days, hours, minutes, seconds);

    public void GetRestTime(out int d, out int h, out int m, out float s) => (d, h, m, s) = (rest_days, rest_hours, rest_minutes, rest_seconds);

    public void CalcTime()
    {
        Split(passedTime, out days, out hours, out minutes, out seconds);
        restTime = Math.Max(InitTime - passedTime, 0f);
        Split(restTime, out rest_days, out rest_hours, out rest_minutes, out rest_seconds);
        rest = rest_seconds;
    }

    /// <summary>
    /// Peels off whole units from the largest down; 93784.5 gives 1 day, 2 hours, 3 minutes and 4.5
    /// seconds.
    /// </summary>
    private static void Split(float total, out int d, out int h, out int m, out float s)
    {
        d = (int)(total / 86400f);
        total -= d * 86400f;
        h = (int)(total / 3600f);
        total -= h * 3600f;
        m = (int)(total / 60f);
        s = total - m * 60f;
    }
}
