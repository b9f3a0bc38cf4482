using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Shared look-ups of the singleton bases: live instances of the running host's scenes.</summary>
internal static class SceneLookup
{
    /// <summary>Alive and in a scene of the running host (the active scene or the kept objects).</summary>
    public static bool IsLive(Component? c) => c != null && c.IsAlive && IsLiveNode(c.Node);

    /// <summary>The node is alive and in a scene of the running host.</summary>
    public static bool IsLiveNode(Node? n)
    {
        if (n == null || !n.IsAlive) return false;
        var host = HostServices.Running;
        var scene = n.Scene;
        return host != null && (scene == host.Scenes.Active || scene == host.Scenes.Persistent);
    }

    public static T? Find<T>() where T : Component
    {
        var host = HostServices.Running;
        if (host == null) return null;
        return host.Scenes.Active.FindObjectOfType<T>() ?? host.Scenes.Persistent.FindObjectOfType<T>();
    }

    public static List<T> All<T>() where T : Component
    {
        var host = HostServices.Running;
        var found = new List<T>();
        if (host == null) return found;
        found.AddRange(host.Scenes.Active.Root.GetComponentsInChildren<T>(includeInactive: true));
        found.AddRange(host.Scenes.Persistent.Root.GetComponentsInChildren<T>(includeInactive: true));
        return found;
    }

    public static T Make<T>(string name) where T : Component, new() => new Node(name).AddComponent<T>();

    /// <summary>The cached instance while it lives, else the first in the scenes, else a new object.</summary>
    public static T Resolve<T>(ref T? cached, string name) where T : Component, new()
    {
        if (!IsLive(cached)) cached = Find<T>() ?? Make<T>(name);
        return cached!;
    }
}

/// <summary>Scene singleton: the first instance wins; a missing one is made on an object named "Controller".</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? instance { get => S.instance; set => S.instance = value; }

    public static T Instance => SceneLookup.Resolve(ref S.instance, "Controller");

    protected override void Awake()
    {
        if (SceneLookup.IsLive(instance) && instance != this) Node.Destroy(Node);
        else instance = (T)this;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public T? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
