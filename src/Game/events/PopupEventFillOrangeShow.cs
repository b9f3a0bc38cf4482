/*
 * Plays a win's orange balls into the event's progress bar and then hands control back to the
 * level-end board. OnAddBall is the entry: it books the balls through
 * EventFillOrange.AddBallCollect, with AnimateExpBar as the callback, and grants the gifts it gets
 * back. AnimateExpBar starts the Collect coroutine, which turns on OrangeFlight, fills the bar one
 * segment at a time and ends in Finish. Finish reaches OnClose directly or through the reward
 * popup. EffectBallOrangeCollected stands apart from the window: it floats a count up from a world
 * position and destroys its own node.
 */
using System.Collections;
using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Events;

/// <summary>
/// The Fill Orange collect window of the win chain: the orange balls of the win fly into the track's bar,
/// which runs up step by step; each full step shows its gift flying off. The balls and the gifts are saved
/// and paid as the window opens, so leaving mid-animation loses nothing; at the end the gifts show in the
/// reward popup and the chain goes on.
/// </summary>
public sealed class PopupEventFillOrangeShow : PopUpsController
{
    public const string CoinFlow = "event_fill_orange";
    /// <summary>
    /// Length of one bar segment however far it moves, so a win that crosses three steps spends
    /// about three seconds filling.
    /// </summary>
    public const float BarSeconds = 1f;

    public static PopupEventFillOrangeShow? Instance { get => S.Instance; set => S.Instance = value; }

    public Image? slider;
    public Text? txtProcess, txtTimer, txtGift, txtCountBall, txtEffGift;
    public Node? objEffect, objEffectBall, objEffGift;
    public Image? imgGift, imgEffGift;
    public AudioClip? audioProcess, audioComplete, audioAddBall;
    /// <summary>
    /// Refilled by each OnAddBall and read again by Finish, which only displays it; payment has
    /// been handled by then.
    /// </summary>
    public List<Gift> lstGift = new();
    /// <summary>
    /// Feeds only the "+N" label. The bar arithmetic uses the added figure handed to AnimateExpBar.
    /// </summary>
    public int ballAdd;
    public RectTransform? rectEffGift;
    public CanvasGroup? cvGroupEffGift;

    /// <summary>
    /// Lets OnClose act once, since both Finish and the reward popup's callback can lead there.
    /// </summary>
    private bool _handedOn;

    public static readonly NodeTemplate Template = new("PopupShowGiftEvenFillOrange", p => Build(p).Node);

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void Start()
    {
        base.Start();
        // Build already sets both references; the lookup fills them only when they are still null.
        rectEffGift ??= objEffGift?.GetComponent<RectTransform>();
        cvGroupEffGift ??= objEffGift?.GetComponent<CanvasGroup>();
    }

