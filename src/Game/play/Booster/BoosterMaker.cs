using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>The profile's booster packs hold this game's booster objects.</summary>
public static class BoosterMaker
{
    /// <summary>Wires this run's profile to make its boosters.</summary>
    public static void Wire() => BoosterPacks.Maker = holder => holder.AddComponent<BoosterFunc>();
}
