using Core;
using Vantor;

/// <summary>The player record exchanged with the user API.</summary>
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
}

/// <summary>The geolocation reply.</summary>
public sealed class GeoData
{
    public string status = "";
    public string countryCode = "";
    public string query = "";
}

/// <summary>
/// User-data client. The desktop build has no user API address, so uploads are written to the
/// data directory's user-data file and nothing is fetched.
/// </summary>
public static class WHS
{
    public const string KeyStopPushData = "StopPushData";

    public static event Action<bool>? OnConnected;

    private sealed record Upload(string request, string id, object body);

    public static bool IsCanPutData
    {
        get
        {
            if (HostServices.Running?.Prefs.GetInt(KeyStopPushData, 0) == 1)
            {
                RkDebug.Log("KO DAY DATA DO HACK::");
                return false;
            }
            return true;
        }
    }

    public static void PostInfoUser(DadorudIdavud profile)
    {
        if (profile == null || !IsCanPutData) return;
        LocalRecordFile.Append(LocalRecordFile.UserDataFile, new Upload("updateinfouser", profile.GUID, BuildInfoUser(profile)));
    }

    public static void PostLevelProcess(DadorudIdavud profile)
    {
        if (profile == null || !IsCanPutData) return;
        LocalRecordFile.Append(LocalRecordFile.UserDataFile, new Upload("updateleveldata", profile.GUID, profile.GetLevelsProcess()));
    }

    /// <summary>Offline the country stays as it is.</summary>
    public static void GetCountry(Component host) { }

    public static void OnConnect(bool isConnect) => OnConnected?.Invoke(isConnect);

    public static InfoUser BuildInfoUser(DadorudIdavud p)
    {
        var info = new InfoUser
        {
            Id = p.GUID,
            IdSocial = p.IdSocial,
            Name = string.IsNullOrEmpty(p.UserName) ? p.DefaultName : p.UserName,
            Country = p.Country,
            Level = p.LevelData + 1,
            Avatar = p.IdAvatar,
            Star = p.AllStars,
            LevelProcess = p.GetLevelsProcess(),
            Coin = p.CoinData,
            Bomb = p.LoadCountBooster(0),
            Beamshot = p.LoadCountBooster(1),
            Firerow = p.LoadCountBooster(2),
            Rainbow = p.LoadCountBooster(3),
            Piggybank = p.CoinCollectedPiggyBank,
        };
        info.Dailyreward.Add(new InfoUser.DailyReward
        {
            DayReward = p.DayDailyReward,
            DayCurrentSaved = p.DaySaveDailyReward,
            IsRewardDaily = p.IsRewardedDailyOnDay,
            CountMatchShowReward = p.CountMatchRewardOnDay,
        });
        info.Spinwheel.Add(new InfoUser.SpinWheel
        {
            DayCheckAll = p.DayCurrentSaved,
            IsFreeSpinOnDay = p.IsFreeSpinOnDay,
            TimesRewardsSpin = p.TimesRewardsSpin,
            TimesSpinJackpot = p.TimesJackpotSpin,
        });
        var pass = new InfoUser.PremiumPassData
        {
            BallCollected = p.CountBallCollected,
            Level = p.LevelPremiumPass,
            IsUnlockPremium = p.IsUnlockedPremiumPass,
        };
        if (p.LevelPremiumPass > 0)
            for (int l = 0; l <= p.LevelPremiumPass; l++)
                pass.GiftedLevels.Add(new InfoUser.PremiumPassData.PremiumPassGifted
                {
                    Level = l,
                    IsGiftedFree = p.GiftedPremiumPassAtLevel(PremiumType.Free, l),
                    IsGiftedReward = p.GiftedPremiumPassAtLevel(PremiumType.Bonus, l),
                    IsGiftedPremium = p.GiftedPremiumPassAtLevel(PremiumType.Premium, l),
                });
        info.PremiumPass.Add(pass);
        return info;
    }
}
