using Core;
using Vantor;

/// <summary>Saved ad switches and the developer switches that only a --developer run honours.</summary>
public static class VariableSystem
{
    public const string KeyRemoveAds = "isRemoveAds";
    public const string KeyIndexLevelPlaying = "indexLevelPlaying";
    public const string KeyHackReward = "isHackReward";
    public const string KeyUnLimitSpin = "isUnLimitSpin";
    public const string KeyTestMediation = "isTestMediation";

    private static PreferenceStore? Prefs => HostServices.Running?.Prefs;

    public static bool isRemoveAds
    {
        get => Prefs?.GetInt(KeyRemoveAds, 0) == 1;
        set => Prefs?.SetInt(KeyRemoveAds, value ? 1 : 0);
    }

    /// <summary>1-based number of the level to play.</summary>
    public static int indexLevelPlaying
    {
        get => Prefs?.GetInt(KeyIndexLevelPlaying, 1) ?? 1;
        set => Prefs?.SetInt(KeyIndexLevelPlaying, value);
    }

    public static bool IsShowBanner
    {
        get
        {
            var fa = Firebase_Analytics.current;
            if (!LiveObject.IsLive(fa)) return false;
            return !isRemoveAds && fa!.showBanner;
        }
    }

    public static bool IsShowMrec
    {
        get
        {
            var fa = Firebase_Analytics.current;
            return !isRemoveAds && LiveObject.IsLive(fa) && fa!.showMrec;
        }
    }

    public static bool IsShowAOA
    {
        get
        {
            var fa = Firebase_Analytics.current;
            return !isRemoveAds && LiveObject.IsLive(fa) && fa!.showAOA;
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
