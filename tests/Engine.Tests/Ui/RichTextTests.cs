/*
 * Checks how colour tags split a text into runs, and what the text reads as without them. Each
 * case gives the input, the expected runs written as text, a bar and a hex colour, and the plain
 * text.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

public sealed class RichTextTests
{
    /// <summary>
    /// A run without a colour ends in a bare bar. Closing an inner span returns to the outer
    /// colour, and an unclosed span lasts to the end. A stray closing tag or an unknown colour name
    /// stays in the text.
    /// </summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "Win <color=yellow>7 levels</color> in a row", ["Win |", "7 levels|#FFD23A", " in a row|"], "Win 7 levels in a row" },
        { "<color=#102030>a<color=red>b</color>c</color>d", ["a|#102030", "b|#FF4A3D", "c|#102030", "d|"], "abcd" },
        { "left <color=green>open", ["left |", "open|#4CD964"], "left open" },
        { "no </color> span <color=nope>x</color>", ["no </color> span <color=nope>x</color>|"], "no </color> span <color=nope>x</color>" },
        { "plain", ["plain|"], "plain" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_spans_split_a_text_into_runs_and_unreadable_tags_stay_text(string text, string[] runs, string plain)
    {
        // Channels from 0 to 1 become two hex digits each; alpha is not compared.
        static string Hex(Color c) => "#" + string.Concat(new[] { c.r, c.g, c.b }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(runs, RichText.Parse(text).Select(r => r.Text + "|" + (r.Color is { } c ? Hex(c) : "")));
        Assert.Equal(plain, RichText.Plain(text));
    }
}
