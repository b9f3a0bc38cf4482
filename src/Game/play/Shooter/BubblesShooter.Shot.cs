namespace Vantor;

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
                // One bounce sound per wall reflection passed.
                while (bounced < bounces.Count && d >= bounces[bounced])
                {
                    bounced++;
                    SoundMaster.Instance?.PlayClipBounce(0f);
                }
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

    /// <summary>Distances along the flight path at which it turns off a wall.</summary>
    private List<float> WallBounces(Vector2[] points)
    {
        var list = new List<float>();
        var sel = mRS;
        if (sel == null) return list;
        var acc = 0f;
        for (var i = 1; i < points.Length - 1; i++)
        {
            acc += Vector2.Distance(points[i - 1], points[i]);
            if (i - 1 < sel.surfRayBundles.Length && sel.surfRayBundles[i - 1].Target is AimWall) list.Add(acc);
        }
        return list;
    }
}
