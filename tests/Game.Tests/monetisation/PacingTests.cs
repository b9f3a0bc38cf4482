/*
 * Checks when a level end shows an interstitial and that the continuation handed to
 * ShowAds.CheckShowInterAds runs once per decision. Make starts a map scene with a scripted
 * network and fetched pacing values; a test then asks for a decision, runs time forward and closes
 * the ad itself. Time must run between the steps, because overlay, ad and second overlay follow
 * one another over about a second each way. A time cap above zero paces by seconds, while zero
 * paces by counted decisions. The last two tests follow the third ad run, where the remove-ads
 * offer holds the continuation back.
 */
using System.Text.Json;
using Tessaril.Engine.Ads;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The end-of-level interstitial decision: every continuation runs exactly once.</summary>
public sealed class PacingTests
{
    /// <summary>
    /// The passed argument is a number of levels, and the cap and step reach the game as fetched
    /// remote values.
    /// </summary>
    private static StoreHost Make(out ScriptedAdNetwork net, int passed, int timeCap = 80, int step = 1, string ads = ServiceSettings.AdsAll)
    {
        // A lambda cannot capture an out parameter, so the network is kept in a local and handed
        // out once the host is built.
        ScriptedAdNetwork? made = null;
        var h = new StoreHost(ads: ads, scene: GameScenes.Map, settings: s => s.analyticsValues = new()
        {
            ["interTimeCap"] = JsonDocument.Parse(timeCap.ToString(System.Globalization.CultureInfo.InvariantCulture)).RootElement,
            ["interLevelStepShow"] = JsonDocument.Parse(step.ToString(System.Globalization.CultureInfo.InvariantCulture)).RootElement,
        }, before: host =>
        {
            host.Ads.Mediation = made = new ScriptedAdNetwork(host);
            // The saved key holds the index of the last passed level, so 4 passed levels are
            // stored as 3; with 0 the key stays unset.
            if (passed > 0) host.Prefs.SetInt(SavedKeys.TopPassedLevel, passed - 1);
        });
        net = made!;
        // The fetch takes frames to finish, and the config is rechecked only afterwards so that it
        // reads the fetched cap and step.
        Assert.True(h.Host.RunUntil(() => Firebase_Analytics.current!.isFetchCompleted, 600));
        AdsConfig.Instance.RecheckConfig();
        return h;
    }

    /// <summary>
    /// Counts calls to Show, which the network records even when the display then fails.
    /// </summary>
    private static int Interstitials(ScriptedAdNetwork net) => net.Shown.Count(s => s.Format == AdFormat.Interstitial);

    private static LoadingAds Overlay => ShowAds.Instance.LoadingInterAds!;

    /// <summary>
    /// A zero cap and a step of 1 rule out pacing as the reason for no ad, leaving the level count
    /// or the ad setting.
    /// </summary>
    [Fact]
    public void Three_passed_levels_go_on_at_once_and_so_does_every_decision_without_all_ads()
    {
        foreach (var (passed, ads) in new[] { (3, ServiceSettings.AdsAll), (10, ServiceSettings.AdsRewarded), (10, ServiceSettings.AdsNone) })
        {
            using var h = Make(out var net, passed, timeCap: 0, step: 1, ads: ads);
            int runs = 0;
            ShowAds.Instance.CheckShowInterAds("Inter_NextOnWinPopup", () => runs++);
            // No frame has run yet, so the continuation ran inside the call itself.
            Assert.Equal(1, runs);
            // Five seconds give a late ad or a second run of the continuation time to appear.
            h.Run(5f);
            Assert.Equal((1, 0, 0, false), (runs, Interstitials(net), VariableSystem.CountMatchShowAds, h.Prefs.HasKey(VariableSystem.KeyRemoveAds)));
        }
    }

    [Fact]
    public void After_80_seconds_a_level_end_shows_overlay_ad_overlay_then_goes_on_and_a_second_end_within_the_cap_goes_on_at_once()
    {
        using var h = Make(out var net, passed: 4);
        // 81 seconds are just past the cap of 80.
        h.Run(81f);
        int runs = 0;

        ShowAds.Instance.CheckShowInterAds("Inter_NextOnWinPopup", () => runs++);
        h.Run(0.1f);
        Assert.True(Overlay.Node.ActiveSelf);
        Assert.Equal(0, Interstitials(net));
        h.Run(1f);
        Assert.Equal(1, Interstitials(net));
        Assert.False(Overlay.Node.ActiveSelf);
        net.Close();
        h.Run(0.1f);
        Assert.True(Overlay.Node.ActiveSelf);
        // Closing the ad does not continue yet; the overlay comes back first and the continuation
        // waits for it to go.
        Assert.Equal(0, runs);
        h.Run(1f);
        Assert.False(Overlay.Node.ActiveSelf);
        Assert.Equal(1, runs);
        Assert.Equal(0, VariableSystem.CountMatchShowAds);

        // The ad was shown about two seconds ago, well within the 80 second cap, so this call
        // continues before it returns.
        ShowAds.Instance.CheckShowInterAds("Inter_RetryOnLosePopup", () => runs++);
        Assert.Equal(2, runs);
        h.Run(5f);
        Assert.Equal(1, Interstitials(net));
    }

