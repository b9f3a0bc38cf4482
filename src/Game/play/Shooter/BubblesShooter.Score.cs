using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

public partial class BubblesShooter
{
    public const int MaxShootsMultiplier = 1000000;

    public int minBubbleScore = 10;
    private int goodShoots = 1;
    public static int ComboBoosterLaze { get => L.ComboBoosterLaze; set => L.ComboBoosterLaze = value; }
    public bool isFirstShoot;
    public int countBubblesMatch;
    public int indexDataTypePop = -1;
    public bool isBubbleFallDown;
    public int countBubblesFallingDown;
    /// <summary>Nodes whose x bounds the praise image; without them the screen's sides do.</summary>
    public Node? minX, maxX;
    public Node? ParentTypeBubble;
    /// <summary>The firework effect and its parent.</summary>
    public string? winStreakAppear = "fx_burst_yellow";
    public Node? objEffParent;

    /// <summary>The praise image's template (a <see cref="RandomImageType"/>), made under <see cref="ParentTypeBubble"/>.</summary>
    public NodeTemplate? typeBubblePrefab;

    /// <summary>The praise image's scale as it is made (it swells to full size from there).</summary>
    public const float PraiseScale = 0.9f;

    public int GoodShoots
    {
        get => goodShoots;
        set => goodShoots = Math.Max(1, value);
    }

    public int BubbleScore => ShotScore.BubbleScore(minBubbleScore, GoodShoots);

    public int ShootAreaLength => shootGridCellsArea?.Length ?? 0;

    /// <summary>The collect step: a match or booster area pops and scores; a miss resets the streak.</summary>
    public void ShootCollect(Action completeCallBack)
    {
        var gb = MBoard;
        if (gb != null)
        {
            gb.valueAccumulationLaze = 0;
            gb.movesChangeByBubbles = 0;
        }
        var area = shootGridCellsArea;
        var laze = footerGui?.footerLaze;
        var grid = MGrid;
        if ((area != null && area.Length > 1) || IsBooster)
        {
            if (debug) Log.Info("shoot collect");
            var score = BubbleScore;
            var booster = IsBooster;
            if (area != null)
            {
                // Only the cells whose object scored and was removed count for a booster's area.
                var scored = booster ? area.cells.Count(c => c.Mainobject is { withScore: true } m && !GridCell.StaysOnPop(m)) : area.Length;
                area.ShootCollect(score, true, completeCallBack);
                ProfileLink.AddScore(scored * score);
                if (ProfileLink.VibrationOn) Vibrate(ShotScore.VibrationPulses(area.Length));
            }
            else completeCallBack();
            if (!booster && ProfileLink.CurrentLevel + 1 > 5)
            {
                if (gb != null) gb.valueAccumulationLaze += 1;
                if (laze == null || !laze.isFullFill) ComboBoosterLaze += 1;
                if (isFirstShoot && laze?.txtCombo != null && !laze.isFullFill) laze.OnShowCombo(ComboBoosterLaze);
                laze?.SetFill(gb?.valueAccumulationLaze ?? 1, 7);
            }
            TweenExt.DelayAction(Node, 0.3f, () => GameBoard.Instance?.OnShowChangeMovesByBall());
            if (grid != null && grid.GrCloudCellsFinder.Length > 0) grid.RemoveCloudFinder();
        }
        else
        {
            if (debug) Log.Info("empty shoot collect ");
            GoodShoots = 1;
            var cloudHit = false;
            if (grid != null && grid.GrCloudCellsFinder.Length > 0)
            {
                grid.RemoveCloudFinder();
                cloudHit = true;
            }
            // Counters first, then the continuation.
            if (grid != null && !IsBallIntoBlackHole && !IsFreeTargetHasGhost && !IsBoosterFireCol)
            {
                grid.lastQuantityBall += 1;
                headerGUi?.targetquantityBall.SetData(grid.lastQuantityBall, grid.curQuantityBall);
            }
            if (laze != null && !laze.isFullFill)
            {
                if (cloudHit)
                {
                    if (gb != null) gb.valueAccumulationLaze += 1;
                    ComboBoosterLaze += 1;
                    laze.OnShowCombo(ComboBoosterLaze);
                    laze.SetFill(gb?.valueAccumulationLaze ?? 1, 7);
                }
                else
                {
                    laze.RefreshFill();
                    ComboBoosterLaze = 0;
                }
            }
            completeCallBack();
        }
        isFirstShoot = true;
    }

