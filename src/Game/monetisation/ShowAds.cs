/// <summary>The end-of-level interstitial decision. No interstitial is ever shown, so the continuation runs at once.</summary>
public sealed class ShowAds : Component // TODO: derive from Singleton<> once the shared singleton bases land
{
    public void CheckShowInterAds(string where, Action? action)
    {
        action?.Invoke();
    }
}
