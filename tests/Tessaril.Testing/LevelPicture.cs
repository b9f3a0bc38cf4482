using Tessaril.Game.Board;

namespace Tessaril.Testing;

/// <summary>Levels drawn as pictures: one line per row from row 0, tokens are catalogue ids, "." is empty.</summary>
public static class LevelPicture
{
    public static List<GCellObects> Cells(params string[] rows)
    {
        var cells = new List<GCellObects>();
        for (var r = 0; r < rows.Length; r++)
        {
            var tokens = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var c = 0; c < tokens.Length; c++)
                if (tokens[c] != ".")
                    cells.Add(new GCellObects(r, c, new List<GridObjectState> { new() { id = int.Parse(tokens[c]), isGhostActive = true, isBallActive = true } }));
        }
        return cells;
    }

    /// <summary>A level of the given size filled by the picture.</summary>
    public static LevelConstructSet Level(int vert, int hor, params string[] rows)
    {
        var l = new LevelConstructSet { vertSize = vert, horSize = hor, cells = Cells(rows), name = "test" };
        l.OnEnable();
        return l;
    }

    /// <summary>A playable level of 12 x 11 with its mission and first two shooter colours.</summary>
    public static LevelConstructSet Level(MissionConstruct mission, NormalBallType first, NormalBallType second, params string[] rows)
    {
        var l = new LevelConstructSet { vertSize = 12, horSize = 11, cells = Cells(rows), name = "test", levelMission = mission, startBall1 = first, startBall2 = second };
        l.OnEnable();
        return l;
    }

    /// <summary>The rows below four empty ones, where the board's visible part starts.</summary>
    public static string[] TopRows(params string[] rows)
    {
        var all = new List<string> { ".", ".", ".", "." };
        all.AddRange(rows);
        return all.ToArray();
    }
}
