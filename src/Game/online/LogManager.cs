using Tessaril.Game;
using Core;
using QLNetWork;

public enum LevelDifficulty { Easy = 0, Normal = 1, Hard = 2, Hell = 3, God = 4 }

public enum PassLevelStatus { None = 0, Fail = 1, Pass = 2, FailAfterPassed = 3, Repass = 4, Start = 5 }

public enum FlowType { source = 0, sink = 1 }

public enum CurrencyType { Coin = 0, Gem = 1 }

public enum AdsType { RewardedVideo = 0, Interstitial = 1 }

public enum AdsStatus { Open = 0, Fail = 1, Success = 2 }

namespace QLNetWork
{
    /// <summary>A level start, loss or pass.</summary>
    [Serializable]
    public sealed class CSLevelLog(int level, string difficulty, int duration, string status, string where) : CSMessage
    {
        public int level = level;
        public string difficulty = difficulty;
        public int duration = duration;
        public string status = status;
        public string where = where;
        public string country = NetManager.Instance.country;
        public string version = NetManager.Instance.version;
        public string platform = NetManager.Instance.platform;

        public override string GetEvent() => CoreEvents.CS_LEVEL_LOG;
    }

    /// <summary>Coins gained or spent, with their coin flow tag.</summary>
    [Serializable]
    public sealed class CSResourceLog(string flowType, string itemType, string itemId, string currency, int amount, int level) : CSMessage
    {
        public string flowType = flowType;
        public string itemType = itemType;
        public string itemId = itemId;
        public string currency = currency;
        public int amount = amount;
        public int level = level;
        public string country = NetManager.Instance.country;
        public string version = NetManager.Instance.version;
        public string platform = NetManager.Instance.platform;

        public override string GetEvent() => CoreEvents.CS_RESOURCE_LOG;
    }

    /// <summary>A rewarded or interstitial ad request with its placement.</summary>
    [Serializable]
    public sealed class CSAdLog(string sessionId, string type, string adId, string adSource, string adName, string adWhere, int level) : CSMessage
    {
        public string sessionId = sessionId;
        public string type = type;
        public string adId = adId;
        public string adSource = adSource;
        public string adName = adName;
        public string adWhere = adWhere;
        public int level = level;
        public string country = NetManager.Instance.country;
        public string version = NetManager.Instance.version;
        public string platform = NetManager.Instance.platform;

        public override string GetEvent() => CoreEvents.CS_AD_LOG;
    }

    /// <summary>The first open of an install.</summary>
    [Serializable]
    public sealed class CSFirstOpenLog(string userId, string gameId, string platform, string version) : CSMessage
    {
        public string userId = userId;
        public string gameId = gameId;
        public string platform = platform;
        public string version = version;
        public string eventType = "firstOpen";

        public override string GetEvent() => "";
    }
}

/// <summary>Builds the logger's records from a few arguments and posts them (fire and forget).</summary>
public static class LogManager
{
    public const string KeyFirstOpen = "logFirstOpenGame";

    public static void LogLevel(int level, LevelDifficulty difficulty, int duration, PassLevelStatus status, string where) =>
        NetManager.Instance.Send(new CSLevelLog(level, difficulty.ToString().ToLowerInvariant(), duration, status.ToString().ToLowerInvariant(), where));

    public static void LogResource(FlowType flowType, CurrencyType currency, int amount, string where, int level) =>
        NetManager.Instance.Send(new CSResourceLog(flowType.ToString(), where, "", currency.ToString(), amount, level));

    public static void LogAds(AdsType type, string adWhere, int level) =>
        NetManager.Instance.Send(new CSAdLog("", type.ToString(), "", "", "", adWhere, level));

    /// <summary>Posts the first-open record once per install; the flag is set before the post.</summary>
    public static void LogFirstOpen()
    {
        RkDebug.Log("LogFirstOpen");
        string userId = HostServices.DeviceId, platform = HostServices.App.RuntimePlatform;
        var prefs = HostServices.Prefs;
        if (prefs.GetInt(KeyFirstOpen, 0) != 0) return;
        prefs.SetInt(KeyFirstOpen, 1);
        NetManager.Instance.Send(new CSFirstOpenLog(userId, GameInfo.PackageId, platform, GameInfo.Version));
    }
}
