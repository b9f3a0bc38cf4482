using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;

namespace Tessaril.Game.Play;

/// <summary>
/// The bubble in the shooter and in flight: a coloured bubble or a booster. It tells which cells a
/// shot landing at a cell affects and applies itself to the grid when its flight ends.
/// </summary>
public sealed class ShootBubble : TouchPadMessageTarget
{
    public string? sprite;
    public AudioClip? clipBubbleLand = Sounds.Land;
    public AudioClip? clipPop = Sounds.Pop;
    public bool showHitTargetSelector = true, showFreeTargetSelector = true, showShootAreaSelector = true;
    public bool ShowHitTargetSelector => showHitTargetSelector;
    public bool ShowFreeTargetSelector => showFreeTargetSelector;
    public bool ShowShootAreaSelector => showShootAreaSelector;
    /// <summary>The layers the nudge looks at, and the layer a landed bubble moves to.</summary>
    public int bubbleLayer = Physics2D.DefaultRaycastLayers;
    public int layerDefault;
    public readonly List<MainObject> lstObjBall = new();
    /// <summary>The hits of the last wobble search, one per ray that met something within reach.</summary>
    public AimHit[] Hits = Array.Empty<AimHit>();
    public Node? EffectShoot;
    public event Action<ShootBubble>? SBPointerDownEvent;
    public bool debug;
    private bool _colliderOn = true;

    private GridObject? gridObject;
    public GridObject? GObject => gridObject is { IsAlive: true } ? gridObject : gridObject = GetComponent<GridObject>();
    public CircleCollider2D? collider2D => GetComponent<CircleCollider2D>();
    public CircleCollider2D? Coll2D => collider2D;
    /// <summary>The flight trail: none of the procedural bubbles carries one.</summary>
    public Node? TrailBallShoot;
    public BoosterFunc? Booster => GetComponent<BoosterFunc>();
    public MainObject? mainObject => GetComponent<MainObject>();
    public bool ColliderEnabled => _colliderOn;

    public int ID => GObject?.id ?? Booster?.id ?? 0;

