/*
 * Draws an index in proportion to its weight by scaling one GameRandom roll to the weights' sum
 * and walking the list; the fixed-size helpers first store their weights in the run's state, then
 * call the same Choose.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>Picks an index from a list of weights; a weight need not sum to anything in particular.</summary>
public static class RandomByWeight
{
    public static List<float> arrayOfRandom { get => S.arrayOfRandom; set => S.arrayOfRandom = value; }

    public static int Choose(IList<float> weights) => Choose(weights, GameRandom.value);

    internal static int Choose(IList<float> weights, float random01)
    {
        // With nothing to choose from the result is -1, which a caller must test before indexing.
        if (weights == null || weights.Count == 0) return -1;
        float sum = 0;
        for (int i = 0; i < weights.Count; i++) sum += weights[i];
        float r = sum * random01;
        for (int j = 0; j < weights.Count; j++)
        {
            // With weights 1 and 3 and a roll of 0.5, r starts at 2, fails against 1, drops to 1
            // and is below 3, so index 1 is returned.
            if (r < weights[j]) return j;
            r -= weights[j];
        }
        // Reached when no weight exceeded the remainder, as when all weights are 0.
        return weights.Count - 1;
    }

    public static int SpawnByWeight(IList<float> weights) => Choose(weights);

    public static int RandomTwoElement(float first, float second)
    {
        arrayOfRandom = new List<float> { first, second };
        return Choose(arrayOfRandom);
    }

    public static int RandomFourElement(float first, float second, float third, float fourth)
    {
        arrayOfRandom = new List<float> { first, second, third, fourth };
        return Choose(arrayOfRandom);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public List<float> arrayOfRandom = new();
    }

    private static RunFields S => RunState.Get<RunFields>();
}
