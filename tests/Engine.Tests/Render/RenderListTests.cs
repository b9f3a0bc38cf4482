/*
 * Builds small scenes and checks the draw commands RenderList makes of them: their order, colour,
 * size, texture coordinates and shadow. Build reads the host's current scene, so a test sets up
 * its nodes, calls Build and then reads Commands. World sprites come first and canvases after
 * them, each group sorted by its sorting order. Several tests change the scene and build the same
 * list again, which must then show only the new state.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Render;

public sealed class RenderListTests : TempHostTest
{
    private readonly RenderList _list = new();

    public RenderListTests() => Host.Sprites.Register("dot", 100, 100, _ => { });


    private static Node Canvas(int order)
    {
        var n = new Node($"Canvas{order}");
        n.AddComponent<Canvas>().sortingOrder = order;
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    /// <summary>
    /// The last argument puts the pivot at the top-left corner, so the image covers (100, 100) to
    /// (300, 140).
    /// </summary>
    private static Image MakeImage(Node parent, string name)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        var img = n.AddComponent<Image>();
        img.spriteName = "dot";
        return img;
    }

    [Fact]
    public void World_sprites_draw_by_sorting_order_then_tree_order_and_before_every_canvas()
    {
        // The canvas has a lower order than any of the sprites and is created first, yet must be
        // drawn last: sorting orders are not compared between sprites and canvases.
        MakeImage(Canvas(-5), "ui");
        // The red value serves as a name tag to find each sprite among the commands. The two with
        // order 2 tie, so 0.1 stays before 0.3 as in the tree.
        var colours = new[] { (2, 0.1f), (0, 0.2f), (2, 0.3f), (-1, 0.4f) };
        foreach (var (order, tag) in colours)
        {
            var sr = new Node("s").AddComponent<SpriteRenderer>();
            sr.spriteName = "dot";
            sr.sortingOrder = order;
            sr.color = new Color(tag, 0, 0);
        }
        _list.Build(Host);
        var cmds = _list.Commands.ToArray();
        Assert.Equal([0.4f, 0.2f, 0.1f, 0.3f], cmds.Take(4).Select(c => c.Color.r));
        Assert.Equal(5, cmds.Length);
    }

    [Fact]
    public void A_sorting_order_changed_or_a_sprite_added_between_frames_shows_in_the_next_list()
    {
        var sprites = new List<SpriteRenderer>();
        foreach (var (order, tag) in new[] { (0, 0.1f), (1, 0.2f), (2, 0.3f) })
        {
            var sr = new Node("s").AddComponent<SpriteRenderer>();
            sr.spriteName = "dot";
            sr.sortingOrder = order;
            sr.color = new Color(tag, 0, 0);
            sprites.Add(sr);
        }
        float[] Reds()
        {
            _list.Build(Host);
            return _list.Commands.ToArray().Select(c => c.Color.r).ToArray();
        }

        Assert.Equal([0.1f, 0.2f, 0.3f], Reds());
        // A second build of an unchanged scene must give the same list, not append to it or lose
        // anything.
        Assert.Equal([0.1f, 0.2f, 0.3f], Reds());
        sprites[0].sortingOrder = 5;
        Assert.Equal([0.2f, 0.3f, 0.1f], Reds());
        // The new sprite is last in the tree, but its order of -1 must bring it to the front of
        // the list.
        var late = new Node("late").AddComponent<SpriteRenderer>();
        late.spriteName = "dot";
        late.sortingOrder = -1;
        late.color = new Color(0.4f, 0, 0);
        Assert.Equal([0.4f, 0.2f, 0.3f, 0.1f], Reds());
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_with_group_alpha_multiplied_down()
    {
        // The canvas with order 3 is made before the one with order 1, so creation order alone
        // would give the wrong result.
        var top = Canvas(3);
        var outer = new Node("Outer", top);
        outer.AddComponent<RectTransform>().Stretch();
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = new Node("Inner", outer);
        inner.AddComponent<RectTransform>().Stretch();
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var faded = MakeImage(inner, "faded");
        faded.color = new Color(1, 1, 1, 0.8f);
        MakeImage(Canvas(1), "first");

        _list.Build(Host);
        var cmds = _list.Commands.ToArray();
        Assert.Equal(2, cmds.Length);
        Assert.Equal(1f, cmds[0].Color.a);
        // Both group alphas and the image's own multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, cmds[1].Color.a, 4);
    }

    [Fact]
    public void A_text_shadow_is_faded_with_its_group_and_scaled_with_its_text_and_plain_text_has_none()
    {
        var canvas = Canvas(0);
        canvas.AddComponent<CanvasGroup>().alpha = 0.5f;
        var node = new Node("Label", canvas);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        node.LocalScale = new Vector2(2f, 2f);
        var text = node.AddComponent<Text>();
        text.text = "+500";
        text.shadow = new Color(0.1f, 0.2f, 0.3f, 0.8f);
        text.shadowOffset = new Vector2(1f, 3f);
        var plain = new Node("Plain", canvas).AddComponent<Text>();
        plain.Node.AddComponent<RectTransform>().Stretch();
        plain.text = "x";

        _list.Build(Host);
        var cmds = _list.Commands.ToArray();
        // The group halves the shadow's alpha, 0.8 * 0.5 = 0.4, and the node's scale of 2 turns
        // the offset (1, 3) into (2, 6).
        Assert.Equal(0.4f, cmds[0].Shadow!.Value.a, 4);
        Assert.Equal(new Vector2(2f, 6f), cmds[0].ShadowOffset);
        Assert.Null(cmds[1].Shadow);
        // Differs from the first command in nothing but the shadow offset, which must be enough
        // for SameAs to say no.
        var moved = cmds[0];
        moved.ShadowOffset = Vector2.Zero;
        Assert.False(cmds[0].SameAs(moved), "a moved shadow draws anew");
    }

    public static TheoryData<FillMethod, float, Vector2, Vector2, Vector2> Fills => new()
    {
        // method, amount, drawn size, top-left of the drawn part, uv min
        { FillMethod.Horizontal, 0.25f, new(50, 40), new(100, 100), new(0, 0) },
        { FillMethod.Vertical, 0.5f, new(200, 20), new(100, 120), new(0, 0.5f) },
    };

    /// <summary>
    /// The full image is 200 x 40 at (100, 100). A quarter filled across leaves 50 x 40 from the
    /// left edge; half filled upwards leaves the lower 20, so the top moves to y = 120 and the
    /// texture starts at v = 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_image_draws_only_its_filled_part(FillMethod method, float amount, Vector2 size, Vector2 topLeft, Vector2 uvMin)
    {
        var img = MakeImage(Canvas(0), "bar");
        img.filled = true;
        img.fillMethod = method;
        img.fillAmount = amount;
        _list.Build(Host);
        var c = Assert.Single(_list.Commands.ToArray());
        Assert.Equal(size, c.Size);
        // Taking away pivot times size gives the top-left corner whatever pivot the command uses.
        Assert.Equal(topLeft, c.Position - c.Pivot * c.Size);
        Assert.Equal(uvMin, c.UvMin);

        // An empty fill makes no command at all, not one of zero size.
        img.fillAmount = 0f;
        _list.Build(Host);
        Assert.Equal(0, _list.Count);
    }

    [Fact]
    public void A_window_without_area_draws_nothing()
    {
        MakeImage(Canvas(0), "img");
        // Only the height is zero, which is already enough to leave nothing to draw on.
        Host.Screen.Resize(800, 0);
        _list.Build(Host);
        Assert.Equal(0, _list.Count);
    }

    [Fact]
    public void A_negative_scale_mirrors_the_picture_over_the_same_area_and_its_children_across_its_pivot()
    {
        var img = MakeImage(Canvas(0), "line");
        // Placed again with the pivot in the middle, the image covers the same area as before, and
        // mirroring turns it about x = 200.
        img.rectTransform!.Place(Vector2.Zero, new Vector2(200, 120), new Vector2(200, 40));
        var child = MakeImage(img.Node, "child");
        child.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(20, 20));
        img.Node.LocalScale = new Vector2(-1f, 1f);
        _list.Build(Host);

        var line = _list.Commands[0];
        // The rectangle keeps a positive size under the negative scale. The mirroring shows only
        // in the texture coordinates, where u runs from 1 to 0 while v is unchanged.
        Assert.Equal((new Vector2(100, 100), new Vector2(200, 40)), img.rectTransform!.CanvasRect);
        Assert.Equal(new Vector2(1, 0), line.UvMin);
        Assert.Equal(new Vector2(0, 1), line.UvMax);
        Assert.True(img.rectTransform.Contains(new Vector2(150, 120)));
        // The child 50 units right of the middle now sits 50 units left of it.
        Assert.Equal(new Vector2(150, 120), child.rectTransform!.CanvasCenter);
    }
}
