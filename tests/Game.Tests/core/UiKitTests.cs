/*
 * Steps a headless host frame by frame and compares the state of the UI components with values
 * worked out by hand. The animation tests record one sample per frame, so their expected indexes
 * and ranges are frame counts at 60 frames a second. The menu and number tests get their objects
 * from the Menu and Digits helpers, and the fitter tests resize the host's screen and step so that
 * the components notice it. Each test that needs a host makes its own and disposes it at the end.
 * Choosing a factor and blending two entries are checked as plain calls without a host.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

/// <summary>The UI kit's idle button animations, menu runs, bitmap numbers and screen fitters.</summary>
public sealed class UiKitTests
{
    private const float Frame = 1f / 60f;

    private static Node UiNode(string name, Node? parent = null)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>();
        return n;
    }

    [Fact]
    public void A_heart_beat_walks_its_steps_back_to_its_scale_rests_a_frame_and_starts_only_after_two_waits()
    {
        using var t = new TestHosts();
        var button = UiNode("Play");
        // The two part scales are followed by a way back to the button's own scale, so one beat
        // has three steps.
        var beat = new ButtonHeartBeat { partScale = [1.2f, 0.9f], isDelay = true, minDelay = 0.5f, minVelocity = 3f };
        button.AddComponent(beat);

        var scales = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            t.Host.Step(Frame);
            scales.Add(button.LocalScale.X);
        }
        // Two waits of 0.5 s (the one drawn at start, the one drawn when the beat is set up) before it moves.
        int firstMove = scales.FindIndex(s => s != 1f);
        // Two waits of 0.5 s are 60 frames; the range leaves room for the frames spent on setting
        // up.
        Assert.InRange(firstMove, 59, 63);
        // Then 1 -> 1.2 -> 0.9 -> 1, in that order.
        int peak = scales.FindIndex(firstMove, s => MathF.Abs(s - 1.2f) < 1e-5f);
        // Each search starts at the previous hit, which enforces the order: the scale also passes
        // 1 between 1.2 and 0.9, and that must not count as being back. A value that is not found
        // gives -1, which makes the next search throw or the order check fail.
        int dip = scales.FindIndex(peak, s => MathF.Abs(s - 0.9f) < 1e-5f);
        int back = scales.FindIndex(dip, s => MathF.Abs(s - 1f) < 1e-5f);
        Assert.True(firstMove < peak && peak < dip && dip < back);
        Assert.True(scales.Skip(firstMove).Take(back - firstMove).All(s => s <= 1.2f + 1e-5f && s >= 0.9f - 1e-5f));
        // At rest one frame with the index past the steps, then a new wait.
        int again = scales.FindIndex(back + 1, s => MathF.Abs(s - 1f) > 1e-5f);
        // One wait of 0.5 s is 30 frames, and the slack covers the frame at rest and the first
        // frame of movement.
        Assert.InRange(again - back, 30, 34);
        Assert.Equal(1f, beat.tagetScale.Z);
    }

    [Fact]
    public void A_heart_beat_at_rest_one_frame_has_its_index_past_the_last_step()
    {
        using var t = new TestHosts();
        var button = UiNode("Play");
        // At 100 a second one frame covers about 1.67, more than the largest gap between scales
        // (0.3), so no step needs a second frame.
        var beat = new ButtonHeartBeat { partScale = [1.2f, 0.9f], minVelocity = 100f };
        button.AddComponent(beat);
        var indexes = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            t.Host.Step(Frame);
            indexes.Add(beat.partIndex);
        }
        // Set up, on its way to the first step, each step reached in one frame, at rest, and again.
        Assert.Equal([0, 0, 1, 2, 3, 0, 0, 1], indexes);
    }

    [Fact]
    public void A_vibrate_rocks_to_both_sides_twice_and_comes_back()
    {
        using var t = new TestHosts();
        var button = UiNode("Gift");
        button.LocalRotation = 5f;
        button.AddComponent(new ButtonVibrate { angle = 10f, isDelay = false, minVelocity = 300f });
        var angles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            t.Host.Step(Frame);
            angles.Add(button.LocalRotation);
        }
        // The swing is measured from the rotation the button had before, 5 degrees: 5 + 10 = 15
        // and 5 - 10 = -5.
        Assert.Equal(15f, angles.Max(), 3);
        Assert.Equal(-5f, angles.Min(), 3);
        // This compares without a tolerance, so the rotation has to land on exactly 5.
        Assert.Contains(5f, angles);
    }

    /// <summary>
    /// One case has a distance but no speed, the other a speed but no distance. The position must
    /// stay exactly zero, so a NaN from a division by zero would fail as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(30f, 0f)]
    public void A_slide_without_speed_or_distance_never_moves(float velocity, float endX)
    {
        using var t = new TestHosts();
        var node = UiNode("Hand");
        node.AddComponent(new ButtonRepeat { StartPoint = Vector2.Zero, EndPoint = new Vector2(endX, 0), velocity = velocity });
        t.Host.Run(1f);
        Assert.Equal(Vector2.Zero, node.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void A_slide_moves_one_way_and_jumps_back_to_its_start()
    {
        using var t = new TestHosts();
        var node = UiNode("Hand");
        node.AddComponent(new ButtonRepeat { StartPoint = new Vector2(0, 0), EndPoint = new Vector2(30, 0), velocity = 60f });
        var xs = new List<float>();
        // At 60 units a second the hand moves 1 unit a frame and needs 30 frames for the distance,
        // so 60 frames take in the jump back.
        for (int i = 0; i < 60; i++)
        {
            t.Host.Step(Frame);
            xs.Add(node.GetComponent<RectTransform>()!.anchoredPosition.X);
        }
        // The end point itself is never shown: the jump back replaces it.
        Assert.True(xs.Max() < 30f);
        // The first 10 frames are skipped so that the 0 found is a return to the start and not the
        // start itself.
        Assert.Contains(0f, xs.Skip(10));
    }

    /// <summary>
    /// Builds a menu with one item that slides 100 units and one that is switched on after a delay.
    /// It is put in the hidden state at the end, once the items are in its list, so the tests begin
    /// with an inactive panel.
    /// </summary>
    private static (MenuAnim Menu, MenuAnimItemMove Move, MenuAnimItemActive Active) Menu(float showTime = 1f, float activeDelay = 0.3f)
    {
        var root = new Node("Menu");
        var menu = root.AddComponent<MenuAnim>();
        var panel = UiNode("Panel", root);
        var move = new MenuAnimItemMove { hidePos = Vector2.Zero, showPos = new Vector2(100, 0), showTime = showTime, hideTime = 1f };
        panel.AddComponent(move);
        var badge = new Node("Badge", root);
        var active = new MenuAnimItemActive { showDelayTime = activeDelay };
        badge.AddComponent(active);
        menu.items = [move, active];
        menu.SetState(false);
        return (menu, move, active);
    }

    private static float X(MenuAnimItemMove m) => m.ThisRectTF!.anchoredPosition.X;

    [Fact]
    public void A_menu_run_moves_at_the_speed_of_the_whole_distance_and_starts_in_the_frame_of_the_call()
    {
        using var t = new TestHosts();
        var (menu, move, active) = Menu(showTime: 0f);
        t.Host.Step(Frame);
        Assert.False(move.Node.ActiveSelf);
        menu.Run(true, 0f);
        // A show time of 0 counts as 1 s: 100 units a second, the first step already taken.
        Assert.True(move.Node.ActiveSelf);
        Assert.Equal(100f * Frame, X(move), 3);
        // The call to Run has taken the first step, so 29 more make 30 steps of 100 / 60 units,
        // which is 50.
        t.Host.StepFrames(29);
        Assert.Equal(50f, X(move), 1);
        // IsShow follows the direction of the latest run and is true although the panel is only
        // half way.
        Assert.True(menu.IsShow);
    }

    [Fact]
    public void A_run_the_other_way_half_way_supersedes_the_first_and_reverses_from_where_it_is()
    {
        using var t = new TestHosts();
        var (menu, move, _) = Menu();
        t.Host.Step(Frame);
        menu.Run(true, 0f);
        t.Host.StepFrames(29);
        Assert.Equal(50f, X(move), 1);
        menu.Run(false, 0f);
        // The way back also covers 100 units a second. With the step taken in the call these are
        // 21 steps, about 35 units, which leaves X near 15, below the limit of 20. Had the first
        // run gone on as well, it would pull the panel the other way.
        t.Host.StepFrames(20);
        Assert.True(X(move) < 50f - 30f);
        t.Host.StepFrames(20);
        // After 41 steps the run could have covered 68 units, more than the 50 there were, so X
        // must stop at exactly 0, and the panel is switched off on arrival.
        Assert.Equal(0f, X(move));
        Assert.False(move.Node.ActiveSelf);
        Assert.False(menu.IsShow);
    }

    [Fact]
    public void An_active_item_shows_on_the_first_frame_after_its_delay()
    {
        using var t = new TestHosts();
        var (menu, _, active) = Menu();
        t.Host.Step(Frame);
        menu.Run(true, 0f);
        // Stays -1 if the badge does not appear within 30 frames; the time is then negative and
        // falls outside the range.
        var shownAt = -1;
        for (int i = 1; i <= 30 && shownAt < 0; i++)
        {
            t.Host.Step(Frame);
            if (active.Node.ActiveSelf) shownAt = i;
        }
        // A delay of 0.3 s is 18 frames, so the badge may appear in frame 17, 18 or 19.
        Assert.InRange(shownAt * Frame, 0.3f - Frame, 0.3f + Frame);
    }

    /// <summary>
    /// Makes a font over ten blank sprites of 20 x 40. At the default height of 40 they keep their
    /// own size, so a digit is 20 wide. Names that are already registered are left alone.
    /// </summary>
    private static NumberFont Digits(TestHosts t, int space = 4, int height = 40)
    {
        var names = new string[10];
        for (int d = 0; d < 10; d++)
        {
            names[d] = "test_digit_" + d;
            if (!t.Host.Sprites.Contains(names[d])) t.Host.Sprites.Register(names[d], 20, 40, _ => { });
        }
        var font = new NumberFont { bitmaps = names, sizeHight = height, space = space, alignment = Alignment.Center };
        UiNode("Score").AddComponent(font);
        return font;
    }

    [Fact]
    public void A_centred_number_lays_its_digits_out_around_the_middle()
    {
        using var t = new TestHosts();
        var font = Digits(t);
        font.Number = 1205;
        // Four digits of 20 and three gaps of 4 make 92. The line starts at -92 / 2 = -46 and each
        // digit lies 20 + 4 = 24 further on. The positions are left edges: the last digit ends at
        // 26 + 20 = 46.
        Assert.Equal(92f, font.TextWidth);
        Assert.Equal([-46f, -22f, 2f, 26f], font.imgTexts.Select(i => i.rectTransform!.anchoredPosition.X));
        Assert.All(font.imgTexts, i => Assert.Equal(new Vector2(20, 40), i.rectTransform!.sizeDelta));
        Assert.Equal("BitmapFont test_digit_2", font.imgTexts[1].Node.Name);
    }

    [Fact]
    public void A_shorter_number_keeps_its_spare_digits_and_a_longer_one_reuses_them()
    {
        using var t = new TestHosts();
        var font = Digits(t);
        font.Number = 12345;
        font.Number = 7;
        Assert.Single(font.imgTexts);
        Assert.Equal(4, font.trashs.Count);
        Assert.All(font.trashs, i => Assert.False(i.Node.ActiveSelf));
        // The sign takes no digit, so five images are needed: the one in use and the four spare
        // ones. The child count of 5 shows that none was created anew.
        font.Number = -12345;
        Assert.Equal(5, font.imgTexts.Count);
        Assert.Empty(font.trashs);
        Assert.Equal(5, font.Node.ChildCount);
    }

    /// <summary>
    /// 0.53125 is exactly midway between 0.5 and 0.5625, and all three are exact as floats, so this
    /// is a true tie. 0.45 and 0.8 lie outside the list and take its nearest end.
    /// </summary>
    [Theory]
    [InlineData(0.53125f, 0.5625f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.8f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    public void The_nearest_factor_is_chosen_and_a_tie_goes_to_the_higher_ratio(float ratio, float chosen)
    {
        ResolutionFactor[] factors = [new("A", 0.5f, 0f), new("B", 0.5625f, 0.5f), new("C", 0.75f, 1f)];
        Assert.Equal(chosen, factors[FixResolutionCanvas.Nearest(factors, ratio)].ScreenRatio);
    }

    [Theory]
    [InlineData(540, 960, "Wide")]
    [InlineData(400, 960, "Tall")]
    [InlineData(1200, 800, "Wide")]
    [InlineData(300, 1900, "Tall")]
    public void The_game_canvas_fits_the_whole_view_into_every_window_shape(int width, int height, string factor)
    {
        using var t = new TestHosts();
        var canvas = UiNode("Canvas");
        canvas.AddComponent<Canvas>();
        var fit = FixResolutionCanvas.AddTo(canvas);
        t.Host.Screen.Resize(width, height);
        t.Host.Step(Frame);
        Assert.Equal(factor, fit.CurrentFactor!.Name);
        // The tighter side sets the scale, so nothing is cut off: 1200 x 800 gives min(1.667,
        // 0.625) = 0.625, limited by height, and 300 x 1900 gives 0.417, limited by width.
        Assert.Equal(Math.Min(width / 720f, height / 1280f), t.Host.Screen.Scale, 4);
    }

    [Fact]
    public void A_window_without_area_is_waited_out_by_both_fitters()
    {
        using var t = new TestHosts();
        var canvas = UiNode("Canvas");
        var fit = FixResolutionCanvas.AddTo(canvas);
        var image = UiNode("Logo", canvas).AddComponent<ImageAspectRatioBehavior>();
        image.ratios = [new(0.5f, 1f, 0, 0, 0, null), new(0.75f, 2f, 0, 0, 0, null)];
        t.Host.Screen.Resize(600, 1000);
        t.Host.StepFrames(2);
        // A height of 0 gives no usable ratio, so both fitters must keep the values of the last
        // real size and pick up again at the next one.
        t.Host.Screen.Resize(600, 0);
        t.Host.StepFrames(3);
        Assert.Equal(new Vector2(600, 1000), fit.currentScreenSize);
        Assert.Equal(1000, image.height);
        // The ratio 600 / 1000 = 0.6 lies 0.1 / 0.25 = 0.4 of the way between the entries, so the
        // scale is 1 + 0.4 x (2 - 1) = 1.4. At 1000 x 1000 that share is 2, and the scale 3.
        Assert.Equal(1.4f, image.Node.LocalScale.X, 4);
        t.Host.Screen.Resize(1000, 1000);
        t.Host.Step(Frame);
        Assert.Equal(3f, image.Node.LocalScale.X, 4);
        Assert.Equal("Wide", fit.CurrentFactor!.Name);
    }

    [Theory]
    [InlineData(0.6f, 1.4f, "narrow")]
    [InlineData(1.0f, 3f, "wide")]
    [InlineData(0.4f, 0.6f, "narrow")]
    public void An_aspect_image_blends_its_two_nearest_entries_and_extrapolates_past_them(float ratio, float scale, string sprite)
    {
        var a = new RatioToImage(0.5f, 1f, 0, 0, 0, "narrow");
        var b = new RatioToImage(0.75f, 2f, 0, 10, 0, "wide");
        // The entries are passed with the higher ratio first. Scale and position follow the line
        // through both, also beyond them: 0.4 gives a share of -0.4, hence a scale of 0.6 and y =
        // -4. The sprite can't be blended and comes from the nearer entry.
        var c = ImageAspectRatioBehavior.Blend(ratio, b, a);
        Assert.Equal(scale, c.lScale, 4);
        Assert.Equal(sprite, c.sprite);
        Assert.Equal((ratio - 0.5f) / 0.25f * 10f, c.lPosition.Y, 3);
        Assert.Equal("ratio: 0.5 ;sprite: narrow", a.ToString());
        Assert.True(a.IsEqual(new RatioToImage(a)));
        // Ratio and sprite name agree here, yet the entries are unequal: IsEqual compares more
        // than these two.
        Assert.False(a.IsEqual(new RatioToImage(0.5f, "narrow")));
    }

    [Fact]
    public void An_edited_entry_is_fitted_before_the_screen_is_read()
    {
        using var t = new TestHosts();
        var node = UiNode("Logo");
        node.AddComponent<Image>();
        var image = new ImageAspectRatioBehavior
        {
            ratios = [new(0.5f, 1f, 0, 0, 0, "narrow"), new(0.75f, 2f, 0, 0, 0, "wide")],
            updateSprites = true,
        };
        node.AddComponent(image);
        t.Host.Screen.Resize(600, 1000);
        t.Host.StepFrames(4);
        Assert.Equal(1.4f, node.LocalScale.X, 4);
        Assert.Equal("narrow", node.GetComponent<Image>()!.spriteName);

        // The entry is changed in place, in the list the component already holds, and must still
        // be noticed. At the old ratio of 0.6 the scale becomes 1 + 0.4 x 2 = 1.8, and a frame
        // later, at 1.0, it is 1 + 2 x 2 = 5.
        image.ratios[1].lScale = 3f;
        t.Host.Screen.Resize(1000, 1000);
        t.Host.Step(Frame);
        // Fitted once at the old ratio (0.6), then at the new one.
        Assert.Equal(1.8f, node.LocalScale.X, 4);
        t.Host.Step(Frame);
        Assert.Equal(5f, node.LocalScale.X, 4);
        Assert.Equal("wide", node.GetComponent<Image>()!.spriteName);
    }
}
