/*
 * Carries one bubble or blocker through its life on the board: Create puts an instance into a
 * cell, ShootHit wears its protection down, ShootAreaCollect pops it and FallDownCollect drops it.
 * A pop is a timed sequence whose last step, CollectStep, reports, scores and removes the object.
 * A fall moves on a BallisticBody while a coroutine watches its height, and finishes in EndFall.
 * Falls share one count for the level, so a started fall has to end exactly once, even when the
 * object is disabled or destroyed on the way. Special kinds work by changing bubbleBlockerType, id
 * and IndexHitDuo, which the pop then reads.
 */
using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;

namespace Tessaril.Game.Board;

public enum BubbleBlockerType
{
    /// <summary>
    /// None is the ordinary bubble; the first plain pop of a duo and the removal of a paint mark
    /// both bring a bubble back to it.
    /// </summary>
    None = 0, Ice = 1, Wood = 2, Stone = 3, BlackHole = 4, QuestionMark = 5, Ghost = 6, Cloud = 7,
    BlackHole2 = 8, Minus = 9, Plus = 10, Duo = 11, Paint = 12,
}

/// <summary>
/// ById is the zero value, so an object whose match field is never set is matched by its id.
/// </summary>
public enum Match { ById = 0, NotMatch = 1 }

/// <summary>A bubble or blocker in a cell: placement, protection hits, the pop and the fall.</summary>
public partial class MainObject : GridObject
{
    /// <summary>Falls end here (world height).</summary>
    public const float FallEndY = -4f;
    /// <summary>
    /// Works out at 9.81 * 5 = 49.05 units per second squared.
    /// </summary>
    public const float Gravity = 9.81f * FallGravityScale;

    /// <summary>Falling objects take the world's gravity five times.</summary>
    public const float FallGravityScale = 5f;

    public int IDTypeBubble;
    public BubbleBlockerType bubbleBlockerType;
    public Match match;
    public bool isDestroyable;
    public bool canUseAsShootBubbles;
    /// <summary>
    /// One picture for each hit the object survives: with n pictures, hit n + 1 destroys it.
    /// </summary>
    public string[] protectionStateImages = Array.Empty<string>();
    public string? scoreFlyerPrefab;
    public string? effBallFlyPrefab;
    public string? questionMarkSprite;
    public string? randomMarkSprite;

    /// <summary>Picture of an inactive ghost or second black hole.</summary>
    public string? inactiveSprite;
    public string[] arrEffBurstsQMark = Array.Empty<string>();
    /// <summary>
    /// The ghost and black hole switches keep these flags in step with the tint; for a ghost the
    /// collider follows too.
    /// </summary>
    public bool isGhostActive = true;
    public bool isActive = true;
    public bool isRandomBubbleActive;
    /// <summary>
    /// The second colour of a duo; a negative value means there is none.
    /// </summary>
    public int idDouBubble = -1;
    public string? collectAnimPrefab;
    public string? hitAnimPrefab;
    public string? fx_BubbleBurstNormal;
    public string? fx_BubbleBurstRainBow;
    public string? clipPop = "pop";
    /// <summary>
    /// Pops a duo has left. OnHandleDouBubble lowers it from 2 to 1, so the branch that lets the
    /// bubble survive is taken at most once.
    /// </summary>
    public int HitDouBubble = 2;
    /// <summary>
    /// The colour by which the last match took the bubble: its own id, or idDouBubble when the
    /// second colour matched. OnHandleDouBubble uses it to decide which colour remains.
    /// </summary>
    public int IndexHitDuo;
    /// <summary>
    /// When true, a duo skips the surviving first pop and goes in one.
    /// </summary>
    public bool IsEqualsTwiceID;

    /// <summary>Objects falling right now, shared by all.</summary>
    public static int FallDownCount { get => L.FallDownCount; set => L.FallDownCount = value; }

    [JsonIgnore] public SpriteRenderer? sprtBubble;
    [JsonIgnore] public SpriteRenderer? spreRandomMark;
    [JsonIgnore] public SpriteRenderer? sprQuestionMark;
    [JsonIgnore] public Node? objAnotherBubble;
    [JsonIgnore] public bool IsExploidable;

    /// <summary>
    /// Tint multiplies the sprite by one of these two: unchanged when active, darkened to 70
    /// percent when inactive.
    /// </summary>
    private static readonly Color Solid = new(1, 1, 1, 1);
    private static readonly Color Inactive = new(0.7f, 0.7f, 0.7f, 1);

