using System.Net;
using System.Net.Sockets;

namespace Tessaril.Game.Tests.Online;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server, counting the bytes that reach each client. Kestrel takes writes
/// without a word once a client has gone, so only the wire tells how much of a long reply a client let in: once the
/// client stops reading, the relay can hand it no more than the two sockets' buffers hold.
/// </summary>
public sealed class WireRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _target;
    private readonly CancellationTokenSource _stop = new();
    private long _most;

    public WireRelay(string targetUrl)
    {
        var uri = new Uri(targetUrl);
        _target = new IPEndPoint(IPAddress.Parse(uri.Host), uri.Port);
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = AcceptAsync();
    }

    /// <summary>"http://127.0.0.1:PORT" of the relay.</summary>
    public string Url { get; }

    /// <summary>The most bytes that went to one client connection.</summary>
    public long MostToOneClient => Interlocked.Read(ref _most);

    /// <summary>
    /// What can reach a client that reads no more than it took: the bytes it read, then what its receive buffer and
    /// the relay's send buffer hold at the most (the kernel's ceilings, read from /proc).
    /// </summary>
    public static long Slack => Ceiling("/proc/sys/net/ipv4/tcp_rmem") + Ceiling("/proc/sys/net/ipv4/tcp_wmem") + (1 << 20);

    private static long Ceiling(string path) =>
        File.Exists(path) && File.ReadAllText(path).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries) is { Length: 3 } f
            ? long.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)
            : 8L << 20;

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = RelayAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var _ = client;
        using var server = new TcpClient();
        try
        {
            await server.ConnectAsync(_target, _stop.Token);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var up = PumpAsync(client.GetStream(), server.GetStream(), counted: false, both.Token);
            var down = PumpAsync(server.GetStream(), client.GetStream(), counted: true, both.Token);
            await Task.WhenAny(up, down);
            both.Cancel();
            await Task.WhenAll(up, down);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
    }

    private async Task PumpAsync(Stream from, Stream to, bool counted, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        try
        {
            int n;
            while ((n = await from.ReadAsync(buffer, cancel)) > 0)
            {
                await to.WriteAsync(buffer.AsMemory(0, n), cancel);
                if (!counted) continue;
                total += n;
                long seen;
                do seen = Interlocked.Read(ref _most);
                while (total > seen && Interlocked.CompareExchange(ref _most, total, seen) != seen);
            }
            // The other side ended: pass the end on.
            if (to is NetworkStream ns) ns.Socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
