using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Liveness of a component held in a static field: alive and in a scene of the running host.</summary>
public static class LiveObject
{
    public static bool IsLive(Component? c) => SceneLookup.IsLive(c);
}
