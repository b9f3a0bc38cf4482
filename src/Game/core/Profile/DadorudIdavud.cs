using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;

namespace Tessaril.Game.Core;

/// <summary>
/// The player's saved profile: coins, lives, level progress and the counters of the meta game. One
/// object lives for the whole run; it loads when it starts and writes every change through at once.
/// </summary>
public partial class DadorudIdavud : Component
{
    public static DadorudIdavud? Instance { get => S.Instance; private set => S.Instance = value; }

    public const string savePrefix = "vnbubbles_";

    // ---- configuration ----
    /// <summary>The level list; the running host's when none was set before the load.</summary>
    public GameConstructSet? gcSet;
    public int defCoinsCount = 0;
    public int defLifesCount = 5;
    public int maxLifesCount = 5;
    public int maxStarsCount = 3;
    public bool starsToCoins = true;
    public int defFBCoinsGift = 100;
    public string defFullName = "Good Player";
    public bool saveData = false;
    public HardMode defHardMode = HardMode.Easy;
    /// <summary>The most levels a player can pass.</summary>
    public const int DefaultLevelLimit = 2700;

    public int levelLimit = DefaultLevelLimit;
    public int levelLimitPremiumPass = 25;
    public int levelUnlockPremiumPass = 30;
    public int timeOnSeasonPremiumPass = 14;
    public int defaultPriceBoosterBoomb = 300;
    public int defaultPriceBoosterLaze = 400;
    public int defaultPriceBoosterRow = 600;
    public int defaultPriceBoosterMulti = 500;
    public List<BoosterPack> lstBoosterPack = new();

    // ---- run state ----
    public static int CurrentLevel { get => S.CurrentLevel; set => S.CurrentLevel = value; }

    /// <summary>0-based index of the highest passed level, -1 when none; 0 until the profile has loaded.</summary>
    public int TopPassedLevel { get; private set; }
    public int Coins { get; private set; }
    public int Life { get; private set; }
    public int StarCount { get; private set; }
    public int LevelScore { get; private set; }
    public int AverageScore { get; private set; }
    public int AllStars { get; private set; }
    public string FullName { get; private set; } = "";
    public HardMode Hardmode { get; private set; } = HardMode.Easy;

    public List<int> levelsStars = new();
    public List<Gift> lstGift = new();
    public StairwayToHeaven stairwayToHeaven = new();
    public int CountBallCollectedSaved;
    public int LevelPremiumPassSaved;
    public int keysTreasureCollectSaved;
    public int timesShowAds;
    public int TimesShowOffer;
    public bool IsBuyRemoveAdsWithOffer;
    public string StrTopGlobal = "";
    public string StrTopLocal = "";

    /// <summary>The global and the country leaderboard as last fetched in this run (none until then).</summary>
    public DataLeaderboardSV? DataPulled;
    public DataLeaderboardSV? DataLbLocalPulled;

    /// <summary>True once the load at start has run.</summary>
    public bool IsLoaded { get; private set; }

    public List<Gift> LstGift => lstGift;

    /// <summary>The object catalogue of the level list.</summary>
    public GameObjectsSet? GoSet => LevelSet?.GOSet;

    /// <summary>The level asset of <see cref="CurrentLevel"/>.</summary>
    public LevelConstructSet? LcSet => LevelSet?.GetLevelConstructSet(CurrentLevel);

    private GameConstructSet? LevelSet => gcSet ??= GameConstructSet.Instance;

    public static bool isAutoShowSpin { get => S.isAutoShowSpin; set => S.isAutoShowSpin = value; }
    public static bool isShowSpinIngame { get => S.isShowSpinIngame; set => S.isShowSpinIngame = value; }
    public static bool isHackIngame { get => S.isHackIngame; set => S.isHackIngame = value; }
    public static bool isShowNoInternet { get => S.isShowNoInternet; set => S.isShowNoInternet = value; }
    public static bool isSavedCollectPass { get => S.isSavedCollectPass; set => S.isSavedCollectPass = value; }
    public static bool IsReviewIos => false;

    // ---- change events ----
    public event Action<int>? ChangeCoinsEvent;
    public event Action<int>? LoadCoinsEvent;
    public event Action<int>? ChangeLifeEvent;
    public event Action? StartInfiniteLifeEvent;
    public event Action? EndInfiniteLifeEvent;
    public event Action<int, int>? ChangeScoreEvent;
    public event Action<int>? ChangeStarsEvent;
    public event Action<int>? LoadStarsEvent;
    public event Action? PassLevelEvent;
    public event Action<string>? ChangeFullNameEvent;
    public event Action<HardMode>? ChangeHardMode;
    public event Action? ChangeAvatarEvent;
    public event Action<bool>? LoadImageTopGamePlay;

    /// <summary>The player clock: the trusted clock, in UTC.</summary>
    public static DateTime Now => Core.HostServices.TrustedUtcNow;

    /// <summary>The device's local time (lives and infinite lives).</summary>
    internal static DateTime LocalNow => Core.HostServices.LocalNow;

