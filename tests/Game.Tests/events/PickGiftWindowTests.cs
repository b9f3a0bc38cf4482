/*
 * Plays whole Pick a Gift runs through the window, tapping boxes and calling the button handlers,
 * then checks the window, the run state in PickAGiftEvent, the coins and the logged coin records.
 * The helpers carry the timing: Pick waits for a box to be tappable, PickGift sees a pick through
 * to the next stage, and StageReady waits for the new boxes to rise. A test fixes a stage's
 * outcome through IsReviveFree and failPercentIncrease, which must be set before that stage's
 * boxes are filled. Time passes only as the host steps frames.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Tests.Events;

/// <summary>The Pick a Gift window played on the headless host: its buttons over a run, its strip, its timings, its boxes and its payments.</summary>
public sealed class PickGiftWindowTests
{
    private static List<ItemBoxPlay> Boxes(PopupEventPickAGift w) => w.eventPlayBoxs!.lstItemBoxs;

    /// <summary>Taps a box once its stage has been laid out and it can be chosen.</summary>
    private static void Pick(PickGiftHost h, ItemBoxPlay box)
    {
        // The button being active is not enough, as the box may still be rising; within 0.1 of its
        // target height counts as arrived. SecondsUntil gives a negative number when the time runs
        // out.
        Assert.True(h.SecondsUntil(() => box.btnChoose!.ActiveInHierarchy && box.PosY >= box.targetShowPosY - 0.1f, 10f) >= 0, "the box never became tappable");
        h.Tap(box.btnChoose!.GetComponent<Button>()!);
    }

    /// <summary>Picks a gift box and waits for the next stage (or the end of the run); with safe the next stage holds no evil.</summary>
    private static void PickGift(PickGiftHost h, PopupEventPickAGift w, Func<ItemBoxPlay, bool>? which = null, bool safe = false)
    {
        Assert.True(h.SecondsUntil(() => Boxes(w).Any(b => b.btnChoose!.ActiveInHierarchy), 10f) >= 0);
        var box = Boxes(w).First(b => !b.IsOpened && !b.IsEvil && (which == null || which(b)));
        // Read before the tap, because the pick moves the stage on by itself while the loop below
        // waits.
        int stage = PickAGiftEvent.CurrentStage;
        Pick(h, box);
        Assert.True(h.SecondsUntil(() => PickAGiftEvent.CurrentStage == stage + 1, 10f) >= 0);
        // The new stage number appears before its boxes are filled, so the chance can still be
        // changed here. Waiting for the pick to finish first would be too late. It has an effect
        // only once IsReviveFree is false.
        if (safe) PickAGiftEvent.failPercentIncrease = 0;
        Assert.True(h.SecondsUntil(() => !w.isOpenShowing, 10f) >= 0);
        // A finished run has no further stage, and waiting for boxes to rise would run into the
        // timeout.
        if (PickAGiftEvent.State != EventPickGiftState.Done) StageReady(h, w);
    }

    /// <summary>Waits until the stage's boxes have risen and can be chosen (past the strip's scroll).</summary>
    private static void StageReady(PickGiftHost h, PopupEventPickAGift w) =>
        Assert.True(h.SecondsUntil(() => Boxes(w).All(b => b.btnChoose!.ActiveInHierarchy && b.PosY >= b.targetShowPosY - 0.1f), 10f) >= 0);

    /// <summary>
    /// A hidden button's text is given as empty, so a comparison does not depend on what was last
    /// written to it.
    /// </summary>
    private static (bool Play, string PlayText, bool Continue, string ContinueText, string Cost) Buttons(PopupEventPickAGift w) =>
        (w.objBtnPlay!.ActiveSelf, w.objBtnPlay.ActiveSelf ? w.txtPlay!.text : "", w.objBtnCountinue!.ActiveSelf,
            w.objBtnCountinue.ActiveSelf ? w.txtContinue!.text : "", w.objBtnCountinue.ActiveSelf ? w.txtCostCoin!.text : "");

    /// <summary>
    /// Coins start at 1000. The free start and the free continue leave them alone, the second
    /// continue takes 150 (850 left), and the grand prize adds 2000 to make 2850. Giving up the
    /// rows at the end changes nothing more.
    /// </summary>
    [Fact]
    public void The_buttons_follow_a_whole_run_from_the_free_start_through_the_evil_to_the_grand_prize()
    {
        using var h = new PickGiftHost(coins: 1000);
        var w = h.Open();
        Assert.Equal((true, "Play", false, "", ""), Buttons(w));
        Assert.True(w.objStart!.ActiveSelf);
        w._OnClickPlay();
        Assert.Equal((true, "Stop to Claim", false, "", ""), Buttons(w));
        Assert.False(w.objStart.ActiveSelf);
        for (int i = 0; i < 4; i++) PickGift(h, w);

        // Stage 4 holds the evil until the first continue ever; that continue is free.
        Pick(h, Boxes(w)[1]);
        Assert.True(h.SecondsUntil(() => !w.isOpenShowing, 5f) >= 0);
        // The free continue is offered on the Play button, so the same handler starts, stops and
        // continues a run depending on its state.
        Assert.Equal((true, "Continue to Free", false, "", ""), Buttons(w));
        Assert.True(w.objTxtFoundEvil!.ActiveSelf);
        w._OnClickPlay();
        Assert.Equal((true, "Stop to Claim", false, "", ""), Buttons(w));
        Assert.Equal((EventPickGiftState.Playing, 4, 1000), (PickAGiftEvent.State, PickAGiftEvent.CurrentStage, h.Profile.Coins));
        Assert.False(PickAGiftEvent.IsReviveFree);

        // The boxes left came back with gifts; the next evil costs 150.
        Assert.True(h.SecondsUntil(() => Boxes(w).Count(b => b.btnChoose!.ActiveInHierarchy) == 2, 5f) >= 0);
        Assert.All(Boxes(w).Where(b => !b.IsOpened), b => Assert.False(b.IsEvil));
        Pick(h, Boxes(w).First(b => !b.IsOpened));
        Assert.True(h.SecondsUntil(() => PickAGiftEvent.CurrentStage == 5, 10f) >= 0);
        // Set as soon as stage 5 is reached, before its boxes are filled. The free continue is
        // spent, so the chance now decides, and on an evil stage all three boxes hold the evil.
        PickAGiftEvent.failPercentIncrease = 100;
        StageReady(h, w);
        Assert.All(Boxes(w), b => Assert.True(b.IsEvil));
        Pick(h, Boxes(w)[0]);
        Assert.True(h.SecondsUntil(() => !w.isOpenShowing, 5f) >= 0);
        // The free continue raised the price too, from 100 to 150, so the first one paid for costs
        // the second price.
        Assert.Equal((false, "", true, "Continue", "150"), Buttons(w));
        w._OnClickContinue();
        Assert.Equal((true, "Stop to Claim", false, "", ""), Buttons(w));
        Assert.Equal(850, h.Profile.Coins);
        // The record's level is 4, one above the topPassed of 3 that the host sets by default.
        Assert.Equal([(150, 4)], h.CoinRecords("sink", PickAGiftEvent.CoinFlowContinue));

        // Clearing the last stage pays the grand prize at once, without a record, and offers the claim.
        PickAGiftEvent.CurrentStage = 29;
        // The two boxes left after the continue hold gifts, so a safe pick is at hand; it takes
        // the run from stage 29 to 30.
        PickGift(h, w);
        Assert.Equal(EventPickGiftState.Done, PickAGiftEvent.State);
        Assert.Equal((true, "Claim", false, "", ""), Buttons(w));
        Assert.True(w.eventRewardGrandePrize!.ActiveSelf);
        Assert.All(w.scroller!.ActiveCells.OfType<ItemNumberPlays>().Where(c => c.index < 30), c => Assert.Equal(STAGE_STATUS.Passed, c.status));
        Assert.Equal(2850, h.Profile.Coins);
        Assert.Empty(h.CoinRecords("source", PickAGiftEvent.CoinFlowClaim));

        // Quitting now keeps the grand prize and loses the rows.
        w._OnClickClose();
        Assert.Equal(PickAGiftQuit.strQuit, w.eventPopupQuit!.txtDes!.text);
        Assert.All(w.eventPopupQuit.lstItemsActive, s => Assert.True(s.objX!.ActiveSelf));
        w.eventPopupQuit._OnClickQuit();
        h.Run(1f);
        Assert.Null(h.Window);
        Assert.Equal(2850, h.Profile.Coins);
        Assert.Empty(h.CoinRecords("source", PickAGiftEvent.CoinFlowClaim));
    }

    /// <summary>
    /// While a pick resolves, isOpenShowing is true and the Play handler must be ignored. Otherwise
    /// it could open the claim question in the middle of a pick, or take the free continue before
    /// the evil's panel is shown.
    /// </summary>
    [Fact]
    public void Play_does_nothing_while_a_pick_resolves()
    {
        using var h = new PickGiftHost(coins: 1000);
        var w = h.Open();
        w._OnClickPlay();
        Pick(h, Boxes(w)[0]);
        h.Run(2f);
        w._OnClickPlay();
        Assert.False(w.eventPopupQuit!.Node.ActiveSelf);
        // The state is Waiting during a pick, although a run is on.
        Assert.Equal(EventPickGiftState.Waiting, PickAGiftEvent.State);
        Assert.True(h.SecondsUntil(() => !w.isOpenShowing, 5f) >= 0);

        // Between the evil's flight and its panel a tap gives no free continue.
        for (int i = 0; i < 3; i++) PickGift(h, w);
        Pick(h, Boxes(w)[2]);
        // Stops after the evil has started its flight but before the panel appears, which the next
        // line confirms.
        h.Run(ItemBoxPlay.MoveSeconds / 2 + PopupEventPickAGift.EvilFlyDelay);
        Assert.False(w.objTxtFoundEvil!.ActiveSelf);
        w._OnClickPlay();
        Assert.True(w.isOpenShowing);
        Assert.Equal((EventPickGiftState.Continue, true, 1000), (PickAGiftEvent.State, PickAGiftEvent.IsReviveFree, h.Profile.Coins));
    }

    /// <summary>
    /// 30 stages and 2 blank cells make 32. The scroll aims at cell stage + 2, so for the last
    /// stage, 29, it still finds cell 31. The marker moves 70 per stage until it reaches x = 3 and
    /// stays there while the strip moves under it.
    /// </summary>
    [Fact]
    public void The_strip_has_two_blank_cells_past_the_last_stage_and_its_marker_and_scroll_follow_the_stage()
    {
        using var h = new PickGiftHost();
        var w = h.Open();
        var list = w.scroller!;
        Assert.Equal(32, list.NumberOfCells);
        var marker = w.rectChooseStage!;
        float start = marker.anchoredPosition.X;
        // With the free continue gone the chance decides, and 0 makes the first stage safe.
        // PickGift does the same for the later ones.
        PickAGiftEvent.IsReviveFree = false;
        PickAGiftEvent.failPercentIncrease = 0;
        w._OnClickPlay();
        Assert.True(marker.Node.ActiveSelf);
        Assert.Equal(STAGE_STATUS.Current, list.ActiveCells.OfType<ItemNumberPlays>().Single(c => c.index == 0).status);

        var xs = new List<float>();
        for (int stage = 1; stage <= 6; stage++)
        {
            PickGift(h, w, safe: true);
            xs.Add(marker.anchoredPosition.X);
            if (stage >= PopupEventPickAGift.FirstScrollStage)
                Assert.Equal(list.GetScrollPositionForDataIndex(stage + 2, 1f, 0f), list.ScrollPosition, 2);
            else Assert.Equal(0f, list.ScrollPosition);
        }
        // Both sides are capped at 3, so the check holds wherever the marker meets its limit. The
        // last value is then compared exactly, without a cap.
        Assert.Equal(new[] { start + 70, start + 140, start + 210, start + 280 }.Select(x => Math.Min(x, 3f)), xs.Take(4));
        Assert.Equal([3f, 3f], xs.Skip(4).Take(2).Select(x => Math.Min(x, 3f)));
        Assert.Equal(3f, xs[^1]);

        // Every cell shows its own stage: passed below, locked above, never what a reused cell showed before.
        foreach (var cell in list.ActiveCells.OfType<ItemNumberPlays>())
        {
            var expected = cell.index < 6 ? STAGE_STATUS.Passed : cell.index == 6 ? STAGE_STATUS.Current : STAGE_STATUS.Lock;
            Assert.Equal(expected, cell.status);
        }

        // Far along the strip the two cells past the last stage show no frame and no number.
        list.ScrollPosition = list.ScrollSize;
        h.Step(2);
        var blank = list.ActiveCells.OfType<ItemNumberPlays>().Where(c => c.index >= 30).ToList();
        Assert.Equal([30, 31], blank.Select(c => c.index).Order());
        Assert.All(blank, c => Assert.False(c.imgFrame!.Node.ActiveSelf || c.txtStage!.Node.ActiveSelf));
        Assert.All(list.ActiveCells.OfType<ItemNumberPlays>().Where(c => c.index < 30), c => Assert.True(c.imgFrame!.Node.ActiveSelf));
    }

    /// <summary>
    /// Cells are reused as the strip scrolls. Giving the current stage's cell index 20 must replace
    /// both its status and its frame picture, or a far stage would look current.
    /// </summary>
    [Fact]
    public void A_cell_reused_for_a_later_stage_shows_lock()
    {
        using var h = new PickGiftHost();
        var w = h.Open();
        w._OnClickPlay();
        var cell = w.scroller!.ActiveCells.OfType<ItemNumberPlays>().Single(c => c.index == 0);
        Assert.Equal(STAGE_STATUS.Current, cell.status);
        cell.SetData(20, PickAGiftEvent.CurrentStage);
        Assert.Equal(STAGE_STATUS.Lock, cell.status);
        Assert.Equal(PickAGiftEventData.GetSttStage((int)STAGE_STATUS.Lock), cell.imgFrame!.spriteName);
    }

    [Fact]
    public void A_pick_takes_its_time_the_gift_flies_at_2_5_s_the_next_stage_comes_0_7_s_after_it_lands()
    {
        using var h = new PickGiftHost();
        var w = h.Open();
        w._OnClickPlay();
        var boxes = Boxes(w);
        Assert.True(h.SecondsUntil(() => boxes.All(b => b.btnChoose!.ActiveInHierarchy), 3f) >= 0);
        Assert.All(boxes, b => Assert.Equal(105f, b.PosY, 2));
        var chosen = boxes[0];
        // Taken before the tap, because the flight moves the item out of the box to another
        // parent.
        var item = chosen.ItemReward!;
        Pick(h, chosen);
        // The change of parent marks the moment the gift takes off, counted from the tap.
        float fly = h.SecondsUntil(() => item.Node.Parent == w.eventReward!.parentTransform!.Node, 5f);
        Assert.InRange(fly, PopupEventPickAGift.RewardFlyDelay - 0.05f, PopupEventPickAGift.RewardFlyDelay + 0.05f);
        // It lands in 0.5 s; the other boxes then go down to -110 and rise again 0.7 s after the landing.
        float land = h.SecondsUntil(() => boxes[1].PosY < 104.9f, 2f);
        Assert.InRange(land, 0.45f, 0.55f);
        float down = h.SecondsUntil(() => boxes[1].PosY <= -109.9f, 1f);
        float up = h.SecondsUntil(() => boxes[1].PosY > -109.9f, 2f);
        // Each wait counts from where the last one ended. The time sinking to -110 and the time
        // resting there add up to the delay between the landing and the next rise.
        Assert.InRange(down + up, PopupEventPickAGift.NextStageDelay - 0.05f, PopupEventPickAGift.NextStageDelay + 0.05f);
        Assert.True(h.SecondsUntil(() => boxes[1].PosY >= 104.9f, 1f) >= 0);
        Assert.Equal(1, PickAGiftEvent.CurrentStage);
    }

    [Fact]
    public void After_the_evil_the_other_boxes_sink_to_wait_with_gifts_and_the_evil_flies_out_at_1_8_s()
    {
        using var h = new PickGiftHost();
        var w = h.Open();
        w._OnClickPlay();
        // Four picks clear stages 0 to 3 and bring up stage 4, which holds the evil while the
        // first continue is unused.
        for (int i = 0; i < 4; i++) PickGift(h, w);
        Assert.True(h.SecondsUntil(() => Boxes(w).All(b => b.btnChoose!.ActiveInHierarchy), 3f) >= 0);
        var evil = Boxes(w)[1];
        Assert.True(evil.IsEvil);
        Pick(h, evil);
        var picture = evil.ItemReward!;
        var from = picture.Rect!.anchoredPosition;
        // Stops 0.1 s short of the flight, when the picture must not have moved yet.
        h.Run(PopupEventPickAGift.EvilFlyDelay - 0.1f);
        Assert.Equal(from, picture.Rect.anchoredPosition);
        Assert.True(h.SecondsUntil(() => w.objTxtFoundEvil!.ActiveSelf, 1f) >= 0);
        // The picture's Y is the box's evilPos with its sign turned, so the two cannot be compared
        // directly.
        Assert.Equal(new Vector2(evil.evilPos.X, -evil.evilPos.Y), picture.Rect.anchoredPosition);
        h.Run(0.6f);
        // The boxes not picked wait at -49, already refilled with gifts, though no continue has
        // been taken yet.
        Assert.All(Boxes(w).Where(b => b != evil), b =>
        {
            Assert.Equal(-49f, b.PosY, 2);
            Assert.False(b.IsEvil);
            Assert.NotNull(b.ItemReward);
        });
    }

    /// <summary>
    /// A table of one row can give only one gift for the two boxes left. The first of them gets it
    /// and the second keeps its evil, so a player can meet the evil again after continuing.
    /// </summary>
    [Fact]
    public void After_an_evil_pick_on_a_one_row_table_one_box_is_refilled_and_one_stays_evil()
    {
        using var dir = new TempDir();
        var data = PickGiftModelTests.DataWithTable(dir, "{\"LstDataRewards\": [{\"gift\": {\"type\": \"Coins\", \"value\": 20}, \"percent\": 5}]}");
        using var h = new PickGiftHost(resourceDir: data);
        PickAGiftEvent.IsReviveFree = false;
        PickAGiftEvent.failPercentIncrease = 100;
        var w = h.Open();
        w._OnClickPlay();
        Pick(h, Boxes(w)[0]);
        h.Run(3f);
        Assert.Equal([false, true], Boxes(w).Skip(1).Select(b => b.IsEvil));
    }

    [Theory]
    [InlineData(1, new[] { 0f, 0f })]
    [InlineData(3, new[] { -152.5f, 0f, 0f, 0f, 152.5f, 0f })]
    [InlineData(5, new[] { -228.75f, -76.25f, -76.25f, -76.25f, 76.25f, -76.25f, 228.75f, -76.25f, 0f, 76.25f })]
    [InlineData(6, new[] { -228.75f, -76.25f, -76.25f, -76.25f, 76.25f, -76.25f, 228.75f, -76.25f, -76.25f, 76.25f, 76.25f, 76.25f })]
    public void Rewards_line_up_centred_in_lines_of_four_the_first_line_lowest(int n, float[] xy)
    {
        var places = PickGiftEventReward.LayoutPositions(n, 600f, new Vector2(10f, 10f), 4);
        Assert.Equal(xy, places.SelectMany(p => new[] { p.X, p.Y }));
    }

    [Fact]
    public void The_hand_shows_after_6_s_without_a_pick_and_the_open_box_hint_is_published_once_ever()
    {
        using var h = new PickGiftHost(coins: 1000);
        var published = new List<float>();
        float t0 = 0f;
        // A named local function, so that the same handler can be taken off the bus at the end.
        void Seen(string e)
        {
            if (e == PickGiftEventPlayBoxs.TutorialEvent) published.Add((float)h.Host.Time.Time - t0);
        }
        EventBus.Subscribe<string>(Seen);
        try
        {
            var w = h.Open();
            // Reset just before the start, so the published times count from the tap on Play.
            t0 = (float)h.Host.Time.Time;
            w._OnClickPlay();
            var hand = w.eventPlayBoxs!.objTutHand!;
            float shown = h.SecondsUntil(() => hand.ActiveSelf, 8f);
            // The hand waits for 6 s without a pick, while the hint goes out about 0.5 s after the
            // start.
            Assert.InRange(shown, 5.95f, 6.05f);
            Assert.Single(published);
            Assert.InRange(published[0], 0.45f, 0.55f);
            Assert.True(PickAGiftEvent.IsShowTutorial);
            PickGift(h, w);
            Assert.False(hand.ActiveSelf);

            h.RestartGame();
            var again = h.Open();
            // The free run was spent before the restart, so this start is a paid one and goes
            // through the Continue button. The 2 s are well past the 0.5 s at which the hint came
            // the first time.
            again._OnClickContinue();
            h.Run(2f);
            Assert.Single(published);
        }
        finally { EventBus.Unsubscribe<string>(Seen); }
    }

    /// <summary>
    /// The quit comes 1 s into a pick, before the gift takes off. The pick's remaining steps must
    /// stop with it; if they ran on they could advance a run that is already reset, or block the
    /// next start.
    /// </summary>
    [Fact]
    public void A_quit_confirmed_while_a_pick_resolves_ends_the_pick_and_the_next_paid_start_charges_and_starts()
    {
        using var h = new PickGiftHost(coins: 1000, topPassed: 3);
        var w = h.Open();
        w._OnClickPlay();
        Pick(h, Boxes(w)[0]);
        h.Run(1f);
        w._OnClickClose();
        Assert.Equal("Quit", w.eventPopupQuit!.txtOnBtnQuit!.text);
        w.eventPopupQuit._OnClickQuit();
        // Longer than the rest of the pick would take, so a step left running would show up in the
        // state below.
        h.Run(5f);
        Assert.Null(h.Window);
        Assert.Equal((EventPickGiftState.Waiting, 0, false), (PickAGiftEvent.State, PickAGiftEvent.CurrentStage, PickAGiftEvent.IsStartedEvent));

        var next = h.Open();
        // The free run is used up, so Play moves to the priced button at 300, and 1000 - 300
        // leaves 700.
        Assert.Equal((false, "", true, "Play", "300"), Buttons(next));
        next._OnClickContinue();
        Assert.Equal((EventPickGiftState.Playing, true, 700), (PickAGiftEvent.State, PickAGiftEvent.IsStartedEvent, h.Profile.Coins));
        Assert.Equal([(300, 4)], h.CoinRecords("sink", PickAGiftEvent.CoinFlowPlay));
    }

    /// <summary>
    /// Picks the 50 and then the 30 by value, since the box order depends on the draw. The rows
    /// merge into x80 and are paid as one amount with one record.
    /// </summary>
    [Fact]
    public void Two_coin_gifts_become_one_row_and_one_payment_and_the_table_keeps_its_amounts()
    {
        using var dir = new TempDir();
        var data = PickGiftModelTests.DataWithTable(dir,
            "{\"LstDataRewards\": [{\"gift\": {\"type\": \"Coins\", \"value\": 50}, \"percent\": 1}, {\"gift\": {\"type\": \"Coins\", \"value\": 30}, \"percent\": 1}]}");
        using var h = new PickGiftHost(resourceDir: data, topPassed: 3);
        var w = h.Open();
        w._OnClickPlay();
        PickGift(h, w, b => b.ItemReward?.Gift?.value == 50);
        PickGift(h, w, b => b.ItemReward?.Gift?.value == 30);
        var rows = w.eventReward!.LstItemRewards;
        Assert.Single(rows);
        Assert.Equal("x80", rows[0].txtItem!.text);

        w._OnClickPlay();
        Assert.Equal(PickAGiftQuit.strClaim, w.eventPopupQuit!.txtDes!.text);
        Assert.All(w.eventPopupQuit.lstItemsActive, s => Assert.False(s.objX!.ActiveSelf));
        int claimed = 0;
        PickAGiftEvent.OnClaimed += () => claimed++;
        w.eventPopupQuit._OnClickQuit();
        // The coins are paid as the claim is confirmed, while OnClaimed waits until the gift
        // window has closed.
        Assert.Equal(80, h.Profile.Coins);
        Assert.Equal([(80, 4)], h.CoinRecords("source", PickAGiftEvent.CoinFlowClaim));
        // Merging adds to a row's gift. Drawing both rows again shows that the table still holds
        // 50 and 30, not 80.
        Assert.Equal([50, 30], PickAGiftEventData.GetRandomGifts(2).Select(g => g.value).Order().Reverse());
        Assert.Equal(0, claimed);
        PopupShowGift.instance!.CloseWindow(true);
        h.Run(1f);
        Assert.Equal(1, claimed);
        Assert.Null(h.Window);
    }

    /// <summary>
    /// 120 coins do not cover the 300 for a start that is no longer free. The shop opens on top,
    /// and the run must not start, charge or write a record.
    /// </summary>
    [Fact]
    public void Short_of_coins_the_coin_shop_opens_above_the_window_and_nothing_else_changes()
    {
        using var h = new PickGiftHost(coins: 120);
        PickAGiftEvent.IsFirstPlay = false;
        var w = h.Open();
        w._OnClickContinue();
        h.Run(0.5f);
        Assert.Equal(2, h.Windows().Count);
        Assert.Equal("PopupEventPickAGift", h.Windows()[0]);
        // The shop over the window leaves the ad box away when it closes.
        Assert.False(PopupShopCoinsInGame.instance!.isShowMRECOnDestroy);
        Assert.True(w.objStart!.ActiveSelf);
        Assert.Equal((EventPickGiftState.Waiting, 120), (PickAGiftEvent.State, h.Profile.Coins));
        Assert.Empty(h.CoinRecords("sink", PickAGiftEvent.CoinFlowPlay));
    }

    /// <summary>
    /// Closing during a run asks first, and Stay only hides the question. After OnReset there is no
    /// run to lose, so the same button closes the window without asking.
    /// </summary>
    [Fact]
    public void Close_with_no_run_closes_at_once_and_stay_leaves_a_run_as_it_was()
    {
        using var h = new PickGiftHost();
        var w = h.Open();
        w._OnClickPlay();
        w._OnClickClose();
        Assert.True(w.eventPopupQuit!.Node.ActiveSelf);
        w.eventPopupQuit._OnClickStay();
        Assert.False(w.eventPopupQuit.Node.ActiveSelf);
        Assert.Equal((EventPickGiftState.Playing, true), (PickAGiftEvent.State, PickAGiftEvent.IsStartedEvent));
        PickAGiftEvent.OnReset();
        w._OnClickClose();
        h.Run(1f);
        Assert.Null(h.Window);
    }
}