    private static void Vibrate(int pulses) => BoardServices.Vibrate(pulses);

    /// <summary>Shows a praise image over a big pop or a big fall.</summary>
    public void SpawnPraiseImage(Node? spawnPos, float dis, int countMatch, int countFalling)
    {
        if (!isFirstShoot || spawnPos == null) return;
        var fall = countMatch == -1;
        if (!fall) countBubblesMatch = countMatch;
        if (!ShotScore.ShowsPraise(countBubblesMatch, countFalling, fall)) return;
        var p = spawnPos.WorldPosition;
        var praise = typeBubblePrefab?.Instantiate(ParentTypeBubble);
        if (praise == null) return;
        praise.LocalRotation = 0f;
        praise.LocalScale = new Vector2(PraiseScale, PraiseScale);
        var rect = praise.GetComponent<RectTransform>();
        // Without bounds of its own the ribbon, swollen to its full size, keeps whole inside the screen's sides.
        float room = Host.Camera.HalfWidth - (rect != null ? rect.sizeDelta.X / 2f / Host.Camera.CanvasPerWorld : 0f);
        var hi = maxX?.WorldPosition.X ?? Math.Max(0f, room);
        var lo = minX?.WorldPosition.X ?? -Math.Max(0f, room);
        var x = p.X > hi ? hi : p.X < lo ? lo : p.X;
        var at = new Vector2(x, p.Y - dis);
        // On a canvas the world point becomes the image's place on it.
        if (rect != null) rect.position = Host.Camera.WorldToCanvas(at);
        else praise.WorldPosition = at;
        praise.SetActive(true);
        var image = praise.GetComponent<RandomImageType>();
        if (image == null) return;
        image.OnShow(indexDataTypePop);
        indexDataTypePop = image.currentIndex;
    }

    // ---- win bonus ----

    /// <summary>Launches the moves left as bonus bubbles, 500 points each, and the fireworks.</summary>
    public void SpawnMoveBubbleWinGame()
    {
        _bonusLaunch = StartCoroutine(LaunchBonusBubbles());
        StartCoroutine(Fireworks());
    }

    private Routine? _bonusLaunch;
    private readonly List<ShootBubble> _bonusInFlight = new();

    /// <summary>Bonus bubbles are still being launched or are still flying.</summary>
    public bool IsWinBonusRunning
    {
        get
        {
            // A bubble gone without landing (its tween went with it) is not waited for.
            _bonusInFlight.RemoveAll(b => !b.IsAlive || !b.Node.IsAlive);
            return _bonusLaunch is { IsRunning: true } || _bonusInFlight.Count > 0;
        }
    }

    /// <summary>Bonus bubbles flying now.</summary>
    public int BonusInFlight => _bonusInFlight.Count;

    private System.Collections.IEnumerator LaunchBonusBubbles()
    {
        var wc = WController;
        // A timer level's shots take no moves: nothing to launch.
        if (wc == null || wc.UseTimer) yield break;
        var movesAtStart = wc.MoveRest;
        var pass = 0;
        bool Skipped() => MBoard?.IsSkipWinAction ?? false;
        // The moves are tested at the start of a pass only: the first pass launches the current, the next
        // and one new bubble even when fewer moves are left.
        while ((WController?.MoveRest ?? 0) > 0 && !Skipped())
        {
            var vibrate = pass % 4 == 0 && pass <= movesAtStart - 1;
            pass++;
            if (shootBubble != null)
            {
                var b = shootBubble;
                shootBubble = null;
                LaunchBonus(b, vibrate, EaseAnim.EaseOutQuad);
                yield return new WaitForSeconds(0.07f);
            }
            // A skip during the pass has already credited the moves left.
            if (shootBubbleNext != null && !Skipped())
            {
                var b = shootBubbleNext;
                shootBubbleNext = null;
                LaunchBonus(b, vibrate, EaseAnim.EaseOutQuad);
                yield return new WaitForSeconds(0.07f);
            }
            if (shootBubblesOnBoartAtStart.Count == 0 || Skipped()) yield break;
            var t = shootBubblesOnBoartAtStart[GameRandom.Range(0, shootBubblesOnBoartAtStart.Count)];
            var nb = InstantiateShootBubble(t, instantiateBubblePosition);
            if (nb == null) yield break;
            LaunchBonus(nb, vibrate, EaseAnim.EaseLinear);
            yield return new WaitForSeconds(0.07f);
        }
    }