    private static string Key(string suffix) => savePrefix + suffix;
    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- identity ----
    public string GUID
    {
        get => CustomPlayerPrefs.GetString(SavedKeys.InstallId, "");
        set => CustomPlayerPrefs.SetString(SavedKeys.InstallId, value);
    }

    public string IdSocial
    {
        get => CustomPlayerPrefs.GetString(SavedKeys.IdUser, "");
        set => CustomPlayerPrefs.SetString(SavedKeys.IdUser, value);
    }

    public string IdUser
    {
        get => IdSocial;
        set => IdSocial = value;
    }

    public string UserName
    {
        get => CustomPlayerPrefs.GetString(SavedKeys.NamesUser, "");
        set => CustomPlayerPrefs.SetString(SavedKeys.NamesUser, value);
    }

    /// <summary>"User" and eight digits of the install's random id; shown where no name was entered.</summary>
    public string DefaultName => "User" + Utils.GenIntFromDeviceId(8);

    public int IdAvatar
    {
        get => CustomPlayerPrefs.GetInt(SavedKeys.IdAvatar, 0);
        set
        {
            CustomPlayerPrefs.SetInt(SavedKeys.IdAvatar, value);
            ChangeAvatarEvent?.Invoke();
        }
    }

    public string Country
    {
        get => CustomPlayerPrefs.GetString(SavedKeys.Country, "");
        set => CustomPlayerPrefs.SetString(SavedKeys.Country, value);
    }

    public int TimesChangedName
    {
        get => CustomPlayerPrefs.GetInt(SavedKeys.TimesChangeName, 3);
        set => CustomPlayerPrefs.SetInt(SavedKeys.TimesChangeName, value);
    }

    public int CoinData => CustomPlayerPrefs.GetInt(SavedKeys.Coins, 0);
    public int LevelData => CustomPlayerPrefs.GetInt(SavedKeys.TopPassedLevel, -1);

    // ---- waking and loading ----
    protected override void Awake()
    {
        if (LiveObject.IsLive(Instance) && Instance != this)
        {
            Node.Destroy(TopNode(Node));
            return;
        }
        Instance = this;
        Host.OnFocus += OnApplicationFocus;
    }

    private static Node TopNode(Node n)
    {
        while (n.Parent != null) n = n.Parent;
        return n;
    }

    protected override void Start()
    {
        if (Instance == this && !IsLoaded) LoadProfile();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Host.OnFocus -= OnApplicationFocus;
        Instance = null;
    }

    private void OnApplicationFocus(bool focused)
    {
        if (!focused) OnlineSide.Current.FocusLost(this);
    }

    /// <summary>Reads the whole profile from the store. Coins, lives and progress never depend on the level assets.</summary>
    internal void LoadProfile()
    {
        // Each step runs even when one before it fails; a load that failed anywhere never writes
        // the save, so that a later win cannot store progress read only half way.
        bool failed = false;
        void Step(string what, Action step)
        {
            try { step(); }
            catch (Exception e)
            {
                failed = true;
                Log.Exception(e, "profile load: " + what);
            }
        }

        Step("level assets", () =>
        {
            // Read ahead on a worker: checked once it is in, without holding the frame meanwhile.
            if (gcSet == null && GameConstructSet.StillReading is { } reading) _ = CheckLevelAssetsOnceRead(reading);
            else
            {
                gcSet ??= GameConstructSet.Instance;
                CheckLevelAssets();
            }
        });
        levelsStars = new List<int>();

        Step("identity", () =>
        {
            if (GUID.Length == 0) GUID = Utils.GenGUID();
            OnlineSide.Current.SignInStart();
        });

        Step("season pass", () =>
        {
            CountBallCollectedSaved = SavedInRange(KeyData.KEY_BALL_COLLECTED_PASS, 0, 0, int.MaxValue, "season-pass balls");
            LevelPremiumPassSaved = SavedInRange(KeyData.KEY_LEVEL_SEASON_PREMIUM, 0, 0, levelLimitPremiumPass - 1, "season-pass level");
        });
        Step("new day", OnCheckNewDay);

        Step("coins", LoadCoins);
        Step("booster packs", LoadBoosterPacks);
        Step("infinite lives", CheckInfiniteLifeText);
        Step("lives", LoadLife);
        Step("top passed level", LoadTopPassedLevel);

        Step("name", () => SetFullName(saveData ? CustomPlayerPrefs.GetString(SavedKeys.FullName, defFullName) : defFullName));
        Step("counters", () =>
        {
            stairwayToHeaven.PersonPassSaved = stairwayToHeaven.PersonsPassCurrent;
            keysTreasureCollectSaved = KeysTreasuresHunt;
        });
        Step("stars", () =>
        {
            if (saveData) levelsStars = GetPassedLevelsStars();
            SetScore(0);
            ResetAllStar();
            GetAllStar();
        });
        IsLoaded = true;
        if (failed) Host.Prefs.Keep("the profile did not load completely; nothing is saved this session, so that the save stays as it was");
    }

