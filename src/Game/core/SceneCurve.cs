using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>A curve model: handles placed by the author, control positions and running distances.</summary>
public abstract class MCurve
{
    public List<Vector3> handlesPositions = new();
    public List<Vector3> controlPositions = new();
    public float[] distances = Array.Empty<float>();

    public float Length => distances.Length == 0 ? 0f : distances[^1];

    public abstract Vector3 GetPosition(float distance);

    /// <summary>Control positions are the handles with both end points doubled; distances are running sums.</summary>
    public void Build()
    {
        controlPositions = new List<Vector3>();
        if (handlesPositions.Count > 0)
        {
            controlPositions.Add(handlesPositions[0]);
            controlPositions.AddRange(handlesPositions);
            controlPositions.Add(handlesPositions[^1]);
        }
        distances = new float[controlPositions.Count];
        for (int i = 1; i < distances.Length; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(controlPositions[i - 1], controlPositions[i]);
    }
}

/// <summary>A uniform Catmull-Rom curve through the control positions, walked by distance.</summary>
public class CRCurve : MCurve
{
    public override Vector3 GetPosition(float distance)
    {
        int m = controlPositions.Count;
        if (m == 0) return Vector3.Zero;
        float total = distances[^1];
        float d = total > 0f ? distance - total * MathF.Floor(distance / total) : 0f;
        if (distance == total) d = total;
        d = Math.Clamp(d, 0f, total);

        int j = m;
        for (int i = 1; i < m; i++)
            if (distances[i - 1] > d) { j = i; break; }

        int a = Mod(j - 2, m), b = Mod(j - 1, m);
        float span = distances[b] - distances[a];
        float t = span == 0f ? 0f : Math.Clamp((d - distances[a]) / span, 0f, 1f);
        var p0 = controlPositions[Mod(j - 3, m)];
        var p1 = controlPositions[a];
        var p2 = controlPositions[b];
        var p3 = controlPositions[Mod(j, m)];
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (t * t)
                       + (3f * p1 - p0 - 3f * p2 + p3) * (t * t * t));
    }

    private static int Mod(int x, int m) => ((x % m) + m) % m;
}

/// <summary>An authored curve along which objects are moved by a tween, in the space of another object.</summary>
public class SceneCurve : Component
{
    public CRCurve curve = new();
    public bool created;

    public event Action? ChangeCurveEvent;

    public float Length => created ? curve.Length : 0f;

    protected override void Awake()
    {
        if (created) return;
        var rect = Node.GetComponent<RectTransform>();
        if (rect != null)
        {
            // The rectangle's own height (anchors and size delta), before its scale.
            float h = rect.Size.Y;
            curve.handlesPositions = new List<Vector3> { new(0, -h / 2, 0), new(0, -h / 6, 0), new(0, h / 6, 0), new(0, h / 2, 0) };
        }
        else curve.handlesPositions = new List<Vector3> { new(-1, 0, 0), new(0, -1, 0), new(1, 0, 0) };
        SetHandles(curve.handlesPositions);
        created = true;
        Log.Info("created" + created);
    }

    /// <summary>Sets the handles (local to the object the curve is used with) and rebuilds the curve.</summary>
    public void SetHandles(IEnumerable<Vector3> handles)
    {
        curve.handlesPositions = handles.ToList();
        curve.Build();
        created = true;
        ChangeCurveEvent?.Invoke();
    }

    public SimpleTween.SimpleTweenObject MoveAlongPath(Node gObject, Node relativeTo, float time, float delay, EaseAnim easeAnim, Action? completeCallBack)
    {
        return SimpleTween.Value(gObject, 0f, Length, time)
            .SetEase(easeAnim)
            .SetDelay(delay)
            .SetOnUpdate((float d) =>
            {
                if (!gObject.IsAlive || !relativeTo.IsAlive) return;
                var p = curve.GetPosition(d);
                gObject.WorldPosition = Vector2.Transform(new Vector2(p.X, p.Y), relativeTo.WorldMatrix);
            })
            .AddCompleteCallBack(completeCallBack);
    }
}
