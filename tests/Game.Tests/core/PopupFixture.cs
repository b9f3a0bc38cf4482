using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

/// <summary>The test host with the sound manager and the scene's dispatcher on its canvas.</summary>
public sealed class PopupFixture : GameTestHost
{
    public readonly SoundMaster Sound;
    public readonly BubblesGuiController Gui;

    public PopupFixture()
    {
        BubblesGuiController.CountPopupOpening = 0;
        Sound = new Node("SoundMaster", Host.Scenes.PersistentRoot).AddComponent<SoundMaster>();
        Sound.openWindow = new AudioClip("window open", new float[4410]);
        Sound.closeWindow = new AudioClip("window close", new float[4410]);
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

    /// <summary>The one-shots heard so far, with the time they started.</summary>
    public List<HeadlessAudio.Played> Heard => ((HeadlessAudio)Host.Audio.Backend).History.Where(p => !p.Music).ToList();

    public override void Dispose()
    {
        BubblesGuiController.CountPopupOpening = 0;
        base.Dispose();
    }
}
