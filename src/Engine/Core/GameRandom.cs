namespace Tessaril.Engine.Core;

/// <summary>The engine's random source: one generator for the run; tests seed it with <see cref="InitState"/>.</summary>
public static class GameRandom
{
    private sealed class Source
    {
        public readonly object Gate = new();
        public System.Random Rng = new();
    }

    private static Source S => RunState.Get<Source>();

    /// <summary>Restarts the generator from a seed, so a run can be repeated.</summary>
    public static void InitState(int seed)
    {
        var s = S;
        lock (s.Gate) s.Rng = new System.Random(seed);
    }

    /// <summary>A number in [0, 1].</summary>
    public static float value
    {
        get
        {
            var s = S;
            lock (s.Gate) return (float)s.Rng.NextDouble();
        }
    }

    /// <summary>An int in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var s = S;
        lock (s.Gate) return s.Rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;
}
