namespace Tessaril.Engine.Ads;

/// <summary>The five ad formats of a mediation service.</summary>
public enum AdFormat { Interstitial = 0, Rewarded = 1, AppOpen = 2, Banner = 3, MRec = 4 }

/// <summary>A paid impression: the revenue in currency units and, as some networks report it, in micros.</summary>
public sealed record AdRevenue(AdFormat Format, string AdUnit, string Network, string FormatText, double Revenue,
    string Placement = "", string Currency = "USD", long ValueMicros = 0);

/// <summary>
/// An ad network as a mediation service offers it: ads are loaded per ad unit, shown when ready, and
/// every outcome comes back as an event on the frame loop (never from inside the call that caused it).
/// </summary>
public interface IAdNetwork
{
    string Name { get; }

    /// <summary>Starts the network; done is called with whether it started.</summary>
    void Initialize(Action<bool> done);

    void Load(AdFormat format, string adUnit);

    bool IsReady(AdFormat format, string adUnit);

    /// <summary>Shows a loaded ad; the banner and the MREC stay until <see cref="Hide"/>.</summary>
    void Show(AdFormat format, string adUnit);

    /// <summary>Hides the banner or the MREC.</summary>
    void Hide(AdFormat format, string adUnit);

    event Action<AdFormat, string>? Loaded;
    event Action<AdFormat, string, string>? LoadFailed;
    event Action<AdFormat, string>? Displayed;
    event Action<AdFormat, string>? Hidden;
    event Action<AdFormat, string, string>? DisplayFailed;
    event Action<AdFormat, string>? RewardReceived;
    event Action<AdRevenue>? Paid;
}

/// <summary>What listens to an ad network's events.</summary>
public interface IAdListener
{
    void OnAdLoaded(AdFormat format, string adUnit);
    void OnAdLoadFailed(AdFormat format, string adUnit, string error);
    void OnAdDisplayed(AdFormat format, string adUnit);
    void OnAdHidden(AdFormat format, string adUnit);
    void OnAdDisplayFailed(AdFormat format, string adUnit, string error);
    void OnAdRewardReceived(AdFormat format, string adUnit);
    void OnAdPaid(AdRevenue revenue);
}

/// <summary>An ad network's events, for the networks to raise and their listeners to attach to.</summary>
public abstract class AdNetworkBase : IAdNetwork
{
    public abstract string Name { get; }
    public abstract void Initialize(Action<bool> done);
    public abstract void Load(AdFormat format, string adUnit);
    public abstract bool IsReady(AdFormat format, string adUnit);
    public abstract void Show(AdFormat format, string adUnit);
    public abstract void Hide(AdFormat format, string adUnit);

    public event Action<AdFormat, string>? Loaded;
    public event Action<AdFormat, string, string>? LoadFailed;
    public event Action<AdFormat, string>? Displayed;
    public event Action<AdFormat, string>? Hidden;
    public event Action<AdFormat, string, string>? DisplayFailed;
    public event Action<AdFormat, string>? RewardReceived;
    public event Action<AdRevenue>? Paid;

    protected void RaiseLoaded(AdFormat f, string unit) => Loaded?.Invoke(f, unit);
    protected void RaiseLoadFailed(AdFormat f, string unit, string error) => LoadFailed?.Invoke(f, unit, error);
    protected void RaiseDisplayed(AdFormat f, string unit) => Displayed?.Invoke(f, unit);
    protected void RaiseHidden(AdFormat f, string unit) => Hidden?.Invoke(f, unit);
    protected void RaiseDisplayFailed(AdFormat f, string unit, string error) => DisplayFailed?.Invoke(f, unit, error);
    protected void RaiseRewardReceived(AdFormat f, string unit) => RewardReceived?.Invoke(f, unit);
    protected void RaisePaid(AdRevenue revenue) => Paid?.Invoke(revenue);
}

/// <summary>Attaches a listener to every event of a network, or takes it off again.</summary>
public static class AdListening
{
    public static void Listen(this IAdNetwork n, IAdListener l)
    {
        n.Loaded += l.OnAdLoaded;
        n.LoadFailed += l.OnAdLoadFailed;
        n.Displayed += l.OnAdDisplayed;
        n.Hidden += l.OnAdHidden;
        n.DisplayFailed += l.OnAdDisplayFailed;
        n.RewardReceived += l.OnAdRewardReceived;
        n.Paid += l.OnAdPaid;
    }

    public static void StopListening(this IAdNetwork n, IAdListener l)
    {
        n.Loaded -= l.OnAdLoaded;
        n.LoadFailed -= l.OnAdLoadFailed;
        n.Displayed -= l.OnAdDisplayed;
        n.Hidden -= l.OnAdHidden;
        n.DisplayFailed -= l.OnAdDisplayFailed;
        n.RewardReceived -= l.OnAdRewardReceived;
        n.Paid -= l.OnAdPaid;
    }
}

/// <summary>Puts an ad on the screen: a full-window panel, or the banner and the MREC boxes.</summary>
public interface IAdPresenter
{
    /// <summary>
    /// Shows a full-window panel of the format. rewardEarned runs once when a rewarded panel has
    /// earned its reward; closed runs once when the panel goes. False when nothing can be shown.
    /// </summary>
    bool ShowFullWindow(AdFormat format, Action rewardEarned, Action closed);

    /// <summary>Shows or hides the banner or the MREC box.</summary>
    void ShowBox(AdFormat format, bool visible);
}

/// <summary>The user-consent service of an ad network.</summary>
public interface IConsentService
{
    /// <summary>Asks for the consent information; done gets an error text, or null.</summary>
    void RequestInfo(Action<string?> done);

    /// <summary>Shows the consent form when one is required; dismissed gets a form error, or null.</summary>
    void LoadAndShowFormIfRequired(Action<string?> dismissed);

    /// <summary>Ads may be requested.</summary>
    bool CanRequestAds { get; }
}

/// <summary>The consent service of this build: no form is ever required and ads may be requested.</summary>
public sealed class LocalConsentService : IConsentService
{
    public void RequestInfo(Action<string?> done) => done(null);

    public void LoadAndShowFormIfRequired(Action<string?> dismissed) => dismissed(null);

    public bool CanRequestAds => true;
}

/// <summary>The ad services of a host. Left empty, the game puts in its local ones.</summary>
public sealed class AdServices
{
    public IAdNetwork? Mediation { get; set; }
    public IAdNetwork? Second { get; set; }
    public IConsentService? Consent { get; set; }
}
