/*
 * Checks who owns a sprite's painted pixels: reading them keeps one array, taking them gives that
 * array away, and the next read paints anew.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;

namespace Tessaril.Engine.Tests.Render;

public sealed class SpriteTests
{
    [Fact]
    public void A_renderer_takes_the_pixels_so_the_sprite_keeps_no_copy_and_paints_again_if_asked()
    {
        int paints = 0;
        var sprite = new SpriteLibrary(headless: false).Register("dot", 2, 2, c =>
        {
            paints++;
            c.SetPixel(0, 0, Color.white);
        });

        var first = sprite.Pixels;
        Assert.Same(first, sprite.Pixels);
        var taken = sprite.TakePixels();
        Assert.Same(first, taken);
        Assert.Equal(1, paints);

        // Scribbling on the taken array must not show in the sprite, whose next read returns a
        // freshly painted 255.
        taken![0] = 7;
        Assert.Equal(255, sprite.Pixels![0]);
        Assert.Equal(2, paints);
        // A headless library yields null without running the painter, so the count stays at 2.
        Assert.Null(new SpriteLibrary(headless: true).Register("none", 2, 2, _ => paints++).TakePixels());
        Assert.Equal(2, paints);
    }
}
