using System.Collections.Concurrent;

namespace Tessaril.Engine;

/// <summary>
/// The state objects of one owner (a host, a scene): one of each type, made on first use and gone
/// with the owner.
/// </summary>
public sealed class OwnedState
{
    private readonly ConcurrentDictionary<Type, object> _items = new();

    public T Get<T>() where T : class, new() => (T)_items.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Puts in the owner's T (a later Get gives it).</summary>
    public void Set<T>(T value) where T : class => _items[typeof(T)] = value;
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
