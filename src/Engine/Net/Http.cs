using System.Text;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Net;

/// <summary>
/// One HTTP exchange started by <see cref="Http.Send"/>. It runs on a worker; the frame loop polls
/// <see cref="IsDone"/> (a routine waits for it), then reads the result. Nothing here runs a callback.
/// </summary>
public sealed class HttpOperation
{
    private volatile bool _done;

    internal HttpOperation(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The HTTP status; 0 when no reply arrived.</summary>
    public int Status { get; private set; }

    /// <summary>No usable reply: no address, no connection, refused, timed out, or a body over its limit.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>A reply with a status outside 2xx.</summary>
    public bool IsHttpError => !IsNetworkError && (Status < 200 || Status > 299);

    /// <summary>A completed request with a 2xx status.</summary>
    public bool IsSuccess => _done && !IsNetworkError && !IsHttpError;

    public string Error { get; private set; } = "";
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The reply body as UTF-8 text.</summary>
    public string Text { get; private set; } = "";

    /// <summary>What <see cref="HttpRequestSpec.Parse"/> made of a successful reply, on the worker; null otherwise.</summary>
    public object? Parsed { get; private set; }

    internal void Finish(int status, byte[] body, string error, bool networkError, object? parsed = null)
    {
        Status = status;
        Bytes = body;
        Text = Encoding.UTF8.GetString(body);
        Error = error;
        IsNetworkError = networkError;
        Parsed = parsed;
        _done = true;
    }
}

/// <summary>What to send: method, address, headers, body and time-out.</summary>
public sealed class HttpRequestSpec
{
    public string Method { get; init; } = "GET";
    public required string Url { get; init; }
    public byte[]? Body { get; init; }

    /// <summary>Content type of the body, sent exactly as given.</summary>
    public string? ContentType { get; init; }
    public bool Chunked { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>Seconds before the request is given up as a network error.</summary>
    public double TimeoutSeconds { get; init; } = Http.ClientDefaultTimeout;

    /// <summary>The longest reply body this endpoint can need; a longer one is not read on and fails.</summary>
    public int MaxReplyBytes { get; init; } = Http.RecordLimit;

    /// <summary>Reads a 2xx reply's body on the worker, so that the frame loop gets the result ready made.</summary>
    public Func<byte[], object?>? Parse { get; init; }
}

/// <summary>
/// The one HTTP client of the game. Requests are asynchronous and never retried; an empty or
/// unusable address is a network error without any traffic.
/// </summary>
public static class Http
{
    /// <summary>The usual client time-out, for requests that set none of their own.</summary>
    public const double ClientDefaultTimeout = 100;

    /// <summary>Reply limit of configuration, records, boards and feeds.</summary>
    public const int RecordLimit = 1 << 20;

    /// <summary>Reply limit of a player's saved record.</summary>
    public const int SavedRecordLimit = 16 << 20;

    // Redirects are followed here, within the web only: the handler would follow one to any scheme.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The run's requests: counted per run, so that runs side by side do not see each other's.</summary>
    private sealed class Counts
    {
        public int InFlight;
        public long Started;
    }

    /// <summary>This run's requests started and not yet finished (tests wait for none to be left).</summary>
    public static int InFlight => Volatile.Read(ref RunState.Get<Counts>().InFlight);

    /// <summary>Requests this run sent out to the network.</summary>
    public static long Started => Interlocked.Read(ref RunState.Get<Counts>().Started);

