/*
 * Checks level data in two passes and gathers the findings as text lines in one list. Run loads
 * the level list and the object catalogue, then takes each level through the loader and, unless
 * the loader logged an error for it, through static checks that look cells up by row and column.
 * Only if nothing was found does a LevelBot start the levels in the real scene. Log lines turn
 * into problems through handlers on the static Log.Written event, attached just around a load or a
 * start. Call Run once per instance, because the list is not cleared.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;

namespace Tessaril.Tools.LevelCheck;

/// <summary>
/// Loads the level list and every level through the game's own loader and checks what the loader
/// lets pass but the board cannot play well: missions that cannot be met, start colours that are not
/// on the board, bubbles that hang from nothing, hard levels that do not exist. Then it starts every
/// level in the headless level scene.
/// </summary>
internal sealed class LevelValidator
{
    /// <summary>Tallest grid the set uses (rows, service rows included); the loader takes far more.</summary>
    public const int MaxVertSize = 40;

    private readonly string _dataDir;
    private readonly List<string> _problems = new();

    public LevelValidator(string dataDir) => _dataDir = dataDir;

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>
    /// Counts the entries of the list, blank and repeated ones included; stays 0 when Run stops
    /// before the list and the catalogue are read.
    /// </summary>
    public int LevelCount { get; private set; }

    /// <summary>Runs every check; true when nothing was found.</summary>
    public bool Run()
    {
        var res = new ResourceLoader(_dataDir);
        GameConstructSet? list;
        // Only a ResourceException becomes a problem; other exceptions reach the caller. Without
        // the list there is nothing further to check, so Run ends here.
        try { list = res.Load<GameConstructSet>(GameConstructSet.ResourcePath); }
        catch (ResourceException e)
        {
            Add(e.File, e.Message);
            return false;
        }
        var listFile = Rel(res.FileOf(GameConstructSet.ResourcePath));
        GameObjectsSet? goSet = null;
        using (Capture(listFile))
            goSet = GameObjectsSet.TryLoad(res, list.gOSetPath);
        // Later checks look up ids in the catalogue, so none of them can run without it.
        if (goSet == null)
        {
            Add(listFile, $"gOSetPath: the catalogue \"{list.gOSetPath}\" cannot be read");
            return false;
        }
        var paths = list.levels ?? new List<string>();
        if (paths.Count == 0) Add(listFile, "levels: the list is empty");
        LevelCount = paths.Count;
        // Ordinal, as in CheckUnlisted: two paths that differ only in case are two entries.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            var file = res.FileOf(path ?? "");
            if (string.IsNullOrWhiteSpace(path))
            {
                Add(listFile, $"levels[{i}]: empty path");
                continue;
            }
            // A repeated path is reported but still loaded and checked, so the problems of its
            // file appear once per listing.
            if (!seen.Add(path)) Add(listFile, $"levels[{i}]: \"{path}\" is listed twice");
            LevelConstructSet level;
            var refused = false;
            // The scope ends with the load, so refused is settled before CheckLevel and nothing
            // logged later is blamed on this file. Warnings alone do not set it.
            using (Capture(Rel(file), () => refused = true))
                level = GameConstructSet.LoadLevel(res, path, goSet);
            // A refused file stands as an empty level; its own error says it all.
            if (!refused) CheckLevel(Rel(file), level, goSet);
        }
        CheckHardList(listFile, list.lstLevelHard, paths.Count);
        CheckUnlisted(res, seen);
        // One static problem is enough to skip the starts, so a report with static problems says
        // nothing about whether the levels start.
        if (_problems.Count == 0) StartEveryLevel(res, paths.Count);
        return _problems.Count == 0;
    }

    /// <summary>
    /// Makes paths relative to the parent of the data directory, so its own name stays visible:
    /// with "/srv/data/", the file "/srv/data/Levels/Level_1.json" shows as
    /// "data/Levels/Level_1.json". Without the trim, GetDirectoryName would only drop the slash.
    /// </summary>
    private string Rel(string file) => Path.GetRelativePath(Path.GetDirectoryName(_dataDir.TrimEnd('/')) ?? ".", file);

    private void Add(string file, string what) => _problems.Add($"{file}: {what}");

    /// <summary>Every warning or error the loader logs while the scope is open is a problem of that file.</summary>
    private IDisposable Capture(string file, Action? onError = null)
    {
        void OnLog(LogKind kind, string message)
        {
            if (kind == LogKind.Info) return;
            // Errors and exceptions also tell the caller; a warning is only recorded.
            if (kind != LogKind.Warning) onError?.Invoke();
            _problems.Add($"{file}: {Strip(message)}");
        }
        // The event is static, so a handler left on it would go on adding lines under this file's
        // name. The caller must dispose the scope.
        Log.Written += OnLog;
        return new Scope(() => Log.Written -= OnLog);
    }

    // The loader's lines start with "level PATH: "; the file already says which level.
    private static string Strip(string message)
    {
        if (!message.StartsWith("level ", StringComparison.Ordinal)) return message;
        // For "level A: bad" the colon is at 7, so the text from 9, "bad", is kept. A message
        // without ": " is returned whole.
        var colon = message.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 ? message[(colon + 2)..] : message;
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    private void CheckLevel(string file, LevelConstructSet level, GameObjectsSet goSet)
    {
        if (level.horSize != LevelConstructSet.MaxHorSize) Add(file, $"horSize {level.horSize}: the board is {LevelConstructSet.MaxHorSize} cells wide, wall to wall");
        if (level.vertSize > MaxVertSize) Add(file, $"vertSize {level.vertSize}: taller than {MaxVertSize} rows");
        var cells = level.cells ?? new List<GCellObects>();
        // Holds the first record of each cell, and only records with at least one object. The
        // checks below rely on that when they read gridObjects![0] without a test.
        var byCell = new Dictionary<(int, int), GCellObects>();
        foreach (var c in cells)
        {
            var at = $"row {c.row}, column {c.column}";
            if (c.row < BubbleGrid.serviceRowsCount) Add(file, $"{at}: lies in a service row (bubbles start at row {BubbleGrid.serviceRowsCount})");
            var objs = c.gridObjects;
            if (objs == null || objs.Count == 0)
            {
                Add(file, $"{at}: gridObjects: no object left to place");
                continue;
            }
            // TryAdd keeps the first record. The second still has its objects checked here but
            // takes no part in the hanging, mission and colour checks.
            if (!byCell.TryAdd((c.row, c.column), c)) Add(file, $"{at}: a second record for the same cell");
            // Position decides the role: the first object must be a main object, the ones after it
            // overlays.
            if (goSet.GetMainObject(objs[0].id) == null) Add(file, $"{at}: gridObjects[0]: id {objs[0].id} is not a bubble or blocker");
            for (var k = 1; k < objs.Count; k++)
                if (!goSet.ContainOverlayID(objs[k].id)) Add(file, $"{at}: gridObjects[{k}]: id {objs[k].id} is not an overlay");
            if (objs.Count > 2) Add(file, $"{at}: gridObjects: more than one overlay");
            // Null here was already reported as an unknown id, so the colour checks skip it.
            var main = goSet.GetMainObject(objs[0].id);
            if (objs[0].isPaintBubble && main != null && !main.CanUseAsShootBubbles)
                Add(file, $"{at}: isPaintBubble: only a colour bubble carries the paint mark");
            if (objs[0].idDuoBubbles > 0 && main != null && !main.CanUseAsShootBubbles)
                Add(file, $"{at}: idDuoBubbles: only a colour bubble has a second colour");
            // The second colour is stored with an offset: a bubble of id 3 is reported when
            // idDuoBubbles is DuoPictureOffset + 3.
            if (objs[0].idDuoBubbles > 0 && objs[0].idDuoBubbles - CatalogueIds.DuoPictureOffset == objs[0].id)
                Add(file, $"{at}: idDuoBubbles: the second colour is the bubble's own colour");
        }
        CheckHanging(file, level, byCell, goSet);
        CheckMission(file, level, byCell, goSet);
        CheckStartColours(file, level, byCell, goSet);
    }

    /// <summary>Every object must hang from the top object row, directly or through its neighbours (or from a cloud).</summary>
    private void CheckHanging(string file, LevelConstructSet level, Dictionary<(int, int), GCellObects> byCell, GameObjectsSet goSet)
    {
        var top = BubbleGrid.serviceRowsCount;
        var held = new HashSet<(int, int)>();
        var frontier = new Queue<(int, int)>();
        // The search starts from the objects in the top row and from clouds in whatever row they
        // lie.
        foreach (var (k, c) in byCell)
            if (k.Item1 == top || (goSet.GetMainObject(c.gridObjects![0].id)?.BlockerType == BubbleBlockerType.Cloud))
                if (held.Add(k)) frontier.Enqueue(k);
        while (frontier.Count > 0)
        {
            var (r, col) = frontier.Dequeue();
            // Neighbours off the board need no range test, since byCell has no such key. held.Add
            // lets each cell into the queue once, which ends the loop.
            foreach (var n in Neighbours(r, col))
                if (byCell.ContainsKey(n) && held.Add(n)) frontier.Enqueue(n);
        }
        // Sorted by row, then column, so the report has the same order on each run.
        foreach (var k in byCell.Keys.OrderBy(k => k))
            if (!held.Contains(k)) Add(file, $"row {k.Item1}, column {k.Item2}: hangs from nothing (not linked to row {top})");
    }

    /// <summary>The six neighbours of a cell; odd rows sit half a cell to the right.</summary>
    public static IEnumerable<(int, int)> Neighbours(int r, int c)
    {
        yield return (r, c - 1);
        yield return (r, c + 1);
        // Cell (4, 3) is in an even row, so d is -1 and it touches columns 2 and 3 of rows 3 and
        // 5; cell (5, 3) touches columns 3 and 4 of rows 4 and 6.
        var d = (r & 1) == 1 ? 0 : -1;
        yield return (r - 1, c + d);
        yield return (r - 1, c + d + 1);
        yield return (r + 1, c + d);
        yield return (r + 1, c + d + 1);
    }

    private void CheckMission(string file, LevelConstructSet level, Dictionary<(int, int), GCellObects> byCell, GameObjectsSet goSet)
    {
        var m = level.levelMission!;
        var type = m.GetLevelType();
        // A time level whose timeConstrain is above 9999 is not treated as timed: it must have at
        // least 2 moves, like a level on moves.
        var timed = type == LevelType.TimeLevel && m.timeConstrain <= 9999;
        if (timed)
        {
            if (m.timeConstrain < 2) Add(file, $"levelMission.timeConstrain {m.timeConstrain}: a time level needs at least 2 seconds");
            if (m.movesConstrain != 0) Add(file, $"levelMission.movesConstrain {m.movesConstrain}: a time level counts no moves");
        }
        else if (m.movesConstrain < 2) Add(file, $"levelMission.movesConstrain {m.movesConstrain}: a level on moves needs at least 2 moves");

        var counted = level.allBubbleCount;
        var targets = m.Targets.list ?? new List<ObjectsSetData>();
        var topRow = TopObjectRowCount(level, byCell, goSet);
        var lasting = byCell.Where(c => c.Key.Item1 == BubbleGrid.serviceRowsCount && Lasting(goSet.GetMainObject(c.Value.gridObjects![0].id))).Count();
        switch (type)
        {
            case LevelType.FishLevel:
                if (targets.Count > 1) Add(file, $"levelMission.targets: {targets.Count} targets, but only the first one is played");
                var t = targets[0];
                // Counts cells, not objects: the id may be the main object or an overlay, and a
                // cell that has it twice counts once.
                var onBoard = byCell.Values.Count(c => c.gridObjects!.Any(o => o.id == t.id));
                if (t.count < 1) Add(file, $"levelMission.targets[0]: count {t.count}: nothing to collect");
                else if (onBoard < t.count) Add(file, $"levelMission.targets[0]: {t.count} of id {t.id} to collect, but the board holds {onBoard}");
                break;
            case LevelType.AnchorLevel:
                // A width below 1 was already reported by CheckLevel, and no start column can be
                // worked out from it.
                if (level.horSize < 1) break;
                if (targets.Count > 0) Add(file, "levelMission.targets: an anchor level plays no targets");
                var rows = AnchorRows(level, byCell);
                // Subtraction binds tighter than &, so this takes one cell off the width when the
                // last row is odd. With horSize 11 and 12 rows, 11 - 1 = 10 is above 5 and gives
                // column 5; with horSize 6 it is 5 and gives column 0.
                var startCol = (level.horSize - (rows - 1 & 1)) > 5 ? 5 : 0;
                if (byCell.ContainsKey((rows - 1, startCol)))
                    Add(file, $"levelMission.raiseAnchor: the anchor's start cell (row {rows - 1}, column {startCol}) is taken");
                break;
            // Without the loopTopRow flag the level falls to the default case and is judged as one
            // won by clearing bubbles.
            case LevelType.LoopTopRowLevel when m.loopTopRow:
                // With 10 objects in the row, 2 of them lasting, a bubblesCount of 11 fails the
                // first test and 9 fails the second, since only 8 can go; 8 passes.
                if (m.bubblesCount > topRow)
                    Add(file, $"levelMission.bubblesCount {m.bubblesCount}: the top object row holds {topRow}");
                else if (m.bubblesCount > topRow - lasting)
                    Add(file, $"levelMission.bubblesCount {m.bubblesCount}: {lasting} of the {topRow} objects of the top object row can never be removed");
                break;
            // Takes in the time levels too, so a timed level must pass both the bubble count and
            // the top row tests.
            default:
                if (counted == 0) Add(file, "levelMission: a level won by clearing the bubbles has no counted bubbles");
                if (timed && topRow == 0) Add(file, "levelMission: a time level needs objects in the top object row");
                if (timed && lasting > 0) Add(file, $"levelMission: a time level is won by an empty top row, but {lasting} of its objects can never be removed");
                break;
        }
        // Fish levels do play targets, and the anchor case has already reported its own.
        if (type != LevelType.FishLevel && targets.Count > 0 && type != LevelType.AnchorLevel)
            Add(file, "levelMission.targets: the targets are not played on a " + (timed ? "time" : "top-row") + " level");
    }

    /// <summary>Objects no pop and no hit removes: they never leave the top object row (they hang from nothing above it).</summary>
    private static bool Lasting(MainObject? m) =>
        m != null && m.match == Match.NotMatch && !m.isDestroyable && m.BlockerType != BubbleBlockerType.Cloud;

    /// <summary>Objects in the row the top-row rules count: row 4, or with clouds the first occupied row.</summary>
    private static int TopObjectRowCount(LevelConstructSet level, Dictionary<(int, int), GCellObects> byCell, GameObjectsSet goSet)
    {
        var top = BubbleGrid.serviceRowsCount;
        var clouds = byCell.Values.Any(c => goSet.GetMainObject(c.gridObjects![0].id)?.BlockerType == BubbleBlockerType.Cloud);
        var row = top;
        // With a cloud on the board and the first object in row 6, the count is taken in row 6.
        // Without clouds the row stays fixed, and an empty one gives 0.
        if (clouds)
            while (row < level.vertSize && !byCell.Keys.Any(k => k.Item1 == row)) row++;
        return byCell.Keys.Count(k => k.Item1 == row);
    }

    /// <summary>Rows of the grid once the level start has added its two empty rows below the bubbles.</summary>
    private static int AnchorRows(LevelConstructSet level, Dictionary<(int, int), GCellObects> byCell)
    {
        var rows = Math.Max(1, level.vertSize);
        var lowest = byCell.Count == 0 ? BubbleGrid.serviceRowsCount - 1 : byCell.Keys.Max(k => k.Item1);
        // An empty board counts as filled down to the last service row. For vertSize 10 with the
        // lowest object in row 8, one row is empty (10 - 1 - 8), so the loop adds one and the
        // result is 11.
        var empty = rows - 1 - Math.Max(lowest, BubbleGrid.serviceRowsCount - 1);
        while (empty < 2)
        {
            rows++;
            empty++;
        }
        return rows;
    }

    /// <summary>The shooter deals the colours on the board at the start (a ghost counts as its colour).</summary>
    private void CheckStartColours(string file, LevelConstructSet level, Dictionary<(int, int), GCellObects> byCell, GameObjectsSet goSet)
    {
        var colours = new HashSet<int>();
        foreach (var c in byCell.Values)
        {
            var id = c.gridObjects![0].id;
            var main = goSet.GetMainObject(id);
            if (main == null) continue;
            // Ids of colour bubbles are the colour numbers themselves; a ghost's id has
            // GhostOffset added, which is taken off so both kinds compare with the start balls.
            if (main.CanUseAsShootBubbles) colours.Add(id);
            else if (main.BlockerType == BubbleBlockerType.Ghost) colours.Add(id - CatalogueIds.GhostOffset);
        }
        // Returns early, as both start balls would otherwise be reported against an empty set of
        // colours.
        if (colours.Count == 0)
        {
            Add(file, "cells: no colour bubble on the board, so the shooter has nothing to deal");
            return;
        }
        // A start ball with no name in the enum is printed as its number.
        foreach (var (field, ball) in new[] { ("startBall1", level.startBall1), ("startBall2", level.startBall2) })
            if (!colours.Contains((int)ball))
                Add(file, $"{field} {(Enum.IsDefined(ball) ? ball.ToString() : ((int)ball).ToString(System.Globalization.CultureInfo.InvariantCulture))}: not a colour of the board ({string.Join(", ", colours.Order().Select(i => (NormalBallType)i))})");
    }

    private void CheckHardList(string listFile, List<int>? hard, int count)
    {
        if (hard == null) return;
        var seen = new HashSet<int>();
        foreach (var n in hard)
        {
            // Hard levels are numbered from 1: in a list of 20, 1 and 20 pass while 0 and 21 are
            // reported. A bad number listed twice gets both messages.
            if (n < 1 || n > count) Add(listFile, $"lstLevelHard: level {n} is not in the level list (1 to {count})");
            if (!seen.Add(n)) Add(listFile, $"lstLevelHard: level {n} is listed twice");
        }
    }

    /// <summary>A level file beside the list that the list does not name is never played.</summary>
    private void CheckUnlisted(ResourceLoader res, HashSet<string> listed)
    {
        var dir = Path.Combine(res.Root, "Levels");
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "Level_*.json").Order(StringComparer.Ordinal))
        {
            // Rebuilds the form the list uses, so "Level_7.json" is looked up as "Levels/Level_7".
            // An entry written any other way does not match its file.
            var path = "Levels/" + Path.GetFileNameWithoutExtension(f);
            if (!listed.Contains(path)) Add(Rel(f), "not in the level list, never played");
        }
    }

    /// <summary>Starts each level in the level scene: its board is built and the shooter deals a bubble.</summary>
    private void StartEveryLevel(ResourceLoader res, int count)
    {
        // One bot serves all the levels. Making it turns off console logging and sets
        // GameConstructSet.Instance; disposing it sets the instance to null.
        using var bot = new LevelBot(res.Root);
        for (var i = 0; i < count; i++)
        {
            var file = Rel(res.FileOf(bot.Set.levels![i]));
            // Lines are held back until the handler is off, so the start problem itself comes
            // first in the report and its log lines follow.
            var logged = new List<string>();
            void OnLog(LogKind kind, string message)
            {
                if (kind != LogKind.Info) logged.Add(message);
            }
            Log.Written += OnLog;
            try
            {
                // Uses the default seed, so each run deals the same bubbles. A null result means
                // the level is ready for its first shot.
                var started = bot.Start(i);
                if (started != null) Add(file, started);
            }
            finally { Log.Written -= OnLog; }
            foreach (var line in logged) Add(file, "level start: " + Strip(line));
        }
    }
}
