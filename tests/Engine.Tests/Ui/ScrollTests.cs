/*
 * Tests scrolling and layout by scripting a pointer on a headless host and stepping it frame by
 * frame. Shared helpers build a canvas, a recycling list fed by a counting source, and a row of
 * pages, while the drag helper turns canvas points into pointer moves. Tests set up a scene, step
 * once so that it is laid out, act, and read positions, active cells and callbacks. Exact results
 * are compared exactly, while results that depend on coasting or a drag threshold are given a
 * range.
 */
using Tessaril.Engine.Input;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

/// <summary>Drags, the wheel, masks, the recycling list, the page scroller and the layout group on the headless host.</summary>
public sealed class ScrollTests : TempHostTest
{
    private const float Frame = 1f / 60f;

    private ScriptedInput Pointer => Host.Pointer!;

    private static Node Canvas()
    {
        var n = new Node("Canvas");
        n.AddComponent<Canvas>();
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    /// <summary>
    /// The pointer works in screen units while the tests think in canvas units, so every pointer
    /// position goes through here.
    /// </summary>
    private Vector2 At(float x, float y) => Host.Screen.CanvasToScreen(new Vector2(x, y));

    /// <summary>Presses at a canvas point, moves in steps of the given offset a frame, and releases.</summary>
    private void Drag(Vector2 from, Vector2 step, int steps, bool release = true)
    {
        // The press gets a frame of its own, and each move another, so that the speed at release
        // comes from evenly timed samples.
        Pointer.Press(At(from.X, from.Y));
        Host.Step(Frame);
        var p = from;
        for (int i = 0; i < steps; i++)
        {
            p += step;
            Pointer.Move(At(p.X, p.Y));
            Host.Step(Frame);
        }
        // Leaving the pointer down lets a test look at the state in the middle of a drag; the
        // caller then has to release it.
        if (!release) return;
        Pointer.Release();
        Host.Step(Frame);
    }

    private sealed class Cells : IScrollListSource
    {
        public int Count = 10;
        public float Size = 100f;
        /// <summary>
        /// Counts requests for a cell, whether its view is new or recycled, so it can be set
        /// against the number of views created.
        /// </summary>
        public int Asked;

        public int GetNumberOfCells(ScrollList list) => Count;
        public float GetCellViewSize(ScrollList list, int dataIndex) => Size;

        public ScrollListCell GetCellView(ScrollList list, int dataIndex)
        {
            Asked++;
            // The callback builds a view only when the list has none to reuse. The button inside
            // gives the tests something that can be drawn and hit.
            var cell = list.GetCellView("cell", parent =>
            {
                var n = new Node("Cell", parent);
                n.AddComponent<RectTransform>();
                var button = new Node("Button", n);
                button.AddComponent<RectTransform>().Stretch();
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                return n.AddComponent<ScrollListCell>();
            });
            // A recycled view still has the name of its former index, so the name is set on each
            // request.
            cell.Node.Name = "Cell" + dataIndex;
            return cell;
        }
    }

    /// <summary>A list of ten 100-unit cells in a 300-unit view at the top of the canvas, x 100..500.</summary>
    private (ScrollList List, Cells Source) MakeList(Node? parent = null)
    {
        var holder = new Node("Holder", parent ?? Canvas());
        holder.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300), Vector2.Zero);
        var list = ScrollList.Create(holder);
        var source = new Cells();
        list.Source = source;
        // The source is set first because the reload asks it for the count and sizes. Ten cells of
        // 100 in a view of 300 leave a scroll range of 700.
        list.ReloadData();
        Host.Step(Frame);
        return (list, source);
    }

    [Fact]
    public void A_scroll_area_stacks_its_shown_children_keeps_its_place_when_one_hides_and_scrolls_by_drag()
    {
        var holder = new Node("Holder", Canvas());
        holder.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300), Vector2.Zero);
        var area = ScrollArea.Create(holder, spacing: 10f, padding: 20f);
        var rows = new List<Node>();
        for (int i = 0; i < 5; i++)
        {
            var row = new Node("Row" + i, area.Column.Node);
            row.AddComponent<RectTransform>().sizeDelta = new Vector2(380, 100);
            rows.Add(row);
        }
        Host.Step(Frame);
        // Padding at both ends and four gaps make 580. The third row starts after the padding and
        // two rows of 110, at 240.
        Assert.Equal(20 + 5 * 100 + 4 * 10 + 20, area.ContentHeight);
        Assert.Equal(20 + 2 * 110, area.PositionOf(rows[2]));

        area.ContentPosition = 150f;
        // The hidden row gives up its height and one gap, so the content shrinks to 470. The range
        // is then 170, so the position of 150 is still valid and must not move.
        rows[1].SetActive(false);
        Host.Step(Frame);
        Assert.Equal(20 + 4 * 100 + 3 * 10 + 20, area.ContentHeight);
        Assert.Equal(20 + 110, area.PositionOf(rows[2]));
        Assert.Equal(150f, area.ContentPosition);
        // Far beyond the range, the position is held at the content height less the view, 170.
        area.ContentPosition = 10_000f;
        Assert.Equal(area.ContentHeight - 300f, area.ContentPosition);

        area.ContentPosition = 0f;
        Drag(new Vector2(300, 350), new Vector2(0, -20), 4);
        // Dragged up 80 units, less the drag threshold, and still coasting a little.
        Assert.InRange(area.ContentPosition, 50f, 200f);
    }

    // ---- pointer: press, drag, click ----

    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Theory]
    [InlineData(8f, true)]   // within the threshold: still a click
    [InlineData(30f, false)] // beyond it: a drag, no click
    public void A_press_that_moves_beyond_the_threshold_drags_instead_of_clicking(float move, bool clicks)
    {
        var panel = new Node("Panel", Canvas());
        panel.AddComponent<RectTransform>().Stretch();
        // The recorder sits on the parent of the button, so the events show that a drag begun on a
        // child reaches a handler further up.
        var recorder = panel.AddComponent<DragRecorder>();
        var buttonNode = new Node("Button", panel);
        buttonNode.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 640), new Vector2(200, 200));
        buttonNode.AddComponent<Image>();
        var button = buttonNode.AddComponent<Button>();
        int clicked = 0;
        button.onClick += () => clicked++;

        // The move is split over two frames, 4 + 4 or 15 + 15 units. Once a drag begins the button
        // is no longer pressed, so the release does not click.
        Drag(new Vector2(360, 640), new Vector2(0, move / 2f), 2, release: false);
        Assert.Equal(clicks, button.IsPressed);
        Pointer.Release();
        Host.Step(Frame);

        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.Equal(clicks ? [] : ["begin", "drag", "drag", "end"], recorder.Events);
    }

    /// <summary>
    /// The larger part of the movement decides: in the last case 14 sideways beats 12 upright, so
    /// the pages take the drag although it started on the list.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, "list")]
    [InlineData(-20f, 0f, "pages")]
    [InlineData(-14f, 12f, "pages")]
    public void The_first_direction_of_a_drag_decides_between_a_list_and_the_pages_around_it(float dx, float dy, string expected)
    {
        var pages = PageSnapScroller.Create(Canvas(), startingPanel: 1);
        for (int i = 0; i < 3; i++) new Node("Page" + i, pages.Content.Node).AddComponent<RectTransform>();
        // The list sits inside the middle page, so both scrollers lie under the pointer and
        // compete for the drag.
        var (list, _) = MakeList(pages.Content.Node.GetChild(1));
        Host.Step(Frame);

        Drag(new Vector2(300, 250), new Vector2(dx, dy), 4, release: false);

        Assert.Equal(expected == "list", list.IsDragging);
        Assert.Equal(expected == "pages", pages.IsDragging);
        Pointer.Release();
        Host.Step(Frame);
    }

    [Fact]
    public void The_touch_phases_follow_the_pointer()
    {
        var phases = new List<TouchPhase>();
        // Phases last for a single frame, so each one is read straight after its step. The name is
        // qualified because Input is also a namespace here.
        void Read() => phases.Add(Engine.Input.Input.GetTouch(0).phase);
        Pointer.Press(At(100, 100));
        Host.Step(Frame);
        Read();
        Host.Step(Frame);
        Read();
        Pointer.Move(At(120, 100));
        Host.Step(Frame);
        Read();
        Pointer.Release();
        Host.Step(Frame);
        Read();
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Host.Step(Frame);
        // The ended touch is still there in its own frame and gone one frame later.
        Assert.Equal(0, Engine.Input.Input.touchCount);
    }

    // ---- masks ----

    [Fact]
    public void What_lies_outside_a_mask_is_neither_drawn_nor_hit()
    {
        var (list, _) = MakeList();
        // Cells 0..2 fill the view; cell 3 is alive only if it overlaps it, and a button pushed below is masked.
        var cell = list.ActiveCells.First(c => c.DataIndex == 0);
        var button = cell.Node.GetChild(0);
        // The first cell spans y from 100 to 200, so its button now lies at 550 to 650, well below
        // the view's edge at 400. Without the mask, the raycast at y = 600 would find it.
        button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 450);

        var drawn = new RenderList();
        drawn.Build(Host);
        // The 100 beyond the view's edge at 400 leaves room for a cell that is partly cut off; the
        // moved button lies further down.
        Assert.DoesNotContain(drawn.Commands.ToArray(), c => c.Position.Y > 400 + 100);
        Assert.Null(Host.Ui.Raycast(new Vector2(300, 600)));
        Assert.NotNull(Host.Ui.Raycast(new Vector2(300, 150)));
        Assert.All(drawn.Commands.ToArray(), c => Assert.True(c.Clipped));
    }

    // ---- the recycling list ----

    [Fact]
    public void The_list_keeps_only_its_visible_cells_and_recycles_their_views()
    {
        var (list, source) = MakeList();
        source.Count = 1000;
        list.ReloadData();
        Assert.Equal([0, 1, 2], list.ActiveCells.Select(c => c.DataIndex).Order());

        for (int i = 0; i < 200; i++)
        {
            // A step of 437 is longer than the view, so every step replaces all visible cells. At
            // least three for each of 200 steps explains the 600 requests.
            list.ScrollPosition += 437f;
            Host.Step(Frame);
        }

        // A view of 300 that starts between two cells touches four of them, otherwise three. The
        // few views created in total show that the rest were reused.
        Assert.InRange(list.ActiveCells.Count, 3, 4);
        Assert.InRange(list.CreatedCellCount, 3, 5);
        Assert.True(source.Asked > 600);
        var first = (int)(list.ScrollPosition / 100f);
        Assert.Contains(list.ActiveCells, c => c.DataIndex == first);
    }

    /// <summary>
    /// Values beyond either end go to that end, and NaN becomes 0, so that it cannot spread into
    /// later positions.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(250f, 250f)]
    [InlineData(5000f, 700f)]
    [InlineData(float.NaN, 0f)]
    public void A_position_set_out_of_range_is_held_within_it(float set, float expected)
    {
        var (list, _) = MakeList();
        list.ScrollPosition = set;
        Assert.Equal(expected, list.ScrollPosition);
        Assert.Equal(700f, list.ScrollSize);
    }

    [Fact]
    public void A_flick_coasts_then_stops_inside_the_range_reporting_its_moving_state_once_each_way()
    {
        var (list, source) = MakeList();
        source.Count = 200;
        list.ReloadData();
        // The middle of a long list leaves room to coast without meeting an end, which would cut
        // the movement short.
        list.ScrollPosition = 10000f;
        var reports = new List<bool>();
        int began = 0;
        list.MovingChanged += (_, moving) => reports.Add(moving);
        list.ScrollingBegan += _ => began++;

        // Steps of 25 units at 60 frames a second are 1500 units a second, far above the 500 asked
        // of the release speed.
        Drag(new Vector2(300, 150), new Vector2(0, -25), 8);
        float atRelease = list.ScrollPosition;
        float speed = list.Velocity;
        Assert.True(speed > 500f, $"release speed {speed}");
        Host.Run(0.5f);
        float coasted = list.ScrollPosition - atRelease;
        Assert.True(coasted > 100f, $"coasted {coasted}");
        Host.Run(4f);
        Assert.Equal(0f, list.Velocity);
        Assert.InRange(list.ScrollPosition, 0f, list.ScrollSize);
        // Drag and coast count as one movement: a single report when it starts, a single one when
        // it stops, and nothing at the release.
        Assert.Equal([true, false], reports);
        Assert.Equal(1, began);
    }

    [Fact]
    public void A_flick_into_an_end_stops_there()
    {
        var (list, _) = MakeList();
        // The drag covers at most 80 of the 100 units left, so the coasting has to bring the list
        // to its end, where the speed must drop to zero.
        list.ScrollPosition = 600f;
        Drag(new Vector2(300, 300), new Vector2(0, -20), 4);
        Host.Run(2f);
        Assert.Equal(list.ScrollSize, list.ScrollPosition);
        Assert.Equal(0f, list.Velocity);
    }

    [Fact]
    public void A_wheel_notch_scrolls_about_150_units_eased_in_the_list_under_the_pointer()
    {
        var (list, source) = MakeList();
        source.Count = 50;
        list.ReloadData();
        // A frame with the pointer over the list comes first, since the wheel acts on what lies
        // under it.
        Pointer.Move(At(300, 200));
        Host.Step(Frame);

        Pointer.Wheel(-1f);
        Host.Step(Frame);
        Host.Step(Frame);
        float early = list.ScrollPosition;
        Host.Run(1f);
        // Two frames after the notch the list has started to move but is still short of 150, which
        // shows that the scroll is eased.
        Assert.InRange(early, 1f, 120f);
        Assert.Equal(150f, list.ScrollPosition, 0.01f);

        // Up again, twice, from a pointer outside the list: nothing; back inside: to the top.
        Pointer.Move(At(650, 1200));
        Pointer.Wheel(2f);
        Host.Run(0.5f);
        Assert.Equal(150f, list.ScrollPosition, 0.01f);
        Pointer.Move(At(300, 200));
        Pointer.Wheel(2f);
        Host.Run(1f);
        // Two notches would go up 300 from 150, so the position is held at 0.
        Assert.Equal(0f, list.ScrollPosition);
    }

    [Fact]
    public void An_eased_jump_arrives_and_calls_back_once()
    {
        var (list, source) = MakeList();
        source.Count = 50;
        list.ReloadData();
        int done = 0;
        list.JumpToDataIndex(20, tweenTime: 0.5f, done: () => done++);
        Host.Run(0.25f);
        // Half the time has passed, so the list must be somewhere between its start and the target
        // of 20 x 100 = 2000.
        Assert.InRange(list.ScrollPosition, 1f, 1999f);
        Host.Run(0.5f);
        Assert.Equal(2000f, list.ScrollPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sideways_list_lays_its_cells_left_to_right_with_spacing_drags_sideways_and_jumps_eased()
    {
        var holder = new Node("Holder", Canvas());
        holder.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(420, 80), Vector2.Zero);
        var list = ScrollList.Create(holder);
        list.Horizontal = true;
        list.Spacing = 4f;
        var source = new Cells { Count = 32, Size = 66f };
        list.Source = source;
        list.ReloadData();
        Host.Step(Frame);

        Assert.Equal(32 * 66f + 31 * 4f, list.ContentSize);
        Assert.Equal(420f, list.ViewportSize);
        // The distance from one cell to the next is 66 + 4 = 70. Cell 5 covers 350 to 416 and is
        // visible, while cell 6 starts at 420, just outside the view.
        Assert.Equal(70f * 5, list.GetCellOffset(5));
        Assert.Equal([0, 1, 2, 3, 4, 5], list.ActiveCells.Select(c => c.DataIndex).Order());
        var third = list.ActiveCells.Single(c => c.DataIndex == 2).Node.GetComponent<RectTransform>()!.CanvasRect;
        // The third cell starts 140 after the view's left edge at 100 and takes on the view's
        // height of 80.
        Assert.Equal((new Vector2(240, 100), new Vector2(66, 80)), third);

        // Cell 8's start at the far end of the view, eased in and out.
        int done = 0;
        list.JumpToDataIndex(8, 1f, 0f, 0.5f, Ease.InOutSine, () => done++);
        Host.Run(0.25f);
        // Starting from 0, the symmetric ease is halfway at half time, which is 70 of the 140.
        Assert.InRange(list.ScrollPosition, 60f, 80f);
        Host.Run(0.5f);
        Assert.Equal(8 * 70f - 420f, list.ScrollPosition);
        Assert.Equal(1, done);
        // Scrolling moves the content the other way: its left edge goes from 100 to -40.
        Assert.Equal(100f - 140f, list.Content.GetComponent<RectTransform>()!.CanvasRect.Min.X);

        // A drag across moves it; one along the other axis goes to whatever is under the list.
        Assert.True(list.AcceptsDrag(new Vector2(20, 5)));
        Assert.False(list.AcceptsDrag(new Vector2(5, 20)));
        Drag(new Vector2(400, 140), new Vector2(-20, 0), 5);
        // The five steps cover 100 units. The range allows for what the threshold takes away and
        // for a little coasting in the release frame.
        Assert.InRange(list.ScrollPosition, 140f + 80f, 140f + 110f);
    }

    [Fact]
    public void Padding_above_and_below_the_cells_widens_the_range_and_shows_no_cell()
    {
        var (list, _) = MakeList();
        list.PaddingTop = 50f;
        // This is more than the view's height of 300, so at the far end of the range the view
        // holds only padding.
        list.PaddingBottom = 400f;
        list.ReloadData();
        Assert.Equal(50f + 1000f + 400f - 300f, list.ScrollSize);
        Assert.Equal(50f, list.GetCellOffset(0));
        Assert.Equal([0, 1, 2], list.ActiveCells.Select(c => c.DataIndex).Order());
        list.ScrollPosition = list.ScrollSize;
        Host.Step(Frame);
        Assert.Empty(list.ActiveCells);
        // The view then covers 1000 to 1300. The last cell lies at 950 to 1050 and is the only one
        // that reaches into it.
        list.ScrollPosition = list.ScrollSize - 150f;
        Host.Step(Frame);
        Assert.Equal([9], list.ActiveCells.Select(c => c.DataIndex));
    }

    [Fact]
    public void An_empty_list_stays_at_0_and_makes_no_view()
    {
        var (list, source) = MakeList();
        source.Count = 0;
        // With no cells there is no range, so neither the reload argument nor the position set
        // next can move the list away from 0.
        list.ReloadData(1f);
        list.ScrollPosition = 300f;
        Host.Step(Frame);
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Empty(list.ActiveCells);
    }

    // ---- the page scroller ----

    private PageSnapScroller MakePages(int start = 2)
    {
        var pages = PageSnapScroller.Create(Canvas(), startingPanel: start);
        for (int i = 0; i < 4; i++)
        {
            var page = new Node("Page" + i, pages.Content.Node);
            page.AddComponent<RectTransform>();
            page.AddComponent<Image>();
        }
        // The start page can only be shown once the pages exist and have been laid out, so a frame
        // runs before the scroller is handed out.
        Host.Step(Frame);
        return pages;
    }

    [Fact]
    public void Going_to_a_page_glides_there_and_reports_it_once()
    {
        var pages = MakePages();
        var reports = new List<(int, int)>();
        pages.PanelCentered += (a, b) => reports.Add((a, b));
        Assert.Equal(2, pages.CenteredPanel);
        // Pages are as wide as the canvas, 720, so page 2 rests at 1440.
        Assert.Equal(1440f, pages.ScrollPosition);

        pages.GoToPanel(0);
        Host.Step(Frame);
        Assert.InRange(pages.ScrollPosition, 1f, 1439f);
        Host.Run(1.5f);
        Assert.Equal(0f, pages.ScrollPosition);
        // The pair holds the page left and the page reached. Page 1, passed on the way, is not
        // reported.
        Assert.Equal([(2, 0)], reports);
        Assert.Equal(0f, pages.Content.anchoredPosition.X);
    }

    [Theory]
    [InlineData(-10f, 6, 2)]   // a short slow drag snaps back
    [InlineData(-60f, 7, 3)]   // a flick turns the page
    [InlineData(60f, 7, 1)]    // the other way
    [InlineData(-30f, 20, 3)]  // a slow drag past the middle goes on to the nearest
    [InlineData(-80f, 20, 3)]  // one page at a time, however far the flick
    public void A_drag_ends_on_the_nearest_page_or_after_a_flick_on_the_next(float step, int steps, int expected)
    {
        var pages = MakePages();
        // The step count doubles as a switch: cases with 20 steps are released only after a pause,
        // the others at full speed.
        if (steps == 20)
        {
            // Slow: a few units a frame, held still before the release.
            Drag(new Vector2(600, 600), new Vector2(step, 0), steps, release: false);
            // Half a second without movement lets the measured speed die away, so the distance
            // alone decides. In the -30 case that is 600 units, beyond the half page of 360.
            Host.Run(0.5f);
            Pointer.Release();
            Host.Step(Frame);
        }
        else Drag(new Vector2(360, 600), new Vector2(step, 0), steps);
        Host.Run(2f);
        Assert.Equal(expected, pages.CenteredPanel);
        Assert.Equal(expected * 720f, pages.ScrollPosition);
    }

    // ---- the layout group ----

    [Fact]
    public void Flexible_children_share_the_room_the_fixed_ones_leave_by_their_weights()
    {
        var row = new Node("Row", Canvas());
        row.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, 0), new Vector2(1000, 100), Vector2.Zero);
        var group = row.AddComponent<LayoutGroup>();
        group.Spacing = 10f;
        float[] weights = [5f, 1f, 0f, 1f];
        var rects = new List<RectTransform>();
        foreach (var w in weights)
        {
            var n = new Node("Child", row);
            var rt = n.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(70f, 80f);
            // A child with weight 0 gets no layout element and so keeps its own width of 70.
            if (w > 0f) n.AddComponent<LayoutElement>().FlexibleWidth = w;
            rects.Add(rt);
        }
        var hidden = new Node("Hidden", row);
        hidden.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, 80f);
        // The hidden child must take neither width nor a gap; otherwise the shares checked below
        // would be smaller.
        hidden.SetActive(false);
        Host.Step(Frame);

        // 1000 - 3 x 10 spacing - 70 fixed = 900 shared 5:1:1.
        Assert.Equal([900f * 5 / 7, 900f / 7, 70f, 900f / 7], rects.Select(r => r.sizeDelta.X), new FloatNear(0.01f));
        float x = 0f;
        foreach (var r in rects)
        {
            var (min, size) = r.CanvasRect;
            Assert.Equal(x, min.X, 0.01f);
            // Children 80 high in a row of 100 are centred, which leaves 10 above them.
            Assert.Equal(10f, min.Y, 0.01f);
            // Each child has to start where the one before it ends plus the spacing, so a gap or
            // an overlap would fail at the next child.
            x += size.X + 10f;
        }
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code. A constant
        /// is a simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
