namespace Tessaril.Engine.Core;

/// <summary>
/// The state objects of one owner (a host, a scene): one of each type, made on first use and gone
/// with the owner.
/// </summary>
public sealed class OwnedState
{
    // Each type gets a slot number once for the process; an owner keeps its objects by slot, so
    // that the lookup on the hot paths of a frame is an array read.
    private static int _lastSlot = -1;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _lastSlot);
    }

    private readonly object _gate = new();
    private object?[] _items = new object?[64];

    public T Get<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var items = Volatile.Read(ref _items);
        return i < items.Length && items[i] is T t ? t : Put(i, new T(), keepFirst: true);
    }

    /// <summary>Puts in the owner's T (a later Get gives it).</summary>
    public void Set<T>(T value) where T : class => Put(Slot<T>.Index, value, keepFirst: false);

    private T Put<T>(int i, T value, bool keepFirst) where T : class
    {
        lock (_gate)
        {
            var items = _items;
            if (keepFirst && i < items.Length && items[i] is T first) return first;
            if (i >= items.Length)
            {
                var grown = new object?[Math.Max(i + 1, items.Length * 2)];
                Array.Copy(items, grown, items.Length);
                items = grown;
            }
            items[i] = value;
            Volatile.Write(ref _items, items);
            return value;
        }
    }
}

/// <summary>
/// The state of the run: the running host's objects, so that they go with it. Without a host (plain
/// unit use) each flow of work gets its own, which the next host made in it takes over.
/// </summary>
public static class RunState
{
    private static readonly AsyncLocal<OwnedState?> Loose = new();

    /// <summary>The owner of the running host's state, or this flow's own without a host.</summary>
    public static OwnedState Owner => Host.Current?.State ?? (Loose.Value ??= new OwnedState());

    public static T Get<T>() where T : class, new() => Owner.Get<T>();

    /// <summary>
    /// The state a new host starts with: what this flow set before there was a host (a test wiring
    /// the game before it starts it) goes to the host, and the flow starts afresh.
    /// </summary>
    internal static OwnedState TakeLoose()
    {
        var loose = Loose.Value ?? new OwnedState();
        Loose.Value = null;
        return loose;
    }
}
