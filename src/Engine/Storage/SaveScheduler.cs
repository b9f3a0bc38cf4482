using Tessaril.Engine.Core;

namespace Tessaril.Engine.Storage;

/// <summary>
/// When the host writes its preference store, and where. A change waits until
/// <see cref="Interval"/> seconds have passed since the last write, so a burst of changes (or a value set
/// every second) costs one write; a save asked for (<see cref="PreferenceStore.RequestSave"/>: a pause, a
/// scene change, the game's own saves) goes at the end of the frame. The values are taken at the end of a
/// frame, never halfway through one; with a worker the file work (temporary file, flush to disk, rename,
/// flush of the folder) then runs off the frame thread, one write at a time, and leaves the old save or
/// the new one on disk, never a mix. <see cref="WriteNow"/> writes on the calling thread after any write
/// in progress, so a quit always leaves the newest values.
/// </summary>
public sealed class SaveScheduler : IDisposable
{
    /// <summary>Seconds a change may wait for its write, by default.</summary>
    public const double IntervalSeconds = 5;

    /// <summary>Seconds a change may wait for its write; 0 writes at the end of every frame that changed something.</summary>
    public double Interval { get; set; } = IntervalSeconds;

    private readonly PreferenceStore _store;
    private readonly bool _onWorker;
    private readonly object _gate = new();
    private Thread? _worker;
    private PreferenceStore.Snapshot? _next;
    private bool _busy, _stopping;
    private double _lastWrite = double.NegativeInfinity;
    private int _writes;

    public SaveScheduler(PreferenceStore store, bool onWorker)
    {
        _store = store;
        _onWorker = onWorker;
    }

    /// <summary>Files written so far, on the worker and on the calling thread.</summary>
    public int Writes => Volatile.Read(ref _writes);

    /// <summary>A write is running on the worker.</summary>
    public bool Busy { get { lock (_gate) return _busy; } }

    /// <summary>At the end of a frame: starts a write when one is due.</summary>
    public void EndOfFrame(double now)
    {
        bool asked = _store.TakeSaveRequest();
        if (!_store.IsDirty) return;
        if (!asked && now - _lastWrite < Interval) return;
        lock (_gate)
        {
            if (_busy)
            {
                // The write in progress holds older values: this one goes once it is done.
                if (asked) _store.RequestSave();
                return;
            }
        }
        _lastWrite = now;
        if (!_onWorker)
        {
            Count(_store.Flush());
            return;
        }
        if (_store.TakeSnapshot() is not { } snapshot) return;
        lock (_gate)
        {
            if (_stopping)
            {
                Count(_store.Write(snapshot));
                return;
            }
            _next = snapshot;
            _busy = true;
            if (_worker == null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "preferences writer" };
                _worker.Start();
            }
            else Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Writes whatever changed on the calling thread, once the write in progress is done.</summary>
    public void WriteNow()
    {
        _store.TakeSaveRequest();
        lock (_gate)
        {
            while (_busy) Monitor.Wait(_gate);
        }
        Count(_store.Flush());
    }

    private void Count(bool written)
    {
        if (written) Interlocked.Increment(ref _writes);
    }

    private void Work()
    {
        while (true)
        {
            PreferenceStore.Snapshot snapshot;
            lock (_gate)
            {
                while (_next == null && !_stopping) Monitor.Wait(_gate);
                if (_next is not { } next) return;
                snapshot = next;
                _next = null;
            }
            try { Count(_store.Write(snapshot)); }
            catch (Exception e) { Log.Exception(e, "writing the preferences"); }
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Lets the worker finish its write and end; later writes run on the calling thread.</summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            _stopping = true;
            worker = _worker;
            Monitor.PulseAll(_gate);
        }
        worker?.Join();
    }
}
