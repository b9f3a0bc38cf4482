/*
 * Tests the items that fly from a place to a target: how many appear and when, where they start,
 * how they travel and what is heard. SpawnItems.Show starts a flight, and Watch or a hand-written
 * loop then steps the host frame by frame, because new items and their paths can be seen only
 * between steps. Positions are in world units, and the items are found as children of the
 * spawner's node.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Tests.Monetisation;

public sealed class FlyEffectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so no two
    /// tests share a host.
    /// </summary>
    private readonly StoreHost _h = new();
    private readonly List<string> _log = new();

    private SpawnItems Spawner => SpawnItems.Instance!;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Searches again at each use, since items come and go from frame to frame.
    /// </summary>
    private List<ItemPrefab> Items => Spawner.Node.GetComponentsInChildren<ItemPrefab>().ToList();

    /// <summary>Steps frames, noting each new item's first position and the time it appeared.</summary>
    private List<(float At, Vector2 Position)> Watch(float seconds)
    {
        // An item is noted before the frame is stepped and just the first time it is seen, so the
        // position is the earliest one visible here. Times are multiples of a sixtieth of a
        // second.
        var seen = new Dictionary<ItemPrefab, (float, Vector2)>();
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            foreach (var item in Items)
                if (!seen.ContainsKey(item)) seen[item] = (t, item.Node.WorldPosition);
            _h.Host.Step(1f / 60f);
        }
        return seen.Values.OrderBy(v => v.Item1).ToList();
    }

    [Fact]
    public void Four_items_at_0_1_s_apart_end_with_the_last_0_3_s_after_the_first_each_a_step_of_at_most_the_radius()
    {
        // With 0.1 s between them, four items appear at about 0, 0.1, 0.2 and 0.3 s, well inside
        // the 0.6 s watched.
        Spawner.duration = 0.1f;
        var origin = new Vector2(-1f, -2f);
        Spawner.Show(ITEM_TYPE.BALL, origin, new Vector2(2f, 5f), 0.75f, 4);
        var spawned = Watch(0.6f);
        Assert.Equal(4, spawned.Count);
        Assert.Equal(0.3f, spawned[^1].At - spawned[0].At, 1);
        // Each item is compared with the one before it and not with the origin: the steps add up,
        // so the fourth may be as much as 4 x 0.75 = 3 units away along an axis.
        var last = origin;
        foreach (var (_, p) in spawned)
        {
            Assert.InRange(MathF.Abs(p.X - last.X), 0f, 0.75f);
            Assert.InRange(MathF.Abs(p.Y - last.Y), 0f, 0.75f);
            last = p;
        }
    }

    [Fact]
    public void A_radius_of_0_and_a_count_of_0_keep_the_values_before()
    {
        Spawner.Show(ITEM_TYPE.COIN, Vector2.Zero, Vector2.One, 0.5f, 3);
        Spawner.Show(ITEM_TYPE.COIN, Vector2.Zero, Vector2.One, 0f, 0);
        Assert.Equal((0.5f, 3), (Spawner.radius, Spawner.count));
        // The second call keeps the count of 3 and does not stop the first one, so 3 + 3 items
        // appear.
        Assert.Equal(6, Watch(0.6f).Count);
    }

    private int SpawnSounds => ((HeadlessAudio)_h.Host.Audio.Backend).History.Count(p => p.Clip == "items_spawn");

    [Fact]
    public void Without_a_template_the_sound_plays_and_nothing_shows_and_an_unknown_type_does_nothing()
    {
        // Takes away the template of a known type, which is a different case from the type outside
        // the enum used below.
        Spawner.dataItems.RemoveAll(d => d.ItemType == ITEM_TYPE.BALL);
        Spawner.Show(ITEM_TYPE.BALL, Vector2.Zero, Vector2.One, 1f, 4);
        Assert.Empty(Watch(1f));
        Assert.Equal(1, SpawnSounds);
        Spawner.Show((ITEM_TYPE)7, Vector2.Zero, Vector2.One, 1f, 4);
        Assert.True(Spawner.ItemNotShow);
        Assert.Empty(Watch(1f));
        // Still the one sound from before: the unknown type is turned away before any sound is
        // played.
        Assert.Equal(1, SpawnSounds);
    }

    [Fact]
    public void Each_item_pops_in_swings_back_and_arrives_once_at_the_target_drawn_above_the_windows()
    {
        int arrived = 0;
        // A named function, so the same handler can be removed in the finally block. The event is
        // static and would otherwise keep calling into a finished test.
        void Count() => arrived++;
        ItemPrefab.ItemCoinMoveCompleted += Count;
        try
        {
            var target = new Vector2(2.5f, 5f);
            Spawner.Show(ITEM_TYPE.BALL, new Vector2(0f, -2f), target, 1f, 5);
            _h.Host.Step(1f / 60f);
            var first = Items[0];
            Assert.InRange(first.Node.LocalScale.X, 0f, 0.5f);
            float start = Vector2.Distance(first.Node.WorldPosition, target), farthest = start;
            Vector2 lastSeen = first.Node.WorldPosition;
            // At most 600 frames, or 10 s, so an item that never arrives fails the test instead of
            // hanging it.
            for (int i = 0; i < 600 && first.IsAlive; i++)
            {
                // Taken before the step, because the item is gone once it has arrived and its last
                // position could not be read then.
                lastSeen = first.Node.WorldPosition;
                farthest = MathF.Max(farthest, Vector2.Distance(lastSeen, target));
                var rt = first.Node.GetComponent<RectTransform>()!;
                // The drawn place must follow the world position in each frame, or the item would
                // be seen away from its path.
                Assert.Equal(_h.Host.Camera.WorldToCanvas(lastSeen), rt.position);
                _h.Host.Step(1f / 60f);
            }
            Assert.False(first.IsAlive);
            Assert.True(farthest > start + 0.1f, "it swings back before it shoots in");
            Assert.True(Vector2.Distance(lastSeen, target) < 0.5f);
            // Gives the other four items time to arrive. The count must then be exactly 5, one
            // call for each.
            _h.Run(6f);
            Assert.Equal(5, arrived);
            Assert.Empty(Items);
        }
        finally { ItemPrefab.ItemCoinMoveCompleted -= Count; }
        int order = Spawner.Node.GetComponent<Canvas>()!.sortingOrder;
        // InRange includes both ends, so the 1 added and the 1 taken away put the order strictly
        // between the windows and the ad layer.
        Assert.InRange(order, BubblesGuiController.CanvasOrder + 1, AdLayer.SortingOrder - 1);
        Assert.True(order > StoreWindow.SortingOrder);
    }
}
