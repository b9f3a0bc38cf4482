using Tessaril.Engine;

namespace Vantor;

/// <summary>
/// Owner-bound value tweens and delayed calls of the board, advanced once a frame in game time.
/// A tween of zero length completes on the next update. Cancelling by owner can jump to the end.
/// </summary>
internal sealed class BoardTween
{
    private static readonly List<BoardTween> Active = new();
    private static readonly List<BoardTween> Pass = new();
    private static Host? _hooked;

    private readonly Action<float>? _apply;
    private Action? _done;
    private float _elapsed;

    private BoardTween(Node owner, float duration, Action<float>? apply, Action? done)
    {
        Owner = owner;
        Duration = Math.Max(0f, duration);
        _apply = apply;
        _done = done;
    }

    public Node Owner { get; }
    public float Duration { get; }
    public bool IsRunning { get; private set; } = true;

    public static int Count => Active.Count(t => t.IsRunning);

    /// <summary>Runs apply(t) with t from 0 to 1 over the duration, then done.</summary>
    public static BoardTween Value(Node owner, float duration, Action<float>? apply, Action? done = null)
    {
        Hook();
        var t = new BoardTween(owner, duration, apply, done);
        Active.Add(t);
        return t;
    }

    public static BoardTween Delay(Node owner, float seconds, Action done) => Value(owner, seconds, null, done);

    public static BoardTween Move(Node owner, Vector2 fromWorld, Vector2 toWorld, float duration, Action? done = null) =>
        Value(owner, duration, t => { if (owner.IsAlive) owner.WorldPosition = Vector2.Lerp(fromWorld, toWorld, t); }, done);

    public static BoardTween Scale(Node owner, Vector2 to, float duration, Action? done = null)
    {
        var from = owner.LocalScale;
        return Value(owner, duration, t => { if (owner.IsAlive) owner.LocalScale = Vector2.Lerp(from, to, t); }, done);
    }

    /// <summary>Stops every tween of the owner; with complete they jump to their end and call back.</summary>
    public static void Cancel(Node owner, bool complete = false)
    {
        foreach (var t in Active.Where(t => t.Owner == owner && t.IsRunning).ToList())
        {
            t.IsRunning = false;
            if (!complete) continue;
            t._apply?.Invoke(1f);
            t.Finish();
        }
        Active.RemoveAll(t => !t.IsRunning);
    }

    public static bool HasTweens(Node owner) => Active.Exists(t => t.Owner == owner && t.IsRunning);

    public void Stop() => IsRunning = false;

    private void Finish()
    {
        var d = _done;
        _done = null;
        try { d?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "board tween callback"); }
    }

    private static void Hook()
    {
        var host = Host.Current;
        if (host == null || host == _hooked) return;
        Active.Clear();
        _hooked = host;
        host.OnFrame += Tick;
    }

    private static void Tick()
    {
        var host = Host.Current;
        if (host != _hooked || host == null) return;
        float dt = host.Time.DeltaTime;
        Pass.Clear();
        Pass.AddRange(Active);
        foreach (var t in Pass)
        {
            if (!t.IsRunning) continue;
            if (!t.Owner.IsAlive) { t.IsRunning = false; continue; }
            t._elapsed += dt;
            float k = t.Duration <= 0f ? 1f : Math.Min(1f, t._elapsed / t.Duration);
            try { t._apply?.Invoke(k); }
            catch (Exception e) { Log.Exception(e, "board tween"); }
            if (k < 1f) continue;
            t.IsRunning = false;
            t.Finish();
        }
        Active.RemoveAll(t => !t.IsRunning);
    }
}

/// <summary>Steps that pass a continuation on; a step that never calls it stops the sequence. Can be broken.</summary>
internal sealed class BoardSeq
{
    private readonly List<Action<Action>> _steps = new();
    private int _index;

    public bool Broken { get; private set; }
    public bool Done { get; private set; }

    public BoardSeq Add(Action<Action> step)
    {
        _steps.Add(step);
        return this;
    }

    public void Start() => Run(0);

    public void Break() => Broken = true;

    private void Run(int i)
    {
        if (Broken) return;
        if (i >= _steps.Count) { Done = true; return; }
        _index = i;
        bool called = false;
        void Next()
        {
            if (called) return;
            called = true;
            Run(i + 1);
        }
        try { _steps[i](Next); }
        catch (Exception e) { Log.Exception(e, $"board sequence step {_index}"); }
    }
}

/// <summary>Starts every item at once and calls back when all have called back (at once for none).</summary>
internal static class BoardParallel
{
    public static void Run(IReadOnlyList<Action<Action>> items, Action? complete)
    {
        int left = items.Count;
        if (left == 0) { complete?.Invoke(); return; }
        foreach (var item in items)
        {
            bool called = false;
            try
            {
                item(() =>
                {
                    if (called) return;
                    called = true;
                    if (--left == 0) complete?.Invoke();
                });
            }
            catch (Exception e) { Log.Exception(e, "board parallel item"); }
        }
    }
}

/// <summary>
/// What the board asks of the rest of the game (score, vibration, sound, the weak-device test,
/// debug lines). Defaults are quiet; the level scene wires them to the profile and the sound manager.
/// </summary>
public static class BoardServices
{
    public static Func<bool> IsDeviceWeak = () => false;
    public static Action<int> AddScore = _ => { };
    public static Action<int> Vibrate = _ => { };
    public static Action<string> PlayClip = _ => { };
    public static Action<string> DebugLog = m => RkDebug.Log(m);
}
