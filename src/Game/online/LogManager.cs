using Core;
public enum LevelDifficulty { Easy = 0, Normal = 1, Hard = 2, Hell = 3, God = 4 }

public enum PassLevelStatus { None = 0, Fail = 1, Pass = 2, FailAfterPassed = 3, Repass = 4, Start = 5 }

public enum FlowType { source = 0, sink = 1 }

public enum CurrencyType { Coin = 0, Gem = 1 }

public enum AdsType { RewardedVideo = 0, Interstitial = 1 }

public sealed class CSLevelLog(int level, string difficulty, int duration, string status, string where)
{
    public string @event = "cs_level_log";
    public long clientTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public int level = level;
    public string difficulty = difficulty;
    public int duration = duration;
    public string status = status;
    public string where = where;
    public string country = LogManager.Country;
    public string version = LogManager.Version;
    public string platform = LogManager.Platform;
}

public sealed class CSResourceLog(string flowType, string itemType, string itemId, string currency, int amount, int level)
{
    public string @event = "cs_resource_log";
    public long clientTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public string flowType = flowType;
    public string itemType = itemType;
    public string itemId = itemId;
    public string currency = currency;
    public int amount = amount;
    public int level = level;
    public string country = LogManager.Country;
    public string version = LogManager.Version;
    public string platform = LogManager.Platform;
}

public sealed class CSAdLog(string type, string adWhere, int level)
{
    public string @event = "cs_ad_log";
    public long clientTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public string sessionId = "";
    public string type = type;
    public string adId = "";
    public string adSource = "";
    public string adName = "";
    public string adWhere = adWhere;
    public int level = level;
    public string country = LogManager.Country;
    public string version = LogManager.Version;
    public string platform = LogManager.Platform;
}

public sealed class CSFirstOpenLog(string userId, string gameId, string platform, string version)
{
    public string @event = "first_open";
    public long clientTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public string userId = userId;
    public string gameId = gameId;
    public string platform = platform;
    public string version = version;
    public string eventType = "firstOpen";
}

/// <summary>Logger client: level, coin, ad and first-open records, kept in the data directory's logger file.</summary>
public static class LogManager
{
    public const string KeyFirstOpen = "logFirstOpenGame";
    public const string GameId = "tessaril.shooter";

    internal static string Country => "EN";
    internal static string Version => typeof(LogManager).Assembly.GetName().Version?.ToString(2) ?? "1.0";
    internal static string Platform => "Desktop";

    public static void LogLevel(int level, LevelDifficulty difficulty, int duration, PassLevelStatus status, string where) =>
        Send(new CSLevelLog(level, difficulty.ToString().ToLowerInvariant(), duration, status.ToString().ToLowerInvariant(), where));

    public static void LogResource(FlowType flowType, CurrencyType currency, int amount, string where, int level) =>
        Send(new CSResourceLog(flowType.ToString(), where, "", currency.ToString(), amount, level));

    public static void LogAds(AdsType type, string adWhere, int level) => Send(new CSAdLog(type.ToString(), adWhere, level));

    /// <summary>Posts the first-open record once per install.</summary>
    public static void LogFirstOpen()
    {
        var prefs = HostServices.Running?.Prefs;
        if (prefs == null) return;
        if (prefs.GetInt(KeyFirstOpen, 0) != 0) return;
        prefs.SetInt(KeyFirstOpen, 1);
        Send(new CSFirstOpenLog(HostServices.Require("the first-open log").Device.UniqueIdentifier, GameId, Platform, Version));
    }

    private static void Send(object record) => LocalRecordFile.Append(LocalRecordFile.LoggerFile, record);
}
