using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// Painters of the art every screen shares: calm backgrounds with blurred light circles, rounded panels
/// with a light top edge and a drop shadow, pill buttons (with a pressed look) and progress bars.
/// </summary>
public static class CommonArt
{
    public const string Background = "bg_calm";
    public const string Panel = "ui_panel";
    public const string ButtonPill = "ui_button_pill";
    public const string ButtonPillPressed = "ui_button_pill_pressed";
    public const string BarTrack = "ui_bar_track";
    public const string BarFill = "ui_bar_fill";
    public const string BarGlow = "ui_bar_glow";
    public const string HeaderBar = "ui_header_bar";

    public static readonly Color SkyTop = Color.FromHex("#8FD3F4");
    public static readonly Color SkyBottom = Color.FromHex("#4B6CD6");
    public static readonly Color PanelTop = Color.FromHex("#FFFFFF");
    public static readonly Color PanelBottom = Color.FromHex("#DCE8F7");
    public static readonly Color ButtonGreen = Color.FromHex(Palette.Green);
    public static readonly Color TextOutline = Color.FromHex("#1E2A55");

    /// <summary>Registers the shared sprites (painted when first drawn).</summary>
    public static void Register(SpriteLibrary sprites)
    {
        // Soft gradients lose nothing at a quarter of the view's size, drawn stretched over it.
        sprites.Register(Background, 180, 320, c => PaintBackground(c, SkyTop, SkyBottom));
        sprites.Register(Panel, 320, 320, c => PaintPanel(c, PanelTop, PanelBottom, 36f));
        sprites.Register(ButtonPill, 320, 120, c => PaintPill(c, ButtonGreen, pressed: false));
        sprites.Register(ButtonPillPressed, 320, 120, c => PaintPill(c, ButtonGreen, pressed: true));
        sprites.Register(BarTrack, 480, 48, PaintBarTrack);
        sprites.Register(BarFill, 480, 48, c => PaintBarFill(c, ButtonGreen));
        sprites.Register(BarGlow, 240, 64, c => PaintBarGlow(c, Color.FromHex("#FFD54A")));
        // Drawn 720 x 144 over the level: a 120 high bar and its shadow.
        sprites.Register(HeaderBar, 180, 36, c => PaintHeaderBar(c, 30f));
    }

    /// <summary>A vertical gradient with a few large, blurred light circles.</summary>
    public static void PaintBackground(PixelCanvas c, Color top, Color bottom)
    {
        c.VerticalGradient(top, bottom);
        float w = c.Width, h = c.Height;
        // (x, y, radius) as parts of the width and height; strength of the light.
        (float X, float Y, float R, float A)[] lights =
        [
            (0.15f, 0.12f, 0.55f, 0.22f),
            (0.85f, 0.35f, 0.45f, 0.16f),
            (0.25f, 0.68f, 0.60f, 0.12f),
            (0.80f, 0.90f, 0.50f, 0.14f),
        ];
        foreach (var l in lights) SoftLight(c, new Vector2(l.X * w, l.Y * h), l.R * w, Color.white.WithAlpha(l.A));
    }

