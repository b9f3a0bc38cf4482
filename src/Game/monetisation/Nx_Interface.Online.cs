/*
 * Answers the online code's questions through IServicesFacade by forwarding to ad settings, the
 * pass checker and the ads layer, with nothing done when no ads layer is live.
 */
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>The facade's answers to the online code.</summary>
public sealed partial class Nx_Interface : IServicesFacade
{
    bool IServicesFacade.IsShowBanner => VariableSystem.IsShowBanner;

    bool IServicesFacade.IsShowMrec => VariableSystem.IsShowMrec;

    bool IServicesFacade.IsForReview => ShowAds.IsForReview;

    double IServicesFacade.PremiumPassTimeLeft => CheckerPremiumPass.instance?.GetTimLeft() ?? 0;

    /// <summary>
    /// Forwards to the public field of the same name, which ShowAppOpenAd checks before offering an
    /// ad.
    /// </summary>
    bool IServicesFacade.isFbProcess { get => isFbProcess; set => isFbProcess = value; }

    void IServicesFacade.ShowMRec()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    void IServicesFacade.DestroyMREC()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }
}
