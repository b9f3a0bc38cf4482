/*
 * Opens the window in the map scene, finds its list and then moves that list a fixed step per
 * frame, turning back at either end. Setup uses the benchmark method itself to warm up, then
 * checks how many row views the list created. The scene must be loaded and the window shown before
 * the list can be looked up.
 */
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Scenes;

namespace Tessaril.Bench;

/// <summary>One frame of the map scene with the season pass window open while its list scrolls, with its draw list.</summary>
[MemoryDiagnoser, MedianColumn]
public class PassWindowBench
{
    private GameTestHost _host = null!;
    private ScrollList _list = null!;
    private readonly RenderList _render = new();
    private float _step = 37f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost(logToFile: false, captureLog: false);
        GameScenes.RegisterAll(_host.Host);
        BootObjects.Create();
        _host.Host.StepFrames(2);
        _host.Host.Scenes.LoadScene(GameScenes.Map);
        _host.Host.StepFrames(10);
        DadorudIdavud.Instance!.LevelPremiumPass = 12;
        BubblesGuiController.Instance!.ShowPremiumPass();
        _host.Host.Run(0.5f);
        // Single throws unless exactly one such popup exists, so a window that did not open stops
        // the setup.
        _list = BubblesGuiController.Instance.Node.GetComponentsInChildren<PopupPremiumPass>().Single().scroller!;
        // Scrolling comes before the check so that views created on the way are counted too; more
        // than two beyond the rows that fit fails the setup.
        for (int i = 0; i < 200; i++) Frame_while_scrolling();
        int fit = (int)MathF.Ceiling(_list.ViewportSize / PopupPremiumPass.CellSize);
        if (_list.CreatedCellCount > fit + 2) throw new InvalidOperationException($"{_list.CreatedCellCount} row views for {fit} that fit");
    }

    [Benchmark]
    public void Frame_while_scrolling()
    {
        float next = _list.ScrollPosition + _step;
        // An overshoot reverses the next step and the position is clamped to the end: from 20 with
        // step -37, next is -17, the list stops at 0 and the following frame goes to 37.
        if (next < 0f || next > _list.ScrollSize) _step = -_step;
        _list.ScrollPosition = Math.Clamp(next, 0f, _list.ScrollSize);
        _host.Host.Step(1f / 60f);
        _render.Build(_host.Host);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
