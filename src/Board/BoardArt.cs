/*
 * Draws the board's pictures in code and hands them to the sprite library as named painters, and
 * holds the colours they share. RegisterAll pairs each name with a painter that works on a
 * PixelCanvas from back to front, so later calls cover earlier ones and their order matters. Many
 * painters start with Sphere and add marks, lines and rings in pixels around the centre C, with y
 * growing downwards. Smooth shapes come from Shade callbacks that return a colour for a point, or
 * null to leave it alone; the symbols come from inside-or-outside tests that Fill samples and
 * turns into coverage.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;

namespace Tessaril.Game.Board;

/// <summary>
/// The game's six colours, written once: the bubbles wear them in catalogue order, and the avatars,
/// windows, buttons and effects draw with them too.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Kept as hex text because a const cannot hold a Color; the painters below parse it with
    /// Color.FromHex.
    /// </summary>
    public const string Blue = "#2F7BEA";
    public const string Green = "#3BBF4A";
    public const string Red = "#E8413C";
    public const string Orange = "#F39A1E";
    public const string Violet = "#9B4FD9";
    public const string Yellow = "#F5D22E";
}

/// <summary>
/// Paints the board's sprites: glossy bubbles with a white symbol per colour, the blockers, marks,
/// boosters, overlays, selectors, burst effects and backgrounds. Sprites are 64 px for 2R = 0.64.
/// </summary>
public static class BoardArt
{
    public const int Size = 64;
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// A value with no arm of its own in SymbolShape is drawn as a star, so a new symbol needs an
    /// arm there.
    /// </summary>
    public enum Symbol { Drop, Leaf, Heart, Sun, Moon, Star }

    /// <summary>The laser's beam, drawn from its foot upwards.</summary>
    public const string LaserBeamSprite = "fx_laser_beam";

    /// <summary>The small fish a collected target sets swimming.</summary>
    public const string FishSprite = "fx_fish";

    /// <summary>The anchor of anchor levels, drawn apart from every blocker.</summary>
    public const string AnchorSprite = "anchor";

    /// <summary>The six colours in catalogue order (Blue 10 .. Yellow 15).</summary>
    public static readonly (string name, string hex, Symbol symbol)[] Colours =
    {
        ("blue", Palette.Blue, Symbol.Drop),
        ("green", Palette.Green, Symbol.Leaf),
        ("red", Palette.Red, Symbol.Heart),
        ("orange", Palette.Orange, Symbol.Sun),
        ("violet", Palette.Violet, Symbol.Moon),
        ("yellow", Palette.Yellow, Symbol.Star),
    };

    private static readonly Color White = Color.white;

    /// <summary>Registers every board sprite by the names the catalogue uses.</summary>
    public static void RegisterAll(SpriteLibrary lib)
    {
        // Gives a sprite the common square size and scale. The laser beam and the backgrounds call
        // Register themselves because their sizes differ.
        void Reg(string name, Action<PixelCanvas> p) => lib.Register(name, Size, Size, p, PixelsPerUnit);

        // The painters below are closures over name, hex, sym and col. A foreach makes these
        // afresh on each turn, so each painter keeps its own colour.
        foreach (var (name, hex, sym) in Colours)
        {
            var col = Color.FromHex(hex);
            Reg("bubble_" + name, c => { Sphere(c, col); SymbolMark(c, sym, col, 0, 0, 0.42f); });
            Reg("ghost_" + name, c => Ghost(c, col, sym, 0.62f));
            Reg("ghost_grey_" + name, c => Ghost(c, Grey, sym, 0.45f));
            Reg("minus_" + name, c => SignBubble(c, col, sym, plus: false));
            Reg("plus_" + name, c => SignBubble(c, col, sym, plus: true));
            Reg("duo_" + name, c => DuoHalf(c, col, sym));
            Reg("fx_burst_" + name, c => Burst(c, col));
        }
        Reg("bubble_ice", Ice);
        Reg("steel", Steel);
        Reg(AnchorSprite, Anchor);
        Reg("cloud", Cloud);
        Reg("blackhole", c => Hole(c, Color.FromHex("#6A2FB8")));
        Reg("blackhole2", c => { Hole(c, Color.FromHex("#B8327A")); Ring(c, Color.FromHex("#FFB0D8"), 27, 1.5f); });
        Reg("blackhole2_grey", c => { Hole(c, Grey); Ring(c, Color.FromHex("#C8C8C8"), 27, 1.5f); });
        for (int stage = 0; stage <= 2; stage++)
        {
            // A for loop has one variable for all its turns, so a painter that captured stage and
            // ran after the loop would see 3. The copy fixes the value for each painter.
            int s = stage;
            Reg("wood_" + s, c => Wood(c, s));
        }
        Reg("stone", Stone);
        Reg("qmark_base", c => Sphere(c, Color.FromHex("#D9D9E6")));
        Reg("qmark_sign", QuestionSign);
        Reg("paint_mark", PaintMark);
        Reg("random_mark", RandomMark);
        // Registers the name with a painter that draws nothing.
        Reg("reserved", _ => { });
        Reg("grid_cell", c => Ring(c, new Color(1, 1, 1, 0.15f), 29, 1f));
        Reg("selector_free", SelectorFree);
        Reg("selector_equal", c => { Ring(c, new Color(1, 1, 1, 0.9f), 30, 3f); Ring(c, new Color(1, 1, 0.6f, 0.5f), 27, 2f); });

        Reg("booster_bomb", BoosterBomb);
        Reg("booster_multi", BoosterMulti);
        Reg("booster_row", BoosterRow);
        Reg("booster_laser", BoosterLaser);
        // Drawn stretched along the laser's path from its foot.
        lib.Register(LaserBeamSprite, 32, 64, LaserBeam, PixelsPerUnit, new Vector2(0.5f, 0f));
        Reg("overlay_star", OverlayStar);
        Reg("overlay_gem", OverlayGem);

        Reg("fx_burst_ice", c => Burst(c, Color.FromHex("#CFEFFF")));
        Reg("fx_burst_grey", c => Burst(c, Color.FromHex("#A0A0A8")));
        Reg("fx_burst_wood", c => Burst(c, Color.FromHex("#9A6432")));
        Reg("fx_burst_paint", c => { Burst(c, Color.FromHex(Palette.Red)); Burst(c, Color.FromHex(Palette.Blue)); });
        Reg("fx_puff", c => { Burst(c, White); Cloud(c); });
        Reg("fx_text_minus", c => SignText(c, plus: false));
        Reg("fx_text_plus", c => SignText(c, plus: true));
        Reg(FishSprite, Fish);

        for (int i = 0; i < Backgrounds.Length; i++)
        {
            // Unpacked inside the loop body, so each painter captures its own three colours and
            // not the loop counter.
            var (top, bottom, glow) = Backgrounds[i];
            // 360 by 640 px at 50 px per unit makes a background 7.2 by 12.8 units.
            lib.Register("bg_" + i, 360, 640, c => Background(c, Color.FromHex(top), Color.FromHex(bottom), Color.FromHex(glow)), 50f);
        }
    }

    private static readonly (string top, string bottom, string glow)[] Backgrounds =
    {
        ("#1B2A4E", "#3D6BA8", "#9CC8FF"),
        ("#2A1B4E", "#7A4FA8", "#F0B8FF"),
        ("#123B3A", "#2F8F7A", "#B8FFE6"),
    };

    private static readonly Color Grey = Color.FromHex("#9A9AA4");

    // ---- shapes ----

    private const float C = Size / 2f;
    /// <summary>
    /// Radius of a bubble in pixels. With C = 32 it leaves 3 px free at the left and right for the
    /// soft edge and the shadow.
    /// </summary>
    private const float R = 29f;

    private static Color Lighten(Color c, float t) => Color.Lerp(c, White, t);
    /// <summary>
    /// The alpha of c is put back after the blend, so darkening a translucent colour leaves it as
    /// translucent as before. Lighten keeps whatever alpha the blend gives.
    /// </summary>
    private static Color Darken(Color c, float t) => Color.Lerp(c, Color.black, t).WithAlpha(c.a);

    /// <summary>
    /// Eased step: 0 at or below e0, 1 at or above e1, and flat at both ends so that shading shows
    /// no hard line. For example Smooth(0, 1, 0.25) = 0.0625 * 2.5, about 0.16. The two edges must
    /// differ, since their difference is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Glossy sphere: shadow, light-centre gradient to a saturated rim, dark outline, highlight.</summary>
    public static void Sphere(PixelCanvas c, Color col, float alpha = 1f, float radius = R)
    {
        // The shadow sits 3 px below the middle and is drawn first, so the body covers most of it.
        // It does not take the alpha parameter: a faded sphere keeps a full shadow.
        var shadowC = new Vector2(C, C + 3);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, shadowC) / (radius + 1.5f);
            return d < 1 ? new Color(0, 0, 0, 0.18f * (1 - d * d)) : null;
        });
        // The light point lies up and to the left of the middle; colour runs from the light tone
        // there to the dark rim tone 1.25 radii away.
        var light = new Vector2(C - radius * 0.35f, C - radius * 0.4f);
        var centre = Lighten(col, 0.55f);
        var rim = Darken(col, 0.22f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, new Vector2(C, C - 1));
            // Coverage falls from 1 to 0 over the one pixel centred on the rim: half a pixel
            // inside gives 1, on the rim 0.5, half a pixel outside 0. This is what smooths the
            // edge.
            float cov = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            if (cov <= 0) return null;
            float t = Smooth(0f, 1.25f, Vector2.Distance(p, light) / radius);
            var k = Color.Lerp(centre, rim, t);
            // The outline fades in from 3 px inside the rim and is at full strength half a pixel
            // inside it, before the coverage begins to drop.
            float edge = Smooth(radius - 3f, radius - 0.5f, d);
            k = Color.Lerp(k, Darken(col, 0.5f), edge);
            return k.WithAlpha(cov * alpha);
        });
        var hl = new Vector2(C - radius * 0.38f, C - radius * 0.45f);
        c.Shade(p =>
        {
            // Dividing the offset by the two half-axes turns the flat highlight into a unit
            // circle, so d < 1 means inside. At radius 29 it is about 9.9 px wide and 6.4 px high
            // to each side.
            var q = (p - hl) / new Vector2(radius * 0.34f, radius * 0.22f);
            float d = q.Length();
            return d < 1 ? new Color(1, 1, 1, 0.6f * alpha * (1 - Smooth(0.3f, 1f, d))) : null;
        });
    }

    private static void Ring(PixelCanvas c, Color col, float radius, float width)
    {
        c.Shade(p =>
        {
            // Distance from the ring's middle line, so the same test serves its inner and outer
            // edge.
            float d = MathF.Abs(Vector2.Distance(p, new Vector2(C, C)) - radius);
            // Full strength up to half a pixel short of each edge and none half a pixel beyond. A
            // ring of width 1 is at full strength only on its middle line.
            float cov = Math.Clamp(width / 2 - d + 0.5f, 0f, 1f);
            return cov > 0 ? col.WithAlpha(col.a * cov) : null;
        });
    }

    /// <summary>Fills a shape given as a test in unit coordinates (-1..1, y down), 4x4 supersampled.</summary>
    private static void Fill(PixelCanvas c, Func<float, float, bool> inside, Color col, float cx, float cy, float half)
    {
        // The box is cut to the canvas and reaches 2 px past half on each side, because a shape
        // grown by Dilate can pass the unit square. SymbolMark at scale 0.42 has half = 12.18, and
        // its growth of 0.14 adds about 1.7 px.
        int x0 = (int)MathF.Max(0, cx - half - 2), x1 = (int)MathF.Min(c.Width, cx + half + 2);
        int y0 = (int)MathF.Max(0, cy - half - 2), y1 = (int)MathF.Min(c.Height, cy + half + 2);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int hit = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // The samples sit at 1/8, 3/8, 5/8 and 7/8 of the pixel both ways. Taking
                        // off the centre and dividing by half brings them into the shape's own
                        // units.
                        float u = (x + (sx + 0.5f) / 4f - cx) / half, v = (y + (sy + 0.5f) / 4f - cy) / half;
                        if (inside(u, v)) hit++;
                    }
                // The share of samples inside becomes the blend strength: 8 hits of 16 lay the
                // colour on at half strength. Pixels with no hit are left alone.
                if (hit > 0) c.Blend(x, y, col, hit / 16f);
            }
    }

    /// <summary>
    /// Grows a shape by about r, in the shape's own units. A point counts as inside when it, or one
    /// of eight points at distance r around it, is inside the given shape; a point far outside
    /// therefore costs nine tests.
    /// </summary>
    private static Func<float, float, bool> Dilate(Func<float, float, bool> f, float r) => (u, v) =>
    {
        if (f(u, v)) return true;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            if (f(u + r * MathF.Cos(a), v + r * MathF.Sin(a))) return true;
        }
        return false;
    };

    private static bool InCircle(float u, float v, float x, float y, float r) => (u - x) * (u - x) + (v - y) * (v - y) <= r * r;

    /// <summary>
    /// Gives the inside test of a symbol in unit coordinates for Fill and Dilate. The drop is a
    /// circle under a triangle whose half-width reaches 0.55, the circle's radius, at the circle's
    /// centre line v = 0.3. The heart is two circles over a triangle that narrows to a point at v =
    /// 0.82. The moon is a disc with a smaller disc, moved up and right, cut out of it.
    /// </summary>
    public static Func<float, float, bool> SymbolShape(Symbol s) => s switch
    {
        Symbol.Drop => (u, v) => InCircle(u, v, 0, 0.3f, 0.55f) || (v >= -0.9f && v <= 0.3f && MathF.Abs(u) <= (v + 0.9f) / 1.2f * 0.55f),
        Symbol.Leaf => LeafTest,
        Symbol.Heart => (u, v) => InCircle(u, v, -0.34f, -0.22f, 0.4f) || InCircle(u, v, 0.34f, -0.22f, 0.4f)
                                  || (v >= -0.12f && v <= 0.82f && MathF.Abs(u) <= 0.72f * (0.82f - v) / 0.94f),
        Symbol.Sun => SunTest,
        Symbol.Moon => (u, v) => InCircle(u, v, 0, 0, 0.78f) && !InCircle(u, v, 0.4f, -0.22f, 0.62f),
        _ => StarTest(0.95f, 0.42f),
    };

    private static bool LeafTest(float u, float v)
    {
        // Turns the axes by 45 degrees: p runs along the leaf towards the upper right and q across
        // it.
        float p = (u - v) * 0.7071f, q = (u + v) * 0.7071f;
        // The half-width is 0.42 in the middle and shrinks to 0 at the tips; 0.7225 is 0.85
        // squared, so the curve closes just where p reaches its limit.
        bool lens = MathF.Abs(p) <= 0.85f && MathF.Abs(q) <= 0.42f * (1 - p * p / 0.7225f);
        // The stem starts at 0.6, inside the blade, so no gap shows between the two.
        bool stem = p > 0.6f && p < 1.05f && MathF.Abs(q) < 0.08f;
        return lens || stem;
    }

    private static bool SunTest(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d <= 0.45f) return true;
        // The empty band from 0.45 to 0.6 parts the disc from its rays, which end at 0.95.
        if (d < 0.6f || d > 0.95f) return false;
        // Angle counted in eighths of a turn, so whole numbers are the middle lines of the eight
        // rays.
        float a = MathF.Atan2(v, u) / (MathF.PI / 4);
        // The angle to the nearest ray times d is a length, so a ray keeps its width from foot to
        // tip. At d = 0.8 a point at 50 degrees is 0.07 from the 45-degree ray and inside; at 55
        // degrees it is 0.14 away and outside.
        return MathF.Abs(a - MathF.Round(a)) * (MathF.PI / 4) * d < 0.09f;
    }

    /// <summary>
    /// Works out the ten corners once; the returned test reuses them for each sample.
    /// </summary>
    private static Func<float, float, bool> StarTest(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up with y down, so the first outer corner
            // points to the top.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            // The shift of 0.08 centres the star by height: with an outer radius of 0.95 its tips
            // would span -0.95 to 0.77, and after the shift they span -0.87 to 0.85.
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) + 0.08f);
        }
        return (u, v) => InPolygon(pts, u, v);
    }

    /// <summary>
    /// Counts the edges crossed by a ray going right from the point; an odd count means inside. An
    /// edge is used only if its ends lie on different sides of y, which skips level edges and keeps
    /// the divisor from being zero. An empty array gives false.
    /// </summary>
    private static bool InPolygon(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>The colour's white symbol with a thin dark edge, so it reads on every colour.</summary>
    private static void SymbolMark(PixelCanvas c, Symbol s, Color col, float dx, float dy, float scale)
    {
        var shape = SymbolShape(s);
        float half = R * scale;
        // The grown dark shape goes down first, so that after the white one only its rim still
        // shows.
        Fill(c, Dilate(shape, 0.14f), Darken(col, 0.55f).WithAlpha(0.85f), C + dx, C + dy, half);
        Fill(c, shape, White.WithAlpha(0.97f), C + dx, C + dy, half);
    }

    // ---- bubbles and blockers ----

    private static void Ghost(PixelCanvas c, Color col, Symbol s, float alpha)
    {
        // The alpha given fades the body only; the ring, symbol and eyes have strengths of their
        // own and stay readable on a faint ghost.
        Sphere(c, col, alpha);
        Ring(c, White.WithAlpha(0.55f), R - 1.5f, 1.5f);
        // Smaller and 4 px lower than on a plain bubble, to leave room for the two eyes above.
        SymbolMark(c, s, col, 0, 4, 0.34f);
        c.FillCircle(new Vector2(C - 8, C - 9), 3.2f, new Color(0.1f, 0.1f, 0.2f, 0.8f));
        c.FillCircle(new Vector2(C + 8, C - 9), 3.2f, new Color(0.1f, 0.1f, 0.2f, 0.8f));
    }

    private static void SignBubble(PixelCanvas c, Color col, Symbol s, bool plus)
    {
        Sphere(c, col);
        // Moved up and left to make room for the badge.
        SymbolMark(c, s, col, -5, -5, 0.3f);
        // At this offset the badge's far edge is about 28.7 px from the sphere's middle, so its 11
        // px disc just stays inside the bubble.
        var badge = new Vector2(C + 12, C + 12);
        c.FillCircle(badge, 11f, new Color(0.12f, 0.12f, 0.16f, 0.95f));
        c.FillCircle(badge, 9.5f, plus ? Color.FromHex("#2FA84F") : Color.FromHex("#C8302C"));
        c.Line(badge - new Vector2(5.5f, 0), badge + new Vector2(5.5f, 0), 3f, White);
        // Both signs share the level bar; the upright one makes it a plus.
        if (plus) c.Line(badge - new Vector2(0, 5.5f), badge + new Vector2(0, 5.5f), 3f, White);
    }

    /// <summary>The second colour of a duo bubble: its right half, laid over the bubble.</summary>
    private static void DuoHalf(PixelCanvas c, Color col, Symbol s)
    {
        // Sphere and SymbolMark cannot be limited to one side, so the whole bubble is painted on a
        // spare canvas and only the columns from x = 32 on are carried over.
        var tmp = new PixelCanvas(Size, Size);
        Sphere(tmp, col);
        // The small symbol 13 px to the right lies wholly in the half that is kept.
        SymbolMark(tmp, s, col, 13, 0, 0.24f);
        for (int y = 0; y < Size; y++)
            for (int x = (int)C; x < Size; x++)
            {
                var p = tmp.GetPixel(x, y);
                if (p.a > 0) c.Blend(x, y, p);
            }
        // Covers the straight cut between the two colours.
        c.Line(new Vector2(C, C - R + 1), new Vector2(C, C + R - 1), 2f, White.WithAlpha(0.9f));
    }

    private static void Ice(PixelCanvas c)
    {
        Sphere(c, Color.FromHex("#BFE6FF"), 0.72f);
        c.Shade(p =>
        {
            var q = p - new Vector2(C, C - 1);
            float d = q.Length();
            // The frost's inner edge waves between 23.7 and 27.3 px with nine teeth. The factor on
            // the angle has to be whole, or a break would show where Atan2 jumps from pi to -pi.
            float jag = 25.5f + 1.8f * MathF.Sin(MathF.Atan2(q.Y, q.X) * 9f);
            return d > jag && d < R ? White.WithAlpha(0.75f) : null;
        });
        c.Line(new Vector2(C - 10, C - 2), new Vector2(C + 2, C + 6), 1.4f, White.WithAlpha(0.8f));
        c.Line(new Vector2(C + 2, C + 6), new Vector2(C + 10, C - 4), 1.4f, White.WithAlpha(0.8f));
    }

    private static void Steel(PixelCanvas c)
    {
        Sphere(c, Color.FromHex("#6F7C8C"));
        c.Line(new Vector2(C - R + 3, C), new Vector2(C + R - 3, C), 5f, Color.FromHex("#4A5462"));
        for (int i = 0; i < 4; i++)
        {
            // Puts the four rivets on the diagonals, clear of the level band.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            var p = new Vector2(C + 17 * MathF.Cos(a), C + 17 * MathF.Sin(a));
            c.FillCircle(p, 3.2f, Color.FromHex("#2E343C"));
            c.FillCircle(p - new Vector2(0.8f, 0.8f), 1.3f, Color.FromHex("#C8D0DA"));
        }
    }

    /// <summary>A ship's anchor in gold on a deep navy badge with a gold rim.</summary>
    private static void Anchor(PixelCanvas c)
    {
        Sphere(c, Color.FromHex("#1F3F7A"));
        var gold = Color.FromHex("#F2CB5E");
        var edge = Color.FromHex("#5A3D0C");
        Ring(c, Color.FromHex("#E0AE3E"), R - 1.5f, 2.5f);
        // The arms: an arc below the centre, ending in flukes that point up and out.
        var arms = new List<Vector2>();
        for (int i = 0; i <= 12; i++)
        {
            // Angles run from 20 to 160 degrees; with y down that half of the circle hangs below
            // its centre.
            float a = (20f + i * 140f / 12f) * MathF.PI / 180f;
            arms.Add(new Vector2(C + 15f * MathF.Cos(a), C + 1f + 15f * MathF.Sin(a)));
        }
        // The side is -1 or 1 and mirrors the corners about the middle line.
        Vector2[] Fluke(float side) =>
        [
            new(C + side * 18.5f, C - 4.5f), new(C + side * 16.5f, C + 10.5f), new(C + side * 10f, C + 7f),
        ];
        // Draws the whole anchor; grow widens each stroke by that much on both sides.
        void Draw(Color col, float grow)
        {
            c.FillCircle(new Vector2(C, C - 16f), 5.5f + grow, col);
            c.Line(new Vector2(C, C - 12f), new Vector2(C, C + 16f), 4f + 2f * grow, col);
            c.Line(new Vector2(C - 9f, C - 8f), new Vector2(C + 9f, C - 8f), 3.5f + 2f * grow, col);
            for (int i = 1; i < arms.Count; i++) c.Line(arms[i - 1], arms[i], 3.5f + 2f * grow, col);
            // A polygon has no stroke width to widen, so the flukes are drawn only in the pass
            // with grow 0.
            if (grow > 0) return;
            c.FillPolygon(Fluke(-1f), col);
            c.FillPolygon(Fluke(1f), col);
        }
        // The wider dark pass must come first: the gold pass then leaves 1 px of it showing as an
        // edge.
        Draw(edge, 1f);
        Draw(gold, 0f);
        // The ring's eye shows the badge through it.
        c.FillCircle(new Vector2(C, C - 16f), 2.6f, Color.FromHex("#1F3F7A"));
    }

    private static void Cloud(PixelCanvas c)
    {
        (float x, float y, float r)[] puffs = { (-12, 4, 12), (12, 4, 12), (0, -6, 15), (-4, 8, 12), (6, 9, 11) };
        // The grey copies, 2 px lower, are all drawn before any white puff. In a single loop, the
        // shade of one puff would fall on the puff before it.
        foreach (var (x, y, r) in puffs) c.FillCircle(new Vector2(C + x, C + y + 2), r, new Color(0.55f, 0.6f, 0.7f, 0.35f));
        foreach (var (x, y, r) in puffs) c.FillCircle(new Vector2(C + x, C + y), r, Color.FromHex("#F4F7FC"));
        c.FillCircle(new Vector2(C - 4, C - 11), 6, White);
    }

    private static void Hole(PixelCanvas c, Color tone)
    {
        c.Shade(p =>
        {
            var q = p - new Vector2(C, C);
            float d = q.Length();
            float cov = Math.Clamp(R - d + 0.5f, 0f, 1f);
            if (cov <= 0) return null;
            float a = MathF.Atan2(q.Y, q.X);
            // Three bright arms, since the sine repeats three times per turn. The d term twists
            // them by about 3.4 radians, a little over half a turn, from middle to rim.
            float arms = 0.5f + 0.5f * MathF.Sin(3 * a + d * 0.35f);
            float t = Smooth(0, R, d);
            // The share of tone grows with distance, so the middle stays almost black; between the
            // arms it still reaches 0.45 of t.
            var k = Color.Lerp(new Color(0.02f, 0.02f, 0.05f), tone, t * (0.45f + 0.55f * arms));
            return k.WithAlpha(cov);
        });
        Ring(c, Darken(tone, 0.4f), R - 0.5f, 1.5f);
    }

    private static void Wood(PixelCanvas c, int stage)
    {
        var baseCol = Color.FromHex("#A8733C");
        Sphere(c, baseCol);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, new Vector2(C, C - 1));
            if (d > R - 2) return null;
            // Bands about 9 px apart, bent up and down by 3 px along x. Only the crests above 0.75
            // are painted, which leaves thin lines of grain.
            float g = MathF.Sin((p.Y + 3 * MathF.Sin(p.X * 0.2f)) * 0.7f);
            return g > 0.75f ? Color.FromHex("#6E4520").WithAlpha(0.45f) : null;
        });
        var crack = Color.FromHex("#2E1A0A");
        // Stages add up: 0 has no cracks, 1 has the first two and 2 keeps those and adds three
        // more.
        if (stage >= 1)
        {
            c.Line(new Vector2(C - 4, C - 22), new Vector2(C + 2, C - 8), 2f, crack);
            c.Line(new Vector2(C + 2, C - 8), new Vector2(C - 3, C + 4), 2f, crack);
        }
        if (stage >= 2)
        {
            // The added cracks start from the ends of the first ones, so they read as branches.
            c.Line(new Vector2(C - 3, C + 4), new Vector2(C + 8, C + 18), 2f, crack);
            c.Line(new Vector2(C + 2, C - 8), new Vector2(C + 18, C - 12), 2f, crack);
            c.Line(new Vector2(C - 3, C + 4), new Vector2(C - 18, C + 10), 2f, crack);
        }
    }

    private static void Stone(PixelCanvas c)
    {
        Sphere(c, Color.FromHex("#7D7D7A"));
        // The fixed seed puts the specks in the same places each time. One more or one fewer draw
        // from rng in the loop would move the specks that follow.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // With r below 22 and specks under 3 px, they stay inside the bubble.
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = (float)(rng.NextDouble() * 22);
            c.FillCircle(new Vector2(C + r * MathF.Cos(a), C + r * MathF.Sin(a)), 1.2f + (float)rng.NextDouble() * 1.8f,
                new Color(0.25f, 0.25f, 0.24f, 0.6f));
        }
        c.Line(new Vector2(C - 20, C + 12), new Vector2(C + 20, C + 12), 2.5f, new Color(0.2f, 0.2f, 0.2f, 0.5f));
    }

    private static void QuestionSign(PixelCanvas c)
    {
        var dark = Color.FromHex("#3A2466");
        c.Shade(p =>
        {
            var q = p - new Vector2(C, C - 8);
            float d = q.Length();
            float a = MathF.Atan2(q.Y, q.X);
            // A ring of radius 9 with a gap from 0.2 to 2.0 radians, which with y down is the
            // lower right. What is left is the hook; the line and the dot below finish the sign.
            bool arc = MathF.Abs(d - 9f) < 3.2f && !(a > 0.2f && a < 2.0f);
            return arc ? dark : null;
        });
        c.Line(new Vector2(C + 1, C - 0.5f), new Vector2(C, C + 8), 6f, dark);
        c.FillCircle(new Vector2(C, C + 15), 3.6f, dark);
        Ring(c, White.WithAlpha(0.6f), 22f, 1.2f);
    }

    private static void PaintMark(PixelCanvas c)
    {
        for (int i = 0; i < Colours.Length; i++)
        {
            // Starts at the top and goes clockwise in catalogue order. The step of 60 degrees fits
            // the six entries of Colours, so a change in their number needs a new step.
            float a = -MathF.PI / 2 + i * MathF.PI / 3;
            var p = new Vector2(C + 22 * MathF.Cos(a), C + 22 * MathF.Sin(a));
            c.FillCircle(p, 6f, new Color(0.1f, 0.1f, 0.12f, 0.7f));
            c.FillCircle(p, 4.8f, Color.FromHex(Colours[i].hex));
        }
        c.Line(new Vector2(C + 6, C - 6), new Vector2(C + 16, C - 16), 4f, Color.FromHex("#7A4A20"));
        c.FillCircle(new Vector2(C + 4, C - 4), 4f, White);
    }

    private static void RandomMark(PixelCanvas c)
    {
        // A die face in the upper right corner; its two pips sit 4 px in from opposite corners.
        c.FillRoundedRect(C + 10, C - 26, 14, 14, 3, White);
        c.FillCircle(new Vector2(C + 14, C - 22), 1.5f, Color.black);
        c.FillCircle(new Vector2(C + 20, C - 16), 1.5f, Color.black);
    }

    private static void SelectorFree(PixelCanvas c)
    {
        c.Shade(p =>
        {
            var q = p - new Vector2(C, C);
            float d = MathF.Abs(q.Length() - 27f);
            float a = MathF.Atan2(q.Y, q.X);
            // The sine is positive over half of each of its eight periods, giving eight dashes of
            // 22.5 degrees with gaps of the same size.
            bool dash = MathF.Sin(a * 8) > 0;
            float cov = Math.Clamp(1.6f - d, 0f, 1f);
            return dash && cov > 0 ? White.WithAlpha(0.9f * cov) : null;
        });
        c.FillCircle(new Vector2(C, C), 4f, White.WithAlpha(0.7f));
    }

    // ---- boosters and overlays ----

    private static void BoosterBomb(PixelCanvas c)
    {
        // A radius of 24 leaves room for the fuse and its spark, which reaches to 1 px from the
        // top.
        Sphere(c, Color.FromHex("#2B2D36"), 1f, 24f);
        c.Line(new Vector2(C + 12, C - 16), new Vector2(C + 20, C - 26), 3f, Color.FromHex("#C89A5A"));
        c.FillCircle(new Vector2(C + 21, C - 27), 4f, Color.FromHex("#FFD23A"));
        c.FillCircle(new Vector2(C + 21, C - 27), 2f, White);
    }

    private static void BoosterMulti(PixelCanvas c)
    {
        for (int i = 0; i < Colours.Length; i++)
        {
            var col = Color.FromHex(Colours[i].hex);
            float a0 = i * MathF.PI / 3;
            c.Shade(p =>
            {
                var q = p - new Vector2(C, C);
                float a = MathF.Atan2(q.Y, q.X);
                // Atan2 gives -pi to pi; negative angles are moved up a full turn so they can be
                // compared with sector starts from 0 to 300 degrees.
                if (a < 0) a += 2 * MathF.PI;
                float rel = a - a0;
                // The start counts as inside and the end does not, so a point on a border takes
                // one colour. The sectors have hard outer edges, which the ring drawn last covers.
                return q.Length() < R && rel >= 0 && rel < MathF.PI / 3 ? col : null;
            });
        }
        c.FillCircle(new Vector2(C - 9, C - 11), 7f, White.WithAlpha(0.5f));
        Ring(c, Color.FromHex("#3A2A5A"), R, 2f);
    }

    private static void BoosterRow(PixelCanvas c)
    {
        Sphere(c, Color.FromHex("#F26A1B"));
        var flame = new[] { new Vector2(C - 22, C), new Vector2(C - 6, C - 9), new Vector2(C + 22, C), new Vector2(C - 6, C + 9) };
        c.FillPolygon(flame, Color.FromHex("#FFE07A"));
        c.FillPolygon(new[] { new Vector2(C - 12, C), new Vector2(C - 2, C - 4), new Vector2(C + 14, C), new Vector2(C - 2, C + 4) }, White);
    }

    private static void BoosterLaser(PixelCanvas c)
    {
        Sphere(c, Color.FromHex("#2BB3D9"));
        var bolt = new[]
        {
            new Vector2(C + 4, C - 24), new Vector2(C - 10, C + 2), new Vector2(C - 1, C + 2),
            new Vector2(C - 5, C + 24), new Vector2(C + 10, C - 4), new Vector2(C + 1, C - 4),
        };
        c.FillPolygon(bolt, White);
    }

    /// <summary>A vertical beam: a white core in a cyan glow that fades out to both sides.</summary>
    private static void LaserBeam(PixelCanvas c)
    {
        var glow = Color.FromHex("#2BB3D9");
        var core = Color.FromHex("#E8FBFF");
        float half = c.Width / 2f;
        c.Shade(p =>
        {
            // 0 on the middle line and 1 at either side. p.Y is not used, so stretching the beam
            // along its length does not change its look.
            float x = MathF.Abs(p.X - half) / half;
            float g = 1f - Smooth(0.1f, 1f, x);
            float k = 1f - Smooth(0.08f, 0.3f, x);
            // The white core is opaque up to x = 0.08 and gone at 0.3, where the glow alone has an
            // alpha of about 0.65; the squared g then lets it die away to nothing at the side.
            return g <= 0f ? null : Color.Lerp(glow, core, k).WithAlpha(MathF.Max(k, 0.85f * g * g));
        });
    }

    private static void OverlayStar(PixelCanvas c)
    {
        // Drawn small in the lower right and alone on the canvas, so it can lie over a bubble
        // without hiding the symbol's middle.
        Fill(c, Dilate(StarTest(0.95f, 0.42f), 0.1f), Color.FromHex("#8A5A00"), C + 14, C + 14, 11);
        Fill(c, StarTest(0.95f, 0.42f), Color.FromHex("#FFC83A"), C + 14, C + 14, 11);
    }

    private static void OverlayGem(PixelCanvas c)
    {
        var pts = new[] { new Vector2(C + 14, C + 2), new Vector2(C + 24, C + 12), new Vector2(C + 14, C + 26), new Vector2(C + 4, C + 12) };
        c.FillPolygon(pts, Color.FromHex("#1F7F9A"));
        // The lighter piece is the gem's upper half: its lower three corners lie on one level
        // line.
        c.FillPolygon(new[] { pts[0], pts[1], new Vector2(C + 14, C + 12), pts[3] }, Color.FromHex("#7FE6FF"));
    }

    // ---- effects and backgrounds ----

    private static void Burst(PixelCanvas c, Color col)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5;
            var p = new Vector2(C + 22 * MathF.Cos(a), C + 22 * MathF.Sin(a));
            // Ten drops 36 degrees apart, large and small by turns, reach at most 27 px from the
            // middle and so stay on the canvas.
            c.FillCircle(p, i % 2 == 0 ? 5f : 3.5f, col);
            c.FillCircle(p - new Vector2(1, 1), 1.5f, White.WithAlpha(0.8f));
        }
        Ring(c, col.WithAlpha(0.5f), 14f, 2f);
    }

    /// <summary>"-2" or "+2" in stroke digits.</summary>
    private static void SignText(PixelCanvas c, bool plus)
    {
        var col = plus ? Color.FromHex("#3BD16A") : Color.FromHex("#FF4F4A");
        var edge = Color.FromHex("#1A1A22");
        void Strokes(Color k, float w)
        {
            c.Line(new Vector2(10, C), new Vector2(26, C), w, k);
            if (plus) c.Line(new Vector2(18, C - 8), new Vector2(18, C + 8), w, k);
            c.Line(new Vector2(34, C - 10), new Vector2(44, C - 14), w, k);
            c.Line(new Vector2(44, C - 14), new Vector2(52, C - 8), w, k);
            c.Line(new Vector2(52, C - 8), new Vector2(34, C + 12), w, k);
            c.Line(new Vector2(34, C + 12), new Vector2(54, C + 12), w, k);
        }
        // All dark strokes go first: the 8 px pass leaves a rim of 1.75 px around the 4.5 px one,
        // and no stroke's edge cuts across the coloured part of another.
        Strokes(edge, 8f);
        Strokes(col, 4.5f);
    }

    private static void Background(PixelCanvas c, Color top, Color bottom, Color glow)
    {
        c.VerticalGradient(top, bottom);
        (float x, float y, float r, float a)[] lights = { (0.2f, 0.18f, 150, 0.16f), (0.85f, 0.45f, 190, 0.12f), (0.35f, 0.8f, 170, 0.1f) };
        foreach (var (x, y, r, a) in lights)
        {
            // Places are shares of the canvas but radii are pixels, so on another canvas size the
            // lights would move without growing.
            var centre = new Vector2(x * c.Width, y * c.Height);
            c.Shade(p =>
            {
                float d = Vector2.Distance(p, centre) / r;
                return d < 1 ? glow.WithAlpha(a * (1 - Smooth(0f, 1f, d))) : null;
            });
        }
    }
    /// <summary>A small glossy fish facing right: an orange body lit from the upper left, a darker tail and fin, a white eye.</summary>
    private static void Fish(PixelCanvas c)
    {
        var body = Color.FromHex(Palette.Orange);
        var dark = Darken(body, 0.35f);
        // Tail and fin come before the body, which covers their inner ends and so hides the joins.
        c.FillPolygon(new[] { new Vector2(6, 18), new Vector2(24, 32), new Vector2(6, 46), new Vector2(11, 32) }, dark);
        c.FillPolygon(new[] { new Vector2(28, 21), new Vector2(40, 12), new Vector2(45, 22) }, dark);
        var centre = new Vector2(37, 32);
        var radii = new Vector2(21, 13.5f);
        var light = new Vector2(31, 26);
        c.Shade(p =>
        {
            float d = ((p - centre) / radii).Length();
            // 1 - d is a share of the radius, so it is scaled to pixels by the shorter half-axis.
            // The edge is about 1 px soft at top and bottom and about 1.6 px at the nose.
            float cov = Math.Clamp((1f - d) * radii.Y + 0.5f, 0f, 1f);
            if (cov <= 0) return null;
            var k = Color.Lerp(Lighten(body, 0.55f), Darken(body, 0.15f), Smooth(0f, 1.2f, Vector2.Distance(p, light) / radii.X));
            k = Color.Lerp(k, Darken(body, 0.5f), Smooth(0.82f, 1f, d));
            return k.WithAlpha(cov);
        });
        c.Shade(p =>
        {
            float d = ((p - new Vector2(32, 25)) / new Vector2(8, 3.5f)).Length();
            return d < 1 ? new Color(1, 1, 1, 0.55f * (1 - d * d)) : null;
        });
        c.FillCircle(new Vector2(47, 29), 4.2f, White);
        // The pupil is 1 px right of the white's centre, so the fish looks the way it swims.
        c.FillCircle(new Vector2(48, 29), 2.2f, Color.FromHex("#1B2A4E"));
    }
}
