using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The star chest: every won level (replays included) drops its stars in, up to the target; the chest stays
/// full until it is opened. Kept across scenes (it lives with the boot objects); the count is saved after
/// every change under "cheststarspelmar".
/// </summary>
public sealed class StarChestController : Component
{
    public const string starsCommitSaveKey = "cheststarspelmar";
    public const string CoinFlowStarChest = "starchest";

    private DadorudIdavud? _profile;

    /// <summary>The first chest that woke, while it lives.</summary>
    public static StarChestController? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    public int targetStarsCount = 20;

    /// <summary>The chest's possible rewards, bound to its grants and to the inventory helper's.</summary>
    public List<GameReward> rewards = new();

    public int StarsInChest { get; private set; }

    /// <summary>The chest listens to won levels.</summary>
    public bool Started { get; private set; }

    public int StarsTarget => targetStarsCount;

    public bool TargetAchieved => StarsInChest >= targetStarsCount;

    public IReadOnlyList<GameReward> Rewards => rewards;

    /// <summary>The plain grants the rewards may call as "InventoryHelper.X" (kept beside the chest).</summary>
    public InventoryHelper? inventoryHelper;

    /// <summary>The packs the rewards' AddBoosterPack calls name by place.</summary>
    public List<BoosterPack> lstBoosterPack = new();

    /// <summary>Whether the chest drops as it bounces open (from the data).</summary>
    public bool move = true;

    // The data file read when the chest starts (none: the fields as set).
    private string? _dataPath;

    /// <summary>The kept chest, reading "Data/StarChestData" when it starts.</summary>
    public static StarChestController Create(Node parent, InventoryHelper? inventory)
    {
        var node = new Node("StarChestController", parent);
        node.SetActive(false);
        var c = node.AddComponent<StarChestController>();
        c.inventoryHelper = inventory;
        c._dataPath = StarChestData.ResourcePath;
        node.SetActive(true);
        return c;
    }

    /// <summary>Raised with (stars, target) when the count is loaded and when it changes.</summary>
    public event Action<int, int>? LoadStarsEvent, ChangeStarsEvent;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        S._instance = this;
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        if (_dataPath is { } path)
        {
            _dataPath = null;
            Load(Host.Resources.TryLoad<StarChestData>(path), path);
        }
        Validate();
        LoadStarsInChest();
        do yield return null;
        while (DadorudIdavud.Instance == null);
        _profile = DadorudIdavud.Instance;
        _profile.PassLevelEvent += PassLevelEventHandler;
        Started = true;
    }

    protected override void OnDestroy()
    {
        if (_profile != null) _profile.PassLevelEvent -= PassLevelEventHandler;
        if (S._instance == this) S._instance = null;
    }

    /// <summary>Takes the target, the packs and the rewards from the data; each reward is bound to the grants.</summary>
    public void Load(StarChestData? data, string file)
    {
        if (data == null) return;
        targetStarsCount = data.targetStarsCount;
        move = data.move;
        lstBoosterPack = data.lstBoosterPack.Select(p => new BoosterPack { boosterId = p.boosterId, count = p.count }).ToList();
        var grants = Grants();
        rewards = data.rewards.Select((r, i) => r.Clone().Bind(grants, file, $"rewards[{i}]")).ToList();
    }

    /// <summary>The calls a reward may name: the chest's own grants and the inventory helper's, by "InventoryHelper." and its name.</summary>
    private Dictionary<string, Action<int>> Grants()
    {
        InventoryHelper? Inv() => inventoryHelper is { IsAlive: true } h ? h : null;
        const string inv = nameof(InventoryHelper) + ".";
        return new(StringComparer.Ordinal)
        {
            [nameof(AddCoins)] = AddCoins,
            [nameof(AddLifes)] = AddLifes,
            [nameof(AddBoosterPack)] = i => AddBoosterPack(Pack(i)),
            [inv + nameof(InventoryHelper.AddCoins)] = n => Inv()?.AddCoins(n),
            [inv + nameof(InventoryHelper.AddLife)] = n => Inv()?.AddLife(n),
            [inv + nameof(InventoryHelper.SetInfiniteLife)] = h => Inv()?.SetInfiniteLife(h),
            [inv + nameof(InventoryHelper.AddBooster)] = id => Inv()?.AddBooster(ProfileBooster(id)),
            [inv + nameof(InventoryHelper.AddBooster_5)] = id => Inv()?.AddBooster_5(ProfileBooster(id)),
            [inv + nameof(InventoryHelper.AddBoosterPack)] = i => Inv()?.AddBoosterPack(Pack(i)),
        };
    }

    /// <summary>The pack at that place with the profile's booster of its id (none outside the list).</summary>
    private BoosterPack? Pack(int index)
    {
        if (index < 0 || index >= lstBoosterPack.Count) return null;
        var pack = lstBoosterPack[index];
        if (pack.boosterFunc is not { IsAlive: true }) pack.boosterFunc = ProfileBooster(pack.boosterId);
        return pack;
    }

    private static BoosterFunc? ProfileBooster(int boosterId) =>
        DadorudIdavud.Instance?.lstBoosterPack.FirstOrDefault(p => p?.boosterId == boosterId)?.boosterFunc as BoosterFunc;

    /// <summary>A target below 4 becomes 3.</summary>
    public void Validate()
    {
        if (targetStarsCount < 4) targetStarsCount = 3;
    }

    /// <summary>Reads the saved count (a negative one is damage and counts as empty).</summary>
    public void LoadStarsInChest()
    {
        int saved = CustomPlayerPrefs.GetInt(starsCommitSaveKey, 0);
        if (saved < 0) Log.Warning($"star chest: saved count {saved} is below 0; the chest is empty");
        StarsInChest = Math.Max(0, saved);
        Raise(LoadStarsEvent);
    }

    private void PassLevelEventHandler() => AddLevelStarsInChest(DadorudIdavud.Instance?.StarCount ?? 0);

    /// <summary>Adds stars, never past the target.</summary>
    public void AddLevelStarsInChest(int stars) => Set(Math.Clamp(StarsInChest + stars, 0, targetStarsCount));

    public void ResetData() => Set(0);

    /// <summary>Pays the reward and empties the chest.</summary>
    public void ApplyChestReward(GameReward? reward)
    {
        reward?.Invoke();
        Set(0);
    }

    private void Set(int stars)
    {
        StarsInChest = stars;
        CustomPlayerPrefs.SetInt(starsCommitSaveKey, stars);
        Raise(ChangeStarsEvent);
    }

    // ---- grant targets of the chest's rewards ----

    public void AddCoins(int count)
    {
        var p = DadorudIdavud.Instance;
        if (p == null) return;
        p.AddCoins(count);
        LogManager.LogResource(FlowType.source, CurrencyType.Coin, count, CoinFlowStarChest, p.TopPassedLevel + 1);
    }

    public void AddLifes(int count) => DadorudIdavud.Instance?.AddLifes(count);

    /// <summary>The pack's boosters, added to the stored count (read again first, so a stale count never wins).</summary>
    public void AddBoosterPack(BoosterPack? pack) => InventoryHelper.GrantPack(pack);

    private void Raise(Action<int, int>? h)
    {
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action<int, int>)d)(StarsInChest, targetStarsCount); }
            catch (Exception e) { Log.Exception(e, "star chest report"); }
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public StarChestController? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
