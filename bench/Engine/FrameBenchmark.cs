/*
 * Builds a flat two-level scene once, then times single fixed steps of 1/60 s on it. The scene is
 * never rebuilt between calls, so each one advances the same components.
 */
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Bench.Engine;

/// <summary>One headless frame of a scene with 500 nodes, each with a component that updates.</summary>
[MemoryDiagnoser, MedianColumn]
public class FrameBenchmark
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += 90f * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _test = new GameTestHost(captureLog: false);
        _host = _test.Host;
        // Each group node carries a Spinner itself besides its nine children: 50 x (1 + 9) = 500
        // updating components.
        for (int g = 0; g < 50; g++)
        {
            var group = new Node($"group{g}") { LocalPosition = new Vector2(g * 0.1f, 0) };
            group.AddComponent<Spinner>();
            for (int i = 0; i < 9; i++) new Node($"n{i}", group).AddComponent<Spinner>();
        }
        // Work done only in the nodes' first frames happens here and not in the measured step.
        _host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _test.Dispose();
    }

    [Benchmark]
    public void FrameWith500Nodes() => _host.Step(1f / 60f);
}
