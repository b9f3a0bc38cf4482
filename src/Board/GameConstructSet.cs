using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Board;

/// <summary>
/// The level list: the catalogue every level uses, the levels in play order and the hard levels.
/// Read from "Levels/GameConstructSet"; each entry of <see cref="levels"/> is the resource path of a level file.
/// </summary>
public sealed class GameConstructSet : BaseScriptable
{
    public const string ResourcePath = "Levels/GameConstructSet";

    /// <summary>Resource path of the object catalogue.</summary>
    public string gOSetPath = GameObjectsSet.ResourcePath;
    public List<string>? levels;
    public List<int>? lstLevelHard;
    public EditorMode editorMode;
    public int testLevel;
    public bool unLimited;

    [JsonIgnore] public GameObjectsSet? gOSet;
    [JsonIgnore] public List<LevelConstructSet?>? levelSets;

    [JsonIgnore] public GameObjectsSet? GOSet => gOSet;
    [JsonIgnore] public bool UnLimited => unLimited;
    [JsonIgnore] public int LevelCount => levelSets?.Count ?? 0;


    /// <summary>
    /// The level list of the running host, loaded on first use (none when its file cannot be read); when
    /// it is being read ahead (<see cref="ReadAhead"/>), what that reading gives, once it is done.
    /// </summary>
    public static GameConstructSet? Instance
    {
        get
        {
            if (S._instance != null) return S._instance;
            var res = BoardServices.Resources();
            if (res == null) return null;
            S._instance = S._reading is { } r && r.From == res ? r.Set.GetAwaiter().GetResult() : Load(res);
            S._reading = null;
            return S._instance;
        }
        set
        {
            S._instance = value;
            S._reading = null;
        }
    }

    /// <summary>
    /// Starts reading the level list, its catalogue and every level on a worker, so that no frame reads them;
    /// <see cref="Instance"/> then waits for this reading instead of reading again.
    /// </summary>
    public static Task<GameConstructSet?> ReadAhead(ResourceLoader res)
    {
        var set = Task.Run(() => Load(res));
        S._reading = (res, set);
        return set;
    }

    /// <summary>The reading ahead for the running host while it is not done yet; none otherwise.</summary>
    public static Task? StillReading =>
        S._instance == null && S._reading is { } r && r.From == BoardServices.Resources() && !r.Set.IsCompleted ? r.Set : null;

    /// <summary>Reads the level list, its catalogue and every level, checking each level against the catalogue.</summary>
    public static GameConstructSet? Load(ResourceLoader res, string path = ResourcePath)
    {
        var set = res.TryLoad<GameConstructSet>(path);
        if (set == null) return null;
        set.name = path;
        set.gOSet = GameObjectsSet.TryLoad(res, set.gOSetPath);
        set.levelSets = new List<LevelConstructSet?>();
        foreach (var levelPath in set.levels ?? new List<string>())
            set.levelSets.Add(LoadLevel(res, levelPath, set.gOSet));
        return set;
    }

    /// <summary>A level file; one that cannot be read is refused and stands as an empty level.</summary>
    public static LevelConstructSet LoadLevel(ResourceLoader res, string levelPath, GameObjectsSet? goSet)
    {
        LevelConstructSet? level = null;
        string? refused = null;
        try { level = res.Load<LevelConstructSet>(levelPath); }
        catch (ResourceException e)
        {
            Log.Error($"level {levelPath} refused: {e.Message}");
            refused = "its file cannot be read";
        }
        level ??= new LevelConstructSet { cells = new List<GCellObects>(), refusedReason = refused };
        level.name = levelPath;
        level.OnEnable();
        if (refused == null) LevelCheck.Check(level, goSet);
        return level;
    }

    public LevelConstructSet? GetLevelConstructSet(int index)
    {
        if (levelSets == null || levelSets.Count == 0) return null;
        if (index < 0 || index >= levelSets.Count) index = levelSets.Count - 1;
        return levelSets[index];
    }

    public bool InRange(int index) => index >= 0 && index < LevelCount;

    /// <summary>The level after the given 0-based one (-1 for none), starting again past the last.</summary>
    public static int LevelAfter(int index)
    {
        int count = Instance?.LevelCount ?? 0;
        return count <= 0 ? 0 : Math.Max(0, index + 1) % count;
    }

    /// <summary>The hard-level list holds 1-based numbers; the argument is the 0-based index.</summary>
    public bool IsHasHardLevel(int level) => lstLevelHard != null && lstLevelHard.Contains(level + 1);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public GameConstructSet? _instance;
        public (ResourceLoader From, Task<GameConstructSet?> Set)? _reading;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>Checks a level read from a file: bad records are dropped with a log line, bad values set to defaults.</summary>
public static class LevelCheck
{
    public const int MaxMoves = 999, MaxCount = 9999;

    /// <summary>Records dropped beyond this many are counted in one line, not listed.</summary>
    private const int ListedDrops = 20;

