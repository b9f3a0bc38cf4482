using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;
using Tessaril.Game.Tests.Core;
using Tessaril.Game.Tests.Play;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The comeback bonus balls: the last-play date, the grant after an absence, the home panels and the in-level grant.</summary>
public sealed class BonusBallTests
{
    /// <summary>10:00 local time on 1 March 2024.</summary>
    private static readonly DateTime First = new(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The game booted to the map with the given top passed level, its clock at 1 March. The once-ever popups
    /// are seen, so the announcement is the first window of a visit.
    /// </summary>
    private static ProfileHost BootToMap(int topPassed)
    {
        var ph = new ProfileHost(utc: First);
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        ph.SeeEventPopups();
        ph.SeeFirstSuperSale();
        GameScenes.RegisterAll(ph.Host);
        ph.Host.Scenes.LoadScene(GameScenes.Boot);
        Assert.True(ph.Host.RunUntil(() => ph.Host.Scenes.Active.BuildIndex == GameScenes.Map, maxFrames: 600));
        ph.Host.Run(0.5f);
        return ph;
    }

    private static BonusBallController Bonus => BonusBallController.instance!;

    private static bool ReminderPending(ProfileHost ph, out DateTime due)
    {
        var n = ph.Host.Notifications.Pending.FirstOrDefault(x => x.Id == NotificationConsole.IdBonusBall);
        due = n?.DueUtc ?? default;
        return n != null;
    }

    private static (Node Panel, Text Count) HomePanel(ProfileHost ph)
    {
        var home = ph.Host.Scenes.Active.FindObjectOfType<PopupBonusBallHome>()!;
        return (home.popup!, home.txtBonusBall!);
    }

    private static ImgBallBonus? Icon(ProfileHost ph) => ph.Host.Scenes.Active.FindObjectOfType<ImgBallBonus>(includeInactive: true);

    private static void VisitMap(ProfileHost ph)
    {
        ph.Host.Scenes.LoadScene(GameScenes.Map);
        ph.Host.Run(0.5f);
    }

    [Theory]
    [InlineData(7, 9)]
    [InlineData(6, 0)]
    public void A_return_seven_days_after_the_last_level_start_grants_nine_balls_once_and_the_home_announces_them_once(int daysAway, int granted)
    {
        using var ph = BootToMap(topPassed: 25);
        // The boot's check stopped early (no date yet), yet the reminder waits the remote seven days.
        Bonus.SetLastTimePlay();
        Assert.Equal("1/3/2024", Bonus.LastTimePlay);
        Assert.True(ReminderPending(ph, out var due));
        Assert.Equal(First.AddDays(7), due);

        ph.Clock.Advance(TimeSpan.FromDays(daysAway));
        Bonus.Config();
        Assert.Equal(granted, Bonus.BallBonus);
        Assert.Equal(granted > 0, Bonus.isBonus);
        Assert.Equal(granted == 0, ReminderPending(ph, out _));

        VisitMap(ph);
        var (panel, count) = HomePanel(ph);
        Assert.Equal(granted > 0, panel.ActiveInHierarchy);
        Assert.Equal(granted > 0, Icon(ph)!.Node.ActiveSelf);
        if (granted == 0) return;
        Assert.Equal("+9", count.text);
        Assert.Equal("+9", Icon(ph)!.txtBonusBall!.text);

        // Once a run: after a level has used a ball, the next visit shows only the icon.
        Bonus.BallBonus = 8;
        VisitMap(ph);
        Assert.False(HomePanel(ph).Panel.ActiveInHierarchy);
        Assert.Equal("+8", Icon(ph)!.txtBonusBall!.text);
    }

    /// <summary>The game closed and started again through its boot screen to the map, the clock moved on meanwhile.</summary>
    private static void Relaunch(ProfileHost ph, TimeSpan later)
    {
        ph.RestartHost(() => ph.Clock.Advance(later));
        // A new start may open the timed offers again; they are not what these check.
        ph.PauseTimedOffers();
        GameScenes.RegisterAll(ph.Host);
        ph.Host.Scenes.LoadScene(GameScenes.Boot);
        Assert.True(ph.Host.RunUntil(() => ph.Host.Scenes.Active.BuildIndex == GameScenes.Map, maxFrames: 600));
        ph.Host.Run(0.5f);
    }

    [Fact]
    public void A_comeback_is_announced_once_however_often_the_game_starts_before_a_level_and_the_balls_stay()
    {
        using var ph = BootToMap(topPassed: 25);
        Bonus.SetLastTimePlay();
        var starts = new List<(bool Announced, int Balls)>();
        foreach (var later in new[] { TimeSpan.FromDays(8), TimeSpan.FromHours(1), TimeSpan.FromHours(20), TimeSpan.FromDays(3) })
        {
            Relaunch(ph, later);
            starts.Add((HomePanel(ph).Panel.ActiveInHierarchy, Bonus.BallBonus));
        }
        // Back on the 9th, again that day, on the 10th and on the 13th: one announcement, nine balls kept.
        Assert.Equal([(true, 9), (false, 9), (false, 9), (false, 9)], starts);
        Assert.True(Icon(ph)!.Node.ActiveSelf);

        // A level played ends that absence; the next long one is announced again.
        Bonus.SetLastTimePlay();
        Bonus.BallBonus = 4;
        Relaunch(ph, TimeSpan.FromDays(7));
        Assert.Equal((true, 9), (HomePanel(ph).Panel.ActiveInHierarchy, Bonus.BallBonus));
    }

    [Fact]
    public void Below_the_opening_level_a_level_start_stores_no_date_and_schedules_nothing_and_the_check_grants_nothing()
    {
        using var ph = BootToMap(topPassed: 18);
        Assert.Equal(21, Bonus.levelShowBonus);
        Bonus.SetLastTimePlay();
        Assert.False(ph.Prefs.HasKey(BonusBallController.KeyLastTimePlay));
        Assert.False(ReminderPending(ph, out _));

        ph.Prefs.SetString(BonusBallController.KeyLastTimePlay, "1/1/2024");
        Bonus.Config();
        Assert.Equal(0, Bonus.BallBonus);
        Assert.False(Bonus.isBonus);
        Assert.False(Bonus.IsShowPopupBonus);
    }

    [Fact]
    public void A_remote_amount_of_0_still_announces_plus_0_but_gives_no_bonus()
    {
        using var ph = BootToMap(topPassed: 25);
        Firebase_Analytics.current!.amountBallBonus = 0;
        ph.Prefs.SetString(BonusBallController.KeyLastTimePlay, "1/2/2024");
        Bonus.Config();
        Assert.False(Bonus.isBonus);
        Assert.True(Bonus.IsShowPopupBonus);
        VisitMap(ph);
        var (panel, count) = HomePanel(ph);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("+0", count.text);
        Assert.False(Icon(ph)!.Node.ActiveSelf);

        var popup = new Node("PopupBonusBall").AddComponent<PopupBonusBall>();
        popup.popup = new Node("Panel");
        popup.Show();
        Assert.False(popup.popup.ActiveSelf);
        Assert.Equal(0, Bonus.BallBonus);
    }

    [Fact]
    public void The_developer_check_writes_the_remote_values_and_the_controller_fields()
    {
        using var ph = BootToMap(topPassed: 25);
        Bonus.levelShowBonus = 30;
        int before = ph.Logs.Texts.Count;
        Bonus.ReCheck();
        Assert.Equal(
            ["fb.levelShowBonusBall::21", "fb.daysShowBonusBall::7", "fb.amountBallBonus::9", "levelShowBonus::30", "daysAllowShow::7", "ballBonusDefault::9"],
            ph.Logs.Texts.Skip(before));
    }

    private static LevelFlowHost LevelWithBonus(int stored, bool settle = true) =>
        new(5, LevelFlowHost.Winnable(20), p =>
        {
            var controller = new Node("BonusBallController", p.Node.Parent).AddComponent<BonusBallController>();
            controller.BallBonus = stored;
            controller.isBonus = stored > 0;
        }, settle: settle);

    [Fact]
    public void The_levels_after_a_comeback_give_nine_moves_then_eight_and_so_on_down_to_one_and_the_bonus_ends()
    {
        using var f = LevelWithBonus(9);
        var given = new List<int>();
        for (int level = 0; level < 10; level++)
        {
            if (level > 0) f.LoadLevelAgain();
            f.Host.Run(2f);
            given.Add(f.Win.MoveRest - 20);
        }
        Assert.Equal([9, 8, 7, 6, 5, 4, 3, 2, 1, 0], given);
        Assert.False(BonusBallController.instance!.isBonus);
        Assert.Equal(0, BonusBallController.instance.BallBonus);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Closing_the_panel_gives_the_balls_left_at_once_and_lowers_the_count_by_one(int givenBeforeClose)
    {
        using var f = LevelWithBonus(9, settle: false);
        var panel = PopupBonusBall.instance!;
        Assert.True(f.Host.RunUntil(() => panel.popup!.ActiveSelf, 600));
        Assert.True(panel.eff!.IsPlaying);
        Assert.True(f.Host.RunUntil(() => f.Win.MoveRest >= 20 + givenBeforeClose, 600));
        Assert.Equal(20 + givenBeforeClose, f.Win.MoveRest);
        panel.Node.Find("Panel/CloseButton")!.GetComponent<Button>()!.Click();
        Assert.Equal(29, f.Win.MoveRest);
        Assert.Equal(8, BonusBallController.instance!.BallBonus);
        f.Host.Run(PopupBonusBall.HideTime + 0.05f);
        Assert.False(panel.popup!.ActiveSelf);
        // Neither the sparks ending nor a later opening window gives more.
        f.Host.Run(2f);
        panel.Show();
        f.Host.Run(1f);
        Assert.Equal(29, f.Win.MoveRest);
        Assert.Equal(8, BonusBallController.instance.BallBonus);
    }
}
