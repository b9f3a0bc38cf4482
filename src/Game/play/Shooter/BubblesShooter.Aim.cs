using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

public partial class BubblesShooter
{
    public static GridCell? hitTargetGridCell { get => L.hitTargetGridCell; set => L.hitTargetGridCell = value; }
    public static GridCell? freeTargetGridCell { get => L.freeTargetGridCell; set => L.freeTargetGridCell = value; }
    public static CellsGroup? shootGridCellsArea { get => L.shootGridCellsArea; set => L.shootGridCellsArea = value; }
    public static CellsGroup? shootGridCellsAreaIce { get => L.shootGridCellsAreaIce; set => L.shootGridCellsAreaIce = value; }

    public static bool CanShoot => freeTargetGridCell != null;

    public MultiRaySelector<MainObject>? mRS;
    /// <summary>The circles (bubbles, ceiling cells) and walls the aim is cast against.</summary>
    public readonly CircleWallWorld aimWorld = new();
    public bool IsFreeTargetHasGhost;
    public bool IsCheckTouch;
    public List<GridCell> lstCellLaze = new();
    public float sqDist = 4f;
    public Vector2 leftBound = new(-1f, 0.7f);
    public Vector2 rightBound = new(1f, 0.7f);
    public int multiRaysCount = 4;
    public int nReflections = 10;
    public float lastRayLength = 10f;
    public bool comleteShootLine;
    /// <summary>Length of the laser's sweep; the level scene makes it reach across the board.</summary>
    public float distance = 3f;
    /// <summary>Where the last laser aim pointed (a unit vector).</summary>
    public Vector2 laserDirection = Vector2.UnitY;
    public int layerCheckLaze = Physics2D.DefaultRaycastLayers;
    public Node? shootLine;
    public List<LineBubbleShoot> shootLineObjects = new();
    public Vector2 rayCastPos = new(0f, 2f);
    public Node? posDirTutorial;

    /// <summary>x of the side walls; the scene sets them from the view.</summary>
    public float wallX = 3.6f;

    public Vector2 HitPoint => mRS?.HitPoint ?? Vector2.Zero;

    private static Vector2 TouchWorld => TouchPad.Instance is { } pad ? V2(pad.GetWorldTouchPos()) : Vector2.Zero;

    private static Vector2 V2(Vector3 v) => new(v.X, v.Y);

    public bool TouchInRange()
    {
        var d = TouchWorld - Node.WorldPosition;
        return AimRules.InCone(d, sqDist, leftBound, rightBound);
    }

    /// <summary>Refills the aim world from the grid: every bubble with a live collider, the ceiling row and the two walls.</summary>
    public void BuildAimWorld()
    {
        aimWorld.ClearCircles();
        var grid = MGrid;
        if (grid == null) return;
        var r = grid.BubleRadius;
        GridCell? first = null, last = null;
        foreach (var cell in grid.Cells)
        {
            var m = cell.Mainobject;
            // An object without a live collider (an inactive ghost) lets the aim pass through.
            if (m != null) { if (m.Col2D.enabled) aimWorld.AddCircle(cell.Node.WorldPosition, r, m); }
            else if (cell.IsTopPlus1ObjGridcell)
            {
                aimWorld.AddCircle(cell.Node.WorldPosition, r, cell);
                var x = cell.Node.WorldPosition.X;
                if (first == null || x < first.Node.WorldPosition.X) first = cell;
                if (last == null || x > last.Node.WorldPosition.X) last = cell;
            }
        }
        // The ceiling row is a short row, half a cell in from each wall: the aim, thinner than a
        // bubble, would pass up beside the wall. The ceiling reaches the walls.
        if (first != null && last != null)
        {
            aimWorld.AddCircle(new Vector2(-wallX, first.Node.WorldPosition.Y), r, first);
            aimWorld.AddCircle(new Vector2(wallX, last.Node.WorldPosition.Y), r, last);
        }
        if (aimWorld.WallCount == 0)
        {
            aimWorld.AddWall(new Vector2(-wallX, -100), new Vector2(-wallX, 100), new AimWall("Wall left"));
            aimWorld.AddWall(new Vector2(wallX, -100), new Vector2(wallX, 100), new AimWall("Wall right"));
        }
    }

