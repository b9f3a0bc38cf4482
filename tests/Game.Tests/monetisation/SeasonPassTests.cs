/*
 * Tests the season pass against a controlled UTC clock: which season the calendar gives, how a
 * countdown ends, and what the pass window and its reward cells show. Each season's countdown is
 * saved under keys of its own number, and a countdown found over ends its season once and starts
 * the one the calendar is in. Reopen plays a closed game, while advancing the clock and stepping a
 * frame plays a season ending under a running one. The end flag in the profile leads to the
 * season-end window on a map visit, and leaving that window clears the old pass. Later tests set
 * pass level, claim marks and premium state directly, then look at the window or at a single cell.
 */
using System.Globalization;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>
/// The dates rest on seasons of 14 days, or 1209600 seconds. Season 1 ends at 2024-02-01 00:00:00,
/// season 2 on 15 February, season 3 on 29 February and season 4 on 14 March.
/// </summary>
public sealed class SeasonPassTests
{
    /// <summary>
    /// Parsing text without an offset gives a time of unspecified kind; this marks it as UTC
    /// without shifting the hours.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>
    /// Looks at the finish time alone, as a sign that the season's countdown is saved.
    /// </summary>
    private static bool HasSeasonKeys(StoreHost h, int season) =>
        h.Prefs.HasKey(CheckerPremiumPass.KeyPrefix + season.ToString(CultureInfo.InvariantCulture) + "_finish_time");

    /// <summary>The map scene of the same data opened again after the game was closed.</summary>
    private static void Reopen(StoreHost h, TimeSpan away)
    {
        // The clock moves while the game is down, so the time away is first noticed at the next
        // start. Scenes and boot objects belong to the old run and have to be set up again before
        // the map is loaded.
        h.Restart(() => h.Clock.Advance(away));
        GameScenes.RegisterAll(h.Host);
        BootObjects.Create();
        h.Host.StepFrames(2);
        h.Load(GameScenes.Map);
    }

    // ---- the calendar ----

    [Theory]
    [InlineData("2024-02-01 00:00:00", 1, 0)]
    [InlineData("2024-02-01 00:00:01", 2, 1209599)]
    [InlineData("2024-01-18 00:00:00", 1, 1209600)]
    [InlineData("2024-01-01 12:00:00", 1, 1209600)]
    [InlineData("2024-03-07 10:00:00", 4, 568800)]
    public void Without_keys_the_season_and_its_countdown_come_from_the_calendar(string utc, int season, double left)
    {
        // A boundary still belongs to the season it ends: at 00:00:00 season 1 has 0 seconds left,
        // and one second later season 2 has 1209599. Before 18 January the countdown stays at a
        // full 14 days. On 7 March at 10:00, 6 days and 14 hours remain to 14 March, which is
        // 568800 seconds.
        using var h = new StoreHost(utc: Utc(utc));
        var checker = CheckerPremiumPass.instance!;
        Assert.Equal(season, h.Profile.SeasonCurrent);
        Assert.Equal(left, checker.GetTimLeft(), 3);
        Assert.True(HasSeasonKeys(h, season));
        Assert.False(h.Profile.IsEndOfSeason);
    }

    /// <summary>
    /// Without a saved finish time there is nothing to show that a season ran out, so progress is
    /// kept and a new countdown is written for the current season.
    /// </summary>
    [Fact]
    public void Progress_without_a_saved_countdown_ends_no_season()
    {
        using var h = new StoreHost(utc: Utc("2024-03-07 10:00:00"));
        h.Profile.LevelPremiumPass = 6;
        h.Profile.CountBallCollected = 20;
        // Removes only season 4's countdown and leaves the progress, then loads the map so that
        // the check meets this state.
        foreach (var k in new[] { "_start_time", "_finish_time" }) h.Prefs.DeleteKey(CheckerPremiumPass.KeyPrefix + "4" + k);
        h.Load(GameScenes.Map);
        Assert.False(h.Profile.IsEndOfSeason);
        Assert.Equal(4, h.Profile.SeasonCurrent);
        Assert.True(HasSeasonKeys(h, 4));
        Assert.Equal(6, h.Profile.LevelPremiumPass);
    }

