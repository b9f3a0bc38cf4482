/*
 * Runs the shop host with a mediation network that fills nothing, so that the scripted second
 * network has to supply the ads. Each test builds its host through Make, which also takes a fill
 * script, settings or a consent answer, then advances game time with Run and reads what the
 * scripted network recorded: loads, the ad on screen, shows and initialisations. Time matters
 * throughout, because loading, showing and clearing the showing flags are checked only after a Run
 * long enough for them to happen.
 */
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The second network's tiers, its interstitial, its revenue and its consent step.</summary>
public sealed class SecondNetworkTests
{
    /// <summary>A consent service whose answer the test changes.</summary>
    private sealed class Consent : IConsentService
    {
        /// <summary>
        /// A plain field, so a test can flip it after the host is built; CanRequestAds reads it
        /// afresh on each call.
        /// </summary>
        public bool Allows;
        /// <summary>
        /// Both request methods call back with null before they return, so this fake adds no wait
        /// of its own to the consent step.
        /// </summary>
        public void RequestInfo(Action<string?> done) => done(null);
        public void LoadAndShowFormIfRequired(Action<string?> dismissed) => dismissed(null);
        public bool CanRequestAds => Allows;
    }

    /// <summary>
    /// Builds the host and hands back its second network, already run for 0.2 seconds so that the
    /// first loads are recorded. Consent is granted unless a test passes its own.
    /// </summary>
    private static StoreHost Make(out ScriptedAdNetwork second, Action<ScriptedAdNetwork>? script = null, Consent? consent = null,
        Action<Settings>? settings = null)
    {
        // A lambda cannot assign an out parameter, so the network is caught in this local and
        // copied out once the constructor has run the before step.
        ScriptedAdNetwork? made = null;
        var h = new StoreHost(ads: ServiceSettings.AdsAll, settings: settings, before: host =>
        {
            // Refusing every load here leaves the second network as the one that can fill.
            host.Ads.Mediation = new ScriptedAdNetwork(host, "mediation") { Fill = (_, _) => false };
            host.Ads.Second = made = new ScriptedAdNetwork(host, "second");
            host.Ads.Consent = consent ?? new Consent { Allows = true };
            // The script runs before the host's first frames, so a Fill rule set here already
            // governs the first load.
            script?.Invoke(made);
        });
        second = made!;
        h.Run(0.2f);
        return h;
    }

    private static List<string> Units(ScriptedAdNetwork n, AdFormat f) => n.Loads.Where(l => l.Format == f).Select(l => l.Unit).ToList();

