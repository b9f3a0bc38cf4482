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
}
