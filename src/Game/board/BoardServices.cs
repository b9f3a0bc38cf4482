using Core;
using Tessaril.Engine;
using Tessaril.Game.Art;

namespace Vantor;

/// <summary>
/// What the board asks of the rest of the game (score, vibration, sound, the weak-device test,
/// debug lines). Score and vibration go to the player profile when there is one, and clips play by name
/// through the sound manager; the level scene may wire them elsewhere.
/// </summary>
public static class BoardServices
{
    /// <summary>The clip name of the shooter's whoosh that follows the sound of a fall.</summary>
    public const string WhooshClip = "whoosh";

    public static Func<bool> IsDeviceWeak = () => false;
    public static Action<int> AddScore = s => Profile?.AddScore(s);
    public static Action<int> Vibrate = n => Profile?.OnVibrationBall(n);
    public static Action<string> PlayClip = clip => SoundMaster.Instance?.PlayClip(0f, Sounds.Named(clip));
    public static Action<string> DebugLog = m => RkDebug.Log(m);

    private static DadorudIdavud? Profile => DadorudIdavud.Instance is { IsAlive: true } p ? p : null;
}
