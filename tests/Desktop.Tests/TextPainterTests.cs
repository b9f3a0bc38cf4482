using Raylib_cs;

namespace Tessaril.Desktop.Tests;

public sealed class TextPainterTests
{
    public static TheoryData<Rectangle[], int, int> Atlases => new()
    {
        // The lowest glyph and its padding below it are kept, whichever glyph comes last.
        { [new(6, 6, 30, 50), new(48, 200.4f, 30, 50), new(90, 6, 30, 50)], 1024, 257 },
        // A glyph reaching the atlas's last rows keeps all of it.
        { [new(6, 6, 30, 50), new(6, 1000, 30, 20)], 1024, 1024 },
        // No glyph at all: the padding alone.
        { [], 512, 6 },
    };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void The_atlas_stops_below_its_lowest_glyph_and_padding(Rectangle[] glyphs, int height, int expected)
    {
        Assert.Equal(expected, TextPainter.UsedHeight(glyphs, height));
    }
}
