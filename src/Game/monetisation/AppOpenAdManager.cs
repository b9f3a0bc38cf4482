/*
 * Runs the app-open and interstitial ads of the second network, from the consent step to the
 * reload after a show. Awake finds or creates the network and the consent service, subscribes to
 * the network's events and asks for consent; a successful start then loads both formats. Load
 * results come back through the listener methods, which hold the ad's unit or move on to the next
 * tier, and the show methods use what is held. Display events stop and restart the game clock, and
 * the showing flags on Nx_Ads are read and set here so that the two networks do not cover each
 * other.
 */
using System.Collections;
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The second ad network and its consent step: one app-open ad and one interstitial, each asked of three
/// ad units in turn (tiers 1 to 3); the ads layer turns to it when the mediation has none ready. It starts
/// only once the consent service allows ad requests, and owns the short loading overlay before an app-open ad.
/// </summary>
public sealed class AppOpenAdManager : Component, IAdListener
{
    /// <summary>
    /// Seconds of real time for which isShowingAd stays set after an app-open ad closes or fails to
    /// display.
    /// </summary>
    public const float ShowingHold = 8f;

    public static AppOpenAdManager? Instance { get => S.Instance; set => S.Instance = value; }

    public string ID_TIER_1 = "", ID_TIER_2 = "", ID_TIER_3 = "";
    public string ID_INTER_TIER_1 = "", ID_INTER_TIER_2 = "", ID_INTER_TIER_3 = "";

    /// <summary>The held interstitial's ad unit, or null.</summary>
    public string? _interstitialAd;

    /// <summary>The held app-open ad's ad unit, or null.</summary>
    public string? appOpenAd;
    /// <summary>
    /// Set as soon as ShowAdIfAvailable accepts a show, before the overlay's one-second wait, and
    /// cleared through HoldShowing. While it is set, further app-open shows are refused.
    /// </summary>
    public bool isShowingAd;

    /// <summary>No value: not started (or failed); false: under way; true: done.</summary>
    public bool? _isInitialized;
    /// <summary>
    /// Kept from the Show call until the interstitial closes or fails to display; RunInterCallback
    /// then takes it out and runs it.
    /// </summary>
    public Action<bool>? InterShowCallback;
    /// <summary>
    /// Tier of the next app-open request, 1 to 3. A successful load leaves it alone, so the next
    /// request starts at the tier that last delivered.
    /// </summary>
    public int tierIndex = 1;
    public int tier_inter_index = 1;
    public Node? loadingPopup;

    private IAdNetwork? _network;
    private IConsentService? _consent;
    /// <summary>
    /// True from an interstitial's load until its Show call. _interstitialAd keeps its unit during
    /// the show, so this flag is what stops the same ad from being shown twice.
    /// </summary>
    private bool _interCanShow;
    private int _showingHolds;

    public IAdNetwork? Network => _network;

    protected override void Awake()
    {
        if (LiveObject.IsLive(Instance) && Instance != this)
        {
            // A second manager removes its whole node and returns before it subscribes, so the
            // network's events are not handled twice.
            Node.Destroy(Node);
            return;
        }
        Instance = this;
        var settings = HostServices.Settings;
        // A blank publisher becomes "local", so the units read "local/" followed by the configured
        // unit id.
        string publisher = string.IsNullOrWhiteSpace(settings.adPublisherId) ? "local" : settings.adPublisherId;
        string Unit(string key) => publisher + "/" + Nx_Ads.UnitId(settings.adUnitIds, key);
        (ID_TIER_1, ID_TIER_2, ID_TIER_3) = (Unit("appOpenTier1"), Unit("appOpenTier2"), Unit("appOpenTier3"));
        (ID_INTER_TIER_1, ID_INTER_TIER_2, ID_INTER_TIER_3) = (Unit("interTier1"), Unit("interTier2"), Unit("interTier3"));
        // An overlay that is already assigned wins over the ad layer's own.
        loadingPopup ??= AdLayer.Instance.loadingOverlay;

        // The network and the consent service are kept on Host.Ads, so a manager that wakes later
        // picks up the existing ones instead of making new ones.
        _network = Host.Ads.Second ??= new LocalAdNetwork(Host, "local-second", AdLayer.Instance, (f, _) => ServiceSettings.Allows(f));
        _consent = Host.Ads.Consent ??= new LocalConsentService();
        // Must come before CheckShowCMP: consent can lead straight to initialization and loading,
        // and those results arrive as listener events.
        _network.Listen(this);
        int devices = settings.adTestDevices?.Count ?? 0;
        if (devices > 0) RkDebug.Log("test devices: SIMULATOR and " + devices + " more");
        CheckShowCMP();
    }

