/*
 * Keeps the shooter below the board supplied with bubbles through a level. InitStart, run once the
 * board is built, resets the state, gathers the colours, builds the arcs and the ray selector, and
 * makes the first refill. Later refills come through NextBubble to SetNextBubble, which restores,
 * discards, creates or moves bubbles until the slots are filled, each step passing control on by
 * callback. An activated booster hides both colour bubbles and sits in the current slot until it
 * is fired or deactivated. The static slots, flags and aim targets are held in LevelFields,
 * reached through L from the current level.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Play;

/// <summary>
/// Decides where SetNextBubble gets its colours: FromBoardAtStart deals from the list InitStart
/// made for the whole level, while FromCurrentBoard reads the board again at each refill, so a
/// colour that has left the board is no longer dealt.
/// </summary>
public enum GetShootBubbleMode { FromBoardAtStart = 0, FromCurrentBoard = 1 }

/// <summary>Colour and duo colour of the first bubble of the aimed area.</summary>
public sealed class BubbleFirstCollect
{
    public int ID;
    /// <summary>
    /// Starts at -1, the same value GetRandomIdDuo returns when no second colour is available.
    /// </summary>
    public int IDDuo = -1;
}

/// <summary>
/// The cannon below the board: the current and the next bubble, their refill and swap, the booster in
/// the current slot, the aim, the shot and its scoring.
/// </summary>
public partial class BubblesShooter : Component, IPlayClock
{
    public static BubblesShooter? Instance { get => L.Instance; private set => L.Instance = value; }

    /// <summary>
    /// The getters of the four slots pass through Live, so a slot whose bubble was destroyed reads
    /// as null without having been cleared. SetNextBubble relies on this: its null tests decide
    /// which refill steps run.
    /// </summary>
    public static ShootBubble? shootBubble { get => Live(L._shootBubble); set => L._shootBubble = value; }
    public static ShootBubble? shootBubbleNext { get => Live(L._shootBubbleNext); set => L._shootBubbleNext = value; }
    public static ShootBubble? hiddenShootBubble { get => Live(L._hiddenShootBubble); set => L._hiddenShootBubble = value; }
    public static ShootBubble? hiddenShootNext { get => Live(L._hiddenShootNext); set => L._hiddenShootNext = value; }

    /// <summary>
    /// While this is set, a tap cannot swap, SetNextBubble leaves the current bubble's colour
    /// unchecked, and ShootCollect scores the area even when it holds a single cell.
    /// </summary>
    public static bool IsBooster { get => L.IsBooster; set => L.IsBooster = value; }
    public static bool IsBoosterFireRow { get => L.IsBoosterFireRow; set => L.IsBoosterFireRow = value; }
    /// <summary>
    /// Turns the shot into a laser: Shoot draws a beam and uses a fixed 0.02 s flight instead of
    /// distance over speed, and an empty shot is not added to the grid's lastQuantityBall.
    /// </summary>
    public static bool IsBoosterFireCol { get => L.IsBoosterFireCol; set => L.IsBoosterFireCol = value; }
    public static bool IsBoosterFireBoomb { get => L.IsBoosterFireBoomb; set => L.IsBoosterFireBoomb = value; }
    public static bool IsBoosterFireMulti { get => L.IsBoosterFireMulti; set => L.IsBoosterFireMulti = value; }

    /// <summary>A bubble of an earlier scene counts as absent.</summary>
    private static ShootBubble? Live(ShootBubble? b) => b is { IsAlive: true } && b.Node.IsAlive ? b : null;

    // Settings of the level scene.
    public Vector2 bubblePosition = new(0f, -4.9f);
    public Vector2 nextBubblePosition = new(-1.6f, -5.3f);
    public Vector2 instantiateBubblePosition = new(-3.2f, -6.6f);
    public GetShootBubbleMode getShootBubbleMode = GetShootBubbleMode.FromBoardAtStart;
    public List<MainObject> normalBubbles = new();
    /// <summary>
    /// World units per second along the arcs. Each move lasts path length divided by this, so a
    /// 3-unit arc takes 0.1 s at 30.
    /// </summary>
    public float swapSpeed = 30f;
    public float swapArcHeight = 1f;
    public SpriteArrow? sprArrow;
    public AudioClip? clipBubbleSwitch, clipBubbleShoot, clipLazeBubble, clipBoomBubble, clipElectricBubble, clipPop,
        clipBubbleWoosh, clipFireWorksShoot, clipFireWorksBurst, clipBounce;
    public Node? BgTutorial;
    public bool debug, showDebugLines, debugSwapPath;

    // Run-time state.
    public List<MainObject> shootBubblesOnBoartAtStart = new();
    public List<MainObject> shootBubblesOnBoartAtCurrTime = new();
    private List<int> _currentIds = new();
    /// <summary>
    /// Holds the node put aside by SetLastBubbleCache. StepNewNext may reuse it as the next bubble,
    /// and clears this field whether or not it did.
    /// </summary>
    public Node? objsBCache;
    public PolyLine swapPath = new(), swapPathReverse = new(), initPath = new();
    /// <summary>
    /// True from an accepted tap until the incoming bubble has grown to full scale; Shoot also
    /// clears it, so firing in mid-swap does not leave it set.
    /// </summary>
    public bool isSwap;
    /// <summary>
    /// Raised by Shoot for a fired bubble and by LaunchBonus for each bonus bubble, so a handler
    /// attached here also runs during the win bonus.
    /// </summary>
    public event Action? ShootEvent;
    public float durationPlay;
    public bool isShowPopupMission;
    public bool isShowOfferStartGame;
    public bool isShowShootLineTutorial;
    public bool IsUsingAddByMoves, IsBoughtExtraMoveByCoin;
    public bool IsBallIntoBlackHole;
    public static BubbleFirstCollect? bbFirstCollect { get => L.bbFirstCollect; set => L.bbFirstCollect = value; }

    /// <summary>The colour ids of the last refill's colour list.</summary>
    public List<int> lstMainObjectCurrent => _currentIds;
    public List<MainObject> LstMainObjectCurrent { get; private set; } = new();
    public AudioClip? ClipWhoosh => clipBubbleWoosh;
    public int DurationPlay => (int)durationPlay;

    /// <summary>
    /// Boosters whose events this shooter has subscribed to. It prevents a second subscription when
    /// InitStart runs again and tells OnDestroy what to detach.
    /// </summary>
    private readonly List<BoosterFunc> _boosterHooks = new();

    public GameBoard? MBoard => GameBoard.Instance;
    public WinController? WController => GameBoard.Instance?.WController;
    public BubbleGrid? MGrid => GameBoard.Instance?.grid;
    public GameObjectsSet? GoSet => MGrid?.goSet;
    public FooterGUIController? footerGui => FooterGUIController.Instance;
    public HeaderGUIController? headerGUi => HeaderGUIController.Instance;

    protected override void Awake()
    {
        // Only a live shooter of the same scene makes this one give way. One left from another
        // scene is replaced, so a newly loaded level can take over before the old scene is gone.
        if (Instance != null && Instance.IsAlive && Instance != this && Instance.Node.Scene == Node.Scene)
        {
            Node.Destroy(Node);
            return;
        }
        Instance = this;
        PlayClock.Shooter = this;
        ForgetAim();
    }

    /// <summary>The aim's targets: a new level must not start with the last level's aim (a stale landing cell fired a shot on the first idle frame).</summary>
    internal static void ForgetAim()
    {
        hitTargetGridCell = null;
        // With no landing cell, Shoot fires nothing and goes straight to its callback. A null area
        // makes ShootCollect treat the shot as a miss unless a booster is active.
        freeTargetGridCell = null;
        shootGridCellsArea = null;
        shootGridCellsAreaIce = new CellsGroup();
    }

    /// <summary>How far the shooter stands above its own place (world units): a banner under the footer lifts both.</summary>
    public float raisedBy;

    /// <summary>A wide view (height at most 1.6 times the width) puts the shooter lower.</summary>
    protected override void Start()
    {
        // A 1080 by 1920 view has a ratio of about 1.78 and keeps its place; 1536 by 2048 gives
        // about 1.33, so the shooter moves to y = -5.5 plus raisedBy. A view with no width or less
        // is skipped before the division.
        var view = Host.Screen.ViewSize;
        if (view.X <= 0 || view.Y / view.X > 1.6f) return;
        RkDebug.Log("=======> IPAD");
        Node.WorldPosition = new Vector2(0f, -5.5f + raisedBy);
    }

    protected override void OnDisable()
    {
        // The flight tween of Shoot runs on this node and ends here. Moves started by
        // MoveAlongPath belong to the bubbles' own nodes instead.
        SimpleTween.Cancel(Node, false);
    }

    protected override void OnDestroy()
    {
        // The boosters come from the grid's object set, not from this node, so handlers left
        // attached would keep calling a destroyed shooter.
        foreach (var b in _boosterHooks)
        {
            b.ActivateEvent -= BoosterActivateEventHandler;
            b.DeActivateEvent -= BoosterDeActivateEventHandler;
        }
        _boosterHooks.Clear();
        // If a newer shooter has already taken over, its Instance and aim must survive the late
        // destruction of this one.
        if (Instance == this)
        {
            Instance = null;
            ForgetAim();
        }
    }

    protected override void Update()
    {
        // Play time grows only while the level is undecided and not paused, so neither a pause nor
        // the win show counts.
        var gb = MBoard;
        if (gb?.WController != null && gb.WController.GameResult == GameResult.None && !gb.IsPausedGame)
            durationPlay += Time.deltaTime;
    }

    /// <summary>The shooter's level start, after the board is built.</summary>
    public void InitStart(int minBubbleScore)
    {
        durationPlay = 0;
        Nx_Tracking.LogLevelFunnel(ProfileLink.CurrentLevel + 1, true);
        LogManager.LogLevel(ProfileLink.CurrentLevel + 1, LevelDifficulty.Easy, 0, PassLevelStatus.Start, "startlevel_storymode");
        IsBooster = false;
        IsBoosterFireRow = IsBoosterFireCol = IsBoosterFireBoomb = IsBoosterFireMulti = false;
        isShowPopupMission = true;
        isFirstShoot = false;
        ComboBoosterLaze = 0;
        GoodShoots = 1;
        this.minBubbleScore = minBubbleScore;
        ProfileLink.SetScore(0);
        // Cleared before the first refill, so that SetNextBubble finds both slots empty and no
        // hidden bubble to bring back.
        shootBubble = shootBubbleNext = hiddenShootBubble = hiddenShootNext = null;

        GetShootBubblesFromBoard();
        // Both fields now name the same list, so the extra colours added below appear in both. The
        // start list stays intact later because GetShootBubblesFromBoard makes a new list rather
        // than emptying this one.
        shootBubblesOnBoartAtStart = shootBubblesOnBoartAtCurrTime;
        if (IsFourColourLevel(ProfileLink.CurrentLevel)) AddFourColours(shootBubblesOnBoartAtStart);

        shootLineObjects = new List<LineBubbleShoot>();
        shootLine = new Node("ShootLine", Node);
        mRS = new MultiRaySelector<MainObject>(showDebugLines, multiRaysCount, nReflections) { Caster = aimWorld };

        // The arcs are in world space and are computed only here, so changing a slot position or
        // swapArcHeight afterwards has no effect until the next InitStart. They must exist before
        // SetNextBubble below, which moves bubbles along them.
        swapPath = new PolyLine(ProcCurve.ArcCurve2D(bubblePosition, nextBubblePosition, 3, -swapArcHeight));
        swapPathReverse = swapPath.Reverse();
        initPath = new PolyLine(ProcCurve.ArcCurve2D(instantiateBubblePosition, nextBubblePosition, 3, swapArcHeight));

        var set = GoSet;
        if (set != null)
            foreach (var b in set.BoosterObjects)
            {
                if (_boosterHooks.Contains(b)) continue;
                b.ActivateEvent += BoosterActivateEventHandler;
                b.DeActivateEvent += BoosterDeActivateEventHandler;
                _boosterHooks.Add(b);
            }
        // Drops every earlier handler, so AddShootHandler must be called after InitStart or its
        // handler is lost.
        ShootEvent = null;
        ShootEvent += () => { };
        ShootEvent += BoosterFunc.ShootEventHandler;
        // With both slots empty this runs the full sequence: startBall1 arrives in the next slot
        // and moves up to the current one, then startBall2 takes the next slot if more than one
        // shot is left.
        SetNextBubble(null, true);
        sprArrow?.Node.SetActive(true);
    }

    /// <summary>Attaches a handler to the shot announcement (the win rules' moves).</summary>
    public void AddShootHandler(Action handler) => ShootEvent += handler;

    private void RaiseShootEvent() => ShootEvent?.Invoke();

    private static bool IsFourColourLevel(int currentLevel) => currentLevel is 1065 or 1278 or 1169;

    private void AddFourColours(List<MainObject> list)
    {
        // Colours already in the list are added again, which raises their share of the draw: a
        // list of red and blue becomes six entries, two of them blue.
        foreach (var id in new[] { CatalogueIds.Blue, CatalogueIds.Green, CatalogueIds.Violet, CatalogueIds.Yellow })
        {
            var m = GoSet?.GetMainObject(id);
            if (m != null) list.Add(m);
        }
    }

    /// <summary>Reads the shootable colours on the board into a new list.</summary>
    public void GetShootBubblesFromBoard()
    {
        // A new list is needed because the old one may also be the start list; emptying it would
        // wipe the level's start colours.
        shootBubblesOnBoartAtCurrTime = new List<MainObject>();
        var grid = MGrid;
        var set = GoSet;
        if (grid == null || set == null) return;
        foreach (var id in grid.GetMainObjectsDataDict().Keys)
        {
            var m = set.GetMainObject(id);
            if (m == null) continue;
            if (m.CanUseAsShootBubbles) shootBubblesOnBoartAtCurrTime.Add(m);
            else if (m.BlockerType == BubbleBlockerType.Ghost)
            {
                // A ghost's id is its colour's id plus GhostOffset, so the offset is taken off to
                // find the bubble to deal. The search tries normalBubbles first and then the
                // object set, and a colour already listed is not added by a ghost.
                var colour = normalBubbles.Find(n => n.id + CatalogueIds.GhostOffset == m.id) ?? set.GetMainObject(m.id - CatalogueIds.GhostOffset);
                if (colour != null && !shootBubblesOnBoartAtCurrTime.Contains(colour)) shootBubblesOnBoartAtCurrTime.Add(colour);
            }
        }
    }

    public bool IsHaveNextBubble() => shootBubbleNext != null;

    /// <summary>
    /// Without a win controller there is no limit, so shots count as available.
    /// </summary>
    private bool HasShoots => WController?.HasShoots ?? true;

    /// <summary>Refills the current and next slot; the callback follows the last step.</summary>
    public void SetNextBubble(Action? completeCallBack, bool atStartLevel)
    {
        List<MainObject> colours;
        if (getShootBubbleMode == GetShootBubbleMode.FromCurrentBoard)
        {
            GetShootBubblesFromBoard();
            // A cleared board holds no colour: the level's start colours are dealt, so the shooter never stands empty.
            colours = shootBubblesOnBoartAtCurrTime.Count > 0 ? shootBubblesOnBoartAtCurrTime : shootBubblesOnBoartAtStart;
        }
        else colours = shootBubblesOnBoartAtStart;
        // Extra colours go to a copy, never into the start list itself.
        if (atStartLevel && IsFourColourLevel(ProfileLink.CurrentLevel) && getShootBubbleMode == GetShootBubbleMode.FromCurrentBoard)
        {
            colours = new List<MainObject>(colours);
            AddFourColours(colours);
        }
        LstMainObjectCurrent = colours;
        _currentIds = colours.Select(c => c.id).ToList();

        // At level start an empty list does not end the refill, because the two opening balls come
        // from the level's settings and not from this list.
        if (!atStartLevel && colours.Count == 0)
        {
            completeCallBack?.Invoke();
            return;
        }
        // After a booster shot the current slot is empty and the colour bubble it displaced is
        // still hidden. That bubble returns here, so the player gets back what was waiting rather
        // than a new draw.
        if (hiddenShootBubble != null && shootBubble == null)
        {
            if (HasShoots)
            {
                shootBubble = hiddenShootBubble;
                shootBubble!.Node.SetActive(true);
                hiddenShootBubble = null;
            }
        }
        if (hiddenShootNext != null)
        {
            shootBubbleNext = hiddenShootNext;
            shootBubbleNext!.Node.SetActive(true);
            hiddenShootNext = null;
        }
        // This list leaves out the fallback and extra colours chosen above. If it is empty, as on
        // a cleared board in FromCurrentBoard mode, the two checks below are skipped and the
        // bubbles in hand are kept.
        var onBoard = getShootBubbleMode == GetShootBubbleMode.FromCurrentBoard ? shootBubblesOnBoartAtCurrTime : shootBubblesOnBoartAtStart;
        // A waiting bubble whose colour is gone is destroyed, and the empty slot then makes the
        // sequence below deal a new one. If red has left the board, a red next bubble is replaced.
        if (shootBubbleNext != null && onBoard.Count > 0 && !onBoard.Exists(m => m.id == shootBubbleNext.ID))
        {
            Node.Destroy(shootBubbleNext.Node);
            shootBubbleNext = null;
        }
        // The booster test matters because a booster's bubble is not judged by the board's colours
        // and would otherwise be destroyed here.
        if (shootBubble != null && !IsBooster && onBoard.Count > 0 && !onBoard.Exists(m => m.id == shootBubble.ID))
        {
            Node.Destroy(shootBubble.Node);
            shootBubble = null;
        }

        var seq = new TweenSeq();
        if (shootBubbleNext == null)
        {
            // With nothing waiting and no shots left, the callback runs at once and the sequence
            // never starts, so an empty current slot stays empty.
            if (!HasShoots)
            {
                completeCallBack?.Invoke();
                return;
            }
            seq.Add(next => StepNewNext(atStartLevel, colours, next));
        }
        var stopped = false;
        if (shootBubble == null)
        {
            seq.Add(StepNextToCurrent);
            seq.Add(next =>
            {
                // With one shot or none left the waiting slot stays empty.
                if (WController != null && !HasMoreThanOneShot())
                {
                    stopped = true;
                    shootBubbleNext = null;
                    completeCallBack?.Invoke();
                    return;
                }
                StepNewNextAfterMove(atStartLevel, colours, next);
            });
        }
        seq.Add(next =>
        {
            if (!stopped) completeCallBack?.Invoke();
            next();
        });
        seq.Start();
    }

    private bool HasMoreThanOneShot()
    {
        var wc = WController;
        if (wc == null) return true;
        // A timer level is not limited by moves, so there is always a bubble to keep waiting.
        return wc.UseTimer || wc.MoveRest > 1;
    }

    private void StepNewNext(bool atStartLevel, List<MainObject> colours, Action next)
    {
        ShootBubble? sb = null;
        // The order of these cases is the priority: the level's opening ball, the fixed colours
        // for CurrentLevel 0 and 1, the bubble put aside, then a random draw. Apart from the
        // opening ball, each must be a colour the refill may deal.
        if (atStartLevel) sb = InstantiateShootBubble((int)(MGrid?.LcSet?.startBall1 ?? NormalBallType.Blue), instantiateBubblePosition);
        else if (ProfileLink.CurrentLevel == 0 && Deals(colours, CatalogueIds.Orange)) sb = InstantiateShootBubble(CatalogueIds.Orange, instantiateBubblePosition);
        else if (ProfileLink.CurrentLevel == 1 && Deals(colours, CatalogueIds.Red)) sb = InstantiateShootBubble(CatalogueIds.Red, instantiateBubblePosition);
        else if (objsBCache is { IsAlive: true } && (shootBubble == null || shootBubble.Node != objsBCache)
            && objsBCache.GetComponent<ShootBubble>() is { } cached && Deals(colours, cached.ID))
            sb = cached;
        else if (colours.Count > 0) sb = InstantiateShootBubble(colours[GameRandom.Range(0, colours.Count)], instantiateBubblePosition);
        objsBCache = null;
        shootBubbleNext = sb;
        if (sb == null)
        {
            next();
            return;
        }
        sb.Node.GetOrAddComponent<TriggerShootWall>();
        // A waiting bubble is shown at 0.7 of its size; StepNextToCurrent grows it to 1 as it
        // moves up.
        sb.Node.LocalScale = new Vector2(0.7f);
        MoveAlongPath(sb.Node, initPath, initPath.Length / swapSpeed, 0f, EaseAnim.EaseLinear, next);
    }

    /// <summary>Whether a colour may be dealt from the refill's colour list; an empty list holds none back.</summary>
    private static bool Deals(List<MainObject> colours, int id) => colours.Count == 0 || colours.Exists(m => m.id == id);

    private void StepNextToCurrent(Action next)
    {
        var sb = shootBubbleNext;
        if (sb == null)
        {
            next();
            return;
        }
        var time = swapPathReverse.Length / swapSpeed;
        ScaleTo(sb.Node, 1f, time);
        MoveAlongPath(sb.Node, swapPathReverse, time, 0f, EaseAnim.EaseLinear, () =>
        {
            // The slots change only on arrival, so during the move the bubble still counts as the
            // next one and there is no current bubble to fire.
            shootBubble = sb;
            shootBubbleNext = null;
            next();
        });
    }

    private void StepNewNextAfterMove(bool atStartLevel, List<MainObject> colours, Action next)
    {
        ShootBubble? sb = null;
        if (atStartLevel) sb = InstantiateShootBubble((int)(MGrid?.LcSet?.startBall2 ?? NormalBallType.Red), instantiateBubblePosition);
        else if (colours.Count > 0) sb = InstantiateShootBubble(colours[GameRandom.Range(0, colours.Count)], instantiateBubblePosition);
        shootBubbleNext = sb;
        if (sb == null)
        {
            next();
            return;
        }
        sb.Node.GetOrAddComponent<TriggerShootWall>();
        sb.Node.LocalScale = new Vector2(0.7f);
        // The whole arc is covered in half the usual time, 60 units per second at a swapSpeed of
        // 30, so the replacement follows quickly.
        MoveAlongPath(sb.Node, initPath, initPath.Length * 0.5f / swapSpeed, 0f, EaseAnim.EaseLinear, next);
        sprArrow?.SetDoFadeOpenSprite();
    }

    /// <summary>Waits, then refills.</summary>
    public void NextBubble(float time, Action? action)
    {
        if (time <= 0f)
        {
            SetNextBubble(action, false);
            return;
        }
        TweenExt.DelayAction(Node, time, () => SetNextBubble(action, false));
    }

    /// <summary>Exchanges the current and next bubble along the arcs.</summary>
    public void Swap(Action? completeCallBack)
    {
        var cur = shootBubble;
        var nxt = shootBubbleNext;
        if (cur == null || nxt == null)
        {
            completeCallBack?.Invoke();
            return;
        }
        // The slots are exchanged before the animation starts, so code that reads them during the
        // move already sees the new order.
        shootBubble = nxt;
        shootBubbleNext = cur;
        var time = swapPathReverse.Length / swapSpeed;
        var par = new ParallelTween();
        par.Add(next =>
        {
            ScaleTo(cur.Node, 0.8f, time);
            MoveAlongPath(cur.Node, swapPath, swapPath.Length / swapSpeed, 0f, EaseAnim.EaseLinear, next);
        });
        par.Add(next =>
        {
            // Only the bubble moving into the current slot ends the swap state, once it has
            // reached full scale.
            ScaleTo(nxt.Node, 1f, time, () => isSwap = false);
            MoveAlongPath(nxt.Node, swapPathReverse, time, 0f, EaseAnim.EaseLinear, next);
        });
        par.Start(completeCallBack);
    }

    /// <summary>The tap on the shooter's bubble.</summary>
    public void OnShootBubbleClick(ShootBubble sb)
    {
        if (TutorialGui.HoldsInput || IsBooster) return;
        // This comes before the checks below, so a tap turns off a chosen booster even when no
        // swap can follow.
        if (BoosterFunc.ActiveBooster != null) BoosterFunc.ActiveBooster.DeActivateBooster();
        // Swapping is allowed only in the Shooting state with no opening popup or offer showing.
        // InitStart sets isShowPopupMission, so taps do not swap until it is cleared.
        if (isShowOfferStartGame || isShowPopupMission || GameBoard.gState != GameState.Shooting) return;
        if (shootBubble == null || shootBubbleNext == null) return;
        isSwap = true;
        Swap(null);
        SoundMaster.Instance?.PlayClip(0f, clipBubbleSwitch);
        sprArrow?.SetDoFadeCloseSprite();
    }

    public ShootBubble? InstantiateShootBubble(int id, Vector2 position) =>
        InstantiateShootBubble(GoSet?.GetMainObject(id), position);

    public ShootBubble? InstantiateShootBubble(GridObject? template, Vector2 position)
    {
        if (template == null)
        {
            if (debug) Log.Info("no shoot bubble template");
            return null;
        }
        var obj = template.Create(null, null);
        if (obj == null) return null;
        obj.Node.SetParent(Node);
        obj.Node.Name = template.Node?.Name ?? ("Bubble " + template.id);
        AddTapCollider(obj.Node);
        var sb = obj.Node.GetOrAddComponent<ShootBubble>();
        sb.SetData(SortingOrder.MainToFront, true, OnShootBubbleClick);
        obj.Node.LocalScale = Vector2.One;
        // Set after the parent, as a world position, so the bubble appears at the given point
        // wherever the shooter stands.
        obj.Node.WorldPosition = position;
        return sb;
    }

    public ShootBubble? InstantiateShootBubbleBooster(BoosterFunc? template, Vector2 position)
    {
        if (template == null)
        {
            if (debug) Log.Info("booster == null");
            return null;
        }
        var copy = template.CreateInstance(Node);
        AddTapCollider(copy.Node);
        var sb = copy.Node.GetOrAddComponent<ShootBubble>();
        sb.SetData(SortingOrder.Booster, true, OnShootBubbleClick);
        copy.Node.LocalScale = Vector2.One;
        copy.Node.WorldPosition = position;
        copy.OnBecameShotBubble();
        // A booster shot knocks on the walls as a bubble does.
        copy.Node.GetOrAddComponent<TriggerShootWall>();
        // The booster's glow waits with it in the shooter, except on a low-end device.
        copy.ReadyEffect?.SetActive(!CheckWeakDevice.IsDeviceWeak);
        return sb;
    }

    /// <summary>The collider that lets the touch pad find a tap on the bubble.</summary>
    private void AddTapCollider(Node node)
    {
        // TouchWall also looks for a collider on the fired bubble, so without this one its wall
        // contacts would be skipped. It is a trigger, so it reports contacts without blocking
        // anything.
        var c = node.GetOrAddComponent<CircleCollider2D>();
        c.radius = MGrid?.BubleRadius ?? 0.32f;
        c.isTrigger = true;
    }

    /// <summary>Moves an object along a path; cancelling the object's tweens stops it.</summary>
    public static void MoveAlongPath(Node obj, PolyLine path, float time, float delay, EaseAnim ease, Action? callback)
    {
        // The tweened value is the distance travelled, not a fraction, so linear easing gives an
        // even speed round the curve.
        SimpleTween.Value(obj, 0f, path.Length, time).SetEase(ease).SetDelay(delay)
            .SetOnUpdate((float v) =>
            {
                if (!obj.IsAlive) return;
                var p = path.GetPolyLinePosition(v);
                obj.WorldPosition = new Vector2(p.X, p.Y);
            })
            .AddCompleteCallBack(() => callback?.Invoke());
    }

    private static void ScaleTo(Node obj, float scale, float time, Action? done = null)
    {
        // Bubbles are scaled evenly, so x stands for both axes.
        var from = obj.LocalScale.X;
        SimpleTween.Value(obj, from, scale, time).SetOnUpdate((float v) =>
            {
                if (obj.IsAlive) obj.LocalScale = new Vector2(v);
            })
            .AddCompleteCallBack(() => done?.Invoke());
    }

    /// <summary>
    /// Returns -1 when the last refill had no colours, so the caller must check before using it as
    /// an id.
    /// </summary>
    public int GetRandomIDInCurrent() =>
        _currentIds.Count == 0 ? -1 : _currentIds[GameRandom.Range(0, _currentIds.Count)];

    public int GetRandomIdDuo(int idMain)
    {
        // Drops every entry of the main colour before drawing: ids 1, 2, 3 with main 2 leave 1 or
        // 3. If nothing else remains the result is -1.
        var rest = _currentIds.Where(i => i != idMain).ToList();
        return rest.Count == 0 ? -1 : rest[GameRandom.Range(0, rest.Count)];
    }

    /// <summary>Keeps the next bubble aside when a minus bubble pops near the end of the moves.</summary>
    public void SetLastBubbleCache()
    {
        var wc = WController;
        if (wc == null || shootBubbleNext == null) return;
        // Applies only with one move or none left in a level that counts moves. The node is
        // remembered here, not removed from its slot.
        if (!wc.UseTimer && wc.MoveRest <= 1) objsBCache = shootBubbleNext.Node;
    }

    public void DestroyHiddenShootBubble()
    {
        if (hiddenShootBubble != null) Node.Destroy(hiddenShootBubble.Node);
        hiddenShootBubble = null;
        hiddenShootNext = null;
    }

    private void BoosterActivateEventHandler(BoosterFunc booster)
    {
        // A hidden bubble means another booster already holds the current slot. Only that
        // booster's bubble is replaced, and the hidden pair stays as it was, so changing boosters
        // does not lose the colour bubbles.
        if (hiddenShootBubble != null)
        {
            if (shootBubble == null) return;
            Node.Destroy(shootBubble.Node);
        }
        else
        {
            if (shootBubble == null && shootBubbleNext == null) return;
            hiddenShootBubble = shootBubble;
            hiddenShootNext = shootBubbleNext;
            hiddenShootBubble?.Node.SetActive(false);
            hiddenShootNext?.Node.SetActive(false);
            // Emptied because the bubble is now held as hidden; a booster waits alone with nothing
            // to swap with.
            shootBubbleNext = null;
        }
        shootBubble = InstantiateShootBubbleBooster(booster, bubblePosition);
    }

    private void BoosterDeActivateEventHandler()
    {
        if (shootBubble == null && shootBubbleNext == null && hiddenShootBubble == null) return;
        IsBooster = false;
        // Only a booster's bubble is destroyed; a colour bubble in the slot has no Booster and is
        // not touched by this line.
        if (shootBubble != null && shootBubble.Booster != null) Node.Destroy(shootBubble.Node);
        shootBubble = null;
        // The hidden pair returns to its slots only while shots are left, so an exhausted level
        // does not show a bubble that cannot be fired.
        if (HasShoots)
        {
            shootBubble = hiddenShootBubble;
            shootBubbleNext = hiddenShootNext;
        }
        shootBubble?.Node.SetActive(true);
        shootBubbleNext?.Node.SetActive(true);
        hiddenShootBubble = null;
        hiddenShootNext = null;
    }

    /// <summary>This type's part of the level's state.</summary>
    private sealed class LevelFields
    {
        public GridCell? hitTargetGridCell;
        public GridCell? freeTargetGridCell;
        public CellsGroup? shootGridCellsArea;
        public CellsGroup? shootGridCellsAreaIce = new();
        public int ComboBoosterLaze;
        public ShootBubble? _shootBubble;
        public ShootBubble? _shootBubbleNext;
        public ShootBubble? _hiddenShootBubble;
        public ShootBubble? _hiddenShootNext;
        public BubblesShooter? Instance;
        public bool IsBooster;
        public bool IsBoosterFireRow;
        public bool IsBoosterFireCol;
        public bool IsBoosterFireBoomb;
        public bool IsBoosterFireMulti;
        public BubbleFirstCollect? bbFirstCollect;
    }

    /// <summary>
    /// Looked up at every access, so the static members follow whichever level is current at that
    /// moment; a value meant to outlive a level change must be copied first.
    /// </summary>
    private static LevelFields L => BoardLevel.Current.Get<LevelFields>();
}
