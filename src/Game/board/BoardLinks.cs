namespace Vantor;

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

/// <summary>What the board sees when no level is around it.</summary>
internal sealed class NoBoardLinks : IBoardShooter, IBoardLevel, IBoardHeader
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
    public bool TakeFallSound() => false;
    public void AddOrangeBall(Vector2 at, bool popped) { }
    public void ChangeMovesByBubble(Node? parent, Vector2 at, int delta) { }
    public float? BoardTop(Scene? scene) => null;
    public void ShowBallCount(int last, int current) { }
}
