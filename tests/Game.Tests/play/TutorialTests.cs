/*
 * Plays the level lessons inside a running level and checks when they open, which input they hold
 * back and what closes them. Most tests build a level through Lesson, run frames until TutorialGui
 * opens its step, then touch, click or shoot and read the tutorial, shooter, board and windows.
 * Much of that state is reached through static members, so the host must exist before Tutorial is
 * read. A smaller group loads lesson data directly, from the shipped resources or from a temporary
 * folder, and checks which records survive.
 */
using Tessaril.Engine.Core;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Play;

public sealed class TutorialTests
{
    /// <summary>A level of its own played as the 0-based level, with the shipped lessons and no mission card.</summary>
    private static LevelFlowHost Lesson(int level) =>
        new(level, LevelFlowHost.Winnable(20), settle: false, tutorials: true, beforeMission: () => GameBoard.showLevelMission = false);

    /// <summary>
    /// Reads the static instance on each access, so it must not be used before a level has been
    /// built.
    /// </summary>
    private static TutorialGui Tutorial => TutorialGui.instance!;

    [Fact]
    public void A_level_without_a_lesson_holds_nothing_and_can_shoot_at_once()
    {
        // Index 4 is level 5, which is not among the shipped lesson levels 1, 2, 3, 4, 6, 12 and
        // 19.
        using var f = Lesson(4);
        Assert.False(Tutorial.IsHaveTutorial);
        f.Host.Run(1f);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(1, f.Board.TurnsPlayed);
        // Runs well past the 2.2 s hold, so a lesson that opened late would be noticed.
        f.Host.Run(3f);
        Assert.False(Tutorial.isOpenTutorial);
    }

