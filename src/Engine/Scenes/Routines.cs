/*
 * Runs iterator methods as routines spread over many frames. Start steps a body at once up to its
 * first wait; Step turns each yielded value into wait fields on the Routine, and Tick steps it
 * again once none of them holds it back. End-of-frame waits are resumed by TickEndOfFrame alone.
 * Stopping only clears IsRunning, so a routine may be stopped from inside a step; the passes drop
 * stopped entries afterwards.
 */
using System.Collections;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Scenes;

/// <summary>Yield this to wait game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until the predicate holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>
/// Yield this to wait as long as the predicate holds, the opposite of WaitUntil.
/// </summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator is on top: a yielded iterator is pushed and runs to its end before
    /// the one below moves on.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Negative infinity means no wait, since any clock reading is past it.
    /// </summary>
    internal double WaitUntilGame = double.NegativeInfinity;
    internal double WaitUntilReal = double.NegativeInfinity;
    internal Func<bool>? WaitPredicate;
    internal bool PredicateNegated;
    internal Routine? WaitFor;
    /// <summary>
    /// First frame in which Tick may step the routine again: even a wait of 0 seconds lasts until
    /// the next frame.
    /// </summary>
    internal long ResumeFrame;

    /// <summary>Frame whose end this routine waits for, or -1.</summary>
    internal long EndOfFrame = -1;

    internal Routine(Component? owner) => Owner = owner;

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs the timed routines once a frame, in start order.</summary>
public sealed class RoutineRunner
{
    private readonly Host _host;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _pass = new();

    internal RoutineRunner(Host host) => _host = host;

    public int Count => _routines.Count(r => r.IsRunning);

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner);
        // A routine without an owner skips this test, and StopOwnedBy never ends it.
        if (owner != null && !(owner.IsAlive && owner.Node.ActiveInHierarchy))
        {
            Log.Warning($"routine not started: '{owner.Node?.Name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(body);
        // Listed before its first step, so StopOwnedBy finds it if the body switches off its
        // owner's node.
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Tick()
    {
        _pass.Clear();
        // A step may start routines, which adds to _routines, so the loop runs over a copy. The
        // new ones had their first step in Start.
        _pass.AddRange(_routines);
        foreach (var r in _pass)
        {
            if (!r.IsRunning) continue;
            if (r.EndOfFrame >= 0) continue;
            if (r.ResumeFrame > _host.Time.FrameCount) continue;
            if (_host.Time.Time + GameTime.Tolerance < r.WaitUntilGame) continue;
            if (_host.Time.RealtimeSinceStartup + GameTime.Tolerance < r.WaitUntilReal) continue;
            if (r.WaitFor != null && r.WaitFor.IsRunning) continue;
            if (r.WaitPredicate != null)
            {
                bool ok;
                // For WaitWhile the negation is set: a predicate returning true gives true !=
                // true, so the wait goes on.
                try { ok = r.WaitPredicate() != r.PredicateNegated; }
                catch (Exception e) { Log.Exception(e, "routine wait condition"); r.IsRunning = false; continue; }
                if (!ok) continue;
            }
            Step(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private bool _inEndOfFrame;

    /// <summary>Resumes the routines that wait for the end of this frame, after it was drawn.</summary>
    internal void TickEndOfFrame()
    {
        long frame = _host.Time.FrameCount;
        _pass.Clear();
        foreach (var r in _routines)
            if (r.IsRunning && r.EndOfFrame >= 0 && r.EndOfFrame <= frame) _pass.Add(r);
        if (_pass.Count == 0) return;
        _inEndOfFrame = true;
        try
        {
            foreach (var r in _pass)
            {
                if (!r.IsRunning) continue;
                r.EndOfFrame = -1;
                Step(r);
            }
        }
        finally { _inEndOfFrame = false; }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        // Old waits are cleared first, or Tick would test them beside the new one. ResumeFrame can
        // stay, as its frame has been reached.
        r.EndOfFrame = -1;
        r.WaitUntilGame = double.NegativeInfinity;
        r.WaitUntilReal = double.NegativeInfinity;
        r.WaitPredicate = null;
        r.WaitFor = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of '{r.Owner?.Node?.Name}'");
                r.IsRunning = false;
                return;
            }
            // The body may have stopped its own routine; the value it yielded is then ignored.
            if (!r.IsRunning) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    // At game time 2.0 a wait of 0.5 ends in the first Tick at 2.5, within
                    // GameTime.Tolerance.
                    r.WaitUntilGame = _host.Time.Time + w.Seconds;
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                // During Tick of frame 10 this stores 10, resumed at that frame's end; during
                // TickEndOfFrame it stores 11.
                case WaitForEndOfFrame:
                    // Asked at the end of a frame, it waits for the end of the next one.
                    r.EndOfFrame = _host.Time.FrameCount + (_inEndOfFrame ? 1 : 0);
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitUntilReal = _host.Time.RealtimeSinceStartup + w.Seconds;
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                case WaitUntil w:
                    r.WaitPredicate = w.Predicate;
                    r.PredicateNegated = false;
                    // A condition already met costs no frame. One that throws has ended the
                    // routine, so SafeCheck gives false and Step returns.
                    if (SafeCheck(r)) continue;
                    return;
                case WaitWhile w:
                    r.WaitPredicate = w.Predicate;
                    r.PredicateNegated = true;
                    if (SafeCheck(r)) continue;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    r.WaitFor = other;
                    // A stopped routine counts as finished, like one that ran to its end.
                    if (!other.IsRunning) { r.WaitFor = null; continue; }
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                // Any other yielded value, such as a number, waits one frame as null does.
                default:
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
            }
        }
        r.IsRunning = false;
    }

    private static bool SafeCheck(Routine r)
    {
        try
        {
            bool ok = r.WaitPredicate!() != r.PredicateNegated;
            // Left set, it would also hold back the next wait, whatever its kind.
            if (ok) r.WaitPredicate = null;
            return ok;
        }
        catch (Exception e)
        {
            Log.Exception(e, "routine wait condition");
            r.IsRunning = false;
            return false;
        }
    }
}
