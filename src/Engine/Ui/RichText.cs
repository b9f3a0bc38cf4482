using System.Globalization;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Ui;

/// <summary>A piece of text in one colour; no colour: the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// Colour spans in a text: "&lt;color=yellow&gt;7 levels&lt;/color&gt;" or "&lt;color=#FFD23A&gt;…". Spans nest;
/// one left open runs to the end; a closing tag with none open, or a tag whose colour cannot be read, stays
/// as plain text.
/// </summary>
public static class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white,
        ["black"] = Color.black,
        ["red"] = Color.FromHex("#FF4A3D"),
        ["green"] = Color.FromHex("#4CD964"),
        ["blue"] = Color.FromHex("#4DA3FF"),
        ["yellow"] = Color.FromHex("#FFD23A"),
        ["orange"] = Color.FromHex("#FF9F1C"),
        ["grey"] = Color.grey,
        ["gray"] = Color.grey,
    };

    public static bool HasMarkup(string? text) => text != null && text.Contains(Open, StringComparison.OrdinalIgnoreCase);

    /// <summary>The text without its colour tags.</summary>
    public static string Plain(string text) =>
        HasMarkup(text) ? string.Concat(Parse(text).Select(r => r.Text)) : text;

    /// <summary>The text's runs in order (empty runs left out).</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var piece = new System.Text.StringBuilder();
        void Flush()
        {
            if (piece.Length == 0) return;
            runs.Add(new TextRun(piece.ToString(), stack.Count > 0 ? stack.Peek() : null));
            piece.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (string.Compare(text, i, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                int end = text.IndexOf('>', i + Open.Length);
                if (end > 0 && TryColor(text.Substring(i + Open.Length, end - i - Open.Length), out var c))
                {
                    Flush();
                    stack.Push(c);
                    i = end + 1;
                    continue;
                }
            }
            else if (stack.Count > 0 && string.Compare(text, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                Flush();
                stack.Pop();
                i += Close.Length;
                continue;
            }
            piece.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>A colour name or "#RRGGBB" / "#RRGGBBAA", with or without quotes.</summary>
    public static bool TryColor(string value, out Color color)
    {
        var v = value.Trim().Trim('"', '\'');
        if (Named.TryGetValue(v, out color)) return true;
        color = default;
        if (!v.StartsWith('#') || (v.Length != 7 && v.Length != 9)) return false;
        if (!v.AsSpan(1).ToString().All(Uri.IsHexDigit)) return false;
        color = Color.FromHex(v);
        return true;
    }
}
