/*
 * Offers the premium track and closes itself once the purchase is reported. Buy only calls
 * GrantPack; the window closes when OnBoughtIAP, hooked to a static event while the window is
 * enabled, receives tsrl_premiumpass. Update copies the season's time left into the plate made by
 * TimerBox, which PopupPremiumPass uses for its own timer too.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The premium track's offer: what it opens, the season's time left, and Buy (the pack tsrl_premiumpass).</summary>
public sealed class PopupShowBuyPremiumPass : PopUpsController
{
    public static readonly NodeTemplate Template = new("BuyPremiumPassPrefab", Build);

    public Text? txtTimer;
    public RectTransform? panel;

    public PopupShowBuyPremiumPass() => HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnBoughtIAP, () => Nx_Interface.OnBoughtIAPSuccess -= OnBoughtIAP);

    public override void RefreshWindow()
    {
        // The live check comes first because Current is dereferenced right after it; IsShowMrec
        // switches the call off.
        if (LiveObject.IsLive(Nx_Ads.Current) && VariableSystem.IsShowMrec) Nx_Ads.Current!.ShowMRec();
        base.RefreshWindow();
    }

    protected override void Update()
    {
        var text = CheckerPremiumPass.instance?.TimeLeftText();
        if (text != null && txtTimer != null) txtTimer.text = text;
    }

    public void _OnClickBuy()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_premiumpass);
    }

    public void OnBoughtIAP(IAP_Product product)
    {
        // The event carries whichever product was bought, so others are ignored; the close test
        // avoids closing twice.
        if (product == IAP_Product.tsrl_premiumpass && !close) CloseWindow(true);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Unlike the pass window's close, this one does not call InitHomeNormal.
        CloseWindow(true);
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupShowBuyPremiumPass>(parent, "BuyPremiumPassPrefab", new Vector2(600, 640), out var panel);
        w.panel = panel;
        WindowLook.Title(panel, "Premium Pass");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        // Anchor heights are fractions of the 640-high panel: picture, text, timer and button at
        // 0.32, 0.56, 0.7 and 0.86 fall at about 205, 358, 448 and 550.
        ItemGiftPremium.Picture(panel.Node, "Icon", RewardArt.PremiumPass, new Vector2(0.5f, 0.32f), new Vector2(170, 170));
        WindowLook.Label(panel.Node, "Info", "Unlock the premium rewards of every pass level this season!", new Vector2(0.5f, 0.56f), new Vector2(520, 110), 32f);
        w.txtTimer = TimerBox(panel.Node, new Vector2(0.5f, 0.7f), Vector2.Zero);
        WindowLook.Button(panel.Node, "Buy", "Buy", new Vector2(0.5f, 0.86f), new Vector2(280, 96)).onClick += w._OnClickBuy;
        return w.Node;
    }

    /// <summary>The season's time left on a dark plate with a clock; returns its text.</summary>
    internal static Text TimerBox(Node parent, Vector2 anchor, Vector2 position)
    {
        // The position is an offset from the anchor: the pass window passes 104 from the panel's
        // edge, the offer none from its 0.7 line.
        var timer = new Node("Timer", parent).AddComponent<RectTransform>().Place(anchor, position, new Vector2(260, 52));
        var bg = timer.Node.AddComponent<Image>();
        bg.spriteName = PassArt.Header;
        bg.raycastTarget = false;
        ItemGiftPremium.Picture(timer.Node, "Clock", LevelUiArt.TargetClock, new Vector2(0f, 0.5f), new Vector2(44, 44)).rectTransform!.anchoredPosition = new Vector2(30, 0);
        // Starts empty until the owner's Update writes to it. The anchor at 0.57 of 260, about
        // 148, shifts the text right to leave room for the clock at 30.
        var text = WindowLook.Label(timer.Node, "Text", "", new Vector2(0.57f, 0.5f), new Vector2(190, 46), 32f, onLight: false);
        text.wrap = false;
        return text;
    }
}
