/*
 * Compares two render lists of the same scene and checks the damage that ChangedSince reports
 * between them. A test builds its nodes, steps a frame, takes a picture, changes something, steps
 * again and takes a second one. The damage must cover both the old and the new place of each
 * changed part, in few rectangles that do not overlap, and turn into "whole" when most of the view
 * has changed. Texts are tried with and without a measurer for their glyphs.
 */
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Render;

/// <summary>What changed between two pictures, as a few rectangles that miss nothing that changed.</summary>
public sealed class DamageTests : TempHostTest
{
    private readonly Node _canvas;

    public DamageTests()
    {
        // The sprite's callback does nothing, as these tests compare draw commands and never look
        // at pixels.
        Host.Sprites.Register("dot", 64, 64, _ => { });
        _canvas = new Node("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>
    /// The position is the centre: a 40 x 40 square at (60, 60) covers 40 to 80 both ways.
    /// </summary>
    private RectTransform Square(Vector2 at, Vector2? size = null)
    {
        var n = new Node("Square", _canvas);
        var rect = n.AddComponent<RectTransform>().Place(Vector2.Zero, at, size ?? new Vector2(40, 40));
        n.AddComponent<Image>().spriteName = "dot";
        return rect;
    }

    /// <summary>
    /// Each call fills a new list, because the earlier picture has to stay as it was while the
    /// scene moves on.
    /// </summary>
    private RenderList Picture()
    {
        var list = new RenderList();
        list.Build(Host);
        return list;
    }

    /// <summary>Rectangles (40 x 40 unless a size is given) moved by (dx, dy), each from its own place on the canvas.</summary>
    public static TheoryData<string, (Vector2 At, Vector2 Size, Vector2 By)[], int, int> Moves => new()
    {
        { "two far corners", [(new(60, 60), default, new(10, 0)), (new(640, 1200), default, new(0, -10))], 2, 2 },
        { "two neighbours", [(new(100, 100), default, new(5, 0)), (new(150, 100), default, new(0, 5))], 1, 1 },
        { "a square and its copy far off", [(new(300, 300), default, new(300, 600))], 2, 2 },
        // Thin and crossing: one box around both costs far more than the two, but they overlap.
        { "a bar across a post", [(new(100, 600), new(500, 20), new(0, 4)), (new(340, 400), new(20, 500), new(4, 0))], 1, 1 },
        {
            "a dozen scattered", [.. Enumerable.Range(0, 12).Select(i => (new Vector2(60 + i % 3 * 300, 60 + i / 3 * 380), default(Vector2), new Vector2(3, 3)))],
            2, Damage.MaxRects
        },
    };

    /// <summary>
    /// The two numbers ending each row bound how many rectangles may come back. The neighbours
    /// cover x 80 to 120 and 130 to 170; the first moves 5 to the right, which leaves a gap of 5,
    /// and one rectangle has to serve both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Moved_parts_are_covered_by_a_few_rectangles_that_never_overlap(string name, (Vector2 At, Vector2 Size, Vector2 By)[] moves, int fewest, int most)
    {
        // Rows without a size hold the default vector, which becomes null here so that Square
        // falls back to 40 x 40.
        var squares = moves.Select(m => Square(m.At, m.Size == default ? null : m.Size)).ToArray();
        Host.StepFrames(1);
        var before = Picture();
        for (int i = 0; i < moves.Length; i++) squares[i].anchoredPosition += moves[i].By;
        Host.StepFrames(1);
        var after = Picture();

        var damage = after.ChangedSince(before);
        Assert.False(damage.IsWhole, name);
        Assert.InRange(damage.Count, fewest, most);
        var rects = Enumerable.Range(0, damage.Count).Select(i => damage[i]).ToArray();
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{name}: {rects[i]} and {rects[j]} overlap");
        // The plain sum equals the covered area only because the rectangles were just shown not to
        // overlap.
        Assert.Equal(rects.Sum(r => (r.Max.X - r.Min.X) * (r.Max.Y - r.Min.Y)), damage.Area);

        // Every pixel of every changed part, where it was and where it is, lies in a rectangle.
        var view = new ClipRect(after.ViewOrigin, after.ViewOrigin + after.ViewSize);
        // Commands are paired by index. This holds because moving a square neither adds a command
        // nor changes the order.
        var was = before.Commands.ToArray();
        var now = after.Commands.ToArray();
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i].SameAs(was[i])) continue;
            // The old box counts as much as the new one: the place a part has left must be drawn
            // again too, or its old image would stay there.
            foreach (var box in new[] { after.WindowBox(now[i], null, view), before.WindowBox(was[i], null, view) })
                for (float x = box.Min.X; x < box.Max.X; x += 2f)
                    for (float y = box.Min.Y; y < box.Max.Y; y += 2f)
                        Assert.True(rects.Any(r => r.Contains(new Vector2(x, y))), $"{name}: ({x}, {y}) of {box} is in no rectangle of {damage}");
        }
        // For the two far corners, in canvas units, the swept boxes are 50 x 40 and 40 x 50, 4,000
        // together, while one box around both is 620 x 1180, about 730,000.
        if (most == 2)
        {
            // Far apart, the rectangles cost much less than one box around both.
            Assert.True(damage.Area < 0.25f * (damage.Max.X - damage.Min.X) * (damage.Max.Y - damage.Min.Y), $"{name}: {damage}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// ending at x = 10 and the next starting there, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(ClipRect a, ClipRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Answers in the units of the draw command and ignores the scale, so the expected glyph box in
    /// the test is mapped to the window with ViewOrigin and Scale.
    /// </summary>
    private sealed class MeasuredTexts : ITextExtents
    {
        public bool TryGetExtent(in DrawCommand text, float scale, out Vector2 min, out Vector2 max)
        {
            // The glyphs of this fixture fill the left half of the rectangle.
            min = text.Position;
            max = text.Position + text.Size * new Vector2(0.5f, 1f);
            return true;
        }
    }

    [Fact]
    public void A_changed_text_costs_the_box_its_renderer_measures_and_its_lines_whole_width_without_one()
    {
        var n = new Node("Clock", _canvas);
        n.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 400), new Vector2(160, 40));
        var clock = n.AddComponent<Text>();
        clock.text = "0:59";
        Host.StepFrames(1);
        var before = Picture();
        clock.text = "0:58";
        Host.StepFrames(1);
        var after = Picture();
        var text = after.Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        var glyphs = new ClipRect(after.ViewOrigin + text.Position * after.Scale,
            after.ViewOrigin + (text.Position + text.Size * new Vector2(0.5f, 1f)) * after.Scale);

        var measured = after.ChangedSince(before, new MeasuredTexts());
        Assert.Equal(1, measured.Count);
        // The rectangle may exceed the glyphs by up to 3 on each side but must never cut into
        // them. The empty right half of the text's rectangle must stay out of it.
        Assert.InRange(measured.Min.X, glyphs.Min.X - 3f, glyphs.Min.X);
        Assert.InRange(measured.Max.X, glyphs.Max.X, glyphs.Max.X + 3f);
        Assert.InRange(measured.Max.Y - measured.Min.Y, glyphs.Max.Y - glyphs.Min.Y, glyphs.Max.Y - glyphs.Min.Y + 6f);

        // With no measurer the width of the glyphs is unknown, so the damage runs from the left
        // edge of the screen to the right.
        var band = after.ChangedSince(before);
        Assert.Equal((0f, Host.Screen.Width), (band.Min.X, band.Max.X));
    }