    public void SetData(int sortingOrder, bool enableCollider, Action<ShootBubble>? onClick)
    {
        var sr = Node.GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null)
        {
            sprite = sr.spriteName;
            sr.sortingOrder = sortingOrder;
        }
        ActivateCollider(enableCollider);
        PointerDownEvent = OnTap;
        if (onClick != null) SBPointerDownEvent += onClick;
    }

    private void OnTap(TouchPadEventArgs _)
    {
        if (GameBoard.Instance is { isEndGame: true } || TutorialGui.IsStepOpen) return;
        if (debug) Log.Info("pointer down: " + Node.Name);
        SBPointerDownEvent?.Invoke(this);
    }

    /// <summary>Taps reach the bubble through the touch pad only while its collider is on.</summary>
    public void ActivateCollider(bool on)
    {
        _colliderOn = on;
        var c = GetComponent<CircleCollider2D>();
        if (c != null) c.enabled = on;
    }

    public void SetTrail(bool on) => TrailBallShoot?.SetActive(on);

    public CellsGroup? GetShootArea(GridCell? hitGCell, GridCell? freeGCell, BubbleGrid grid)
    {
        if (debug) Log.Info("shootbubble get shoot area");
        var b = Booster;
        if (b != null) return b.GetShootArea(hitGCell, freeGCell, grid);
        var g = GObject;
        return g != null ? grid.GetIdArea(freeGCell, g.id) : null;
    }

    public CellsGroup? GetShootAreaLaze(List<GridCell> lstGCell, BubbleGrid grid) => Booster?.GetShootArea(lstGCell, grid);

    public CellsGroup? GetShootNotEqualIDCell(GridCell? hitGCell, GridCell? freeGCell, BubbleGrid grid) =>
        Booster == null && GObject != null ? grid.GetIdEqualBubbleIce : null;

    /// <summary>The landing: a match pops, a miss attaches to the landing cell, a booster applies its area.</summary>
    public void ApplyShootBubbleToGrid(GridCell? hitGridCell, GridCell? freeGridCell, CellsGroup? area, CellsGroup? areaIce)
    {
        var shooter = BubblesShooter.Instance;
        var g = GObject;
        if (g != null)
        {
            Node.Layer = layerDefault;
            ShootRaycasts(area, int.MinValue);
            if (area != null && area.Length > 1)
            {
                if (freeGridCell != null) shooter?.SpawnPraiseImage(freeGridCell.Node, 1.75f, area.Length, 0);
                if (freeGridCell != null && EventFillOrange.IsEventOpened)
                {
                    var at = freeGridCell.Node.WorldPosition;
                    GameBoard.Instance?.ShowEffEventFillOrange(area.CountBallWithId(GameBoard.OrangeBallId), at.X, at.Y);
                }
                SoundMaster.Instance?.PlayClip(0f, clipPop);
                if (freeGridCell != null && areaIce != null && areaIce.Length > 0)
                    GridCell.SetListObject(areaIce, BubblesShooter.bbFirstCollect?.ID ?? g.id, BubblesShooter.bbFirstCollect?.IDDuo ?? -1, true);
                DestroyObject(shooter?.BubbleScore ?? 0);
            }
            else if (!BubblesShooter.IsBoosterFireCol && freeGridCell != null)
            {
                SoundMaster.Instance?.PlayClip(0f, clipBubbleLand);
                freeGridCell.SetObject(g.id);
                var grid = freeGridCell.bubbleGrid;
                var hole = grid?.BlackHoleCell;
                if (hole?.Mainobject is { } h && ((h.id == CatalogueIds.BlackHole2 && h.IsBallBlackHole2Active) || h.id == CatalogueIds.BlackHole))
                {
                    if (shooter != null) shooter.IsBallIntoBlackHole = true;
                    if (shooter is { IsFreeTargetHasGhost: true } && grid != null)
                    {
                        grid.lastQuantityBall -= 1;
                        HeaderGUIController.Instance?.targetquantityBall.SetData(grid.lastQuantityBall, grid.curQuantityBall);
                    }
                    freeGridCell.MoveToBlackHole(hole.Node.WorldPosition);
                }
                if (hole != null) grid?.ResetCellBlackHole();
                TweenExt.DelayAction(shooter?.Node, 0.01f, () => Node.Destroy(Node));
            }
            else TweenExt.DelayAction(shooter?.Node, 0.01f, () => Node.Destroy(Node));
        }
        else if (Booster is { } b)
        {
            if (freeGridCell != null) shooter?.SpawnPraiseImage(freeGridCell.Node, 1.75f, area?.Length ?? 0, 0);
            SoundMaster.Instance?.PlayClip(0f, clipPop);
            if (BubblesShooter.IsBoosterFireMulti) ShootRaycasts(area, 16);
            b.ApplyBooster(hitGridCell, freeGridCell, area);
        }
        if (hitGridCell != null)
        {
            hitGridCell.ShootHit(null);
            hitGridCell.bubbleGrid?.OnCheckWoodBall(hitGridCell);
        }
    }

    /// <summary>
    /// Nudges the bubbles around the landing point: twelve rays 30° apart, 1.2 units long. The area's
    /// own cells are left alone on a match, and so is the excluded id.
    /// </summary>
    public void ShootRaycasts(CellsGroup? area, int excludedId)
    {
        lstObjBall.Clear();
        var shooter = BubblesShooter.Instance;
        if (shooter == null) return;
        shooter.BuildAimWorld();
        var origin = Node.WorldPosition;
        var hits = new List<AimHit>(12);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            if (!shooter.aimWorld.Raycast(origin, new Vector2(MathF.Sin(a), MathF.Cos(a)), out var hit) || hit.distance > 1.2f) continue;
            hits.Add(hit);
        }
        Hits = hits.ToArray();
        foreach (var hit in Hits)
        {
            if (hit.owner is not MainObject m || !m.IsAlive) continue;
            if (area != null && area.Length > 1 && area.Contain(m.ParentCell)) continue;
            if (m.id == excludedId || lstObjBall.Contains(m)) continue;
            lstObjBall.Add(m);
        }
        foreach (var m in lstObjBall) MoveToTarget(m.Node, 1f, 0.15f);
    }

    /// <summary>Pushes a bubble a little away from the shot bubble and back.</summary>
    public void MoveToTarget(Node? target, float distance, float time)
    {
        if (target is not { IsAlive: true }) return;
        var d = target.WorldPosition - Node.WorldPosition;
        var dir = d.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        var home = target.LocalPosition;
        var offset = dir * distance * 0.2f;
        var parent = target.Parent;
        // A bubble that leaves its cell meanwhile (popped, falling) is no longer nudged.
        void Place(float v)
        {
            if (target.IsAlive && target.Parent == parent) target.LocalPosition = home + offset * v;
        }
        SimpleTween.Value(target, 0f, 1f, time).SetOnUpdate(Place)
            .AddCompleteCallBack(() =>
            {
                if (target.IsAlive) SimpleTween.Value(target, 1f, 0f, time).SetOnUpdate(Place);
            });
    }

    /// <summary>The popped shot bubble's end: burst, score flyer, then the shooter's bubble score; gone after 0.6 s.</summary>
    public void DestroyObject(int score) => DestroyObject(score, true);

    /// <summary>The same; without <paramref name="addScore"/> the bubble score is not paid (it was credited already).</summary>
    public void DestroyObject(int score, bool addScore)
    {
        var m = mainObject;
        var owner = BubblesShooter.Instance?.Node;
        if (m is { IsAlive: true })
        {
            if (!CheckWeakDevice.IsDeviceWeak && m.fx_BubbleBurstNormal != null)
                EffectTemplates.Play(m.fx_BubbleBurstNormal, Node.WorldPosition, null, SortingOrder.MainExplode);
            m.InstantiateScoreFlyer(m.scoreFlyerPrefab ?? "score", score);
            var from = Node.LocalScale.X;
            SimpleTween.Value(Node, from, 0.7f, 0.1f).SetOnUpdate((float v) =>
                {
                    if (Node.IsAlive) Node.LocalScale = new Vector2(v);
                })
                .AddCompleteCallBack(() =>
                {
                    if (addScore) ProfileLink.AddScore(BubblesShooter.Instance?.BubbleScore ?? 0);
                    m.SetAlpha(0f);
                });
        }
        TweenExt.DelayAction(owner, 0.6f, () => Node.Destroy(Node));
    }
}

