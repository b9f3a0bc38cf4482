/*
 * Sits between the game and the ad network as a chain of request, event and reload. Awake picks
 * the network and listens to it, and a successful initialisation opens the gate, _initialized,
 * that each load has to pass. The Show methods store the caller's callback and hand the ad to the
 * network; the IAdListener methods then run that callback, restore game time and ask for the next
 * ad. The flags isShowingNormalAd and isShowingAOA are shared by the show requests, the events and
 * the delayed holds, and ShowAdIfReady reads them to refuse an app-open ad on top of another ad.
 */
using System.Collections;
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The ads layer over the mediation network: one interstitial, one rewarded and one app-open ad kept
/// loaded, the banner and the MREC, reloads after every show and retries of failed loads (2, 4, 8 ... 64 s),
/// game time stopped while a full-window interstitial or app-open ad covers the game, and every paid
/// impression reported. Without a mediation interstitial or app-open ad ready it asks the second network.
/// </summary>
public sealed class Nx_Ads : Component, IAdListener
{
    /// <summary>Seconds a closed full-window ad still blocks an app-open ad.</summary>
    public const float ShowingHold = 8f;

    /// <summary>The ads component of the running game; none once its scene has gone.</summary>
    public static Nx_Ads? Current { get => LiveObject.IsLive(S._current) ? S._current : null; private set => S._current = value; }

    /// <summary>
    /// Filled in by Awake through UnitId, and passed with every load, show and hide.
    /// </summary>
    public string interAdUnitId = "", RewardAdUnitId = "", bannerAdUnitId = "", AppOpenAdUnitId = "", mrecAdUnitId = "";
    /// <summary>
    /// Failures since the last successful load of the format; OnAdLoaded sets them back to 0 and
    /// RetryDelay turns them into a wait.
    /// </summary>
    public int retryAttemptInter, retryAttemptReward;
    /// <summary>
    /// Cleared by ShowRewardedAd, set by OnAdRewardReceived and read when the ad closes, so the
    /// reward event has to come before the hidden event for the callback to hear true.
    /// </summary>
    public bool isWatchedVideo;
    public Action<bool>? RewardedCompleteCallback;
    /// <summary>
    /// Waits here between the show and its close or failure; null when no caller is waiting.
    /// </summary>
    public Action<bool>? InterShowCallback;
    public bool isShowingNormalAd;
    /// <summary>
    /// Already true during the loading screen that precedes the ad, not just while the ad is
    /// visible.
    /// </summary>
    public bool isShowingAOA;

    private IAdNetwork? _network;
    private bool _initialized;
    /// <summary>
    /// _bannerDecided records that the question was settled, _bannerCreated that the answer was
    /// yes; ShowBanner and HideBanner do nothing without the second.
    /// </summary>
    private bool _bannerCreated, _bannerDecided;
    private bool _bannerShowing;
    private bool _mrecAutoRefresh = true;
    /// <summary>
    /// Numbers of the newest hold for each flag. A delayed clear acts only if its own number is
    /// still the newest.
    /// </summary>
    private int _normalHolds, _aoaHolds;

    public IAdNetwork? Network => _network;
    public bool IsBannerShowing => _bannerShowing;
    public bool IsMrecShowing { get; private set; }

    /// <summary>The banner was created when the network started (never later in the run).</summary>
    public bool IsBannerCreated => _bannerCreated;

    protected override void Awake()
    {
        // A live earlier component wins: the newcomer destroys its node and returns before it
        // touches the network, so events are not handled twice.
        if (LiveObject.IsLive(Current) && Current != this)
        {
            Node.Destroy(Node);
            return;
        }
        Current = this;
        var ids = HostServices.Settings.adUnitIds;
        interAdUnitId = UnitId(ids, "inter");
        RewardAdUnitId = UnitId(ids, "reward");
        bannerAdUnitId = UnitId(ids, "banner");
        AppOpenAdUnitId = UnitId(ids, "appOpen");
        mrecAdUnitId = UnitId(ids, "mrec");
        // A mediation network already on the host is reused and a local one is made only when
        // there is none, so the network can outlive this component.
        _network = Host.Ads.Mediation ??= new LocalAdNetwork(Host, "local", AdLayer.Instance, (f, _) => ServiceSettings.Allows(f));
        // Listening comes before Initialize, so an event raised during initialisation already has
        // its listener.
        _network.Listen(this);
        _network.Initialize(ok =>
        {
            // The answer can arrive after this component is gone, hence the IsAlive check. On a
            // failed start _initialized stays false and no load is ever sent.
            if (ok && IsAlive) OnSdkInitialized();
        });
    }

