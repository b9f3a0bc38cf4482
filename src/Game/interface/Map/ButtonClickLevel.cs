using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Interface;

/// <summary>The Play button of the home screen: "Level N" for the saved level to play next, and its level-start popup.</summary>
public sealed class ButtonClickLevel : Component
{
    public Text? txtLevel;
    public Button? button;
    private bool _started;

    protected override void Start()
    {
        if (button != null) button.onClick += _OnClickPlayGameLv;
        _started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    /// <summary>
    /// Holds the saved level to play next within the map's levels (1 to N), writing a held value back, and
    /// shows it; with no level at all the button is inactive.
    /// </summary>
    public void Refresh()
    {
        int limit = MapController.LevelLimit;
        int index = VariableSystem.indexLevelPlaying;
        int held = Math.Clamp(index, 1, Math.Max(1, limit));
        if (held != index)
        {
            Log.Warning($"the level to play next ({index}) is outside 1..{limit}; it is now {held}");
            VariableSystem.indexLevelPlaying = held;
        }
        if (txtLevel != null) txtLevel.text = "Level " + held.ToString(CultureInfo.InvariantCulture);
        if (button != null) button.interactable = limit > 0;
    }

    public void _OnClickPlayGameLv()
    {
        if (MapController.LevelLimit <= 0) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Refresh();
        DadorudIdavud.CurrentLevel = VariableSystem.indexLevelPlaying - 1;
        BubblesGuiController.Instance?.ShowPlayGameLv();
    }
}