    /// <summary>A light that fades smoothly from its centre to nothing at the radius.</summary>
    public static void SoftLight(PixelCanvas c, Vector2 centre, float radius, Color color)
    {
        int x0 = Math.Max(0, (int)(centre.X - radius)), x1 = Math.Min(c.Width, (int)MathF.Ceiling(centre.X + radius));
        int y0 = Math.Max(0, (int)(centre.Y - radius)), y1 = Math.Min(c.Height, (int)MathF.Ceiling(centre.Y + radius));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d >= 1f) continue;
                float k = 1f - SmoothStep(0f, 1f, d);
                c.Blend(x, y, color, k * k);
            }
    }

    /// <summary>A rounded panel: vertical gradient, light top edge, drop shadow. Leaves room for the shadow.</summary>
    public static void PaintPanel(PixelCanvas c, Color top, Color bottom, float radius)
    {
        float blur = MathF.Max(4f, MathF.Min(c.Width, c.Height) * 0.05f);
        var min = new Vector2(blur, blur * 0.6f);
        var max = new Vector2(c.Width - blur, c.Height - blur * 1.4f);
        Body(c, min, max, radius, top, bottom, blur, shadowOffset: blur * 0.5f);
    }

    /// <summary>A pill button with a darker lip below; pressed, it sits lower on a thinner lip.</summary>
    public static void PaintPill(PixelCanvas c, Color color, bool pressed)
    {
        float h = c.Height, w = c.Width;
        float margin = h * 0.08f, lip = h * 0.07f;
        float sink = pressed ? lip * 0.7f : 0f;
        var min = new Vector2(margin, margin * 0.5f);
        var max = new Vector2(w - margin, h - margin * 1.2f);
        float r = (max.Y - min.Y) / 2f;
        var baseColor = Shade(color, 0.68f);
        Shape(c, min + new Vector2(0, lip), max, r, (_, _) => baseColor, shadowBlur: margin, shadowOffset: margin * 0.4f);
        var bodyMin = min + new Vector2(0, sink);
        var bodyMax = max - new Vector2(0, lip - sink);
        var light = Color.Lerp(color, Color.white, pressed ? 0.12f : 0.28f);
        var dark = pressed ? Shade(color, 0.88f) : color;
        Body(c, bodyMin, bodyMax, r, light, dark, 0f, 0f);
        Gloss(c, bodyMin, bodyMax, r, pressed ? 0.18f : 0.32f);
    }

    /// <summary>The empty part of a progress bar: a dark, see-through pill with an inner shadow at the top.</summary>
    public static void PaintBarTrack(PixelCanvas c)
    {
        var min = new Vector2(1, 1);
        var max = new Vector2(c.Width - 1, c.Height - 1);
        float r = (max.Y - min.Y) / 2f;
        var well = Color.FromHex("#0B1E4A");
        Shape(c, min, max, r, (p, d) =>
        {
            float inner = 1f - SmoothStep(0f, r * 0.5f, -d);
            float topSide = 1f - SmoothStep(min.Y, max.Y, p.Y);
            return well.WithAlpha(0.35f + 0.3f * inner * topSide);
        });
    }

    /// <summary>The full part of a progress bar: a bright pill with a gloss on top.</summary>
    public static void PaintBarFill(PixelCanvas c, Color color)
    {
        float inset = c.Height * 0.1f;
        var min = new Vector2(inset, inset);
        var max = new Vector2(c.Width - inset, c.Height - inset);
        float r = (max.Y - min.Y) / 2f;
        Body(c, min, max, r, Color.Lerp(color, Color.white, 0.3f), Shade(color, 0.85f), 0f, 0f);
        Gloss(c, min, max, r, 0.35f);
    }

    /// <summary>A warm halo around a bar (drawn behind it): strong at the bar's edge, gone at the sprite's.</summary>
    public static void PaintBarGlow(PixelCanvas c, Color color)
    {
        float blur = c.Height * 0.3f;
        var centre = new Vector2(c.Width / 2f, c.Height / 2f);
        var half = new Vector2(c.Width / 2f - blur, c.Height / 2f - blur);
        c.Shade(p =>
        {
            float d = RoundedRectDistance(p, centre, half, half.Y);
            float a = 0.9f * (1f - SmoothStep(0f, blur, d));
            return a > 0.002f ? color.WithAlpha(a) : null;
        });
    }

    /// <summary>
    /// The level header's bar across the top: an opaque navy gradient with rounded lower corners, a light
    /// lower edge and a soft shadow below it, down to <paramref name="bodyHeight"/> pixels.
    /// </summary>
    public static void PaintHeaderBar(PixelCanvas c, float bodyHeight)
    {
        var top = Color.FromHex("#16214A");
        var bottom = Color.FromHex("#2C4488");
        float r = bodyHeight * 0.2f, shadow = c.Height - bodyHeight;
        // Above the canvas the corners are not seen: the body reaches past the top.
        var min = new Vector2(0f, -r);
        var max = new Vector2(c.Width, bodyHeight);
        c.Shade(p =>
        {
            float d = RoundedRectDistance(p, (min + max) / 2f, (max - min) / 2f, r);
            if (d <= 0.5f) return null;
            float a = 0.35f * (1f - SmoothStep(0f, shadow, d));
            return a > 0.002f ? new Color(0.03f, 0.05f, 0.15f, a) : null;
        });
        Shape(c, min, max, r, (p, d) =>
        {
            var col = Color.Lerp(top, bottom, Math.Clamp(p.Y / bodyHeight, 0f, 1f));
            // A light rim along the lower edge.
            float rim = (1f - SmoothStep(0f, 1.5f, -d)) * SmoothStep(bodyHeight * 0.5f, bodyHeight, p.Y);
            return Color.Lerp(col, Color.FromHex("#8FB4FF"), 0.7f * rim);
        });
    }

    // ---- building blocks ----

    /// <summary>A rounded body with a vertical gradient, a light top edge and an optional drop shadow.</summary>
    internal static void Body(PixelCanvas c, Vector2 min, Vector2 max, float radius, Color top, Color bottom, float blur, float shadowOffset)
    {
        float height = max.Y - min.Y;
        Shape(c, min, max, radius, (p, d) =>
        {
            float t = Math.Clamp((p.Y - min.Y) / height, 0f, 1f);
            var col = Color.Lerp(top, bottom, t);
            float edge = SmoothStep(-4f, -1f, d) * (1f - SmoothStep(0f, 0.45f, t));
            return Color.Lerp(col, Color.white, 0.6f * edge).WithAlpha(col.a);
        }, blur, shadowOffset);
    }

    /// <summary>A soft white band over the upper part of a rounded shape.</summary>
    internal static void Gloss(PixelCanvas c, Vector2 min, Vector2 max, float radius, float strength)
    {
        float height = max.Y - min.Y;
        var gMin = min + new Vector2(radius * 0.5f, height * 0.1f);
        var gMax = new Vector2(max.X - radius * 0.5f, min.Y + height * 0.45f);
        Shape(c, gMin, gMax, (gMax.Y - gMin.Y) / 2f, (p, _) =>
            Color.white.WithAlpha(strength * (1f - SmoothStep(gMin.Y, gMax.Y, p.Y))));
    }

    /// <summary>
    /// Fills a rounded rectangle, anti-aliased, with a colour that may depend on the point and its signed
    /// distance to the edge (negative inside); first a blurred shadow when <paramref name="shadowBlur"/> is set.
    /// </summary>
    internal static void Shape(PixelCanvas c, Vector2 min, Vector2 max, float radius, Func<Vector2, float, Color> fill,
        float shadowBlur = 0f, float shadowOffset = 0f)
    {
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        if (shadowBlur > 0f)
        {
            var sc = centre + new Vector2(0, shadowOffset);
            c.Shade(p =>
            {
                float d = RoundedRectDistance(p, sc, half, radius);
                float a = 0.3f * (1f - SmoothStep(-shadowBlur, shadowBlur, d));
                return a > 0.002f ? new Color(0.05f, 0.08f, 0.2f, a) : null;
            });
        }
        c.Shade(p =>
        {
            float d = RoundedRectDistance(p, centre, half, radius);
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) return null;
            var col = fill(p, d);
            return col.WithAlpha(col.a * cover);
        });
    }

    public static float RoundedRectDistance(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    internal static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
