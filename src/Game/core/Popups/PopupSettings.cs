namespace Vantor;

/// <summary>The settings window: the sound panel (music, sound, vibration and volume) and a close button.</summary>
public class PopupSettings : PopUpsController
{
    /// <summary>Size of the sound panel the window holds.</summary>
    public static readonly Vector2 SoundPanelSize = new(560, 400);

    public Node? soundPanel;

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    public static Node Build(Node? parent)
    {
        var window = WindowLook.Frame<PopupSettings>(parent, "SettingsWindow", new Vector2(620, 600 + AccountTemplates.AccountPanelHeight), out var panel);
        WindowLook.Title(panel, "Settings");
        var body = new Node("Body", panel.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 90 + SoundPanelSize.Y / 2), SoundPanelSize);
        window.soundPanel = AddSoundPanel(body.Node);
        AccountTemplates.AddAccountPanel(panel.Node, new Vector2(0.5f, 0f), new Vector2(0, 90 + SoundPanelSize.Y + 20 + AccountTemplates.AccountPanelHeight / 2));
        WindowLook.CloseButton(panel).onClick += window._OnClickClose;
        return window.Node;
    }

    /// <summary>The sound settings' panel, filling the body.</summary>
    private static Node AddSoundPanel(Node body)
    {
        var node = new Node("SoundGUIController", body);
        node.AddComponent<RectTransform>().Stretch();
        WindowLook.Label(node, "Note", "Music, sound and vibration", new Vector2(0.5f, 0.5f), new Vector2(520, 120), 34f);
        return node;
    }
}
