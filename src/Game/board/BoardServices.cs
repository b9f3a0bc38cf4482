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

    public static Action<int> AddScore = null!;
    public static Action<int> Vibrate = null!;
    public static Action<string> PlayClip = null!;
    public static Action<string> DebugLog = null!;

    static BoardServices() => UseDefaults();

    /// <summary>Wires every service to the board's own default.</summary>
    public static void UseDefaults()
    {
        AddScore = s => Profile?.AddScore(s);
        Vibrate = n => Profile?.OnVibrationBall(n);
        PlayClip = clip => SoundMaster.Instance?.PlayClip(0f, Sounds.Named(clip));
        DebugLog = m => RkDebug.Log(m);
    }

    private static DadorudIdavud? Profile => DadorudIdavud.Instance is { IsAlive: true } p ? p : null;
}
