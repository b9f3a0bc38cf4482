using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// A dormant ad component: no ad network is built into it, so every operation does nothing; no ad shows
/// and no callback is called. The first one to wake is <see cref="Instance"/>.
/// </summary>
public sealed class AdsControl : Component
{
    public static AdsControl? Instance { get => S.Instance; set => S.Instance = value; }

    public bool customBannerRequest;
    public bool customInterstitialRequest;
    public bool customRewardedAdRequest;

    // Ad unit identifiers; there is no ad network on the desktop, so none is set.
    public string androidBannerId = "";
    public string androidInterstitialId = "";
    public string iosBannerId = "";
    public string iosInterstitialId = "";

    public List<string> rewardAds = new();

    protected override void Awake()
    {
        if (LiveObject.IsLive(Instance) && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowInterstitial(Action? opened, Action? closed) { }

    public void ShowRewardedAd(Action<bool>? completed) { }

    public void ShowBanner() { }

    public void HideBanner() { }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public AdsControl? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The view of a native ad: its parts are set in the scene; showing and reloading do nothing.</summary>
public sealed class Nx_NativeAdsHandle : Component
{
    public Image? icon;
    public Image? adchoice;
    public Text? headLine;
    public Text? advertise;
    public Text? bodytext;
    public Text? ctaText;
    public Node? content;

    protected override void OnEnable() => Log.Info("SHOW NATIVE ADS");

    protected override void OnDisable() => Log.Info("DESTROY NATIVE ADS");

    public void ShowNativeAds() { }

    public void DestroyAndReloadNativeAds() { }
}
