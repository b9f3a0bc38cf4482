using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>The few things level play reads and writes of the player profile, in one place.</summary>
internal static class ProfileLink
{
    // Score of the running level when no profile object is in the scene (tests, a bare level scene).

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    /// <summary>The running level, 0-based.</summary>
    public static int CurrentLevel
    {
        get => DadorudIdavud.CurrentLevel;
        set => DadorudIdavud.CurrentLevel = value;
    }

    /// <summary>Whether saved counts are read and written: only while the profile exists and saves.</summary>
    public static bool SaveData => Profile is { saveData: true };

    public static int LevelScore => Profile?.LevelScore ?? S._score;

    /// <summary>Adds to the running level's score, never below 0.</summary>
    public static void AddScore(int scores)
    {
        if (Profile is { } p) p.AddScore(scores);
        else S._score = Math.Max(0, S._score + scores);
    }

    public static void SetScore(int score)
    {
        if (Profile is { } p) p.SetScore(score);
        else S._score = Math.Max(0, score);
    }

    /// <summary>Records the won level; true when it unlocked a new level.</summary>
    public static bool PassLevel()
    {
        if (Profile is not { } p) return false;
        p.PassLevel(out var openNew, out _);
        return openNew;
    }

    public static void LoseLevel() => Profile?.SetLooseAtLevel();

    public static bool VibrationOn => Profile?.VibrationState ?? false;

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public int _score;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
