/*
 * Renders the weekly hunt window from the profile's key count and opened-chest flags, and acts on
 * its main button. OnRenderData is the centre: it works out indexGift, indexTarget and
 * isAnotherDays, then the description and button texts are built from them, and SetTextDescription
 * also sets isEndEvent. Update and _OnClickGift read those cached fields, so a render must run
 * after a change to the keys or flags, as ClaimChest does. Build creates the nodes and one BoxItem
 * per chest; each BoxItem runs its own glow, pulse and timed contents frame.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Events;

/// <summary>
/// The Treasures Hunt window: the keys of this week's hunt on a bar and the three chests they open. The main
/// button claims the first chest reached, or sends the player to play; once the hunt is over it hands out
/// what is left and starts the new hunt.
/// </summary>
public sealed class PopupTreasuresHunt : PopUpsController
{
    public const string CoinFlow = "gift_at_treasure_hunt";

    public Image? imgFillAmount;
    public Text? txtTime, txtBtn, txtDes;
    public List<BoxItem> lstBoxItems = new();
    public Node? objPopupInfo, objBtnClose;
    public string strCanOpen = "Congratulations! You can open the treasure chest!";
    /// <summary>
    /// {0} takes the keys still missing and {1} the chest's ordinal word; SetTextDescription fills
    /// both.
    /// </summary>
    public string strCollectKeys = "Win levels to collect {0} more keys to open the {1} chest!";
    public string strEndHaveChest = "The event has ended! Get the rest of your reward";
    public string strEndFinish = "The event has ended! Please look forward the next event";
    /// <summary>
    /// True once a render finds no unopened chest. It is cleared in OnRenderData and set in
    /// SetTextDescription, so those two must run in that order.
    /// </summary>
    public bool isEndEvent;
    /// <summary>
    /// First unopened chest whose key price is met, or -1 when there is nothing to claim.
    /// </summary>
    public int indexGift = -1;
    /// <summary>
    /// First unopened chest, reached or not, or -1 when all are opened. It is never above indexGift
    /// while a chest can be claimed.
    /// </summary>
    public int indexTarget = -1;
    /// <summary>
    /// True when the stored hunt is not the running one. It starts true, so the timer reads
    /// "Finished" until the first render.
    /// </summary>
    public bool isAnotherDays = true;

    /// <summary>The keys and the full mark under the bar.</summary>
    public Text? txtKeys;

    /// <summary>Per chest: the mark shown once it is opened.</summary>
    public List<Node> lstOpened = new();

    public static readonly NodeTemplate Template = new("PopupTreasures", p => Build(p).Node);

    private static DadorudIdavud? Profile => DadorudIdavud.Instance;

    /// <summary>
    /// Both checks must hold. _OnClickGift also tests them separately, because being inside the
    /// event time with another week stored is the case that starts a new hunt.
    /// </summary>
    private static bool IsCurrentHunt(DadorudIdavud p) => p.IsInTimeTreasureHuntEvent() && p.IsOnWeekTreasureHuntCur();

    /// <summary>
    /// The close button is shown only during the running hunt. Afterwards the main button is the
    /// way out: each tap claims one reached chest, and once none is left the next tap closes the
    /// window, with or without a new hunt.
    /// </summary>
    public override void RefreshWindow()
    {
        OnRenderData();
        var p = Profile;
        objBtnClose?.SetActive(p != null && IsCurrentHunt(p));
        base.RefreshWindow();
    }

    /// <summary>Everything from the stored keys and chest flags.</summary>
    public void OnRenderData()
    {
        var p = Profile;
        if (p == null) return;
        isEndEvent = false;
        isAnotherDays = !IsCurrentHunt(p);
        int keys = p.KeysTreasuresHunt;
        // The last chest's price is the full mark of the bar. The floor of 1 keeps the division
        // below from dividing by zero.
        int full = Math.Max(1, TreasuresHuntData.KeysOf(TreasuresHuntData.Chests - 1));
        indexGift = indexTarget = -1;
        for (int i = 0; i < lstBoxItems.Count; i++)
        {
            var box = lstBoxItems[i];
            int need = TreasuresHuntData.KeysOf(i);
            bool opened = p.CheckOpenedTreasure(i);
            if (box != null)
            {
                box.Node.SetActive(!opened);
                // The box must be activated before it is lit, since BoxItem.OnEnable switches the
                // light off again.
                if (keys >= need && !opened) box.OnShow();
            }
            if (i < lstOpened.Count) lstOpened[i]?.SetActive(opened);
            if (opened) continue;
            // The first hit wins for both indices. With chest 0 opened, chest 1 reached and chest
            // 2 not, both become 1; with chest 1 not reached either, indexTarget is 1 and
            // indexGift stays -1.
            if (indexTarget < 0) indexTarget = i;
            if (indexGift < 0 && keys >= need) indexGift = i;
        }
        SetTextDescription();
        SetTextButtonPlay();
        // Keys beyond the full mark change nothing on screen: with a mark of 30, 36 keys give a
        // fill of 1 and the text "30 / 30".
        if (imgFillAmount != null) imgFillAmount.fillAmount = Math.Clamp(keys / (float)full, 0f, 1f);
        if (txtKeys != null) txtKeys.text = Math.Min(keys, full).ToString(CultureInfo.InvariantCulture) + " / " + full.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Later assignments override earlier ones: the progress text first, then the text for a hunt
    /// that is over, then the one for all chests opened. It relies on the indices set by
    /// OnRenderData.
    /// </summary>
    public void SetTextDescription()
    {
        var p = Profile;
        if (txtDes == null || p == null) return;
        if (indexGift >= 0) txtDes.text = strCanOpen;
        else if (indexTarget >= 0)
        {
            // This is above zero here: indexGift is -1, so the target chest's price has not been
            // met.
            int more = TreasuresHuntData.KeysOf(indexTarget) - p.KeysTreasuresHunt;
            string which = indexTarget switch { 0 => "first", 1 => "second", _ => "third" };
            txtDes.text = string.Format(CultureInfo.InvariantCulture, strCollectKeys, more, which);
        }
        if (isAnotherDays) txtDes.text = indexGift >= 0 ? strEndHaveChest : strEndFinish;
        // No unopened chest was found, so the window is finished even if the hunt's days are still
        // running.
        if (indexGift < 0 && indexTarget < 0)
        {
            isEndEvent = true;
            txtDes.text = strEndFinish;
        }
    }

    public void SetTextButtonPlay()
    {
        if (txtBtn == null) return;
        txtBtn.text = indexGift >= 0 ? "Claim" : "Play!";
        // With nothing to claim, the label becomes "Continue" when all chests are opened, or when
        // the hunt is over and at least the first chest was opened.
        if (indexGift < 0 && ((indexTarget > 0 && isAnotherDays) || indexTarget < 0)) txtBtn.text = "Continue";
    }

    protected override void Update()
    {
        if (txtTime == null) return;
        txtTime.text = isEndEvent || isAnotherDays ? "Finished" : EventsMap.Current is { } map ? map.StrTimeLeftHunt : "";
    }

    /// <summary>
    /// The order of the tests decides the action: all opened, then a chest to claim, then play,
    /// then a new hunt. Claiming comes before the isAnotherDays test, so a chest already reached
    /// can still be claimed after its hunt has ended.
    /// </summary>
    public void _OnClickGift()
    {
        var p = Profile;
        p?.OnVibrationButton();
        if (p == null || close) return;
        if (isEndEvent)
        {
            // With all chests opened, a new hunt starts only inside the event time and when the
            // stored week is not the current one; otherwise the window just closes.
            if (!p.IsInTimeTreasureHuntEvent() || p.IsOnWeekTreasureHuntCur()) CloseWindow(true);
            else StartNewHunt(p);
            return;
        }
        if (indexGift >= 0)
        {
            ClaimChest(p, indexGift);
            return;
        }
        if (!isAnotherDays)
        {
            DadorudIdavud.CurrentLevel = VariableSystem.indexLevelPlaying - 1;
            BubblesGuiController.Instance?.ShowPlayGameLv();
            CloseWindow(true);
            return;
        }
        StartNewHunt(p);
    }

    /// <summary>Pays the chest's gifts, shows them with the chest opening, and marks it opened.</summary>
    private void ClaimChest(DadorudIdavud p, int chest)
    {
        // A chest without data pays nothing but is still marked opened below.
        var gifts = TreasuresHuntData.GetData(chest)?.lstGifts ?? new List<Gift>();
        foreach (var g in gifts)
        {
            if (g.type == GiftType.Coins)
            {
                p.AddCoins(g.value);
                LogManager.LogResource(FlowType.source, CurrencyType.Coin, g.value, CoinFlow, p.TopPassedLevel + 1);
            }
            else p.AddBoosterPack(g.type, g.value);
        }
        var gui = BubblesGuiController.Instance;
        // The gift popup is requested first, because PopupShowGift.instance is read on the next
        // line and skipped if it is not live.
        gui?.ShowPopupGift(null);
        if (gui != null && LiveObject.IsLive(PopupShowGift.instance)) PopupShowGift.instance!.OnShow(gifts, true, 0, chest, null);
        // The flag must be set before the render, which reads it to hide the box and move
        // indexGift on; otherwise the same chest would be offered again.
        p.SetOpenedTreasures(chest, true);
        OnRenderData();
        if (!isAnotherDays) EventsMap.Current?.RefreshLeftColumn();
    }

    private void StartNewHunt(DadorudIdavud p)
    {
        p.OnResetTreasureHunt();
        EventsMap.Current?.StartOnTreasureHunt();
        CloseWindow(true);
    }

    public void _OnClickInfo()
    {
        Profile?.OnVibrationButton();
        objPopupInfo?.SetActive(true);
    }

    public void _OnClickClosePopupInfo()
    {
        Profile?.OnVibrationButton();
        objPopupInfo?.SetActive(false);
    }

    public void _OnClickClose()
    {
        Profile?.OnVibrationButton();
        if (!close) CloseWindow(true);
    }

    // ---- the window ----

    public static PopupTreasuresHunt Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupTreasuresHunt>(parent, "PopupTreasures", new Vector2(660, 1000), out var panel);
        WindowLook.Title(panel, "Treasures Hunt");
        w.txtTime = EventLook.Pill(panel.Node, "Timer", EventArt.Clock, new Vector2(0.5f, 0f), new Vector2(240, 54), 30f);
        w.txtTime.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 110);

        var field = EventLook.Picture(panel.Node, "Field", EventArt.HuntField, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(600, 440), new Vector2(0.5f, 0f));
        // Slots stand 200 apart, with y falling by 40 each: (-200, 250), (0, 210), (200, 170).
        // Both lists get one entry per pass, so index i means chest i in each, as OnRenderData
        // expects.
        for (int i = 0; i < TreasuresHuntData.Chests; i++)
        {
            var at = new Vector2(-200 + i * 200, 250 - i * 40);
            var slot = new Node("Slot" + Num(i), field.Node);
            slot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), at, new Vector2(180, 180));
            // The tick shares the slot with the box; OnRenderData shows one or the other.
            var done = EventLook.Picture(slot, "Opened", EventArt.Tick, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
            done.Node.SetActive(false);
            w.lstOpened.Add(done.Node);
            w.lstBoxItems.Add(BoxItem.Build(slot, i));
            var need = EventLook.Pill(slot, "Keys", EventArt.Key, new Vector2(0.5f, 1f), new Vector2(130, 48), 28f);
            need.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(10, 34);
            need.text = TreasuresHuntData.KeysOf(i).ToString(CultureInfo.InvariantCulture);
        }

        EventLook.Picture(panel.Node, "KeyIcon", EventArt.Key, new Vector2(0.5f, 0f), new Vector2(-250, 650), new Vector2(76, 76));
        w.imgFillAmount = WindowLook.Bar(panel.Node, new Vector2(0.5f, 0f), new Vector2(440, 46));
        w.imgFillAmount.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(20, 650);
        w.txtKeys = WindowLook.Label(w.imgFillAmount.Node.Parent!, "Keys", "", new Vector2(0.5f, 0.5f), new Vector2(300, 46), 28f, onLight: false);
        w.txtKeys.wrap = false;
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0f), new Vector2(580, 120), 32f);
        w.txtDes.rectTransform!.anchoredPosition = new Vector2(0, 760);
        var main = WindowLook.Button(panel.Node, "Main", "Play!", new Vector2(0.5f, 1f), new Vector2(280, 92));
        main.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -80);
        main.onClick += w._OnClickGift;
        w.txtBtn = main.Node.GetComponentInChildren<Text>();

        // A separate parent for the close button, so that RefreshWindow can hide it through
        // objBtnClose.
        var closing = new Node("CloseButtons", panel.Node);
        closing.AddComponent<RectTransform>().Stretch();
        WindowLook.CloseButton(panel, closing).onClick += w._OnClickClose;
        w.objBtnClose = closing;
        EventLook.InfoButton(panel).onClick += w._OnClickInfo;
        w.objPopupInfo = EventLook.RulesPanel(panel.Node, "How to play",
        [
            "On Tuesdays and Wednesdays every new level you win gives you a key.",
            "Collect keys to open the three treasure chests.",
            "Open your chests before the next hunt starts!",
        ], w._OnClickClosePopupInfo);
        return w;
    }

    private static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One chest of the hunt window: its light once reached, and tapped, its contents for a few seconds.</summary>
public sealed class BoxItem : Component
{
    /// <summary>
    /// Must equal the Id of the pulse made in Build, because OnShow restarts the animation by this
    /// id.
    /// </summary>
    public const string ShowId = "Show";
    public const float FrameSeconds = 5f;

    public Node? objLight, objFrameShow;

    /// <summary>The chest, carrying its "Show" animation.</summary>
    public Node? tweenBox;

    protected override void OnEnable()
    {
        objLight?.SetActive(false);
        objFrameShow?.SetActive(false);
    }

    /// <summary>
    /// Cancelling also drops a pending hide of the contents frame. The frame does not stay open for
    /// that, since OnEnable hides it when the box returns.
    /// </summary>
    protected override void OnDisable()
    {
        SimpleTween.Cancel(Node, false);
        if (tweenBox != null) Tweens.Kill(tweenBox);
    }

    public void OnShow()
    {
        objLight?.SetActive(true);
        if (tweenBox != null) TweenAnimation.RestartById(tweenBox, ShowId);
    }

    public void _OnClickShow()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        if (objFrameShow == null) return;
        // Drops the hide left from an earlier tap, so each tap gives the full time: taps at 0 s
        // and 3 s hide the frame at 8 s, not 5 s.
        SimpleTween.Cancel(Node, false);
        objFrameShow.SetActive(true);
        TweenExt.DelayAction(Node, FrameSeconds, () => objFrameShow.SetActive(false));
    }

    /// <summary>Chest index (0 to 2) in a slot: its glow, the chest (a pulse as "Show") and its gifts' frame above it.</summary>
    public static BoxItem Build(Node slot, int index)
    {
        var node = new Node("Box", slot);
        node.AddComponent<RectTransform>().Stretch();
        node.AddComponent<Image>().color = Color.clear;
        var box = node.AddComponent<BoxItem>();
        node.AddComponent<Button>().onClick += box._OnClickShow;
        box.objLight = EventLook.Picture(node, "Light", RewardArt.Glow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 250)).Node;
        box.objLight.AddComponent<Spin>();
        box.objLight.SetActive(false);
        var chest = new Node("Chest", node);
        chest.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        // Chest art is numbered from 1, so index 0 uses body and lid 1.
        EventLook.Picture(chest, "Body", RewardArt.ChestBody(index + 1), new Vector2(0.5f, 0.5f), new Vector2(0, 28), new Vector2(160, 104));
        EventLook.Picture(chest, "Lid", RewardArt.ChestLid(index + 1), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(160, 72));
        // The pulse scales the chest between 1 and 1.1, taking 0.6 s each way.
        var pulse = chest.AddComponent<TweenAnimation>();
        (pulse.Id, pulse.Kind, pulse.From, pulse.ScaleTo, pulse.Duration, pulse.Loops, pulse.LoopType, pulse.Ease) =
            (ShowId, TweenAnimationKind.Scale, Vector2.One, new Vector2(1.1f), 0.6f, -1, LoopType.Yoyo, Ease.InOutSine);
        pulse.SettlesWhenIdle = true;
        box.tweenBox = chest;
        box.objFrameShow = GiftsFrame(node, index);
        return box;
    }

    private static Node GiftsFrame(Node box, int index)
    {
        // The contents are read once, when the window is built; missing data gives an empty frame
        // one cell wide.
        var gifts = TreasuresHuntData.GetData(index)?.lstGifts ?? new List<Gift>();
        var frame = WindowLook.Panel(box, new Vector2(0.5f, 0f), new Vector2(Math.Max(1, gifts.Count) * 104 + 24, 128), "Contents");
        frame.anchoredPosition = new Vector2(0, -50);
        for (int i = 0; i < gifts.Count; i++)
        {
            var cell = GiftItem.Build(frame.Node);
            // Cell centres step by 104 from 64. Three gifts make a frame 336 wide with centres at
            // 64, 168 and 272, which leaves 64 on the right as well.
            cell.Node.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(64 + i * 104, 0), new Vector2(100, 100));
            cell.OnShow(gifts[i]);
        }
        frame.Node.SetActive(false);
        return frame.Node;
    }
}
