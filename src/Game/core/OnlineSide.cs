using Tessaril.Engine.Core;
using Tessaril.Game.Board;

namespace Tessaril.Game.Core;

/// <summary>What core hands to the online services: the profile's uploads and records, the sign-in start, the remote prices and the shop counters.</summary>
public interface IOnlineSide
{
    /// <summary>The profile loads: the sign-in service starts.</summary>
    void SignInStart();

    /// <summary>The game lost focus: the player record goes up.</summary>
    void FocusLost(DadorudIdavud profile);

    /// <summary>Coins were earned somewhere (level: the 1-based level the record names).</summary>
    void CoinsEarned(int count, string where, int level);

    /// <summary>A level (1-based) was won for the first time, after so many seconds of play.</summary>
    void NewLevelPassed(int level, int playSeconds);

    /// <summary>A level (1-based) was won, first time or again.</summary>
    void LevelWon(int level);

    /// <summary>The best stars of the passed levels changed: they go up.</summary>
    void ProgressChanged(DadorudIdavud profile);

    /// <summary>A booster's price from the remote configuration; null for the built-in one.</summary>
    int? BoosterPrice(FooterBoosterType type);

    /// <summary>The coin shop was asked for in a level.</summary>
    void ShopOpened();

    /// <summary>The not-enough-coins window was asked for.</summary>
    void NoCoinsShown();
}

/// <summary>The run's online side; nothing goes anywhere until the online services wire theirs.</summary>
public static class OnlineSide
{
    private sealed class RunFields
    {
        public IOnlineSide Link = Offline.Instance;
    }

    public static IOnlineSide Current { get => RunState.Get<RunFields>().Link; set => RunState.Get<RunFields>().Link = value; }

    private sealed class Offline : IOnlineSide
    {
        public static readonly Offline Instance = new();

        public void SignInStart() { }
        public void FocusLost(DadorudIdavud profile) { }
        public void CoinsEarned(int count, string where, int level) { }
        public void NewLevelPassed(int level, int playSeconds) { }
        public void LevelWon(int level) { }
        public void ProgressChanged(DadorudIdavud profile) { }
        public int? BoosterPrice(FooterBoosterType type) => null;
        public void ShopOpened() { }
        public void NoCoinsShown() { }
    }
}
