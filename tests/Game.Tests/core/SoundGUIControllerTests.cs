/*
 * Drives the sound settings panel with scripted pointer input and checks that icons, buttons,
 * stored settings and sound manager agree. Panel builds the panel first, then the profile and the
 * manager it works on. Press clicks a control at its real place on the screen, and the audio
 * history then shows whether a click was heard. The host and its input are shared by the helpers
 * of one test and disposed after it.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class SoundGUIControllerTests : IDisposable
{
    private readonly GameTestHost _test = new();

    private HeadlessHost Host => _test.Host;
    private ScriptedInput Input => _test.Input;

    public void Dispose() => _test.Dispose();

    private HeadlessAudio Audio => (HeadlessAudio)Host.Audio.Backend;

    /// <summary>The panel on a canvas; the profile and the sound manager come a few frames later, as they may.</summary>
    private (SoundGUIController Gui, SoundMaster Sound, DadorudIdavud Profile) Panel(float volume = 1f)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var gui = SoundGUIController.Create(canvas);
        // These frames run with neither profile nor manager, so the panel must cope with their
        // absence and show music as on.
        Host.StepFrames(3);
        Assert.Equal(SoundArt.MusicOn, gui.musicIcon!.spriteName);

        // The volume has to be stored before the manager is created, because the manager takes its
        // starting volume from the prefs.
        Host.Prefs.SetFloat("vn_volume", volume);
        var profile = new Node("Profile", Host.Scenes.PersistentRoot).AddComponent<DadorudIdavud>();
        var sound = new Node("SoundMaster", Host.Scenes.PersistentRoot).AddComponent<SoundMaster>();
        sound.buttonClick = Sounds.Click;
        Host.StepFrames(3);
        return (gui, sound, profile);
    }

    private void Press(Component target)
    {
        // The centre is in canvas units while the input expects screen units, hence the
        // conversion. Frames pass both while pressed and after the release, so the interface sees
        // two separate states.
        var centre = target.GetComponent<RectTransform>()!.CanvasCenter;
        Input.Press(Host.Screen.CanvasToScreen(centre));
        Host.StepFrames(2);
        Input.Release();
        Host.StepFrames(2);
    }

    [Theory]
    [InlineData(0.95f, true, 1f)]
    [InlineData(0.05f, false, 0f)]
    [InlineData(0.5f, true, 0.6f)]
    public void The_volume_buttons_step_a_tenth_within_0_to_1_without_a_click(float start, bool plus, float expected)
    {
        var (gui, sound, _) = Panel(start);
        Assert.Equal(start, gui.volumeSlider!.fillAmount);
        Press(gui.Node.Find(plus ? "Plus" : "Minus")!.GetComponent<RectTransform>()!);
        // 0.95 plus 0.1 stops at 1, 0.05 minus 0.1 stops at 0, and 0.5 plus 0.1 gives 0.6.
        // Manager, slider and prefs must all hold the same result.
        Assert.Equal(expected, sound.Volume, 5);
        Assert.Equal(expected, gui.volumeSlider.fillAmount, 5);
        Assert.Equal(expected, Host.Prefs.GetFloat("vn_volume"), 5);
        Assert.DoesNotContain(Audio.History, p => !p.Music);
    }

    [Fact]
    public void The_toggles_switch_music_sound_and_vibration_with_a_click_and_show_it()
    {
        var (gui, sound, profile) = Panel();
        Assert.False(profile.VibrationState);
        Assert.Equal(SoundArt.VibrationOff, gui.vibrationIcon!.spriteName);

        Press(gui.musicButton!);
        Assert.False(sound.MusicOn);
        Assert.Equal((SoundArt.MusicOff, false), (gui.musicIcon!.spriteName, gui.musicButton!.IsOn));
        // The whole history can be compared because the manager was given no tracks, so no music
        // start is mixed in.
        Assert.Equal(["click"], Audio.History.Select(p => p.Clip));

        Press(gui.vibrationBtn!);
        Assert.True(profile.VibrationState);
        Assert.Equal((SoundArt.VibrationOn, true), (gui.vibrationIcon.spriteName, gui.vibrationBtn!.IsOn));

        Press(gui.soundButton!);
        Assert.False(sound.SoundOn);
        // The default passed here is 1, so reading 0 proves that the setting was really written.
        Assert.Equal(0, Host.Prefs.GetInt("vn_soundon", 1));
        Assert.Equal((SoundArt.SoundOff, false), (gui.soundIcon!.spriteName, gui.soundButton!.IsOn));

        // Sound off: the next press gives no click.
        Press(gui.musicButton);
        Assert.True(sound.MusicOn);
        // Four presses give three clicks: music, vibration and the sound toggle itself, which
        // still clicks as it switches sound off.
        Assert.Equal(3, Audio.History.Count(p => p.Clip == "click"));
    }
}
