/*
 * Tests the sound manager against a headless audio backend whose history records what started,
 * when and how loud. Master creates a manager with silent clips, and the tests move time on by
 * running the host, so fades, delays and track changes follow simulated seconds. Clips come either
 * with their samples or with a maker that counts its runs, which shows when a track is really
 * produced. The settings live in the host's prefs and are read when a manager starts, so a test
 * stores them before calling Master.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class SoundMasterTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestHosts _hosts = new();

    private HeadlessHost Host => _hosts.Host;
    private HeadlessAudio Audio => (HeadlessAudio)Host.Audio.Backend;

    public void Dispose() => _hosts.Dispose();

    /// <summary>
    /// Makes silence at 44100 samples a second, so 0.2 s becomes 8820 samples; only the length
    /// matters to these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    /// <summary>A started sound manager with three one-second tracks and a 0.2 s click.</summary>
    private SoundMaster Master(int tracks = 3, float trackSeconds = 1f)
    {
        var m = new Node("SoundMaster", Host.Scenes.PersistentRoot).AddComponent<SoundMaster>();
        // The clips are set before the first step, so the manager already has them when its first
        // frame runs.
        m.audioClips = Enumerable.Range(0, tracks).Select(i => Clip("track" + i, trackSeconds)).ToArray();
        m.buttonClick = Clip("click", 0.2f);
        m.ClipBubbleBounce = Clip("knock", 0.1f);
        Host.Step(Frame);
        return m;
    }

    /// <summary>
    /// Raised with Interlocked because a track may be made on a worker thread.
    /// </summary>
    private int _made;

    /// <summary>A one-second track made at its first use, counted in <see cref="_made"/>.</summary>
    private AudioClip Lazy(string name) => new(name, 44100, 44100, () =>
    {
        Interlocked.Increment(ref _made);
        return new float[44100];
    });

    private List<string> MusicPlayed => Audio.History.Where(p => p.Music).Select(p => p.Clip).ToList();
    private List<HeadlessAudio.Played> ShotsPlayed => Audio.History.Where(p => !p.Music).ToList();

    [Fact]
    public void A_one_shot_that_plays_nothing_calls_back_once_at_once()
    {
        var m = Master();
        var calls = new List<string>();
        m.PlayClip(0f, null, () => calls.Add("no clip"));

        // Ten alive: the eleventh is dropped.
        for (int i = 0; i < 10; i++) m.PlayClip(0.5f, Clip("long" + i, 1f), () => calls.Add("long"));
        m.PlayClip(0f, Clip("eleventh", 0.1f), () => calls.Add("eleventh"));
        Assert.Equal(["no clip", "eleventh"], calls);
        Assert.Equal(10, m.tempAudioSources.Count);
        // Delay and length add up to 1.5 s, so 1.6 s lets all ten end, call back and leave the
        // list.
        Host.Run(1.6f);
        Assert.Equal(10, calls.Count(c => c == "long"));
        Assert.Empty(m.tempAudioSources);

        // The audio caps let two copies of a clip start in a frame: the third ends, and calls back, at once.
        calls.Clear();
        var pop = Clip("pop", 0.3f);
        for (int i = 0; i < 3; i++) m.PlayClip(0f, pop, () => calls.Add("pop"));
        Assert.Equal(["pop"], calls);

        calls.Clear();
        m.SetSound(false);
        Host.Step(Frame);
        Assert.Equal(["pop", "pop"], calls);  // the playing ones stop
        int before = ShotsPlayed.Count;
        // With sound off the click still calls back, since callers may wait for it, but nothing is
        // added to the history.
        m.SoundPlayClick(0f, () => calls.Add("click"));
        m.PlayClipBounce(0f);
        Host.Run(0.5f);
        Assert.Equal(["pop", "pop", "click"], calls);
        Assert.Equal(before, ShotsPlayed.Count);
    }

    [Fact]
    public void A_delayed_one_shot_starts_after_its_delay_and_calls_back_when_it_ends()
    {
        var m = Master();
        int called = 0;
        m.PlayClip(0.25f, Clip("chime", 0.2f), () => called++);
        // At 0.2 s the 0.25 s delay is still running. By 0.3 s the clip has started, and it ends
        // near 0.45 s, before the last check at 0.55 s.
        Host.Run(0.2f);
        Assert.DoesNotContain(ShotsPlayed, p => p.Clip == "chime");
        Host.Run(0.1f);
        Assert.Contains(ShotsPlayed, p => p.Clip == "chime");
        Assert.Equal(0, called);
        Host.Run(0.25f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Music_off_fades_out_over_a_second_and_stays_silent_on_starts_the_clip_again_with_a_fade_in()
    {
        var m = Master(trackSeconds: 30f);
        // The fade-in lasts a second; after it the music stands at 0.3, the music multiplier at
        // full volume.
        Host.Run(1.1f);
        Assert.Equal(0.3f, Audio.MusicVolume, 3);
        var track = m.currentMusic!.Name;

        m.SetMusic(false);
        Host.Run(0.5f);
        Assert.True(Audio.IsMusicPlaying);
        // Halfway through the fade the level is about 0.15, with room for a frame more or less.
        Assert.InRange(Audio.MusicVolume, 0.13f, 0.17f);
        Host.Run(0.55f);
        Assert.False(Audio.IsMusicPlaying);
        Host.Run(3f);
        Assert.False(Audio.IsMusicPlaying);

        m.SetMusic(true);
        Assert.Equal(track, Audio.Music);
        // A new history entry at the present time shows that the track was started again at once,
        // not merely made audible.
        Assert.Equal((track, Audio.Now), (Audio.History[^1].Clip, Audio.History[^1].At));
        Host.Run(0.5f);
        Assert.InRange(Audio.MusicVolume, 0.13f, 0.17f);
        Host.Run(0.55f);
        Assert.Equal(0.3f, Audio.MusicVolume, 3);
    }

    [Fact]
    public void Half_volume_plays_music_at_0_15_and_one_shots_at_0_5()
    {
        var m = Master(trackSeconds: 30f);
        m.PlayClip(0f, Clip("long", 5f));
        Host.Run(1.1f);
        m.SetVolume(0.5f);
        // The master volume of 0.5 times the music multiplier of 0.3 gives 0.15. The one-shot
        // already playing follows the change too.
        Assert.Equal(0.15f, Audio.MusicVolume, 4);
        Assert.Equal(0.5f, m.tempAudioSources.Single().volume);
        m.PlayClip(0f, Clip("new", 0.1f));
        m.PlayClip(0f, Clip("quiet", 0.1f), 0.5f, pitch: 1.3f);
        Assert.Equal((0.5f, 1f), (ShotsPlayed[^2].Volume, ShotsPlayed[^2].Pitch));
        // The clip's own 0.5 times the master 0.5 gives 0.25, while the pitch passes through
        // unchanged.
        Assert.Equal((0.25f, 1.3f), (ShotsPlayed[^1].Volume, ShotsPlayed[^1].Pitch));
    }

    [Fact]
    public void The_playlist_repeats_its_shuffled_order_and_an_empty_one_plays_nothing()
    {
        var m = Master(tracks: 3, trackSeconds: 1f);
        // Six and a half seconds of one-second tracks cover two full rounds: the first three must
        // differ and the next three repeat their order.
        Host.Run(6.5f);
        var played = MusicPlayed;
        Assert.True(played.Count >= 6, string.Join(",", played));
        Assert.Equal(3, played.Take(3).Distinct().Count());
        Assert.Equal(played.Take(3), played.Skip(3).Take(3));

        // The old manager has to be gone before another is made, because a second one beside a
        // living first is destroyed.
        Node.Destroy(m.Node);
        Host.Step(Frame);
        using var log = TestHosts.CaptureLog();
        var empty = Master(tracks: 0);
        Host.Run(0.5f);
        Assert.Null(empty.currentMusic);
        Assert.Equal(0, log.Count(LogKind.Error));
    }

    [Fact]
    public void Tracks_made_at_first_use_start_once_made_on_a_worker_and_only_the_playing_one_is_held()
    {
        // With a device present the samples are needed, so tracks get made; without one they are
        // merely timed.
        Audio.HasDevice = true;
        var m = Master(tracks: 0);
        // The tracks arrive after the manager's first frame, so it must pick up a playlist given
        // late.
        m.audioClips = [Lazy("a"), Lazy("b"), Lazy("c")];
        Assert.True(Workers.WaitFor(Host, () => Audio.IsMusicPlaying), "the first track never started");
        Assert.Equal(1, _made);

        var first = m.currentMusic!;
        // Steps of a quarter second bring the one-second track to its end in a few frames.
        Assert.True(Workers.WaitFor(Host, () => m.currentMusic != first, delta: 0.25f), "the second track never started");
        // Made samples are released when their track ends, which keeps one track in memory however
        // long the playlist is.
        Assert.False(first.IsReady, "the track that ended is still held");
        Assert.True(m.currentMusic!.IsReady);
        Assert.Equal(1, m.audioClips.Count(c => c.IsReady));
    }

    [Fact]
    public void Without_a_sound_device_no_track_is_made_and_each_runs_its_length_unheard()
    {
        var m = Master(tracks: 0);
        m.audioClips = [Lazy("a"), Lazy("b")];
        Host.Step(Frame);
        Assert.True(Audio.IsMusicPlaying);
        Host.Run(2.5f);
        // Tracks start at about 0, 1 and 2 s, so 2.5 s gives three starts, the third being the
        // first track again. Their length is known without making the samples.
        Assert.Equal(3, MusicPlayed.Count);
        Assert.Equal(0, _made);
        Assert.DoesNotContain(m.audioClips, c => c.IsReady);
    }

    [Fact]
    public void Music_stopped_on_purpose_stays_stopped_until_asked_back()
    {
        var m = Master(trackSeconds: 30f);
        Host.Run(1.1f);
        m.ForceStopMusic();
        Assert.False(Audio.IsMusicPlaying);
        // Two seconds pass to show that the manager doesn't take the silence for a finished track
        // and start the next.
        Host.Run(2f);
        Assert.False(Audio.IsMusicPlaying);
        m.PlayCurrentMusic();
        Assert.True(Audio.IsMusicPlaying);

        Host.Run(1.1f);
        m.StopAllClip(stopMusic: true);
        Host.Run(3f);
        Assert.False(Audio.IsMusicPlaying);
        var other = Clip("boss", 20f);
        // Asking for a particular clip lifts the deliberate stop, just as PlayCurrentMusic does
        // above.
        m.SetMusicAndPlay(other);
        Assert.Equal("boss", Audio.Music);
    }

    [Theory]
    [InlineData(0.4f, 0.4f, false)]
    [InlineData(1.7f, 1f, true)]
    [InlineData(-0.3f, 0f, true)]
    [InlineData(float.NaN, 1f, true)]
    public void A_stored_volume_outside_0_to_1_or_not_a_number_is_clamped_or_1_and_logged(float stored, float expected, bool logged)
    {
        Host.Prefs.SetFloat("vn_volume", stored);
        using var log = TestHosts.CaptureLog();
        var m = Master();
        // 1.7 is cut to 1 and -0.3 raised to 0. NaN has no nearest bound, so it becomes 1; 0.4 is
        // kept without a warning.
        Assert.Equal(expected, m.Volume);
        Assert.Equal(logged ? 1 : 0, log.Count(LogKind.Warning));
    }

    [Fact]
    public void A_stored_volume_of_another_kind_reads_as_1_and_is_logged()
    {
        Host.Prefs.SetString("vn_volume", "loud");
        using var log = TestHosts.CaptureLog();
        Assert.Equal(1f, Master().Volume);
        Assert.Equal(1, log.Count(LogKind.Warning));
    }

    [Fact]
    public void The_settings_survive_a_restart_and_music_off_starts_silent()
    {
        var m = Master(trackSeconds: 30f);
        float raised = -1f;
        m.ChangeVolumeEvent += v => raised = v;
        m.SetVolume(0.7f);
        m.SetSound(false);
        m.SetMusic(false);
        Assert.Equal(0.7f, raised);

        // The prefs outlive the restart, while the manager and the audio history start afresh.
        // Host and Audio are looked up at each use, so the checks below see the new host.
        _hosts.Restart();
        var again = Master(trackSeconds: 30f);
        Host.Run(2f);
        Assert.Equal((0.7f, false, false), (again.Volume, again.SoundOn, again.MusicOn));
        Assert.False(Audio.IsMusicPlaying);
        Assert.Empty(MusicPlayed);
    }

    [Fact]
    public void The_first_sound_manager_wins()
    {
        var first = Master();
        var second = new Node("Second", Host.Scenes.PersistentRoot).AddComponent<SoundMaster>();
        Host.Step(Frame);
        // The newcomer is destroyed within a frame, and the static Instance still points to the
        // first.
        Assert.False(second.IsAlive);
        Assert.Same(first, SoundMaster.Instance);
    }
}
