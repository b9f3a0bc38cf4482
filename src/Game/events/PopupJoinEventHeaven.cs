/*
 * Shows one of two faces depending on the Stairway's state: an invitation to start, or the wait
 * after a failed run. OnShow derives all the texts from that state and runs on opening and again
 * every frame, so the countdown moves and the popup changes face by itself when the wait ends. The
 * buttons wired in Build lead to the click handlers, which read the state afresh instead of
 * relying on what is displayed. The rules panel opens on top and swaps places with the banner ad.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Events;

/// <summary>
/// The Stairway's join popup: Start opens the board (whose matchmaking then runs); after a failed run it says
/// so, counts the 30-minute wait down and only closes.
/// </summary>
public sealed class PopupJoinEventHeaven : PopUpsController
{
    public Text? txtDes, txtBtn, txtTimer;
    public string strEventStart = "Win 7 levels in a row and get your big reward!";
    public string strWaitToBack = "You failed the event. It will start again soon!";
    public Node? popupTutorial;
    /// <summary>
    /// A result of OnShow, overwritten each frame, so setting it from elsewhere does not change the
    /// popup's state.
    /// </summary>
    public bool isStatWait;

    public static readonly NodeTemplate Template = new("PopupJoinEventHeaven", p => Build(p).Node);

    public override void RefreshWindow()
    {
        // Runs before the base refresh so that the texts already match the state.
        OnShow();
        base.RefreshWindow();
    }

    protected override void Update() => OnShow();

    /// <summary>The texts of the state: the wait and its countdown, or the start and the day's countdown.</summary>
    public void OnShow()
    {
        var s = DadorudIdavud.Instance?.stairwayToHeaven;
        if (s == null) return;
        // Only WaitingToBack selects the wait texts; every other state shows the start texts.
        isStatWait = s.EvenState == EventState.WaitingToBack;
        if (txtDes != null) txtDes.text = isStatWait ? strWaitToBack : strEventStart;
        if (txtBtn != null) txtBtn.text = isStatWait ? "OK" : "Start";
        if (txtTimer != null) txtTimer.text = isStatWait ? s.WaitTimeLeftText() : DayTimeLeft();
    }

    /// <summary>The home screen's day countdown (to 00:00 UTC), made here outside the map.</summary>
    public static string DayTimeLeft() =>
        EventsMap.Current is { } map ? map.StrTimeLeft : StairwayToHeaven.Clock(TimeSpanExtensions.GetTimeUntilNextHour(0));

    public void _OnClickPlay()
    {
        // Ignores a tap that arrives while the window is already closing, so the board is not
        // opened twice.
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // Only Prepare opens the board. In any other state, including the wait when the button
        // reads "OK", the tap just closes the popup.
        if (DadorudIdavud.Instance?.stairwayToHeaven.EvenState == EventState.Prepare) BubblesGuiController.Instance?.ShowPopupStairWayToHeaven();
        CloseWindow(true);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    public void _OnClickTutorial()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        popupTutorial?.SetActive(true);
        // The banner is taken down while the rules are open; _OnClickCloseTutorial shows it again.
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    public void _OnClickCloseTutorial()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        popupTutorial?.SetActive(false);
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    public static PopupJoinEventHeaven Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupJoinEventHeaven>(parent, "PopupJoinEventHeaven", new Vector2(620, 860), out var panel);
        WindowLook.Title(panel, "Stairway to Heaven");
        var sky = EventLook.Picture(panel.Node, "Sky", EventArt.Sky, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(540, 340), new Vector2(0.5f, 0f));
        for (int i = 0; i < 3; i++)
        {
            // Lays the stairs out to the right and upwards, as y grows downwards here: (-150,
            // 256), (0, 180), (150, 104). The cloud hangs 14 below its step.
            var at = new Vector2(-150 + i * 150, 256 - i * 76);
            EventLook.Picture(sky.Node, "Cloud" + i, EventArt.Cloud, new Vector2(0.5f, 0f), at + new Vector2(0, 30), new Vector2(160, 74));
            EventLook.Picture(sky.Node, "Step" + i, EventArt.Step, new Vector2(0.5f, 0f), at + new Vector2(0, 16), new Vector2(130, 36));
        }
        EventLook.Picture(sky.Node, "Trophy", EventArt.Trophy, new Vector2(0.5f, 0f), new Vector2(170, 40), new Vector2(140, 126));
        // Uses the spot of the first stair, so a change to the formula in the loop has to be
        // repeated here.
        EventLook.Picture(sky.Node, "Climber", EventArt.ClimberJump, new Vector2(0.5f, 0f), new Vector2(-150, 256), new Vector2(96, 112), new Vector2(0.5f, 1f));
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0f), new Vector2(540, 110), 34f);
        w.txtDes.rectTransform!.anchoredPosition = new Vector2(0, 500);
        w.txtTimer = EventLook.Pill(panel.Node, "Timer", EventArt.Clock, new Vector2(0.5f, 0f), new Vector2(260, 56), 32f);
        w.txtTimer.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 610);
        var play = WindowLook.Button(panel.Node, "Play", "Start", new Vector2(0.5f, 1f), new Vector2(280, 92));
        play.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -90);
        play.onClick += w._OnClickPlay;
        // The button's own label, kept so that OnShow can switch it between "Start" and "OK".
        w.txtBtn = play.Node.GetComponentInChildren<Text>();
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        EventLook.InfoButton(panel).onClick += w._OnClickTutorial;
        // The panel receives its close handler here, which hides it again through popupTutorial.
        w.popupTutorial = EventLook.RulesPanel(panel.Node, "How to play",
        [
            "Join the race and win 7 new levels in a row.",
            "Each win climbs one stair; a lost level ends the run.",
            "Everyone at the top shares 2000 coins!",
        ], w._OnClickCloseTutorial);
        return w;
    }
}
