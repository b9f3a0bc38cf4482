/*
 * Runs the level's countdown and chooses whether the clock or the moves text is shown. The
 * constructor calls InitTimer after setting movesRest, because ShowMoves prints it. While UseTimer
 * is true, Update passes frame time through UpdateTimer, and the timer's events come back to
 * OnTimerTick and CheckResult.
 */
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

public sealed partial class WinController
{
    /// <summary>The level's countdown; present when the time limit is 1 or more.</summary>
    public SessionTimer? Timer;

    private void InitTimer(int t)
    {
        if (t <= 0)
        {
            txtTimer?.Node.SetActive(false);
            ShowMoves();
            return;
        }
        Timer = new SessionTimer(t);
        timeRest = t;
        Timer.TickRestFullSecondsEvent += OnTimerTick;
        Timer.TimePassedEvent += () =>
        {
            if (GameResult == GameResult.None) CheckResult(false, false);
        };
        // Above 9999 the timer exists, but Update doesn't feed it while UseTimer is false, so
        // moves limit the level: 9999 shows the clock, 10000 the moves.
        UseTimer = t <= 9999;
        if (UseTimer)
        {
            txtMoves?.Node.SetActive(false);
            txtTimer?.Node.SetActive(true);
        }
        else
        {
            txtTimer?.Node.SetActive(false);
            ShowMoves();
        }
    }

    private void ShowMoves()
    {
        txtMoves?.Node.SetActive(true);
        if (txtMoves != null) txtMoves.text = movesRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Starts the countdown (the level-start sequence on timer levels).</summary>
    public void StartTimer() => Timer?.Start();

    public bool IsTimerPassed => Timer != null && Timer.IsTimePassed();

    private void UpdateTimer(float gameTime) => Timer?.Update(gameTime);

    private void OnTimerTick(float rest)
    {
        timeRest = (int)rest;
        // The flag keeps the warning to one showing; a 20-second level gets it on its first tick.
        if (!timeLeftShowed && timeRest <= 30)
        {
            timeLeftShowed = true;
            ShowTimeLeftWarning?.Invoke();
        }
        if (txtTimer != null) txtTimer.text = timeRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
