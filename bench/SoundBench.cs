using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Audio;
using Tessaril.Game.Art;

namespace Tessaril.Bench;

/// <summary>
/// Synthesizing the music: one track (about 28 s) whole on one thread, the whole playlist one track after
/// another, and one track streamed as the music stream reads it (its loudest sample found first, then
/// 4,096-sample chunks).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundBench
{
    private readonly float[] _chunk = new float[4096];

    [Benchmark]
    public AudioClip One_track() => Music.Make(Music.Tracks[0]);

    /// <summary>Every track of the playlist made whole, one after another.</summary>
    [Benchmark]
    public int Playlist()
    {
        int samples = 0;
        foreach (var p in Music.Tracks) samples += Music.Make(p).SampleCount;
        return samples;
    }

    /// <summary>One track as it plays: prepared (one pass for its level), then read a chunk at a time.</summary>
    [Benchmark]
    public int One_track_streamed()
    {
        var clip = Music.Score(Music.Tracks[0]).ToStreamedClip("track", Music.Peak);
        var reader = clip.OpenReader();
        int samples = 0, n;
        while ((n = reader.Read(_chunk)) > 0) samples += n;
        return samples;
    }
}
