using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Rewards;

/// <summary>One mode tab of the lucky wheel: its selected look, its title and the title's outline.</summary>
public class ItemTabs : Component
{
    public static readonly Color TitleOn = new(1f, 1f, 1f, 1f);
    public static readonly Color TitleOff = new(0.265f, 0.0954f, 0f, 1f);
    public static readonly Color TitleFreeOff = new(0.7265f, 0.695f, 0.695f, 1f);

    /// <summary>The outline colour the title shows while its tab is selected.</summary>
    public static readonly Color OutlineOn = new(0.42f, 0.16f, 0.02f, 1f);

    public Node? objSelected;
    public Text? txtTitle;

    /// <summary>The title's outline: on while the tab is selected.</summary>
    public Text? outline;

    public void ShowOn() => Look(true, TitleOn);

    public void ShowOff() => Look(false, TitleOff);

    public void OnSetStateBtnFree(bool on) => Look(on, on ? TitleOn : TitleFreeOff);

    private void Look(bool on, Color title)
    {
        objSelected?.SetActive(on);
        if (txtTitle != null) txtTitle.color = title;
        if (outline != null) outline.outline = on ? OutlineOn : null;
    }
}