    protected override void OnDisable()
    {
        if (objEffect != null) SimpleTween.Cancel(objEffect, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The check keeps an older window's destruction from clearing the reference to a newer one
        // that has registered since.
        if (Instance == this) Instance = null;
    }

    public override void RefreshWindow()
    {
        OnShow();
        base.RefreshWindow();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    protected override void Update()
    {
        // Outside a running season the label keeps its last text.
        if (txtTimer == null || !EventFillOrange.IsSeasonRunning) return;
        var (d, h) = EventFillOrange.SeasonTimeLeft();
        txtTimer.text = string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", d, h);
    }

    /// <summary>The stored progress: the bar, its figures and the current step's gift.</summary>
    public void OnShow()
    {
        var (collected, target, step) = EventFillOrange.GetEventInfo();
        SetBar(collected, target);
        // The clamp keeps a step past the end of the track on the last gift.
        ShowGift(Math.Clamp(step, 0, EventFillOrange.LastStep));
    }

    /// <summary>Adds the win's balls: the progress and the gifts are saved at once, then the bar shows it.</summary>
    public void OnAddBall(int ball)
    {
        lstGift.Clear();
        // Set before AddBallCollect, because the animation started by its callback reads ballAdd
        // for the label.
        ballAdd = ball;
        EventFillOrange.AddBallCollect(ball, out var gifts, AnimateExpBar);
        lstGift.AddRange(gifts);
        Grant(lstGift);
        if (lstGift.Count > 0) Log.Info("fill orange: paid " + string.Join(", ", lstGift.Select(g => g.ToString())));
    }

    /// <summary>
    /// Coins go through AddCoinTo under the CoinFlow label; every other gift type is added as a
    /// booster pack.
    /// </summary>
    private static void Grant(List<Gift> gifts)
    {
        var p = DadorudIdavud.Instance;
        if (p == null) return;
        foreach (var g in gifts)
        {
            if (g.type == GiftType.Coins) p.AddCoinTo(g.value, CoinFlow);
            else p.AddBoosterPack(g.type, g.value);
        }
    }

    public void AnimateExpBar(int collected, int step, int added, List<int> steps)
    {
        // Stops a Collect still in progress, so that two coroutines never drive the same bar and
        // Finish is not reached twice.
        StopAllCoroutines();
        StartCoroutine(Collect(collected, step, added, steps));
    }

    /// <summary>
    /// Walks the added balls through the step targets, where steps[0] belongs to step s0. With c0 =
    /// 3, added = 10 and steps = [5, 20], the first pass moves 2 balls and fills 5/5, leaving 8;
    /// the bar restarts at 0/20 and the second pass ends at 8/20.
    /// </summary>
    private IEnumerator Collect(int c0, int s0, int added, List<int> steps)
    {
        if (txtCountBall != null) txtCountBall.text = "+" + ballAdd.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.5f);
        objEffectBall?.SetActive(true);
        // OrangeFlight's sixth ball starts at 0.5 s and needs 0.55 s, so the flight is turned off
        // just as that ball arrives at 1.05 s.
        yield return new WaitForSeconds(1.03f);
        Play(audioAddBall);
        objEffectBall?.SetActive(false);
        Flash();

        int current = c0, remaining = added, k = 0, step = s0;
        while (remaining > 0 && k < steps.Count)
        {
            int need = steps[k];
            int moved = Math.Min(remaining, need - current);
            current += moved;
            remaining -= moved;
            yield return Bar(current, need);
            // A segment stays short of its target only when the balls have run out, so remaining
            // is 0 here and the loop ends.
            if (current < need) continue;
            current = 0;
            k++;
            step++;
            // Must run before ShowGift below: the effect copies the icon and amount of the gift
            // just won from the cell that ShowGift overwrites.
            LevelUpEffect();
            Play(audioComplete);
            int next = k < steps.Count ? steps[k] : need;
            // The bar empties for the next step only while one exists; once step reaches LevelMax
            // it stays full.
            if (step < EventFillOrangeData.LevelMax) SetBar(0, next);
            ShowGift(Math.Clamp(step, 0, EventFillOrange.LastStep));
            yield return new WaitForSeconds(0.2f);
        }
        yield return new WaitForSeconds(1f);
        Finish();
    }

    /// <summary>One segment of the bar: from where it stands to the figure over a second.</summary>
    private IEnumerator Bar(int target, int need)
    {
        // Starts from what the bar shows, converted to whole balls: a half-full bar with need 20
        // starts at 10. Moving to 16, it shows 13 halfway through.
        int start = (int)((slider?.fillAmount ?? 0f) * need);
        Play(audioProcess);
        float elapsed = 0f;
        while (true)
        {
            float t = Math.Clamp(elapsed / BarSeconds, 0f, 1f);
            SetBar((int)(start + (target - start) * t), need);
            yield return null;
            // Tested after the frame is drawn, so the pass with t = 1 has already put the exact
            // target on the bar before the loop ends.
            if (elapsed >= BarSeconds) break;
            elapsed += Time.deltaTime;
        }
    }

    /// <summary>The gift just won rises off the bar's end and fades.</summary>
    private void LevelUpEffect()
    {
        if (objEffGift == null || rectEffGift == null) return;
        if (imgEffGift != null && imgGift != null) imgEffGift.spriteName = imgGift.spriteName;
        if (txtEffGift != null && txtGift != null) txtEffGift.text = txtGift.text;
        // A second step can complete while the last gift is still moving, so the old tweens are
        // killed and the position and alpha reset before new ones start.
        Tweens.Kill(rectEffGift);
        rectEffGift.anchoredPosition = new Vector2(215, 0);
        if (cvGroupEffGift != null)
        {
            Tweens.Kill(cvGroupEffGift);
            cvGroupEffGift.alpha = 1f;
            // The 0.2 s delay plus the 0.3 s fade matches the 0.5 s move, so the gift is fully
            // transparent when its node is switched off.
            cvGroupEffGift.FadeTo(0f, 0.3f).SetDelay(0.2f);
        }
        objEffGift.SetActive(true);
        rectEffGift.AnchorPosTo(new Vector2(215, -90), 0.5f).OnComplete(() => objEffGift.SetActive(false));
    }

    private void Flash()
    {
        if (objEffect == null) return;
        // Drops the pending switch-off of an earlier flash, which would otherwise cut the new one
        // short.
        SimpleTween.Cancel(objEffect, false);
        objEffect.SetActive(true);
        TweenExt.DelayAction(objEffect, 0.2f, () => objEffect.SetActive(false));
    }

    /// <summary>The gifts won show in the reward popup, whose close goes on; without gifts the chain goes on now.</summary>
    private void Finish()
    {
        if (lstGift.Count == 0)
        {
            OnClose();
            return;
        }
        var gui = BubblesGuiController.Instance;
        // The popup has to be opened before its instance is looked up and given the gifts. If it
        // did not open, OnClose runs at once so that the chain does not stall.
        gui?.ShowPopupGift(null);
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
        var popup = PopupShowGift.instance;
        if (gui != null && LiveObject.IsLive(popup) && popup!.IsOpened()) popup.OnShow(lstGift, true, 0, -1, OnClose);
        else OnClose();
    }

    /// <summary>Closes and hands on once: the Stairway board when a run counted the win, else the victory window.</summary>
    public void OnClose()
    {
        if (_handedOn) return;
        _handedOn = true;
        // The window may already be closing, in which case only the hand-over to the board
        // remains.
        if (!close) CloseWindow(true);
        LevelEnd.Board?.FillOrangeClosed();
    }

    private void SetBar(int figure, int need)
    {
        // A target of zero gives an empty bar instead of a division by zero. Only the fill is
        // clamped: 25 of 20 would show a full bar with the text "25/20".
        if (slider != null) slider.fillAmount = need > 0 ? Math.Clamp(figure / (float)need, 0f, 1f) : 0f;
        if (txtProcess != null) txtProcess.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", figure, need);
    }

    private void ShowGift(int step)
    {
        // A step without a gift shows the tick and no amount.
        var gift = EventFillOrangeData.GiftOf(step);
        if (imgGift != null)
        {
            imgGift.spriteName = gift != null ? RewardData.GetSprite(gift.type) : EventArt.Tick;
        }
        if (txtGift != null) txtGift.text = gift != null ? gift.value.ToString(CultureInfo.InvariantCulture) : "";
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null) SoundMaster.Instance?.PlayClip(0f, clip);
    }

