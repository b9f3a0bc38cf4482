using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Geometry;

/// <summary>The three moments of a contact.</summary>
public enum ContactPhase { Enter, Stay, Exit }

/// <summary>Components that want to hear of trigger contacts of their node's colliders implement this.</summary>
public interface ITriggerContact2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>Components that want to hear of collisions of their node's colliders implement this.</summary>
public interface ICollisionContact2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>A collision as one side sees it: the other collider, its own, and where they met.</summary>
public sealed class Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 normal)
{
    /// <summary>The collider met.</summary>
    public Collider2D collider { get; } = collider;

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D otherCollider { get; } = otherCollider;

    public Vector2 point { get; } = point;

    /// <summary>The surface normal at the point, pointing toward the receiving side.</summary>
    public Vector2 normal { get; } = normal;

    public Node node => collider.Node;
}

/// <summary>
/// Raises contacts on both sides: every active, enabled component of each collider's node that listens
/// hears of the other. Movers that have no physics step of their own (the shot flight, ballistic bodies)
/// report their contacts here.
/// </summary>
public static class Contacts2D
{
    public static void Trigger(Collider2D a, Collider2D b, ContactPhase phase)
    {
        SendTrigger(a.Node, b, phase);
        SendTrigger(b.Node, a, phase);
    }

    public static void Collision(Collider2D a, Collider2D b, Vector2 point, Vector2 normal, ContactPhase phase)
    {
        SendCollision(a.Node, new Collision2D(b, a, point, normal), phase);
        SendCollision(b.Node, new Collision2D(a, b, point, -normal), phase);
    }

    /// <summary>A touch: enter, then exit at once.</summary>
    public static void Touch(Collider2D a, Collider2D b)
    {
        Trigger(a, b, ContactPhase.Enter);
        Trigger(a, b, ContactPhase.Exit);
    }

    private static void SendTrigger(Node node, Collider2D other, ContactPhase phase) =>
        Send<ITriggerContact2D>(node, "trigger contact", h =>
        {
            switch (phase)
            {
                case ContactPhase.Enter: h.OnTriggerEnter2D(other); break;
                case ContactPhase.Stay: h.OnTriggerStay2D(other); break;
                default: h.OnTriggerExit2D(other); break;
            }
        });

    private static void SendCollision(Node node, Collision2D collision, ContactPhase phase) =>
        Send<ICollisionContact2D>(node, "collision contact", h =>
        {
            switch (phase)
            {
                case ContactPhase.Enter: h.OnCollisionEnter2D(collision); break;
                case ContactPhase.Stay: h.OnCollisionStay2D(collision); break;
                default: h.OnCollisionExit2D(collision); break;
            }
        });

    /// <summary>Calls every active, enabled listener of the node; one that throws is logged and the rest still hear.</summary>
    private static void Send<T>(Node node, string what, Action<T> call) where T : class
    {
        if (!node.IsAlive) return;
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{what} on '{node.Name}'"); }
        }
    }
}