    public void ShowShootLine()
    {
        var sb = shootBubble;
        if (sb == null) return;
        if (!IsCheckTouch)
        {
            DadorudIdavud.Instance?.RaiseLoadImageTopGamePlay(true);
            IsCheckTouch = true;
        }
        shootLine?.SetActive(true);
        if (IsBoosterFireCol) CreateShootLineBoosterLaze(sb);
        else CreateShootLine(sb);
    }

    private float ShotRadius(ShootBubble sb) => (MGrid?.BubleRadius ?? 0.32f) * sb.Node.LossyScale.X;

    public void CreateShootLine(ShootBubble sb)
    {
        sb.ActivateCollider(false);
        BuildAimWorld();
        var target = mRS!.SelectTarget(sb.Node.WorldPosition, ShotRadius(sb), TouchWorld, lastRayLength, comleteShootLine, 0.5f, out GridCell? top);
        var hitCell = target != null ? target.ParentCell : top;
        var hitPoint = hitCell != null ? mRS.HitPoint : Vector2.Zero;
        SetShootTargets(hitCell, hitPoint, sb);
        // Without a landing cell the dots still show the path, dimmed: the release will fire nothing.
        if (hitCell == null) DisableShootLine();
        else LayDots(sb, 9, true, CanShoot);
    }

    public void CreateShootLineBoosterLaze(ShootBubble sb)
    {
        sb.ActivateCollider(false);
        BuildAimWorld();
        lstCellLaze.Clear();
        var origin = sb.Node.WorldPosition;
        var dir = TouchWorld - origin;
        if (dir.LengthSquared() > 1e-8f)
        {
            dir = Vector2.Normalize(dir);
            laserDirection = dir;
            var grid = MGrid;
            if (grid != null)
            {
                var touched = new List<(float at, GridCell cell)>();
                foreach (var cell in grid.Cells)
                {
                    if (cell.Mainobject == null) continue;
                    var at = SweepContact(origin, dir, distance, 0.55f + grid.BubleRadius, cell.Node.WorldPosition);
                    if (at >= 0f) touched.Add((at, cell));
                }
                // In the order the sweep meets them.
                foreach (var (_, cell) in touched.OrderBy(t => t.at)) lstCellLaze.Add(cell);
            }
        }
        var target = mRS!.SelectTargetBooster(origin, ShotRadius(sb), TouchWorld, lastRayLength, comleteShootLine, 0.5f, out GridCell? top);
        var hitCell = target != null ? target.ParentCell : top;
        var hitPoint = hitCell != null ? mRS.HitPoint : Vector2.Zero;
        SetShootTargets(hitCell, hitPoint, sb);
        // A beam that meets a wall first fires nothing: its dots are dimmed.
        LayDots(sb, 13, false, CanShoot);
    }

    /// <summary>
    /// Where along a circle swept from origin along dir over length it first comes within reach of a
    /// point; -1 when it never does.
    /// </summary>
    private static float SweepContact(Vector2 origin, Vector2 dir, float length, float reach, Vector2 p)
    {
        var along = Vector2.Dot(p - origin, dir);
        var t = Math.Clamp(along, 0f, length);
        var side2 = Vector2.DistanceSquared(origin + dir * t, p);
        if (side2 > reach * reach) return -1f;
        var perp2 = Math.Max(0f, (p - origin).LengthSquared() - along * along);
        return Math.Max(0f, along - MathF.Sqrt(Math.Max(0f, reach * reach - perp2)));
    }

    /// <summary>Picks the landing cell and the area for a hit cell and shows the selectors.</summary>
    public void SetShootTargets(GridCell? newHitGCell, Vector2 hitPoint, ShootBubble sB)
    {
        var oldHit = hitTargetGridCell;
        var oldFree = freeTargetGridCell;
        var oldArea = shootGridCellsArea;
        hitTargetGridCell = newHitGCell;
        IsFreeTargetHasGhost = false;
        var grid = MGrid;
        if (newHitGCell == null || grid == null)
        {
            freeTargetGridCell = null;
            shootGridCellsArea = null;
        }
        else
        {
            freeTargetGridCell = LandingCell(newHitGCell, hitPoint, grid);
            if (freeTargetGridCell?.Mainobject is { IsGhostBlocker: true, IsGhostActive: false }) IsFreeTargetHasGhost = true;
            if (IsBoosterFireCol) shootGridCellsArea = sB.GetShootAreaLaze(lstCellLaze, grid);
            else
            {
                shootGridCellsArea = sB.GetShootArea(newHitGCell, freeTargetGridCell, grid);
                shootGridCellsAreaIce = sB.GetShootNotEqualIDCell(newHitGCell, freeTargetGridCell, grid);
            }
            FindFirstBubbleTouch();
        }
        SelectShootArea(sB, oldHit, oldFree, oldArea);
    }

