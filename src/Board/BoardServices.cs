namespace Vantor;

/// <summary>
/// What the board asks of the rest of the game: score, vibration, sound, debug lines, the collected
/// objects, the effects and tweens, and the shooter, level and header around it. The board's own defaults do nothing; the
/// game hands in its side when it loads and when the level scene is built.
/// </summary>
public static class BoardServices
{
    /// <summary>The clip name of the shooter's whoosh that follows the sound of a fall.</summary>
    public const string WhooshClip = "whoosh";

    public static Action<int> AddScore = null!;
    public static Action<int> Vibrate = null!;
    public static Action<string> PlayClip = null!;
    public static Action<string> DebugLog = null!;

    /// <summary>An object of that catalogue id was collected (popped, burst or fallen).</summary>
    public static Action<int> Collected = null!;

    /// <summary>The resources of the running host, where the catalogue and the level list are loaded from; null without one.</summary>
    public static Func<ResourceLoader?> Resources = null!;

    public static IBoardShooter Shooter = null!;
    public static IBoardLevel Level = null!;
    public static IBoardHeader Header = null!;
    public static IBoardEffects Effects = null!;
    public static IBoardMotion Motion = null!;

    static BoardServices() => UseDefaults();

    /// <summary>Wires every service to the board's own default, which does nothing.</summary>
    public static void UseDefaults()
    {
        AddScore = _ => { };
        Vibrate = _ => { };
        PlayClip = _ => { };
        DebugLog = _ => { };
        Collected = _ => { };
        Resources = () => null;
        Shooter = NoBoardLinks.Instance;
        Level = NoBoardLinks.Instance;
        Header = NoBoardLinks.Instance;
        Effects = NoBoardLinks.Instance;
        Motion = NoBoardLinks.Instance;
    }
}
