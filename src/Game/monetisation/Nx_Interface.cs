using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The services facade of the boot scene: screens ask it for ads (each request logged with its
/// placement), the rating flow and the store and social links, and have packs granted. It offers an
/// app-open ad when the window comes back from being minimised, unless a rating, a sign-in or the
/// notification permission step is under way.
/// </summary>
public sealed partial class Nx_Interface : Component
{
    public const string KeyLoggedGame = "KEY_LOGGED_GAME";

    /// <summary>Seconds a rating, a sign-in or the notification step holds off the app-open ad.</summary>
    public const float GuardSeconds = 2f;

    public static Nx_Interface? current { get => ServicesFacade.Facade as Nx_Interface; set => ServicesFacade.Facade = value; }

    public int indexShowRate, indexStartShowRate;

    /// <summary>A cross-promotion link opened by <see cref="OnOpenGamePush"/>; nothing fills it.</summary>
    public string linkPush = "";
    public int levelStartShowPush, indexShowPush;
    public float version_Adr, version_IOS;

    /// <summary>A sign-in is under way: the resume app-open ad holds off.</summary>
    public bool isFbProcess;

    /// <summary>The boot loader has taken its first app-open step; until then no app-open ad on resume.</summary>
    public bool isShowedFirstAOA;

    /// <summary>A rating flow was opened less than 2 s ago.</summary>
    public bool isRateProgress;

    /// <summary>The notification permission step began less than 2 s ago.</summary>
    public bool isInitNotifyProgress;

    /// <summary>The product being granted, or the last one granted.</summary>
    public IAP_Product iap_Product = IAP_Product.None;

    /// <summary>Review info of the store's in-app review flow; this build never prepares one.</summary>
    public object? _reviewManager, _playReviewInfo;

    private Host? _pauseHost;

    /// <summary>The game was resumed once by a player who had passed no level.</summary>
    public static bool IsLoggedGame
    {
        get => CustomPlayerPrefs.GetBool(KeyLoggedGame, false);
        set => CustomPlayerPrefs.SetBool(KeyLoggedGame, value, true);
    }

    protected override void Awake()
    {
        if (LiveObject.IsLive(current) && current != this)
        {
            Node.Destroy(Node);
            return;
        }
        current = this;
        HookUntilDestroyed(() => NetManager.OnCallback += GetRemoteConfig, () => NetManager.OnCallback -= GetRemoteConfig);
        _pauseHost = Host;
        _pauseHost.OnPause += OnApplicationPause;
    }

    protected override void Start()
    {
        if (current == this) GetRemoteConfig();
    }

    protected override void OnDestroy()
    {
        if (_pauseHost != null) _pauseHost.OnPause -= OnApplicationPause;
        _pauseHost = null;
        SimpleTween.Cancel(Node, false);
        if (current == this) current = null;
    }

    /// <summary>Copies the remote values the facade keeps.</summary>
    public void GetRemoteConfig()
    {
        if (!IsAlive) return;
        var data = RemoteConfigManager.Config.data;
        if (data == null) return;
        indexShowRate = data.Rate_indexShow;
        indexStartShowRate = data.Rate_levelStartShow;
        levelStartShowPush = data.Push_levelStartShow;
        indexShowPush = data.Push_indexShow;
        version_Adr = data.version_Adr;
        version_IOS = data.version_IOS;
    }

    // ---- ads ----

    public void ShowRewardAds(string where, int level, Action<bool>? callback)
    {
        if (VariableSystem.IsHackReward)
        {
            callback?.Invoke(true);
            return;
        }
        var ads = Nx_Ads.Current;
        // Only an ad that showed is logged.
        if (LiveObject.IsLive(ads))
        {
            if (ads!.ShowRewardedAd(callback)) LogManager.LogAds(AdsType.RewardedVideo, where, level);
        }
        else
        {
            Log.Info($"rewarded ad at {where}: no ads layer; the reward is not earned");
            callback?.Invoke(false);
        }
    }

    public void ShowInterAds(string where, int level, Action<bool>? action)
    {
        var ads = Nx_Ads.Current;
        if (LiveObject.IsLive(ads)) ads!.ShowInterstitial(action);
        else action?.Invoke(false);
        LogManager.LogAds(AdsType.Interstitial, where, level);
    }

    /// <summary>Creates the banner; nothing calls it (the ads layer creates the banner at start).</summary>
    public void LoadBanner()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.InitializeBannerAds();
    }

    /// <summary>Shows the banner; the placement and level are not used.</summary>
    public void ShowBanner(string where, int level)
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowBanner();
    }

    /// <summary>Hides the banner (nothing is destroyed).</summary>
    public void DestroyBanner()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.HideBanner();
    }

    // ---- app-open ad on resume ----

    private void OnApplicationPause(bool paused)
    {
        if (!paused && isShowedFirstAOA && IsAlive) ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        RkDebug.Log("Show AOA");
        if (!VariableSystem.IsShowAOA || ShowAds.IsForReview) return;
        if (isRateProgress || isFbProcess || isInitNotifyProgress) return;
        if (Node.ActiveInHierarchy) StartCoroutine(ResumeRoutine());
    }

    private static IEnumerator ResumeRoutine()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        var profile = DadorudIdavud.Instance;
        bool passedALevel = LiveObject.IsLive(profile) && profile!.TopPassedLevel != -1;
        if (IsLoggedGame || passedALevel)
        {
            if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowAdIfReady();
        }
        else IsLoggedGame = true;
    }

    // ---- rating and links ----

    public void RateInApp()
    {
        isRateProgress = true;
        ShowReviewInApp();
        DelayChangerateProgress();
    }

    public void ShowReviewInApp()
    {
        if (Node.ActiveInHierarchy) StartCoroutine(ReviewRoutine());
    }

    public void DelayChangerateProgress()
    {
        if (Node.ActiveInHierarchy) StartCoroutine(ClearRateProgress());
    }

    private IEnumerator ClearRateProgress()
    {
        yield return new WaitForSecondsRealtime(GuardSeconds);
        isRateProgress = false;
    }

    private IEnumerator ReviewRoutine()
    {
        yield return null;
        // The store's in-app review flow does not exist here, so no review info is ever held.
        RkDebug.Log("RATE IN GOOGLE PLAY");
        RkDebug.Log("package" + GameInfo.PackageId);
        OpenUpdate();
    }

    /// <summary>Prepares review info; the store's review flow does not exist here, so none is kept.</summary>
    public void InitReviewAndroid() => _playReviewInfo = null;

    /// <summary>The game's page in the store.</summary>
    public void OpenUpdate() => OpenSetting(HostServices.Settings.storePageUrl, "storePageUrl");

    /// <summary>The maker's page in the store.</summary>
    public void OpenMoreGame() => OpenSetting(HostServices.Settings.developerPageUrl, "developerPageUrl");

    /// <summary>The players' group page (the desktop has no social app to open first).</summary>
    public void JoinGroup() => OpenSetting(HostServices.Settings.groupUrl, "groupUrl");

    public void OnOpenGamePush()
    {
        if (!string.IsNullOrEmpty(linkPush)) HostServices.UrlOpener.Open(linkPush);
    }

    private static void OpenSetting(string? url, string setting)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info($"no address set in '{setting}': nothing to open");
            return;
        }
        HostServices.UrlOpener.Open(url);
    }

    // ---- progress guards ----

    /// <summary>A sign-in ended: the resume app-open ad may come back 2 s later.</summary>
    public void OnProcessedFb()
    {
        TweenExt.DelayAction(Node, GuardSeconds, () => isFbProcess = false);
    }

    public async void OnInitNotifyProgress()
    {
        isInitNotifyProgress = true;
        try { await Host.Delays.Delay(GuardSeconds); }
        catch (OperationCanceledException) { return; }
        isInitNotifyProgress = false;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action? OnBoughtStarterPack;
        public Action? OnRemoveSuccess;
        public Action? OnOpenPremiumPass;
        public Action? OnBoughtCoinPackX2;
        public Action<IAP_Product>? OnBoughtIAPSuccess;
        public Action<IAP_Product>? OnBoughtAndGifted;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
