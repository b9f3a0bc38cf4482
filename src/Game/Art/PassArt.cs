/*
 * Paints the season pass pictures in code and hands them to the sprite library under fixed string
 * keys. Register is the entry point: it ties a key and a pixel size to a painter callback, and
 * variants such as the two badges share one painter that differs only by its colour or flag. The
 * painters work in canvas pixels with y pointing down and lay shapes from back to front. They keep
 * no state between calls; soft edges come from distances turned into alpha, with null returned
 * where nothing is to be painted.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The season pass: the window's rows and reward cells (free blue, bonus green, premium gold), the row's
/// level badge and current-row border, the small info button, the pass ball that flies to the map widget,
/// and the widget's locked and open looks.
/// </summary>
public static class PassArt
{
    public const string Row = "pass_row";
    public const string RowCurrent = "pass_row_current";
    public const string CellFree = "pass_cell_free";
    public const string CellBonus = "pass_cell_bonus";
    public const string CellPremium = "pass_cell_premium";
    public const string Badge = "pass_badge";
    public const string BadgeLocked = "pass_badge_locked";
    public const string Info = "pass_info";
    public const string Nothing = "pass_nothing";
    public const string Ball = "pass_ball";
    public const string Header = "pass_header";
    public const string IconLocked = "pass_icon_locked";
    public const string BarFrame = "pass_bar_frame";
    public const string BarFrameLocked = "pass_bar_frame_locked";
    public const string Burst = "pass_burst";

    public static readonly Color Free = Color.FromHex(Palette.Blue);
    public static readonly Color Bonus = Color.FromHex(Palette.Green);
    public static readonly Color Premium = Color.FromHex("#F5B82E");

    /// <summary>
    /// The sizes here belong together with the painters. Row, cell, header and bar frame read the
    /// canvas width and height and stretch with them, but the badge, info, nothing, ball, locked
    /// pass and burst painters use fixed centres and radii, so a new size for those needs new
    /// numbers in the painter too.
    /// </summary>
    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Row, 640, 210, c => PaintRow(c, current: false));
        sprites.Register(RowCurrent, 640, 210, c => PaintRow(c, current: true));
        sprites.Register(CellFree, 160, 184, c => PaintCell(c, Free));
        sprites.Register(CellBonus, 160, 184, c => PaintCell(c, Bonus));
        sprites.Register(CellPremium, 160, 184, c => PaintCell(c, Premium));
        sprites.Register(Badge, 96, 96, c => PaintBadge(c, Color.FromHex(Palette.Violet)));
        sprites.Register(BadgeLocked, 96, 96, c => PaintBadge(c, Color.FromHex("#7D8396")));
        sprites.Register(Info, 48, 48, PaintInfo);
        sprites.Register(Nothing, 96, 96, PaintNothing);
        sprites.Register(Ball, 64, 64, c => PaintBall(c, Color.FromHex(Palette.Violet)));
        sprites.Register(Header, 160, 56, PaintHeader);
        sprites.Register(IconLocked, 128, 128, PaintLockedPass);
        sprites.Register(BarFrame, 120, 28, c => PaintBarFrame(c, Color.FromHex("#5B3A9A")));
        sprites.Register(BarFrameLocked, 120, 28, c => PaintBarFrame(c, Color.FromHex("#5A6478")));
        sprites.Register(Burst, 192, 192, PaintBurst);
    }

    private static void PaintRow(PixelCanvas c, bool current)
    {
        var min = new Vector2(6, 6);
        var max = new Vector2(c.Width - 6, c.Height - 8);
        // The current-row picture is only a border: this branch returns before the plate is
        // painted, so the middle stays clear and the plate has to come from the plain row picture.
        if (current)
        {
            // A gold border with a warm glow outside it.
            c.Shade(p =>
            {
                float d = CommonArt.RoundedRectDistance(p, (min + max) / 2f, (max - min) / 2f, 26f);
                if (d > 6f) return null;
                // The ring is centred one pixel inside the outline. It is solid for d from -3 to 1
                // and fades out at -7 and 5; at d = 3, for instance, the distance is 4, halfway
                // between 2 and 6, which gives half strength. The cut at 6 above therefore loses
                // nothing visible.
                float ring = 1f - CommonArt.SmoothStep(2f, 6f, MathF.Abs(d + 1f));
                return ring > 0.01f ? Color.FromHex("#FFC93C").WithAlpha(ring) : null;
            });
            return;
        }
        CommonArt.Shape(c, min, max, 26f, (p, d) =>
        {
            float t = Math.Clamp((p.Y - min.Y) / (max.Y - min.Y), 0f, 1f);
            var col = Color.Lerp(Color.FromHex("#F4F8FF"), Color.FromHex("#D7E3F6"), t);
            // The rim colour blends in over the last three pixels before the edge, where d climbs
            // from -3 to 0.
            return Color.Lerp(col, Color.FromHex("#A9BBDA"), CommonArt.SmoothStep(-3f, 0f, d));
        });
    }

    private static void PaintCell(PixelCanvas c, Color colour)
    {
        var min = new Vector2(4, 4);
        // The bottom margin is two pixels wider than the top one, which matches the shadow's
        // offset of 2 below.
        var max = new Vector2(c.Width - 4, c.Height - 6);
        // Both ends of the gradient are tints of the one track colour, 78% white at the top and
        // 55% at the bottom, so a new track needs only a new colour.
        var top = Color.Lerp(colour, Color.white, 0.78f);
        var bottom = Color.Lerp(colour, Color.white, 0.55f);
        CommonArt.Shape(c, min, max, 20f, (p, d) =>
        {
            float t = Math.Clamp((p.Y - min.Y) / (max.Y - min.Y), 0f, 1f);
            var col = Color.Lerp(top, bottom, t);
            return Color.Lerp(col, CommonArt.Shade(colour, 0.8f), CommonArt.SmoothStep(-4f, 0f, d));
        }, shadowBlur: 4f, shadowOffset: 2f);
    }

    private static void PaintBadge(PixelCanvas c, Color colour)
    {
        RewardArt.Ball(c, new Vector2(48, 46), 40f, colour);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, new Vector2(48, 46));
            // A three-pixel band with one-pixel soft edges: solid from 37.5 to 40.5 and gone at
            // 36.5 and 41.5. It straddles the ball's radius of 40 and so covers the ball's edge.
            // At d = 41 the ring is 0.5, and the alpha 0.425.
            float ring = 1f - Math.Clamp(MathF.Abs(d - 39f) - 1.5f, 0f, 1f);
            return ring > 0 ? Color.white.WithAlpha(ring * 0.85f) : null;
        });
    }

    private static void PaintInfo(PixelCanvas c)
    {
        RewardArt.Ball(c, new Vector2(24, 23), 20f, Color.FromHex(Palette.Blue));
        c.FillCircle(new Vector2(24, 13), 3.5f, Color.white);
        // The stem is 7 wide, the same as the dot's diameter, and starts at 20.5 so that both are
        // centred on x = 24.
        c.FillRoundedRect(20.5f, 19, 7, 16, 3, Color.white);
    }

    private static void PaintNothing(PixelCanvas c)
    {
        // A faint empty ring: nothing on this track.
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, new Vector2(48, 48));
            float ring = 1f - Math.Clamp(MathF.Abs(d - 30f) - 2f, 0f, 1f);
            return ring > 0 ? Color.FromHex("#7D8396").WithAlpha(ring * 0.45f) : null;
        });
        // The dash ends 14 pixels from the centre, well short of the ring's inner edge at 27. The
        // two translucent shapes must not overlap, or the shared part would look darker.
        c.Line(new Vector2(34, 48), new Vector2(62, 48), 5f, Color.FromHex("#7D8396").WithAlpha(0.45f));
    }

    /// <summary>The pass ball: a glossy violet ball with a white star.</summary>
    private static void PaintBall(PixelCanvas c, Color colour)
    {
        RewardArt.Ball(c, new Vector2(32, 31), 26f, colour);
        c.FillPolygon(RewardArt.StarPoints(new Vector2(32, 32), 11f, 4.6f), Color.white.WithAlpha(0.95f));
    }

    private static void PaintHeader(PixelCanvas c)
    {
        CommonArt.Body(c, new Vector2(3, 3), new Vector2(c.Width - 3, c.Height - 4), 20f,
            Color.FromHex("#3B5BB8"), Color.FromHex("#22367A"), 0f, 0f);
    }

    /// <summary>The pass ticket greyed, for a pass not open yet.</summary>
    private static void PaintLockedPass(PixelCanvas c)
    {
        var plate = Color.FromHex("#7D8396");
        RewardArt.Ball(c, new Vector2(64, 62), 56f, plate);
        var ticket = Color.FromHex("#C9CDD8");
        // The darker ticket goes first and shows two pixels at the sides and four below the
        // lighter one, which reads as its thickness.
        c.FillRoundedRect(26, 40, 76, 48, 8, CommonArt.Shade(ticket, 0.75f));
        c.FillRoundedRect(28, 38, 72, 46, 8, ticket);
        c.FillPolygon(RewardArt.StarPoints(new Vector2(64, 61), 16f, 7f), Color.white.WithAlpha(0.8f));
    }

    private static void PaintBarFrame(PixelCanvas c, Color colour)
    {
        // The shape is 26 high in a 28-high canvas, so a radius of 13 makes both ends half
        // circles.
        CommonArt.Shape(c, new Vector2(1, 1), new Vector2(c.Width - 1, c.Height - 1), 13f, (p, d) =>
            Color.Lerp(CommonArt.Shade(colour, 0.55f), Color.white, CommonArt.SmoothStep(-2.5f, 0f, d) * 0.8f));
    }

    /// <summary>A soft burst of light rays behind a widget that climbed a level.</summary>
    private static void PaintBurst(PixelCanvas c)
    {
        var centre = new Vector2(96, 96);
        var gold = Color.FromHex("#FFE27A");
        c.Shade(p =>
        {
            var v = p - centre;
            float r = v.Length() / 96f;
            if (r >= 1f) return null;
            float a = MathF.Atan2(v.Y, v.X);
            // The cosine goes through ten whole turns around the circle, which gives ten rays and
            // no seam where the angle jumps from pi to -pi. The number has to stay whole for that.
            float rays = 0.5f + 0.5f * MathF.Cos(a * 10f);
            // The light falls off from r = 0.2 to nothing at the canvas edge, and the gaps between
            // rays keep 35% of it. At r = 0.6 the fall-off is 0.5, so the final alpha is about
            // 0.43 on a ray and 0.15 between two.
            float k = (1f - CommonArt.SmoothStep(0.2f, 1f, r)) * (0.35f + 0.65f * rays);
            return gold.WithAlpha(0.85f * k);
        });
    }
}
