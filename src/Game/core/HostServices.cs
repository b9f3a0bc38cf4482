namespace Core;

/// <summary>The running host's services, with stand-ins when no host runs (plain unit use).</summary>
internal static class HostServices
{
    private static readonly PreferenceStore LooseStore = PreferenceStore.InMemory();

    public static PreferenceStore Prefs => Host.Current?.Prefs ?? LooseStore;

    public static DateTime UtcNow => Host.Current?.Clock.UtcNow ?? DateTime.UtcNow;

    public static DateTime LocalNow => Host.Current?.Clock.Now ?? DateTime.Now;

    public static DateTime TrustedUtcNow => Host.Current?.TrustedClock.UtcNow ?? DateTime.UtcNow;
}
