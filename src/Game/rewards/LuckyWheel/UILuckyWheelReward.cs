/*
 * Shows one wheel result: Init activates the node, restarts the pop tweens and fills in icon and
 * number, while the setters change one part without replaying the animation. Sound goes through
 * PlayAudio, which needs both a source and SoundMaster's SoundOn.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>A result panel of the wheel (for animation wiring): its pop animation, icon and number, and a sound.</summary>
public class UILuckyWheelReward : Component
{
    public Node? popup;
    public Image? iconReward;
    public Text? txtNumberReward;
    public AudioSource? myAudioSource;

    /// <summary>
    /// Overwrites whatever source was assigned to the field before, so the sound must sit on this
    /// component's own node.
    /// </summary>
    protected override void Awake() => myAudioSource = GetComponent<AudioSource>();

    public void Init(string? icon, string number)
    {
        Node.SetActive(true);
        if (popup != null)
        {
            TweenAnimation.RewindAll(popup);
            foreach (var a in popup.GetComponentsInChildren<TweenAnimation>(true)) a.Restart();
        }
        // A null icon keeps the sprite already shown, whereas SetIconReward writes the null
        // through.
        if (iconReward != null && icon != null) iconReward.spriteName = icon;
        if (txtNumberReward != null) txtNumberReward.text = number;
    }

    public void Open() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);

    public void SetIconReward(string? icon)
    {
        if (iconReward != null) iconReward.spriteName = icon;
    }

    public void SetNumberReward(string number)
    {
        if (txtNumberReward != null) txtNumberReward.text = number;
    }

    public void SecondsPlay() => PlayAudio();

    public void PlayAudio()
    {
        if (myAudioSource != null && SoundMaster.Instance is { SoundOn: true }) myAudioSource.Play();
    }
}
