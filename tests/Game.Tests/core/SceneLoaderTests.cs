/*
 * Drives the timed progress bar and scene switch of SceneLoader on a headless host, one frame at a
 * time. The constructor registers scenes 1 and 2 with the same build routine and loads scene 1, so
 * a test starts with a live SceneLoader.Instance. Tests then call LoadScene, advance the host and
 * read the progress, the step time and the active build index. Scene 2 builds its own loader, so a
 * test must keep the first one in a local if it wants to check it after the switch.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly PopupFixture _f = new();
    /// <summary>
    /// Counts scene builds: 1 for the starting scene plus 1 for each later switch, so a rejected
    /// load shows as a count that did not grow.
    /// </summary>
    private int _built;

    public SceneLoaderTests()
    {
        foreach (var index in new[] { 1, 2 })
            _f.Host.Scenes.Register(index, "Scene" + index, _ =>
            {
                _built++;
                BubblesGuiController.Build();
                SceneLoader.Build();
            });
        _f.Host.Scenes.LoadScene(1);
        // Tests use SceneLoader.Instance at once, so scene 1 has to be built within these frames.
        _f.Host.StepFrames(5);
    }

    public void Dispose() => _f.Dispose();

    private HeadlessHost Host => _f.Host;

    [Fact]
    public void A_ready_scene_still_fills_the_bar_in_25_steps_one_a_frame_and_switches_a_second_later()
    {
        var loader = SceneLoader.Instance!;
        var seen = new List<float>();
        int completed = 0;
        loader.LoadScene(2, p => seen.Add(p), () => completed++);
        Assert.True(loader.loading);
        Assert.NotNull(loader.LoadGroup);

        var frames = new List<float>();
        // Stops just short of 1 because a sum of 0.04 steps in floats may not reach it exactly.
        while (loader.loadProgress < 0.999f)
        {
            Host.Step(1f / 60f);
            frames.Add(loader.loadProgress);
        }
        Assert.Equal(25, seen.Count);
        // One step is 0.04, so step 3 expects 0.12 and step 25 reaches 1.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => Math.Min(1f, i * 0.04f)), seen, new FloatNear());
        // Never more than one step a frame.
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.InRange(p.Second - p.First, -0.001f, 0.041f));
        Assert.Equal(1f, loader.simpleSlider!.FillAmount, 3);
        // The scene is ready at once, so the steps got quicker down to the shortest.
        Assert.Equal(SceneLoader.MinStepTime, loader.StepTime, 3);

        // The clock is read when the bar fills, so the range below measures only the pause before
        // the switch, with room for frame rounding.
        double full = Host.Time.RealtimeSinceStartup;
        Assert.True(Host.RunUntil(() => Host.Scenes.Active.BuildIndex == 2, 200));
        Assert.InRange(Host.Time.RealtimeSinceStartup - full, 0.95, 1.1);
        Assert.True(Host.RunUntil(() => !loader.IsAlive, 60));
        Assert.Equal(1, completed);
        Assert.NotSame(loader, SceneLoader.Instance);
        Assert.Equal(2, SceneLoader.Instance!.Node.Scene!.BuildIndex);
        Host.Run(0.5f);
        Assert.False(loader.LoadGroup!.IsAlive);
        Assert.Equal(0, BubblesGuiController.CountPopupOpening);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_slow_load_makes_each_step_wait_longer_up_to_three_seconds_and_a_quick_one_shorter_down_to_a_fifth()
    {
        // So long a load keeps the progress close to zero for the whole run, which makes the steps
        // slow down.
        Host.Scenes.LoadFrames = 1_000_000;
        var loader = SceneLoader.Instance!;
        var times = new List<float>();
        loader.LoadScene(2, _ => times.Add(loader.StepTime), null);
        Host.Run(30f);
        Assert.Equal(SceneLoader.MaxStepTime, loader.StepTime, 3);
        // Compares neighbouring step times: 1 s must be followed by 1.1 s, and a result above
        // MaxStepTime is cut to it.
        var growing = times.Zip(times.Skip(1)).Where(p => p.Second > p.First).ToList();
        Assert.NotEmpty(growing);
        Assert.All(growing, p => Assert.Equal(Math.Min(p.First * 1.1f, SceneLoader.MaxStepTime), p.Second, 3));
        Assert.Equal(1, Host.Scenes.Active.BuildIndex);

        // The load gets past half way: the steps get quicker again, never below 0.2 s.
        int framesSoFar = (int)Math.Round(loader.asyncLoad!.progress * Host.Scenes.LoadFrames / 0.9f);
        // The frame count comes from progress = 0.9 * frames / LoadFrames. With 1800 frames done
        // the new total is 2700, so the progress jumps to 0.6, past half way but not finished.
        Host.Scenes.LoadFrames = framesSoFar * 3 / 2;
        Host.Run(3f);
        Assert.InRange(loader.asyncLoad.progress, 0.55f, 0.85f);
        Assert.Equal(SceneLoader.MinStepTime, loader.StepTime, 3);
        var shrinking = times.Zip(times.Skip(1)).Where(p => p.Second < p.First).ToList();
        Assert.All(shrinking, p => Assert.Equal(Math.Max(p.First / 1.1f, SceneLoader.MinStepTime), p.Second, 3));
        Assert.True(Host.RunUntil(() => Host.Scenes.Active.BuildIndex == 2, 4000));
    }

    [Fact]
    public void The_loading_window_covers_everything_and_takes_the_pointer()
    {
        var loader = SceneLoader.Instance!;
        // The popup is opened first, so the ray proves that the loading window lies above a window
        // already on screen.
        BubblesGuiController.Instance!.ShowPopupExtraMoves();
        loader.LoadScene(2);
        Host.Run(0.3f);
        var hit = Host.Ui.Raycast(new Vector2(360, 640))!;
        Assert.True(hit.Node.IsDescendantOf(loader.LoadGroup!.Node));
    }

    [Fact]
    public void A_second_load_while_one_runs_and_a_scene_that_does_not_exist_load_nothing()
    {
        using var log = TestHosts.CaptureLog();
        var loader = SceneLoader.Instance!;
        // Scene 7 is not registered. The refusal must leave loading false, or the valid request
        // below would be turned away as well.
        loader.LoadScene(7);
        Assert.False(loader.loading);
        Assert.Equal(1, log.Count(LogKind.Error));
        Host.Run(2f);
        Assert.Equal(1, Host.Scenes.Active.BuildIndex);

        loader.LoadScene(2);
        loader.LoadScene(1);
        Assert.True(Host.RunUntil(() => Host.Scenes.Active.BuildIndex == 2, 300));
        // The extra time would let a queued load of scene 1 show itself.
        Host.Run(2f);
        Assert.Equal(2, Host.Scenes.Active.BuildIndex);
        Assert.Equal(2, _built);
    }

    [Fact]
    public void A_second_loader_in_the_scene_removes_itself()
    {
        var first = SceneLoader.Instance!;
        var second = SceneLoader.Build();
        Host.Step(1f / 60f);
        Assert.False(second.IsAlive);
        Assert.Same(first, SceneLoader.Instance);
    }

    [Fact]
    public void A_loader_destroyed_mid_load_still_lets_the_switch_happen()
    {
        var loader = SceneLoader.Instance!;
        loader.LoadScene(2);
        Host.Run(0.4f);
        // The pending load is held back at this point, so destroying its loader must release it or
        // scene 2 would not open.
        Assert.False(loader.asyncLoad!.allowSceneActivation);
        Node.Destroy(loader.Node);
        Assert.True(Host.RunUntil(() => Host.Scenes.Active.BuildIndex == 2, 30));
    }

    [Fact]
    public void The_bars_keep_their_amount_between_nothing_and_full()
    {
        var bar = new Node("Bar").AddComponent<SimpleSlider>();
        bar.fillImage = new Node("Fill", bar.Node).AddComponent<Image>();
        // NaN needs its own row because it passes through an ordinary clamp unchanged; here it
        // must become 0.
        foreach (var (given, kept) in new[] { (-1f, 0f), (0.3f, 0.3f), (4f, 1f), (float.NaN, 0f) })
        {
            bar.SetFillAmount(given);
            Host.Step(1f / 60f);
            Assert.Equal(kept, bar.fillImage.fillAmount);
        }
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash, and a tolerance allows no finer hash than
        /// a constant.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
