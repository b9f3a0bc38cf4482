namespace Tessaril.Desktop;

/// <summary>
/// Collects the youngest generation after a frame once the game has allocated <c>budget</c> bytes since the
/// last collection. The runtime sizes that generation by the processor's cache, which here let some 12 MiB
/// of a level's garbage stay in memory for a minute and more before one collection; a small budget keeps
/// the resident memory of a long level flat. A collection the runtime makes itself starts the count again.
/// </summary>
internal sealed class YoungCollections(long budget, Func<long> allocated, Func<int> collections, Action collect)
{
    public const long DefaultBudget = 2L << 20;

    private long _mark = allocated();
    private int _seen = collections();

    public YoungCollections()
        : this(DefaultBudget, () => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0), () => GC.Collect(0, GCCollectionMode.Forced, blocking: true))
    {
    }

    /// <summary>Collects when the budget is spent; true when it did.</summary>
    public bool AfterFrame()
    {
        long now = allocated();
        int count = collections();
        if (count != _seen)
        {
            _seen = count;
            _mark = now;
            return false;
        }
        if (now - _mark < budget) return false;
        collect();
        _seen = collections();
        _mark = allocated();
        return true;
    }
}
