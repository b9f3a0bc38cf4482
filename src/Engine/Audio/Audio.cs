namespace Tessaril.Engine;

/// <summary>A sound made by the game's synthesizer: mono float samples in -1..1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Set by the audio backend when it uploads the clip.</summary>
    public object? BackendData { get; set; }
}

/// <summary>Where sound goes: the sound device, or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    bool HasDevice { get; }
    void PlayOneShot(AudioClip clip, float volume, float pitch);
    void PlayMusic(AudioClip clip, float volume, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);
    bool IsMusicPlaying { get; }
    /// <summary>Called once a frame (streams are fed here).</summary>
    void Update() { }
}

/// <summary>No sound device: everything is accepted and nothing is heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool HasDevice => false;
    public int OneShots { get; private set; }
    public string? Music { get; private set; }
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;
    public void PlayMusic(AudioClip clip, float volume, bool loop) => Music = clip.Name;
    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) { }
    public bool IsMusicPlaying => Music != null;
    public void Dispose() { }
}

/// <summary>Caps one-shots per clip and per frame, and holds the one music stream.</summary>
public sealed class AudioPlayer(IAudioBackend backend) : IDisposable
{
    private readonly Dictionary<string, long> _lastFrame = new();
    private readonly Dictionary<string, int> _countThisFrame = new();
    private long _frame = -1;

    public IAudioBackend Backend { get; } = backend;

    /// <summary>How many copies of one clip may start in the same frame.</summary>
    public int MaxSameClipPerFrame { get; set; } = 2;

    /// <summary>How many one-shots of any clip may start in one frame.</summary>
    public int MaxPerFrame { get; set; } = 8;

    private int _totalThisFrame;

    /// <summary>Plays a clip once; returns false when the cap dropped it.</summary>
    public bool PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return false;
        long frame = Host.Current?.FrameCount ?? 0;
        if (frame != _frame)
        {
            _frame = frame;
            _countThisFrame.Clear();
            _totalThisFrame = 0;
        }
        _countThisFrame.TryGetValue(clip.Name, out int n);
        if (n >= MaxSameClipPerFrame || _totalThisFrame >= MaxPerFrame) return false;
        _countThisFrame[clip.Name] = n + 1;
        _totalThisFrame++;
        _lastFrame[clip.Name] = frame;
        try { Backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f)); }
        catch (Exception e) { Log.Exception(e, $"playing '{clip.Name}'"); return false; }
        return true;
    }

    public string? MusicName { get; private set; }

    public void PlayMusic(AudioClip clip, float volume = 0.5f, bool loop = true)
    {
        MusicName = clip.Name;
        try { Backend.PlayMusic(clip, Math.Clamp(volume, 0f, 1f), loop); }
        catch (Exception e) { Log.Exception(e, $"music '{clip.Name}'"); }
    }

    public void StopMusic()
    {
        MusicName = null;
        try { Backend.StopMusic(); }
        catch (Exception e) { Log.Exception(e, "stopping music"); }
    }

    public void SetMusicVolume(float v)
    {
        try { Backend.SetMusicVolume(Math.Clamp(v, 0f, 1f)); }
        catch (Exception e) { Log.Exception(e, "music volume"); }
    }

    public bool IsMusicPlaying => Backend.IsMusicPlaying;

    public void Dispose() => Backend.Dispose();
}
