using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;

namespace Tessaril.Bench.Engine;

/// <summary>
/// One frame of a scene of world sprites judged for redrawing, as the desktop runs it: the frame's
/// logic and its render list (sorted by order only when an order changed), for 500 and 2,000 nodes,
/// every one of them moving and in view.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RenderListBenchmark
{
    private string _dir = "";
    private HeadlessHost _host = null!;

    [Params(500, 2000)]
    public int Nodes;

    /// <summary>
    /// Moves a little every frame about where it was put. A drift that went on would carry the sprites
    /// out of the view over the benchmark's many frames (the smaller scene runs more of them), and a
    /// sprite out of view costs almost nothing: the scene must stay the same however long it runs.
    /// </summary>
    private sealed class Drift : Component
    {
        private Vector2 _home;
        private float _t;

        protected override void Start() => _home = Node.LocalPosition;

        protected override void Update()
        {
            _t += Time.deltaTime;
            Node.LocalPosition = _home + new Vector2(0.01f * MathF.Sin(_t), 0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "tessaril-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { DataDir = _dir, TrackRedraw = true });
        _host.Sprites.Register("dot", 64, 64, _ => { });
        var rng = new Random(7);
        for (int i = 0; i < Nodes; i++)
        {
            var n = new Node($"n{i}") { LocalPosition = new Vector2(rng.NextSingle() * 6 - 3, rng.NextSingle() * 10 - 5) };
            var sr = n.AddComponent<SpriteRenderer>();
            sr.spriteName = "dot";
            sr.sortingOrder = rng.Next(0, 8);
            n.AddComponent<Drift>();
        }
        _host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void FrameWithRenderList() => _host.Step(1f / 60f);
}
