using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Scenes;

/// <summary>
/// The game's steps of the boot loader: the first-open record as it starts, the first app-open step
/// at 60 % of the bar, and the bonus balls set up as the first scene comes in.
/// </summary>
public static class BootSteps
{
    public static void Wire(LoadingMainScene loader)
    {
        loader.started = LogManager.LogFirstOpen;
        loader.stepped = TakeFirstAppOpenStep;
        loader.handingOver = ConfigBonusBalls;
    }

    private static void TakeFirstAppOpenStep(float fraction)
    {
        var facade = Nx_Interface.current;
        var analytics = Firebase_Analytics.current;
        if (fraction < 0.6f || VariableSystem.isRemoveAds || !LiveObject.IsLive(facade) || !LiveObject.IsLive(analytics)) return;
        if (!analytics!.showAOA || facade!.isShowedFirstAOA) return;
        facade.isShowedFirstAOA = true;
        Nx_Tracking.LogSessionStart();
    }

    private static void ConfigBonusBalls()
    {
        var bonus = BonusBallController.instance;
        if (LiveObject.IsLive(bonus)) bonus!.Config();
    }
}
