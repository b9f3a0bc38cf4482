using Vantor;

/// <summary>
/// The Stairway to Heaven board (a plain stand-in): the wins of the day, then Continue. Closing it hands
/// on to the victory window while the event is playing, ends the level as lost while it waits, and
/// leaves the level after a quit from the pause window.
/// </summary>
public sealed class PopupStairToHeaven : ChainWindow
{
    public static readonly NodeTemplate Template =
        new("PopupStairToHeaven", p => Build<PopupStairToHeaven>(p, "PopupStairToHeaven", "Stairway to Heaven").Node);

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        var wins = DadorudIdavud.Instance?.stairwayToHeaven.WinMatch ?? 0;
        ShowValue("Wins today " + wins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void HandOn()
    {
        var board = GameBoard.Instance;
        if (board == null) return;
        if (board.IsQuitGameOnPause)
        {
            GameBoard.OnActionPause?.Invoke();
            return;
        }
        switch (DadorudIdavud.Instance?.stairwayToHeaven.EvenState)
        {
            case EventState.Playing: board.OnWinPopupClosed(WinPopup.Stairway); break;
            case EventState.WaitingToBack: board.OnLoseGame(); break;
        }
    }
}
