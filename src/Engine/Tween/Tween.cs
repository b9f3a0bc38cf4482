using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Tween;

public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart,
    /// <summary>Every second loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// One animation of the tween library: it waits its delay, then plays its loops, calling back on
/// start, on every update, at each loop end and at completion. A finished tween is killed unless it
/// sits in a sequence. A tween whose target node or component is destroyed dies quietly.
/// </summary>
public abstract class Tween
{
    private float _delayLeft;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    public object? Target { get; internal set; }
    public object? Id { get; private set; }

    /// <summary>Seconds of one loop (for a speed-based tween: known once it has started).</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool HasStarted { get; private set; }
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed { get; private set; }

    internal bool InSequence { get; set; }

    /// <summary>Comes to rest at a loop's end while the host is settled (<see cref="TweenSettings.SettleWhenIdle"/>).</summary>
    public bool SettlesWhenIdle { get; internal set; }

    private bool _resting;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void SetEaseCore(Ease ease) => EaseType = ease;

    internal void SetDelayCore(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        if (!HasStarted) _delayLeft = Delay;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetIdCore(object id) => Id = id;
    internal void SetUpdateCore(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    public void Play() { if (IsActive) IsPlaying = true; }

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start values and paused; the delay will be waited again.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        if (HasStarted) RewindValues();
        Elapsed = 0;
        CompletedLoops = 0;
        IsComplete = false;
        _delayLeft = Delay;
        IsPlaying = false;
    }

    /// <summary>Rewinds and plays again.</summary>
    public void Restart()
    {
        Rewind();
        Play();
    }

    /// <summary>Jumps to the end (of the current loop when endless) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        EnsureStarted();
        if (Loops < 0)
        {
            RenderAt((CompletedLoops + 1) * Duration);
            Finish();
            return;
        }
        Goto(Duration * Loops);
    }

    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Killed();
        Safe(_onKill);
    }

    /// <summary>Puts the start values back.</summary>
    protected virtual void RewindValues() => RenderAt(0);

    internal virtual void Killed() { }

    /// <summary>Advances by a frame's time; the manager (saying whether the host has settled) or the owning sequence calls it.</summary>
    internal void Advance(float dt, bool settled = false)
    {
        if (!IsActive || !IsPlaying || IsComplete) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        if (SettlesWhenIdle && Loops < 0 && Duration > 0f)
        {
            if (!settled) _resting = false;
            else
            {
                if (_resting) return;
                float period = LoopType == LoopType.Yoyo ? 2f * Duration : Duration;
                float end = (MathF.Floor(Elapsed / period) + 1f) * period;
                if (Elapsed + dt >= end)
                {
                    Goto(end);
                    _resting = true;
                    return;
                }
            }
        }
        Goto(Elapsed + dt);
    }

    private void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        _delayLeft = 0;
        Startup();
        Safe(_onStart);
    }

    /// <summary>Places the tween at a time after its delay, running the callbacks it passes.</summary>
    internal void Goto(float t)
    {
        EnsureStarted();
        float total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        bool done = t >= total;
        if (done) t = total;
        int reached = done ? Loops : Duration > 0 ? (int)(t / Duration) : 0;
        Elapsed = Math.Max(0f, t);
        RenderAt(Elapsed);
        Safe(_onUpdate);
        for (int i = CompletedLoops; i < reached && IsActive; i++) Safe(_onStepComplete);
        CompletedLoops = reached;
        if (done && IsActive) Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        Safe(_onComplete);
        if (!InSequence) Kill();
    }

    /// <summary>Renders the state at a time after the delay, without callbacks.</summary>
    internal void RenderAt(float t)
    {
        if (!IsAlive()) return;
        int loop;
        float p;
        if (Duration <= 0) { loop = Math.Max(0, Loops - 1); p = 1f; }
        else
        {
            loop = (int)(t / Duration);
            p = (t - loop * Duration) / Duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; p = 1f; }
            else if (loop > 0 && p == 0f) { loop--; p = 1f; }
        }
        bool backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        float eased = EaseCurve.Evaluate(EaseType, backwards ? 1f - p : p);
        Apply(eased + (LoopType == LoopType.Incremental ? loop : 0));
    }

    /// <summary>False when the target node or component has been destroyed.</summary>
    internal bool IsAlive() => Target switch
    {
        Node n => n.IsAlive,
        Component c => c.IsAlive,
        _ => true,
    };

    internal bool Matches(object targetOrId) =>
        Equals(Target, targetOrId) || Equals(Id, targetOrId) ||
        (targetOrId is Node n && Target is Component c && c.IsAlive && c.Node == n);

    /// <summary>Takes the start values, once, when the delay has passed.</summary>
    protected abstract void Startup();

    /// <summary>Applies an eased progress (0 at the start, 1 at the end, beyond 1 for incremental loops).</summary>
    protected abstract void Apply(float eased);

    internal void DieQuietly()
    {
        IsActive = false;
        IsPlaying = false;
    }

    private static void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, "tween callback"); }
    }
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly Func<T, T, float>? _distance;
    private readonly T _endInput;
    private T? _from;
    private bool _relative;
    private bool _speedBased;
    private float _speed;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, float>? distance)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
        _lerp = lerp;
        _add = add;
        _distance = distance;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    /// <summary>The end is an offset from the start value.</summary>
    public Tweener<T> SetRelative() { _relative = true; return this; }

    /// <summary>The duration given is a speed in units per second.</summary>
    public Tweener<T> SetSpeedBased()
    {
        _speedBased = _distance != null;
        _speed = Duration;
        return this;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T start) { _from = start; return this; }

    protected override void Startup()
    {
        StartValue = _from ?? _getter();
        EndValue = _relative ? _add(StartValue, _endInput) : _endInput;
        if (_speedBased) Duration = _speed > 0 ? _distance!(StartValue, EndValue) / _speed : 0f;
    }

    protected override void Apply(float eased) => _setter(_lerp(StartValue, EndValue, eased));
}