    protected override void OnDestroy()
    {
        // Host.Ads still holds the network after this component is gone, so the subscription has
        // to be ended here. A duplicate that left Awake early has no network, hence the null
        // check.
        _network?.StopListening(this);
        if (Instance == this) Instance = null;
    }

    // ---- consent and start ----

    /// <summary>Asks for the consent information; the network starts (or starts again) once ads may be requested.</summary>
    public void CheckShowCMP() => _consent?.RequestInfo(OnConsentInfo);

    private void OnConsentInfo(string? error)
    {
        // An error here ends the attempt with no retry; CheckShowCMP has to be called again to
        // start the network.
        if (error != null)
        {
            Log.Error("CONSENT ERROR 1 " + error);
            return;
        }
        _consent!.LoadAndShowFormIfRequired(formError =>
        {
            if (formError != null)
            {
                RkDebug.Log("Consent gathered failed. Form error " + formError);
                return;
            }
            // The form's answer can arrive after this component was destroyed, so being alive is
            // checked along with the permission.
            if (!_consent.CanRequestAds || !IsAlive) return;
            RkDebug.Log("Consent has been gathered. -> init admob");
            if (_isInitialized == true) ReInitializeGoogleMobileAds();
            else InitializeGoogleMobileAds();
        });
    }

    public void InitializeGoogleMobileAds()
    {
        // Both false and true have a value, so a start that is under way or done is not repeated.
        // A failed start goes back to null and may be tried again.
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        RkDebug.Log("Google Mobile Ads Initializing.");
        _network!.Initialize(ok => Initialized(ok, ""));
    }

    /// <summary>
    /// Leaves _isInitialized at true while the network restarts; if the restart fails, Initialized
    /// sets it to null and the next consent takes the first-start path.
    /// </summary>
    public void ReInitializeGoogleMobileAds()
    {
        Log.Info("Re---Google Mobile Ads Initializing.");
        _network!.Initialize(ok => Initialized(ok, "Re---"));
    }

    private void Initialized(bool ok, string prefix)
    {
        if (!IsAlive) return;
        if (!ok)
        {
            Log.Error(prefix + "Google Mobile Ads initialization failed.");
            _isInitialized = null;
            return;
        }
        RkDebug.Log(prefix + "Google Mobile Ads initialization complete.");
        _isInitialized = true;
        LoadAd();
        RequestAndLoadInterstitialAd();
    }

    // ---- requests by tier ----

    private string AppOpenUnit => tierIndex switch { 2 => ID_TIER_2, 3 => ID_TIER_3, _ => ID_TIER_1 };

    /// <summary>
    /// An index other than 2 or 3 falls back to tier 1.
    /// </summary>
    private string InterUnit => tier_inter_index switch { 2 => ID_INTER_TIER_2, 3 => ID_INTER_TIER_3, _ => ID_INTER_TIER_1 };

    public void LoadAd()
    {
        // The held ad is dropped before the format check, so an ad loaded earlier does not stay
        // available once app-open ads are no longer allowed.
        if (appOpenAd != null) DestroyAOAAd();
        // No app-open break is asked for: nothing to load, and no failure to report.
        if (!ServiceSettings.Allows(AdFormat.AppOpen)) return;
        RkDebug.Log("Start request Open App Ads Tier " + tierIndex);
        RkDebug.Log("Load AOA Ads");
        _network?.Load(AdFormat.AppOpen, AppOpenUnit);
    }

    public void RequestAndLoadInterstitialAd()
    {
        RkDebug.Log("Requesting Interstitial ad.");
        RkDebug.Log("Start request Inter Ads Admob Tier " + tier_inter_index);
        // A new request gives up the held ad first, which also clears _interCanShow until the next
        // load succeeds.
        if (_interstitialAd != null) DestroyAd();
        _network?.Load(AdFormat.Interstitial, InterUnit);
    }

    public void DestroyAd()
    {
        RkDebug.Log("Destroying interstitial ad.");
        _interstitialAd = null;
        _interCanShow = false;
    }

    public void DestroyAOAAd()
    {
        RkDebug.Log("Destroying app open ad.");
        appOpenAd = null;
    }

