using Core;
using Vantor;

/// <summary>Analytics and attribution events, written to the analytics file of the data directory.</summary>
public static class Nx_Tracking
{
    private static readonly int[] PassMilestones = [1, 3, 5, 10, 15, 20, 30, 50, 75, 100];

    private sealed record TrackedEvent(string service, string name, Dictionary<string, int> parameters);

    private static void Analytics(string name, Dictionary<string, int>? parameters = null) =>
        LocalRecordFile.Append(LocalRecordFile.AnalyticsFile, new TrackedEvent("analytics", name, parameters ?? new()));

    private static void Attribution(string name) =>
        LocalRecordFile.Append(LocalRecordFile.AnalyticsFile, new TrackedEvent("attribution", name, new()));

    public static void LogLevelFunnel(int level, bool isLogStartLv)
    {
        if (level <= 0 || !Firebase_Analytics.IsReady) return;
        if (!(level < 50 || level is 100 or 150 or 200 or 250)) return;
        Analytics(isLogStartLv ? "startlv_" + level : "winlv" + level);
    }

    public static void PassLevel(int level)
    {
        if (level > 100) return;
        if (Firebase_Analytics.IsReady) Analytics("PassLevel_" + level);
        if (Array.IndexOf(PassMilestones, level) >= 0) Attribution("af_pass_level_" + level);
    }

    public static void LogSessionStart()
    {
        var prefs = HostServices.Running?.Prefs;
        if (prefs == null) return;
        int count = prefs.GetInt("SessionStartCount", 0) + 1;
        prefs.SetInt("SessionStartCount", count);
        if (count is >= 1 and <= 5 or 10) Attribution("af_session_start_" + count);
    }

    public static void LogClickOpenShop() => CountedEvent("KEY_COUNT_CLICK_OPEN_SHOP", "click_open_shop");

    public static void LogOpenNoCoin() => CountedEvent("KEY_COUNT_SHOW_NO_COIN", "open_no_coin");

    private static void CountedEvent(string key, string name)
    {
        var prefs = HostServices.Running?.Prefs;
        if (prefs == null || !LiveObject.IsLive(Firebase_Analytics.current)) return;
        int count = prefs.GetInt(key, 0) + 1;
        prefs.SetInt(key, count);
        if (Firebase_Analytics.IsReady) Analytics(name, new() { ["count"] = count });
    }
}
