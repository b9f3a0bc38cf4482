using Tessaril.Engine.Core;

namespace Tessaril.Engine.Tween;

/// <summary>
/// Tweens and callbacks laid out on one timeline: appended one after another, joined to the last one,
/// or inserted at a time. The sequence plays its timeline like a tween (linear unless eased).
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<(float At, Tween Tween)> _tweens = new();
    private readonly List<(float At, Action Call)> _calls = new();
    private float _lastStart;
    private float _lastTime = -1f;

    internal TweenSequence() => SetEaseCore(Ease.Linear);

    public TweenSequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Starts with the tween appended or inserted last.</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastStart, tween);

    public TweenSequence Insert(float atTime, Tween tween)
    {
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it plays");
        tween.InSequence = true;
        tween.Pause();
        if (tween.Loops < 0) tween.SetLoopsCore(1, tween.LoopType);
        _lastStart = atTime;
        _tweens.Add((atTime, tween));
        Duration = Math.Max(Duration, atTime + tween.FullDuration);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        _lastStart = Duration;
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        _calls.Add((Duration, callback));
        return this;
    }

    public TweenSequence InsertCallback(float atTime, Action callback)
    {
        _calls.Add((atTime, callback));
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    protected override void Startup() { }

    protected override void Apply(float eased)
    {
        float time = Math.Clamp(eased, 0f, 1f) * Duration;
        if (time < _lastTime && LoopType != LoopType.Yoyo) RewindValues(); // a new loop from the start
        bool forward = time >= _lastTime;
        if (forward)
        {
            foreach (var (at, tween) in _tweens)
            {
                float local = time - at - tween.Delay;
                if (!tween.IsActive || tween.IsComplete || local < 0) continue;
                tween.Goto(Math.Min(local, tween.Duration * tween.Loops));
            }
        }
        else
        {
            // Backwards (a yoyo leg): the latest first, so earlier tweens of the same value win.
            for (int i = _tweens.Count - 1; i >= 0; i--)
            {
                var (at, tween) = _tweens[i];
                if (tween.IsActive && tween.HasStarted) tween.RenderAt(Math.Max(0f, time - at - tween.Delay));
            }
        }
        if (forward)
            foreach (var (at, call) in _calls)
                if (at > _lastTime && at <= time)
                {
                    try { call(); }
                    catch (Exception e) { Log.Exception(e, "sequence callback"); }
                }
        _lastTime = time;
    }

    /// <summary>Children back to their start, the last first, so the first one's start values win.</summary>
    protected override void RewindValues()
    {
        for (int i = _tweens.Count - 1; i >= 0; i--) _tweens[i].Tween.Rewind();
        _lastTime = -1f;
    }

    internal override void Killed()
    {
        foreach (var (_, tween) in _tweens) tween.DieQuietly();
    }
}
