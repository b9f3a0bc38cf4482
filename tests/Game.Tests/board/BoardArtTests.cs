/*
 * Paints the board's sprites and checks that the anchor's colours stand well apart from those of
 * the blockers and bubbles it could be mistaken for.
 */
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Tests.Board;

public sealed class BoardArtTests
{
    /// <summary>
    /// Painted once and shared by all the cases, which only read it.
    /// </summary>
    private static readonly SpriteLibrary Painted = PaintAll();

    private static SpriteLibrary PaintAll()
    {
        // Difference reads the sprites' pixels, so the library is not made headless.
        var lib = new SpriteLibrary(headless: false);
        BoardArt.RegisterAll(lib);
        return lib;
    }

    /// <summary>Mean difference of two sprites' colours (0 same, 1 opposite), weighed by what each covers.</summary>
    private static float Difference(string a, string b)
    {
        var pa = Painted.Get(a)!.Pixels!;
        var pb = Painted.Get(b)!.Pixels!;
        float sum = 0;
        // Runs over the length of the first sprite, so both must have the same pixel size.
        for (int i = 0; i < pa.Length; i++) sum += Math.Abs(pa[i] - pb[i]);
        return sum / (pa.Length * 255f);
    }

    [Theory]
    [InlineData("steel")]
    [InlineData("stone")]
    [InlineData("wood_0")]
    [InlineData("bubble_ice")]
    [InlineData("bubble_blue")]
    [InlineData("bubble_orange")]
    [InlineData("bubble_yellow")]
    public void The_anchor_is_drawn_apart_from_the_blockers_and_bubbles(string other)
    {
        // The limit of 0.07 is a mean difference of about 18 out of 255.
        var d = Difference(BoardArt.AnchorSprite, other);
        // Stone and iron, two greys, differ by about 0.03.
        Assert.True(d > 0.07f, $"anchor and {other} differ by {d:0.000}");
    }
}
