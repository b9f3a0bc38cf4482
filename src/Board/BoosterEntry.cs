namespace Tessaril.Game.Board;

/// <summary>The kinds of booster, each with its footer button.</summary>
public enum FooterBoosterType { NONE = 0, BOOMB = 1, LAZE = 2, ROW = 3, MULTI = 4 }

/// <summary>A booster as the catalogue lists it; the game makes its booster objects from these.</summary>
public sealed class BoosterEntry
{
    /// <summary>The catalogue id, given when the catalogue is enumerated.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int id = int.MinValue;

    public string boosterName = "";
    public FooterBoosterType footerType;
    public string? sprite;
    public string? GuiObjectImage;
    public string? collectEffect;
    public int mainID;
}
