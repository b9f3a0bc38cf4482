/*
 * Calls a delegate's subscribers one at a time, in subscription order, so that an exception is
 * logged with the caller's label instead of cutting off the rest, as a plain invocation would.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Game.Rewards;

/// <summary>Runs listener lists: a listener that fails is logged and the others still run.</summary>
internal static class Listeners
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        // The array is a snapshot: a handler that subscribes or unsubscribes during the raise does
        // not change this pass.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }
}
