using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The level map's art and its page plan: 21 level places along a road that sweeps from side to side up a
/// 1280-unit page (two levels per 100 units of height on average), page backgrounds that change every few
/// pages, the level buttons' faces, bases, stars, rings, gift and skull, and the avatar marker.
/// </summary>
public static class MapArt
{
    public const float PageHeight = 1280f;
    public const int LevelsPerPage = 21;

    /// <summary>Height above the page's bottom of the first and the last level of a page.</summary>
    public const float FirstHeight = 100f, LastHeight = 1100f;

    /// <summary>How far the road swings either side of the middle, and how many sweeps it makes a page.</summary>
    public const float Swing = 220f;
    public const int Sweeps = 5;

    public const float ButtonSize = 104f;

    /// <summary>The ground below the bottom page: with it, the map at its end shows the first page's bottom 370 units up.</summary>
    public const float Footer = 370f;
    public const float RoadWidth = 64f;

    public const string Path = "map_path";
    public const string PathJoint = "map_path_joint";
    public const string Face = "map_btn_face";
    public const string FaceHard = "map_btn_face_hard";
    public const string FaceLocked = "map_btn_face_locked";
    public const string Base = "map_btn_base";
    public const string BaseHard = "map_btn_base_hard";
    public const string StarFull = "map_star_full";
    public const string StarEmpty = "map_star_empty";
    public const string Rings = "map_rings";
    public const string Gift = "map_gift";
    public const string Skull = "map_skull";
    public const string AvatarPin = "map_avatar_pin";
    public const string AvatarDefault = "avatar_default";

    /// <summary>The page looks: each lasts <see cref="PagesPerLook"/> pages, its last page fading into the next look.</summary>
    public const int Looks = 4, PagesPerLook = 3;

    private static readonly (Color Edge, Color Middle)[] LookColours =
    [
        (Color.FromHex("#6FC48A"), Color.FromHex("#BDEBB0")),
        (Color.FromHex("#E9A96E"), Color.FromHex("#FBE0A6")),
        (Color.FromHex("#6FAEE4"), Color.FromHex("#CBE9FA")),
        (Color.FromHex("#9281D6"), Color.FromHex("#D4C6F3")),
    ];

    /// <summary>The colour at the first page's bottom edge, carried on below it.</summary>
    public static Color GroundColour => LookColours[0].Edge;

    private static readonly Color RoadEdge = Color.FromHex("#B88A55");
    private static readonly Color RoadFill = Color.FromHex("#FFF2D2");
    private static readonly Color RoadDash = Color.FromHex("#F2D9A6");

    /// <summary>Where the road runs at a height above the page's bottom (x from the page's middle).</summary>
    public static float RoadX(float height) =>
        height <= FirstHeight || height >= LastHeight ? 0f
        : Swing * MathF.Sin(MathF.PI * Sweeps * (height - FirstHeight) / (LastHeight - FirstHeight));

    /// <summary>The 21 level places of an odd page: x from the middle, height above the page's bottom; equal steps along the road.</summary>
    public static readonly Vector2[] ButtonPlaces = PlaceButtons();

    private static Vector2[] PlaceButtons()
    {
        const int Samples = 4000;
        var points = new Vector2[Samples + 1];
        var length = new float[Samples + 1];
        for (int i = 0; i <= Samples; i++)
        {
            float h = FirstHeight + (LastHeight - FirstHeight) * i / Samples;
            points[i] = new Vector2(RoadX(h), h);
            if (i > 0) length[i] = length[i - 1] + Vector2.Distance(points[i], points[i - 1]);
        }
        var places = new Vector2[LevelsPerPage];
        int j = 0;
        for (int k = 0; k < LevelsPerPage; k++)
        {
            float want = length[Samples] * k / (LevelsPerPage - 1);
            while (j < Samples && length[j + 1] < want) j++;
            float t = j < Samples ? (want - length[j]) / MathF.Max(1e-3f, length[j + 1] - length[j]) : 0f;
            places[k] = j < Samples ? Vector2.Lerp(points[j], points[j + 1], Math.Clamp(t, 0f, 1f)) : points[Samples];
        }
        return places;
    }

