/*
 * Checks which events the tracking calls send, and to which of two services, "analytics" or
 * "attribution". Ready puts a recording local service in place before it creates the analytics
 * object, then runs the host until the remote values are active. Tests of counted events store the
 * count before the wanted one, make a single call and read the recorded names.
 */
using System.Text.Json;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Online;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

public class AnalyticsTests
{
    /// <summary>A started analytics object over a local service with the given remote values, waited on until its values are active.</summary>
    private static LocalAnalyticsService Ready(ProfileHost ph, Dictionary<string, JsonElement>? values = null)
    {
        var service = new LocalAnalyticsService(values);
        Firebase_Analytics.UseService(service);
        var fa = new Node("Firebase_Analytics").AddComponent<Firebase_Analytics>();
        Assert.True(Net.WaitFor(ph.Host, () => fa.IsRemoteDataActive));
        return service;
    }

    /// <summary>
    /// Names keep the order in which they were sent, and a repeated event appears twice, so
    /// comparing whole lists also catches extra events.
    /// </summary>
    private static List<string> Events(LocalAnalyticsService s, string service) => s.Events.Where(e => e.Service == service).Select(e => e.Name).ToList();

    [Theory]
    [InlineData(10, "inters_10")]
    [InlineData(11, null)]
    [InlineData(1, "inters_1")]
    public void Interstitial_counts_send_their_milestones(int nth, string? name)
    {
        using var ph = new ProfileHost();
        var s = Ready(ph);
        // The call raises the stored count first: 9 becomes 10 and sends inters_10, with an af_
        // prefix for attribution. A count of 11 is no milestone and sends nothing to either
        // service.
        ph.Prefs.SetInt(Nx_Tracking.KeyShowInterCount, nth - 1);
        Nx_Tracking.LogInter();
        Assert.Equal(name == null ? [] : [name], Events(s, "analytics"));
        Assert.Equal(name == null ? [] : ["af_" + name], Events(s, "attribution"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Session_starts_send_attribution_for_the_first_five_and_the_tenth(int nth, bool sent)
    {
        using var ph = new ProfileHost();
        var s = Ready(ph);
        ph.Prefs.SetInt(Nx_Tracking.KeySessionStartCount, nth - 1);
        Nx_Tracking.LogSessionStart();
        Assert.Equal(sent ? ["af_session_start_" + nth] : [], Events(s, "attribution"));
        // The count rises even when nothing is sent; otherwise it would stick at 5 and the tenth
        // start would never be reached.
        Assert.Equal(nth, ph.Prefs.GetInt(Nx_Tracking.KeySessionStartCount));
    }

    /// <summary>
    /// The two services follow separate rules: level 11 goes to analytics only, 15 and 100 are also
    /// on the attribution list, and 101 is past the analytics limit and off the list.
    /// </summary>
    [Theory]
    [InlineData(11, "PassLevel_11", null)]
    [InlineData(15, "PassLevel_15", "af_pass_level_15")]
    [InlineData(101, null, null)]
    [InlineData(100, "PassLevel_100", "af_pass_level_100")]
    public void Passed_levels_send_analytics_up_to_100_and_attribution_on_the_list(int level, string? analytics, string? attribution)
    {
        using var ph = new ProfileHost();
        var s = Ready(ph);
        Nx_Tracking.PassLevel(level);
        Assert.Equal(analytics == null ? [] : [analytics], Events(s, "analytics"));
        Assert.Equal(attribution == null ? [] : [attribution], Events(s, "attribution"));
    }

    /// <summary>
    /// Level 50 is the first one left out and is not a round level itself, while 250 is. The names
    /// differ in form: startlv_49 has an underscore, winlv250 has none.
    /// </summary>
    [Theory]
    [InlineData(49, true, "startlv_49")]
    [InlineData(50, true, null)]
    [InlineData(250, false, "winlv250")]
    [InlineData(0, true, null)]
    public void The_level_funnel_sends_below_50_and_at_the_round_levels(int level, bool start, string? name)
    {
        using var ph = new ProfileHost();
        var s = Ready(ph);
        Nx_Tracking.LogLevelFunnel(level, start);
        Assert.Equal(name == null ? [] : [name], Events(s, "analytics"));
    }

    [Fact]
    public void Remote_values_are_cut_to_whole_numbers_and_default_without_a_setting()
    {
        using (var ph = new ProfileHost())
        {
            // 45.9 becomes 45, not 46. The start level is not among the remote values and keeps
            // its default of 4.
            Ready(ph, new() { ["interTimeCap"] = JsonSerializer.SerializeToElement(45.9), ["showBanner"] = JsonSerializer.SerializeToElement(false) });
            Assert.Equal((45, false, 4), (Firebase_Analytics.current!.interTimeCap, Firebase_Analytics.current.showBanner, Firebase_Analytics.current.interLevelStartShow));
        }
        // A second host in its own scope, so that the first analytics object and its values are
        // gone before the defaults are read.
        using (var ph = new ProfileHost())
        {
            Ready(ph);
            var fa = Firebase_Analytics.current!;
            Assert.Equal((80, 4, 1, 30, 7, 9, 21), (fa.interTimeCap, fa.interLevelStartShow, fa.interLevelStepShow, fa.levelShowPopupMidweekSale,
                fa.daysShowBonusBall, fa.amountBallBonus, fa.levelShowBonusBall));
            // The set-up and fetch flags are raised even when the service has no values to give.
            Assert.True(fa.showAOA && fa.showMrec && fa.isRemoteConfigSetup && fa.isFetchCompleted);
        }
    }

    [Fact]
    public void Without_an_analytics_object_nothing_counts_and_nothing_is_sent()
    {
        using var ph = new ProfileHost();
        var s = new LocalAnalyticsService(null);
        Firebase_Analytics.UseService(s);
        Nx_Tracking.LogOpenNoCoin();
        Nx_Tracking.LogClickOpenShop();
        Nx_Tracking.LogLevelFunnel(3, true);
        Nx_Tracking.PassLevel(3);
        Assert.Equal(0, Nx_Tracking.CountShowNoCoin + Nx_Tracking.CountClickOpenShop);
        // Attribution for a passed level does not depend on the analytics object. The counters and
        // the analytics events do, so they stay at zero and empty.
        Assert.Equal(["af_pass_level_3"], Events(s, "attribution"));
        Assert.Empty(Events(s, "analytics"));
    }
}
