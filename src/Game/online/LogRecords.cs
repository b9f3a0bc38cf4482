/*
 * Holds the bodies of the logger's posts, which LogManager builds and NetManager turns into JSON.
 * Each field is filled once, while the record is built, from the constructor parameter of the same
 * name or from the running NetManager. The event name comes from GetEvent, except that the
 * first-open record also carries its kind in a field.
 */
namespace Tessaril.Game.Online;

/// <summary>A level start, loss or pass.</summary>
[Serializable]
public sealed class CSLevelLog(int level, string difficulty, int duration, string status, string where) : CSMessage
{
    public int level = level;
    public string difficulty = difficulty;
    public int duration = duration;
    public string status = status;
    public string where = where;
    /// <summary>
    /// Copied when the record is built, so a record made before NetManager.Start carries that
    /// client's initial "EN", "1.0" and "PC".
    /// </summary>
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
    /// <summary>
    /// LogResource puts its where argument here, so this holds the place of the coin flow.
    /// </summary>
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
    /// <summary>
    /// LogAds fills only type, adWhere and level from its arguments; the session, ad id, source and
    /// name go out empty.
    /// </summary>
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
    /// <summary>
    /// Given by the caller from the host's runtime platform, unlike the other records, which take
    /// the platform set in NetManager.
    /// </summary>
    public string platform = platform;
    public string version = version;
    public string eventType = "firstOpen";

    public override string GetEvent() => "";
}
