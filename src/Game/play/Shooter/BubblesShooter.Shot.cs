using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

public partial class BubblesShooter
{
    public float speed = 5f;
    public EaseAnim ease = EaseAnim.EaseLinear;

    /// <summary>Seconds the last shot's flight takes.</summary>
    public float LastFlightTime { get; private set; }

    /// <summary>Whether the last fire step had a bubble and a landing cell to fire at.</summary>
    public bool LastShotFired { get; private set; }

    /// <summary>The fire step: announces the shot, flies the bubble along the cached path and lands it.</summary>
    public void Shoot(Action completeCallBack)
    {
        isSwap = false;
        sprArrow?.SetDoFadeCloseSprite();
        var clip = IsBooster
            ? (IsBoosterFireCol ? clipLazeBubble : IsBoosterFireBoomb ? clipBoomBubble : IsBoosterFireRow ? clipElectricBubble : null)
            : clipBubbleShoot;
        SoundMaster.Instance?.PlayClip(0f, clip);
        var fired = shootBubble;
        fired?.SetTrail(true);
        var landing = freeTargetGridCell;
        LastShotFired = fired != null && landing != null && mRS != null;
        if (fired == null || landing == null || mRS == null)
        {
            completeCallBack();
            return;
        }
        shootBubble = null;
        var hit = hitTargetGridCell;
        var area = shootGridCellsArea;
        var ice = shootGridCellsAreaIce;
        mRS.CachePathToFreeTarget(landing.Node.WorldPosition);
        RaiseShootEvent();
        var points = mRS.ShootLinePointsFT;
        var lengths = mRS.ShootLineLengthsFT;
        var total = lengths[^1];
        var laser = IsBoosterFireCol;
        if (laser) ShowLaserBeam(fired.Node.WorldPosition);
        var time = laser ? 0.02f : total / speed;
        LastFlightTime = time;
        var bounces = WallBounces(points);
        var bounced = 0;
        SimpleTween.Value(Node, 0f, total, time).SetEase(ease)
            .SetOnUpdate((float d) =>
            {
                if (laser || !fired.IsAlive || !fired.Node.IsAlive) return;
                fired.Node.WorldPosition = MultiRaySelector<MainObject>.GetMultiLinePosition(d, points, lengths, points.Length - 1);
                // One wall contact per reflection passed: the bubble's relay sounds it.
                while (bounced < bounces.Count && d >= bounces[bounced].Distance)
                    TouchWall(fired, bounces[bounced++].Left);
            })
            .AddCompleteCallBack(() =>
            {
                try
                {
                    if (fired.IsAlive && fired.Node.IsAlive) fired.ApplyShootBubbleToGrid(hit, landing, area, ice);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "shot landing");
                }
                completeCallBack();
            });
    }

    /// <summary>Top of the board's visible area for the beam; the view's top without a header.</summary>
    public float beamTop = 6.4f;

    /// <summary>The laser's beam from the shooter along the aim, as far as the board reaches or the sweep goes.</summary>
    private void ShowLaserBeam(Vector2 from)
    {
        var dir = laserDirection;
        var length = distance;
        if (dir.Y > 1e-4f) length = Math.Min(length, (beamTop - from.Y) / dir.Y);
        if (MathF.Abs(dir.X) > 1e-4f) length = Math.Min(length, (wallX - MathF.Sign(dir.X) * from.X) / MathF.Abs(dir.X));
        EffectTemplates.Beam(BoardArt.LaserBeamSprite, from, dir, length, 1.1f, SortingOrder.BoosterExplode);
    }

    /// <summary>The side walls' colliders, tagged "Wall", that a shot in flight touches at each reflection.</summary>
    public Collider2D? wallLeftCollider, wallRightCollider;

    /// <summary>Distances along the flight path at which it turns off a wall, and which wall.</summary>
    private List<(float Distance, bool Left)> WallBounces(Vector2[] points)
    {
        var list = new List<(float, bool)>();
        var sel = mRS;
        if (sel == null) return list;
        var acc = 0f;
        for (var i = 1; i < points.Length - 1; i++)
        {
            acc += Vector2.Distance(points[i - 1], points[i]);
            if (i - 1 < sel.surfRayBundles.Length && sel.surfRayBundles[i - 1].Target is AimWall) list.Add((acc, points[i].X < 0f));
        }
        return list;
    }

    /// <summary>The flying bubble touches a wall: a trigger contact, enter then exit, on both sides.</summary>
    private void TouchWall(ShootBubble fired, bool left)
    {
        var wall = left ? wallLeftCollider : wallRightCollider;
        if (wall is not { IsAlive: true } || fired.GetComponent<Collider2D>() is not { } own) return;
        Contacts2D.Touch(own, wall);
    }

    /// <summary>The side walls at x = ∓<see cref="wallX"/>: trigger segments tagged "Wall", for the shot's contacts and the falls' bounces.</summary>
    public void BuildWalls(Node parent)
    {
        wallLeftCollider = Wall(parent, "WallLeft", -wallX);
        wallRightCollider = Wall(parent, "WallRight", wallX);
    }

    private static Collider2D Wall(Node parent, string name, float x)
    {
        var node = new Node(name, parent) { Tag = TriggerShootWall.WallTag, LocalPosition = new Vector2(x, 0f) };
        var segment = node.AddComponent<SegmentCollider2D>();
        segment.SetPoints(new Vector2(0f, -100f), new Vector2(0f, 100f));
        segment.isTrigger = true;
        return segment;
    }
}
