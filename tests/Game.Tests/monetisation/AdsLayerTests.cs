/*
 * Tests when ads load, retry, show, close and report, and what that does to game time and to the
 * caller's callback. Most tests start through Scripted, which puts a ScriptedAdNetwork in place of
 * the mediation network, so the test decides what fills, fails or closes and then reads the
 * network's lists of loads, shows and box changes. The reward break and the pointer test leave the
 * host's own network in place and tap the panel it puts up. Nx_Ads.Current, AdLayer.Instance and
 * VariableSystem are static state, so they are read after the host has been made.
 */
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The ads layer over a scripted mediation network, and over the local one with its panels.</summary>
public sealed class AdsLayerTests
{
    /// <summary>
    /// The network needs the host and must be in place before the game starts using ads, so it is
    /// made inside the before callback. The script runs first and the extra set-up after it, both
    /// ahead of the first load.
    /// </summary>
    private static StoreHost Scripted(out ScriptedAdNetwork net, Action<ScriptedAdNetwork>? script = null, Action<Host>? before = null)
    {
        ScriptedAdNetwork? made = null;
        var h = new StoreHost(ads: ServiceSettings.AdsAll, before: host =>
        {
            host.Ads.Mediation = made = new ScriptedAdNetwork(host);
            script?.Invoke(made);
            before?.Invoke(host);
        });
        // Relies on the callback having run by the time the constructor returns. The short run
        // after it lets the network start and the first loads go out.
        net = made!;
        h.Run(0.1f);
        return h;
    }

    /// <summary>
    /// Pairs the list with itself shifted by one: times 0, 2 and 6 give 2 and 4, so n times give n
    /// - 1 gaps. Rounding to a tenth hides the small error from stepping in frames.
    /// </summary>
    private static List<double> Gaps(IEnumerable<double> times)
    {
        var t = times.ToList();
        return t.Zip(t.Skip(1), (a, b) => Math.Round(b - a, 1)).ToList();
    }

