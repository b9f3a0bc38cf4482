namespace Vantor;

/// <summary>
/// What the level interface asks of the in-level tutorial: whether a lesson is open, whether its
/// current step waits for a booster tap, and the calls that move it on. Until the tutorial panel
/// is in the level no lesson is ever open.
/// </summary>
internal static class TutorialLink
{
    /// <summary>A lesson step (or its info window) is on screen.</summary>
    public static bool IsOpen => false;

    /// <summary>The level's current step waits for a booster tap.</summary>
    public static bool StepAsksBoosterClick(int level) => false;

    /// <summary>The current step shows the tutorial's info window, with its text and picture.</summary>
    public static bool StepOpensCommonPopup(int level, out string text, out string? picture)
    {
        text = "";
        picture = null;
        return false;
    }

    /// <summary>The tutorial's own info window, when the scene has one.</summary>
    public static PopupCommon? CommonPopup => null;

    public static bool IsTutorialDone(int level) => true;

    public static void CloseTutorial() { }

    public static void OnShowTutorialStep(int level) { }

    public static void ChangeBackGroundTutorial(bool show, bool second) { }
}
