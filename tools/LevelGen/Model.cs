using System.Globalization;
using System.Text;
using Tessaril.Game.Board;

namespace Tessaril.Tools.LevelGen;

/// <summary>Catalogue ids the levels use.</summary>
internal static class Ids
{
    public const int Blue = CatalogueIds.Blue, Green = CatalogueIds.Green, Red = CatalogueIds.Red;
    public const int Orange = CatalogueIds.Orange, Violet = CatalogueIds.Violet, Yellow = CatalogueIds.Yellow;
    public const int Ice = CatalogueIds.Ice, Steel = CatalogueIds.Unpoppable, Cloud = CatalogueIds.Cloud, BlackHole = CatalogueIds.BlackHole;
    public const int Wood = CatalogueIds.Wood, BlackHole2 = CatalogueIds.BlackHole2, QuestionMark = CatalogueIds.QuestionMark;

    // The shipped catalogue's stone and its two overlays (the star token and the gem).
    public const int Stone = 48;
    public const int Star = 100000, Gem = 100001;

    public static readonly int[] Colours = { Blue, Green, Red, Orange, Violet, Yellow };

    public static bool IsColour(int id) => CatalogueIds.IsColour(id);

    public static string ColourName(int id) => id switch
    {
        Blue => "Blue",
        Green => "Green",
        Red => "Red",
        Orange => "Orange",
        Violet => "Violet",
        Yellow => "Yellow",
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "not a colour"),
    };

    /// <summary>Objects no pop and no hit removes from the top row.</summary>
    public static bool StaysInTopRow(int id) => id is Steel or BlackHole or BlackHole2 or Stone;
}

/// <summary>One object in a cell: a main object with its special state, and an optional overlay.</summary>
internal sealed class Obj
{
    /// <summary>The object's kind: a colour, or a blocker id.</summary>
    public int Id;
    public Special Kind;
    /// <summary>Second colour of a duo bubble (a colour id), 0 for none.</summary>
    public int Duo;
    public bool Active = true;
    public int Overlay;

    public Obj(int id, Special kind = Special.None)
    {
        Id = id;
        Kind = kind;
    }

    public bool IsPlainColour => Ids.IsColour(Id) && Kind == Special.None && Duo == 0;

    /// <summary>The catalogue id written to the level file.</summary>
    public int FileId => Kind switch
    {
        Special.Ghost => Id + CatalogueIds.GhostOffset,
        Special.Minus => Id + CatalogueIds.MinusOffset,
        Special.Plus => Id + CatalogueIds.PlusOffset,
        _ => Id,
    };

    public Obj Copy() => (Obj)MemberwiseClone();
}

internal enum Special { None, Ghost, Minus, Plus, Paint }

internal enum Goal { Clear, TopRow, Collect, Time, Anchor }

/// <summary>A level before it is written: the board from the top object row down and its mission.</summary>
internal sealed class LevelDef
{
    public const int Width = 11;
    public const int ServiceRows = 4;

    public int Number;
    public string Note = "";
    /// <summary>Rows of objects, from the top object row down; odd rows hold one cell fewer.</summary>
    public readonly List<Obj?[]> Rows = new();
    public Goal Goal;
    /// <summary>Top-row quota; 0 for the whole row.</summary>
    public int Quota;
    public int TargetId;
    public int TargetCount;
    public int Moves;
    public int Seconds;
    public int Start1, Start2;
    public int Background;

    public static int RowLength(int row) => Width - (row & 1);

    public Obj?[] AddRow()
    {
        var r = new Obj?[RowLength(Rows.Count)];
        Rows.Add(r);
        return r;
    }

    public Obj? this[int row, int col]
    {
        get => row >= 0 && row < Rows.Count && col >= 0 && col < Rows[row].Length ? Rows[row][col] : null;
        set => Rows[row][col] = value;
    }

    public IEnumerable<(int row, int col, Obj obj)> Objects()
    {
        for (var r = 0; r < Rows.Count; r++)
            for (var c = 0; c < Rows[r].Length; c++)
                if (Rows[r][c] is { } o) yield return (r, c, o);
    }