    /// <summary>The ad unit of a format from the settings, else the format's own name.</summary>
    internal static string UnitId(Dictionary<string, string>? ids, string format) =>
        ids != null && ids.TryGetValue(format, out var id) && !string.IsNullOrWhiteSpace(id) ? id : "local-" + format;

    protected override void OnDestroy()
    {
        // The network is null on a duplicate that gave up in Awake, and the comparison below keeps
        // such a duplicate from unregistering the live component.
        _network?.StopListening(this);
        if (S._current == this) S._current = null;
    }

    private void OnSdkInitialized()
    {
        // Has to be set before the calls below, since LoadInterstitial, LoadRewardedAd and
        // InitializeBannerAds return without effect while it is false.
        _initialized = true;
        RkDebug.Log("MAX SDK initialised (disable_all_logs true)");
        _network!.Load(AdFormat.AppOpen, AppOpenAdUnitId);
        LoadInterstitial();
        LoadRewardedAd();
        InitializeBannerAds();
        _network.Load(AdFormat.MRec, mrecAdUnitId);
        if (VariableSystem.IsTestMediation) Log.Info("ads: the mediation debugger does not exist in this build");
    }

    // ---- interstitial ----

    public void ShowInterstitial(Action<bool>? action)
    {
        if (_network != null && _network.IsReady(AdFormat.Interstitial, interAdUnitId))
        {
            // Callback and flag are set before Show, so an event raised from inside that call
            // finds the callback, and an app-open request made before the display event is already
            // refused.
            InterShowCallback = action;
            isShowingNormalAd = true;
            _network.Show(AdFormat.Interstitial, interAdUnitId);
            Nx_Tracking.LogInter();
            RkDebug.Log("---------SHOW INTER ADS ------------");
            return;
        }
        RkDebug.Log("Show Admob Inter Cover");
        // The second network takes over the callback together with the request; without that
        // network the caller hears false at once, so whatever waits on the ad can go on.
        var second = AppOpenAdManager.Instance;
        if (LiveObject.IsLive(second)) second!.ShowAdmobInterstitialAd(action);
        else action?.Invoke(false);
    }

    public void LoadInterstitial()
    {
        if (_initialized) _network!.Load(AdFormat.Interstitial, interAdUnitId);
    }

    private void RunInterCallback(bool shown)
    {
        // Taken out of the field before it runs, so it cannot run twice, and a callback that
        // itself shows another interstitial can store a new one without losing it.
        var callback = InterShowCallback;
        InterShowCallback = null;
        Run(callback, shown, "interstitial continuation");
    }

    // ---- rewarded ----

    /// <summary>
    /// Shows a reward break; the callback runs once, when it closes, with whether the reward was earned.
    /// With no ad ready, or one that cannot show, it runs at once with false.
    /// </summary>
    /// <summary>Shows a rewarded ad when one is ready; answers whether one was shown (without one the callback hears false at once).</summary>
    public bool ShowRewardedAd(Action<bool>? callback)
    {
        // This path leaves RewardedCompleteCallback and isWatchedVideo alone, so a request that
        // finds no ad does not disturb one still open.
        if (_network == null || !_network.IsReady(AdFormat.Rewarded, RewardAdUnitId))
        {
            RkDebug.Log("Show Reward Ads : False");
            Log.Info("rewarded ad: none ready; the reward is not earned");
            Run(callback, false, "rewarded callback");
            return false;
        }
        // Set on every request, so a break never pays an earlier request's reward.
        RewardedCompleteCallback = callback ?? (_ => { });
        isWatchedVideo = false;
        _network.Show(AdFormat.Rewarded, RewardAdUnitId);
        Nx_Tracking.LogReward();
        return true;
    }

