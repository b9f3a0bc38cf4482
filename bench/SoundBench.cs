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

    [Benchmark]
    public AudioClip[] Playlist() => Music.MakePlaylist();
}
