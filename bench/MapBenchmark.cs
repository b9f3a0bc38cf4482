using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Scenes;

namespace Tessaril.Bench;

/// <summary>
/// The home screen's level map with 105 and with 2,700 levels: one frame while the map coasts (the UI pass,
/// the frame's logic and its render list), and the map's build (page list, scroll position, first frame).
/// Only the visible pages exist, so the two should cost about the same.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MapBenchmark
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;
    private ScrollList _list = null!;
    private readonly RenderList _render = new();
    private float _direction = 1f;

    [Params(105, 2700)]
    public int Levels;

    [GlobalSetup]
    public void Setup()
    {
        _test = new GameTestHost(captureLog: false);
        _host = _test.Host;
        GameConstructSet.Instance = new GameConstructSet { levelSets = Enumerable.Repeat<LevelConstructSet?>(null, Levels).ToList(), lstLevelHard = [10, 20, 30] };
        _host.Prefs.SetInt(SavedKeys.TopPassedLevel, Math.Min(Levels - 2, 60));
        GameScenes.RegisterAll(_host);
        BootObjects.Create();
        _host.StepFrames(2);
        _host.Scenes.LoadScene(GameScenes.Map);
        _host.Run(0.5f);
        _list = MapController.Instance!.scroller!;
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public void CoastingMapFrame()
    {
        // Kept coasting, back and forth across the pages.
        if (MathF.Abs(_list.Velocity) < 200f)
        {
            if (_list.ScrollPosition <= 1f) _direction = 1f;
            else if (_list.ScrollPosition >= _list.ScrollSize - 1f) _direction = -1f;
            _list.Velocity = 2400f * _direction;
        }
        _host.Step(1f / 60f);
        _render.Build(_host);
    }

    [Benchmark]
    public void BuildMap()
    {
        MapController.Instance!.InitMap();
        _host.Step(1f / 60f);
    }
}
