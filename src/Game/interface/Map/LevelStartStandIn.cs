using System.Globalization;

namespace Vantor;

/// <summary>
/// The level-start window until the real one is built: the chosen level's number, Play (which loads the
/// level scene through the loader) and Close.
/// </summary>
public sealed class LevelStartStandIn : PopupPlaceholder
{
    public static readonly NodeTemplate Template = new("PlayGameLv", Build);

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        if (title != null) title.text = "Level " + (DadorudIdavud.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void _OnClickPlay()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
        SceneLoader.Instance?.LoadScene(MapController.Instance?.gameSceneOffset ?? LevelScene.BuildIndex);
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<LevelStartStandIn>(parent, "PlayGameLv", new Vector2(560, 420), out var panel);
        w.title = WindowLook.Title(panel, "Level");
        WindowLook.Label(panel.Node, "Message", "Ready?", new Vector2(0.5f, 0.42f), new Vector2(480, 100), 40f);
        WindowLook.Button(panel.Node, "Play", "Play", new Vector2(0.5f, 0.76f), new Vector2(280, 100)).onClick += w._OnClickPlay;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }
}
