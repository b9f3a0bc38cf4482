using BenchmarkDotNet.Attributes;
using Tessaril.Game.Art;

namespace Tessaril.Bench;

/// <summary>Synthesizing the music: one track (about 28 s) on one thread, and the whole playlist in parallel.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundBench
{
    [Benchmark]
    public AudioClip One_track() => Music.Make(Music.Tracks[0]);

    /// <summary>Every track of the playlist made, one after another (a run makes them one at a time, as they come to play).</summary>
    [Benchmark]
    public AudioClip[] Playlist()
    {
        var tracks = Music.MakePlaylist();
        foreach (var t in tracks) _ = t.Samples;
        return tracks;
    }
}
