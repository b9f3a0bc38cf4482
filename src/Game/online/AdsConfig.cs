using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// Settings of the end-of-level interstitial pacing and its clock: in the time-capped mode an interstitial becomes due
/// (<see cref="isShowing"/>) each time <see cref="timeAutoShowAds"/> seconds of scaled play have passed outside the boot scene.
/// </summary>
public sealed class AdsConfig : ZSDK_PersistentSingleton<AdsConfig>
{
    public const string KeyRemoveAds = "isRemoveAds";

    /// <summary>The player has had ads removed (saved).</summary>
    public static bool isRemoveAds
    {
        get => HostServices.Running?.Prefs.GetInt(KeyRemoveAds, 0) == 1;
        set => HostServices.Running?.Prefs.SetInt(KeyRemoveAds, value ? 1 : 0);
    }

    public int timeAutoShowAds;
    public float timer;

    /// <summary>While this boot loader exists the clock does not run.</summary>
    public LoadingMainScene? loadingMainScene;

    public bool isAutoShowAds;
    public bool isShowing;
    public int indexShowAds;
    public int levelStartShowAds;
    public float timeGetConfig = 0.5f;
    public float timeStart;
    public bool isGetConfigCompelete;
    public bool isChangeByReward;

    public bool IsAutoShowAds => isAutoShowAds;

    public bool IsShowing
    {
        get => isShowing;
        set => isShowing = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_instance != this) return;
        HookUntilDestroyed(() => NetManager.OnCallback += GetConfig, () => NetManager.OnCallback -= GetConfig);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        isShowing = false;
        timeStart = Time.time;
        RecheckConfig();
        timer = 0f;
    }

    /// <summary>Copies the analytics values (the defaults when there is no analytics object) and recomputes the mode.</summary>
    public void RecheckConfig()
    {
        var fa = Firebase_Analytics.current;
        bool live = LiveObject.IsLive(fa);
        timeAutoShowAds = live ? fa!.interTimeCap : (int)Firebase_Analytics.Defaults[nameof(Firebase_Analytics.interTimeCap)];
        indexShowAds = live ? fa!.interLevelStepShow : (int)Firebase_Analytics.Defaults[nameof(Firebase_Analytics.interLevelStepShow)];
        levelStartShowAds = live ? fa!.interLevelStartShow : (int)Firebase_Analytics.Defaults[nameof(Firebase_Analytics.interLevelStartShow)];
        isAutoShowAds = timeAutoShowAds > 0 && !isRemoveAds;
    }

    public void GetConfig()
    {
        if (!LiveObject.IsLive(this)) return;
        RecheckConfig();
        timer = 0f;
    }

    protected override void Update()
    {
        if (LiveObject.IsLive(loadingMainScene) || !isAutoShowAds || isShowing) return;
        timer += Time.deltaTime;
        if (timer < timeAutoShowAds) return;
        timer = 0f;
        isShowing = true;
    }

    public void OnHandlerWhenRewardAds(bool isReward)
    {
        if (isReward && isAutoShowAds)
        {
            isAutoShowAds = false;
            isChangeByReward = true;
        }
        else if (!isReward && isChangeByReward)
        {
            isChangeByReward = false;
            isAutoShowAds = true;
        }
    }

    public void CheckShowInterAds(string where)
    {
        Log.Info("show interads");
        if (!Instance.isAutoShowAds)
        {
            Log.Info("Show intern ads");
            return;
        }
        if (!isShowing) return;
        ServicesFacade.Current?.ShowInterAds("", 0, null);
        isShowing = false;
    }
}
