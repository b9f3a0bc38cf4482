using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The settings window: the sound panel (music, sound, vibration and volume) and a close button.</summary>
public class PopupSettings : PopUpsController
{
    /// <summary>Size of the sound panel the window holds.</summary>
    public static readonly Vector2 SoundPanelSize = SoundGUIController.PanelSize;

    public Node? soundPanel;

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    public static Node Build(Node? parent)
    {
        var window = WindowLook.Frame<PopupSettings>(parent, "SettingsWindow", new Vector2(620, 520 + AccountTemplates.AccountPanelHeight), out var panel);
        WindowLook.Title(panel, "Settings");
        var body = new Node("Body", panel.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 80 + SoundPanelSize.Y / 2), SoundPanelSize);
        window.soundPanel = AddSoundPanel(body.Node);
        AccountTemplates.AddAccountPanel(panel.Node, new Vector2(0.5f, 0f), new Vector2(0, 80 + SoundPanelSize.Y + 10 + AccountTemplates.AccountPanelHeight / 2));
        WindowLook.CloseButton(panel).onClick += window._OnClickClose;
        return window.Node;
    }

    /// <summary>The sound settings' panel, in the body.</summary>
    private static Node AddSoundPanel(Node body) => SoundGUIController.Create(body, nameof(SoundGUIController)).Node;
}
