/*
 * Exercises the audio service through the headless backend, which plays nothing aloud but records
 * starts, volumes and running voices. Time passes only through Host.Run and Host.Step, so a clip's
 * end is reached by stepping frames. One-shots and the music stream are checked first through the
 * voices they return, then through AudioSource components, whose sound must end with their node.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;

namespace Tessaril.Engine.Tests.Audio;

public sealed class AudioTests : TempHostTest
{
    /// <summary>
    /// Silent samples are enough because only the length matters: 0.1 s gives 4410 of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    private HeadlessAudio Backend => (HeadlessAudio)Host.Audio.Backend;

    [Fact]
    public void Voices_run_on_unscaled_time_and_end_with_their_clip_or_a_stop()
    {
        // Game time stands still for the whole test, so voices can only end here if they follow
        // unscaled time.
        Host.Time.TimeScale = 0f;
        var shortOne = Host.Audio.PlayOneShot(Clip("a", 0.1f));
        var higher = Host.Audio.PlayOneShot(Clip("b", 0.1f), 0.5f, pitch: 2f);
        var stopped = Host.Audio.PlayOneShot(Clip("c", 1f));
        stopped.Stop();
        Assert.True(shortOne.IsPlaying);
        Assert.False(stopped.IsPlaying);

        // At pitch 2 the 0.1 s clip lasts 0.05 s and is over by now, while the one at normal pitch
        // needs the further 0.05 s below.
        Host.Run(0.06f);
        Assert.True(shortOne.IsPlaying);
        Assert.False(higher.IsPlaying);
        Host.Run(0.05f);
        Assert.False(shortOne.IsPlaying);
        // The history records starts, so the stopped voice is still in it.
        Assert.Equal(["a", "b", "c"], Backend.History.Select(p => p.Clip));
        Assert.Equal((0.5f, 2f), (Backend.History[1].Volume, Backend.History[1].Pitch));
    }

    [Fact]
    public void A_long_silent_run_keeps_only_the_latest_starts()
    {
        var clip = Clip("tick", 0.01f);
        // The volume carries the index, which lets the last assertion recognise the newest start.
        for (int i = 0; i < 10_000; i++) Backend.PlayOneShot(clip, i, 1f);

        // The count may lie anywhere from half the limit to the limit, so old entries may be
        // dropped in bulk.
        Assert.InRange(Backend.History.Count, HeadlessAudio.HistoryLimit / 2, HeadlessAudio.HistoryLimit);
        Assert.Equal(9_999f, Backend.History[^1].Volume);
    }

    [Fact]
    public void A_one_shot_the_caps_drop_has_ended_at_once()
    {
        var clip = Clip("pop", 0.5f);
        var voices = Enumerable.Range(0, 3).Select(_ => Host.Audio.PlayOneShot(clip)).ToList();
        Assert.Equal([true, true, false], voices.Select(v => v.IsPlaying));
        Assert.False(Host.Audio.PlayOneShot(null).IsPlaying);
        Assert.Equal(2, Backend.PlayingCount);

        // One frame later a third voice is accepted although the first two have most of their 0.5
        // s left. The refusal above therefore wasn't a limit of two voices sounding at once.
        Host.Step(1f / 60f);
        Assert.True(Host.Audio.PlayOneShot(clip).IsPlaying);
    }

    [Fact]
    public void Music_that_does_not_loop_ends_after_its_length_and_its_voice_with_it()
    {
        var once = Host.Audio.PlayMusic(Clip("song", 1f), 0.3f, loop: false);
        Host.Run(0.9f);
        Assert.True(once.IsPlaying);
        // Setting the volume on the voice must reach the music that is already playing.
        once.Volume = 0.2f;
        Assert.Equal(0.2f, Backend.MusicVolume);
        Host.Run(0.2f);
        Assert.False(once.IsPlaying);
        Assert.Null(Host.Audio.MusicName);

        var looped = Host.Audio.PlayMusic(Clip("loop", 0.5f), 0.3f, loop: true);
        // Two seconds are four rounds of the 0.5 s clip.
        Host.Run(2f);
        Assert.True(looped.IsPlaying);

        // Other music ends the voice; stopping or turning an old voice changes nothing.
        var next = Host.Audio.PlayMusic(Clip("next", 2f), 0.4f, loop: false);
        Assert.False(looped.IsPlaying);
        looped.Volume = 0f;
        looped.Stop();
        Assert.True(next.IsPlaying);
        Assert.Equal((0.4f, "next"), (Backend.MusicVolume, Host.Audio.MusicName));
    }

    [Fact]
    public void A_source_plays_as_a_one_shot_or_on_the_music_stream_and_stops_when_destroyed()
    {
        var node = new Node("Sources");
        var shot = new Node("shot", node).AddComponent<AudioSource>();
        shot.clip = Clip("click", 1f);
        shot.volume = 0.4f;
        shot.Play();
        var music = new Node("music", node).AddComponent<AudioSource>();
        music.streamed = true;
        music.clip = Clip("song", 5f);
        music.Play();
        // Set after Play, so the source has to pass the change on to the running stream.
        music.volume = 0.15f;
        Assert.True(shot.isPlaying && music.isPlaying);
        Assert.Equal(0.15f, Backend.MusicVolume);
        Assert.Equal(0.4f, Backend.History[0].Volume);

        // Destroying the parent takes both sources with it, and the step lets the destruction take
        // effect.
        Node.Destroy(node);
        Host.Step(1f / 60f);
        Assert.False(Host.Audio.IsMusicPlaying);
        Assert.Equal(0, Backend.PlayingCount);

        // A source without a clip accepts Play and stays silent.
        var empty = new Node("empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.isPlaying);
    }
}
