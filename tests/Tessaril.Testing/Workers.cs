using Tessaril.Engine.Core;

namespace Tessaril.Testing;

/// <summary>Waits on work done off the frame loop (workers, sockets): frames alone can outrun a busy machine.</summary>
public static class Workers
{
    /// <summary>Steps frames, sleeping a little between them, until the condition holds or the real-time bound passes.</summary>
    public static bool WaitFor(HeadlessHost host, Func<bool> condition, double seconds = 10, float delta = 1f / 60f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step(delta);
            Thread.Sleep(1);
        }
        return condition();
    }
}
