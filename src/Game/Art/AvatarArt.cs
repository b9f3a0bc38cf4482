/*
 * Registers the avatar pictures and their ring frame as 128 by 128 sprites drawn wholly by code.
 * Register hands the library one painter per buddy, and Paint stacks the layers: backdrop disc,
 * any trait that belongs behind the head, ball, face, then the other traits. Later layers cover
 * earlier ones, so the order of the calls shapes the picture. Face, PaintTrait and the ball share
 * Mid and R, which keeps features in place on the head. Y grows downward, so subtracting from
 * Mid.Y moves a feature up.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// Twelve bubble buddies for the players' avatars: a glossy ball of its own colour on a soft round
/// backdrop, with big eyes, a smile and one trait each (ears, a bow, a crown, a cap...). Also the round
/// frame an avatar sits in.
/// </summary>
public static class AvatarArt
{
    /// <summary>
    /// Must match the number of rows in Buddies: a larger value makes Register index past the end,
    /// a smaller one leaves the last rows unregistered.
    /// </summary>
    public const int Count = 12;
    public const string Frame = "ui_avatar_frame";

    /// <summary>The tick of the chosen avatar: the level windows' green tick.</summary>
    public const string Tick = LevelUiArt.Tick;

    private const int Size = 128;
    /// <summary>
    /// The head centre, (64, 70): 6 pixels below the middle of the sprite, which leaves more room
    /// for ears and hats above.
    /// </summary>
    private static readonly Vector2 Mid = new(Size / 2f, Size / 2f + 6f);
    private const float R = 40f;

    /// <summary>
    /// The invariant culture keeps the key the same on every system; id 3 gives "avatar_3". The id
    /// isn't checked, so one outside 0 to Count - 1 yields a name that Register doesn't supply.
    /// </summary>
    public static string Name(int id) => "avatar_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private enum Trait { CatEars, FrogEyes, BearEars, FoxEars, BunnyEars, Tuft, Bow, Antennae, Crown, Cap, Headphones, Glasses }

    /// <summary>
    /// The row index is the avatar's id, so reordering or inserting rows changes the picture behind
    /// an existing id. Add new rows at the end and raise Count with them.
    /// </summary>
    private static readonly (string Body, string Back, Trait Trait)[] Buddies =
    [
        (Palette.Blue, "#CFE3FF", Trait.CatEars),
        (Palette.Green, "#D6F5DA", Trait.FrogEyes),
        (Palette.Red, "#FFD9D6", Trait.BearEars),
        (Palette.Orange, "#FFE7C7", Trait.FoxEars),
        (Palette.Violet, "#EBDBFA", Trait.BunnyEars),
        (Palette.Yellow, "#FFF6C7", Trait.Tuft),
        ("#F06BA8", "#FFDCEB", Trait.Bow),
        ("#1FB5A8", "#D2F4F0", Trait.Antennae),
        ("#3B4FB8", "#D8DDF7", Trait.Crown),
        ("#A0673A", "#F1E0CF", Trait.Cap),
        ("#7D8A9E", "#E3E8F0", Trait.Headphones),
        ("#5FCB8F", "#DDF7E8", Trait.Glasses),
    ];

    public static void Register(SpriteLibrary sprites)
    {
        for (int i = 0; i < Count; i++)
        {
            var (body, back, trait) = Buddies[i];
            var b = Color.FromHex(body);
            var bg = Color.FromHex(back);
            // The captured colours and trait are declared inside the loop, so each painter keeps
            // its own row's values.
            sprites.Register(Name(i), Size, Size, c => Paint(c, b, bg, trait));
        }
        sprites.Register(Frame, Size, Size, PaintFrame);
    }

    private static void Paint(PixelCanvas c, Color body, Color back, Trait trait)
    {
        var centre = new Vector2(Size / 2f, Size / 2f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, centre);
            // Edge smoothing for a disc of radius 62: full cover up to 61.5 pixels from the
            // centre, half at 62, none from 62.5.
            float cover = Math.Clamp(Size / 2f - 2f - d + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            // The middle is the backdrop colour mixed half with white, easing to the plain colour
            // towards the rim.
            var col = Color.Lerp(Color.Lerp(back, Color.white, 0.5f), back, CommonArt.SmoothStep(0f, Size / 2f, d));
            return col.WithAlpha(cover);
        });
        // Traits behind the head first, the rest on top of it.
        bool behind = trait is Trait.CatEars or Trait.BearEars or Trait.FoxEars or Trait.BunnyEars or Trait.Antennae;
        // Painted before the ball so that it hides the roots of the ears and antennae; after it,
        // they would lie across the forehead.
        if (behind) PaintTrait(c, body, trait);
        RewardArt.Ball(c, Mid, R, body);
        Face(c, trait == Trait.FrogEyes);
        if (!behind) PaintTrait(c, body, trait);
    }

    /// <summary>
    /// Draws eyes, cheeks and smile over the finished ball. The frog's eyes are larger and sit
    /// higher, so they bulge over the top of the head.
    /// </summary>
    private static void Face(PixelCanvas c, bool frog)
    {
        var outline = CommonArt.TextOutline;
        // With R = 40 the eye centres lie at y 41.2 for the frog and 65.2 for the others.
        float eyeY = frog ? Mid.Y - R * 0.72f : Mid.Y - R * 0.12f;
        float eyeR = frog ? R * 0.26f : R * 0.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            var e = new Vector2(Mid.X + side * R * 0.36f, eyeY);
            if (frog)
            {
                // The lids use fixed greens rather than the body colour, so changing the frog's
                // row in Buddies needs a change here too.
                c.FillCircle(e, eyeR + 6f, CommonArt.Shade(Color.FromHex(Palette.Green), 0.75f));
                c.FillCircle(e, eyeR + 4f, Color.FromHex("#5FD36A"));
            }
            c.FillCircle(e, eyeR + 1.5f, outline.WithAlpha(0.5f));
            c.FillCircle(e, eyeR, Color.white);
            // The side factor shifts each pupil outward, while the highlight below shifts left on
            // both eyes, as if lit from one side.
            c.FillCircle(e + new Vector2(side * 1.5f, 2f), eyeR * 0.6f, outline);
            c.FillCircle(e + new Vector2(-eyeR * 0.25f, -eyeR * 0.1f), eyeR * 0.22f, Color.white);
        }
        // Cheeks and a smile.
        foreach (float side in new[] { -1f, 1f })
            c.FillCircle(new Vector2(Mid.X + side * R * 0.62f, Mid.Y + R * 0.2f), R * 0.13f, Color.FromHex("#FF7A8A").WithAlpha(0.45f));
        var m = new Vector2(Mid.X, Mid.Y + R * 0.2f);
        c.Shade(p =>
        {
            // Scales the mouth to a unit circle, 12 pixels across by 9.6 down, and the next test
            // keeps its lower half: a flat-topped open smile.
            var q = (p - m) / new Vector2(R * 0.3f, R * 0.24f);
            if (q.Y < 0f) return null;
            float d = q.Length();
            float cover = Math.Clamp((1f - d) * R * 0.24f + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            // The outer part of the shape is the dark lip line and the inside is red; straight
            // down, the change comes about 5.3 pixels below the top edge.
            return (d > 0.55f ? outline : Color.FromHex(Palette.Red)).WithAlpha(cover);
        });
    }

    /// <summary>
    /// Adds the one feature that tells a buddy apart. Paint decides whether this runs before or
    /// after the ball, so a new trait that belongs behind the head must also be listed there.
    /// </summary>
    private static void PaintTrait(PixelCanvas c, Color body, Trait trait)
    {
        var dark = CommonArt.Shade(body, 0.7f);
        var light = Color.Lerp(body, Color.white, 0.45f);
        var outline = CommonArt.TextOutline;
        switch (trait)
        {
            case Trait.CatEars:
            case Trait.FoxEars:
                foreach (float s in new[] { -1f, 1f })
                {
                    // Only the height differs between the two: the cat's tips reach y 18 and the
                    // fox's y 5, still inside the sprite but beyond the backdrop disc.
                    float tall = trait == Trait.FoxEars ? 1.25f : 1f;
                    var a = new Vector2(Mid.X + s * R * 0.2f, Mid.Y - R * 0.7f);
                    var b = new Vector2(Mid.X + s * R * 0.92f, Mid.Y - R * 0.35f);
                    var tip = new Vector2(Mid.X + s * R * 0.82f, Mid.Y - R * 1.3f * tall);
                    c.FillPolygon([a, tip, b], dark);
                    // The inner ear starts and ends a quarter in from each end of the base, and
                    // its tip is pulled a quarter of the way down, leaving a dark border.
                    var ia = Vector2.Lerp(a, b, 0.25f);
                    var ib = Vector2.Lerp(a, b, 0.75f);
                    c.FillPolygon([ia, Vector2.Lerp(tip, (a + b) / 2f, 0.25f), ib], trait == Trait.FoxEars ? Color.white : Color.FromHex("#FFB3C6"));
                }
                break;
            case Trait.BearEars:
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = new Vector2(Mid.X + s * R * 0.72f, Mid.Y - R * 0.78f);
                    c.FillCircle(e, R * 0.34f, dark);
                    c.FillCircle(e, R * 0.18f, light);
                }
                break;
            case Trait.BunnyEars:
                foreach (float s in new[] { -1f, 1f })
                {
                    // The ear is centred at y 24 and reaches 22 pixels up, to y 2, so a taller one
                    // would soon be cut by the sprite's top edge.
                    var e = new Vector2(Mid.X + s * R * 0.38f, Mid.Y - R * 1.15f);
                    Ellipse(c, e, new Vector2(R * 0.2f, R * 0.55f), dark);
                    Ellipse(c, e + new Vector2(0, 3), new Vector2(R * 0.1f, R * 0.4f), Color.FromHex("#FFB3C6"));
                }
                break;
            case Trait.Antennae:
                foreach (float s in new[] { -1f, 1f })
                {
                    var tip = new Vector2(Mid.X + s * R * 0.62f, Mid.Y - R * 1.38f);
                    // The stalk starts about 33.5 pixels from Mid, inside the ball's radius of 40,
                    // so the ball painted later hides its lower end.
                    c.Line(new Vector2(Mid.X + s * R * 0.25f, Mid.Y - R * 0.8f), tip, 4f, outline);
                    c.FillCircle(tip, R * 0.16f, Color.FromHex(Palette.Yellow));
                    c.FillCircle(tip + new Vector2(-2, -2), R * 0.06f, Color.white);
                }
                break;
            case Trait.Tuft:
                for (int i = -1; i <= 1; i++)
                {
                    // Three strands spread from nearly one spot: i = -1, 0, 1 leans them left,
                    // upright and right.
                    var root = new Vector2(Mid.X + i * 5f, Mid.Y - R * 0.92f);
                    c.Line(root, root + new Vector2(i * 9f, -R * 0.42f), 5f, CommonArt.Shade(body, 0.8f));
                }
                // A small orange triangle pointing down between the eyes and the smile; it ends at
                // y 76.4, just above the mouth's top at y 78.
                c.FillPolygon([new(Mid.X - 7, Mid.Y + R * 0.02f), new(Mid.X + 7, Mid.Y + R * 0.02f), new(Mid.X, Mid.Y + R * 0.16f)], Color.FromHex(Palette.Orange));
                break;
            case Trait.Bow:
            {
                var k = new Vector2(Mid.X + R * 0.5f, Mid.Y - R * 0.82f);
                var pink = Color.FromHex("#E8417C");
                c.FillPolygon([k, k + new Vector2(-R * 0.5f, -R * 0.3f), k + new Vector2(-R * 0.5f, R * 0.3f)], pink);
                c.FillPolygon([k, k + new Vector2(R * 0.5f, -R * 0.3f), k + new Vector2(R * 0.5f, R * 0.3f)], pink);
                c.FillCircle(k, R * 0.14f, CommonArt.Shade(pink, 0.8f));
                break;
            }
            case Trait.Crown:
            {
                // The base, at y 38.8, is 24.8 pixels to each side, almost the ball's half width
                // at that height (25.0), so its corners meet the head's outline.
                float baseY = Mid.Y - R * 0.78f, w = R * 0.62f;
                var gold = SocialArt.Gold;
                c.FillPolygon([new(Mid.X - w, baseY), new(Mid.X - w, baseY - R * 0.5f), new(Mid.X - w * 0.5f, baseY - R * 0.22f),
                    new(Mid.X, baseY - R * 0.62f), new(Mid.X + w * 0.5f, baseY - R * 0.22f), new(Mid.X + w, baseY - R * 0.5f), new(Mid.X + w, baseY)], gold);
                c.FillRoundedRect(Mid.X - w, baseY - 6f, w * 2, 8f, 2f, CommonArt.Shade(gold, 0.75f));
                c.FillCircle(new Vector2(Mid.X, baseY - R * 0.2f), 4f, WindowArt.ButtonRed);
                break;
            }
            case Trait.Cap:
            {
                var red = WindowArt.ButtonRed;
                c.Shade(p =>
                {
                    // Keeps the upper half of an ellipse centred at y 52. There -q.Y runs from 0
                    // at the brim to 1 at the top, so the red is lightest by the brim.
                    var q = (p - new Vector2(Mid.X, Mid.Y - R * 0.45f)) / new Vector2(R * 0.88f, R * 0.62f);
                    if (q.Y > 0f) return null;
                    float d = q.Length();
                    float cover = Math.Clamp((1f - d) * R * 0.6f + 0.5f, 0f, 1f);
                    return cover > 0f ? Color.Lerp(Color.Lerp(red, Color.white, 0.25f), red, -q.Y).WithAlpha(cover) : null;
                });
                // The brim spans x 56 to 106, off centre, so the cap points right and just passes
                // the ball's edge at x 104.
                c.FillRoundedRect(Mid.X - R * 0.2f, Mid.Y - R * 0.52f, R * 1.25f, 9f, 4.5f, CommonArt.Shade(red, 0.75f));
                break;
            }
            case Trait.Headphones:
            {
                var band = CommonArt.TextOutline;
                c.Shade(p =>
                {
                    float d = Vector2.Distance(p, Mid);
                    if (p.Y > Mid.Y - 2f) return null;
                    // An arc of radius 43.2 and about 8 pixels thick, just outside the ball. It
                    // stops at y 68, where the ear cups painted next cover its cut ends.
                    float cover = Math.Clamp(4f - MathF.Abs(d - R * 1.08f) + 0.5f, 0f, 1f);
                    return cover > 0f ? band.WithAlpha(cover) : null;
                });
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = new Vector2(Mid.X + s * R * 1.02f, Mid.Y);
                    c.FillRoundedRect(e.X - 8, e.Y - 14, 16, 28, 7, band);
                    c.FillRoundedRect(e.X - 5, e.Y - 11, 10, 22, 5, WindowArt.ButtonRed);
                }
                break;
            }
            case Trait.Glasses:
                foreach (float s in new[] { -1f, 1f })
                {
                    // Repeats the ordinary eye position from Face, so moving the eyes there means
                    // moving the lenses here. The ring's inner edge, 9.8 pixels out, just clears
                    // the eye's 9.5.
                    var e = new Vector2(Mid.X + s * R * 0.36f, Mid.Y - R * 0.12f);
                    c.Shade(p =>
                    {
                        float d = Vector2.Distance(p, e);
                        float cover = Math.Clamp(2.2f - MathF.Abs(d - R * 0.3f) + 0.5f, 0f, 1f);
                        return cover > 0f ? outline.WithAlpha(cover) : null;
                    });
                }
                c.Line(new Vector2(Mid.X - R * 0.07f, Mid.Y - R * 0.14f), new Vector2(Mid.X + R * 0.07f, Mid.Y - R * 0.14f), 3f, outline);
                break;
            // Nothing to add: Face has already drawn this trait as the raised eyes.
            case Trait.FrogEyes:
                break;
        }
    }

    private static void Ellipse(PixelCanvas c, Vector2 centre, Vector2 radii, Color col) =>
        c.Shade(p =>
        {
            var q = (p - centre) / radii;
            // Scaling by the smaller radius turns the unit distance into pixels along the short
            // axis. Along the long axis the edge is softer: with radii 8 and 22 it fades over
            // about 2.75 pixels. Both radii must be above zero.
            float cover = Math.Clamp((1f - q.Length()) * MathF.Min(radii.X, radii.Y) + 0.5f, 0f, 1f);
            return cover > 0f ? col.WithAlpha(cover) : null;
        });

    /// <summary>A gold ring with a soft shadow, open in the middle for the avatar.</summary>
    private static void PaintFrame(PixelCanvas c)
    {
        var centre = new Vector2(Size / 2f, Size / 2f);
        // The ring runs from radius 53 to 62; its outer edge matches the backdrop disc, so at
        // equal size and position it covers the avatar's rim.
        float outer = Size / 2f - 2f, inner = outer - 9f;
        var gold = SocialArt.Gold;
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, centre);
            // The product of an outer and an inner edge test: both must pass, which leaves the
            // middle open and smooths both rims.
            float cover = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            // Runs from 0 at the ring's top (y 2) to 1 at its bottom (y 126), shading from light
            // gold to dark.
            float t = Math.Clamp((p.Y - (centre.Y - outer)) / (2f * outer), 0f, 1f);
            var col = Color.Lerp(Color.Lerp(gold, Color.white, 0.5f), CommonArt.Shade(gold, 0.7f), t);
            return col.WithAlpha(cover);
        });
    }
}
