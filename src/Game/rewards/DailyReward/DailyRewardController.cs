using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The seven-day reward cycle: the daily check (which day is due, or none), the grant operations the days'
/// rewards call, and the list of what the running claim granted. One sits in the map scene (it checks when it
/// starts) and one in the level scene (the victory window checks).
/// </summary>
public class DailyRewardController : Component
{
    /// <summary>The first controller to wake; cleared when it is destroyed, so the next scene's takes over.</summary>
    public static DailyRewardController? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    public List<GameReward> rewards = new();
    public List<GameReward> rewardsBonus = new();
    public bool startFromZeroDayReward;
    public bool repeatingReward = true;
    public bool isRunOnStart;
    public List<BoosterPack> lstBoosterPack = new();
    public Action? TimePassEvent;
    public Action? OnRewardedAndClosedGifted;
    public int coinAdd;
    public int hours = 24;
    public int minutes;
    public GlobalTimer? gTimer;
    public string timerName = "dailyrewardpelmar";
    public string nextRewardDayKey = "nextrewarddaypelmar";
    public string keyDaySaved = SavedKeys.DailyRewardSaved;
    public string keyDayReward = SavedKeys.DayReward;
    public bool debug;
    public List<Gift> lstGift = new();
    public int countBoxShow = -1;

    public bool IsWork { get; private set; }

    /// <summary>The daily check has run at least once.</summary>
    internal bool IsChecked { get; private set; }
    public int NextRewardDay { get; private set; }

    /// <summary>-1: nothing due today; 0 to 6: the day of the cycle that is due.</summary>
    public int RewardDay { get; set; } = -1;

    public IReadOnlyList<GameReward> Rewards => Loaded.rewards;

    /// <summary>The cycle has days to give.</summary>
    public bool HasRewards => Rewards.Count > 0;
    public IReadOnlyList<GameReward> RewardsBonus => Loaded.rewardsBonus;
    public List<BoosterPack> LstBoosterPack => Loaded.lstBoosterPack;
    public bool RepeatingReward => repeatingReward;

    // The data file to read on first use (none: the lists as set).
    private string? _dataPath;

    /// <summary>A controller that reads the cycle of "Data/DailyRewardData" when it is first needed.</summary>
    public static DailyRewardController Create(bool runOnStart, Node? parent = null)
    {
        var node = new Node("DailyRewardController", parent);
        node.SetActive(false);
        var c = node.AddComponent<DailyRewardController>();
        c.isRunOnStart = runOnStart;
        c._dataPath = DailyRewardData.ResourcePath;
        node.SetActive(true);
        return c;
    }

    private DailyRewardController Loaded
    {
        get
        {
            if (_dataPath is { } path)
            {
                _dataPath = null;
                Load(HostServices.TryLoad<DailyRewardData>(path), path);
            }
            return this;
        }
    }

    /// <summary>Takes the cycle from its data: the rewards bound to this controller's grants, the pack pool bound to the profile's boosters.</summary>
    public void Load(DailyRewardData? data, string file)
    {
        if (data == null) return;
        var grants = Grants();
        rewards = data.rewards.Select((r, i) => r.Clone().Bind(grants, file, $"rewards[{i}]")).ToList();
        rewardsBonus = data.rewardsBonus.Select((r, i) => r.Clone().Bind(grants, file, $"rewardsBonus[{i}]")).ToList();
        lstBoosterPack = data.lstBoosterPack.Select(p => new BoosterPack { boosterId = p.boosterId, count = p.count, boosterFunc = ProfileBooster(p.boosterId) }).ToList();
    }

    /// <summary>The grant operations a reward's calls may name; AddBoosterPack takes a pack's place in the pool.</summary>
    private Dictionary<string, Action<int>> Grants() => new(StringComparer.Ordinal)
    {
        [nameof(AddCoins)] = AddCoins,
        [nameof(AddLifes)] = AddLifes,
        [nameof(AddBoosterPack)] = i => AddBoosterPack(i >= 0 && i < lstBoosterPack.Count ? lstBoosterPack[i] : null),
        [nameof(AddGiftBox)] = AddGiftBox,
        [nameof(ShowPopupGifted)] = ShowPopupGifted,
    };

