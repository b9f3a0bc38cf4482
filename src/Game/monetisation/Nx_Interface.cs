using Vantor;

/// <summary>
/// The services facade of the boot scene. The desktop build shows no ads: a rewarded request is logged
/// and answered once with false.
/// </summary>
public sealed class Nx_Interface : Component
{
    public static Nx_Interface? current;

    /// <summary>The boot loader has taken its first app-open step.</summary>
    public bool isShowedFirstAOA;

    /// <summary>A sign-in screen is up: the resume app-open ad holds off.</summary>
    public bool isFbProcess;

    /// <summary>The notification permission may be asked: the resume app-open ad holds off.</summary>
    public bool isInitNotifyProgress;

    /// <summary>A sign-in ended: the resume app-open ad may come back 2 s later.</summary>
    public void OnProcessedFb()
    {
        TweenExt.DelayAction(Node, 2f, () => isFbProcess = false);
    }

    public async void OnInitNotifyProgress()
    {
        isInitNotifyProgress = true;
        try { await Host.Delays.Delay(2f); }
        catch (OperationCanceledException) { return; }
        isInitNotifyProgress = false;
    }

    public void DestroyBanner()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.HideBanner();
    }

    protected override void Awake()
    {
        if (LiveObject.IsLive(current) && current != this)
        {
            Node.Destroy(Node);
            return;
        }
        current = this;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void ShowRewardAds(string where, int level, Action<bool>? callback)
    {
        if (VariableSystem.IsHackReward)
        {
            callback?.Invoke(true);
            return;
        }
        var ads = Nx_Ads.Current;
        if (LiveObject.IsLive(ads)) ads!.ShowRewardedAd(callback);
        else callback?.Invoke(false);
        LogManager.LogAds(AdsType.RewardedVideo, where, level);
    }

    public void ShowInterAds(string where, int level, Action<bool>? action)
    {
        var ads = Nx_Ads.Current;
        if (LiveObject.IsLive(ads)) ads!.ShowInterstitial(action);
        else action?.Invoke(false);
        LogManager.LogAds(AdsType.Interstitial, where, level);
    }
}