    /// <summary>
    /// Where a shot that hit the cell lands: an empty cell of the top row itself, else the free
    /// neighbour on the side of the hit, else the last free cell along the aim's last leg.
    /// </summary>
    public GridCell? LandingCell(GridCell hit, Vector2 hitPoint, BubbleGrid grid)
    {
        if (hit.IsEmpty && hit.IsTopObjectGridcell) return hit;
        var pos = hit.Node.WorldPosition;
        return (hit.Neighbors ?? new NeighBors(hit)).GetEmpty(hitPoint.X <= pos.X, hitPoint.Y <= pos.Y) ?? LandingAlongPath(grid);
    }

    /// <summary>
    /// The landing cell when no free cell touches the hit on its side. The aim is thinner than a bubble
    /// and can slip into a gap a bubble cannot pass (the half cell beside a wall on a short row): the
    /// bubble stops at the last free cell along the aim's path that it can hold on to. When that cell
    /// lies on an earlier leg, the path is cut there, so the dots and the flight end at it. Null when
    /// the path passes no such cell.
    /// </summary>
    private GridCell? LandingAlongPath(BubbleGrid grid)
    {
        var sel = mRS;
        if (sel == null) return null;
        var reach2 = grid.BubleRadius * grid.BubleRadius;
        for (var k = sel.PathLegs - 1; k >= 0; k--)
        {
            var from = sel.ShootLinePoints[k];
            var leg = sel.ShootLinePoints[k + 1] - from;
            var length2 = leg.LengthSquared();
            GridCell? best = null;
            var bestAlong = float.NegativeInfinity;
            foreach (var c in grid.Cells)
            {
                if (c.GRow is not { IsSeviceRow: false } || !NeighBors.IsFree(c) || !CanHold(c)) continue;
                var p = c.Node.WorldPosition - from;
                var along = length2 > 0f ? Math.Clamp(Vector2.Dot(p, leg) / length2, 0f, 1f) : 0f;
                if (Vector2.DistanceSquared(p, leg * along) > reach2 || along <= bestAlong) continue;
                best = c;
                bestAlong = along;
            }
            if (best == null) continue;
            if (k < sel.PathLegs - 1) sel.EndPathAt(k, best.Node.WorldPosition);
            return best;
        }
        return null;
    }

    /// <summary>A free cell a landing bubble sticks in: in the top row, or touching an object.</summary>
    private static bool CanHold(GridCell c)
    {
        if (c.IsTopObjectGridcell) return true;
        foreach (var n in c.six)
            if (!n.IsEmpty) return true;
        return false;
    }

    private static void FindFirstBubbleTouch()
    {
        var area = shootGridCellsArea;
        if (area == null || area.Length <= 1) return;
        var m = area.cells[0].Mainobject;
        if (m == null) return;
        if (IsBooster && IsBoosterFireMulti) bbFirstCollect = new BubbleFirstCollect { ID = m.id, IDDuo = m.idDouBubble };
        else bbFirstCollect = new BubbleFirstCollect { ID = m.IsHitDuoBubbles() ? m.idDouBubble : m.id, IDDuo = -1 };
    }

    private static void SelectShootArea(ShootBubble sB, GridCell? oldHit, GridCell? oldFree, CellsGroup? oldArea)
    {
        if (hitTargetGridCell == null)
        {
            oldHit?.ShowTargetSelector(false);
            oldFree?.ShowTargetSelector(false);
            oldArea?.ShowTargetSelector(false);
            return;
        }
        hitTargetGridCell.ShowTargetSelector(sB.ShowHitTargetSelector);
        oldArea?.ShowTargetSelector(false);
        shootGridCellsArea?.ShowTargetSelector(sB.ShowShootAreaSelector);
        if (freeTargetGridCell != null && !(IsBoosterFireRow && freeTargetGridCell.Row != hitTargetGridCell.Row))
            freeTargetGridCell.ShowTargetSelector(sB.ShowFreeTargetSelector);
        if (oldHit != null && oldHit != hitTargetGridCell && oldHit != freeTargetGridCell) oldHit.ShowTargetSelector(false);
        if (oldFree != null && oldFree != freeTargetGridCell && oldFree != hitTargetGridCell) oldFree.ShowTargetSelector(false);
    }

