/*
 * Turns a catalogue's booster entries into BoosterFunc objects, kept per catalogue so that later
 * reads share them, and registers that lookup with CatalogueBoosters when the module loads.
 */
using System.Runtime.CompilerServices;
using Tessaril.Game.Board;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Play;

/// <summary>The booster objects of a catalogue, made once from its entries.</summary>
public static class BoosterCatalogue
{
    /// <summary>
    /// Keys are held weakly, so a cached list does not keep its catalogue alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameObjectsSet, List<BoosterFunc>> Made = new();

#pragma warning disable CA2255 // the grants reach a catalogue's boosters from the start
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnLoad() => CatalogueBoosters.MadeBy(set => set.BoosterObjects);

    extension(GameObjectsSet set)
    {
        /// <summary>The catalogue's boosters in id order; every look reads their saved counts again.</summary>
        public IReadOnlyList<BoosterFunc> BoosterObjects
        {
            get
            {
                var list = Made.GetValue(set, s => s.BoosterEntries.Select(FromEntry).ToList());
                // Passing the same id back reloads the saved count and raises LoadEvent.
                foreach (var b in list) b.Enumerate(b.id);
                // A copy, so a caller's changes to the list leave the cached one intact.
                return list.ToList();
            }
        }
    }

    private static BoosterFunc FromEntry(BoosterEntry e) => new()
    {
        id = e.id,
        boosterName = e.boosterName,
        footerType = e.footerType,
        sprite = e.sprite,
        GuiObjectImage = e.GuiObjectImage,
        collectEffect = e.collectEffect,
        mainID = e.mainID,
    };
}
