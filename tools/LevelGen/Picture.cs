using System.Globalization;

namespace Tessaril.Tools.LevelGen;

/// <summary>
/// A hand-made level drawn as text. Header lines ("key: value") give the mission, then one line per
/// row of the board from the top object row down (odd rows hold 10 cells, even rows 11), one token
/// per cell:
/// <code>
///   .            empty
///   B G R O V Y  blue, green, red, orange, violet, yellow
///   b g r o v y  a ghost of that colour, solid at the start ("b~": not solid)
///   -R +R        a minus or plus bubble of that colour
///   R/G          a duo bubble: red, green beneath
///   R*           a red bubble with the paint mark
///   ?            a question mark
///   I S C H W X  ice, steel, cloud, black hole, wood, stone
///   K K~         the second black hole, active or not at the start
///   R$ R%        a red bubble carrying a star or a gem
/// </code>
/// Header keys: goal (clear | top [N] | collect star|gem N | time | anchor), moves, seconds (a
/// first guess: the tuned limit in limits.txt wins), start (two colour letters), background.
/// Lines starting with "#" are notes.
/// </summary>
internal static class Picture
{
    public static LevelDef Parse(string text, int number, string file)
    {
        var def = new LevelDef { Number = number };
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            if (line.TrimStart().StartsWith('#'))
            {
                def.Note += (def.Note.Length > 0 ? " " : "") + line.TrimStart().TrimStart('#').Trim();
                continue;
            }
            var colon = line.IndexOf(':');
            if (colon > 0 && char.IsLetter(line[0]) && line[..colon].All(char.IsLetter) && line[..colon].Length > 1)
            {
                Header(def, line[..colon].Trim(), line[(colon + 1)..].Trim(), $"{file}:{lineNo}");
                continue;
            }
            var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var row = def.AddRow();
            if (tokens.Length != row.Length)
                throw new FormatException($"{file}:{lineNo}: row {def.Rows.Count - 1} has {tokens.Length} cells, it needs {row.Length}");
            for (var c = 0; c < tokens.Length; c++) row[c] = Token(tokens[c], $"{file}:{lineNo}");
        }
        if (def.Start1 == 0 || def.Start2 == 0) throw new FormatException($"{file}: no \"start\" line");
        return def;
    }

    private static void Header(LevelDef def, string key, string value, string at)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{at}: \"{s}\" is not a number");
        switch (key)
        {
            case "goal":
                def.Goal = parts[0] switch
                {
                    "clear" => Goal.Clear,
                    "top" => Goal.TopRow,
                    "collect" => Goal.Collect,
                    "time" => Goal.Time,
                    "anchor" => Goal.Anchor,
                    _ => throw new FormatException($"{at}: unknown goal \"{parts[0]}\""),
                };
                if (def.Goal == Goal.TopRow && parts.Length > 1) def.Quota = Int(parts[1]);
                if (def.Goal == Goal.Collect)
                {
                    def.TargetId = parts.Length > 1 && parts[1] == "gem" ? Ids.Gem : Ids.Star;
                    def.TargetCount = parts.Length > 2 ? Int(parts[2]) : 0;
                }
                break;
            case "moves": def.Moves = Int(parts[0]); break;
            case "seconds": def.Seconds = Int(parts[0]); break;
            case "background": def.Background = Int(parts[0]); break;
            case "start":
                if (parts.Length != 2) throw new FormatException($"{at}: start needs two colours");
                def.Start1 = Colour(parts[0][0], at);
                def.Start2 = Colour(parts[1][0], at);
                break;
            default: throw new FormatException($"{at}: unknown key \"{key}\"");
        }
    }

    private static int Colour(char ch, string at) => char.ToUpperInvariant(ch) switch
    {
        'B' => Ids.Blue,
        'G' => Ids.Green,
        'R' => Ids.Red,
        'O' => Ids.Orange,
        'V' => Ids.Violet,
        'Y' => Ids.Yellow,
        _ => throw new FormatException($"{at}: \"{ch}\" is not a colour"),
    };

    private static Obj? Token(string t, string at)
    {
        if (t == ".") return null;
        var overlay = 0;
        if (t.EndsWith('$')) { overlay = Ids.Star; t = t[..^1]; }
        else if (t.EndsWith('%')) { overlay = Ids.Gem; t = t[..^1]; }
        Obj o;
        if (t.Length == 3 && t[1] == '/') o = new Obj(Colour(t[0], at)) { Duo = Colour(t[2], at) };
        else if (t.Length == 2 && t[0] is '-' or '+') o = new Obj(Colour(t[1], at), t[0] == '-' ? Special.Minus : Special.Plus);
        else if (t.Length == 2 && t[1] == '*') o = new Obj(Colour(t[0], at), Special.Paint);
        else if (t.Length == 2 && t[1] == '~' && t[0] == 'K') o = new Obj(Ids.BlackHole2) { Active = false };
        else if (t.Length == 2 && t[1] == '~' && char.IsLower(t[0])) o = new Obj(Colour(t[0], at), Special.Ghost) { Active = false };
        else if (t.Length == 1)
        {
            o = t[0] switch
            {
                '?' => new Obj(Ids.QuestionMark),
                'I' => new Obj(Ids.Ice),
                'S' => new Obj(Ids.Steel),
                'C' => new Obj(Ids.Cloud),
                'H' => new Obj(Ids.BlackHole),
                'W' => new Obj(Ids.Wood),
                'X' => new Obj(Ids.Stone),
                'K' => new Obj(Ids.BlackHole2),
                var ch when char.IsLower(ch) => new Obj(Colour(ch, at), Special.Ghost),
                var ch => new Obj(Colour(ch, at)),
            };
        }
        else throw new FormatException($"{at}: cannot read the cell \"{t}\"");
        o.Overlay = overlay;
        return o;
    }
}
