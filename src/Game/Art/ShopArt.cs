using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The shops' and offers' pictures: coin piles growing with the pack, the "x2" burst of the midweek sale,
/// the offer and sale buttons of the home screen, and the light ray behind an offer's big tier.
/// </summary>
public static class ShopArt
{
    public const string BurstX2 = "shop_burst_x2";
    public const string Tag = "shop_tag";
    public const string SideAllInOne = "home_side_allinone";
    public const string SideBigStep = "home_side_bigstep";
    public const string SideMidweek = "home_side_midweek";

    /// <summary>How many coin piles there are (one a coin pack).</summary>
    public const int CoinPiles = 7;

    private static readonly Color Gold = Color.FromHex("#F5C42E");
    private static readonly Color Red = Color.FromHex(Palette.Red);

    /// <summary>The pile of the 1-based coin pack: more coins for a bigger pack.</summary>
    public static string CoinPile(int pack) => "shop_coins_" + Math.Clamp(pack, 1, CoinPiles);

    public static void Register(SpriteLibrary sprites)
    {
        for (int i = 1; i <= CoinPiles; i++)
        {
            int pack = i;
            sprites.Register(CoinPile(pack), 128, 128, c => PaintPile(c, pack));
        }
        sprites.Register(BurstX2, 96, 96, PaintBurst);
        sprites.Register(Tag, 160, 56, PaintTag);
        HomeArt.Side(sprites, SideAllInOne, Palette.Orange, PaintBoxes);
        HomeArt.Side(sprites, SideBigStep, Palette.Green, PaintSteps);
        HomeArt.Side(sprites, SideMidweek, Palette.Red, PaintMidweek);
    }

    /// <summary>Coins stacked in columns, the columns higher towards the middle.</summary>
    private static void PaintPile(PixelCanvas c, int pack)
    {
        int coins = 1 + pack * 2;
        int columns = Math.Min(3, 1 + (pack - 1) / 2);
        var heights = new int[columns];
        for (int i = 0; i < coins; i++) heights[ColumnFor(i, columns)]++;
        float width = 36f;
        float left = 64f - (columns - 1) * width / 2f;
        for (int col = 0; col < columns; col++)
            for (int k = 0; k < heights[col]; k++)
            {
                // The middle column stands a little forward.
                float lift = col == columns / 2 && columns == 3 ? 6f : 0f;
                var at = new Vector2(left + col * width, 104f + lift - k * 13f);
                Coin(c, at, 27f);
            }
    }

    /// <summary>Coins fill the middle column first, then the sides.</summary>
    private static int ColumnFor(int coin, int columns) => columns switch
    {
        1 => 0,
        2 => coin % 2,
        _ => coin % 4 switch { 0 or 2 => 1, 1 => 0, _ => 2 },
    };

    /// <summary>One coin seen from the side a little: a flat gold ellipse with a darker rim below.</summary>
    private static void Coin(PixelCanvas c, Vector2 at, float r)
    {
        c.Shade(p =>
        {
            var q = (p - (at + new Vector2(0, 4))) / new Vector2(r, r * 0.45f);
            float d = q.Length();
            return d < 1 ? CommonArt.Shade(Gold, 0.62f).WithAlpha(Math.Clamp((1 - d) * r, 0f, 1f)) : null;
        });
        c.Shade(p =>
        {
            var q = (p - at) / new Vector2(r, r * 0.45f);
            float d = q.Length();
            if (d >= 1) return null;
            var col = Color.Lerp(Color.FromHex("#FFF1B0"), Gold, Math.Clamp(d * 1.2f, 0f, 1f));
            float ring = MathF.Abs(d - 0.7f) < 0.06f ? 0.35f : 0f;
            return Color.Lerp(col, CommonArt.Shade(Gold, 0.7f), ring).WithAlpha(Math.Clamp((1 - d) * r, 0f, 1f));
        });
    }

    /// <summary>A red starburst for the "x2" label.</summary>
    private static void PaintBurst(PixelCanvas c)
    {
        var m = new Vector2(48, 48);
        var pts = new List<Vector2>();
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.PI / 14f;
            pts.Add(m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 44f : 36f));
        }
        c.FillPolygon(pts.Select(p => p + new Vector2(0, 3)).ToList(), new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillPolygon(pts, Color.white);
        c.FillPolygon(pts.Select(p => m + (p - m) * 0.9f).ToList(), Red);
    }

    /// <summary>A small ribbon tag: a red rounded strip with a notch on its right end.</summary>
    private static void PaintTag(PixelCanvas c)
    {
        var min = new Vector2(2, 4);
        var max = new Vector2(c.Width - 2, c.Height - 6);
        CommonArt.Body(c, min, max, 14f, Color.Lerp(Red, Color.white, 0.2f), CommonArt.Shade(Red, 0.8f), 3f, 3f);
        CommonArt.Gloss(c, min, max, 14f, 0.25f);
    }

    /// <summary>Three presents stacked: everything in one.</summary>
    private static void PaintBoxes(PixelCanvas c)
    {
        var m = HomeArt.M(c);
        Box(c, m + new Vector2(-14, 10), 24f, Color.FromHex(Palette.Blue));
        Box(c, m + new Vector2(14, 10), 24f, Color.FromHex(Palette.Violet));
        Box(c, m + new Vector2(0, -14), 26f, Red);
    }

    private static void Box(PixelCanvas c, Vector2 centre, float size, Color colour)
    {
        float h = size / 2f;
        c.FillRoundedRect(centre.X - h, centre.Y - h, size, size, 4, Color.white);
        c.FillRoundedRect(centre.X - h + 2, centre.Y - h + 2, size - 4, size - 4, 3, colour);
        c.FillRoundedRect(centre.X - 2.5f, centre.Y - h + 2, 5, size - 4, 1, Color.FromHex("#FFD23A"));
    }

    /// <summary>Steps rising to the right with an arrow over them.</summary>
    private static void PaintSteps(PixelCanvas c)
    {
        var m = HomeArt.M(c);
        for (int i = 0; i < 3; i++)
            c.FillRoundedRect(m.X - 26 + i * 18, m.Y + 18 - (i + 1) * 12, 16, (i + 1) * 12 + 4, 2, Color.white);
        c.Line(m + new Vector2(-24, -6), m + new Vector2(14, -24), 6f, Color.FromHex("#FFD23A"));
        c.FillPolygon([m + new Vector2(20, -28), m + new Vector2(6, -30), m + new Vector2(14, -16)], Color.FromHex("#FFD23A"));
    }

    /// <summary>A coin with "x2" beside it: the midweek double coins.</summary>
    private static void PaintMidweek(PixelCanvas c)
    {
        var m = HomeArt.M(c);
        RewardArt.Ball(c, m + new Vector2(-10, 2), 20f, Gold);
        RewardArt.Ball(c, m + new Vector2(8, -4), 20f, Gold);
        c.FillPolygon(RewardArt.StarPoints(m + new Vector2(8, -4), 10f, 4f), Color.FromHex("#FFF1B0"));
    }
}
