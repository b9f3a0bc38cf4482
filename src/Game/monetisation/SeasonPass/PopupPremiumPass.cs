/*
 * Builds the season pass window in code and feeds its reward list. Build creates the nodes and
 * wires the buttons; RefreshWindow then makes this object the scroll list's source, sets what
 * depends on the premium track being bought, and after a short delay jumps to the row
 * IndexScrollCurrent picks. While the window is enabled, Nx_Interface.OnOpenPremiumPass runs the
 * refresh again, so lock and button follow an unlock. Progress comes from DadorudIdavud.Instance;
 * without a live one the window shows season 1, locked, at row 0.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The season pass window: the season's number and time left, and a scrolling list of the 25 pass levels
/// with their free, bonus and premium rewards, opened at the first reward still waiting. While the premium
/// track is not bought, a button offers it.
/// </summary>
public sealed class PopupPremiumPass : PopUpsController, IScrollListSource
{
    public const float CellSize = 222.5f;
    public const float JumpDelay = 0.1f;

    public static readonly NodeTemplate Template = new("PremiumPassPrefab", Build);

    public ScrollList? scroller;
    /// <summary>
    /// Optional maker of list cells; while it is null, GetCellView builds them with
    /// ItemLevelPremium.Build.
    /// </summary>
    public Func<Node, ItemLevelPremium>? itemPrefab;
    public Node? objBtnPremiumPass;
    public Text? txtTimer;
    public Text? txtSeason;
    public Image? imgPremiumHeaderLock;

    /// <summary>
    /// Treats an instance that is no longer live as null, so readers here need only a null check.
    /// </summary>
    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    /// <summary>
    /// Both lambdas must name the same method: the event is static, and a handler left on it would
    /// keep calling a disabled window.
    /// </summary>
    public PopupPremiumPass() => HookWhileEnabled(() => Nx_Interface.OnOpenPremiumPass += OnBoughtPremiumPass, () => Nx_Interface.OnOpenPremiumPass -= OnBoughtPremiumPass);

    protected override void OnEnable()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    /// <summary>
    /// RefreshWindow ties its delayed jump to this same Node.
    /// </summary>
    protected override void OnDisable() => SimpleTween.Cancel(Node, false);

    public override void RefreshWindow()
    {
        var p = Profile;
        if (scroller != null)
        {
            // The source must be set before ReloadData, which needs it for the row count, sizes
            // and cells.
            scroller.Source = this;
            scroller.ReloadData();
        }
        if (txtSeason != null) txtSeason.text = "SEASON " + (p?.SeasonCurrent ?? 1).ToString(CultureInfo.InvariantCulture);
        // No profile counts as locked, so the offer button and the header lock are shown.
        bool locked = !(p?.IsUnlockedPremiumPass ?? false);
        objBtnPremiumPass?.SetActive(locked);
        imgPremiumHeaderLock?.Node.SetActive(locked);
        TweenExt.DelayAction(Node, JumpDelay, JumpToIndex);
        base.RefreshWindow();
    }

    /// <summary>The row to open at: the first reached row with a free or (bought) premium reward waiting, else the current one.</summary>
    public int IndexScrollCurrent()
    {
        var p = Profile;
        if (p == null) return 0;
        int current = p.LevelPremiumPass;
        if (current == 0) return 0;
        // Rows below LevelPremiumPass are the reached ones. At level 3, with rows 0 and 1
        // collected and row 2's free gift waiting, the result is 2; with nothing waiting it is 3.
        for (int r = 0; r < current; r++)
        {
            var row = PremiumPassData.GetData(r);
            if (row == null) continue;
            // The GiftType.None test keeps a row that has no free gift, and so nothing to collect,
            // from holding the list there.
            if (!p.GiftedPremiumPassAtLevel(PremiumType.Free, r) && row.giftFree.type != GiftType.None) return r;
            if (p.IsUnlockedPremiumPass && !p.GiftedPremiumPassAtLevel(PremiumType.Premium, r) && row.giftPremium.type != GiftType.None) return r;
        }
        return current;
    }

    public void JumpToIndex() => scroller?.JumpToDataIndex(IndexScrollCurrent());

    public void OnBoughtPremiumPass()
    {
        // The event can arrive while the window is closing, when a refresh would only start
        // another delayed jump.
        if (IsAlive && !close) RefreshWindow();
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // True gives the home its input back without the daily reward check.
        MonetisationMap.Current?.InitHomeNormal(true);
        CloseWindow(true);
    }

    public void _OnClickBuyPremiumPass()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Nothing changes on screen here; the window refreshes when OnOpenPremiumPass is raised.
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_premiumpass);
    }

    protected override void Update()
    {
        // A null text leaves the last shown time in place.
        var text = CheckerPremiumPass.instance?.TimeLeftText();
        if (text != null && txtTimer != null) txtTimer.text = text;
    }

    // ---- the scroll list's data source ----

    public int GetNumberOfCells(ScrollList list) => PremiumPassData.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => CellSize;

    public ScrollListCell GetCellView(ScrollList list, int dataIndex)
    {
        var make = itemPrefab ?? (parent => ItemLevelPremium.Build(parent, ItemGiftPremium.GiftSprites()));
        var cell = (ItemLevelPremium)list.GetCellView(ItemLevelPremium.Identifier, make);
        // Name and data are set on every call, not in the factory, so a cell handed out again for
        // another row shows that row.
        cell.Node.Name = "Level_" + dataIndex.ToString(CultureInfo.InvariantCulture);
        cell.SetData(dataIndex, PremiumPassData.GetData(dataIndex));
        return cell;
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupPremiumPass>(parent, "PremiumPassPrefab", new Vector2(690, 1200), out var panel);
        w.txtSeason = WindowLook.Title(panel, "SEASON 1");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;

        w.txtTimer = PopupShowBuyPremiumPass.TimerBox(panel.Node, new Vector2(0.5f, 0f), new Vector2(0, 104));

        string[] heads = ["FREE", "BONUS", "PREMIUM"];
        float[] xs = [0.345f, 0.595f, 0.845f];
        for (int i = 0; i < heads.Length; i++)
        {
            var head = new Node("Head" + heads[i], panel.Node).AddComponent<RectTransform>().Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(150, 48));
            // The fractions apply to the list's width, 690 less 25 on either side = 640, so the
            // heads stand at x 245.8, 405.8 and 565.8. They have to match the reward columns
            // inside the cells.
            head.anchoredPosition = new Vector2(25 + 640 * xs[i], 170);
            var img = head.Node.AddComponent<Image>();
            img.spriteName = PassArt.Header;
            img.raycastTarget = false;
            var label = WindowLook.Label(head.Node, "Label", heads[i], new Vector2(0.5f, 0.5f), new Vector2(150, 44), 26f, onLight: false);
            label.wrap = false;
            // Index 2 is PREMIUM in heads; reordering that array would move the lock to another
            // column.
            if (i == 2)
            {
                w.imgPremiumHeaderLock = ItemGiftPremium.Picture(head.Node, "Lock", LevelUiArt.Lock, new Vector2(1f, 0.5f), new Vector2(36, 36));
                w.imgPremiumHeaderLock.rectTransform!.anchoredPosition = new Vector2(12, -16);
            }
        }

        var area = new Node("List", panel.Node).AddComponent<RectTransform>();
        area.anchorMin = new Vector2(0f, 0f);
        area.anchorMax = new Vector2(1f, 1f);
        // The insets of 200 and 140 keep the rows clear of the heads at y 170 and of the buy
        // button at -74.
        area.offsetMin = new Vector2(25, 200);
        area.offsetMax = new Vector2(-25, -140);
        w.scroller = ScrollList.Create(area.Node);
        w.scroller.PaddingTop = 6f;
        w.scroller.PaddingBottom = 6f;

        var buy = WindowLook.Button(panel.Node, "BuyPremium", "Unlock Premium", new Vector2(0.5f, 1f), new Vector2(380, 96));
        buy.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -74);
        buy.onClick += w._OnClickBuyPremiumPass;
        // RefreshWindow hides this node once the premium track is unlocked.
        w.objBtnPremiumPass = buy.Node;
        return w.Node;
    }
}
