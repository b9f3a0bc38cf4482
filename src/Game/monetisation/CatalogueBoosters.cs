using Tessaril.Engine.Core;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The booster objects made from a catalogue, as the grants reach them.</summary>
public static class CatalogueBoosters
{
    private sealed class RunFields
    {
        public Func<GameObjectsSet, IEnumerable<IBoosterCount>> Made = _ => [];
    }

    /// <summary>How the run makes a catalogue's boosters; none until the level side wires it.</summary>
    public static void MadeBy(Func<GameObjectsSet, IEnumerable<IBoosterCount>> made) => RunState.Get<RunFields>().Made = made;

    /// <summary>The catalogue's boosters in id order, their saved counts read again.</summary>
    public static IEnumerable<IBoosterCount> Of(GameObjectsSet set) => RunState.Get<RunFields>().Made(set);
}
