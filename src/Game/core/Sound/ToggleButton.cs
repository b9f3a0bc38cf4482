using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>An on/off button: a press flips <see cref="IsOn"/> and raises <see cref="clickEvent"/>.</summary>
public sealed class ToggleButton : Component, IPointerDownHandler
{
    public bool isOn;

    public event Action? clickEvent;

    /// <summary>The state, read and written without raising anything.</summary>
    public bool IsOn
    {
        get => isOn;
        set => isOn = value;
    }

    public void OnPointerDown(PointerEventData e) => Press();

    /// <summary>What a pointer press does.</summary>
    public void Press()
    {
        isOn = !isOn;
        try { clickEvent?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"toggle '{name}'"); }
    }
}
