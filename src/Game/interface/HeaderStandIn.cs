using Tessaril.Engine;

namespace Vantor;

/// <summary>One target counter of the level header.</summary>
public partial class GUIObjectTargetHelper
{
    public int shown;
    public int total;

    /// <summary>Shows the first number.</summary>
    public void SetData(int current, int all)
    {
        shown = current;
        total = all;
    }
}

/// <summary>The level header; the board refreshes its ball counter.</summary>
public partial class HeaderGUIController : Component
{
    public static HeaderGUIController? Instance;

    public GUIObjectTargetHelper targetquantityBall = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
