/*
 * Fills the grid from the level held in LcSet, working on a copy of it. The ids of one randomly
 * chosen pattern are first written into the copy's cell records, and only then are the records
 * placed, so patterned and fixed cells go through the same placing code. Entries that don't fit
 * are logged and skipped, so the rest of the level still loads. OnSetupBlockerBall then rewrites
 * ids on the placed objects, so it has work to do only after SetObjectsData.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Game.Board;

// Placing a level's objects into the grid, and the level-start id conversions.
public sealed partial class BubbleGrid
{
    /// <summary>Index of the random pattern the last load applied, -1 for none.</summary>
    public int PatternApplied { get; private set; } = -1;

    public void SetObjectsData()
    {
        lastQuantityBall = curQuantityBall = 0;
        grCloudBalls = new MatchGroup();
        PatternApplied = -1;
        string level = LcSet.name;
        if (LcSet.randomPatterns is { Count: > 0 } pats)
            BoardServices.DebugLog("randomBubbles::" + (pats[0]?.randomBubbleInfos?.Count ?? 0));

        if (LcSet.cells != null)
        {
            var copy = LcSet.Copy();
            if (copy.randomPatterns is { Count: > 0 } patterns)
            {
                // Next gives 0 to Count - 1, so -1 stays free to mean that no pattern was applied.
                // A null pattern changes no cell, yet its index is still recorded.
                PatternApplied = Rng.Next(patterns.Count);
                foreach (var e in patterns[PatternApplied]?.randomBubbleInfos ?? new List<RandomBubbleInfo>())
                {
                    var rec = copy.cells!.Find(c => c != null && c.row == e.row && c.column == e.column);
                    // An entry can only change a cell that already has a first object; it never
                    // creates one.
                    if (rec?.gridObjects is not { Count: > 0 } objs || objs[0] == null)
                    {
                        Log.Warning($"level {level}: random entry at row {e.row}, column {e.column} has no cell record; skipped");
                        continue;
                    }
                    if (goSet.GetMainObject(e.idBubble) == null)
                    {
                        Log.Warning($"level {level}: random entry at row {e.row}, column {e.column}: id {e.idBubble} is not in the catalogue; skipped");
                        continue;
                    }
                    // Only the id of the first object changes; its hits and flags stay as the
                    // level gave them.
                    objs[0].id = e.idBubble;
                }
            }
            BoardServices.DebugLog("00 22::");
            bool showRandom = BoardServices.Effects.ShowRandomMarks;
            foreach (var rec in copy.cells!)
            {
                if (rec?.gridObjects == null) continue;
                // Must come before Rows is indexed with the record's row and column.
                if (!ok(rec.row, rec.column))
                {
                    Log.Warning($"level {level}: cell at row {rec.row}, column {rec.column} lies outside the grid; skipped");
                    continue;
                }
                var cell = Rows[rec.row].cells[rec.column]!;
                foreach (var s in rec.gridObjects)
                {
                    if (s == null) continue;
                    if (cell.SetObject(s.id, s.hits, s.isGhostActive, s.isBallActive, s.idDuoBubbles, s.isPaintBubble, s.isRandomBubble) == null)
                    {
                        Log.Warning($"level {level}: cell at row {rec.row}, column {rec.column}: object id {s.id} cannot be placed; skipped");
                        // Leaving here keeps a cell whose cloud was not placed out of
                        // grCloudBalls.
                        continue;
                    }
                    if (s.id == CatalogueIds.Cloud) grCloudBalls.Add(cell);
                    if (showRandom && cell.Mainobject is { } m) m.OnChangeRandomBubbleStateActive(s.isRandomBubble);
                }
            }
        }

        // Counted from what was placed, by the same rule as pops and falls.
        int balls = GetMainObjectsData().Count(m => m.IsCountedBall);
        lastQuantityBall = curQuantityBall = balls;
        BoardServices.Header.ShowBallCount(lastQuantityBall, curQuantityBall);
    }

    /// <summary>Ghost, minus, plus and duo ids become plain colour ids, so matching compares colours.</summary>
    public void OnSetupBlockerBall()
    {
        foreach (var m in GetMainObjectsData())
        {
            // Ghost 21 becomes 21 - 11 = 10, blue.
            if (m.IsGhostBlocker) m.id -= CatalogueIds.GhostOffset;
            // Minus 34 becomes 34 - 19 = 15, yellow.
            if (m.BlockerType == BubbleBlockerType.Minus) m.id -= CatalogueIds.MinusOffset;
            // Plus 36 becomes 36 - 25 = 11, green.
            if (m.BlockerType == BubbleBlockerType.Plus) m.id -= CatalogueIds.PlusOffset;
            // Levels name the second colour by its duo picture (41 to 46); a colour id is kept.
            if (m.BlockerType == BubbleBlockerType.Duo && m.idDouBubble > 20) m.idDouBubble -= CatalogueIds.DuoPictureOffset;
            // Has to follow the subtractions, so that it takes the plain colour id.
            m.IndexHitDuo = m.id;
        }
    }
}
