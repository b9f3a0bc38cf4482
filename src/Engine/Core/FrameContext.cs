/*
 * Brings async code back onto the frame loop. Host.Step installs the context for the length of a
 * frame, ticks the delays and then drains the queue, so a continuation posted by a finished delay
 * still runs in that frame. Posts may come from other threads and are locked, while the delay list
 * has no lock.
 */
namespace Tessaril.Engine.Core;

/// <summary>Runs await continuations on the frame loop, in the routines phase.</summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback, object?)> _queue = new();
    private readonly object _gate = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    public void Drain()
    {
        // Only what is queued now; new posts wait for the next frame.
        int n;
        lock (_gate) n = _queue.Count;
        for (int i = 0; i < n; i++)
        {
            (SendOrPostCallback d, object? s) item;
            lock (_gate) item = _queue.Dequeue();
            // Runs outside the lock so other threads can post meanwhile; a throwing callback is
            // logged and the rest still run.
            try { item.d(item.s); }
            catch (Exception e) { Log.Exception(e, "await continuation"); }
        }
    }
}

/// <summary>Awaitable game-time delays, cancelled with the scene they were made in.</summary>
public sealed class DelayScheduler
{
    private readonly Host _host;
    private readonly List<Entry> _entries = new();

    private sealed class Entry
    {
        public double Due;
        public required TaskCompletionSource Tcs;
        public CancellationTokenRegistration SceneReg;
        public CancellationTokenRegistration UserReg;
    }

    internal DelayScheduler(Host host) => _host = host;

    public int Pending => _entries.Count;

    public Task Delay(float seconds, CancellationToken cancel = default)
    {
        var tcs = new TaskCompletionSource();
        // NaN and negative delays count as 0. Asked for at time 10, a delay of 0.5 is due at 10.5.
        var e = new Entry { Due = _host.Time.Time + (float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds)), Tcs = tcs };
        var scene = _host.Scenes.Active;
        e.SceneReg = scene.UnloadToken.Register(() => tcs.TrySetCanceled());
        if (cancel.CanBeCanceled) e.UserReg = cancel.Register(() => tcs.TrySetCanceled(cancel));
        _entries.Add(e);
        return tcs.Task;
    }

    internal void Tick()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Cancelled entries are only swept out here, so Pending counts them until the next
            // tick.
            if (e.Tcs.Task.IsCompleted || _host.Time.Time + GameTime.Tolerance >= e.Due)
            {
                // The entry leaves the list before its task completes, because completing it can
                // run awaiting code at once, which may add delays. For a cancelled task
                // TrySetResult does nothing.
                _entries.RemoveAt(i--);
                e.SceneReg.Dispose();
                e.UserReg.Dispose();
                e.Tcs.TrySetResult();
            }
        }
    }
}
