using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The ads' side of the windows: the ad settings, the ad service and the ad layer of the run.</summary>
public sealed class AdSideLink : IAdSide
{
    private static readonly AdSideLink Instance = new();

    /// <summary>Wires this run's windows to the ads.</summary>
    public static void Wire() => AdSide.Current = Instance;

    public bool MrecAllowed => VariableSystem.IsShowMrec;

    public bool DestroyMrec()
    {
        if (!LiveObject.IsLive(Nx_Ads.Current)) return false;
        Nx_Ads.Current!.DestroyMREC();
        return true;
    }

    public IAdBoxes? Boxes => AdLayer.Current;
}