    /// <summary>The object's own collider, fetched (or made at the cell radius) when first needed.</summary>
    [JsonIgnore] public CircleCollider2D? col2D;

    // fall state
    private bool _falling;
    /// <summary>
    /// Set once by EndFall and checked there first, so the several paths that can end a fall count
    /// it down and call back only once.
    /// </summary>
    private bool _fallEnded;
    private Action? _fallCallBack;
    private bool _fallShowScore, _fallAddScore;
    private int _fallScore;

    /// <summary>Where the fall began: a fallen bubble's score text shows there, in the board, not where it ends below.</summary>
    private Vector2 _fallFrom;

    /// <summary>
    /// The JsonIgnore properties are views of the fields above them, kept out of the saved data so
    /// that a value is not written twice.
    /// </summary>
    [JsonIgnore] public bool IsMatchedById => match == Match.ById;
    [JsonIgnore] public bool IsDestroyable => isDestroyable;
    [JsonIgnore] public bool CanUseAsShootBubbles => canUseAsShootBubbles;
    [JsonIgnore] public bool IsFalling => _falling && !_fallEnded;

    /// <summary>Hits it can still take.</summary>
    [JsonIgnore] public int Protection => isDestroyable ? protectionStateImages.Length - Hits + 1 : 1;

    [JsonIgnore] public OverlayObject? Overlay => ParentCell?.Overlay;
    /// <summary>
    /// Falls back to the shared grid for an object that has no grid of its own; it can still be
    /// null, so callers use ?. on it.
    /// </summary>
    [JsonIgnore] public BubbleGrid? bubbleGrid => grid ?? BubbleGrid.Instance;

    /// <summary>
    /// What counts as a ball for the ball counter: a scoring object of a colour kind. Used at load,
    /// at a pop, at a fall and by the ice conversions alike.
    /// </summary>
    [JsonIgnore]
    public bool IsCountedBall => withScore && bubbleBlockerType is BubbleBlockerType.None or BubbleBlockerType.QuestionMark
        or BubbleBlockerType.Ghost or BubbleBlockerType.Minus or BubbleBlockerType.Plus or BubbleBlockerType.Paint or BubbleBlockerType.Duo;

    public override BubbleBlockerType BlockerType => bubbleBlockerType;
    public override bool IsMainObjectQuestionMask => bubbleBlockerType == BubbleBlockerType.QuestionMark;
    public override bool IsGhostBlocker => bubbleBlockerType == BubbleBlockerType.Ghost;
    public override bool IsGhostActive => isGhostActive;
    public override bool IsBallBlackHole2Active => isActive;
    public override bool IsRandomBubbleActive => isRandomBubbleActive;
    public override int IdDuoBubble => idDouBubble;
    public override bool IsBlackHole2Blocker => bubbleBlockerType == BubbleBlockerType.BlackHole2;
    public override bool IsCloudBall => bubbleBlockerType == BubbleBlockerType.Cloud;
    public override string[]? GetProtectionStateImages() => protectionStateImages;

    protected override void ResetRuntimeState()
    {
        // Runtime references and the fall state start empty, so no renderer, collider or callback
        // of an earlier life is used.
        base.ResetRuntimeState();
        sprtBubble = spreRandomMark = sprQuestionMark = null;
        objAnotherBubble = null;
        col2D = null;
        _falling = _fallEnded = false;
        _fallCallBack = null;
        // Until a match says otherwise, the bubble counts as hit by its own colour.
        IndexHitDuo = id;
    }

    protected override void BuildVisual()
    {
        base.BuildVisual();
        sprtBubble = SRenderer;
        // The marks are child nodes, so they move and scale with the bubble; MainOver sets their
        // drawing order.
        if (questionMarkSprite != null)
        {
            var q = new Node("questionMark", Node);
            sprQuestionMark = q.AddComponent<SpriteRenderer>();
            sprQuestionMark.spriteName = questionMarkSprite;
            sprQuestionMark.sortingOrder = SortingOrder.MainOver;
        }
        if (randomMarkSprite != null)
        {
            var r = new Node("randomMark", Node);
            spreRandomMark = r.AddComponent<SpriteRenderer>();
            spreRandomMark.spriteName = randomMarkSprite;
            spreRandomMark.sortingOrder = SortingOrder.MainOver;
            // The random mark starts hidden; OnChangeRandomBubbleStateActive shows it.
            r.SetActive(false);
        }
    }

