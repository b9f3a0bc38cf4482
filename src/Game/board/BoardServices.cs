using Core;
using Tessaril.Engine;
using Tessaril.Game.Art;

namespace Vantor;

/// <summary>
/// What the board asks of the rest of the game (score, vibration, sound,
/// debug lines). Score and vibration go to the player profile when there is one, and clips play by name
/// through the sound manager; the level scene may wire them elsewhere.
/// </summary>
public static class BoardServices
{
    /// <summary>The clip name of the shooter's whoosh that follows the sound of a fall.</summary>
    public const string WhooshClip = "whoosh";

    public static Action<int> AddScore { get => S.AddScore; set => S.AddScore = value; }
    public static Action<int> Vibrate { get => S.Vibrate; set => S.Vibrate = value; }
    public static Action<string> PlayClip { get => S.PlayClip; set => S.PlayClip = value; }
    public static Action<string> DebugLog { get => S.DebugLog; set => S.DebugLog = value; }

    /// <summary>Wires every service to the board's own default.</summary>
    public static void UseDefaults() => RunState.Owner.Set(new RunFields());

    private static DadorudIdavud? Profile => DadorudIdavud.Instance is { IsAlive: true } p ? p : null;

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<int> AddScore = s => Profile?.AddScore(s);
        public Action<int> Vibrate = n => Profile?.OnVibrationBall(n);
        public Action<string> PlayClip = clip => SoundMaster.Instance?.PlayClip(0f, Sounds.Named(clip));
        public Action<string> DebugLog = m => RkDebug.Log(m);
    }

    private static RunFields S => RunState.Get<RunFields>();
}
