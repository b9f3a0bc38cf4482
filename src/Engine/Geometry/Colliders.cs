using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Geometry;

/// <summary>
/// A shape the casts can hit. It takes part while it is enabled on an active node, on the node's layer,
/// and follows the node's world position, rotation and scale.
/// </summary>
public abstract class Collider2D : Component
{
    private PhysicsWorld? _world;
    private Vector2 _offset;
    private bool _isTrigger;

    /// <summary>Centre of the shape relative to the node, in the node's local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; Changed(); }
    }

    /// <summary>Triggers are skipped by the queries while <see cref="PhysicsWorld.QueriesHitTriggers"/> is off.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Changed(); }
    }

    /// <summary>The node that owns the shape.</summary>
    public Node owner => Node;

    /// <summary>The tag of the collider's node ("Wall" for the side walls).</summary>
    public string tag => Node.Tag;

    public bool CompareTag(string value) => string.Equals(Node.Tag, value, StringComparison.Ordinal);

    protected void Changed() => _world?.ShapeChanged();

    protected sealed override void OnEnable()
    {
        _world = Host.Current?.Physics;
        _world?.Add(this);
    }

    protected sealed override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }

    /// <summary>Writes the world shape for the queries.</summary>
    internal abstract void Fill(ref PhysicsWorld.Shape s);
}

/// <summary>A circle of the given radius (scaled by the node's largest world scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); Changed(); }
    }

    internal override void Fill(ref PhysicsWorld.Shape s)
    {
        var m = Node.WorldMatrix;
        var scale = Node.LossyScale;
        s.A = Vector2.Transform(offset, m);
        s.R = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        s.IsSegment = false;
    }
}

/// <summary>A line segment between two points in the node's local units; it has no inside.</summary>
public sealed class SegmentCollider2D : Collider2D
{
    private Vector2 _a;
    private Vector2 _b = new(1, 0);

    public Vector2 pointA
    {
        get => _a;
        set { _a = value; Changed(); }
    }

    public Vector2 pointB
    {
        get => _b;
        set { _b = value; Changed(); }
    }

    public void SetPoints(Vector2 a, Vector2 b)
    {
        _a = a;
        _b = b;
        Changed();
    }

    internal override void Fill(ref PhysicsWorld.Shape s)
    {
        var m = Node.WorldMatrix;
        s.A = Vector2.Transform(_a + offset, m);
        s.B = Vector2.Transform(_b + offset, m);
        s.R = 0f;
        s.IsSegment = true;
    }
}
