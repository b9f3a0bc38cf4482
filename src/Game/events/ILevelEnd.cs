using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>The running level's board as the event windows see it at the level's end.</summary>
public interface ILevelEnd
{
    /// <summary>The player quit from the pause popup; the Stairway board then runs the pause's action.</summary>
    bool IsQuitGameOnPause { get; set; }

    /// <summary>The pause popup's replay or home action, kept until the Stairway board has shown.</summary>
    Action? PauseAction { get; set; }

    void FillOrangeClosed();

    void StairwayClosed();

    void OnLoseGame();

    /// <summary>Back to a paused level: the pause ends and a timer level's clock goes on.</summary>
    void PlayOn();
}

internal static class LevelEnd
{
    /// <summary>The board of the running level; none once its scene has gone.</summary>
    public static ILevelEnd? Board => BoardLevel.Controller is ILevelEnd b && LiveObject.IsLive(BoardLevel.Controller) ? b : null;
}
