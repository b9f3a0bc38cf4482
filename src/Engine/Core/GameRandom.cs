namespace Tessaril.Engine;

/// <summary>The engine's random source. One shared generator; tests seed it with <see cref="InitState"/>.</summary>
public static class GameRandom
{
    private static readonly object Gate = new();
    private static System.Random _rng = new();

    /// <summary>Restarts the generator from a seed, so a run can be repeated.</summary>
    public static void InitState(int seed)
    {
        lock (Gate) _rng = new System.Random(seed);
    }

    /// <summary>A number in [0, 1].</summary>
    public static float value
    {
        get { lock (Gate) return (float)_rng.NextDouble(); }
    }

    /// <summary>An int in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;
}
