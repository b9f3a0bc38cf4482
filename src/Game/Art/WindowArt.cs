using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The look of windows: a panel and a title band drawn in nine slices (so one sprite serves every size),
/// a round close button, pill buttons in three colours and the gear of the settings button.
/// </summary>
public static class WindowArt
{
    public const string Panel = "ui_window";
    public const string Band = "ui_window_band";
    public const string Close = "ui_button_close";
    public const string PillBlue = "ui_button_pill_blue";
    public const string PillRed = "ui_button_pill_red";
    public const string Gear = "ui_button_gear";
    public const string Frame = "ui_frame";

    /// <summary>Sprite pixels of the corners that keep their size when the panel, band and frame stretch.</summary>
    public const float PanelBorder = 56f, BandBorder = 40f, FrameBorder = 28f;

    public static readonly Color BandBlue = Color.FromHex(Palette.Blue);
    public static readonly Color ButtonBlue = Color.FromHex(Palette.Blue);
    public static readonly Color ButtonRed = Color.FromHex(Palette.Red);
    public static readonly Color BodyText = Color.FromHex("#1E2A55");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Panel, 160, 160, c => CommonArt.PaintPanel(c, CommonArt.PanelTop, CommonArt.PanelBottom, 40f));
        sprites.Register(Band, 128, 96, c => PaintBand(c, BandBlue));
        sprites.Register(Frame, 96, 96, PaintFrame);
        sprites.Register(Close, 96, 96, PaintClose);
        sprites.Register(PillBlue, 320, 120, c => CommonArt.PaintPill(c, ButtonBlue, pressed: false));
        sprites.Register(PillRed, 320, 120, c => CommonArt.PaintPill(c, ButtonRed, pressed: false));
        sprites.Register(Gear, 96, 96, PaintGear);
    }

    /// <summary>The title band: a saturated rounded strip with a gloss.</summary>
    internal static void PaintBand(PixelCanvas c, Color colour)
    {
        var min = new Vector2(4, 4);
        var max = new Vector2(c.Width - 4, c.Height - 8);
        float r = 32f;
        CommonArt.Body(c, min, max, r, Color.Lerp(colour, Color.white, 0.25f), CommonArt.Shade(colour, 0.8f), 4f, 3f);
        CommonArt.Gloss(c, min, max, r, 0.28f);
    }

    /// <summary>A sunken cell on a panel: a faint blue well with a soft inner edge.</summary>
    private static void PaintFrame(PixelCanvas c)
    {
        var min = new Vector2(2, 2);
        var max = new Vector2(c.Width - 2, c.Height - 2);
        var well = Color.FromHex("#B9CCEB");
        CommonArt.Shape(c, min, max, 22f, (p, d) =>
        {
            float inner = 1f - CommonArt.SmoothStep(0f, 8f, -d);
            return Color.Lerp(well.WithAlpha(0.45f), Color.FromHex("#7E97C4").WithAlpha(0.7f), inner);
        });
    }

    /// <summary>A red round button with a white cross.</summary>
    private static void PaintClose(PixelCanvas c)
    {
        float w = c.Width;
        var min = new Vector2(w * 0.08f, w * 0.06f);
        var max = new Vector2(w * 0.92f, w * 0.9f);
        float r = (max.X - min.X) / 2f;
        CommonArt.Shape(c, min + new Vector2(0, 4), max + new Vector2(0, 4), r, (_, _) => CommonArt.Shade(ButtonRed, 0.6f), shadowBlur: 5f, shadowOffset: 2f);
        CommonArt.Body(c, min, max, r, Color.Lerp(ButtonRed, Color.white, 0.3f), ButtonRed, 0f, 0f);
        var mid = (min + max) / 2f;
        float arm = r * 0.42f, thick = r * 0.2f;
        var outline = CommonArt.TextOutline.WithAlpha(0.55f);
        c.Line(mid + new Vector2(-arm, -arm + 2), mid + new Vector2(arm, arm + 2), thick + 3f, outline);
        c.Line(mid + new Vector2(arm, -arm + 2), mid + new Vector2(-arm, arm + 2), thick + 3f, outline);
        c.Line(mid + new Vector2(-arm, -arm), mid + new Vector2(arm, arm), thick, Color.white);
        c.Line(mid + new Vector2(arm, -arm), mid + new Vector2(-arm, arm), thick, Color.white);
        CommonArt.Gloss(c, min, max, r, 0.25f);
    }

    /// <summary>A blue round button carrying a white gear with eight teeth.</summary>
    private static void PaintGear(PixelCanvas c)
    {
        float w = c.Width;
        var min = new Vector2(w * 0.08f, w * 0.06f);
        var max = new Vector2(w * 0.92f, w * 0.9f);
        float r = (max.X - min.X) / 2f;
        CommonArt.Shape(c, min + new Vector2(0, 4), max + new Vector2(0, 4), r, (_, _) => CommonArt.Shade(ButtonBlue, 0.6f), shadowBlur: 5f, shadowOffset: 2f);
        CommonArt.Body(c, min, max, r, Color.Lerp(ButtonBlue, Color.white, 0.3f), ButtonBlue, 0f, 0f);
        var mid = (min + max) / 2f;
        float inner = r * 0.46f, outer = r * 0.62f, hole = r * 0.2f;
        c.Shade(p =>
        {
            var d = p - mid;
            float dist = d.Length();
            float angle = MathF.Atan2(d.Y, d.X);
            // Eight teeth: a rounded square wave around the ring.
            float wave = 0.5f + 0.5f * MathF.Cos(angle * 8f);
            float edge = inner + (outer - inner) * CommonArt.SmoothStep(0.35f, 0.65f, wave);
            float cover = Math.Clamp(edge - dist + 0.5f, 0f, 1f) * Math.Clamp(dist - hole + 0.5f, 0f, 1f);
            return cover > 0f ? Color.white.WithAlpha(cover) : null;
        });
        CommonArt.Gloss(c, min, max, r, 0.22f);
    }
}
