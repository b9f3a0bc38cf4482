/*
 * Checks when AdsConfig marks an interstitial as due. In the timed mode a clock raises isShowing
 * once the cap has passed; a cap of 0 or less, or removed ads, switches that mode off. Make
 * creates the analytics object that carries the cap before AdsConfig, which takes its values from
 * it.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

public class AdsConfigTests
{
    private static AdsConfig Make(ProfileHost ph, int interTimeCap = 80)
    {
        var fa = new Node("Firebase_Analytics").AddComponent<Firebase_Analytics>();
        fa.enabled = false;
        fa.interTimeCap = interTimeCap;
        var ads = new Node("AdsConfig").AddComponent<AdsConfig>();
        // A frame of no length lets the component start while its timer stays at 0.
        ph.Host.Step(0f);
        return ads;
    }

    /// <summary>
    /// The cap must be exceeded: 80 s is not enough, one more step of 0.1 s is. A time scale of 0
    /// or a boot loader in place holds the flag down even after 200 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 80f, false, false)]
    [InlineData(1f, 80.1f, false, true)]
    [InlineData(0f, 200f, false, false)]
    [InlineData(1f, 200f, true, false)]
    public void An_interstitial_is_due_after_80_s_of_scaled_time_outside_the_boot_scene(float timeScale, float seconds, bool bootLoaderUp, bool due)
    {
        using var ph = new ProfileHost();
        var ads = Make(ph);
        if (bootLoaderUp) ads.loadingMainScene = new Node("Loader").AddComponent<LoadingMainScene>();
        ph.Host.Time.TimeScale = timeScale;
        ph.Host.Run(seconds, 0.1f);
        Assert.True(ads.IsAutoShowAds);
        Assert.Equal(due, ads.IsShowing);
    }

    [Fact]
    public void The_due_flag_stays_until_cleared_and_the_configuration_restarts_the_clock()
    {
        using var ph = new ProfileHost();
        var ads = Make(ph);
        ph.Host.Run(81f, 0.5f);
        Assert.True(ads.isShowing);
        // The cap is passed at 80.5 s, yet the timer reads 0 at 81 s: it does not count while the
        // flag is up.
        Assert.Equal(0f, ads.timer);
        ads.isShowing = false;
        ph.Host.Run(40f, 0.5f);
        Assert.InRange(ads.timer, 39f, 41f);
        ads.GetConfig();
        Assert.Equal(0f, ads.timer);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(-3, false, false)]
    [InlineData(80, true, false)]
    [InlineData(80, false, true)]
    public void A_cap_of_0_or_removed_ads_turn_to_the_count_mode(int cap, bool removeAds, bool timeCapped)
    {
        using var ph = new ProfileHost();
        VariableSystem.isRemoveAds = removeAds;
        var ads = Make(ph, cap);
        Assert.Equal(timeCapped, ads.IsAutoShowAds);
    }

    [Fact]
    public void Without_an_analytics_object_the_defaults_apply()
    {
        using var ph = new ProfileHost();
        var ads = new Node("AdsConfig").AddComponent<AdsConfig>();
        ph.Host.Step(0f);
        Assert.Equal((80, 1, 4, true), (ads.timeAutoShowAds, ads.indexShowAds, ads.levelStartShowAds, ads.isAutoShowAds));
    }
}
