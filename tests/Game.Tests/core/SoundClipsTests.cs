/*
 * Checks the game's sound effects and music as data, then their delivery to the sound manager at
 * boot. The first three tests read samples straight from the clips: length, peak level, quiet
 * ends, relative loudness and total memory. The last one boots a host, steps frames and waits for
 * the workers to hand over the playlist. The playlist comes from one loader task, and reading it
 * blocks until that task is done.
 */
using Tessaril.Engine.Audio;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Core;

public sealed class SoundClipsTests
{
    private static float Peak(IEnumerable<float> s) => s.Max(MathF.Abs);
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    /// <summary>
    /// Blocks the test thread until the loader's task ends, so the tests can read finished tracks
    /// without stepping a host.
    /// </summary>
    private static AudioClip[] Playlist => SoundClipsLoader.Playlist.GetAwaiter().GetResult();

    [Fact]
    public void Effects_are_short_soft_and_start_and_end_in_silence()
    {
        var all = Sounds.All;
        Assert.Equal(31, all.Select(c => c.Name).Distinct().Count());
        foreach (var clip in all)
        {
            var s = clip.Samples;
            // Two milliseconds of samples: a rate of 44100 gives 88, the tail that must already
            // have faded below 0.05.
            int twoMs = clip.SampleRate / 500;
            Assert.True(clip.Length is >= 0.03f and <= 1.5f, $"{clip.Name}: {clip.Length} s");
            Assert.True(Peak(s) is >= 0.1f and <= 0.6f, $"{clip.Name}: peak {Peak(s)}");
            Assert.True(MathF.Abs(s[0]) < 1e-3f && Peak(s[^twoMs..]) < 0.05f, $"{clip.Name} clicks at an end");
        }
        Assert.Same(Sounds.Pop, Sounds.Named("pop"));
        Assert.Null(Sounds.Named("no such clip"));
    }

    [Fact]
    public void The_playlist_has_three_tracks_of_20_to_40_seconds_in_different_keys_and_tempos_each_ending_on_a_soft_tail()
    {
        Assert.True(Playlist.Length >= 3);
        Assert.Equal(Music.Tracks.Length, Music.Tracks.Select(t => t.Key).Distinct().Count());
        Assert.Equal(Music.Tracks.Length, Music.Tracks.Select(t => t.Bpm).Distinct().Count());
        foreach (var track in Playlist)
        {
            var s = track.Samples;
            Assert.InRange(track.Length, 20f, 40f);
            Assert.True(Peak(s) <= 0.6f + 1e-4f, $"{track.Name}: peak {Peak(s)}");
            Assert.Equal(0f, s[0]);
            // The last half second has to lie under 0.01, so a track change can't cut off an
            // audible note.
            Assert.True(Peak(s[^(track.SampleRate / 2)..]) < 0.01f, $"{track.Name} ends loud");
        }

        // Heard at the manager's music level, the music stays below most effects.
        float mult = new SoundMaster().musicVolumeMult;
        // Sorted by loudness, the element at half the length is the median effect; a track scaled
        // by the music multiplier must stay below it.
        var effects = Sounds.All.Select(c => Rms(c.Samples)).Order().ToArray();
        foreach (var track in Playlist)
            Assert.True(Rms(track.Samples) * mult < effects[effects.Length / 2], $"{track.Name} is louder than the effects");
    }

    [Fact]
    public void All_clips_hold_under_24_MiB_of_samples()
    {
        // The limit is 25,165,824 bytes, or 6,291,456 four-byte samples over effects and music
        // together. The cast keeps the byte count out of int arithmetic.
        long bytes = Sounds.All.Concat(Playlist).Sum(c => (long)c.Samples.Length * sizeof(float));
        Assert.True(bytes < 24L << 20, $"{bytes >> 20} MiB");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_boot_scene_s_sound_manager_gets_its_clips_from_workers_and_starts_the_music_unless_it_is_off(int musicOn, bool playing)
    {
        using var hosts = new TestHosts();
        var host = hosts.Host;
        host.Prefs.SetInt("vn_musicon", musicOn);
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.Boot);
        host.Step(1f / 60f);
        var master = SoundMaster.Instance!;
        // After one frame the manager exists but has no tracks yet: booting doesn't wait for the
        // playlist.
        Assert.Empty(master.audioClips);

        // Finishes the loading first, so the wait below covers the hand-over to the manager on the
        // host's frames.
        _ = Playlist;
        Assert.True(Workers.WaitFor(host, () => master.audioClips.Length == Playlist.Length));
        host.StepFrames(2);
        Assert.Same(Sounds.Click, master.buttonClick);
        Assert.Same(Sounds.Knock, master.ClipBubbleBounce);
        var audio = (HeadlessAudio)host.Audio.Backend;
        // The first track is made on a worker, then starts.
        if (playing) Assert.True(Workers.WaitFor(host, () => audio.IsMusicPlaying));
        Assert.Equal(playing, audio.IsMusicPlaying);
        if (playing) Assert.Contains(audio.Music, Playlist.Select(c => c.Name));
    }
}
