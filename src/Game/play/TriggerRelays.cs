using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>A contact handed on: the other party's object and the relay's own.</summary>
public delegate void TriggerDel(Node other, Node own);

/// <summary>The three trigger contacts, in order: enter, stay, exit; each gets the other collider.</summary>
public interface ITrigger2D
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerStay2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>A base for trigger helpers; it has no members.</summary>
public class TriggerBase2D
{
}

/// <summary>Hands every collision of its object on: first to the delegate code attached, then to the callback.</summary>
public sealed class UseTollColl2D : Component, ICollisionContact2D
{
    public TriggerDel? enterDel, stayDel, exitDel;
    public Action? enterCallback, stayCallback, exitCallback;

    public void OnCollisionEnter2D(Collision2D collision) => Relay(enterDel, enterCallback, collision.collider);

    public void OnCollisionStay2D(Collision2D collision) => Relay(stayDel, stayCallback, collision.collider);

    public void OnCollisionExit2D(Collision2D collision) => Relay(exitDel, exitCallback, collision.collider);

    private void Relay(TriggerDel? del, Action? callback, Collider2D other)
    {
        del?.Invoke(other.Node, Node);
        callback?.Invoke();
    }
}

/// <summary>Hands every trigger contact of its object on: first to the delegate code attached, then to the callback.</summary>
public sealed class UseToolTrigger2D : Component, ITrigger2D, ITriggerContact2D
{
    public TriggerDel? enterDel, stayDel, exitDel;
    public Action? enterCallback, stayCallback, exitCallback;

    public void OnTriggerEnter2D(Collider2D other) => Relay(enterDel, enterCallback, other);

    public void OnTriggerStay2D(Collider2D other) => Relay(stayDel, stayCallback, other);

    public void OnTriggerExit2D(Collider2D other) => Relay(exitDel, exitCallback, other);

    private void Relay(TriggerDel? del, Action? callback, Collider2D other)
    {
        del?.Invoke(other.Node, Node);
        callback?.Invoke();
    }
}

/// <summary>On a shot bubble: a knock each time it touches a wall tagged "Wall".</summary>
public sealed class TriggerShootWall : Component, ITriggerContact2D
{
    public const string WallTag = "Wall";

    public SoundMaster? soundMaster => SoundMaster.Instance;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(WallTag)) soundMaster?.PlayClipBounce();
    }
}
