/*
 * Build lays out the window and wires the two buttons and the price label. A tap on buy only asks
 * Nx_Interface for the grant and leaves the window open; OnBought closes it when
 * OnBoughtStarterPack is raised, which the constructor hooks only while the window is enabled. The
 * close button looks at ShopLevel.Board first, so that a loss waiting behind the offer is carried
 * on.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The starter pack's window: the pack's contents and its buy button; it closes once the pack is granted.
/// Closed during the loss that offered it, the loss goes on.
/// </summary>
public sealed class PopupStarterPack : PopUpsController
{
    public PopupStarterPack() => HookWhileEnabled(() => Nx_Interface.OnBoughtStarterPack += OnBought, () => Nx_Interface.OnBoughtStarterPack -= OnBought);

    public void OnBought() => CloseWindow(true);

    public void _OnClickBuy()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_starterpack);
    }

    public void _OnClickClose()
    {
        // A window already closing ignores the tap, so a second one cannot run OnLoseGame again.
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var board = ShopLevel.Board;
        if (board == null)
        {
            CloseWindow(true);
            return;
        }
        if (board.IsShowPackWhenLoseGame)
        {
            // Cleared before OnLoseGame, so the loss handling already finds the flag false.
            board.IsShowPackWhenLoseGame = false;
            board.OnLoseGame();
            CloseWindow(true);
            return;
        }
        CloseWindow(false);
    }

    public static readonly NodeTemplate Template = new("StarterPackPrefab", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupStarterPack>(parent, "StarterPackPrefab", new Vector2(620, 700), out var panel);
        // Without a product entry the title falls back to the fixed name and Contents receives
        // null.
        var config = InAppProductData.GetProduct(IAP_Product.tsrl_starterpack);
        WindowLook.Title(panel, config?.nameProduct ?? "Starter Pack");
        ShopTemplates.Showcase(panel.Node, new Vector2(0.5f, 0.34f), HomeArt.SideStarter, 220f);
        WindowLook.Label(panel.Node, "Once", "Only once, for new players!", new Vector2(0.5f, 0.56f), new Vector2(520, 50), 30f);
        var contents = new Node("Row", panel.Node);
        contents.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.67f), Vector2.Zero, new Vector2(360, 60));
        ShopTemplates.Contents(contents, config, new Vector2(0, 30));
        var buy = WindowLook.Button(panel.Node, "Buy", ShopTemplates.BuyText, new Vector2(0.5f, 0.85f), new Vector2(300, 100));
        var price = buy.Node.AddComponent<LocalizePrice>();
        price.idProduct = IAP_Product.tsrl_starterpack;
        // The button must have a child named "Label"; without it this line throws.
        price.localizePrice = buy.Node.Find("Label")!.GetComponent<Text>();
        buy.onClick += w._OnClickBuy;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }
}
