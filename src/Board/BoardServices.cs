using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Board;

/// <summary>
/// What the board asks of the rest of the game: score, vibration, sound, debug lines, the collected
/// objects, the effects and tweens, and the shooter, level and header around it. The board's own defaults do nothing; the
/// game hands in its side when it loads and when the level scene is built.
/// </summary>
public static class BoardServices
{
    /// <summary>The clip name of the shooter's whoosh that follows the sound of a fall.</summary>
    public const string WhooshClip = "whoosh";

    public static Action<int> AddScore { get => S.AddScore; set => S.AddScore = value; }
    public static Action<int> Vibrate { get => S.Vibrate; set => S.Vibrate = value; }
    public static Action<string> PlayClip { get => S.PlayClip; set => S.PlayClip = value; }
    public static Action<string> DebugLog { get => S.DebugLog; set => S.DebugLog = value; }

    /// <summary>An object of that catalogue id was collected (popped, burst or fallen).</summary>
    public static Action<int> Collected { get => S.Collected; set => S.Collected = value; }

    /// <summary>The resources of the running host, where the catalogue and the level list are loaded from; null without one.</summary>
    public static Func<ResourceLoader?> Resources { get => S.Resources; set => S.Resources = value; }

    public static IBoardShooter Shooter { get => S.Shooter; set => S.Shooter = value; }
    public static IBoardLevel Level { get => S.Level; set => S.Level = value; }
    public static IBoardHeader Header { get => S.Header; set => S.Header = value; }
    public static IBoardEffects Effects { get => S.Effects; set => S.Effects = value; }
    public static IBoardMotion Motion { get => S.Motion; set => S.Motion = value; }

    // What every run starts with besides the board's own defaults: the game's side, handed in once
    // when the game's code loads.
    private static Action? _gameSide;

    /// <summary>Wires every service of this run to the board's own default, which does nothing.</summary>
    public static void UseDefaults() => RunState.Owner.Set(new RunFields { Wired = true });

    /// <summary>Each run starts with the services that wire sets (the game's side), over the board's defaults.</summary>
    public static void WireEachRun(Action wire) => _gameSide = wire;

    /// <summary>This type's part of the run's state: the board's defaults, then the game's side.</summary>
    private sealed class RunFields
    {
        public bool Wired;
        public Action<int> AddScore = _ => { };
        public Action<int> Vibrate = _ => { };
        public Action<string> PlayClip = _ => { };
        public Action<string> DebugLog = _ => { };
        public Action<int> Collected = _ => { };
        public Func<ResourceLoader?> Resources = () => null;
        public IBoardShooter Shooter = NoBoardLinks.Instance;
        public IBoardLevel Level = NoBoardLinks.Instance;
        public IBoardHeader Header = NoBoardLinks.Instance;
        public IBoardEffects Effects = NoBoardLinks.Instance;
        public IBoardMotion Motion = NoBoardLinks.Instance;
    }

    private static RunFields S
    {
        get
        {
            var s = RunState.Get<RunFields>();
            if (!s.Wired)
            {
                s.Wired = true;
                _gameSide?.Invoke();
            }
            return s;
        }
    }
}
