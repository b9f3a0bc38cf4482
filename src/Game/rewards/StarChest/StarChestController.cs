using System.Collections;

namespace Vantor;

/// <summary>
/// The star chest: every won level (replays included) drops its stars in, up to the target; the chest stays
/// full until it is opened. Kept across scenes (it lives with the boot objects); the count is saved after
/// every change under "cheststarspelmar".
/// </summary>
public sealed class StarChestController : Component
{
    public const string starsCommitSaveKey = "cheststarspelmar";
    public const string CoinFlowStarChest = "starchest";

    private static StarChestController? _instance;
    private DadorudIdavud? _profile;

    /// <summary>The first chest that woke, while it lives.</summary>
    public static StarChestController? Instance => LiveObject.IsLive(_instance) ? _instance : null;

    public int targetStarsCount = 20;

    public int StarsInChest { get; private set; }

    /// <summary>The chest listens to won levels.</summary>
    public bool Started { get; private set; }

    public int StarsTarget => targetStarsCount;

    public bool TargetAchieved => StarsInChest >= targetStarsCount;

    /// <summary>Raised with (stars, target) when the count is loaded and when it changes.</summary>
    public event Action<int, int>? LoadStarsEvent, ChangeStarsEvent;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        _instance = this;
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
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
        if (_instance == this) _instance = null;
    }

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

    public void AddBoosterPack(BoosterPack? pack)
    {
        if (pack?.boosterFunc != null) pack.boosterFunc.AddCountBoosterPack(pack.count);
    }

    private void Raise(Action<int, int>? h)
    {
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action<int, int>)d)(StarsInChest, targetStarsCount); }
            catch (Exception e) { Log.Exception(e, "star chest report"); }
        }
    }
}
