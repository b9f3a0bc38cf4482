using System.Diagnostics;

namespace Tessaril.Engine;

/// <summary>
/// The real-time clock frames are held on: seconds since start-up, whatever the time scale, and
/// sleeps of the main thread in whole milliseconds.
/// </summary>
public interface IRealtimeClock
{
    /// <summary>Seconds since start-up, read now.</summary>
    double Now { get; }

    void Sleep(int milliseconds);
}

/// <summary>The machine's monotonic clock; sleeps block the calling thread.</summary>
public sealed class SystemRealtimeClock : IRealtimeClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public void Sleep(int milliseconds)
    {
        if (milliseconds > 0) Thread.Sleep(milliseconds);
    }
}

/// <summary>
/// A clock for tests and headless hosts: it moves only when told, by its sleeps, and by a small step at
/// each reading, so that a wait that spins on it ends. Nothing really sleeps; the sleeps are recorded.
/// </summary>
public sealed class ScriptedRealtimeClock : IRealtimeClock
{
    private double _now;

    /// <summary>Seconds added by every reading of <see cref="Now"/>.</summary>
    public double ReadStep { get; set; } = 1e-5;

    /// <summary>The current time without moving it.</summary>
    public double Peek => _now;

    /// <summary>Every sleep asked for, in milliseconds, oldest first.</summary>
    public List<int> Sleeps { get; } = new();

    /// <summary>Readings of <see cref="Now"/> so far.</summary>
    public long Reads { get; private set; }

    public double Now
    {
        get
        {
            var t = _now;
            _now += ReadStep;
            Reads++;
            return t;
        }
    }

    /// <summary>Time passes (the work of a frame, a stall).</summary>
    public void Advance(double seconds) => _now += Math.Max(0, seconds);

    public void Sleep(int milliseconds)
    {
        Sleeps.Add(milliseconds);
        if (milliseconds > 0) _now += milliseconds / 1000.0;
    }
}

/// <summary>Yield this from a timed routine to resume once the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
}