    public void LoadRewardedAd()
    {
        if (_initialized) _network!.Load(AdFormat.Rewarded, RewardAdUnitId);
    }

    private void RunRewardedCallback(bool earned)
    {
        // Emptied first for the same reason as the interstitial callback: a reward callback may
        // ask for another ad.
        var callback = RewardedCompleteCallback;
        RewardedCompleteCallback = null;
        Run(callback, earned, "rewarded callback");
    }

    // ---- banner and MREC ----

    /// <summary>Creates the banner when the banner is allowed now; otherwise there is none for the run.</summary>
    public void InitializeBannerAds()
    {
        // A call before initialisation returns without deciding, so the one from OnSdkInitialized
        // still can. After that the decision is final, even if IsShowBanner changes.
        if (_bannerDecided || !_initialized) return;
        _bannerDecided = true;
        if (!VariableSystem.IsShowBanner) return;
        _bannerCreated = true;
        _network!.Load(AdFormat.Banner, bannerAdUnitId);
    }

    public void ShowBanner()
    {
        if (!_bannerCreated || _network == null) return;
        _bannerShowing = true;
        _network.Show(AdFormat.Banner, bannerAdUnitId);
    }

    public void HideBanner()
    {
        if (!_bannerCreated || _network == null) return;
        _bannerShowing = false;
        _network.Hide(AdFormat.Banner, bannerAdUnitId);
    }

    public IEnumerator IEDelayShowBanner()
    {
        // Counts real seconds, so the wait also runs out while Time.timeScale is 0.
        yield return new WaitForSecondsRealtime(1f);
        ShowBanner();
    }

    public void ShowMRec()
    {
        if (!VariableSystem.IsShowMrec || _network == null) return;
        RkDebug.Log("Show MREC");
        StopMRecAutoRefresh();
        IsMrecShowing = true;
        _network.Show(AdFormat.MRec, mrecAdUnitId);
    }

    /// <summary>Always hides the MREC; a fresh one is loaded for the next show unless ads are removed.</summary>
    public void DestroyMREC()
    {
        RkDebug.Log("Hide MREC");
        StopMRecAutoRefresh();
        IsMrecShowing = false;
        _network?.Hide(AdFormat.MRec, mrecAdUnitId);
        if (!VariableSystem.isRemoveAds) LoadMRec();
    }

    public void LoadMRec()
    {
        if (!VariableSystem.IsShowMrec || !_initialized) return;
        RkDebug.Log("Load MREC");
        _network!.Load(AdFormat.MRec, mrecAdUnitId);
    }

    public void StopMRecAutoRefresh()
    {
        RkDebug.Log("Stop Refresh MREC");
        _mrecAutoRefresh = false;
    }

    public bool IsMrecAutoRefresh => _mrecAutoRefresh;

    // ---- app-open ----

    public void ShowAdIfReady()
    {
        var second = AppOpenAdManager.Instance;
        bool secondShowing = LiveObject.IsLive(second) && second!.isShowingAd;
        RkDebug.Log("MAX AOA is not available - reason -isshowingad MAX " + isShowingAOA + "-showingnormal " + isShowingNormalAd + "-isShowingAd ADMOB" + secondShowing);
        // Refuses while any ad of either network is up or still held after its close; the request
        // is dropped, not queued.
        if (isShowingAOA || isShowingNormalAd || secondShowing)
        {
            if (LiveObject.IsLive(second)) second!.SetActiveLoadingPopup(false);
            return;
        }
        if (_network != null && _network.IsReady(AdFormat.AppOpen, AppOpenAdUnitId))
        {
            // Set a second before the ad appears, so another request during the loading screen is
            // refused. OnAdHidden or OnAdDisplayFailed starts the hold that clears it.
            isShowingAOA = true;
            StartCoroutine(ShowAppOpenAfterLoading());
            return;
        }
        RkDebug.Log("MAX AOA MISS => SHOW ADMOB AOA");
        if (LiveObject.IsLive(second)) second!.ShowAdIfAvailable();
        // Asked for even when the second network steps in, so that a later request can find a
        // mediation ad ready.
        if (_initialized) _network!.Load(AdFormat.AppOpen, AppOpenAdUnitId);
    }

