using Vantor;

// Thin stand-ins of the offers and the shop page that the home screen calls, until their
// features are built: nothing is running, due or bought.

/// <summary>The super sale's clock: never running here yet.</summary>
public sealed class CheckerSuperSalePack
{
    public static CheckerSuperSalePack Instance { get; } = new();

    public bool IsShowing => false;
}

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

/// <summary>The shop page of the home screen.</summary>
public sealed class PopupShopHome : Component
{
    public void SetStatePremiumPass()
    {
    }
}
