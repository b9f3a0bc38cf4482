using Tessaril.Engine.Storage;

namespace Tessaril.Engine.Core;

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

    /// <summary>The device model as the platform reports it; empty when it reports none.</summary>
    string DeviceModel => "";

    /// <summary>System memory in MB, or -1 when it is not known.</summary>
    int SystemMemorySize => -1;

    int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The machine is to be treated as a low-end device whatever it reports.</summary>
    bool ForceWeak => false;
}

/// <summary>
/// The desktop's device information: the model named by the setting "deviceModel" (empty by default),
/// the memory from /proc/meminfo (read once), the processor count, and the setting "forceWeakDevice".
/// The id is random, made on first use and kept in the file "device-id" of the data directory; it
/// identifies nothing beyond this installation.
/// </summary>
public sealed class LocalDeviceInfo(string dataDir, Func<Settings>? settings = null, string memInfoPath = "/proc/meminfo") : IDeviceInfo
{
    private string? _id;
    private int? _memory;

    public string UniqueIdentifier => _id ??= LoadOrCreate();

    public string DeviceModel => settings?.Invoke().deviceModel ?? "";

    public int SystemMemorySize => _memory ??= ReadMemory(memInfoPath);

    public int ProcessorCount => Environment.ProcessorCount;

    public bool ForceWeak => settings?.Invoke().forceWeakDevice ?? false;

    /// <summary>MemTotal of a meminfo file in MB, or -1 (logged) when the file says nothing usable.</summary>
    internal static int ReadMemory(string path)
    {
        var read = SafeFile.Read(path, SafeFile.MiB);
        if (!read.Ok)
        {
            Log.Warning($"device: {path} cannot be read ({read.Why}); the memory size is unknown");
            return -1;
        }
        foreach (var line in System.Text.Encoding.ASCII.GetString(read.Bytes!).Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[1] == "kB" && long.TryParse(parts[0], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out long kb))
                return (int)Math.Min(int.MaxValue, kb / 1024);
            break;
        }
        Log.Warning($"device: {path} holds no MemTotal in kB; the memory size is unknown");
        return -1;
    }

    private string LoadOrCreate()
    {
        var path = Path.Combine(dataDir, "device-id");
        var read = SafeFile.Read(path, 4096);
        var id = Guid.NewGuid().ToString("N");
        switch (read.Failure)
        {
            case ReadFailure.None:
                var text = System.Text.Encoding.ASCII.GetString(read.Bytes!).Trim();
                if (Guid.TryParseExact(text, "N", out _))
                {
                    SafeFile.MakePrivate(path, "device id");
                    return text;
                }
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
