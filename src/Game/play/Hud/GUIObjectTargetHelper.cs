using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Play;

/// <summary>A target counter of the header: its icon, and the first of the two numbers it is given.</summary>
public sealed class GUIObjectTargetHelper : Component
{
    public Image? icon;
    public Text? countText;
    public int shown, total;

    public void SetData(int collected, int toCollect)
    {
        shown = collected;
        total = toCollect;
        if (countText != null) countText.text = collected.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
