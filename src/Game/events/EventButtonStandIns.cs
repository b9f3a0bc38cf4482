// Thin stand-ins of the event buttons of the home screen's left column, until the events' windows are built:
// each opens the dispatcher's placeholder through the column.

/// <summary>The Treasures Hunt button.</summary>
public sealed class ButtonTreasures : Component
{
    public void OnShow()
    {
    }
}

/// <summary>The Stairway to Heaven button.</summary>
public sealed class ButtonHeavenEvent : Component
{
    public void OnShow()
    {
    }
}

/// <summary>The Fill Orange button with its notice dot.</summary>
public sealed class ButtonEventFillOrange : Component
{
    public Node? objNotify;

    public void DeActiveNotify() => objNotify?.SetActive(false);
}

/// <summary>The Stairway's claim window; raised when a reward is claimed (never, until it is built).</summary>
public static class PopupClaimRewardHeaven
{
    public static event Action? OnClaimed;

    internal static void RaiseClaimed() => OnClaimed?.Invoke();
}
