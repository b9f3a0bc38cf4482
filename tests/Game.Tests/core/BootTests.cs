/*
 * Boots the game headless and checks what the loading scene does before it hands over. A
 * ProfileHost supplies the host, the saved values and the logs; Launch registers the scenes and
 * loads the boot scene, and the tests then step frames by hand or let RunUntilScene do it. What
 * must be in place before the boot (saved values, the remote service, the ad network, the
 * remove-ads switch) is set before Launch. Changes to the loader itself come after a step, when it
 * can be found in the active scene.
 */
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Core;

public class BootTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The scenes are registered before the load, because LoadScene is given a build index and not
    /// a scene. Nothing is stepped here, so the caller decides how the first frame runs.
    /// </summary>
    private static void Launch(ProfileHost ph)
    {
        GameScenes.RegisterAll(ph.Host);
        ph.Host.Scenes.LoadScene(GameScenes.Boot);
    }

    /// <summary>
    /// Gives false when the scene has not come up within 600 frames, so a stuck boot ends as a
    /// failed assertion and not as an endless loop.
    /// </summary>
    private static bool RunUntilScene(ProfileHost ph, int buildIndex) =>
        ph.Host.RunUntil(() => ph.Host.Scenes.Active.BuildIndex == buildIndex, maxFrames: 600);

    [Fact]
    public void A_fresh_install_goes_to_the_level_scene_with_the_first_level()
    {
        using var ph = new ProfileHost();
        // A stale level is planted in the static field, so the 0 asserted below shows that the
        // boot itself resets it.
        DadorudIdavud.CurrentLevel = 7;
        Launch(ph);

        Assert.True(RunUntilScene(ph, GameScenes.Level));
        Assert.Equal(0, DadorudIdavud.CurrentLevel);
        Assert.Equal(-1, DadorudIdavud.Instance!.TopPassedLevel);
        Assert.Same(DadorudIdavud.Instance, ph.Host.Scenes.PersistentRoot.GetComponentInChildren<DadorudIdavud>());
    }

    /// <summary>
    /// A saved 0 already counts as a returning player, since a fresh install holds -1. That makes 0
    /// the edge case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_returning_player_goes_to_the_map(int topPassed)
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        Launch(ph);

        Assert.True(RunUntilScene(ph, GameScenes.Map));
        Assert.Equal(topPassed, DadorudIdavud.Instance!.TopPassedLevel);
    }

    [Fact]
    public void The_bar_fills_over_the_load_time_and_the_scene_waits_for_it()
    {
        using var ph = new ProfileHost();
        Launch(ph);
        ph.Host.Step(Frame);
        ph.Host.Step(Frame);
        var loader = ph.Host.Scenes.Active.FindObjectOfType<LoadingMainScene>()!;
        Assert.True(loader.fakeLoadTime > 0f);

        // At half the load time the bar should read about 0.5; the range of 0.1 either way allows
        // for whole frames.
        ph.Host.Run(loader.fakeLoadTime * 0.5f);
        Assert.Equal(GameScenes.Boot, ph.Host.Scenes.Active.BuildIndex);
        Assert.InRange(loader.imgFillAmount!.fillAmount, 0.4f, 0.6f);
        Assert.EndsWith("%", loader.loadingText!.text);

        Assert.True(RunUntilScene(ph, GameScenes.Level));
        // The clock has run since the host was made, so the lower bound shows that the scene was
        // held back for the whole load time. The 0.2 s above it leaves room for the scene change.
        Assert.InRange(ph.Host.Time.UnscaledTime, loader.fakeLoadTime, loader.fakeLoadTime + 0.2);
    }

    [Fact]
    public void The_first_open_is_logged_once_per_install()
    {
        using var ph = new ProfileHost(developer: true);
        Launch(ph);
        RunUntilScene(ph, GameScenes.Level);
        ph.RestartHost();
        Launch(ph);
        RunUntilScene(ph, GameScenes.Level);

        // Records without an eventType are passed over, as TryGetProperty gives false for them.
        // Two launches with a restart between them must leave one firstOpen record.
        var firstOpens = ph.Records(LocalRecordFile.LoggerFile).Where(r => r.TryGetProperty("eventType", out var t) && t.ValueEquals("firstOpen")).ToList();
        Assert.Single(firstOpens);
        Assert.Equal(1, ph.Prefs.GetInt(LogManager.KeyFirstOpen));
    }

    [Theory]
    [InlineData(ServiceSettings.AdsRewarded, false)]
    [InlineData(ServiceSettings.AdsAll, true)]
    public void A_start_logs_the_remote_values_once_and_asks_an_app_open_ad_only_when_one_may_show(string ads, bool asked)
    {
        using var ph = new ProfileHost(settings: new Settings { ads = ads });
        // Fill answers false for each request, so a requested ad fails to load and both the
        // request and its failure can be counted.
        var second = new Monetisation.ScriptedAdNetwork(ph.Host, "second") { Fill = (_, _) => false };
        ph.Host.Ads.Second = second;
        Launch(ph);
        ph.Host.Step(Frame);
        // The wait passes a delta of zero, so the remote values can arrive without using up the
        // load time.
        Assert.True(Online.Net.WaitFor(ph.Host, () => Firebase_Analytics.current!.IsRemoteDataActive, delta: 0f));
        Assert.True(RunUntilScene(ph, GameScenes.Level));
        // Three more seconds in the level scene give a repeated fetch or ad request the time to
        // show up in the counts.
        ph.Host.Run(3f);

        int Count(string start) => ph.Logs.Texts.Count(l => l.StartsWith(start, StringComparison.Ordinal));
        Assert.Equal(1, Count("Get variable firebase:"));
        // Each of the three tiers is asked once and fails once, or none is asked.
        Assert.Equal(asked ? 3 : 0, second.Loads.Count(l => l.Format == AdFormat.AppOpen));
        Assert.Equal(asked ? 3 : 0, Count("App open ad failed"));
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void The_first_app_open_step_is_taken_once_at_sixty_percent(bool removeAds, bool showAOA, int sessionStarts)
    {
        using var ph = new ProfileHost();
        // Both the switch and the remote service are set before Launch, because the loader acts on
        // them during the boot. The step is expected only with ads not removed and showAOA true.
        VariableSystem.isRemoveAds = removeAds;
        Firebase_Analytics.UseService(new LocalAnalyticsService(new Dictionary<string, System.Text.Json.JsonElement>
        {
            ["showAOA"] = System.Text.Json.JsonSerializer.SerializeToElement(showAOA),
        }));
        Launch(ph);
        ph.Host.Step(Frame);
        Assert.True(Online.Net.WaitFor(ph.Host, () => Firebase_Analytics.current!.IsRemoteDataActive, delta: 0f));
        var loader = ph.Host.Scenes.Active.FindObjectOfType<LoadingMainScene>()!;

        // Null means that no frame was sampled below the mark, and Assert.False fails on null too,
        // so the check cannot pass without a sample.
        bool? takenBefore60 = null;
        ph.Host.RunUntil(() =>
        {
            // Sampling happens inside the condition, once per check, and the last sample below
            // 0.59 is kept. The limit sits just under 0.6, so rounding at the threshold cannot
            // spoil the result.
            if (loader.imgFillAmount!.fillAmount < 0.59f) takenBefore60 = Nx_Interface.current!.isShowedFirstAOA;
            return ph.Host.Scenes.Active.BuildIndex == GameScenes.Level;
        });

        Assert.False(takenBefore60);
        Assert.Equal(sessionStarts == 1, Nx_Interface.current!.isShowedFirstAOA);
        Assert.Equal(sessionStarts, ph.Prefs.GetInt("SessionStartCount"));
    }

    /// <summary>
    /// NaN is a case of its own: comparisons such as time &lt;= 0 are false for it, so a plain test
    /// for small values would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_load_time_not_above_zero_is_replaced_by_the_default(float time)
    {
        using var ph = new ProfileHost();
        Launch(ph);
        ph.Host.Step(Frame);
        var loader = ph.Host.Scenes.Active.FindObjectOfType<LoadingMainScene>()!;
        loader.fakeLoadTime = time;

        Assert.True(RunUntilScene(ph, GameScenes.Level));
        Assert.Equal(LoadingMainScene.DefaultFakeLoadTime, loader.fakeLoadTime);
        Assert.InRange(ph.Host.Time.UnscaledTime, LoadingMainScene.DefaultFakeLoadTime, LoadingMainScene.DefaultFakeLoadTime + 0.2);
    }

    [Fact]
    public void A_frame_longer_than_the_load_time_fills_the_bar_and_the_next_step_lets_the_scene_in()
    {
        using var ph = new ProfileHost();
        Launch(ph);
        ph.Host.Step(Frame);
        var loader = ph.Host.Scenes.Active.FindObjectOfType<LoadingMainScene>()!;
        var bonus = BonusBallController.instance!;
        // 999 is a marker. While it stands, the remote value has not yet been copied to the bonus
        // controller.
        bonus.levelShowBonus = 999;

        // One step of three load times fills the bar and stops it at 1, yet the marker and the
        // boot scene stay. The handover belongs to the following step, so a full bar is on show
        // for a frame first.
        ph.Host.Step(loader.fakeLoadTime * 3f);
        Assert.Equal(1f, loader.imgFillAmount!.fillAmount);
        Assert.Equal("100%", loader.loadingText!.text);
        Assert.Equal(999, bonus.levelShowBonus);
        Assert.Equal(GameScenes.Boot, ph.Host.Scenes.Active.BuildIndex);

        ph.Host.Step(Frame);
        Assert.Equal(Firebase_Analytics.current!.levelShowBonusBall, bonus.levelShowBonus);
        Assert.True(ph.Host.RunUntil(() => ph.Host.Scenes.Active.BuildIndex == GameScenes.Level, maxFrames: 3));
    }

    [Fact]
    public void A_second_boot_loader_removes_its_own_object()
    {
        using var ph = new ProfileHost();
        Launch(ph);
        ph.Host.Step(Frame);
        var first = LoadingMainScene.Instance;
        // The copy is added by hand while the first loader is running. One step later the copy's
        // node is gone, Instance still points to the first, and the boot completes.
        var second = new Node("Copy").AddComponent<LoadingMainScene>();
        ph.Host.Step(Frame);

        Assert.Same(first, LoadingMainScene.Instance);
        Assert.False(second.IsAlive);
        Assert.True(RunUntilScene(ph, GameScenes.Level));
    }
}
