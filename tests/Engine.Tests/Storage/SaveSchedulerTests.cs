/*
 * Checks when changed preferences reach the disk: spaced out while values keep changing, at once
 * on a pause, scene change or request, and finally on quit. The theory runs a named script before
 * each host step and counts the files written, then quits and compares the file with the values in
 * memory. The worker tests cover writing on another thread, one by holding the first write at a
 * gate while frames continue, the other by running a whole host. Each test has its own directory
 * and also expects a log without problems.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;

namespace Tessaril.Engine.Tests.Storage;

public sealed class SaveSchedulerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsFile => _dir.File("prefs.json");

    private const float Frame = 1f / 60f;

    /// <summary>What a frame does before it ends, by frame number (60 a second).</summary>
    private static readonly Dictionary<string, Action<Host, int>> Scripts = new()
    {
        ["nothing changes"] = (_, _) => { },
        ["a value set every frame"] = (h, f) => h.Prefs.SetInt("frame", f),
        ["the same values set every frame"] = (h, _) =>
        {
            // Only the first frame changes anything; setting an equal value must not make the
            // store dirty, hence one write in 720 frames.
            h.Prefs.SetInt("lives", 5);
            h.Prefs.SetFloat("volume", 0.5f);
            h.Prefs.SetString("name", "Ada");
        },
        ["a value set every second"] = (h, f) => { if (f % 60 == 0) h.Prefs.SetInt("second", f / 60); },
        ["a change, then a pause"] = (h, f) =>
        {
            // The change at frame 1 is written on its own soon after. The one at frame 90 is still
            // waiting when the pause comes at frame 120, so the pause causes the second write.
            if (f is 1 or 90) h.Prefs.SetInt("coins", f);
            if (f == 120) h.RaisePause(true);
        },
        ["a change, then a scene change"] = (h, f) =>
        {
            if (f is 1 or 90) h.Prefs.SetInt("stars", f);
            if (f == 100) h.Scenes.LoadScene(1);
        },
        ["a change, then a save asked for"] = (h, f) =>
        {
            if (f is 1 or 90) h.Prefs.SetInt("level", f);
            if (f == 120) h.Prefs.RequestSave();
        },
        ["a save asked for with nothing changed"] = (h, f) => { if (f % 30 == 0) h.Prefs.RequestSave(); },
    };

    /// <summary>
    /// At 60 frames a second, 720 frames are twelve seconds, in which constant changes may cause
    /// only three writes and leave the last value unwritten.
    /// </summary>
    public static TheoryData<string, int, int, bool> Cases => new()
    {
        // script, frames, files written, whether the file holds the last change
        { "nothing changes", 600, 0, true },
        { "a value set every frame", 720, 3, false },
        { "the same values set every frame", 720, 1, true },
        { "a value set every second", 720, 3, false },
        { "a change, then a pause", 180, 2, true },
        { "a change, then a scene change", 180, 2, true },
        { "a change, then a save asked for", 180, 2, true },
        { "a save asked for with nothing changed", 600, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changes_are_written_at_most_every_few_seconds_and_at_once_when_the_game_pauses_changes_scene_or_asks(string script, int frames, int written, bool upToDate)
    {
        using var host = new HeadlessHost(_dir.Path);
        // Only the scene change script loads this scene. Its component sets a value on start, so
        // the write must come after the new objects have started; otherwise the case would end
        // dirty or need a third write.
        host.Scenes.Register(1, "Next", _ => new Node("starter").AddComponent<SetsOnStart>());
        for (int f = 1; f <= frames; f++)
        {
            Scripts[script](host, f);
            host.Step(Frame);
        }
        Assert.Equal(written, host.Saves.Writes);
        // A store is dirty exactly when its newest change is not yet in the file.
        Assert.Equal(!upToDate, host.Prefs.IsDirty);
        if (written > 0 && upToDate) Assert.Equal(host.Prefs.ToString(), File.ReadAllText(PrefsFile));

        // The quit writes what is left (and a first save when there is none).
        bool left = !upToDate || !File.Exists(PrefsFile);
        host.Quit();
        // For example, a value set every frame goes from 3 writes to 4, a pause case stays at 2,
        // and a run without changes goes from 0 to 1 because no file exists yet.
        Assert.Equal(written + (left ? 1 : 0), host.Saves.Writes);
        Assert.Equal(host.Prefs.ToString(), File.ReadAllText(PrefsFile));
        Assert.Empty(_log.Problems);
    }

    /// <summary>What a scene's objects set as they start goes with the scene change's write.</summary>
    private sealed class SetsOnStart : Component
    {
        protected override void Start() => Host.Prefs.SetInt("started", 1);
    }

    /// <summary>Real files whose temporary file cannot be made until the test lets it.</summary>
    private sealed class GatedFiles : StoreFiles
    {
        /// <summary>
        /// Entered tells the test that a write has reached file creation. Open is never reset, so
        /// once set it lets the held write and later ones through.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(), Open = new();
        public readonly List<int> WriterThreads = new();

        public override Stream CreateNew(string path)
        {
            lock (WriterThreads) WriterThreads.Add(Environment.CurrentManagedThreadId);
            Entered.Set();
            // The limit keeps a failed test from blocking the writing thread for ever, and is
            // longer than the test's own ten second waits.
            if (!Open.Wait(TimeSpan.FromSeconds(20))) throw new IOException("the test never opened the gate");
            return base.CreateNew(path);
        }
    }

    [Fact]
    public async Task On_the_worker_the_frame_never_waits_for_the_disk_and_a_quit_writes_the_newest_values_after_it()
    {
        var files = new GatedFiles();
        var store = PreferenceStore.Open(PrefsFile, files);
        using var saves = new SaveScheduler(store, onWorker: true);
        var timeout = TimeSpan.FromSeconds(10);

        store.SetInt("coins", 1);
        // Running the frame as a task with a timeout turns a frame that blocks on the closed gate
        // into a failure instead of a hang.
        await Task.Run(() => saves.EndOfFrame(0)).WaitAsync(timeout);
        Assert.True(files.Entered.Wait(timeout));
        Assert.True(saves.Busy);

        // Frames go on while the disk is slow; what they change waits for the next write.
        store.SetInt("coins", 2);
        store.SetString("name", "Ada");
        store.RequestSave();
        await Task.Run(() => saves.EndOfFrame(0.1)).WaitAsync(timeout);

        // The quit starts while the first write may still be held, so it has to wait for that
        // write and then save the newer values.
        var quit = Task.Run(saves.WriteNow);
        files.Open.Set();
        await quit.WaitAsync(timeout);
        var back = PreferenceStore.Open(PrefsFile);
        Assert.Equal((2, "Ada"), (back.GetInt("coins"), back.GetString("name")));
        // The first write holds coins 1; both later changes and the request share the second.
        Assert.Equal(2, saves.Writes);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, files.WriterThreads.Take(1));
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void A_host_writing_on_the_worker_leaves_the_newest_values_on_disk_when_it_quits_or_closes()
    {
        foreach (bool quit in new[] { true, false })
        {
            using (var host = new HeadlessHost(new HostOptions { DataDir = _dir.Path, SaveOnWorker = true }))
            {
                for (int f = 0; f < 120; f++)
                {
                    host.Prefs.SetInt("frame", f);
                    // Both passes use the same file and end at frame 119, so this value proves
                    // that the second pass wrote its own data.
                    host.Prefs.SetString("way", quit ? "quit" : "closed");
                    host.Step(Frame);
                }
                // Something must still be unwritten here, or the quit or close below would have
                // nothing to prove.
                Assert.True(host.Prefs.IsDirty);
                if (quit) host.Quit();
            }
            var back = PreferenceStore.Open(PrefsFile);
            Assert.Equal((119, quit ? "quit" : "closed"), (back.GetInt("frame"), back.GetString("way")));
        }
        Assert.Empty(_log.Problems);
    }
}
