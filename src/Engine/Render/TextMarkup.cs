using System.Globalization;

namespace Tessaril.Engine.Render;

/// <summary>A stretch of text drawn at one size: the text's own (null) or a size run's.</summary>
public readonly record struct SizeRun(string Text, float? Size);

/// <summary>
/// Size runs in a text that opts in: "Spin! &lt;size=12&gt;(2/3)&lt;/size&gt;" draws "(2/3)" at size 12.
/// Runs nest; a tag that is not a well-formed size tag stays as written, and an unclosed run lasts to the end.
/// </summary>
public static class TextMarkup
{
    private const string Open = "<size=", Close = "</size>";

    /// <summary>The runs of a text, in order, empty ones left out.</summary>
    public static List<SizeRun> Parse(string text)
    {
        var runs = new List<SizeRun>();
        var sizes = new Stack<float>();
        var current = new System.Text.StringBuilder();
        void Flush()
        {
            if (current.Length > 0) runs.Add(new SizeRun(current.ToString(), sizes.Count > 0 ? sizes.Peek() : null));
            current.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0 && sizes.Count > 0)
                {
                    Flush();
                    sizes.Pop();
                    i += Close.Length;
                    continue;
                }
                if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0)
                {
                    int end = text.IndexOf('>', i + Open.Length);
                    if (end > 0 && float.TryParse(text.AsSpan(i + Open.Length, end - i - Open.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                        && float.IsFinite(size) && size > 0f)
                    {
                        Flush();
                        sizes.Push(size);
                        i = end + 1;
                        continue;
                    }
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text as it reads on the screen, without its size tags.</summary>
    public static string Plain(string text) => string.Concat(Parse(text).Select(r => r.Text));
}