    /// <summary>The background of a page (1-based): its look, and whether it fades into the next look at its top.</summary>
    public static string Background(int page)
    {
        int look = (Math.Max(1, page) - 1) / PagesPerLook % Looks;
        return page % PagesPerLook == 0 ? BackgroundName(look, fades: true) : BackgroundName(look, fades: false);
    }

    private static string BackgroundName(int look, bool fades) => "map_bg_" + look + (fades ? "_next" : "");

    public static void Register(SpriteLibrary sprites)
    {
        for (int look = 0; look < Looks; look++)
        {
            var (edge, middle) = LookColours[look];
            var nextEdge = LookColours[(look + 1) % Looks].Edge;
            int seed = look;
            sprites.Register(BackgroundName(look, false), 180, 320, c => PaintPage(c, edge, middle, edge, seed));
            sprites.Register(BackgroundName(look, true), 180, 320, c => PaintPage(c, edge, middle, nextEdge, seed));
        }
        sprites.Register(Path, 360, 640, PaintRoad);
        sprites.Register(PathJoint, 32, 56, PaintJoint);
        sprites.Register(Face, 128, 128, c => PaintFace(c, Color.FromHex(Palette.Blue)));
        sprites.Register(FaceHard, 128, 128, c => PaintFace(c, Color.FromHex("#D8363A")));
        sprites.Register(FaceLocked, 128, 128, PaintLockedFace);
        sprites.Register(Base, 144, 144, c => PaintBase(c, Color.FromHex("#FFFFFF"), Color.FromHex("#7A95C8"), spikes: false));
        sprites.Register(BaseHard, 144, 144, c => PaintBase(c, Color.FromHex("#FFB3A6"), Color.FromHex("#7A1420"), spikes: true));
        sprites.Register(StarFull, 48, 48, c => PaintStar(c, Color.FromHex("#FFD23A"), Color.FromHex("#B8780E"), 1f));
        sprites.Register(StarEmpty, 48, 48, c => PaintStar(c, Color.FromHex("#C9D3E6"), Color.FromHex("#6E7D9C"), 0.85f));
        sprites.Register(Rings, 192, 192, PaintRings);
        sprites.Register(Gift, 64, 64, PaintGift);
        sprites.Register(Skull, 64, 64, PaintSkull);
        sprites.Register(AvatarPin, 120, 220, PaintPin);
        sprites.Register(AvatarDefault, 128, 128, PaintDefaultAvatar);
    }

    // ---- pages ----

    /// <summary>Bottom to top: the edge colour, a lighter middle, the top's edge colour; soft lights away from the edges.</summary>
    private static void PaintPage(PixelCanvas c, Color bottom, Color middle, Color top, int seed)
    {
        float h = c.Height;
        for (int y = 0; y < c.Height; y++)
        {
            float up = 1f - y / (h - 1f);
            var col = up < 0.5f ? Color.Lerp(bottom, middle, CommonArt.SmoothStep(0f, 0.5f, up)) : Color.Lerp(middle, top, CommonArt.SmoothStep(0.5f, 1f, up));
            for (int x = 0; x < c.Width; x++) c.Blend(x, y, col);
        }
        var rng = new Random(17 + seed);
        for (int i = 0; i < 5; i++)
        {
            var centre = new Vector2((float)rng.NextDouble() * c.Width, (0.2f + 0.6f * (float)rng.NextDouble()) * h);
            CommonArt.SoftLight(c, centre, c.Width * (0.25f + 0.2f * (float)rng.NextDouble()), Color.white.WithAlpha(0.18f));
        }
    }

    /// <summary>The road from the first level up to the page's top, half size: a brown edge, a cream top and faint dashes.</summary>
    private static void PaintRoad(PixelCanvas c)
    {
        var pts = new List<Vector2>();
        for (float hh = FirstHeight; hh <= PageHeight; hh += 6f) pts.Add(new Vector2(RoadX(hh), hh));
        Vector2 Px(Vector2 p) => new((ScreenInfo.ReferenceWidth / 2f + p.X) / 2f, (PageHeight - p.Y) / 2f);
        for (int pass = 0; pass < 2; pass++)
        {
            float width = (pass == 0 ? RoadWidth : RoadWidth - 12f) / 2f;
            var col = pass == 0 ? RoadEdge : RoadFill;
            for (int i = 1; i < pts.Count; i++) c.Line(Px(pts[i - 1]), Px(pts[i]), width, col);
        }
        float along = 0f;
        for (int i = 1; i < pts.Count; i++)
        {
            along += Vector2.Distance(pts[i - 1], pts[i]);
            if (along % 40f < 20f) c.Line(Px(pts[i - 1]), Px(pts[i]), 5f, RoadDash);
        }
    }

