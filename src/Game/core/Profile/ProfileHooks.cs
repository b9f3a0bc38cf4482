namespace Vantor;

/// <summary>
/// What the profile needs of the level assets and the running level, set by the board and the shooter.
/// Until they are set the profile sees a complete level list of <see cref="DefaultLevelCount"/> levels.
/// </summary>
public static class ProfileHooks
{
    public const int DefaultLevelCount = 2700;

    /// <summary>Number of levels in the level list.</summary>
    public static Func<int>? LevelCount;

    /// <summary>Whether the level list is loaded.</summary>
    public static Func<bool>? HasLevelList;

    /// <summary>Whether the level asset of a 0-based level exists.</summary>
    public static Func<int, bool>? HasLevel;

    /// <summary>Whether the object catalogue is loaded.</summary>
    public static Func<bool>? HasCatalogue;

    /// <summary>Seconds the running level has been played.</summary>
    public static Func<float>? LevelPlayTime;

    internal static int GetLevelCount()
    {
        int n = LevelCount?.Invoke() ?? DefaultLevelCount;
        return n >= 2 ? n : DefaultLevelCount;
    }

    internal static bool LevelListPresent => HasLevelList?.Invoke() ?? true;
    internal static bool LevelPresent(int level) => HasLevel?.Invoke(level) ?? true;
    internal static bool CataloguePresent => HasCatalogue?.Invoke() ?? true;
    internal static float PlayTime => LevelPlayTime?.Invoke() ?? 0f;
}
