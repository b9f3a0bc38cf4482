/*
 * Registers the leaderboard page's eight sprites and paints them pixel by pixel. Register gives
 * the library a name, a pixel size and a paint callback for each; the private painters then draw
 * on the canvas they receive. Tabs and rows share one painter per kind and differ only in colour.
 * Y grows downwards, and later strokes cover earlier ones, so the order of calls inside a painter
 * is part of the picture.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>The leaderboard page's pieces: its tabs in three looks, the rows, the loading ring and the no-connection sign.</summary>
public static class LeaderboardArt
{
    /// <summary>The tab looks in the page's order: the country tab selected, the global tab selected, a tab not selected.</summary>
    public static readonly string[] Tabs = ["ui_tab_country_on", "ui_tab_global_on", "ui_tab_off"];

    public const string Row = "ui_lb_row";
    public const string OwnRow = "ui_lb_row_own";
    public const string Loading = "ui_loading_ring";
    public const string NoConnection = "icon_no_connection";
    public const string Pencil = "ui_button_edit";

    /// <summary>Sprite pixels of the rows' and tabs' corners that keep their size.</summary>
    public const float RowBorder = 30f, TabBorder = 40f;

    public static readonly Color GlobalBlue = Color.FromHex(Palette.Blue);
    /// <summary>
    /// Colours both the selected country tab and the pencil button, so a change here recolours
    /// both.
    /// </summary>
    public static readonly Color CountryOrange = Color.FromHex(Palette.Orange);

    public static void Register(SpriteLibrary sprites)
    {
        // The index ties each look to its place in Tabs: 0 is orange, 1 blue, 2 grey. Reordering
        // the array without these lines would swap the colours.
        sprites.Register(Tabs[0], 160, 96, c => PaintTab(c, CountryOrange));
        sprites.Register(Tabs[1], 160, 96, c => PaintTab(c, GlobalBlue));
        sprites.Register(Tabs[2], 160, 96, c => PaintTab(c, Color.FromHex("#8EA3C8")));
        sprites.Register(Row, 96, 96, c => PaintRow(c, Color.white, Color.FromHex("#E4EDFA")));
        sprites.Register(OwnRow, 96, 96, c => PaintRow(c, Color.FromHex("#FFF6D0"), Color.FromHex("#FFE08A")));
        sprites.Register(Loading, 96, 96, PaintLoading);
        sprites.Register(NoConnection, 128, 128, PaintNoConnection);
        sprites.Register(Pencil, 80, 80, PaintPencil);
    }

    private static void PaintTab(PixelCanvas c, Color colour)
    {
        var min = new Vector2(4, 4);
        // The larger bottom margin leaves room for the lip: the body ends at 88 of 96 pixels, the
        // lip 4 lower at 92, and its shadow takes the rest.
        var max = new Vector2(c.Width - 4, c.Height - 8);
        float r = 34f;
        CommonArt.Shape(c, min + new Vector2(0, 4), max + new Vector2(0, 4), r, (_, _) => CommonArt.Shade(colour, 0.6f), shadowBlur: 3f, shadowOffset: 1f);
        CommonArt.Body(c, min, max, r, Color.Lerp(colour, Color.white, 0.3f), colour, 0f, 0f);
        CommonArt.Gloss(c, min, max, r, 0.25f);
    }

    private static void PaintRow(PixelCanvas c, Color top, Color bottom)
    {
        var min = new Vector2(3, 3);
        // With the 22 pixel corners, the rounding ends 25 pixels from the sides and 28 from the
        // bottom, inside the 30 of RowBorder.
        var max = new Vector2(c.Width - 3, c.Height - 6);
        CommonArt.Body(c, min, max, 22f, top, bottom, 3f, 2f);
    }

    /// <summary>A ring fading along three quarters of its turn: turned, it reads as loading.</summary>
    private static void PaintLoading(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float outer = c.Width / 2f - 4f, inner = outer - 12f;
        c.Shade(p =>
        {
            var d = p - mid;
            float dist = d.Length();
            // Each clamp softens one edge of the band over a pixel, and the product keeps only
            // what lies between them. On a 96 pixel canvas the band runs from 32 to 44, and cover
            // is 0.5 exactly at either radius.
            float cover = Math.Clamp(outer - dist + 0.5f, 0f, 1f) * Math.Clamp(dist - inner + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            // Maps the angle from -π..π to 0..1, starting at the right and going clockwise;
            // straight up gives -0.25, which wraps to 0.75.
            float turn = (MathF.Atan2(d.Y, d.X) / (2f * MathF.PI) + 1f) % 1f;
            float a = CommonArt.SmoothStep(0.25f, 1f, turn);
            return a > 0.01f ? Color.white.WithAlpha(cover * a) : null;
        });
    }

    /// <summary>Three arcs of a signal with a red stroke across.</summary>
    private static void PaintNoConnection(PixelCanvas c)
    {
        var base_ = new Vector2(64, 100);
        var grey = Color.FromHex("#7E97C4");
        c.FillCircle(base_, 9f, grey);
        foreach (float radius in new[] { 32f, 54f, 76f })
        {
            c.Shade(p =>
            {
                var d = p - base_;
                // Keeps only a wedge opening upwards, about 48 degrees to each side of vertical,
                // so full rings become signal arcs.
                if (d.Y > -4f || MathF.Abs(d.X) > -d.Y * 1.1f) return null;
                float cover = Math.Clamp(6f - MathF.Abs(d.Length() - radius) + 0.5f, 0f, 1f);
                return cover > 0f ? grey.WithAlpha(cover) : null;
            });
        }
        // The wider white stroke goes down first and stays visible as a border between the red
        // stroke and the grey arcs.
        c.Line(new Vector2(22, 22), new Vector2(106, 106), 14f, Color.white);
        c.Line(new Vector2(24, 24), new Vector2(104, 104), 9f, WindowArt.ButtonRed);
    }

    /// <summary>A small round orange button with a white pencil.</summary>
    private static void PaintPencil(PixelCanvas c)
    {
        var min = new Vector2(5, 4);
        var max = new Vector2(c.Width - 5, c.Height - 6);
        // The box is 70 pixels both ways on the 80 pixel canvas, so a radius of half its width
        // turns the rounded square into a circle.
        float r = (max.X - min.X) / 2f;
        var orange = CountryOrange;
        CommonArt.Shape(c, min + new Vector2(0, 3), max + new Vector2(0, 3), r, (_, _) => CommonArt.Shade(orange, 0.6f), shadowBlur: 3f, shadowOffset: 1f);
        CommonArt.Body(c, min, max, r, Color.Lerp(orange, Color.white, 0.3f), orange, 0f, 0f);
        var a = new Vector2(26, 52);
        var b = new Vector2(52, 26);
        c.Line(a, b, 11f, Color.white);
        c.FillPolygon([a + new Vector2(-5, -3), a + new Vector2(3, 5), a + new Vector2(-7, 7)], Color.white);
        // The pink end starts 2 pixels back along the shaft, so it overlaps the white and leaves
        // no gap.
        c.Line(b + new Vector2(-2, 2), b + new Vector2(4, -4), 11f, Color.FromHex("#FFB3C6"));
    }
}
