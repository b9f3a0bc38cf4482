using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// Shown when a coin price cannot be paid (a booster, moves, a wheel spin): it leads to the coin shop. In a
/// level it carries the medium-rectangle ad; it remembers whether the ad should come back after it and
/// after the coin shop it opens, which it should not while the lucky wheel is open.
/// </summary>
public sealed class PopupNotEnoughCoins : PopUpsController
{
    public static PopupNotEnoughCoins? instance { get => S.instance; set => S.instance = value; }

    public bool isShowMRECOnDestroy = true;

    public bool IsShowMRECOnDestroy { set => isShowMRECOnDestroy = value; }

    /// <summary>The lucky wheel window is open.</summary>
    public static bool IsLuckyWheelOpen => BubblesGuiController.Instance?.CurrentPopupLuckyWheel is { } wheel && wheel.IsOpened();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        if (ShopLevel.Board == null || !LiveObject.IsLive(Nx_Ads.Current)) return;
        Nx_Ads.Current!.ShowMRec();
        isShowMRECOnDestroy = !IsLuckyWheelOpen;
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(!isShowMRECOnDestroy);
    }

    public void _OnClickOpenShop()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowShopCoinInGame();
        var shop = PopupShopCoinsInGame.instance;
        if (LiveObject.IsLive(shop)) shop!.IsShowMRECOnDestroy = isShowMRECOnDestroy;
        CloseWindow(true);
    }

    public static readonly NodeTemplate Template = new("NotEnoughCoinPrefab", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupNotEnoughCoins>(parent, "NotEnoughCoinPrefab", new Vector2(600, 560), out var panel);
        WindowLook.Title(panel, "Not enough coins");
        ShopTemplates.Showcase(panel.Node, new Vector2(0.5f, 0.38f), ShopArt.CoinPile(4), 170f);
        WindowLook.Label(panel.Node, "Message", "Get more coins in the shop!", new Vector2(0.5f, 0.64f), new Vector2(520, 60), 34f);
        var shop = WindowLook.Button(panel.Node, "Shop", "Shop", new Vector2(0.5f, 0.84f), new Vector2(280, 96));
        shop.onClick += w._OnClickOpenShop;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupNotEnoughCoins? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
