using System.Text.Json.Serialization;

namespace Tessaril.Game.Board;

/// <summary>Base of the game's data assets.</summary>
public abstract class BaseScriptable
{
    private static int _nextInstance;

    [JsonIgnore] public string name = "";
    [JsonIgnore] public readonly int instanceId = Interlocked.Increment(ref _nextInstance);

    public override string ToString() => name + "; id: " + instanceId;

    public virtual void Save() { }
    public virtual void SetAsDirty() { }
}

public enum EditorMode { None = 0, TestLevel = 1, EditLevel = 2 }

public enum NormalBallType { Blue = 10, Green = 11, Red = 12, Orange = 13, Violet = 14, Yellow = 15 }

/// <summary>One object of a cell, in level files and board snapshots.</summary>
public sealed class GridObjectState
{
    public int id;
    public int hits;
    public bool isGhostActive;
    public bool isPaintBubble;
    public bool isBallActive;
    public bool isRandomBubble;
    public int idDuoBubbles = -1;

    public GridObjectState() { }

    public GridObjectState(int id, int hits, bool isGhostActive, bool isBallActive, int idDuoBubbles, bool isPaintBubble, bool isRandomBubble)
    {
        this.id = id;
        this.hits = hits;
        this.isGhostActive = isGhostActive;
        this.isBallActive = isBallActive;
        this.idDuoBubbles = idDuoBubbles;
        this.isPaintBubble = isPaintBubble;
        this.isRandomBubble = isRandomBubble;
    }

    [JsonIgnore] public bool IsGhostBall => CatalogueIds.IsGhost(id);

    public GridObjectState Copy() => (GridObjectState)MemberwiseClone();
}

/// <summary>One occupied cell of a level: entry 0 is the main object, a later entry its overlay.</summary>
public sealed class GCellObects
{
    public int row;
    public int column;
    public List<GridObjectState>? gridObjects;

    public GCellObects() { }

    public GCellObects(int row, int column, List<GridObjectState> states)
    {
        this.row = row;
        this.column = column;
        gridObjects = states.Select(s => s.Copy()).ToList();
    }

    public GCellObects Copy() => new() { row = row, column = column, gridObjects = gridObjects?.Select(s => s.Copy()).ToList() };
}

public sealed class RandomBubbleInfo
{
    public int row;
    public int column;
    public int idBubble;
}

public sealed class RandomBubblePattern
{
    public List<RandomBubbleInfo> randomBubbleInfos = new();
}

/// <summary>Authoring record of one placed object; two records are the same cell when row and column agree.</summary>
public sealed class CellData(int id, int row, int column)
{
    public int ID { get; } = id;
    public int Row { get; } = row;
    public int Column { get; } = column;

    public bool SameCell(CellData other) => other.Row == Row && other.Column == Column;
}

/// <summary>One level: grid size, background, cell contents, random patterns, mission and first bubbles.</summary>
public sealed class LevelConstructSet : BaseScriptable
{
    public const int DefaultVertSize = 15;
    public const int DefaultHorSize = 11;

    // What the board can play: odd rows need a cell, the window shows 11 cells across, and the
    // service rows, the top object row and a row below it need six rows; taller boards scroll.
    public const int MinHorSize = 2, MaxHorSize = 11;
    public const int MinVertSize = 6, MaxVertSize = 300;

    public int vertSize = DefaultVertSize;
    public int horSize = DefaultHorSize;
    public float distX = 0.15f;
    public float distY = 0.15f;
    public float scale = 1f;
    public int backGroundNumber;
    public List<GCellObects>? cells;
    public List<RandomBubblePattern>? randomPatterns = new();
    public MissionConstruct? levelMission;
    public NormalBallType startBall1;
    public NormalBallType startBall2;
    public int patternId;

    /// <summary>Why the level cannot be played (its file does not read, or no object is left), or null.</summary>
    [JsonIgnore] public string? refusedReason;

