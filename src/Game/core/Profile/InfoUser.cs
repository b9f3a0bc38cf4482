/*
 * Carries a player's progress, boosters and reward state, and leaderboard rows, as plain public
 * fields. Strings start empty and lists start as empty instances, so a new record can be
 * enumerated at once, but nothing here stops a later assignment of null. BelongsTo holds the only
 * logic; the rest is storage that other code fills and reads.
 */
namespace Tessaril.Game.Core;

/// <summary>The player record exchanged with the user API (the cloud save).</summary>
[Serializable]
public sealed class InfoUser
{
    public sealed class DailyReward
    {
        public int DayReward;
        public int DayCurrentSaved;
        public bool IsRewardDaily;
        public int CountMatchShowReward;
    }

    public sealed class SpinWheel
    {
        public int DayCheckAll;
        public bool IsFreeSpinOnDay;
        public int TimesRewardsSpin;
        public int TimesSpinJackpot;
    }

    /// <summary>
    /// Inside InfoUser this name hides the namespace's own PremiumPassData, the season-pass table,
    /// so the PremiumPass list below holds a player's progress and not table rows.
    /// </summary>
    public sealed class PremiumPassData
    {
        public sealed class PremiumPassGifted
        {
            public int Level;
            public bool IsGiftedFree;
            public bool IsGiftedReward;
            public bool IsGiftedPremium;
        }

        public int BallCollected;
        public int Level;
        public bool IsUnlockPremium;
        public List<PremiumPassGifted> GiftedLevels = new();
    }

    public string Id = "";
    /// <summary>
    /// Empty until an account id is assigned; BelongsTo rejects an empty argument first, so two
    /// empty ids do not count as a match.
    /// </summary>
    public string IdSocial = "";
    public string Name = "";
    public string Country = "";
    public int Level;
    public int Avatar;
    public int Star;
    public List<LevelProcess> LevelProcess = new();
    public int Coin;
    public int Bomb;
    public int Rainbow;
    public int Firerow;
    public int Beamshot;
    public List<DailyReward> Dailyreward = new();
    public List<SpinWheel> Spinwheel = new();
    public int Piggybank;
    public List<PremiumPassData> PremiumPass = new();

    /// <summary>Whether the record is the signed-in account's: the same account id, and an account at all.</summary>
    public bool BelongsTo(string idSocial) =>
        idSocial.Length > 0 && string.Equals(IdSocial, idSocial, StringComparison.Ordinal);
}

[Serializable]
public sealed class UserLeaderboardInfo
{
    public string Id = "";
    public int Rank;
    public string Name = "";
    public int Avatar;
    public int Level;
    public int Star;
}

/// <summary>A leaderboard reply.</summary>
[Serializable]
public sealed class DataLeaderboardSV
{
    public List<UserLeaderboardInfo> data = new();
}
