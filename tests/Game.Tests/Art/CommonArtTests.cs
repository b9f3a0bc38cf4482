/*
 * Paints the shared interface art onto small pixel canvases and samples a few pixels instead of
 * comparing whole images. Paint turns a shape's name into a finished canvas for the tests of
 * rounded shapes, while the background test paints its own.
 */
using Tessaril.Engine.Render;
using Tessaril.Game.Art;

namespace Tessaril.Game.Tests.Art;

public sealed class CommonArtTests
{
    public static TheoryData<string> Shapes => new() { "panel", "pill", "pill pressed", "bar track", "bar fill" };

    /// <summary>
    /// A shape added to Shapes needs its own case here, since an unmatched name is painted as the
    /// bar fill. Names starting with "bar" get the long, low canvas.
    /// </summary>
    private static PixelCanvas Paint(string shape)
    {
        var c = shape.StartsWith("bar") ? new PixelCanvas(240, 24) : new PixelCanvas(160, 64);
        switch (shape)
        {
            case "panel": CommonArt.PaintPanel(c, CommonArt.PanelTop, CommonArt.PanelBottom, 18f); break;
            case "pill": CommonArt.PaintPill(c, CommonArt.ButtonGreen, pressed: false); break;
            case "pill pressed": CommonArt.PaintPill(c, CommonArt.ButtonGreen, pressed: true); break;
            case "bar track": CommonArt.PaintBarTrack(c); break;
            default: CommonArt.PaintBarFill(c, CommonArt.ButtonGreen); break;
        }
        return c;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rounded_shapes_leave_their_corners_clear_and_fill_their_middle(string shape)
    {
        var c = Paint(shape);
        Assert.True(c.GetPixel(0, 0).a < 0.05f, "top-left corner");
        Assert.True(c.GetPixel(c.Width - 1, 0).a < 0.05f, "top-right corner");
        // The limit is well below 1, so a translucent shape passes too.
        Assert.True(c.GetPixel(c.Width / 2, c.Height / 2).a > 0.3f, "middle");
    }

    [Fact]
    public void Pressed_pill_looks_different_and_sits_lower()
    {
        var up = Paint("pill");
        var down = Paint("pill pressed");
        // Scans the middle column downwards from row 0 at the top, so a larger result means a
        // lower shape; Height stands for no opaque pixel found.
        int FirstOpaqueRow(PixelCanvas c)
        {
            for (int y = 0; y < c.Height; y++)
                if (c.GetPixel(c.Width / 2, y).a > 0.5f) return y;
            return c.Height;
        }
        Assert.True(FirstOpaqueRow(down) > FirstOpaqueRow(up));
    }

    [Fact]
    public void Background_is_a_vertical_gradient_with_soft_lights()
    {
        var c = new PixelCanvas(90, 160);
        CommonArt.PaintBackground(c, CommonArt.SkyTop, CommonArt.SkyBottom);
        var top = c.GetPixel(45, 0);
        var bottom = c.GetPixel(45, 159);
        Assert.True(top.r > bottom.r && top.g > bottom.g, "lighter at the top");
        // A light circle brightens its part of the row compared to the same row further away.
        Assert.True(c.GetPixel(13, 19).r > c.GetPixel(80, 19).r);
    }
}
