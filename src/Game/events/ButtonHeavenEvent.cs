using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>The Stairway's home button: the run's stairs as a bar, and the wait's or the day's countdown.</summary>
public sealed class ButtonHeavenEvent : Component
{
    public Image? imgProcess;
    public Text? txtTimer;

    protected override void OnEnable() => OnShow();

    public void OnShow()
    {
        var s = DadorudIdavud.Instance?.stairwayToHeaven;
        if (s != null && imgProcess != null) imgProcess.fillAmount = s.WinMatch / (float)StairwayToHeaven.MaxWins;
    }

    protected override void Update()
    {
        var s = DadorudIdavud.Instance?.stairwayToHeaven;
        if (s == null || txtTimer == null) return;
        txtTimer.text = s.EvenState == EventState.WaitingToBack ? s.WaitTimeLeftText() : PopupJoinEventHeaven.DayTimeLeft();
    }

    /// <summary>Adds the bar and the countdown (in place of its caption) to a side button.</summary>
    public static ButtonHeavenEvent Attach(Node button)
    {
        var b = button.AddComponent<ButtonHeavenEvent>();
        b.imgProcess = EventBar.Add(button);
        b.txtTimer = button.Find("Caption")?.GetComponent<Text>();
        return b;
    }
}

/// <summary>A slim progress bar across the foot of a side button's icon.</summary>
public static class EventBar
{
    public static Image Add(Node button)
    {
        var fill = WindowLook.Bar(button, new Vector2(0.5f, 1f), new Vector2(84, 16));
        fill.Node.Parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -30);
        return fill;
    }
}
