using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The services facade as the sign-in, settings, reminder and remote-config code sees it.</summary>
public interface IServicesFacade
{
    /// <summary>The banner may show; asking while it may not hides the banner.</summary>
    bool IsShowBanner { get; }

    bool IsShowMrec { get; }

    /// <summary>The app runs in its store-review mode.</summary>
    bool IsForReview { get; }

    /// <summary>Seconds left in the running season of the season pass; 0 without a season checker.</summary>
    double PremiumPassTimeLeft { get; }

    /// <summary>A sign-in is under way.</summary>
    bool isFbProcess { get; set; }

    void ShowInterAds(string where, int level, Action<bool>? action);

    void DestroyBanner();

    void ShowMRec();

    void DestroyMREC();

    void RateInApp();

    void OnInitNotifyProgress();

    void OnProcessedFb();
}

public static class ServicesFacade
{
    private sealed class RunFields
    {
        public Component? Facade;
    }

    /// <summary>The services facade of the boot scene, set by it.</summary>
    public static Component? Facade { get => RunState.Get<RunFields>().Facade; set => RunState.Get<RunFields>().Facade = value; }

    /// <summary>The running facade; none once its scene has gone.</summary>
    public static IServicesFacade? Current => Facade is IServicesFacade f && LiveObject.IsLive(Facade) ? f : null;
}
