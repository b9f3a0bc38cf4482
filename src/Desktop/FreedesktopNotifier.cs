/*
 * Sends desktop notifications as D-Bus method calls over one connection, opened on first need and
 * then shared by the availability check and every notification. Both public calls go through
 * ConnectAsync, build a message with a static or instance writer method, and wait at most five
 * seconds for the reply. They return false only when there is no bus address; a failed connection,
 * an error reply or a timeout reaches the caller as an exception.
 */
using Tessaril.Engine.Notify;
using Tmds.DBus.Protocol;

namespace Tessaril.Desktop;

/// <summary>Desktop notifications through the freedesktop notification service on the session bus.</summary>
internal sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly string? _address;
    private readonly string _appName;
    /// <summary>
    /// Lets one caller at a time connect, so two early calls cannot open two connections.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;

    /// <param name="address">The bus address; the session bus when null.</param>
    public FreedesktopNotifier(string appName, string? address = null)
    {
        _appName = appName;
        _address = address;
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection != null) return _connection;
            string? address = _address ?? DBusAddress.Session;
            if (string.IsNullOrEmpty(address)) return null;
            var connection = new DBusConnection(address);
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await connection.ConnectAsync().AsTask().WaitAsync(cancel.Token).ConfigureAwait(false);
            // Stored only once connected: after a failure the field stays null and the next call
            // tries again.
            return _connection = connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Asked on a worker: the session bus client loads and connects off the caller's thread (the frame loop).</summary>
    public Task<bool> IsAvailableAsync() => Task.Run(AskServer);

    /// <summary>
    /// Any readable reply counts as available; the string read from it is dropped.
    /// </summary>
    private async Task<bool> AskServer()
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null) return false;
        await connection.CallMethodAsync(ServerInformation(connection), (Message m, object? _) => m.GetBodyReader().ReadString(), null)
            .WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        return true;
    }

    public async Task<bool> ShowAsync(string title, string body)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null) return false;
        // The limit ends the wait, not the call: after a timeout the server may still show the
        // notification.
        await connection.CallMethodAsync(Notify(connection, title, body), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
            .WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        return true;
    }

    private static MessageBuffer ServerInformation(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "GetServerInformation", null, MessageFlags.None);
        return writer.CreateMessage();
    }

    private MessageBuffer Notify(DBusConnection connection, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must follow this signature in order and type: s, u, s, s, s, as, a{sv},
        // i.
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(_appName);
        // Zero replaces no earlier notification, so each call shows a new one.
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        // Minus one leaves the display time to the server.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
        _gate.Dispose();
    }
}
