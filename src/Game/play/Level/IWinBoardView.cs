namespace Tessaril.Game.Play;

/// <summary>What the win rules read of the board.</summary>
public interface IWinBoardView
{
    /// <summary>Counted balls still on the board.</summary>
    int LastQuantityBall { get; }
    /// <summary>Occupied cells of the top object row; null when the board has no top object row.</summary>
    int? TopObjectRowOccupied { get; }
    /// <summary>Objects of a catalogue id on the board now.</summary>
    int GetObjectsCountByID(int id);
}
