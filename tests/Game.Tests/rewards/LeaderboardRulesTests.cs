/*
 * Exercises the leaderboard rules on plain lists, with no window or server. One theory pins the
 * percentage text, the others pass a board and the player's own entry to PlacePlayer, which
 * returns the rank as text and may change the list it was given. The last test turns raw entries
 * into display rows. Board supplies ranked lists whose levels come from an integer division, so
 * neighbouring ranks can differ by more than one or share a level.
 */
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Rewards;

public class LeaderboardRulesTests
{
    /// <summary>Ranks 1 to count with levels falling from top by one per rank (never below 1).</summary>
    internal static List<UserLeaderboardInfo> Board(int count, int top) =>
        Enumerable.Range(1, count).Select(r => new UserLeaderboardInfo { Id = "p" + r, Rank = r, Name = "P" + r, Level = Math.Max(1, top - (r - 1) * top / count), Avatar = r % 12 }).ToList();

    /// <summary>
    /// The pairs sit on both sides of each threshold: 9 levels still give 99 percent and 10 give
    /// 90, 999 give 2 and 1000 give 1.
    /// </summary>
    [Theory]
    [InlineData(9, 99), InlineData(10, 90), InlineData(19, 90), InlineData(20, 50), InlineData(49, 50), InlineData(50, 30)]
    [InlineData(79, 30), InlineData(80, 15), InlineData(99, 15), InlineData(100, 10), InlineData(199, 10), InlineData(200, 5)]
    [InlineData(299, 5), InlineData(300, 3), InlineData(899, 3), InlineData(900, 2), InlineData(999, 2), InlineData(1000, 1)]
    [InlineData(0, 99), InlineData(15, 90)]
    public void The_estimate_falls_as_the_levels_rise(int levels, int percent) =>
        Assert.Equal($"Top {percent}% User", LeaderboardRules.TopPercentText(levels));

    [Fact]
    public void A_listed_player_shows_that_rank_and_adds_no_row()
    {
        var board = Board(10, 100);
        var own = new UserLeaderboardInfo { Id = "p4", Level = 1 };
        // The match is by Id: p4 has level 70 on the board, and the level 1 passed in does not
        // move it.
        Assert.Equal("4", LeaderboardRules.PlacePlayer(board, own));
        Assert.Equal(10, board.Count);
    }

    [Fact]
    public void An_unlisted_player_goes_in_above_the_first_lower_level_and_the_board_stays_at_1000()
    {
        // Level is 900 minus (rank - 1) * 900 / 1000, rounded down. Rank 446 gets 500 and rank 447
        // gets 499, so a level 500 newcomer belongs at rank 447, below the player with the equal
        // level.
        var board = Board(1000, 900);
        Assert.Equal(900, board[0].Level);
        Assert.Equal(1, board[^1].Level);
        var firstLower = board.First(e => e.Level < 500);
        var last = board[^1];
        var own = new UserLeaderboardInfo { Id = "me", Level = 500 };

        Assert.Equal(firstLower.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), LeaderboardRules.PlacePlayer(board, own));
        Assert.Equal(1000, board.Count);
        Assert.Same(own, board[firstLower.Rank - 1]);
        Assert.Same(firstLower, board[firstLower.Rank]);
        Assert.Equal(firstLower.Rank, own.Rank);
        Assert.DoesNotContain(last, board);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(50, 3)]
    [InlineData(-7, 0)]
    public void A_rank_beyond_the_list_appends_and_one_below_1_goes_first(int rank, int position)
    {
        var board = new List<UserLeaderboardInfo>
        {
            new() { Id = "a", Rank = 1, Level = 90 },
            new() { Id = "b", Rank = rank, Level = 10 },
            new() { Id = "c", Rank = 3, Level = 5 },
        };
        // Level 20 first beats "b", whose stored Rank then decides the index: rank 2 gives 1, rank
        // 50 is cut to the list's end at 3, and -7 is raised to 0.
        var own = new UserLeaderboardInfo { Id = "me", Level = 20 };
        LeaderboardRules.PlacePlayer(board, own);
        Assert.Equal(position, board.IndexOf(own));
    }

    [Fact]
    public void Nobody_lower_gives_no_rank_and_leaves_the_list()
    {
        var board = Board(5, 50);
        Assert.Null(LeaderboardRules.PlacePlayer(board, new UserLeaderboardInfo { Id = "me", Level = 1 }));
        Assert.Equal(5, board.Count);
    }

    [Fact]
    public void Rows_keep_odd_entries_as_plain_values()
    {
        // The null entry is dropped, the null name becomes an empty string, and the negative or
        // large numbers pass through unchanged.
        var rows = LeaderboardRules.Rows([new UserLeaderboardInfo { Rank = -3, Level = -9, Name = null!, Avatar = 999 }, null]);
        var row = Assert.Single(rows);
        Assert.Equal((-3, -9, "", 999), (row.Index, row.Level, row.Name, row.IdAvatar));
    }
}
