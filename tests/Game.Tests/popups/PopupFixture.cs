using Vantor;

namespace Tessaril.Game.Tests.popups;

/// <summary>The test host with the scene's dispatcher on its canvas, recording the window sounds.</summary>
public sealed class PopupFixture : GameTestHost
{
    public readonly List<(AudioClip? Clip, bool Opening, float Delay)> Sounds = new();
    public readonly BubblesGuiController Gui;

    public PopupFixture()
    {
        BubblesGuiController.CountPopupOpening = 0;
        PopUpsController.PlayWindowSound = (clip, opening, delay) => Sounds.Add((clip, opening, delay));
        Gui = BubblesGuiController.Build();
        Host.Step(1f / 60f);
    }

    /// <summary>A window template of a plain panel with a button, made of the given window kind.</summary>
    public static NodeTemplate Template<T>(string name = "TestWindow", Action<T>? configure = null) where T : PopUpsController, new() =>
        new(name, parent =>
        {
            var w = WindowLook.Frame<T>(parent, name, new Vector2(400, 300), out var panel);
            WindowLook.Button(panel.Node, "Ok", "Ok", new Vector2(0.5f, 0.7f), new Vector2(200, 80));
            configure?.Invoke(w);
            return w.Node;
        });

    /// <summary>Presses and releases at a canvas point.</summary>
    public void Tap(Vector2 canvas)
    {
        var screen = Host.Screen.CanvasToScreen(canvas);
        Input.Press(screen);
        Host.Step(1f / 60f);
        Input.Release();
        Host.Step(1f / 60f);
    }

    public override void Dispose()
    {
        PopUpsController.PlayWindowSound = null;
        BubblesGuiController.CountPopupOpening = 0;
        base.Dispose();
    }
}
