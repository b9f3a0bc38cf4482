/*
 * Runs the game's HTTP client and the requests built on it against loopback servers that send
 * oversized, endless, redirecting or malformed replies. A test sets the server's answer, starts a
 * request, steps frames until it has ended, then checks the result, the captured log and, for size
 * limits, the bytes that passed through a WireRelay. Where a component starts the request, the
 * tests wait until the server has seen it before they settle, since a count of zero requests in
 * flight also holds beforehand. Log capture begins after the profile has started, so start-up
 * lines are not counted.
 */
using System.Runtime.CompilerServices;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

/// <summary>Replies that are too long, too slow, redirected out of the web, or full of text: none of them floods or stalls the game.</summary>
// Reads the log file, which is one for the process.
[Collection(ProcessWide.Name)]
public class HostileReplyTests
{
    private const long HundredMegabytes = 100L * 1000 * 1000;

    /// <summary>A body of the given length, written in pieces until it is out or the client has gone.</summary>
    private static Func<Stream, CancellationToken, Task> Flood(long length) => async (body, cancel) =>
    {
        var piece = new byte[64 * 1024];
        Array.Fill(piece, (byte)'a');
        // The last piece is cut to what remains: 100,000,000 bytes go out as 1,525 full pieces and
        // one of 57,600. The counter still moves on by a whole piece, which ends the loop.
        for (long sent = 0; sent < length && !cancel.IsCancellationRequested; sent += piece.Length)
            await body.WriteAsync(piece.AsMemory(0, (int)Math.Min(piece.Length, length - sent)), cancel);
    };

