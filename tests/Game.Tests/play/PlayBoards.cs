using Tessaril.Game.Board;

namespace Tessaril.Game.Tests.Play;

/// <summary>The mission and the board most level-play tests start from.</summary>
internal static class PlayBoards
{
    public static MissionConstruct Moves(int moves, int time = 0) => new() { movesConstrain = moves, timeConstrain = time, bubblesCount = 6 };

    // Reds at row 4 columns 4..6 straight above the shooter, and an orange that hangs only from them.
    public static readonly string[] PopAndFall = LevelPicture.TopRows(
        "11 11 11 11 12 12 12 . 11 11 11",
        ". . . . . . 13 . . .");
}
