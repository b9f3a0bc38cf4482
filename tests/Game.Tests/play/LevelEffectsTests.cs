/*
 * Plays a level's visual effects in a headless host and checks when they appear, what they show
 * and when they go. Most tests build a LevelHost on the same small level, trigger an effect
 * through the board, shooter, footer or the effect's own component, then step time to just before
 * and just after the expected end. Effects end in different ways, and the checks follow that: some
 * nodes are destroyed, some are only hidden for reuse, and the flying balls return to a pool.
 */
using Tessaril.Engine.Anim;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public sealed class LevelEffectsTests
{
    /// <summary>
    /// Only the move count varies between callers, so tests that compare move counts start from the
    /// same board.
    /// </summary>
    private static LevelConstructSet Level(int moves) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = 0, bubblesCount = 6 }, NormalBallType.Orange, NormalBallType.Blue,
            LevelPicture.TopRows("11 11 11 11 12 12 12 . 11 11 11", ". . . . . . 13 . . ."));

    [Theory]
    [InlineData(11, 0, true)]    // 11 to 10 by a shot
    [InlineData(12, -1, false)]  // a minus bubble takes 12 to 10, and the shot to 9: never exactly 10 after a shot
    public void The_ten_moves_warning_follows_the_shots_only_and_shows_once(int moves, int byBubbles, bool shown)
    {
        using var f = new LevelHost(5, Level(moves));
        var warning = f.Board.objEffText10Left!;
        // With byBubbles at -1 this adds -2, taking 12 to 10 without a shot; the shot below then
        // makes it 9.
        if (byBubbles != 0) f.Win.OnAddMoreMoves(2 * byBubbles, false, true);
        f.ShootAt(new Vector2(-3f, 2f), settle: 0f);
        Assert.Equal(shown, f.Board.isShow10Left);
        Assert.Equal(shown, warning.ActiveSelf);
        if (!shown) return;
        Assert.Equal(Effect10MovesLeft.State, warning.GetComponent<Animator>()!.CurrentState);
        f.Host.Run(2f);
        Assert.False(warning.ActiveSelf);
        // Bought moves take the level above 10 again: the next pass through 10 stays quiet.
        f.Win.OnAddMoreMoves(1, false, false);
        // The count goes from 10 to 11 by the added move and back to 10 by this shot, so only the
        // memory of the first showing can keep the warning hidden.
        f.ShootAt(new Vector2(-3f, 2f), settle: 0f);
        Assert.Equal(10, f.Win.MoveRest);
        Assert.False(warning.ActiveSelf);
    }

    /// <summary>
    /// Cuts the praise list to its first entries, so a test controls how many choices are left once
    /// the last one is excluded. The number must not exceed the template's own count, or
    /// RemoveRange throws.
    /// </summary>
    private static RandomImageType Praise(LevelHost f, int entries)
    {
        var node = LevelEffectTemplates.Praise.Instantiate(f.Shooter.ParentTypeBubble);
        var praise = node.GetComponent<RandomImageType>()!;
        praise.lstTypePops.RemoveRange(entries, praise.lstTypePops.Count - entries);
        return praise;
    }

    [Fact]
    public void Two_praise_entries_alternate_strictly_and_a_praise_goes_1_7_s_after_it_shows()
    {
        using var f = new LevelHost(5, Level(20));
        // -1 stands for no earlier praise; after that each round passes on the index it got, as
        // the shooter does with indexDataTypePop.
        int before = -1;
        var seen = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            var p = Praise(f, 2);
            p.OnShow(before);
            before = p.GetCurrent();
            seen.Add(before);
            Assert.Equal(LevelArt.Praises[before].Sprite, p.imageComponent!.spriteName);
            Assert.Equal(LevelArt.Praises[before].Word, p.txtWord!.text);
            // 1.6 s and then 1.75 s lie either side of the 1.7 s life.
            f.Host.Run(1.6f);
            Assert.True(p.IsAlive);
            f.Host.Run(0.15f);
            Assert.False(p.IsAlive);
        }
        // With only two entries, never repeating the last one means strict alternation, whatever
        // the random choice.
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
    }

    [Theory]
    [InlineData(1, 0, false)]   // the only entry was shown last: nothing is left to show
    [InlineData(3, 7, true)]    // a last index outside the list removes none
    [InlineData(3, -1, true)]
    public void A_praise_skips_when_no_entry_is_left_and_an_index_outside_the_list_removes_none(int entries, int before, bool shows)
    {
        using var f = new LevelHost(5, Level(20));
        var p = Praise(f, entries);
        p.OnShow(before);
        f.Host.StepFrames(1);
        // A skipped praise may be gone or may have no current entry; either counts as not shown.
        Assert.Equal(shows, p.IsAlive && p.GetCurrent() >= 0);
    }

    [Fact]
    public void The_shooter_shows_a_praise_over_a_pop_of_five_and_the_next_one_differs()
    {
        using var f = new LevelHost(5, Level(20));
        // No shot is fired in this test, so the flag is set by hand before a praise is asked for.
        f.Shooter.isFirstShoot = true;
        var at = f.Grid.Rows[4][4]!.Node;
        f.Shooter.SpawnPraiseImage(at, 1.75f, 5, 0);
        var first = f.Shooter.ParentTypeBubble!.GetComponentInChildren<RandomImageType>()!;
        // The shooter keeps the index shown, which is what lets the next praise leave it out.
        Assert.Equal(first.GetCurrent(), f.Shooter.indexDataTypePop);
        // Placed 1.75 units under the landing cell, on the canvas.
        var expected = f.Host.Camera.WorldToCanvas(at.WorldPosition - new Vector2(0f, 1.75f));
        Assert.True(Vector2.Distance(expected, first.GetComponent<RectTransform>()!.position) < 0.5f);
        f.Shooter.SpawnPraiseImage(at, 1.75f, 6, 0);
        Assert.NotEqual(first.GetCurrent(), f.Shooter.indexDataTypePop);
    }

    [Theory]
    [InlineData(0)]   // a pop at the left wall
    [InlineData(10)]  // and at the right one
    public void A_praise_over_a_pop_at_a_wall_keeps_whole_inside_the_screen(int column)
    {
        using var f = new LevelHost(5, Level(20));
        f.Shooter.isFirstShoot = true;
        f.Shooter.SpawnPraiseImage(f.Grid.Rows[0][column]!.Node, 1.75f, 5, 0);
        var praise = f.Shooter.ParentTypeBubble!.GetComponentInChildren<RandomImageType>()!;
        f.Host.Run(0.5f);
        var rect = praise.GetComponent<RectTransform>()!;
        // The visible width is the rectangle's width times the node's scale at this moment. Half
        // of it on either side of the position gives the edges, which must both fall between 0 and
        // the reference width.
        float half = rect.sizeDelta.X * praise.Node.LocalScale.X / 2f;
        Assert.InRange(rect.position.X - half, 0f, ScreenInfo.ReferenceWidth);
        Assert.InRange(rect.position.X + half, 0f, ScreenInfo.ReferenceWidth);
    }

    [Fact]
    public void A_minus_or_plus_text_shows_its_sign_and_goes_after_1_5_s()
    {
        using var f = new LevelHost(5, Level(20));
        foreach (var plus in new[] { false, true })
        {
            // A new instance is made for each sign, because the text destroys its node when it
            // ends.
            var node = f.Board.EffTextMinusPlus!.Instantiate(f.Grid.CellsParent);
            var eff = node.GetComponent<EffTextMinusPlus>()!;
            eff.OnShow(plus);
            Assert.Equal(plus ? "fx_text_plus" : "fx_text_minus", eff.sprText!.spriteName);
            // 1.45 s and then 1.55 s lie either side of the 1.5 s life.
            f.Host.Run(1.45f);
            Assert.True(node.IsAlive);
            f.Host.Run(0.1f);
            Assert.False(node.IsAlive);
        }
    }

    [Theory]
    [InlineData(10, "bubble_blue")]
    [InlineData(15, "bubble_yellow")]
    [InlineData(47, "bubble_blue")]   // no ball of that id: the sprite stays as it was
    public void A_falling_bubble_sends_a_ball_of_its_colour_to_the_bomb_button_in_0_3_s_and_back_to_the_pool(int id, string sprite)
    {
        using var f = new LevelHost(5, Level(20));
        var bubble = f.Grid.Rows[4][0]!.Mainobject!;
        // The colour of the ball follows the bubble's id at the time of the call, so changing the
        // id is enough to test another colour.
        bubble.id = id;
        bubble.SpawnBallFly(LevelEffectTemplates.BallFly, 0f, 0f);
        // Pooled balls may sit in the scene inactive, so only active ones are counted, and Single
        // demands that one call sends exactly one.
        var ball = f.Host.Scenes.Active.Root.GetComponentsInChildren<EffectBallFly>().Single(b => b.Node.ActiveInHierarchy);
        Assert.Equal(sprite, ball.sprRender!.spriteName);
        var bomb = FooterGUIController.Instance!.footerBoomb!.GetComponent<RectTransform>()!;
        // The button lives on the canvas and the ball in the world, so its centre is converted
        // before it is compared with the ball's target.
        var to = f.Host.Camera.CanvasToWorld(bomb.CanvasCenter);
        f.Host.Run(0.25f);
        Assert.True(ball.Node.ActiveInHierarchy);
        f.Host.Run(0.1f);
        Assert.False(ball.Node.ActiveInHierarchy);
        // Inactive but alive is what tells a return to the pool from a destroyed ball.
        Assert.True(ball.IsAlive);
        Assert.True(Vector2.Distance(to, new Vector2(ball.target.X, ball.target.Y)) < 1e-3f);
        // The pool hands its balls out again: none is made.
        int made = f.Host.Scenes.Active.Root.GetComponentsInChildren<EffectBallFly>(true).Count;
        // Ten balls fly at once, and the 0.4 s wait outlasts their 0.3 s flight, so they are back
        // before the next round. The total, inactive ones included, must not grow over the 50
        // sends.
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 10; i++) bubble.SpawnBallFly(LevelEffectTemplates.BallFly, 0f, 0f);
            f.Host.Run(0.4f);
        }
        Assert.Equal(made, f.Host.Scenes.Active.Root.GetComponentsInChildren<EffectBallFly>(true).Count);
    }

    [Fact]
    public void Without_a_bomb_button_the_ball_goes_back_to_the_pool_at_once()
    {
        using var f = new LevelHost(5, Level(20));
        // Both the button's node and its entry in the helper list are removed, so the ball has no
        // bomb button to fly to.
        Node.Destroy(FooterGUIController.Instance!.footerBoomb!.Node);
        FooterGUIController.Instance.lstFooterHelper.RemoveAll(b => b.footerType == FooterBoosterType.BOOMB);
        f.Grid.Rows[4][0]!.Mainobject!.SpawnBallFly(LevelEffectTemplates.BallFly, 0f, 0f);
        // No time is stepped after the call, so the ball must already be inactive when
        // SpawnBallFly returns.
        Assert.DoesNotContain(f.Host.Scenes.Active.Root.GetComponentsInChildren<EffectBallFly>(), b => b.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]  // the bounds include the scale it starts with
    public void The_background_covers_the_view_when_it_starts_at_scale_1(float start, float cover)
    {
        using var f = new LevelHost(5, Level(20), settle: false);
        // At a starting scale of 2 the measured bounds are twice the sprite's size, so the scale
        // worked out from them is half of what is needed and the picture covers half the view.
        var node = new Node("Background") { LocalScale = new Vector2(start) };
        var sr = node.AddComponent<SpriteRenderer>();
        sr.spriteName = "bg_0";
        node.AddComponent<BackGroundScaler>();
        f.Host.StepFrames(1);
        var view = new Vector2(f.Host.Camera.HalfWidth * 2f, f.Host.Camera.OrthographicSize * 2f);
        // WorldSize is the sprite's size before scaling, so the node's final scale is applied
        // here.
        var drawn = sr.sprite!.WorldSize * node.LocalScale;
        Assert.Equal(view.X * cover, drawn.X, 3);
        Assert.Equal(view.Y * cover, drawn.Y, 3);
    }

    [Fact]
    public void The_full_gauge_text_shows_the_gauge_then_hides_and_a_second_request_only_swaps_it()
    {
        using var f = new LevelHost(5, Level(20));
        var text = f.Board.objTextBubbleDrop!.GetComponent<EffTextFullFill>()!;
        f.Board.ShowTextBubbleDrop(0);
        Assert.True(text.Node.ActiveSelf);
        Assert.Equal(RewardArt.Bomb, text.imgText!.spriteName);
        f.Host.Run(0.5f);
        var anim = text.GetComponent<Animator>()!;
        // No frame is stepped between this reading and the check below, so an equal time shows
        // that the second request did not restart the animation.
        float t = anim.StateTime;
        f.Board.ShowTextBubbleDrop(1);
        Assert.Equal(RewardArt.Beam, text.imgText.spriteName);
        Assert.Equal("Laser ready!", text.txtCaption!.text);
        Assert.Equal(t, anim.StateTime);
        // The text is gone 1.5 s after the first request, though only 1 s after the second:
        // swapping the picture does not extend its stay.
        f.Host.Run(1f);
        Assert.False(text.Node.ActiveSelf);
    }

    [Fact]
    public void A_full_gauge_in_the_footer_asks_for_its_text()
    {
        using var f = new LevelHost(5, Level(20));
        // 7 of 7 fills the gauge. The request for the text has to come from the footer here, not
        // from a direct call to the board.
        FooterGUIController.Instance!.footerLaze!.SetFill(7, 7);
        f.Host.Run(0.35f);
        var text = f.Board.objTextBubbleDrop!.GetComponent<EffTextFullFill>()!;
        Assert.True(text.Node.ActiveSelf);
        Assert.Equal(RewardArt.Beam, text.imgText!.spriteName);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_win_show_celebrates_for_2_45_s_a_skip_hides_it_at_once_and_a_weak_device_skips_it(bool weak, bool skip)
    {
        using var f = new LevelHost(5, LevelFlowHost.Winnable(10));
        // Set before the winning shot, so the choice is in place when the win show would start.
        f.Host.Settings!.forceWeakDevice = weak;
        var manager = UImanagerSceneBubble.Instance;
        var (a, b) = (manager.objEffYouWin!, manager.objEffYouWin2!);
        f.Input.Press(f.ScreenOf(new Vector2(0f, 3f)));
        f.Host.StepFrames(3);
        f.Input.Release();
        // The shot must land and win the level first, so the times below count from the frame on
        // which the game is seen to end.
        Assert.True(f.Host.RunUntil(() => f.Board.isEndGame, 300));
        // A weak device ends the game all the same; only the two win objects must not both be
        // showing.
        Assert.Equal(!weak, a.ActiveSelf && b.ActiveSelf);
        if (weak) return;
        var skeleton = a.GetComponent<SkeletonGraphic>()!;
        Assert.Equal("Action", skeleton.TrackAnimation(0));
        if (skip)
        {
            f.Host.Run(0.5f);
            f.Board.OnSkipWin();
            Assert.False(a.ActiveSelf || b.ActiveSelf);
            return;
        }
        // The checks fall at 1.8, 2.0 and 2.5 s: idle, then ending, then hidden, the last just
        // past the 2.45 s of the whole show.
        f.Host.Run(1.8f);
        Assert.Equal("Idle", skeleton.TrackAnimation(0));
        f.Host.Run(0.2f);
        Assert.Equal("End", skeleton.TrackAnimation(0));
        Assert.True(a.ActiveSelf);
        f.Host.Run(0.5f);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
    }

    [Fact]
    public void A_second_show_runs_a_second_sequence_and_the_first_to_end_hides_the_object()
    {
        using var f = new LevelHost(5, Level(20));
        var a = UImanagerSceneBubble.Instance.objEffYouWin!;
        a.SetActive(true);
        f.Host.Run(1f);
        // Activating the object started the first sequence, and this starts another 1 s later. At
        // 2.5 s the first is over while the second is only 1.5 s in, so an object already hidden
        // shows that the first one hid it.
        a.GetComponent<EffYouWin>()!.OnShowEff();
        f.Host.Run(1.5f);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void A_star_count_change_flies_a_star_to_its_slot_and_then_fills_the_slots()
    {
        using var f = new LevelFlowHost(5, Level(20));
        var header = HeaderGUIController.Instance!;
        var fly = header.effStarCollect!;
        f.Profile.SetStarsCount(1);
        Assert.True(fly.Node.ActiveSelf);
        var slot = f.Host.Camera.CanvasToWorld(header.star1!.rectTransform!.CanvasCenter);
        Assert.Equal(slot.X, fly.target.X, 3);
        // The slot stays empty while the star is on its way and is filled only after the flight.
        Assert.Null(header.fullStar_1);
        Assert.True(f.Host.RunUntil(() => !fly.Node.ActiveSelf, 120));
        Assert.InRange(Time.time, 0.7f, 1.2f + 3.5f);
        Assert.NotNull(header.fullStar_1);
    }

    [Fact]
    public void A_particle_object_goes_after_its_duration_and_lifetime_and_a_tenth_more()
    {
        using var f = new LevelHost(5, Level(20), settle: false);
        var node = new Node("Sparks");
        var ps = node.AddComponent<ParticleSystem>();
        (ps.Duration, ps.StartLifetime) = (1f, 1f);
        node.AddComponent<ParticlesDestroy>();
        // Duration and lifetime add up to 2 s, and a tenth of that sum gives 2.2 s. The checks at
        // 2.15 and 2.25 s lie either side; a flat 0.1 s more would already have ended it at the
        // first.
        f.Host.Run(2.15f);
        Assert.True(node.IsAlive);
        f.Host.Run(0.1f);
        Assert.False(node.IsAlive);
    }
}
