/*
 * Checks how RichText cuts marked-up text into runs. Parse handles colour tags, Plain gives the
 * text without them, and SizeRuns handles size tags. Every run is flattened to one string, text
 * then a bar then the colour or size, so that whole results compare as lists.
 */
namespace Tessaril.Engine.Tests;

public sealed class RichTextTests
{
    /// <summary>
    /// Nothing after the bar means no colour. Closing an inner span returns to the outer colour,
    /// and a tag with an unknown colour stays in the text together with its closing tag.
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
        // Colour parts run from 0 to 1, so 0.2 becomes 51 and prints as 33.
        static string Hex(Color c) => "#" + string.Concat(new[] { c.r, c.g, c.b }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(runs, RichText.Parse(text).Select(r => r.Text + "|" + (r.Color is { } c ? Hex(c) : "")));
        Assert.Equal(plain, RichText.Plain(text));
    }

    /// <summary>
    /// A negative size and a word both count as unreadable, which leaves the whole text as a single
    /// run.
    /// </summary>
    public static TheoryData<string, string[]> SizeCases => new()
    {
        { "Free <size=62>(4/10)</size>", ["Free |", "(4/10)|62"] },
        { "<size=40>a<size=20>b</size>c</size>d", ["a|40", "b|20", "c|40", "d|"] },
        { "no </size> run <size=-3>x</size> <size=big>y", ["no </size> run <size=-3>x</size> <size=big>y|"] },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void Size_runs_split_a_text_and_unreadable_sizes_stay_text(string text, string[] runs)
    {
        Assert.Equal(runs, RichText.SizeRuns(text).Select(r => r.Text + "|" + (r.Size is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")));
    }
}
