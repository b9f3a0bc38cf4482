using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>
/// Publish and subscribe by the type of the event data. Handlers are held until they unsubscribe (they
/// are never silently collected) or the run ends; the table is the run's and safe to use from any
/// thread. Handlers run on the publishing thread, outside the lock.
/// </summary>
public static class EventBus
{
    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public readonly Dictionary<Type, List<Delegate>> Handlers = new();
    }

    internal static Dictionary<Type, List<Delegate>> eventHandlers => RunState.Get<RunFields>().Handlers;

    public static void Subscribe<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var table = eventHandlers;
        lock (table)
        {
            if (!table.TryGetValue(typeof(T), out var list)) table[typeof(T)] = list = new List<Delegate>();
            list.Add(handler);
        }
    }

    public static void Unsubscribe<T>(Action<T> handler)
    {
        var table = eventHandlers;
        lock (table)
        {
            if (!table.TryGetValue(typeof(T), out var list)) return;
            list.RemoveAll(d => d.Equals(handler));
            if (list.Count == 0) table.Remove(typeof(T));
        }
    }

    public static void Publish<T>(T eventData)
    {
        Delegate[] handlers;
        var table = eventHandlers;
        lock (table)
        {
            if (!table.TryGetValue(typeof(T), out var list)) return;
            handlers = list.ToArray();
        }
        foreach (var h in handlers)
        {
            try { ((Action<T>)h)(eventData); }
            catch (Exception e) { Log.Exception(e, $"event handler of {typeof(T).Name}"); }
        }
    }
}
