/*
 * Implements the interface through which core reaches the online services, passing each call on to
 * the class that does the work. Wire must run first, since it puts the shared instance into
 * OnlineSide.Current.
 */
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The online side of core: uploads through the user API, records to the logger and analytics, the remote prices.</summary>
public sealed class OnlineSideLink : IOnlineSide
{
    private static readonly OnlineSideLink Instance = new();

    /// <summary>Wires this run's core to the online services.</summary>
    public static void Wire() => OnlineSide.Current = Instance;

    public void SignInStart() => WFB.FbInit();

    public void FocusLost(DadorudIdavud profile) => WHS.PostInfoUser(profile);

    public void CoinsEarned(int count, string where, int level) =>
        LogManager.LogResource(FlowType.source, CurrencyType.Coin, count, where, level);

    public void NewLevelPassed(int level, int playSeconds)
    {
        // Each pass is recorded with the same difficulty and mode; only level and time vary.
        LogManager.LogLevel(level, LevelDifficulty.Easy, playSeconds, PassLevelStatus.Pass, "story_mode");
        Nx_Tracking.PassLevel(level);
    }

    /// <summary>
    /// The false selects the win event of the funnel, such as "winlv12".
    /// </summary>
    public void LevelWon(int level) => Nx_Tracking.LogLevelFunnel(level, false);

    public void ProgressChanged(DadorudIdavud profile) => WHS.PostLevelProcess(profile);

    public int? BoosterPrice(FooterBoosterType type)
    {
        var data = RemoteConfigManager.Config?.data;
        // Null tells the caller that there is no remote price. Any type not named here gets the
        // Boomb price.
        return data == null ? null : type switch
        {
            FooterBoosterType.LAZE => data.PriceBoosterLaze,
            FooterBoosterType.ROW => data.PriceBoosterRow,
            FooterBoosterType.MULTI => data.PriceBoosterMulti,
            _ => data.PriceBoosterBoomb,
        };
    }

    public void ShopOpened() => Nx_Tracking.LogClickOpenShop();

    public void NoCoinsShown() => Nx_Tracking.LogOpenNoCoin();
}