/// <summary>One dot of the aim line.</summary>
public sealed class LineBubbleShoot : Component
{
    public SpriteRenderer? sprLine;

    public SpriteRenderer SprLine => sprLine ??= Node.GetComponent<SpriteRenderer>() ?? Node.AddComponent<SpriteRenderer>();

    public int ID => Node.SiblingIndex;

    private float StartScale => ID % 2 == 1 ? 0.1f : 0.3f;
    private IdleLoop _loop;

    protected override void OnEnable()
    {
        _loop = default;
        Node.LocalScale = new Vector2(StartScale);
    }

    protected override void OnDisable() => Node.LocalScale = new Vector2(StartScale);

    /// <summary>Pulses between 0.1 and 0.3, 0.3 s a leg, neighbours in opposite phase; rests at its start while nothing is touched.</summary>
    protected override void Update()
    {
        var leg = _loop.Advance(Time.deltaTime, Host.MotionSettled, 0.6f) / 0.3f;
        var k = leg % 2f;
        var f = k <= 1f ? k : 2f - k;
        var start = StartScale;
        var end = start < 0.2f ? 0.3f : 0.1f;
        Node.LocalScale = new Vector2(start + (end - start) * f);
    }
}

/// <summary>The arrow under the shooter: turns slowly (standing while nothing is touched) and fades in and out with the bubbles.</summary>
public sealed class SpriteArrow : Component
{
    public readonly List<SpriteRenderer> lstSprArrow = new();
    private float _alphaFrom, _alphaTo = 1f, _fadeTime, _fadeLeft;

    protected override void OnEnable()
    {
        Node.LocalRotation = 0f;
        SetDoFadeOpenSprite();
    }

    public void SetDoFadeOpenSprite() => Fade(1f, 0.5f);

    public void SetDoFadeCloseSprite() => Fade(0f, 0.2f);

    private void Fade(float to, float time)
    {
        _alphaFrom = lstSprArrow.Count > 0 ? lstSprArrow[0].color.a : 0f;
        _alphaTo = to;
        _fadeTime = time;
        _fadeLeft = time;
    }

    protected override void Update()
    {
        if (!Host.MotionSettled) Node.LocalRotation = (Node.LocalRotation + 360f / 5f * Time.deltaTime) % 360f;
        if (_fadeLeft <= 0) return;
        _fadeLeft = Math.Max(0, _fadeLeft - Time.deltaTime);
        var a = _alphaTo + (_alphaFrom - _alphaTo) * (_fadeLeft / _fadeTime);
        foreach (var s in lstSprArrow) s.color = s.color.WithAlpha(a);
    }
}
