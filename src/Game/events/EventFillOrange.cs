using Vantor;

/// <summary>The Fill Orange event: open once 20 levels are passed.</summary>
public static class EventFillOrange
{
    public const int LevelsToOpen = 20;

    public static bool IsEventOpened
    {
        get
        {
            var p = DadorudIdavud.Instance;
            return LiveObject.IsLive(p) && p!.TopPassedLevel + 1 >= LevelsToOpen;
        }
    }

    /// <summary>The info window has opened by itself once (never cleared).</summary>
    public static bool IsShowFirst
    {
        get => CustomPlayerPrefs.GetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, 0) == 1;
        set => CustomPlayerPrefs.SetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, value ? 1 : 0);
    }
}
