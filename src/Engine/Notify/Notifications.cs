using Tessaril.Engine.Core;

namespace Tessaril.Engine.Notify;

/// <summary>Shows a desktop notification now.</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether a notification service answers.</summary>
    Task<bool> IsAvailableAsync();

    /// <summary>Shows one notification; false when it could not be shown.</summary>
    Task<bool> ShowAsync(string title, string body);
}

/// <summary>No notification service: nothing is ever shown.</summary>
public sealed class NoNotifier : IDesktopNotifier
{
    public Task<bool> IsAvailableAsync() => Task.FromResult(false);

    public Task<bool> ShowAsync(string title, string body) => Task.FromResult(false);
}

/// <summary>One reminder waiting for its time.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Body, DateTime DueUtc);

/// <summary>
/// Reminders by id, due at a wall-clock time. The desktop has no scheduler that outlives the game, so they are kept
/// in memory, shown when their time comes while the game runs (see <see cref="Tick"/>), and dropped when it quits.
/// Scheduling an id again replaces the pending one.
/// </summary>
public sealed class NotificationScheduler
{
    private readonly Func<IWallClock> _clock;
    private readonly Dictionary<int, ScheduledNotification> _pending = new();
    private Task<bool>? _availability;

    public NotificationScheduler(Func<IWallClock> clock, IDesktopNotifier notifier, bool enabled)
    {
        _clock = clock;
        Notifier = notifier;
        Enabled = enabled;
    }

    public IDesktopNotifier Notifier { get; set; }

    /// <summary>The player allows reminders (a setting).</summary>
    public bool Enabled { get; set; }

    /// <summary>Reminders may be shown: the setting is on and a notification service answered.</summary>
    public bool IsPermissionGranted => Enabled && _availability is { IsCompletedSuccessfully: true, Result: true };

    /// <summary>Starts asking whether a service answers (once; again after <paramref name="again"/>).</summary>
    public void CheckAvailability(bool again = false)
    {
        if (_availability != null && !again) return;
        _availability = Ask(Notifier);
    }

    private static async Task<bool> Ask(IDesktopNotifier notifier)
    {
        try
        {
            bool ok = await notifier.IsAvailableAsync().ConfigureAwait(false);
            if (!ok) Log.Info("reminders: no desktop notification service; none will be shown");
            return ok;
        }
        catch (Exception e)
        {
            Log.Info($"reminders: no desktop notification service ({e.Message}); none will be shown");
            return false;
        }
    }

    /// <summary>Waits (a bounded time) for the availability answer; tests use it.</summary>
    public bool WaitForAvailability(TimeSpan timeout) => _availability != null && _availability.Wait(timeout) && _availability.Result;

    public IReadOnlyCollection<ScheduledNotification> Pending => _pending.Values.OrderBy(n => n.DueUtc).ThenBy(n => n.Id).ToList();

    public void Schedule(int id, string title, string body, TimeSpan delay) =>
        _pending[id] = new ScheduledNotification(id, title, body, _clock().UtcNow + delay);

    public void Cancel(int id) => _pending.Remove(id);

    /// <summary>Shows every reminder whose time has come (once each), in time order.</summary>
    public void Tick()
    {
        if (_pending.Count == 0) return;
        var now = _clock().UtcNow;
        foreach (var n in Pending)
        {
            if (n.DueUtc > now) break;
            _pending.Remove(n.Id);
            if (Enabled) _ = Show(n);
        }
    }

    private async Task Show(ScheduledNotification n)
    {
        try
        {
            if (!await Notifier.ShowAsync(n.Title, n.Body).ConfigureAwait(false)) Log.Info($"reminder {n.Id} was not shown: no notification service");
        }
        catch (Exception e)
        {
            Log.Info($"reminder {n.Id} was not shown: {e.Message}");
        }
    }
}
