using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Interface;

/// <summary>The checks of every map visit, the home clocks and the free map reward.</summary>
public sealed class HomeStartTests
{
    private static readonly DateTime Tuesday = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>Every popup the sequence may open by itself, as a real window.</summary>
    private static void RealWindows(BubblesGuiController g)
    {
        g.PopupAllInOne = MapHost.Window("PopupAllInOne");
        g.PopupABigStep = MapHost.Window("PopupABigStep");
        g.PopupSuperSalePack = MapHost.Window("PopupSuperSalePack");
        g.PopupJoinEventHeaven = MapHost.Window("PopupJoinEventHeaven");
        g.PopupEventFillOrange = MapHost.Window("PopupEventFillOrange");
        g.PopupTreasures = MapHost.Window("PopupTreasures");
    }

    [Fact]
    public void A_first_visit_below_10_levels_opens_only_the_super_sale_marks_its_step_and_gives_the_input_back()
    {
        using var t = new MapHost(topPassed: 3, windows: RealWindows, superSale: true);
        Assert.Equal(["PopupSuperSalePack"], t.Windows());
        Assert.True(VariableSystem.IsShowSuperSale);
        Assert.True(t.Map.CanvasGroupHome!.blocksRaycasts);
        Assert.False(t.Map.isInEventTreasureHunt);
        Assert.Equal("v" + GameInfo.Version, t.Map.txtVersion!.text);
        Assert.Equal(HomeArt.WheelLocked, t.Map.imgLuckyWheel!.spriteName);
    }

    [Fact]
    public void The_all_in_one_offer_opens_on_the_second_visit_of_a_run_and_not_again_until_the_app_starts_anew()
    {
        using var t = new MapHost(topPassed: 3, windows: RealWindows);
        Assert.Empty(t.Windows());
        t.Reload();
        Assert.Equal(["PopupAllInOne"], t.Windows());
        t.Reload();
        Assert.Empty(t.Windows());
        t.StartAnew();
        Assert.Equal(["PopupAllInOne"], t.Windows());
    }

    [Fact]
    public void The_stairway_and_fill_orange_popups_open_by_themselves_once_ever()
    {
        using var t = new MapHost(topPassed: 21, windows: RealWindows, eventPopupsShown: false);
        // One at a time: the second opens once the first has closed.
        Assert.Equal([["PopupJoinEventHeaven"], ["PopupEventFillOrange"]], t.CloseWindowsInTurn());
        Assert.True(t.Profile.stairwayToHeaven.IsShowFirst);
        Assert.True(EventFillOrange.IsShowFirst);
        t.Reload();
        Assert.DoesNotContain("PopupJoinEventHeaven", t.Windows());
        Assert.DoesNotContain("PopupEventFillOrange", t.Windows());
    }

    [Fact]
    public void On_a_tuesday_an_unclaimed_chest_of_last_weeks_hunt_opens_the_hunt_window_and_the_hunt_is_kept()
    {
        using var data = new TempDir();
        var dir = MapHost.DataWith(data, ("Data/TreasuresHuntData.json", """{"config":[{"id":0,"keys":10,"lstGifts":[]},{"id":1,"keys":20,"lstGifts":[]},{"id":2,"keys":30,"lstGifts":[]}]}"""));
        using var t = new MapHost(topPassed: 9, utc: Tuesday, windows: RealWindows, resourceDir: dir, prefs: p =>
        {
            p.SetInt(KeyData.keyWeeksTreasureHuntEvent, 1);
            p.SetInt(KeyData.keyKeysTreasuresCollected, 500);
        });
        Assert.True(t.Map.isInEventTreasureHunt);
        Assert.Equal(["PopupTreasures"], t.Windows());
        // An older save's bare week 1 reads as week 1 of this ISO year.
        Assert.Equal(202401, t.Profile.WeekTreasureHuntEvent);
        Assert.Equal(500, t.Profile.KeysTreasuresHunt);
        Assert.Equal("", t.Map.StrTimeLeftHunt);
        Assert.False(t.Map.UILeft!.btnTreasures!.Node.ActiveSelf);

        t.Map.StartOnTreasureHunt();
        t.Host.Step(1f / 60f);
        // Tuesday 10:00 to Wednesday 23:59:59.
        Assert.Equal("1D 13H", t.Map.StrTimeLeftHunt);
        Assert.True(t.Map.UILeft!.btnTreasures!.Node.ActiveSelf);
    }

