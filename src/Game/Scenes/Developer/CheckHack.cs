using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Scenes;

/// <summary>
/// The hidden tap target that opens the developer panel: the 5th to 7th tap in a row each open it, the
/// 10th starts the count again. It also shows the scene's developer widgets when the saved int
/// "isShowDebug" is 1. Made only in a --developer run.
/// </summary>
public sealed class CheckHack : Component
{
    /// <summary>The opening window of tap counts (before the tap) and the count that starts again.</summary>
    public const int OpenFrom = 4, OpenTo = 6, ResetAt = 10;

    public int indexHack;
    public UIHack? uiHack;
    public Node? objDebugs;

    protected override void Start() => objDebugs?.SetActive(CustomPlayerPrefs.GetInt(SavedKeys.ShowDebug, 0) == 1);

    /// <summary>A tap on the hidden target.</summary>
    public void OnClickOpenHack()
    {
        int c = indexHack;
        indexHack = c + 1;
        if (c >= OpenFrom && c <= OpenTo)
        {
            ShowUIHack();
            return;
        }
        if (indexHack >= ResetAt) indexHack = 0;
    }

    /// <summary>A second trigger: opens the panel while the count stands one above the opening window.</summary>
    public void OpenDebug()
    {
        if (indexHack >= OpenFrom + 1 && indexHack <= OpenTo + 1) ShowUIHack();
        else if (indexHack > OpenTo + 1) indexHack = 0;
    }

    public void ShowUIHack()
    {
        if (uiHack is { IsAlive: true } panel) panel._Init();
    }
}

/// <summary>The developer pause: P flips it; the time scale is written only when it flips.</summary>
public sealed class Pauser : Component
{
    public bool paused;

    protected override void Update()
    {
        if (Host.Ui.FocusedInput != null || !Host.Input.KeyUp(Key.P)) return;
        paused = !paused;
        Host.Time.TimeScale = paused ? 0f : 1f;
    }
}