    /// <summary>
    /// 20 January plus 50 days is 10 March, which lies in season 4. Seasons 2 and 3 are passed over
    /// without ending on their own.
    /// </summary>
    [Fact]
    public void A_countdown_found_over_ends_its_season_once_and_starts_the_one_the_calendar_is_in()
    {
        using var h = new StoreHost(utc: Utc("2024-01-20 00:00:00"));
        h.Profile.LevelPremiumPass = 3;
        Assert.True(HasSeasonKeys(h, 1));
        // Away for 50 days: three boundaries crossed.
        Reopen(h, TimeSpan.FromDays(50));
        Assert.Equal(4, h.Profile.SeasonCurrent);
        Assert.True(h.Profile.IsEndOfSeason);
        // The finished season's keys are removed, so its old finish time cannot be found over
        // again.
        Assert.False(HasSeasonKeys(h, 1));
        Assert.True(HasSeasonKeys(h, 4));
        // The old season's countdown does not end it a second time.
        h.Profile.IsEndOfSeason = false;
        // With the flag cleared by hand, a repeated ending would set it again within these frames.
        h.Host.StepFrames(5);
        Assert.False(h.Profile.IsEndOfSeason);
        Assert.Equal(4, h.Profile.SeasonCurrent);
    }

    [Fact]
    public void A_season_that_ends_while_playing_ends_once_and_the_next_starts_at_once()
    {
        // One minute before season 4 ends; the 61 seconds added below lead to 00:00:01 on 14
        // March, the first second of season 5.
        using var h = new StoreHost(utc: Utc("2024-03-13 23:59:00"));
        Assert.Equal(4, h.Profile.SeasonCurrent);
        // A few balls count as progress, without which the ending would set no flag.
        h.Profile.CountBallCollected = 5;
        h.Clock.Advance(TimeSpan.FromSeconds(61));
        h.Host.StepFrames(1);
        Assert.True(h.Profile.IsEndOfSeason);
        Assert.False(HasSeasonKeys(h, 4));
        // The new season's countdown runs in the same scene: the pass window shows its time.
        Assert.Equal(5, h.Profile.SeasonCurrent);
        Assert.True(HasSeasonKeys(h, 5));
        // A full season less the one second already gone, which the window shows as 13 days and 23
        // hours.
        Assert.Equal(14 * 86400 - 1, CheckerPremiumPass.instance!.GetTimLeft(), 0);
        Assert.Equal("13D 23H", OpenPass(h).txtTimer!.text);
        h.Profile.IsEndOfSeason = false;
        h.Host.StepFrames(5);
        Assert.False(h.Profile.IsEndOfSeason);
        // A map visit runs the season check again, and it must not end season 5 or flag the old
        // ending anew.
        h.Load(GameScenes.Map);
        Assert.Equal(5, h.Profile.SeasonCurrent);
        Assert.False(h.Profile.IsEndOfSeason);
    }

    /// <summary>
    /// The clock stands half a second past the boundary, where the countdown is over but the
    /// calendar still gives season 1. Starting season 1 again there must not end it a second time.
    /// </summary>
    [Fact]
    public void Within_the_second_of_the_first_boundary_the_ended_season_ends_once()
    {
        using var h = new StoreHost(utc: Utc("2024-01-31 23:59:59"));
        h.Profile.CountBallCollected = 5;
        h.Clock.Advance(TimeSpan.FromSeconds(1.5));
        h.Host.StepFrames(1);
        Assert.True(h.Profile.IsEndOfSeason);
        h.Profile.IsEndOfSeason = false;
        h.Host.StepFrames(5);
        Assert.False(h.Profile.IsEndOfSeason);
        Assert.Equal(1, h.Profile.SeasonCurrent);
        // Another second takes the clock past 00:00:01, where the calendar gives season 2. The
        // flag stays clear because this ending was already handled.
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        h.Load(GameScenes.Map);
        Assert.Equal(2, h.Profile.SeasonCurrent);
        Assert.False(h.Profile.IsEndOfSeason);
    }

