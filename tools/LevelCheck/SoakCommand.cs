using System.Diagnostics;
using System.Globalization;
using Tessaril.Engine.Core;

namespace Tessaril.Tools.LevelCheck;

/// <summary>
/// The bot plays levels back to back for a number of shots. Reports the shots per second, the peak
/// managed memory and every exception; fails on an exception or a managed heap that keeps growing
/// after the warm-up.
/// </summary>
internal static class SoakCommand
{
    /// <summary>Share of the shots played before the heap is measured.</summary>
    private const double WarmUp = 0.2;

    public static int Run(string data, Options o)
    {
        var exceptions = new List<string>();
        void OnLog(LogKind kind, string message)
        {
            if (kind == LogKind.Exception) exceptions.Add(message);
        }
        Log.Written += OnLog;
        try
        {
            using var bot = new LevelBot(data);
            var (first, last) = o.Range(bot.Set.LevelCount);
            if (first > last)
            {
                Console.Error.WriteLine("no level in that range");
                return 2;
            }
            var span = last - first + 1;
            var rng = new Random(o.Seed);
            var warmUp = (long)(o.Shots * WarmUp);
            var samples = new List<(long shots, long bytes)>();
            long peak = 0;
            var levels = 0;
            var sw = Stopwatch.StartNew();
            while (bot.ShotsFired < o.Shots)
            {
                var level = first + rng.Next(span);
                try
                {
                    bot.Play(level, rng.Next());
                }
                catch (Exception e)
                {
                    exceptions.Add($"level {level + 1}: {e.GetType().Name}: {e.Message}");
                }
                levels++;
                peak = Math.Max(peak, GC.GetTotalMemory(false));
                if (bot.ShotsFired >= warmUp && samples.Count < 1 + (bot.ShotsFired - warmUp) * 40 / Math.Max(1, o.Shots - warmUp))
                    samples.Add((bot.ShotsFired, Settled()));
            }
            var seconds = sw.Elapsed.TotalSeconds;
            var (flat, growth) = Flat(samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{bot.ShotsFired:N0} shots in {levels:N0} levels, {seconds:F1} s: {bot.ShotsFired / seconds:N0} shots per second"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak managed memory {peak / 1048576.0:F1} MB; after the warm-up the settled heap went from {Mb(samples.FirstOrDefault().bytes)} to {Mb(samples.LastOrDefault().bytes)} MB ({(growth >= 0 ? "+" : "")}{growth:F1} MB over {samples.Count} samples)"));
            foreach (var e in exceptions.Take(20)) Console.WriteLine("exception: " + e);
            if (exceptions.Count > 20) Console.WriteLine($"... {exceptions.Count - 20} more exceptions");
            if (!flat) Console.WriteLine("the managed heap keeps growing after the warm-up");
            var ok = exceptions.Count == 0 && flat;
            Console.WriteLine(ok ? "soak passed" : "soak FAILED");
            return ok ? 0 : 1;
        }
        finally { Log.Written -= OnLog; }
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>The heap after a full collection.</summary>
    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>
    /// Flat when the later samples are not above the earlier ones by more than 2 MB and 10 %: the
    /// median of the last third against the median of the first third.
    /// </summary>
    internal static (bool flat, double growthMb) Flat(List<(long shots, long bytes)> samples)
    {
        if (samples.Count < 3) return (true, 0);
        var third = samples.Count / 3;
        var early = PlayCommand.Median(samples.Take(third).Select(s => (double)s.bytes));
        var late = PlayCommand.Median(samples.Skip(samples.Count - third).Select(s => (double)s.bytes));
        var growth = late - early;
        return (growth <= Math.Max(2 * 1048576.0, early * 0.1), growth / 1048576.0);
    }
}
