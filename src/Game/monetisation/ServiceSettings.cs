using Tessaril.Engine.Ads;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// What this build's local ad and store services do, from the settings "ads" and "store": there is no ad
/// network and no store, so ads are panels of the game's own and packs are free only with store "free".
/// </summary>
public static class ServiceSettings
{
    public const string AdsRewarded = "rewarded", AdsAll = "all", AdsNone = "none";
    public const string StoreOff = "off", StoreFree = "free";

    /// <summary>Every format runs: interstitials, app-open ads, the banner and the MREC as well.</summary>
    public static bool AllAds => HostServices.Settings.ads == AdsAll;

    /// <summary>Reward breaks run ("rewarded" or "all").</summary>
    public static bool RewardedAds => HostServices.Settings.ads is AdsRewarded or AdsAll;

    /// <summary>Whether a format may run at all in this build.</summary>
    public static bool Allows(AdFormat format) => format == AdFormat.Rewarded ? RewardedAds : AllAds;

    /// <summary>Packs are granted through the store window.</summary>
    public static bool FreeStore => HostServices.Settings.store == StoreFree;

    /// <summary>Seconds of a reward break.</summary>
    public static int RewardBreakSeconds => Math.Clamp(HostServices.Settings.rewardBreakSeconds, 1, 30);
}