    public static void Check(LevelConstructSet level, GameObjectsSet? goSet)
    {
        string L = level.name;
        if (level.vertSize < 1 || level.horSize < 1)
        {
            Log.Warning($"level {L}: grid size {level.vertSize} x {level.horSize} is not a size; using {LevelConstructSet.DefaultVertSize} x {LevelConstructSet.DefaultHorSize}");
            level.vertSize = LevelConstructSet.DefaultVertSize;
            level.horSize = LevelConstructSet.DefaultHorSize;
        }
        level.vertSize = Clamp(L, "vertSize", level.vertSize, LevelConstructSet.MinVertSize, LevelConstructSet.MaxVertSize);
        level.horSize = Clamp(L, "horSize", level.horSize, LevelConstructSet.MinHorSize, LevelConstructSet.MaxHorSize);
        // Spacing and scale are kept for authoring; the board does not use them.
        level.distX = Clamp(L, "distX", level.distX, 0.05f, 1f, 0.15f);
        level.distY = Clamp(L, "distY", level.distY, 0.05f, 1f, 0.15f);
        level.scale = Clamp(L, "scale", level.scale, 0.05f, 2f, 1f);
        level.startBall1 = Colour(L, "startBall1", level.startBall1, NormalBallType.Blue);
        level.startBall2 = Colour(L, "startBall2", level.startBall2, NormalBallType.Red);

        level.cells ??= new List<GCellObects>();
        int dropped = 0;
        void Drop(string line)
        {
            if (++dropped <= ListedDrops) Log.Warning(line);
        }
        for (int i = level.cells.Count - 1; i >= 0; i--)
        {
            var c = level.cells[i];
            if (c == null) { level.cells.RemoveAt(i); continue; }
            if (!level.InLevel(c.row, c.column))
            {
                Drop($"level {L}: cell at row {c.row}, column {c.column} lies outside the {level.vertSize} x {level.horSize} grid; skipped");
                level.cells.RemoveAt(i);
                continue;
            }
            if (c.gridObjects == null) continue;
            for (int k = c.gridObjects.Count - 1; k >= 0; k--)
            {
                var s = c.gridObjects[k];
                if (s == null) { c.gridObjects.RemoveAt(k); continue; }
                if (goSet != null && goSet.GetObject(s.id) == null)
                {
                    Drop($"level {L}: cell at row {c.row}, column {c.column}: object id {s.id} is not in the catalogue; skipped");
                    c.gridObjects.RemoveAt(k);
                    continue;
                }
                if (s.idDuoBubbles > 0 && !CatalogueIds.IsDuoPicture(s.idDuoBubbles))
                {
                    Log.Warning($"level {L}: cell at row {c.row}, column {c.column}: duo colour {s.idDuoBubbles} is not a duo picture (41..46); dropped");
                    s.idDuoBubbles = -1;
                }
                if (s.hits < 0)
                {
                    Log.Warning($"level {L}: cell at row {c.row}, column {c.column}: hits {s.hits} set to 0");
                    s.hits = 0;
                }
            }
        }
        if (dropped > ListedDrops) Log.Warning($"level {L}: {dropped - ListedDrops} more cell records skipped");
        if (!level.cells.Any(c => c.gridObjects is { Count: > 0 }))
        {
            Log.Error($"level {L}: cells: no object is left to place; the level is refused");
            level.refusedReason = "it holds no bubble";
        }

        if (level.randomPatterns != null)
        {
            level.randomPatterns.RemoveAll(p => p == null);
            foreach (var p in level.randomPatterns)
            {
                p.randomBubbleInfos ??= new List<RandomBubbleInfo>();
                p.randomBubbleInfos.RemoveAll(e =>
                {
                    if (e == null) return true;
                    if (goSet != null && goSet.GetMainObject(e.idBubble) == null)
                    {
                        Log.Warning($"level {L}: random entry at row {e.row}, column {e.column}: id {e.idBubble} is not in the catalogue; skipped");
                        return true;
                    }
                    return false;
                });
            }
        }

        CheckMission(level, goSet);
    }

    private static void CheckMission(LevelConstructSet level, GameObjectsSet? goSet)
    {
        string L = level.name;
        var m = level.levelMission ??= new MissionConstruct();
        // Moves become bonus bubbles and score at the win; 10000 s is the authoring default (a level on moves).
        m.movesConstrain = Clamp(L, "levelMission.movesConstrain", m.movesConstrain, 0, MaxMoves);
        m.timeConstrain = Clamp(L, "levelMission.timeConstrain", m.timeConstrain, 0, 10000);
        m.bubblesCount = Clamp(L, "levelMission.bubblesCount", m.bubblesCount, 1, MaxCount);
        m.description ??= "";
        var list = m.Targets.list ??= new List<ObjectsSetData>();
        list.RemoveAll(t =>
        {
            if (t == null) return true;
            if (goSet != null && goSet.GetObject(t.id) == null)
            {
                Log.Warning($"level {L}: mission target id {t.id} is not in the catalogue; skipped");
                return true;
            }
            t.count = Clamp(L, $"levelMission.targets (id {t.id}).count", t.count, 0, MaxCount);
            return false;
        });
    }

    private static int Clamp(string level, string field, int value, int min, int max)
    {
        int v = Math.Clamp(value, min, max);
        if (v != value) Log.Warning($"level {level}: {field} {value} is outside {min}..{max}; set to {v}");
        return v;
    }

    private static float Clamp(string level, string field, float value, float min, float max, float fallback)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warning(FormattableString.Invariant($"level {level}: {field} {value} is outside {min}..{max}; set to {fallback}"));
        return fallback;
    }

    private static NormalBallType Colour(string level, string field, NormalBallType value, NormalBallType fallback)
    {
        if (Enum.IsDefined(value)) return value;
        Log.Warning($"level {level}: {field} {(int)value} is not a colour (10..15); using {fallback}");
        return fallback;
    }
}
