/*
 * Renders a level's footer into a RenderList and checks the draw commands of one booster gauge
 * instead of the state of its component. The test sets a fill, lets the footer run, then keeps the
 * bar sprites whose rectangles overlap that gauge. Those must lie inside the reference canvas, and
 * which of track, fill and glow appear must match the fill. Two rectangle helpers do the geometry.
 */
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public sealed class FooterTests
{
    [Theory]
    [InlineData(FooterBoosterType.BOOMB, 0f)]
    [InlineData(FooterBoosterType.BOOMB, 0.5f)]
    [InlineData(FooterBoosterType.BOOMB, 1f)]
    [InlineData(FooterBoosterType.LAZE, 0f)]
    [InlineData(FooterBoosterType.LAZE, 0.5f)]
    [InlineData(FooterBoosterType.LAZE, 1f)]
    public void A_gauge_is_drawn_whole_inside_the_canvas_at_every_fill_and_glows_when_full(FooterBoosterType type, float fill)
    {
        using var f = new LevelHost(5);
        // The bar sprites are registered only if absent, as the host may already hold them.
        if (!f.Host.Sprites.Contains(CommonArt.BarTrack)) CommonArt.Register(f.Host.Sprites);
        var button = FooterGUIController.Instance!.lstFooterHelper.First(b => b.footerType == type);
        // A fill of 0 makes no call, so that case checks the gauge as the level leaves it.
        if (fill > 0f) button.SetFill(fill, 1f);
        f.Host.Run(0.5f);
        var list = new RenderList();
        list.Build(f.Host);

        var gauge = button.imgFill!.Node.Parent!.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(gauge.Size.Y >= 12f, "a gauge tall enough to read");
        string[] parts = [CommonArt.BarTrack, CommonArt.BarFill, CommonArt.BarGlow];
        // A command's position is its pivot point, so size times pivot is taken off to get the
        // minimum corner: position 50, size 20 and pivot 0.5 give 40. The overlap test leaves out
        // bars of the same sprites drawn elsewhere.
        var drawn = list.Commands.ToArray()
            .Where(c => c.Sprite != null && parts.Contains(c.Sprite.Name))
            .Select(c => (c.Sprite!.Name, Rect: (Min: c.Position - c.Size * c.Pivot, c.Size), c.Fill))
            .Where(c => Overlaps(c.Rect, gauge)).ToList();
        var canvas = (Min: Vector2.Zero, Size: new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight));
        foreach (var c in drawn)
            Assert.True(Inside(c.Rect, canvas), $"{c.Name} at {c.Rect.Min} size {c.Rect.Size} leaves the canvas");
        Assert.Contains(drawn, c => c.Name == CommonArt.BarTrack);
        Assert.Equal(fill > 0f, drawn.Any(c => c.Name == CommonArt.BarFill && c.Fill > 0f));
        Assert.Equal(fill >= 1f, drawn.Any(c => c.Name == CommonArt.BarGlow));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Size) a, (Vector2 Min, Vector2 Size) b) =>
        a.Min.X < b.Min.X + b.Size.X && a.Min.X + a.Size.X > b.Min.X
        && a.Min.Y < b.Min.Y + b.Size.Y && a.Min.Y + a.Size.Y > b.Min.Y;

    /// <summary>
    /// Half a canvas unit of slack on each side absorbs rounding.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Size) a, (Vector2 Min, Vector2 Size) b) =>
        a.Min.X >= b.Min.X - 0.5f && a.Min.Y >= b.Min.Y - 0.5f
        && a.Min.X + a.Size.X <= b.Min.X + b.Size.X + 0.5f && a.Min.Y + a.Size.Y <= b.Min.Y + b.Size.Y + 0.5f;
}
