/*
 * Tests what happens to board objects once they are hit, popped, dropped, converted or destroyed.
 * Cells are gathered in a CellsGroup, which starts the pops or falls and calls back when they have
 * finished; the tests advance the host's clock by hand to see the steps in between. Pops run on
 * tweens and falls on ballistic bodies, so results often appear several frames after the call.
 * MainObject.FallDownCount, GameEvents and BoardServices are static and shared by whatever board
 * is current. Grid takes one string per row from the top, with a dot for an empty cell.
 */
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class ObjectTests
{
    /// <summary>
    /// Cells are added in the order given, and that order decides which one pops first.
    /// </summary>
    private static CellsGroup Group(BubbleGrid g, params (int r, int c)[] cells)
    {
        var group = new CellsGroup();
        foreach (var (r, c) in cells) group.Add(g.Rows[r].cells[c]);
        return group;
    }

    /// <summary>
    /// Protection starts at 3: two hits change the picture and the third empties the cell. The
    /// plain bubble beside it shows that a single hit already runs the callback before ShootHit
    /// returns.
    /// </summary>
    [Fact]
    public void Wood_shows_its_cracked_stages_and_goes_on_the_third_hit()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "27 12");
        var cell = g.Rows[4].cells[0]!;
        var wood = cell.Mainobject!;
        Assert.Equal(3, wood.Protection);
        cell.ShootHit(null);
        Assert.Equal("wood_1", wood.sprtBubble!.spriteName);
        cell.ShootHit(null);
        Assert.Equal("wood_2", wood.sprtBubble.spriteName);
        cell.ShootHit(null);
        Assert.True(cell.IsEmpty);
        int called = 0;
        g.Rows[4].cells[1]!.ShootHit(() => called++);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_plain_area_pops_in_order_and_calls_back_with_the_last_burst()
    {
        using var f = new BoardFixture();
        var header = new Node("Header").AddComponent<HeaderGUIController>();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "12 12 12 12 12");
        var bursts = new List<(int id, float t)>();
        // Notes the clock time of each burst, from which the gaps are computed later.
        GameEvents.CollectGridObject = id => bursts.Add((id, (float)f.Host.Time.Time));
        bool done = false;
        var area = Group(g, (4, 0), (4, 1), (4, 2), (4, 3), (4, 4));
        // The check inside the callback proves that it does not come before the fifth burst.
        area.ShootCollect(30, true, () => { done = true; Assert.Equal(5, bursts.Count); });
        // Straight after the call the first cell is free and the last still holds its bubble,
        // because cells are vacated in turn.
        Assert.True(area.cells[0].IsEmpty);
        Assert.False(area.cells[4].IsEmpty);
        f.Host.StepFrames(1, 0.01f);
        // The limit of 100 frames, one second of game time, turns a callback that never comes into
        // a failed assertion instead of an endless loop.
        int frames = 0;
        while (!done && frames++ < 100) f.Host.Step(0.01f);
        Assert.True(done);
        // Five bursts give four gaps. Time moves in steps of 0.01, so the range below admits gaps
        // of three, four or five frames.
        var gaps = bursts.Zip(bursts.Skip(1), (a, b) => b.t - a.t).ToList();
        // A delay made inside another tween's completion may start in the same pass: one frame early at most.
        Assert.All(gaps, d => Assert.InRange(d, 0.025f, 0.055f));
        Assert.Equal(0, g.LastquantityBall);
        Assert.Equal(0, header.targetquantityBall.shown);
        // Bubbles outlive their cells while the burst plays, so the search for leftover nodes
        // waits until that is over and looks above the cells' parent.
        f.Run(0.7f);
        Assert.Equal(0, f.CellsParent.Parent!.Children.Count(n => n.Name.StartsWith("Red")));
    }

    /// <summary>
    /// Ids 17, 28 and 48 withstand the pop and must still be alive in their cell. In all cases the
    /// callback comes exactly once, whether or not the object goes.
    /// </summary>
    [Theory]
    // what is popped -> ball counter change, stays in its cell
    [InlineData(12, -1, false)]
    [InlineData(21, -1, false)]
    [InlineData(29, -1, false)]
    [InlineData(47, -1, false)]
    [InlineData(16, 0, false)]
    [InlineData(18, 0, false)]
    [InlineData(27, 0, false)]
    [InlineData(19, 0, false)]
    [InlineData(17, 0, true)]
    [InlineData(28, 0, true)]
    [InlineData(48, 0, true)]
    public void Pops_change_the_ball_counter_by_one_rule(int id, int change, bool stays)
    {
        using var f = new BoardFixture();
        // The second bubble is never popped, so a counter that falls by more than the popped ball
        // would show.
        var g = f.Build(BoardFixture.Level(15, 11, (4, 0, new GridObjectState { id = id, isGhostActive = true }), (4, 1, new GridObjectState { id = 10 })));
        int before = g.LastquantityBall;
        int calls = 0;
        Group(g, (4, 0)).ShootCollect(10, true, () => calls++);
        f.Run(0.8f);
        Assert.Equal(1, calls);
        Assert.Equal(before + change, g.LastquantityBall);
        Assert.Equal(stays, !g.Rows[4].cells[0]!.IsEmpty);
        if (stays) Assert.True(g.Rows[4].cells[0]!.Mainobject!.IsAlive);
    }

    /// <summary>
    /// Row 5 has nothing above it, so all three objects are detached. The ball counter drops to 0
    /// as soon as the fall starts, whereas FallDownCount and the shooter's flag hold until the last
    /// object is down.
    /// </summary>
    [Fact]
    public void Falls_end_below_the_screen_score_twice_and_leave_no_count_behind()
    {
        using var f = new BoardFixture();
        int score = 0;
        BoardServices.AddScore = s => score += s;
        var g = f.Grid(15, 11, ".", ".", ".", ".", ".", "12 13 27");
        var shooter = f.Shooter(10);
        var falling = new CellsGroup();
        falling.AddRange(g.GetDetacheCells());
        bool done = false;
        // The objects are kept here because the later checks follow them after they have left the
        // board.
        var objs = falling.cells.Select(c => c.Mainobject!).ToList();
        falling.FallDownCollect(20, () => done = true);
        Assert.Equal(3, MainObject.FallDownCount);
        Assert.Equal(0, g.LastquantityBall);
        Assert.True(shooter.isBubbleFallDown);
        f.Host.RunUntil(() => done, 600);
        Assert.True(done);
        Assert.Equal(0, MainObject.FallDownCount);
        // Three objects fall at a value of 20, yet the total is 40 and not 60.
        Assert.Equal(40, score);
        Assert.All(objs, o => Assert.True(o.Node.WorldPosition.Y <= MainObject.FallEndY));
        Assert.False(shooter.isBubbleFallDown);
        // The objects still exist when the callback runs; their removal takes effect in the next
        // step.
        f.Host.Step(0.01f);
        Assert.All(objs, o => Assert.False(o.IsAlive));
    }

    [Fact]
    public void A_fall_is_ballistic_between_the_side_walls_and_out_of_the_aim()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", ".", ".", "12 . . . . . . . . . 13");
        var group = new CellsGroup();
        group.AddRange(g.GetDetacheCells());
        var objs = group.cells.Select(c => c.Mainobject!).ToList();
        bool done = false;
        group.FallDownCollect(20, () => done = true);
        var bodies = objs.Select(o => o.Node.GetComponent<BallisticBody>()!).ToList();
        Assert.All(bodies, b => Assert.Equal(MainObject.FallGravityScale, b.gravityScale));
        Assert.All(objs, o => Assert.False(o.col2D!.isTrigger));
        // Thrown hard at the walls: each must come back inside the view.
        bodies[0].velocity = new Vector2(-20, 2);
        // Each bubble starts at one end of the row and is sent outwards, so a change of sign in
        // its horizontal speed can only come from the wall.
        bodies[1].velocity = new Vector2(20, 2);
        float half = f.Host.Camera.HalfWidth, r = g.BubleRadius;
        int frames = 0;
        bool leftBounced = false, rightBounced = false;
        while (!done && frames++ < 600)
        {
            f.Host.Step(0.01f);
            // The flag is accumulated because the bounce has to be seen in some frame, not in the
            // last one.
            leftBounced |= bodies[0].velocity.X > 0;
            rightBounced |= bodies[1].velocity.X < 0;
            // One bubble may finish before the other, so those already gone are left out.
            foreach (var o in objs.Where(o => o.IsAlive))
            {
                // The centre stops one radius short of the edge, with a small tolerance for
                // rounding. The point query must find nothing at the bubble's own position, which
                // keeps falling bubbles from being aimed at.
                Assert.InRange(o.Node.WorldPosition.X, -half + r - 1e-3f, half - r + 1e-3f);
                Assert.Null(Physics2D.OverlapPoint(o.Node.WorldPosition));
            }
        }
        Assert.True(done);
        Assert.True(leftBounced && rightBounced);
    }

    [Fact]
    public void A_pop_cut_short_by_destruction_leaves_no_tween_running()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "12 12");
        // The nodes are taken before the pop, since the first cell is vacated at once.
        var objs = new[] { g.Rows[4].cells[0]!.Mainobject!.Node, g.Rows[4].cells[1]!.Mainobject!.Node };
        int calls = 0;
        Group(g, (4, 0), (4, 1)).ShootCollect(10, true, () => calls++);
        f.Run(0.06f); // the first is shrinking and waits for its end, the second waits for its turn
        foreach (var n in objs) Node.Destroy(n);
        f.Host.Step(0.01f);
        // Entries in tweenObjects are reused, so a finished one may remain in the list; what
        // matters is that no busy entry refers to a destroyed node. The callback is given up with
        // them and stays at 0 calls.
        Assert.DoesNotContain(SimpleTween.tweenObjects, t => !t.IsFree && objs.Contains(t.gameObject));
        f.Run(1f);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Destroying one of two falling objects lowers the count from 2 to 1. A new grid resets the
    /// count whatever its value, here 7, without ending the old fall. When the second object goes,
    /// its group still calls back, and the count stays at 0 instead of dropping to -1.
    /// </summary>
    [Fact]
    public void Fall_count_is_reset_by_a_new_level_and_lowered_when_a_falling_object_is_destroyed()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", ".", "12 13");
        var group = new CellsGroup();
        group.AddRange(g.GetDetacheCells());
        var objs = group.cells.Select(c => c.Mainobject!).ToList();
        int calls = 0;
        group.FallDownCollect(20, () => calls++);
        Node.Destroy(objs[0].Node);
        f.Host.Step(0.01f);
        Assert.Equal(1, MainObject.FallDownCount);
        MainObject.FallDownCount = 7;
        f.Grid(15, 11);
        Assert.Equal(0, MainObject.FallDownCount);
        Assert.Equal(0, calls);
        Node.Destroy(objs[1].Node);
        f.Host.Step(0.01f);
        Assert.Equal(1, calls);
        Assert.Equal(0, MainObject.FallDownCount);
    }

    /// <summary>
    /// No frame is run, so the callback must come from within the call itself. A shooter flag
    /// raised here would have no falling object to lower it again.
    /// </summary>
    [Fact]
    public void An_empty_fall_calls_back_at_once_without_touching_the_shooter()
    {
        using var f = new BoardFixture();
        var shooter = f.Shooter(10);
        bool done = false;
        new CellsGroup().FallDownCollect(20, () => done = true);
        Assert.True(done);
        Assert.False(shooter.isBubbleFallDown);
    }

    /// <summary>
    /// The weak device setting may change how the pop is shown but not the score, which is 30 in
    /// both cases. The pop is started on the cell directly, with withScore set by hand.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ice_pop_scores_the_same_on_every_device(bool weak)
    {
        using var f = new BoardFixture();
        f.Host.Settings.forceWeakDevice = weak;
        var g = f.Grid(15, 11, ".", ".", ".", ".", "16");
        var ice = g.Rows[4].cells[0]!.Mainobject!;
        ice.withScore = true;
        int score = 0;
        BoardServices.AddScore = s => score += s;
        var group = Group(g, (4, 0));
        group.cells[0].CollectShootAreaObject(null, true, true, true, 30);
        f.Run(0.8f);
        Assert.Equal(30, score);
        Assert.False(ice.IsAlive);
    }

    [Fact]
    public void Ice_conversion_counts_three_balls_and_a_missing_colour_is_skipped()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "16 16 16 12");
        int before = g.LastquantityBall;
        var group = Group(g, (4, 0), (4, 1), (4, 2));
        // An unknown id leaves the group as it was, which lets the same three cells be converted
        // properly right after.
        GridCell.SetListObject(group, 999, -1, true);
        Assert.Contains(f.LogTexts, l => l.Contains("999"));
        Assert.All(group.cells, c => Assert.Equal(16, c.Mainobject!.id));
        // Ice was not counted as balls, so turning three of them into colour 12 raises both
        // counters by 3. The new bubbles carry IsInsFromIceBubble, which the paint effect looks
        // at.
        GridCell.SetListObject(group, 12, -1, true);
        Assert.Equal(before + 3, g.LastquantityBall);
        Assert.Equal(before + 3, g.CurquantityBall);
        Assert.All(group.cells, c => Assert.True(c.Mainobject is { id: 12, Hits: 0, IsInsFromIceBubble: true }));
    }

    [Fact]
    public void Overlay_alone_leaves_a_cell_empty_and_answers_the_base_kind()
    {
        using var f = new BoardFixture();
        var g = f.Grid(15, 11);
        var cell = g.Rows[4].cells[0]!;
        // The overload without an index creates nothing for an overlay; the one below places it.
        Assert.Null(f.Set.GetOverlayObject(100000)!.Create(cell, null));
        var o = (OverlayObject)f.Set.GetOverlayObject(100000)!.Create(cell, 0, null)!;
        Assert.True(cell.IsEmpty);
        Assert.Equal((BubbleBlockerType.None, -1, true), (o.BlockerType, o.IdDuoBubble, o.IsBallBlackHole2Active));
        int calls = 0;
        // Collecting a cell without a main object still runs the callback at once, so a caller
        // counting finished cells is not left waiting.
        cell.CollectShootAreaObject(() => calls++, true, false, true, 10);
        cell.CollectFalledDown(() => calls++, true, true, 10);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The first canvas is destroyed and the step lets that take effect. A canvas remembered from
    /// the first flyer would make the last assertion fail, so the lookup has to follow the scene.
    /// </summary>
    [Fact]
    public void Score_flyers_use_the_canvas_of_the_current_scene()
    {
        using var f = new BoardFixture();
        var canvasA = new Node("CanvasMain").AddComponent<Canvas>();
        var g = f.Grid(15, 11, ".", ".", ".", ".", "12 12");
        g.Rows[4].cells[0]!.Mainobject!.InstantiateScoreFlyer("score", 10);
        Assert.Single(canvasA.Node.Children);
        Node.Destroy(canvasA.Node);
        f.Host.Step(0.01f);
        var canvasB = new Node("CanvasMain").AddComponent<Canvas>();
        g.Rows[4].cells[1]!.Mainobject!.InstantiateScoreFlyer("score", 10);
        Assert.Single(canvasB.Node.Children);
    }
}
