using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The end-of-level interstitial decision. From the level gate on, a level end shows an interstitial when
/// the time cap has run out (or, in count mode, every so many level ends), between two short loading
/// overlays, and some runs end with the remove-ads offer. The continuation always runs exactly once: at
/// once, after the ad, or when the offer closes.
/// </summary>
public sealed class ShowAds : Singleton<ShowAds>
{
    /// <summary>Seconds each loading overlay of an ad run stays.</summary>
    public const float OverlaySeconds = 1f;

    public LoadingAds? LoadingInterAds;

    /// <summary>The app runs in its store-review mode; never in this build.</summary>
    public static bool IsForReview => false;

    /// <summary>The placement of the last decision asked for (none before the first).</summary>
    public string? LastPlacement { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (instance == this && LoadingInterAds == null) LoadingInterAds = LoadingAds.Build(Node, OverlaySeconds);
    }

    public void CheckShowInterAds(string where, Action? action)
    {
        LastPlacement = where;
        var next = Once(action);
        var profile = DadorudIdavud.Instance;
        int passed = (LiveObject.IsLive(profile) ? profile!.TopPassedLevel : -1) + 1;
        if (VariableSystem.isRemoveAds)
        {
            RkDebug.Log("DA TAT ADS");
            next();
            return;
        }
        // Only the "all" ads setting has interstitials: as with ads removed, nothing is counted.
        if (!ServiceSettings.AllAds)
        {
            next();
            return;
        }
        var config = AdsConfig.Instance;
        RkDebug.Log("levelMax: " + passed + " | LEVELSTARTSHOWADS: " + config.levelStartShowAds);
        if (passed < config.levelStartShowAds)
        {
            next();
            return;
        }
        if (ShopLevel.Board is { IsWatchedReward: true })
        {
            RkDebug.Log("====> WATCHED REWARD ON END GAME");
            next();
            return;
        }
        if (config.isAutoShowAds)
        {
            config.RecheckConfig();
            if (config.isShowing)
            {
                StartAdRun(where, next);
                config.isShowing = false;
                RkDebug.Log("Ads_DefaultPlayer");
                return;
            }
            next();
            return;
        }
        int n = VariableSystem.CountMatchShowAds + 1;
        VariableSystem.CountMatchShowAds = n;
        if (n >= config.indexShowAds)
        {
            VariableSystem.CountMatchShowAds = 0;
            if (LiveObject.IsLive(Nx_Interface.current)) StartAdRun(where, next);
            else next();
            return;
        }
        next();
    }

    /// <summary>The after-ad step alone: the overlay, then the offer or the action.</summary>
    public void OnContinue(Action? action)
    {
        var next = Once(action);
        if (Node.ActiveInHierarchy) StartCoroutine(AfterAd(next));
        else OfferOrContinue(next);
    }

    private void StartAdRun(string where, Action next)
    {
        if (Node.ActiveInHierarchy) StartCoroutine(AdRun(where, next));
        else next();
    }

    private IEnumerator AdRun(string where, Action next)
    {
        yield return null;
        int level = DadorudIdavud.CurrentLevel + 1;
        SetOverlay(true);
        yield return new WaitForSecondsRealtime(OverlaySeconds);
        var facade = Nx_Interface.current;
        if (!LiveObject.IsLive(facade))
        {
            SetOverlay(false);
            next();
            yield break;
        }
        bool answered = false;
        facade!.ShowInterAds(where, level, _ =>
        {
            if (answered) return;
            answered = true;
            if (IsAlive && Node.ActiveInHierarchy) StartCoroutine(AfterAd(next));
            else OfferOrContinue(next);
        });
    }

    private IEnumerator AfterAd(Action next)
    {
        SetOverlay(true);
        yield return new WaitForSecondsRealtime(OverlaySeconds);
        SetOverlay(false);
        OfferOrContinue(next);
    }

    private static void OfferOrContinue(Action next)
    {
        bool show = false;
        var profile = DadorudIdavud.Instance;
        if (LiveObject.IsLive(profile)) profile!.AddTimesShowAds(out show);
        RkDebug.Log("====> isCanShowOffer: " + show);
        var gui = BubblesGuiController.Instance;
        if (show && gui != null && gui.PopupOfferRemoveAds != null) gui.ShowPopupOfferRemoveAds(next);
        else next();
    }

    private void SetOverlay(bool on)
    {
        if (LoadingInterAds != null && LoadingInterAds.IsAlive) LoadingInterAds.Node.SetActive(on);
    }

    /// <summary>Hides the banner.</summary>
    public static void DesTroyBanner()
    {
        if (LiveObject.IsLive(Nx_Interface.current)) Nx_Interface.current!.DestroyBanner();
    }

    /// <summary>Shows the banner a second from now when it may show, else hides it; nothing starts it.</summary>
    public IEnumerator delay_showbanner()
    {
        yield return new WaitForSecondsRealtime(1f);
        var facade = Nx_Interface.current;
        if (!LiveObject.IsLive(facade)) yield break;
        if (VariableSystem.IsShowBanner) facade!.ShowBanner("", 0);
        else facade!.DestroyBanner();
    }

    /// <summary>The continuation, made to run at most once.</summary>
    private static Action Once(Action? action)
    {
        bool ran = false;
        return () =>
        {
            if (ran) return;
            ran = true;
            try { action?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "interstitial decision continuation"); }
        };
    }
}

/// <summary>The short loading overlay of an ad run: it switches itself off after its time.</summary>
public sealed class LoadingAds : Component
{
    public float timeDelay = ShowAds.OverlaySeconds;
    public bool isDeactive = true;

    protected override void OnEnable()
    {
        if (isDeactive) StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(timeDelay);
        Node.SetActive(false);
    }

    /// <summary>A dim over the screen with a line of text, on a canvas above the windows, off until used.</summary>
    public static LoadingAds Build(Node parent, float seconds)
    {
        var node = new Node("LoadingInterAds", parent);
        node.SetActive(false);
        node.AddComponent<RectTransform>().Stretch();
        node.AddComponent<Canvas>().sortingOrder = AdLayer.SortingOrder - 10;
        UiTree.Dim(node, 0.55f);
        WindowLook.Label(node, "Text", "Loading...", new Vector2(0.5f, 0.5f), new Vector2(500, 100), 48f, onLight: false);
        var overlay = node.AddComponent<LoadingAds>();
        overlay.timeDelay = seconds;
        return overlay;
    }
}