    /// <summary>A saved int read through its range: one outside is logged, clamped and written back.</summary>
    internal static int SavedInRange(string key, int defaultValue, int min, int max, string what)
    {
        if (!CustomPlayerPrefs.HasKey(key)) return defaultValue;
        int saved = CustomPlayerPrefs.GetInt(key, defaultValue);
        int value = Math.Clamp(saved, min, max);
        if (value == saved) return value;
        Log.Warning($"profile: saved {what} {saved} is outside {min}..{max}; set to {value}");
        CustomPlayerPrefs.SetInt(key, value);
        return value;
    }

    /// <summary>Checks the level assets once their reading ahead is done (the rest of the frame loop resumes here).</summary>
    private async Task CheckLevelAssetsOnceRead(Task reading)
    {
        try
        {
            await reading;
            if (!IsAlive) return;
            gcSet ??= GameConstructSet.Instance;
            CheckLevelAssets();
        }
        catch (Exception e) { Log.Exception(e, "profile load: level assets"); }
    }

    private void CheckLevelAssets()
    {
        if (gcSet == null) Log.Warning("Game construct set not found!!!");
        else if (LcSet == null) Log.Warning("Level construct set not found!!! - " + CurrentLevel);
        else if (GoSet == null) Log.Warning("GoSet not found!!!");
    }

    private void LoadCoins()
    {
        int coins = defCoinsCount;
        if (saveData && CustomPlayerPrefs.HasKey(SavedKeys.Coins))
        {
            coins = CustomPlayerPrefs.GetInt(SavedKeys.Coins, defCoinsCount);
            if (coins < 0)
            {
                Log.Warning($"profile: saved coins {coins} are negative; set to 0");
                coins = 0;
            }
        }
        Coins = Math.Max(0, coins);
        if (saveData) CustomPlayerPrefs.SetInt(SavedKeys.Coins, Coins);
        LoadCoinsEvent?.Invoke(Coins);
    }

    private void LoadTopPassedLevel()
    {
        string key = SavedKeys.TopPassedLevel;
        if (saveData && CustomPlayerPrefs.HasKey(key))
        {
            // A win on the last level records levelLimit - 1; that progress must survive a restart.
            TopPassedLevel = SavedInRange(key, -1, -1, levelLimit - 1, "top passed level");
            SetLevelToPlay(TopPassedLevel + 2);
        }
        else
        {
            TopPassedLevel = -1;
            SetLevelToPlay(1);
        }
    }

    private void LoadBoosterPacks()
    {
        if (lstBoosterPack.Count == 0)
        {
            var data = Host.Resources.TryLoad<BoosterPackData>(BoosterPackData.ResourcePath);
            if (data != null) lstBoosterPack = data.lstBoosterPack;
        }
        foreach (var pack in lstBoosterPack)
        {
            if (pack.boosterFunc == null || !pack.boosterFunc.IsAlive)
            {
                if (BoosterPacks.Maker is not { } make) continue;
                var holder = new Node("booster_" + Num(pack.boosterId), Node);
                holder.SetActive(false);
                pack.boosterFunc = make(holder);
            }
            pack.boosterFunc.Enumerate(pack.boosterId);
        }
    }

    /// <summary>New-day reset of the daily keys, on the whole date of the player clock.</summary>
    public void OnCheckNewDay()
    {
        var today = Now.Date;
        bool inRun = _dayChecked != default;
        _dayChecked = today;
        string todayText = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        bool sameDay = CustomPlayerPrefs.GetInt(SavedKeys.Day, 0) == today.DayOfYear;
        string savedDate = CustomPlayerPrefs.GetString(KeyDayDate, "");
        if (sameDay && (savedDate.Length == 0 || savedDate == todayText))
        {
            if (savedDate.Length == 0) CustomPlayerPrefs.SetString(KeyDayDate, todayText);
            return;
        }
        IsFreeSpinOnDay = false;
        TimesRewardsSpin = 0;
        TimesJackpotSpin = 0;
        CustomPlayerPrefs.SetInt(SavedKeys.Day, today.DayOfYear);
        CustomPlayerPrefs.SetString(KeyDayDate, todayText);
        FreeRewardCount = 0;
        stairwayToHeaven.OnResetEvent();
        if (inRun) OnNewDayInRun();
    }

    /// <summary>The full date of the last new-day reset, beside the day of the year in "KEY_DAY".</summary>
    internal const string KeyDayDate = SavedKeys.DayDate;

    // ---- name ----
    public void SetFullName(string name)
    {
        if (string.IsNullOrEmpty(name) || name == FullName) return;
        FullName = name;
        if (saveData) CustomPlayerPrefs.SetString(SavedKeys.FullName, FullName);
        ChangeFullNameEvent?.Invoke(FullName);
    }

    /// <summary>Raised by the shooter when its aim line shows or hides.</summary>
    public void RaiseLoadImageTopGamePlay(bool shown) => LoadImageTopGamePlay?.Invoke(shown);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public DadorudIdavud? Instance;
        public int CurrentLevel;
        public bool isAutoShowSpin;
        public bool isShowSpinIngame;
        public bool isHackIngame;
        public bool isShowNoInternet;
        public bool isSavedCollectPass;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
