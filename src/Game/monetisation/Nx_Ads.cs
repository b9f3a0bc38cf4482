using Vantor;

/// <summary>The ads layer. No ad network on the desktop: every format is unavailable and answers at once.</summary>
public sealed class Nx_Ads : Component
{
    public static Nx_Ads? Current;

    public bool IsMrecShowing { get; private set; }

    /// <summary>Whether the banner is on screen: never, as no ad network runs here.</summary>
    public bool IsBannerShowing => false;

    protected override void Awake()
    {
        if (LiveObject.IsLive(Current) && Current != this)
        {
            Node.Destroy(Node);
            return;
        }
        Current = this;
    }

    protected override void Start()
    {
        if (VariableSystem.IsTestMediation) Log.Info("ads: mediation debugger requested (no ad network in this build)");
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    public void InitializeBannerAds() { }

    /// <summary>No app-open ad is ever ready.</summary>
    public void ShowAdIfReady() { }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void ShowMRec()
    {
        if (!VariableSystem.IsShowMrec) return;
        IsMrecShowing = true;
    }

    public void DestroyMREC()
    {
        if (VariableSystem.isRemoveAds) return;
        RkDebug.Log("Hide MREC");
        IsMrecShowing = false;
    }

    /// <summary>No ad is ever ready: the reward is not earned.</summary>
    public void ShowRewardedAd(Action<bool>? callback) => callback?.Invoke(false);

    /// <summary>No ad is ever shown.</summary>
    public void ShowInterstitial(Action<bool>? action) => action?.Invoke(false);
}
