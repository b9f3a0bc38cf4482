/*
 * Checks how a window's fader places, moves, scales and fades its panel, by sampling the panel
 * part way through a transition and after its end. Most tests build a window through Make, which
 * applies the test's options to a template, then show or close it and let PopupFixture.Run pass
 * time before reading position, rectangle or alpha. Tests of a closing window first run the show
 * to its end, because the close begins from the state that the show has left. The last test builds
 * a bare fader by hand. The test runner makes a new instance for each case, so no window carries
 * over between cases.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using PositionKind = Tessaril.Game.Core.Position;

namespace Tessaril.Game.Tests.Core;

/// <summary>Window transitions on the 720 x 1280 canvas, whose y grows downwards.</summary>
public sealed class TransitionTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The size the template's panel must have: the points below are worked out from it, so a
    /// change of the panel in the fixture has to be matched here.
    /// </summary>
    private const float PanelW = 400, PanelH = 300;

    /// <summary>
    /// The options are set on the template's fader before the window is created from it, because
    /// the start position is already applied when CreateWindow returns: the tests read it without
    /// showing the window. The fader is fetched again from the window, as the one in the lambda
    /// belongs to the template.
    /// </summary>
    private (PopUpsController Window, GuiFader_v2 Fader, RectTransform Panel) Make(Action<WindowOpions> options)
    {
        var template = PopupFixture.Template<PopUpsController>("T", w =>
        {
            var fader = w.GetComponent<GuiFader_v2>()!;
            var o = new WindowOpions();
            options(o);
            fader.winOptions = o;
        });
        var window = GuiController.CreateWindow(template, _f.Gui.Node)!;
        var fader = window.GetComponent<GuiFader_v2>()!;
        return (window, fader, fader.guiPanel!);
    }

    /// <summary>
    /// Expected panel centres. An Out point lies half a panel beyond the canvas edge, so the panel
    /// just touches it from outside: LeftMiddleOut has x = -400 / 2 = -200. An In point lies half a
    /// panel inside: RightMiddleIn has x = 720 - 200 = 520.
    /// </summary>
    public static TheoryData<PositionKind, float, float> Points => new()
    {
        { PositionKind.LeftMiddleOut, -PanelW / 2, 640 },
        { PositionKind.RightMiddleOut, 720 + PanelW / 2, 640 },
        { PositionKind.MiddleBottomOut, 360, 1280 + PanelH / 2 },
        { PositionKind.MiddleTopOut, 360, -PanelH / 2 },
        { PositionKind.LeftMiddleIn, PanelW / 2, 640 },
        { PositionKind.RightMiddleIn, 720 - PanelW / 2, 640 },
        { PositionKind.MiddleBottomIn, 360, 1280 - PanelH / 2 },
        { PositionKind.MiddleTopIn, 360, PanelH / 2 },
        { PositionKind.Center, 360, 640 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_new_window_starts_at_its_point_and_a_move_in_ends_there(PositionKind where, float x, float y)
    {
        var (_, _, panel) = Make(o => o.instantiatePosition = where);
        Assert.Equal(new Vector2(x, y), panel.position);

        // The second window starts at (50, 50), which is none of the points, so the panel can
        // reach its point only by moving.
        var (w, _, moving) = Make(o =>
        {
            o.instantiatePosition = PositionKind.CustomPosition;
            o.position = new Vector2(50, 50);
            o.inAnim = WinAnimType.Move;
            o.inMoveAnim = new MoveAnim { toPosition = where, time = 0.2f };
        });
        w.ShowWindow(false);
        // Half of the 0.2 s move: the panel must not have jumped to its target. The next run
        // brings the total to 0.25 s, past the end, where the position must match exactly.
        _f.Run(0.1f);
        Assert.NotEqual(new Vector2(x, y), moving.position);
        _f.Run(0.15f);
        Assert.Equal(new Vector2(x, y), moving.position);
    }

    [Fact]
    public void Custom_and_as_is_placements_put_the_panel_at_the_given_point_or_leave_it()
    {
        var (_, _, custom) = Make(o => { o.instantiatePosition = PositionKind.CustomPosition; o.position = new Vector2(100, 200); });
        Assert.Equal(new Vector2(100, 200), custom.position);
        // AsIs leaves the panel where the template has it, at the canvas centre (720 / 2, 1280 /
        // 2).
        var (_, _, asIs) = Make(o => o.instantiatePosition = PositionKind.AsIs);
        Assert.Equal(new Vector2(360, 640), asIs.position);
    }

    [Fact]
    public void A_move_out_as_is_goes_back_to_where_the_move_in_started()
    {
        var (w, _, panel) = Make(o =>
        {
            o.instantiatePosition = PositionKind.MiddleBottomOut;
            o.inAnim = o.outAnim = WinAnimType.Move;
            o.inMoveAnim = new MoveAnim { toPosition = PositionKind.Center };
            // For a move out, AsIs stands for the point where the move in began, here
            // MiddleBottomOut at y = 1280 + 150 = 1430, and not for the place where the panel now
            // rests.
            o.outMoveAnim = new MoveAnim { toPosition = PositionKind.AsIs };
        });
        w.ShowWindow(false);
        _f.Run(0.3f);
        Assert.Equal(new Vector2(360, 640), panel.position);
        w.CloseWindow(false, false);
        _f.Run(0.1f);
        // Part way from 640 down to 1430. A panel that took AsIs as its present place would still
        // be at 640, below the range.
        Assert.InRange(panel.position.Y, 700f, 1400f);
    }

    /// <summary>Which edge of the panel must stay put (canvas coordinates), or none for the centred kinds.</summary>
    public static TheoryData<ScaleType, bool> Edges => new()
    {
        { ScaleType.CenterXY, true }, { ScaleType.CenterX, true }, { ScaleType.CenterY, true },
        { ScaleType.Top, true }, { ScaleType.Bottom, true }, { ScaleType.Left, true }, { ScaleType.Right, true },
        { ScaleType.CenterXY, false }, { ScaleType.CenterX, false }, { ScaleType.CenterY, false },
        { ScaleType.Top, false }, { ScaleType.Bottom, false }, { ScaleType.Left, false }, { ScaleType.Right, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Mid_way_through_a_scale_the_named_edge_stays_in_place(ScaleType type, bool scaleIn)
    {
        var (w, _, panel) = Make(o =>
        {
            o.inAnim = o.outAnim = WinAnimType.Scale;
            o.inScaleAnim = new ScaleAnim { scaleType = type, time = 0.2f };
            o.outScaleAnim = new ScaleAnim { scaleType = type, time = 0.2f };
        });
        // The reference rectangle is taken before the show, while the panel still has its full
        // scale.
        var (min0, size0) = panel.CanvasRect;
        var max0 = min0 + size0;
        if (scaleIn) w.ShowWindow(false);
        else
        {
            w.ShowWindow(false);
            // The scale in takes 0.2 s and has to be over, or the close would start from a
            // half-scaled panel.
            _f.Run(0.3f);
            w.CloseWindow(false, false);
        }
        _f.Run(0.1f);
        var (min, size) = panel.CanvasRect;
        var max = min + size;
        var s = panel.Node.LocalScale;
        // Fully open, the two scales add up to 2, so a sum of at most 1.7 proves that the panel is
        // mid-way. The range is symmetric about 1, so the mirrored form for the way out accepts
        // the same sums.
        Assert.InRange(scaleIn ? s.Y + s.X : 2f - s.X - s.Y, 0.3f, 1.7f);

        switch (type)
        {
            case ScaleType.CenterXY:
                Assert.Equal(s.X, s.Y, 3);
                Assert.Equal(panel.CanvasCenter, min0 + size0 / 2);
                break;
            case ScaleType.CenterX:
            case ScaleType.CenterY:
                // CenterX holds the X scale at 1 and changes Y; CenterY does the reverse. The
                // centre stays put for both.
                Assert.Equal(1f, type == ScaleType.CenterX ? s.X : s.Y, 3);
                Assert.Equal(min0 + size0 / 2, panel.CanvasCenter);
                break;
            // With y growing downwards the smaller y is the top edge. Top and Bottom scale Y
            // alone, Left and Right X alone.
            case ScaleType.Top: Assert.Equal(min0.Y, min.Y, 2); Assert.Equal(1f, s.X, 3); break;
            case ScaleType.Bottom: Assert.Equal(max0.Y, max.Y, 2); Assert.Equal(1f, s.X, 3); break;
            case ScaleType.Left: Assert.Equal(min0.X, min.X, 2); Assert.Equal(1f, s.Y, 3); break;
            case ScaleType.Right: Assert.Equal(max0.X, max.X, 2); Assert.Equal(1f, s.Y, 3); break;
        }
    }

    [Fact]
    public void A_fade_brings_every_graphic_to_its_own_alpha_and_a_fade_out_starts_from_it()
    {
        var (w, fader, panel) = Make(_ => { });
        var text = panel.Node.GetComponentInChildren<Text>()!;
        // An alpha below 1 set before the show tells a fade to the graphic's own alpha from a fade
        // to 1: half way it must be near 0.25, not 0.5.
        text.color = text.color.WithAlpha(0.5f);
        int editorIn = 0;
        fader.completeCallback_in = () => editorIn++;
        w.ShowWindow(false);
        // The show sets the alpha to 0 within the call, before a frame passes, so the window
        // doesn't flash at full strength.
        Assert.Equal(0f, text.color.a);
        _f.Run(0.1f);
        Assert.InRange(text.color.a, 0.15f, 0.35f);
        _f.Run(0.15f);
        Assert.Equal(0.5f, text.color.a, 3);
        Assert.Equal(1, editorIn);

        w.CloseWindow(false, false);
        _f.Run(0.1f);
        Assert.InRange(text.color.a, 0.15f, 0.35f);
    }

    [Fact]
    public void A_fader_without_background_or_panel_completes_at_once()
    {
        var node = new Node("Bare", _f.Gui.Node);
        node.AddComponent<RectTransform>().Stretch();
        var fader = node.AddComponent<GuiFader_v2>();
        int done = 0, editor = 0;
        fader.completeCallback_in = () => editor++;
        fader.FadeIn(0f, () => done++);
        // With nothing to fade, the callback passed to FadeIn runs within the call, while the
        // fader's own completeCallback_in is not called.
        Assert.Equal((1, 0), (done, editor));
    }
}