    // ---- the window ----

    public static PopupEventFillOrangeShow Build(Node? parent)
    {
        // Builds the node tree and stores the parts that the animation methods drive. The texts
        // and icons set here are initial values that OnShow, Collect and LevelUpEffect replace.
        var w = WindowLook.Frame<PopupEventFillOrangeShow>(parent, "PopupShowGiftEvenFillOrange", new Vector2(620, 660), out var panel);
        WindowLook.Title(panel, "Fill Orange");
        (w.audioProcess, w.audioComplete, w.audioAddBall) = (Sounds.FillProcess, Sounds.StepComplete, Sounds.AddBall);
        w.txtTimer = EventLook.Pill(panel.Node, "Timer", EventArt.Clock, new Vector2(0.5f, 0f), new Vector2(220, 52), 30f);
        w.txtTimer.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 106);

        EventLook.Picture(panel.Node, "Glow", RewardArt.Glow, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(260, 260)).Node.AddComponent<Spin>();
        EventLook.Picture(panel.Node, "Ball", EventArt.OrangeBall, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(140, 140));
        w.txtCountBall = WindowLook.Label(panel.Node, "Balls", "+0", new Vector2(0.5f, 0f), new Vector2(200, 70), 54f, onLight: false);
        w.txtCountBall.rectTransform!.anchoredPosition = new Vector2(0, 356);
        w.txtCountBall.wrap = false;

