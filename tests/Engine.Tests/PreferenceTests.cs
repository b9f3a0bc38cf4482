/*
 * Tests that preferences survive a restart, a damaged file and a writer killed in the middle of
 * its work. Most tests change values through a host's Prefs, let a frame step write them, and open
 * the file again as a new PreferenceStore, so that they read what is on disk and not what is in
 * memory. The log capture counts the problems reported on the way. The kill test instead runs a
 * child process that writes, and inspects the file it leaves behind.
 */
using System.Diagnostics;
using System.Text;

namespace Tessaril.Engine.Tests;

public sealed class PreferenceTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so every test starts
    /// with its own directory and log capture.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsFile => _dir.File("prefs.json");

    [Fact]
    public void Values_written_by_the_frame_loop_load_back_with_their_types_and_deletes()
    {
        using (var host = new HeadlessHost(_dir.Path))
        {
            var p = host.Prefs;
            p.SetInt("coins", 250);
            p.SetFloat("vn_volume", 0.35f);
            p.SetString("fullname", "Ada \"Lovelace\" \u00e9\u4e2d");
            p.SetString("gone", "x");
            p.SetInt("big", int.MinValue);
            p.DeleteKey("gone");
            // One frame is enough to save: the step writes the changed store and clears IsDirty,
            // with no call to Flush.
            host.Step(1f / 60f);
            Assert.False(p.IsDirty);
        }

        var back = PreferenceStore.Open(PrefsFile);
        Assert.Equal(250, back.GetInt("coins"));
        Assert.Equal(int.MinValue, back.GetInt("big"));
        Assert.Equal(0.35f, back.GetFloat("vn_volume"));
        Assert.Equal("Ada \"Lovelace\" \u00e9\u4e2d", back.GetString("fullname"));
        Assert.False(back.HasKey("gone"));
        Assert.Equal(7, back.GetInt("gone", 7));
        // A value is read only as the type it was stored with. The float under this key is not
        // converted to 0 but gives the caller's default, -1.
        Assert.Equal(-1, back.GetInt("vn_volume", -1));

        back.DeleteAll();
        back.Flush();
        Assert.Equal(0, PreferenceStore.Open(PrefsFile).Count);
        Assert.Empty(_log.Problems);
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"coins\":{\"t\":\"i\",\"v\":25") },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81] },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "value of the wrong kind", Encoding.UTF8.GetBytes("{\"name\":{\"t\":\"s\",\"v\":5}}") },
        { "type of the wrong kind", Encoding.UTF8.GetBytes("{\"name\":{\"t\":5,\"v\":5}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"coins\":{\"t\":\"i\",\"v\":1.5}}") },
    };

    /// <summary>
    /// Every row is a file that cannot be taken as preferences, from broken JSON to valid JSON with
    /// a wrong shape, such as an int of 1.5. All must end the same way: no values, one log line,
    /// the bytes kept under another name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_with_one_log_line_and_the_game_starts_with_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        using var host = new HeadlessHost(_dir.Path);

        Assert.True(host.Prefs.Count == 0, what);
        Assert.Single(_log.Problems);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));

        // After the damaged file has been moved, its old name must be free for a normal save.
        host.Prefs.SetInt("coins", 5);
        host.Step(1f / 60f);
        Assert.Equal(5, PreferenceStore.Open(PrefsFile).GetInt("coins"));
    }

    [Fact]
    public void An_unreadable_preference_path_is_moved_aside_and_a_second_damage_keeps_the_first_copy()
    {
        // A directory in the place of the file makes it impossible to read as one. It is moved
        // aside too, and the host then saves a real file under that name.
        Directory.CreateDirectory(PrefsFile);
        using (var host = new HeadlessHost(_dir.Path))
        {
            host.Prefs.SetInt("coins", 1);
            host.Step(1f / 60f);
        }
        // A lone brace is the second damage. The two set-aside copies can be told apart because
        // one is a directory and the other a file.
        File.WriteAllText(PrefsFile, "{");
        var again = PreferenceStore.Open(PrefsFile);

        Assert.Equal(0, again.Count);
        Assert.Equal(2, _log.Problems.Count());
        Assert.Single(Directory.GetDirectories(_dir.Path, "prefs.json.damaged-*"));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_file_with_the_old_or_the_new_state()
    {
        // 30 kills in five files side by side (a child takes a while to start).
        Parallel.For(0, 5, lane => KillRounds(_dir.File($"prefs{lane}.json"), seed: lane, rounds: 6));
        Assert.Empty(_log.Problems);
    }

    /// <summary>
    /// Starts the writer on the same file again and again, kills it after a short delay and checks
    /// that what it left is complete. The seed fixes the delays of a lane, though not how far the
    /// child gets in them.
    /// </summary>
    private static void KillRounds(string file, int seed, int rounds)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var random = new Random(seed);
        int last = 0;
        const int keys = 100;
        for (int round = 0; round < rounds; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(file);
            psi.ArgumentList.Add(keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(psi)!;
            // ReadLine blocks until the child reports that it is writing, so start-up time does
            // not eat the delay. If the child ends without a word, the result is null and the
            // assertion fails.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 15));
            child.Kill();
            // Kill does not wait for the process to be gone, so the file is opened only after
            // this.
            child.WaitForExit();

            var store = PreferenceStore.Open(file);
            int n = store.GetInt("generation");
            // The generation may stay or grow from round to round, but a smaller one would mean
            // that a saved state was lost.
            Assert.True(n >= last && n > 0, $"{Path.GetFileName(file)} round {round}: generation {n} after {last}");
            // All 300 values must belong to one generation: for n = 7 that is 7, 7.5 and
            // "generation 7" under each index. A mixture of two states fails here.
            for (int i = 0; i < keys; i++)
            {
                Assert.Equal(n, store.GetInt($"i{i}"));
                Assert.Equal(n + 0.5f, store.GetFloat($"f{i}"));
                Assert.Equal($"generation {n}", store.GetString($"s{i}"));
            }
            last = n;
        }
    }
}