    /// <summary>The six neighbours of a cell (odd rows sit half a cell to the right).</summary>
    public static IEnumerable<(int row, int col)> Neighbours(int r, int c)
    {
        var d = (r & 1) == 1 ? 0 : -1;
        yield return (r, c - 1);
        yield return (r, c + 1);
        yield return (r - 1, c + d);
        yield return (r - 1, c + d + 1);
        yield return (r + 1, c + d);
        yield return (r + 1, c + d + 1);
    }

    public bool Inside(int r, int c) => r >= 0 && r < Rows.Count && c >= 0 && c < RowLength(r);

    public List<int> ColoursOnBoard() =>
        Objects().Where(o => Ids.IsColour(o.obj.Id) && o.obj.Kind is Special.None or Special.Ghost).Select(o => o.obj.Id).Distinct().Order().ToList();

    public string Description => Goal switch
    {
        Goal.Clear => "Clear the bubbles",
        Goal.TopRow when Quota == 0 => "Clear the top row",
        Goal.TopRow => $"Clear {Quota} bubbles of the top row",
        Goal.Collect => $"Collect {TargetCount} {(TargetId == Ids.Star ? "stars" : "gems")}",
        Goal.Time => "Clear the top row before the time runs out",
        Goal.Anchor => "Raise the anchor to the top",
        _ => "Mission",
    };

    /// <summary>Objects of the top row that shots can remove.</summary>
    public int RemovableTopRow => Rows.Count == 0 ? 0 : Rows[0].Count(o => o != null && !Ids.StaysInTopRow(o.Id));

    /// <summary>The level file: one cell record a line, so a change reads as a small diff.</summary>
    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(inv, $"  \"vertSize\": {ServiceRows + Rows.Count + 2},\n");
        sb.Append(inv, $"  \"horSize\": {Width},\n");
        sb.Append(inv, $"  \"backGroundNumber\": {Background},\n");
        sb.Append("  \"cells\": [\n");
        var cells = Objects().ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            var (r, c, o) = cells[i];
            sb.Append(inv, $"    {{\"row\": {r + ServiceRows}, \"column\": {c}, \"gridObjects\": [{State(o)}");
            if (o.Overlay != 0) sb.Append(inv, $", {{\"id\": {o.Overlay}}}");
            sb.Append("]}");
            sb.Append(i + 1 < cells.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"randomPatterns\": [],\n");
        var loop = Goal == Goal.TopRow ? "true" : "false";
        var quota = Goal == Goal.TopRow ? (Quota == 0 ? RemovableTopRow : Quota) : 6;
        var targets = Goal == Goal.Collect ? $"{{\"id\": {TargetId}, \"count\": {TargetCount}}}" : "";
        sb.Append(inv, $"  \"levelMission\": {{\"description\": \"{Description}\", \"timeConstrain\": {(Goal == Goal.Time ? Seconds : 0)}, ");
        sb.Append(inv, $"\"loopTopRow\": {loop}, \"bubblesCount\": {quota}, \"raiseAnchor\": {(Goal == Goal.Anchor ? "true" : "false")}, ");
        sb.Append(inv, $"\"targets\": {{\"list\": [{targets}]}}, \"movesConstrain\": {(Goal == Goal.Time ? 0 : Moves)}}},\n");
        sb.Append(inv, $"  \"startBall1\": \"{Ids.ColourName(Start1)}\",\n");
        sb.Append(inv, $"  \"startBall2\": \"{Ids.ColourName(Start2)}\"\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    private static string State(Obj o)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"{{\"id\": {o.FileId}");
        if (o.Kind == Special.Ghost) sb.Append(inv, $", \"isGhostActive\": {(o.Active ? "true" : "false")}");
        if (o.Id == Ids.BlackHole2) sb.Append(inv, $", \"isBallActive\": {(o.Active ? "true" : "false")}");
        if (o.Kind == Special.Paint) sb.Append(", \"isPaintBubble\": true");
        if (o.Duo != 0) sb.Append(inv, $", \"idDuoBubbles\": {o.Duo + CatalogueIds.DuoPictureOffset}");
        sb.Append('}');
        return sb.ToString();
    }
}
