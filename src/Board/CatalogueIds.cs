namespace Tessaril.Game.Board;

/// <summary>
/// The fixed ids of the object catalogue. Level files and the board's rules rely on them; the
/// catalogue check refuses a catalogue that does not hold them.
/// </summary>
public static class CatalogueIds
{
    /// <summary>The six colour bubbles (blue, green, red, orange, violet, yellow).</summary>
    public const int FirstColour = 10, LastColour = 15;

    public const int Blue = 10, Green = 11, Red = 12, Orange = 13, Violet = 14, Yellow = 15;

    /// <summary>The colourless bubble: it pops with any colour next to it.</summary>
    public const int Ice = 16;

    /// <summary>The object no pop removes.</summary>
    public const int Unpoppable = 17;

    public const int Cloud = 18;
    public const int BlackHole = 19;

    /// <summary>Ghost bubbles, one per colour: the ghost of a colour is the colour plus <see cref="GhostOffset"/>.</summary>
    public const int FirstGhost = 21, LastGhost = 26, GhostOffset = 11;

    public const int Wood = 27;
    public const int BlackHole2 = 28;

    /// <summary>Minus bubbles, one per colour: the colour plus <see cref="MinusOffset"/>.</summary>
    public const int FirstMinus = 29, LastMinus = 34, MinusOffset = 19;

    /// <summary>Plus bubbles, one per colour: the colour plus <see cref="PlusOffset"/>.</summary>
    public const int FirstPlus = 35, LastPlus = 40, PlusOffset = 25;

    /// <summary>Duo pictures, one per second colour: the colour plus <see cref="DuoPictureOffset"/>.</summary>
    public const int FirstDuoPicture = 41, LastDuoPicture = 46, DuoPictureOffset = 31;

    /// <summary>The question mark; stones, paint and later kinds come at or after it.</summary>
    public const int QuestionMark = 47;

    public static bool IsColour(int id) => id is >= FirstColour and <= LastColour;

    public static bool IsGhost(int id) => id is >= FirstGhost and <= LastGhost;

    public static bool IsDuoPicture(int id) => id is >= FirstDuoPicture and <= LastDuoPicture;
}
