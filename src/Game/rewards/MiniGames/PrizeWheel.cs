using System.Collections;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// A spinning prize wheel: slices sized by weight, a weighted (or forced) pick, a turn that speeds up and
/// slows down onto a point inside the picked slice, a pointer that the rim's pegs push aside and that springs
/// back with a click, a short roll-back when the pointer rests on a peg, then the slot is paid and reported.
/// Angles are degrees counter-clockwise, measured in the wheel's plane with y up (the canvas's y is flipped
/// where positions are read and written).
/// </summary>
public class PrizeWheel : MiniGame
{
    public enum eSelectorDirection { top = 0, right = 1, bottom = 2, left = 3 }

    public bool isShowSelector = true;
    public FormLuckyWheel? myParent;
    public RectTransform? selector;
    public eSelectorDirection selectorDirection = eSelectorDirection.top;
    public bool anchorSelectorToCenter;
    public float selectorElasticDuration = 1f;
    public float selectorElasticAmplitud;
    public float selectorElasticPeriod;
    public bool isShowWheel = true;
    public Node? wheel;
    public float elementsSpread;
    public float elementsOffset;
    public bool elementsEqualDistribution;
    public bool isShowKnots = true;
    public Node? knots;
    public float knotsOffset;
    public AudioClip[] soundsKnotCollision = [];
    public float soundKnotCollisionMinVolume = 0.2f;
    public float soundKnotCollisionMaxVolume = 1f;
    public AudioSource? audioSource;
    public Action<AudioClip?, float>? playKnotSound;
    public UILuckyWheelReward? UILuckyWheelReward;
    public Node? resultObj;
    public string[] arrIcon = [];
    public string[] arrNumberItem = [];
    public int idResult;
    public bool isShowPlay = true;
    public bool centerOnElement;
    public bool rotateSelector;
    public float rotationMinCycles = 2f, rotationMaxCycles = 4f;
    public float rotationMinTime = 3f, rotationMaxTime = 4f;
    public float speedUpTime = 0.2f;
    public float friction = 5f;
    public Action? onStartSpinning;
    public Action<int>? onFinishSpinning;
    public float timeCollectReward;
    public float timeNewRound;
    public List<RectTransform> mKnots = new();
    public bool mIsPlaying;
    public float mSelectorMaxAngle;
    public float mWheelMaxAngleForKnot;
    public float mSelectorElasticStartTime;
    public float mSelectorElasticStartAngle;
    public int mForceReward = -1;

    /// <summary>Delay between a slot's payment and the report to the lucky wheel window.</summary>
    public const float ResultDelay = 0.5f;

    public eSelectorDirection SelectorDirection { get => selectorDirection; set => selectorDirection = value; }
    public float ElementsOffset { get => elementsOffset; set => elementsOffset = value; }

    private float Now => (float)Host.Time.Time;
    private float Dir => (int)selectorDirection * 90f;

    // ---- layout ----

    public override void ApplyLayout()
    {
        mForceReward = -1;
        base.ApplyLayout();
        float total = elementsEqualDistribution ? mRewards.Count : mRewards.Sum(r => r.Probability);
        if (wheel != null) wheel.LocalRotation = 0f;
        float start = 0f, startAngle = 0f;
        for (int i = 0; i < mRewards.Count; i++)
        {
            var slot = mRewards[i];
            float w = elementsEqualDistribution ? 1f : slot.Probability;
            float size = total > 0f ? w * 360f / total : 0f;
            if (i == 0) start = startAngle = -size / 2f;
            if (slot is PrizeWheel_Reward slice)
            {
                slice._Separator?.Node.SetActive(true);
                slice.ApplyLayout(start, size - elementsSpread, this);
            }
            start += size;
        }
        if (selector != null)
        {
            if (anchorSelectorToCenter)
            {
                selector.Node.LocalRotation = 180f - Dir;
                SetLocal(selector, Vector2.Zero);
            }
            else
            {
                selector.Node.LocalRotation = -Dir;
                SetLocal(selector, Ray(-Dir, Local(selector).Length()));
            }
            mSelectorElasticStartTime = -1000f;
            mSelectorElasticStartAngle = Norm360(selector.Node.WorldRotation);
        }
        ApplyLayout_Knots(startAngle);
        GetSelectorAngles();
    }

    /// <summary>Slots whose object is switched off take no slice.</summary>
    public override void FilterRewards() => mRewards.RemoveAll(r => !r.Node.ActiveInHierarchy);

