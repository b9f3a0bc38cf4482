using System.Runtime.InteropServices;

namespace Tessaril.Desktop;

/// <summary>Sleeps to a fraction of a millisecond, without spinning: frames shown by the loop itself keep their pace.</summary>
internal static class Pacing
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

    private static bool _noNanosleep = !OperatingSystem.IsLinux();

    public static void SleepFor(double seconds)
    {
        if (seconds <= 0) return;
        if (!_noNanosleep)
        {
            try
            {
                var t = new TimeSpec { Seconds = (nint)Math.Floor(seconds), Nanoseconds = (nint)((seconds - Math.Floor(seconds)) * 1e9) };
                // A signal (the runtime sends some) cuts a sleep short: the rest is slept again.
                while (nanosleep(ref t, out var rest) != 0 && Marshal.GetLastPInvokeError() == Interrupted) t = rest;
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noNanosleep = true;
            }
        }
        int ms = (int)(seconds * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }
}