    [JsonIgnore] public int VertSize { get => vertSize; set => vertSize = value < 2 ? 1 : value; }
    [JsonIgnore] public int HorSize { get => horSize; set => horSize = value < 2 ? 1 : value; }
    [JsonIgnore] public float DistX { get => distX; set => distX = RoundToFloat(value, 0.05f); }
    [JsonIgnore] public float DistY { get => distY; set => distY = RoundToFloat(value, 0.05f); }
    [JsonIgnore] public float Scale { get => scale; set => scale = RoundToFloat(Math.Max(value, 0f), 0.05f); }
    [JsonIgnore] public int BackGround => backGroundNumber;
    [JsonIgnore] public int PatternID => patternId;

    /// <summary>Called once the asset is read: a missing mission becomes the default one.</summary>
    public void OnEnable()
    {
        levelMission ??= new MissionConstruct();
        levelMission.SaveEvent += SetAsDirty;
    }

    /// <summary>Ids 10..15, 20..26 and 29..47 of entry 0 of the authored cell records.</summary>
    [JsonIgnore]
    public int allBubbleCount
    {
        get
        {
            if (cells == null) return 0;
            int n = 0;
            foreach (var c in cells)
            {
                if (c?.gridObjects == null || c.gridObjects.Count == 0 || c.gridObjects[0] == null) continue;
                if (IsCountedId(c.gridObjects[0].id)) n++;
            }
            return n;
        }
    }

    public static bool IsCountedId(int id) =>
        id < CatalogueIds.Ice || (id >= 20 && id <= CatalogueIds.LastGhost) || (id >= CatalogueIds.FirstMinus && id <= CatalogueIds.QuestionMark);

    /// <summary>Index of the background among <paramref name="count"/> backgrounds (floored modulo).</summary>
    public int BackgroundIndex(int count) => count <= 0 ? 0 : ((backGroundNumber % count) + count) % count;

    public static float RoundToFloat(float val, float delta) =>
        MathF.Round(val / delta, MidpointRounding.ToEven) * delta;

    public void IncBackGround(int length) => backGroundNumber = length <= 0 ? 0 : (((backGroundNumber + 1) % length) + length) % length;
    public void DecBackGround(int length) => backGroundNumber = length <= 0 ? 0 : (((backGroundNumber - 1) % length) + length) % length;

    public bool InLevel(int row, int column) =>
        row >= 0 && row < vertSize && column >= 0 && column < horSize - (row & 1);

    /// <summary>A working copy: the board is built from it, the asset stays as authored.</summary>
    public LevelConstructSet Copy()
    {
        var c = (LevelConstructSet)MemberwiseClone();
        c.name = name;
        c.cells = cells?.Select(x => x?.Copy()!).ToList();
        c.randomPatterns = randomPatterns?.Select(p => new RandomBubblePattern
        {
            randomBubbleInfos = p?.randomBubbleInfos?.Select(i => new RandomBubbleInfo { row = i.row, column = i.column, idBubble = i.idBubble }).ToList() ?? new(),
        }).ToList();
        return c;
    }

    /// <summary>Drops records outside the level and, with a catalogue, object ids it does not know.</summary>
    public void Clean(GameObjectsSet? goSet)
    {
        cells ??= new List<GCellObects>();
        cells.RemoveAll(c => c == null || !InLevel(c.row, c.column));
        if (goSet == null) return;
        foreach (var c in cells)
            c.gridObjects?.RemoveAll(s => s == null || !(goSet.ContainMatchID(s.id) || goSet.ContainOverlayID(s.id) || goSet.ContainBoosterID(s.id)));
    }

    public List<MainObject> GetMatchObjects(GameObjectsSet goSet) => goSet.MainObjects.ToList();

    public static void RemoveCellData(List<CellData> list, CellData cellData) => list.RemoveAll(c => c.SameCell(cellData));
    public static bool ContainCellData(List<CellData> list, CellData cellData) => list.Exists(c => c.SameCell(cellData));

    /// <summary>Removes the cell's entry from every random pattern.</summary>
    public void RemoveRandomObject(GridCell cell)
    {
        if (randomPatterns == null) return;
        foreach (var p in randomPatterns)
            p.randomBubbleInfos.RemoveAll(i => i.row == cell.Row && i.column == cell.Column);
    }
}
