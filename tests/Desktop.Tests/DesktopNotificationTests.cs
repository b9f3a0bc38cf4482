/*
 * Checks desktop reminders end to end over a real D-Bus session bus that belongs to the test
 * alone. PrivateBus starts the daemon and yields its address, FakeNotificationService claims the
 * notification name there and records what arrives, and the notifier under test connects to the
 * same address. The bus must be up before the service, and the service before the scheduler checks
 * availability. A second test points the notifier at a socket that does not exist and needs no
 * daemon.
 */
using System.Diagnostics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Notify;
using Tmds.DBus.Protocol;

namespace Tessaril.Desktop.Tests;

/// <summary>A private session bus (dbus-daemon started by the test and ended by its process id).</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _dir;

    /// <summary>
    /// Needs Executable to be non-null; callers check it first.
    /// </summary>
    public PrivateBus()
    {
        // A fresh directory per bus keeps the sockets and configurations of separate runs apart.
        _dir = Path.Combine(Path.GetTempPath(), "tessaril-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        string config = Path.Combine(_dir, "bus.conf");
        // The policy lets any client own any name, which the fake service needs to claim the
        // notification name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={_dir}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(Executable!) { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so Dispose can kill it by its
        // handle. --print-address makes it write its address to the redirected output.
        foreach (var a in new[] { "--config-file=" + config, "--nofork", "--print-address" }) start.ArgumentList.Add(a);
        _daemon = Process.Start(start)!;
        // Blocks until the daemon prints its address, so clients can connect once the constructor
        // returns.
        Address = _daemon.StandardOutput.ReadLine()!.Trim();
    }

    /// <summary>dbus-daemon on the PATH, or null.</summary>
    public static string? Executable =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "dbus-daemon")).FirstOrDefault(File.Exists);

    public string Address { get; }

    public void Dispose()
    {
        // Waits up to 5 seconds for the exit, so the directory is normally removed after the
        // daemon has let go of it.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        // A directory that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Stands in for the desktop's notification service: keeps each Notify call's title and body.</summary>
internal sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;

    public FakeNotificationService(string address)
    {
        _connection = new DBusConnection(address);
        _connection.ConnectAsync().AsTask().GetAwaiter().GetResult();
        // The handler goes in before the name is requested, so whoever finds the name on the bus
        // also finds it answering.
        _connection.AddMethodHandler(this);
        _connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).GetAwaiter().GetResult();
    }

    public List<(string App, string Title, string Body)> Received { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "GetServerInformation":
            {
                // The signature promises four strings, so exactly four are written: name, vendor,
                // version and specification version.
                using var w = context.CreateReplyWriter("ssss");
                w.WriteString("fake");
                w.WriteString("tests");
                w.WriteString("1");
                w.WriteString("1.2");
                context.Reply(w.CreateMessage());
                break;
            }
            case "Notify":
            {
                // Arguments are read in order, so the replaced id and the icon are read and
                // dropped to reach the title. What follows the body is left unread.
                var r = request.GetBodyReader();
                string app = r.ReadString();
                r.ReadUInt32();
                r.ReadString();
                string title = r.ReadString();
                string body = r.ReadString();
                lock (Received) Received.Add((app, title, body));
                using var w = context.CreateReplyWriter("u");
                // The reply is the notification's id. The call is already in the list, so ids
                // start at 1; 0 is not a valid id.
                w.WriteUInt32((uint)Received.Count);
                context.Reply(w.CreateMessage());
                break;
            }
            default:
                // An error reply tells the caller at once, instead of leaving it to wait for an
                // answer.
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _connection.Dispose();
}

public class DesktopNotificationTests
{
    [Fact]
    public void Reminders_reach_the_session_notification_service_with_their_exact_texts()
    {
        if (PrivateBus.Executable == null)
        {
            // CI installs dbus; there the test must run.
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "dbus-daemon is missing");
            return;
        }
        // Disposal runs in reverse order: the notifier and the service disconnect before the
        // daemon is killed.
        using var bus = new PrivateBus();
        using var service = new FakeNotificationService(bus.Address);
        using var notifier = new FreedesktopNotifier("Tessaril Shooter", bus.Address);
        var clock = new ManualClock(new DateTime(2024, 3, 7, 22, 0, 0, DateTimeKind.Utc));
        var scheduler = new NotificationScheduler(() => clock, notifier, enabled: true);
        scheduler.CheckAvailability();
        Assert.True(scheduler.WaitForAvailability(TimeSpan.FromSeconds(10)));

        scheduler.Schedule(100, "Get lots of free  💰 today.", "Don't miss it. 🥳", TimeSpan.FromSeconds(10));
        scheduler.Schedule(150, "Get your free spin today now! ", "🎡🎡🎡🎡", TimeSpan.FromSeconds(20));
        scheduler.Schedule(101, "Many free 🎁 have been refreshed", "", TimeSpan.FromSeconds(30));
        // The reminders are due after 10, 20 and 30 seconds, so at 25 the first two are sent and
        // 101 stays pending.
        clock.Advance(TimeSpan.FromSeconds(25));
        scheduler.Tick();
        // Delivery crosses processes in real time, which the manual clock does not move. The loop
        // ends at two calls or after 10 seconds, and the comparison below then decides.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && service.Received.Count < 2) Thread.Sleep(10);

        // Sorting by title length (27 and 30 UTF-16 units) makes the check independent of arrival
        // order. The double space and the trailing space must survive unchanged.
        Assert.Equal([("Tessaril Shooter", "Get lots of free  💰 today.", "Don't miss it. 🥳"), ("Tessaril Shooter", "Get your free spin today now! ", "🎡🎡🎡🎡")],
            service.Received.OrderBy(x => x.Title.Length).ToList());
        Assert.Equal([101], scheduler.Pending.Select(p => p.Id));
    }

    [Fact]
    public void Without_a_bus_reminders_are_skipped()
    {
        using var notifier = new FreedesktopNotifier("Tessaril Shooter", "unix:path=/nonexistent/tessaril-bus");
        // Nothing is scheduled here, so the time the clock shows does not matter.
        var scheduler = new NotificationScheduler(() => new ManualClock(DateTime.UtcNow), notifier, enabled: true);
        scheduler.CheckAvailability();
        // The wait must report false for a failed connection, and no exception may escape to the
        // caller.
        Assert.False(scheduler.WaitForAvailability(TimeSpan.FromSeconds(10)));
        Assert.False(scheduler.IsPermissionGranted);
    }
}