    public bool IsAdAvailable => appOpenAd != null;

    public void OnAdLoaded(AdFormat format, string unit)
    {
        if (format == AdFormat.AppOpen)
        {
            RkDebug.Log("App open ad loaded with response : " + unit);
            appOpenAd = unit;
        }
        else if (format == AdFormat.Interstitial)
        {
            RkDebug.Log("Interstitial ad loaded with response : " + unit);
            _interstitialAd = unit;
            _interCanShow = true;
        }
    }

    public void OnAdLoadFailed(AdFormat format, string unit, string error)
    {
        if (format == AdFormat.AppOpen)
        {
            Log.Info("App open ad failed to load an ad with error : " + error);
            // Failures walk the tiers: 1 fails and 2 is asked, 2 fails and 3 is asked, 3 fails and
            // the index goes from 4 back to 1 without a request. Stopping there keeps a network
            // with no ads from being asked in an endless loop.
            tierIndex++;
            if (tierIndex <= 3) LoadAd();
            else tierIndex = 1;
        }
        else if (format == AdFormat.Interstitial)
        {
            RkDebug.Log("Failed to load inter ads tier : " + tier_inter_index);
            tier_inter_index++;
            RkDebug.Log("tier_inter = " + tier_inter_index);
            if (tier_inter_index < 4) RequestAndLoadInterstitialAd();
            else tier_inter_index = 1;
        }
    }

    // ---- app-open ----

    public void ShowAdIfAvailable()
    {
        var ads = Nx_Ads.Current;
        bool mediationShowing = LiveObject.IsLive(ads) && (ads!.isShowingNormalAd || ads.isShowingAOA);
        RkDebug.Log($"admob AOA: available {IsAdAvailable}, showing {isShowingAd}, mediation showing {mediationShowing}");
        if (!IsAdAvailable || isShowingAd || mediationShowing)
        {
            // The caller may already have put the overlay up with ShowPopupLoadingAOA, so a
            // refused show has to take it down.
            SetActiveLoadingPopup(false);
            return;
        }
        RkDebug.Log("Display AOA");
        // Set before the coroutine starts, so a second call during the overlay's wait is refused.
        isShowingAd = true;
        StartCoroutine(ShowAfterLoading(appOpenAd!));
    }

    private IEnumerator ShowAfterLoading(string unit)
    {
        loadingPopup?.SetActive(true);
        // Real time, so a stopped game clock does not hold up the wait.
        yield return new WaitForSecondsRealtime(1f);
        loadingPopup?.SetActive(false);
        _network!.Show(AdFormat.AppOpen, unit);
    }

    /// <summary>Switches the loading overlay on or off a second from now.</summary>
    public void SetActiveLoadingPopup(bool isActive)
    {
        // A coroutine needs an active node; on an inactive one the overlay is switched at once,
        // without the delay.
        if (Node.ActiveInHierarchy) StartCoroutine(SetLoadingLater(isActive));
        else loadingPopup?.SetActive(isActive);
    }

    private IEnumerator SetLoadingLater(bool isActive)
    {
        yield return new WaitForSecondsRealtime(1f);
        loadingPopup?.SetActive(isActive);
    }

    public void ShowPopupLoadingAOA() => loadingPopup?.SetActive(true);

    // ---- interstitial ----

    public void ShowAdmobInterstitialAd(Action<bool>? action)
    {
        var ads = Nx_Ads.Current;
        if (_interstitialAd != null && _interCanShow && _network != null)
        {
            if (LiveObject.IsLive(ads)) ads!.isShowingNormalAd = true;
            // Stored before Show, so it is in place whichever event ends the ad.
            InterShowCallback = action;
            _interCanShow = false;
            _network.Show(AdFormat.Interstitial, _interstitialAd);
            Nx_Tracking.LogInter();
            return;
        }
        // With nothing to show, the caller is told false at once so that its flow goes on, and a
        // load is requested for the next time.
        Run(action, false);
        if (LiveObject.IsLive(ads)) ads!.ClearShowingNormalAdAfter(2f);
        RequestAndLoadInterstitialAd();
        RkDebug.Log("Interstitial ad Admob is not ready yet.");
    }

    private void RunInterCallback(bool shown)
    {
        var callback = InterShowCallback;
        // Emptied before the call, so a callback that shows another interstitial can store its own
        // without losing it.
        InterShowCallback = null;
        Run(callback, shown);
    }

