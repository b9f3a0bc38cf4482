/*
 * Drives YoungCollections with made-up counters in place of the real runtime, so that the frame
 * which triggers a collection is exact. The budget is 1000 bytes. A row lists frames, and the test
 * compares both AfterFrame's result and the number of collections it asked for.
 */
namespace Tessaril.Desktop.Tests;

public sealed class YoungCollectionsTests
{
    // Each step: bytes allocated since the previous frame, whether the runtime collected on its own
    // meanwhile, and whether the frame's end collects.
    public static TheoryData<string, (long Bytes, bool Runtime, bool Collects)[]> Frames => new()
    {
        { "below the budget nothing is collected", [(400, false, false), (500, false, false), (99, false, false)] },
        { "the frame that spends the budget collects, the count starts again", [(600, false, false), (400, false, true), (600, false, false), (400, false, true)] },
        { "a collection of the runtime's own starts the count again", [(900, false, false), (200, true, false), (900, false, false), (100, false, true)] },
        { "one large frame collects once", [(5000, false, true), (10, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Collects_after_the_frame_that_spends_the_budget_since_the_last_collection(string what, (long Bytes, bool Runtime, bool Collects)[] frames)
    {
        long allocated = 0;
        int collections = 0, ours = 0;
        // The lambdas read the captured locals at call time. A requested collection raises both
        // counters, while one of the runtime's own raises only collections.
        var young = new YoungCollections(1000, () => allocated, () => collections, () =>
        {
            collections++;
            ours++;
        });
        foreach (var (bytes, runtime, collects) in frames)
        {
            allocated += bytes;
            // In the third row this restarts the count at 1100 bytes in total, so the next 900
            // stay below the budget and the last 100 reach it.
            if (runtime) collections++;
            int before = ours;
            Assert.Equal(collects, young.AfterFrame());
            Assert.Equal(collects ? before + 1 : before, ours);
        }
        Assert.True(frames.Length > 0, what);
    }
}