    /// <summary>A body that never ends: one byte every 50 ms.</summary>
    private static async Task Trickle(Stream body, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            await body.WriteAsync("a"u8.ToArray(), cancel);
            // Without the flush, single bytes could gather in a buffer and the client would see
            // silence instead of a slow body.
            await body.FlushAsync(cancel);
            await Task.Delay(50, cancel);
        }
    }

    /// <summary>
    /// Asserts only that the request ended, not that it succeeded, because callers also use it for
    /// replies that must be refused.
    /// </summary>
    private static HttpOperation Fetch(HeadlessHost host, string url, int limit)
    {
        var op = Http.Send(new HttpRequestSpec { Url = url, TimeoutSeconds = 10, MaxReplyBytes = limit });
        Assert.True(Net.WaitFor(host, () => op.IsDone));
        return op;
    }

    /// <summary>
    /// Finds the refusals by their wording, so a change to that log message must be made here too.
    /// </summary>
    private static List<string> TooLargeLines(LogCapture log) =>
        log.Texts.Where(t => t.Contains("reply larger than", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The limit in the test is 1000 and is inclusive: 1000 bytes are kept, 1001 are not. Without a
    /// declared length the client can notice the excess only while reading, so the sizes are tried
    /// both ways.
    /// </summary>
    public static TheoryData<string, long, bool, bool> Lengths => new()
    {
        // case, body length, length declared, kept
        { "exactly the limit", 1000, true, true },
        { "exactly the limit, chunked", 1000, false, true },
        { "one byte over", 1001, true, false },
        { "one byte over, chunked", 1001, false, false },
        { "100 MB declared", HundredMegabytes, true, false },
        { "100 MB chunked", HundredMegabytes, false, false },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_reply_over_its_limit_is_not_read_on_and_is_logged_once_without_the_key(string name, long length, bool declared, bool kept)
    {
        using var server = new LoopbackServer();
        // The client is given the relay's address, not the server's, so that the bytes sent on to
        // it can be counted.
        using var wire = new WireRelay(server.Url);
        server.Answer = _ => new Reply(200, "") { Stream = Flood(length), Length = declared ? length : null };
        using var host = new TestHosts();
        using var log = TestHosts.CaptureLog();

        var op = Fetch(host.Host, wire.Url + "/feed?apikey=S3cr3t", 1000);

        Assert.True(kept == op.IsSuccess, name);
        // A refused reply leaves no bytes at all, not the first 1000.
        Assert.Equal(kept ? (int)length : 0, op.Bytes.Length);
        var lines = TooLargeLines(log);
        Assert.Equal(kept ? 0 : 1, lines.Count);
        if (!kept) Assert.Contains("/feed?apikey=***", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(log.Texts, t => t.Contains("S3cr3t", StringComparison.Ordinal));
        // No more reached the client than the sockets hold once it stopped reading.
        Assert.True(wire.MostToOneClient <= 1001 + WireRelay.Slack, $"{name}: {wire.MostToOneClient} bytes went out");
    }

    /// <summary>One of the game's requests: its path on the server, what starts it, and the longest reply it takes.</summary>
    public sealed record Endpoint(string Path, Action<ProfileHost, string> Start, int Limit)
    {
        /// <summary>
        /// Gives the case a short readable name in place of the record's generated text, which
        /// would include the delegate.
        /// </summary>
        public override string ToString() => Path;
    }

    /// <summary>
    /// Adding the component is enough; its requests go out as the caller steps frames.
    /// </summary>
    private static void StartClient(ProfileHost ph) => new Node("NetMonobehavior").AddComponent<NetMonobehavior>();

    /// <summary>
    /// The first two entries start the same component and differ only in which of its requests is
    /// flooded. The "/" entry steps one frame before logging, so that the client has started. The
    /// saved record and the icon have limits of their own; the others share RecordLimit.
    /// </summary>
    public static TheoryData<Endpoint> Endpoints => new()
    {
        new Endpoint(NetMonobehavior.RemoteConfigPath, (ph, _) => StartClient(ph), Http.RecordLimit),
        new Endpoint(NetMonobehavior.NotifyUserPath, (ph, _) => StartClient(ph), Http.RecordLimit),
        new Endpoint("/", (ph, _) => { StartClient(ph); ph.Host.Step(1f / 60f); LogManager.LogFirstOpen(); }, Http.RecordLimit),
        new Endpoint(WHS.urlGetUser, (ph, _) => WHS.GetUserFromServer(ph.Profile, "id", "account", null, null), Http.SavedRecordLimit),
        new Endpoint(WHS.urlGetLeaderboard, (ph, _) => WHS.GetLeaderboardGlobal(ph.Profile, true, null, null), Http.RecordLimit),
        new Endpoint(WHS.urlUpdateInfoUser, (ph, _) => { ph.Profile.UserName = "Ada"; WHS.PostInfoUser(ph.Profile); }, Http.RecordLimit),
        new Endpoint(WHS.urlDeleteUser, (ph, _) => WHS.DeleteUser(ph.Profile, "id", "account"), Http.RecordLimit),
        new Endpoint("/json", (ph, _) => WHS.GetCountry(ph.Profile), Http.RecordLimit),
        new Endpoint(Nx_PushMoreGames.FeedPath, (ph, _) => new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>(), Http.RecordLimit),
        new Endpoint("/icon.png", (ph, url) => ph.Profile.StartCoroutine(HqJson.GetImageFromUrl(url + "/icon.png", (_, _) => { })), PngDecoder.MaxFileBytes),
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Every_request_of_the_game_stops_a_100_MB_reply_at_the_limit_of_its_endpoint(Endpoint endpoint)
    {
        using var server = new LoopbackServer();
        using var wire = new WireRelay(server.Url);
        // Only the endpoint under test floods. The other requests that start along with it get
        // empty bodies, so a single refusal line is expected.
        server.Answer = r => r.Path == endpoint.Path
            ? new Reply(200, "") { Stream = Flood(HundredMegabytes) }
            : new Reply(200, "");
        using var ph = new ProfileHost(settings: Net.AllOn(wire.Url));
        ph.StartProfile();
        using var log = TestHosts.CaptureLog();

        endpoint.Start(ph, wire.Url);
        Assert.True(Net.WaitFor(ph.Host, () => server.Seen.Any(r => r.Path == endpoint.Path)));
        Net.Settle(ph.Host);

        var line = Assert.Single(TooLargeLines(log));
        Assert.Contains(endpoint.Path, line, StringComparison.Ordinal);
        Assert.Contains($"larger than {endpoint.Limit} bytes", line, StringComparison.Ordinal);
        // The one byte above the limit is what tells a reply that is too long from one that just
        // fits; Slack allows for what the sockets hold.
        Assert.True(wire.MostToOneClient <= endpoint.Limit + 1 + WireRelay.Slack, $"{wire.MostToOneClient} bytes went out");
        // The refused text must not reach the game's state, whichever endpoint was flooded.
        Assert.Equal(300, RemoteConfigManager.Config.data.PriceBoosterBoomb);
        Assert.Equal("", ph.Profile.Country);
    }

    public static TheoryData<string, string> SlowReplies => new()
    {
        { "remote configuration", NetMonobehavior.RemoteConfigPath },
        { "saved record", WHS.urlGetUser },
    };

    /// <summary>
    /// A byte arrives every 50 ms, far more often than the time-out of 0.4 s, so a time-out that
    /// started afresh with each byte would never end the request. It has to cover the whole reply.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlowReplies))]
    public void A_reply_that_trickles_ends_at_the_time_out_while_frames_go_on(string name, string path)
    {
        using var server = new LoopbackServer();
        server.Answer = r => r.Path == path ? new Reply(200, "") { Stream = Trickle } : new Reply(200, "");
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        ph.StartProfile();
        // This time-out is static and would carry over into other tests, hence the finally below
        // that puts it back.
        float before = WHS.TimeOut;
        WHS.TimeOut = 0.4f;
        try
        {
            // Stays null for the remote configuration, which has no callback here, so the check of
            // the error text applies to the saved record alone.
            HttpOperation? answered = null;
            if (path == WHS.urlGetUser) WHS.GetUserFromServer(ph.Profile, "id", "account", r => answered = r, r => answered = r);
            else
            {
                var net = new Node("NetMonobehavior").AddComponent<NetMonobehavior>();
                // Set before the next frame is stepped, so that the request made from the frames
                // uses the short value.
                net.timeOut = 0.4f;
            }
            long frames = ph.Host.FrameCount;
            Assert.True(Net.WaitFor(ph.Host, () => server.Seen.Any(r => r.Path == path)), name);

            Assert.True(Net.WaitFor(ph.Host, () => Http.InFlight == 0, seconds: 3), name);
            // Counted from before the request was seen: had the wait for the reply blocked the
            // frame thread, the counter would have stood still.
            Assert.True(ph.Host.FrameCount - frames > 20, name);
            if (answered != null) Assert.Equal(("Request timeout", false), (answered.Error, answered.IsSuccess));
            Assert.Equal(300, RemoteConfigManager.Config.data.PriceBoosterBoomb);
        }
        finally { WHS.TimeOut = before; }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/secret")]
    [InlineData("data:text/plain,hello")]
    public void A_redirect_out_of_the_web_is_not_followed_and_is_logged(string location)
    {
        using var server = new LoopbackServer();
        server.Answer = _ => new Reply(302, "") { Headers = new Dictionary<string, string> { ["Location"] = location } };
        using var host = new TestHosts();
        using var log = TestHosts.CaptureLog();

        var op = Fetch(host.Host, server.Url + "/log?apikey=S3cr3t", Http.RecordLimit);

        Assert.False(op.IsSuccess);
        // The refused redirect is itself the result: its status is kept, but it does not count as
        // a success. Assert.True is used so that a failure shows the request's error.
        Assert.True(302 == op.Status, op.Error);
        var line = Assert.Single(log.Texts, t => t.Contains("redirect", StringComparison.Ordinal));
        Assert.Contains(location, line, StringComparison.Ordinal);
        Assert.Contains("not followed", line, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Texts, t => t.Contains("S3cr3t", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 302)]
    [InlineData(true, 302)]
    [InlineData(true, 307)]
    public void A_redirect_within_the_web_is_followed_and_the_key_goes_only_to_its_own_host(bool otherHost, int status)
    {
        using var server = new LoopbackServer();
        using var other = new LoopbackServer();
        // Both servers answer alike, so the target alone decides which of them sees "/moved".
        string target = (otherHost ? other.Url : server.Url) + "/moved";
        foreach (var s in new[] { server, other })
            s.Answer = r => r.Path == "/moved" ? new Reply(200, "here") : new Reply(status, "") { Headers = new Dictionary<string, string> { ["Location"] = target } };
        using var host = new TestHosts();
        // A POST with a body and a key header, so that the method, the body and the key can each
        // be checked after the redirect.
        var op = Http.Send(new HttpRequestSpec
        {
            Method = "POST",
            Url = server.Url + "/start",
            Body = "{}"u8.ToArray(),
            Headers = [new("access-key", "K3y")],
        });
        Assert.True(Net.WaitFor(host.Host, () => op.IsDone));

        Assert.Equal("here", op.Text);
        var moved = Assert.Single((otherHost ? other : server).Seen, r => r.Path == "/moved");
        // The key goes along to the same address but is dropped when the redirect leads to the
        // other server, even with a 307 that repeats the rest.
        Assert.Equal(otherHost ? null : "K3y", moved.Header("access-key"));
        // A 307 repeats the request as it was; a 302 after a POST goes on as a GET.
        Assert.Equal(status == 307 ? ("POST", "{}") : ("GET", ""), (moved.Method, moved.Body));
    }

    /// <summary>
    /// The repeated line is 23 characters with its line break. For 900,000 characters, 39,131
    /// copies make 900,013, which are then cut to length; the extra copy covers the remainder of
    /// the division.
    /// </summary>
    private static string Lines(int characters) =>
        string.Concat(Enumerable.Repeat("line of the error page\n", characters / 23 + 1))[..characters];

    /// <summary>
    /// The bodies with status 200 carry a name of 500,000 characters right by the syntax error, so
    /// a parser message that quotes it would be just as long.
    /// </summary>
    public static TheoryData<string, string, int, string, bool> OutsideTexts => new()
    {
        // case, path, status, body, developer run with the debug lines on
        { "20 MB error body", NetMonobehavior.RemoteConfigPath, 500, new string('e', 20_000_000), false },
        { "error page of 900 kB", NetMonobehavior.RemoteConfigPath, 500, Lines(900_000), false },
        { "error page of 900 kB, debug lines", NetMonobehavior.RemoteConfigPath, 500, Lines(900_000), true },
        { "configuration that is no JSON", NetMonobehavior.RemoteConfigPath, 200, "{\"data\":{\"" + new string('k', 500_000) + "\" 1}}", true },
        { "notify-user answer, debug lines", NetMonobehavior.NotifyUserPath, 200, Lines(900_000), true },
        { "feed that is no XML", Nx_PushMoreGames.FeedPath, 200, "<moregames><" + new string('x', 500_000) + " a=>", false },
        { "board that is no board", WHS.urlGetLeaderboard, 200, "{\"Rank\":1,\"data\":[{\"" + new string('r', 500_000) + "\":[1,}]}", false },
    };

    [Theory]
    [MemberData(nameof(OutsideTexts))]
    public void Outside_text_reaches_the_log_only_as_a_short_head(string name, string path, int status, string body, bool debug)
    {
        using var server = new LoopbackServer();
        server.Answer = r => r.Path == path ? new Reply(status, body) : new Reply(200, "");
        using var ph = new ProfileHost(developer: debug, settings: Net.AllOn(server));
        if (debug) RkDebug.Show();
        ph.StartProfile();
        string file = Path.Combine(ph.Dir, "tessaril.log");
        // Measured once the profile has started, so that only the growth caused by these replies
        // is held against the 16 KiB bound.
        long before = new FileInfo(file).Length;
        using var log = TestHosts.CaptureLog();

        StartClient(ph);
        // The client started above makes the configuration and notify-user requests; the feed and
        // the board need a start of their own.
        if (path == Nx_PushMoreGames.FeedPath) new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        if (path == WHS.urlGetLeaderboard) WHS.GetLeaderboardGlobal(ph.Profile, true, null, null);
        Assert.True(Net.WaitFor(ph.Host, () => server.Seen.Any(r => r.Path == path)), name);
        Net.Settle(ph.Host);

        // Needed because the check on all lines below would also pass on an empty log.
        Assert.NotEmpty(log.Texts);
        Assert.All(log.Texts, t => Assert.True(t.Length < 600 && !t.Contains('\n'), $"{name}: {t.Length} characters"));
        Assert.True(new FileInfo(file).Length - before < 16 * 1024, name);
    }

    [Fact]
    public void A_reply_is_read_on_the_requests_worker()
    {
        using var server = new LoopbackServer();
        server.Answer = _ => new Reply(200, "[1,2,3]");
        using var host = new TestHosts();
        // Starts out as the frame thread, so the last assertion also fails if Parse never runs.
        int frameThread = Environment.CurrentManagedThreadId, parsedOn = frameThread;
        var op = Http.Send(new HttpRequestSpec
        {
            Url = server.Url + "/list",
            Parse = body =>
            {
                parsedOn = Environment.CurrentManagedThreadId;
                return body.Length;
            },
        });
        Assert.True(Net.WaitFor(host.Host, () => op.IsDone));

        // Seven is the byte count of "[1,2,3]", which shows that Parse got the whole body and that
        // its return value is handed on.
        Assert.Equal(7, op.Parsed);
        Assert.NotEqual(frameThread, parsedOn);
    }
}