        w.slider = WindowLook.Bar(panel.Node, new Vector2(0.5f, 0f), new Vector2(420, 56));
        // The slider is the fill image inside the bar, so the parent is what gets positioned; the
        // labels, gift cell and effects attached to it move along.
        var bar = w.slider.Node.Parent!;
        bar.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-40, 480);
        w.txtProcess = WindowLook.Label(bar, "Process", "0/0", new Vector2(0.5f, 0.5f), new Vector2(300, 56), 32f, onLight: false);
        w.txtProcess.wrap = false;
        var giftCell = WindowLook.Cell(bar, "Gift", new Vector2(1f, 0.5f), new Vector2(110, 110));
        giftCell.rectTransform!.anchoredPosition = new Vector2(70, 0);
        w.imgGift = EventLook.Picture(giftCell.Node, "Icon", RewardArt.Coin, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(74, 74));
        w.imgGift.preserveAspect = true;
        w.txtGift = WindowLook.Label(giftCell.Node, "Amount", "", new Vector2(0.5f, 0.84f), new Vector2(110, 34), 26f, onLight: false);
        w.txtGift.wrap = false;

        w.objEffect = EventEffect.Build(bar, "Effect", EventArt.OrangeBall, new Vector2(0.5f, 0.5f), Vector2.Zero, 110f).Node;
        // The end points repeat the positions of the ball picture and the bar above; moving either
        // of those means changing them here too.
        w.objEffectBall = OrangeFlight.Build(panel.Node, new Vector2(0, 250), new Vector2(-40, 480)).Node;

        var eff = new Node("EffGift", bar);
        // Measured from the bar's centre: half of the 420 width is 210, so 215 lies just past its
        // end. LevelUpEffect resets to the same point.
        w.rectEffGift = eff.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(215, 0), new Vector2(100, 100));
        w.cvGroupEffGift = eff.AddComponent<CanvasGroup>();
        w.imgEffGift = EventLook.Picture(eff, "Icon", RewardArt.Coin, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        w.imgEffGift.preserveAspect = true;
        w.txtEffGift = WindowLook.Label(eff, "Amount", "", new Vector2(0.5f, 1f), new Vector2(110, 36), 30f, onLight: false);
        w.txtEffGift.wrap = false;
        w.objEffGift = eff;
        eff.SetActive(false);
        return w;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupEventFillOrangeShow? Instance;
    }

    /// <summary>
    /// Looked up on each access, so the static Instance belongs to the current run's state and not
    /// to the type.
    /// </summary>
    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>Orange balls flying one after another from a point to another of the parent, each time it is turned on.</summary>
public sealed class OrangeFlight : Component
{
    public const float FlightSeconds = 0.55f, Stagger = 0.1f;

    public Vector2 from, to;
    public List<RectTransform> balls = new();
    private float _elapsed;

    /// <summary>
    /// Restarting the clock makes each activation replay the flight, and posing at once keeps
    /// positions from the previous flight off the screen.
    /// </summary>
    protected override void OnEnable()
    {
        _elapsed = 0f;
        Pose();
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        Pose();
    }

