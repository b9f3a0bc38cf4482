using Tessaril.Engine.Core;
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

/// <summary>The level scene deals only colours that are still on the board.</summary>
public class DealTests
{
    private static MissionConstruct Moves(int moves) => new() { movesConstrain = moves, bubblesCount = 6 };

    // Reds at row 4 columns 4..6 straight above the shooter, an orange that hangs only from them, greens
    // elsewhere: a red shot up the middle leaves only green.
    private static readonly string[] PopAndFall = LevelPicture.TopRows(
        "11 11 11 11 12 12 12 . 11 11 11",
        ". . . . . . 13 . . .");

    // The same with green ghosts in place of the greens: a ghost's colour counts as on the board.
    private static readonly string[] PopAndFallGhosts = LevelPicture.TopRows(
        "22 22 22 22 12 12 12 . 22 22 22",
        ". . . . . . 13 . . .");

    private static int[] BoardColours(BubblesShooter shooter)
    {
        shooter.GetShootBubblesFromBoard();
        return shooter.shootBubblesOnBoartAtCurrTime.Select(m => m.id).Distinct().Order().ToArray();
    }

    public static TheoryData<string, int, string[]> LastOfAColourGone => new()
    {
        // The waiting orange fell with the reds: the refill replaces it.
        { "a later level", 5, PopAndFall },
        // The first two levels' refills otherwise bring orange and red.
        { "level 1", 0, PopAndFall },
        { "level 2", 1, PopAndFall },
        { "ghosts keep their colour", 5, PopAndFallGhosts },
    };

    [Theory]
    [MemberData(nameof(LastOfAColourGone))]
    public void A_waiting_bubble_whose_colour_has_left_the_board_is_replaced_at_the_refill(string name, int level, string[] rows)
    {
        using var f = new LevelHost(level, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, rows));
        Assert.Equal(CatalogueIds.Red, BubblesShooter.shootBubble!.ID);
        Assert.Equal(CatalogueIds.Orange, BubblesShooter.shootBubbleNext!.ID);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(GameResult.None, f.Win.GameResult);
        Assert.Equal(new[] { CatalogueIds.Green }, BoardColours(f.Shooter));
        Assert.True(BubblesShooter.shootBubble?.ID == CatalogueIds.Green && BubblesShooter.shootBubbleNext?.ID == CatalogueIds.Green,
            $"{name}: dealt {BubblesShooter.shootBubble?.ID} and {BubblesShooter.shootBubbleNext?.ID} with only green on the board");
    }

    [Fact]
    public void Every_refill_of_a_game_deals_only_colours_on_the_board()
    {
        // Pairs of five colours hanging from the ceiling and a row of blues beneath: each colour leaves
        // the board at its own time while the shots go on.
        var rows = LevelPicture.TopRows(
            "10 10 . 11 11 . 12 12 . 13 13",
            "10 . 11 . 12 . 13 . 14 14",
            ". . . . . . . . . . .");
        using var f = new LevelHost(5, LevelPicture.Level(Moves(40), NormalBallType.Blue, NormalBallType.Green, rows), beforeLoad: () => GameRandom.InitState(1));
        var origin = f.Shooter.Node.WorldPosition;
        var rng = new Random(3);
        var gone = new HashSet<int>();
        var start = BoardColours(f.Shooter);
        for (var shot = 0; shot < 30 && f.Win.GameResult == GameResult.None; shot++)
        {
            var a = (50f + 80f * (float)rng.NextDouble()) * MathF.PI / 180f;
            f.ShootAt(origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f);
            if (f.Win.GameResult != GameResult.None) break;
            var onBoard = BoardColours(f.Shooter);
            foreach (var c in start.Except(onBoard)) gone.Add(c);
            foreach (var b in new[] { BubblesShooter.shootBubble, BubblesShooter.shootBubbleNext })
                if (b != null) Assert.True(onBoard.Contains(b.ID), $"shot {shot}: colour {b.ID} dealt, the board holds {string.Join(" ", onBoard)}");
        }
        // The fixture did take colours off the board.
        Assert.True(gone.Count >= 2, $"colours gone: {string.Join(" ", gone)}");
    }
}