    // ---- network events ----

    public void OnAdDisplayed(AdFormat format, string unit)
    {
        if (format == AdFormat.AppOpen)
        {
            RkDebug.Log("Displayed app open ad");
            isShowingAd = true;
            // The break covers the game: its clock stops as under the mediation's app-open ad.
            Time.timeScale = 0f;
        }
        else if (format == AdFormat.Interstitial)
        {
            var ads = Nx_Ads.Current;
            if (LiveObject.IsLive(ads)) ads!.isShowingNormalAd = true;
            Time.timeScale = 0f;
            RkDebug.Log("HandleAdOpening event received");
        }
    }

    public void OnAdHidden(AdFormat format, string unit)
    {
        if (format == AdFormat.AppOpen)
        {
            RkDebug.Log("Closed app open ad");
            Time.timeScale = 1f;
            appOpenAd = null;
            // The flag outlives the ad by ShowingHold seconds, which keeps another app-open ad
            // from following directly.
            HoldShowing();
            SetActiveLoadingPopup(false);
            LoadAd();
        }
        else if (format == AdFormat.Interstitial)
        {
            var ads = Nx_Ads.Current;
            if (LiveObject.IsLive(ads)) ads!.ClearShowingNormalAdAfter(2f);
            Time.timeScale = 1f;
            RunInterCallback(true);
            RkDebug.Log("HandleAdClosed event received");
            // The shown ad is spent: the next one loads now, as the main network's does.
            RequestAndLoadInterstitialAd();
        }
    }

    public void OnAdDisplayFailed(AdFormat format, string unit, string error)
    {
        if (format == AdFormat.AppOpen)
        {
            RkDebug.Log("Failed to present the ad (reason: " + error + ")");
            Time.timeScale = 1f;
            appOpenAd = null;
            loadingPopup?.SetActive(false);
            LoadAd();
            // Cleared as after a close, or no app-open ad of either network would show again this run.
            HoldShowing();
        }
        else if (format == AdFormat.Interstitial)
        {
            Time.timeScale = 1f;
            // A display failure also moves to the next tier. From tier 3 the index returns to 1
            // and nothing is loaded here; the next ShowAdmobInterstitialAd finds no showable ad
            // and requests one.
            tier_inter_index++;
            if (tier_inter_index > 3) tier_inter_index = 1;
            else RequestAndLoadInterstitialAd();
            RunInterCallback(false);
            RkDebug.Log("Interstitial failed to load: " + error);
        }
    }

    private void HoldShowing()
    {
        // Numbers the holds so that only the latest may clear the flag. With holds begun at 0 and
        // 5 seconds, the first timer fires at 8, sees a newer number and does nothing; the second
        // clears the flag at 13.
        int hold = ++_showingHolds;
        void Clear()
        {
            if (hold == _showingHolds) isShowingAd = false;
        }
        if (Node.ActiveInHierarchy) StartCoroutine(ClearLater(Clear));
        else Clear();
    }

    private static IEnumerator ClearLater(Action clear)
    {
        yield return new WaitForSecondsRealtime(ShowingHold);
        clear();
    }

    /// <summary>This network reports values in micros.</summary>
    public void OnAdRewardReceived(AdFormat format, string adUnit) { }

    public void OnAdPaid(AdRevenue ad)
    {
        RkDebug.Log($"Received paid event. (currency: {ad.Currency}, value: {ad.ValueMicros}");
        double revenue = RevenueOf(ad.ValueMicros);
        RkDebug.Log("REVENUE ADMOB " + revenue);
        // A mediation name other than "MAX" makes LogAdRevenue report the AdMob code.
        AppsflyerTracking.LogAdRevenue("admob", "ADMOB", revenue, ad.Currency);
    }

    /// <summary>
    /// A micro is a millionth of the currency unit: 2,500,000 gives 2.5 and 1,500 gives 0.0015. The
    /// divisor is a double, so fractions are kept.
    /// </summary>
    public static double RevenueOf(long micros) => micros / 1_000_000.0;

    private static void Run(Action<bool>? callback, bool value)
    {
        if (callback == null) return;
        // An exception in the caller's code is logged and goes no further, so the steps after the
        // callback, such as loading the next interstitial, still run.
        try { callback(value); }
        catch (Exception e) { Log.Exception(e, "second network interstitial continuation"); }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public AppOpenAdManager? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
