using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Rewards;

/// <summary>
/// Plays a mini-game's rounds: sets the game up, starts a round when one is allowed and keeps
/// <see cref="spinning"/> set until its owner clears it (the package never does).
/// </summary>
public class MiniGame_Controller : Component
{
    public MiniGame? miniGame;
    public bool startGameOnEnable;
    public bool spinning;
    public int mNumFreeRounds, mNumPayedRounds;
    public bool mIsPlaying;
    public bool EndPayRound;

    private Host? _host;

    public bool Spinning => spinning;

    protected override void OnEnable()
    {
        _host = Host;
        _host.OnPause += OnApplicationPause;
        if (startGameOnEnable && !spinning) Init();
    }

    protected override void OnDisable()
    {
        if (_host != null) _host.OnPause -= OnApplicationPause;
        _host = null;
    }

    /// <summary>Back from a pause the game is laid out again, unless a round is flagged.</summary>
    private void OnApplicationPause(bool paused)
    {
        if (!paused && !spinning) Init();
    }

    private void Init()
    {
        mIsPlaying = true;
        miniGame?.SetupGame();
        if (mIsPlaying && miniGame != null && !miniGame.CanPlayAnotherRound()) StopGame();
    }

    public virtual void StopGame() => mIsPlaying = false;

    public virtual void ResetGame()
    {
        StopGame();
        Init();
    }

    public void InitMinigame()
    {
        if (!spinning) Init();
    }

    public void StartGame() => Init();

    public void OnReadyForNextRound()
    {
        if (mIsPlaying && miniGame != null && !miniGame.CanPlayAnotherRound()) StopGame();
    }

    public void ValidateRound()
    {
        if (mIsPlaying) AllowRound();
        else miniGame?.CancelRound();
    }

    /// <summary>Starts a round unless one runs.</summary>
    public void AllowRound()
    {
        if (spinning) return;
        miniGame?.StartRound();
        spinning = true;
    }

    public void DenyRound() => miniGame?.CancelRound();
}