    [Fact]
    public void A_damaged_or_unset_hunt_week_becomes_this_week_on_a_hunt_day()
    {
        using var t = new MapHost(topPassed: 12, utc: Tuesday, prefs: p => p.SetInt(KeyData.keyWeeksTreasureHuntEvent, -1));
        Assert.Equal(202410, t.Profile.WeekTreasureHuntEvent);
        Assert.True(t.Map.UILeft!.btnTreasures!.Node.ActiveSelf);
        Assert.True(t.Map.CanvasGroupHome!.blocksRaycasts);
    }

    [Theory]
    [InlineData(4, "Win LV.5", false)]
    [InlineData(5, "00:00:01", true)]
    public void The_lucky_wheel_counts_to_midnight_utc_from_5_levels_passed(int passed, string label, bool opens)
    {
        using var t = new MapHost(topPassed: passed - 1, utc: new DateTime(2024, 3, 7, 23, 59, 59, DateTimeKind.Utc));
        Assert.Equal("00:00:01", t.Map.StrTimeLeft);
        Assert.Equal(label, t.Map.txtTimeLeftSpin!.text);
        Assert.Equal("00:00:01", t.Map.txtTimeLeftFreeCoins!.text);
        t.Map._OnClickLuckyWheel();
        t.Host.Run(0.3f);
        Assert.Equal(opens ? ["FormLuckyWheel"] : [], t.Windows());
    }

    [Fact]
    public void The_5th_and_10th_free_reward_of_the_day_add_a_booster_pack_after_the_coins()
    {
        using var t = new MapHost(topPassed: 3);
        int coins = t.Profile.Coins;
        var gifts = new List<int>();
        int reports = 0;
        MapController.OnWatchedFreeReward += () => reports++;
        for (int i = 1; i <= 10; i++)
        {
            t.Map.OnCallbackFreeReward(true);
            gifts.Add(t.Map.lstGift.Count);
            Assert.Equal(new Gift(GiftType.Coins, 10).type, t.Map.lstGift[0].type);
        }
        Assert.Equal([1, 1, 1, 1, 2, 1, 1, 1, 1, 2], gifts);
        Assert.Equal(coins + 100, t.Profile.Coins);
        Assert.Equal(10, t.Profile.FreeRewardCount);
        Assert.Equal(10, reports);
        t.Map.OnCallbackFreeReward(false);
        Assert.Equal(10, t.Profile.FreeRewardCount);
    }

    [Fact]
    public void A_free_reward_with_no_booster_packs_pays_its_coins_and_says_so()
    {
        using var t = new MapHost(topPassed: 3);
        t.Profile.FreeRewardCount = 4;
        t.Map.lstBoosterFreeReward.Clear();
        t.Map.OnCallbackFreeReward(true);
        Assert.Single(t.Map.lstGift);
        Assert.Contains(t.Logs.Texts, l => l.Contains("no booster pack"));
        t.Host.Run(0.3f);
        Assert.Equal(["PopupShowGift"], t.Windows());
    }

    [Fact]
    public void The_home_input_comes_back_when_a_step_throws_the_season_pass_widget_is_missing_or_the_leaderboard_fails()
    {
        using var t = new MapHost(topPassed: 3);
        // A listener of the star recount that throws: the step is logged and the visit goes on.
        t.Profile.LoadStarsEvent += _ => throw new InvalidOperationException("broken star listener");
        t.Map.processPremiumPass = null;
        t.Map.StartHome();
        Assert.True(t.Map.CanvasGroupHome!.blocksRaycasts);

        t.Map.CanvasGroupHome.blocksRaycasts = true;
        var board = t.Host.Scenes.Active.FindObjectOfType<PopupLeaderboard>()!;
        Component.Destroy(board);
        t.Host.Step(1f / 60f);
        t.Map.OnPageCenter(2, MapController.LeaderboardPage);
        Assert.True(t.Map.CanvasGroupHome.blocksRaycasts);
        Assert.Equal(1, t.Map.idPageSelected);
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_steps_after_it_still_run()
    {
        using var t = new MapHost(topPassed: 3, windows: RealWindows);
        t.Profile.LoadStarsEvent += _ => throw new InvalidOperationException("broken star listener");
        VariableSystem.IsShowSuperSale = false;
        t.Reload();
        Assert.Contains(t.Logs.Texts, l => l.Contains("home start: stars"));
        Assert.True(VariableSystem.IsShowSuperSale);
        Assert.True(t.Map.CanvasGroupHome!.blocksRaycasts);
    }
}
