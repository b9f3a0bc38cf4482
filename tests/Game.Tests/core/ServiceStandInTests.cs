/*
 * Checks that developer switches kept in the preferences act only on a host made as a developer
 * run, and that the interstitial check calls its continuation once.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Tests.Core;

public class ServiceStandInTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Developer_switches_count_only_in_a_developer_run(bool developer, bool hackReward)
    {
        using var server = new Online.LoopbackServer();
        using var ph = new ProfileHost(developer: developer, settings: Online.Net.AllOn(server));
        // Both rows store the same switches, so the developer flag alone decides the outcome:
        // without it the reward callback gets false and both VariableSystem flags read false.
        ph.Prefs.SetInt("isHackReward", 1);
        ph.Prefs.SetInt("isUnLimitSpin", 1);
        ph.Prefs.SetInt("isTestMediation", 1);
        var facade = new Node("Nx_Interface").AddComponent<Nx_Interface>();
        new Node("Nx_Ads").AddComponent<Nx_Ads>();
        new Node("NetMonobehavior").AddComponent<Game.Online.NetMonobehavior>();
        ph.Host.Step(1f / 60f);

        var results = new List<bool>();
        facade.ShowRewardAds("Rw_FreeRewardOnMap", 3, results.Add);

        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal([hackReward], results);
        Assert.Equal(developer, VariableSystem.IsUnLimitSpin);
        Assert.Equal(developer, VariableSystem.IsTestMediation);
        // Must come before the count, since a log request still on its way would be missed and
        // zero would prove nothing.
        Online.Net.Settle(ph.Host);
        var adLogs = server.Seen.Count(r => r.Body.Contains("\"adWhere\":\"Rw_FreeRewardOnMap\"", StringComparison.Ordinal));
        // Neither the developer's free reward nor a request with no ad ready showed an ad: nothing is logged.
        Assert.Equal(0, adLogs);
    }

    [Fact]
    public void The_interstitial_decision_runs_its_continuation_once()
    {
        using var ph = new ProfileHost();
        int runs = 0;
        new Node("ShowAds").AddComponent<ShowAds>().CheckShowInterAds("Inter_RetryOnLosePopup", () => runs++);
        // Several frames give a delayed or repeated call the chance to show.
        ph.Host.StepFrames(3);
        Assert.Equal(1, runs);
    }
}
