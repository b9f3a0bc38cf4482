/*
 * Registers named sprites with a size and a paint callback each, and the callbacks draw the shapes
 * in code. Painting runs back to front: shadows and outlines go down before the fills and
 * highlights that cover them. Soft or ring-shaped pictures use Shade, which computes a colour and
 * alpha from a point's position, or null where there is nothing to draw; solid marks use polygons,
 * circles and lines. Bodies, balls, gloss and pills come from CommonArt and RewardArt. Several
 * painters use fixed pixel positions, so a size in Register and the coordinates in its painter
 * must change together.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The lucky wheel and the daily reward's pictures: a white slice disc (tinted per slice and shown as a
/// pie), a rim per wheel mode, golden pegs and hub, the pointer, the slice lines, the mode tabs, a grey
/// used-up button, the video mark, and the daily rows' card, highlight, check and badge.
/// </summary>
public static class WheelArt
{
    public const string Slice = "wheel_slice";
    public const string RimFree = "wheel_rim_free", RimSpecial = "wheel_rim_special", RimJackpot = "wheel_rim_jackpot";
    public const string Peg = "wheel_peg";
    public const string Hub = "wheel_hub";
    public const string Pointer = "wheel_pointer";
    public const string Separator = "wheel_separator";
    public const string Tab = "ui_tab", TabSelected = "ui_tab_selected";
    public const string PillGrey = "ui_button_pill_grey";
    public const string Video = "icon_video";
    public const string DayCard = "daily_card", DayToday = "daily_card_today", DayCheck = "daily_check", DayBadge = "daily_badge";

    /// <summary>The slices' colours, round the wheel.</summary>
    public static readonly Color[] SliceColours =
    [
        Color.FromHex(Palette.Blue), Color.FromHex(Palette.Orange), Color.FromHex(Palette.Green), Color.FromHex(Palette.Violet),
        Color.FromHex(Palette.Red), Color.FromHex("#F5B82E"), Color.FromHex("#26A9B8"), Color.FromHex("#E2569A"),
    ];

    /// <summary>
    /// Shared by the pegs and the hub, so the two keep the same metal colour; the hub also darkens
    /// it for the star's shadow.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F5C42E");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Slice, 256, 256, PaintSlice);
        // The three rims differ only in the colour passed in; geometry and size are the same, so
        // switching mode does not shift the wheel's outline.
        sprites.Register(RimFree, 320, 320, c => PaintRim(c, Color.FromHex("#F5B82E")));
        sprites.Register(RimSpecial, 320, 320, c => PaintRim(c, Color.FromHex("#7B4FD9")));
        sprites.Register(RimJackpot, 320, 320, c => PaintRim(c, Color.FromHex("#D9362F")));
        // The ball's centre and radius are fixed for a 48 pixel canvas: it spans 6 to 42 across
        // and 5 to 41 down.
        sprites.Register(Peg, 48, 48, c => RewardArt.Ball(c, new Vector2(24, 23), 18f, Gold));
        sprites.Register(Hub, 128, 128, PaintHub);
        sprites.Register(Pointer, 96, 128, PaintPointer);
        sprites.Register(Separator, 8, 128, PaintSeparator);
        sprites.Register(Tab, 240, 96, c => PaintTab(c, Color.FromHex("#FFF4DC"), Color.FromHex("#F2D9A6")));
        sprites.Register(TabSelected, 240, 96, c => PaintTab(c, Color.FromHex("#FFB23E"), Color.FromHex("#E0701C")));
        // Uses the same painter and 320 by 120 size as the blue and red pills in WindowArt, so the
        // grey one can take their place without a layout change.
        sprites.Register(PillGrey, 320, 120, c => CommonArt.PaintPill(c, Color.FromHex("#9AA5B8"), pressed: false));
        sprites.Register(Video, 128, 128, PaintVideo);
        sprites.Register(DayCard, 128, 128, c => PaintCard(c, Color.FromHex("#FFFFFF"), Color.FromHex("#D5E4F8")));
        // Kept at the card's 128 by 128 size because this frame lies over the card and its edges
        // are placed to match.
        sprites.Register(DayToday, 128, 128, PaintTodayFrame);
        sprites.Register(DayCheck, 96, 96, PaintCheck);
        sprites.Register(DayBadge, 160, 56, PaintBadge);
    }

    /// <summary>A white disc, a little darker towards its edge, with fine lines near the rim.</summary>
    private static void PaintSlice(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f - 1f;
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid);
            // Fades the edge over one pixel: at 256 wide r is 127, so alpha is 1 at distance
            // 126.5, 0.5 at 127 and 0 at 127.5.
            float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            float t = d / r;
            // Full white up to 35% of the radius, then down to 0.78 at the edge. The three
            // channels stay equal, so a tint keeps its hue.
            float shade = 1f - 0.22f * CommonArt.SmoothStep(0.35f, 1f, t);
            // Darkens by up to 12% at 90% of the radius and is back to 1 at 87.5% and 92.5%, a
            // ring about 6 pixels wide on this canvas.
            float band = 1f - 0.12f * (1f - Math.Clamp(MathF.Abs(t - 0.9f) * 40f, 0f, 1f));
            return new Color(shade * band, shade * band, shade * band, cover);
        });
    }

    /// <summary>A shadow under the wheel and a thick glossy rim of the mode's colour; clear inside.</summary>
    private static void PaintRim(PixelCanvas c, Color colour)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        // At 320 wide this gives outer 152 and inner about 130.7, a rim some 21 pixels thick. The
        // 8 pixels left outside hold the shadow.
        float outer = c.Width / 2f - 8f, inner = outer * 0.86f;
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid + new Vector2(0, 5));
            // Product of an outer and an inner fade, which leaves a soft ring and keeps the middle
            // clear. The outer fade runs from 146 to 160 around a centre 5 pixels lower, so the
            // shadow shows mostly below the rim.
            float a = 0.35f * (1f - CommonArt.SmoothStep(outer - 6f, outer + 8f, d)) * CommonArt.SmoothStep(inner - 4f, inner + 6f, d);
            return a > 0.002f ? new Color(0.05f, 0.08f, 0.2f, a) : null;
        });
        var light = Color.Lerp(colour, Color.white, 0.45f);
        var dark = CommonArt.Shade(colour, 0.6f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid);
            float cover = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            // Lit from the upper left, with a darker line at both edges.
            var dir = Vector2.Normalize(p - mid + new Vector2(0.001f, 0f));
            // Y grows downwards, so a point to the upper left opposes this vector: the dot product
            // is -1 and lit is 1. The lower right gives 0.
            float lit = 0.5f - 0.5f * Vector2.Dot(dir, Vector2.Normalize(new Vector2(0.6f, 1f)));
            float across = (d - inner) / (outer - inner);
            float edge = MathF.Min(across, 1f - across);
            // Direction supplies up to 0.8 of the blend and position across the rim up to 0.2,
            // peaking at 40% from the inner edge, which makes the band look rounded.
            var col = Color.Lerp(dark, light, lit * 0.8f + 0.2f * (1f - MathF.Abs(across - 0.4f)));
            // Blends from the dark edge colour over the first 18% of the thickness on both sides,
            // just under 4 pixels.
            col = Color.Lerp(CommonArt.Shade(colour, 0.45f), col, CommonArt.SmoothStep(0f, 0.18f, edge));
            return col.WithAlpha(cover);
        });
    }

    /// <summary>A golden cap with a star.</summary>
    private static void PaintHub(PixelCanvas c)
    {
        var mid = new Vector2(64, 62);
        RewardArt.Ball(c, mid, 50f, Gold);
        var star = RewardArt.StarPoints(mid + new Vector2(0, 2), 30f, 13f);
        // The star's darker copy sits 3 pixels lower and must be drawn first, or it would cover
        // the star.
        c.FillPolygon(star.Select(p => p + new Vector2(0, 3)).ToList(), CommonArt.Shade(Gold, 0.6f).WithAlpha(0.8f));
        c.FillPolygon(star, Color.FromHex("#FFF1B0"));
    }

    /// <summary>A red pointer hanging from a round head at the top, its tip at the bottom.</summary>
    private static void PaintPointer(PixelCanvas c)
    {
        var red = Color.FromHex(Palette.Red);
        float w = c.Width, h = c.Height;
        var head = new Vector2(w / 2f, 30f);
        // Triangle from the shoulders to the tip. Growing it by 3 moves the shoulders outwards and
        // the tip down for the dark outline; the top stays at 34, where the round head covers it.
        List<Vector2> Outline(float grow) =>
        [
            new(w / 2f - 30f - grow, 34f), new(w / 2f, h - 6f + grow), new(w / 2f + 30f + grow, 34f),
        ];
        c.FillPolygon(Outline(3f).Select(p => p + new Vector2(0, 4)).ToList(), new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillCircle(head + new Vector2(0, 4), 31f, new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillPolygon(Outline(3f), CommonArt.Shade(red, 0.5f));
        c.FillCircle(head, 31f, CommonArt.Shade(red, 0.5f));
        c.FillPolygon(Outline(0f), red);
        c.FillCircle(head, 28f, red);
        // Light on the left half.
        c.FillPolygon([new Vector2(w / 2f - 26f, 36f), new Vector2(w / 2f, h - 14f), new Vector2(w / 2f, 36f)], Color.Lerp(red, Color.white, 0.25f));
        c.FillCircle(head, 14f, Color.FromHex("#FFF1B0"));
        c.FillCircle(head + new Vector2(-4, -4), 5f, Color.white.WithAlpha(0.8f));
    }

    /// <summary>A thin light line, soft at its sides.</summary>
    private static void PaintSeparator(PixelCanvas c)
    {
        float mid = c.Width / 2f;
        c.Shade(p =>
        {
            // Opacity falls linearly from the centre line to nothing at both sides, and is then
            // scaled to at most 0.9.
            float a = 1f - Math.Clamp(MathF.Abs(p.X - mid) / mid, 0f, 1f);
            return a > 0f ? Color.FromHex("#FFF6DA").WithAlpha(0.9f * a) : null;
        });
    }

    /// <summary>
    /// Body and gloss must share the same box and radius so the shine follows the tab's shape. Both
    /// tab states use this box, so selecting one changes only its colours.
    /// </summary>
    private static void PaintTab(PixelCanvas c, Color top, Color bottom)
    {
        var min = new Vector2(6, 4);
        var max = new Vector2(c.Width - 6, c.Height - 10);
        CommonArt.Body(c, min, max, 28f, top, bottom, 5f, 3f);
        CommonArt.Gloss(c, min, max, 28f, 0.25f);
    }

    /// <summary>A blue screen with a white play mark.</summary>
    private static void PaintVideo(PixelCanvas c)
    {
        var blue = Color.FromHex(Palette.Blue);
        // The gradient divides by 76, the screen's height from 26 to 102, so it runs from 0 at the
        // top to 1 at the bottom; moving the box means changing both numbers.
        CommonArt.Shape(c, new Vector2(14, 26), new Vector2(114, 102), 18f, (p, _) =>
            Color.Lerp(Color.Lerp(blue, Color.white, 0.35f), CommonArt.Shade(blue, 0.8f), (p.Y - 26) / 76f), shadowBlur: 5f, shadowOffset: 3f);
        c.FillPolygon([new Vector2(52, 44), new Vector2(52, 84), new Vector2(86, 64)], Color.white);
    }

    private static void PaintCard(PixelCanvas c, Color top, Color bottom)
    {
        var min = new Vector2(6, 4);
        var max = new Vector2(c.Width - 6, c.Height - 9);
        CommonArt.Body(c, min, max, 22f, top, bottom, 5f, 3f);
    }

    /// <summary>A warm golden frame with a glow, drawn over today's card.</summary>
    private static void PaintTodayFrame(PixelCanvas c)
    {
        // Centre (64, 62) and half size (56, 55) put the frame at 8 to 120 across, 2 pixels inside
        // the card's sides.
        var centre = new Vector2(c.Width / 2f, c.Height / 2f - 2f);
        var half = new Vector2(c.Width / 2f - 8f, c.Height / 2f - 9f);
        var gold = Color.FromHex("#FFC23A");
        c.Shade(p =>
        {
            float d = CommonArt.RoundedRectDistance(p, centre, half, 20f);
            // Solid for distances from -4.5 to 0.5 and gone by -5.5 and 1.5, so the line lies
            // mostly inside the boundary.
            float line = 1f - Math.Clamp(MathF.Abs(d + 2f) - 2.5f, 0f, 1f);
            float glow = 0.45f * (1f - CommonArt.SmoothStep(0f, 7f, MathF.Abs(d)));
            // The stronger of line and glow sets both alpha and colour, so the halo never adds to
            // the line. Beyond 7 pixels from the boundary both are zero and the card shows
            // through.
            float a = MathF.Max(line, glow);
            return a > 0.002f ? (line > glow ? gold : Color.FromHex("#FFE48A")).WithAlpha(a) : null;
        });
    }

    /// <summary>A green round check mark.</summary>
    private static void PaintCheck(PixelCanvas c)
    {
        var mid = new Vector2(48, 46);
        RewardArt.Ball(c, mid, 36f, Color.FromHex(Palette.Green));
        c.Line(new Vector2(30, 48), new Vector2(43, 61), 9f, Color.white);
        // Starts exactly where the short stroke ends, at (43, 61), so the two join into one tick.
        c.Line(new Vector2(43, 61), new Vector2(67, 33), 9f, Color.white);
    }

    /// <summary>A small red ribbon for today's row.</summary>
    private static void PaintBadge(PixelCanvas c)
    {
        var red = Color.FromHex(Palette.Red);
        var min = new Vector2(4, 4);
        // On the 160 by 56 canvas the ribbon is 44 pixels high, so a radius of 20 makes its ends
        // almost half circles.
        var max = new Vector2(c.Width - 4, c.Height - 8);
        CommonArt.Body(c, min, max, 20f, Color.Lerp(red, Color.white, 0.2f), CommonArt.Shade(red, 0.8f), 4f, 3f);
        CommonArt.Gloss(c, min, max, 20f, 0.25f);
    }
}
