/*
 * Checks how the scene manager swaps scenes. Scenes are registered under an index with a builder
 * and, optionally, a list of entry art; a load is requested, and stepping the host carries it out.
 * The tests follow an asynchronous load through its held activation, the LoadStarted notice and
 * entry art, and a builder that throws. Probe components write their lifecycle calls to the shared
 * Journal, from which the time of destruction is read.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Core;

namespace Tessaril.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The journal is static and outlives a test, so lines left by an earlier one would confuse the
    /// assertions.
    /// </summary>
    public SceneTests() => Journal.Lines.Clear();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Async_load_reports_progress_holds_activation_then_replaces_the_old_scene_and_keeps_persistent_nodes()
    {
        using var host = new HeadlessHost(_dir.Path);
        host.Scenes.Register(0, "Boot", _ => new Node("boot").AddComponent<Probe>());
        host.Scenes.Register(1, "Map", _ => new Node("map").AddComponent<Probe>());
        var events = new List<string>();
        host.Scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        host.Scenes.SceneLoaded += s => events.Add($"loaded {s.Name}");
        host.Scenes.LoadScene(0);
        // The load requested above takes effect in this step; until then the active scene is still
        // the untitled one.
        host.Step(1f / 60f);
        var boot = host.Scenes.Active.FindNode("boot")!;
        var kept = new Node("kept");
        Node.DontDestroyOnLoad(kept);
        var keptProbe = kept.AddComponent<Probe>();

        var op = host.Scenes.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += _ => completed++;
        var progress = new List<float>();
        // Six frames give the load time to reach its ceiling, where it waits at 0.9 for as long as
        // activation is held.
        for (int i = 0; i < 6; i++)
        {
            host.Step(1f / 60f);
            progress.Add(op.progress);
        }

        Assert.Equal("Boot", host.Scenes.Active.Name);
        Assert.True(boot.IsAlive);
        Assert.False(op.isDone);
        // Comparing with a sorted copy allows equal neighbours but no drop.
        Assert.True(progress.SequenceEqual(progress.Order()), "progress never goes back");
        Assert.Equal(0.9f, progress[^1]);

        op.allowSceneActivation = true;
        host.Step(1f / 60f);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal(("Map", 1), (host.Scenes.Active.Name, host.Scenes.Active.BuildIndex));
        Assert.False(boot.IsAlive);
        Assert.NotNull(host.Scenes.Active.FindNode("map"));
        Assert.True(kept.IsAlive && keptProbe.IsAlive && kept.ActiveInHierarchy);
        // A kept node is moved under the persistent root, which is what takes it out of the scene
        // that gets unloaded.
        Assert.Same(host.Scenes.PersistentRoot, kept.RawParent);
        // The untitled scene the host begins with is unloaded like any other, and each unload is
        // reported before the load that replaces it.
        Assert.Equal(new[] { "unloaded Untitled", "loaded Boot", "unloaded Boot", "loaded Map" }, events);
        Assert.DoesNotContain("kept.OnDestroy", string.Join(",", Journal.Lines));
        // Journal lines start with the frame number, so this places boot's destruction in the very
        // frame that activated the new scene.
        Assert.Contains($"{host.FrameCount} boot.OnDestroy", Journal.Lines);
        // Asking for an index nobody registered throws at the call, not in a later frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadSceneAsync(7));
    }

    [Fact]
    public void A_load_says_it_started_before_the_scene_is_built_and_names_its_entry_art_which_may_fail_alone()
    {
        using var host = new HeadlessHost(_dir.Path);
        host.Scenes.Register(0, "Boot", _ => new Node("boot"), () => ["bar", "title", "bar"]);
        host.Scenes.Register(1, "Map", _ => new Node("map"), () => throw new InvalidOperationException("no map yet"));
        host.Scenes.Register(2, "Level", _ => new Node("level"));
        var started = new List<(int, string)>();
        // Notes which scene is active when the notice arrives, to show that the old one is still
        // in place.
        host.Scenes.LoadStarted += i => started.Add((i, host.Scenes.Active.Name));

        host.Scenes.LoadScene(0);
        Assert.Equal([(0, "Untitled")], started);
        // The duplicate "bar" is dropped and the order of first mention kept.
        Assert.Equal(["bar", "title"], host.Scenes.EntryArt(0));
        host.Step(1f / 60f);
        host.Scenes.LoadSceneAsync(1);
        Assert.Equal((1, "Boot"), started[^1]);

        // Art that throws costs just the art: the list comes back empty and the error goes to the
        // log.
        Assert.Empty(host.Scenes.EntryArt(1));
        Assert.Contains(_log.Lines, l => l.Text.Contains("no map yet"));
        Assert.Empty(host.Scenes.EntryArt(2));
        // An unregistered index gives an empty list here, unlike LoadSceneAsync, which throws for
        // one.
        Assert.Empty(host.Scenes.EntryArt(7));
    }

    [Fact]
    public void Nodes_destroyed_while_a_scene_goes_are_gone_and_a_failing_builder_is_logged()
    {
        using var host = new HeadlessHost(_dir.Path);
        host.Scenes.Register(1, "Map", _ => throw new InvalidOperationException("bad builder"));
        var node = new Node("old");
        // The node is destroyed just before the load is requested, so its destruction and the
        // scene change meet in the same step.
        Node.Destroy(node);
        host.Scenes.LoadScene(1);
        host.Step(1f / 60f);

        Assert.False(node.IsAlive);
        // The new scene becomes active even though its builder threw; there is no return to the
        // old one.
        Assert.Equal("Map", host.Scenes.Active.Name);
        Assert.Single(_log.Problems, l => l.Text.Contains("bad builder"));
    }
}
