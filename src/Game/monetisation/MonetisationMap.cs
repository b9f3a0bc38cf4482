using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The home map as the shops and the season pass see it.</summary>
public interface IMonetisationMap
{
    /// <summary>Time to the next 00:00 UTC, "hh:mm:ss".</summary>
    string StrTimeLeft { get; }

    /// <summary>The map's season-pass widget.</summary>
    ProcessPremiumLevel? ProcessPremiumPass { get; }

    /// <summary>Turns the home input on; unless only that is asked, starts the daily reward check.</summary>
    void InitHomeNormal(bool isRaycastOnly);

    /// <summary>Asks for the free map reward's rewarded ad.</summary>
    void _OnClickWatchAdsFree(bool isTurnOffMrecWhenClose);

    void OnResetPremiumInShopHome();
}

public static class MonetisationMap
{
    private sealed class RunFields
    {
        public Component? Map;
        public Action? OnWatchedFreeReward;
    }

    private static RunFields S => RunState.Get<RunFields>();

    /// <summary>The home map's controller, set by it while it lives.</summary>
    public static Component? Map { get => S.Map; set => S.Map = value; }

    /// <summary>The running home map; none once its scene has gone.</summary>
    public static IMonetisationMap? Current => Map is IMonetisationMap m && LiveObject.IsLive(Map) ? m : null;

    /// <summary>Raised after each free map reward is paid.</summary>
    public static event Action? OnWatchedFreeReward { add => S.OnWatchedFreeReward += value; remove => S.OnWatchedFreeReward -= value; }

    /// <summary>Tells every listener a free map reward was paid; one that fails is logged and the rest still hear.</summary>
    public static void RaiseWatchedFreeReward()
    {
        var h = S.OnWatchedFreeReward;
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "free map reward report"); }
        }
    }
}
