using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Bench;

/// <summary>
/// One headless frame (input, UI pass, updates, render list) of the leaderboard page while its 1000-row board
/// scrolls, the board already in memory. Setup checks that no more row views live than fit plus two.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LeaderboardBench
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;
    private ScrollList _list = null!;
    private readonly RenderList _render = new();
    private float _step = 37f;

    [GlobalSetup]
    public void Setup()
    {
        // An address is set, so the page counts as online; the board is in memory, so nothing is asked.
        _test = new GameTestHost(captureLog: false, logToFile: false, settings: new Settings { userApiUrl = "http://127.0.0.1:9" });
        _host = _test.Host;
        Tessaril.Game.Scenes.GameScenes.RegisterAll(_host);
        var root = new Node("BootObjects");
        Node.DontDestroyOnLoad(root);
        var profile = new Node("Profile", root).AddComponent<DadorudIdavud>();
        profile.saveData = true;
        _host.Prefs.SetString(SavedKeys.NamesUser, "Bench");
        _host.StepFrames(2);
        profile.DataPulled = new DataLeaderboardSV
        {
            data = Enumerable.Range(1, 1000).Select(r => new UserLeaderboardInfo
            {
                Id = "p" + r, Rank = r, Name = "Player" + r, Avatar = r % 12, Level = 1000 - r, Star = r,
            }).ToList(),
        };
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        BubblesGuiController.Build();
        var page = LeaderboardTemplates.Build(canvas);
        _host.StepFrames(2);
        page.OnTabSelect(PopupLeaderboard.TabGlobal);
        _host.Run(1.5f);
        _list = page.scroller!;
        for (int i = 0; i < 600; i++) Frame();
        int fit = (int)MathF.Ceiling(_list.ViewportSize / PopupLeaderboard.CellSize) + 1;
        if (_list.NumberOfCells != 1000 || _list.CreatedCellCount > fit + 2)
            throw new InvalidOperationException($"{_list.NumberOfCells} cells, {_list.CreatedCellCount} row views for {fit} in view");
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public int Frame()
    {
        float next = _list.ScrollPosition + _step;
        if (next <= 0f || next >= _list.ScrollSize) _step = -_step;
        _list.ScrollPosition = next;
        _host.Step(1f / 60f);
        _render.Build(_host);
        return _render.Count;
    }
}
