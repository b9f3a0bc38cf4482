using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;

namespace Tessaril.Game.Core;

/// <summary>On an animated effect: the animation calls <see cref="EndCallBack"/> at its end.</summary>
public class AnimCallBack : Component
{
    public Action? cBack;

    public void SetEndCallBack(Action? callBack) => cBack = callBack;

    /// <summary>Runs the end callback once.</summary>
    public void EndCallBack()
    {
        var c = cBack;
        cBack = null;
        if (c == null) return;
        try { c(); }
        catch (Exception e) { Log.Exception(e, $"end of effect '{Node.Name}'"); }
    }
}

/// <summary>Spawns effect templates and plain sprites at a position with a sorting order.</summary>
public static class Creator
{
    /// <summary>How long an effect without an end callback lives when it is to be destroyed.</summary>
    public const float FallbackLifetime = 0.7f;

    /// <summary>
    /// Spawns the effect at the position (under the parent, at the parent's scale); at the end of its
    /// animation it goes (when destroy is set) and the completion runs. An effect without an end callback
    /// goes after 0.7 s and completes then, or completes at once when it stays.
    /// </summary>
    public static Node? InstantiateAnimPrefabAtPosition(NodeTemplate? template, Node? parent, Vector2 position, int sortingOrder, bool destroy, Action? completeCallback)
    {
        var node = Spawn(template, parent, position, sortingOrder);
        if (node == null) return null;
        var end = node.GetComponent<AnimCallBack>();
        if (end != null)
        {
            end.SetEndCallBack(() =>
            {
                if (destroy) Node.Destroy(node);
                Complete(completeCallback);
            });
        }
        else if (destroy)
        {
            Tweens.DelayedCall(FallbackLifetime, () =>
            {
                Node.Destroy(node);
                Complete(completeCallback);
            }).SetTarget(node);
        }
        else Complete(completeCallback);
        return node;
    }

    /// <summary>Spawns the effect at the position; it stays, and nothing is called back.</summary>
    public static Node? InstantiateAnimPrefab(NodeTemplate? template, Node? parent, Vector2 position, int sortingOrder) =>
        Spawn(template, parent, position, sortingOrder);

    public static SpriteRenderer CreateSpriteAtPosition(Node? parent, string? sprite, Vector2 position)
    {
        var node = new Node("sprite " + sprite, Live(parent));
        if (parent != null) node.LocalScale = Vector2.One;
        node.WorldPosition = position;
        var sr = node.AddComponent<SpriteRenderer>();
        sr.spriteName = sprite;
        return sr;
    }

    public static SpriteRenderer CreateSpriteAtPosition(Node? parent, string? sprite, Vector2 position, int sortingOrder)
    {
        var sr = CreateSpriteAtPosition(parent, sprite, position);
        sr.sortingOrder = sortingOrder;
        return sr;
    }

    private static Node? Spawn(NodeTemplate? template, Node? parent, Vector2 position, int sortingOrder)
    {
        if (template == null) return null;
        parent = Live(parent);
        Node node;
        try { node = template.Instantiate(null); }
        catch (Exception e)
        {
            Log.Exception(e, $"effect template '{template.name}'");
            return null;
        }
        node.WorldPosition = position;
        if (parent != null)
        {
            node.LocalScale = parent.LossyScale;
            node.SetParent(parent, keepWorldPosition: true);
        }
        var sr = node.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sortingOrder = sortingOrder;
        return node;
    }

    private static Node? Live(Node? n) => n is { IsAlive: true } ? n : null;

    private static void Complete(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "effect completion"); }
    }
}
