using System.Globalization;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Rewards;

/// <summary>One row of the leaderboard list.</summary>
public sealed class DataItemLeaderboard
{
    /// <summary>The listed rank.</summary>
    public int Index;
    public int IdAvatar;
    public string Name = "";
    public int Level;
    public int Star;
}

/// <summary>
/// How the page places the player on a board: by the player's own entry when listed, else above the first
/// listed player of a lower level, else by the "Top {0}% User" estimate from the levels passed.
/// </summary>
public static class LeaderboardRules
{
    /// <summary>The most entries a board keeps once the player is put in.</summary>
    public const int MaxEntries = 1000;

    public const string TopFormat = "Top {0}% User";

    /// <summary>Levels passed from which each percentage holds, highest first.</summary>
    private static readonly (int From, int Percent)[] TopTable =
    [
        (1000, 1), (900, 2), (300, 3), (200, 5), (100, 10), (80, 15), (50, 30), (20, 50), (10, 90),
    ];

    /// <summary>The estimate for a player below every listed level.</summary>
    public static string TopPercentText(int levelsPassed)
    {
        int percent = 99;
        foreach (var (from, p) in TopTable)
        {
            if (levelsPassed >= from)
            {
                percent = p;
                break;
            }
        }
        return string.Format(CultureInfo.InvariantCulture, TopFormat, percent);
    }

    /// <summary>
    /// The rank text of the player on the board, putting the player's entry into the list when the player is
    /// not listed but outranks someone: at position rank - 1 held within the list, the last entry dropped when
    /// the list then holds more than <see cref="MaxEntries"/>. Null when nobody listed has a lower level.
    /// </summary>
    public static string? PlacePlayer(List<UserLeaderboardInfo> list, UserLeaderboardInfo own)
    {
        var listed = list.FirstOrDefault(e => e != null && e.Id == own.Id);
        if (listed != null) return Num(listed.Rank);
        var below = list.FirstOrDefault(e => e != null && e.Level < own.Level);
        if (below == null) return null;
        own.Rank = below.Rank;
        list.Insert(Math.Clamp(below.Rank - 1, 0, list.Count), own);
        if (list.Count > MaxEntries) list.RemoveAt(list.Count - 1);
        return Num(below.Rank);
    }

    /// <summary>The rows shown for a board, in its order: a missing name is empty, an unknown avatar id is kept (drawn as avatar 0).</summary>
    public static List<DataItemLeaderboard> Rows(IEnumerable<UserLeaderboardInfo?> entries)
    {
        var rows = new List<DataItemLeaderboard>();
        foreach (var e in entries)
        {
            if (e == null) continue;
            rows.Add(new DataItemLeaderboard { Index = e.Rank, Level = e.Level, Name = e.Name ?? "", Star = e.Star, IdAvatar = e.Avatar });
        }
        return rows;
    }

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
