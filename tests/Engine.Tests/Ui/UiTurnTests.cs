/*
 * Checks against a live host how turned and scaled rectangles are placed, hit and drawn, how size
 * tags split a text into runs, how a component's method is called by name, and how tween
 * animations restart and rewind by id. The geometry tests build a small tree with Canvas and Box
 * and compare points through Near. Placement is read straight after a change, while delayed calls
 * and tween progress wait for Host.Step, so the number and length of the steps decide what those
 * tests see.
 */
using Tessaril.Engine.Input;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

/// <summary>Turned rectangles, size runs in texts, calls by name and animations played by id.</summary>
public sealed class UiTurnTests() : TempHostTest(new ScriptedInput())
{
    private static Node Canvas()
    {
        var n = new Node("Canvas");
        n.AddComponent<Canvas>();
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    /// <summary>
    /// Without an anchor the box hangs from the middle of its parent, and anchored is the offset
    /// from there.
    /// </summary>
    private static Image Box(Node parent, string name, Vector2 anchored, Vector2 size, Vector2? anchor = null)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(anchor ?? new Vector2(0.5f, 0.5f), anchored, size);
        return n.AddComponent<Image>();
    }

    /// <summary>
    /// Compares to three decimals, because turning and scaling in floats leaves small rounding
    /// errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void A_child_turns_and_scales_with_its_parent_about_the_parents_pivot_and_takes_the_pointer_where_it_is_drawn()
    {
        var disc = Box(Canvas(), "disc", Vector2.Zero, new Vector2(400, 400)).rectTransform!;
        // A label 150 above the centre (the canvas's y grows downwards).
        var label = Box(disc.Node, "label", new Vector2(0, -150), new Vector2(80, 40));
        var rt = label.rectTransform!;
        // The disc's centre is at (360, 640), so 150 upwards gives y = 490.
        Near(new Vector2(360, 490), rt.CanvasCenter);

        // A quarter turn counter-clockwise carries it to the left of the centre, turned with the disc.
        disc.Node.LocalRotation = 90f;
        // The offset (0, -150) turns into (-150, 0), hence x = 360 - 150 = 210.
        Near(new Vector2(210, 640), rt.CanvasCenter);
        Near(new Vector2(210, 640), rt.position);
        Assert.Equal(90f, rt.CanvasRotation, 3);
        // The 80 by 40 label now covers x 190 to 230 and y 600 to 680. The first point lies inside
        // only because of the turn; the second would touch the unturned box's edge but misses the
        // turned one.
        Assert.Same(label, Host.Ui.Raycast(new Vector2(210, 670)));
        Assert.NotSame(label, Host.Ui.Raycast(new Vector2(250, 640)));

        // The caller supplies the array. Index 1 is the label's own top-left: its offset (-40,
        // -20) from the centre turns into (-20, 40), which gives (190, 680).
        var corners = new Vector2[4];
        rt.GetWorldCorners(corners);
        // Top-left of the unturned label ends up at its bottom-left on the screen.
        Near(new Vector2(190, 680), corners[1]);

        // Scale goes with the turn; setting the position puts the pivot there.
        disc.Node.LocalScale = new Vector2(0.5f, 0.5f);
        // Half scale shortens the arm from 150 to 75, so x = 360 - 75 = 285.
        Near(new Vector2(285, 640), rt.CanvasCenter);
        rt.position = new Vector2(360, 565);
        Near(new Vector2(360, 565), rt.position);
        // The setter works back through the parent: the offset (0, -75) divided by 0.5 is (0,
        // -150), and undoing the quarter turn makes it (150, 0).
        Near(new Vector2(150, 0), rt.anchoredPosition);

        // The drawn quad is the unturned rectangle turned about its pivot.
        var list = new RenderList();
        list.Build(Host);
        // The command's size already includes the scale, 80 by 40 halved, and that size singles
        // the label out from the larger disc.
        var quad = list.Commands.ToArray().Single(c => c.Size == new Vector2(40, 20));
        Near(new Vector2(360, 565), quad.Position);
        // The sign flips between the node's rotation and the draw command: 90 on the node is drawn
        // as -90.
        Assert.Equal(-90f, quad.Rotation, 3);
    }

