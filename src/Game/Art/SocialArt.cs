/*
 * Paints the social pages' trophy button, attention marker, calendar and cups, and registers them
 * with the sprite library. Register is the way in, and it also calls AvatarArt and LeaderboardArt
 * so that a single call covers their sprites too. Cup is the shared piece: it serves both the
 * stand-alone cups and the trophy button, with its size and metal passed in. Painters work from
 * back to front, so later calls cover earlier ones.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;

namespace Tessaril.Game.Art;

/// <summary>
/// The pictures of the social pages: the trophy button with its marker, the achievement icons, the
/// leaderboard's cups, tabs and rows, the avatar frame and tick, and the twelve avatars.
/// </summary>
public static class SocialArt
{
    public const string TrophyButton = "ui_button_trophy";
    public const string Flag = "ui_flag_attention";
    public const string Calendar = "icon_calendar";
    public const string CupGold = "ui_cup_gold";
    public const string CupSilver = "ui_cup_silver";

    public static readonly Color Gold = Color.FromHex("#F5C42E");
    public static readonly Color Silver = Color.FromHex("#C9D3E0");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(TrophyButton, 112, 112, PaintTrophyButton);
        sprites.Register(Flag, 48, 48, PaintFlag);
        sprites.Register(Calendar, 128, 128, PaintCalendar);
        // At size 40 the handles reach about 39 pixels to either side of the centre, which fits
        // the 48 pixels available.
        sprites.Register(CupGold, 96, 96, c => Cup(c, new Vector2(48, 50), 40f, Gold));
        sprites.Register(CupSilver, 96, 96, c => Cup(c, new Vector2(48, 50), 40f, Silver));
        AvatarArt.Register(sprites);
        LeaderboardArt.Register(sprites);
    }

    /// <summary>A blue round button carrying a gold cup.</summary>
    private static void PaintTrophyButton(PixelCanvas c)
    {
        float w = c.Width;
        // Both sides come to 0.84 of the width, so a corner radius of half that makes a circle.
        // The height is taken from the width too, so the canvas must be square.
        var min = new Vector2(w * 0.08f, w * 0.06f);
        var max = new Vector2(w * 0.92f, w * 0.9f);
        float r = (max.X - min.X) / 2f;
        var blue = WindowArt.ButtonBlue;
        // The same circle, darker and 4 pixels lower, is drawn first; the body then leaves only
        // its bottom crescent visible as the button's lip.
        CommonArt.Shape(c, min + new Vector2(0, 4), max + new Vector2(0, 4), r, (_, _) => CommonArt.Shade(blue, 0.6f), shadowBlur: 5f, shadowOffset: 2f);
        CommonArt.Body(c, min, max, r, Color.Lerp(blue, Color.white, 0.3f), blue, 0f, 0f);
        Cup(c, (min + max) / 2f + new Vector2(0, 2), r * 0.62f, Gold);
        CommonArt.Gloss(c, min, max, r, 0.2f);
    }

    /// <summary>A cup of the given metal: bowl, two handles, stem and base, shaded from the upper left.</summary>
    internal static void Cup(PixelCanvas c, Vector2 centre, float size, Color metal)
    {
        var light = Color.Lerp(metal, Color.white, 0.55f);
        var dark = CommonArt.Shade(metal, 0.62f);
        var outline = CommonArt.Shade(metal, 0.42f);
        // The large measures are fractions of size, so the cup keeps its proportions at any scale,
        // while outline widths are fixed in pixels.
        var bowlTop = centre + new Vector2(0, -size * 0.78f);
        float bowlW = size * 0.72f, bowlH = size * 0.95f;
        // Handles: rings beside the bowl.
        foreach (float side in new[] { -1f, 1f })
        {
            // The ring's centre lies just inside the bowl's edge, so the bowl, painted later,
            // hides the inner half and leaves a handle.
            var h = bowlTop + new Vector2(side * bowlW * 0.95f, bowlH * 0.32f);
            float ro = size * 0.3f, ri = size * 0.17f;
            c.Shade(p =>
            {
                float d = Vector2.Distance(p, h);
                float cover = Math.Clamp(ro - d + 0.5f, 0f, 1f) * Math.Clamp(d - ri + 0.5f, 0f, 1f);
                if (cover <= 0f) return null;
                // Pixels within 2.2 of either edge take the outline colour. At size 40 the ring is
                // 5.2 pixels thick and keeps a thin metal core; on the trophy button it is about
                // 3.8, so the whole handle is outline.
                bool edge = d > ro - 2.2f || d < ri + 2.2f;
                return (edge ? outline : Color.Lerp(metal, dark, 0.3f)).WithAlpha(cover);
            });
        }
        // Bowl: a half ellipse under a flat rim.
        c.Shade(p =>
        {
            var q = (p - bowlTop) / new Vector2(bowlW, bowlH);
            // Cutting away the half above the rim line leaves the lower half of the ellipse as the
            // bowl.
            if (q.Y < 0f) return null;
            float d = q.Length();
            // d is relative to the ellipse, so multiplying by bowlW turns the distance to the edge
            // into pixels. This is exact sideways and approximate towards the bottom.
            float cover = Math.Clamp((1f - d) * bowlW + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            float t = Math.Clamp((q.X + 1f) / 2f, 0f, 1f);
            // Shading depends on the horizontal position alone: light on the left, dark on the
            // right.
            var col = Color.Lerp(light, dark, CommonArt.SmoothStep(0.15f, 0.95f, t));
            if (d > 1f - 2.4f / bowlW) col = outline;
            return col.WithAlpha(cover);
        });
        c.FillRoundedRect(bowlTop.X - bowlW - 2, bowlTop.Y - size * 0.08f, bowlW * 2 + 4, size * 0.16f, size * 0.06f, outline);
        c.FillRoundedRect(bowlTop.X - bowlW, bowlTop.Y - size * 0.05f, bowlW * 2, size * 0.1f, size * 0.04f, light);
        // Stem and base.
        float stemTop = bowlTop.Y + bowlH * 0.92f, stemBottom = centre.Y + size * 0.55f;
        // The stem starts at 92% of the bowl's depth, overlapping its tip so that no gap shows
        // between them.
        c.FillRoundedRect(centre.X - size * 0.12f, stemTop, size * 0.24f, stemBottom - stemTop, 2f, outline);
        c.FillRoundedRect(centre.X - size * 0.08f, stemTop, size * 0.16f, stemBottom - stemTop, 2f, metal);
        c.FillRoundedRect(centre.X - size * 0.5f, stemBottom - 2f, size, size * 0.24f, size * 0.07f, outline);
        c.FillRoundedRect(centre.X - size * 0.46f, stemBottom, size * 0.92f, size * 0.17f, size * 0.05f, Color.Lerp(metal, dark, 0.2f));
        // A star on the bowl.
        var star = RewardArt.StarPoints(bowlTop + new Vector2(0, bowlH * 0.42f), size * 0.26f, size * 0.11f);
        c.FillPolygon(star, light);
    }

    /// <summary>A red dot with a white exclamation mark: something waits to be taken.</summary>
    private static void PaintFlag(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f - 3f;
        // The dark disc ends exactly at the canvas's lower edge: 24 + 1.5 + 22.5 = 48. A larger
        // radius or offset would be cut off.
        c.FillCircle(mid + new Vector2(0, 1.5f), r + 1.5f, CommonArt.Shade(WindowArt.ButtonRed, 0.55f));
        c.FillCircle(mid, r, WindowArt.ButtonRed);
        c.FillCircle(mid + new Vector2(-r * 0.3f, -r * 0.35f), r * 0.35f, Color.white.WithAlpha(0.25f));
        c.Line(mid + new Vector2(0, -r * 0.55f), mid + new Vector2(0, r * 0.15f), r * 0.3f, Color.white);
        c.FillCircle(mid + new Vector2(0, r * 0.5f), r * 0.17f, Color.white);
    }

    /// <summary>A day sheet with a red header, two rings and a tick: days in a row.</summary>
    private static void PaintCalendar(PixelCanvas c)
    {
        var min = new Vector2(16, 22);
        var max = new Vector2(112, 116);
        CommonArt.Body(c, min, max, 14f, Color.white, Color.FromHex("#DCE8F7"), 5f, 3f);
        CommonArt.Shape(c, min, new Vector2(max.X, min.Y + 28), 14f, (p, _) => Color.Lerp(WindowArt.ButtonRed, CommonArt.Shade(WindowArt.ButtonRed, 0.8f), (p.Y - min.Y) / 28f));
        // Squares off the header's rounded lower corners. Its colour equals the end of the
        // header's gradient, so the two merge at the bottom.
        c.FillRoundedRect(min.X, min.Y + 16, max.X - min.X, 12, 0f, CommonArt.Shade(WindowArt.ButtonRed, 0.8f));
        foreach (float x in new[] { 42f, 86f })
        {
            c.FillRoundedRect(x - 5, 12, 10, 24, 5, CommonArt.TextOutline);
            c.FillRoundedRect(x - 3, 14, 6, 20, 3, Color.FromHex("#C9D3E0"));
        }
        var green = CommonArt.ButtonGreen;
        // Both dark strokes come before both green ones. Finishing one stroke at a time would lay
        // the second stroke's shadow over the first stroke's green at the corner.
        c.Line(new Vector2(42, 80), new Vector2(58, 96), 11f, CommonArt.Shade(green, 0.7f));
        c.Line(new Vector2(58, 96), new Vector2(88, 62), 11f, CommonArt.Shade(green, 0.7f));
        c.Line(new Vector2(42, 78), new Vector2(58, 94), 8f, green);
        c.Line(new Vector2(58, 94), new Vector2(88, 60), 8f, green);
    }
}
