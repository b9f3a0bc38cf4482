namespace Core;

/// <summary>
/// The running host's services for plain game classes and static members, with stand-ins when no
/// host runs (plain unit use): an in-memory store, the system clock, no resources.
/// Components reach their host through their own <c>Host</c> property instead.
/// </summary>
internal static class HostServices
{
    private static readonly PreferenceStore LooseStore = PreferenceStore.InMemory();
    private static readonly IWallClock SystemTime = new SystemClock();

    /// <summary>The host whose frame loop runs, or null in plain unit use.</summary>
#pragma warning disable RS0030 // the one place in the game that reads the ambient host
    public static Host? Running => Host.Current;
#pragma warning restore RS0030

    /// <summary>The running host, for work that cannot happen without one.</summary>
    public static Host Require(string what) =>
        Running ?? throw new InvalidOperationException($"{what} needs a running host");

    public static PreferenceStore Prefs => Running?.Prefs ?? LooseStore;

    public static IWallClock Clock => Running?.Clock ?? SystemTime;

    public static DateTime UtcNow => Clock.UtcNow;

    public static DateTime LocalNow => Clock.Now;

    public static DateTime TrustedUtcNow => Running?.TrustedClock.UtcNow ?? SystemTime.UtcNow;

    /// <summary>A shipped resource, or null when it is missing or no host runs.</summary>
    public static T? TryLoad<T>(string path) where T : class => Running?.Resources.TryLoad<T>(path);
}
