// Thin stand-ins of the event buttons of the home screen's left column, until the events' windows are built:
// each opens the dispatcher's placeholder through the column.

/// <summary>The Treasures Hunt button.</summary>
public sealed class ButtonTreasures : Component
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