    /// <summary>
    /// Progress is left on the pass, because only a flagged ending brings the window.
    /// </summary>
    [Fact]
    public void A_season_that_ended_while_away_goes_to_the_season_end_window_on_the_first_map_visit()
    {
        using var h = new StoreHost(utc: Utc("2024-01-20 00:00:00"));
        // Saved before the reopening, so the map is entered as a player far past the first levels.
        h.Prefs.SetInt(SavedKeys.TopPassedLevel, 40);
        // The windows that would come before the season's end: the events' once-ever popups and the timed offers.
        h.SeeEventPopups();
        GameTestHost.PauseTimedOffers(h.Prefs, h.Clock.Utc.AddDays(14));
        h.Profile.LevelPremiumPass = 3;
        h.Profile.CountBallCollected = 5;
        // 20 January plus 14 days is 3 February, inside season 2.
        Reopen(h, TimeSpan.FromDays(14));
        // The map opens its windows over time, so the season-end window needs a few seconds to
        // come up.
        h.Run(3f);
        Assert.Contains(h.Gui.Node.Children, c => c.Name == "UIEndSeasonPassPrefab");
        Assert.Equal(2, h.Profile.SeasonCurrent);
    }

    /// <summary>
    /// Pass level 1 without balls counts as no progress. One step more on either side, a level of 2
    /// or some balls, is enough to set the flag.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 7, true)]
    [InlineData(2, 0, true)]
    public void A_season_ends_flagged_only_with_progress_past_level_1_or_any_balls(int level, int balls, bool flagged)
    {
        using var h = new StoreHost(utc: Utc("2024-01-20 00:00:00"));
        h.Profile.LevelPremiumPass = level;
        h.Profile.CountBallCollected = balls;
        Reopen(h, TimeSpan.FromDays(14));
        Assert.Equal(flagged, h.Profile.IsEndOfSeason);
    }

    /// <summary>
    /// The super sale must not stop the season check, so the countdown, its label and the ending
    /// are looked at after the grant.
    /// </summary>
    [Fact]
    public void After_the_super_sale_the_season_still_runs_and_ends()
    {
        using var h = new StoreHost(utc: Utc("2024-01-20 00:00:00"));
        h.Prefs.SetInt(SavedKeys.TopPassedLevel, 40);
        // The windows that would come before the season's end: the events' once-ever popups and the timed offers.
        h.SeeEventPopups();
        GameTestHost.PauseTimedOffers(h.Prefs, h.Clock.Utc.AddDays(14));
        h.Grant(IAP_Product.tsrl_supersale);
        Assert.True(h.Profile.IsBoughtSuperSalePack);
        h.Load(GameScenes.Map);
        // From 20 January to 1 February there are 12 full days.
        Assert.Equal(12 * 86400, CheckerPremiumPass.instance!.GetTimLeft(), 0);
        Assert.Equal("12D 0H", OpenPass(h).txtTimer!.text);

        h.Profile.LevelPremiumPass = 3;
        // Reopened on 3 February with pass level 3, so the ending is flagged and its window
        // appears.
        Reopen(h, TimeSpan.FromDays(14));
        Assert.Equal(2, h.Profile.SeasonCurrent);
        h.Run(3f);
        Assert.Contains(h.Gui.Node.Children, c => c.Name == "UIEndSeasonPassPrefab");
    }

    // ---- a new season starts from a fresh pass ----