    private IEnumerator ShowAppOpenAfterLoading()
    {
        AdLayer.Instance.SetLoading(true);
        yield return new WaitForSecondsRealtime(1f);
        AdLayer.Instance.SetLoading(false);
        _network!.Show(AdFormat.AppOpen, AppOpenAdUnitId);
    }

    private void CloseLoading()
    {
        // The loading screen is closed through the second network's manager when it lives, else
        // directly on the ad layer.
        var second = AppOpenAdManager.Instance;
        if (LiveObject.IsLive(second)) second!.SetActiveLoadingPopup(false);
        else AdLayer.Instance.SetLoading(false);
    }

    // ---- network events ----

    public void OnAdLoaded(AdFormat format, string unit)
    {
        if (format == AdFormat.Interstitial) retryAttemptInter = 0;
        else if (format == AdFormat.Rewarded) retryAttemptReward = 0;
    }

    public void OnAdLoadFailed(AdFormat format, string unit, string error)
    {
        // Only interstitial and rewarded loads are retried on a timer. A failed app-open load is
        // asked for again by the next ShowAdIfReady that finds none ready.
        switch (format)
        {
            case AdFormat.Interstitial:
                RkDebug.Log("LogEventAdsInterFail : " + error);
                // Raised before the delay is worked out: the first failure gives 2 to the power 1,
                // a wait of 2 s, the third 8 s, and from the sixth on it stays at 64 s.
                retryAttemptInter++;
                StartRetry(retryAttemptInter, LoadInterstitial);
                break;
            case AdFormat.Rewarded:
                retryAttemptReward++;
                StartRetry(retryAttemptReward, LoadRewardedAd);
                break;
            case AdFormat.MRec:
                RkDebug.Log("LogEventAdsFail : " + unit + "---" + error);
                break;
        }
    }

    /// <summary>Seconds before the next load after failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static double RetryDelay(int failures) => Math.Pow(2, Math.Min(6, failures));

    private void StartRetry(int failures, Action load)
    {
        // An inactive node cannot run coroutines, so no retry is scheduled then.
        if (Node.ActiveInHierarchy) StartCoroutine(After(RetryDelay(failures), load));
    }

    private static IEnumerator After(double seconds, Action action)
    {
        // Uses real time because an ad on display may have set Time.timeScale to 0, which would
        // freeze a scaled wait.
        yield return new WaitForSecondsRealtime((float)seconds);
        action();
    }

    public void OnAdDisplayed(AdFormat format, string unit)
    {
        // Interstitial and app-open ads stop game time here, and both OnAdHidden and
        // OnAdDisplayFailed must start it again; a rewarded ad leaves the time scale alone.
        switch (format)
        {
            case AdFormat.Interstitial:
                isShowingNormalAd = true;
                Time.timeScale = 0f;
                break;
            case AdFormat.Rewarded:
                isShowingNormalAd = true;
                break;
            case AdFormat.AppOpen:
                RkDebug.Log("Displayed MAX app open ad");
                isShowingAOA = true;
                Time.timeScale = 0f;
                break;
        }
    }

