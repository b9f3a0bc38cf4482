/*
 * Draws the pictures of the Pick a Gift game from plain shapes and registers them by key. Register
 * pairs a key and canvas size with a painter, and the three stage frames come from one painter
 * given different fill and rim colours. The painters use fixed pixel coordinates made for those
 * sizes, with y pointing down, and share only the read-only colours at the top of the class. Paint
 * order matters throughout, because later shapes hide the joints and edges of earlier ones. Paired
 * parts such as horns, eyes and bow loops are drawn in a loop over side = -1 and 1, which mirrors
 * them about the middle.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// Pick a Gift: the violet mystery box (body and lid), the grinning evil, the stage strip's three frames
/// (passed, current, locked), the marker over the current stage, the cross of a lost reward and the shelf
/// the boxes stand on.
/// </summary>
public static class PickGiftArt
{
    public const string BoxBody = "pickgift_box_body";
    public const string BoxLid = "pickgift_box_lid";
    public const string Evil = "pickgift_evil";
    public const string StagePassed = "pickgift_stage_passed";
    public const string StageCurrent = "pickgift_stage_current";
    public const string StageLock = "pickgift_stage_lock";
    public const string Marker = "pickgift_marker";
    public const string Cross = "pickgift_cross";
    public const string Shelf = "pickgift_shelf";
    public const string Info = "pickgift_info";

    private static readonly Color Violet = Color.FromHex(Palette.Violet);
    private static readonly Color Gold = Color.FromHex(Palette.Yellow);
    private static readonly Color Green = Color.FromHex(Palette.Green);
    private static readonly Color Orange = Color.FromHex(Palette.Orange);
    private static readonly Color Ink = Color.FromHex("#1E2A55");

    /// <summary>
    /// The painters don't read the canvas size, so a size changed here must be matched by the
    /// coordinates in its painter.
    /// </summary>
    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(BoxBody, 176, 136, PaintBoxBody);
        sprites.Register(BoxLid, 196, 72, PaintBoxLid);
        sprites.Register(Evil, 160, 160, PaintEvil);
        sprites.Register(StagePassed, 66, 76, c => PaintStage(c, Green, Color.white));
        sprites.Register(StageCurrent, 66, 76, c => PaintStage(c, Orange, Gold));
        sprites.Register(StageLock, 66, 76, c => PaintStage(c, Color.FromHex("#8A96B8"), Color.FromHex("#C9D2EA")));
        sprites.Register(Marker, 84, 112, PaintMarker);
        sprites.Register(Cross, 72, 72, PaintCross);
        sprites.Register(Shelf, 200, 60, PaintShelf);
        // This button is a bare blue ball; no letter is painted on it.
        sprites.Register(Info, 84, 84, c => RewardArt.Ball(c, new Vector2(42, 40), 36f, Color.FromHex(Palette.Blue)));
    }

    private static void PaintBoxBody(PixelCanvas c)
    {
        var min = new Vector2(10, 6);
        var max = new Vector2(166, 128);
        CommonArt.Shape(c, min, max, 14f, (p, d) =>
        {
            // The fraction runs from 0 at the box's top edge to 1 at its bottom, from a lightened
            // violet to a darkened one.
            var col = Color.Lerp(Color.Lerp(Violet, Color.white, 0.2f), CommonArt.Shade(Violet, 0.62f), (p.Y - min.Y) / (max.Y - min.Y));
            return Color.Lerp(col, CommonArt.Shade(Violet, 0.45f), CommonArt.SmoothStep(-3f, 0f, d) * 0.8f);
        }, shadowBlur: 6f, shadowOffset: 4f);
        // The ribbon down the middle, with a darker fold.
        c.FillRoundedRect(74, 6, 28, 122, 3, Gold);
        // The fold is centred on x = 88 like the ribbon, which is also the middle of the 176-wide
        // canvas; move them together.
        c.FillRoundedRect(86, 6, 4, 122, 1, CommonArt.Shade(Gold, 0.82f));
        // Gold dots scattered over the wrapping.
        foreach (var (x, y) in new[] { (34f, 40f), (52f, 92f), (30f, 110f), (130f, 34f), (146f, 86f), (124f, 112f) })
            c.FillCircle(new Vector2(x, y), 4.5f, Gold.WithAlpha(0.75f));
        // The gloss comes last so that it lies over the ribbon and dots as well as the wrapping.
        CommonArt.Gloss(c, min, max, 14f, 0.18f);
    }

    private static void PaintBoxLid(PixelCanvas c)
    {
        // The bow: two loops and their knot.
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // The loops are mirrored about x = 98, half the canvas width: the outermost points
            // land at 52 and 144. They are painted before the lid, which then covers whatever
            // hangs below its top edge at y = 28.
            var loop = new List<Vector2> { new(98, 30), new(98 + side * 30, 2), new(98 + side * 46, 10), new(98 + side * 36, 30) };
            c.FillPolygon(loop, CommonArt.Shade(Gold, 0.9f));
            c.FillPolygon([new Vector2(98, 30), new Vector2(98 + side * 28, 8), new Vector2(98 + side * 34, 24)], Color.Lerp(Gold, Color.white, 0.3f));
        }
        var min = new Vector2(4, 28);
        var max = new Vector2(192, 66);
        CommonArt.Shape(c, min, max, 10f, (p, d) =>
        {
            var col = Color.Lerp(Color.Lerp(Violet, Color.white, 0.35f), CommonArt.Shade(Violet, 0.8f), (p.Y - min.Y) / (max.Y - min.Y));
            return Color.Lerp(col, CommonArt.Shade(Violet, 0.5f), CommonArt.SmoothStep(-3f, 0f, d) * 0.8f);
        }, shadowBlur: 3f, shadowOffset: 2f);
        c.FillRoundedRect(82, 28, 32, 38, 3, Gold);
        // The knot sits on the point where both loops start and is painted after the band, so it
        // hides that joint.
        c.FillCircle(new Vector2(98, 30), 10f, CommonArt.Shade(Gold, 0.85f));
        CommonArt.Gloss(c, min, max, 10f, 0.3f);
    }

    /// <summary>A round purple imp with little horns, wicked eyebrows and a wide grin.</summary>
    private static void PaintEvil(PixelCanvas c)
    {
        var centre = new Vector2(80, 88);
        var skin = Color.FromHex("#6C2BB0");
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // The horn's two base corners lie about 53 and 61 pixels from the head's centre, just
            // inside its radius of 62. The head is painted afterwards and covers them, so the horn
            // seems to grow out of it. A smaller head would bare the base.
            var horn = new List<Vector2> { new(80 + side * 26, 42), new(80 + side * 58, 4), new(80 + side * 48, 50) };
            c.FillPolygon(horn, Color.FromHex(Palette.Red));
            c.FillPolygon([new Vector2(80 + side * 32, 42), new Vector2(80 + side * 54, 12), new Vector2(80 + side * 44, 44)], Color.FromHex("#FF7A6B"));
        }
        RewardArt.Ball(c, centre, 62f, skin);
        // Eyebrows slanting down to the middle, and yellow eyes.
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // With y pointing down, the outer end at 52 is higher than the inner end at 66, and
            // that slant makes the scowl.
            c.Line(new Vector2(80 + side * 44, 52), new Vector2(80 + side * 12, 66), 7f, Ink);
            c.FillCircle(new Vector2(80 + side * 24, 78), 11f, Gold);
            // The pupil is four pixels nearer the middle than the eye and two lower, so both eyes
            // look inwards and down.
            c.FillCircle(new Vector2(80 + side * 20, 80), 5f, Ink);
        }
        // The grin: a dark crescent with two fangs.
        c.Shade(p =>
        {
            var q = p - new Vector2(80, 96);
            // The grin is the lower half of a 40 by 30 ellipse, less a 36 by 26 ellipse centred 14
            // pixels higher. On the middle line the outer one reaches 30 below y = 96 and the
            // inner one 12, so the mouth runs from y = 108 to 126.
            bool inOuter = q.X * q.X / (40f * 40f) + q.Y * q.Y / (30f * 30f) < 1f && q.Y > 0f;
            bool inInner = q.X * q.X / (36f * 36f) + (q.Y + 14f) * (q.Y + 14f) / (26f * 26f) < 1f;
            return inOuter && !inInner ? Color.FromHex("#2A0E45") : null;
        });
        // The fangs hang from the upper lip: 19 pixels off the middle the inner ellipse ends at
        // about y = 104, where their tops are. If the grin changes, they have to move with it.
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            c.FillPolygon([new Vector2(80 + side * 14, 104), new Vector2(80 + side * 24, 104), new Vector2(80 + side * 19, 116)], Color.white);
    }

    private static void PaintStage(PixelCanvas c, Color fill, Color rim)
    {
        var min = new Vector2(3, 3);
        var max = new Vector2(63, 73);
        CommonArt.Shape(c, min, max, 14f, (p, d) =>
        {
            var col = Color.Lerp(Color.Lerp(fill, Color.white, 0.25f), CommonArt.Shade(fill, 0.75f), (p.Y - min.Y) / (max.Y - min.Y));
            // The blend is complete one pixel before the edge, so the rim keeps its full 90%
            // strength out to the outline.
            return Color.Lerp(col, rim, CommonArt.SmoothStep(-4f, -1f, d) * 0.9f);
        }, shadowBlur: 2f, shadowOffset: 2f);
        CommonArt.Gloss(c, min, max, 14f, 0.22f);
    }

    /// <summary>A golden ring around the current stage with an arrow above it.</summary>
    private static void PaintMarker(PixelCanvas c)
    {
        var min = new Vector2(4, 22);
        var max = new Vector2(80, 108);
        CommonArt.Shape(c, min, max, 18f, (_, d) =>
        {
            // Inside the shape d is negative, so -d is the depth. The gold is solid for the first
            // two pixels, half gone at a depth of 4 and clear from 6 on. That leaves an opening of
            // 64 by 74, larger than the 60 by 70 plate of PaintStage.
            float ring = 1f - CommonArt.SmoothStep(2f, 6f, -d);
            return Gold.WithAlpha(ring);
        });
        // The arrow points down, and its tip at y = 20 stops two pixels above the ring.
        c.FillPolygon([new Vector2(28, 2), new Vector2(56, 2), new Vector2(42, 20)], Gold);
        c.FillPolygon([new Vector2(33, 5), new Vector2(51, 5), new Vector2(42, 16)], Color.Lerp(Gold, Color.white, 0.4f));
    }

    private static void PaintCross(PixelCanvas c)
    {
        var red = Color.FromHex(Palette.Red);
        // Both dark strokes come before both red ones. Finishing one bar first would let the
        // other's dark outline cut across it at the crossing. The widths of 16 and 11 leave 2.5
        // pixels of outline on either side.
        c.Line(new Vector2(14, 14), new Vector2(58, 58), 16f, CommonArt.Shade(red, 0.6f));
        c.Line(new Vector2(58, 14), new Vector2(14, 58), 16f, CommonArt.Shade(red, 0.6f));
        c.Line(new Vector2(14, 14), new Vector2(58, 58), 11f, red);
        c.Line(new Vector2(58, 14), new Vector2(14, 58), 11f, red);
    }

    /// <summary>The shelf under the boxes: a rounded wooden plank seen slightly from above.</summary>
    private static void PaintShelf(PixelCanvas c)
    {
        var wood = Color.FromHex("#B9783F");
        CommonArt.Shape(c, new Vector2(4, 8), new Vector2(196, 52), 16f, (p, d) =>
        {
            // The 8 and 44 are the plank's top and height, taken from the corners above (52 - 8 =
            // 44), and must change with them.
            var col = Color.Lerp(Color.Lerp(wood, Color.white, 0.25f), CommonArt.Shade(wood, 0.7f), (p.Y - 8) / 44f);
            return Color.Lerp(col, CommonArt.Shade(wood, 0.5f), CommonArt.SmoothStep(-3f, 0f, d) * 0.7f);
        }, shadowBlur: 5f, shadowOffset: 4f);
        c.FillRoundedRect(16, 14, 168, 6, 3, Color.white.WithAlpha(0.25f));
    }
}
