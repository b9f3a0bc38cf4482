/*
 * Registers the chest, gift box, bonus ball and spark sprites, each with a fixed size and a
 * painter that draws it from simple shapes. Coordinates are pixels of that sprite with y growing
 * downward, so a change of size in Register means reworking the numbers in its painter. Shapes are
 * laid back to front, and later ones hide parts of earlier ones. Both chest pictures share Body
 * and Badge on canvases of one size, so the chest's lower part stays put when one replaces the
 * other.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The star chest's window (the blue chest of the map, shut and open), the gift box of the
/// end of a level (box and lid), and the comeback bonus ball with its spark.
/// </summary>
public static class ChestArt
{
    public const string ChestClosed = "star_chest_closed";
    public const string ChestOpened = "star_chest_opened";
    public const string GiftBoxBody = "gift_box_body";
    public const string GiftBoxLid = "gift_box_lid";
    public const string BonusBall = "icon_bonus_ball";
    public const string Spark = "fx_spark";

    private static readonly Color Wood = Color.FromHex("#3C5FC4");
    private static readonly Color Gold = Color.FromHex("#F5C542");
    private static readonly Color Ribbon = Color.FromHex(Palette.Red);
    private static readonly Color Paper = Color.FromHex(Palette.Green);

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(ChestClosed, 320, 280, PaintClosed);
        sprites.Register(ChestOpened, 320, 280, PaintOpened);
        sprites.Register(GiftBoxBody, 240, 180, PaintBoxBody);
        sprites.Register(GiftBoxLid, 264, 90, PaintBoxLid);
        sprites.Register(BonusBall, 128, 128, PaintBonusBall);
        sprites.Register(Spark, 48, 48, PaintSpark);
    }

    // ---- the star chest ----

    private static void Body(PixelCanvas c)
    {
        // The darker shape is wider and lower than the front painted over it, so it shows as 4
        // pixels at the sides and 12 below.
        c.FillRoundedRect(28, 128, 264, 140, 20, CommonArt.Shade(Wood, 0.6f));
        c.FillRoundedRect(32, 124, 256, 132, 20, Wood);
        // Gloss takes two opposite corners, not a corner and a size as FillRoundedRect does: (288,
        // 256) is 32 + 256 and 124 + 132.
        CommonArt.Gloss(c, new Vector2(32, 124), new Vector2(288, 256), 20f, 0.12f);
        c.FillRoundedRect(72, 124, 24, 132, 4, Gold);
        c.FillRoundedRect(224, 124, 24, 132, 4, Gold);
    }

    private static void PaintClosed(PixelCanvas c)
    {
        Body(c);
        c.FillRoundedRect(20, 52, 280, 88, 36, CommonArt.Shade(Wood, 0.75f));
        c.FillRoundedRect(24, 48, 272, 80, 36, Color.Lerp(Wood, Color.white, 0.2f));
        c.FillRoundedRect(20, 116, 280, 20, 6, Gold);
        // The same x and width as the straps in Body, so each strap runs unbroken from the lid
        // down to the base.
        c.FillRoundedRect(72, 48, 24, 88, 4, Gold);
        c.FillRoundedRect(224, 48, 24, 88, 4, Gold);
        Badge(c, new Vector2(160, 144));
        // Painted last so the sheen lies over the lid's straps and the top of the badge as well.
        CommonArt.Gloss(c, new Vector2(24, 48), new Vector2(296, 128), 36f, 0.25f);
    }

    private static void PaintOpened(PixelCanvas c)
    {
        // The lid thrown back behind the opening.
        c.FillPolygon([new(34, 96), new(286, 96), new(262, 20), new(58, 20)], CommonArt.Shade(Wood, 0.55f));
        // A smaller, lighter shape inside the dark one leaves a rim. Both narrow towards the top,
        // which makes the lid look tilted away.
        c.FillPolygon([new(40, 92), new(280, 92), new(258, 26), new(62, 26)], CommonArt.Shade(Wood, 0.8f));
        c.FillPolygon([new(82, 92), new(102, 92), new(96, 26), new(80, 26)], CommonArt.Shade(Gold, 0.8f));
        c.FillPolygon([new(218, 92), new(238, 92), new(240, 26), new(224, 26)], CommonArt.Shade(Gold, 0.8f));
        // The glowing inside.
        c.FillRoundedRect(30, 92, 260, 56, 18, CommonArt.Shade(Wood, 0.4f));
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, new Vector2(160, 118)) / 130f;
            // Limits the round glow to the box of the opening; without it, light would spill over
            // the lid and past the chest's sides.
            if (p.Y < 96 || p.Y > 146 || p.X < 36 || p.X > 284 || d >= 1f) return null;
            return Color.Lerp(Color.FromHex("#FFF6C8"), Gold, d).WithAlpha(1f - d * 0.5f);
        });
        foreach (var (at, r) in new[] { (new Vector2(110, 112), 12f), (new Vector2(160, 104), 16f), (new Vector2(208, 114), 11f) })
            c.FillPolygon(RewardArt.StarPoints(at, r, r * 0.45f), Color.white);
        // The front goes on after the glow and stars, so with the gold rim it hides everything
        // inside from y 116 down and the stars seem to sit in the chest.
        Body(c);
        c.FillRoundedRect(20, 116, 280, 20, 6, Gold);
        // Sits 6 pixels lower than on the shut chest: its gold disc then starts at y 118, below
        // the rim's top at y 116, and stays out of the opening.
        Badge(c, new Vector2(160, 150));
    }

    private static void Badge(PixelCanvas c, Vector2 at)
    {
        // Moved 3 pixels down and 2 wider, this disc shows mostly as a 5 pixel shadow under the
        // badge.
        c.FillCircle(at + new Vector2(0, 3), 34f, CommonArt.Shade(Gold, 0.65f));
        c.FillCircle(at, 32f, Gold);
        c.FillPolygon(RewardArt.StarPoints(at, 24f, 10f), Color.white);
    }

    // ---- the gift box ----

    private static void PaintBoxBody(PixelCanvas c)
    {
        CommonArt.Body(c, new Vector2(14, 8), new Vector2(226, 170), 14f, Color.Lerp(Paper, Color.white, 0.2f), CommonArt.Shade(Paper, 0.7f), 6f, 4f);
        // The ribbon is centred at x 120 of 240, and the lid's, equally wide, at 132 of 264, so
        // they line up when both sprites share a centre and scale.
        c.FillRoundedRect(102, 8, 36, 162, 4, Ribbon);
        c.FillRoundedRect(108, 8, 8, 162, 3, Color.white.WithAlpha(0.35f));
        CommonArt.Gloss(c, new Vector2(14, 8), new Vector2(226, 170), 14f, 0.18f);
    }

    private static void PaintBoxLid(PixelCanvas c)
    {
        // The bow on top, then the lid band.
        c.FillCircle(new Vector2(104, 24), 20f, CommonArt.Shade(Ribbon, 0.75f));
        c.FillCircle(new Vector2(160, 24), 20f, CommonArt.Shade(Ribbon, 0.75f));
        c.FillCircle(new Vector2(104, 22), 16f, Ribbon);
        c.FillCircle(new Vector2(160, 22), 16f, Ribbon);
        CommonArt.Body(c, new Vector2(8, 36), new Vector2(256, 86), 12f, Color.Lerp(Paper, Color.white, 0.3f), CommonArt.Shade(Paper, 0.8f), 4f, 3f);
        c.FillRoundedRect(114, 36, 36, 50, 4, Ribbon);
        // The knot spans x 119 to 145, closing the gap between the loops' bright parts, which end
        // at x 120 and 144.
        c.FillCircle(new Vector2(132, 30), 13f, CommonArt.Shade(Ribbon, 0.85f));
        CommonArt.Gloss(c, new Vector2(8, 36), new Vector2(256, 86), 12f, 0.22f);
    }

    // ---- the bonus ball ----

    private static void PaintBonusBall(PixelCanvas c)
    {
        RewardArt.Ball(c, new Vector2(64, 66), 50f, Color.FromHex(Palette.Blue));
        // Two bars, each 52 by 16 and centred on the ball at (64, 66), form a plus sign.
        c.FillRoundedRect(56, 40, 16, 52, 5, Color.white);
        c.FillRoundedRect(38, 58, 52, 16, 5, Color.white);
    }

    private static void PaintSpark(PixelCanvas c)
    {
        var mid = new Vector2(24, 24);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid) / 24f;
            // The glow fades to nothing at the sprite's edge, so no square outline shows; halfway
            // out, alpha is 0.5 to the power 1.6, about 0.33. The test on d also keeps a negative
            // base out of Pow, which would give NaN.
            return d < 1f ? Color.FromHex("#FFF1B0").WithAlpha(MathF.Pow(1f - d, 1.6f)) : null;
        });
        c.FillPolygon(RewardArt.StarPoints(mid, 16f, 5f), Color.white);
    }
}