    /// <summary>The road from the page's bottom up to the first level (shown from the second page on).</summary>
    private static void PaintJoint(PixelCanvas c)
    {
        float mid = c.Width / 2f;
        c.Line(new Vector2(mid, -2), new Vector2(mid, c.Height + 2), RoadWidth / 2f, RoadEdge);
        c.Line(new Vector2(mid, -2), new Vector2(mid, c.Height + 2), (RoadWidth - 12f) / 2f, RoadFill);
        c.Line(new Vector2(mid, 6), new Vector2(mid, 16), 5f, RoadDash);
        c.Line(new Vector2(mid, 26), new Vector2(mid, 36), 5f, RoadDash);
    }

    // ---- level buttons ----

    private static readonly Vector2 Mid128 = new(64f, 62f);

    private static void PaintFace(PixelCanvas c, Color col) => RewardArt.Ball(c, Mid128, 50f, col);

    /// <summary>A matte grey ball with a small padlock under the number.</summary>
    private static void PaintLockedFace(PixelCanvas c)
    {
        RewardArt.Ball(c, Mid128, 50f, Color.FromHex("#8C95A8"));
        var lockTop = new Vector2(64f, 88f);
        var metal = Color.FromHex("#E9EDF5");
        var dark = Color.FromHex("#4C5468");
        c.FillRoundedRect(lockTop.X - 11, lockTop.Y - 1, 22, 16, 3, dark);
        c.FillRoundedRect(lockTop.X - 10, lockTop.Y, 20, 14, 3, metal);
        for (float a = MathF.PI; a <= MathF.Tau; a += 0.05f)
            c.FillCircle(lockTop + new Vector2(MathF.Cos(a) * 7f, MathF.Sin(a) * 8f), 1.7f, metal);
        c.FillCircle(lockTop + new Vector2(0, 6), 2.2f, dark);
    }

