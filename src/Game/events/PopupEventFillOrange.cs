/*
 * Shows a player's place in the Fill Orange season, both in an info window and on a home button.
 * Build makes the window's nodes and stores the ones that change in its fields. RefreshWindow then
 * writes the event's values into them and reloads the list, which asks the window for its row
 * count, row height and rows. Each row compares its own step with the current one in SetData.
 * Progress itself is kept by EventFillOrange, so the window is a snapshot apart from the
 * countdown, which Update rewrites. The button reads the same source in _Init whenever it is
 * enabled.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Events;

/// <summary>
/// The Fill Orange info window: the season's countdown, the current step's progress and gift, the grand
/// prize, and the 20 steps as a list, highest on top, that glides to the current step as it opens.
/// </summary>
public sealed class PopupEventFillOrange : PopUpsController, IScrollListSource
{
    /// <summary>
    /// The list spaces its rows by this height and ItemEventFillOrange.Build sizes a row with it,
    /// so both follow a change here.
    /// </summary>
    public const float CellSize = 156.5f;
    public const float JumpDelay = 0.1f, JumpSeconds = 0.5f;

    public ScrollList? scroller;
    /// <summary>
    /// Optional row factory. When null, rows come from ItemEventFillOrange.Build; another factory
    /// must also return an ItemEventFillOrange, because GetCellView casts to it.
    /// </summary>
    public Func<Node, ScrollListCell>? itemPrefab;
    public Text? txtGrandPrize, txtTimer, txtProgress, txtGift;
    public Image? imgProgress, imgGift;

    public static readonly NodeTemplate Template = new("PopupEventFillOrange", p => Build(p).Node);

    public override void RefreshWindow()
    {
        // Kept unclamped, because a value of LevelMax or more is what marks the event as finished
        // below.
        int step = EventFillOrange.LevelEventFillOrange;
        if (scroller != null)
        {
            scroller.Source = this;
            scroller.ReloadData();
            // The glide is queued after the reload, so it runs on the new rows. The step is the
            // one read at opening, while scroller is read again when the delay ends.
            TweenExt.DelayAction(Node, JumpDelay, () => scroller?.JumpToDataIndex(JumpIndex(step), 1f, 1f, JumpSeconds, Ease.InOutSine));
        }
        // The clamp keeps the last step's gift on show once the step number has run past it. A
        // step without a gift shows a tick and an empty amount.
        var gift = EventFillOrangeData.GiftOf(Math.Clamp(step, 0, EventFillOrange.LastStep));
        if (imgGift != null) imgGift.spriteName = gift != null ? RewardData.GetSprite(gift.type) : EventArt.Tick;
        if (txtGift != null) txtGift.text = gift?.value.ToString(CultureInfo.InvariantCulture) ?? "";
        if (txtGrandPrize != null) txtGrandPrize.text = EventFillOrangeData.GrandPrize.ToString(CultureInfo.InvariantCulture);
        var (collected, target, _) = EventFillOrange.GetEventInfo();
        bool done = step >= EventFillOrangeData.LevelMax;
        // The cast avoids integer division, and Math.Max keeps a target of 0 from dividing by
        // zero. With 7 collected of 20 the bar is at 0.35 and the text reads 7/20; when finished,
        // the bar is full and the text reads 20/20 whatever was collected.
        if (imgProgress != null) imgProgress.fillAmount = done ? 1f : Math.Clamp(collected / (float)Math.Max(1, target), 0f, 1f);
        if (txtProgress != null) txtProgress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done ? target : collected, target);
        base.RefreshWindow();
    }

    /// <summary>The data index the list glides to for a step.</summary>
    public static int JumpIndex(int step) => Math.Clamp(EventFillOrangeData.Count - step + 2, 0, EventFillOrangeData.LevelMax) - 1;

    protected override void Update()
    {
        // Outside a running season the text is left as it was last written.
        if (txtTimer == null || !EventFillOrange.IsSeasonRunning) return;
        var (d, h) = EventFillOrange.SeasonTimeLeft();
        txtTimer.text = string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", d, h);
    }

    public void _OnClickClose()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        // The inherited close flag keeps a second press from closing the window again.
        if (!close) CloseWindow(true);
    }

    public void _OnClickPlay()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        if (close) return;
        // One below indexLevelPlaying, so 12 gives 11. It is set before ShowPlayGameLv is called,
        // and the window closes last.
        DadorudIdavud.CurrentLevel = VariableSystem.indexLevelPlaying - 1;
        BubblesGuiController.Instance?.ShowPlayGameLv();
        CloseWindow(true);
    }

    // ---- the list's data source: the highest step on top ----

    public int GetNumberOfCells(ScrollList list) => EventFillOrangeData.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => CellSize;

    /// <summary>
    /// Rows run backwards: with 20 steps, index 0 is step 19 and index 19 is step 0. JumpIndex
    /// relies on this same order, so change both together.
    /// </summary>
    public ScrollListCell GetCellView(ScrollList list, int dataIndex)
    {
        var cell = (ItemEventFillOrange)list.GetCellView(ItemEventFillOrange.Identifier, itemPrefab ?? ItemEventFillOrange.Build);
        int step = EventFillOrangeData.Count - 1 - dataIndex;
        cell.Node.Name = "ItemView_ " + step.ToString(CultureInfo.InvariantCulture);
        cell.SetData(step);
        return cell;
    }

    // ---- the window ----

    public static PopupEventFillOrange Build(Node? parent)
    {
        // The canvas's y grows downwards, so an anchor y of 0 is the panel's top edge and 1 its
        // bottom. Positive offsets from the top go down, and the Play button's -74 lifts it from
        // the bottom.
        var w = WindowLook.Frame<PopupEventFillOrange>(parent, "PopupEventFillOrange", new Vector2(660, 1160), out var panel);
        WindowLook.Title(panel, "Fill Orange");
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        w.txtTimer = EventLook.Pill(panel.Node, "Timer", EventArt.Clock, new Vector2(0.5f, 0f), new Vector2(220, 52), 30f);
        // Pill returns the text inside it, so its parent is what has to be moved to place the
        // whole pill.
        w.txtTimer.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 104);

        WindowLook.Label(panel.Node, "Rules", "Pop orange balls in new levels to fill the steps and win their gifts!", new Vector2(0.5f, 0f), new Vector2(580, 80), 28f)
            .rectTransform!.anchoredPosition = new Vector2(0, 170);
        EventLook.Picture(panel.Node, "Ball", EventArt.OrangeBall, new Vector2(0.5f, 0f), new Vector2(-250, 256), new Vector2(70, 70));
        w.imgProgress = WindowLook.Bar(panel.Node, new Vector2(0.5f, 0f), new Vector2(360, 48));
        // Bar returns the fill image. Its parent is the whole bar, which is moved and also carries
        // the progress text.
        var bar = w.imgProgress.Node.Parent!;
        bar.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-30, 256);
        w.txtProgress = WindowLook.Label(bar, "Progress", "", new Vector2(0.5f, 0.5f), new Vector2(300, 48), 30f, onLight: false);
        w.txtProgress.wrap = false;
        var giftCell = WindowLook.Cell(panel.Node, "Gift", new Vector2(0.5f, 0f), new Vector2(100, 100));
        giftCell.rectTransform!.anchoredPosition = new Vector2(230, 256);
        w.imgGift = EventLook.Picture(giftCell.Node, "Icon", RewardArt.Coin, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(66, 66));
        w.imgGift.preserveAspect = true;
        w.txtGift = WindowLook.Label(giftCell.Node, "Amount", "", new Vector2(0.5f, 0.84f), new Vector2(100, 32), 24f, onLight: false);
        w.txtGift.wrap = false;

        var grand = EventLook.Pill(panel.Node, "GrandPrize", RewardArt.Coin, new Vector2(0.5f, 0f), new Vector2(250, 56), 32f);
        grand.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(110, 340);
        w.txtGrandPrize = grand;
        WindowLook.Label(panel.Node, "GrandPrizeLabel", "Grand prize", new Vector2(0.5f, 0f), new Vector2(220, 50), 30f)
            .rectTransform!.anchoredPosition = new Vector2(-130, 340);

        var area = new Node("List", panel.Node).AddComponent<RectTransform>();
        area.anchorMin = new Vector2(0f, 0f);
        area.anchorMax = new Vector2(1f, 1f);
        // The list stretches with the panel, starting 386 below its top and ending 140 above its
        // bottom. The side margins of 30 leave 600 on a panel 660 wide, the width of a row.
        area.offsetMin = new Vector2(30, 386);
        area.offsetMax = new Vector2(-30, -140);
        var well = area.Node.AddComponent<Image>();
        well.spriteName = WindowArt.Frame;
        well.SliceBorder = WindowArt.FrameBorder;
        // The frame is only a backdrop and must not take pointer input.
        well.raycastTarget = false;
        w.scroller = ScrollList.Create(area.Node);
        w.scroller.PaddingTop = 6f;
        w.scroller.PaddingBottom = 6f;

        var play = WindowLook.Button(panel.Node, "Play", "Play", new Vector2(0.5f, 1f), new Vector2(280, 92));
        play.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -74);
        play.onClick += w._OnClickPlay;
        return w;
    }
}

/// <summary>One step of the Fill Orange list: its number on a badge, its gift, and done, current or locked.</summary>
public sealed class ItemEventFillOrange : ScrollListCell
{
    public const string Identifier = "ItemEventFillOrange";

    public int ID;
    public Text? txtLevel, txtGift;
    public Node? objGifted, objLock, objEff;
    public Image? imgLevel, imgGift;

    /// <summary>The badge's look: not passed, passed.</summary>
    public string[] arrSttLevel = [EventArt.StepTodo, EventArt.StepDone];

    /// <summary>
    /// The current step as of the last SetData, from 0 to LevelMax; it does not follow later
    /// progress by itself.
    /// </summary>
    public int levelCurrent;

    public void SetData(int id)
    {
        ID = id;
        // At LevelMax no lower row counts as current or locked: with a maximum of 20, rows 0 to 19
        // all show as passed.
        levelCurrent = Math.Clamp(EventFillOrange.LevelEventFillOrange, 0, EventFillOrangeData.LevelMax);
        var gift = EventFillOrangeData.GiftOf(id);
        if (txtGift != null) txtGift.text = gift != null ? "+" + gift.value.ToString(CultureInfo.InvariantCulture) : "";
        if (imgGift != null)
        {
            imgGift.spriteName = gift != null ? RewardData.GetSprite(gift.type) : null;
            // Alpha is set in both cases, so a cell that had no gift becomes visible again when it
            // is given a step with one.
            imgGift.color = imgGift.color.WithAlpha(gift != null ? 1f : 0f);
        }
        if (txtLevel != null) txtLevel.text = (id + 1).ToString(CultureInfo.InvariantCulture);
        // The index depends on the array's order, not passed first. The current step still uses
        // the not passed badge; the glow tells it from a locked one.
        if (imgLevel != null) imgLevel.spriteName = arrSttLevel[id < levelCurrent ? 1 : 0];
        // Exactly one of the three marks is on. At step 5, row 4 has the tick, row 5 the glow and
        // row 6 the lock.
        objEff?.SetActive(id == levelCurrent);
        objGifted?.SetActive(id < levelCurrent);
        objLock?.SetActive(id > levelCurrent);
    }

    /// <summary>
    /// Builds a blank row that SetData fills. Track, glow and badge share one centre, so the order
    /// they are added in matters for which covers which. The track is 2 taller than the cell, so
    /// the pieces of neighbouring rows meet without a gap.
    /// </summary>
    public static ScrollListCell Build(Node parent)
    {
        var node = new Node("ItemEventFillOrange", parent);
        node.AddComponent<RectTransform>().sizeDelta = new Vector2(600, PopupEventFillOrange.CellSize);
        var cell = node.AddComponent<ItemEventFillOrange>();
        cell.CellIdentifier = Identifier;
        // The track between the badges, through the whole cell.
        var track = EventLook.Picture(node, "Track", CommonArt.BarTrack, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(16, PopupEventFillOrange.CellSize + 2));
        track.color = track.color.WithAlpha(0.6f);
        cell.objEff = EventLook.Picture(node, "Current", RewardArt.Glow, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 170)).Node;
        cell.objEff.AddComponent<Spin>();
        cell.imgLevel = EventLook.Picture(node, "Badge", EventArt.StepTodo, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(104, 104));
        cell.txtLevel = WindowLook.Label(cell.imgLevel.Node, "Level", "", new Vector2(0.5f, 0.5f), new Vector2(100, 60), 40f, onLight: false);
        cell.txtLevel.wrap = false;

        var frame = WindowLook.Panel(node, new Vector2(0f, 0.5f), new Vector2(330, 124), "Card");
        frame.anchoredPosition = new Vector2(390, 0);
        cell.imgGift = EventLook.Picture(frame.Node, "Gift", RewardArt.Coin, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(88, 88));
        cell.imgGift.preserveAspect = true;
        cell.txtGift = WindowLook.Label(frame.Node, "Amount", "", new Vector2(0.5f, 0.5f), new Vector2(150, 60), 40f);
        cell.txtGift.rectTransform!.anchoredPosition = new Vector2(60, 0);
        cell.txtGift.wrap = false;
        cell.objGifted = EventLook.Picture(frame.Node, "Gifted", EventArt.Tick, new Vector2(1f, 0.5f), new Vector2(-30, -30), new Vector2(56, 56)).Node;
        // Shares the tick's spot on the card, which works because SetData never shows both.
        cell.objLock = EventLook.Picture(frame.Node, "Lock", EventArt.Lock, new Vector2(1f, 0.5f), new Vector2(-30, -30), new Vector2(52, 52)).Node;
        return cell;
    }
}

/// <summary>The Fill Orange home button: the season's days and hours, the step's progress and the notice dot.</summary>
public sealed class ButtonEventFillOrange : Component
{
    public Text? txtTimer;
    public Image? imgProgress;
    public Node? objNotify;

    /// <summary>
    /// There is no per-frame update here, so the countdown, bar and dot stay as they are until the
    /// next enable or a direct _Init call.
    /// </summary>
    protected override void OnEnable() => _Init();

    public void _Init()
    {
        // Without a running season the button keeps whatever caption it had.
        if (txtTimer != null && EventFillOrange.IsSeasonRunning)
        {
            var (d, h) = EventFillOrange.SeasonTimeLeft();
            txtTimer.text = string.Format(CultureInfo.InvariantCulture, "{0}d{1}h", d, h);
        }
        objNotify?.SetActive(EventFillOrange.IsShowNotify);
        var (collected, target, _) = EventFillOrange.GetEventInfo();
        if (imgProgress != null) imgProgress.fillAmount = Math.Clamp(collected / (float)Math.Max(1, target), 0f, 1f);
    }

    public void DeActiveNotify()
    {
        objNotify?.SetActive(false);
        // Clearing the flag as well as the dot keeps the next _Init from showing the dot again.
        EventFillOrange.IsShowNotify = false;
    }

    /// <summary>Adds the bar and the countdown (in place of its caption) to a side button with its notice dot.</summary>
    public static ButtonEventFillOrange Attach(Node button, Node notify)
    {
        // The fields are filled after the component is added, so an OnEnable that runs during
        // AddComponent finds them null and skips them.
        var b = button.AddComponent<ButtonEventFillOrange>();
        b.imgProgress = EventBar.Add(button);
        // The caption's own text is reused for the countdown; a button without a Caption child
        // simply has none.
        b.txtTimer = button.Find("Caption")?.GetComponent<Text>();
        b.objNotify = notify;
        return b;
    }
}
