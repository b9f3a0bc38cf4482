using Tessaril.Engine.Core;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>
/// The test host with the game's long-lived objects (profile, facade, ads layer, analytics) and one of
/// its scenes loaded: the map by default. The "store" and "ads" settings are the test's.
/// </summary>
public sealed class StoreHost : GameTestHost
{
    public StoreHost(string store = ServiceSettings.StoreFree, string ads = ServiceSettings.AdsRewarded, int scene = GameScenes.Map,
        bool developer = false, DateTime? utc = null, string? resourceDir = null, Action<Settings>? settings = null,
        Action<Host>? before = null)
        : base(utc: utc, developer: developer, resourceDir: resourceDir, settings: Make(store, ads, settings))
    {
        BubblesGuiController.CountPopupOpening = 0;
        GameScenes.RegisterAll(Host);
        TakeTodaysDailyReward();
        before?.Invoke(Host);
        BootObjects.Create();
        Host.StepFrames(2);
        if (scene > 0) Load(scene);
    }

    private static Settings Make(string store, string ads, Action<Settings>? edit)
    {
        var s = new Settings { store = store, ads = ads };
        edit?.Invoke(s);
        return s;
    }

    public DadorudIdavud Profile => DadorudIdavud.Instance!;
    public Nx_Interface Facade => Nx_Interface.current!;
    public BubblesGuiController Gui => BubblesGuiController.Instance!;

    public void Load(int scene)
    {
        Host.Scenes.LoadScene(scene);
        Host.StepFrames(10);
    }

    public StoreWindow Store => StoreWindow.Prefab.Instance!;

    /// <summary>Asks for the pack and presses Get in the store window.</summary>
    public void Grant(IAP_Product product)
    {
        Facade.GrantPack(product);
        TakeOffer();
    }

    /// <summary>Presses Get in the store window that a buy button opened.</summary>
    public void TakeOffer()
    {
        Run(0.3f);
        Assert.True(Store.IsShowing, "the store window offers the pack");
        Tap(Store.btnGet!);
        Run(0.3f);
    }

    /// <summary>The pack contents popup that is open, if any.</summary>
    public PopupShowGiftPack? ContentsPopup => LiveObject.IsLive(PopupShowGiftPack.instance) && !PopupShowGiftPack.instance!.close ? PopupShowGiftPack.instance : null;

    /// <summary>The result popup when it shows.</summary>
    public PopupPurchaseSuccess? ResultPopup
    {
        get
        {
            var r = PopupPurchaseSuccess.Prefab.instance?.GetComponent<PopupPurchaseSuccess>();
            return LiveObject.IsLive(r) && r!.IsShowing ? r : null;
        }
    }

    public override void Dispose()
    {
        BubblesGuiController.CountPopupOpening = 0;
        base.Dispose();
    }
}