    /// <summary>
    /// A zero time cap switches to counting, and a step of 3 lets two counted decisions pass before
    /// each ad.
    /// </summary>
    [Fact]
    public void Count_mode_shows_the_third_and_sixth_counted_decision_and_a_watched_reward_is_not_counted()
    {
        using var h = Make(out var net, passed: 4, timeCap: 0, step: 3);
        var board = new Node("GameBoard").AddComponent<GameBoard>();
        h.Host.Step(1f / 60f);
        // Slots 1 to 7 are used, one per decision, so a repeated continuation shows up under the
        // decision it belongs to.
        var runs = new int[8];
        var showed = new List<int>();
        for (int i = 1; i <= 7; i++)
        {
            // A for loop shares one variable between its lambdas; the copy keeps a late
            // continuation in its own slot.
            int at = i;
            board.IsWatchedReward = i == 2;
            ShowAds.Instance.CheckShowInterAds("Inter_CloseOnPause", () => runs[at]++);
            h.Run(1.2f);
            if (net.OnScreen != null)
            {
                showed.Add(i);
                net.Close();
            }
            h.Run(1.2f);
            // The remove-ads offer of the third ad run is not reached here.
            Assert.Equal(1, runs[at]);
        }
        // Counted: 1, 3, 4 (the third), 5, 6, 7 (the sixth); 2 watched a reward.
        Assert.Equal([4, 7], showed);
        Node.Destroy(board.Node);
    }

    /// <summary>Three level ends that each show an ad, closed at once.</summary>
    private static void ThreeAdRuns(StoreHost h, ScriptedAdNetwork net, Action onContinue)
    {
        for (int i = 0; i < 3; i++)
        {
            ShowAds.Instance.CheckShowInterAds("Inter_NextOnWinPopup", onContinue);
            h.Run(1.2f);
            // Close throws when no ad is on screen, so the helper also proves that each of the
            // three runs showed one.
            net.Close();
            h.Run(1.2f);
        }
    }

    [Fact]
    public void The_third_ad_run_opens_the_remove_ads_offer_and_buying_there_goes_on_when_the_result_closes()
    {
        using var h = Make(out var net, passed: 4, timeCap: 0, step: 1);
        int runs = 0;
        ThreeAdRuns(h, net, () => runs++);
        // The first two runs continued; the third continuation is held until the offer is dealt
        // with.
        Assert.Equal(2, runs);
        var offer = PopupRemoveAdsOffer.instance!;
        Assert.True(offer.IsOpened());
        h.Run(0.3f);

        h.Tap(offer.Node.Find("Panel/BuyNow")!.GetComponent<Button>()!);
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.5f);
        Assert.True(VariableSystem.isRemoveAds);
        Assert.False(LiveObject.IsLive(PopupRemoveAdsOffer.instance));
        // Buying closes the offer without continuing, since the result popup now holds the
        // continuation.
        Assert.Equal(2, runs);
        var result = h.ResultPopup!;
        Assert.False(result.IsMrecShown);
        Assert.Equal(Vector2.Zero, result.rectTween!.anchoredPosition);
        Assert.Equal(1f, result.rectTween.Node.LocalScale.X, 3);

        h.Tap(result.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
        h.Run(0.5f);
        Assert.Equal(3, runs);
        // With ads removed the decision continues inside the call, so the count is already 4 on
        // the next line.
        ShowAds.Instance.CheckShowInterAds("Inter_NextOnWinPopup", () => runs++);
        Assert.Equal(4, runs);
    }

    [Fact]
    public void Closing_the_remove_ads_offer_goes_on_once()
    {
        using var h = Make(out var net, passed: 4, timeCap: 0, step: 1);
        int runs = 0;
        ThreeAdRuns(h, net, () => runs++);
        var offer = PopupRemoveAdsOffer.instance!;
        h.Tap(offer.Node.Find("Panel/CloseButton")!.GetComponent<Button>()!);
        h.Run(0.5f);
        // Two from the first ad runs and one from closing the offer.
        Assert.Equal(3, runs);
        Assert.False(VariableSystem.isRemoveAds);
    }
}