    [Fact]
    public void No_change_carries_no_rectangles_and_a_new_part_or_changes_over_most_of_the_view_make_it_whole()
    {
        // Three bands with centres at 210, 630 and 1050 and a height of 400, which leaves gaps of
        // 20 between them.
        var bands = Enumerable.Range(0, 3).Select(i => Square(new Vector2(360, 210 + i * 420), new Vector2(720, 400))).ToArray();
        Host.StepFrames(1);
        var before = Picture();
        Host.StepFrames(1);
        Assert.True(Picture().ChangedSince(before) is { IsEmpty: true, Count: 0, Area: 0f });

        bands[0].anchoredPosition += new Vector2(0, 4);
        Host.StepFrames(1);
        Assert.False(Picture().ChangedSince(before).IsWhole, "a third of the view");
        // The comparison is still with the first picture, so the band moved earlier counts again
        // and all three are now changed.
        foreach (var band in bands[1..]) band.anchoredPosition += new Vector2(0, 4);
        Host.StepFrames(1);
        // Whole damage lists no rectangles, so a Count of 0 alone does not mean that nothing
        // changed; IsWhole has to be asked as well.
        Assert.True(Picture().ChangedSince(before) is { IsWhole: true, Count: 0 }, "nearly all of it");

        Square(new Vector2(300, 300));
        Host.StepFrames(1);
        Assert.True(Picture().ChangedSince(before) is { IsWhole: true, Count: 0 });
    }
}
