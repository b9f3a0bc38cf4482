/*
 * Paints the reward window's pictures in code and registers them by name with a SpriteLibrary.
 * Register pairs a sprite name and a canvas size with a Paint method, and that method draws onto
 * the PixelCanvas it is given. Painting goes from back to front, so the order of calls inside a
 * painter decides what stays visible. Ball, StarPoints and Flame supply shapes that several
 * pictures share, while ChestBody and ChestLid turn a chest number into a name that Register has
 * filled. Coordinates are in pixels with y growing downwards.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The reward window's pictures: the six reward icons named in Data/RewardData, the glow behind the
/// rewards, and a chest (body and lid) for each chest number.
/// </summary>
public static class RewardArt
{
    public const string Coin = "icon_coin";
    public const string Bomb = "icon_booster_bomb";
    public const string Rainbow = "icon_booster_rainbow";
    public const string Beam = "icon_booster_beam";
    public const string FireRow = "icon_booster_firerow";
    public const string GiftBox = "icon_gift_box";
    public const string Glow = "ui_reward_glow";
    public const string NoAds = "icon_no_ads";
    public const string PremiumPass = "icon_premium_pass";

    /// <summary>How many chest looks there are; later chest numbers repeat them.</summary>
    public const int ChestLooks = 6;

    /// <summary>
    /// Mid follows this size, but many painters also use fixed coordinates laid out for 128 pixels,
    /// so a new value here would shift some parts of an icon and not others.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>
    /// Wood and band colour by look, with look 1 at index 0. Register reads indexes 0 to ChestLooks
    /// - 1, so the table needs at least ChestLooks entries.
    /// </summary>
    private static readonly (string Wood, string Band)[] ChestColours =
    [
        ("#9A6432", "#C9A25A"), ("#7D8A9E", "#E3E8F0"), ("#C98A1E", "#FFE27A"),
        ("#A32A3F", "#F2C14E"), ("#1F7A5C", "#D6F5E3"), ("#5B3A9A", Palette.Yellow),
    ];

    public static string ChestBody(int number) => "chest_body_" + Look(number);

    public static string ChestLid(int number) => "chest_lid_" + Look(number);

    /// <summary>
    /// Wraps a chest number into 1..ChestLooks. Number 6 gives 6, number 7 gives (7 - 1) % 6 + 1 =
    /// 1, and zero or a negative number is raised to 1 first.
    /// </summary>
    private static int Look(int number) => ((Math.Max(1, number) - 1) % ChestLooks) + 1;

    public static void Register(SpriteLibrary sprites)
    {
        void Icon(string name, Action<PixelCanvas> paint) => sprites.Register(name, IconSize, IconSize, paint);
        Icon(Coin, PaintCoin);
        Icon(Bomb, PaintBomb);
        Icon(Rainbow, PaintRainbow);
        Icon(Beam, PaintBeam);
        Icon(FireRow, PaintFireRow);
        Icon(GiftBox, PaintGiftBox);
        Icon(NoAds, PaintNoAds);
        Icon(PremiumPass, PaintPremiumPass);
        sprites.Register(Glow, 256, 256, PaintGlow);
        for (int i = 1; i <= ChestLooks; i++)
        {
            // These variables are declared inside the loop, so the lambdas below capture the
            // colours of their own look and not those of the last pass.
            var (wood, band) = ChestColours[i - 1];
            var w = Color.FromHex(wood);
            var b = Color.FromHex(band);
            // The names built here must match the ones from ChestBody and ChestLid, or a chest
            // would ask for a sprite that was never registered.
            sprites.Register("chest_body_" + i, 200, 130, c => PaintChestBody(c, w, b));
            sprites.Register("chest_lid_" + i, 200, 90, c => PaintChestLid(c, w, b));
        }
    }

    // ---- shapes ----

    private static readonly Vector2 Mid = new(IconSize / 2f, IconSize / 2f);

    /// <summary>A glossy ball: shadow, light centre to a saturated rim, a dark outline and a highlight.</summary>
    internal static void Ball(PixelCanvas c, Vector2 centre, float r, Color col)
    {
        // The shadow comes first so that the body hides its middle. It lies 5 pixels lower, is 3
        // pixels wider than the ball and fades from 0.22 alpha at its centre to nothing at its
        // edge.
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, centre + new Vector2(0, 5)) / (r + 3);
            return d < 1 ? new Color(0, 0, 0, 0.22f * (1 - d * d)) : null;
        });
        // The light point sits up and to the left of the centre. Colour darkens with distance from
        // it and is fully dark at 1.6 radii, so the lower right looks turned away.
        var light = centre + new Vector2(-r * 0.35f, -r * 0.4f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, centre);
            // Gives a soft edge one pixel wide: cover is 1 at half a pixel inside the radius, 0.5
            // on it and 0 at half a pixel outside.
            float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (cover <= 0) return null;
            float t = Math.Clamp(Vector2.Distance(p, light) / (r * 1.6f), 0f, 1f);
            var shade = Color.Lerp(Color.Lerp(col, Color.white, 0.45f), CommonArt.Shade(col, 0.7f), t);
            // The outer three pixels blend up to 80% into a much darker shade, which draws the
            // outline without a second pass.
            float rim = CommonArt.SmoothStep(r - 3f, r, d);
            shade = Color.Lerp(shade, CommonArt.Shade(col, 0.45f), rim * 0.8f);
            return shade.WithAlpha(cover);
        });
        c.Shade(p =>
        {
            // Dividing by the two half-axes turns the highlight's ellipse into a unit circle, so d
            // < 1 tests whether the pixel is inside.
            var q = (p - (centre + new Vector2(-r * 0.32f, -r * 0.42f))) / new Vector2(r * 0.42f, r * 0.26f);
            float d = q.Length();
            return d < 1 ? Color.white.WithAlpha(0.55f * (1 - d * d)) : null;
        });
    }

    private static void PaintCoin(PixelCanvas c)
    {
        var gold = Color.FromHex("#F5C42E");
        Ball(c, Mid, 52f, gold);
        // An inner ring and an embossed star.
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, Mid);
            // The ring is full within 1.5 pixels of radius 38 and gone at 2.5 pixels. At d = 40
            // the result is 1 - (2 - 1.5) = 0.5.
            float ring = 1f - Math.Clamp(MathF.Abs(d - 38f) - 1.5f, 0f, 1f);
            return ring > 0 ? CommonArt.Shade(gold, 0.72f).WithAlpha(ring * 0.8f) : null;
        });
        var star = StarPoints(Mid + new Vector2(0, 2), 24f, 10f);
        // A darker copy 2 pixels lower goes under the star and makes it look raised.
        c.FillPolygon(star.Select(p => p + new Vector2(0, 2)).ToList(), CommonArt.Shade(gold, 0.6f).WithAlpha(0.8f));
        c.FillPolygon(star, Color.FromHex("#FFF1B0"));
    }

    /// <summary>
    /// Returns ten corners, 36 degrees apart, that alternate between the outer and inner radius.
    /// The first angle is -90 degrees, which is straight up because y grows downwards.
    /// </summary>
    internal static List<Vector2> StarPoints(Vector2 centre, float outer, float inner)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    private static void PaintBomb(PixelCanvas c)
    {
        var body = Mid + new Vector2(-4, 8);
        Ball(c, body, 44f, Color.FromHex("#2B2D36"));
        c.FillRoundedRect(body.X + 20, body.Y - 50, 22, 18, 4, Color.FromHex("#55596A"));
        c.Line(new Vector2(body.X + 32, body.Y - 48), new Vector2(body.X + 46, body.Y - 64), 5f, Color.FromHex("#C89A5A"));
        // The spark is three circles on one centre, drawn from largest to smallest so the glow
        // stays visible around the hot core.
        c.FillCircle(new Vector2(body.X + 48, body.Y - 67), 10f, Color.FromHex("#FF8A1E").WithAlpha(0.6f));
        c.FillCircle(new Vector2(body.X + 48, body.Y - 67), 6f, Color.FromHex("#FFD23A"));
        c.FillCircle(new Vector2(body.X + 48, body.Y - 67), 2.5f, Color.white);
    }

    /// <summary>
    /// The order sets the sectors of the rainbow ball: Blue starts at the right and the rest follow
    /// clockwise.
    /// </summary>
    private static readonly string[] SixColours = [Palette.Blue, Palette.Green, Palette.Red, Palette.Orange, Palette.Violet, Palette.Yellow];

    private static void PaintRainbow(PixelCanvas c)
    {
        const float r = 50f;
        // The ball is built here because Ball takes a single colour; the shadow uses the same
        // formula as Ball's.
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, Mid + new Vector2(0, 5)) / (r + 3);
            return d < 1 ? new Color(0, 0, 0, 0.22f * (1 - d * d)) : null;
        });
        c.Shade(p =>
        {
            var q = p - Mid;
            float d = q.Length();
            float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (cover <= 0) return null;
            float a = MathF.Atan2(q.Y, q.X);
            // Atan2 gives -π to π; moving the negative half up by a full turn keeps the sector
            // index from going below zero.
            if (a < 0) a += MathF.Tau;
            // A sector is 60 degrees wide, so 100 degrees gives (int)1.67 = 1, Green. The % 6
            // keeps the index in range if rounding brings the quotient to 6.
            var col = Color.FromHex(SixColours[(int)(a / (MathF.Tau / 6)) % 6]);
            col = Color.Lerp(Color.Lerp(col, Color.white, 0.25f), CommonArt.Shade(col, 0.75f), d / r);
            return col.WithAlpha(cover);
        });
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, Mid);
            // Two ramps multiplied give a band that rises from radius 47 to 48, stays full to 49.5
            // and ends at 50.5, level with the ball's soft edge.
            float ring = Math.Clamp(d - (r - 3f), 0f, 1f) * Math.Clamp(r - d + 0.5f, 0f, 1f);
            return ring > 0 ? Color.FromHex("#3A2A5A").WithAlpha(ring) : null;
        });
        c.Shade(p =>
        {
            var q = (p - (Mid + new Vector2(-16, -20))) / new Vector2(22, 13);
            float d = q.Length();
            return d < 1 ? Color.white.WithAlpha(0.55f * (1 - d * d)) : null;
        });
    }

    private static void PaintBeam(PixelCanvas c)
    {
        Ball(c, Mid, 46f, Color.FromHex("#6A3FD0"));
        var a = new Vector2(10, 104);
        var b = new Vector2(118, 24);
        // The same segment is drawn three times, wide and faint to thin and white, so the beam
        // seems to glow outwards from its core.
        c.Line(a, b, 22f, Color.FromHex("#7FE8FF").WithAlpha(0.35f));
        c.Line(a, b, 12f, Color.FromHex("#7FE8FF").WithAlpha(0.8f));
        c.Line(a, b, 5f, Color.white);
        // These sparks lie on or within a pixel of the beam's centre line; move them along with a
        // and b.
        foreach (var (p, r) in new[] { (new Vector2(36, 84), 5f), (new Vector2(92, 44), 4f), (new Vector2(64, 64), 6f) })
            c.FillCircle(p, r, Color.white.WithAlpha(0.9f));
    }

    private static void PaintFireRow(PixelCanvas c)
    {
        Ball(c, Mid, 46f, Color.FromHex("#F26A1B"));
        // Three flames in a row.
        for (int i = -1; i <= 1; i++)
        {
            var at = Mid + new Vector2(i * 28f, 10f);
            // The middle flame is taller. The bases are 28 pixels apart and 26 wide, which leaves
            // a 2 pixel gap between neighbours.
            float h = i == 0 ? 46f : 34f;
            c.FillPolygon(Flame(at, 13f, h), Color.FromHex("#FFD23A"));
            c.FillPolygon(Flame(at + new Vector2(0, 4), 6f, h * 0.55f), Color.white.WithAlpha(0.9f));
        }
    }

    /// <summary>
    /// Lists the outline in one direction so it does not cross itself: 17 points along the rounded
    /// bottom from left to right, then the right shoulder, the tip and the left shoulder. The
    /// uneven shoulders make the flame lean.
    /// </summary>
    private static List<Vector2> Flame(Vector2 baseCentre, float halfWidth, float height)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            float a = MathF.PI * t;
            pts.Add(baseCentre + new Vector2(-MathF.Cos(a) * halfWidth, MathF.Sin(a) * halfWidth * 0.6f));
        }
        pts.Add(baseCentre + new Vector2(halfWidth * 0.4f, -height * 0.5f));
        pts.Add(baseCentre + new Vector2(0, -height));
        pts.Add(baseCentre + new Vector2(-halfWidth * 0.5f, -height * 0.45f));
        return pts;
    }

    private static void PaintGiftBox(PixelCanvas c)
    {
        var red = Color.FromHex(Palette.Red);
        var ribbon = Color.FromHex(Palette.Yellow);
        // The gradient divides by 62, the box's height (118 - 56), so it runs exactly from top to
        // bottom. Change both together; the lid below does the same with 24.
        CommonArt.Shape(c, new Vector2(18, 56), new Vector2(110, 118), 10f, (p, _) =>
            Color.Lerp(Color.Lerp(red, Color.white, 0.15f), CommonArt.Shade(red, 0.75f), (p.Y - 56) / 62f), shadowBlur: 6f, shadowOffset: 4f);
        CommonArt.Shape(c, new Vector2(10, 40), new Vector2(118, 64), 8f, (p, _) =>
            Color.Lerp(Color.Lerp(red, Color.white, 0.3f), red, (p.Y - 40) / 24f));
        // Spans from the lid's top at 40 to the box's bottom at 118, so it has to be drawn after
        // both.
        c.FillRoundedRect(56, 40, 16, 78, 3, ribbon);
        c.FillRoundedRect(10, 48, 108, 8, 2, CommonArt.Shade(ribbon, 0.85f));
        // The bow: two loops and a knot.
        c.FillPolygon([new Vector2(64, 40), new Vector2(34, 14), new Vector2(28, 34)], ribbon);
        c.FillPolygon([new Vector2(64, 40), new Vector2(94, 14), new Vector2(100, 34)], ribbon);
        // The knot comes after the loops because it hides the point at (64, 40) where they meet.
        c.FillCircle(new Vector2(64, 38), 9f, CommonArt.Shade(ribbon, 0.9f));
        CommonArt.Gloss(c, new Vector2(18, 56), new Vector2(110, 118), 10f, 0.18f);
    }

    /// <summary>A little screen with a play mark, crossed out by a red ring and bar.</summary>
    private static void PaintNoAds(PixelCanvas c)
    {
        var blue = Color.FromHex(Palette.Blue);
        CommonArt.Shape(c, new Vector2(22, 30), new Vector2(106, 92), 12f, (p, _) =>
            Color.Lerp(Color.Lerp(blue, Color.white, 0.35f), CommonArt.Shade(blue, 0.8f), (p.Y - 30) / 62f), shadowBlur: 5f, shadowOffset: 3f);
        c.FillRoundedRect(30, 38, 68, 46, 6, Color.FromHex("#DCE8F7"));
        c.FillPolygon([new Vector2(56, 48), new Vector2(56, 74), new Vector2(76, 61)], blue);
        c.FillRoundedRect(52, 92, 24, 8, 2, CommonArt.Shade(blue, 0.7f));
        var red = Color.FromHex(Palette.Red);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, Mid);
            // Full between radius 47 and 55, with a one pixel ramp on either side.
            float ring = Math.Clamp(d - 46f, 0f, 1f) * Math.Clamp(56f - d, 0f, 1f);
            return ring > 0 ? red.WithAlpha(ring) : null;
        });
        // The ends are 36 × √2 ≈ 51 pixels from the middle, the centre of the ring's width, so bar
        // and ring join.
        c.Line(Mid + new Vector2(-36, -36), Mid + new Vector2(36, 36), 10f, red);
    }

    /// <summary>A golden crown on a violet ticket.</summary>
    private static void PaintPremiumPass(PixelCanvas c)
    {
        var violet = Color.FromHex(Palette.Violet);
        CommonArt.Shape(c, new Vector2(12, 34), new Vector2(116, 104), 14f, (p, _) =>
            Color.Lerp(Color.Lerp(violet, Color.white, 0.3f), CommonArt.Shade(violet, 0.75f), (p.Y - 34) / 70f), shadowBlur: 6f, shadowOffset: 4f);
        var gold = Color.FromHex("#F5C42E");
        var crown = new List<Vector2>
        {
            new(34, 88), new(30, 50), new(48, 66), new(64, 42), new(80, 66), new(98, 50), new(94, 88),
        };
        c.FillPolygon(crown.Select(p => p + new Vector2(0, 3)).ToList(), CommonArt.Shade(gold, 0.55f).WithAlpha(0.8f));
        c.FillPolygon(crown, gold);
        c.FillRoundedRect(34, 82, 60, 8, 3, CommonArt.Shade(gold, 0.8f));
        // The dots sit on the crown's three peaks: y is 42 for the middle one and 50 for the outer
        // two. Keep them in step with the crown's points.
        foreach (var x in new[] { 30f, 64f, 98f }) c.FillCircle(new Vector2(x, x == 64f ? 42f : 50f), 5f, Color.FromHex("#FFF1B0"));
        CommonArt.Gloss(c, new Vector2(12, 34), new Vector2(116, 104), 14f, 0.15f);
    }

    /// <summary>Soft rays around a light centre.</summary>
    private static void PaintGlow(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f;
        var warm = Color.FromHex("#FFC83D");
        c.Shade(p =>
        {
            var q = p - mid;
            float d = q.Length() / r;
            if (d >= 1f) return null;
            float a = MathF.Atan2(q.Y, q.X);
            // The cosine peaks twelve times in a turn, giving twelve rays, and it meets itself
            // without a seam where Atan2 jumps from π to -π.
            float rays = 0.5f + 0.5f * MathF.Cos(a * 12f);
            float fall = 1f - CommonArt.SmoothStep(0f, 1f, d);
            // Rays fade in between 0.1 and 0.4 of the radius so they don't pinch together in the
            // middle, where alpha is 0.3 + 0.5 = 0.8. Halfway out it is 0.45 on a ray and 0.15
            // between rays. The falloff reaches zero at the rim, so the square canvas never shows.
            float alpha = fall * (0.3f + 0.6f * rays * CommonArt.SmoothStep(0.1f, 0.4f, d)) + 0.5f * (1f - CommonArt.SmoothStep(0f, 0.4f, d));
            return warm.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        });
    }

    private static void PaintChestBody(PixelCanvas c, Color wood, Color band)
    {
        var min = new Vector2(10, 6);
        var max = new Vector2(c.Width - 10, c.Height - 12);
        CommonArt.Shape(c, min, max, 12f, (p, _) =>
        {
            float t = (p.Y - min.Y) / (max.Y - min.Y);
            // Planks: a darker line every fifth of the height.
            float plank = MathF.Abs(((p.Y - min.Y) / ((max.Y - min.Y) / 4f)) % 1f - 0.5f);
            var col = Color.Lerp(Color.Lerp(wood, Color.white, 0.12f), CommonArt.Shade(wood, 0.7f), t);
            // The plank value repeats each quarter of the height and passes 0.46 only close to a
            // boundary. With a height of 112 that makes lines about 2 pixels wide, 28 pixels
            // apart.
            return plank > 0.46f ? CommonArt.Shade(col, 0.8f) : col;
        }, shadowBlur: 8f, shadowOffset: 5f);
        // On the 200 pixel canvas the bands start at x = 32 and 150. PaintChestLid reaches the
        // same positions from its own margins, so the straps line up when the lid sits on the
        // body.
        foreach (float x in new[] { min.X + 22, max.X - 40 })
            c.FillRoundedRect(x, min.Y, 18, max.Y - min.Y, 3, band);
        // The lock.
        var lockMid = new Vector2(c.Width / 2f, min.Y + 18);
        c.FillRoundedRect(lockMid.X - 16, lockMid.Y - 14, 32, 34, 6, band);
        c.FillCircle(lockMid + new Vector2(0, 2), 5f, CommonArt.Shade(wood, 0.4f));
        // The slot starts at the middle of the round hole and runs down from it, so the two merge
        // into one keyhole.
        c.FillRoundedRect(lockMid.X - 2, lockMid.Y + 2, 4, 10, 1, CommonArt.Shade(wood, 0.4f));
    }

    private static void PaintChestLid(PixelCanvas c, Color wood, Color band)
    {
        var min = new Vector2(8, 8);
        var max = new Vector2(c.Width - 8, c.Height - 4);
        CommonArt.Shape(c, min, max, 36f, (p, _) =>
        {
            float t = (p.Y - min.Y) / (max.Y - min.Y);
            return Color.Lerp(Color.Lerp(wood, Color.white, 0.25f), CommonArt.Shade(wood, 0.85f), t);
        }, shadowBlur: 4f, shadowOffset: 2f);
        foreach (float x in new[] { min.X + 24, max.X - 42 })
            c.FillRoundedRect(x, min.Y + 4, 18, max.Y - min.Y - 4, 3, band);
        // The rim is drawn after the straps to cover their lower ends.
        c.FillRoundedRect(min.X, max.Y - 12, max.X - min.X, 12, 4, CommonArt.Shade(band, 0.85f));
        CommonArt.Gloss(c, min, max, 36f, 0.22f);
    }
}
