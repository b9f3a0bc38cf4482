/// <summary>The end-of-level interstitial decision. No interstitial is ever shown, so the continuation runs at once.</summary>
public sealed class ShowAds : Singleton<ShowAds>
{
    public void CheckShowInterAds(string where, Action? action)
    {
        action?.Invoke();
    }
}
