/*
 * Checks the stored form of saved values and the switch of the debug log. CustomPlayerPrefs is
 * written and read through its static methods, while the host's Prefs shows or plants the raw text
 * beneath; a restart or the file on disk shows what was really saved. The RkDebug tests write a
 * line of each kind into a captured log and count what came through.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class CustomPlayerPrefsTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    private enum Mode { Easy, Hard }

    private sealed class Record
    {
        public int Level;
        public string Name = "";
        public List<int> Stars = new();
    }

    /// <summary>
    /// A stored value beats the default: 2 reads as false even when the default is true. The
    /// default serves missing keys.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Bool_is_true_only_for_stored_one(int stored, bool expected)
    {
        _t.Host.Prefs.SetInt("b", stored);
        Assert.Equal(expected, CustomPlayerPrefs.GetBool("b"));
        Assert.Equal(expected, CustomPlayerPrefs.GetBool("b", true));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        Assert.False(CustomPlayerPrefs.GetBool("none"));
        Assert.True(CustomPlayerPrefs.GetBool("none", true));
        Assert.Equal(0, CustomPlayerPrefs.GetInt("none"));
        Assert.Equal("", CustomPlayerPrefs.GetString("none"));
        Assert.Equal(7.5, CustomPlayerPrefs.GetDouble("none", 7.5));
        // The missing date has zero ticks and no kind, so its binary form is 0.
        Assert.Equal(new DateTime(1, 1, 1), CustomPlayerPrefs.GetDateTime("none"));
        Assert.Equal(0L, CustomPlayerPrefs.GetDateTime("none").ToBinary());
        Assert.Equal(Mode.Hard, CustomPlayerPrefs.GetEnumValue("none", Mode.Hard));
        Assert.Null(CustomPlayerPrefs.GetObjectValue<Record>("none"));
    }

    [Fact]
    public void Values_survive_a_restart_in_their_stored_forms()
    {
        // The extra 4567 ticks lie below a millisecond, so a text form that keeps only
        // milliseconds would fail the comparison of ticks.
        var utc = new DateTime(2024, 3, 7, 18, 5, 9, 123, DateTimeKind.Utc).AddTicks(4567);
        CustomPlayerPrefs.SetBool("b", true);
        CustomPlayerPrefs.SetDouble("d", 0.1);
        CustomPlayerPrefs.SetDateTime("t", utc);
        CustomPlayerPrefs.SetEnumValue("e", Mode.Hard);
        CustomPlayerPrefs.SetObjectValue("o", new Record { Level = 3, Name = "x", Stars = { 1, 3 } });
        Assert.Equal(1, CustomPlayerPrefs.GetInt("b"));

        _t.Restart();

        var p = _t.Host.Prefs;
        // Seventeen significant digits are stored, enough for any double to read back as the same
        // value.
        Assert.Equal("0.10000000000000001", p.GetString("d"));
        Assert.Equal(0.1, CustomPlayerPrefs.GetDouble("d"));
        Assert.Equal(utc.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), p.GetString("t"));
        // ToBinary keeps the kind in the top two bits. UTC sets bit 62, so the number exceeds 1 <<
        // 62, and the kind can be restored on reading.
        Assert.True(long.Parse(p.GetString("t"), System.Globalization.CultureInfo.InvariantCulture) > 1L << 62);
        var back = CustomPlayerPrefs.GetDateTime("t");
        Assert.Equal((utc.Ticks, DateTimeKind.Utc), (back.Ticks, back.Kind));
        Assert.Equal("Hard", p.GetString("e"));
        Assert.Equal(Mode.Hard, CustomPlayerPrefs.GetEnumValue("e", Mode.Easy));
        var rec = CustomPlayerPrefs.GetObjectValue<Record>("o")!;
        Assert.Equal((3, "x"), (rec.Level, rec.Name));
        Assert.Equal(new[] { 1, 3 }, rec.Stars);
        Assert.True(CustomPlayerPrefs.GetBool("b"));
    }

    [Fact]
    public void Numbers_read_back_unchanged_after_a_change_of_the_system_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // In this culture the comma is the decimal sign and the point groups digits, so a reader
        // that followed it could take 1234.5678 for 12345678.
        var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CustomPlayerPrefs.SetDouble("d", 1234.5678);
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Assert.Equal(1234.5678, CustomPlayerPrefs.GetDouble("d"));
            CustomPlayerPrefs.SetDouble("d2", 0.25);
            // Writing must ignore the culture as well; 0.25 is exact in binary, so its text is
            // short.
            Assert.Equal("0.25", _t.Host.Prefs.GetString("d2"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
        Assert.Equal(0.25, CustomPlayerPrefs.GetDouble("d2"));
    }

    /// <summary>
    /// A damaged double falls back without a warning, which is why four bad keys give three lines.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12x")]
    [InlineData("1.2.3")]
    public void Damaged_texts_read_as_the_default(string text)
    {
        var p = _t.Host.Prefs;
        foreach (var k in new[] { "d", "t", "e", "o" }) p.SetString(k, text);
        using var log = TestHosts.CaptureLog();
        var fallback = new DateTime(2020, 1, 1);

        Assert.Equal(-1, CustomPlayerPrefs.GetDouble("d", -1));
        Assert.Equal(fallback, CustomPlayerPrefs.GetDateTime("t", fallback));
        Assert.Equal(Mode.Hard, CustomPlayerPrefs.GetEnumValue("e", Mode.Hard));
        Assert.Null(CustomPlayerPrefs.GetObjectValue<Record>("o"));
        // One line for each damaged date, enumeration and record; nothing for the empty text.
        Assert.Equal(text.Length == 0 ? 0 : 3, log.Count(LogKind.Warning));
    }

    /// <summary>
    /// Upper and lower case matter, and a number without a member is refused. The text 1 is
    /// accepted, though, as the number of Hard.
    /// </summary>
    [Theory]
    [InlineData("hard")]
    [InlineData("5")]
    [InlineData("[1,2]")]
    public void Enumeration_texts_must_name_a_member_exactly(string text)
    {
        _t.Host.Prefs.SetString("e", text);
        Assert.Equal(Mode.Easy, CustomPlayerPrefs.GetEnumValue("e", Mode.Easy));
        _t.Host.Prefs.SetString("e", "1");
        Assert.Equal(Mode.Hard, CustomPlayerPrefs.GetEnumValue("e", Mode.Easy));
    }

    [Fact]
    public void Records_of_another_shape_do_not_read_as_the_requested_type()
    {
        CustomPlayerPrefs.SetObjectValue<Record>("o", null);
        Assert.Equal("", _t.Host.Prefs.GetString("o"));
        // The $type entry has no say in what is built. Here the text in Level does not fit an int,
        // so the result is null; with 4 in its place a Record comes back.
        _t.Host.Prefs.SetString("o", "{\"$type\":\"System.IO.FileInfo\",\"Level\":\"three\"}");
        Assert.Null(CustomPlayerPrefs.GetObjectValue<Record>("o"));
        _t.Host.Prefs.SetString("o", "{\"$type\":\"System.IO.FileInfo\",\"Level\":4}");
        Assert.IsType<Record>(CustomPlayerPrefs.GetObjectValue<Record>("o"));
    }

    [Fact]
    public void Flush_flags_reach_the_disk_at_the_end_of_the_frame()
    {
        var file = Path.Combine(_t.Dir, "prefs.json");
        CustomPlayerPrefs.SetInt("later", 5);
        // Without the flag a write waits in memory, and the file may not even exist yet, so its
        // existence is tested first.
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("later"));
        CustomPlayerPrefs.SetInt("now", 6, true);
        _t.Host.Step(1f / 60f);
        Assert.Contains("\"now\"", File.ReadAllText(file));

        // Within the wait between two ordinary writes: only the asked-for saves go.
        CustomPlayerPrefs.SetInt("waits", 1);
        _t.Host.Step(1f / 60f);
        Assert.DoesNotContain("waits", File.ReadAllText(file));
        // Deleting a missing key is allowed. Deletions carry no flag but still reach the file at
        // the end of the frame, unlike the ordinary write of "waits".
        CustomPlayerPrefs.DeleteKey("absent");
        CustomPlayerPrefs.DeleteKey("now");
        _t.Host.Step(1f / 60f);
        Assert.DoesNotContain("\"now\"", File.ReadAllText(file));
        Assert.True(CustomPlayerPrefs.HasKey("later"));
        CustomPlayerPrefs.DeleteAll();
        _t.Host.Step(1f / 60f);
        Assert.False(CustomPlayerPrefs.HasKey("later"));
        Assert.DoesNotContain("later", File.ReadAllText(file));
    }
}

public sealed class RkDebugTests
{
    /// <summary>
    /// Seven calls give at most five lines, because the two assertion calls write nothing. The
    /// error format lacks its second argument on purpose: it must still give a line and not throw.
    /// </summary>
    private static int WriteEveryKind()
    {
        using var log = TestHosts.CaptureLog();
        RkDebug.Log("a");
        RkDebug.LogFormat("{0}-{1}", 1, 2);
        RkDebug.LogWarning("w", "ctx");
        RkDebug.LogErrorFormat("bad {0} {1}", 1);
        RkDebug.LogException(new InvalidOperationException("x"));
        RkDebug.LogAssertion("never");
        RkDebug.LogAssertionFormat("never {0}", 1);
        return log.Lines.Count;
    }

    [Fact]
    public void Switch_is_read_at_every_call_in_a_developer_run()
    {
        using var t = new GameTestHost(developer: true);
        Assert.Equal(0, WriteEveryKind());
        t.Host.Prefs.SetInt(RkDebug.KEY_DEBUG_SHOW, 2);
        // Only a stored 1 turns the log on; 2 counts as off.
        Assert.Equal(0, WriteEveryKind());
        // The key is spelled out here, so a change of the constant's text would fail the test
        // instead of silently losing saved switches.
        t.Host.Prefs.SetInt("Quillon.Debug.Show", 1);
        Assert.Equal(5, WriteEveryKind());
        RkDebug.Hide();
        // The default of -1 tells a stored 0 from a removed key: Hide writes 0.
        Assert.Equal(0, t.Host.Prefs.GetInt("Quillon.Debug.Show", -1));
        Assert.Equal(0, WriteEveryKind());
    }

    [Fact]
    public void A_saved_switch_logs_nothing_in_a_normal_run()
    {
        using var t = new GameTestHost();
        t.Host.Prefs.SetInt("Quillon.Debug.Show", 1);
        Assert.Equal(0, WriteEveryKind());
    }
}
