/*
 * Paints the round sound-settings buttons and registers them with the sprite library. PaintRound
 * draws the common button and receives the sign as a delegate, so Note, Speaker, Phone and Sign
 * only draw a symbol around a given middle, scaled by the button's radius r. It calls the sign
 * twice, first as a dark edge and then in white, so a sign has to respect the colour and alpha it
 * is handed.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The sound settings' sprites: round toggles for music, sound and vibration (green with a white sign when
/// on, grey with the sign struck through when off) and round minus and plus buttons for the volume.
/// </summary>
public static class SoundArt
{
    public const string MusicOn = "ui_toggle_music_on", MusicOff = "ui_toggle_music_off";
    public const string SoundOn = "ui_toggle_sound_on", SoundOff = "ui_toggle_sound_off";
    public const string VibrationOn = "ui_toggle_vibration_on", VibrationOff = "ui_toggle_vibration_off";
    public const string Minus = "ui_button_minus", Plus = "ui_button_plus";

    public static readonly Color ToggleOff = Color.FromHex("#9AA5B8");
    public static readonly Color VolumeBlue = Color.FromHex(Palette.Blue);

    private const int ToggleSize = 140, ButtonSize = 96;

    public static void Register(SpriteLibrary sprites)
    {
        (string On, string Off, Action<PixelCanvas, Vector2, float, Color> Sign)[] toggles =
        [
            (MusicOn, MusicOff, Note),
            (SoundOn, SoundOff, Speaker),
            (VibrationOn, VibrationOff, Phone),
        ];
        // The loop gives fresh variables on each pass, so the painters registered here keep their
        // own sign. The on and off sprites differ only in colour and strike-through.
        foreach (var (on, off, sign) in toggles)
        {
            sprites.Register(on, ToggleSize, ToggleSize, c => PaintRound(c, CommonArt.ButtonGreen, sign, struck: false));
            sprites.Register(off, ToggleSize, ToggleSize, c => PaintRound(c, ToggleOff, sign, struck: true));
        }
        // Sign needs an extra plus argument that PaintRound's delegate lacks, so a lambda fixes it
        // for each button.
        sprites.Register(Minus, ButtonSize, ButtonSize, c => PaintRound(c, VolumeBlue, (k, m, r, col) => Sign(k, m, r, col, plus: false), struck: false));
        sprites.Register(Plus, ButtonSize, ButtonSize, c => PaintRound(c, VolumeBlue, (k, m, r, col) => Sign(k, m, r, col, plus: true), struck: false));
    }

    /// <summary>A round button with a darker lip, a gradient body and a gloss, carrying a white sign with a soft dark edge.</summary>
    public static void PaintRound(PixelCanvas c, Color colour, Action<PixelCanvas, Vector2, float, Color> sign, bool struck)
    {
        float w = c.Width;
        // Width and height both come to 0.84w, which makes the rounded shape a circle of radius
        // 0.42w. The larger margin at the bottom leaves room for the lip and shadow.
        var min = new Vector2(w * 0.08f, w * 0.06f);
        var max = new Vector2(w * 0.92f, w * 0.9f);
        float r = (max.X - min.X) / 2f;
        CommonArt.Shape(c, min + new Vector2(0, w * 0.04f), max + new Vector2(0, w * 0.04f), r, (_, _) => CommonArt.Shade(colour, 0.62f),
            shadowBlur: w * 0.05f, shadowOffset: w * 0.02f);
        CommonArt.Body(c, min, max, r, Color.Lerp(colour, Color.white, 0.3f), colour, 0f, 0f);
        var mid = (min + max) / 2f;
        var edge = CommonArt.TextOutline.WithAlpha(0.45f);
        // The half-transparent copy sits 1.5% of the width lower, about 2 pixels on a 140 pixel
        // toggle, and shows as a soft edge under the white sign.
        sign(c, mid + new Vector2(0, w * 0.015f), r, edge);
        sign(c, mid, r, Color.white);
        if (struck)
        {
            // The strike's ends are 0.55 × √2 ≈ 0.78 of the radius from the middle, so it stays
            // inside the button.
            var a = mid + new Vector2(-r * 0.55f, -r * 0.55f);
            var b = mid + new Vector2(r * 0.55f, r * 0.55f);
            // The dark line is twice as thick as the white one over it, which separates the strike
            // from the white sign it crosses.
            c.Line(a, b, r * 0.2f, CommonArt.TextOutline.WithAlpha(0.8f));
            c.Line(a, b, r * 0.1f, Color.white);
        }
        // The gloss goes last so that it lies over the sign as well as the button.
        CommonArt.Gloss(c, min, max, r, 0.22f);
    }

    /// <summary>Two beamed eighth notes.</summary>
    private static void Note(PixelCanvas c, Vector2 mid, float r, Color col)
    {
        float head = r * 0.17f, stem = r * 0.08f;
        var left = mid + new Vector2(-r * 0.3f, r * 0.3f);
        var right = mid + new Vector2(r * 0.3f, r * 0.2f);
        c.FillCircle(left, head, col);
        c.FillCircle(right, head, col);
        // Stems rise from the right side of the heads. The right note is 0.1r higher at both head
        // and top, so both stems are 0.72r long and the beam slants.
        var leftTop = new Vector2(left.X + head * 0.8f, mid.Y - r * 0.42f);
        var rightTop = new Vector2(right.X + head * 0.8f, mid.Y - r * 0.52f);
        c.Line(new Vector2(leftTop.X, left.Y), leftTop, stem, col);
        c.Line(new Vector2(rightTop.X, right.Y), rightTop, stem, col);
        // The corners run around the beam in order, and half a stem is added at both ends so the
        // beam covers the stems' full width.
        c.FillPolygon([leftTop - new Vector2(stem / 2, 0), rightTop - new Vector2(stem / 2, 0), rightTop + new Vector2(stem / 2, r * 0.16f), leftTop + new Vector2(stem / 2, r * 0.16f)], col);
    }

    /// <summary>A speaker with two sound waves.</summary>
    private static void Speaker(PixelCanvas c, Vector2 mid, float r, Color col)
    {
        // The speaker's origin moves left to make room for the waves, which keeps the whole sign
        // roughly centred.
        var o = mid + new Vector2(-r * 0.2f, 0);
        c.FillPolygon(
        [
            o + new Vector2(-r * 0.38f, -r * 0.16f), o + new Vector2(-r * 0.16f, -r * 0.16f), o + new Vector2(r * 0.12f, -r * 0.42f),
            o + new Vector2(r * 0.12f, r * 0.42f), o + new Vector2(-r * 0.16f, r * 0.16f), o + new Vector2(-r * 0.38f, r * 0.16f),
        ], col);
        // Both arcs share one centre near the cone's mouth; only the radius differs, so the waves
        // run parallel.
        foreach (float radius in (float[])[r * 0.32f, r * 0.52f])
            Arc(c, o + new Vector2(r * 0.14f, 0), radius, r * 0.08f, col);
    }

    /// <summary>A phone with shake marks at both sides.</summary>
    private static void Phone(PixelCanvas c, Vector2 mid, float r, Color col)
    {
        float pw = r * 0.42f, ph = r * 0.78f;
        c.FillRoundedRect(mid.X - pw / 2, mid.Y - ph / 2, pw, ph, r * 0.08f, col);
        // The screen has a colour of its own but takes col's alpha, so it stays as faint as the
        // rest of the sign in the edge pass.
        c.FillRoundedRect(mid.X - pw / 2 + r * 0.07f, mid.Y - ph / 2 + r * 0.1f, pw - r * 0.14f, ph - r * 0.24f, r * 0.03f, Color.FromHex("#5B6B8C").WithAlpha(col.a));
        foreach (float side in (float[])[-1f, 1f])
        {
            // side mirrors the mark. Its three strokes form a zigzag in which each starts where
            // the one before ended.
            float x = mid.X + side * r * 0.36f;
            c.Line(new Vector2(x, mid.Y - r * 0.28f), new Vector2(x + side * r * 0.1f, mid.Y - r * 0.1f), r * 0.07f, col);
            c.Line(new Vector2(x + side * r * 0.1f, mid.Y - r * 0.1f), new Vector2(x, mid.Y + r * 0.08f), r * 0.07f, col);
            c.Line(new Vector2(x, mid.Y + r * 0.08f), new Vector2(x + side * r * 0.1f, mid.Y + r * 0.26f), r * 0.07f, col);
        }
    }

    private static void Sign(PixelCanvas c, Vector2 mid, float r, Color col, bool plus)
    {
        float arm = r * 0.42f, thick = r * 0.2f;
        c.Line(mid - new Vector2(arm, 0), mid + new Vector2(arm, 0), thick, col);
        if (plus) c.Line(mid - new Vector2(0, arm), mid + new Vector2(0, arm), thick, col);
    }

    /// <summary>The right-hand part of a ring, 100 degrees wide.</summary>
    private static void Arc(PixelCanvas c, Vector2 centre, float radius, float thickness, Color col)
    {
        c.Shade(p =>
        {
            var d = p - centre;
            // Keeps directions within 0.87 radians, about 50 degrees, above and below straight
            // right.
            if (d.X <= 0 || MathF.Abs(MathF.Atan2(d.Y, d.X)) > 0.87f) return null;
            // Full while the pixel is at least half a pixel inside the stroke, then fading over
            // one pixel across its edge.
            float cover = Math.Clamp(thickness / 2f - MathF.Abs(d.Length() - radius) + 0.5f, 0f, 1f);
            // The colour's own alpha is multiplied in because WithAlpha(cover) alone would make
            // the translucent edge pass opaque.
            return cover > 0f ? col.WithAlpha(col.a * cover) : null;
        });
    }
}
