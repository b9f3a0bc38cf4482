namespace Vantor;

/// <summary>Liveness of a component held in a static field: alive and in a scene of the running host.</summary>
public static class LiveObject
{
    public static bool IsLive(Component? c)
    {
        if (c == null || !c.IsAlive) return false;
        var host = Host.Current;
        var scene = c.Node.Scene;
        return host != null && scene != null && (scene == host.Scenes.Active || scene == host.Scenes.Persistent);
    }
}
