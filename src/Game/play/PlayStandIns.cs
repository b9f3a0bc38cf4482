using Tessaril.Engine;

namespace Vantor;

// Thin versions of the level-play types the board reads; the shooter fills them in.

public enum GameResult { Win = 0, Loose = 1, None = 2 }

public enum GameState { Shooting = 0, DisableTouch = 1 }

public enum GameMode { Play = 0, Edit = 1 }

public enum LevelType { LoopTopRowLevel = 0, TimeLevel = 1, AnchorLevel = 2, FishLevel = 3, Normal = 4 }

public enum FooterBoosterType { NONE = 0, BOOMB = 1, LAZE = 2, ROW = 3, MULTI = 4 }

/// <summary>Sprite sorting orders of the board's layers; higher draws in front.</summary>
public static class SortingOrder
{
    public const int Base = 1;
    public const int Under = 4;
    public const int BombAnim = 7;
    public const int Main = 10;
    public const int MainOver = 11;
    public const int Over = 13;
    public const int MainToFront = 14;
    public const int OverToFront = 15;
    public const int Booster = 16;
    public const int TargetSelector = 17;
    public const int BombExplode = 21;
    public const int MainExplode = 23;
    public const int ProtectorExplode = 25;
    public const int BoosterExplode = 26;
    public const int EffTextMinusPlus = 27;
}

/// <summary>Static hub of the booster-use and collected-object events.</summary>
public static class GameEvents
{
    public static Action<int>? ApplyBoosterEvent;
    public static Action<int>? CollectGridObject;
}

/// <summary>A booster template of the catalogue.</summary>
public partial class BoosterFunc : Component
{
    public int id = int.MinValue;
    public string boosterName = "";
    public FooterBoosterType footerType;
    public string? sprite;

    public int ID => id;
    public string Name => boosterName;

    public void Enumerate(int newId) => id = newId;
}

/// <summary>Colour and duo colour of the first bubble of the aimed area.</summary>
public sealed class BubbleFirstCollect
{
    public int ID;
    public int IDDuo = -1;
}

/// <summary>The shooter: the board reads its booster flags, its colours and its fall counters.</summary>
public partial class BubblesShooter : Component
{
    public static BubblesShooter? Instance;

    public static bool IsBooster;
    public static bool IsBoosterFireRow;
    public static bool IsBoosterFireCol;
    public static bool IsBoosterFireBoomb;
    public static bool IsBoosterFireMulti;
    public static BubbleFirstCollect? bbFirstCollect;

    /// <summary>The colour ids the shooter can deal now.</summary>
    public List<int> lstMainObjectCurrent = new();
    public bool isBubbleFallDown;
    public int countBubblesFallingDown;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public int GetRandomIDInCurrent() =>
        lstMainObjectCurrent.Count == 0 ? -1 : lstMainObjectCurrent[Random.Shared.Next(lstMainObjectCurrent.Count)];

    public int GetRandomIdDuo(int idMain)
    {
        var rest = lstMainObjectCurrent.Where(i => i != idMain).ToList();
        return rest.Count == 0 ? -1 : rest[Random.Shared.Next(rest.Count)];
    }

    public void SetLastBubbleCache() { }

    public void SpawnPraiseImage(Node spawnPos, float dis, int countMatch, int countFalling) { }
}

/// <summary>The level's win rules; the board changes moves only through OnAddMoreMoves.</summary>
public partial class WinController
{
    public int MovesRest;

    public void OnAddMoreMoves(int count, bool isEndGame, bool isMinusPlus) => MovesRest = Math.Max(0, MovesRest + count);
}

/// <summary>The level controller: the board reads its mode, fall-sound count and minus/plus tally.</summary>
public partial class GameBoard : Component
{
    public static GameBoard? Instance;
    public static GameMode gMode = GameMode.Play;

    public int CountSoundBallFalling;
    public int movesChangeByBubbles;
    public int orangeBallsCollected;
    public WinController? WController;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void AddBallOrangeEvent(int count, Vector2 position, bool isPop) => orangeBallsCollected += count;
}
