/*
 * Plays levels to a loss on a headless host and checks the windows that sell or give extra moves,
 * along with the pack offers and event warning met on giving up. Most tests seed saved values in
 * the before callback, which runs ahead of the boot objects so that the profile loads them, then
 * fire one shot at a one-move level to open the popup. They call the popup's click handlers
 * directly and let time run with Settle, because windows open and close over several frames. What
 * is checked is the profile's counters, the moves left, and which window is open afterwards.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Interface;

/// <summary>
/// The host takes a 0-based level while the saved keys and the profile's per-level counters are
/// 1-based, so level 24 here goes with keys ending in 25. Change both together.
/// </summary>
public sealed class MovePopupTests
{
    /// <summary>One move and a board one shot cannot clear: the first shot loses the level.</summary>
    private static LevelConstructSet Losable(int moves = 1, int time = 0) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = time, bubblesCount = 6, loopTopRow = true },
            NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("10 11 12 13 10 11 12 13 10 11 12", "11 12 13 10 11 12 13 10 11 12"));

    /// <summary>A new level (nothing passed beyond the one before), lost: the out-of-moves popup is open.</summary>
    private static (LevelUiHost F, PopupOutOfMoves Popup) Lost(int level = 24, Action<LevelUiHost>? before = null, bool developer = false)
    {
        // The caller owns the returned host and has to dispose it, which is why the tests follow
        // this call with a using on the first item.
        var f = new LevelUiHost(level, Losable(), before, developer: developer);
        var popup = LoseOnce(f);
        return (f, popup);
    }

    /// <summary>
    /// Needs a level with one move left. The shot spends it, and the settling time lets the popup
    /// open. A missing popup throws here, so a level that was not lost is reported at once instead
    /// of as a null further on.
    /// </summary>
    private static PopupOutOfMoves LoseOnce(LevelUiHost f)
    {
        f.ShootAt(new Vector2(-3f, 4.5f));
        f.Settle();
        return f.Window<PopupOutOfMoves>() ?? throw new InvalidOperationException("no out-of-moves popup");
    }

    /// <summary>
    /// Meant for the before callback, since the value has to be saved before the profile loads. A
    /// top passed level of 30 makes level 25 one that was already passed.
    /// </summary>
    private static void Passed(LevelUiHost h, int topPassed) => h.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);

    /// <summary>
    /// The amount goes up in steps: 5 below a count of five, 10 from five, 20 from ten and 35 at
    /// fifteen. The pairs 4 and 5, 9 and 10, 14 and 15 pin both sides of each step, and a negative
    /// count falls in the lowest one.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 20)]
    [InlineData(14, 20)]
    [InlineData(15, 35)]
    [InlineData(-3, 5)]
    public void The_moves_offered_grow_with_the_offer_count(int count, int moves) => Assert.Equal(moves, PopupOutOfMoves.MovesForOffer(count));

    [Fact]
    public void A_new_level_whose_offer_count_reaches_five_offers_ten_and_a_passed_level_five_without_counting()
    {
        // The opening itself counts before the amount is chosen: the stored 4 becomes 5, and 5
        // offers ten moves.
        var (f, popup) = Lost(before: h => h.Prefs.SetInt("KEY_OFFER_BUY_MOVE_AT_LEVEL_25", 4));
        using (f)
        {
            Assert.Equal(10, popup.movesAdd);
            Assert.Equal("+10", popup.txtMoveAdd!.text);
            Assert.Equal("Out of moves!", popup.txtTitle!.text);
            Assert.Equal("Add extra moves", popup.txtDes!.text);
            Assert.Equal(5, f.Profile.TimesOfferBuyMovesAtLevel(25));
        }
        var (g, passed) = Lost(before: h => { Passed(h, 30); h.Prefs.SetInt("KEY_OFFER_BUY_MOVE_AT_LEVEL_25", 4); });
        using (g)
        {
            Assert.Equal(5, passed.movesAdd);
            // A count of 4 would give five moves too, so it is the unchanged count that proves the
            // passed level was not counted.
            Assert.Equal(4, g.Profile.TimesOfferBuyMovesAtLevel(25));
        }
    }

    [Fact]
    public void Coins_buy_the_moves_once_and_the_next_opening_costs_twice_with_a_bomb_that_is_armed()
    {
        var (f, popup) = Lost(before: h => h.Prefs.SetInt(SavedKeys.Coins, 1000));
        using var _ = f;
        Assert.Equal("300", popup.txtPriceMoves!.text);
        Assert.True(popup.objMovesCell!.ActiveSelf);
        Assert.False(popup.objItemBonus!.ActiveSelf);
        // Two clicks with no frame between them must charge once: 1000 - 300 leaves 700, where a
        // double charge would leave 400.
        popup._OnClickBuyByCoins();
        popup._OnClickBuyByCoins();
        Assert.Equal(700, f.Profile.Coins);
        Assert.Equal(5, f.Win.MoveRest);
        // The loss is taken back along with the purchase, so the level can be played on with the
        // five moves.
        Assert.Equal(GameResult.None, f.Win.GameResult);
        f.Settle();
        Assert.Null(f.Window<PopupOutOfMoves>());

        // Play the five moves out: the second opening.
        while (f.Win.MoveRest > 0) f.ShootAt(new Vector2(-3f, 4.5f));
        f.Settle();
        var second = f.Window<PopupOutOfMoves>()!;
        Assert.True(second.objItemBonus!.ActiveSelf);
        Assert.Equal("Add extra moves + Bonus!", second.txtDes!.text);
        Assert.Equal("600", second.txtPriceMoves!.text);
        Assert.False(second.objMoreMoves!.ActiveSelf);
        // The stock is read before buying, so the bonus is checked as a difference and does not
        // depend on how many bombs a profile starts with.
        var bomb = f.Footer.footerBoomb!.booster!;
        int bombs = bomb.Count;
        second._OnClickBuyByCoins();
        f.Host.Run(1f);
        Assert.Equal(100, f.Profile.Coins);
        Assert.Equal(bombs + 1, bomb.Count);
        // The bonus bomb is not just added to the stock but is also the selected booster. The
        // coins are then 700 - 600 = 100.
        Assert.Same(bomb, BoosterFunc.ActiveBooster);
    }

    [Fact]
    public void Too_few_coins_keep_the_popup_and_open_the_no_coin_popup()
    {
        // One coin short of the first price of 300, the closest failing case.
        var (f, popup) = Lost(before: h => h.Prefs.SetInt(SavedKeys.Coins, 299));
        using var _ = f;
        popup._OnClickBuyByCoins();
        f.Settle();
        Assert.True(popup.IsAlive);
        Assert.Equal(299, f.Profile.Coins);
        Assert.NotNull(f.Window("NotEnoughCoinPrefab"));
    }

    [Fact]
    public void The_first_give_up_ever_offers_the_starter_pack_and_the_level_ends_when_it_closes()
    {
        var (f, popup) = Lost();
        using var _ = f;
        popup._OnClickClose();
        f.Settle();
        Assert.Equal(1, f.Profile.CountShowPackNormal);
        // The board notes that a pack is on show and holds the end of the level back. The loss is
        // recorded only once the pack window closes.
        Assert.True(f.Board.IsShowPackWhenLoseGame);
        Assert.False(f.Board.isEndGame);
        var pack = f.Window("StarterPackPrefab")!;
        ((PopupStarterPack)pack)._OnClickClose();
        f.Settle(1f);
        Assert.True(f.Board.isEndGame);
        Assert.NotNull(f.Window("LossWindowPrefab"));
        Assert.Equal(1, f.Profile.TimesLoseAtLevel(25));
    }

    [Fact]
    public void With_the_starter_pack_bought_the_pack_popup_offers_the_great_pack_and_its_close_ends_the_level()
    {
        // The give-up counter still starts at zero, so this first give-up makes an offer; owning
        // the starter pack only changes which pack is offered.
        var (f, popup) = Lost(before: h => h.Prefs.SetInt(SavedKeys.BoughtStarterPack, 1));
        using var _ = f;
        popup._OnClickClose();
        f.Settle();
        var pack = (UIPack)f.Window("UIPackPrefab")!;
        Assert.Equal(IAP_Product.tsrl_greatpack, pack.iapProduct);
        pack._OnClickClose();
        f.Settle(1f);
        Assert.NotNull(f.Window("LossWindowPrefab"));
    }

    [Fact]
    public void The_give_up_counter_offers_at_1_5_10_and_then_at_5_and_10_of_each_run_of_two_to_ten()
    {
        using var f = new LevelUiHost(24, Losable());
        var popup = LoseOnce(f);
        var offered = new List<int>();
        // Calls 1 to 10 bring the counter to 1..10, calls 11 to 19 to 2..10, and calls 20 and 21
        // to 2 and 3. The offers therefore fall on calls 1, 5, 10, 14 and 19.
        for (int i = 0; i < 21; i++)
        {
            popup.OnCheckShowPack(out bool done);
            if (!done) offered.Add(f.Profile.CountShowPackNormal);
            // This only tests something when an offer was made: with done false, the board's flag
            // must be set. With done true it holds whatever the flag is.
            Assert.Equal(done, !f.Board.IsShowPackWhenLoseGame || done);
            // Cleared by hand, so the next pass sees only what its own call sets.
            f.Board.IsShowPackWhenLoseGame = false;
        }
        // Counter values 1..10, then 2..10, then 2, 3: offers at 1, 5, 10, 5, 10.
        Assert.Equal([1, 5, 10, 5, 10], offered);
        Assert.Equal(3, f.Profile.CountShowPackNormal);
    }

    [Fact]
    public void A_negative_give_up_count_counts_from_zero_and_offers()
    {
        // The negative count is taken as 0 and raised to 1, which is an offering value, and the
        // repair leaves a line in the log.
        var (f, popup) = Lost(before: h => h.Prefs.SetInt("KEY_COUNT_SHOW_PACK_NORMAL", -7));
        using var _ = f;
        popup.OnCheckShowPack(out bool done);
        Assert.False(done);
        Assert.Equal(1, f.Profile.CountShowPackNormal);
        Assert.Contains(f.Logs.Lines, l => l.Text.Contains("give-up count", StringComparison.Ordinal));
    }

    [Fact]
    public void All_three_packs_bought_ends_the_level_at_the_first_give_up()
    {
        var (f, popup) = Lost(before: h =>
        {
            h.Prefs.SetInt(SavedKeys.BoughtStarterPack, 1);
            h.Prefs.SetInt("KEY_BOUGHT_GREAT_PACK", 1);
            h.Prefs.SetInt("KEY_BOUGHT_SUPERIOR_PACK", 1);
        });
        using var _ = f;
        // With no pack left to offer, the first click ends the level. The second must not record
        // another loss, hence the count of 1 below.
        popup._OnClickClose();
        popup._OnClickClose();
        f.Settle(1f);
        Assert.NotNull(f.Window("LossWindowPrefab"));
        Assert.Equal(1, f.Profile.TimesLoseAtLevel(25));
    }

    [Fact]
    public void A_running_stairway_run_warns_on_the_first_close_and_fails_on_the_second()
    {
        var (f, popup) = Lost(before: h =>
        {
            // Today's day is already counted, so the profile's new-day reset leaves the run alone.
            h.Prefs.SetInt(SavedKeys.Day, GameTestHost.DefaultStart.DayOfYear);
            h.Prefs.SetString(KeyData.KEY_STATE_HEAVEN_EVENT, nameof(EventState.Playing));
            h.Prefs.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, 3);
        });
        using var _ = f;
        Assert.True(popup.isCanShowHeavenEvent);
        Assert.Equal("3 / 7", popup.txtMatchWinEvent!.text);
        // The first close only swaps the popup's contents for the warning; the run is failed by
        // the second.
        popup._OnClickClose();
        Assert.True(popup.IsAlive);
        Assert.Equal("Are you sure?", popup.txtTitle!.text);
        Assert.Equal("You will fail the event", popup.txtDes!.text);
        Assert.True(popup.objHaveEvent!.ActiveSelf);
        Assert.False(popup.objNormal!.ActiveSelf);

        popup._OnClickClose();
        f.Settle();
        Assert.Equal(EventState.WaitingToBack, f.Profile.stairwayToHeaven.EvenState);
        Assert.Equal(StateResult.Fail, f.Profile.stairwayToHeaven.StateResult);
        var board = (PopupStairToHeaven)f.Window("PopupStairToHeaven")!;
        // The fall is shown before the way on appears.
        Assert.False(board.objBtnClose!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => board.objBtnClose.ActiveSelf, 60 * 6));
        board._OnClickClose();
        f.Settle(1f);
        Assert.NotNull(f.Window("LossWindowPrefab"));
    }

    /// <summary>The vertical spans of what the panel draws now (its own background left out), joined where they touch.</summary>
    private static List<(float Top, float Bottom)> DrawnRows(PopupOutOfMoves popup)
    {
        var panel = popup.panelRect!;
        // Images with an alpha under 0.05 are left out, as they cover space without being seen. Y
        // grows downwards here, so Top is the smaller number.
        var spans = panel.Node.GetComponentsInChildren<Graphic>()
            .Where(g => g.Node != panel.Node && g.Node.ActiveInHierarchy && g is not Image { color.a: < 0.05f })
            .Select(g => g.rectTransform!.CanvasRect).Select(r => (Top: r.Min.Y, Bottom: r.Min.Y + r.Size.Y)).OrderBy(r => r.Top).ToList();
        var rows = new List<(float Top, float Bottom)>();
        foreach (var span in spans)
        {
            // Comparing with the last row alone is enough because the spans are sorted by top. For
            // example 10..40, 30..60 and 80..90 become 10..60 and 80..90. The maximum keeps a
            // row's bottom when a shorter span lies inside it.
            if (rows.Count > 0 && span.Top <= rows[^1].Bottom) rows[^1] = (rows[^1].Top, Math.Max(rows[^1].Bottom, span.Bottom));
            else rows.Add(span);
        }
        return rows;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_out_of_time_window_holds_its_clock_or_the_stairway_warning_with_no_empty_band(bool stairway)
    {
        // Thirty moves and no shots fired, so it is the clock that ends the level.
        using var f = new LevelUiHost(24, Losable(moves: 30, time: 20), before: h =>
        {
            if (!stairway) return;
            h.Prefs.SetInt(SavedKeys.Day, GameTestHost.DefaultStart.DayOfYear);
            h.Prefs.SetString(KeyData.KEY_STATE_HEAVEN_EVENT, nameof(EventState.Playing));
            h.Prefs.SetInt(KeyData.KEY_MATCH_WIN_HEAVEN_EVENT, 3);
        });
        Assert.True(f.Host.RunUntil(() => f.Window<PopupOutOfMoves>() != null, 60 * 40));
        var popup = f.Window<PopupOutOfMoves>()!;
        f.Settle();
        if (stairway) popup._OnClickClose();
        Assert.False(popup.objCoins!.ActiveInHierarchy, "a coin counter where nothing is sold");
        var (panelMin, panelSize) = popup.panelRect!.CanvasRect;
        var rows = DrawnRows(popup);
        string seen = string.Join(" ", rows.Select(r => $"{r.Top:0}..{r.Bottom:0}"));
        // The title, the description, the clock or the Stairway cell, and Give up: each on its own row, none far from the next.
        Assert.True(rows.Count >= 4, seen);
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.Second.Top - p.First.Bottom <= 120f), seen);
        // A negative distance would mean that the last row hangs out below the panel.
        Assert.InRange(panelMin.Y + panelSize.Y - rows[^1].Bottom, 0f, 120f);
    }

    [Fact]
    public void A_timer_level_sells_no_moves_once_its_time_is_up_and_giving_up_works()
    {
        using var f = new LevelUiHost(24, Losable(moves: 30, time: 20), before: h =>
        {
            h.Prefs.SetInt(SavedKeys.Coins, 1000);
            // Giving up raises this to 2, which is not an offering value, so the close leads
            // straight to the loss window with no pack in between.
            h.Prefs.SetInt("KEY_COUNT_SHOW_PACK_NORMAL", 1);
        });
        Assert.True(f.Host.RunUntil(() => f.Window<PopupOutOfMoves>() != null, 60 * 40));
        var popup = f.Window<PopupOutOfMoves>()!;
        f.Settle();
        Assert.Equal("Out of time!", popup.txtTitle!.text);
        Assert.False(popup.objBuy!.ActiveSelf);
        Assert.False(popup.objMoreMoves!.ActiveSelf);
        Assert.False(popup.bannerIAP!.Node.ActiveSelf);
        Assert.False(popup.objMovesCell!.ActiveSelf, "the window shows moves it does not sell");
        // The buy button is hidden, but its handler is called anyway: it has to refuse by itself
        // and leave the coins alone.
        popup._OnClickBuyByCoins();
        Assert.Equal(1000, f.Profile.Coins);
        popup._OnClickClose();
        f.Settle(1f);
        Assert.NotNull(f.Window("LossWindowPrefab"));
    }

    [Fact]
    public void Without_an_ads_layer_the_ad_option_answers_no_and_the_popup_stays()
    {
        var (f, popup) = Lost();
        using var _ = f;
        Assert.True(popup.objMoreMoves!.ActiveSelf);
        Node.Destroy(f.Ads.Node);
        // A frame passes so that the ads layer is really gone before the click.
        f.Host.Step(1f / 60f);
        popup._OnClickWatchAds();
        f.Settle();
        Assert.True(popup.IsAlive);
        Assert.Null(f.Window<PopupExtraMoves>());
        Assert.DoesNotContain(f.Logs.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void The_ad_cooldown_outlives_a_restart_and_shows_the_banners_until_it_ends()
    {
        var (f, popup) = Lost();
        using var _ = f;
        Assert.True(popup.objMoreMoves!.ActiveSelf);
        // Starts the cooldown directly, without watching an ad.
        popup.OnStartTimer();

        f.RestartGame();
        // A restart loads no scene, so the level has to be loaded and lost again, and the popup
        // from before the restart is no longer the one to look at.
        f.LoadLevel(24);
        var again = LoseOnce(f);
        Assert.False(again.objMoreMoves!.ActiveSelf);
        Assert.True(again.bannerIAP!.Node.ActiveSelf);
        Assert.Equal("+5", again.bannerIAP.lstItemBannerIAP[0].txtMoveAds!.text);

        f.Clock.Advance(TimeSpan.FromSeconds(301));
        f.RestartGame();
        f.LoadLevel(24);
        Assert.True(LoseOnce(f).objMoreMoves!.ActiveSelf);
    }

    [Fact]
    public void A_cooldown_that_ends_while_the_coin_shop_is_open_brings_the_ad_offer_back_when_the_shop_closes()
    {
        var (f, popup) = Lost(before: h => h.Prefs.SetInt(SavedKeys.Coins, 0));
        using var _ = f;
        popup.OnStartTimer();
        f.RestartGame();
        f.LoadLevel(24);
        popup = LoseOnce(f);
        Assert.False(popup.objMoreMoves!.ActiveSelf);

        popup._OnClickBuyByCoins();
        f.Settle();
        f.Window<PopupNotEnoughCoins>()!._OnClickOpenShop();
        f.Settle();
        var shop = f.Window<PopupShopCoinsInGame>()!;
        // The time runs out under the open shop, with no restart, so the same popup has to look at
        // the cooldown again when the shop closes.
        f.Clock.Advance(TimeSpan.FromSeconds(301));
        shop._OnClickClose();
        f.Settle();

        Assert.True(popup.IsAlive);
        Assert.True(popup.objMoreMoves.ActiveSelf);
        Assert.False(popup.bannerIAP!.Node.ActiveSelf);
    }

    [Fact]
    public void An_unreadable_cooldown_counts_as_ended()
    {
        var (f, popup) = Lost(before: h =>
        {
            h.Prefs.SetString(PopupOutOfMoves.keyTimer + "_start_time", "garbage");
            h.Prefs.SetString(PopupOutOfMoves.keyTimer + "_finish_time", "garbage");
        });
        using var _ = f;
        Assert.True(popup.objMoreMoves!.ActiveSelf);
        Assert.Contains(f.Logs.Lines, l => l.Text.Contains("cooldown cannot be read", StringComparison.Ordinal));
        // The unreadable value is removed from the save as well as ignored.
        Assert.False(f.Prefs.HasKey(PopupOutOfMoves.keyTimer + "_finish_time"));
    }

    [Fact]
    public void The_extra_moves_ladder_gives_2_then_4_then_5_and_ends_its_ads()
    {
        int[] moves = new int[3];
        for (int ads = 0; ads < 3; ads++)
        {
            // Each pass needs a fresh lost level, as playing on uses up the ladder. The developer
            // run is what lets the rewarded ads succeed at once.
            using var f = new LevelUiHost(24, Losable(), developer: true);
            f.RewardedAdsSucceed();
            LoseOnce(f);
            f.Gui.ShowPopupExtraMoves();
            f.Settle();
            var ladder = f.Window<PopupExtraMoves>()!;
            // The ladder opens with its first step already granted, so zero, one and two ads give
            // 2, 4 and 5 moves. These are totals, not amounts added up.
            Assert.Equal(1, ladder.countExtra);
            Assert.True(ladder.arrTicks[0]!.ActiveSelf && ladder.arrLight[1]!.ActiveSelf);
            for (int i = 0; i < ads; i++) ladder._OnClickWatchAds();
            if (ads == 2)
            {
                Assert.False(ladder.objBtnAds!.ActiveSelf);
                Assert.Equal("You got all the rewards", ladder.txtDes!.text);
                Assert.All(ladder.arrTicks, t => Assert.True(t!.ActiveSelf));
                Assert.All(ladder.arrLight, l => Assert.False(l!.ActiveSelf));
            }
            else Assert.Equal("Watch more Ads for the next reward", ladder.txtDes!.text);
            // The second click must not add the moves again.
            ladder._OnClickPlayOn();
            ladder._OnClickPlayOn();
            moves[ads] = f.Win.MoveRest;
            Assert.True(BubblesShooter.Instance!.IsUsingAddByMoves);
        }
        Assert.Equal([2, 4, 5], moves);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void The_add_moves_popup_offers_by_the_levels_recorded_losses(int losses, int moves)
    {
        // Ten moves keep the level running, so the popup is tested during play and not after a
        // loss.
        using var f = new LevelUiHost(24, Losable(moves: 10), developer: true,
            before: h => h.Prefs.SetInt("KEY_COUNT_LOSE_AT_LEVEL_25", losses));
        f.RewardedAdsSucceed();
        // A level lost before opens it by itself at the start.
        if (f.Window<PopupRewardAddMoves>() == null) f.Gui.ShowRewardAddMoves(false);
        f.Settle();
        var popup = f.Window<PopupRewardAddMoves>()!;
        Assert.Equal(moves, popup.moveAdd);
        Assert.Equal($"Add {moves} move(s)", popup.txtDes!.text);
        // Measured as a difference, so a double click shows: with five losses the moves must rise
        // by 3, not 6.
        int before = f.Win.MoveRest;
        popup._OnClickWatchAds();
        popup._OnClickWatchAds();
        Assert.Equal(before + moves, f.Win.MoveRest);
        f.Settle();
        Assert.Null(f.Window<PopupRewardAddMoves>());
    }
}
