using System.Globalization;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>What a level asks of the player; each kind has its own words, icon and count.</summary>
public enum GoalKind
{
    /// <summary>Clear a number of the top row's bubbles; counts those cleared.</summary>
    TopRow,

    /// <summary>Clear every bubble; counts the bubbles left.</summary>
    ClearBoard,

    /// <summary>Empty the whole top row before the time runs out; counts the top row's bubbles left.</summary>
    TopRowAgainstClock,

    /// <summary>Empty the whole top row, on moves; counts the top row's bubbles left.</summary>
    WholeTopRow,

    /// <summary>Pop the bubbles carrying the marked targets; counts those popped.</summary>
    Targets,

    /// <summary>Open a way up for the anchor; counts 1 once it is up.</summary>
    Anchor,
}

/// <summary>
/// A level's goal as the mission card, the level-start window and the header state it: the kind, its line
/// and how many things it asks for, read from the running win rules or, before the level is built, from
/// the level's own data.
/// </summary>
public static class MissionGoal
{
    /// <summary>The kind of goal of a level type (a top-row level without a quota is won by clearing the board).</summary>
    public static GoalKind Kind(LevelType type, bool timer, bool loopTopRow, int need) => type switch
    {
        LevelType.AnchorLevel => GoalKind.Anchor,
        LevelType.FishLevel => GoalKind.Targets,
        LevelType.TimeLevel => timer ? GoalKind.TopRowAgainstClock : GoalKind.WholeTopRow,
        LevelType.LoopTopRowLevel when loopTopRow && need > 0 => GoalKind.TopRow,
        _ => GoalKind.ClearBoard,
    };

    public static GoalKind Kind(WinController wc)
    {
        wc.GetCurrTarget(out _, out int need);
        return Kind(wc.GameLevelType, wc.UseTimer, wc.loopTopRow, need);
    }

    /// <summary>The goal in words, with the number it asks for where it has one.</summary>
    public static string Line(GoalKind kind, int need) => kind switch
    {
        GoalKind.Anchor => "Open a way up for the anchor",
        GoalKind.Targets => "Pop the " + Num(need) + " marked bubbles",
        GoalKind.TopRowAgainstClock => "Clear the top row before the time runs out",
        GoalKind.WholeTopRow => "Clear the top row",
        GoalKind.TopRow => "Clear " + Num(need) + " bubbles from the top row",
        _ => "Clear the board",
    };

    /// <summary>The limit the level starts with: "22 moves", or its time as "Time 0:50".</summary>
    public static string Limit(bool timer, int seconds, int moves) =>
        timer ? "Time " + TimeSpanExtensions.MinutesSeconds(Math.Max(0, seconds)) : moves == 1 ? "1 move" : Num(moves) + " moves";

    /// <summary>A time limit the win rules run a countdown for (the authoring default plays on moves).</summary>
    public static bool HasTimer(int seconds) => seconds is >= 1 and <= 9999;

    /// <summary>
    /// What the goal asks for, counted on the level's data as the win rules count it on the built board: the
    /// quota of the top object row held to the bubbles in it, the first target held to those on the board.
    /// </summary>
    public static int NeedOf(LevelConstructSet level, GameObjectsSet? catalogue)
    {
        var m = level.levelMission ?? new MissionConstruct();
        var cells = (level.cells ?? new List<GCellObects>()).Where(c => c?.gridObjects is { Count: > 0 } && level.InLevel(c.row, c.column)).ToList();
        switch (m.GetLevelType())
        {
            case LevelType.AnchorLevel:
                return 1;
            case LevelType.FishLevel:
                if (m.Targets.ObjectsList.Count == 0) return 0;
                var (id, count) = (m.Targets.ObjectsList[0].id, m.Targets.ObjectsList[0].count);
                int onBoard = cells.Sum(c => c.gridObjects!.Count(o => o != null && o.id == id));
                return onBoard >= 1 ? Math.Min(count, onBoard) : 0;
            default:
                return Math.Min(m.BubblesCount, TopRowOccupied(cells, catalogue));
        }
    }

    /// <summary>The cells of the top object row that hold a bubble: the first row under the service rows, or on a board with clouds the first row with anything in it.</summary>
    private static int TopRowOccupied(List<GCellObects> cells, GameObjectsSet? catalogue)
    {
        bool Holds(GCellObects c) => c.gridObjects!.Any(o => o != null && (catalogue == null || catalogue.GetMainObject(o.id) != null));
        var held = cells.Where(Holds).ToList();
        int row = BubbleGrid.serviceRowsCount;
        bool clouds = held.Any(c => c.gridObjects!.Any(o => o?.id == CatalogueIds.Cloud));
        if (clouds && !held.Any(c => c.row == row))
        {
            var below = held.Where(c => c.row > row).Select(c => c.row).DefaultIfEmpty(row).Min();
            row = below;
        }
        return held.Count(c => c.row == row);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
