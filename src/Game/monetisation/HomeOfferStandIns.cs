using Vantor;

// Thin stand-ins of the timed offers that the home screen calls, until their
// features are built: nothing is running, due or bought.

/// <summary>The timed offers' purchase state: nothing bought.</summary>
public static class CheckerNewIapOffers
{
    public static bool IsBoughtAllInOneOffer => false;

    public static bool IsBoughtABigStepOffer => false;
}

/// <summary>The all-in-one offer's home button: with no offer running it stays hidden.</summary>
public sealed class ButtonAllInOneOffer : Component
{
    public void Config() => Node.SetActive(false);
}

/// <summary>The big-step offer's home button: with no offer running it stays hidden.</summary>
public sealed class ButtonABigStepOffer : Component
{
    public void Config() => Node.SetActive(false);
}
