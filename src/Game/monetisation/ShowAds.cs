using Vantor;

/// <summary>The end-of-level interstitial decision. No interstitial is ever shown, so the continuation runs at once.</summary>
public sealed class ShowAds : Singleton<ShowAds>
{
    /// <summary>The app runs in its store-review mode; never in this build.</summary>
    public static bool IsForReview => false;

    /// <summary>The placement of the last decision asked for (none before the first).</summary>
    public string? LastPlacement { get; private set; }

    /// <summary>Hides the banner.</summary>
    public static void DesTroyBanner()
    {
        if (LiveObject.IsLive(Nx_Interface.current)) Nx_Interface.current!.DestroyBanner();
    }

    public void CheckShowInterAds(string where, Action? action)
    {
        LastPlacement = where;
        action?.Invoke();
    }
}
