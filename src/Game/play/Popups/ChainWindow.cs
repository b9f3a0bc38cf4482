using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// A plain window of the win chain until its feature builds its own: a title, the one number it is
/// given and Continue, which closes it and hands on to the next window of the chain once.
/// </summary>
public abstract class ChainWindow : PopUpsController
{
    public Text? txtTitle;
    public Text? txtValue;
    public Button? btnContinue;

    private bool _handedOn;

    protected override void Awake() => CloseEvent += _ => HandOnOnce();

    public void _OnClickContinue()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    private void HandOnOnce()
    {
        if (_handedOn) return;
        _handedOn = true;
        HandOn();
    }

    /// <summary>What follows this window once it has closed.</summary>
    protected abstract void HandOn();

    protected void ShowValue(string text)
    {
        if (txtValue != null) txtValue.text = text;
    }

    /// <summary>The window's look: title band, the value line and Continue.</summary>
    public static T Build<T>(Node? parent, string name, string title) where T : ChainWindow, new()
    {
        var w = WindowLook.Frame<T>(parent, name, new Vector2(560, 420), out var panel);
        w.txtTitle = WindowLook.Title(panel, title);
        w.txtValue = WindowLook.Label(panel.Node, "Value", "", new Vector2(0.5f, 0.45f), new Vector2(480, 120), 40f);
        w.btnContinue = WindowLook.Button(panel.Node, "Continue", "Continue", new Vector2(0.5f, 0.8f), new Vector2(260, 90));
        w.btnContinue.onClick += w._OnClickContinue;
        return w;
    }
}
