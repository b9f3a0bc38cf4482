/*
 * Turns touches into shots and carries each shot through to its result. Update lets the win rules
 * run, then PollInput aims while the pad is held and calls StartShotTurn on release. That builds a
 * TweenSeq of fire, collect, settle, an anchor step on anchor levels, and scroll, each step
 * starting the next by callback. gState and isShootBubble keep input out until EndTurn hands it
 * back. WController must be set before Update does anything, and once it holds a result PollInput
 * calls WinLoseGame instead of shooting.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;

namespace Tessaril.Game.Play;

/// <summary>
/// The level scene's controller: builds the level, polls the touch pad, runs the shot turn and
/// decides when the level ends.
/// </summary>
public partial class GameBoard : Component
{
    /// <summary>The board of the running level scene; none once that scene has gone.</summary>
    public static GameBoard? Instance
    {
        // The slot can hold another controller type or a board already destroyed; both read as
        // null here, so callers need a single null check.
        get => BoardLevel.Controller is GameBoard b && LiveObject.IsLive(b) ? b : null;
        private set => BoardLevel.Controller = value;
    }
    /// <summary>
    /// The static properties hold nothing themselves: mode and state live in the level's fields
    /// (L), the mission flag and the two actions in the run's fields (S).
    /// </summary>
    public static GameMode gMode { get => L.gMode; set => L.gMode = value; }
    public static GameState gState { get => L.gState; set => L.gState = value; }
    public static bool showLevelMission { get => S.showLevelMission; set => S.showLevelMission = value; }
    public static event Action? OnSkipWinAction { add => S.OnSkipWinAction += value; remove => S.OnSkipWinAction -= value; }
    public static Action? OnActionPause { get => S.OnActionPause; set => S.OnActionPause = value; }

    // Scene settings.
    public Text? movesCounter, movesOnChange, timeCounter;
    public Node? GridContainer;
    public PFAnchor? anchor;
    public Node? objTextBubbleDrop, objEffText10Left, gConstructor;

    /// <summary>The "+N" of orange balls collected (<see cref="EffectBallOrangeCollected"/>), placed under <see cref="parentEffEventFillOrange"/>.</summary>
    public NodeTemplate? effEventFillOrangeCollect;

    public Node? parentEffEventFillOrange;
    public NodeTemplate? effTxtMinusPlus;
    public SpriteRenderer? backGround;
    public int minBubbleScore = 10;
    public int maxBubbleScore = 40;

    // Run-time state.
    public BubbleGrid? grid;
    public WinController? WController { get; set; }
    public TweenSeq? mainSeq;
    public CellsGroup? detCells;
    public bool isShootBubble;
    public bool resultShowed;
    public bool isEndGame;
    private bool isUnlockedNewLevel;
    /// <summary>
    /// Bubbles detached by the latest settle; stays 0 after a booster shot and on the first level.
    /// </summary>
    public int valueAccumulationBoomb;
    public int valueAccumulationLaze;
    /// <summary>
    /// Settled turns that found the gauge full, counted by CountFullGauge, which puts them back to
    /// 0 when it shows the arrow.
    /// </summary>
    public int countShootAfterFullBomb, countShootAfterFullLazer;
    public bool isShow10Left;
    public int movesChangeByBubbles;
    /// <summary>
    /// Raised by AddBallOrangeEvent; at 1 or more it can make the win chain include the Fill Orange
    /// window.
    /// </summary>
    public int ballOrangeEventCollected;
    /// <summary>
    /// Zero means that no falling orange ball has been recorded yet; OrangeFlight puts it back to
    /// zero after use.
    /// </summary>
    public Vector3 posFirstBallFallDown;
    public int CountSoundBallFalling;
    public bool IsSkipWinAction, IsShowHeavenEvent, IsShowCollectFillOrange, isShowAddMoves, isShowPack;
    public bool IsPausedGame, IsQuitGameOnPause, IsWatchedReward;
    public bool IsShowPackWhenLoseGame, IsShowShopIngame;
    public int CountShowOutOfMoves;

    /// <summary>Raised when the level's result is shown: true when the win chain opens, false when the out-of-moves offer does.</summary>
    public event Action<bool>? ResultShown;

    /// <summary>Turns run so far.</summary>
    public int TurnsPlayed { get; private set; }

    public bool IsUnlockNewLevel => isUnlockedNewLevel;
    public NodeTemplate? EffTextMinusPlus => effTxtMinusPlus;
    public string? BackGround
    {
        get => backGround?.spriteName;
        set
        {
            if (backGround != null) backGround.spriteName = value;
        }
    }
    public DadorudIdavud? MPlayer => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;
    public GameConstructSet? GcSet => GameConstructSet.Instance;
    public BubblesShooter? bubbleShooter => BubblesShooter.Instance;
    public FooterGUIController? footerGui => FooterGUIController.Instance;
    public HeaderGUIController? headerGui => HeaderGUIController.Instance;

    protected override void Awake()
    {
        // A second board in the same scene destroys itself and leaves the shared state alone. A
        // live board of another scene does not stop this one, which then takes over the slot.
        if (Instance != null && Instance.IsAlive && Instance != this && Instance.Node.Scene == Node.Scene)
        {
            Node.Destroy(Node);
            return;
        }
        Instance = this;
        gState = GameState.Shooting;
        gMode = GameMode.Play;
    }

    protected override void OnDestroy()
    {
        // Stops a turn still in progress, so its remaining steps do not run against a destroyed
        // board.
        mainSeq?.Break();
        // The slot may already belong to another board, as when a duplicate was destroyed in
        // Awake, so it is cleared only if it still points here.
        if (BoardLevel.Controller == this) BoardLevel.Controller = null;
    }

    // ---- per-frame work and the input poll ----

    protected override void Update()
    {
        if (gMode == GameMode.Edit || WController == null) return;
        // Runs during a shot turn too; the state check below holds back input alone.
        WController.Update(Time.time);
        if (gState == GameState.Shooting) PollInput();
    }

    private void PollInput()
    {
        var shooter = bubbleShooter;
        var pad = TouchPad.Instance;
        if (shooter == null || pad == null) return;
        if (shooter.isShowShootLineTutorial) shooter.ShowShootlineTutorial();
        // A touch that closes a lesson's step aims nothing in its frame.
        var tutorial = TutorialGui.instance;
        // TouchTutorial comes first in the condition, so it gets its call on each polled frame
        // with a live tutorial, even when one of the later flags would be enough to stop here.
        if (LiveObject.IsLive(tutorial) && (tutorial!.TouchTutorial(ProfileLink.CurrentLevel) || tutorial.isOpenTutorial || tutorial.IsHaveTutorial)) return;
        if (shooter.isShowOfferStartGame || isShootBubble) return;
        // Once the level is decided no shot may be fired; the result is shown on an idle frame.
        if (WController!.GameResult != GameResult.None || isEndGame)
        {
            shooter.HideShootLine();
            shooter.CleanTargets();
            // Waits for the finger to lift, so the result does not open under a held touch.
            if (!pad.IsTouched) WinLoseGame();
            return;
        }
        // Holding only aims; the shot comes from a later frame, when the pad is no longer touched
        // and a shot is ready.
        if (pad.IsTouched)
        {
            if (shooter.TouchInRange()) shooter.ShowShootLine();
            else
            {
                shooter.HideShootLine();
                shooter.CleanTargets();
            }
            return;
        }
        shooter.HideShootLine();
        // A pointer that left the board while held released nothing: its aim is dropped.
        if (pad.TouchCancelled) shooter.CleanTargets();
        // Without a ready shot or moves left, this return is what keeps an untouched frame from
        // starting a turn.
        if (!BubblesShooter.CanShoot || !WController.HasShoots)
        {
            shooter.CleanTargets();
            WinLoseGame();
            return;
        }
        StartShotTurn(shooter);
    }

    /// <summary>
    /// Runs one shot from release to hand-back. Leaving the Shooting state first stops PollInput,
    /// so a second turn cannot start from input while this one runs.
    /// </summary>
    private void StartShotTurn(BubblesShooter shooter)
    {
        SetControlActivity(false, false);
        gState = GameState.DisableTouch;
        shooter.IsBallIntoBlackHole = false;
        CountSoundBallFalling = 0;
        TurnsPlayed++;
        var seq = new TweenSeq();
        // Both the last step and Guard may end the turn; the flag makes the first call count and
        // later ones do nothing.
        var ended = false;
        void EndTurn()
        {
            if (ended) return;
            ended = true;
            isShootBubble = false;
            SetControlActivity(true, true);
            gState = GameState.Shooting;
            // The booster flags are cleared here and not earlier because Settle still reads
            // IsBooster to decide whether the bomb gauge grows.
            BubblesShooter.IsBooster = false;
            BubblesShooter.IsBoosterFireMulti = false;
        }
        // A step that throws logs, breaks the turn and gives input back.
        void Guard(string what, Action<Action> step, Action next)
        {
            try { step(next); }
            catch (Exception e)
            {
                Log.Exception(e, "shot turn: " + what);
                seq.Break();
                EndTurn();
            }
        }
        seq.Add(next => Guard("fire", n =>
        {
            isShootBubble = true;
            shooter.Shoot(n);
        }, next));
        seq.Add(next => Guard("collect", n =>
        {
            // Nothing was fired: the turn ends without collecting.
            if (!shooter.LastShotFired)
            {
                // Here n is not called; breaking the sequence drops the steps left, and EndTurn
                // must then return the input they would have returned.
                seq.Break();
                EndTurn();
                return;
            }
            shooter.ShootCollect(n);
        }, next));
        seq.Add(next => Guard("settle", n => Settle(shooter, n), next));
        // Placed after settle, so the anchor's path is worked out on the board left once loose
        // bubbles have gone, and the result is checked against the new path.
        if (WController?.GameLevelType == LevelType.AnchorLevel)
            seq.Add(next => Guard("anchor", n =>
            {
                if (anchor != null && anchor.Node.ActiveInHierarchy) anchor.UpdatePath();
                WController?.CheckResult(false, false);
                n();
            }, next));
        // GoodShoots grows only when a turn gets this far; a turn that fired nothing or broke on
        // an exception is not counted.
        seq.Add(next => Guard("scroll", n => ScrollAndHandBack(shooter, () =>
        {
            EndTurn();
            shooter.GoodShoots += 1;
            n();
        }), next));
        // Kept so that OnDestroy can break the turn.
        mainSeq = seq;
        seq.Start();
    }

    /// <summary>
    /// Drops the bubbles the shot cut loose, checks the result, then prepares the board and shooter
    /// for the next shot. It calls next without waiting for the fall's callback.
    /// </summary>
    private void Settle(BubblesShooter shooter, Action next)
    {
        valueAccumulationBoomb = 0;
        shooter.CleanTargets();
        var g = grid!;
        detCells = new CellsGroup();
        detCells.AddRange(g.GetDetacheCells());
        var falling = detCells.Length;
        // Counted before the fall begins, so the callback carries a fixed number; 0 while the
        // event is closed.
        var orange = EventFillOrange.IsEventOpened ? detCells.CountBallWithId(OrangeBallId) : 0;
        detCells.FallDownCollect(shooter.BubbleScore * 2, () => OrangeFlight(orange));
        // CurrentLevel counts from 0, so the first level gives 0 + 1 = 1 and is left out, while
        // the second gives 2 and feeds the gauge.
        if (!BubblesShooter.IsBooster && ProfileLink.CurrentLevel + 1 >= 2)
        {
            valueAccumulationBoomb = falling;
            var bomb = footerGui?.footerBoomb;
            // The lambda captures the local count, so a reset of valueAccumulationBoomb during the
            // delay does not change what is added.
            if (bomb != null && falling > 0) TweenExt.DelayAction(Node, 0.7f, () => bomb.SetFill(falling, 20));
        }
        WController?.CheckResult(false, false);
        // The count is read again after the first AddRow. If a call adds one empty row, a count of
        // 0 gets two rows, 1 gets one and 2 gets none.
        if (g.GetEmptyRowsCount() <= 0) g.AddRow();
        if (g.GetEmptyRowsCount() <= 1) g.AddRow();
        shooter.NextBubble(0, null);
        footerGui?.SetRevealBottomUI();
        CountFullGauge(footerGui?.footerBoomb, ref countShootAfterFullBomb);
        CountFullGauge(footerGui?.footerLaze, ref countShootAfterFullLazer);
        g.ChangeQuestionMark(g.goSet, false);
        g.ChangeBlockerState();
        // Input still stays off after this, since gState remains DisableTouch until EndTurn.
        isShootBubble = false;
        next();
    }

    /// <summary>
    /// Shows the arrow on each second settle that finds the gauge full: the first makes the counter
    /// 1 and returns, the second makes it 2, resets it to 0 and shows the arrow. A gauge that is
    /// not full leaves the counter as it was.
    /// </summary>
    private static void CountFullGauge(FooterBoosterHelper? button, ref int counter)
    {
        if (button == null || !button.isFullFill) return;
        counter++;
        if (counter < 2) return;
        counter = 0;
        button.OnShowArrow(true);
    }

    /// <summary>
    /// Scrolls the board after a short wait, settles a win, and calls done on both paths. Without
    /// that call the turn would never end and input would stay off.
    /// </summary>
    private void ScrollAndHandBack(BubblesShooter shooter, Action done)
    {
        TweenExt.DelayAction(Node, 0.05f, () =>
        {
            var g = grid;
            if (g == null)
            {
                done();
                return;
            }
            g.MoveToVisible(() =>
            {
                WController?.CheckResult(false, false);
                // On a win the bubbles still on the board fall as well, passed the same doubled
                // BubbleScore as detached ones, and the result is checked again afterwards.
                if (WController?.GameResult == GameResult.Win)
                {
                    var rest = new CellsGroup();
                    rest.AddRange(g.GetNotEmptyCells());
                    detCells = rest;
                    rest.FallDownCollect(shooter.BubbleScore * 2, () =>
                        OrangeFlight(rest.Length > 0 && EventFillOrange.IsEventOpened ? rest.CountBallWithId(OrangeBallId) : 0));
                }
                WController?.CheckResult(false, false);
                // A plus bubble that pops after the refill gave moves the refill did not see
                // (the last move had left both slots empty): deal for them now.
                if (WController is { GameResult: GameResult.None, HasShoots: true }
                    && BubblesShooter.shootBubble == null && BubblesShooter.shootBubbleNext == null)
                    shooter.NextBubble(0, null);
                done();
            });
        });
    }

    /// <summary>The catalogue id of an orange ball.</summary>
    public const int OrangeBallId = CatalogueIds.Orange;

    /// <summary>After a fall: the orange balls counted fly to the event from where the first one fell.</summary>
    private void OrangeFlight(int orange)
    {
        if (orange > 0) ShowEffEventFillOrange(orange, posFirstBallFallDown.X, posFirstBallFallDown.Y);
        // Cleared even when nothing flew, so the next fall can record its own first ball.
        posFirstBallFallDown = Vector3.Zero;
    }

    /// <summary>
    /// The first flag switches touches on the board, the second the header and footer, so either
    /// can be blocked alone.
    /// </summary>
    public void SetControlActivity(bool activityGrid, bool activityMenu)
    {
        TouchPad.Instance?.SetTouchActivity(activityGrid);
        headerGui?.SetControlActivity(activityMenu);
        footerGui?.SetControlActivity(activityMenu);
    }

    /// <summary>
    /// Changes the controls and gState together; PollInput needs the Shooting state, so enabling
    /// the controls alone would not bring aiming back. GoToDTMode is the reverse.
    /// </summary>
    public void GoToShootMode()
    {
        SetControlActivity(true, true);
        gState = GameState.Shooting;
    }

    public void GoToDTMode()
    {
        SetControlActivity(false, false);
        gState = GameState.DisableTouch;
    }

    /// <summary>
    /// A negative amount is passed on too; only 0 is dropped.
    /// </summary>
    public void OnBonusBall(int amount)
    {
        if (amount == 0) return;
        WController?.OnAddMoreMoves(amount, false, false);
    }

    public void OnShowText10Left()
    {
        // Shown at most once unless the flag is reset, and only while the level is undecided. A
        // missing WController also returns, because null differs from None.
        if (isShow10Left || WController?.GameResult != GameResult.None) return;
        isShow10Left = true;
        if (objEffText10Left == null) return;
        objEffText10Left.SetActive(true);
        objEffText10Left.GetComponent<Effect10MovesLeft>()?.OnPlay();
    }

    public void OnShowChangeMovesByBall()
    {
        if (movesChangeByBubbles == 0 || movesOnChange == null) return;
        movesOnChange.Node.SetActive(true);
        movesOnChange.text = movesChangeByBubbles.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Losses are red and gains green: -3 shows as "-3" in red, 2 as "2" in green. Zero has
        // already returned above.
        movesOnChange.color = movesChangeByBubbles < 0 ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1);
    }

    /// <summary>The text of a full gauge: 0 the bomb's, 1 the laser's.</summary>
    public void ShowTextBubbleDrop(int id) => objTextBubbleDrop?.GetComponent<EffTextFullFill>()?.Show(id);

    /// <summary>The orange-ball flight of the Fill Orange event, only on a level above the top passed one.</summary>
    public void ShowEffEventFillOrange(int ballCollected, float x, float y)
    {
        if (ballCollected <= 0 || effEventFillOrangeCollect == null || !EventFillOrange.IsEventOpened) return;
        // With a top passed level of 24, level 25 shows the flight and level 24 does not. With no
        // live player this check is skipped and the flight goes on.
        if (MPlayer is { } p && p.TopPassedLevel >= DadorudIdavud.CurrentLevel) return;
        var eff = effEventFillOrangeCollect.Instantiate(parentEffEventFillOrange)?.GetComponent<EffectBallOrangeCollected>();
        if (eff == null) return;
        eff.worldPosition = new Vector2(x, y);
        eff._InitShow(ballCollected);
    }

    /// <summary>Counts an orange ball for the Fill Orange event: from 20 passed levels on, on a level not yet passed.</summary>
    public void AddBallOrangeEvent(int ball, Vector2 position, bool isPop)
    {
        // TopPassedLevel is 0-based, hence the + 1: if LevelsToOpen is 20, a top level of 18 means
        // 19 passed and returns, while 19 goes on. Unlike the flight effect, counting needs a live
        // player.
        if (MPlayer is not { IsAlive: true } p || p.TopPassedLevel + 1 < EventFillOrange.LevelsToOpen || p.TopPassedLevel >= DadorudIdavud.CurrentLevel) return;
        ballOrangeEventCollected += ball;
        // Popped balls never set the start point; of the falling ones the first does, because
        // later ones find the vector no longer near zero.
        if (!isPop && posFirstBallFallDown.LengthSquared() < 1e-10f) posFirstBallFallDown = new Vector3(position, 0);
    }

    public void DestroyGrid()
    {
        foreach (var c in Node.GetComponentsInChildren<GridCell>(true)) Node.Destroy(c.Node);
    }

    /// <summary>This type's part of the level's state.</summary>
    private sealed class LevelFields
    {
        public GameMode gMode = GameMode.Play;
        public GameState gState = GameState.Shooting;
    }

    /// <summary>
    /// Looked up on each access and not cached, so the mode and state follow whichever level is
    /// current.
    /// </summary>
    private static LevelFields L => BoardLevel.Current.Get<LevelFields>();

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public bool showLevelMission = true;
        public Action? OnSkipWinAction;
        public Action? OnActionPause;
    }

    /// <summary>
    /// Kept with the run and not the level, so the mission flag and the actions do not depend on
    /// BoardLevel.Current.
    /// </summary>
    private static RunFields S => RunState.Get<RunFields>();
}
