/*
 * Reports ad revenue and milestone counts to analytics. AppsflyerTracking turns counts into event
 * names and sends them when they hit fixed values, keeping the session count itself in the
 * preferences. ATT switches a node on at start and can ask for consent again. AnalyticsRevenueAds
 * reports single impressions and adds up revenue by ad format in the preferences, sending the sum
 * and starting again from zero when the amount or the day calls for it.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>Ad revenue and fixed-count events for the attribution service (the local one of this build).</summary>
public static class AppsflyerTracking
{
    public const string KeySessionStartCount = "SessionStartCount";

    /// <summary>The attribution service's codes of the two mediation networks.</summary>
    public const int MediationAppLovinMax = 3, MediationGoogleAdMob = 1;

    public static void LogAdRevenue(string adNetwork, string mediationNetwork, double eventRevenue, string revenueCurrency)
    {
        // Only the exact text "MAX" selects code 3; anything else is reported as 1.
        int code = mediationNetwork == "MAX" ? MediationAppLovinMax : MediationGoogleAdMob;
        Firebase_Analytics.Analytics.LogAttribution("ad_revenue",
        [
            new AnalyticsParameter("network", adNetwork),
            new AnalyticsParameter("mediation_network", code),
            new AnalyticsParameter("revenue", eventRevenue),
            new AnalyticsParameter("currency", revenueCurrency),
        ]);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ad revenue: {0} {1} {2} {3}", adNetwork, mediationNetwork, eventRevenue, revenueCurrency));
    }

    public static void LogInter(int count)
    {
        // Exact matches only: 3 sends af_inters_3, while 4 sends nothing. A caller whose count
        // jumps over a milestone does not get that event later.
        if (count is 3 or 5 or 10) Send("af_inters_" + count);
    }

    public static void LogRewardAds(int count)
    {
        if (count is 1 or 3 or 5 or 10) Send("af_rv_" + count);
    }

    public static void LogPassLevel(int level)
    {
        if (level is 1 or 3 or 4 or 5 or 10 or 20) Send("af_pass_level_" + level);
    }

    public static void LogSessionStart()
    {
        int n = HostServices.Prefs.GetInt(KeySessionStartCount, 0);
        // The count is saved at every start, whether or not an event follows.
        HostServices.Prefs.SetInt(KeySessionStartCount, n + 1);
        // n is the count before this start, so 0 to 4 send af_session_start_1 to _5 and 9 sends
        // _10; 5 to 8 and anything above 9 send nothing.
        if (n is >= 0 and <= 4 or 9)
        {
            Send("af_session_start_" + (n + 1));
            Log.Info("LOG SESSION: " + (n + 1));
        }
    }

    private static void Send(string name) => Firebase_Analytics.Analytics.LogAttribution(name);
}

/// <summary>Switches the attribution service's object on when it starts.</summary>
public sealed class ATT : Component
{
    public Node? AFobj;

    protected override void Start() => AFobj?.SetActive(true);

    /// <summary>Asks the second network's consent again after a second; nothing starts it.</summary>
    public System.Collections.IEnumerator delayCheckShowCPM()
    {
        yield return new WaitForSecondsRealtime(1f);
        // Looked up after the wait, since the manager may have appeared or gone during that
        // second.
        var manager = AppOpenAdManager.Instance;
        if (LiveObject.IsLive(manager))
        {
            manager!.CheckShowCMP();
            Log.Info("Check Show CMP after delay 1s");
        }
        else Log.Info("AppOpenAdManager null");
    }

    public void CheckTrackingStatus() { }
}

/// <summary>
/// A revenue reporter with a threshold: real-time impressions and, once a day or past 0.1 in revenue, the
/// summed revenue. The ads layer does not feed it.
/// </summary>
public static class AnalyticsRevenueAds
{
    /// <summary>
    /// The member names become part of the preference keys, as in "revenueAdinterstitial". Renaming
    /// one would leave its stored sum and time behind under the old key.
    /// </summary>
    public enum AdFormat { interstitial = 0, video_rewarded = 1 }

    public sealed class ImpressionData
    {
        public string CountryCode = "", NetworkName = "", AdUnitIdentifier = "", Placement = "";
        public double Revenue;
        /// <summary>
        /// Free text passed on as the ad_format parameter; it is separate from the AdFormat enum,
        /// which picks the stored sum.
        /// </summary>
        public string AdFormat = "";

    }

    public const int MAX_DAY_SEND_REVENUE = 1;
    public const float MIN_REVENUE_TO_SEND = 0.1f;
    public static string? AppsflyerID { get => S.AppsflyerID; set => S.AppsflyerID = value; }

    public static void Init()
    {
        // The id stays null if analytics is not ready at the time of this call.
        if (Firebase_Analytics.IsReady) AppsflyerID = HostServices.DeviceId;
    }

    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        if (!Firebase_Analytics.IsReady) return;
        SendEventRealtime(data);
        SendEventThreshold(data, type);
    }

    public static void SendEventRealtime(ImpressionData data)
    {
        if (!Firebase_Analytics.IsReady) return;
        Firebase_Analytics.Analytics.LogEvent("ad_impression_mediation", Parameters(data, data.Revenue));
        Log.Info("ad_impression_mediation " + data.NetworkName + "-" + data.Revenue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Adds this impression to the format's stored sum and sends the total once it reaches the
    /// minimum or the day has changed. With 0.06 stored, an impression of 0.03 only stores 0.09,
    /// while one of 0.05 sends 0.11 and resets the sum to 0.
    /// </summary>
    public static void SendEventThreshold(ImpressionData data, AdFormat type)
    {
        if (!Firebase_Analytics.IsReady) return;
        double cached = GetRevenueCache(type.ToString());
        string last = GetTimeLogin(type.ToString());
        if (CheckConditionDay(last, MAX_DAY_SEND_REVENUE) || data.Revenue + cached >= MIN_REVENUE_TO_SEND)
        {
            Firebase_Analytics.Analytics.LogEvent("ad_impression_threshold", Parameters(data, data.Revenue + cached));
            SetRevenueCache(type.ToString(), 0);
            // Written in the invariant culture because CheckConditionDay parses it that way; a
            // change of system language must not make it unreadable.
            SetTimeLogin(type.ToString(), HostServices.LocalNow.ToString(CultureInfo.InvariantCulture));
        }
        else SetRevenueCache(type.ToString(), (float)(data.Revenue + cached));
    }

    /// <summary>
    /// The value is passed separately so that one builder serves both events. In the threshold
    /// event it is the sum, while the other fields describe just the impression that triggered it.
    /// </summary>
    private static AnalyticsParameter[] Parameters(ImpressionData data, double value) =>
    [
        new("ad_platform", "applovin"),
        new("ad_source", data.NetworkName),
        new("ad_unit_name", data.AdUnitIdentifier),
        new("currency", "USD"),
        new("value", value),
        new("placement", data.Placement),
        new("country_code", data.CountryCode),
        new("ad_format", data.AdFormat),
    ];

    /// <summary>False for no date; true for a text that is no date, or once maxDays days have passed since its midnight.</summary>
    public static bool CheckConditionDay(string text, int maxDays)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return true;
        // Counted from the saved day's midnight, not from the saved time: with maxDays 1, a time
        // saved at 23:00 counts as a day old one hour later.
        return (HostServices.LocalNow - date.Date).TotalDays >= maxDays;
    }

    public static float GetRevenueCache(string format) => HostServices.Prefs.GetFloat("revenueAd" + format, 0f);

    public static void SetRevenueCache(string format, float value) => HostServices.Prefs.SetFloat("revenueAd" + format, value);

    /// <summary>
    /// A missing entry reads as the current time, which CheckConditionDay takes as less than a day
    /// old.
    /// </summary>
    public static string GetTimeLogin(string format) =>
        HostServices.Prefs.GetString("time_login_check_rev" + format, HostServices.LocalNow.ToString(CultureInfo.InvariantCulture));

    public static void SetTimeLogin(string format, string value) => HostServices.Prefs.SetString("time_login_check_rev" + format, value);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public string? AppsflyerID;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