    [Fact]
    public void A_lesson_holds_aim_shot_swap_and_booster_cancel_for_2_2_s_then_opens_its_first_step()
    {
        using var f = Lesson(0);
        Assert.True(Tutorial.IsHaveTutorial);
        // One second in, the 2.2 s hold is still running, so the click and the press below both
        // fall inside it.
        f.Host.Run(1f);
        var current = BubblesShooter.shootBubble!;
        f.Shooter.OnShootBubbleClick(current);
        f.Host.Run(0.3f);
        // A click on the loaded bubble normally swaps it with the next one; the same bubble in
        // place means the swap was held.
        Assert.Same(current, BubblesShooter.shootBubble);
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        // No target cell means the press did not even start to aim, so the release below has
        // nothing to shoot.
        Assert.Null(BubblesShooter.freeTargetGridCell);
        f.Input.Release();
        f.Host.StepFrames(3);
        Assert.Equal(0, f.Board.TurnsPlayed);
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 120));
        // The lower bound shows that the earlier input did not cut the hold short; the upper one
        // leaves about six frames of slack.
        Assert.InRange(Time.time, 2.2f, 2.3f);
        // The flag means a lesson is still to come, so it drops as soon as the first step opens.
        Assert.False(Tutorial.IsHaveTutorial);
        Assert.Equal("Press and drag to aim, let go to shoot. Three or more of a colour pop!", Tutorial.txtTutorial!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_a_level_lost_before_the_lesson_waits_for_the_extra_moves_offer_and_opens_once_it_has_closed(int level)
    {
        // Built directly because Lesson has no place for the profile callback, which records the
        // earlier loss that brings up the offer.
        using var f = new LevelFlowHost(level, LevelFlowHost.Winnable(20), p => p.SetLooseAtLevel(), settle: false, tutorials: true,
            beforeMission: () => GameBoard.showLevelMission = false);
        // Counts a window that is alive and either opened or still visible, so one that is fading
        // out is still seen as showing.
        PopupRewardAddMoves? Offer() => f.Gui.Node.GetComponentsInChildren<PopupRewardAddMoves>().FirstOrDefault(w => w.IsAlive && (w.IsOpened() || w.IsVisible));
        bool both = false;
        // Six seconds of single frames, far beyond the 2.2 s hold. The flag is only ever added to,
        // so one frame of overlap is enough to fail.
        for (int i = 0; i < 60 * 6; i++)
        {
            both |= Tutorial.isOpenTutorial && Offer() != null;
            f.Host.Step(1f / 60f);
        }
        Assert.False(both, "the lesson and the offer showed together");
        // The offer must still be up here, otherwise the closed lesson would prove nothing about
        // waiting.
        Assert.NotNull(Offer());
        Assert.False(Tutorial.isOpenTutorial);
        // Input is held although no step is open: a lesson that waits behind the offer counts as
        // well.
        Assert.True(TutorialGui.HoldsInput);
        Offer()!._OnClickClose();
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 60));
        // The run stops at the first frame with the lesson open, and the offer must already be
        // gone in that frame.
        Assert.Null(Offer());
    }

    [Fact]
    public void On_level_1_the_first_touch_closes_the_step_and_the_aim_line_lesson_without_aiming_in_its_frame()
    {
        using var f = Lesson(0);
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 300));
        Assert.True(f.Shooter.isShowShootLineTutorial);
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        // Exactly one frame, because the check is that the touch which closes the step does not
        // also aim in the same frame.
        f.Host.StepFrames(1);
        Assert.False(Tutorial.isOpenTutorial);
        Assert.Equal(1, Tutorial.stepTutorial);
        Assert.False(f.Shooter.isShowShootLineTutorial);
        Assert.Null(BubblesShooter.freeTargetGridCell);
        // Held on, the same touch aims and its release shoots.
        f.Host.StepFrames(3);
        // The pointer has been down since the press that closed the step, so this release ends
        // that same touch and spends the turn.
        f.Input.Release();
        Assert.True(f.Host.RunUntil(() => f.Board.TurnsPlayed == 1, 60));
    }

    [Fact]
    public void On_level_3_a_touch_and_release_swaps_the_bubbles_closes_the_step_and_shows_the_bonus_balls()
    {
        using var f = Lesson(2);
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 300));
        Assert.True(f.Shooter.BgTutorial!.ActiveSelf);
        // Both bubbles are kept in locals because the swap exchanges what the static members point
        // to.
        var (current, next) = (BubblesShooter.shootBubble!, BubblesShooter.shootBubbleNext!);
        // Taken as a baseline, since only the one request added by closing the step matters.
        var bonus = PopupBonusBall.instance!.showRequests;
        f.Input.Press(f.ScreenOf(current.Node.WorldPosition));
        f.Host.StepFrames(2);
        // The press alone must leave the step open; the swap and the closing belong to the
        // release.
        Assert.True(Tutorial.isOpenTutorial);
        f.Input.Release();
        f.Host.Run(0.5f);
        Assert.False(Tutorial.isOpenTutorial);
        Assert.Same(next, BubblesShooter.shootBubble);
        Assert.Same(current, BubblesShooter.shootBubbleNext);
        Assert.Equal(bonus + 1, PopupBonusBall.instance!.showRequests);
        Assert.False(f.Shooter.BgTutorial.ActiveSelf);
        // The release lands on the bubble itself and swaps, so it must not count as a shot.
        Assert.Equal(0, f.Board.TurnsPlayed);
    }

    [Fact]
    public void An_info_step_holds_input_while_its_window_shows_and_its_OK_closes_it()
    {
        using var f = Lesson(1);
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 300));
        var window = Tutorial.popupCommon!;
        Assert.True(window.Node.ActiveSelf);
        Assert.Equal(Tessaril.Game.Art.LevelArt.LessonBombGauge, window.imgInformation!.spriteName);
        var bonus = PopupBonusBall.instance!.showRequests;
        window.btnOk!.Click();
        f.Host.StepFrames(2);
        Assert.False(window.Node.ActiveSelf);
        Assert.False(Tutorial.isOpenTutorial);
        Assert.Equal(1, Tutorial.stepTutorial);
        Assert.Equal(bonus + 1, PopupBonusBall.instance!.showRequests);
        // Shooting right after the OK shows that the hold on input ended together with the window.
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(1, f.Board.TurnsPlayed);
    }

    /// <summary>
    /// Levels are 0-based here: 1 is level 2 with the BOOMB gauge, 5 is level 6 with the LAZE
    /// gauge.
    /// </summary>
    [Theory]
    [InlineData(1, FooterBoosterType.BOOMB, Tessaril.Game.Art.LevelArt.LessonBombGauge)]
    [InlineData(5, FooterBoosterType.LAZE, Tessaril.Game.Art.LevelArt.LessonLaserGauge)]
    public void A_gauge_lesson_points_at_the_gauge_and_an_empty_tap_explains_it_instead_of_opening_the_shop(int level, FooterBoosterType type, string picture)
    {
        using var f = Lesson(level);
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 300));
        var window = Tutorial.popupCommon!;
        // The opening step is closed first, so a window seen later can only come from the tap on
        // the button.
        window.btnOk!.Click();
        f.Host.StepFrames(2);
        var button = FooterGUIController.Instance!.lstFooterHelper.Single(b => b.footerType == type);
        // With no booster in stock the tap has nothing to spend, which is the case that could
        // otherwise lead to the shop. The image is refreshed by hand because the count is set
        // behind the button's back.
        button.booster!.SetCount(0);
        button.SetImageValueBubble();
        int coins = f.Profile.Coins;

        // The arrow stands beside the gauge under the button, on its level; nothing invites a tap on the button.
        Assert.True(button.imgArrowTutorial!.Node.ActiveInHierarchy);
        // The negated "or" requires all three to be off.
        Assert.False(button.objSpriteTutorial!.ActiveSelf || button.objTutorialMask!.ActiveSelf || button.plusImage!.Node.ActiveSelf);
        var (arrowMin, arrowSize) = button.imgArrowTutorial.rectTransform!.CanvasRect;
        var (gaugeMin, gaugeSize) = button.imgFill!.rectTransform!.CanvasRect;
        // The arrow's vertical middle has to lie within the height of the gauge.
        Assert.InRange(arrowMin.Y + arrowSize.Y / 2f, gaugeMin.Y, gaugeMin.Y + gaugeSize.Y);
        // The arrow may stand on either side, so the larger difference is the real gap. An arrow
        // spanning 100 to 130 left of a gauge starting at 140 gives 10, while the other term is
        // negative. If the two overlap, both terms are negative and the range check fails.
        float gap = Math.Max(gaugeMin.X - (arrowMin.X + arrowSize.X), arrowMin.X - (gaugeMin.X + gaugeSize.X));
        Assert.InRange(gap, 0f, 20f);

        button.Booster_Click();
        f.Host.Run(0.5f);
        Assert.True(window.Node.ActiveSelf);
        Assert.Equal(picture, window.imgInformation!.spriteName);
        // The shop is looked for by window name and then by component, so one opened under another
        // name is found too.
        Assert.Null(f.Window("ShopBooster" + type));
        Assert.Empty(f.Gui.Node.GetComponentsInChildren<ShopBoosterWindowController>(true));
        Assert.Null(BoosterFunc.ActiveBooster);
        Assert.Equal(coins, f.Profile.Coins);
        window.btnOk.Click();
        f.Host.StepFrames(2);
        Assert.False(Tutorial.isOpenTutorial);

        // A full gauge pays for the booster, and the arrow at the gauge goes.
        button.SetFill(1f, 1f);
        f.Host.Run(0.5f);
        Assert.False(button.imgArrowTutorial.Node.ActiveSelf);
        button.Booster_Click();
        // The stock is still zero, so it is the full gauge that arms the booster.
        Assert.Same(button.booster, BoosterFunc.ActiveBooster);
        Assert.Empty(f.Gui.Node.GetComponentsInChildren<ShopBoosterWindowController>(true));
    }

    [Fact]
    public void A_booster_lesson_waits_for_its_booster_which_closes_the_step_and_is_armed_for_free()
    {
        using var f = Lesson(11);
        Assert.True(f.Host.RunUntil(() => Tutorial.isOpenTutorial, 300));
        var footer = FooterGUIController.Instance!;
        // Single also fails the test if the footer has no button of this type or more than one.
        var multi = footer.lstFooterHelper.Single(b => b.footerType == FooterBoosterType.MULTI);
        Assert.True(multi.imgArrowTutorial!.Node.ActiveSelf);
        // Another booster does nothing while the step waits, and neither does the cancel button.
        footer.lstFooterHelper.Single(b => b.footerType == FooterBoosterType.BOOMB).Booster_Click();
        footer.btnCancel!.GetComponent<CancelBubbleBooster>()!._OnclickCancel();
        Assert.True(Tutorial.isOpenTutorial);
        Assert.Null(BoosterFunc.ActiveBooster);
        // Read before the click, so that the comparison at the end covers both arming and
        // shooting.
        int count = multi.booster!.Count;
        multi.Booster_Click();
        // No frame runs between the click and these checks, so the click itself has to close the
        // step, hide the arrow and arm the booster.
        Assert.False(Tutorial.isOpenTutorial);
        Assert.False(multi.imgArrowTutorial.Node.ActiveSelf);
        Assert.Same(multi.booster, BoosterFunc.ActiveBooster);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(1, f.Board.TurnsPlayed);
        // An unchanged count after a played turn is what makes the lesson's booster free.
        Assert.Equal(count, multi.booster.Count);
    }

    [Fact]
    public void Closing_with_nothing_shown_advances_no_step_but_clears_both_backgrounds()
    {
        using var f = Lesson(0);
        // Switches both backgrounds on without opening a step, which gives the close something to
        // clear.
        Tutorial.ChangeBackGroundTutorial(true, true);
        Tutorial.CloseTutorial();
        // The step number moves only when an open step is closed, so a stray close cannot skip a
        // lesson step.
        Assert.Equal(0, Tutorial.stepTutorial);
        Assert.False(f.Shooter.BgTutorial!.ActiveSelf);
        Assert.False(Tutorial.imgArrowBG!.Node.ActiveSelf);
    }

    [Fact]
    public void A_lesson_of_no_steps_opens_nothing_after_the_hold()
    {
        using var f = Lesson(0);
        // Record 0 belongs to level 1. It is emptied while the hold is still running, so the
        // lesson finds no step to show when the hold ends.
        Tutorial.lstLevelTutorial[0].numberTutorial = 0;
        f.Host.Run(3f);
        Assert.False(Tutorial.isOpenTutorial);
        Assert.False(Tutorial.IsHaveTutorial);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(1, f.Board.TurnsPlayed);
    }

    [Fact]
    public void The_shipped_lessons_sit_where_their_rules_read_them()
    {
        using var host = new GameTestHost();
        var lessons = TutorialGui.Load();
        // Each Id has to equal the record's position in the list.
        Assert.Equal(Enumerable.Range(0, lessons.Count), lessons.Select(l => l.Id));
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 12, 19 }, lessons.Select(l => l.level));
        // A record may hold more steps than it shows, but not fewer, or showing them would run
        // past the list.
        Assert.All(lessons, l => Assert.True(l.numberTutorial >= 1 && l.lstStepLevel.Count >= l.numberTutorial));
        // Load runs under this host, so a record it dropped would leave a line here that is not
        // Info.
        Assert.DoesNotContain(host.Logs.Lines, l => l.Kind != LogKind.Info);
        // The booster lessons wait for the booster that is taught on their level.
        foreach (var type in new[] { FooterBoosterType.MULTI, FooterBoosterType.ROW })
            Assert.True(lessons.Single(l => l.level == FooterBoosterHelper.LessonLevel(type)).lstStepLevel[0].isClickTutorialBooster);
    }

    /// <summary>
    /// A 0 stands for a record blanked in place, so the others keep their index. An Id of 5 at
    /// position 1 gives [1, 0]; level 3 at position 1 does too, although its Id is right, because
    /// that place belongs to level 2. The null at the end leaves no record at all, hence [1].
    /// </summary>
    public static TheoryData<string, string, int[]> BadFiles => new()
    {
        // what is wrong, the file, the levels of the records kept (0: dropped in place)
        { "an Id that is not its position", """{ "lstLevelTutorial": [ { "Id": 0, "level": 1, "numberTutorial": 1, "lstStepLevel": [ {} ] }, { "Id": 5, "level": 2, "numberTutorial": 1, "lstStepLevel": [ {} ] } ] }""", [1, 0] },
        { "level 3 at position 1", """{ "lstLevelTutorial": [ { "Id": 0, "level": 1, "numberTutorial": 1, "lstStepLevel": [ {} ] }, { "Id": 1, "level": 3, "numberTutorial": 1, "lstStepLevel": [ {} ] } ] }""", [1, 0] },
        { "fewer steps than it shows", """{ "lstLevelTutorial": [ { "Id": 0, "level": 1, "numberTutorial": 2, "lstStepLevel": [ {} ] } ] }""", [0] },
        { "an empty record", """{ "lstLevelTutorial": [ { "Id": 0, "level": 1, "numberTutorial": 1, "lstStepLevel": [ {} ] }, null ] }""", [1] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_lesson_out_of_its_place_or_short_of_steps_is_dropped_with_a_log_line(string what, string json, int[] kept)
    {
        // A new folder for each case keeps runs apart; Load looks for the file under Data inside
        // the resource folder.
        string dir = Directory.CreateTempSubdirectory("lessons-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        File.WriteAllText(Path.Combine(dir, "Data", "LevelTutorial.json"), json);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new GameTestHost(resourceDir: dir);
            var lessons = TutorialGui.Load();
            // Passes the case's description as the message, so a failure names the broken file.
            Assert.True(kept.SequenceEqual(lessons.Select(l => l.level)), what);
            Assert.Single(host.Logs.Lines, l => l.Kind == LogKind.Warning);
            // A blanked record has zero steps and so opens nothing, as the test of a lesson
            // without steps shows.
            Assert.All(lessons.Where(l => l.level == 0), l => Assert.Equal(0, l.numberTutorial));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_lesson_file_that_does_not_read_gives_no_lessons_and_one_log_line()
    {
        string dir = Directory.CreateTempSubdirectory("lessons-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        // The text stops in the middle of a record, so the whole file fails to parse and not just
        // one entry.
        File.WriteAllText(Path.Combine(dir, "Data", "LevelTutorial.json"), "{ \"lstLevelTutorial\": [ { \"Id\": ");
        try
        {
            using var host = new GameTestHost(resourceDir: dir);
            Assert.Empty(TutorialGui.Load());
            // Either severity will do, but there must be exactly one such line.
            Assert.Single(host.Logs.Lines, l => l.Kind is LogKind.Error or LogKind.Warning);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_lesson_list_never_sends_the_touch_rules_outside_it()
    {
        // Index 3 would look for the fourth record; once the list is cut to its first, only index
        // 0 is left.
        using var f = Lesson(3);
        // Level 4's record is gone: the touch rule of level 4 reads nothing.
        Tutorial.lstLevelTutorial.RemoveRange(1, Tutorial.lstLevelTutorial.Count - 1);
        f.Host.Run(3f);
        f.ShootAt(new Vector2(0f, 3f));
        Assert.Equal(1, f.Board.TurnsPlayed);
    }
}
