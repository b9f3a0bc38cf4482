/*
 * Builds and runs the piggy bank window. RefreshWindow reads the bank from the player profile,
 * picks Buy or OK and remembers the amount in _coinAdd. Buy only starts the grant in Nx_Interface;
 * the outcome comes back through the OnBoughtIAPSuccess event, which opens the reward window and
 * closes this one. A cancelled or refused grant raises no such event, so the window stays open as
 * it was.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The piggy bank offer: how full the bank is, and from 1300 coins a Buy that pays the collected coins
/// (the pack tsrl_piggybank) and empties the bank. Below 1300 it only says how to fill it (OK).
/// </summary>
public sealed class PopupPiggyBank : PopUpsController
{
    public static readonly NodeTemplate Template = new("PopupPiggyBank", Build);

    /// <summary>
    /// Keep the marks in ascending order: the first and last entries are read as the lowest and
    /// highest mark.
    /// </summary>
    public List<int> lstRewards = [PopupShowPiggy.Mile1, PopupShowPiggy.Mile2];
    public Image? imgFillAmount;
    public Image? imgEyesPig;
    public string[] arrSprEyesPig = [PiggyArt.Eyes, PiggyArt.EyesFull];
    public Node? objBtnBuy, objBtnOk, objTxtOpen, objTxtPrice;
    public Text? txtCoinCollected;
    public Text? txtInfo;
    public RectTransform? panel;
    /// <summary>
    /// The bank as last read by RefreshWindow, kept because the grant resets the profile's bank
    /// before it raises the bought event.
    /// </summary>
    public int _coinAdd;

    /// <summary>
    /// The event is static and outlives the window, so the handler is attached only while the
    /// window is enabled.
    /// </summary>
    public PopupPiggyBank() => HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnBoughtIAPSuccess, () => Nx_Interface.OnBoughtIAPSuccess -= OnBoughtIAPSuccess);

    private int FirstMark => lstRewards.Count > 0 ? lstRewards[0] : PopupShowPiggy.Mile1;
    private int LastMark => lstRewards.Count > 0 ? lstRewards[^1] : PopupShowPiggy.Mile2;

    public override void RefreshWindow()
    {
        MrecInLevel.Show();
        // Without a live profile the bank counts as empty.
        int bank = LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance!.CoinCollectedPiggyBank : 0;
        // The cast matters: integer division would leave the bar at 0 until the bank reached its
        // maximum.
        if (imgFillAmount != null) imgFillAmount.fillAmount = bank / (float)DadorudIdavud.PiggyBankMax;
        if (txtCoinCollected != null) txtCoinCollected.text = bank.ToString(CultureInfo.InvariantCulture);
        // Both ends are inclusive, so a bank exactly at Mile1 or exactly at the maximum can be
        // bought.
        bool canBuy = bank >= PopupShowPiggy.Mile1 && bank <= DadorudIdavud.PiggyBankMax;
        objBtnBuy?.SetActive(canBuy);
        objBtnOk?.SetActive(!canBuy);
        objTxtOpen?.SetActive(true);
        objTxtPrice?.SetActive(false);
        // Index 1 holds the full bank's eyes, so the array needs two entries; the switch happens
        // at the same mark as the "full" text below.
        if (imgEyesPig != null) imgEyesPig.spriteName = arrSprEyesPig[bank >= LastMark ? 1 : 0];
        _coinAdd = bank;
        // A bank equal to FirstMark already gets the "almost full" text, and one equal to LastMark
        // the "full" text.
        if (txtInfo != null)
            txtInfo.text = bank < FirstMark
                ? "Win levels and collect " + FirstMark.ToString(CultureInfo.InvariantCulture) + " coins or more to buy it"
                : bank < LastMark
                    ? "Piggy Bank is almost full! Let's buy it at a great price! You can buy it now or keep collecting coins"
                    : "Piggy Bank is full! Let's buy it at a great price!";
        base.RefreshWindow();
    }

    public void _OnClickBuy()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // The pack may be granted later, from the store window's Get, or not at all, so nothing is
        // closed or paid here.
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_piggybank);
    }

    /// <summary>The bank was bought: its coins show in the reward window, whose close goes on with the chain in a level.</summary>
    public void OnBoughtIAPSuccess(IAP_Product product)
    {
        // The event is raised for other packs too, and a window already closing must not open a
        // second reward.
        if (product != IAP_Product.tsrl_piggybank || close) return;
        var gifts = new List<Gift> { new(GiftType.Coins, _coinAdd) };
        // Taken and cleared before CloseWindow, so the follow-up passes to the reward window and
        // does not also run when this window closes. Outside a level it is dropped; in a level
        // without a GUI controller it runs at once.
        var onClose = CloseAction;
        CloseAction = null;
        var gui = BubblesGuiController.Instance;
        if (gui != null)
        {
            gui.ShowPopupGift(ShopLevel.Board != null ? onClose : null);
            if (LiveObject.IsLive(PopupShowGift.instance)) PopupShowGift.instance!.OnShow(gifts, true, 0, -1, null);
        }
        else if (ShopLevel.Board != null) onClose?.Invoke();
        CloseWindow(true);
    }

    /// <summary>
    /// Unlike a purchase, this leaves CloseAction in place for CloseWindow.
    /// </summary>
    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupPiggyBank>(parent, "PopupPiggyBank", new Vector2(620, 920), out var panel);
        w.panel = panel;
        WindowLook.Title(panel, "Piggy Bank");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        w.txtInfo = WindowLook.Label(panel.Node, "Info", "", new Vector2(0.5f, 0.19f), new Vector2(540, 150), 32f);
        var piggy = PiggyFigure.Build(panel.Node, new Vector2(0.5f, 0.44f), 0.95f);
        // RefreshWindow sets these eyes directly. Playing one of the figure's timelines would
        // overwrite them, since each pose calls SetFull.
        w.imgEyesPig = piggy.eyes;

        var bar = new Node("Bar", panel.Node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(500, 52));
        var track = bar.Node.AddComponent<Image>();
        track.spriteName = CommonArt.BarTrack;
        track.raycastTarget = false;
        var fill = new Node("Fill", bar.Node).AddComponent<RectTransform>().Stretch().Node.AddComponent<Image>();
        fill.spriteName = LevelUiArt.ScoreFill;
        fill.filled = true;
        fill.raycastTarget = false;
        w.imgFillAmount = fill;
        // The marks are placed once, from the list's initial values; changing lstRewards later
        // does not move them.
        foreach (int mark in w.lstRewards)
        {
            // The mark's share of the bar's width. A mark equal to PiggyBankMax gives x = 1, so it
            // is shifted 8 units inwards and its label stops at 0.94; one at half the maximum
            // gives 0.5 and neither changes.
            float x = mark / (float)DadorudIdavud.PiggyBankMax;
            var m = new Node("Mark" + mark.ToString(CultureInfo.InvariantCulture), bar.Node).AddComponent<RectTransform>()
                .Place(new Vector2(x, 0.5f), new Vector2(x >= 1f ? -8 : 0, 0), new Vector2(12, 64));
            var mi = m.Node.AddComponent<Image>();
            mi.spriteName = PiggyArt.Mark;
            mi.raycastTarget = false;
            WindowLook.Label(bar.Node, "MarkLabel" + mark.ToString(CultureInfo.InvariantCulture), mark.ToString(CultureInfo.InvariantCulture),
                new Vector2(Math.Min(x, 0.94f), 1.75f), new Vector2(110, 40), 26f);
        }

        var coins = new Node("Collected", panel.Node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.605f), Vector2.Zero, new Vector2(260, 70));
        var icon = new Node("Icon", coins.Node).AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(56, 56));
        var iconImage = icon.Node.AddComponent<Image>();
        iconImage.spriteName = RewardArt.Coin;
        iconImage.raycastTarget = false;
        w.txtCoinCollected = WindowLook.Label(coins.Node, "Value", "0", new Vector2(0.6f, 0.5f), new Vector2(180, 64), 44f, onLight: false);

        var buy = WindowLook.Button(panel.Node, "Buy", "Buy", new Vector2(0.5f, 0.86f), new Vector2(300, 96));
        buy.onClick += w._OnClickBuy;
        w.objBtnBuy = buy.Node;
        // Relies on the button's caption being its first child, so the Price label has to be added
        // after it.
        w.objTxtOpen = buy.Node.GetChild(0);
        var price = WindowLook.Label(buy.Node, "Price", "", new Vector2(0.5f, 0.44f), new Vector2(260, 70), 38f, onLight: false);
        w.objTxtPrice = price.Node;
        // Shares its anchor with Buy, which works because RefreshWindow shows exactly one of the
        // two.
        var ok = WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.86f), new Vector2(260, 96), WindowLook.Pill.Blue);
        ok.onClick += w._OnClickClose;
        w.objBtnOk = ok.Node;
        return w.Node;
    }
}
