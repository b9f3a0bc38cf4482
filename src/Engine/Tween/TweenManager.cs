using Tessaril.Engine.Core;

namespace Tessaril.Engine.Tween;

/// <summary>The host's running tweens of the tween library, advanced once per frame before the per-frame events.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();

    internal TweenManager() { }

    /// <summary>Running (or paused) tweens that are not part of a sequence.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && !t.InSequence) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Tick(float scaledDelta, float unscaledDelta, bool settled = false)
    {
        // Tweens made during the pass start with the next frame.
        int n = _tweens.Count;
        bool dead = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.InSequence) { dead = true; continue; }
            if (!t.IsAlive())
            {
                t.DieQuietly();
                dead = true;
                continue;
            }
            try { t.Advance(t.IgnoreTimeScale ? unscaledDelta : scaledDelta, settled); }
            catch (Exception e)
            {
                Log.Exception(e, "tween");
                t.DieQuietly();
            }
            if (!t.IsActive) dead = true;
        }
        if (dead) _tweens.RemoveAll(static t => !t.IsActive || t.InSequence);
    }

    /// <summary>Every live tween whose target or id is the given one (a node also matches its components' tweens).</summary>
    public List<Tween> Find(object targetOrId)
    {
        var found = new List<Tween>();
        foreach (var t in _tweens)
            if (t.IsActive && !t.InSequence && t.Matches(targetOrId)) found.Add(t);
        return found;
    }

    public int Kill(object targetOrId, bool complete = false) => Each(targetOrId, t => t.Kill(complete));
    public int Complete(object targetOrId) => Each(targetOrId, t => t.Complete());
    public int Rewind(object targetOrId) => Each(targetOrId, t => t.Rewind());
    public int Restart(object targetOrId) => Each(targetOrId, t => t.Restart());
    public int Play(object targetOrId) => Each(targetOrId, t => t.Play());
    public int Pause(object targetOrId) => Each(targetOrId, t => t.Pause());

    public bool IsTweening(object targetOrId) => Find(targetOrId).Exists(t => t.IsPlaying);

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            if (!t.InSequence) t.Kill(complete);
    }

    private int Each(object targetOrId, Action<Tween> act)
    {
        var found = Find(targetOrId);
        foreach (var t in found) act(t);
        return found.Count;
    }
}
