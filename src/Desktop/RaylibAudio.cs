using Raylib_cs;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using static Raylib_cs.Raylib;

namespace Tessaril.Desktop;

/// <summary>
/// Sound through Raylib. Until <see cref="Open"/> finds a device it runs voices and music on the frames'
/// time without a sound (and a machine without a sound device stays that way); music that started before
/// goes on from where it is once the device is up. One-shots play on a few aliases per clip so that
/// copies overlap; a voice whose alias was taken over by a newer one has ended. Music is one stream fed
/// every frame from the clip's reader (a streamed clip is made a chunk at a time, and not at all without
/// a device); a clip that does not loop ends once the stream has played its last chunk.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int AliasesPerClip = 4;
    private const int StreamChunk = 4096;
    private const int MaxChunksPerFrame = 4;

    // The stream plays from two buffers: a chunk has been heard once two more were asked for.
    private const int StreamBuffers = 2;

    private readonly Dictionary<AudioClip, Voices> _voices = new();
    private readonly HeadlessAudio _offline = new();
    private bool _open;

    private AudioStream _stream;
    private bool _streamLoaded;
    private AudioClip? _music;
    private ISampleReader? _reader;
    private float _musicVolume = 0.5f;
    private bool _musicLoop;
    private int _musicPos;
    private int _drainChunks = -1;
    private readonly float[] _chunk = new float[StreamChunk];

    private sealed class Voices
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Starts = new();
        public int Next;
    }

    /// <summary>One start of an alias; later starts of the same alias end it.</summary>
    private sealed class Voice(RaylibAudio owner, Voices voices, int index, int start, float volume) : IAudioVoice
    {
        private float _volume = volume;

        private bool Current => owner._open && voices.Starts[index] == start;

        public bool IsPlaying => Current && IsSoundPlaying(voices.Aliases[index]);

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (Current) SetSoundVolume(voices.Aliases[index], value);
            }
        }

        public void Stop()
        {
            if (Current) StopSound(voices.Aliases[index]);
        }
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

    public IAudioVoice PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!_open) return _offline.PlayOneShot(clip, volume, pitch);
        if (clip.SampleCount == 0) return EndedVoice.Instance;
        if (!_voices.TryGetValue(clip, out var v))
        {
            v = new Voices { Source = Load(clip) };
            _voices[clip] = v;
        }
        int i;
        if (v.Aliases.Count < AliasesPerClip && (v.Aliases.Count == 0 || IsSoundPlaying(v.Aliases[^1])))
        {
            v.Aliases.Add(v.Aliases.Count == 0 ? v.Source : LoadSoundAlias(v.Source));
            v.Starts.Add(0);
            i = v.Aliases.Count - 1;
        }
        else
        {
            // The first voice that is free, else the oldest one starts over.
            int found = v.Aliases.FindIndex(s => !IsSoundPlaying(s));
            i = found >= 0 ? found : v.Next;
            v.Next = (i + 1) % v.Aliases.Count;
        }
        var sound = v.Aliases[i];
        v.Starts[i]++;
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
        return new Voice(this, v, i, v.Starts[i], volume);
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
        _reader = null;
        _musicVolume = volume;
        _musicLoop = loop;
        _musicPos = 0;
        _drainChunks = -1;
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
        else StopAudioStream(_stream);
        SetAudioStreamVolume(_stream, _musicVolume);
        PlayAudioStream(_stream);
    }

    public void StopMusic()
    {
        _music = null;
        _reader = null;
        if (_streamLoaded) StopAudioStream(_stream);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (_streamLoaded) SetAudioStreamVolume(_stream, volume);
    }

    public bool IsMusicPlaying => _music != null;

    /// <summary>Runs the voices without a device, and feeds the music stream (or moves the music on without one).</summary>
    public void Update(float unscaledDelta)
    {
        _offline.Update(unscaledDelta);
        if (_music == null) return;
        int length = _music.SampleCount;
        if (!_open)
        {
            _musicPos += (int)(unscaledDelta * _music.SampleRate);
            if (_musicPos < length) return;
            if (_musicLoop && length > 0) _musicPos %= length;
            else _music = null;
            return;
        }
        if (!_streamLoaded) return;
        // A few chunks a frame at most: a device that plays faster than real time cannot hold the frame.
        for (int fed = 0; fed < MaxChunksPerFrame && IsAudioStreamProcessed(_stream); fed++)
        {
            if (_drainChunks >= 0 && ++_drainChunks >= StreamBuffers)
            {
                _music = null;
                _reader = null;
                StopAudioStream(_stream);
                return;
            }
            FillChunk(length);
            fixed (float* p = _chunk) UpdateAudioStream(_stream, p, _chunk.Length);
        }
    }

    /// <summary>The next chunk of the music: from the start again at its end when it loops, silence after it otherwise.</summary>
    private void FillChunk(int length)
    {
        var chunk = _chunk.AsSpan();
        while (chunk.Length > 0)
        {
            _reader ??= ReaderAt(_music!, _musicPos);
            int n = _musicPos < length ? _reader.Read(chunk) : 0;
            _musicPos += n;
            chunk = chunk[n..];
            if (n > 0) continue;
            // Played to its end (or nothing to play at all, which no loop helps).
            if (!_musicLoop || _musicPos == 0)
            {
                chunk.Clear();
                if (_drainChunks < 0) _drainChunks = 0;
                return;
            }
            _musicPos = 0;
            _reader = null;
        }
    }

    /// <summary>A reader of the clip from a sample on (music that began before the device was up goes on from there).</summary>
    private static ISampleReader ReaderAt(AudioClip clip, int position)
    {
        var reader = clip.OpenReader();
        Span<float> skipped = stackalloc float[1024];
        for (int left = position; left > 0;)
        {
            int n = reader.Read(skipped[..Math.Min(left, skipped.Length)]);
            if (n == 0) break;
            left -= n;
        }
        return reader;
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
