using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessaril.Desktop;

/// <summary>
/// Sound through Raylib. Until <see cref="Open"/> finds a device it behaves as the silent backend (and a
/// machine without a sound device stays silent); music asked for before that starts once the device is up.
/// One-shots play on a few aliases per clip so that copies overlap; music is one stream fed every frame.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int AliasesPerClip = 4;
    private const int StreamChunk = 4096;

    private readonly Dictionary<AudioClip, Voices> _voices = new();
    private bool _open;

    private AudioStream _stream;
    private bool _streamLoaded;
    private AudioClip? _music;
    private float _musicVolume = 0.5f;
    private bool _musicLoop;
    private int _musicPos;
    private readonly float[] _chunk = new float[StreamChunk];

    private sealed class Voices
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    public bool HasDevice => _open;

    /// <summary>Opens the sound device; without one the game goes on silently.</summary>
    public void Open()
    {
        if (_open) return;
        if (!SoundDevices.WorthOpening())
        {
            Log.Info("no sound device; the game runs silent");
            return;
        }
        try
        {
            // A failure is reported below, in one line.
            SetTraceLogLevel(TraceLogLevel.Error);
            InitAudioDevice();
            _open = IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Exception(e, "sound device");
            _open = false;
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!_open)
        {
            Log.Info("no sound device; the game runs silent");
            return;
        }
        SetAudioStreamBufferSizeDefault(StreamChunk);
        if (_music != null) StartStream();
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!_open || clip.Samples.Length == 0) return;
        if (!_voices.TryGetValue(clip, out var v))
        {
            v = new Voices { Source = Load(clip) };
            _voices[clip] = v;
        }
        Sound sound;
        if (v.Aliases.Count < AliasesPerClip && (v.Aliases.Count == 0 || IsSoundPlaying(v.Aliases[^1])))
        {
            sound = v.Aliases.Count == 0 ? v.Source : LoadSoundAlias(v.Source);
            v.Aliases.Add(sound);
        }
        else
        {
            // The first voice that is free, else the oldest one starts over.
            int found = v.Aliases.FindIndex(s => !IsSoundPlaying(s));
            int i = found >= 0 ? found : v.Next;
            v.Next = (i + 1) % v.Aliases.Count;
            sound = v.Aliases[i];
        }
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            return LoadSoundFromWave(wave);
        }
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        _music = clip;
        _musicVolume = volume;
        _musicLoop = loop;
        _musicPos = 0;
        if (_open) StartStream();
    }

    private void StartStream()
    {
        if (_music == null) return;
        if (_streamLoaded && _stream.SampleRate != (uint)_music.SampleRate)
        {
            UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        if (!_streamLoaded)
        {
            _stream = LoadAudioStream((uint)_music.SampleRate, 32, 1);
            _streamLoaded = true;
        }
        SetAudioStreamVolume(_stream, _musicVolume);
        PlayAudioStream(_stream);
    }

    public void StopMusic()
    {
        _music = null;
        if (_streamLoaded) StopAudioStream(_stream);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (_streamLoaded) SetAudioStreamVolume(_stream, volume);
    }

    public bool IsMusicPlaying => _music != null;

    /// <summary>Feeds the music stream.</summary>
    public void Update()
    {
        if (!_open || !_streamLoaded || _music == null) return;
        var src = _music.Samples;
        while (IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                if (_musicPos >= src.Length)
                {
                    if (!_musicLoop || src.Length == 0) { _chunk[i] = 0; continue; }
                    _musicPos = 0;
                }
                _chunk[i] = src[_musicPos++];
            }
            fixed (float* p = _chunk) UpdateAudioStream(_stream, p, _chunk.Length);
        }
    }

    public void Close()
    {
        if (!_open) return;
        foreach (var v in _voices.Values)
        {
            for (int i = 1; i < v.Aliases.Count; i++) UnloadSoundAlias(v.Aliases[i]);
            UnloadSound(v.Source);
        }
        _voices.Clear();
        if (_streamLoaded) UnloadAudioStream(_stream);
        _streamLoaded = false;
        CloseAudioDevice();
        _open = false;
    }

    public void Dispose() => Close();
}
