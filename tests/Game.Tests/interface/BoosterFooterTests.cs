/*
 * Plays a level's booster buttons from lock and lesson to arming, paying and buying, and the
 * button that offers moves for an ad. The tests load a small level through LevelUiHost, pick a
 * button with Button, set its count or gauge and call its click handler. That click then arms the
 * booster, disarms it or opens the shop, and BoosterFunc.ActiveBooster tells which booster is
 * armed. The armed booster, the combo and the count of open popups are static, so they are read
 * from their classes and not from the host. Popups and fills need frames to run before they can be
 * read.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

public sealed class BoosterFooterTests
{
    /// <summary>
    /// Two rows, of 11 and 10 bubbles. They are enough for a board that can be shot at without a
    /// shot ending the level.
    /// </summary>
    private static readonly string[] Rows = LevelPicture.TopRows("10 11 12 13 10 11 12 13 10 11 12", "11 12 13 10 11 12 13 10 11 12");

    private static LevelConstructSet Level(int moves = 20) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = 0, bubblesCount = 6, loopTopRow = true }, NormalBallType.Red, NormalBallType.Blue, Rows);

    /// <summary>
    /// First throws when the footer has no button of the type, so a missing button fails the test
    /// here and not at a later null.
    /// </summary>
    private static FooterBoosterHelper Button(LevelUiHost f, FooterBoosterType type) => f.Footer.lstFooterHelper.First(b => b.footerType == type);

    /// <summary>
    /// ActiveInHierarchy also asks the parents, so a part under a hidden group counts as hidden, as
    /// does a missing one.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.Node.ActiveInHierarchy;

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    public void A_button_is_locked_below_its_unlock_level_from_two_seconds_on_and_shows_its_lesson_on_that_level(int level, bool locked)
    {
        // The level is not loaded by the host but below, so that the test can count the seconds
        // from the load itself.
        using var f = new LevelUiHost(level, Level(), loadLevel: false);
        // CurrentLevel counts from 0: 5 is the sixth level, which meets the unlock level of 6, and
        // 4 is the fifth, which is still below it.
        DadorudIdavud.CurrentLevel = level;
        f.Host.Scenes.LoadScene(GameScenes.Level);
        f.Host.Run(1.5f);
        var laser = Button(f, FooterBoosterType.LAZE);
        Assert.Equal(6, laser.LevelUnLock);
        // Even the row that ends up locked is still unlocked 1.5 seconds after the load; the next
        // second passes the 2 second mark.
        Assert.False(laser.isLock);
        f.Host.Run(1f);
        Assert.Equal(locked, laser.isLock);
        Assert.Equal(locked, Shown(laser.imgLock) && Shown(laser.imgFrameLock));
        Assert.Equal(locked ? 0.5f : 1f, laser.plusImage!.color.a, 3);
        Assert.Equal(locked ? 0.5f : 1f, laser.boosterCounter!.color.a, 3);
        // The laser's lesson is its gauge: the arrow shows the gauge, no hand asks for a tap on the button.
        Assert.Equal(!locked, Shown(laser.imgArrowTutorial));
        Assert.False(laser.objTutorialMask!.ActiveSelf || laser.objSpriteTutorial!.ActiveSelf);
    }

    [Fact]
    public void On_level_12_the_multicolour_shows_its_badge_without_a_number_and_arms_whatever_its_count()
    {
        // Index 11 is level 12, as levels count from 0 here.
        using var f = new LevelUiHost(11, Level());
        var multi = Button(f, FooterBoosterType.MULTI);
        // A count of zero would open the shop on another button. SetImageValueBubble then redraws
        // the badge, which shows the infinite sign in place of the number.
        multi.booster!.SetCount(0);
        multi.SetImageValueBubble();
        Assert.True(Shown(multi.countImage));
        Assert.True(Shown(multi.imgInfinite));
        Assert.False(multi.boosterCounter!.Node.ActiveSelf);
        Assert.False(multi.isLock);

        multi.Booster_Click();
        f.Settle();
        Assert.Same(multi.booster, BoosterFunc.ActiveBooster);
        Assert.Null(f.Window<ShopBoosterWindowController>());
    }

    [Fact]
    public void An_empty_tap_opens_the_shop_with_the_click_and_the_row_stays()
    {
        using var f = new LevelUiHost(24, Level());
        var bomb = Button(f, FooterBoosterType.BOOMB);
        // With no count and no full gauge there is nothing to pay the booster with, so the tap
        // must lead to the shop and arm nothing.
        bomb.booster!.SetCount(0);
        int clicks = f.Clicks;
        bomb.Booster_Click();
        f.Settle();
        Assert.NotNull(f.Window<ShopBoosterWindowController>());
        Assert.Equal(clicks + 1, f.Clicks);
        // The row is hidden only when a booster is armed, so it must still be there behind the
        // shop.
        Assert.True(f.Footer.boosterPanelScroll!.ActiveSelf);
        Assert.Null(BoosterFunc.ActiveBooster);
    }

    [Fact]
    public void A_full_gauge_arms_with_no_count_and_hides_the_row_without_a_cancel_button()
    {
        using var f = new LevelUiHost(24, Level());
        var laser = Button(f, FooterBoosterType.LAZE);
        laser.booster!.SetCount(0);
        // Seven steps of seven fill the gauge in one call; the wait lets the fill finish before
        // the full state is read.
        laser.SetFill(7, 7);
        f.Host.Run(0.5f);
        Assert.True(laser.isFullFill);
        Assert.True(laser.Gaugefull!.ActiveSelf);
        Assert.False(Shown(laser.plusImage));

        laser.Booster_Click();
        Assert.Same(laser.booster, BoosterFunc.ActiveBooster);
        // Read without running a frame: the click itself hides the row. A booster paid by the
        // gauge gets no cancel button, unlike one paid from its count.
        Assert.False(f.Footer.boosterPanelScroll!.ActiveSelf);
        Assert.False(f.Footer.btnCancel!.Node.ActiveSelf);
        Assert.Null(f.Window<ShopBoosterWindowController>());
    }

    [Fact]
    public void Using_the_laser_paid_by_its_full_gauge_takes_the_old_combo_off_its_button()
    {
        using var f = new LevelUiHost(24, Level());
        var laser = Button(f, FooterBoosterType.LAZE);
        // A count of zero makes the gauge the only way to pay for the shot.
        laser.booster!.SetCount(0);
        // Seven matching shots in a row: the count on the button and a full gauge.
        for (int combo = 1; combo <= 7; combo++)
        {
            // The shooter holds the combo and the button only displays it, so both are set.
            // SetFill adds its first number to the gauge: seven calls of 1 out of 7 make it full.
            BubblesShooter.ComboBoosterLaze = combo;
            laser.OnShowCombo(combo);
            laser.SetFill(1, 7);
            f.Host.Run(0.35f);
        }
        Assert.True(laser.isFullFill);
        Assert.Equal("Combo X7", laser.txtCombo!.text);
        Assert.True(laser.txtCombo.Node.ActiveInHierarchy);

        laser.Booster_Click();
        // Raises the shot event directly in place of a real shot. Spending the gauge has to clear
        // the shooter's combo, the full state and the text on the button together.
        BoosterFunc.ShootEventHandler();
        f.Host.Run(0.1f);
        Assert.Equal(0, BubblesShooter.ComboBoosterLaze);
        Assert.False(laser.isFullFill);
        Assert.False(laser.txtCombo.Node.ActiveSelf, "the combo of the spent gauge stays on the button");

        // The next combo counts from 1 again.
        laser.OnShowCombo(1);
        Assert.Equal("Combo X1", laser.txtCombo.text);
    }

    [Fact]
    public void A_counted_tap_arms_shows_the_cancel_button_and_a_second_tap_disarms()
    {
        using var f = new LevelUiHost(24, Level());
        var bomb = Button(f, FooterBoosterType.BOOMB);
        // Two are in stock, so the count pays and arming can be taken back. Arming alone spends
        // nothing: the count is still 2 after the second tap.
        bomb.booster!.SetCount(2);
        bomb.Booster_Click();
        Assert.Same(bomb.booster, BoosterFunc.ActiveBooster);
        Assert.True(f.Footer.btnCancel!.Node.ActiveSelf);
        Assert.False(f.Footer.boosterPanelScroll!.ActiveSelf);

        bomb.Booster_Click();
        Assert.Null(BoosterFunc.ActiveBooster);
        Assert.Equal(2, bomb.booster.Count);
    }

    [Fact]
    public void The_combo_text_groups_its_digits_and_the_laser_marks_leave_the_moves_counter_clear()
    {
        using var f = new LevelUiHost(24, Level());
        var laser = Button(f, FooterBoosterType.LAZE);
        laser.OnShowCombo(1234);
        Assert.Equal("Combo X1,234", laser.txtCombo!.text);

        // The laser's combo and its arrows sit clear of the moves counter above the button, and on the screen.
        foreach (var g in new Graphic[] { laser.txtCombo, laser.imgArrowTutorial!, laser.imgArrowFullFill! })
        {
            var (min, size) = g.rectTransform!.CanvasRect;
            var (movesMin, movesSize) = f.Board.movesCounter!.rectTransform!.CanvasRect;
            // Two rectangles overlap only if their spans cross on both axes. The strict
            // comparisons let edges touch: spans 0 to 10 and 10 to 20 do not overlap, since 10 <
            // 10 is false.
            bool overlaps = min.X < movesMin.X + movesSize.X && movesMin.X < min.X + size.X
                && min.Y < movesMin.Y + movesSize.Y && movesMin.Y < min.Y + size.Y;
            Assert.False(overlaps, $"{g.Node.Name} {min} {size} over the moves {movesMin} {movesSize}");
            // The Y edge at the far end of the rectangle has to lie within the canvas height of
            // 1280.
            Assert.InRange(min.Y + size.Y, 0f, 1280f);
        }
    }

    private static void Coins(LevelUiHost f, int coins) => f.Profile.SetCoinsCount(coins);

    [Theory]
    [InlineData(FooterBoosterType.BOOMB, 300)]
    [InlineData(FooterBoosterType.LAZE, 400)]
    [InlineData(FooterBoosterType.ROW, 600)]
    [InlineData(FooterBoosterType.MULTI, 500)]
    public void The_shop_sells_three_for_exactly_its_price_and_goes_at_once_so_the_board_plays_again(FooterBoosterType type, int price)
    {
        using var f = new LevelUiHost(24, Level());
        // The profile gets exactly the price, so the sale must accept equal coins and leave 0.
        Coins(f, price);
        var button = Button(f, type);
        button.booster!.SetCount(0);
        button.Booster_Click();
        f.Settle();
        var shop = f.Window<ShopBoosterWindowController>()!;
        Assert.Equal(price.ToString(), shop.txtPrice!.text);
        Assert.Equal("+3", shop.txtCountAdd!.text);
        Assert.Equal(1, BubblesGuiController.CountPopupOpening);

        shop._OnClickBuy();
        // A second tap in the same frame, before the shop is gone, must neither sell again nor
        // take coins: the count is 3 and not 6.
        shop._OnClickBuy();
        Assert.Equal(0, f.Profile.Coins);
        Assert.Equal(3, button.booster.Count);
        Assert.Equal("3", button.boosterCounter!.text);
        // The popup count drops inside the buy call, while the shop object itself is gone only
        // after the next frame.
        Assert.Equal(0, BubblesGuiController.CountPopupOpening);
        f.Host.Step(1f / 60f);
        Assert.False(shop.IsAlive);
        Assert.True(f.Gui.HasNoPopUp);

        // The board takes the next shot.
        int moves = f.Win.MoveRest;
        // A popup still counted as open would keep the board from shooting, so a used move shows
        // that play goes on.
        f.ShootAt(new Vector2(0f, 2f));
        Assert.Equal(moves - 1, f.Win.MoveRest);
    }

    [Fact]
    public void Too_few_coins_open_the_no_coin_popup_and_keep_the_shop()
    {
        using var f = new LevelUiHost(24, Level());
        // One coin short of the bomb's price of 300, the closest amount that must be refused.
        Coins(f, 299);
        var bomb = Button(f, FooterBoosterType.BOOMB);
        bomb.booster!.SetCount(0);
        bomb.Booster_Click();
        f.Settle();
        var shop = f.Window<ShopBoosterWindowController>()!;
        shop._OnClickBuy();
        f.Settle();
        Assert.True(shop.IsAlive);
        Assert.Equal(299, f.Profile.Coins);
        Assert.Equal(0, bomb.booster.Count);
        Assert.Contains(f.Gui.Node.Children, n => n.Name == "NotEnoughCoinPrefab");
    }

    [Fact]
    public void The_remote_price_is_the_shops_price()
    {
        using var f = new LevelUiHost(24, Level(), before: h =>
        {
            var config = RemoteConfigManager.Config;
            config.data.PriceBoosterLaze = 123;
            // The config is assigned back after the change, so the new price holds even if the
            // property hands out a copy.
            RemoteConfigManager.Config = config;
        });
        var laser = Button(f, FooterBoosterType.LAZE);
        laser.booster!.SetCount(0);
        laser.Booster_Click();
        f.Settle();
        Assert.Equal("123", f.Window<ShopBoosterWindowController>()!.txtPrice!.text);
    }

    /// <summary>Shoots off the top until the moves left reach the number.</summary>
    private static void PlayDownTo(LevelUiHost f, int moves)
    {
        while (f.Win.MoveRest > moves) f.ShootAt(new Vector2(-3f, 4.5f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_watch_ad_button_shows_at_five_moves_left_only_with_the_remote_switch(bool remote, bool shown)
    {
        using var f = new LevelUiHost(24, Level(8), before: h =>
        {
            var config = RemoteConfigManager.Config;
            config.data.ShowBtnAdsMoreMoves_Footer = remote;
            RemoteConfigManager.Config = config;
        });
        // Starts from 8 moves and stops on both sides of the limit: at 6 the button is hidden
        // whatever the switch says, at 5 the switch decides. PlayDownTo only shoots, so it cannot
        // raise the count.
        PlayDownTo(f, 6);
        Assert.False(f.Footer.objAdsMoreMoves!.ActiveSelf);
        PlayDownTo(f, 5);
        Assert.Equal(shown, f.Footer.objAdsMoreMoves.ActiveSelf);
    }

    [Fact]
    public void Moves_refilled_to_six_before_the_fifth_last_hide_the_button_for_the_level()
    {
        using var f = new LevelUiHost(24, Level(8));
        PlayDownTo(f, 6);
        // The moves are added while 6 are left, before the count has first touched 5. The later
        // fall to 5 must then no longer bring the button up.
        f.Win.OnAddMoreMoves(3, false, false);
        PlayDownTo(f, 5);
        Assert.False(f.Footer.objAdsMoreMoves!.ActiveSelf);
        // The flag is set although the button is hidden, so it must not be read as the button
        // being visible.
        Assert.True(f.Footer.isShowMoreMoves);
    }

    [Fact]
    public void Without_an_ads_layer_the_watch_ad_button_answers_no_and_changes_nothing()
    {
        using var f = new LevelUiHost(24, Level(8));
        PlayDownTo(f, 5);
        Assert.True(f.Footer.objAdsMoreMoves!.ActiveSelf);
        // Removes the ads component with its node; the frame lets the removal take effect before
        // the click looks for it.
        Node.Destroy(f.Ads.Node);
        f.Host.Step(1f / 60f);
        f.Footer._OnClickWatchAdsMoves();
        Assert.Equal(5, f.Win.MoveRest);
        // The offer stays up after the refused click, with the moves unchanged and no error
        // logged.
        Assert.True(f.Footer.objAdsMoreMoves.ActiveSelf);
        Assert.DoesNotContain(f.Logs.Lines, l => l.Kind == LogKind.Error);
    }
}