    /// <summary>A plate under the button: a soft shadow, a coloured rim and a light top; hard levels get spikes.</summary>
    private static void PaintBase(PixelCanvas c, Color light, Color rim, bool spikes)
    {
        var mid = new Vector2(72f, 74f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid + new Vector2(0, 6)) / 66f;
            return d < 1 ? new Color(0.05f, 0.08f, 0.2f, 0.28f * (1 - d * d)) : null;
        });
        if (spikes)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.PI / 12f;
                float r = i % 2 == 0 ? 70f : 58f;
                pts.Add(mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            c.FillPolygon(pts, rim);
        }
        c.FillCircle(mid, 62f, rim);
        c.FillCircle(mid - new Vector2(0, 2), 58f, Color.Lerp(light, rim, 0.25f));
        c.FillCircle(mid - new Vector2(0, 3), 55f, light);
    }

    private static void PaintStar(PixelCanvas c, Color fill, Color edge, float alpha)
    {
        var mid = new Vector2(24f, 25f);
        c.FillPolygon(RewardArt.StarPoints(mid + new Vector2(0, 1.5f), 22f, 10f), edge.WithAlpha(alpha));
        c.FillPolygon(RewardArt.StarPoints(mid, 19f, 8.5f), fill.WithAlpha(alpha));
        c.FillPolygon(RewardArt.StarPoints(mid - new Vector2(1.5f, 2.5f), 8f, 3.5f), Color.white.WithAlpha(0.45f * alpha));
    }

    /// <summary>Two glowing rings: gold outside, white inside.</summary>
    private static void PaintRings(PixelCanvas c)
    {
        var mid = new Vector2(96f, 96f);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid);
            float gold = MathF.Exp(-MathF.Pow((d - 84f) / 5f, 2f));
            float white = MathF.Exp(-MathF.Pow((d - 70f) / 3.5f, 2f));
            float glow = MathF.Exp(-MathF.Pow((d - 80f) / 14f, 2f)) * 0.35f;
            float a = MathF.Max(gold, MathF.Max(white, glow));
            if (a < 0.01f) return null;
            var col = white > gold ? Color.white : Color.FromHex("#FFD54A");
            return col.WithAlpha(a);
        });
    }

    /// <summary>A red present with a yellow ribbon and bow.</summary>
    private static void PaintGift(PixelCanvas c)
    {
        var red = Color.FromHex(Palette.Red);
        var ribbon = Color.FromHex("#FFD23A");
        c.FillRoundedRect(10, 28, 44, 30, 5, CommonArt.Shade(red, 0.7f));
        c.FillRoundedRect(10, 26, 44, 29, 5, red);
        c.FillRoundedRect(7, 19, 50, 12, 4, Color.Lerp(red, Color.white, 0.15f));
        c.FillRoundedRect(28, 19, 8, 38, 0f, ribbon);
        c.FillCircle(new Vector2(24, 15), 7f, ribbon);
        c.FillCircle(new Vector2(40, 15), 7f, ribbon);
        c.FillCircle(new Vector2(32, 18), 4f, CommonArt.Shade(ribbon, 0.8f));
    }

    /// <summary>A small white skull with dark eyes: the mark of a hard level.</summary>
    private static void PaintSkull(PixelCanvas c)
    {
        var bone = Color.FromHex("#F4F1EA");
        var dark = Color.FromHex("#2A1B2E");
        c.FillCircle(new Vector2(32, 30), 23f, dark.WithAlpha(0.8f));
        c.FillCircle(new Vector2(32, 28), 21f, bone);
        c.FillRoundedRect(21, 38, 22, 17, 5, bone);
        c.FillCircle(new Vector2(24, 29), 6f, dark);
        c.FillCircle(new Vector2(40, 29), 6f, dark);
        c.FillPolygon([new Vector2(32, 35), new Vector2(28, 42), new Vector2(36, 42)], dark);
        for (int i = 0; i < 3; i++) c.FillRoundedRect(25 + i * 6, 47, 2, 8, 0f, dark.WithAlpha(0.7f));
    }

    // ---- the avatar marker ----

    /// <summary>A white round frame with a blue rim and a tip pointing down at a level, clear of its stars.</summary>
    private static void PaintPin(PixelCanvas c)
    {
        var head = new Vector2(60f, 60f);
        var blue = Color.FromHex(Palette.Blue);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, head + new Vector2(0, 6)) / 60f;
            return d < 1 ? new Color(0.05f, 0.08f, 0.2f, 0.25f * (1 - d * d)) : null;
        });
        c.FillPolygon([new Vector2(26, 90), new Vector2(94, 90), new Vector2(60, 150)], CommonArt.Shade(blue, 0.8f));
        c.FillCircle(head, 54f, CommonArt.Shade(blue, 0.8f));
        c.FillCircle(head, 50f, blue);
        c.FillCircle(head, 45f, Color.white);
        CommonArt.Gloss(c, head - new Vector2(50, 50), head + new Vector2(50, 50), 50f, 0.2f);
    }

    /// <summary>The picture of a player without one of their own: a smiling blue bubble.</summary>
    public static void PaintDefaultAvatar(PixelCanvas c)
    {
        var mid = new Vector2(64, 64);
        c.FillCircle(mid, 63f, Color.FromHex("#CFE6FF"));
        RewardArt.Ball(c, mid + new Vector2(0, 6), 48f, Color.FromHex("#45A5F5"));
        var dark = Color.FromHex("#1E2A55");
        c.FillCircle(mid + new Vector2(-16, 2), 7f, Color.white);
        c.FillCircle(mid + new Vector2(16, 2), 7f, Color.white);
        c.FillCircle(mid + new Vector2(-15, 3), 4f, dark);
        c.FillCircle(mid + new Vector2(17, 3), 4f, dark);
        for (float a = 0.25f; a <= MathF.PI - 0.25f; a += 0.05f)
            c.FillCircle(mid + new Vector2(MathF.Cos(a) * 16f, 16f + MathF.Sin(a) * 9f), 2.2f, dark);
    }
}
