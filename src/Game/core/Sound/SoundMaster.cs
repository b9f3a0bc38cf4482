using System.Collections;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

/// <summary>
/// The game's sound manager: one-shot clips on short-lived sources under its object, and the background
/// music, a shuffled playlist played one clip after another on one streamed source with one-second
/// fades. It owns the sound settings (sound on, music on, master volume) and keeps them in the
/// preference store. The first one that wakes is <see cref="Instance"/>; a later one removes its object.
/// </summary>
public sealed class SoundMaster : Component
{
    public const float FadeTime = 1f;

    /// <summary>The sound manager while it lives in a scene of the running host.</summary>
    public static SoundMaster? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    /// <summary>The music playlist; shuffled once it is there.</summary>
    public AudioClip[] audioClips = [];
    public AudioClip? music;
    public AudioClip? currentMusic;
    public int currentClipIndex;

    public AudioClip? buttonClick, openWindow, closeWindow, ClipBubbleBounce, clipBuyPiggySuccess;

    public uint audioSourcesMaxCount = 10;
    public bool saveSettings = true;
    public string saveNameSound = "vn_soundon", saveNameMusic = "vn_musicon", saveNameVolume = "vn_volume";

    public AudioSource? musicSource;
    public readonly List<AudioSource> tempAudioSources = new();
    public int musicVolumeTween = -1;

    private float _musicVolumeMult = 0.3f;

    // Music stopped on purpose waits for PlayCurrentMusic, SetMusicAndPlay or SetMusic (on); the
    // playlist step does not start it again.
    private bool _musicHeld;

    public bool SoundOn { get; private set; } = true;
    public bool MusicOn { get; private set; } = true;
    public float Volume { get; private set; } = 1f;

    /// <summary>Music loudness relative to <see cref="Volume"/>, 0..1.</summary>
    public float musicVolumeMult
    {
        get => _musicVolumeMult;
        set => _musicVolumeMult = Unit(value, _musicVolumeMult);
    }

    public event Action<float>? ChangeVolumeEvent;
    public event Action<bool>? ChangeMusicOnEvent;
    public event Action<bool>? ChangeSoundOnEvent;

    private PreferenceStore Prefs => Host.Prefs;

    protected override void Awake()
    {
        Log.Info("sound base awake");
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        S._instance = this;
    }

    protected override void Start()
    {
        if (S._instance != this) return;
        Volume = 1f;
        SoundOn = MusicOn = true;
        if (saveSettings)
        {
            SoundOn = Prefs.GetInt(saveNameSound, 1) > 0;
            MusicOn = Prefs.GetInt(saveNameMusic, 1) > 0;
            Volume = StoredVolume();
            Raise(ChangeVolumeEvent, Volume);
        }
        musicSource = new Node("music", Node).AddComponent<AudioSource>();
        musicSource.streamed = true;
        musicSource.loop = false;
        ApplyVolume();
        ShufflePlaylist();
        PlayNextClip();
    }

