/*
 * Builds event names from game moments and sends them to analytics, attribution or both. Analytics
 * events go out only while Ready holds, whereas attribution calls do not test it. Sessions, shown
 * ads, shop openings and no-coin notices are numbered through Count, which keeps its totals in the
 * preference store, so the numbers run on across sessions.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The game's analytics vocabulary: milestone events to the analytics service and, mostly, "af_" ones to attribution.</summary>
public static class Nx_Tracking
{
    /// <summary>
    /// Totals of shown ads at which LogShown reports, used for interstitial and rewarded ads alike;
    /// totals in between are only counted.
    /// </summary>
    public static readonly List<int> lstLevelLogReward = [1, 3, 5, 10, 15, 20, 30, 40, 50, 100, 200, 250, 300, 400, 500, 600, 700, 800, 900, 1000];

    public static readonly List<int> lstLevelLogPass = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 15, 20, 30, 40, 50, 100, 150, 200, 250];

    public const string KeySessionStartCount = "SessionStartCount";
    public const string KeyShowInterCount = "ShowInterCount";
    public const string KeyShowRVCount = "ShowRVCount";
    public const string KeyCountShowNoCoin = SavedKeys.CountShowNoCoin;
    public const string KeyCountClickOpenShop = SavedKeys.CountClickOpenShop;

    private static PreferenceStore Prefs => HostServices.Prefs;

    private static bool Ready => Firebase_Analytics.IsReady;

    private static bool HasAnalyticsObject => LiveObject.IsLive(Firebase_Analytics.current);

    /// <summary>
    /// Reads and writes the same stored total that LogOpenNoCoin raises, so setting it to 0 makes
    /// the next event carry count 1.
    /// </summary>
    public static int CountShowNoCoin
    {
        get => Prefs.GetInt(KeyCountShowNoCoin, 0);
        set => Prefs.SetInt(KeyCountShowNoCoin, value);
    }

    public static int CountClickOpenShop
    {
        get => Prefs.GetInt(KeyCountClickOpenShop, 0);
        set => Prefs.SetInt(KeyCountClickOpenShop, value);
    }

    public static void LogEvent(string eventName)
    {
        if (Ready) Firebase_Analytics.Analytics.LogEvent(eventName);
        Firebase_Analytics.Analytics.LogAttribution("af_" + eventName);
    }

    public static void PassLevel(int level)
    {
        if (level > 100) return;
        if (Ready) Firebase_Analytics.Analytics.LogEvent("PassLevel_" + level);
        // Level 12 is not in the list and goes to analytics alone; level 15 also goes to
        // attribution.
        if (lstLevelLogPass.Contains(level)) Firebase_Analytics.Analytics.LogAttribution("af_pass_level_" + level);
    }

    public static void LogSessionStart()
    {
        int n = Count(KeySessionStartCount);
        // The pattern reads as "1 to 5, or 10": sessions 6 to 9 and those after 10 raise the
        // counter but send nothing.
        if (n is >= 1 and <= 5 or 10)
        {
            Firebase_Analytics.Analytics.LogAttribution("af_session_start_" + n);
            Log.Info("LOG SESSION: " + n);
        }
    }

    public static void PlayLevel(int level)
    {
        if (level > 100 || !Ready) return;
        RkDebug.LogWarning("play level: " + level);
        Firebase_Analytics.Analytics.LogEvent("PlayLevel_" + level);
    }

    public static void LogInter() => LogShown(KeyShowInterCount, "inters_", "inter show ");

    public static void LogReward() => LogShown(KeyShowRVCount, "reward_", "rv show ");

    private static void LogShown(string key, string prefix, string logPrefix)
    {
        int n = Count(key);
        Log.Info("Show " + n);
        if (!lstLevelLogReward.Contains(n)) return;
        // For the fifth interstitial this sends "inters_5" to analytics and, through LogEvent,
        // "af_inters_5" to attribution; the fourth has already returned above.
        LogEvent(prefix + n);
        Log.Info(logPrefix + n + " times");
    }

    public static void LogOpenNoCoin() => CountedEvent(KeyCountShowNoCoin, "open_no_coin");

    public static void LogClickOpenShop() => CountedEvent(KeyCountClickOpenShop, "click_open_shop");

    private static void CountedEvent(string key, string name)
    {
        // Tested before Count, so nothing is added while there is no analytics object. Once there
        // is one, openings count even when not Ready: after two such openings, the third, if
        // Ready, is sent with count 3.
        if (!HasAnalyticsObject) return;
        int n = Count(key);
        if (Ready) Firebase_Analytics.Analytics.LogEvent(name, ("count", n));
    }

    public static void LogBuyMidweekSale(Enum product)
    {
        if (!HasAnalyticsObject) return;
        string name = product.ToString();
        if (Ready) Firebase_Analytics.Analytics.LogEvent("BuyMidweekSale_" + name);
        RkDebug.Log("_BuyMidweekSale::" + name);
    }

    public static void LogLevelFunnel(int level, bool isLogStartLv)
    {
        if (level <= 0 || !HasAnalyticsObject) return;
        // Lets through levels 1 to 49 and then only 100, 150, 200 and 250.
        if (!(level < 50 || level is 100 or 150 or 200 or 250) || !Ready) return;
        // The two names are built differently: level 7 gives "startlv_7" at the start but
        // "winlv7", without underscore, for a win.
        Firebase_Analytics.Analytics.LogEvent(isLogStartLv ? "startlv_" + level : "winlv" + level);
    }

    private static int Count(string key)
    {
        // A key not yet stored reads as 0, so the first call returns 1. The new total is stored
        // before the caller decides whether to report it.
        int n = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, n);
        return n;
    }
}
