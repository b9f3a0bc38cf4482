/*
 * Reuses node copies instead of building and destroying them each time. CreatePool opens a list
 * for a template and fills it with inactive copies; Spawn takes from that list or builds a copy,
 * and Recycle puts it back. Templates without a list still spawn, but their copies are destroyed
 * on Recycle.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Copies of templates kept for reuse: recycled copies wait, deactivated, under the pool's object.</summary>
public class ObjectPool : Component
{
    [Serializable]
    public class StartupPool
    {
        public NodeTemplate? template;
        public int size;

    }

    public List<StartupPool> startupPools = new();

    private readonly Dictionary<NodeTemplate, List<Node>> _pooled = new();
    /// <summary>
    /// Copies handed out from pooled templates, each with the template whose list it returns to.
    /// </summary>
    private readonly Dictionary<Node, NodeTemplate> _spawned = new();

    /// <summary>The scene's pool, made as "ObjectPool" at the origin when there is none.</summary>
    public static ObjectPool Instance => SceneLookup.Resolve(ref S._instance, "ObjectPool");

    protected override void Awake()
    {
        S._instance ??= this;
        foreach (var p in startupPools)
            if (p.template != null) CreatePool(p.template, p.size);
    }

    public void CreatePool(NodeTemplate template, int initialSize)
    {
        // A second call for the same template does nothing, even with a larger size.
        if (_pooled.ContainsKey(template)) return;
        var list = new List<Node>();
        _pooled[template] = list;
        for (int i = 0; i < initialSize; i++)
        {
            var copy = template.Instantiate(Node);
            copy.SetActive(false);
            list.Add(copy);
        }
    }

    public Node Spawn(NodeTemplate template, Node? parent, Vector3 position, float rotation)
    {
        Node? copy = null;
        if (_pooled.TryGetValue(template, out var list))
        {
            // Waiting copies may have been destroyed meanwhile, so dead ones are dropped until a
            // live one turns up. With one dead and one live copy waiting, both leave the list and
            // the second is used.
            while (list.Count > 0 && copy == null)
            {
                var first = list[0];
                list.RemoveAt(0);
                if (first.IsAlive) copy = first;
            }
            copy ??= template.Instantiate(parent);
            _spawned[copy] = template;
        }
        else copy = template.Instantiate(parent);

        // A reused copy still hangs under the pool's node, so it is moved before its local
        // position is set; position.Z is ignored.
        copy.SetParent(parent);
        copy.LocalPosition = new Vector2(position.X, position.Y);
        copy.LocalRotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    public void Recycle(Node obj)
    {
        // Removing the record marks the copy as no longer out. The list lookup cannot miss, since
        // Spawn records only templates that have a list and lists are never removed.
        if (_spawned.Remove(obj, out var template))
        {
            _pooled[template].Add(obj);
            obj.SetParent(Node);
            obj.SetActive(false);
            return;
        }
        Log.Info("Destroy" + obj.Name);
        Node.Destroy(obj);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public ObjectPool? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

public static class ObjectPoolExtensions
{
    public static T? Spawn<T>(this NodeTemplate template, Vector3 position) where T : Component =>
        ObjectPool.Instance.Spawn(template, null, position, 0f).GetComponent<T>();

    public static void Recycle<T>(this T obj) where T : Component => ObjectPool.Instance.Recycle(obj.Node);
}
