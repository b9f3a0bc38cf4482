using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>A cell of the stage strip: the stage's number in a frame showing passed, current or locked.</summary>
public sealed class ItemNumberPlays : ScrollListCell
{
    public Image? imgFrame;
    public Text? txtStage;
    public Node? objChoose;
    public STAGE_STATUS status = STAGE_STATUS.Lock;
    public int index;

    public void SetData(int index, int stageCurrent)
    {
        this.index = index;
        if (txtStage != null) txtStage.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        status = index == stageCurrent && PickAGiftEvent.State == EventPickGiftState.Playing ? STAGE_STATUS.Current
            : index < stageCurrent ? STAGE_STATUS.Passed
            : STAGE_STATUS.Lock;
        bool framed = index < PickAGiftEventData.GetMaxStage;
        imgFrame?.Node.SetActive(framed);
        txtStage?.Node.SetActive(framed);
        if (framed && imgFrame != null) imgFrame.spriteName = PickAGiftEventData.GetSttStage((int)status);
    }
}

/// <summary>The hint panel over the window: its text, with the element it points at lifted above its dim.</summary>
public sealed class PickAGiftTutorial : Component
{
    public Text? txtInfo;

    public void OnShow(string text)
    {
        if (txtInfo != null) txtInfo.text = text;
    }
}

/// <summary>A glow that turns slowly behind what it lights: "SHOW" grows it in, "OFF" fades it away.</summary>
public sealed class EffectLight : Component
{
    public const string AnimShow = "SHOW";
    public const string AnimOff = "OFF";
    public const float ShowSeconds = 0.35f;
    public const float OffSeconds = 0.3f;
    public const float TurnSeconds = 8f;

    public Image? glow;

    /// <summary>The named animation played last.</summary>
    public string? Playing { get; private set; }

    public void Show()
    {
        Node.SetActive(true);
        Rewind();
        Play(AnimShow);
    }

    public void Off() => Play(AnimOff);

    private void Rewind()
    {
        Node.KillTweens();
        Node.LocalScale = Vector2.Zero;
        Node.LocalRotation = 0f;
        if (glow != null) glow.color = glow.color.WithAlpha(1f);
    }

    private void Play(string name)
    {
        if (!Node.ActiveInHierarchy) return;
        Playing = name;
        Node.KillTweens();
        if (name == AnimShow)
        {
            Node.ScaleTo(1f, ShowSeconds).SetEase(Ease.OutBack);
            Node.RotateBy(360f, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SettleWhenIdle();
            return;
        }
        Node.ScaleTo(0.6f, OffSeconds).SetEase(Ease.InQuad);
        if (glow != null) glow.FadeTo(0f, OffSeconds);
        Tweens.DelayedCall(OffSeconds, () =>
        {
            if (Playing == AnimOff && IsAlive) Node.SetActive(false);
        }).SetTarget(this);
    }
}

/// <summary>The home screen's Pick a Gift button: the season's days and hours left, "6d 20h".</summary>
public sealed class PickAGiftButton : Component
{
    public Text? txtTimer;

    protected override void Update()
    {
        var timer = PickAGiftEvent.timer;
        if (timer == null || timer.IsTimeOver() || txtTimer == null) return;
        var left = timer.GetTimeLeft();
        txtTimer.text = string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", left.Days, left.Hours);
    }
}

/// <summary>
/// The claim or quit confirmation: the collected rows (crossed out when quitting), the warning, and a
/// button that claims them (without the grand prize) or gives them up; Stay goes back to the run.
/// </summary>
public sealed class PickAGiftQuit : Component
{
    public const string strQuit = "If you quit now, you'll lose all the rewards you've collected!";
    public const string strClaim = "If you claim the rewards now, you won't get grand prize!";

    public RectTransform? parentTransform;
    public List<ItemRewardPick> lstItems = new();
    public Vector2 spacing = new(10f, 10f);
    public Text? txtDes;
    public Text? txtOnBtnQuit;
    public bool isConfirmClaim;
    public int maxColumns = 4;
    public List<ItemRewardPick> lstItemsActive = new();

    public void OnConfirm(bool isClaim, List<ItemRewardPick> rows)
    {
        isConfirmClaim = isClaim;
        if (txtDes != null) txtDes.text = isClaim ? strClaim : strQuit;
        if (txtOnBtnQuit != null) txtOnBtnQuit.text = isClaim ? "Claim" : "Quit";
        foreach (var slot in lstItems) slot.Node.SetActive(false);
        lstItemsActive.Clear();
        var live = rows.Where(r => LiveObject.IsLive(r) && r.Gift != null).ToList();
        if (live.Count > lstItems.Count) Log.Warning($"pick a gift: {live.Count} rows for {lstItems.Count} slots; the last are not shown");
        for (int i = 0; i < live.Count && i < lstItems.Count; i++)
        {
            var slot = lstItems[i];
            slot.Node.SetActive(true);
            slot.OnSetGift(false, live[i].Gift);
            slot.OnActiveXobject(!isClaim);
            lstItemsActive.Add(slot);
        }
        Node.SetActive(true);
        UpdateItemShow();
    }

    /// <summary>Lays the shown slots out as the reward row does, at once.</summary>
    public void UpdateItemShow()
    {
        if (parentTransform == null) return;
        var places = PickGiftEventReward.LayoutPositions(lstItemsActive.Count, parentTransform.Size.X, spacing, maxColumns);
        for (int i = 0; i < lstItemsActive.Count; i++)
            if (lstItemsActive[i].Rect is { } rt) rt.anchoredPosition = PickGiftEventReward.OnCanvas(places[i]);
    }

    public void _OnClickStay()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        Node.SetActive(false);
    }

    public void _OnClickQuit()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        var gifts = lstItemsActive.Select(s => s.Gift).OfType<Gift>().ToList();
        Node.SetActive(false);
        if (isConfirmClaim) PickAGiftEvent.OnClaimGift(gifts);
        else PickAGiftEvent.OnQuitEvent();
    }
}
