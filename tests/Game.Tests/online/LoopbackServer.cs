using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tessaril.Game.Tests.Online;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}

/// <summary>
/// What the server answers: status, body, and how long it waits first. A stream writer, when given, writes the body
/// itself (long or slow bodies) after the declared length, if any, is set; headers are added as given.
/// </summary>
public sealed record Reply(int Status, string Body, TimeSpan Delay = default, string ContentType = "application/json", byte[]? Bytes = null)
{
    public Func<Stream, CancellationToken, Task>? Stream { get; init; }
    public long? Length { get; init; }
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// An HTTP server on 127.0.0.1 with a port of the system's choosing. It records every request (method, path, query,
/// headers, body) and answers through <see cref="Answer"/> (200 with an empty body by default).
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<SeenRequest> _seen = new();

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Url = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Url { get; }

    public Func<SeenRequest, Reply> Answer { get; set; } = _ => new Reply(200, "");

    public List<SeenRequest> Seen => _seen.ToList();

    private async Task HandleAsync(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body);
        string body = await reader.ReadToEndAsync();
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());
        var seen = new SeenRequest(ctx.Request.Method, ctx.Request.Path.Value ?? "", ctx.Request.QueryString.Value ?? "", headers, body);
        _seen.Enqueue(seen);
        var reply = Answer(seen);
        if (reply.Delay > TimeSpan.Zero)
        {
            try { await Task.Delay(reply.Delay, ctx.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        ctx.Response.StatusCode = reply.Status;
        ctx.Response.ContentType = reply.ContentType;
        foreach (var h in reply.Headers) ctx.Response.Headers[h.Key] = h.Value;
        if (reply.Length is long length) ctx.Response.ContentLength = length;
        try
        {
            if (reply.Stream != null) await reply.Stream(ctx.Response.Body, ctx.RequestAborted);
            else if (reply.Bytes != null) await ctx.Response.Body.WriteAsync(reply.Bytes);
            else await ctx.Response.WriteAsync(reply.Body);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            // The client went away before the body was out.
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