    /// <summary>
    /// Eight loads make seven gaps. The wait doubles from 2 s up to 64 s and then stays there, and
    /// a success puts the retry count back to 0.
    /// </summary>
    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_64_seconds_and_2_again_after_a_success()
    {
        int failures = 0;
        // Other formats fill at once and, as the test stops at the first true condition, do not
        // touch the counter. Interstitials fill at the eighth request alone, so the ninth, after
        // the ad is closed, fails again.
        using var h = Scripted(out var net, n => n.Fill = (f, _) => f != AdFormat.Interstitial || ++failures == 8);

        // The waits add up to 190 s, and one more second leaves room for the eighth load to be
        // answered.
        h.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var inter = net.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToList();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], Gaps(inter));
        Assert.Equal(0, Nx_Ads.Current!.retryAttemptInter);

        // Shown and closed: the reload fails once and is tried again 2 s later.
        Nx_Ads.Current!.ShowInterstitial(null);
        h.Run(0.1f);
        net.Close();
        // Long enough for the failed reload and the retry 2 s later, but too short for the next
        // wait of 4 s to end.
        h.Run(3f);
        inter = net.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToList();
        // Had the count not been reset, this last gap would be 64.
        Assert.Equal(2, Gaps(inter)[^1]);
    }

    [Fact]
    public void Game_time_stops_while_an_interstitial_or_app_open_ad_shows_and_runs_again_after_a_close_or_a_failure()
    {
        using var h = Scripted(out var net);
        var ads = Nx_Ads.Current!;
        var answers = new List<bool>();

        ads.ShowInterstitial(answers.Add);
        h.Run(0.1f);
        // Run still steps the host at a time scale of 0, so the tests can go on while the game
        // itself stands still.
        Assert.Equal(0f, h.Host.Time.TimeScale);
        net.Close();
        // Checked without a step in between: closing must restore the time scale within the call.
        Assert.Equal(1f, h.Host.Time.TimeScale);

        h.Run(0.2f);
        // Applies to the next display alone; the app-open ad further down shows normally.
        net.FailNextDisplay = true;
        ads.ShowInterstitial(answers.Add);
        h.Run(0.1f);
        Assert.Equal(1f, h.Host.Time.TimeScale);
        // One answer for each request: true for the ad that showed and closed, false for the one
        // that could not be displayed.
        Assert.Equal([true, false], answers);

        // The failed one holds app-open ads off for 8 s, as a closed one does.
        h.Run(8.5f);
        ads.ShowAdIfReady();
        // An app-open ad comes up behind a loading overlay first, so it is not on screen until
        // about a second after the request.
        h.Run(1.2f);
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.Equal(AdFormat.AppOpen, net.OnScreen!.Value.Format);
        net.Close();
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }

    [Fact]
    public void No_app_open_ad_shows_within_8_seconds_of_an_interstitial()
    {
        using var h = Scripted(out var net);
        var ads = Nx_Ads.Current!;
        ads.ShowInterstitial(null);
        h.Run(0.1f);
        net.Close();

        // 5 s is inside the 8 s pause. The further 1.5 s would be enough for the ad to appear, so
        // its absence shows that the request was dropped and not merely delayed.
        h.Run(5f);
        ads.ShowAdIfReady();
        h.Run(1.5f);
        Assert.Null(net.OnScreen);
        Assert.False(AdLayer.Instance.loadingOverlay!.ActiveSelf);

        // Now 9.5 s have passed since the close, and the same request is accepted at once, as the
        // overlay shows.
        h.Run(3f);
        ads.ShowAdIfReady();
        Assert.True(AdLayer.Instance.loadingOverlay!.ActiveSelf);
        h.Run(1.2f);
        Assert.Equal(AdFormat.AppOpen, net.OnScreen!.Value.Format);
    }

    [Fact]
    public void A_rewarded_request_calls_back_once_and_no_later_close_replays_it()
    {
        using var h = Scripted(out var net);
        var ads = Nx_Ads.Current!;
        var first = new List<bool>();

        ads.ShowRewardedAd(first.Add);
        h.Run(0.1f);
        net.Close(rewarded: false);
        Assert.Equal([false], first);
        // The count is 1 although the ad was closed without a reward, so it follows showings and
        // not payouts.
        Assert.Equal(1, VariableSystem.IndexOpenRewardTrue);

        // A request without a callback must not pay the earlier one, even if the network closes twice.
        h.Run(0.2f);
        ads.ShowRewardedAd(null);
        h.Run(0.1f);
        net.Close(rewarded: true);
        // The repeated close finds no callback waiting; a callback kept from the first request
        // would be paid here.
        net.CloseAgain(AdFormat.Rewarded, ads.RewardAdUnitId);
        Assert.Equal([false], first);

        // None ready, or one that cannot show: false at once, once, and logged.
        var later = new List<bool>();
        // No time has passed since the last close, so no new ad has arrived yet and this is the
        // case with none ready. The run after it lets one load for the display that fails.
        ads.ShowRewardedAd(later.Add);
        h.Run(0.2f);
        net.FailNextDisplay = true;
        ads.ShowRewardedAd(later.Add);
        h.Run(0.1f);
        Assert.Equal([false, false], later);
        Assert.Contains(h.Logs.Texts, t => t.Contains("rewarded ad: none ready", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_banner_off_when_the_network_starts_there_is_no_banner_all_run()
    {
        ScriptedAdNetwork? net = null;
        using var h = new StoreHost(ads: ServiceSettings.AdsAll, before: host =>
        {
            // Holding back the network's start gives the test a gap in which to change the flag
            // the start will read.
            host.Ads.Mediation = net = new ScriptedAdNetwork(host) { HoldInitialize = true };
        });
        var fa = Firebase_Analytics.current!;
        // The remote values must have arrived first, so that they cannot overwrite the flag set on
        // the next line.
        Assert.True(h.Host.RunUntil(() => fa.isFetchCompleted, 600));
        fa.showBanner = false;
        net!.CompleteInitialize();
        h.Run(0.2f);

        var ads = Nx_Ads.Current!;
        Assert.False(ads.IsBannerCreated);
        // Turning the flag on again and asking for the banner directly changes nothing: what
        // counted was the flag when the network started.
        fa.showBanner = true;
        ads.InitializeBannerAds();
        ads.ShowBanner();
        h.Run(0.2f);
        Assert.False(ads.IsBannerShowing);
        Assert.DoesNotContain(net.Shown, s => s.Format == AdFormat.Banner);
        Assert.False(AdLayer.Instance.IsBannerShown);
    }

    [Fact]
    public void A_paid_impression_logs_two_events_with_six_parameters_in_order_and_the_revenue_to_attribution()
    {
        var service = new LocalAnalyticsService(null);
        // The service is handed over before the game starts, so its log holds the events of this
        // run.
        using var h = Scripted(out var net, before: _ => Firebase_Analytics.UseService(service));
        Assert.True(h.Host.RunUntil(() => Firebase_Analytics.IsReady, 600));

        net.Pay(new AdRevenue(AdFormat.Rewarded, "unit-7", "NetA", "REWARDED", 0.25));

        // The common prefix catches both events, and comparing whole lists of names also fails on
        // an extra, missing or swapped one.
        var paid = service.Logged.Where(e => e.Name.StartsWith("ad_impression", StringComparison.Ordinal)).ToList();
        Assert.Equal(["ad_impression", "ad_impression_mediation"], paid.Select(e => e.Name));
        foreach (var e in paid)
        {
            Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], e.Parameters.Select(p => p.Name));
            Assert.Equal(new object[] { "AppLovin", "NetA", "unit-7", "REWARDED", 0.25, "USD" }, e.Parameters.Select(p => p.Value));
        }
        // Single fails on a second entry too, so the revenue cannot be reported twice.
        var revenue = service.Logged.Single(e => e.Service == "attribution" && e.Name == "ad_revenue");
        Assert.Equal(new object[] { "NetA", AppsflyerTracking.MediationAppLovinMax, 0.25, "USD" }, revenue.Parameters.Select(p => p.Value));
    }

    [Fact]
    public async Task Remote_values_that_switch_the_banner_and_the_mrec_off_hide_both_at_once()
    {
        using var h = Scripted(out _);
        var fa = Firebase_Analytics.current!;
        // Waits for the game's own fetch, which might otherwise apply its values after the ones
        // given here.
        Assert.True(h.Host.RunUntil(() => fa.isFetchCompleted, 600));
        var ads = Nx_Ads.Current!;
        ads.ShowBanner();
        ads.ShowMRec();
        Assert.True(ads.IsBannerShowing && ads.IsMrecShowing);

        var off = System.Text.Json.JsonDocument.Parse("false").RootElement;
        // The service holds just these two values. They are activated and then passed straight to
        // the reader, with no step before the check, so both boxes have to be hidden inside that
        // call.
        var service = new LocalAnalyticsService(new Dictionary<string, System.Text.Json.JsonElement> { ["showBanner"] = off, ["showMrec"] = off });
        await service.ActivateAsync();
        fa.GetFirebaseConfig(service);
        Assert.Equal((false, false), (ads.IsBannerShowing, ads.IsMrecShowing));
    }

    [Fact]
    public void The_mrec_always_hides_and_is_reloaded_only_while_ads_are_not_removed()
    {
        using var h = Scripted(out var net);
        var ads = Nx_Ads.Current!;
        ads.ShowMRec();
        Assert.True(ads.IsMrecShowing);
        // Counted before the box is destroyed, since the start has already loaded this format.
        int loads = net.Loads.Count(l => l.Format == AdFormat.MRec);
        ads.DestroyMREC();
        Assert.False(ads.IsMrecShowing);
        Assert.Equal(loads + 1, net.Loads.Count(l => l.Format == AdFormat.MRec));

        ads.ShowMRec();
        VariableSystem.isRemoveAds = true;
        ads.DestroyMREC();
        // The last command to the network is a hide, even with ads removed: a box already on
        // screen must still go away, while the load count below stays as it was.
        Assert.Equal((AdFormat.MRec, false), net.Boxes[^1]);
        Assert.Equal(loads + 1, net.Loads.Count(l => l.Format == AdFormat.MRec));
        ads.ShowMRec();
        Assert.False(ads.IsMrecShowing);
    }

    [Fact]
    public void A_reward_break_counts_down_and_pays_only_when_its_bar_is_full()
    {
        // Sets a break of three seconds so that the countdown can be followed in a short run.
        using var h = new StoreHost(settings: s => s.rewardBreakSeconds = 3);
        h.Run(1f);
        var answers = new List<bool>();

        h.Facade.ShowRewardAds("Rw_FreeRewardOnMap", 0, answers.Add);
        h.Run(0.3f);
        var panel = AdLayer.Instance.Panel!;
        // The text rounds the remaining time up: after 0.3 s there are 2.7 s left and it reads 3,
        // after 1.5 s there are 1.5 s left and it reads 2.
        Assert.Equal("3", panel.countdown!.text);
        Assert.Contains(AdLayer.NoAdvertising, panel.Node.GetComponentsInChildren<Text>().Select(t => t.text));
        h.Run(1.2f);
        Assert.Equal("2", panel.countdown.text);
        // Closing before the bar is full answers false and takes the panel away.
        h.Tap(panel.closeButton!);
        h.Run(0.2f);
        Assert.Equal([false], answers);
        Assert.Null(AdLayer.Instance.Panel);

        h.Run(1f);
        h.Facade.ShowRewardAds("Rw_FreeRewardOnMap", 0, answers.Add);
        h.Run(3.2f);
        // The list still holds the answer of the first break: 3.2 s after the request this one has
        // not paid, and it does so within the next second.
        Assert.Equal([false], answers);
        h.Run(1f);
        Assert.Equal([false, true], answers);
        // Both breaks count, the one given up as well as the one seen through.
        Assert.Equal(2, VariableSystem.IndexOpenRewardTrue);
    }

    [Fact]
    public void A_full_window_break_takes_the_pointer_from_the_windows_beneath()
    {
        using var h = new StoreHost(ads: ServiceSettings.AdsAll);
        h.Run(1f);
        int clicks = 0;
        var window = h.Gui.ShowPopUp(Core.PopupFixture.Template<PopUpsController>("Beneath", w =>
            w.Node.Find("Panel/Ok")!.GetComponent<Button>()!.onClick += () => clicks++))!;
        h.Run(0.5f);
        var ok = window.Node.Find("Panel/Ok")!.GetComponent<Button>()!;
        Nx_Ads.Current!.ShowInterstitial(null);
        h.Run(0.3f);

        // The tap is aimed at the button's place, but the break lies over it. The same tap after
        // the panel has closed reaches the button, which proves that the aim was right.
        h.Tap(ok);
        Assert.Equal(0, clicks);
        h.Tap(AdLayer.Instance.Panel!.closeButton!);
        h.Run(0.2f);
        h.Tap(ok);
        Assert.Equal(1, clicks);
    }
}
