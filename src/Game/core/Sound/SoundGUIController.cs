using System.Collections;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>
/// The sound part of a settings window: music, sound and vibration toggles and a volume bar with minus
/// and plus buttons. <see cref="Create"/> builds the panel under any parent.
/// </summary>
public sealed class SoundGUIController : Component
{
    public const float VolumeStep = 0.1f;

    /// <summary>The size of the panel <see cref="Create"/> builds, in canvas units.</summary>
    public static readonly Vector2 PanelSize = new(560, 400);

    public Image? volumeSlider;
    public ToggleButton? soundButton, musicButton, vibrationBtn;
    public Image? musicIcon, soundIcon, vibrationIcon;
    public string musicOnIconSprite = SoundArt.MusicOn, musicOffIconSprite = SoundArt.MusicOff;
    public string soundOnIconSprite = SoundArt.SoundOn, soundOffIconSprite = SoundArt.SoundOff;

    /// <summary>The vibration icon by the vibration state, 0 off and 1 on.</summary>
    public string[] arrSttViration = [SoundArt.VibrationOff, SoundArt.VibrationOn];

    private static SoundMaster? Sound => SoundMaster.Instance;
    private static DadorudIdavud? Profile => DadorudIdavud.Instance is { IsAlive: true } p ? p : null;

    protected override void Start()
    {
        if (musicButton != null) musicButton.clickEvent += MusikButtonClick;
        if (soundButton != null) soundButton.clickEvent += SoundButtonClick;
        if (vibrationBtn != null) vibrationBtn.clickEvent += _OnClickVibration;
        StartCoroutine(RefreshWhenReady());
    }

    private IEnumerator RefreshWhenReady()
    {
        while (Sound == null) yield return null;
        yield return null;
        RefreshSound();
    }

    /// <summary>Shows the sound manager's settings and the profile's vibration state.</summary>
    public void RefreshSound()
    {
        var sound = Sound;
        if (sound == null) return;
        bool vibration = Profile?.VibrationState ?? false;
        if (volumeSlider != null) volumeSlider.fillAmount = sound.Volume;
        if (musicIcon != null) musicIcon.spriteName = sound.MusicOn ? musicOnIconSprite : musicOffIconSprite;
        if (soundIcon != null) soundIcon.spriteName = sound.SoundOn ? soundOnIconSprite : soundOffIconSprite;
        if (vibrationIcon != null && arrSttViration.Length > 1) vibrationIcon.spriteName = arrSttViration[vibration ? 1 : 0];
        if (soundButton != null) soundButton.IsOn = sound.SoundOn;
        if (musicButton != null) musicButton.IsOn = sound.MusicOn;
        if (vibrationBtn != null) vibrationBtn.IsOn = vibration;
    }

    public void MusikButtonClick()
    {
        Profile?.OnVibrationButton();
        Sound?.SetMusic(!Sound.MusicOn);
        RefreshSound();
    }

    public void SoundButtonClick()
    {
        Profile?.OnVibrationButton();
        Sound?.SetSound(!Sound.SoundOn);
        RefreshSound();
    }

    public void _OnClickVibration()
    {
        var profile = Profile;
        profile?.OnVibrationButton();
        if (profile != null) profile.VibrationState = !profile.VibrationState;
        RefreshSound();
    }

    /// <summary>The plus (or minus) volume button: a tenth louder (or softer), within 0..1; no click.</summary>
    public void VolumeButton_Click(bool plus = true)
    {
        var sound = Sound;
        if (sound == null) return;
        sound.SetVolume(Math.Clamp(sound.Volume + (plus ? VolumeStep : -VolumeStep), 0f, 1f));
        if (volumeSlider != null) volumeSlider.fillAmount = sound.Volume;
    }

    /// <summary>
    /// Builds the panel (<see cref="PanelSize"/>, centred on its parent; move it through its
    /// <see cref="RectTransform"/>): the three toggles with their names on top, the volume row below.
    /// Text is dark, for a light window panel.
    /// </summary>
    public static SoundGUIController Create(Node parent, string name = "SoundSettings")
    {
        var root = new Node(name, parent);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var gui = root.AddComponent<SoundGUIController>();

        (gui.musicButton, gui.musicIcon) = Toggle(root, "Music", -180f, SoundArt.MusicOn);
        (gui.soundButton, gui.soundIcon) = Toggle(root, "Sound", 0f, SoundArt.SoundOn);
        (gui.vibrationBtn, gui.vibrationIcon) = Toggle(root, "Vibration", 180f, SoundArt.VibrationOn);

        Label(root, "VolumeLabel", "Volume", new Vector2(0, 250), 34f);
        gui.volumeSlider = WindowLook.Bar(root, new Vector2(0.5f, 0f), new Vector2(320, 44), "VolumeBar", new Vector2(0, 330));
        gui.volumeSlider.fillAmount = 1f;
        VolumeButton(root, "Minus", -220f, SoundArt.Minus).onClick += () => gui.VolumeButton_Click(false);
        VolumeButton(root, "Plus", 220f, SoundArt.Plus).onClick += () => gui.VolumeButton_Click(true);
        return gui;
    }

    private static (ToggleButton, Image) Toggle(Node root, string name, float x, string sprite)
    {
        Label(root, name + "Label", name, new Vector2(x, 24), 32f);
        var node = Ui(name + "Button", root).Place(new Vector2(0.5f, 0f), new Vector2(x, 130), new Vector2(140, 140)).Node;
        var icon = node.AddComponent<Image>();
        icon.spriteName = sprite;
        return (node.AddComponent<ToggleButton>(), icon);
    }

    private static Button VolumeButton(Node root, string name, float x, string sprite)
    {
        var node = Ui(name, root).Place(new Vector2(0.5f, 0f), new Vector2(x, 330), new Vector2(96, 96)).Node;
        node.AddComponent<Image>().spriteName = sprite;
        return node.AddComponent<Button>();
    }

    private static void Label(Node root, string name, string text, Vector2 at, float size)
    {
        var label = Ui(name, root).Place(new Vector2(0.5f, 0f), at, new Vector2(200, 44)).Node.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = CommonArt.TextOutline;
    }

    private static RectTransform Ui(string name, Node parent) => new Node(name, parent).AddComponent<RectTransform>();
}
