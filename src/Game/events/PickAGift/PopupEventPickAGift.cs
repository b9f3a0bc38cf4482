using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Events;

/// <summary>
/// The Pick a Gift window: the start panel (grand prize, Play or the paid start), the stage strip with its
/// marker, the box row, the reward row, the hint, the evil's panel and the claim or quit confirmation.
/// Play and Continue change their label and meaning with the run's state. A pick's timed steps belong to
/// the window and to the run they began in: they stop when the window goes, and never touch a later run.
/// </summary>
public sealed class PopupEventPickAGift : PopUpsController, IScrollListSource
{
    public const float CellSize = 66f;
    public const float MarkerStep = 70f;
    public const float MarkerMinX = -300f;
    public const float MarkerMaxX = 3f;
    public const float SlideSeconds = 0.5f;
    public const int FirstScrollStage = 4;
    public const float EvilLaughDelay = 0.8f;
    public const float EvilFlyDelay = 1.8f;
    public const float RewardFlyDelay = 2.5f;
    public const float NextStageDelay = 0.7f;
    public const int LiftOrder = 151;
    public const string CellIdentifier = "Stage";

    public ScrollList? scroller;
    public NodeTemplate? itemStagePrefab;
    public Text? txtGrandPrize;
    public Node? objStart;
    public Node? objTxtFoundEvil;
    public EffectLight? effLightEvil;
    public Node? objBtnPlay;
    public Node? objBtnCountinue;
    public Text? txtPlay;
    public Text? txtCostCoin;
    public Text? txtContinue;
    public Node? objIntrodution;
    public RectTransform? rectChooseStage;
    public PickGiftEventReward? eventReward;
    public PickGiftEventPlayBoxs? eventPlayBoxs;
    public PickAGiftTutorial? eventTutorial;
    public PickAGiftQuit? eventPopupQuit;
    public Node? eventRewardGrandePrize;
    public AudioClip? clipSelectBox, clipRewardFly, clipEvilLaugh, clipGrandPrize;
    public List<DataStages> data = new();
    public bool isOpenShowing;
    public Tween? tweenBtnPlay;

    public PopupEventPickAGift()
    {
        HookWhileEnabled(() => PickAGiftEvent.OnEventStart += OnStartStage, () => PickAGiftEvent.OnEventStart -= OnStartStage);
        HookWhileEnabled(() => PickAGiftEvent.OnBoxSelected += OnChosenBox, () => PickAGiftEvent.OnBoxSelected -= OnChosenBox);
        HookWhileEnabled(() => PickAGiftEvent.OnClaimed += OnClaimed, () => PickAGiftEvent.OnClaimed -= OnClaimed);
        HookWhileEnabled(() => PickAGiftEvent.OnQuit += OnQuit, () => PickAGiftEvent.OnQuit -= OnQuit);
    }

    public DadorudIdavud? MPlayer => DadorudIdavud.Instance;

    protected override void Awake()
    {
        base.Awake();
        if (scroller != null) scroller.Source = this;
    }

    protected override void Start()
    {
        base.Start();
        if (scroller != null) scroller.Source = this;
    }

    public override void RefreshWindow()
    {
        SetupEventStartUI();
        base.RefreshWindow();
    }