    /// <summary>
    /// Puts an instance of this object into the cell and returns it, or null when there is no cell
    /// or no MainObject comes out. The cell's present main object is destroyed first, so a cell
    /// holds one at a time.
    /// </summary>
    public override GridObject? Create(GridCell? parent, int hit, Action<int>? collectEvent)
    {
        if (parent == null) return null;
        parent.Mainobject?.DestroyObject();
        if (Instantiate(parent) is not MainObject m) return null;
        // Hits has to be set before SetStateImageWood, which picks the picture from it.
        m.Hits = hit;
        m.SetStateImageWood();
        m.TargetCollectEvent = collectEvent;
        m.SetToFront(false);
        // In the editor the collider stays off; in other modes the object can be aimed at and
        // landed on.
        m.SetActiveCol2D(BoardServices.Level.Mode != GameMode.Edit);
        parent.Remember(m);
        return m;
    }

    /// <summary>The circle collider of the object, added at the grid's bubble radius when it has none.</summary>
    [JsonIgnore]
    public CircleCollider2D Col2D
    {
        get
        {
            // A cached collider that has been destroyed is not reused; the node is asked again.
            if (col2D is { IsAlive: true }) return col2D;
            col2D = Node.GetOrAddComponent<CircleCollider2D>();
            // The radius comes from the grid, else from the object set, else it stays what the
            // collider already has.
            col2D.radius = bubbleGrid?.BubleRadius ?? GameObjectsSet.asset?.CellRadius ?? col2D.radius;
            return col2D;
        }
    }

    /// <summary>Aiming and landing meet the object only while its collider is on.</summary>
    public void SetActiveCol2D(bool isActive) => Col2D.enabled = isActive;

    public override void SetToFront(bool set)
    {
        // The base renderer reference may be unset while the bubble's own is known, so it is
        // filled in here.
        SRenderer ??= sprtBubble;
        if (SRenderer != null) SRenderer.sortingOrder = set ? SortingOrder.MainToFront : SortingOrder.Main;
    }

    public override void SetStateImageWood()
    {
        // Without hits the object keeps the picture it was built with.
        if (Hits == 0 || protectionStateImages.Length == 0) return;
        // Caps the count so the index stays in the array: 5 hits with 3 pictures become 3 and show
        // picture [2].
        Hits = Math.Min(Hits, protectionStateImages.Length);
        SetPicture(protectionStateImages[Hits - 1]);
    }

    internal void SetPicture(string? spriteName)
    {
        if (sprtBubble != null && spriteName != null) sprtBubble.spriteName = spriteName;
    }

    /// <summary>
    /// Passes the ball count change to the grid: a counted pop sends -1 and 0, any other pop sends
    /// 0 and 0. Without a grid nothing happens.
    /// </summary>
    private void RefreshBalls(int dLast, int dCur) => bubbleGrid?.ChangeBallCount(dLast, dCur);

    /// <summary>
    /// On a weak device burst effects are left out; score, counts and colour changes must not
    /// depend on it.
    /// </summary>
    private static bool Weak => BoardServices.Effects.Weak;

    // ---- protection hit ----

    public override void ShootHit(Action? completeCallBack)
    {
        // An object that cannot be destroyed takes no hit, but the caller is still told so that
        // its chain goes on.
        if (!isDestroyable) { completeCallBack?.Invoke(); return; }
        int n = protectionStateImages.Length;
        int h = Hits;
        Hits = h + 1;
        // The old count is the index of the new picture, held at the last one for the destroying
        // hit.
        if (n >= 1) SetPicture(protectionStateImages[Math.Min(h, n - 1)]);
        if (hitAnimPrefab != null) BoardServices.Effects.Play(hitAnimPrefab, Node.WorldPosition, Node.Parent, SortingOrder.MainExplode);
        // With 2 pictures, hits 1 and 2 show [0] and [1] and return here; hit 3 makes Hits 3 > 2
        // and goes on to destroy. With no pictures the first hit destroys.
        if (Hits <= n) return;

        hitDestroySeq = new TweenSeq();
        // Clouds and wood go at once, without the delay. Their cell is taken out of the grid's own
        // list first, so the list does not keep a cell whose bubble is gone.
        if (IsCloudBall || id == CatalogueIds.Wood)
        {
            var cell = ParentCell;
            if (cell != null)
            {
                if (IsCloudBall) bubbleGrid?.grCloudBalls.Remove(cell);
                else bubbleGrid?.GrBallWoodFinder?.Remove(cell);
            }
            BoardServices.Vibrate(1);
            DestroyObject();
            return;
        }
        SetToFront(true);
        hitDestroySeq.Add(next => BoardServices.Motion.Delay(Node, 0.05f, next));
        // The callback runs before DestroyObject, while the object can still be read.
        hitDestroySeq.Add(next =>
        {
            completeCallBack?.Invoke();
            BoardServices.Vibrate(1);
            DestroyObject();
            next();
        });
        hitDestroySeq.Start();
    }

