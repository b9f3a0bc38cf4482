using Tessaril.Engine;

namespace Vantor;

/// <summary>
/// What the board asks of the rest of the game (score, vibration, sound, the weak-device test,
/// debug lines). Defaults are quiet; the level scene wires them to the profile and the sound manager.
/// </summary>
public static class BoardServices
{
    public static Func<bool> IsDeviceWeak = () => false;
    public static Action<int> AddScore = _ => { };
    public static Action<int> Vibrate = _ => { };
    public static Action<string> PlayClip = _ => { };
    public static Action<string> DebugLog = m => RkDebug.Log(m);
}
