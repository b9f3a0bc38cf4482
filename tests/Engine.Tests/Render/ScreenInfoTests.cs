/*
 * Checks how ScreenInfo maps a canvas of 720 x 1280 onto a window and back. The first two theories
 * read the same Windows table: one compares scale, origin and margins with worked values, the
 * other sends points from canvas to window and back. The third sets Match, which swaps the
 * letterbox scale for a blend of the two size ratios, and has cases of its own.
 */
using Tessaril.Engine.Render;

namespace Tessaril.Engine.Tests.Render;

/// <summary>The letterbox: the 720 x 1280 portrait view scaled into the window and centred.</summary>
public sealed class ScreenInfoTests
{
    /// <summary>
    /// For 1280 x 720 the ratios are 1.778 and 0.5625; the smaller wins, the view is 405 wide and
    /// (1280 - 405) / 2 leaves 437.5 on the left. A window of no size gets scale 1 and origin zero
    /// instead of a division that yields nothing usable.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window width, height; scale; view origin x, y
        { 540, 960, 0.75f, 0f, 0f },
        { 1280, 720, 0.5625f, 437.5f, 0f },
        { 1000, 1000, 0.78125f, 218.75f, 0f },
        { 0, 0, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_view_fills_the_window_in_one_direction_and_is_centred_in_the_other(int width, int height, float scale, float x, float y)
    {
        var screen = new ScreenInfo(width, height);

        Assert.Equal(scale, screen.Scale, 5);
        Assert.Equal(new Vector2(x, y), screen.ViewOrigin);
        Assert.Equal(width > 0 && height > 0, screen.HasArea);
        if (screen.HasArea)
        {
            // The view lies inside the window and touches two opposite sides.
            var end = screen.ViewOrigin + screen.ViewSize;
            Assert.True(end.X <= width + 1e-3f && end.Y <= height + 1e-3f);
            // End plus origin equals the width just when both margins are equal: 842.5 + 437.5 =
            // 1280.
            Assert.True(MathF.Abs(end.X + screen.ViewOrigin.X - width) < 1e-3f);
            Assert.True(MathF.Abs(end.Y + screen.ViewOrigin.Y - height) < 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Canvas_and_window_points_go_there_and_back(int width, int height, float scale, float x, float y)
    {
        var screen = new ScreenInfo(width, height);
        var origin = new Vector2(x, y);

        // The last point lies outside the canvas, so a mapping that clamped to the view would fail
        // here.
        foreach (var canvas in new[] { Vector2.Zero, new Vector2(360, 640), new Vector2(720, 1280), new Vector2(-50, 1400) })
        {
            var window = screen.CanvasToScreen(canvas);
            Assert.Equal(origin + canvas * scale, window);
            var back = screen.ScreenToCanvas(window);
            Assert.True(Vector2.Distance(canvas, back) < 1e-3f, $"{canvas} came back as {back}");
        }
        // Without area the scale is 1 and the origin zero, so the canvas centre would land on
        // (360, 640), not on the window's centre.
        if (screen.HasArea)
            Assert.Equal(new Vector2(width / 2f, height / 2f), screen.CanvasToScreen(new Vector2(360, 640)));
    }

    [Theory]
    [InlineData(1440, 1280, 0f, 2f)]
    [InlineData(1440, 1280, 1f, 1f)]
    [InlineData(1440, 1280, 0.5f, 1.4142135f)]
    [InlineData(360, 1280, 0.5f, 0.70710677f)]
    [InlineData(0, 1280, 0.5f, 1f)]
    public void A_canvas_scaler_blends_the_width_and_height_ratios_in_log_space(int width, int height, float match, float scale)
    {
        var screen = new ScreenInfo(width, height) { Match = match };
        Assert.Equal(scale, screen.Scale, 5);
        Assert.Equal(scale, ScreenInfo.ScaleFor(width, height, match), 5);
        // Clearing Match brings back the smaller ratio on the same instance: 1440 x 1280 gives
        // min(2, 1) = 1, whatever the blend gave before.
        screen.Match = null;
        Assert.Equal(width > 0 ? Math.Min(width / 720f, height / 1280f) : 1f, screen.Scale, 5);
    }
}