    public virtual void ApplyLayout_Knots(float StartAngle)
    {
        mKnots = new List<RectTransform>();
        if (knots == null) return;
        for (int i = 0; i < knots.ChildCount; i++)
        {
            var child = knots.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt) mKnots.Add(rt);
        }
        int n = mKnots.Count;
        for (int i = 0; i < n; i++)
        {
            float a = knotsOffset + StartAngle - 360f * i / n;
            mKnots[i].Node.LocalRotation = a;
            SetLocal(mKnots[i], Ray(a, Local(mKnots[i]).Length()));
        }
    }

    /// <summary>The pointer's largest swing and the angle a peg holds the pointer after a slice starts.</summary>
    public void GetSelectorAngles()
    {
        mSelectorMaxAngle = 0f;
        mWheelMaxAngleForKnot = 0f;
        if (mKnots.Count == 0 || selector == null || anchorSelectorToCenter) return;
        float d = Local(selector).Length();
        if (d <= 0f) return;
        var knot = mKnots[0];
        float r = Local(knot).Length();
        float h = PointerLength(selector);
        float kr = HalfDiagonal(knot);
        float sw = PointerHalfWidth(selector);
        (mSelectorMaxAngle, mWheelMaxAngleForKnot) = SelectorAngles(d, r, h, kr, sw);
    }

    /// <summary>The selector geometry for a pointer pivot at distance d, pegs at radius r.</summary>
    internal static (float SelectorMax, float WheelMaxForKnot) SelectorAngles(float d, float r, float h, float kr, float sw)
    {
        float y = (d * d + r * r - h * h) / (2f * d);
        float x = MathF.Sqrt(MathF.Abs(r * r - y * y));
        var a = new Vector2(0f, -d);
        var b = new Vector2(x, y - d);
        float between = a.Length() * b.Length() < 1e-15f ? 0f : Angle(a, b);
        return (between + Deg(MathF.Atan((kr + sw) / h)), Deg(MathF.Atan((kr + x + sw) / r)));
    }

    // ---- spinning ----

    public override void StartRound()
    {
        if (idResult >= 0 && idResult < mRewards.Count) mRewards[idResult].Execute2(this, null);
        Listeners.Raise(onStartSpinning, $"spin start listener of '{Node.Name}'");
        int slot = mForceReward;
        GetRandomElement(ref slot, out float angle);
        StartCoroutine(DoPlay(slot, angle));
        mForceReward = -1;
    }

    public void StartSpinning() => StartSpinning(-1);

    public void StartSpinning(int forceReward)
    {
        mForceReward = forceReward;
        TryPlayingRound();
    }

    /// <summary>Ends a running spin at its next frame, without a result.</summary>
    public void StopPlay() => mIsPlaying = false;

    /// <summary>Picks the slot (weighted, or the forced one) and the wheel angle to stop at.</summary>
    public void GetRandomElement(ref int slot, out float Angle)
    {
        var weights = mRewards.Select(r => r.Probability).ToArray();
        float baseAngle = rotateSelector ? Dir + (anchorSelectorToCenter ? 180f : 0f) : 0f;
        float draw = slot < 0 ? GameRandom.value : 1f;
        (slot, Angle) = PickStop(weights, slot, draw, GameRandom.value, elementsEqualDistribution, centerOnElement, elementsSpread, mWheelMaxAngleForKnot, baseAngle);
    }

    /// <summary>
    /// The slot and stop angle for a draw in 0..1 (or a forced slot) and a place in 0..1 within the usable
    /// part of the slice. A draw of exactly 1 lands on no slice by the walk: slot 0 then pays, and the wheel
    /// stops inside slot 0 as for any pick of it, so the pointer shows the slot that pays.
    /// </summary>
    internal static (int Slot, float Angle) PickStop(IReadOnlyList<float> weights, int forced, float draw, float place,
        bool equal, bool centerOnElement, float spread, float knotMargin, float baseAngle)
    {
        float total = weights.Sum();
        float r = forced < 0 ? total * draw : total + 1f;
        float sliceTotal = equal ? weights.Count : total;
        float angle = baseAngle;
        for (int i = 0; i < weights.Count; i++)
        {
            float size = (equal ? 1f : weights[i]) * 360f / sliceTotal;
            if (i == 0) angle += -size / 2f;
            r -= weights[i];
            if (r < 0f || i == forced)
            {
                angle += knotMargin;
                angle += centerOnElement ? size / 2f : (size - spread - knotMargin) * (0.2f + 0.6f * place);
                return (i, angle);
            }
            angle += size;
        }
        if (forced < 0 && weights.Count > 0) return PickStop(weights, 0, draw, place, equal, centerOnElement, spread, knotMargin, baseAngle);
        return (0, angle);
    }

    private IEnumerator DoPlay(int target, float targetAngle)
    {
        if (mIsPlaying) yield break;
        mIsPlaying = true;
        float start = wheel != null ? Norm360(wheel.WorldRotation) : 0f;
        if (rotateSelector && selector != null) start = -Norm360(selector.Node.WorldRotation);
        float turn = DeltaAngle(start, targetAngle);
        if (turn < 0f) turn += 360f;
        turn += 360f * MathF.Ceiling(GameRandom.Range(rotationMinCycles, rotationMaxCycles));
        float duration = GameRandom.Range(rotationMinTime, rotationMaxTime);
        float t0 = Now, speedUp = speedUpTime;
        bool rolledBack = false;
        int currentPeg = -1;
        while (true)
        {
            if (!mIsPlaying) yield break;
            bool done = UpdateRotation(start, turn, t0, duration, speedUp);
            if (done && !rolledBack && selector != null && mKnots.Count > 0)
            {
                rolledBack = true;
                float swing = Angle(Local(selector), Rotate(new Vector2(0f, -1f), selector.Node.WorldRotation));
                float ratio = mSelectorMaxAngle > 0f ? Math.Clamp(swing / mSelectorMaxAngle, 0f, 1f) : 0f;
                duration = 2f;
                start = targetAngle;
                turn = -mWheelMaxAngleForKnot * ratio;
                t0 = Now;
                speedUp = 1f;
                done = false;
            }
            bool settled = UpdateSelector(ref currentPeg, rolledBack);
            foreach (var slot in mRewards)
                if (slot is PrizeWheel_Reward slice) slice.SpinningUpdate();
            if (done || (rolledBack && settled)) break;
            yield return null;
        }
        mIsPlaying = false;
        int paid = SlotNumber(target);
        Listeners.Raise(onFinishSpinning, paid, $"spin end listener of '{Node.Name}'");

        if (timeCollectReward >= 0f)
        {
            if (timeCollectReward > 0f) yield return new WaitForSeconds(timeCollectReward);
            if (target >= 0 && target < mRewards.Count) mRewards[target].Execute(this, null);
            idResult = target;
            StartCoroutine(LuckyReward(paid));
        }
        if (timeNewRound >= 0f)
        {
            if (_Controller == null) yield break;
            if (timeNewRound > 0f) yield return new WaitForSeconds(timeNewRound);
            if (_Controller.mIsPlaying && !CanPlayAnotherRound()) _Controller.StopGame();
        }
    }

    /// <summary>
    /// The slot's own place among the wheel's slot objects: a slot left out of play (weight 0, switched off)
    /// does not move the number of the slots after it.
    /// </summary>
    private int SlotNumber(int inPlay)
    {
        if (inPlay < 0 || inPlay >= mRewards.Count) return inPlay;
        int n = AllSlots().IndexOf(mRewards[inPlay]);
        return n < 0 ? inPlay : n;
    }

    private IEnumerator LuckyReward(int slot)
    {
        yield return new WaitForSeconds(ResultDelay);
        var window = FormLuckyWheel.instance;
        if (window is { IsAlive: true }) window.LuckyWheelResult(slot);
    }

    /// <summary>Turns the wheel (or the pointer) along the speed curve; true once the turn is complete.</summary>
    public bool UpdateRotation(float start, float turn, float t0, float duration, float speedUp)
    {
        float f = SpinProgress(Now - t0, duration, speedUp, friction);
        float angle = start + f * turn;
        if (MathF.Abs(angle - (start + turn)) < 0.5f)
        {
            angle = start + turn;
            f = 1f;
        }
        if (rotateSelector && selector != null)
        {
            if (anchorSelectorToCenter) SetWorldRotation(selector.Node, -angle);
            else SetLocal(selector, Ray(-angle, Local(selector).Length()));
        }
        else if (wheel != null) SetWorldRotation(wheel, angle);
        return f >= 1f;
    }

    /// <summary>The part of the turn done after elapsed seconds: a short speed-up, then a long slow-down.</summary>
    internal static float SpinProgress(float elapsed, float duration, float speedUp, float friction)
    {
        float t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        float s = duration > 0f ? speedUp / duration : 0f;
        if (t < s) return s * MathF.Pow(t / s, friction);
        if (s >= 1f) return 1f;
        return s + (1f - s) * (1f - MathF.Pow(1f - (t - s) / (1f - s), friction));
    }

    /// <summary>Moves the pointer against the peg it touches, or lets it spring back; true once it rests.</summary>
    public bool UpdateSelector(ref int currentPeg, bool rolledBack)
    {
        if (selector == null || mKnots.Count == 0 || anchorSelectorToCenter) return true;
        var p = Local(selector);
        float h = PointerLength(selector), sw = PointerHalfWidth(selector);
        float wheelTurn = wheel?.WorldRotation ?? 0f;
        int contact = -1;
        Vector2 k = default;
        float kr = 0f;
        for (int i = 0; i < mKnots.Count; i++)
        {
            var ki = Rotate(Local(mKnots[i]), wheelTurn);
            float kri = HalfDiagonal(mKnots[i]);
            var n = Unit(new Vector2(ki.Y, -ki.X));
            if (Vector2.Dot(n, p) > -(sw + kri) && Vector2.Distance(p, ki) <= h + kri)
            {
                contact = i;
                k = ki;
                kr = kri;
                break;
            }
        }
        if (contact >= 0 && contact != currentPeg && !rolledBack && SoundMaster.Instance is { SoundOn: true })
        {
            var clip = soundsKnotCollision.Length > 0 ? soundsKnotCollision[GameRandom.Range(0, soundsKnotCollision.Length)] : null;
            float volume = GameRandom.Range(soundKnotCollisionMinVolume, soundKnotCollisionMaxVolume);
            Listeners.Raise(playKnotSound, clip, volume, $"peg sound listener of '{Node.Name}'");
        }
        if (!rolledBack) currentPeg = contact;
        else if (contact != currentPeg) contact = -1;

        if (contact >= 0)
        {
            var m = Unit(new Vector2((k - p).Y, -(k - p).X));
            var towards = k + (sw + kr) * m - p;
            float deflection = Signed(towards);
            mSelectorElasticStartTime = Now;
            mSelectorElasticStartAngle = deflection;
            SetWorldRotation(selector.Node, deflection);
            return false;
        }
        float rest = Signed(-p);
        float elastic = selectorElasticDuration <= 0f ? 0.01f : selectorElasticDuration;
        float t = Math.Clamp((Now - mSelectorElasticStartTime) / elastic, 0f, 1f);
        SetWorldRotation(selector.Node, GetElasticOut(t, mSelectorElasticStartAngle, rest, selectorElasticAmplitud, selectorElasticPeriod));
        return t >= 1f;
    }

    /// <summary>The elastic return from one angle to another at t in 0..1.</summary>
    public float GetElasticOut(float t, float from, float to, float amplitude, float period)
    {
        if (t <= 0f) return from;
        if (t >= 1f) return to;
        float c = DeltaAngle(from, to);
        float p = period == 0f ? 0.3f : period;
        float a, q;
        if (amplitude == 0f || amplitude < MathF.Abs(c))
        {
            a = c;
            q = p / 4f;
        }
        else
        {
            a = amplitude;
            q = p / (2f * MathF.PI) * MathF.Asin(c / a);
        }
        return from + c + a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - q) * 2f * MathF.PI / p);
    }

    public void OnPlaySound()
    {
        if (SoundMaster.Instance is not { SoundOn: true } || audioSource == null || soundsKnotCollision.Length == 0) return;
        audioSource.clip = soundsKnotCollision[0];
        audioSource.loop = false;
        audioSource.Play();
    }

    public void closePopup() { }

    // ---- plane geometry (y up) ----

    /// <summary>A rectangle's position in its parent, y up.</summary>
    internal static Vector2 Local(RectTransform rt) => new(rt.anchoredPosition.X, -rt.anchoredPosition.Y);

    internal static void SetLocal(RectTransform rt, Vector2 v) => rt.anchoredPosition = new Vector2(v.X, -v.Y);

    /// <summary>The point at a distance on the ray at an angle from up.</summary>
    internal static Vector2 Ray(float degrees, float distance) => Rotate(new Vector2(0f, distance), degrees);

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The unsigned angle between two vectors in degrees.</summary>
    internal static float Angle(Vector2 a, Vector2 b)
    {
        float len = a.Length() * b.Length();
        if (len < 1e-15f) return 0f;
        return Deg(MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / len, -1f, 1f)));
    }

    /// <summary>The angle from down to the vector, negative when it points left.</summary>
    private static float Signed(Vector2 v)
    {
        float a = Angle(v, new Vector2(0f, -1f));
        return v.X < 0f ? -a : a;
    }

    /// <summary>The signed shortest angle from one angle to another, in -180..180.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    internal static float Norm360(float a)
    {
        float r = a % 360f;
        return r < 0f ? r + 360f : r;
    }

    private static Vector2 Unit(Vector2 v) => v.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(v);

    private static float Deg(float radians) => radians * 180f / MathF.PI;

    private static float HalfDiagonal(RectTransform rt) => rt.sizeDelta.Length() / 2f;

    /// <summary>The pointer's length below its pivot (the canvas's pivot y counts from the top).</summary>
    private static float PointerLength(RectTransform rt) => rt.sizeDelta.Y * (1f - rt.pivot.Y);

    private static float PointerHalfWidth(RectTransform rt) => rt.sizeDelta.X * (1f - rt.pivot.X);

    private static void SetWorldRotation(Node n, float degrees) => n.LocalRotation = degrees - (n.Parent?.WorldRotation ?? 0f);
}
