using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Board;

/// <summary>
/// The owner of the level's state: the level scene's own, from when that scene is built, so that
/// each level starts from the defaults. Before the first level the run holds one.
/// </summary>
public static class BoardLevel
{
    private sealed class Holder
    {
        public OwnedState? Level;
    }

    /// <summary>The state of the level built last (the one playing, or the one left).</summary>
    public static OwnedState Current
    {
        get
        {
            var h = RunState.Get<Holder>();
            return h.Level ??= new OwnedState();
        }
    }

    private sealed class LevelFields
    {
        public Component? Controller;
    }

    /// <summary>The controller of the level, set while it lives; asked by those that only need to know a level is up.</summary>
    public static Component? Controller { get => Current.Get<LevelFields>().Controller; set => Current.Get<LevelFields>().Controller = value; }

    /// <summary>The level scene being built owns the level's state from now on.</summary>
    public static void Begin(Scene scene) => RunState.Get<Holder>().Level = scene.State;
}