    public void OnAdHidden(AdFormat format, string unit)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                // Time runs again before the callback, so the caller's continuation does not start
                // in a stopped game.
                Time.timeScale = 1f;
                RunInterCallback(true);
                HoldNormal();
                LoadInterstitial();
                break;
            case AdFormat.Rewarded:
                // The callback goes through Run, which catches its exceptions, so the reload and
                // the hold below happen even when the caller's code throws.
                RunRewardedCallback(isWatchedVideo);
                VariableSystem.IndexOpenRewardTrue += 1;
                RkDebug.Log("=====> TIMES REWARDED: " + VariableSystem.IndexOpenRewardTrue);
                LoadRewardedAd();
                HoldNormal();
                break;
            case AdFormat.AppOpen:
                Time.timeScale = 1f;
                HoldAppOpen();
                CloseLoading();
                if (_initialized) _network!.Load(AdFormat.AppOpen, AppOpenAdUnitId);
                break;
        }
    }

    public void OnAdDisplayFailed(AdFormat format, string unit, string error)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                RkDebug.Log("LogEventAdsInterFail : " + error);
                // Restored although the ad never showed, so a display that failed after time was
                // stopped cannot leave the game frozen.
                Time.timeScale = 1f;
                RunInterCallback(false);
                LoadInterstitial();
                // Cleared as after a close, or no app-open ad would show again this run.
                HoldNormal();
                break;
            case AdFormat.Rewarded:
                RkDebug.Log("Rewarded ad failed to display: " + error);
                Log.Info("rewarded ad: it could not be shown; the reward is not earned");
                RunRewardedCallback(false);
                LoadRewardedAd();
                break;
            case AdFormat.AppOpen:
                RkDebug.Log("Display Failed AOA : reason : " + error);
                Time.timeScale = 1f;
                CloseLoading();
                if (_initialized) _network!.Load(AdFormat.AppOpen, AppOpenAdUnitId);
                HoldAppOpen();
                break;
        }
    }

    /// <summary>
    /// Only notes the reward; the callback is paid when the ad closes, in OnAdHidden.
    /// </summary>
    public void OnAdRewardReceived(AdFormat format, string unit) => isWatchedVideo = true;

    /// <summary>Keeps isShowingNormalAd set for a while after a close; a newer close restarts the wait.</summary>
    private void HoldNormal()
    {
        // Closes at 0 s and 5 s take numbers 1 and 2. At 8 s the first clear finds 2 and does
        // nothing; at 13 s the second clears the flag.
        int hold = ++_normalHolds;
        StartHold(() =>
        {
            if (hold == _normalHolds) isShowingNormalAd = false;
        }, ShowingHold);
    }

    private void HoldAppOpen()
    {
        // Counted apart from the normal holds, so closing one kind of ad does not cancel the wait
        // of the other.
        int hold = ++_aoaHolds;
        StartHold(() =>
        {
            if (hold == _aoaHolds) isShowingAOA = false;
        }, ShowingHold);
    }

    /// <summary>Clears isShowingNormalAd after the seconds (the second network's interstitial uses 2 s).</summary>
    internal void ClearShowingNormalAdAfter(float seconds)
    {
        // Shares its counter with HoldNormal, so the latest call decides: a 2 s hold started
        // during an 8 s one replaces it, and the flag may clear sooner.
        int hold = ++_normalHolds;
        StartHold(() =>
        {
            if (hold == _normalHolds) isShowingNormalAd = false;
        }, seconds);
    }

    private void StartHold(Action clear, float seconds)
    {
        // Without an active node no coroutine can run, so the flag is cleared at once rather than
        // staying set.
        if (Node.ActiveInHierarchy) StartCoroutine(After(seconds, clear));
        else clear();
    }

    // ---- paid impressions ----

    public void OnAdPaid(AdRevenue ad)
    {
        // The analytics events are skipped while analytics is not ready; the revenue report at the
        // end is sent either way.
        if (Firebase_Analytics.IsReady)
        {
            var parameters = new[]
            {
                new AnalyticsParameter("ad_platform", "AppLovin"),
                new AnalyticsParameter("ad_source", ad.Network),
                new AnalyticsParameter("ad_unit_name", ad.AdUnit),
                new AnalyticsParameter("ad_format", ad.FormatText),
                new AnalyticsParameter("value", ad.Revenue),
                new AnalyticsParameter("currency", "USD"),
            };
            Firebase_Analytics.Analytics.LogEvent("ad_impression", parameters);
            Firebase_Analytics.Analytics.LogEvent("ad_impression_mediation", parameters);
            RkDebug.Log("SEND EVENT AD IMPRESSION: Network" + ad.Network + "---AdID" + ad.AdUnit + "---Format: " + ad.FormatText
                + "----Rev: " + ad.Revenue + "AdUnitNETWORK: " + ad.Placement);
        }
        AppsflyerTracking.LogAdRevenue(ad.Network, "MAX", ad.Revenue, "USD");
    }

    /// <summary>
    /// Accepts a null callback, and logs an exception instead of letting it break the event
    /// handling around it.
    /// </summary>
    private static void Run(Action<bool>? callback, bool value, string what)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        /// <summary>
        /// May still point to a component that has been destroyed; Current filters that out, while
        /// OnDestroy compares the raw reference.
        /// </summary>
        public Nx_Ads? _current;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
