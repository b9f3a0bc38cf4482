/*
 * Plays the opening of a level on a simulated clock: the mission card, the board's scroll, the
 * offers after it and the bonus balls that follow. A test prepares the profile in a callback,
 * builds a LevelFlowHost or LevelHost, lets time run, and looks windows up by prefab name. With
 * settle: false the host stops at the very start, so the card and the delays can be watched;
 * without it the opening has already played out. Level index 5 is level 6, which is why hardLevels
 * holds 6.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Play;

public sealed class LevelStartTests
{
    /// <summary>
    /// Runs on the profile before the level starts; one recorded loss is what makes the extra-moves
    /// offer appear.
    /// </summary>
    private static void LostOnce(DadorudIdavud p) => p.SetLooseAtLevel();

    [Fact]
    public void A_level_lost_before_offers_extra_moves_after_the_scroll_and_the_bonus_balls_when_it_closes()
    {
        // The level is not in hardLevels, so after the loss the extra-moves offer comes alone and
        // no pack may follow it.
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10), LostOnce, settle: false);
        var bonus = PopupBonusBall.instance!;
        float at = f.SecondsUntil(() => f.Window("RewardAddMovesPrefab") != null);
        // The board scrolls for 0.5 s, then 1.7 s pass.
        Assert.InRange(at, 2.2f - 0.05f, 2.2f + 0.05f);
        f.Host.Run(1f);
        // The mission card closed meanwhile without the bonus balls: the offer shows them.
        Assert.Equal(0, bonus.showRequests);
        Assert.True(f.Shooter.isShowOfferStartGame == false);
        // Closing the offer is what asks for the bonus balls, so the count must go from 0 to 1
        // here.
        f.Click("RewardAddMovesPrefab", "Panel/CloseButton");
        f.Host.Run(0.5f);
        Assert.Equal(1, bonus.showRequests);
        Assert.Null(f.Window("UIPackPrefab"));
    }

    /// <summary>
    /// Two offers are chained here, and the bonus balls must wait for the last one: showRequests
    /// stays 0 after the first window closes and becomes 1 after the second.
    /// </summary>
    [Fact]
    public void A_hard_level_lost_before_offers_extra_moves_then_the_pack_which_alone_shows_the_bonus_balls()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10), LostOnce, hardLevels: [6], settle: false);
        var bonus = PopupBonusBall.instance!;
        Assert.True(f.SecondsUntil(() => f.Window("RewardAddMovesPrefab") != null) > 0);
        f.Click("RewardAddMovesPrefab", "Panel/CloseButton");
        // The pack offer 0.4 + 1.8 s after the extra moves.
        float at = f.SecondsUntil(() => f.Window("UIPackPrefab") != null);
        // The wait is measured from the click that closed the first offer, so the lower bound
        // leaves out the 0.4 s.
        Assert.InRange(at, 1.8f, 2.2f + 0.05f);
        Assert.Equal(0, bonus.showRequests);
        // No pack has been bought on this profile, so the first in the order is offered.
        Assert.Equal(IAP_Product.tsrl_bubbpack, UIPack.instance!.iapProduct);
        f.Click("UIPackPrefab", "Panel/Close");
        f.Host.Run(0.5f);
        Assert.Equal(1, bonus.showRequests);
    }

    /// <summary>
    /// Starts with 20 moves and a bonus of five balls. The closing mission card uses the bonus
    /// once, which gives 20 + 5 = 25 moves and lowers BallBonus from 5 to 4; two further Show calls
    /// must leave both numbers alone.
    /// </summary>
    [Fact]
    public void The_comeback_balls_are_given_once_a_level_however_many_windows_ask_for_them()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(20), p =>
        {
            // The controller has to exist before the level starts, because the mission card asks
            // for the balls during the opening that the host plays through.
            var controller = new Node("BonusBallController", p.Node.Parent).AddComponent<BonusBallController>();
            controller.BallBonus = 5;
            controller.isBonus = true;
        });
        // The mission card asked when it closed: five balls, one move each.
        Assert.Equal(25, f.Win.MoveRest);
        Assert.Equal(4, BonusBallController.instance!.BallBonus);
        PopupBonusBall.instance!.Show();
        PopupBonusBall.instance.Show();
        f.Host.Run(2f);
        Assert.Equal(25, f.Win.MoveRest);
        Assert.Equal(4, BonusBallController.instance.BallBonus);
    }

    /// <summary>
    /// The rows with null cover the plays between the chosen ones (2 and 4) and a chosen play with
    /// nothing left to buy (3 with three packs).
    /// </summary>
    public static TheoryData<int, int, IAP_Product?> PackOffers => new()
    {
        // play count of the hard level, packs bought (bubble, special, enchanting in order), the pack offered
        { 1, 0, IAP_Product.tsrl_bubbpack },
        { 3, 0, IAP_Product.tsrl_bubbpack },
        { 5, 1, IAP_Product.tsrl_specialpack },
        { 10, 2, IAP_Product.tsrl_enchantpack },
        { 3, 3, null },
        { 4, 0, null },
        { 2, 0, null },
    };

    [Theory]
    [MemberData(nameof(PackOffers))]
    public void A_hard_level_offers_the_first_pack_not_bought_on_its_1st_3rd_5th_and_10th_play(int play, int bought, IAP_Product? offered)
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10), p =>
        {
            // Starting the level counts as a play itself, so the loop records one fewer: for play
            // 5 it runs four times and the start makes the fifth.
            for (int i = 1; i < play; i++) p.SetPlayedAtLevel();
            // The packs are bought in order, so bought = 2 means the bubble and special packs are
            // owned and the enchanting pack is next.
            p.IsBoughtBubbPack = bought >= 1;
            p.IsBoughtSpecialPack = bought >= 2;
            p.IsBoughtEnchantingPack = bought >= 3;
        }, hardLevels: [6], settle: false);
        Assert.Equal(play, f.Profile.TimesPlayAtLevelHard(6));
        // The 0.5 s scroll and the 1.8 s wait, with 0.1 s to spare, so a missing window means no
        // offer rather than a late one.
        f.Host.Run(0.5f + 1.8f + 0.1f);
        var window = f.Window("UIPackPrefab");
        // UIPack.instance is read only when the window is open; with no window the offer counts as
        // null, which matches the null rows.
        Assert.Equal(offered, window == null ? null : UIPack.instance!.iapProduct);
        // No loss was recorded on this profile, so a hard level alone must not bring up the extra
        // moves.
        Assert.Null(f.Window("RewardAddMovesPrefab"));
    }

    [Fact]
    public void A_time_level_lost_before_offers_no_moves_and_its_countdown_starts_once_the_board_is_in()
    {
        // Moves are worth nothing against the clock: no add-moves offer to wait for.
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable(0, 60), LostOnce, settle: false);
        f.Host.Run(6f);
        Assert.Null(f.Window("RewardAddMovesPrefab"));
        // Of the 60 s, between 4 and 6 have been counted after 6 s of play, so the start may lag
        // by up to 2 s. The next 10 s must then take off 10.
        Assert.InRange(f.Win.timeRest, 54, 56);
        f.Host.Run(10f);
        Assert.InRange(f.Win.timeRest, 44, 46);
    }

    /// <summary>
    /// Two full rows of 11 and 10 bubbles in grid rows 4 and 5, shared by tests that vary the
    /// mission and not the board.
    /// </summary>
    private static LevelConstructSet Mission(MissionConstruct m) =>
        LevelPicture.Level(m, NormalBallType.Red, NormalBallType.Blue, LevelPicture.TopRows("11 11 11 11 12 12 12 13 13 13 13", "12 12 12 12 13 13 13 11 11 11"));

    /// <summary>
    /// The anchor has no cell while the board is still scrolling, so the test looks before and
    /// after: null at the start, then the very cell object at column 5 of the bottom row.
    /// </summary>
    [Fact]
    public void The_anchor_starts_at_column_5_of_the_bottom_row_once_the_board_has_scrolled()
    {
        using var f = new LevelHost(5, Mission(new MissionConstruct { movesConstrain = 20, timeConstrain = 0, raiseAnchor = true }), settle: false);
        Assert.Equal(LevelType.AnchorLevel, f.Win.GameLevelType);
        Assert.Null(f.Board.anchor!.anchored);
        f.Host.Run(1f);
        var bottom = f.Grid.GetBottomRow();
        Assert.Same(bottom[5], f.Board.anchor.anchored);
    }

    /// <summary>
    /// The average is 25 points for each scoring object, so 80 objects give 80 * 25 = 2000. A first
    /// board with 84 objects is loaded before it, so the figure has to be worked out afresh on a
    /// reload.
    /// </summary>
    [Fact]
    public void Eighty_scored_objects_give_an_average_score_of_2000()
    {
        // Even rows hold 11 bubbles and odd rows 10, as the grid does, so eight rows make 4 * 11 +
        // 4 * 10 = 84.
        var rows = Enumerable.Range(0, 8).Select(r => string.Join(" ", Enumerable.Repeat(r % 2 == 0 ? "12" : "13", r % 2 == 0 ? 11 : 10))).ToList();
        rows.Add(". . . . . . . . . . .");
        var level = LevelPicture.Level(new MissionConstruct { movesConstrain = 20, timeConstrain = 0, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue, LevelPicture.TopRows(rows.ToArray()));
        using var f = new LevelFlowHost(5, level);
        Assert.Equal(84, f.Grid.GetObjectCountWithScore());
        // The first seven rows hold 4 * 11 + 3 * 10 = 74 bubbles, and the six added in the eighth
        // bring them to 80.
        level = LevelPicture.Level(new MissionConstruct { movesConstrain = 20, timeConstrain = 0, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(rows.Take(7).Append("13 13 13 13 13 13").ToArray()));
        // The reload takes its level from the construct set, so the new one must be in place
        // before LoadLevelAgain.
        GameConstructSet.Instance!.levelSets![0] = level;
        f.LoadLevelAgain();
        Assert.Equal(80, f.Grid.GetObjectCountWithScore());
        Assert.Equal(2000, f.Profile.AverageScore);
    }

    [Theory]
    [InlineData(1.0f, false, false)]  // the card is up
    [InlineData(1.6f, false, false)]  // it is zooming out
    [InlineData(1.8f, false, true)]   // it has gone
    [InlineData(0.4f, true, true)]    // Play was tapped
    public void Tap_swap_waits_for_the_mission_card_to_zoom_out_or_for_Play(float at, bool play, bool swaps)
    {
        using var f = new LevelHost(5, LevelFlowHost.Winnable(10), settle: false);
        Assert.True(f.Shooter.isShowPopupMission);
        f.Host.Run(at);
        // The card leaves between 1.6 s and 1.8 s. It still exists while zooming out, so the 1.6 s
        // case finds the window and yet must refuse the swap.
        Assert.Equal(at < 1.7f, f.Window("MissionPrefab") != null);
        if (play) f.Window("MissionPrefab")!.Node.Find("Card/Play")!.GetComponent<Button>()!.Click();
        // A swap needs both a current and a next bubble; tapping before both are dealt would show
        // no change whatever the card did.
        f.Host.RunUntil(() => BubblesShooter.shootBubble != null && BubblesShooter.shootBubbleNext != null, 120);
        var current = BubblesShooter.shootBubble!;
        f.Shooter.OnShootBubbleClick(current);
        f.Host.Run(0.5f);
        // The swap is read from whether another bubble has become the current one half a second
        // after the tap.
        Assert.Equal(swaps, BubblesShooter.shootBubble != current);
        f.Host.Run(2f);
        Assert.Null(f.Window("MissionPrefab"));
        Assert.False(f.Shooter.isShowPopupMission);
    }

    /// <summary>
    /// Mission, goal text and limit text. The rows cover the singular "1 move" and a time limit
    /// turned into minutes, 90 s becoming 1:30.
    /// </summary>
    public static TheoryData<MissionConstruct, string, string> Missions => new()
    {
        { new MissionConstruct { movesConstrain = 25, timeConstrain = 0, loopTopRow = true, bubblesCount = 6 }, "Clear 6 bubbles from the top row", "25 moves" },
        { new MissionConstruct { movesConstrain = 1, timeConstrain = 0, loopTopRow = false }, "Clear the board", "1 move" },
        { new MissionConstruct { movesConstrain = 28, timeConstrain = 0, raiseAnchor = true }, "Open a way up for the anchor", "28 moves" },
        { new MissionConstruct { timeConstrain = 90, loopTopRow = true, bubblesCount = 6 }, "Clear the top row before the time runs out", "Time 1:30" },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_mission_card_names_the_level_its_goal_and_its_limit(MissionConstruct mission, string goal, string limit)
    {
        using var f = new LevelHost(5, Mission(mission), settle: false);
        var card = f.Window("MissionPrefab") as MissionWindowController;
        Assert.NotNull(card);
        Assert.Equal("Level 6", card!.levelNumberText!.text);
        Assert.Equal(goal, card.descriptionText!.text);
        Assert.Equal(limit, card.timeLimitText!.text);
        // The card has one picture object for each kind of level, and exactly one of the five may
        // be active.
        Assert.Single(new[] { card.TimeLevelGO, card.FishLevelGO, card.AnchorLevelGO, card.LoopTopRowLevelGO, card.ClearBoardGO }, g => g!.ActiveSelf);
    }

    [Fact]
    public void The_mission_card_of_a_target_level_counts_the_targets_to_pop()
    {
        var level = Mission(new MissionConstruct { movesConstrain = 20, timeConstrain = 0 });
        level.cells!.First(c => c.row == 4).gridObjects!.Add(new GridObjectState { id = 100000 });
        level.cells!.First(c => c.row == 5).gridObjects!.Add(new GridObjectState { id = 100000 });
        // Two cells carry the target object and the mission asks for the same number. The mission
        // has no flag for this kind of level: the targets alone make it a FishLevel.
        level.levelMission!.Targets.AddById(100000, 2);
        using var f = new LevelHost(5, level, settle: false);
        var card = (MissionWindowController)f.Window("MissionPrefab")!;
        Assert.Equal(LevelType.FishLevel, f.Win.GameLevelType);
        Assert.Equal("Pop the 2 marked bubbles", card.descriptionText!.text);
        Assert.True(card.FishLevelGO!.ActiveSelf);
        // The card's picture is the target's own (the star), as in the header, not a plain bubble.
        var star = GameBoard.Instance!.GoSet!.GetObject(100000)!.ObjectImageName;
        Assert.NotNull(star);
        Assert.Equal(star, card.FishLevelGO.GetComponent<Image>()!.spriteName);
    }

    [Fact]
    public void Cancel_on_the_mission_card_goes_to_the_map()
    {
        // Cancel has to be clicked while the card is still up, so just 0.3 s pass before it.
        using var f = new LevelHost(5, LevelFlowHost.Winnable(10), settle: false);
        f.Host.Run(0.3f);
        f.Window("MissionPrefab")!.Node.Find("Card/Cancel")!.GetComponent<Button>()!.Click();
        Assert.True(f.Host.RunUntil(() => f.ActiveScene == LoadingMainScene.MapScene, 600));
    }
}