    public void HideShootLine()
    {
        if (IsCheckTouch)
        {
            DadorudIdavud.Instance?.RaiseLoadImageTopGamePlay(false);
            IsCheckTouch = false;
        }
        if (!isShowShootLineTutorial)
        {
            DisableShootLine();
            shootLine?.SetActive(false);
        }
        HideTargetSelectors();
        shootBubble?.ActivateCollider(true);
    }

    private static void HideTargetSelectors()
    {
        hitTargetGridCell?.ShowTargetSelector(false, null);
        freeTargetGridCell?.ShowTargetSelector(false, null);
        shootGridCellsArea?.ShowTargetSelector(false);
    }

    public void CleanTargets()
    {
        if (debug) Log.Info("clean");
        HideTargetSelectors();
        hitTargetGridCell = null;
        freeTargetGridCell = null;
        shootGridCellsArea = null;
    }

    // ---- aim line ----

    public List<LineBubbleShoot> CreateSpritesArray(int count, Node parent, int renderOrder)
    {
        var list = new List<LineBubbleShoot>(count);
        for (var i = 0; i < count; i++)
        {
            var n = new Node("dot", parent);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.sortingOrder = renderOrder;
            var dot = n.AddComponent<LineBubbleShoot>();
            dot.sprLine = sr;
            list.Add(dot);
        }
        return list;
    }

    /// <summary>Lays the dots along the current aim path only.</summary>
    private void LayDots(ShootBubble sb, int order, bool normalAim, bool fires = true)
    {
        var sel = mRS;
        if (sel == null || shootLine == null) return;
        if (sel.PathLegs <= 0)
        {
            DisableShootLine();
            return;
        }
        var count = AimRules.DotCount(sel.RayLength);
        if (shootLineObjects.Count < count)
            shootLineObjects.AddRange(CreateSpritesArray(count - shootLineObjects.Count, shootLine, order));
        var sprite = sb.sprite;
        for (var i = 0; i < shootLineObjects.Count; i++)
        {
            var dot = shootLineObjects[i];
            if (i < count)
            {
                dot.SprLine.spriteName = sprite;
                dot.SprLine.color = fires ? Color.white : Color.white.WithAlpha(DimDotAlpha);
                var d = AimRules.DotDistance(i, sel.RayLength, count, normalAim);
                dot.Node.WorldPosition = MultiRaySelector<MainObject>.GetMultiLinePosition(d, sel.ShootLinePoints, sel.ShootLineLengths, sel.PathLegs);
                if (!dot.Node.ActiveSelf) dot.Node.SetActive(true);
            }
            else if (dot.Node.ActiveSelf) dot.Node.SetActive(false);
        }
    }

    /// <summary>Opacity of the dots of an aim whose release fires nothing.</summary>
    public const float DimDotAlpha = 0.3f;

    public void DisableShootLine()
    {
        if (shootLineObjects.Count == 0 || isShowShootLineTutorial) return;
        foreach (var d in shootLineObjects)
            if (d.Node.ActiveSelf) d.Node.SetActive(false);
    }

    /// <summary>2.2 s after the level starts, shows or hides the tutorial line.</summary>
    public void CheckTutorial(bool isTutorial) => StartCoroutine(CheckTutorialRoutine(isTutorial));

    private System.Collections.IEnumerator CheckTutorialRoutine(bool isTutorial)
    {
        yield return new WaitForSeconds(2.2f);
        shootLine?.SetActive(isTutorial);
        posDirTutorial?.SetActive(isTutorial);
    }

    /// <summary>The tutorial line towards the fixed point; the shot's targets are left alone.</summary>
    public void ShowShootlineTutorial()
    {
        shootLine?.SetActive(true);
        var sb = shootBubble;
        if (sb == null || mRS == null) return;
        sb.ActivateCollider(false);
        BuildAimWorld();
        mRS.SelectTarget(sb.Node.WorldPosition, ShotRadius(sb), rayCastPos, lastRayLength, comleteShootLine, 0.5f, out GridCell? _);
        LayDots(sb, 13, false);
    }

    public void closeTutorialLine()
    {
        posDirTutorial?.SetActive(false);
        shootLine?.SetActive(false);
    }
}
