/*
 * Builds a static scene and a table of unit directions once, then casts the whole fan from one
 * point below the board. Directions are computed in Setup, so the timing holds the casts and not
 * the trigonometry.
 */
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;

namespace Tessaril.Bench.Engine;

/// <summary>An aiming fan of 99 rays against a board of 200 circles between two walls.</summary>
[MemoryDiagnoser, MedianColumn]
public class RaycastBenchmark
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;
    private readonly Vector2[] _directions = new Vector2[99];

    [GlobalSetup]
    public void Setup()
    {
        _test = new GameTestHost(captureLog: false);
        _host = _test.Host;
        var board = new Node("board") { LocalPosition = new Vector2(0, 2) };
        for (int row = 0; row < 20; row++)
            for (int col = 0; col < 10; col++)
            {
                // Odd rows shift by half a spacing, which packs the circles like a honeycomb. Even
                // rows span x from -2.25 to 2.25 and odd rows -2 to 2.5, so with radius 0.25 the
                // outermost circles just reach the walls at 2.75 either side.
                var ball = new Node($"b{row}_{col}", board) { LocalPosition = new Vector2(-2.25f + col * 0.5f + (row % 2) * 0.25f, row * 0.433f) };
                ball.AddComponent<CircleCollider2D>().radius = 0.25f;
            }
        foreach (var x in new[] { -2.75f, 2.75f })
        {
            var wall = new Node("wall") { LocalPosition = new Vector2(x, 0) }.AddComponent<SegmentCollider2D>();
            wall.SetPoints(new Vector2(0, -6), new Vector2(0, 12));
        }
        for (int i = 0; i < _directions.Length; i++)
        {
            // Dividing by Length - 1 includes both ends: 18 degrees at i = 0, straight up at i =
            // 49 and 162 degrees at i = 98.
            float a = MathF.PI * (0.1f + 0.8f * i / (_directions.Length - 1));
            _directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _test.Dispose();
    }

    [Benchmark]
    public float NinetyNineRaysAgainst200Circles()
    {
        var origin = new Vector2(0, -5);
        float sum = 0;
        foreach (var d in _directions) sum += _host.Physics.Raycast(origin, d, 30f).distance;
        return sum;
    }
}
