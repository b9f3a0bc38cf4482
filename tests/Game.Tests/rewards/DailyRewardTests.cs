/*
 * Exercises the daily reward from the saved claim through DailyRewardController, the popup and the
 * map's starter, ending at the lucky wheel. A test typically seeds the prefs through Claimed,
 * calls OnCheckNewDaily to work out RewardDay, then opens DailyRewardPU and drives its click
 * handlers by hand. The check comes before the popup, since RewardDay and IsRewardedDailyOnDay
 * decide which day and which mode it shows. Day indexes count from 0, so index 0 is Day 1, and a
 * RewardDay of -1 means nothing is due. The tests share the fixture in _f, which two of them
 * dispose early to build a host with other progress.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The daily check, the claims, the popup's rows and the map's starter, on the game's seven-day data.</summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the lucky wheel test swaps in a fixture with its own number of passed
    /// levels.
    /// </summary>
    private RewardsFixture _f = new();

    /// <summary>
    /// The map visit test has already disposed _f when this runs, so the fixture must accept a
    /// second Dispose.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The date the host starts on. It stays put when a test advances the clock, so "a day later"
    /// is not Today any more.
    /// </summary>
    private static DateTime Today => GameTestHost.DefaultStart;

    /// <summary>
    /// The invariant culture keeps the text equal to the saved key whatever calendar or separators
    /// the machine uses.
    /// </summary>
    private static string DateText(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A claim of day index on a date, as the game saves it (the date key only when asked).</summary>
    private void Claimed(int index, DateTime on, bool withDate = true)
    {
        // The day of the year alone cannot tell one year from the next; the date key written last
        // settles that, and leaving it out imitates a save that has only the number.
        _f.Prefs.SetInt(SavedKeys.DayReward, index);
        _f.Prefs.SetInt(SavedKeys.DailyRewardSaved, on.DayOfYear);
        if (withDate) _f.Prefs.SetString(SavedKeys.DailyRewardSavedDate, DateText(on));
    }

    /// <summary>The same day of the year, a year earlier.</summary>
    private static DateTime SameDayLastYear => new DateTime(Today.Year - 1, 1, 1).AddDays(Today.DayOfYear - 1);

    /// <summary>
    /// The due index is the claimed one plus 1, wrapping after 6 to 0, and missed days do not
    /// restart the cycle: index 1 claimed three days ago still gives 2. The last two rows show what
    /// the date key is for: with the same day number saved, a missing date reads as claimed today
    /// (-1), while a date one year old makes index 4 due.
    /// </summary>
    public static TheoryData<string, int, int, bool, int> Checks => new()
    {
        // Case; claimed day index (-2: never), days ago (365: the same day of the year, a year ago); with the date key; due index.
        { "first run", -2, 0, true, 0 },
        { "day 7 claimed yesterday", 6, 1, true, 0 },
        { "day 2 claimed three days ago", 1, 3, true, 2 },
        { "claimed today", 3, 0, true, -1 },
        { "claimed today, before dates were kept", 3, 0, false, -1 },
        { "claimed a year ago on this day of the year", 3, 365, true, 4 },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_daily_check_finds_the_day_after_the_last_claimed_one_once_a_calendar_day(string name, int claimed, int daysAgo, bool withDate, int due)
    {
        // 365 is a marker and is not subtracted: across a leap year, 365 days back can land on
        // another day of the year, and the case needs the very same number. A claimed value of -2
        // leaves the prefs empty.
        if (claimed > -2) Claimed(claimed, daysAgo == 365 ? SameDayLastYear : Today.AddDays(-daysAgo), withDate);
        // Seeded with values that differ from a fresh day's false and 0, so that a reset by the
        // check can be seen.
        _f.Profile.IsRewardedDailyOnDay = true;
        _f.Profile.CountMatchRewardOnDay = 2;
        _f.Daily.OnCheckNewDaily();
        Assert.True(due == _f.Daily.RewardDay, name);
        // A due day starts the day's popup afresh; a claimed one leaves it as it is.
        Assert.Equal(due < 0 || claimed == -2, _f.Profile.IsRewardedDailyOnDay);
        // The first run is the exception: index 0 is due, yet the flag and the count keep the
        // seeded true and 2.
        Assert.Equal(due < 0 || claimed == -2 ? 2 : 0, _f.Profile.CountMatchRewardOnDay);
    }

    [Fact]
    public void A_cloud_record_of_the_claim_drops_the_claims_date()
    {
        // The local claim carries last year's date, while the record synced below says the claim
        // was made on today's day number. If the old date stayed, it would contradict the new
        // number and index 3 would come due again; with the key gone, the check goes by the day
        // number and finds today claimed.
        Claimed(2, SameDayLastYear);
        _f.Profile.IdSocial = "account";
        _f.Profile.SyncDataServer(new InfoUser
        {
            IdSocial = "account",
            Level = 3,
            Dailyreward = [new InfoUser.DailyReward { DayReward = 2, DayCurrentSaved = Today.DayOfYear }],
        });
        Assert.False(_f.Prefs.HasKey(SavedKeys.DailyRewardSavedDate));
        _f.Daily.OnCheckNewDaily();
        Assert.Equal(-1, _f.Daily.RewardDay);
    }

    /// <summary>
    /// Relies on an earlier OnCheckNewDaily or a hand-set RewardDay. The 0.4 seconds let the window
    /// open, and Assert.Single fails if there is no popup or a second one.
    /// </summary>
    private DailyRewardPU OpenPopup()
    {
        _f.Gui.ShowDailyReward();
        _f.Step(0.4f);
        return Assert.Single(_f.Open<DailyRewardPU>());
    }

    /// <summary>
    /// Reads the gifts from the active items of the one open gift window, so it checks what the
    /// player is shown and not what was paid; the tests compare the profile separately.
    /// </summary>
    private List<Gift> RewardShown() => Assert.Single(_f.Open<PopupShowGift>()).lstItemsActive.Select(i => new Gift(i.gift!.type, i.gift.value)).ToList();

    [Fact]
    public void A_plain_claim_pays_the_day_saves_it_and_leaves_the_popup_unfinished()
    {
        _f.Daily.OnCheckNewDaily();
        var popup = OpenPopup();
        Assert.True(popup.objsNormal!.ActiveSelf);
        // Both must be hidden: in normal mode the player can neither claim more nor close the
        // popup by its button.
        Assert.False(popup.objBtnClaimMore!.ActiveSelf || popup.objClose!.ActiveSelf);
        popup.Apply_Click();
        Assert.Equal([(GiftType.Coins, 50)], RewardShown().Select(g => (g.type, g.value)));
        Assert.Equal(50, _f.Profile.Coins);
        Assert.Equal((0, Today.DayOfYear, DateText(Today)), (_f.Profile.DayDailyReward, _f.Profile.DaySaveDailyReward, _f.Prefs.GetString(SavedKeys.DailyRewardSavedDate, "")));
        // A plain claim leaves the flag false, and only then saves the day; the ad claim in the
        // next test is what sets it to true.
        Assert.False(_f.Profile.IsRewardedDailyOnDay);
        // With raycasts off, a second tap no longer reaches the claim buttons while the reward is
        // on screen.
        Assert.False(popup.canvasGroup!.blocksRaycasts);
        _f.Daily.OnCheckNewDaily();
        Assert.Equal(-1, _f.Daily.RewardDay);
        // The next calendar day the cycle moves on by one.
        _f.Clock.Advance(TimeSpan.FromDays(1));
        _f.Daily.OnCheckNewDaily();
        Assert.Equal(1, _f.Daily.RewardDay);
    }

    [Fact]
    public void An_ad_claim_pays_the_day_and_its_bonus_in_one_popup_and_a_failed_ad_changes_nothing()
    {
        // Index 0 claimed yesterday makes index 1 due, which is Day 2.
        Claimed(0, Today.AddDays(-1));
        _f.Daily.OnCheckNewDaily();
        var popup = OpenPopup();
        Assert.Equal(("icon_booster_bomb", "1"), (popup.imgIconBonus!.spriteName, popup.txtValueBonus!.text));
        popup._OnClickApplyByAds();
        // A skipped ad has to leave the popup open and clickable with the saved day still at 0, so
        // that the player can try again, as the next click does.
        _f.SkipAd();
        Assert.Empty(_f.Open<PopupShowGift>());
        Assert.True(popup.IsOpened() && popup.canvasGroup!.blocksRaycasts);
        Assert.False(_f.Profile.IsRewardedDailyOnDay);
        Assert.Equal(0, _f.Profile.DayDailyReward);

        popup._OnClickApplyByAds();
        _f.WatchAd();
        // Day 2: 80 coins and a bomb, and the bonus's bomb: one record per kind.
        Assert.Equal([(GiftType.Coins, 80), (GiftType.ItemBomb, 2)], RewardShown().Select(g => (g.type, g.value)).OrderBy(g => g.type));
        Assert.Equal(2, _f.BoosterCount(0));
        Assert.True(_f.Profile.IsRewardedDailyOnDay);
        Assert.Equal(1, _f.Profile.DayDailyReward);
    }

    [Fact]
    public void In_a_level_after_a_plain_claim_claim_more_pays_the_same_day_again_for_an_ad_and_close_finishes_the_day()
    {
        // The board is needed for the IsWatchedReward check at the end; claiming more by ad marks
        // the level as one with a watched reward.
        var board = _f.Board();
        Claimed(2, Today);
        _f.Daily.OnCheckNewDaily();
        Assert.Equal(-1, _f.Daily.RewardDay);
        // The victory window turns a plainly claimed day into claim-more mode.
        _f.Daily.RewardDay = _f.Profile.DayDailyReward;
        _f.Profile.IsRewardedDailyOnDay = true;
        var popup = OpenPopup();
        Assert.False(popup.objsNormal!.ActiveSelf);
        Assert.True(popup.objBtnClaimMore!.ActiveSelf && popup.objClose!.ActiveSelf);

        popup._OnClickClaimMore();
        _f.SkipAd();
        Assert.True(popup.IsOpened());
        Assert.Empty(_f.Open<PopupShowGift>());
        popup._OnClickClaimMore();
        _f.WatchAd();
        Assert.Equal([(GiftType.Coins, 100)], RewardShown().Select(g => (g.type, g.value)));
        // The second payment is for the same day and does not move the cycle: the saved index
        // stays 2, so the next calendar day finds 3.
        Assert.Equal(2, _f.Profile.DayDailyReward);
        Assert.True(board.IsWatchedReward);
        Assert.False(popup.IsOpened());
        _f.Clock.Advance(TimeSpan.FromDays(1));
        _f.Daily.OnCheckNewDaily();
        Assert.Equal(3, _f.Daily.RewardDay);

        _f.Daily.RewardDay = 3;
        // The check just above cleared the flag for the new day, so it is set again to open the
        // popup in claim-more mode, where closing is allowed.
        _f.Profile.IsRewardedDailyOnDay = true;
        _f.Step(5f);
        var second = OpenPopup();
        second._OnClickClose();
        _f.Step(0.4f);
        Assert.Empty(_f.Open<DailyRewardPU>());
        Assert.True(_f.Profile.IsRewardedDailyOnDay);
    }

    [Fact]
    public void A_popup_closed_unclaimed_offers_the_same_day_again_in_normal_mode()
    {
        Claimed(0, Today.AddDays(-1));
        _f.Daily.OnCheckNewDaily();
        // Forces claim-more mode on a day that is still unclaimed. Closing pays nothing and leaves
        // the flag true; the next check finds index 1 still due and clears the flag, which brings
        // the popup back in normal mode.
        _f.Profile.IsRewardedDailyOnDay = true;
        var popup = OpenPopup();
        popup._OnClickClose();
        _f.Step(0.4f);
        Assert.True(_f.Profile.IsRewardedDailyOnDay);
        _f.Daily.OnCheckNewDaily();
        Assert.Equal(1, _f.Daily.RewardDay);
        Assert.False(_f.Profile.IsRewardedDailyOnDay);
        Assert.True(OpenPopup().objsNormal!.ActiveSelf);
    }

    [Fact]
    public void Grants_merge_by_kind_and_a_gift_box_bigger_than_its_pool_gives_each_pack_once()
    {
        var d = _f.Daily;
        // OnCheckNewDaily also empties lstGift, so each of the three parts of this test begins
        // with it and sees only its own grants.
        d.OnCheckNewDaily();
        d.AddCoins(10);
        d.AddCoins(5);
        d.AddBoosterPack(d.LstBoosterPack[1]);
        // A null pack adds no record and does not throw.
        d.AddBoosterPack(null);
        Assert.Equal([(GiftType.Coins, 15), (GiftType.ItemBeamShoot, 1)], d.lstGift.Select(g => (g.type, g.value)));

        d.OnCheckNewDaily();
        foreach (var p in d.LstBoosterPack) p.count = 2;
        // Three draws from a pool of two: the box stops when the pool runs out and does not repeat
        // a pack.
        d.lstBoosterPack = d.lstBoosterPack.Take(2).ToList();
        d.AddGiftBox(3);
        Assert.Equal([(GiftType.ItemBomb, 1), (GiftType.ItemBeamShoot, 1)], d.lstGift.Select(g => (g.type, g.value)).OrderBy(g => g.type));
        // The stored counts rise by the pack's count of 2, while lstGift holds 1 for each pack:
        // the first booster goes from 0 to 2, the second from the 1 granted above to 3.
        Assert.Equal((2, 3), (_f.BoosterCount(0), _f.BoosterCount(1)));

        d.OnCheckNewDaily();
        // An empty pool must end the draw at once with nothing granted.
        d.lstBoosterPack = new List<BoosterPack>();
        d.AddGiftBox(2);
        Assert.Empty(d.lstGift);
    }

    /// <summary>
    /// Each refusing row breaks one condition only. The two flag rows pass 6 levels so that the
    /// level count cannot be the reason, and the last row stops at 4, just under the limit.
    /// </summary>
    public static TheoryData<bool, bool, int, bool> WheelAfterClaim => new()
    {
        // Free spin taken, already opened this run, levels passed: the wheel opens.
        { false, false, 5, true },
        { true, false, 6, false },
        { false, true, 6, false },
        { false, false, 4, false },
    };

    [Theory]
    [MemberData(nameof(WheelAfterClaim))]
    public void After_a_claim_on_the_map_the_lucky_wheel_opens_once_a_run_with_the_free_spin_untaken_and_five_levels_passed(bool freeTaken, bool autoShown, int passed, bool opens)
    {
        // The number of passed levels is fixed when the fixture is built, so the shared one is
        // replaced.
        _f.Dispose();
        _f = new RewardsFixture(levelsPassed: passed);
        _f.Profile.IsFreeSpinOnDay = freeTaken;
        // A static flag outlives the fixture, so it is set here and not left to whatever an
        // earlier test did.
        DadorudIdavud.isAutoShowSpin = autoShown;
        _f.Daily.OnCheckNewDaily();
        OpenPopup().Apply_Click();
        _f.Step(0.5f);
        // The wheel comes only after the claim's gift window has been closed and the daily popup
        // has gone.
        foreach (var p in _f.Open<PopupShowGift>()) p._OnClickClose();
        _f.Step(0.5f);
        Assert.Empty(_f.Open<DailyRewardPU>());
        Assert.Equal(opens, _f.Gui.CurrentPopupLuckyWheel != null);
        Assert.Equal(opens || autoShown, DadorudIdavud.isAutoShowSpin);
    }

    [Fact]
    public void Received_rows_fade_to_half_but_their_overlays_and_todays_row_pulses_and_reads_Today()
    {
        // Index 1 claimed yesterday makes index 2 today's row, so rows 0 and 1 are the received
        // ones.
        Claimed(1, Today.AddDays(-1));
        _f.Daily.OnCheckNewDaily();
        var popup = OpenPopup();
        var rows = popup.dailyRewardLines;
        Assert.Equal(7, rows.Length);
        foreach (var row in rows[..2])
        {
            Assert.True(row.rewardReceivedImage!.Node.ActiveSelf);
            foreach (var image in row.Node.GetComponentsInChildren<Image>(true))
                Assert.Equal(image.Node.Name.Contains("Overlay") ? 1f : 0.5f, image.color.a);
            Assert.All(row.Node.GetComponentsInChildren<Text>(true), t => Assert.Equal(0.5f, t.color.a));
        }
        var today = rows[2];
        Assert.Equal("Today!", today.dayText!.text);
        Assert.True(today.currentRewardImage!.Node.ActiveSelf && today.getButton!.ActiveSelf);
        Assert.False(today.rewardReceivedImage!.Node.ActiveSelf);
        Assert.All(today.Node.GetComponentsInChildren<Image>(true), i => Assert.Equal(1f, i.color.a));
        // Row labels count from 1, so index 3 reads "Day 4".
        Assert.Equal("Day 4", rows[3].dayText!.text);
        Assert.False(rows[3].currentRewardImage!.Node.ActiveSelf || rows[3].getButton!.ActiveSelf);

        // A linear pulse to 1.03 over half a second and back, without end.
        float Scale() => today.Node.LocalScale.X;
        // Times at which the scale turns. A turn is noticed on the first frame that moves the
        // other way, so each time can lag by a frame.
        var peaks = new List<double>();
        var lows = new List<double>();
        float last = Scale();
        bool rising = true;
        // 150 frames are 2.5 seconds, enough for two peaks and two lows of a pulse that takes one
        // second, whatever phase it starts in.
        for (int i = 0; i < 150; i++)
        {
            // The player is about (a screen nobody touches rests its pulse).
            if (i % 60 == 0) _f.Input.Move(new Vector2(i, 0));
            _f.Host.Step(1f / 60f);
            float now = Scale();
            Assert.InRange(now, 1f - 1e-4f, 1.03f + 1e-4f);
            if (rising && now < last) peaks.Add(_f.Host.Time.Time);
            if (!rising && now > last) lows.Add(_f.Host.Time.Time);
            // Equal readings keep the old direction, so a flat frame at a turn is not counted
            // twice.
            if (now != last) rising = now > last;
            last = now;
        }
        Assert.True(peaks.Count >= 2 && lows.Count >= 2);
        Assert.Equal(1.0, peaks[1] - peaks[0], 1);
        // The absolute difference allows either turn to come first, and 0.04 seconds is a little
        // over two frames of slack.
        Assert.InRange(Math.Abs(lows[0] - peaks[0]), 0.5 - 0.04, 0.5 + 0.04);
        Assert.Equal(Vector2.One, rows[1].Node.LocalScale);
    }

    [Fact]
    public void On_the_map_the_popup_opens_once_the_controller_has_checked_and_with_no_day_due_the_wheel_opens_by_itself()
    {
        // While the fixture's controller lives, a second one does not take its place. Once the old
        // one is destroyed, Instance is null and does not fall back to this one, so another has to
        // be created below.
        var map = DailyRewardController.Create(runOnStart: true);
        Assert.Same(_f.Daily, DailyRewardController.Instance);
        Node.Destroy(_f.Daily.Node);
        _f.Step(0.1f);
        Assert.NotSame(_f.Daily, DailyRewardController.Instance);
        Assert.Null(DailyRewardController.Instance);

        // The map scene's controller wakes now that the old one is gone.
        map = DailyRewardController.Create(runOnStart: true);
        var starter = new Node("DailyRewardGUI").AddComponent<DailyRewardGUIController>();
        starter.dailyRewardPUPrefab = DailyRewardWindow.Popup;
        starter.OnCheckDailyReward();
        _f.Step(0.5f);
        Assert.Same(map, DailyRewardController.Instance);
        Assert.True(map.IsAlive);
        Assert.Equal(0, starter.rewDay);
        Assert.Single(_f.Open<DailyRewardPU>());
        Assert.Null(_f.Gui.CurrentPopupLuckyWheel);
        // The wheel that opens by itself waits for the window on screen.
        _f.Open<DailyRewardPU>().Single().CloseWindow(false);
        _f.Step(0.5f);

        Claimed(0, Today);
        // The prefs were changed behind the controller, so it must check again before the starter
        // asks; it now finds nothing due, and the starter opens the wheel instead.
        map.OnCheckNewDaily();
        starter.OnCheckDailyReward();
        _f.Step(0.5f);
        Assert.NotNull(_f.Gui.CurrentPopupLuckyWheel);
        Assert.True(DadorudIdavud.isAutoShowSpin);
    }

    [Fact]
    public void A_reward_call_no_grant_answers_is_an_error_naming_the_file_and_the_entry_and_the_other_calls_still_run()
    {
        var data = new DailyRewardData
        {
            rewards = [new GameReward { ApplyRewardEvent = [new("AddCoins", 5), new("AddGems", 3), new("ShowPopupGifted", 0)] }],
            lstBoosterPack = [new BoosterPack { boosterId = 300000, count = 1 }],
        };
        // OnLoaded reports the short booster list, and Load further down reports the unknown call.
        // Both messages carry the path passed in, so a bad data file can be found from the log.
        data.OnLoaded("Data/TestDaily");
        Assert.Contains(_f.Logs.Problems, l => l.Text.Contains("Data/TestDaily") && l.Text.Contains("lstBoosterPack has 1 of 4"));
        var d = _f.Daily;
        d.Load(data, "Data/TestDaily");
        Assert.Contains(_f.Logs.Problems, l => l.Kind == LogKind.Error && l.Text.Contains("Data/TestDaily") && l.Text.Contains("rewards[0].ApplyRewardEvent[1]") && l.Text.Contains("AddGems"));
        d.RewardDay = 0;
        // The unknown AddGems at entry 1 is skipped, while the calls on either side run: 5 coins
        // are paid and the gift window opens.
        d.ApplyReward(d.rewards[0], null);
        Assert.Equal(5, _f.Profile.Coins);
        Assert.Single(_f.Open<PopupShowGift>());
    }

    [Fact]
    public void A_map_visit_with_a_day_due_opens_the_popup_a_claim_there_opens_the_wheel_and_the_next_visit_opens_neither()
    {
        // MapHost builds a whole game of its own, so the fixture's host must be gone first.
        _f.Dispose();
        using var map = new Tessaril.Game.Tests.Interface.MapHost(topPassed: 5, dayDone: false);
        map.Host.Run(0.5f);
        Assert.Equal(["DailyRewardPU"], map.Windows());
        var daily = DailyRewardController.Instance!;
        Assert.Equal(0, daily.RewardDay);
        var pu = BubblesGuiController.Instance!.Node.GetComponentsInChildren<DailyRewardPU>(true).Single();
        pu.Apply_Click();
        // The gift window is not closed by hand here; within 4.6 seconds it has to go and leave
        // the wheel as the only window.
        map.Host.Run(4.6f);
        Assert.Equal(["FormLuckyWheel"], map.Windows());
        Assert.Equal(50, map.Profile.Coins);

        // The next visit: a new controller of the map's own, the day claimed, the wheel already shown this run.
        map.Reload();
        map.Host.Run(0.5f);
        Assert.NotSame(daily, DailyRewardController.Instance);
        Assert.True(DailyRewardController.Instance!.IsAlive);
        Assert.Equal(-1, DailyRewardController.Instance.RewardDay);
        Assert.Empty(map.Windows());
    }
}
