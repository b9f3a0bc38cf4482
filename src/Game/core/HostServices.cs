namespace Core;

/// <summary>The running host's services, with stand-ins when no host runs (plain unit use).</summary>
internal static class HostServices
{
    private static readonly PreferenceStore LooseStore = PreferenceStore.InMemory();

    public static PreferenceStore Prefs => Host.Current?.Prefs ?? LooseStore;

    public static DateTime UtcNow => Host.Current?.Clock.UtcNow ?? DateTime.UtcNow;

    public static DateTime LocalNow => Host.Current?.Clock.Now ?? DateTime.Now;

    private static readonly Settings LooseSettings = new();
    private static readonly AppInfo LooseApp = new();
    private static readonly RecordingUrlOpener LooseOpener = new();

    public static Settings Settings => Host.Current?.Settings ?? LooseSettings;

    public static AppInfo App => Host.Current?.App ?? LooseApp;

    public static IUrlOpener UrlOpener => Host.Current?.UrlOpener ?? LooseOpener;

    /// <summary>The device's unique id ("" without a host).</summary>
    public static string DeviceId => Host.Current?.Device.UniqueIdentifier ?? "";

    /// <summary>The game runs with --developer.</summary>
    public static bool Developer => Host.Current?.Developer ?? false;

    public static DateTime TrustedUtcNow => Host.Current?.TrustedClock.UtcNow ?? DateTime.UtcNow;
}
