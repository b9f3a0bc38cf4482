/*
 * Times one 1/60 step of the tween engine while 1,000 cycled tweens are live. Setup builds the
 * host, starts the tweens and steps them before anything is measured; the benchmark then advances
 * the same shared instance, and Cleanup disposes the host.
 */
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Bench;

/// <summary>One per-frame pass of the game's tween engine over 1,000 running tweens.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SimpleTweenBench
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _test = new GameTestHost(logToFile: false, captureLog: false);
        _host = _test.Host;
        var eases = Enum.GetValues<EaseAnim>();
        for (int i = 0; i < 1000; i++)
        {
            var owner = new Node("b" + i);
            var ease = eases[i % eases.Length];
            // Even i tweens a number and odd i a position. Durations are at most 7, so the 600
            // warm-up steps, 10 in all, outlast the longest.
            if (i % 2 == 0)
                SimpleTween.Value(owner, 0, 1, 1 + i % 7).SetEase(ease).SetCycled().SetOnUpdate((float v) => _sink = v);
            else
                SimpleTween.Move(owner, Vector3.Zero, new Vector3(3, 5, 0), 1 + i % 5).SetEase(ease).SetCycled();
        }
        // Warm up to the steady state (cycles restart in place).
        for (int i = 0; i < 600; i++) SimpleTween.Instance!.Pass(1f / 60f);
    }

    [Benchmark]
    public void Frame_of_1000_tweens() => SimpleTween.Instance!.Pass(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _test.Dispose();
        GC.KeepAlive(_sink);
    }
}