    private static BoosterFunc? ProfileBooster(int boosterId) =>
        DadorudIdavud.Instance?.lstBoosterPack.FirstOrDefault(p => p.boosterId == boosterId)?.boosterFunc as BoosterFunc;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        S._instance = this;
    }

    protected override void Start()
    {
        if (isRunOnStart) OnCheckNewDaily();
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    private static DadorudIdavud? Profile => DadorudIdavud.Instance;

    // ---- the daily check ----

    private static string DateText(DateTime d) => d.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Which day of the cycle is due today (<see cref="RewardDay"/>), or none when today was claimed.</summary>
    public void OnCheckNewDaily()
    {
        _ = Loaded;
        IsChecked = true;
        lstGift = new List<Gift>();
        IsWork = false;
        LoadNextRewardDay();
        RewardDay = -1;
        var profile = Profile;
        if (profile == null) return;
        if (CustomPlayerPrefs.HasKey(keyDaySaved))
        {
            if (ClaimedToday(profile)) return;
            profile.IsRewardedDailyOnDay = false;
            profile.CountMatchRewardOnDay = 0;
            int next = profile.DayDailyReward + 1;
            RewardDay = next > 6 || next < 0 ? 0 : next;
        }
        else RewardDay = 0;
    }

    /// <summary>
    /// Today's claim: the day of the year agrees and so does the claim's whole date, where one was written
    /// (a claim a year ago on the same day of the year is not today's).
    /// </summary>
    private static bool ClaimedToday(DadorudIdavud profile)
    {
        var today = DadorudIdavud.Now;
        if (profile.DaySaveDailyReward != today.DayOfYear) return false;
        string date = CustomPlayerPrefs.GetString(SavedKeys.DailyRewardSavedDate, "");
        return date.Length == 0 || date == DateText(today);
    }

    /// <summary>Records the due day as claimed today.</summary>
    public void SaveNewDay()
    {
        var profile = Profile;
        if (profile == null) return;
        var today = DadorudIdavud.Now;
        profile.DayDailyReward = RewardDay;
        profile.DaySaveDailyReward = today.DayOfYear;
        CustomPlayerPrefs.SetString(SavedKeys.DailyRewardSavedDate, DateText(today));
    }

    // ---- claims ----

    public void ApplyReward(GameReward? reward, Action? onClosed)
    {
        OnRewardedAndClosedGifted = null;
        if (onClosed != null) OnRewardedAndClosedGifted = onClosed;
        reward?.Invoke();
    }

    public void ApplyRewardBonus(GameReward? reward) => reward?.Invoke();

    // ---- grants ----

    public void AddCoins(int count)
    {
        var profile = Profile;
        if (profile == null) return;
        profile.AddCoins(count);
        LogManager.LogResource(FlowType.source, CurrencyType.Coin, count, "dailyreward", profile.TopPassedLevel + 1);
        coinAdd = count;
        BoosterPacks.Merge(lstGift, GiftType.Coins, count);
    }

    public void AddLifes(int count) => Profile?.AddLifes(count);

    public void AddBoosterPack(BoosterPack? pack)
    {
        if (pack?.boosterFunc is not { IsAlive: true } booster) return;
        BoosterPacks.Grant(booster, pack.count);
        BoosterPacks.Merge(lstGift, BoosterPacks.KindOf(booster), pack.count);
    }

    /// <summary>Count distinct packs of the pool: each shows as one item of its kind and gives its own count.</summary>
    public void AddGiftBox(int count)
    {
        foreach (var pack in BoosterPacks.Draw(lstBoosterPack, count))
        {
            var booster = pack.boosterFunc!;
            BoosterPacks.Merge(lstGift, BoosterPacks.KindOf(booster), 1);
            BoosterPacks.Grant(booster, pack.count);
        }
    }

    /// <summary>Saves the day and shows what the claim granted, with that many gift-box icons.</summary>
    public void ShowPopupGifted(int countBoxShow)
    {
        this.countBoxShow = countBoxShow;
        SaveNewDay();
        var gui = BubblesGuiController.Instance;
        if (gui == null)
        {
            Log.Warning("daily reward: no popup dispatcher in this scene; the claim is saved but not shown");
            return;
        }
        gui.ShowPopupGift(OnRewardedAndClosedGifted);
        PopupShowGift.instance?.OnShow(lstGift, IsMapScene, countBoxShow, -1, null);
    }

    /// <summary>The map scene runs (its home controller exists).</summary>
    internal static bool IsMapScene => RewardsViews.Map != null;

    // ---- maintenance ----

    public void LoadNextRewardDay() => NextRewardDay = CustomPlayerPrefs.GetInt(nextRewardDayKey, 0);

    public void IncNextRewardDay() => SetNextRewardDay(NextRewardDay + 1);

    public void SetNextRewardDay(int day)
    {
        NextRewardDay = rewards.Count == 0 ? 0 : day;
        CustomPlayerPrefs.SetInt(nextRewardDayKey, NextRewardDay);
    }

    public void ResetNextRewardDay()
    {
        NextRewardDay = 0;
        CustomPlayerPrefs.SetInt(nextRewardDayKey, 0);
        if (debug) Log.Info("reset reward day");
    }

    public void ResetData()
    {
        ResetNextRewardDay();
        GlobalTimer.RemoveTimerPrefs(timerName);
    }

    /// <summary>A developer aid: three packs of the pool in random order, logged.</summary>
    public void Random()
    {
        var packs = BoosterPacks.Draw(lstBoosterPack, 3);
        for (int i = 0; i < packs.Count; i++) RkDebug.Log("index  " + i + " : " + packs[i].boosterId + " x" + packs[i].count);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public DailyRewardController? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