    private void Pose()
    {
        for (int i = 0; i < balls.Count; i++)
        {
            // Each ball runs on its own clock, 0.1 s behind the one before. Ball 2 at 0.475 s has
            // t = 0.5: it is halfway along, pushed 60 to the positive side as an even index, and
            // at scale 0.75.
            float t = Math.Clamp((_elapsed - i * Stagger) / FlightSeconds, 0f, 1f);
            float e = EaseCurve.Evaluate(Ease.InOutQuad, t);
            var at = Vector2.Lerp(from, to, e) + new Vector2(60f * MathF.Sin(t * MathF.PI) * (i % 2 == 0 ? 1 : -1), 0);
            balls[i].anchoredPosition = at;
            balls[i].Node.LocalScale = new Vector2(1f - 0.5f * e);
            // Hides balls that have not started as well as those that have landed.
            balls[i].Node.SetActive(t > 0f && t < 1f);
        }
    }

    public static OrangeFlight Build(Node parent, Vector2 from, Vector2 to)
    {
        var node = new Node("BallsFlight", parent);
        // Stretched over the parent, so from and to can be given in the parent's own coordinates.
        node.AddComponent<RectTransform>().Stretch();
        var flight = node.AddComponent<OrangeFlight>();
        (flight.from, flight.to) = (from, to);
        for (int i = 0; i < 6; i++)
        {
            var ball = EventLook.Picture(node, "Ball" + i.ToString(CultureInfo.InvariantCulture), EventArt.OrangeBall, new Vector2(0.5f, 0f), from, new Vector2(56, 56));
            flight.balls.Add(ball.rectTransform!);
        }
        // Stays off until Collect turns it on, which starts the flight.
        node.SetActive(false);
        return flight;
    }
}

/// <summary>The "+N" of orange balls counted in a level: it rises from where they were collected and goes.</summary>
public sealed class EffectBallOrangeCollected : Component
{
    public const float RiseDelay = 0.3f, RiseSeconds = 1f, RiseWorld = 4f;

    public Text? txtBall;

    /// <summary>Where the balls were collected, in the world.</summary>
    public Vector2 worldPosition;

    /// <summary>
    /// Set worldPosition before calling this, because both end points are converted to canvas
    /// positions once, here. The label waits 0.3 s, rises for 1 s and then destroys its node.
    /// </summary>
    public void _InitShow(int ball)
    {
        if (txtBall != null) txtBall.text = "+" + ball.ToString(CultureInfo.InvariantCulture);
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var from = Host.Camera.WorldToCanvas(worldPosition);
        var to = Host.Camera.WorldToCanvas(worldPosition + new Vector2(0, RiseWorld));
        rect.position = from;
        Tweens.Float(0f, 1f, RiseSeconds, t => rect.position = Vector2.Lerp(from, to, t)).SetDelay(RiseDelay).SetEase(Ease.OutQuad).SetTarget(Node)
            .OnComplete(() => Node.Destroy(Node));
    }

    /// <summary>
    /// The rise is targeted at the node, so killing it here stops the tween from moving a rect that
    /// is gone.
    /// </summary>
    protected override void OnDestroy() => Tweens.Kill(Node);

    /// <summary>The template: an orange ball and its "+N" in outlined orange text.</summary>
    public static Node Build(Node? parent)
    {
        var node = new Node("EffectBallOrangeCollected", parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(160, 70));
        var eff = node.AddComponent<EffectBallOrangeCollected>();
        EventLook.Picture(node, "Ball", EventArt.OrangeBall, new Vector2(0f, 0.5f), new Vector2(26, 0), new Vector2(48, 48));
        var t = WindowLook.Label(node, "Text", "+0", new Vector2(0.5f, 0.5f), new Vector2(110, 70), 48f, onLight: false);
        t.rectTransform!.anchoredPosition = new Vector2(24, 0);
        t.color = Color.FromHex("#FFB020");
        t.wrap = false;
        // Keeps the floating label from taking touches meant for the level beneath it.
        foreach (var g in node.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        eff.txtBall = t;
        return node;
    }
}
