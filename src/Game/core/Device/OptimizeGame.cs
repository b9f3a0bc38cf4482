using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>
/// Paces frames: vertical sync off, the engine asked for <see cref="MaxRate"/> frames a second, and each
/// frame held until its slot of 1 / <see cref="TargetFrameRate"/> seconds has come, in one sleep on the
/// real-time clock to a fraction of a millisecond (a spin would burn a processor core while the game
/// animates). After a stall of more than one slot the slot clock starts again from now, so the frames
/// that follow are paced at once instead of running unthrottled until it caught up.
/// </summary>
public sealed class OptimizeGame : Component
{
    private const float FallbackRate = 60f;

    /// <summary>The frame rate asked of the engine.</summary>
    public int MaxRate = 60;

    /// <summary>The rate of the pacing slots.</summary>
    public float TargetFrameRate = 60f;

    /// <summary>End of the current frame slot on the real-time clock (seconds since start-up).</summary>
    public double currentFrameTime;

    private bool _rateRefused;

    protected override void Start()
    {
        Host.VSyncCount = 0;
        Host.TargetFrameRate = MaxRate;
        currentFrameTime = Host.RealtimeClock.Now;
        StartCoroutine(Pace());
    }

    private IEnumerator Pace()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            HoldFrame();
        }
    }

    /// <summary>Holds the frame that has just been drawn until its slot ends.</summary>
    internal void HoldFrame()
    {
        var clock = Host.RealtimeClock;
        double slot = 1.0 / Rate();
        currentFrameTime += slot;
        double now = clock.Now;
        if (now - currentFrameTime > slot)
        {
            currentFrameTime = now;
            return;
        }
        clock.SleepUntil(currentFrameTime);
    }

    private float Rate()
    {
        if (TargetFrameRate > 0 && float.IsFinite(TargetFrameRate)) return TargetFrameRate;
        if (!_rateRefused)
        {
            _rateRefused = true;
            Log.Warning($"frame pacer: target frame rate {TargetFrameRate} is not above 0; pacing at {FallbackRate}");
        }
        return FallbackRate;
    }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class Nx_KeepObjects : Component
{
    protected override void Awake() => Node.DontDestroyOnLoad(Node);
}
