using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Events;

/// <summary>
/// Asked before the pause popup leaves a level of a running Stairway run: Quit fails the run and shows the
/// board (whose closing then replays or goes home as the pause popup chose); Play on goes back to the level.
/// </summary>
public sealed class PopupQuitLevel : PopUpsController
{
    public Text? txtWinMatch;

    /// <summary>Raised with false when the player stays in the level.</summary>
    public static event Action<bool>? OnConfirmQuit { add => S.OnConfirmQuit += value; remove => S.OnConfirmQuit -= value; }

    public static readonly NodeTemplate Template = new("PopupQuitLevel", p => Build(p).Node);

    public override void RefreshWindow()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        var wins = DadorudIdavud.Instance?.stairwayToHeaven.WinMatch ?? 0;
        if (txtWinMatch != null) txtWinMatch.text = wins.ToString(CultureInfo.InvariantCulture) + " / " + StairwayToHeaven.MaxWins.ToString(CultureInfo.InvariantCulture);
        base.RefreshWindow();
    }

    public void _OnClickQuit()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        if (LevelEnd.Board is { } board) board.IsQuitGameOnPause = true;
        DadorudIdavud.Instance?.stairwayToHeaven.OnLose();
        BubblesGuiController.Instance?.ShowPopupStairWayToHeaven();
        CloseWindow(true);
    }

    /// <summary>Back to the level: the pause ends, so play time and a timer level's clock go on.</summary>
    public void _OnClickPlayOn()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var handlers = S.OnConfirmQuit;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<bool>)d)(false); }
                catch (Exception e) { Log.Exception(e, "quit level: confirm subscriber"); }
            }
        LevelEnd.Board?.PlayOn();
        CloseWindow(true);
    }

    public static PopupQuitLevel Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupQuitLevel>(parent, "PopupQuitLevel", new Vector2(580, 640), out var panel);
        WindowLook.Title(panel, "Are you sure?");
        EventLook.Picture(panel.Node, "Climber", EventArt.ClimberFall, new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(120, 140));
        WindowLook.Label(panel.Node, "Message", "If you leave now you will fail the Stairway to Heaven event!", new Vector2(0.5f, 0f), new Vector2(500, 110), 32f)
            .rectTransform!.anchoredPosition = new Vector2(0, 310);
        w.txtWinMatch = EventLook.Pill(panel.Node, "Wins", HomeArt.SideHeaven, new Vector2(0.5f, 0f), new Vector2(240, 64));
        w.txtWinMatch.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 420);
        var quit = WindowLook.Button(panel.Node, "Quit", "Quit", new Vector2(0.28f, 1f), new Vector2(220, 88), WindowLook.Pill.Red);
        quit.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -80);
        quit.onClick += w._OnClickQuit;
        var stay = WindowLook.Button(panel.Node, "PlayOn", "Play on", new Vector2(0.72f, 1f), new Vector2(220, 88));
        stay.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -80);
        stay.onClick += w._OnClickPlayOn;
        WindowLook.CloseButton(panel).onClick += w._OnClickPlayOn;
        return w;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<bool>? OnConfirmQuit;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
