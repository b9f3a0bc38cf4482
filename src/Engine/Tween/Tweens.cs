using System.Numerics;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Tween;

/// <summary>Entry points of the tween library on the running host.</summary>
public static class Tweens
{
    private static TweenManager M => Host.Current?.Tweens ?? throw new InvalidOperationException("tweens need a running host");

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
    internal static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        M.Add(new Tweener<float>(getter, setter, end, duration, Lerp, static (a, b) => a + b, static (a, b) => MathF.Abs(b - a)));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        M.Add(new Tweener<Vector2>(getter, setter, end, duration, Lerp, static (a, b) => a + b, Vector2.Distance));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        M.Add(new Tweener<Color>(getter, setter, end, duration, Lerp,
            static (a, b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a), null));

    /// <summary>A float that goes from one value to another, handed to the callback on every update.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>Calls back after the delay (game seconds, or real ones with ignoreTimeScale).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false) =>
        Float(0, 1, 0, static _ => { }).SetEase(Ease.Linear).SetDelay(delay).SetUpdate(ignoreTimeScale).OnComplete(callback);

    public static TweenSequence Sequence() => M.Add(new TweenSequence());

    public static int Kill(object targetOrId, bool complete = false) => M.Kill(targetOrId, complete);
    public static int Complete(object targetOrId) => M.Complete(targetOrId);
    public static int Rewind(object targetOrId) => M.Rewind(targetOrId);
    public static int Restart(object targetOrId) => M.Restart(targetOrId);
    public static int Play(object targetOrId) => M.Play(targetOrId);
    public static int Pause(object targetOrId) => M.Pause(targetOrId);
    public static bool IsTweening(object targetOrId) => M.IsTweening(targetOrId);
    public static void KillAll(bool complete = false) => M.KillAll(complete);
}

/// <summary>Chained settings of a tween; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>Loops; -1 for ever. Yoyo plays every second loop backwards, incremental goes on from the last end.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }
    public static T SetId<T>(this T t, object id) where T : Tween { t.SetIdCore(id); return t; }

    /// <summary>
    /// An idle animation that loops for ever: once the host has settled (nothing touched for a few
    /// seconds) it plays on to the end of its loop (of its way there and back, for a yoyo) and holds
    /// there until the player is back.
    /// </summary>
    public static T SettleWhenIdle<T>(this T t) where T : Tween { t.SettlesWhenIdle = true; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.Target = target; return t; }

    /// <summary>With true the tween runs on unscaled time, so pauses and ads do not hold it.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.SetUpdateCore(ignoreTimeScale); return t; }
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.AddOnStart(a); return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.AddOnUpdate(a); return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.AddOnStepComplete(a); return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.AddOnComplete(a); return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.AddOnKill(a); return t; }
}
