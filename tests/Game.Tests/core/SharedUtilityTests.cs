/*
 * Exercises shared helpers on a live test host: JSON lists, the event bus, four kinds of
 * singleton, install id digits, random picks, the node pool and the loading overlay. xUnit makes a
 * new class instance for each test, so each test gets its own TestHosts and disposes it at the
 * end. The static calls find that host without being passed it. Destroying nodes and loading
 * scenes take effect through the frame loop, so tests step the host before they check what is
 * still alive.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class HqJsonTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    public sealed class Moves
    {
        public int Level;
        public int Moves_ { get; set; }
    }

    /// <summary>
    /// Keeps its data in public fields, so the round trip holds only while HqJson reads and writes
    /// fields.
    /// </summary>
    public sealed class LevelMoves
    {
        public int Level;
        public int Moves;
    }

    [Fact]
    public void Wraps_and_unwraps_arrays()
    {
        // A bare array is wrapped in an object under Items. ToJson already writes that form, which
        // is why text from it is read back with the fixer off and a bare array with it on.
        Assert.Equal("{\"Items\":[1,2]}", HqJson.FixJson("[1,2]"));
        Assert.Equal("{\"Items\":[]}", HqJson.ToJson(new List<int>()));
        var list = HqJson.FromJson<LevelMoves>("[{\"Level\":5,\"Moves\":30},{\"Level\":9,\"Moves\":12}]", true);
        Assert.Equal(new[] { (5, 30), (9, 12) }, list.Select(m => (m.Level, m.Moves)));
        var back = HqJson.FromJson<LevelMoves>(HqJson.ToJson(list, prettyPrint: true), false);
        Assert.Equal(2, back.Count);
    }

    /// <summary>
    /// The rows cover a missing wrapper, no text, text cut off, an object in place of a list and a
    /// word in a number field. None may throw; the caller gets an empty list.
    /// </summary>
    [Theory]
    [InlineData("[{\"Level\":5,\"Moves\":30}]", false)] // a bare array needs the fixer
    [InlineData("", true)]
    [InlineData("[{\"Level\":5,", true)]
    [InlineData("{\"Level\":5}", true)]
    [InlineData("[{\"Level\":\"five\"}]", true)]
    public void Text_that_does_not_read_gives_an_empty_list_and_one_line(string json, bool fixer)
    {
        using var log = TestHosts.CaptureLog();
        Assert.Empty(HqJson.FromJson<LevelMoves>(json, fixer));
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("ftp://example.invalid/file")]
    [InlineData("not an address")]
    [InlineData("http://")]
    public void A_request_that_cannot_be_sent_calls_back_once_with_code_1(string url)
    {
        // The routine is turned by hand, without a frame loop, for at most 500 turns of 10 ms,
        // about 5 s. Comparing the whole list proves a single call with a null body.
        var calls = new List<(int, string?)>();
        var routine = HqJson.GetRequest(url, (code, body) => calls.Add((code, body)));
        // Nothing is sent, so the failure arrives at once; the bound only keeps a broken run from hanging.
        for (int i = 0; i < 500 && routine.MoveNext(); i++) Thread.Sleep(10);
        Assert.Equal(new[] { (1, (string?)null) }, calls);
    }
}

public sealed class EventBusTests : IDisposable
{
    // The bus is the run's: the host holds it for every thread the test starts.
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    private sealed record Opened(string Box);

    [Fact]
    public void Handlers_stay_until_they_unsubscribe_even_when_nothing_else_holds_them()
    {
        // Publishing with no handler must do nothing, and the event must not be kept for a handler
        // that comes later.
        EventBus.Publish(new Opened("none"));
        var seen = new List<string>();
        Subscribe(seen);
        // The second collection frees objects that only became collectable once their finalizers
        // had run, so a weakly held handler would be gone by the next publish.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        EventBus.Publish(new Opened("PickGift_ShowTutOpenBox"));
        Assert.Equal(new[] { "PickGift_ShowTutOpenBox" }, seen);

        Action<Opened> twice = o => seen.Add("twice");
        EventBus.Subscribe(twice);
        EventBus.Subscribe(twice);
        EventBus.Publish(new Opened("x"));
        // Subscribing twice makes the handler run twice, and 2 + 1 is the 3 expected here. One
        // Unsubscribe then drops both entries and leaves only the handler that stores box names.
        Assert.Equal(3, seen.Count(s => s == "twice") + 1);
        EventBus.Unsubscribe(twice);
        Assert.Single(EventBus.eventHandlers[typeof(Opened)]);
    }

    /// <summary>
    /// Kept apart from the test so that no local there refers to the lambda; otherwise the
    /// collections would say nothing about the bus holding it.
    /// </summary>
    private static void Subscribe(List<string> seen) => EventBus.Subscribe<Opened>(o => seen.Add(o.Box));

    [Fact]
    public void Safe_to_use_from_other_threads()
    {
        int calls = 0;
        var handlers = Enumerable.Range(0, 200).Select(_ => (Action<int>)(_ => Interlocked.Increment(ref calls))).ToArray();
        Parallel.ForEach(handlers, h =>
        {
            EventBus.Subscribe(h);
            // Publishing while other threads subscribe makes the bus walk its handlers as they
            // change. How many run here depends on timing, hence the reset of the counter before
            // the exact check.
            EventBus.Publish(0);
        });
        Assert.Equal(200, EventBus.eventHandlers[typeof(int)].Count);
        calls = 0;
        EventBus.Publish(1);
        Assert.Equal(200, calls);
        Parallel.ForEach(handlers, EventBus.Unsubscribe);
        // Removing the last handler must remove the type's entry too, not leave an empty list
        // behind.
        Assert.False(EventBus.eventHandlers.ContainsKey(typeof(int)));
    }
}

public sealed class SingletonTests : IDisposable
{
    private readonly TestHosts _t = new();

    public SingletonTests() => _t.Host.Scenes.Register(1, "map", _ => { });

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Empty types, one for each singleton base, so what the tests see comes from the base alone.
    /// </summary>
    public sealed class Loader : Singleton<Loader>;
    public sealed class Net : ZSDK_PersistentSingleton<Net>;
    public sealed class Last : ZSDK_Singleton<Last>;
    public sealed class Humble : ZSDK_PersistentHumbleSingleton<Humble>;

    [Fact]
    public void First_scene_singleton_wins_and_a_missing_one_is_made()
    {
        var a = new Node("a").AddComponent<Loader>();
        Assert.Same(a, Loader.Instance);
        var b = new Node("b").AddComponent<Loader>();
        // The duplicate goes with its whole node, and that takes a frame.
        _t.Host.Step(0.016f);
        Assert.False(b.Node.IsAlive);
        Assert.Same(a, Loader.Instance);

        // Scene 1 builds nothing and the old loader goes with its scene, so the next read of
        // Instance has to make a node, named Controller.
        _t.Host.Scenes.LoadScene(1);
        _t.Host.Step(0.016f);
        Assert.Equal("Controller", Loader.Instance.Node.Name);
    }

    [Fact]
    public void Persistent_singletons_survive_scene_loads()
    {
        // Reading Instance with none present makes one, and here the first keeps its place while a
        // later one is destroyed.
        var made = Net.Instance;
        var late = new Node("late").AddComponent<Net>();
        _t.Host.Scenes.LoadScene(1);
        _t.Host.StepFrames(2);
        Assert.True(made.IsAlive);
        Assert.False(late.IsAlive);
        Assert.Same(made, Net.Instance);

        var x = new Node("x").AddComponent<Last>();
        var y = new Node("y").AddComponent<Last>();
        // This kind works the other way round: the newest takes over Instance and the earlier one
        // stays alive.
        Assert.Same(y, Last.Instance);
        Assert.True(x.IsAlive);
    }

    [Fact]
    public void A_later_humble_singleton_destroys_the_earlier_one()
    {
        var first = new Node("h1").AddComponent<Humble>();
        // Lets time pass so that the first is clearly the older of the two.
        _t.Host.Step(0.5f);
        var second = new Node("h2").AddComponent<Humble>();
        _t.Host.Step(0.016f);
        Assert.False(first.IsAlive);
        Assert.Same(second, Humble.Instance);
    }
}

public sealed class ObjectUtilityTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes the last eight characters. Digits stay, a to f in either case become 1 to 6, and the
    /// dash, z and q give 0, so 9fA0zq12 turns into 96100012. A shorter id is padded with zeros on
    /// the left.
    /// </summary>
    [Theory]
    [InlineData("0000-9fA0zq12", "96100012")]
    [InlineData("abcdef", "00123456")]
    [InlineData("A-B", "00000102")]
    public void Install_id_digits(string id, string digits) => Assert.Equal(digits, Game.Core.Utils.DigitsOf(id, 8));

    [Fact]
    public void Default_name_digits_come_from_the_random_install_id()
    {
        // Has to run before the preference is read, because this call makes and stores the id. A
        // second call finds the stored id and so gives the same digits.
        var digits = Game.Core.Utils.GenIntFromDeviceId(8);
        var installId = _t.Host.Prefs.GetString(SavedKeys.InstallId);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", installId);
        Assert.Equal(Game.Core.Utils.DigitsOf(installId, 8), digits);
        Assert.Equal(digits, Game.Core.Utils.GenIntFromDeviceId(8));
        // Shows that the id does not carry the end of the device's own identifier.
        Assert.DoesNotContain(_t.Host.Device.UniqueIdentifier[^8..], installId);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(10, 3)]
    [InlineData(-1, 0)]
    public void Random_unique_elements_never_take_more_than_the_list(int count, int expected)
    {
        var picked = Game.Events.Utils.GetRandomUniqueElements(new List<string> { "a", "b", "c" }, count);
        // Equal counts with and without Distinct mean that no element was picked twice; a negative
        // count picks nothing.
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.Equal(expected, picked.Count);
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        // A fixed seed makes the order repeatable, so the check that the order changed cannot fail
        // by chance.
        GameRandom.InitState(7);
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        Assert.Contains(list.GetRandomPos(), list);
        // An empty list yields the default of its element type instead of throwing.
        Assert.Equal(0, new List<int>().GetRandomPos());
    }

    [Fact]
    public void Pool_reuses_recycled_copies_and_destroys_strangers()
    {
        int built = 0;
        var template = new NodeTemplate("bubble", parent => { built++; var n = new Node("bubble", parent); n.AddComponent<SpriteRenderer>(); return n; });
        var pool = ObjectPool.Instance;
        Assert.Equal("ObjectPool", pool.Node.Name);
        // Builds one copy ahead, so built is already 1 and the first Spawn only places and
        // activates it. After Recycle the next Spawn returns that same copy and built stays at 1.
        pool.CreatePool(template, 1);
        var a = template.Spawn<SpriteRenderer>(new Vector3(2, 3, 0))!;
        Assert.Equal((1, new Vector2(2, 3), true), (built, a.Node.LocalPosition, a.Node.ActiveInHierarchy));
        a.Recycle();
        Assert.False(a.Node.ActiveSelf);
        var b = template.Spawn<SpriteRenderer>(Vector3.Zero);
        Assert.Same(a, b);
        Assert.Equal(1, built);

        using var log = TestHosts.CaptureLog();
        // This node did not come from the pool, so there is no list to return it to: Recycle logs
        // it and destroys it.
        var stranger = new Node("stranger").AddComponent<SpriteRenderer>();
        stranger.Recycle();
        _t.Host.Step(0.016f);
        Assert.False(stranger.IsAlive);
        Assert.Contains(log.Lines, l => l.Text == "Destroystranger");
    }

    [Fact]
    public void The_loading_overlay_is_one_kept_copy_shown_above_the_windows()
    {
        _t.Host.Scenes.Register(1, "map", _ => { });
        // The first read makes the overlay, hidden until Show; later reads return the same one.
        var loading = UILoading.Prefab.Instance!;
        Assert.Same(loading, UILoading.Prefab.Instance);
        Assert.False(loading.Node.ActiveSelf);
        loading.Show();
        Assert.Equal(160, loading.canvas!.sortingOrder);
        _t.Host.Scenes.LoadScene(1);
        _t.Host.StepFrames(2);
        Assert.True(loading.IsAlive);
        Assert.True(loading.Node.ActiveInHierarchy);
        bool hidden = false;
        loading.Show(_ => hidden = true);
        loading.Hide();
        // The callback must have run by the time Hide returns, with no frame in between.
        Assert.True(hidden);
        Assert.False(loading.Node.ActiveSelf);
    }
}