    public static HttpOperation Send(HttpRequestSpec spec)
    {
        var op = new HttpOperation(spec.Method, spec.Url);
        if (!Uri.TryCreate(spec.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            op.Finish(0, [], spec.Url.Length == 0 ? "no address" : "not an http address", networkError: true);
            return op;
        }
        var counts = RunState.Get<Counts>();
        Interlocked.Increment(ref counts.InFlight);
        Interlocked.Increment(ref counts.Started);
        _ = Task.Run(() => RunAsync(spec, uri, op, counts));
        return op;
    }

    /// <summary>Redirects followed in one exchange, at most.</summary>
    public const int MaxRedirects = 5;

    private static async Task RunAsync(HttpRequestSpec spec, Uri uri, HttpOperation op, Counts counts)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.001, spec.TimeoutSeconds)));
        try
        {
            var method = new HttpMethod(spec.Method);
            bool withBody = spec.Body != null, sameOrigin = true;
            for (int hop = 0; ; hop++)
            {
                using var request = Build(spec, uri, method, withBody, sameOrigin);
                using var reply = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                int status = (int)reply.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308 && reply.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    bool web = next.Scheme == Uri.UriSchemeHttps || (next.Scheme == Uri.UriSchemeHttp && uri.Scheme == Uri.UriSchemeHttp);
                    if (web && hop < MaxRedirects)
                    {
                        // A 303, and a 301 or 302 after a POST or PUT, go on as a GET without the body.
                        if (status == 303 || (status is 301 or 302 && method != HttpMethod.Get && method != HttpMethod.Head))
                        {
                            method = HttpMethod.Get;
                            withBody = false;
                        }
                        // The request's own headers (an access key) go only to the host they were meant for.
                        sameOrigin &= next.Scheme == uri.Scheme && next.Authority == uri.Authority;
                        uri = next;
                        continue;
                    }
                    Log.Warning($"{Redact(spec.Url)}: redirect to {Log.Head(Redact(location.OriginalString))} not followed");
                }
                var body = await ReadCappedAsync(reply.Content, spec.MaxReplyBytes, cancel.Token).ConfigureAwait(false);
                if (body == null)
                {
                    Log.Warning($"{Redact(spec.Url)}: reply larger than {spec.MaxReplyBytes} bytes, not read further");
                    op.Finish(status, [], "reply too large", networkError: true);
                    return;
                }
                bool ok = status is >= 200 and <= 299;
                object? parsed = ok && spec.Parse != null ? spec.Parse(body) : null;
                op.Finish(status, body, ok ? "" : $"HTTP/1.1 {status} {Log.Head(reply.ReasonPhrase, 80)}", networkError: false, parsed);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            op.Finish(0, [], "Request timeout", networkError: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            op.Finish(0, [], Log.Head(e.Message), networkError: true);
        }
        finally
        {
            // Whatever went wrong, the waiting routine gets an answer.
            if (!op.IsDone) op.Finish(0, [], "request failed", networkError: true);
            Interlocked.Decrement(ref counts.InFlight);
        }
    }

    private static HttpRequestMessage Build(HttpRequestSpec spec, Uri uri, HttpMethod method, bool withBody, bool withHeaders)
    {
        var request = new HttpRequestMessage(method, uri);
        if (withHeaders)
            foreach (var h in spec.Headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
        if (withBody && spec.Body != null)
        {
            var content = new ByteArrayContent(spec.Body);
            if (spec.ContentType != null) content.Headers.TryAddWithoutValidation("Content-Type", spec.ContentType);
            if (spec.Chunked)
            {
                // A body of unknown length goes out in chunks.
                content.Headers.ContentLength = null;
                request.Headers.TransferEncodingChunked = true;
            }
            request.Content = content;
        }
        return request;
    }

    /// <summary>The body, or null as soon as it is known to be longer than limit (a declared length is believed).</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int limit, CancellationToken cancel)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // One byte over the limit tells a body of exactly the limit from a longer one.
        var buffer = new byte[(int)Math.Min(declared ?? 16 * 1024, limit) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, limit + 1L));
            int read = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (read == 0) break;
            total += read;
            if (total > limit) return null;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The address with the value of every "apikey" query parameter hidden, for logs.</summary>
    public static string Redact(string url)
    {
        int q = url.IndexOf('?');
        if (q < 0) return url;
        var parts = url[(q + 1)..].Split('&');
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].StartsWith("apikey=", StringComparison.OrdinalIgnoreCase)) parts[i] = "apikey=***";
        return url[..(q + 1)] + string.Join('&', parts);
    }
}
