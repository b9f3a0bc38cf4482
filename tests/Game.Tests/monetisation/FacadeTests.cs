/*
 * Checks when bringing the game back asks for an app-open ad, what holds that ad back, when a
 * rewarded request is logged and which addresses the links open. Make starts a host over a
 * scripted ad network, MinimiseAndRestore plays the pause and its end, and AppOpenShown then looks
 * for the ad among what the network has shown. The request waits a tenth of a second and a loading
 * overlay comes before the ad, so the tests run on for a while before they conclude that none
 * came.
 */
using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The app-open ad on restoring the window, its guards, and the store links.</summary>
public sealed class FacadeTests
{
    /// <summary>
    /// A topPassed below 0 leaves the saved key unset, as for a new player. Otherwise it is written
    /// before the game starts, so that the game finds it among the saved values.
    /// </summary>
    private static StoreHost Make(out ScriptedAdNetwork net, int topPassed = -1, Action<Settings>? settings = null)
    {
        ScriptedAdNetwork? made = null;
        var h = new StoreHost(ads: ServiceSettings.AdsAll, settings: settings, before: host =>
        {
            host.Ads.Mediation = made = new ScriptedAdNetwork(host);
            if (topPassed >= 0) host.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        });
        net = made!;
        h.Run(0.5f);
        // Set by hand so that the tests begin past the first app-open ad and deal with the restore
        // alone.
        h.Facade.isShowedFirstAOA = true;
        return h;
    }

    private static void MinimiseAndRestore(StoreHost h)
    {
        h.Host.RaisePause(true);
        // One frame runs while paused, so that the pause and its end do not fall into the same
        // step.
        h.Host.Step(1f / 60f);
        h.Host.RaisePause(false);
    }

    /// <summary>
    /// Searches the whole run, so once the ad has shown this stays true; a test that expects no ad
    /// has to ask before one is due.
    /// </summary>
    private static bool AppOpenShown(ScriptedAdNetwork net) => net.Shown.Any(s => s.Format == AdFormat.AppOpen);

    [Fact]
    public void A_fresh_players_first_restore_shows_nothing_and_the_next_asks_for_an_ad_after_a_tenth_of_a_second()
    {
        using var h = Make(out var net);
        Assert.False(Nx_Interface.IsLoggedGame);

        MinimiseAndRestore(h);
        h.Run(1.5f);
        Assert.False(AppOpenShown(net));
        // The first restore sets this flag without showing an ad, and that is what lets the next
        // one through.
        Assert.True(Nx_Interface.IsLoggedGame);

        MinimiseAndRestore(h);
        // 0.05 s after the restore is before the tenth of a second, and the 0.15 s reached below
        // is past it.
        h.Run(0.05f);
        Assert.False(AdLayer.Instance.loadingOverlay!.ActiveSelf);
        h.Run(0.1f);
        Assert.True(AdLayer.Instance.loadingOverlay!.ActiveSelf);
        h.Run(1.2f);
        Assert.True(AppOpenShown(net));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_request_is_logged_only_when_an_ad_showed(bool ready)
    {
        ScriptedAdNetwork? net = null;
        // With ready false the network refuses rewarded ads alone, so the rest of the game's ads
        // behave the same in both runs.
        using var h = new StoreHost(developer: true, before: host => host.Ads.Mediation = net = new ScriptedAdNetwork(host) { Fill = (f, _) => ready || f != AdFormat.Rewarded });
        h.Run(0.5f);
        var answers = new List<bool>();
        MapController.OnWatchedFreeReward += () => answers.Add(true);
        h.Gui.ShowFreeCoinPopup();
        h.Run(0.3f);
        h.Host.Scenes.Active.FindObjectOfType<PopupFreeCoins>()!._OnClickWatchAds();
        h.Run(0.3f);
        Assert.Equal(ready, net!.Shown.Any(s => s.Format == AdFormat.Rewarded));
        var logged = h.Records("logger.jsonl").Where(r => r.ToString().Contains(FreeRewardPanel.PlacementFreeReward, StringComparison.Ordinal)).ToList();
        Assert.Equal(ready ? 1 : 0, logged.Count);
        // Even when the ad showed it is still open at this point, so no reward may have been paid.
        Assert.Empty(answers);
    }

    public static TheoryData<string> Guards => ["rate", "ads removed", "showAOA off", "focus only", "sign-in", "sign-in started", "notification step"];

    [Theory]
    [MemberData(nameof(Guards))]
    public void No_app_open_ad_comes_back_with_the_window_while_a_guard_holds(string guard)
    {
        // The player has a passed level saved, unlike the fresh player above, whose first restore
        // brings nothing in any case.
        using var h = Make(out var net, topPassed: 4, settings: s =>
        {
            // This guard is a remote value and has to be in the settings before the host starts;
            // the others are set on the running game below.
            if (guard == "showAOA off") s.analyticsValues = new() { ["showAOA"] = System.Text.Json.JsonDocument.Parse("false").RootElement };
        });
        h.Run(0.5f);
        switch (guard)
        {
            case "rate": h.Facade.RateInApp(); break;
            case "ads removed": VariableSystem.isRemoveAds = true; break;
            case "sign-in": h.Facade.isFbProcess = true; break;
            case "sign-in started": WFB.FbLogin(); break;
            case "notification step": NotificationConsole.Instance!.Initialize(); break;
        }
        h.Run(1.5f);
        // Losing and regaining the focus without a pause must not count as a restore.
        if (guard == "focus only")
        {
            h.Host.RaiseFocus(false);
            h.Host.RaiseFocus(true);
        }
        else MinimiseAndRestore(h);
        // Well beyond the delay and the overlay together, so an ad that was going to come would
        // have shown by now.
        h.Run(2f);
        Assert.False(AppOpenShown(net));

        // The first restore came 1.5 s after the rating call, inside its 2 s, and the one below
        // comes after 3.5 s.
        if (guard != "rate") return;
        // Past the 2 s of the rating flow, a restore brings the ad.
        MinimiseAndRestore(h);
        h.Run(1.5f);
        Assert.True(AppOpenShown(net));
    }

    [Fact]
    public void Rating_and_the_links_open_their_addresses_and_an_empty_address_opens_nothing()
    {
        using var h = Make(out _, settings: s =>
        {
            s.storePageUrl = "https://store.example.org/game";
            s.groupUrl = "https://social.example.org/groups/players/";
        });
        var opener = (RecordingUrlOpener)h.Host.UrlOpener;

        h.Facade.RateInApp();
        h.Run(0.1f);
        // Just two addresses are set. The calls after this one have none to open and must add
        // nothing to the list.
        h.Facade.JoinGroup();
        h.Facade.OpenMoreGame();
        h.Facade.OnOpenGamePush();

        Assert.Equal(["https://store.example.org/game", "https://social.example.org/groups/players/"], opener.Opened);
    }
}
