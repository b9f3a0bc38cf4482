/// <summary>
/// Publish and subscribe by the type of the event data. Handlers are held until they unsubscribe (they
/// are never silently collected); the table is safe to use from any thread. Handlers run on the
/// publishing thread, outside the lock.
/// </summary>
public static class EventBus
{
    private static readonly object Gate = new();
    internal static readonly Dictionary<Type, List<Delegate>> eventHandlers = new();

    public static void Subscribe<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (Gate)
        {
            if (!eventHandlers.TryGetValue(typeof(T), out var list)) eventHandlers[typeof(T)] = list = new List<Delegate>();
            list.Add(handler);
        }
    }

    public static void Unsubscribe<T>(Action<T> handler)
    {
        lock (Gate)
        {
            if (!eventHandlers.TryGetValue(typeof(T), out var list)) return;
            list.RemoveAll(d => d.Equals(handler));
            if (list.Count == 0) eventHandlers.Remove(typeof(T));
        }
    }

    public static void Publish<T>(T eventData)
    {
        Delegate[] handlers;
        lock (Gate)
        {
            if (!eventHandlers.TryGetValue(typeof(T), out var list)) return;
            handlers = list.ToArray();
        }
        foreach (var h in handlers)
        {
            try { ((Action<T>)h)(eventData); }
            catch (Exception e) { Log.Exception(e, $"event handler of {typeof(T).Name}"); }
        }
    }
}
