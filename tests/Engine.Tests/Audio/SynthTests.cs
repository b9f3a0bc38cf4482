using Tessaril.Engine.Audio;

namespace Tessaril.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Half a second at 8 kHz: voices written out of time order that overlap (the order of their sums
    /// shows), a glide, noise, one that starts before the sound and one that runs past its end, an echo
    /// longer than most chunks and a fade.
    /// </summary>
    private static Synth Score() => new Synth(0.5f, 8000)
        .Tone(0.2f, 0.2f, 660f, 220f, 0.4f, attack: 0.01f, halfLife: 0.05f, wave: Waveform.Triangle)
        .Tone(0.05f, 0.3f, 440f, 440f, 0.3f, halfLife: 0.2f)
        .Noise(0.1f, 0.15f, 0.2f, brightness: 0.3f, brightnessTo: 0.9f, lowCut: 0.1f, seed: 5)
        .Tone(-0.02f, 0.1f, 300f, 300f, 0.5f, wave: Waveform.Square)
        .Tone(0.45f, 0.3f, 500f, 500f, 0.3f)
        .Echo(0.06f, 0.4f)
        .FadeOut(0.1f);

    private static float[] ReadInChunks(ISampleReader reader, int chunk)
    {
        var all = new List<float>();
        var buffer = new float[chunk];
        int n;
        while ((n = reader.Read(buffer)) > 0)
        {
            Assert.True(n == chunk || all.Count + n == 4000, $"a short read of {n} before the end");
            all.AddRange(buffer[..n]);
        }
        return all.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(480)]
    [InlineData(4096)]
    public void A_streamed_clip_reads_in_chunks_exactly_the_samples_of_the_whole_clip(int chunk)
    {
        var whole = Score().ToClip("whole", 0.6f).Samples;
        var streamed = Score().ToStreamedClip("streamed", 0.6f);
        Assert.Equal(whole.Length, streamed.SampleCount);
        Assert.Equal(0.6f, whole.Max(MathF.Abs), 5);

        Assert.Equal(whole, ReadInChunks(streamed.OpenReader(), chunk));
        // Every reader starts from the first sample.
        Assert.Equal(whole, ReadInChunks(streamed.OpenReader(), chunk));
    }

    [Fact]
    public void A_streamed_clip_is_ready_once_prepared_on_a_worker_and_holds_no_samples()
    {
        var clip = Score().ToStreamedClip("track", 0.6f);
        Assert.False(clip.IsReady);
        clip.Prepare();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!clip.IsReady && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        Assert.True(clip.IsReady);

        // Asked for its samples, it reads them whole each time: nothing is kept.
        Assert.NotSame(clip.Samples, clip.Samples);
        clip.Unload();
        Assert.True(clip.IsReady);
    }

    [Fact]
    public async Task Preparing_a_clip_again_while_it_is_being_made_returns_at_once()
    {
        using var release = new ManualResetEventSlim();
        int made = 0;
        var clip = new AudioClip("slow", 100, 8000, () =>
        {
            Interlocked.Increment(ref made);
            release.Wait(TimeSpan.FromSeconds(20));
            return new float[100];
        });
        clip.Prepare();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref made) == 0 && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(1);

        // A frame that asks again must not wait for the worker.
        var again = Task.Run(clip.Prepare);
        bool returned = await Task.WhenAny(again, Task.Delay(TimeSpan.FromSeconds(5))) == again;
        release.Set();
        Assert.True(returned, "the second Prepare waited for the making");
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, made);
    }
}
