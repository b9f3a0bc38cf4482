/*
 * Shows the outcome of a purchase and, for a remove-ads pack bought from an offer, also pays a
 * coin bonus. OnShow picks the look from the product id, fills the coin line, then closes the
 * offer window and takes over its close action. The OK button leads to _OnClickClose, which hides
 * the panel and runs that action last. Build makes the node tree for the path that Prefab refers
 * to, with the looks switched off until OnShow chooses.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The result popup of remove-ads, the coin packs, the premium pass and the offers: one copy made on first
/// use and kept across scenes. Under a medium-rectangle ad it sits in the space below it, smaller.
/// </summary>
public sealed class PopupPurchaseSuccess : UIUnit<UnitResult?>
{
    public const string TemplatePath = "Game/GUI/PurchaseSuccess";
    /// <summary>
    /// The bonus panel built in PopupRemoveAdsOffer spells out "+200 coins" as plain text, so the
    /// two have to change together.
    /// </summary>
    public const int RemoveAdsBonus = 200;
    public const float ScaleUnderMrec = 0.75f;

    /// <summary>Where the panel sits below a medium-rectangle ad (canvas y grows downwards).</summary>
    public static readonly Vector2 PositionUnderMrec = new(0, 260);

    public static readonly ResourcePrefab<PopupPurchaseSuccess> Prefab = new(TemplatePath);

    public RectTransform? rectTween;
    public Text? txtValueCoin;
    public Node? objAds, objCoins, objPremiumPass, objPack, objTextDesAds;
    public IAPConfig? iapConfig;
    public bool isTurnOffMrec = true;
    public Action? OnEventRemoveAdsOffer;

    /// <summary>The medium-rectangle ad was shown with this result.</summary>
    public bool IsMrecShown { get; private set; }

    /// <summary>
    /// Set by Hide and cleared only by the next OnShow; it blocks a second OK click while the
    /// shrink is still playing.
    /// </summary>
    private bool _closing;

    /// <summary>
    /// Runs before the first instance or the first read of Prefab, so the path has a builder by
    /// then. A template already registered under the path is kept.
    /// </summary>
    static PopupPurchaseSuccess()
    {
        if (!NodeTemplates.Contains(TemplatePath)) NodeTemplates.Register(TemplatePath, Build);
    }

    public bool IsShowing => Node.ActiveSelf && !_closing;

    /// <summary>
    /// A coinAdd of -1 stands for the pack's own amount: with config.coinAdd at 500, -1 shows
    /// "+500", while 0 shows "+0".
    /// </summary>
    public void OnShow(IAPConfig config, int coinAdd)
    {
        Show(null, null);
        // The instance is reused, so the flag left by the last Hide must go, or the OK button
        // would ignore clicks.
        _closing = false;
        iapConfig = config;
        var product = config.idProduct;

        IsMrecShown = VariableSystem.IsShowMrec && ShopLevel.Board != null && LiveObject.IsLive(Nx_Ads.Current);
        if (IsMrecShown) Nx_Ads.Current!.ShowMRec();

        objAds?.SetActive(product == IAP_Product.tsrl_removeads);
        objCoins?.SetActive(product is >= IAP_Product.tsrl_coinpack1 and <= IAP_Product.tsrl_coinpack7 or IAP_Product.tsrl_piggybank);
        objPremiumPass?.SetActive(product == IAP_Product.tsrl_premiumpass);
        // Catches products above coin pack 7 in enum order, except the piggy bank and the pass, so
        // a product added there gets the gift box look without a change here.
        objPack?.SetActive(product > IAP_Product.tsrl_coinpack7 && product != IAP_Product.tsrl_piggybank && product != IAP_Product.tsrl_premiumpass);
        objTextDesAds?.SetActive(true);
        txtValueCoin?.Node.SetActive(product != IAP_Product.tsrl_premiumpass && product != IAP_Product.tsrl_removeads);

        if (coinAdd == -1) coinAdd = config.coinAdd;
        SetCoinText(coinAdd);

        if (config.isRemoveAdsPack)
        {
            // One bonus for a purchase made from an offer of it: the remove-ads offer window's, or a bonus button's.
            bool bonus = false;
            var offer = PopupRemoveAdsOffer.instance;
            if (LiveObject.IsLive(offer))
            {
                // Called even when the profile flag alone would earn the bonus, because it also
                // closes the offer and gives up its continuation, which then waits for this
                // popup's OK.
                bonus = offer!.OnHidePopup(out var onClose);
                OnEventRemoveAdsOffer = onClose;
            }
            var profile = DadorudIdavud.Instance;
            // Both sources meet in one condition, so a purchase that satisfies both still pays 200
            // once. Clearing the flag keeps it from paying again on a later purchase.
            if (LiveObject.IsLive(profile) && (bonus || profile!.IsBuyRemoveAdsWithOffer))
            {
                profile!.IsBuyRemoveAdsWithOffer = false;
                objCoins?.SetActive(true);
                txtValueCoin?.Node.SetActive(true);
                SetCoinText(RemoveAdsBonus);
                profile.AddCoins(RemoveAdsBonus);
                // The description is anchored at 0.69 of the 620-unit panel and the coin line at
                // 0.66, under 19 units apart, so they would overlap.
                objTextDesAds?.SetActive(false);
            }
        }

        // Once ads are removed the panel opens centred at full size, even if IsMrecShown was set
        // above.
        bool underMrec = IsMrecShown && !VariableSystem.isRemoveAds;
        if (rectTween != null)
        {
            rectTween.anchoredPosition = underMrec ? PositionUnderMrec : Vector2.Zero;
            UnitLook.GrowIn(rectTween.Node, underMrec ? ScaleUnderMrec : 1f, Showed);
        }
        else Showed();
        Sound?.PlayClip(0f, Sounds.Gift);
    }

    private static SoundMaster? Sound => SoundMaster.Instance;

    private void SetCoinText(int coins)
    {
        if (txtValueCoin != null) txtValueCoin.text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    public void _OnClickClose()
    {
        if (_closing || !Node.ActiveSelf) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Hide();
        var product = iapConfig?.idProduct ?? IAP_Product.None;
        var board = ShopLevel.Board;
        if (product is IAP_Product.tsrl_premiumpass or IAP_Product.tsrl_coinpack3
            && board != null && !board.IsEndGame && !board.IsShowShopIngame)
            Nx_Interface.current?.OnBoughtAndGiftedIAP();
        // Copied and cleared before the call, so the action runs once and one set during the call
        // is not wiped.
        var onClose = OnEventRemoveAdsOffer;
        OnEventRemoveAdsOffer = null;
        if (onClose == null) return;
        try { onClose(); }
        catch (Exception e) { Log.Exception(e, "result popup close action"); }
    }

    /// <summary>Removes the medium-rectangle ad and hides the popup.</summary>
    public void Hide()
    {
        _closing = true;
        if (isTurnOffMrec && LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
        PopUpsController.Sound?.SoundPlayCloseWindow(0f);
        // Hided waits for the shrink to end; without a panel to animate it runs at once.
        if (rectTween != null) UnitLook.ShrinkOut(rectTween.Node, () => Hided(null));
        else Hided(null);
    }

    private static Node Build(Node? parent)
    {
        var w = UnitLook.Root<PopupPurchaseSuccess>(parent, "PurchaseSuccess", 160, out var root);
        var panel = WindowLook.Panel(root, new Vector2(0.5f, 0.5f), new Vector2(600, 620));
        w.rectTween = panel;
        WindowLook.Title(panel, "Thank you!");

        var glow = Icon(panel.Node, "Glow", RewardArt.Glow, new Vector2(0.5f, 0.34f), 360);
        glow.Node.AddComponent<Spin>();
        w.objAds = Look(panel.Node, "Ads", RewardArt.NoAds, "No more ads!");
        w.objTextDesAds = WindowLook.Label(w.objAds, "Description", "Breaks between levels are gone for good. Reward breaks stay.",
            new Vector2(0.5f, 0.69f), new Vector2(520, 80), 28f).Node;
        w.objCoins = Look(panel.Node, "Coins", RewardArt.Coin, "");
        w.objPremiumPass = Look(panel.Node, "PremiumPass", RewardArt.PremiumPass, "Premium track unlocked!");
        w.objPack = Look(panel.Node, "Pack", RewardArt.GiftBox, "");
        w.txtValueCoin = WindowLook.Label(panel.Node, "CoinValue", "", new Vector2(0.5f, 0.66f), new Vector2(400, 80), 60f, onLight: false);
        var ok = WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.86f), new Vector2(240, 90));
        ok.onClick += w._OnClickClose;
        return root;
    }

    /// <summary>One of the four looks: a big icon and a line under it, over the whole panel.</summary>
    private static Node Look(Node panel, string name, string icon, string line)
    {
        var look = new Node(name, panel);
        look.AddComponent<RectTransform>().Stretch();
        Icon(look, "Icon", icon, new Vector2(0.5f, 0.34f), 190);
        if (line.Length > 0) WindowLook.Label(look, "Line", line, new Vector2(0.5f, 0.56f), new Vector2(520, 70), 40f);
        look.SetActive(false);
        return look;
    }

    private static Image Icon(Node parent, string name, string sprite, Vector2 anchor, float size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(size, size));
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }
}