    [Fact]
    public void App_open_tiers_go_on_from_the_tier_that_loaded_and_stop_after_three_failures()
    {
        const string T1 = "local/local-appOpenTier1", T2 = "local/local-appOpenTier2", T3 = "local/local-appOpenTier3";
        // The first tier is refused and the second fills, so two loads are expected, and the
        // reload after closing starts at tier two.
        using (var h = Make(out var net, n => n.Fill = (f, unit) => f != AdFormat.AppOpen || unit != T1))
        {
            Assert.Equal([T1, T2], Units(net, AdFormat.AppOpen));
            var manager = AppOpenAdManager.Instance!;
            manager.ShowAdIfAvailable();
            h.Run(1.2f);
            Assert.Equal((AdFormat.AppOpen, T2), net.OnScreen);
            net.Close();
            h.Run(0.2f);
            Assert.Equal([T1, T2, T2], Units(net, AdFormat.AppOpen));
        }
        using (var h = Make(out var net, n => n.Fill = (f, _) => f != AdFormat.AppOpen))
        {
            // Thirty seconds without a fourth load shows that the round ends after three failures;
            // tierIndex is back at 1 by then.
            h.Run(30f);
            Assert.Equal([T1, T2, T3], Units(net, AdFormat.AppOpen));
            Assert.Equal(1, AppOpenAdManager.Instance!.tierIndex);
        }
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_show_holds_app_open_ads_off_for_8_seconds_only()
    {
        using var h = Make(out var net);
        var manager = AppOpenAdManager.Instance!;
        net.FailNextDisplay = true;
        manager.ShowAdIfAvailable();
        h.Run(1.2f);
        Assert.Null(net.OnScreen);
        // The flag stays up although nothing is on screen, which blocks another show, while game
        // time keeps running at 1.
        Assert.True(manager.isShowingAd);
        Assert.Equal(1f, h.Host.Time.TimeScale);

        // With the earlier 1.2 seconds this makes 9.2 since the request, past the 8-second hold.
        h.Run(8f);
        Assert.False(manager.isShowingAd);
        manager.ShowAdIfAvailable();
        h.Run(1.2f);
        Assert.Equal(AdFormat.AppOpen, net.OnScreen!.Value.Format);
    }

    [Fact]
    public void After_a_shown_interstitial_closes_the_next_is_loaded_so_every_fallback_break_shows_one()
    {
        using var h = Make(out var net);
        var ads = Nx_Ads.Current!;
        var answers = new List<bool>();
        // Taken before the first show, so the later check counts new loads only.
        int requests = Units(net, AdFormat.Interstitial).Count;

        ads.ShowInterstitial(answers.Add);
        h.Run(0.1f);
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.True(ads.isShowingNormalAd);
        net.Close();
        // No Run comes between closing and this check: the answer and the time scale return within
        // Close itself, whereas the showing flag is checked only after 2.2 seconds.
        Assert.Equal([true], answers);
        Assert.Equal(1f, h.Host.Time.TimeScale);
        h.Run(2.2f);
        Assert.False(ads.isShowingNormalAd);
        Assert.Equal(requests + 1, Units(net, AdFormat.Interstitial).Count);

        // Two further rounds need two further loads, giving three answers and three shows in all.
        for (int i = 0; i < 2; i++)
        {
            ads.ShowInterstitial(answers.Add);
            h.Run(0.1f);
            net.Close();
            h.Run(2.2f);
        }
        Assert.Equal([true, true, true], answers);
        Assert.Equal(3, net.Shown.Count(s => s.Format == AdFormat.Interstitial));
    }

    [Fact]
    public void Revenue_in_micros_is_reported_in_currency_units()
    {
        var service = new LocalAnalyticsService(null);
        using var h = Make(out var net);
        Firebase_Analytics.UseService(service);

        net.Pay(new AdRevenue(AdFormat.AppOpen, "u", "second", "APPOPEN", 0, Currency: "EUR", ValueMicros: 1_234_567));

        var revenue = service.Logged.Single(e => e.Name == "ad_revenue");
        // 1,234,567 micros divided by 1,000,000 is 1.234567. The values are compared in order, so
        // reordering the event's parameters fails here too.
        Assert.Equal(new object[] { "admob", AppsflyerTracking.MediationGoogleAdMob, 1.234567, "EUR" }, revenue.Parameters.Select(p => p.Value));
    }

    [Fact]
    public void The_network_starts_and_loads_only_once_consent_allows_ad_requests_and_again_when_it_is_given_anew()
    {
        var consent = new Consent { Allows = false };
        using var h = Make(out var net, consent: consent);
        h.Run(1f);
        Assert.Equal(0, net.Initialized);
        Assert.Empty(net.Loads);

        consent.Allows = true;
        var manager = AppOpenAdManager.Instance!;
        manager.CheckShowCMP();
        h.Run(0.2f);
        Assert.Equal(1, net.Initialized);
        Assert.True(manager._isInitialized);
        int loads = net.Loads.Count;
        Assert.Equal(2, loads);

        manager.CheckShowCMP();
        h.Run(0.2f);
        Assert.Equal(2, net.Initialized);
        // Each pass through the consent step initialises again and repeats the same loads, so two
        // become four.
        Assert.Equal(2 * loads, net.Loads.Count);
    }
}
