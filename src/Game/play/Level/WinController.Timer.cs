namespace Vantor;

public sealed partial class WinController
{
    private float _timerLength;
    private float _timerPassed;
    private float _timerLastTime;
    private bool _timerFirstUpdate = true;
    private bool _timerPaused = true;
    private int _timerWholePassed;

    /// <summary>True once a countdown exists (time limit of 1 or more).</summary>
    public bool HasTimer { get; private set; }

    private void InitTimer(int t)
    {
        if (t <= 0)
        {
            txtTimer?.Node.SetActive(false);
            txtMoves?.Node.SetActive(true);
            if (txtMoves != null) txtMoves.text = movesRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        HasTimer = true;
        _timerLength = t;
        timeRest = t;
        UseTimer = t <= 9999;
        if (UseTimer)
        {
            txtMoves?.Node.SetActive(false);
            txtTimer?.Node.SetActive(true);
        }
        else
        {
            txtTimer?.Node.SetActive(false);
            txtMoves?.Node.SetActive(true);
            if (txtMoves != null) txtMoves.text = movesRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Starts the countdown (the level-start sequence on timer levels).</summary>
    public void StartTimer()
    {
        if (HasTimer && _timerPassed < _timerLength) _timerPaused = false;
    }

    public bool IsTimerPassed => HasTimer && _timerLength <= _timerPassed;

    private void UpdateTimer(float gameTime)
    {
        if (_timerFirstUpdate)
        {
            _timerLastTime = gameTime;
            _timerFirstUpdate = false;
            OnTimerTick();
        }
        var elapsed = gameTime - _timerLastTime;
        _timerLastTime = gameTime;
        if (_timerPaused) return;
        _timerPassed += elapsed;
        if (_timerPassed - _timerWholePassed >= 1f)
        {
            _timerWholePassed = (int)MathF.Floor(_timerPassed);
            OnTimerTick();
        }
        if (_timerPassed >= _timerLength)
        {
            _timerPaused = true;
            if (GameResult == GameResult.None) CheckResult(false, false);
        }
    }

    private void OnTimerTick()
    {
        timeRest = (int)(_timerLength - _timerWholePassed);
        if (!timeLeftShowed && timeRest <= 30)
        {
            timeLeftShowed = true;
            ShowTimeLeftWarning?.Invoke();
        }
        if (txtTimer != null) txtTimer.text = timeRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
