/*
 * Checks that the preference store keeps a player's values through ordinary use, damaged files,
 * failing disks and killed processes. Most tests write a file, open it through HeadlessHost or
 * PreferenceStore.Open, and compare the entries, the log and the directory's contents. Player,
 * PlayerFile and AssertPlayerKept supply a shared healthy save and the check for it, while
 * FaultyFiles injects denied reads, read-only folders and full disks. The last tests run
 * PrefsWriter as a child process, kill it at random moments and look for a consistent save.
 */
using System.Diagnostics;
using System.Text;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Tests.Core;

namespace Tessaril.Engine.Tests.Storage;

public sealed class PreferenceTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Lines holds all that was logged, Problems a part of it: the notes about a file made private
    /// are found in Lines while Problems stays empty.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The same file a host on this directory uses, so a test can prepare it for a host or open it
    /// directly afterwards.
    /// </summary>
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
            // Nothing calls Flush here; the host's frame writes the changed values, which is what
            // clears IsDirty.
            host.Step(1f / 60f);
            Assert.False(p.IsDirty);
        }

        // A second store on the same path can know the values from disk alone.
        var back = PreferenceStore.Open(PrefsFile);
        Assert.Equal(250, back.GetInt("coins"));
        Assert.Equal(int.MinValue, back.GetInt("big"));
        Assert.Equal(0.35f, back.GetFloat("vn_volume"));
        Assert.Equal("Ada \"Lovelace\" \u00e9\u4e2d", back.GetString("fullname"));
        Assert.False(back.HasKey("gone"));
        Assert.Equal(7, back.GetInt("gone", 7));
        // The key exists but holds a float, so an int read gives the caller's default and not a
        // converted 0.
        Assert.Equal(-1, back.GetInt("vn_volume", -1));

        back.DeleteAll();
        back.Flush();
        // An emptied store is still written as a readable file: opening it gives no entries and
        // logs no problem.
        Assert.Equal(0, PreferenceStore.Open(PrefsFile).Count);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void The_data_directory_and_the_save_are_private_to_the_user()
    {
        // Unix file modes are not available on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string dataDir = _dir.File("new-player");
        using (var host = new HeadlessHost(dataDir))
        {
            host.Prefs.SetString("KEY_GUID", "5f0c2a9e41d84b7c");
            host.Step(1f / 60f);
            // Asks for the identifier so that the device-id file exists by the time its mode is
            // checked.
            _ = host.Device.UniqueIdentifier;
        }
        Assert.Equal(SafeFile.PrivateDirectory, File.GetUnixFileMode(dataDir));
        Assert.Equal(SafeFile.PrivateFile, File.GetUnixFileMode(Path.Combine(dataDir, "prefs.json")));
        Assert.Equal(SafeFile.PrivateFile, File.GetUnixFileMode(Path.Combine(dataDir, "device-id")));
    }

    [Fact]
    public void A_data_directory_left_open_to_others_is_made_private_at_start()
    {
        if (OperatingSystem.IsWindows()) return;
        // This is mode 0644; the execute bits added for the directory below make that one 0755.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        string dataDir = _dir.File("older-player");
        Directory.CreateDirectory(dataDir);
        File.SetUnixFileMode(dataDir, open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        string id = Guid.NewGuid().ToString("N");
        File.WriteAllText(Path.Combine(dataDir, "device-id"), id);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), PlayerFile());
        foreach (var f in new[] { "device-id", "prefs.json" }) File.SetUnixFileMode(Path.Combine(dataDir, f), open);

        using (var host = new HeadlessHost(dataDir))
        {
            // Tightening the modes must leave the contents alone: the same identifier and the same
            // entries come back.
            Assert.Equal(id, host.Device.UniqueIdentifier);
            AssertPlayerKept(host.Prefs);
        }
        Assert.Equal(SafeFile.PrivateDirectory, File.GetUnixFileMode(dataDir));
        Assert.Equal(SafeFile.PrivateFile, File.GetUnixFileMode(Path.Combine(dataDir, "prefs.json")));
        Assert.Equal(SafeFile.PrivateFile, File.GetUnixFileMode(Path.Combine(dataDir, "device-id")));
        // One line each for the directory, the device id and the save, logged as notes and not as
        // problems.
        Assert.Equal(3, _log.Lines.Count(l => l.Text.Contains("made private (0", StringComparison.Ordinal)));
        Assert.Empty(_log.Problems);
    }

    /// <summary>A player five levels in: what a damaged save must not lose.</summary>
    private static readonly (string Key, string Json)[] Player =
    [
        ("KEY_GUID", """{"t":"s","v":"5f0c2a9e41d84b7c"}"""),
        ("vnbubbles_coins", """{"t":"i","v":250}"""),
        ("vnbubbles_life", """{"t":"i","v":4}"""),
        ("0vnbubbles_levelstars", """{"t":"i","v":3}"""),
        ("0vnbubbles_levelscores", """{"t":"i","v":18250}"""),
        ("vn_volume", """{"t":"f","v":0.35}"""),
        ("vnbubbles_toppassedlevel", """{"t":"i","v":5}"""),
    ];

    /// <summary>
    /// Builds the save in the order of Player. The callback gets each key with its JSON value and
    /// returns what to write in its place, so a case can spoil one entry and pass the others
    /// through; without a callback the file is healthy.
    /// </summary>
    private static string PlayerFile(Func<string, string, string>? entry = null) =>
        "{" + string.Join(",", Player.Select(p => $"\"{p.Key}\":" + (entry?.Invoke(p.Key, p.Json) ?? p.Json))) + "}";

    /// <summary>
    /// Takes the keys expected to be lost. The exact count shows both that they are gone and that
    /// no stray entry came in: with one of the seven dropped, six must remain.
    /// </summary>
    private static void AssertPlayerKept(PreferenceStore store, params string[] except)
    {
        Assert.Equal(Player.Length - except.Length, store.Count);
        foreach (var (key, _) in Player.Where(p => !except.Contains(p.Key))) Assert.True(store.HasKey(key), key);
        if (!except.Contains("vnbubbles_toppassedlevel")) Assert.Equal(5, store.GetInt("vnbubbles_toppassedlevel"));
        if (!except.Contains("vnbubbles_coins")) Assert.Equal(250, store.GetInt("vnbubbles_coins"));
        if (!except.Contains("KEY_GUID")) Assert.Equal("5f0c2a9e41d84b7c", store.GetString("KEY_GUID"));
        if (!except.Contains("vn_volume")) Assert.Equal(0.35f, store.GetFloat("vn_volume"));
    }

    /// <summary>
    /// The last column names the entries that may be lost and is empty when the damage lies outside
    /// all of them. Coins without its closing brace swallows the keys that follow into its own
    /// object, yet those must still be recovered. The spoilt key quote runs on to the next quote in
    /// the file, and may cost no entry but its own. An int of 1.5 is dropped, not rounded.
    /// </summary>
    public static TheoryData<string, string, string[]> OneBadEntry => new()
    {
        { "a word for a number", PlayerFile((k, j) => k == "vnbubbles_life" ? """{"t":"i","v":"five"}""" : j), ["vnbubbles_life"] },
        { "no closing brace at the end", PlayerFile()[..^1], [] },
        { "an entry without its closing brace", PlayerFile((k, j) => k == "vnbubbles_coins" ? j[..^1] : j), ["vnbubbles_coins"] },
        { "a byte flipped inside a value", PlayerFile((k, j) => k == "0vnbubbles_levelscores" ? j.Replace("18250", "18#50") : j), ["0vnbubbles_levelscores"] },
        { "a byte flipped inside a key's quotes", PlayerFile().Replace("\"vnbubbles_life\"", "\"vnbubbles_life#"), ["vnbubbles_life"] },
        { "an unknown type", PlayerFile((k, j) => k == "vn_volume" ? """{"t":"d","v":0.35}""" : j), ["vn_volume"] },
        { "an int with a fraction", PlayerFile((k, j) => k == "vnbubbles_life" ? """{"t":"i","v":1.5}""" : j), ["vnbubbles_life"] },
        { "text after the end", PlayerFile() + "\0\0\0", [] },
    };

    [Theory]
    [MemberData(nameof(OneBadEntry))]
    public void A_save_with_one_bad_entry_keeps_every_other_entry_and_a_copy_of_itself(string what, string content, string[] dropped)
    {
        // Keeps the exact bytes, because the copy set aside is later compared with them byte for
        // byte.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsFile, bytes);
        using (var host = new HeadlessHost(_dir.Path))
        {
            AssertPlayerKept(host.Prefs, dropped);
            // One line per dropped entry (or per damage that names none), then one for the file.
            foreach (var key in dropped) Assert.Contains(_log.Problems, l => l.Message.Contains(key, StringComparison.Ordinal));
            // Both kinds of case come to 2: one dropped key gives 1 + 1, and damage that names no
            // key still counts as one line.
            Assert.True(_log.Problems.Count() == Math.Max(1, dropped.Length) + 1, what);
            // No value is set in this test; the save has to be rewritten from the kept entries
            // alone by the end of this frame.
            host.Step(1f / 60f);
        }
        AssertCopiedAsideAndWrittenWhole(bytes, dropped);
    }

    /// <summary>The damaged file's copy is byte for byte what was read, and the save is whole again with what was kept.</summary>
    private void AssertCopiedAsideAndWrittenWhole(byte[] bytes, params string[] dropped)
    {
        // Exactly one copy may exist, so writing the repaired save must not set anything aside a
        // second time.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // The save is whole again and holds what was kept.
        _log.Lines.Clear();
        // The log was emptied first, so the check after this one speaks for the reopening alone
        // and shows that the rewritten file is no longer damaged.
        AssertPlayerKept(PreferenceStore.Open(PrefsFile), dropped);
        Assert.Empty(_log.Problems);
    }

    /// <summary>The player's file as bytes, with one byte of a key's first occurrence replaced.</summary>
    private static byte[] WithByte(string text, string key, int index, byte value)
    {
        // The text is plain ASCII, so a character position found in the string is also the byte
        // position in the array.
        var bytes = Encoding.UTF8.GetBytes(text);
        // The added 1 steps over the opening quote: index 12 in "vnbubbles_life" is the f. The key
        // has to occur in quotes in the text.
        int at = text.IndexOf($"\"{key}\"", StringComparison.Ordinal) + 1 + index;
        bytes[at] = value;
        return bytes;
    }

    /// <summary>Keys that are not valid text: what a flipped bit or a hand edit leaves.</summary>
    public static TheoryData<string, byte[], string, string, int> UnreadableKey => new()
    {
        // 'f' with its high bit set starts a three-byte sequence that never comes.
        { "a high bit flipped in a key", WithByte(PlayerFile(), "vnbubbles_life", 12, (byte)('f' | 0x80)), "vnbubbles_life", "vnbubbles_li", 1 },
        { "the same in the first key", WithByte(PlayerFile(), "KEY_GUID", 0, (byte)('K' | 0x80)), "KEY_GUID", "\uFFFDEY_GUID", 1 },
        { "the same in a file cut off at the end", WithByte(PlayerFile()[..^1], "vn_volume", 3, 0xFF), "vn_volume", "vn_", 2 },
        { "a lone surrogate written as an escape", Encoding.UTF8.GetBytes(PlayerFile().Replace("\"vnbubbles_coins\"", "\"vnbubbles_coins\\ud800\"")), "vnbubbles_coins", "vnbubbles_coins\\ud800", 1 },
        { "a bad byte in a text value", WithByte(PlayerFile().Replace("5f0c2a9e41d84b7c", "5f0c2a9e41d84b7c\"x"), "5f0c2a9e41d84b7c", 3, 0xC0), "KEY_GUID", "KEY_GUID", 1 },
    };

    /// <summary>
    /// The shown column is the part of the key the log can still print: damage at index 12 of
    /// "vnbubbles_life" leaves "vnbubbles_li". The damages column is 2 just for the file that is
    /// also cut off, since the cut gets a line of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableKey))]
    public void A_key_or_text_that_is_not_valid_utf8_drops_its_entry_alone_and_the_game_starts(string what, byte[] content, string dropped, string shown, int damages)
    {
        File.WriteAllBytes(PrefsFile, content);
        using (var host = new HeadlessHost(_dir.Path))
        {
            AssertPlayerKept(host.Prefs, dropped);
            // One line for the entry, named by what of its key still reads (and one for a cut), then one for the file.
            Assert.True(_log.Problems.Count() == damages + 1, what);
            // Matches the opening quote and the readable start of the key, leaving open what the
            // log prints after it.
            Assert.Contains(_log.Problems, l => l.Kind == LogKind.Warning && l.Text.Contains($"'{shown}", StringComparison.Ordinal));
            host.Step(1f / 60f);
        }
        AssertCopiedAsideAndWrittenWhole(content, dropped);
    }

    /// <summary>
    /// Whole is valid JSON and still counts as damage, since the save must be an object. The key x
    /// of the second item must not turn up among the entries.
    /// </summary>
    public static TheoryData<string, string> SaveInAList => new()
    {
        { "whole", "[" + PlayerFile() + "]" },
        { "with a second item", "[" + PlayerFile() + ", {\"x\":1}]" },
        { "cut off inside the list", "[" + PlayerFile() },
    };

    [Theory]
    [MemberData(nameof(SaveInAList))]
    public void A_save_wrapped_in_a_list_keeps_the_entries_of_its_first_object(string what, string content)
    {
        File.WriteAllText(PrefsFile, content);
        using (var host = new HeadlessHost(_dir.Path))
        {
            // Called without exceptions, this demands all seven entries and no eighth, which rules
            // out anything read from the second item.
            AssertPlayerKept(host.Prefs);
            Assert.Contains(_log.Problems, l => l.Text.Contains("is a list", StringComparison.Ordinal));
            // The count is 2 for the cut list as well, so a missing closing bracket adds no line
            // here.
            Assert.True(_log.Problems.Count() == 2, what);
            host.Step(1f / 60f);
        }
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        // The rewritten save is a plain object again, with the list around it gone.
        Assert.StartsWith("{", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_save_cut_off_anywhere_keeps_every_entry_that_ends_before_the_cut()
    {
        string text = PlayerFile();
        // All characters are ASCII, so the positions in ends, measured in the string, can be
        // compared with cuts measured in bytes.
        var full = Encoding.UTF8.GetBytes(text);
        // Where each entry's value ends (its closing brace), in file order.
        var ends = Player.Select(p => text.IndexOf('}', text.IndexOf($"\"{p.Key}\":", StringComparison.Ordinal))).ToArray();
        // The loop leaves out the empty file and the file that lacks just its last brace, both of
        // which have cases elsewhere; steps of 3 shift the cut through keys, values and
        // punctuation.
        for (int cut = 1; cut < full.Length - 1; cut += 3)
        {
            File.WriteAllBytes(PrefsFile, full[..cut]);
            var store = PreferenceStore.Open(PrefsFile);
            // A cut of n keeps the bytes 0 to n - 1, so an entry whose brace sits at 40 survives
            // from a cut of 41 on, hence the strict comparison.
            var expected = Player.Where((_, i) => ends[i] < cut).Select(p => p.Key).ToArray();
            Assert.True(expected.Length == store.Count, $"cut at {cut}: {store.Count} entries, expected {expected.Length}");
            foreach (var key in expected) Assert.True(store.HasKey(key), $"cut at {cut}: {key}");
            // Clears away the copy this round set aside, so the copies do not pile up over the
            // loop.
            foreach (var f in Directory.GetFiles(_dir.Path, "prefs.json.damaged-*")) File.Delete(f);
        }
    }

    /// <summary>
    /// An empty file counts as damage too, not as a new player. A list is searched for an object,
    /// and [1,2,3] has none. In the last two cases the JSON itself is valid, but the value or the
    /// type marker is a number where text is needed.
    /// </summary>
    public static TheoryData<string, byte[]> NothingReadable => new()
    {
        { "cut inside the first entry", Encoding.UTF8.GetBytes("{\"coins\":{\"t\":\"i\",\"v\":25") },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81] },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "its only value of the wrong kind", Encoding.UTF8.GetBytes("{\"name\":{\"t\":\"s\",\"v\":5}}") },
        { "its only type of the wrong kind", Encoding.UTF8.GetBytes("{\"name\":{\"t\":5,\"v\":5}}") },
    };

    [Theory]
    [MemberData(nameof(NothingReadable))]
    public void A_save_with_no_readable_entry_is_set_aside_and_the_game_starts_with_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        using var host = new HeadlessHost(_dir.Path);

        Assert.True(host.Prefs.Count == 0, what);
        // Exactly one line has the kind Error; the other kinds are left open here, as the single
        // entry that was dropped may have its own line.
        Assert.Single(_log.Problems, l => l.Kind == LogKind.Error);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        // The copy is made even when there was nothing to read, down to a copy of zero bytes for
        // the empty file.
        Assert.Equal(content, File.ReadAllBytes(aside));

        // Setting the old file aside frees the path, so new progress can be saved in the same
        // session.
        host.Prefs.SetInt("coins", 5);
        host.Step(1f / 60f);
        Assert.Equal(5, PreferenceStore.Open(PrefsFile).GetInt("coins"));
    }

    [Fact]
    public void A_folder_in_place_of_the_save_is_moved_aside_and_a_second_damage_keeps_the_first_copy()
    {
        // A directory at the save's path can be neither read as a file nor replaced by one, so it
        // has to be moved before the first write.
        Directory.CreateDirectory(PrefsFile);
        using (var host = new HeadlessHost(_dir.Path))
        {
            host.Prefs.SetInt("coins", 1);
            host.Step(1f / 60f);
        }
        // A lone brace is a save cut off at once, the second damage on the same path.
        File.WriteAllText(PrefsFile, "{");
        var again = PreferenceStore.Open(PrefsFile);

        Assert.Equal(0, again.Count);
        // One folder and one file stand side by side, so the second name did not collide with or
        // replace the first.
        Assert.Single(Directory.GetDirectories(_dir.Path, "prefs.json.damaged-*"));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
    }

    /// <summary>A save the store must leave alone: the link, pipe or file is there as it was after the session.</summary>
    public static TheoryData<string> NotReadable => new() { "denied", "/dev/zero", "/dev/urandom", "pipe", "too large" };

    /// <summary>
    /// The store may not assume that it owns what it could not read. It starts empty, gives its
    /// reason in KeptReason and keeps later changes in memory without writing them.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotReadable))]
    public async Task A_save_that_cannot_be_read_is_never_moved_or_overwritten_in_that_session(string what)
    {
        var files = new FaultyFiles();
        byte[] before = Encoding.UTF8.GetBytes(PlayerFile());
        switch (what)
        {
            case "denied":
                File.WriteAllBytes(PrefsFile, before);
                // The denial comes from FaultyFiles and not from file modes, so it holds whichever
                // user runs the tests.
                files.DenyRead = true;
                break;
            case "pipe":
                TempDir.MakeFifo(PrefsFile);
                break;
            case "too large":
                // One byte past the limit; setting the length avoids having to write that much
                // data.
                using (var big = File.Create(PrefsFile)) big.SetLength(PreferenceStore.MaxFileBytes + 1);
                break;
            default:
                // The name of the case is itself the link's target: a device whose data has no
                // end, so reading until the end would never return.
                File.CreateSymbolicLink(PrefsFile, what);
                break;
        }

        // A pipe must not hang the start: give up on it after a while.
        var store = await Task.Run(() => PreferenceStore.Open(PrefsFile, files)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.KeptReason);
        Assert.Single(_log.Problems);

        store.SetInt("vnbubbles_coins", 1);
        store.Flush();
        // A second flush shows that neither the write nor a further log line happens on a later
        // attempt.
        store.Flush();
        Assert.Single(_log.Problems);
        // The one name left proves that no copy was set aside and no temporary file was left. For
        // the pipe this is the whole check, as it has no contents to compare.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
        if (what == "denied") Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        else if (what.StartsWith('/')) Assert.Equal(what, new FileInfo(PrefsFile).LinkTarget);
        else if (what == "too large") Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(PrefsFile).Length);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("pipe")]
    public async Task A_device_id_that_cannot_be_read_gives_an_id_for_the_session_and_stays_as_it_is(string what)
    {
        string path = _dir.File("device-id");
        if (what == "pipe") TempDir.MakeFifo(path);
        else File.CreateSymbolicLink(path, what);

        // Reading runs on another thread with a time limit, so a read that blocks on the pipe
        // fails the test instead of hanging it.
        string id = await Task.Run(() => new LocalDeviceInfo(_dir.Path).UniqueIdentifier).WaitAsync(TimeSpan.FromSeconds(10));

        // Format N is 32 hexadecimal digits without dashes, so the session's identifier has the
        // usual form although nothing could be read.
        Assert.True(Guid.TryParseExact(id, "N", out _));
        Assert.Single(_log.Problems);
        // A pipe is neither a file nor a directory, so Other shows that it was not replaced by a
        // regular file.
        if (what == "pipe") Assert.Equal(PathKind.Other, SafeFile.KindOf(path));
        else Assert.Equal(what, new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void A_read_only_folder_with_a_leftover_temporary_file_opens_and_retries_the_write_quietly()
    {
        File.WriteAllText(PrefsFile, PlayerFile());
        // Stands for a write that was broken off before the temporary file could take the save's
        // place.
        File.WriteAllText(PrefsFile + ".tmp", "{\"half");
        // With ReadOnly set, the leftover cannot be deleted and no new file can be created, while
        // reading still works.
        var files = new FaultyFiles { ReadOnly = true };

        var store = PreferenceStore.Open(PrefsFile, files);
        AssertPlayerKept(store);
        store.SetInt("vnbubbles_coins", 300);
        for (int i = 0; i < 5; i++) store.Flush();
        // The value stays marked as unsaved after five failed flushes, and that mark is what makes
        // the next flush try again.
        Assert.True(store.IsDirty);
        Assert.Equal(2, _log.Problems.Count()); // the leftover, then the first failed write

        files.ReadOnly = false;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(300, PreferenceStore.Open(PrefsFile).GetInt("vnbubbles_coins"));
        // The successful write has also got rid of the leftover, which could not be removed while
        // the folder was read-only.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Where(n => n!.StartsWith("prefs", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_named_like_the_temporary_file_does_not_block_the_writes()
    {
        // A directory cannot be overwritten by the temporary file, so the store has to get by with
        // another name.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        // The second round shows that the first left nothing behind that would stop a later
        // session from writing.
        for (int round = 1; round <= 2; round++)
        {
            var store = PreferenceStore.Open(PrefsFile);
            store.SetInt("round", round);
            store.Flush();
            Assert.False(store.IsDirty);
            Assert.Equal(round, PreferenceStore.Open(PrefsFile).GetInt("round"));
        }
        Assert.Empty(_log.Problems);
        // The folder is not the store's own, so it must still be there afterwards.
        Assert.True(Directory.Exists(PrefsFile + ".tmp"));
        // GetFiles passes over directories, so this finds just files left under a temporary name.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.tmp*"));
    }

    [Fact]
    public void A_full_disk_keeps_the_old_save_logs_once_and_writes_when_space_returns()
    {
        File.WriteAllText(PrefsFile, PlayerFile());
        var files = new FaultyFiles();
        var store = PreferenceStore.Open(PrefsFile, files);
        // Switched on after opening, so the save is read normally and the writes alone fail.
        files.DiskFull = true;
        store.SetInt("vnbubbles_coins", 999);
        for (int i = 0; i < 3; i++) store.Flush();
        // Three failed flushes give one log line; repeating it at every frame would flood the log.
        Assert.Single(_log.Problems);
        // A separate store reads the disk and finds the old 250, so the failed writes did not
        // touch the real save.
        Assert.Equal(250, PreferenceStore.Open(PrefsFile).GetInt("vnbubbles_coins"));
        // Each failed attempt has to remove its own half-written file, which would otherwise take
        // up the space that is short.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.tmp*"));

        files.DiskFull = false;
        // Nothing is set again: the 999 has been waiting in the same store since the first
        // failure.
        store.Flush();
        Assert.Equal(999, PreferenceStore.Open(PrefsFile).GetInt("vnbubbles_coins"));
    }

    /// <summary>Real files, with the faults a machine can have switched on.</summary>
    private sealed class FaultyFiles : StoreFiles
    {
        /// <summary>
        /// The overrides look at these at every call, so a test can switch a fault on or off while
        /// a store is open.
        /// </summary>
        public bool DenyRead, ReadOnly, DiskFull;

        public override FileRead Read(string path, long maxBytes) =>
            DenyRead ? new FileRead(null, ReadFailure.Denied, "Permission denied") : base.Read(path, maxBytes);

        public override void Delete(string path)
        {
            // Fails only when there is a file to delete; otherwise the call goes on to the real
            // one, so a missing leftover causes no error.
            if (ReadOnly && File.Exists(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            base.Delete(path);
        }

        public override Stream CreateNew(string path)
        {
            if (ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            var fs = base.CreateNew(path);
            // The file has really been created by now and just the writing to it fails, so the
            // store is left with a temporary file to clear up.
            return DiskFull ? new FullDiskStream(fs) : fs;
        }
    }

    /// <summary>
    /// Each lane has its own file and its own random seed, so the lanes share no state and their
    /// delays can be drawn again.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("worker")]
    public void A_writer_killed_at_random_moments_always_leaves_a_file_with_the_old_or_the_new_state(string mode)
    {
        // 30 kills in five files side by side (a child takes a while to start); "worker" writes the way
        // the desktop host does, off the thread that keeps changing the values.
        Parallel.For(0, 5, lane => KillRounds(_dir.File($"prefs{lane}.json"), seed: lane, rounds: 6, mode));
        Assert.Empty(_log.Problems);
    }

    /// <summary>
    /// Starts a child that keeps writing ever higher generations to the file, kills it after a
    /// short random wait and opens what is left. The rounds go on with the same file, so the
    /// generation found may stay or rise from round to round but not fall.
    /// </summary>
    private static void KillRounds(string file, int seed, int rounds, string mode)
    {
        // The writer has to lie beside the test assembly, from where it is started through the
        // dotnet host.
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var random = new Random(seed);
        int last = 0;
        const int keys = 100;
        for (int round = 0; round < rounds; round++)
        {
            // Output can be redirected only when the shell is not used to start the process.
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(file);
            psi.ArgumentList.Add(keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (mode.Length > 0) psi.ArgumentList.Add(mode);
            using var child = Process.Start(psi)!;
            // Waits for the child's word that it is writing; a kill during start-up would prove
            // nothing about the save.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            // The upper bound is exclusive, so the wait is 0 to 14 ms.
            Thread.Sleep(random.Next(0, 15));
            child.Kill();
            // Kill does not wait for the end, and the file must not be opened while the child may
            // still be changing it.
            child.WaitForExit();

            var store = PreferenceStore.Open(file);
            int n = store.GetInt("generation");
            // More than zero means that a complete save was already on disk when the child
            // reported itself.
            Assert.True(n >= last && n > 0, $"{Path.GetFileName(file)} round {round}: generation {n} after {last}");
            // All 300 values must belong to one generation: for 7 that is 7, 7.5 and "generation
            // 7" under every index. A file mixed from two saves fails here.
            for (int i = 0; i < keys; i++)
            {
                Assert.Equal(n, store.GetInt($"i{i}"));
                Assert.Equal(n + 0.5f, store.GetFloat($"f{i}"));
                Assert.Equal($"generation {n}", store.GetString($"s{i}"));
            }
            last = n;
        }
    }

    /// <summary>The claims that write to the save, as the writer plays them on the game's headless host.</summary>
    public static TheoryData<string> Claims => new() { "daily", "pass", "pickgift" };

    /// <summary>
    /// An uninterrupted run first shows which entries the claim changes. Killed runs must then have
    /// either all of those at their new value or all at their old one, so that a player cannot lose
    /// the reward or collect it twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_killed_at_random_moments_is_in_the_save_whole_or_not_at_all(string claim)
    {
        // A run to its end gives the save just before the claim and after it.
        var (before, after, _) = PlayClaim(claim, _dir.File("whole"), kill: null);
        // Joining both key sets catches entries that the claim adds or removes; a missing entry
        // counts as null and so differs from any value.
        var changed = after.Keys.Union(before.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).ToList();
        // Guards the test itself: with no changed entries, both the whole and the none check below
        // would pass on anything.
        Assert.Contains("vnbubbles_coins", changed);

        // Killed runs, most within the frame of the claim, the others while the game runs on after it.
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 4, lane =>
        {
            var random = new Random(lane);
            for (int round = 0; round < 3; round++)
            {
                // Rounds 0 and 1 wait 0 to 11 ms, round 2 up to 149 ms.
                int delay = round == 2 ? random.Next(0, 150) : random.Next(0, 12);
                var (_, _, disk) = PlayClaim(claim, _dir.File($"kill{lane}-{round}"), delay);
                var seen = changed.ToDictionary(k => k, k => disk.GetValueOrDefault(k));
                bool whole = changed.All(k => seen[k] == after.GetValueOrDefault(k));
                bool none = changed.All(k => seen[k] == before.GetValueOrDefault(k));
                // Entries outside the changed set are not compared, since they say nothing about
                // the claim.
                Assert.True(whole || none, $"{claim} killed {delay} ms after the claim: " + string.Join(", ", seen.Select(kv => $"{kv.Key}={kv.Value ?? "missing"}")));
                outcomes.Add(whole ? "claimed" : "not claimed");
            }
        });
        // Four lanes of three rounds. How many ended claimed is left open, as that depends on
        // timing.
        Assert.Equal(12, outcomes.Count);
        Assert.Empty(_log.Problems);
    }

    /// <summary>
    /// Plays a claim in a child on a new data directory: the save before and after it as the child printed them (after
    /// only when it ran to its end), and the save found on disk once it ended or was killed the given milliseconds
    /// after the claim began. Entries are keyed by name, their typed value as JSON.
    /// </summary>
    private static (Dictionary<string, string> Before, Dictionary<string, string> After, Dictionary<string, string> Disk)
        PlayClaim(string claim, string dataDir, int? kill)
    {
        Directory.CreateDirectory(dataDir);
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { writer, "claim", claim, dataDir }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        Dictionary<string, string> before = new(), after = new();
        // ReadLine gives null once the child has closed its output, which ends the loop for a run
        // that is not killed.
        for (string? line; (line = child.StandardOutput.ReadLine()) != null;)
        {
            // Seven is the length of "state0 " with its space; the rest of the line is the save as
            // JSON.
            if (line.StartsWith("state0 ", StringComparison.Ordinal)) before = Entries(line[7..]);
            else if (line.StartsWith("state1 ", StringComparison.Ordinal)) after = Entries(line[7..]);
            else if (line == "ready" && kill is { } ms)
            {
                // The child waits for no answer after "ready", so the claim goes on during this
                // sleep and the kill lands somewhere in or after it.
                Thread.Sleep(ms);
                child.Kill();
                break;
            }
        }
        child.WaitForExit();
        // The exit code matters just for a run left to finish; a killed child does not end with a
        // meaningful one.
        Assert.True(kill != null || child.ExitCode == 0, $"the {claim} claim ended with {child.ExitCode}");
        // Also holds for killed runs, which means the child must print state0 before it says
        // "ready".
        Assert.NotEmpty(before);
        return (before, after, Entries(PreferenceStore.Open(Path.Combine(dataDir, "prefs.json")).ToString()));
    }

    private static Dictionary<string, string> Entries(string json)
    {
        // The document is released on return, so the dictionary is filled with strings before that
        // and keeps no JsonElement.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The raw text includes the type marker, so an int 5 and a float 5 count as different. A
        // name that occurs twice throws.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }
}
