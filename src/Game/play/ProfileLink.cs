namespace Vantor;

/// <summary>The few things level play reads and writes of the player profile, in one place.</summary>
internal static class ProfileLink
{
    private static int _score;

    /// <summary>The running level, 0-based.</summary>
    public static int CurrentLevel { get; set; }

    /// <summary>Whether saved counts are read and written.</summary>
    public static bool SaveData { get; set; } = true;

    public static int LevelScore => _score;

    /// <summary>Adds to the running level's score, never below 0.</summary>
    public static void AddScore(int scores) => _score = Math.Max(0, _score + scores);

    public static void SetScore(int score) => _score = Math.Max(0, score);

    public static void PassLevel() { }

    public static void LoseLevel() { }

    public static bool VibrationOn => false;
}
