namespace Tessaril.Engine.Core;

/// <summary>Frame timing of one host.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Slack for "has this much time passed": float frame deltas do not add up exactly.</summary>
    internal const double Tolerance = 1e-6;

    /// <summary>Scale of game time; ads and pauses set it to 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}

/// <summary>Static view of the running host's time, in the engine's usual names.</summary>
public static class Time
{
    private static GameTime T => Host.Current?.Time ?? Fallback;
    private static readonly GameTime Fallback = new();

    public static float deltaTime => T.DeltaTime;
    public static float unscaledDeltaTime => T.UnscaledDeltaTime;
    public static float time => (float)T.Time;
    public static float unscaledTime => (float)T.UnscaledTime;
    public static float realtimeSinceStartup => (float)T.RealtimeSinceStartup;
    public static long frameCount => T.FrameCount;

    public static float timeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
