/*
 * Checks layout, picking and drawing by building small trees and comparing exact numbers. Canvas
 * makes a stretched canvas of a given order and Box puts an image on it; most tests then query
 * rectangles, Host.Ui.Raycast or a RenderList directly, without stepping the host. The numbers
 * rest on a canvas of 720 by 1280 units with y growing downward. Raycast takes canvas points,
 * whereas the scripted pointer needs them converted to screen positions first.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

/// <summary>Nested canvases, scaled rectangles, whole-subtree changes and nine-slice images.</summary>
public sealed class UiLayerTests() : TempHostTest(new ScriptedInput())
{
    /// <summary>
    /// Passing a parent nests the canvas; without one it is a root.
    /// </summary>
    private static Node Canvas(int order, Node? parent = null)
    {
        var n = new Node($"Canvas{order}", parent);
        n.AddComponent<Canvas>().sortingOrder = order;
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    /// <summary>
    /// With the anchor at zero, the centre is measured from the parent's minimum corner, not from
    /// the canvas unless the parent fills it.
    /// </summary>
    private static Image Box(Node parent, string name, Vector2 centre, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size);
        return n.AddComponent<Image>();
    }

    [Fact]
    public void A_canvas_inside_another_draws_and_takes_the_pointer_by_its_own_order_with_the_groups_above_it()
    {
        var low = Canvas(0);
        var inner = Canvas(10, low);
        var top = Box(inner, "top", new Vector2(360, 640), new Vector2(100, 100));
        Box(Canvas(5), "middle", new Vector2(360, 640), new Vector2(100, 100));
        // Order 10 beats 5 although the inner canvas sits under one of order 0, so a nested canvas
        // is not held to its parent's order.
        Assert.Same(top, Host.Ui.Raycast(new Vector2(360, 640)));

        // The group is on the outer canvas but also covers the inner one, so the pointer falls to
        // the box of order 5.
        low.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Equal("middle", Host.Ui.Raycast(new Vector2(360, 640))!.Node.Name);

        var list = new RenderList();
        list.Build(Host);
        // Both boxes are still drawn: blocksRaycasts affects picking, not rendering.
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void A_canvas_added_to_a_node_later_takes_the_pointer_and_a_destroyed_one_gives_it_back()
    {
        // A plain node that becomes a canvas above another one, then stops being one.
        var low = Canvas(0);
        Box(low, "low", new Vector2(360, 640), new Vector2(100, 100));
        var later = new Node("later");
        later.AddComponent<RectTransform>().Stretch();
        var box = Box(later, "later box", new Vector2(360, 640), new Vector2(100, 100));
        // Without a canvas above it, the later box cannot be hit, though it lies on the same spot.
        Assert.Equal("low", Host.Ui.Raycast(new Vector2(360, 640))!.Node.Name);

        var canvas = later.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        Assert.Same(box, Host.Ui.Raycast(new Vector2(360, 640)));

        Component.Destroy(canvas);
        // The check comes after a frame, so the test promises the hand-back only once the host has
        // stepped.
        Host.StepFrames(1);
        Assert.Equal("low", Host.Ui.Raycast(new Vector2(360, 640))!.Node.Name);
    }

    [Fact]
    public void A_scaled_rectangle_scales_what_is_under_it_about_its_pivot()
    {
        var canvas = Canvas(0);
        var panel = Box(canvas, "panel", new Vector2(360, 640), new Vector2(400, 300)).rectTransform!;
        // The anchor is the panel's corner (560, 490); adding (-50, 50) gives the centre (510,
        // 540), hence a minimum of (460, 510) for a size of 100 x 60.
        var child = new Node("child", panel.Node).AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-50, 50), new Vector2(100, 60));
        Assert.Equal((new Vector2(460, 510), new Vector2(100, 60)), child.CanvasRect);

        panel.Node.LocalScale = new Vector2(0.5f, 0.5f);
        // Distances from the panel's pivot (360, 640) are halved: (100, -130) becomes (50, -65),
        // which gives (410, 575).
        Assert.Equal((new Vector2(410, 575), new Vector2(50, 30)), child.CanvasRect);
        // Size stays in unscaled units; scale shows only in the canvas rectangle and the corners.
        Assert.Equal(new Vector2(400, 300), panel.Size);

        var corners = new Vector2[4];
        panel.GetWorldCorners(corners);
        // The order is fixed: minimum x with maximum y first, then minimum y, then across to
        // maximum x, then back to maximum y.
        Assert.Equal(new[] { new Vector2(260, 715), new Vector2(260, 565), new Vector2(460, 565), new Vector2(460, 715) }, corners);

        child.position = new Vector2(300, 600);
        Assert.Equal(new Vector2(300, 600), child.position);
        Assert.Equal(new Vector2(300, 600), child.CanvasCenter);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    public void Edge_offsets_move_one_edge_and_keep_the_other(float pivotX, float pivotY)
    {
        var canvas = Canvas(0);
        var area = new Node("area", canvas).AddComponent<RectTransform>();
        area.anchorMin = new Vector2(0f, 0.25f);
        area.anchorMax = new Vector2(1f, 0.75f);
        area.pivot = new Vector2(pivotX, pivotY);
        area.sizeDelta = new Vector2(-40, -20);
        // Cancels the pivot's effect so that both cases start from the same rectangle. The anchors
        // span 0 to 720 and 320 to 960; a pivot of (0, 0) needs (20, 10) and one of (0.5, 1) needs
        // (0, -10).
        area.anchoredPosition = new Vector2(20f * (1f - 2f * pivotX), 10f * (1f - 2f * pivotY));
        Assert.Equal((new Vector2(20, 330), new Vector2(680, 620)), area.CanvasRect);
        Assert.Equal((new Vector2(20, 10), new Vector2(-20, -10)), (area.offsetMin, area.offsetMax));

        // The lower edge 105 below its anchor, the upper 2.8 below its own: the sides stay put.
        area.offsetMax = new Vector2(area.offsetMax.X, 105f);
        // Setting one offset must change both size and position, or the edge set just before would
        // move. The result runs from 322.8 to 1065 down.
        area.offsetMin = new Vector2(area.offsetMin.X, 2.8f);
        var (min, size) = area.CanvasRect;
        Assert.Equal(20f, min.X, 3);
        Assert.Equal(680f, size.X, 3);
        Assert.Equal(320f + 2.8f, min.Y, 3);
        Assert.Equal(960f + 105f, min.Y + size.Y, 3);
    }

    [Fact]
    public void Subtree_changes_reach_every_control_and_graphic_and_a_dim_hides_what_is_below_it()
    {
        var canvas = Canvas(0);
        var below = Box(canvas, "below", new Vector2(360, 640), new Vector2(200, 200));
        int clicks = 0;
        below.Node.AddComponent<Button>().onClick += () => clicks++;
        var window = new Node("window", canvas);
        window.AddComponent<RectTransform>().Stretch();
        // ToList creates the buttons now and once; a lazy query would build them only when
        // enumerated, after SetInteractable had run, and again on each pass.
        var buttons = new[] { "a", "b" }.Select(n => Box(window, n, new Vector2(100, 100), new Vector2(50, 50)).Node.AddComponent<Button>()).ToList();
        var hidden = Box(window, "hidden", new Vector2(100, 200), new Vector2(50, 50));
        hidden.Node.AddComponent<Toggle>();
        hidden.Node.SetActive(false);

        // Two buttons and the toggle: the count includes the control on the inactive node.
        Assert.Equal(3, UiTree.SetInteractable(window, false));
        Assert.All(buttons, b => Assert.False(b.interactable));
        UiTree.SetAlpha(window, 0.25f);
        Assert.All(UiTree.Graphics(window), g => Assert.Equal(0.25f, g.color.a));

        UiTree.Dim(window);
        // Being the first child puts the dim behind the window's own controls but in front of
        // everything drawn before the window.
        Assert.Equal("Dim", window.GetChild(0).Name);
        Host.Pointer!.Press(Host.Screen.CanvasToScreen(new Vector2(360, 640)));
        Host.Step(1f / 60f);
        Host.Pointer.Release();
        Host.Step(1f / 60f);
        // The lower button is outside the window and still interactable, so only the dim can have
        // stopped the click.
        Assert.Equal(0, clicks);
        // A point near the far corner shows that the dim covers the canvas, not just the controls.
        Assert.True(Host.Ui.Raycast(new Vector2(700, 1200))!.Node.Name == "Dim");
    }

    [Fact]
    public void The_drawn_bounds_cover_what_shows_only_as_far_as_masks_let_it_and_follow_a_turn()
    {
        var canvas = Canvas(0);
        var panel = Box(canvas, "panel", new Vector2(360, 640), new Vector2(400, 300)).rectTransform!;
        // Not drawn: a switched-off image, an all but clear one, an empty text.
        Box(panel.Node, "off", new Vector2(0, 0), new Vector2(900, 900)).Node.SetActive(false);
        Box(panel.Node, "clear", new Vector2(0, 0), new Vector2(900, 900)).color = Color.white.WithAlpha(0f);
        var text = new Node("text", panel.Node);
        text.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(1000, 100));
        text.AddComponent<Text>();
        // A long list under a mask shows only inside the mask.
        var mask = new Node("mask", panel.Node);
        // Covers 210 to 510 by 540 to 740 on the canvas, within the panel, so the list of height
        // 2000 adds nothing once clipped.
        mask.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 150), new Vector2(300, 200));
        mask.AddComponent<RectMask>();
        Box(mask, "list", new Vector2(150, 100), new Vector2(280, 2000));
        // Exactly the panel's own rectangle; any of the undrawn children would have pushed the
        // minimum further out.
        Assert.Equal((new Vector2(160, 490), new Vector2(560, 790)), UiTree.DrawnBounds(panel.Node));

        // A text with something to say counts; a turned child counts by its turned corners.
        text.GetComponent<Text>()!.text = "hello";
        // The text is centred on the panel's corner (160, 490), so half of 1000 x 100 reaches back
        // to (-340, 440).
        Assert.Equal(new Vector2(-340, 440), UiTree.DrawnBounds(panel.Node)!.Value.Min);
        text.SetActive(false);
        var turned = Box(panel.Node, "turned", new Vector2(200, 150), new Vector2(100, 100));
        turned.Node.LocalRotation = 45f;
        var (min, max) = UiTree.DrawnBounds(turned.Node)!.Value;
        // A square of side 100 turned by 45 degrees is as wide as its diagonal, about 141.42.
        Assert.Equal(100f * MathF.Sqrt(2f), max.X - min.X, 2);
        // Nothing drawn gives null, not an empty rectangle.
        Assert.Null(UiTree.DrawnBounds(panel.Node.Find("off")!));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        // The drawing callback can be empty because the test reads only sizes, positions and
        // texture coordinates.
        Host.Sprites.Register("panel", 100, 100, _ => { });
        var img = Box(Canvas(0), "panel", new Vector2(360, 640), new Vector2(400, 200));
        img.spriteName = "panel";
        img.SliceBorder = 30;
        var list = new RenderList();
        list.Build(Host);
        // Copied so the checks do not depend on the list, which is built again below.
        var cmds = list.Commands.ToArray();
        Assert.Equal(9, cmds.Length);
        Assert.Equal(new Vector2(30, 30), cmds[0].Size);
        Assert.Equal(new Vector2(160, 540), cmds[0].Position);
        // Pieces run row by row, so 4 is the middle: 400 and 200 less two borders of 30.
        Assert.Equal(new Vector2(340, 140), cmds[4].Size);
        // The last corner starts at (100 - 30) / 100 of the sprite.
        Assert.Equal((new Vector2(0.7f, 0.7f), Vector2.One), (cmds[8].UvMin, cmds[8].UvMax));

        // Smaller than its two borders, the corners share the size.
        img.rectTransform!.sizeDelta = new Vector2(40, 200);
        list.Build(Host);
        Assert.Equal(20f, list.Commands[0].Size.X);
        // At 40 wide the corners take 20 each and the middle column vanishes, leaving two columns
        // of three rows. Build also replaces the earlier commands.
        Assert.Equal(6, list.Commands.Length);
    }

    [Fact]
    public void The_target_frame_rate_is_kept_in_its_range()
    {
        Assert.Equal(60, Host.TargetFrameRate);
        Host.TargetFrameRate = 5000;
        // Out-of-range values are pulled to the nearest limit when set, without an exception.
        Assert.Equal(1000, Host.TargetFrameRate);
        Host.TargetFrameRate = -7;
        Assert.Equal(-1, Host.TargetFrameRate);
    }
}
