/*
 * Runs the remote configuration, the notify-user request and the posted log records against a
 * loopback server. A test sets the server's Answer, builds a ProfileHost whose settings point at
 * that server, and starts the client, which sends its two requests in its first frame. Net.Settle
 * then steps the host until the requests are done, and only after that are server.Seen, the stored
 * prefs, the captured log or RemoteConfigManager.Config read. The configuration and the callback
 * event are reached through static members, so a test that subscribes must also unsubscribe.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Scenes;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

public class RemoteApiTests
{
    /// <summary>
    /// The order counts: tests compare this list as a sequence with the property names of the
    /// stored JSON. A value added to the configuration needs its name here at the same position.
    /// </summary>
    private static readonly string[] RemoteNames =
    [
        "Rate_indexShow", "Rate_levelStartShow", "Push_Adr_isOpenShow", "Push_Adr_linkGame", "Push_Adr_linkIcon", "Push_Adr_nameGame",
        "Push_Ios_isOpenShow", "Push_Ios_linkGame", "Push_Ios_linkIcon", "Push_Ios_nameGame", "Push_indexShow", "Push_levelStartShow",
        "Ads_TimeAutoShow", "Ads_TimeAutoShow2", "Ads_TimeAutoShow_RV1", "Ads_TimeAutoShow_RV3", "Ads_TimeAutoShow_RV5", "Ads_TimeAutoShow_RV10",
        "Ads_LevelStartAds", "Ads_IndexShowAds", "IOS_Ads_IndexShowAds", "IOS_Ads_LevelStartAds", "IOS_Ads_TimeAutoShow", "IOS_Ads_TimeAutoShow2",
        "IOS_IsForReview", "IOS_Rate_indexShow", "IOS_Rate_levelStartShow", "version_Adr", "version_IOS", "IOS_VersionCheckReview",
        "showAOAremote", "RefreshRateNativeAd", "stepLevelShowOfferSave", "Config_MovesInLevel", "TimeToRemainRewardOutOfMoves",
        "PriceBoosterBoomb", "PriceBoosterLaze", "PriceBoosterRow", "PriceBoosterMulti",
        "LuckySpin_PrizeCoin_Free_1", "LuckySpin_PrizeCoin_Free_2", "LuckySpin_PrizeCoin_Free_3", "LuckySpin_PrizeCoin_Free_4",
        "LuckySpin_PrizeCoin_Special_1", "LuckySpin_PrizeCoin_Special_2", "LuckySpin_PrizeCoin_Special_3", "LuckySpin_PrizeCoin_Special_4",
        "ShowBtnAdsMoreMoves_Footer", "IsSaleMidweek",
    ];

    /// <summary>
    /// The scenes have to be registered before Boot can be loaded by its index.
    /// </summary>
    private static void Launch(ProfileHost ph)
    {
        GameScenes.RegisterAll(ph.Host);
        ph.Host.Scenes.LoadScene(GameScenes.Boot);
    }

    /// <summary>The network component on a kept object, started (which posts notify-user and asks for the configuration).</summary>
    private static NetMonobehavior StartClient(ProfileHost ph, float timeOut = 5f)
    {
        var net = new Node("NetMonobehavior").AddComponent<NetMonobehavior>();
        // Set before the first step, because the component sends its requests when it starts and
        // they should run under this limit.
        net.timeOut = timeOut;
        ph.Host.Step(1f / 60f);
        return net;
    }

    /// <summary>Starts the client, waits for its requests and answers how often the configuration event was raised.</summary>
    private static int StartCountingEvents(ProfileHost ph)
    {
        int events = 0;
        OnCallbackSuccessful count = () => events++;
        // Subscribed before the client starts, so that a quick reply can't raise the event unseen.
        NetManager.OnCallback += count;
        // The event outlives the test, so the handler is removed even when the client or the wait
        // throws; otherwise later tests would still call it.
        try
        {
            StartClient(ph);
            Net.Settle(ph.Host);
        }
        finally { NetManager.OnCallback -= count; }
        return events;
    }

    /// <summary>
    /// Reads the JSON text from the prefs instead of the parsed configuration, so a test sees the
    /// names and their order as they were saved.
    /// </summary>
    private static JsonElement StoredData(ProfileHost ph) =>
        Net.Json(ph.Prefs.GetString(RemoteConfigManager.REMOTE_CONFIG_KEY, "")).GetProperty("data");

    [Fact]
    public void Default_settings_connect_nowhere_through_boot_a_level_and_a_focus_loss()
    {
        using var ph = new ProfileHost();
        // Http.Started is a running count that other tests may have raised, so the test compares
        // it with its value at the beginning, not with zero.
        long before = Http.Started;
        Launch(ph);
        // Stops at 600 frames, so a boot that never reaches the level scene fails instead of
        // hanging.
        Assert.True(ph.Host.RunUntil(() => ph.Host.Scenes.Active.BuildIndex == GameScenes.Level, maxFrames: 600));
        ph.Host.StepFrames(30);
        DadorudIdavud.Instance!.UserName = "Ada";
        ph.Host.RaiseFocus(false);
        ph.Host.StepFrames(5);

        Assert.Equal(before, Http.Started);
        Assert.Equal(300, DadorudIdavud.Instance.PriceBoosterBoomb);
        Assert.False(File.Exists(Path.Combine(ph.Dir, LocalRecordFile.LoggerFile)));
    }

    [Fact]
    public void The_first_run_stores_all_49_values_in_order_with_their_defaults()
    {
        using var ph = new ProfileHost();
        var config = RemoteConfigManager.Config;

        var data = StoredData(ph);
        // Compares as a sequence, so a name that is missing, added or moved fails.
        Assert.Equal(RemoteNames, data.EnumerateObject().Select(p => p.Name));
        Assert.Equal((6, 20, 300, 500, 80, true), (config.data.Rate_indexShow, config.data.Push_indexShow, config.data.TimeToRemainRewardOutOfMoves,
            config.data.PriceBoosterMulti, config.data.LuckySpin_PrizeCoin_Special_4, config.data.IsSaleMidweek));
        // Read as a single because 0.4f widened to a double is 0.4000000059604645, which would not
        // equal the 0.4 of the text.
        Assert.Equal(0.4f, data.GetProperty("version_Adr").GetSingle());
        Assert.Equal("", data.GetProperty("Config_MovesInLevel").GetString());
    }

    [Fact]
    public void A_reply_naming_one_price_keeps_the_other_defaults_and_raises_the_event_once()
    {
        using var server = new LoopbackServer();
        // Only the configuration path gets a document. The client's notify-user request reaches
        // the same server and gets an empty success.
        server.Answer = r => r.Path == NetMonobehavior.RemoteConfigPath
            ? new Reply(200, """{"code":"0","msg":"ok","data":{"PriceBoosterBoomb":250}}""")
            : new Reply(200, "");
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        // The profile is started before the client, so that it exists when the reply arrives and
        // can take over the new price.
        var p = ph.StartProfile();
        int events = StartCountingEvents(ph);

        Assert.Equal(1, events);
        Assert.Equal(250, p.PriceBoosterBoomb);
        var data = StoredData(ph);
        Assert.Equal(RemoteNames, data.EnumerateObject().Select(x => x.Name));
        // Built from a fresh DataRemote with one price changed. Comparing the raw text then proves
        // in one step that the other 48 values kept their defaults.
        var expected = Net.Json(OnlineJson.Write(new DataRemote { PriceBoosterBoomb = 250 }));
        Assert.Equal(expected.GetRawText(), data.GetRawText());
        Assert.Equal(("0", "ok"), (RemoteConfigManager.Config.code, RemoteConfigManager.Config.msg));
    }

    /// <summary>
    /// The cases are a body that is no JSON, an error status with an otherwise good document, a
    /// document without data, data that is an array, and an empty body. In each the event, the
    /// configuration in use and the stored text stay as they were.
    /// </summary>
    [Theory]
    [InlineData(200, "this is no data at all")]
    [InlineData(500, """{"code":"0","msg":"ok","data":{"PriceBoosterBoomb":250}}""")]
    [InlineData(200, """{"code":"1","msg":"no data"}""")]
    [InlineData(200, """{"code":"0","data":[1,2]}""")]
    [InlineData(200, "")]
    public void A_bad_configuration_reply_changes_nothing(int status, string body)
    {
        using var server = new LoopbackServer();
        server.Answer = r => r.Path == NetMonobehavior.RemoteConfigPath ? new Reply(status, body) : new Reply(200, "");
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        // 111 differs from the default of 400, so a fall back to the defaults would be noticed as
        // well as a value taken from the reply.
        RemoteConfigManager.Config = new RemoteConfigData { code = "0", data = new DataRemote { PriceBoosterLaze = 111 } };
        // Taken after the assignment above, so whatever that assignment stored belongs to the
        // state that must not change.
        string stored = ph.Prefs.GetString(RemoteConfigManager.REMOTE_CONFIG_KEY, "");
        int events = StartCountingEvents(ph);

        Assert.Equal(0, events);
        Assert.Equal(111, RemoteConfigManager.Config.data.PriceBoosterLaze);
        Assert.Equal(stored, ph.Prefs.GetString(RemoteConfigManager.REMOTE_CONFIG_KEY, ""));
    }

    [Fact]
    public void A_negative_price_or_an_unreadable_stored_document_falls_back_to_the_defaults()
    {
        using var ph = new ProfileHost();
        using var log = TestHosts.CaptureLog();
        // Two of the three values are out of range: -5 becomes the default 600 and 0 becomes 50,
        // each with a warning. The 7 is valid and kept, so a bad value doesn't discard its
        // neighbours.
        var parsed = RemoteConfigData.Parse("""{"data":{"PriceBoosterRow":-5,"stepLevelShowOfferSave":0,"PriceBoosterMulti":7}}""", out _)!;
        Assert.Equal((600, 50, 7), (parsed.data.PriceBoosterRow, parsed.data.stepLevelShowOfferSave, parsed.data.PriceBoosterMulti));
        Assert.Equal(2, log.Count(LogKind.Warning));

        ph.Prefs.SetString(RemoteConfigManager.REMOTE_CONFIG_KEY, "{broken");
        // The stored text is read again only by a new start. The broken document is then replaced
        // by a full one, which the check of the names shows.
        ph.RestartHost();
        Assert.Equal(400, RemoteConfigManager.Config.data.PriceBoosterLaze);
        Assert.Equal(RemoteNames, StoredData(ph).EnumerateObject().Select(x => x.Name));
    }

    [Fact]
    public void A_late_reply_fails_after_the_time_out_while_frames_keep_stepping()
    {
        using var server = new LoopbackServer();
        // The reply would come after 10 seconds, the client gives up after 0.3. If the late
        // document were still applied, the price would be 1 and not the default 300.
        server.Answer = r => r.Path == NetMonobehavior.RemoteConfigPath
            ? new Reply(200, """{"data":{"PriceBoosterBoomb":1}}""", TimeSpan.FromSeconds(10))
            : new Reply(200, "");
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        using var log = TestHosts.CaptureLog();
        long frameBefore = ph.Host.FrameCount;
        StartClient(ph, timeOut: 0.3f);

        var started = DateTime.UtcNow;
        // The reply is far later than the time-out, so a loaded machine still sees the time-out first.
        Assert.True(Net.WaitFor(ph.Host, () => log.Lines.Any(l => l.Text.StartsWith("failed remote callback", StringComparison.Ordinal)), seconds: 8));
        // The lower bound shows that the failure came from waiting and not at once. It lies a
        // little under 0.3 to leave room for timer tolerance.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.25, 8);
        // More than 20 frames during the wait show that the request doesn't block the game loop.
        Assert.True(ph.Host.FrameCount - frameBefore > 20);
        Assert.Equal(300, RemoteConfigManager.Config.data.PriceBoosterBoomb);
    }

    [Fact]
    public void The_access_key_goes_with_notify_user_and_configuration_requests_only()
    {
        using var server = new LoopbackServer();
        var settings = Net.AllOn(server);
        using var ph = new ProfileHost(settings: settings);
        StartClient(ph);
        // Causes the third request, a record posted to the root path, to set beside the client's
        // own two.
        LogManager.LogLevel(3, LevelDifficulty.Easy, 0, PassLevelStatus.Start, "startlevel_storymode");
        Net.Settle(ph.Host);

        var seen = server.Seen;
        // Assert.Single also demands that each kind of request was sent exactly once.
        var notify = Assert.Single(seen, r => r.Path == NetMonobehavior.NotifyUserPath);
        var config = Assert.Single(seen, r => r.Path == NetMonobehavior.RemoteConfigPath);
        var record = Assert.Single(seen, r => r.Path == "/");
        Assert.Equal(settings.remoteApiAccessKey, notify.Header("access-key"));
        Assert.Equal(settings.remoteApiAccessKey, config.Header("access-key"));
        // A record carries its own key in the query, as the check of apikey below shows, and must
        // not carry the access key of the other service.
        Assert.Null(record.Header("access-key"));
        Assert.Equal(("POST", "text/json", "application/json"), (record.Method, record.Header("Accept"), record.Header("Content-Type")));
        // Chunked means that the body is sent without a Content-Length header.
        Assert.Equal("chunked", record.Header("Transfer-Encoding"));
        Assert.Equal("?apikey=" + settings.loggerApiKey, record.Query);
        Assert.Equal("?player_id=" + ph.Host.Device.UniqueIdentifier + "&environment=RELEASED", config.Query);
    }

    [Fact]
    public void A_refused_record_is_logged_as_failed_with_the_logger_key_hidden()
    {
        using var server = new LoopbackServer();
        server.Answer = _ => new Reply(503, "down");
        var settings = Net.AllOn(server);
        using var ph = new ProfileHost(settings: settings);
        StartClient(ph);
        using var log = TestHosts.CaptureLog();
        LogManager.LogAds(AdsType.Interstitial, "Inter_CloseOnPause", 4);
        Net.Settle(ph.Host);

        // The server refuses the client's own requests too, so the record's warning is picked out
        // by the apikey in its address.
        var line = Assert.Single(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("apikey", StringComparison.Ordinal));
        Assert.Contains("503", line.Text, StringComparison.Ordinal);
        Assert.Contains("apikey=***", line.Text, StringComparison.Ordinal);
        // Searches all captured lines together, so the key must not turn up in some other message
        // either.
        Assert.DoesNotContain(settings.loggerApiKey, string.Join("\n", log.Lines.Select(l => l.Text)), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_record_has_its_exact_json_led_by_the_local_time()
    {
        using var server = new LoopbackServer();
        var clock = new DateTime(2024, 3, 7, 10, 0, 0, DateTimeKind.Utc);
        using var ph = new ProfileHost(utc: clock, settings: Net.AllOn(server));
        // Moves 10:00 UTC to 12:00 local time; the records must show the local time.
        ph.Clock.LocalOffset = TimeSpan.FromHours(2);
        ph.Host.App.Region = "AT";
        ph.Host.App.TimeZoneStandardName = "Central European Standard Time";
        StartClient(ph);
        // The client's first requests are finished before the records are logged.
        Net.Settle(ph.Host);
        LogManager.LogLevel(12, LevelDifficulty.Easy, 95, PassLevelStatus.Pass, "story_mode");
        LogManager.LogResource(FlowType.sink, CurrencyType.Coin, 300, "buy_item_ingame", 7);
        LogManager.LogAds(AdsType.RewardedVideo, "Rw_spinwheel", 21);
        LogManager.LogFirstOpen();
        Net.Settle(ph.Host);

        // The local wall time is counted as if it were UTC. The real instant, 10:00 UTC, would be
        // 1709805600000, which is two hours or 7200000 milliseconds less.
        const long local = 1709812800000; // 2024-03-07 12:00 local
        string id = ph.Host.Device.UniqueIdentifier;
        // Shared by the level, resource and ad records. The first-open record ends differently and
        // gives its platform as Linux, not android.
        string tail = "\"country\":\"AT\",\"version\":\"1.0\",\"platform\":\"android\"}";
        // Compared as plain text, so the order of the properties, the empty strings and the
        // absence of spaces all count, not just the values.
        string[] expected =
        [
            $"{{\"clientTime\":{local},\"level\":12,\"difficulty\":\"easy\",\"duration\":95,\"status\":\"pass\",\"where\":\"story_mode\"," + tail,
            $"{{\"clientTime\":{local},\"flowType\":\"sink\",\"itemType\":\"buy_item_ingame\",\"itemId\":\"\",\"currency\":\"Coin\",\"amount\":300,\"level\":7," + tail,
            $"{{\"clientTime\":{local},\"sessionId\":\"\",\"type\":\"RewardedVideo\",\"adId\":\"\",\"adSource\":\"\",\"adName\":\"\",\"adWhere\":\"Rw_spinwheel\",\"level\":21," + tail,
            $"{{\"clientTime\":{local},\"userId\":\"{id}\",\"gameId\":\"{GameInfo.PackageId}\",\"platform\":\"Linux\",\"version\":\"1.0\",\"eventType\":\"firstOpen\"}}",
        ];
        // Posts run side by side, so they may arrive in any order.
        Assert.Equal(expected.Order(StringComparer.Ordinal), server.Seen.Where(r => r.Path == "/").Select(r => r.Body).Order(StringComparer.Ordinal));
        // The request id is the local time in milliseconds followed directly by the device id. The
        // device id also stands as the player name here, where no profile was started.
        var notify = Assert.Single(server.Seen, r => r.Path == NetMonobehavior.NotifyUserPath).Body;
        Assert.Equal($"{{\"clientTime\":{local},\"request_id\":\"{local}{id}\",\"player_id\":\"{id}\",\"player_name\":\"{id}\",\"version\":\"1.0\","
            + "\"platform\":\"android\",\"country\":\"AT\",\"timezone\":\"Central European Standard Time\"}", notify);
        Assert.Matches(new Regex("^\"request_id\":\"[0-9]{13}" + id + "\"$"), "\"request_id\":\"" + local + id + "\"");
    }

    [Fact]
    public void The_first_open_is_posted_once_per_install_and_again_after_the_store_is_deleted()
    {
        using var server = new LoopbackServer();
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        // Counts over the whole life of the server, which outlasts the host restarts, so the
        // number is a running total.
        int FirstOpens() => server.Seen.Count(r => r.Path == "/" && r.Body.Contains("\"eventType\":\"firstOpen\"", StringComparison.Ordinal));
        // Run 0 starts fresh and posts once. Run 1 restarts on the same store and adds nothing, so
        // the total stays 1. Run 2 restarts without prefs.json, which counts as a new install and
        // brings the total to 2.
        for (int run = 0; run < 3; run++)
        {
            if (run == 1) ph.RestartHost();
            if (run == 2) ph.RestartHost(() => File.Delete(Path.Combine(ph.Dir, "prefs.json")));
            Launch(ph);
            Assert.True(ph.Host.RunUntil(() => ph.Host.Scenes.Active.BuildIndex == GameScenes.Level, maxFrames: 600));
            Net.Settle(ph.Host);
            Assert.Equal(run == 2 ? 2 : 1, FirstOpens());
        }
        Assert.Contains("\"version\":\"1.0\"", server.Seen.First(r => r.Body.Contains("firstOpen", StringComparison.Ordinal)).Body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_turned_into_a_table_and_back_is_the_same_document()
    {
        using var ph = new ProfileHost();
        // These values differ from the defaults, for example 650 against 600, so a conversion that
        // loses them can't pass by falling back.
        var doc = new RemoteConfigData { code = "0", msg = "ok", data = new DataRemote { PriceBoosterRow = 650, IsSaleMidweek = false, version_IOS = 0.7f } };
        var holder = new CSRemoteConfig();
        // The table is copied entry by entry into the holder; OnData then turns it back into a
        // document and makes it the current configuration.
        foreach (var kv in DictionaryUtils.encode(doc)) holder.dictData[kv.Key] = kv.Value;
        holder.OnData();

        Assert.Equal(OnlineJson.Write(doc), OnlineJson.Write(RemoteConfigManager.Config));
        // The digest is expected as 32 lower-case hexadecimal digits.
        Assert.Equal("b10a8db164e0754105b7a99be72e3fe5", DictionaryUtils.MD5Hash("Hello World"));
    }

    /// <summary>
    /// Each case holds half of a surrogate pair: in a top-level name, in a name inside data, and in
    /// a value. The raw literals pass the escape on unchanged, so the JSON looks well formed but
    /// the text can't be decoded. The whole document is dropped, so even the readable price of 5 in
    /// the third case gives way to the default 400.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"0","da\ud800ta":{"PriceBoosterLaze":5}}""")]
    [InlineData("""{"code":"0","data":{"Price\udc00BoosterLaze":5}}""")]
    [InlineData("""{"code":"0","data":{"PriceBoosterLaze":5,"version_Adr":"\ud800"}}""")]
    public void A_stored_document_with_text_that_is_not_valid_starts_on_the_defaults(string stored)
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetString(RemoteConfigManager.REMOTE_CONFIG_KEY, stored);
        ph.RestartHost();
        Assert.Equal(400, RemoteConfigManager.Config.data.PriceBoosterLaze);
        Assert.Contains(ph.Logs.Problems, l => l.Text.StartsWith("stored remote configuration is unreadable", StringComparison.Ordinal));
    }
}
