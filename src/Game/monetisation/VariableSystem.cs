using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The saved ad switches and the switches derived from them; the developer switches count only in a
/// --developer run. The banner, the MREC and app-open ads exist only with the "all" ads setting.
/// </summary>
public static class VariableSystem
{
    public const string KeyRemoveAds = AdsConfig.KeyRemoveAds;
    public const string KeyIndexLevelPlaying = SavedKeys.IndexLevelPlaying;
    public const string KeyCountMatchShowAds = "CountMatchShowAds";
    public const string KeyIndexOpenRewardTrue = "IndexOpenRewardTrue";
    public const string KeyShowFirstSuperSaleHome = "key_show_first_super_sale_home";
    public const string KeyHackReward = "isHackReward";
    public const string KeyUnLimitSpin = "isUnLimitSpin";
    public const string KeyTestMediation = "isTestMediation";

    private static PreferenceStore? Prefs => HostServices.Running?.Prefs;

    public static bool isRemoveAds
    {
        get => AdsConfig.isRemoveAds;
        set => AdsConfig.isRemoveAds = value;
    }

    /// <summary>1-based number of the level to play.</summary>
    public static int indexLevelPlaying
    {
        get => Prefs?.GetInt(KeyIndexLevelPlaying, 1) ?? 1;
        set => Prefs?.SetInt(KeyIndexLevelPlaying, value);
    }

    /// <summary>Level-end decisions counted since the last interstitial of the count mode.</summary>
    public static int CountMatchShowAds
    {
        get => Prefs?.GetInt(KeyCountMatchShowAds, 0) ?? 0;
        set => Prefs?.SetInt(KeyCountMatchShowAds, value);
    }

    /// <summary>Rewarded ads closed so far.</summary>
    public static int IndexOpenRewardTrue
    {
        get => Prefs?.GetInt(KeyIndexOpenRewardTrue, 0) ?? 0;
        set => Prefs?.SetInt(KeyIndexOpenRewardTrue, value);
    }

    /// <summary>The map's super-sale step has run once.</summary>
    public static bool IsShowSuperSale
    {
        get => Prefs?.GetInt(KeyShowFirstSuperSaleHome, 0) == 1;
        set => Prefs?.SetInt(KeyShowFirstSuperSaleHome, value ? 1 : 0);
    }

    /// <summary>
    /// The banner may show. Reading it while the banner is switched off remotely or ads are removed hides
    /// the banner. Only the "all" ads setting has a banner.
    /// </summary>
    public static bool IsShowBanner
    {
        get
        {
            var fa = Firebase_Analytics.current;
            if (!LiveObject.IsLive(fa) || !ServiceSettings.AllAds) return false;
            if (!fa!.showBanner || isRemoveAds)
            {
                RkDebug.Log("VariableSystem DestroyBanner::");
                if (LiveObject.IsLive(Nx_Interface.current)) Nx_Interface.current!.DestroyBanner();
                return false;
            }
            return true;
        }
    }

    public static bool IsShowMrec
    {
        get
        {
            var fa = Firebase_Analytics.current;
            return ServiceSettings.AllAds && !isRemoveAds && LiveObject.IsLive(fa) && fa!.showMrec;
        }
    }

    public static bool IsShowAOA
    {
        get
        {
            var fa = Firebase_Analytics.current;
            return ServiceSettings.AllAds && !isRemoveAds && LiveObject.IsLive(fa) && fa!.showAOA;
        }
    }

    /// <summary>Rewarded requests succeed at once without an ad (developer runs only).</summary>
    public static bool IsHackReward => DeveloperSwitch(KeyHackReward);

    /// <summary>The lucky wheel's daily limits are lifted (developer runs only).</summary>
    public static bool IsUnLimitSpin => DeveloperSwitch(KeyUnLimitSpin);

    /// <summary>The mediation debugger opens after the ads start (developer runs only).</summary>
    public static bool IsTestMediation => DeveloperSwitch(KeyTestMediation);

    private static bool DeveloperSwitch(string key)
    {
        var host = HostServices.Running;
        return host != null && host.Developer && host.Prefs.GetInt(key, 0) == 1;
    }
}