    /// <summary>Every claim mark of pass levels 0 to level set, the premium track bought.</summary>
    private static void ClaimEverything(DadorudIdavud p, int level)
    {
        // The level itself is included: level 3 marks the rewards of levels 0, 1, 2 and 3 on all
        // three tracks.
        foreach (var track in new[] { PremiumType.Free, PremiumType.Bonus, PremiumType.Premium }) Claimed(p, track, level);
        p.IsUnlockedPremiumPass = true;
    }

    /// <summary>
    /// Goes through every level below the pass limit and not just those claimed, so a mark left
    /// anywhere is found.
    /// </summary>
    private static bool AnyClaimMark(DadorudIdavud p) =>
        Enumerable.Range(0, p.levelLimitPremiumPass).Any(l =>
            new[] { PremiumType.Free, PremiumType.Bonus, PremiumType.Premium }.Any(t => p.GiftedPremiumPassAtLevel(t, l)));

    /// <summary>
    /// Takes the newest window that is not closing. A window that was just dismissed can remain
    /// among the children for a while and must not count.
    /// </summary>
    private static UIEndOfSeason? SeasonEndWindow(StoreHost h) =>
        h.Gui.Node.Children.Select(c => c.GetComponent<UIEndOfSeason>()).LastOrDefault(w => w != null && !w.close);

    /// <summary>
    /// A null button means that no season-end window is expected, yet the pass must be cleared all
    /// the same. The cases cross that with the game closed or running at the boundary, and add a
    /// quit while the window is open.
    /// </summary>
    [Theory]
    [InlineData("closed, too little for the window", true, 1, 0, null)]
    [InlineData("running, too little for the window", false, 1, 0, null)]
    [InlineData("closed, balls on pass level 0: no window", true, 0, 7, null)]
    [InlineData("closed, the window's Close", true, 3, 5, "Close")]
    [InlineData("running, the window's Close", false, 3, 5, "Close")]
    [InlineData("closed, the window's Continue", true, 3, 5, "Continue")]
    [InlineData("closed, the game quit over the window, then Close", true, 3, 5, "quit")]
    public void However_a_season_ends_the_next_starts_with_no_level_balls_or_claim_marks_of_the_old(
        string how, bool closed, int level, int balls, string? button)
    {
        // Season 4 has one minute left. The saved values are put in place by the hook, before the
        // first map visit can act on them.
        using var h = new StoreHost(utc: Utc("2024-03-13 23:59:00"), before: host =>
        {
            host.Prefs.SetInt(SavedKeys.TopPassedLevel, 40);
            // The windows that would come before the season's end: the events' once-ever popups and the timed offers.
            GameTestHost.SeeEventPopups(host.Prefs);
            GameTestHost.PauseTimedOffers(host.Prefs, Utc("2024-03-14 00:00:00"));
        });
        var p = h.Profile;
        p.LevelPremiumPass = level;
        p.CountBallCollected = balls;
        // As the last map visit left it: nothing new to count up.
        (p.LevelPremiumPassSaved, p.CountBallCollectedSaved) = (level, balls);
        // With every reached reward taken, Continue has nothing left to grant, so the coin check
        // below holds for both buttons.
        ClaimEverything(p, level);
        int coins = p.Coins;

        // Both ways move the clock two minutes, to 00:01 on 14 March. A running game ends the
        // season on the next frame, but its window comes with a map visit, hence the extra load
        // where one is expected.
        if (closed) Reopen(h, TimeSpan.FromMinutes(2));
        else
        {
            h.Clock.Advance(TimeSpan.FromMinutes(2));
            h.Host.StepFrames(1);
            if (button != null) h.Load(GameScenes.Map);
        }
        h.Run(3f);
        // Read again, because the profile from before belongs to the run that a reopening has
        // closed.
        p = h.Profile;
        Assert.Equal(5, p.SeasonCurrent);
        var window = SeasonEndWindow(h);
        // The window must be there exactly when the case names a way to leave it.
        Assert.True((button != null) == (window != null), how);
        // Quitting makes no choice, so the flag and the old progress must survive a restart and
        // bring the window back. The case then goes on as a plain Close.
        if (button == "quit")
        {
            // The window's decision is still to make at the next start.
            Reopen(h, TimeSpan.FromMinutes(1));
            h.Run(3f);
            p = h.Profile;
            window = SeasonEndWindow(h);
            Assert.NotNull(window);
            button = "Close";
        }
        // The close button's node is called CloseButton, while Continue is the node's own name.
        if (button != null) window!.Node.Find("Panel/" + (button == "Close" ? "CloseButton" : button))!.GetComponent<Button>()!.Click();

        // Checked right after the click, with no frame in between, so the reset happens inside the
        // button's handler or before it.
        Assert.Equal((0, 0), (p.LevelPremiumPass, p.CountBallCollected));
        Assert.False(AnyClaimMark(p), how);
        Assert.False(p.IsUnlockedPremiumPass);
        Assert.False(p.IsEndOfSeason);
        // Only Continue grants; here every reward was taken, so nothing at all.
        Assert.Equal(coins, p.Coins);
        // Another map visit must not bring the window back for a season that is done.
        h.Load(GameScenes.Map);
        h.Run(3f);
        Assert.Null(SeasonEndWindow(h));
    }

