using Tessaril.Engine.Core;

namespace Tessaril.Engine.Audio;

/// <summary>A clip's samples in order from its start, made as they are read.</summary>
public interface ISampleReader
{
    /// <summary>Writes the next samples into the span; fewer than it holds only at the clip's end (none after it).</summary>
    int Read(Span<float> into);
}

/// <summary>Samples made as they are played (a long clip, such as a music track), never held whole.</summary>
public interface ISampleSource
{
    /// <summary>True once <see cref="Open"/> can start at once.</summary>
    bool IsPrepared { get; }

    /// <summary>Does the slow part of a start (such as finding the loudest sample); any thread.</summary>
    void Prepare();

    /// <summary>A reader from the first sample; it prepares first when that was not done.</summary>
    ISampleReader Open();
}

/// <summary>A sound made by the game's synthesizer: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private readonly ISampleSource? _source;
    // Held while the samples are made; the start of a preparation only takes the short one.
    private readonly Lock _gate = new(), _starting = new();
    private float[]? _samples;
    private Task? _making;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, samples.Length, sampleRate, (Func<float[]>?)null) => _samples = samples;

    /// <summary>
    /// A clip made at its first use (a long one, such as a music track): <see cref="Prepare"/> makes it
    /// on a worker, <see cref="Unload"/> lets it go again until it is next needed.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]>? make)
    {
        (Name, SampleCount, SampleRate, _make) = (name, sampleCount, sampleRate, make);
    }

    /// <summary>
    /// A clip made a chunk at a time as it plays: <see cref="Prepare"/> does the source's slow part on a
    /// worker, and a player reads it through <see cref="OpenReader"/>.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, ISampleSource source)
    {
        (Name, SampleCount, SampleRate, _source) = (name, sampleCount, sampleRate, source);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>
    /// The samples; a clip made at first use is made now if it is not ready (on the calling thread). A
    /// streamed clip is read whole into a new array at each call: players read it through <see cref="OpenReader"/>.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (_samples is { } ready) return ready;
            if (_source != null) return ReadAll(_source.Open());
            lock (_gate) return _samples ??= _make?.Invoke() ?? [];
        }
    }

    /// <summary>Reads the samples in order from the first; a streamed clip makes them as they are read.</summary>
    public ISampleReader OpenReader() => _source?.Open() ?? new ArrayReader(Samples);

    /// <summary>True when the clip can start at once.</summary>
    public bool IsReady => _source?.IsPrepared ?? _samples != null;

    /// <summary>Starts making the samples (or a streamed clip's slow part) on a worker, unless that is done or under way.</summary>
    public void Prepare()
    {
        if (IsReady) return;
        lock (_starting) _making ??= Task.Run(() =>
        {
            try
            {
                if (_source != null) _source.Prepare();
                else _ = Samples;
            }
            catch (Exception e) { Log.Exception(e, $"making the sound '{Name}'"); }
        });
    }

    /// <summary>A clip made at first use lets its samples go (nothing else does); asked again, it is made again.</summary>
    public void Unload()
    {
        if (_make == null) return;
        lock (_gate) _samples = null;
        lock (_starting) _making = null;
    }

    /// <summary>Set by the audio backend when it uploads the clip.</summary>
    public object? BackendData { get; set; }

    private float[] ReadAll(ISampleReader reader)
    {
        var all = new float[SampleCount];
        int at = 0, n;
        while (at < all.Length && (n = reader.Read(all.AsSpan(at))) > 0) at += n;
        return all;
    }

    private sealed class ArrayReader(float[] samples) : ISampleReader
    {
        private int _pos;

        public int Read(Span<float> into)
        {
            int n = Math.Min(into.Length, samples.Length - _pos);
            if (n <= 0) return 0;
            samples.AsSpan(_pos, n).CopyTo(into);
            _pos += n;
            return n;
        }
    }
}

/// <summary>A sound that was started: a one-shot or the music. Once it has ended, stopping it or setting its volume does nothing.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>A voice that never played (no clip, no sound, dropped): it has ended from the start.</summary>
public sealed class EndedVoice : IAudioVoice
{
    public static readonly EndedVoice Instance = new();

    private EndedVoice() { }

    public bool IsPlaying => false;
    public float Volume { get => 0f; set { } }
    public void Stop() { }
}

/// <summary>Where sound goes: the sound device, or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    bool HasDevice { get; }

    IAudioVoice PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Starts the one music stream at the clip's start, replacing what it played.</summary>
    void PlayMusic(AudioClip clip, float volume, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);

    /// <summary>False after <see cref="StopMusic"/>, and once a clip that does not loop has been heard to its end.</summary>
    bool IsMusicPlaying { get; }

    /// <summary>Called once a frame with the frame's unscaled time (streams are fed here).</summary>
    void Update(float unscaledDelta) { }
}