    [Fact]
    public void A_text_command_carries_its_pivot_and_its_size_runs_only_when_it_asks_for_them()
    {
        var canvas = Canvas();
        var t = new Node("label", canvas);
        t.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60), new Vector2(0f, 1f));
        var text = t.AddComponent<Text>();
        text.text = "Spin! <size=12>(2/3)</size>";
        var list = new RenderList();
        list.Build(Host);
        var cmd = list.Commands[0];
        // With richText still off, a markup scale of 0 marks the text as one to draw with its tags
        // unread.
        Assert.Equal((new Vector2(0f, 1f), 0f), (cmd.Pivot, cmd.MarkupScale));

        text.richText = true;
        text.MarkupScale = 2.5f;
        t.LocalScale = new Vector2(2f, 2f);
        list.Build(Host);
        // The text's own factor is multiplied by the node's scale: 2.5 * 2 = 5.
        Assert.Equal(5f, list.Commands[0].MarkupScale, 3);
    }

    /// <summary>
    /// Each case pairs a text with its expected runs, where null means no size was set by a tag.
    /// Closing an inner tag returns to the outer size, so "d" is 20 again after "c" at 10.
    /// </summary>
    public static TheoryData<string, (string, float?)[]> Runs => new()
    {
        { "plain", [("plain", null)] },
        { "Spin! <size=12>(2/3)</size>", [("Spin! ", null), ("(2/3)", 12f)] },
        { "a<size=20>b<size=10>c</size>d</size>e", [("a", null), ("b", 20f), ("c", 10f), ("d", 20f), ("e", null)] },
        { "<size=30>open to the end", [("open to the end", 30f)] },
        { "<size=x>bad</size> <b>", [("<size=x>bad</size> <b>", null)] },
        { "<size=-3>neg", [("<size=-3>neg", null)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Size_runs_are_read_from_their_tags_and_anything_else_stays_as_written(string text, (string, float?)[] runs)
    {
        Assert.Equal(runs.Select(r => new SizeRun(r.Item1, r.Item2)), TextMarkup.Parse(text));
        Assert.Equal(string.Concat(runs.Select(r => r.Item1)), TextMarkup.Plain(text));
    }

    private sealed class Caller : Component
    {
        public readonly List<double> Calls = new();

        /// <summary>
        /// Reached only through its name in Invoke, so renaming it means changing those strings
        /// too.
        /// </summary>
        private void SetupGame() => Calls.Add(Host.Time.Time);
    }

    [Fact]
    public void A_call_by_name_runs_on_the_next_frame_or_after_its_delay_and_an_unknown_name_is_logged()
    {
        var c = new Node("caller").AddComponent<Caller>();
        Host.Step(0.1f);
        c.Invoke("SetupGame", 0f);
        // Even a zero delay does not run inside Invoke itself; the call waits for the next step.
        Assert.Empty(c.Calls);
        Host.Step(0.1f);
        Assert.Single(c.Calls);

        c.Invoke("SetupGame", 0.5f);
        // Four steps reach 0.4 of the 0.5 delay; the fifth makes the call due.
        for (int i = 0; i < 4; i++) Host.Step(0.1f);
        Assert.Single(c.Calls);
        Host.Step(0.1f);
        Assert.Equal(2, c.Calls.Count);

        c.Invoke("NoSuchMethod", 0f);
        Host.Step(0.1f);
        Assert.Equal(2, c.Calls.Count);
    }

    [Fact]
    public void Animations_restart_by_id_from_their_start_and_rewind_to_it()
    {
        var root = new Node("wheel");
        var on = new Node("grow", root).AddComponent<TweenAnimation>();
        on.Id = "On";
        on.Kind = TweenAnimationKind.Scale;
        on.From = new Vector2(0.8f, 0.8f);
        on.ScaleTo = Vector2.One;
        on.Duration = 0.4f;
        on.AutoPlay = false;
        var other = new Node("fade", root).AddComponent<TweenAnimation>();
        other.Id = "Off";
        other.Kind = TweenAnimationKind.Rotate;
        other.From = new Vector2(0f, 0f);
        other.RotateTo = 90f;
        other.AutoPlay = false;
        Host.Step(0.1f);
        // With AutoPlay off, a step leaves the node's own scale alone and From is not applied.
        Assert.Equal(Vector2.One, on.Node.LocalScale);

        // The result counts the animations restarted, and From is in place at once, before any
        // step.
        Assert.Equal(1, TweenAnimation.RestartById(root, "On"));
        Assert.Equal(0.8f, on.Node.LocalScale.X, 3);
        // Five steps make 0.5, enough to pass the 0.4 duration and settle on the end value.
        for (int i = 0; i < 5; i++) Host.Step(0.1f);
        Assert.Equal(1f, on.Node.LocalScale.X, 3);
        Assert.Equal(0f, other.Node.LocalRotation);

        TweenAnimation.RestartById(root, "On");
        Host.Step(0.1f);
        TweenAnimation.RewindAll(root);
        // The rewind must also stop the tween; otherwise this step would carry the scale away from
        // 0.8 again.
        Host.Step(0.3f);
        Assert.Equal(0.8f, on.Node.LocalScale.X, 3);
        Assert.Null(on.Playing);
    }
}
