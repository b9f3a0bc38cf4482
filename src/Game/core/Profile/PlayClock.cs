using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>The running level's shooter as the profile sees it.</summary>
public interface IPlayClock
{
    /// <summary>Whole seconds the running level has been played.</summary>
    int DurationPlay { get; }
}

public static class PlayClock
{
    private sealed class RunFields
    {
        public Component? Shooter;
    }

    /// <summary>The running level's shooter, set by it while it lives.</summary>
    public static Component? Shooter { get => RunState.Get<RunFields>().Shooter; set => RunState.Get<RunFields>().Shooter = value; }

    /// <summary>Whole seconds the shooter has played the running level; 0 without a live one.</summary>
    public static int Seconds => Shooter is IPlayClock clock && LiveObject.IsLive(Shooter) ? clock.DurationPlay : 0;
}
