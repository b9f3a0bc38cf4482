/// <summary>The season pass checker. Until the season pass exists no season runs: no time is left.</summary>
public sealed class CheckerPremiumPass
{
    public static CheckerPremiumPass instance { get; } = new();

    /// <summary>Seconds left of the running season; 0 when none runs.</summary>
    public double GetTimLeft() => 0;
}