    /// <summary>A stored volume that is not a number reads as 1, one outside 0..1 is clamped; both are logged.</summary>
    private float StoredVolume()
    {
        if (!Prefs.HasKey(saveNameVolume)) return 1f;
        float v = Prefs.GetFloat(saveNameVolume, float.NaN);
        if (!float.IsFinite(v))
        {
            Log.Warning($"sound: stored \"{saveNameVolume}\" is not a number; using 1");
            return 1f;
        }
        if (v is < 0f or > 1f)
        {
            float clamped = Math.Clamp(v, 0f, 1f);
            Log.Warning($"sound: stored \"{saveNameVolume}\" {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0..1; using {clamped.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return clamped;
        }
        return v;
    }

    protected override void Update()
    {
        if (S._instance != this || musicSource == null) return;
        if (MusicOn && !_musicHeld && !musicSource.isPlaying) PlayNextClip();
    }

    protected override void OnDestroy()
    {
        if (musicVolumeTween >= 0) SimpleTween.Cancel(musicVolumeTween, false);
        if (S._instance == this) S._instance = null;
    }

    // ---- playlist ----

    /// <summary>Shuffles the playlist in place: each place takes a clip picked from itself and the places after it.</summary>
    public void ShufflePlaylist()
    {
        var clips = audioClips;
        for (int i = 0; i < clips.Length; i++)
        {
            int j = Random.Shared.Next(i, clips.Length);
            (clips[i], clips[j]) = (clips[j], clips[i]);
        }
    }

    /// <summary>
    /// Takes the next playlist clip and plays it; the playlist repeats in its shuffled order. An empty one
    /// plays nothing. With a sound device, a track made at first use (or streamed) is prepared on a worker
    /// and starts once it is ready; without one it runs its length unheard and is never made. The track
    /// before it is let go.
    /// </summary>
    private void PlayNextClip()
    {
        int n = audioClips.Length;
        if (n == 0 || musicSource == null) return;
        if (currentClipIndex < 0 || currentClipIndex >= n) currentClipIndex = 0;
        var clip = audioClips[currentClipIndex];
        if (!clip.IsReady && Host.Audio.Backend.HasDevice)
        {
            clip.Prepare();
            return;
        }
        var before = musicSource.clip;
        musicSource.clip = clip;
        music = currentMusic = clip;
        PlayCurrentMusic();
        currentClipIndex = (currentClipIndex + 1) % n;
        if (before != null && before != clip && Array.IndexOf(audioClips, before) >= 0) before.Unload();
    }

    // ---- music ----

    /// <summary>Brings the music source in line with <see cref="MusicOn"/> and <see cref="currentMusic"/>.</summary>
    public void PlayCurrentMusic()
    {
        _musicHeld = false;
        var source = musicSource;
        if (source == null || currentMusic == null) return;
        CancelFade();
        float target = Volume * musicVolumeMult;
        if (!MusicOn)
        {
            StopMusicWithFade();
            return;
        }
        if (source.isPlaying && source.clip == currentMusic)
        {
            if (source.volume != target) FadeMusic(source.volume, target);
            return;
        }
        if (source.isPlaying)
        {
            source.Stop();
            source.clip = currentMusic;
            source.Play();
            if (source.volume != target) FadeMusic(source.volume, target);
            return;
        }
        source.clip = currentMusic;
        source.volume = 0f;
        source.Play();
        FadeMusic(0f, target);
    }

    /// <summary>Stops the music at once (before an ad or the loss window's sound).</summary>
    public void ForceStopMusic()
    {
        _musicHeld = true;
        CancelFade();
        if (musicSource is { isPlaying: true } source)
        {
            source.Stop();
            source.volume = 0f;
        }
    }

    public void SetMusicAndPlay(AudioClip? clip)
    {
        if (clip == null) return;
        currentMusic = clip;
        PlayCurrentMusic();
    }

    private void CancelFade()
    {
        if (musicVolumeTween >= 0) SimpleTween.Cancel(musicVolumeTween, true);
    }

    private void FadeMusic(float from, float to, Action? done = null)
    {
        var source = musicSource;
        musicVolumeTween = SimpleTween.Value(Node, from, to, FadeTime).SetEase(EaseAnim.EaseLinear)
            .SetOnUpdate((float v) =>
            {
                if (source is { IsAlive: true }) source.volume = v;
            })
            .AddCompleteCallBack(() =>
            {
                if (source is { IsAlive: true }) source.volume = to;
                done?.Invoke();
            }).ID;
    }

    private void StopMusicWithFade()
    {
        CancelFade();
        var source = musicSource;
        if (source is not { isPlaying: true }) return;
        FadeMusic(Volume * musicVolumeMult, 0f, () =>
        {
            if (!source.IsAlive) return;
            source.Stop();
            source.volume = 0f;
        });
    }

    // ---- settings ----

    public void SetSound(bool on)
    {
        SoundOn = on;
        if (saveSettings) Prefs.SetInt(saveNameSound, on ? 1 : 0);
        foreach (var s in tempAudioSources.ToArray())
            if (s.IsAlive) s.Stop();
        Raise(ChangeSoundOnEvent, on);
    }

    public void SetMusic(bool on)
    {
        MusicOn = on;
        if (saveSettings) Prefs.SetInt(saveNameMusic, on ? 1 : 0);
        PlayCurrentMusic();
        Raise(ChangeMusicOnEvent, on);
    }

    public void SetVolume(float volume)
    {
        Volume = Unit(volume, Volume);
        if (saveSettings) Prefs.SetFloat(saveNameVolume, Volume);
        ApplyVolume();
        Raise(ChangeVolumeEvent, Volume);
    }

    /// <summary>The music at <see cref="Volume"/> x <see cref="musicVolumeMult"/>; every one-shot playing now at <see cref="Volume"/>.</summary>
    public void ApplyVolume()
    {
        foreach (var s in Node.GetComponentsInChildren<AudioSource>(includeInactive: true))
            s.volume = s == musicSource ? Volume * musicVolumeMult : Volume;
    }

    /// <summary>Stops every one-shot, and with <paramref name="stopMusic"/> fades the music out and keeps it stopped.</summary>
    public void StopAllClip(bool stopMusic)
    {
        if (stopMusic)
        {
            _musicHeld = true;
            StopMusicWithFade();
        }
        foreach (var s in Node.GetComponentsInChildren<AudioSource>(includeInactive: true))
            if (s != musicSource) s.Stop();
    }

    // ---- one-shots ----

    public void PlayClip(float delay, AudioClip? clip) => SoundPlayClipAtPos(delay, clip, Vector3.Zero, 1f, null);

    /// <summary>A clip at volume <paramref name="vol"/> x <see cref="Volume"/>, optionally pitched.</summary>
    public void PlayClip(float delay, AudioClip? clip, float vol, float pitch = 1f) =>
        SoundPlayClipAtPos(delay, clip, Vector3.Zero, vol, null, pitch);

    public void PlayClip(float delay, AudioClip? clip, Action? completeCallBack) =>
        SoundPlayClipAtPos(delay, clip, Vector3.Zero, 1f, completeCallBack);

    public void PlayClip(float delay, AudioClip? clip, Vector3 position, Action? completeCallBack) =>
        SoundPlayClipAtPos(delay, clip, position, 1f, completeCallBack);

    public void SoundPlayClick(float delay = 0f, Action? callBack = null) => PlayClip(delay, buttonClick, callBack);

    public void SoundPlayOpenWindow(float delay = 0f, Action? callBack = null) => PlayClip(delay, openWindow, callBack);

    public void SoundPlayCloseWindow(float delay = 0f, Action? callBack = null) => PlayClip(delay, closeWindow, callBack);

    public void PlayClipBounce(float delay = 0f) => PlayClip(delay, ClipBubbleBounce);

    public void PlaySoundBuyPiggy() => PlayClip(0f, clipBuyPiggySuccess);

    /// <summary>
    /// Plays a clip after a delay on a new source under the manager and calls back once it has ended. A
    /// one-shot that plays nothing (sound off, all sources busy, no clip) calls back at once; one the
    /// audio caps drop ends, and calls back, as soon as it starts.
    /// </summary>
    public void SoundPlayClipAtPos(float delay, AudioClip? clip, Vector3 pos, float volumeMultiplier, Action? callBack, float pitch = 1f)
    {
        if (!SoundOn || clip == null || tempAudioSources.Count >= audioSourcesMaxCount || !IsActiveAndEnabled)
        {
            Callback(callBack);
            return;
        }
        var source = new Node("OneShot", Node) { WorldPosition = new Vector2(pos.X, pos.Y) }.AddComponent<AudioSource>();
        source.volume = Volume * Unit(volumeMultiplier, 1f);
        source.pitch = pitch;
        tempAudioSources.Add(source);
        StartCoroutine(OneShot(delay, clip, source, callBack));
    }

    private IEnumerator OneShot(float delay, AudioClip clip, AudioSource source, Action? callBack)
    {
        float waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (source.IsAlive)
        {
            source.clip = clip;
            source.Play();
        }
        while (source.IsAlive && source.isPlaying) yield return null;
        tempAudioSources.Remove(source);
        Node.Destroy(source.Node);
        Callback(callBack);
    }

    private static void Callback(Action? callBack)
    {
        if (callBack == null) return;
        try { callBack(); }
        catch (Exception e) { Log.Exception(e, "sound callback"); }
    }

    private static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception e) { Log.Exception(e, "sound settings event"); }
        }
    }

    private static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public SoundMaster? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