    /// <summary>The start panel: the strip from its start, the grand prize, an empty reward row and the start button of the season.</summary>
    public void SetupEventStartUI()
    {
        data = Enumerable.Range(0, PickAGiftEventData.GetMaxStage + 2).Select(i => new DataStages { id = i }).ToList();
        if (scroller != null)
        {
            scroller.Source = this;
            scroller.ReloadData(0f);
        }
        if (txtGrandPrize != null) txtGrandPrize.text = PickAGiftEventData.GetGrandPrize.ToString(CultureInfo.InvariantCulture);
        eventPlayBoxs?.Node.SetActive(false);
        eventReward?.OnReset();
        objStart?.SetActive(true);
        bool first = PickAGiftEvent.IsFirstPlay;
        objBtnPlay?.SetActive(first);
        SetText(txtPlay, first ? "Play" : "Stop to Claim");
        objBtnCountinue?.SetActive(!first);
        SetText(txtContinue, first ? "Continue" : "Play");
        SetText(txtCostCoin, PickAGiftEventData.GetPlayFree.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A stage is laid out: Play stops to claim, the marker and the strip move on, and the boxes are set up.</summary>
    public void OnStartStage(bool isFirstPlay)
    {
        if (!IsAlive) return;
        int run = PickAGiftEvent.RunId;
        int stage = PickAGiftEvent.CurrentStage;
        objStart?.SetActive(false);
        objBtnPlay?.SetActive(true);
        SetText(txtPlay, "Stop to Claim");
        RewindPulse();
        if (rectChooseStage != null)
        {
            rectChooseStage.Node.SetActive(true);
            if (stage >= 1)
            {
                var at = rectChooseStage.anchoredPosition;
                float x = Math.Clamp(at.X + MarkerStep, MarkerMinX, MarkerMaxX);
                Tweens.Kill(rectChooseStage);
                rectChooseStage.AnchorPosTo(new Vector2(x, at.Y), SlideSeconds).SetEase(Ease.OutQuad);
            }
        }
        objBtnCountinue?.SetActive(false);
        eventPlayBoxs?.Node.SetActive(true);
        if (isFirstPlay) OnShowTutorial(PickAGiftEvent.PickGiftTutorial.ChooseBox);
        if (scroller == null)
        {
            eventPlayBoxs?.OnStartStage(stage);
            return;
        }
        if (stage >= FirstScrollStage)
        {
            scroller.JumpToDataIndex(stage + 2, 1f, 0f, SlideSeconds, Ease.InOutSine, () =>
            {
                if (!IsAlive || PickAGiftEvent.RunId != run) return;
                ReloadStripInPlace();
                eventPlayBoxs?.OnStartStage(stage);
            });
            return;
        }
        scroller.ReloadData(0f);
        eventPlayBoxs?.OnStartStage(stage);
    }

    private void ReloadStripInPlace()
    {
        if (scroller == null) return;
        float at = scroller.ScrollPosition;
        scroller.ReloadData(0f);
        scroller.ScrollPosition = at;
    }

    public void OnShowTutorial(PickAGiftEvent.PickGiftTutorial tutorial)
    {
        if (!PickAGiftEvent.DictTutorialTexts.TryGetValue(tutorial, out var text)) return;
        eventTutorial?.Node.SetActive(true);
        if (tutorial == PickAGiftEvent.PickGiftTutorial.ContinuePlay && objBtnPlay != null) Utils.AddCanvasAndRaycaster(objBtnPlay, LiftOrder);
        if (tutorial == PickAGiftEvent.PickGiftTutorial.ChooseBox && eventPlayBoxs != null) Utils.AddCanvasAndRaycaster(eventPlayBoxs.Node, LiftOrder);
        eventTutorial?.OnShow(text);
    }

    public void OnChosenBox(ItemBoxPlay box)
    {
        if (!IsAlive || eventPlayBoxs == null || !eventPlayBoxs.lstItemBoxs.Contains(box)) return;
        HandleItemAsync(box);
    }

    /// <summary>Resolves a pick; the window is busy until the evil's panel, the grand prize or the next stage shows.</summary>
    public async void HandleItemAsync(ItemBoxPlay box)
    {
        isOpenShowing = true;
        Sound?.PlayClip(0f, clipSelectBox);
        int run = PickAGiftEvent.RunId;
        try
        {
            bool done = box.IsEvil ? await OnHandleWithEvil(box, run) : await HandleItemNonEvil(box, run);
            // Cut short by a new run (the season's end): the window takes input again.
            if (!done && IsAlive) isOpenShowing = false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "pick a gift: resolving a pick");
            if (IsAlive) isOpenShowing = false;
        }
    }

    public async Task<bool> OnHandleWithEvil(ItemBoxPlay box, int run)
    {
        PlayLater(EvilLaughDelay, clipEvilLaugh, run);
        if (!await Wait(EvilFlyDelay, run)) return false;
        if (!await Step(done => box.OnMoveEvil(done), run)) return false;
        ShowEvilPanel(box);
        isOpenShowing = false;
        return true;
    }

    private void ShowEvilPanel(ItemBoxPlay box)
    {
        if (effLightEvil != null)
        {
            if (box.ItemReward?.Rect is { } evil && effLightEvil.GetComponent<RectTransform>() is { } glow) glow.position = evil.position;
            effLightEvil.Show();
        }
        objTxtFoundEvil?.SetActive(true);
        if (PickAGiftEvent.IsReviveFree)
        {
            objBtnPlay?.SetActive(true);
            RestartPulse();
            OnShowTutorial(PickAGiftEvent.PickGiftTutorial.ContinuePlay);
            objBtnCountinue?.SetActive(false);
            SetText(txtPlay, "Continue to Free");
            return;
        }
        // A hint still shown from the stage's start would cover the Continue button.
        eventTutorial?.Node.SetActive(false);
        objBtnPlay?.SetActive(false);
        objBtnCountinue?.SetActive(true);
        SetText(txtContinue, "Continue");
        SetText(txtCostCoin, string.Format(CultureInfo.InvariantCulture, "{0}", PickAGiftEvent.ContinueCost));
    }

    public async Task<bool> HandleItemNonEvil(ItemBoxPlay box, int run)
    {
        eventTutorial?.Node.SetActive(false);
        if (!await Wait(RewardFlyDelay, run)) return false;
        Sound?.PlayClip(0f, clipRewardFly);
        var item = box.ItemReward;
        if (!await Step(done => AddToRow(item, done), run)) return false;
        eventPlayBoxs?.EndStage();
        PickAGiftEvent.NextStage();
        if (PickAGiftEvent.State == EventPickGiftState.Done)
        {
            objBtnCountinue?.SetActive(false);
            objBtnPlay?.SetActive(true);
            eventRewardGrandePrize?.SetActive(true);
            // The last stage shows as passed.
            ReloadStripInPlace();
            Sound?.PlayClip(0f, clipGrandPrize);
            MPlayer?.AddCoins(PickAGiftEventData.GetGrandPrize);
            SetText(txtPlay, "Claim");
            isOpenShowing = false;
            return true;
        }
        if (!await Wait(NextStageDelay, run)) return false;
        OnStartStage(false);
        isOpenShowing = false;
        return true;
    }

    private void AddToRow(ItemRewardPick? item, Action done)
    {
        if (eventReward == null) done();
        else eventReward.AddNewItem(item, done);
    }

    public void OnClaimed() => CloseWindow(true);

    public void OnQuit() => CloseWindow(true);

    // ---- run operations ----

    /// <summary>The paid start: the play fee is charged (or the coin shop opens) and a new run starts.</summary>
    public void TryStartEvent()
    {
        if (!Charge(PickAGiftEventData.GetPlayFree, PickAGiftEvent.CoinFlowPlay)) return;
        PickAGiftEvent.OnReset();
        PickAGiftEvent.StartEvent();
    }

    /// <summary>The paid continue: the continue's price is charged (or the coin shop opens) and the run goes on.</summary>
    public void TryContinueEvent()
    {
        if (!Charge(PickAGiftEvent.ContinueCost, PickAGiftEvent.CoinFlowContinue)) return;
        HandleReviveState();
    }

    /// <summary>Play with no stage waiting: the claim of a run under way, else the season's free start or the paid one.</summary>
    public void HandleWaitingState()
    {
        if (PickAGiftEvent.CurrentStage > 0) eventPopupQuit?.OnConfirm(true, Rows());
        else if (PickAGiftEvent.IsFirstPlay) PickAGiftEvent.StartEvent();
        else TryStartEvent();
    }

    /// <summary>A continue after the evil: back to the playing layout, the price steps up and the boxes come back.</summary>
    public void HandleReviveState()
    {
        PickAGiftEvent.IsReviveFree = false;
        eventTutorial?.Node.SetActive(false);
        objTxtFoundEvil?.SetActive(false);
        effLightEvil?.Off();
        objBtnPlay?.SetActive(true);
        RewindPulse();
        SetText(txtPlay, "Stop to Claim");
        objBtnCountinue?.SetActive(false);
        PickAGiftEvent.State = EventPickGiftState.Playing;
        PickAGiftEvent.IncreaseReviveTimes();
        if (objBtnPlay != null) Utils.RemoveCanvasAndRaycaster(objBtnPlay);
        eventPlayBoxs?.OnRevive();
    }

    /// <summary>Takes the coins with a sink record, or opens the coin shop when they are short.</summary>
    private bool Charge(int cost, string flow)
    {
        var p = MPlayer;
        if (!LiveObject.IsLive(p)) return false;
        if (p!.Coins >= cost)
        {
            p.AddCoins(-cost);
            LogManager.LogResource(FlowType.sink, CurrencyType.Coin, cost, flow, p.TopPassedLevel + 1);
            return true;
        }
        OpenCoinShop();
        return false;
    }

    /// <summary>The coin shop over the window; it does not bring the medium-rectangle ad back when it closes.</summary>
    private static void OpenCoinShop()
    {
        BubblesGuiController.Instance?.ShowShopCoinInGame();
        if (LiveObject.IsLive(PopupShopCoinsInGame.instance)) PopupShopCoinsInGame.instance!.IsShowMRECOnDestroy = false;
    }

    // ---- buttons ----

    public void _OnClickPlay()
    {
        if (isOpenShowing) return;
        MPlayer?.OnVibrationButton();
        switch (PickAGiftEvent.State)
        {
            case EventPickGiftState.Waiting: HandleWaitingState(); break;
            case EventPickGiftState.Done: PickAGiftEvent.OnClaimGift(Rows().Select(r => r.Gift).OfType<Gift>().ToList()); break;
            case EventPickGiftState.Playing: eventPopupQuit?.OnConfirm(true, Rows()); break;
            case EventPickGiftState.Continue: HandleReviveState(); break;
        }
    }

    public void _OnClickContinue()
    {
        MPlayer?.OnVibrationButton();
        switch (PickAGiftEvent.State)
        {
            case EventPickGiftState.Continue: TryContinueEvent(); break;
            case EventPickGiftState.Waiting: TryStartEvent(); break;
        }
    }

    public void _OnClickClose()
    {
        MPlayer?.OnVibrationButton();
        if (PickAGiftEvent.IsStartedEvent) eventPopupQuit?.OnConfirm(false, Rows());
        else CloseWindow(true);
    }

    public void _OnClickIntroduction()
    {
        MPlayer?.OnVibrationButton();
        objIntrodution?.SetActive(true);
    }

    private List<ItemRewardPick> Rows() => eventReward?.LstItemRewards.Where(LiveObject.IsLive).ToList() ?? new();

    // ---- the stage strip ----

    public int GetNumberOfCells(ScrollList list) => data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => CellSize;

    public ScrollListCell GetCellView(ScrollList list, int dataIndex)
    {
        var cell = (ItemNumberPlays)list.GetCellView(CellIdentifier, parent =>
            itemStagePrefab?.Instantiate(parent).GetComponent<ItemNumberPlays>() ?? new Node("Stage", parent).AddComponent<ItemNumberPlays>());
        int id = dataIndex >= 0 && dataIndex < data.Count ? data[dataIndex].id : dataIndex;
        cell.Node.Name = "Stage " + id.ToString(CultureInfo.InvariantCulture);
        cell.SetData(id, PickAGiftEvent.CurrentStage);
        return cell;
    }

    // ---- timing ----

    /// <summary>Game seconds; false when the window went meanwhile or a new run began.</summary>
    private async Task<bool> Wait(float seconds, int run)
    {
        if (!IsAlive) return false;
        try { await Host.Delays.Delay(seconds, DestroyCancellationToken); }
        catch (OperationCanceledException) { return false; }
        return IsAlive && PickAGiftEvent.RunId == run;
    }

    /// <summary>A step that calls back when it is done (a tween); false when the window went meanwhile or a new run began.</summary>
    private Task<bool> Step(Action<Action> start, int run)
    {
        var finished = new TaskCompletionSource<bool>();
        var gone = DestroyCancellationToken.Register(() => finished.TrySetResult(false));
        start(() =>
        {
            gone.Dispose();
            finished.TrySetResult(IsAlive && PickAGiftEvent.RunId == run);
        });
        return finished.Task;
    }

    private async void PlayLater(float seconds, AudioClip? clip, int run)
    {
        if (await Wait(seconds, run)) Sound?.PlayClip(0f, clip);
    }

    // ---- the Play button's pulse ----

    private void RestartPulse()
    {
        RewindPulse();
        if (objBtnPlay == null) return;
        tweenBtnPlay = objBtnPlay.ScaleTo(1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SettleWhenIdle();
    }

    private void RewindPulse()
    {
        if (tweenBtnPlay is { IsActive: true } t) t.Kill();
        tweenBtnPlay = null;
        if (objBtnPlay != null) objBtnPlay.LocalScale = Vector2.One;
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}
