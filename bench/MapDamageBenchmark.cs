using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game;
using Tessaril.Game.Core;
using Tessaril.Game.Scenes;

namespace Tessaril.Bench;

/// <summary>
/// The home screen's map while its animations run (the ring of the next level, the avatar marker, the
/// Play button's beat; the pointer moves now and then, so they never rest): one frame judged for
/// redrawing, with what changed as a list of rectangles. Before the runs it plays 10 s of the map and
/// prints the pixels those rectangles cover per frame, against one box around all of them and the
/// whole window (texts take their lines' whole width here: a headless host measures no glyphs).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MapDamageBenchmark
{
    private GameTestHost _test = null!;
    private HeadlessHost _host = null!;
    private RenderList _shown = new(), _next = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _test = new GameTestHost(captureLog: false);
        _host = _test.Host;
        _host.Prefs.SetInt(SavedKeys.TopPassedLevel, 3);
        _host.Prefs.SetInt(KeyData.keyBoughtSuperSalePack, 1);
        _test.SeeFirstSuperSale();
        GameScenes.RegisterAll(_host);
        BootObjects.Create();
        _host.StepFrames(2);
        _host.Scenes.LoadScene(GameScenes.Map);
        _host.Run(1f);
        _shown.Build(_host);

        long rects = 0, box = 0, frames = 0, drawn = 0, whole = 0;
        for (int i = 0; i < 600; i++)
        {
            var d = Frame();
            frames++;
            if (d.IsEmpty) continue;
            drawn++;
            if (d.IsWhole)
            {
                whole++;
                continue;
            }
            rects += (long)d.Area;
            box += (long)((d.Max.X - d.Min.X) * (d.Max.Y - d.Min.Y));
        }
        long window = (long)_host.Screen.Width * _host.Screen.Height;
        Console.WriteLine($"// map damage over {frames} frames ({_host.Screen.Width} x {_host.Screen.Height}): {drawn} changed, {whole} whole; "
            + $"per changed frame {rects / Math.Max(1, drawn - whole)} px in rectangles ({100.0 * rects / Math.Max(1, drawn - whole) / window:0.0} % of the window), "
            + $"one box around them {box / Math.Max(1, drawn - whole)} px ({100.0 * box / Math.Max(1, drawn - whole) / window:0.0} %)");
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    private Damage Frame()
    {
        // The player is about: the animations keep playing.
        if (++_frame % 60 == 0) _test.Input.Move(new Vector2(_frame % 7, 2f));
        _host.Step(1f / 60f);
        _next.Build(_host);
        bool changed = _next.Differs(_shown, out var damage);
        (_shown, _next) = (_next, _shown);
        return changed ? damage : Damage.None;
    }

    [Benchmark]
    public Damage AnimatedMapFrame() => Frame();
}
