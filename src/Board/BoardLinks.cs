using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Board;

/// <summary>The shooter as the board's rules see it: the booster shot in flight and the colours it deals.</summary>
public interface IBoardShooter
{
    bool IsBooster { get; }
    bool IsBoosterFireMulti { get; }

    /// <summary>The colour and second colour (-1 for none) the multicolour shot collected first, or null.</summary>
    (int Id, int IdDuo)? FirstCollect { get; }

    /// <summary>A random colour of the shooter's current ones, or -1.</summary>
    int RandomColour();

    /// <summary>A second colour for a duo bubble of that colour.</summary>
    int RandomDuo(int colour);

    /// <summary>A minus bubble was popped: the shooter keeps its last bubble.</summary>
    void KeepLastBubble();

    Collider2D? WallLeft { get; }
    Collider2D? WallRight { get; }

    /// <summary>A group of bubbles starts to fall.</summary>
    void FallStarted(int count);

    /// <summary>A fallen bubble was collected at the node.</summary>
    void FallLanded(Node at);
}

/// <summary>The level the board is played in: its moves, its sounds of falls and the orange-ball event.</summary>
public interface IBoardLevel
{
    /// <summary>The game is played or a level is edited.</summary>
    GameMode Mode { get; }

    /// <summary>True, and counted, while the sounds of falling bubbles of this shot are under their cap.</summary>
    bool TakeFallSound();

    void AddOrangeBall(Vector2 at, bool popped);

    /// <summary>A minus or plus bubble changes the moves by delta, with its text at the point under the parent.</summary>
    void ChangeMovesByBubble(Node? parent, Vector2 at, int delta);
}

/// <summary>The level's header as the board sees it.</summary>
public interface IBoardHeader
{
    /// <summary>The top of the board's visible area under the header of that scene, or null without one.</summary>
    float? BoardTop(Scene? scene);

    void ShowBallCount(int last, int current);
}

/// <summary>The effects the board's objects show as they are hit, burst and fall.</summary>
public interface IBoardEffects
{
    /// <summary>The device is weak: the board leaves out its lesser bursts.</summary>
    bool Weak { get; }

    /// <summary>The developer switch that marks the bubbles a level placed at random.</summary>
    bool ShowRandomMarks { get; }

    /// <summary>The effect of a sprite at a world point under the parent, at a sorting order; a kept one stays where it ended.</summary>
    void Play(string? effect, Vector2 at, Node? parent, int sortingOrder, bool keep = false);

    /// <summary>The floating score text of an object at a world point.</summary>
    void ScoreFlyer(int score, Vector2 at);

    /// <summary>The small ball of a colour that flies from a world point, from the effect template at that path.</summary>
    void BallFly(string template, Vector2 at, int colour);
}

/// <summary>The tweens the board runs on its nodes.</summary>
public interface IBoardMotion
{
    /// <summary>Calls back after the delay in game seconds, on a tween of the owner (stopped with it).</summary>
    void Delay(Node? owner, float seconds, Action? then);

    /// <summary>Moves the node from one world point to another over the time, then calls back.</summary>
    void Move(Node node, Vector2 from, Vector2 to, float time, Action? then);

    /// <summary>A running move of the node jumps to its end and calls back.</summary>
    void Finish(Node node);

    /// <summary>Stops the tweens of the node without calling back.</summary>
    void Stop(Node node);
}

/// <summary>What the board sees when no level is around it: nothing shows and a tween ends at once.</summary>
internal sealed class NoBoardLinks : IBoardShooter, IBoardLevel, IBoardHeader, IBoardEffects, IBoardMotion
{
    public static readonly NoBoardLinks Instance = new();

    public bool IsBooster => false;
    public bool IsBoosterFireMulti => false;
    public (int Id, int IdDuo)? FirstCollect => null;
    public int RandomColour() => -1;
    public int RandomDuo(int colour) => 0;
    public void KeepLastBubble() { }
    public Collider2D? WallLeft => null;
    public Collider2D? WallRight => null;
    public void FallStarted(int count) { }
    public void FallLanded(Node at) { }
    public GameMode Mode => GameMode.Play;
    public bool TakeFallSound() => false;
    public void AddOrangeBall(Vector2 at, bool popped) { }
    public void ChangeMovesByBubble(Node? parent, Vector2 at, int delta) { }
    public float? BoardTop(Scene? scene) => null;
    public void ShowBallCount(int last, int current) { }
    public bool Weak => false;
    public bool ShowRandomMarks => false;
    public void Play(string? effect, Vector2 at, Node? parent, int sortingOrder, bool keep = false) { }
    public void ScoreFlyer(int score, Vector2 at) { }
    public void BallFly(string template, Vector2 at, int colour) { }
    public void Delay(Node? owner, float seconds, Action? then) => then?.Invoke();

    public void Move(Node node, Vector2 from, Vector2 to, float time, Action? then)
    {
        node.WorldPosition = to;
        then?.Invoke();
    }

    public void Finish(Node node) { }
    public void Stop(Node node) { }
}