    // ---- pop ----

    private static float OpeningDelay =>
        !BoardServices.Shooter.IsBooster ? 0.04f : BoardServices.Shooter.IsBoosterFireMulti ? 0.015f : 0f;

    /// <summary>
    /// Length of the growing step. A booster other than the multi one uses 0, so the bubble does
    /// not visibly grow.
    /// </summary>
    private static float ScaleTime =>
        !BoardServices.Shooter.IsBooster ? 0.1f : BoardServices.Shooter.IsBoosterFireMulti ? 0.1f : 0f;

    /// <summary>
    /// Counted from the start of the growing, not from its end, so it must stay longer than
    /// ScaleTime (0.6 against 0.1, 0.3 against 0.1, 0.2 against 0); otherwise the object could be
    /// gone before its score is given.
    /// </summary>
    private static float DestroyDelay =>
        !BoardServices.Shooter.IsBooster ? 0.6f : BoardServices.Shooter.IsBoosterFireMulti ? 0.3f : 0.2f;

    /// <summary>
    /// Builds the pop as a sequence: wait the opening delay, come to the front, then run
    /// CollectStep. Each step has to call next for the following one to start.
    /// </summary>
    public override void ShootAreaCollect(Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, bool decProtection, int privateScore)
    {
        collectSequence = new TweenSeq();
        collectSequence.Add(next => BoardServices.Motion.Delay(Node, OpeningDelay, () => { SetToFront(true); next(); }));
        collectSequence.Add(next => next());
        collectSequence.Add(next => CollectStep(next, completeCallBack, showPrivateScore, addPrivateScore, privateScore));
        collectSequence.Start();
    }

    /// <summary>
    /// Does the work of the pop. A stone and the first plain pop of a duo leave early and are not
    /// destroyed here; the rest grow, score, fade and are destroyed after DestroyDelay.
    /// </summary>
    private void CollectStep(Action next, Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, int privateScore)
    {
        BoardServices.Collected(id);
        completeCallBack?.Invoke();
        // A duo is left out because its first pop may leave it on the board; it is taken off the
        // count further down, once it is known to go.
        if (IsCountedBall && bubbleBlockerType != BubbleBlockerType.Duo) RefreshBalls(-1, 0);
        else RefreshBalls(0, 0);

        if (!Weak)
        {
            if (fx_BubbleBurstRainBow != null && BoardServices.Shooter.IsBoosterFireMulti)
                BoardServices.Effects.Play(fx_BubbleBurstRainBow, Node.WorldPosition, Node.Parent, SortingOrder.MainExplode);
            // The normal burst gives way to the rainbow one under the multi booster. A duo plays
            // its burst in OnHandleDouBubble, by the colour that was hit.
            if (fx_BubbleBurstNormal != null && bubbleBlockerType != BubbleBlockerType.Duo && !BoardServices.Shooter.IsBoosterFireMulti)
                BoardServices.Effects.Play(fx_BubbleBurstNormal, Node.WorldPosition, Node.Parent, SortingOrder.MainExplode);
        }

        // A stone stops before the scaling, score and destruction.
        if (bubbleBlockerType == BubbleBlockerType.Stone) { next(); return; }

        // The ice pop scores like any other; only its effect depends on the device.
        if (bubbleBlockerType == BubbleBlockerType.Ice && !Weak)
            BoardServices.Effects.Play(collectAnimPrefab, Node.WorldPosition, Node.Parent, SortingOrder.MainExplode);

        // True without a booster or with the multi booster. Under other boosters a duo loses both
        // colours in one pop.
        bool plain = !BoardServices.Shooter.IsBooster || BoardServices.Shooter.IsBoosterFireMulti;
        OnHandleMinusPlusBubble();
        if (bubbleBlockerType == BubbleBlockerType.Duo)
        {
            if (plain && HitDouBubble == 2 && !IsEqualsTwiceID)
            {
                OnHandleDouBubble();
                // The bubble stays, so the sequence is left without next and nothing below may
                // run.
                return;
            }
            if (IsCountedBall) RefreshBalls(-1, 0);
        }

        // Score and fade wait for the end of the growing. The sprites are only made transparent;
        // the node lives on until the delayed DestroyObject.
        Node.ScaleTo(1.3f, ScaleTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (showPrivateScore && withScore) InstantiateScoreFlyer(scoreFlyerPrefab, privateScore);
            if (addPrivateScore && withScore) BoardServices.AddScore(privateScore);
            if (sprQuestionMark != null && IsMainObjectQuestionMask) sprQuestionMark.color = sprQuestionMark.color.WithAlpha(0);
            if (sprtBubble != null) sprtBubble.color = sprtBubble.color.WithAlpha(0);
            if (id == (int)NormalBallType.Orange) BoardServices.Level.AddOrangeBall(Node.WorldPosition, true);
        });