/// <summary>
/// No sound device: voices and music run on the frames' unscaled time and are heard by nobody. Every
/// start is recorded, so tests can read what played.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    /// <summary>One start of a clip: its volume and pitch, and the backend's time when it began.</summary>
    public readonly record struct Played(string Clip, float Volume, float Pitch, double At, bool Music);

    private const double Tolerance = 1e-6;

    private readonly List<Voice> _voices = new();
    private double _musicLeft;
    private bool _musicLoop;

    /// <summary>False: nobody hears it. A test sets it to play as if a device were there (tracks are then made ahead).</summary>
    public bool HasDevice { get; set; }

    /// <summary>Seconds of unscaled time this backend has run.</summary>
    public double Now { get; private set; }

    /// <summary>The latest starts, oldest first; at most <see cref="HistoryLimit"/> are kept, so a long silent run stays small.</summary>
    public List<Played> History { get; } = new();

    public const int HistoryLimit = 4096;

    /// <summary>One-shots still playing.</summary>
    public int PlayingCount => _voices.Count(v => v.IsPlaying);

    public string? Music { get; private set; }
    public float MusicVolume { get; private set; }
    public bool IsMusicPlaying => Music != null;

    public IAudioVoice PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        Record(new Played(clip.Name, volume, pitch, Now, false));
        var v = new Voice(clip.Length / MathF.Max(pitch, 0.01f), volume);
        if (v.IsPlaying) _voices.Add(v);
        return v;
    }

    private void Record(Played played)
    {
        if (History.Count >= HistoryLimit) History.RemoveRange(0, HistoryLimit / 2);
        History.Add(played);
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        Record(new Played(clip.Name, volume, 1f, Now, true));
        Music = clip.Name;
        MusicVolume = volume;
        _musicLoop = loop;
        _musicLeft = clip.Length;
        if (!loop && _musicLeft <= Tolerance) Music = null;
    }

    public void StopMusic() => Music = null;

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void Update(float unscaledDelta)
    {
        Now += unscaledDelta;
        foreach (var v in _voices) v.Advance(unscaledDelta);
        _voices.RemoveAll(v => !v.IsPlaying);
        if (Music == null || _musicLoop) return;
        _musicLeft -= unscaledDelta;
        if (_musicLeft <= Tolerance) Music = null;
    }

    public void Dispose() { }

    private sealed class Voice(double length, float volume) : IAudioVoice
    {
        private double _left = length;

        public bool IsPlaying => _left > Tolerance;
        public float Volume { get; set; } = volume;
        public void Stop() => _left = 0;
        public void Advance(double dt) => _left -= dt;
    }
}

/// <summary>
/// Caps one-shots per clip and per frame, and holds the one music stream. A one-shot the caps drop, or
/// one that fails, comes back as a voice that has already ended.
/// </summary>
public sealed class AudioPlayer(IAudioBackend backend) : IDisposable
{
    private readonly Dictionary<string, int> _countThisFrame = new();
    private long _frame = -1;
    private int _totalThisFrame;
    private int _musicSession;
    private string? _musicName;

    public IAudioBackend Backend { get; } = backend;

    /// <summary>How many copies of one clip may start in the same frame.</summary>
    public int MaxSameClipPerFrame { get; set; } = 2;

    /// <summary>How many one-shots of any clip may start in one frame.</summary>
    public int MaxPerFrame { get; set; } = 8;

    /// <summary>Plays a clip once.</summary>
    public IAudioVoice PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return EndedVoice.Instance;
        long frame = Host.Current?.FrameCount ?? 0;
        if (frame != _frame)
        {
            _frame = frame;
            _countThisFrame.Clear();
            _totalThisFrame = 0;
        }
        _countThisFrame.TryGetValue(clip.Name, out int n);
        if (n >= MaxSameClipPerFrame || _totalThisFrame >= MaxPerFrame) return EndedVoice.Instance;
        _countThisFrame[clip.Name] = n + 1;
        _totalThisFrame++;
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;
        try { return Backend.PlayOneShot(clip, Unit(volume), p); }
        catch (Exception e)
        {
            Log.Exception(e, $"playing '{clip.Name}'");
            return EndedVoice.Instance;
        }
    }

    /// <summary>The clip the music stream plays, none once it has stopped or played out.</summary>
    public string? MusicName => IsMusicPlaying ? _musicName : null;

    /// <summary>Starts the music; the voice ends when the clip plays out, the music stops or other music starts.</summary>
    public IAudioVoice PlayMusic(AudioClip clip, float volume = 0.5f, bool loop = true)
    {
        _musicName = clip.Name;
        int session = ++_musicSession;
        try { Backend.PlayMusic(clip, Unit(volume), loop); }
        catch (Exception e)
        {
            Log.Exception(e, $"music '{clip.Name}'");
            return EndedVoice.Instance;
        }
        return new MusicVoice(this, session, Unit(volume));
    }

    public void StopMusic()
    {
        _musicSession++;
        _musicName = null;
        try { Backend.StopMusic(); }
        catch (Exception e) { Log.Exception(e, "stopping music"); }
    }

    public void SetMusicVolume(float v)
    {
        try { Backend.SetMusicVolume(Unit(v)); }
        catch (Exception e) { Log.Exception(e, "music volume"); }
    }

    public bool IsMusicPlaying
    {
        get
        {
            try { return Backend.IsMusicPlaying; }
            catch (Exception e)
            {
                Log.Exception(e, "music state");
                return false;
            }
        }
    }

    /// <summary>Runs the backend for one frame of unscaled time.</summary>
    public void Update(float unscaledDelta)
    {
        try { Backend.Update(unscaledDelta); }
        catch (Exception e) { Log.Exception(e, "audio update"); }
    }

    public void Dispose() => Backend.Dispose();

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private sealed class MusicVoice(AudioPlayer player, int session, float volume) : IAudioVoice
    {
        private float _volume = volume;

        private bool Current => player._musicSession == session;

        public bool IsPlaying => Current && player.IsMusicPlaying;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Unit(value);
                if (Current) player.SetMusicVolume(_volume);
            }
        }

        public void Stop()
        {
            if (Current) player.StopMusic();
        }
    }
}
