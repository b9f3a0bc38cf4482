using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Audio;

/// <summary>
/// Plays a clip through the host's audio: as a one-shot voice, or, when <see cref="streamed"/>, on the one
/// music stream. Destroying the source stops what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice _voice = EndedVoice.Instance;
    private float _volume = 1f;

    public AudioClip? clip;
    public float pitch = 1f;

    /// <summary>Plays on the music stream (one at a time) instead of as a one-shot.</summary>
    public bool streamed;

    /// <summary>Streamed clips only: start over at the end.</summary>
    public bool loop;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _voice.Volume = _volume;
        }
    }

    public bool isPlaying => _voice.IsPlaying;

    /// <summary>Starts the clip from its beginning (nothing without a clip).</summary>
    public void Play()
    {
        _voice.Stop();
        _voice = EndedVoice.Instance;
        var audio = FoundHost?.Audio;
        if (clip == null || audio == null) return;
        _voice = streamed ? audio.PlayMusic(clip, _volume, loop) : audio.PlayOneShot(clip, _volume, pitch);
    }

    public void Stop()
    {
        _voice.Stop();
        _voice = EndedVoice.Instance;
    }

    protected override void OnDestroy() => Stop();
}
