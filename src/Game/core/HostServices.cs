using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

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

    private static readonly Settings LooseSettings = new();
    private static readonly AppInfo LooseApp = new();
    private static readonly RecordingUrlOpener LooseOpener = new();

    /// <summary>The settings file's values (the defaults without a host).</summary>
    public static Settings Settings => Running?.Settings ?? LooseSettings;

    public static AppInfo App => Running?.App ?? LooseApp;

    public static IUrlOpener UrlOpener => Running?.UrlOpener ?? LooseOpener;

    /// <summary>The device's unique id ("" without a host).</summary>
    public static string DeviceId => Running?.Device.UniqueIdentifier ?? "";

    /// <summary>What the machine reports of itself, or null without a host.</summary>
    public static IDeviceInfo? Device => Running?.Device;

    /// <summary>The game runs with --developer.</summary>
    public static bool Developer => Running?.Developer ?? false;

    public static DateTime TrustedUtcNow => Running?.TrustedClock.UtcNow ?? SystemTime.UtcNow;

    /// <summary>A shipped resource, or null when it is missing or no host runs.</summary>
    public static T? TryLoad<T>(string path) where T : class => Running?.Resources.TryLoad<T>(path);
}
