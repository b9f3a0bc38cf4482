/*
 * Turns level, coin flow, ad and first-open events into CS records and hands each to
 * NetManager.Send, which posts it to the logger address with no callback, so callers never learn
 * the outcome. Enum arguments travel as text made from their member names, so renaming a member
 * changes the data sent. Only the first-open record keeps state, a saved flag.
 */
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

public enum LevelDifficulty { Easy = 0, Normal = 1, Hard = 2, Hell = 3, God = 4 }

public enum PassLevelStatus { None = 0, Fail = 1, Pass = 2, FailAfterPassed = 3, Repass = 4, Start = 5 }

public enum FlowType { source = 0, sink = 1 }

public enum CurrencyType { Coin = 0, Gem = 1 }

public enum AdsType { RewardedVideo = 0, Interstitial = 1 }

public enum AdsStatus { Open = 0, Fail = 1, Success = 2 }

/// <summary>Builds the logger's records from a few arguments and posts them (fire and forget).</summary>
public static class LogManager
{
    public const string KeyFirstOpen = "logFirstOpenGame";

    /// <summary>
    /// Difficulty and status go out in lower case: FailAfterPassed becomes "failafterpassed". The
    /// resource and ad records keep the enum's spelling.
    /// </summary>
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
        // Saved before the send, so a post that fails or is dropped offline is not repeated on the
        // next start.
        prefs.SetInt(KeyFirstOpen, 1);
        NetManager.Instance.Send(new CSFirstOpenLog(userId, GameInfo.PackageId, platform, GameInfo.Version));
    }
}
