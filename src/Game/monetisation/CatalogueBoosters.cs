using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>The booster objects made from a catalogue, as the grants reach them.</summary>
public static class CatalogueBoosters
{
    // How a catalogue's boosters are made, handed in once when the game's code loads.
    private static Func<GameObjectsSet, IEnumerable<IBoosterCount>> _made = _ => [];

    public static void MadeBy(Func<GameObjectsSet, IEnumerable<IBoosterCount>> made) => _made = made;

    /// <summary>The catalogue's boosters in id order, their saved counts read again.</summary>
    public static IEnumerable<IBoosterCount> Of(GameObjectsSet set) => _made(set);
}
