namespace Tessaril.Game.Art;

/// <summary>
/// The art of a level's windows and effects: the gold star and its empty slot.
/// </summary>
public static class LevelArt
{
    public const string Star = "ui_star";
    public const string StarEmpty = "ui_star_empty";
    public const string Clock = "ui_clock";
    public const string TopRow = "ui_top_row";
    public const string TutorialArrow = "ui_tutorial_arrow";
    public const string TutorialDark = "ui_tutorial_dark";
    public const string LessonBombGauge = "tut_bomb_gauge";
    public const string LessonLaserGauge = "tut_laser_gauge";

    public static readonly Color Gold = Color.FromHex("#F5C42E");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Star, 128, 128, c => PaintStar(c, filled: true));
        sprites.Register(StarEmpty, 128, 128, c => PaintStar(c, filled: false));
        sprites.Register(Clock, 128, 128, PaintClock);
        sprites.Register(TopRow, 192, 128, PaintTopRow);
        sprites.Register(TutorialArrow, 96, 120, PaintArrow);
        sprites.Register(TutorialDark, 8, 8, c => c.Shade(_ => new Color(0.02f, 0.04f, 0.12f, 1f)));
        sprites.Register(LessonBombGauge, 300, 210, c => PaintGaugeLesson(c, bomb: true));
        sprites.Register(LessonLaserGauge, 300, 210, c => PaintGaugeLesson(c, bomb: false));
    }

    /// <summary>A gold arrow pointing down, with a dark rim.</summary>
    private static void PaintArrow(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        Vector2[] shape = [new(w * 0.3f, 6), new(w * 0.7f, 6), new(w * 0.7f, h * 0.5f), new(w * 0.94f, h * 0.5f), new(w * 0.5f, h - 6), new(w * 0.06f, h * 0.5f), new(w * 0.3f, h * 0.5f)];
        c.FillPolygon(shape.Select(p => p + new Vector2(0, 4)).ToList(), new Color(0.05f, 0.08f, 0.2f, 0.35f));
        c.FillPolygon(shape, CommonArt.Shade(Gold, 0.6f));
        var inner = shape.Select(p => Vector2.Lerp(p, new Vector2(w * 0.5f, h * 0.48f), 0.14f)).ToList();
        c.FillPolygon(inner, Gold);
        c.FillPolygon(inner.Take(3).Select(p => Vector2.Lerp(p, new Vector2(w * 0.5f, h * 0.2f), 0.3f)).ToList(), Color.FromHex("#FFE27A"));
    }

    /// <summary>
    /// The picture of a gauge lesson: a booster button with its gauge half full, and what fills it:
    /// bubbles falling into the bomb's gauge, or seven matching shots for the laser's.
    /// </summary>
    private static void PaintGaugeLesson(PixelCanvas c, bool bomb)
    {
        float w = c.Width, h = c.Height;
        var button = bomb ? Color.FromHex("#E8413C") : Color.FromHex("#9B4FD9");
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
            string[] colours = ["#2F7BEA", "#3BBF4A", "#F39A1E"];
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

    /// <summary>A round clock: a white face in a blue rim, two hands at ten past ten.</summary>
    private static void PaintClock(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width * 0.42f;
        Ball(c, mid, r, WindowArt.ButtonBlue);
        c.FillCircle(mid, r * 0.78f, Color.FromHex("#F4F8FF"));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(mid + dir * r * 0.62f, mid + dir * r * 0.72f, i % 3 == 0 ? 5f : 3f, CommonArt.TextOutline);
        }
        c.Line(mid, mid + new Vector2(-r * 0.32f, -r * 0.22f), 7f, CommonArt.TextOutline);
        c.Line(mid, mid + new Vector2(r * 0.4f, -r * 0.34f), 5f, CommonArt.TextOutline);
        c.FillCircle(mid, 7f, WindowArt.ButtonRed);
    }

    /// <summary>The top row: three bubbles hanging under a gold bar.</summary>
    private static void PaintTopRow(PixelCanvas c)
    {
        float r = c.Height * 0.22f;
        c.FillRoundedRect(8, 14, c.Width - 16, 14, 7, CommonArt.Shade(Gold, 0.8f));
        c.FillRoundedRect(8, 12, c.Width - 16, 10, 5, Gold);
        string[] colours = ["#2F7BEA", "#E8413C", "#3BBF4A"];
        for (int i = 0; i < 3; i++)
            Ball(c, new Vector2(c.Width / 2f + (i - 1) * r * 2.1f, 30 + r + 4), r, Color.FromHex(colours[i]));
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
