using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// A small decoration on an effect: when it starts it pulses once (0.2 s up to 1.2 times its scale, 0.2 s
/// back), swims along one of its curves at <see cref="speed"/> (the curve's positions taken from where it
/// started), then removes itself. Without a curve it goes right after the pulse.
/// </summary>
public sealed class FishBehavior : Component
{
    /// <summary>The name of the level scene's node that holds the fish's curves.</summary>
    public const string PathsNode = "FishPaths";

    public const float PulseTime = 0.2f, PulseScale = 1.2f;

    public SceneCurve?[] pathes = [];
    public float speed = 5f;
    public TweenSeq? animSeq;
    public Node? rel;

    /// <summary>The effect a collected target plays: a fish on the level scene's curves.</summary>
    public static readonly NodeTemplate Template = new(BoardArt.FishSprite, parent =>
    {
        var node = new Node("Fish", parent);
        node.AddComponent<SpriteRenderer>().spriteName = BoardArt.FishSprite;
        // It ends itself: the spawner's fallback destruction must not cut its swim short.
        node.AddComponent<AnimCallBack>();
        var fish = node.AddComponent<FishBehavior>();
        var paths = Core.HostServices.Running?.Scenes.Active.FindNode(PathsNode);
        if (paths != null) fish.pathes = paths.GetComponentsInChildren<SceneCurve>().ToArray();
        return node;
    });

    protected override void Start()
    {
        rel = new Node("FishPath") { WorldPosition = Node.WorldPosition };
        Node.LocalPosition = Vector2.Zero;
        float s = Node.LocalScale.X;
        animSeq = new TweenSeq();
        animSeq.Add(next => Pulse(s, PulseScale * s, next));
        animSeq.Add(next => Pulse(PulseScale * s, s, next));
        animSeq.Add(Swim);
        animSeq.Add(next =>
        {
            Node.Destroy(Node);
            next();
        });
        animSeq.Start();
    }

    private void Pulse(float from, float to, Action next) =>
        SimpleTween.Value(Node, from, to, PulseTime).SetOnUpdate((float v) => Node.LocalScale = new Vector2(v, v)).AddCompleteCallBack(next);

    private void Swim(Action next)
    {
        var curve = pathes.Length == 0 ? null : pathes[GameRandom.Range(0, pathes.Length)];
        if (curve is not { IsAlive: true } || rel == null || !(speed > 0f))
        {
            next();
            return;
        }
        curve.MoveAlongPath(Node, rel, curve.Length / speed, 0f, EaseAnim.EaseInOutSine, next);
    }

    protected override void OnDestroy()
    {
        SimpleTween.ForceCancel(Node);
        animSeq?.Break();
        if (rel != null) Node.Destroy(rel);
    }

    /// <summary>The curves the fish of a level swim along, from where they start: up and away to either side, or straight up.</summary>
    public static Node BuildPaths()
    {
        var root = new Node(PathsNode);
        Curve(root, "Right", [new(0, 0, 0), new(2f, 1.2f, 0), new(5f, 0.6f, 0), new(8.5f, 1.6f, 0)]);
        Curve(root, "Left", [new(0, 0, 0), new(-2f, 1.2f, 0), new(-5f, 0.6f, 0), new(-8.5f, 1.6f, 0)]);
        Curve(root, "Up", [new(0, 0, 0), new(-1f, 2.2f, 0), new(1f, 4.6f, 0), new(0f, 8f, 0)]);
        return root;
    }

    private static void Curve(Node root, string name, Vector3[] handles)
    {
        // Given its handles before it wakes, so it keeps them.
        var node = new Node(name, root);
        node.SetActive(false);
        node.AddComponent<SceneCurve>().SetHandles(handles);
        node.SetActive(true);
    }
}