    // ---- the window ----

    private static PopupPremiumPass OpenPass(StoreHost h)
    {
        h.Gui.ShowPremiumPass();
        // Gives the window time to open and lay out its rows. The last match is taken because an
        // earlier pass window may still be a child.
        h.Run(0.4f);
        return h.Gui.Node.Children.Select(c => c.GetComponent<PopupPremiumPass>()).Last(w => w != null)!;
    }

    private static void Claimed(DadorudIdavud p, PremiumType track, int upTo)
    {
        // The bound is included, so 4 marks levels 0 to 4, and -1 marks nothing.
        for (int i = 0; i <= upTo; i++) p.SetGiftPremiumPassAtLv(track, i, true);
    }

    /// <summary>
    /// With free rewards taken to level 4 at pass level 5, row 5 is the first one waiting. Once
    /// premium is bought and taken only to level 1, its reward at level 2 waits earlier, so the
    /// window opens at row 2. Unclaimed bonus rewards do not pull it back in these cases.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false, -1, 0)]
    [InlineData(5, -1, false, -1, 0)]
    [InlineData(5, 4, false, -1, 5)]
    [InlineData(5, 4, true, 1, 2)]
    [InlineData(8, 5, false, -1, 7)]
    [InlineData(24, 23, true, 23, 24)]
    public void The_window_opens_at_the_first_reached_reward_still_waiting(int level, int freeUpTo, bool unlocked, int premiumUpTo, int row)
    {
        // From 18 January 10:00 to 1 February there are 13 days and 14 hours, the label checked
        // below.
        using var h = new StoreHost(utc: Utc("2024-01-18 10:00:00"));
        var p = h.Profile;
        p.LevelPremiumPass = level;
        Claimed(p, PremiumType.Free, freeUpTo);
        Claimed(p, PremiumType.Premium, premiumUpTo);
        p.IsUnlockedPremiumPass = unlocked;
        var w = OpenPass(h);
        Assert.Equal(row, w.IndexScrollCurrent());
        Assert.Equal("SEASON 1", w.txtSeason!.text);
        Assert.Equal("13D 14H", w.txtTimer!.text);
        Assert.Equal(!unlocked, w.objBtnPremiumPass!.ActiveSelf);
        // The list must really stand at the chosen row, not merely report its index.
        Assert.Equal(w.scroller!.GetScrollPositionForDataIndex(row), w.scroller.ScrollPosition, 2);
        // The list holds views for the visible rows alone, so the row of the current level may be
        // missing, as with level 5 when the list opens at row 0.
        var current = w.scroller.ActiveCells.Cast<ItemLevelPremium>().FirstOrDefault(c => c.ID == level);
        if (current != null) Assert.True(current.objBorderCur!.ActiveSelf);
        Assert.All(w.scroller.ActiveCells.Cast<ItemLevelPremium>().Where(c => c.ID != level), c => Assert.False(c.objBorderCur!.ActiveSelf));
    }

