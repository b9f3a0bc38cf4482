/*
 * Offers the remove-ads pack and holds the continuation that must run after the window is gone.
 * Buying only asks the services facade for the pack; the window stays open until the result popup
 * calls OnHidePopup, which gives that popup the continuation and says whether a bonus was
 * promised. Closing by the button leaves the continuation in place and may store the
 * don't-show-again choice. The open window is found through the static instance, kept in the run's
 * state.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The remove-ads offer: opened after some interstitial runs with the run's continuation as its close
/// action, or from the home screen. Taking the pack hands that continuation to the result popup.
/// </summary>
public sealed class PopupRemoveAdsOffer : PopUpsController
{
    public static PopupRemoveAdsOffer? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The panel advertising the 200 extra coins.</summary>
    public Node? objBonus;
    public Toggle? tgNotShowAgain;
    public bool isBuyInHome;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // The comparison keeps a newer window registered when an older one is destroyed after it.
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        // Each opening starts unticked, so a tick left from before cannot be stored by a plain
        // close.
        if (tgNotShowAgain != null) tgNotShowAgain.isOn = false;
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        objBonus?.SetActive(BonusDue);
    }

    /// <summary>
    /// Decides both what the panel advertises and what OnHidePopup reports, so promise and payment
    /// agree. Away from home, a TimesShowOffer of 1 gives no bonus and 2 does; no profile counts as
    /// 0.
    /// </summary>
    private bool BonusDue => isBuyInHome || (DadorudIdavud.Instance?.TimesShowOffer ?? 0) > 1;

    /// <summary>Opened from the home screen: the bonus shows, the don't-show-again switch does not.</summary>
    public void OnShowHome()
    {
        // Stays set while the window is open, since OnHidePopup reads it through BonusDue at the
        // purchase. The panel is switched on directly, so it shows even if RefreshWindow ran
        // before this.
        isBuyInHome = true;
        objBonus?.SetActive(true);
        // The toggle sits on the box inside the row, so hiding the parent takes the label away
        // too.
        tgNotShowAgain?.Node.Parent?.SetActive(false);
    }

    public void _OnClickBuyNow()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_removeads);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Only ever stores true: closing unticked leaves an earlier choice as it was.
        if (tgNotShowAgain is { isOn: true } && DadorudIdavud.Instance is { } profile) profile.IsChooseNotShowRemoveAdsOffer = true;
        CloseWindow(false);
    }

    /// <summary>
    /// The remove-ads pack was granted: hands over the close action and closes. Answers whether this window offered
    /// the bonus; the result popup pays it, once for the purchase.
    /// </summary>
    public bool OnHidePopup(out Action? onClose)
    {
        // The action is taken and cleared before CloseWindow, so closing cannot run it here and
        // the caller becomes its sole owner.
        onClose = CloseAction;
        CloseAction = null;
        bool bonus = BonusDue;
        CloseWindow(false);
        return bonus;
    }

    public static Node Build(Node? parent)
    {
        var window = WindowLook.Frame<PopupRemoveAdsOffer>(parent, "PopupRemoveAdsOffer", new Vector2(620, 700), out var panel);
        WindowLook.Title(panel, "No more ads?");
        var icon = new Node("Icon", panel.Node);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(180, 180));
        var img = icon.AddComponent<Image>();
        img.spriteName = RewardArt.NoAds;
        img.raycastTarget = false;
        WindowLook.Label(panel.Node, "Message", "Play without breaks between levels. Reward breaks stay.",
            new Vector2(0.5f, 0.5f), new Vector2(540, 100), 32f);

        var bonus = new Node("Bonus", panel.Node);
        bonus.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(360, 70));
        WindowLook.Cell(bonus, "Frame", new Vector2(0.5f, 0.5f), new Vector2(360, 70));
        WindowLook.Label(bonus, "Text", "+200 coins", new Vector2(0.5f, 0.5f), new Vector2(340, 60), 36f, onLight: false);
        // Hidden until RefreshWindow or OnShowHome decides on the bonus.
        bonus.SetActive(false);
        window.objBonus = bonus;

        var again = new Node("NotShowAgain", panel.Node);
        again.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(420, 56));
        var box = WindowLook.Cell(again, "Box", new Vector2(0.16f, 0.5f), new Vector2(48, 48));
        // The toggle is added to this box, which therefore has to receive clicks.
        box.raycastTarget = true;
        var tick = new Node("Tick", box.Node);
        tick.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        tick.AddComponent<Image>().spriteName = CommonArt.BarFill;
        tick.SetActive(false);
        var toggle = box.Node.AddComponent<Toggle>();
        // The tick has no state of its own; it starts hidden to match a toggle that is off and
        // then follows its value.
        toggle.onValueChanged += on => tick.SetActive(on);
        window.tgNotShowAgain = toggle;
        WindowLook.Label(again, "Label", "Don't show again", new Vector2(0.62f, 0.5f), new Vector2(320, 50), 30f).alignment = TextAnchor.MiddleLeft;

        var buy = WindowLook.Button(panel.Node, "BuyNow", "Remove ads", new Vector2(0.5f, 0.88f), new Vector2(300, 90));
        buy.onClick += window._OnClickBuyNow;
        WindowLook.CloseButton(panel).onClick += window._OnClickClose;
        return window.Node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupRemoveAdsOffer? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
