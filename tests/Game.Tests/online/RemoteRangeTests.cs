/*
 * Checks the limits of the remote values by sending single values, and once a whole document,
 * through the configuration parser. Hostile and Edges supply pairs of a key and a raw JSON
 * literal, Document wraps such pairs into a complete reply, and DataOf turns a parsed result back
 * into text for comparison. A value past its range must leave the default and write one problem
 * line; a value at the edge must be kept in silence. A reflection test ties Hostile to the fields
 * of DataRemote, so a new field that isn't a bool needs a row there.
 */
using System.Text.Json;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Online;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

/// <summary>Every remote value has a range a game could mean; a value out of it keeps the default, with one line.</summary>
public class RemoteRangeTests
{
    /// <summary>The hostile document: every value that is not a switch, each past its range.</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "Rate_indexShow", "0" },
        { "Rate_levelStartShow", "-1" },
        { "Push_Adr_linkGame", "\"file:///etc/passwd\"" },
        { "Push_Adr_linkIcon", "\"javascript:alert(1)\"" },
        { "Push_Adr_nameGame", "\"" + new string('N', 65) + "\"" },
        { "Push_Ios_linkGame", "\"/etc/passwd\"" },
        { "Push_Ios_linkIcon", "\"https://icons.example/a b\\n.png\"" },
        { "Push_Ios_nameGame", "\"two\\nlines\"" },
        { "Push_indexShow", "1000000000" },
        { "Push_levelStartShow", "2701" },
        { "Ads_TimeAutoShow", "-1000000000" },
        { "Ads_TimeAutoShow2", "86401" },
        { "Ads_TimeAutoShow_RV1", "-1" },
        { "Ads_TimeAutoShow_RV3", "1000000000" },
        { "Ads_TimeAutoShow_RV5", "2147483647" },
        { "Ads_TimeAutoShow_RV10", "-2147483648" },
        { "Ads_LevelStartAds", "100000" },
        { "Ads_IndexShowAds", "-5" },
        { "IOS_Ads_IndexShowAds", "1000000" },
        { "IOS_Ads_LevelStartAds", "-1" },
        { "IOS_Ads_TimeAutoShow", "100000" },
        { "IOS_Ads_TimeAutoShow2", "-1" },
        { "IOS_Rate_indexShow", "0" },
        { "IOS_Rate_levelStartShow", "99999" },
        { "version_Adr", "-1e38" },
        { "version_IOS", "1e30" },
        { "IOS_VersionCheckReview", "-0.5" },
        { "RefreshRateNativeAd", "0" },
        { "stepLevelShowOfferSave", "1000000000" },
        { "Config_MovesInLevel", "\"[{\\\"Level\\\":7,\\\"Moves\\\":1000000000}]\"" },
        { "TimeToRemainRewardOutOfMoves", "1000000000" },
        { "PriceBoosterBoomb", "1501" },
        { "PriceBoosterLaze", "-1" },
        { "PriceBoosterRow", "1000000000" },
        { "PriceBoosterMulti", "2501" },
        { "LuckySpin_PrizeCoin_Free_1", "1000000000" },
        { "LuckySpin_PrizeCoin_Free_2", "101" },
        { "LuckySpin_PrizeCoin_Free_3", "-30" },
        { "LuckySpin_PrizeCoin_Free_4", "201" },
        { "LuckySpin_PrizeCoin_Special_1", "101" },
        { "LuckySpin_PrizeCoin_Special_2", "1000000000" },
        { "LuckySpin_PrizeCoin_Special_3", "301" },
        { "LuckySpin_PrizeCoin_Special_4", "2147483647" },
    };

    /// <summary>Values at the edge of their ranges, which are kept.</summary>
    public static TheoryData<string, string> Edges => new()
    {
        { "Rate_indexShow", "1" },
        { "Push_levelStartShow", "2700" },
        { "Push_Adr_linkGame", "\"https://store.example/details?id=com.maker.puzzle\"" },
        { "Push_Adr_linkIcon", "\"http://icons.example/puzzle.png\"" },
        { "Push_Adr_nameGame", "\"" + new string('N', 64) + "\"" },
        { "Ads_TimeAutoShow", "86400" },
        { "version_Adr", "1000" },
        { "RefreshRateNativeAd", "1" },
        { "Config_MovesInLevel", "\"[{\\\"Level\\\":2700,\\\"Moves\\\":999},{\\\"Level\\\":1,\\\"Moves\\\":1}]\"" },
        { "TimeToRemainRewardOutOfMoves", "0" },
        { "PriceBoosterBoomb", "1500" },
        { "PriceBoosterMulti", "0" },
        { "LuckySpin_PrizeCoin_Free_1", "50" },
        { "LuckySpin_PrizeCoin_Special_4", "400" },
    };

    /// <summary>
    /// Values go in as they are, without quoting, so a row for a text has to bring its own quotes
    /// and escapes. An entry of PriceBoosterLaze and -1 becomes "PriceBoosterLaze":-1.
    /// </summary>
    private static string Document(IEnumerable<(string Key, string Value)> values) =>
        "{\"code\":\"0\",\"msg\":\"ok\",\"data\":{" + string.Join(",", values.Select(v => $"\"{v.Key}\":{v.Value}")) + "}}";

    /// <summary>
    /// Works on the serialized data alone, so one string comparison covers all written values and
    /// leaves code and msg out.
    /// </summary>
    private static string DataOf(RemoteConfigData doc) => OnlineJson.Write(doc.data);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_value_past_its_range_keeps_the_default_with_one_line_naming_key_and_value(string key, string value)
    {
        using var ph = new ProfileHost();
        using var log = TestHosts.CaptureLog();
        // The document names a single key; the others are absent and take their defaults.
        var parsed = RemoteConfigData.Parse(Document([(key, value)]), out string? error);

        // A value out of range must not make the whole document fail. If it does, the parser's
        // error becomes the test's message.
        Assert.True(parsed != null, error);
        Assert.Equal(DataOf(new RemoteConfigData()), DataOf(parsed));
        var line = Assert.Single(log.Problems);
        Assert.Contains(key + " = ", line.Text, StringComparison.Ordinal);
        // The literal is decoded first, because the log shows the value and not its JSON form. The
        // name with a line break is looked for as "two lines", the 65 letters only by their first
        // 20, and 1e30 in the form 1E+30.
        var raw = JsonDocument.Parse(value).RootElement;
        // A text shows its head, a line break as a space.
        string shown = raw.ValueKind == JsonValueKind.String ? raw.GetString()![..Math.Min(20, raw.GetString()!.Length)].Replace('\n', ' ')
            : raw.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(shown, line.Text, StringComparison.Ordinal);
        // Limits the length of a line, so that a long remote text can't flood the log.
        Assert.True(line.Text.Length < 400, line.Text);
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_value_at_the_edge_of_its_range_is_kept(string key, string value)
    {
        using var ph = new ProfileHost();
        using var log = TestHosts.CaptureLog();
        var parsed = RemoteConfigData.Parse(Document([(key, value)]), out _)!;

        var kept = Net.Json(DataOf(parsed)).GetProperty(key);
        // Compares raw JSON, so an edge row must be spelled the way OnlineJson writes the value:
        // 1000 passes, while 1000.0 would fail although it is the same number.
        Assert.Equal(Net.Json(value).GetRawText(), kept.GetRawText());
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Guards the table itself. A field without a row fails, and so does a row without a field or a
    /// key listed twice.
    /// </summary>
    [Fact]
    public void The_hostile_document_names_every_value_that_is_not_a_switch()
    {
        var ranged = Hostile.Select(row => (string)row[0]).ToList();
        // Reads public instance fields, not properties, and leaves out bools, which have no range
        // to exceed.
        var fields = typeof(DataRemote).GetFields().Where(f => !f.IsStatic && f.FieldType != typeof(bool)).Select(f => f.Name);
        Assert.Equal(fields.Order(StringComparer.Ordinal), ranged.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_whole_hostile_document_from_a_server_leaves_every_default_and_is_stored_mended()
    {
        var hostile = Hostile.Select(row => ((string)row[0], (string)row[1])).ToList();
        using var server = new LoopbackServer();
        server.Answer = r => r.Path == NetMonobehavior.RemoteConfigPath ? new Reply(200, Document(hostile)) : new Reply(200, "");
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        ph.StartProfile();
        // Capturing begins after the profile has started, so the lines counted below come from the
        // client's requests.
        using var log = TestHosts.CaptureLog();
        // The component sends its requests in the first frame, and Settle waits until the hostile
        // reply has been handled.
        new Node("NetMonobehavior").AddComponent<NetMonobehavior>();
        ph.Host.Step(1f / 60f);
        Net.Settle(ph.Host);

        Assert.Equal(DataOf(new RemoteConfigData()), DataOf(RemoteConfigManager.Config));
        // One line per row shows that the parser goes on after a bad value and doesn't stop at the
        // first.
        Assert.Equal(hostile.Count, log.Problems.Count(l => l.Text.StartsWith("remote configuration: ", StringComparison.Ordinal)));
        // Two defaults are also written out as numbers, since the comparison above only sets one
        // default document against another.
        Assert.Equal((10, 80), (RemoteConfigManager.Config.data.LuckySpin_PrizeCoin_Free_1, RemoteConfigManager.Config.data.LuckySpin_PrizeCoin_Special_4));

        // The next start reads the stored document and finds nothing to mend.
        using var later = TestHosts.CaptureLog();
        ph.RestartHost();
        Assert.Equal(300, RemoteConfigManager.Config.data.TimeToRemainRewardOutOfMoves);
        Assert.Empty(later.Problems);
    }
}