    /// <summary>Bonus bubbles launched by the win show.</summary>
    public int BonusLaunched { get; private set; }

    internal void LaunchBonus(ShootBubble b, bool vibrate, EaseAnim ease)
    {
        BonusLaunched++;
        SoundMaster.Instance?.PlayClip(0f, clipFireWorksShoot);
        RaiseShootEvent();
        var to = RandomBonusPoint();
        var from = b.Node.WorldPosition;
        _bonusInFlight.Add(b);
        SimpleTween.Value(b.Node, 0f, 1f, 0.7f).SetEase(ease).SetOnUpdate((float t) =>
            {
                if (b.Node.IsAlive) b.Node.WorldPosition = Vector2.Lerp(from, to, t);
            })
            .AddCompleteCallBack(() =>
            {
                // A skip has paid the bubbles in flight and taken them away: nothing bursts behind the windows.
                if (!_bonusInFlight.Remove(b)) return;
                SoundMaster.Instance?.PlayClip(0f, clipPop);
                if (vibrate && ProfileLink.VibrationOn) Vibrate(1);
                // The burst pays with the landing, so the pass that follows holds it.
                b.DestroyObject(500, false);
                ProfileLink.AddScore(500 + BubbleScore);
            });
    }

    /// <summary>The width of the draw for a bonus point's x, and the lines under the board's top its y is drawn from.</summary>
    public const float BonusSpread = 5.5f;
    public const int BonusLines = 3;

    /// <summary>
    /// Where a bonus bubble bursts (and a firework shows): x drawn across the board's width between the walls,
    /// y one of three whole units under the board's top edge, so every burst and its score text is in sight,
    /// on three lines, clear of the header.
    /// </summary>
    private Vector2 RandomBonusPoint()
    {
        float x = GameRandom.Range(-BonusSpread, BonusSpread) / BonusSpread * wallX;
        int line = GameRandom.Range(0, BonusLines);
        return new Vector2(x, beamTop - BonusLines + line);
    }

    private System.Collections.IEnumerator Fireworks()
    {
        yield return new WaitForSeconds(0.3f);
        for (var i = 0; i < 5; i++)
        {
            if (!CheckWeakDevice.IsDeviceWeak && winStreakAppear != null)
                EffectTemplates.Play(winStreakAppear, RandomBonusPoint(), objEffParent, SortingOrder.EffTextMinusPlus);
            SoundMaster.Instance?.PlayClip(0f, clipFireWorksBurst);
            yield return new WaitForSeconds(0.4f);
        }
    }

    /// <summary>The credit for the moves not launched when the player skips the win show.</summary>
    public void OnSkipWin()
    {
        // The bubbles still flying are credited now, so that the pass that follows holds every point.
        int flying = _bonusInFlight.Count;
        foreach (var b in _bonusInFlight)
            if (b.Node.IsAlive) Node.Destroy(b.Node);
        _bonusInFlight.Clear();
        var wc = WController;
        int moves = wc == null || wc.UseTimer ? 0 : Math.Max(0, wc.MoveRest);
        // A bubble in flight pays its 500 and its burst, as it would have on landing.
        long credit = 500L * (moves + flying) + (long)flying * BubbleScore;
        if (credit > 0) ProfileLink.AddScore((int)Math.Min(int.MaxValue, credit));
    }
}

/// <summary>Plain scoring rules of a shot.</summary>
public static class ShotScore
{
    /// <summary>One popped bubble: the base score times the streak, capped at a million times the base.</summary>
    public static int BubbleScore(int minBubbleScore, int goodShoots) =>
        (int)Math.Min(int.MaxValue, (long)minBubbleScore * Math.Min(goodShoots, BubblesShooter.MaxShootsMultiplier));

    /// <summary>Haptic pulses for an area: 1 up to 2 cells, 2 up to 6, 3 from 7.</summary>
    public static int VibrationPulses(int areaCount) => areaCount <= 2 ? 1 : areaCount <= 6 ? 2 : 3;

    /// <summary>Whether a praise shows: a pop of 5 or more, or a fall of 5 or more after a pop of at most 4.</summary>
    public static bool ShowsPraise(int countMatch, int countFalling, bool fallReport)
    {
        if (countFalling == 0 && countMatch <= 4) return false;
        if (fallReport && (countMatch >= 5 || countFalling <= 4)) return false;
        return true;
    }
}
