using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The art of a level's windows, lessons and effects: stars, mission icons, the lesson arrow and
/// pictures, ribbons for the celebration, the warnings and the praise, rays, rings and confetti.
/// </summary>
public static class LevelArt
{
    public const string Star = "ui_star";
    public const string StarEmpty = "ui_star_empty";
    public const string TutorialDark = "ui_tutorial_dark";
    public const string LessonBombGauge = "tut_bomb_gauge";
    public const string LessonLaserGauge = "tut_laser_gauge";
    public const string RibbonGold = "ui_ribbon_gold";
    public const string RibbonRed = "ui_ribbon_red";
    public const string Confetti = "fx_confetti";
    public const string Ring = "fx_ring";

    /// <summary>The praise ribbons and the word each carries.</summary>
    public static readonly (string Sprite, string Word)[] Praises =
    [
        ("ui_praise_great", "Great!"),
        ("ui_praise_super", "Super!"),
        ("ui_praise_amazing", "Amazing!"),
    ];

    /// <summary>The word a praise ribbon carries, or none for another sprite.</summary>
    public static string PraiseWord(string? sprite) => Array.Find(Praises, p => p.Sprite == sprite).Word ?? "";

    public static readonly Color Gold = Color.FromHex("#F5C42E");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Star, 128, 128, c => PaintStar(c, filled: true));
        sprites.Register(StarEmpty, 128, 128, c => PaintStar(c, filled: false));
        sprites.Register(TutorialDark, 8, 8, c => c.Shade(_ => new Color(0.02f, 0.04f, 0.12f, 1f)));
        sprites.Register(LessonBombGauge, 300, 210, c => PaintGaugeLesson(c, bomb: true));
        sprites.Register(LessonLaserGauge, 300, 210, c => PaintGaugeLesson(c, bomb: false));
        sprites.Register(RibbonGold, 512, 160, c => PaintRibbon(c, Color.FromHex("#F5B82E")));
        sprites.Register(RibbonRed, 512, 160, c => PaintRibbon(c, Color.FromHex(Palette.Red)));
        sprites.Register(Confetti, 24, 24, c => c.FillRoundedRect(2, 2, 20, 20, 5, Color.white));
        sprites.Register(Ring, 128, 128, PaintRing);
        string[] praiseColours = [Palette.Blue, Palette.Violet, Palette.Red];
        for (int i = 0; i < Praises.Length; i++)
        {
            var col = Color.FromHex(praiseColours[i]);
            sprites.Register(Praises[i].Sprite, 384, 120, c => PaintRibbon(c, col));
        }
    }

    /// <summary>A banner with folded tails: a glossy band in the colour, a darker rim and tails behind.</summary>
    private static void PaintRibbon(PixelCanvas c, Color color)
    {
        float w = c.Width, h = c.Height;
        var dark = CommonArt.Shade(color, 0.6f);
        // The tails: notched ends behind the band, a little lower.
        Vector2[] left = [new(4, h * 0.32f), new(w * 0.16f, h * 0.32f), new(w * 0.16f, h * 0.86f), new(4, h * 0.86f), new(w * 0.06f, h * 0.59f)];
        c.FillPolygon(left, dark);
        c.FillPolygon(left.Select(p => new Vector2(w - p.X, p.Y)).ToList(), dark);
        var min = new Vector2(w * 0.1f, h * 0.12f);
        var max = new Vector2(w * 0.9f, h * 0.78f);
        CommonArt.Body(c, min, max, h * 0.16f, Color.Lerp(color, Color.white, 0.35f), CommonArt.Shade(color, 0.85f), 6f, 4f);
        CommonArt.Gloss(c, min, max, h * 0.16f, 0.3f);
    }


    /// <summary>A thin bright ring fading inwards, for bursts.</summary>
    private static void PaintRing(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f - 4f;
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid);
            float edge = Math.Clamp(r - d + 0.5f, 0f, 1f);
            float inner = CommonArt.SmoothStep(r * 0.55f, r, d);
            float a = edge * inner;
            return a > 0.003f ? Color.white.WithAlpha(a) : null;
        });
    }


    /// <summary>
    /// The picture of a gauge lesson: a booster button with its gauge half full, and what fills it:
    /// bubbles falling into the bomb's gauge, or seven matching shots for the laser's.
    /// </summary>
    private static void PaintGaugeLesson(PixelCanvas c, bool bomb)
    {
        float w = c.Width, h = c.Height;
        var button = bomb ? Color.FromHex(Palette.Red) : Color.FromHex(Palette.Violet);
        c.FillRoundedRect(w * 0.22f, h * 0.46f, w * 0.56f, h * 0.3f, 26, CommonArt.Shade(button, 0.65f));
        c.FillRoundedRect(w * 0.22f, h * 0.44f, w * 0.56f, h * 0.28f, 26, button);
        var mid = new Vector2(w * 0.5f, h * 0.58f);
        if (bomb)
        {
            Ball(c, mid, 22f, Color.FromHex("#2A2F45"));
            c.Line(mid + new Vector2(10, -18), mid + new Vector2(20, -30), 5f, Gold);
        }
        else
        {
            c.Line(mid + new Vector2(-40, 14), mid + new Vector2(40, -14), 8f, Color.FromHex("#F4E1FF"));
            c.Line(mid + new Vector2(-40, 14), mid + new Vector2(40, -14), 3f, Color.white);
        }
        // The gauge under the button, half full.
        c.FillRoundedRect(w * 0.2f, h * 0.82f, w * 0.6f, 18, 9, Color.FromHex("#0B1E4A").WithAlpha(0.55f));
        c.FillRoundedRect(w * 0.2f + 2, h * 0.82f + 2, w * 0.3f, 14, 7, CommonArt.ButtonGreen);
        if (bomb)
        {
            string[] colours = [Palette.Blue, Palette.Green, Palette.Orange];
            for (int i = 0; i < 3; i++)
            {
                var at = new Vector2(w * (0.3f + 0.2f * i), h * (0.12f + 0.08f * (i % 2)));
                Ball(c, at, 16f, Color.FromHex(colours[i]));
                c.Line(at + new Vector2(0, 20), at + new Vector2(0, 40), 3f, Color.white.WithAlpha(0.7f));
            }
        }
        else
        {
            for (int i = 0; i < 7; i++)
            {
                var at = new Vector2(w * (0.14f + 0.12f * i), h * 0.2f);
                c.FillCircle(at, 11f, i < 4 ? Gold : Color.FromHex("#8C9CC2").WithAlpha(0.8f));
            }
        }
    }

    /// <summary>A glossy ball of a colour: light centre, saturated rim, darker outline.</summary>
    internal static void Ball(PixelCanvas c, Vector2 centre, float r, Color color)
    {
        var light = centre + new Vector2(-r * 0.35f, -r * 0.4f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, centre);
            float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (cover <= 0f) return null;
            float t = Math.Clamp(Vector2.Distance(p, light) / (r * 1.6f), 0f, 1f);
            var col = Color.Lerp(Color.Lerp(color, Color.white, 0.45f), CommonArt.Shade(color, 0.8f), t);
            float rim = CommonArt.SmoothStep(r - 3.5f, r - 0.5f, d);
            col = Color.Lerp(col, CommonArt.Shade(color, 0.55f), rim);
            return col.WithAlpha(cover);
        });
        c.Shade(p =>
        {
            var q = (p - light) / new Vector2(r * 0.38f, r * 0.24f);
            float d = q.Length();
            return d < 1 ? Color.white.WithAlpha(0.6f * (1 - d * d)) : null;
        });
    }



    /// <summary>A rounded five-point star: gold with a dark rim and a gloss, or a sunken grey slot.</summary>
    private static void PaintStar(PixelCanvas c, bool filled)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f + 4f);
        float outer = c.Width * 0.46f, inner = outer * 0.47f;
        var rim = filled ? CommonArt.Shade(Gold, 0.55f) : Color.FromHex("#4A5A82").WithAlpha(0.75f);
        c.FillPolygon(RewardArt.StarPoints(mid + new Vector2(0, 4), outer, inner), new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillPolygon(RewardArt.StarPoints(mid, outer, inner), rim);
        var body = RewardArt.StarPoints(mid, outer - 6f, inner - 3f);
        c.FillPolygon(body, filled ? Gold : Color.FromHex("#8C9CC2").WithAlpha(0.8f));
        if (!filled) return;
        c.FillPolygon(RewardArt.StarPoints(mid + new Vector2(0, -3), outer - 16f, inner - 8f), Color.FromHex("#FFE27A"));
        c.Shade(p =>
        {
            var q = (p - (mid + new Vector2(-outer * 0.22f, -outer * 0.3f))) / new Vector2(outer * 0.3f, outer * 0.16f);
            float d = q.Length();
            return d < 1 ? Color.white.WithAlpha(0.6f * (1 - d * d)) : null;
        });
    }
}
