/*
 * Paints the piggy bank as separate pictures: a body without eyes, two versions of the eyes and a
 * mark for the bar. Register ties them to their keys, and the painters build them mostly from
 * soft-edged ellipses, which Ellipse shades with the help of EllipseDistance. The eye layers use
 * the same canvas size and coordinates as the body, so they line up when laid over it at the same
 * place and scale. Painting goes from back to front, with y pointing down, and the only shared
 * state is read-only colours and measures.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;

namespace Tessaril.Game.Art;

/// <summary>
/// The piggy bank: a round pink pig seen from the front with a coin slot on its head, its eyes on a layer
/// of their own (open, or happily shut when the bank is full), and the marks of the bank's bar.
/// </summary>
public static class PiggyArt
{
    public const string Body = "piggy_body";
    public const string Eyes = "piggy_eyes";
    public const string EyesFull = "piggy_eyes_full";
    public const string Mark = "piggy_bar_mark";

    /// <summary>
    /// The size shared by the body and both eye layers. Most coordinates in the painters are fixed
    /// for 320 by 280, so changing these numbers alone doesn't scale the pig.
    /// </summary>
    public const int Width = 320, Height = 280;

    /// <summary>Where the slot's middle lies on the body, as parts of its size (y down).</summary>
    public static readonly Vector2 SlotAt = new(0.5f, 0.17f);

    private static readonly Color Pink = Color.FromHex("#F59BB8");
    private static readonly Color PinkDark = Color.FromHex("#C9577E");
    private static readonly Color Snout = Color.FromHex("#F7B6CB");
    private static readonly Color Ink = Color.FromHex("#3A1E33");

    /// <summary>
    /// With the radii below, the body spans x from 32 to 288 and y from 54 to 262.
    /// </summary>
    private static readonly Vector2 Centre = new(160, 158);
    private static readonly Vector2 Radii = new(128, 104);

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Body, Width, Height, PaintBody);
        sprites.Register(Eyes, Width, Height, c => PaintEyes(c, full: false));
        sprites.Register(EyesFull, Width, Height, c => PaintEyes(c, full: true));
        sprites.Register(Mark, 12, 64, PaintMark);
    }

    /// <summary>
    /// Roughly the signed distance to the outline: negative inside, 0 on it, positive outside. It
    /// is exact along the shorter axis and too small along the longer one: for the body, 10 pixels
    /// past the bottom gives 10, but 10 past the right end gives about 8.1. Both radii must be
    /// above zero, since they divide.
    /// </summary>
    private static float EllipseDistance(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        // Scaled back to pixels by the smaller radius: good enough for soft edges.
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static void Ellipse(PixelCanvas c, Vector2 centre, Vector2 radii, Func<Vector2, float, Color> fill)
    {
        c.Shade(p =>
        {
            float d = EllipseDistance(p, centre, radii);
            // Turns the distance into a one-pixel soft edge: full cover at d = -0.5, half on the
            // outline, none at 0.5. It is multiplied into the fill's own alpha below, so
            // translucent fills such as the shadow and cheeks stay translucent.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) return null;
            var col = fill(p, d);
            return col.WithAlpha(col.a * cover);
        });
    }

    /// <summary>
    /// The order of the parts is the drawing's depth: the body must come after the feet and ears to
    /// hide where they join, and the face after the body.
    /// </summary>
    private static void PaintBody(PixelCanvas c)
    {
        // Shadow on the ground.
        Ellipse(c, new Vector2(160, 262), new Vector2(118, 14), (_, d) => new Color(0.05f, 0.08f, 0.2f, 0.25f * Math.Clamp(-d / 12f, 0f, 1f)));
        // Feet behind the body.
        foreach (float x in (ReadOnlySpan<float>)[92f, 228f])
            CommonArt.Body(c, new Vector2(x - 26, 222), new Vector2(x + 26, 258), 14f, Pink, PinkDark, 0f, 0f);
        // Ears.
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var tip = new Vector2(160 + side * 104, 36);
            var ear = new List<Vector2> { new(160 + side * 58, 76), tip, new(160 + side * 122, 104) };
            c.FillPolygon(ear, PinkDark);
            // The inner ear's tip is pulled 6 pixels towards the middle and 14 down, on either
            // side, which leaves a dark border of the outer ear.
            var inner = new List<Vector2> { new(160 + side * 70, 80), tip + new Vector2(-side * 6, 14), new(160 + side * 112, 100) };
            c.FillPolygon(inner, Color.FromHex("#E0789B"));
        }
        // The round body: light at the upper left, a darker rim.
        var light = Centre + new Vector2(-40, -46);
        Ellipse(c, Centre, Radii, (p, d) =>
        {
            // The shade depends on the distance from the light spot at (120, 112). It is 0 there
            // and about 0.76 at the body's right end, some 174 pixels away.
            float t = Math.Clamp(Vector2.Distance(p, light) / 230f, 0f, 1f);
            var col = Color.Lerp(Color.Lerp(Pink, Color.white, 0.35f), CommonArt.Shade(Pink, 0.86f), t);
            float rim = CommonArt.SmoothStep(-5f, 0f, d);
            return Color.Lerp(col, PinkDark, rim * 0.85f);
        });
        // Gloss.
        Ellipse(c, new Vector2(112, 98), new Vector2(40, 20), (_, d) => Color.white.WithAlpha(0.4f * Math.Clamp(-d / 14f, 0f, 1f)));
        // The coin slot.
        var slot = new Vector2(Width * SlotAt.X, Height * SlotAt.Y + 16);
        // The slot is 76 by 14, so a radius of 7 rounds its ends into half circles.
        CommonArt.Shape(c, slot - new Vector2(38, 7), slot + new Vector2(38, 7), 7f, (p, d) =>
            Color.Lerp(Ink, CommonArt.Shade(PinkDark, 0.7f), CommonArt.SmoothStep(-3f, 0f, d)));
        // Cheeks.
        foreach (float x in (ReadOnlySpan<float>)[76f, 244f])
            Ellipse(c, new Vector2(x, 170), new Vector2(22, 13), (_, d) => Color.FromHex("#F06F98").WithAlpha(0.5f * Math.Clamp(-d / 10f, 0f, 1f)));
        // Snout with its nostrils.
        var snout = new Vector2(160, 178);
        Ellipse(c, snout, new Vector2(48, 32), (p, d) =>
        {
            // The 32 and 64 are the snout's vertical radius and full height, and have to follow
            // the radii passed above.
            float t = Math.Clamp((p.Y - (snout.Y - 32)) / 64f, 0f, 1f);
            var col = Color.Lerp(Color.Lerp(Snout, Color.white, 0.25f), CommonArt.Shade(Snout, 0.88f), t);
            return Color.Lerp(col, PinkDark, CommonArt.SmoothStep(-3f, 0f, d) * 0.9f);
        });
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            Ellipse(c, snout + new Vector2(side * 16, 2), new Vector2(7, 11), (_, _) => CommonArt.Shade(PinkDark, 0.7f));
        // A small smile under the snout.
        for (int i = 0; i < 16; i++)
        {
            // The arc runs from 36 to 144 degrees. As y points down, these angles lie below the
            // centre, so it curves as a smile. A segment ends at the angle where the next one
            // starts, which leaves no gaps.
            float a0 = MathF.PI * (0.2f + 0.6f * i / 16f), a1 = MathF.PI * (0.2f + 0.6f * (i + 1) / 16f);
            var m = new Vector2(160, 206);
            c.Line(m + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 18f, m + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 18f, 3.5f, Ink);
        }
    }

    private static void PaintEyes(PixelCanvas c, bool full)
    {
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var eye = new Vector2(160 + side * 50, 128);
            if (full)
            {
                // Happily shut: an arch with a lash line.
                for (int i = 0; i < 18; i++)
                {
                    // Angles from 198 to 342 degrees lie above the centre, so this arc bends
                    // upwards, the opposite of the smile. The shift by 8 brings it back down to
                    // the level of the open eye.
                    float a0 = MathF.PI * (1.1f + 0.8f * i / 18f), a1 = MathF.PI * (1.1f + 0.8f * (i + 1) / 18f);
                    c.Line(eye + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 16f + new Vector2(0, 8),
                        eye + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 16f + new Vector2(0, 8), 6f, Ink);
                }
                // Two sparkles beside the eye; multiplying x by side puts them on the outer side
                // of the face for both eyes.
                foreach (var (star, r) in new[] { (eye + new Vector2(side * 26, -26), 11f), (eye + new Vector2(side * 34, -2), 6f) })
                    c.FillPolygon(RewardArt.StarPoints(star, r, r * 0.42f), Color.FromHex("#FFE27A"));
            }
            else
            {
                Ellipse(c, eye, new Vector2(13, 17), (_, _) => Ink);
                // The highlight's offset is not mirrored by side: both eyes catch the light at the
                // upper left, as the body does.
                c.FillCircle(eye + new Vector2(-4, -6), 5f, Color.white);
                c.FillCircle(eye + new Vector2(4, 5), 2f, Color.white.WithAlpha(0.7f));
            }
        }
    }

    private static void PaintMark(PixelCanvas c)
    {
        // The mark is 8 wide, so a radius of 4 gives it round ends. The dark colour takes over in
        // the last two pixels and outlines the white core.
        CommonArt.Shape(c, new Vector2(2, 1), new Vector2(10, 63), 4f, (p, d) =>
            Color.Lerp(Color.white, Color.FromHex("#1E2A55"), CommonArt.SmoothStep(-2f, 0f, d)));
    }
}
