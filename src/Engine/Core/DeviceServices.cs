namespace Tessaril.Engine;

/// <summary>A clock that does not follow changes of the device time. Counts in UTC.</summary>
public interface ITrustedClock
{
    DateTime UtcNow { get; }
}

/// <summary>
/// The desktop has no trusted time source, so this one reads the host's wall clock in UTC.
/// </summary>
public sealed class LocalTrustedClock(Func<IWallClock> clock) : ITrustedClock
{
    public DateTime UtcNow => DateTime.SpecifyKind(clock().UtcNow, DateTimeKind.Utc);
}

/// <summary>What the game may ask about the machine it runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>An id that stays the same for this machine and data directory.</summary>
    string UniqueIdentifier { get; }
}

/// <summary>
/// A random id made on first use and kept in the file "device-id" of the data directory. It identifies
/// nothing beyond this installation.
/// </summary>
public sealed class LocalDeviceInfo(string dataDir) : IDeviceInfo
{
    private string? _id;

    public string UniqueIdentifier => _id ??= LoadOrCreate();

    private string LoadOrCreate()
    {
        var path = Path.Combine(dataDir, "device-id");
        var read = SafeFile.Read(path, 4096);
        var id = Guid.NewGuid().ToString("N");
        switch (read.Failure)
        {
            case ReadFailure.None:
                var text = System.Text.Encoding.ASCII.GetString(read.Bytes!).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                Log.Warning($"device id in {path} is unreadable; making a new one");
                break;
            case ReadFailure.Missing:
                break;
            default:
                // Not lost, only out of reach: an id for this session, the file left as it is.
                Log.Warning($"device id cannot be read from {path} ({read.Why}); using one for this session only");
                return id;
        }
        try { PreferenceStore.WriteAtomic(path, System.Text.Encoding.ASCII.GetBytes(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id cannot be written to {path}: {e.Message}");
        }
        return id;
    }
}

/// <summary>Short vibrations, asked for by preset name ("medium impact", "success").</summary>
public interface IHaptics
{
    void Play(string preset);
}

/// <summary>The desktop has no vibration motor: every preset is accepted and nothing happens.</summary>
public sealed class NoHaptics : IHaptics
{
    public void Play(string preset) { }
}
