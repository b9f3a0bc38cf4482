using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Scene singleton: the last instance to wake wins.</summary>
public abstract class ZSDK_Singleton<T> : Component where T : ZSDK_Singleton<T>, new()
{
    protected static T? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public T? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();

    public static T Instance => SceneLookup.Resolve(ref S._instance, typeof(T).Name);

    protected override void Awake() => _instance = (T)this;
}

/// <summary>Kept across scenes: the first instance wins, later ones destroy their own object.</summary>
public abstract class ZSDK_PersistentSingleton<T> : Component where T : ZSDK_PersistentSingleton<T>, new()
{
    protected static T? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public T? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();

    public static T Instance => SceneLookup.Resolve(ref S._instance, typeof(T).Name);

    protected override void Awake()
    {
        if (SceneLookup.IsLive(_instance) && _instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        _instance = (T)this;
        Node.DontDestroyOnLoad(Node);
    }
}

/// <summary>Kept across scenes: the newest instance wins and destroys the objects of older ones.</summary>
public abstract class ZSDK_PersistentHumbleSingleton<T> : Component where T : ZSDK_PersistentHumbleSingleton<T>, new()
{
    protected static T? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public T? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();

    public float InitializationTime;

    public static T Instance => SceneLookup.Resolve(ref S._instance, typeof(T).Name);

    protected override void Awake()
    {
        InitializationTime = Time.time;
        Node.DontDestroyOnLoad(Node);
        foreach (var other in SceneLookup.All<T>())
            if (other != this && other.InitializationTime < InitializationTime) Node.Destroy(other.Node);
        if (!SceneLookup.IsLive(_instance)) _instance = (T)this;
    }
}
