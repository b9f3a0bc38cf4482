using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessaril.Engine.Core;

/// <summary>
/// The real-time clock frames are held on: seconds since start-up, whatever the time scale, and
/// sleeps of the main thread.
/// </summary>
public interface IRealtimeClock
{
    /// <summary>Seconds since start-up, read now.</summary>
    double Now { get; }

    void Sleep(int milliseconds);

    /// <summary>Sleeps until the clock reads the given time (at once when it has passed), to a fraction of a millisecond.</summary>
    void SleepUntil(double time);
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

    public void SleepUntil(double time)
    {
        double rest = time - Now;
        if (rest <= 0) return;
        if (PreciseSleep.For(rest)) return;
        // Without a sleep finer than a millisecond: whole milliseconds, then a wait for the part of one left.
        Sleep((int)(rest * 1000));
        while (Now < time) Thread.SpinWait(20);
    }
}

/// <summary>A sleep to a fraction of a millisecond, without spinning (Linux's nanosleep).</summary>
internal static class PreciseSleep
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int nanosleep(ref TimeSpec request, out TimeSpec remaining);

    private const int Interrupted = 4;

    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>Sleeps that many seconds; false (nothing slept) where there is no such sleep.</summary>
    public static bool For(double seconds)
    {
        if (_missing) return false;
        if (seconds <= 0) return true;
        try
        {
            double whole = Math.Floor(seconds);
            var t = new TimeSpec { Seconds = (nint)whole, Nanoseconds = (nint)((seconds - whole) * 1e9) };
            // A signal (the runtime sends some) cuts a sleep short: the rest is slept again.
            while (nanosleep(ref t, out var rest) != 0 && Marshal.GetLastPInvokeError() == Interrupted) t = rest;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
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

    /// <summary>Every time slept until, oldest first.</summary>
    public List<double> SleptUntil { get; } = new();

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

    public void SleepUntil(double time)
    {
        SleptUntil.Add(time);
        _now = Math.Max(_now, time);
    }
}

/// <summary>Yield this from a timed routine to resume once the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
}