        if (clipPop != null) BoardServices.PlayClip(clipPop);
        BoardServices.Motion.Delay(Node, DestroyDelay, DestroyObject);
        next();
    }

    /// <summary>The first plain pop of a duo bubble: it keeps one colour and stays.</summary>
    private void OnHandleDouBubble()
    {
        // From here the next pop is the last one.
        HitDouBubble--;
        var pos = Node.WorldPosition;
        // With id 3 and idDouBubble 5, a hit by 3 leaves the bubble as 5, with the picture and
        // later the burst of 5. A hit by 5 keeps id 3, and only the burst of 5 is played.
        if (idDouBubble != IndexHitDuo)
        {
            id = idDouBubble;
            var t = GameObjectsSet.GetMainObjectById(id);
            if (t != null) SetPicture(t.sprite);
            if (!Weak) BoardServices.Effects.Play(fx_BubbleBurstNormal, pos, Node.Parent, SortingOrder.MainExplode);
            // The burst of the remaining colour is set a second later, and id is read at that
            // moment, not now.
            BoardServices.Motion.Delay(Node, 1f, () => fx_BubbleBurstNormal = GameObjectsSet.GetEffectByBubble(id));
        }
        else if (!Weak)
        {
            BoardServices.Effects.Play(GameObjectsSet.GetEffectByBubble(IndexHitDuo), pos, Node.Parent, SortingOrder.MainExplode);
        }
        // Tests the colour that was popped, since id may already be the one that remains.
        if (IndexHitDuo == (int)NormalBallType.Orange) BoardServices.Level.AddOrangeBall(pos, true);
        // As an ordinary bubble it takes the normal path and leaves the ball count at its next
        // pop.
        bubbleBlockerType = BubbleBlockerType.None;
        objAnotherBubble?.SetActive(false);
        SetToFront(false);
        Node.LocalScale = Vector2.One;
    }

    // ---- fall ----

    public void FallDownCollect(Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, int privateScore)
    {
        // Stops running tweens and sequences first, so a pending pop cannot move or destroy the
        // object during its fall.
        CancellTweensAndSequences();
        SetToFront(true);
        // Matched by the single decrement in EndFall.
        FallDownCount++;
        var cell = ParentCell;
        if (IsCloudBall && cell != null) bubbleGrid?.grCloudBalls.Remove(cell);
        // The fall state has to be complete before the coroutine or EndFall starts, as both end by
        // reading it.
        _falling = true;
        _fallEnded = false;
        _fallCallBack = completeCallBack;
        _fallShowScore = showPrivateScore;
        _fallAddScore = addPrivateScore;
        _fallScore = privateScore;
        _fallFrom = Node.WorldPosition;

        var body = Node.GetOrAddComponent<BallisticBody>();
        body.gravityScale = FallGravityScale;
        body.bounciness = 1f;
        body.radius = bubbleGrid?.BubleRadius ?? Col2D.radius;
        var cam = Host.Camera;
        // The side walls are the edges of the camera view: with the camera at x 0 and half width 3
        // they stand at -3 and 3.
        body.wallLeft = cam.Position.X - cam.HalfWidth;
        body.wallRight = cam.Position.X + cam.HalfWidth;
        // A bounce off a side wall is a collision with the level's wall.
        body.WallLeftCollider = BoardServices.Shooter.WallLeft;
        body.WallRightCollider = BoardServices.Shooter.WallRight;
        // The upward part starts at 3, so the object hops before it drops; the sideways part may
        // go either way and spreads the falling group.
        body.AddImpulse(new Vector2(GameRandom.Range(-3, 3), GameRandom.Range(3, 7)));
        Col2D.isTrigger = false;
        // A hidden object cannot fall: it ends at once, so the count and the callback never hang.
        if (IsActiveAndEnabled) StartCoroutine(WaitFallEnd());
        else EndFall(collect: false);
    }

    /// <summary>
    /// Checks the height once a frame and ends the fall with its rewards when the object reaches
    /// FallEndY or lower.
    /// </summary>
    private System.Collections.IEnumerator WaitFallEnd()
    {
        while (Node.WorldPosition.Y > FallEndY) yield return null;
        EndFall(collect: true);
    }

    /// <summary>
    /// Ends a fall once, whichever path comes first. With collect it gives sound, score and
    /// collection and then destroys the object; without, it only lowers the count and calls back.
    /// </summary>
    private void EndFall(bool collect)
    {
        if (_fallEnded) return;
        // Set before anything else because DestroyObject below can lead back here through
        // OnDisable or OnDestroy.
        _fallEnded = true;
        FallDownCount = Math.Max(0, FallDownCount - 1);
        var cb = _fallCallBack;
        // Cleared before the call, so the callback cannot be run twice.
        _fallCallBack = null;
        if (collect)
        {
            // The level decides whether this landing may sound, which keeps a group of falling
            // bubbles from each playing the clips.
            if (BoardServices.Level.TakeFallSound())
            {
                if (clipPop != null) BoardServices.PlayClip(clipPop);
                // The delay hangs on the cells' parent, because this object's node is destroyed
                // before 0.293 seconds have passed.
                BoardServices.Motion.Delay(bubbleGrid?.CellsParent, 0.293f, () => BoardServices.PlayClip(BoardServices.WhooshClip));
            }
            if (_fallShowScore && withScore) InstantiateScoreFlyer(scoreFlyerPrefab, _fallScore, _fallFrom);
            if (effBallFlyPrefab != null) BoardServices.Effects.BallFly(effBallFlyPrefab, Node.WorldPosition, id);
            if (_fallAddScore && withScore) BoardServices.AddScore(_fallScore);
            BoardServices.Collected(id);
        }
        // Comes after score and collection, so the caller sees the updated values, and also runs
        // for a fall cut short.
        cb?.Invoke();
        if (collect)
        {
            if (id == (int)NormalBallType.Orange) BoardServices.Level.AddOrangeBall(Node.WorldPosition, false);
            BoardServices.Shooter.FallLanded(Node);
            DestroyObject();
        }
    }

    // ---- removal ----

    public void AutoDestroy()
    {
        // Removes the object whatever protection it has left, without score or a hit being
        // counted.
        if (hitAnimPrefab != null) BoardServices.Effects.Play(hitAnimPrefab, Node.WorldPosition, Node.Parent, SortingOrder.MainExplode);
        var cell = ParentCell;
        if (cell != null) bubbleGrid?.grCloudBalls.Remove(cell);
        BoardServices.Vibrate(1);
        DestroyObject();
    }

    public override void Remove()
    {
        // The overlay is reached through the cell, so it goes first, while the object still has
        // its cell.
        ParentCell?.Overlay?.DestroyObject();
        BoardServices.Vibrate(1);
        DestroyObject();
    }

    protected override void OnDisable()
    {
        CancellTweensAndSequences();
        // A fall cut short (scene unload, deactivation) still ends: the count never leaks.
        if (_falling && !_fallEnded) EndFall(collect: false);
    }

    protected override void OnDestroy()
    {
        // Covers an object destroyed without OnDisable having ended its fall; after a normal end
        // the flags make this do nothing.
        base.OnDestroy();
        if (_falling && !_fallEnded) EndFall(collect: false);
    }

    /// <summary>
    /// Compares ids only: two bubbles of one colour in different cells are equal, so this does not
    /// identify a particular object.
    /// </summary>
    public bool Equals(MainObject? other) => other != null && other.id == id;

    public override string ToString() => "MainObject: " + id;

    /// <summary>This type's part of the level's state.</summary>
    private sealed class LevelFields
    {
        /// <summary>
        /// Kept per level and not in a static field, so a new BoardLevel has its own count; the
        /// static FallDownCount reads and writes it through L.
        /// </summary>
        public int FallDownCount;
    }

    private static LevelFields L => BoardLevel.Current.Get<LevelFields>();
}

/// <summary>The colourless (ice) bubble.</summary>
public sealed class BubbleIce : MainObject;
