/*
 * Shows today's free-reward count and passes the watch tap on to MonetisationMap, without paying
 * anything itself. The count lives in the profile, and every refresh goes through
 * OnChangedFreeReward, which reads it anew. Refreshes come from enabling, from RefreshWindow, from
 * a watched reward and from the profile's new-day event. Build takes its card from
 * ShopTemplates.FreeReward and hands the card's parts to the window's fields.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The map's free-coins window: the day's free rewards for rewarded ads, paid by the map controller.</summary>
public sealed class PopupFreeCoins : PopUpsController
{
    public Image? imgProcess;
    public Text? txtWatchAds, txtInfo;
    public Node?[] arrObjBoxGifts = [];
    public Node? objBtnWatch;

    /// <summary>
    /// The profile subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// object even if DadorudIdavud.Instance has changed since.
    /// </summary>
    private DadorudIdavud? _profile;

    public PopupFreeCoins() => HookWhileEnabled(() => MonetisationMap.OnWatchedFreeReward += OnChangedFreeReward, () => MonetisationMap.OnWatchedFreeReward -= OnChangedFreeReward);

    protected override void OnEnable()
    {
        _profile = DadorudIdavud.Instance;
        if (_profile != null) _profile.NewDayEvent += OnChangedFreeReward;
        OnChangedFreeReward();
    }

    protected override void OnDisable()
    {
        if (_profile != null) _profile.NewDayEvent -= OnChangedFreeReward;
        _profile = null;
    }

    /// <summary>Built from its template, the window is enabled before its panel is wired.</summary>
    public override void RefreshWindow()
    {
        OnChangedFreeReward();
        base.RefreshWindow();
    }

    /// <summary>
    /// Without a profile the count is taken as 0. At 5 the fill is half, the first gift box is
    /// hidden and the button reads "Watch (5/10)"; at 10 the button is hidden too. Parts not wired
    /// yet are skipped, so an early call does no harm.
    /// </summary>
    public void OnChangedFreeReward() =>
        FreeRewardPanel.Show(DadorudIdavud.Instance?.FreeRewardCount ?? 0, imgProcess, arrObjBoxGifts, objBtnWatch, txtInfo, txtWatchAds, inShop: false);

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
        CloseWindow(true);
    }

    public void _OnClickWatchAds()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        MonetisationMap.Current?._OnClickWatchAdsFree(false);
    }

    public static readonly NodeTemplate Template = new("FreeCoinsPrefab", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupFreeCoins>(parent, "FreeCoinsPrefab", new Vector2(640, 440), out var panel);
        WindowLook.Title(panel, "Free Coins");
        var card = ShopTemplates.FreeReward(panel.Node, "FreeReward", inShop: false, out var rect);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        // Half the height is added because the position is that of the pivot: with a centred
        // pivot, a card 200 high sits at 210 and spans 110 to 310 from the anchored edge.
        rect.anchoredPosition = new Vector2(0, 110 + ShopTemplates.FreeRewardHeight / 2f);
        rect.sizeDelta = new Vector2(ShopTemplates.RowWidth - 40f, ShopTemplates.FreeRewardHeight);
        rect.Node.GetComponent<Image>()!.spriteName = WindowArt.Frame;
        rect.Node.GetComponent<Image>()!.SliceBorder = WindowArt.FrameBorder;
        w.imgProcess = card.fill;
        w.arrObjBoxGifts = card.boxes;
        w.objBtnWatch = card.button;
        w.txtInfo = card.info;
        // The window's title names the card: its two info lines take the card's title place.
        rect.Node.Find("Title")?.SetActive(false);
        var info = card.info!.Node.GetComponent<RectTransform>()!;
        info.sizeDelta = new Vector2(440, 110);
        info.anchoredPosition = new Vector2(160, 74);
        w.txtWatchAds = card.buttonText;
        card.watch!.onClick += w._OnClickWatchAds;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }
}