    /// <summary>
    /// Every case uses the cell of level 3, so a pass level of 3 has reached it and 2 has not. A
    /// reached premium reward that is not bought shows none of the four marks, and an empty gift
    /// shows nothing whatever the level.
    /// </summary>
    public static TheoryData<string, PremiumType, bool, int, bool, GiftType, bool, bool, bool, bool> Cells => new()
    {
        // case, track, claimed, pass level, premium bought, gift kind: claim, lock, tick, nothing
        { "free, reached", PremiumType.Free, false, 3, false, GiftType.Coins, true, false, false, false },
        { "free, taken", PremiumType.Free, true, 3, false, GiftType.Coins, false, false, true, false },
        { "free, not reached", PremiumType.Free, false, 2, false, GiftType.Coins, false, true, false, false },
        { "free, none", PremiumType.Free, false, 2, false, GiftType.None, false, false, false, true },
        { "bonus, reached", PremiumType.Bonus, false, 3, false, GiftType.ItemBomb, true, false, false, false },
        { "premium, reached, not bought", PremiumType.Premium, false, 3, false, GiftType.Coins, false, false, false, false },
        { "premium, reached, bought", PremiumType.Premium, false, 3, true, GiftType.Coins, true, false, false, false },
        { "premium, none, bought", PremiumType.Premium, false, 5, true, GiftType.None, false, false, false, true },
        { "premium, box, not reached", PremiumType.Premium, false, 0, true, GiftType.ItemBoxGift, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_reward_cell_shows_claim_lock_tick_or_nothing(string what, PremiumType track, bool claimed, int passLevel, bool bought,
        GiftType kind, bool claim, bool locked, bool tick, bool nothing)
    {
        using var h = new StoreHost();
        h.Profile.LevelPremiumPass = passLevel;
        h.Profile.IsUnlockedPremiumPass = bought;
        // The claim mark has to be in the profile before the cell is set up, since the cell
        // chooses its state from it.
        h.Profile.SetGiftPremiumPassAtLv(track, 3, claimed);
        var cell = ItemGiftPremium.Build(h.Gui.Node, "Cell", track, new Vector2(0.5f, 0.5f), ItemGiftPremium.GiftSprites());
        var gift = kind == GiftType.ItemBoxGift
            ? new Gift { type = kind, value = 1, giftsBox = [new Gift(GiftType.Coins, 300), new Gift(GiftType.ItemRainbow, 1), new Gift(GiftType.ItemBomb, 2)] }
            : new Gift(kind, 40);
        cell._Init(3, gift);
        Assert.Equal((claim, locked, tick, nothing), (cell.objBtnClaim!.ActiveSelf, cell.objLock!.ActiveSelf, cell.objGifted!.ActiveSelf, cell.objNothing!.ActiveSelf));
        Assert.Equal(!nothing, cell.objFrameItem!.ActiveSelf);
        Assert.True(cell.objBtnInfo!.ActiveSelf, what);
        Assert.False(cell.objObjGiftInfo!.ActiveSelf);
        // Only a box has contents to look at. The plus sign joins neighbours, so of three gifts
        // the first two have one and the last has none.
        if (kind != GiftType.ItemBoxGift) return;
        var shown = cell.arrItemGiftInfo.Where(i => i.Node.ActiveSelf).ToArray();
        Assert.Equal(["300", "1", "2"], shown.Select(i => i.txtGift!.text));
        Assert.Equal([true, true, false], shown.Select(i => i.objPlus!.ActiveSelf));
    }

    /// <summary>
    /// One click does two things here: it opens the box's contents and, as premium is not bought,
    /// also the purchase window.
    /// </summary>
    [Fact]
    public void A_box_shows_its_contents_for_2_s_and_a_locked_premium_reward_offers_the_premium_track()
    {
        using var h = new StoreHost();
        var cell = ItemGiftPremium.Build(h.Gui.Node, "Cell", PremiumType.Premium, new Vector2(0.5f, 0.5f), ItemGiftPremium.GiftSprites());
        // Uses the real table's premium gift of the last row, level 24, which is a box.
        cell._Init(24, PremiumPassData.GetData(24)!.giftPremium);
        cell._OnClickInfo();
        Assert.True(cell.objObjGiftInfo!.ActiveSelf);
        // 1.9 seconds and then 0.2 more bracket the moment at 2 seconds when the contents hide.
        h.Run(1.9f);
        Assert.True(cell.objObjGiftInfo.ActiveSelf);
        h.Run(0.2f);
        Assert.False(cell.objObjGiftInfo.ActiveSelf);
        Assert.Contains(h.Gui.Node.Children, c => c.Name == "BuyPremiumPassPrefab");
    }

    [Fact]
    public void A_claim_grants_each_reward_once_tagged_and_shows_it_in_the_reward_window()
    {
        // Developer mode is on so that the coin record can be read from the log file below.
        using var h = new StoreHost(developer: true);
        var p = h.Profile;
        p.LevelPremiumPass = 5;
        int coins = p.Coins;
        var cell = ItemGiftPremium.Build(h.Gui.Node, "Cell", PremiumType.Free, new Vector2(0.5f, 0.5f), ItemGiftPremium.GiftSprites());
        var box = new Gift { type = GiftType.ItemBoxGift, value = 1, giftsBox = [new Gift(GiftType.Coins, 100), new Gift(GiftType.ItemBomb, 1)] };
        cell._Init(4, box);
        // Booster 0 is the bomb, the other gift in the box.
        int bombs = p.LoadCountBooster(0);
        // The second click comes before any frame has run, so the claim mark must already stop it
        // after the first.
        cell._OnClickClaim();
        cell._OnClickClaim();
        Assert.Equal(coins + 100, p.Coins);
        Assert.Equal(bombs + 1, p.LoadCountBooster(0));
        Assert.True(p.GiftedPremiumPassAtLevel(PremiumType.Free, 4));
        Assert.True(cell.objGifted!.ActiveSelf);
        Assert.False(cell.objBtnClaim!.ActiveSelf);
        Assert.Single(h.Records("logger.jsonl"), r => r.ToString().Contains(ItemGiftPremium.CoinFlow, StringComparison.Ordinal));
        // The box is opened into its two contents, coins and a bomb, and is not listed as one
        // item.
        Assert.Equal(2, PopupShowGift.instance!.lstItemsActive.Count);
    }

    /// <summary>
    /// With no ad network in play, the saved key alone decides whether the rewarded request pays
    /// out.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_bonus_reward_is_granted_only_after_a_rewarded_ad_that_paid(bool adPays, bool granted)
    {
        using var h = new StoreHost(developer: true, ads: ServiceSettings.AdsNone);
        if (adPays) h.Prefs.SetInt(VariableSystem.KeyHackReward, 1);
        h.Profile.LevelPremiumPass = 2;
        int coins = h.Profile.Coins;
        var cell = ItemGiftPremium.Build(h.Gui.Node, "Cell", PremiumType.Bonus, new Vector2(0.5f, 0.5f), ItemGiftPremium.GiftSprites());
        cell._Init(1, new Gift(GiftType.Coins, 25));
        cell._OnClickClaim();
        h.Run(1f);
        Assert.Equal(granted ? coins + 25 : coins, h.Profile.Coins);
        Assert.Equal(granted, h.Profile.GiftedPremiumPassAtLevel(PremiumType.Bonus, 1));
        // An ad that did not pay leaves the claim button in place, so the player can try again.
        Assert.Equal(!granted, cell.objBtnClaim!.ActiveSelf);
    }

    /// <summary>
    /// The pass window is open during the purchase, so its rows have to change without being opened
    /// again.
    /// </summary>
    [Fact]
    public void Buying_the_premium_track_hides_the_button_and_makes_the_premium_rewards_claimable()
    {
        using var h = new StoreHost();
        h.Profile.LevelPremiumPass = 2;
        var w = OpenPass(h);
        h.Run(0.2f);
        var rows = w.scroller!.ActiveCells.Cast<ItemLevelPremium>().ToList();
        // Cell 2 of a row is the premium one, after free and bonus.
        Assert.All(rows, r => Assert.False(r.arrItemGift[2].objBtnClaim!.ActiveSelf));
        h.Tap(w.objBtnPremiumPass!.GetComponent<Button>()!);
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.3f);
        Assert.True(h.Profile.IsUnlockedPremiumPass);
        Assert.False(w.objBtnPremiumPass.ActiveSelf);
        // The views are read again, because the list may have given them to other rows after the
        // purchase.
        rows = w.scroller.ActiveCells.Cast<ItemLevelPremium>().ToList();
        Assert.Contains(rows, r => r.ID <= 2 && r.arrItemGift[2].objBtnClaim!.ActiveSelf);
        // Buying the track does not open levels beyond the pass level of 2.
        Assert.All(rows.Where(r => r.ID > 2), r => Assert.False(r.arrItemGift[2].objBtnClaim!.ActiveSelf));
    }

    /// <summary>
    /// Row views are reused while scrolling, so the number made depends on the viewport and not on
    /// the 25 rows.
    /// </summary>
    [Fact]
    public void Scrolling_the_whole_list_keeps_no_more_row_views_than_fit_plus_two()
    {
        using var h = new StoreHost();
        var list = OpenPass(h).scroller!;
        // Rounded up, so a row that is partly visible counts as one that needs a view.
        int fit = (int)MathF.Ceiling(list.ViewportSize / PopupPremiumPass.CellSize);
        for (float y = 0; y <= list.ScrollSize; y += 53f)
        {
            list.ScrollPosition = y;
            h.Host.StepFrames(1);
            // A position between two rows cuts one at each end, which can take one view more than
            // fit.
            Assert.InRange(list.ActiveCells.Count, fit, fit + 1);
        }
        // Counts views ever made over the whole scroll, so a list that dropped old views and built
        // new ones would fail here.
        Assert.InRange(list.CreatedCellCount, fit, fit + 2);
        Assert.Equal(24, list.ActiveCells.Cast<ItemLevelPremium>().Max(c => c.ID));
        Assert.Contains(list.ActiveCells, c => c.Node.Name == "Level_24");
    }

    /// <summary>
    /// Rows run from 0 to 24, each with a free, a bonus and a premium gift.
    /// </summary>
    [Fact]
    public void The_pass_table_has_25_rows_with_every_kind_of_cell()
    {
        using var h = new StoreHost();
        Assert.Equal(25, PremiumPassData.Count);
        var gifts = Enumerable.Range(0, 25).Select(i => PremiumPassData.GetData(i)!).SelectMany(r => new[] { r.giftFree, r.giftReward, r.giftPremium }).ToList();
        // This includes the empty gift, so the table exercises every way a cell can be drawn; a
        // new gift kind fails here until a row uses it.
        foreach (var kind in Enum.GetValues<GiftType>()) Assert.Contains(gifts, g => g.type == kind);
        // Row 0 is left out; each later one must ask for a positive amount to be reached.
        Assert.All(Enumerable.Range(1, 24), i => Assert.True(PremiumPassData.GetData(i)!.countUnlock > 0));
    }
}
