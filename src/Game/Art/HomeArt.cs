/*
 * Supplies the home screen's sprites: Register pairs names with sizes and painters, and the
 * painting itself happens later, on a canvas of that size. Icons for the side buttons go through
 * Side, which paints a round plate first and then runs the icon's painter on the same canvas,
 * placed around the plate's centre by M. Other painters use fixed coordinates that belong to the
 * registered size. The layers build up from back to front, and Erase cuts through all that is
 * already there, so its place in the order matters. No state is kept apart from the static
 * colours.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The home frame's art: the tab bar's tabs and their four icons, the side buttons' icons, the lucky wheel
/// (locked and ready), free coins and season pass buttons, the avatar frame, the add button and the star chest
/// with its flag. Icons are white or bright on a round glossy plate, so they read over any map page.
/// </summary>
public static class HomeArt
{
    public const string Tab = "home_tab";
    public const string TabSelected = "home_tab_selected";
    public const string TabShop = "home_tab_shop";
    public const string TabLeaderboard = "home_tab_leaderboard";
    public const string TabMap = "home_tab_map";
    public const string TabSettings = "home_tab_settings";

    public const string Wheel = "home_btn_wheel";
    public const string WheelLocked = "home_btn_wheel_locked";
    public const string FreeCoins = "home_btn_freecoins";
    public const string SeasonPass = "home_btn_pass";

    public const string SideSave = "home_side_save";
    public const string SideHeaven = "home_side_heaven";
    public const string SideFillOrange = "home_side_fillorange";
    public const string SideTreasures = "home_side_treasures";
    public const string SidePickAGift = "home_side_pickagift";
    public const string SideStarter = "home_side_starter";
    public const string SideSuperSale = "home_side_supersale";
    public const string SidePiggy = "home_side_piggy";
    public const string SidePiggyFull = "home_side_piggy_full";
    public const string SideNoAds = "home_side_noads";

    public const string AvatarFrame = "home_avatar_frame";
    public const string Add = "home_btn_add";
    public const string StarChest = "home_star_chest";
    public const string StarChestFlag = "home_star_chest_flag";
    public const string NoticeDot = "home_notice_dot";
    public const string PackPanelHard = "pack_panel_hard";
    public const string PackBandHard = "pack_band_hard";
    public const string PackIconHard = "pack_icon_hard";

    private static readonly Color Gold = Color.FromHex("#FFD23A");
    private static readonly Color Dark = Color.FromHex("#1E2A55");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Tab, 96, 128, c => PaintTab(c, Color.FromHex("#2A3F86"), Color.FromHex("#1B2A5E")));
        sprites.Register(TabSelected, 96, 128, c => PaintTab(c, Color.FromHex("#FFCF4A"), Color.FromHex("#F08A1C")));
        sprites.Register(TabShop, 96, 96, PaintShopIcon);
        sprites.Register(TabLeaderboard, 96, 96, PaintTrophyIcon);
        sprites.Register(TabMap, 96, 96, PaintMapIcon);
        sprites.Register(TabSettings, 96, 96, PaintGearIcon);

        sprites.Register(Wheel, 128, 128, c => PaintWheel(c, locked: false));
        sprites.Register(WheelLocked, 128, 128, c => PaintWheel(c, locked: true));
        sprites.Register(FreeCoins, 128, 128, PaintFreeCoins);
        sprites.Register(SeasonPass, 128, 128, PaintPass);

        Side(sprites, SideSave, Palette.Blue, PaintCloud);
        Side(sprites, SideHeaven, Palette.Violet, PaintStairs);
        Side(sprites, SideFillOrange, Palette.Orange, PaintOrangeBall);
        Side(sprites, SideTreasures, Palette.Green, PaintKey);
        Side(sprites, SidePickAGift, Palette.Red, PaintPresent);
        Side(sprites, SideStarter, "#2FB5C8", PaintRocket);
        Side(sprites, SideSuperSale, Palette.Red, PaintSale);
        // The two piggies differ in plate colour here and in body colour and coin inside
        // PaintPiggy, which is why the flag and the plate have to be changed as a pair.
        Side(sprites, SidePiggy, "#F08FB0", c => PaintPiggy(c, full: false));
        Side(sprites, SidePiggyFull, "#F5C42E", c => PaintPiggy(c, full: true));
        Side(sprites, SideNoAds, "#5A6478", PaintNoAds);

        sprites.Register(AvatarFrame, 128, 128, PaintAvatarFrame);
        sprites.Register(Add, 64, 64, PaintAdd);
        sprites.Register(StarChest, 160, 140, PaintStarChest);
        sprites.Register(StarChestFlag, 64, 64, PaintFlag);
        // For this 160 pixel square PaintPanel derives a shadow blur of 8, so the visible body
        // runs from (8, 4.8) to (152, 148.8), not to the sprite's edges.
        sprites.Register(PackPanelHard, 160, 160, c => CommonArt.PaintPanel(c, Color.FromHex("#FFE9E4"), Color.FromHex("#F2B8B0"), 40f));
        sprites.Register(PackBandHard, 128, 96, c => WindowArt.PaintBand(c, Color.FromHex("#C8323A")));
        sprites.Register(PackIconHard, 128, 128, PaintHardPack);
        sprites.Register(NoticeDot, 32, 32, c => RewardArt.Ball(c, new Vector2(16, 15), 12f, Color.FromHex(Palette.Red)));
    }

    // ---- tabs ----

    /// <summary>A rounded tab, flat at the bottom: a vertical gradient with a light top edge.</summary>
    private static void PaintTab(PixelCanvas c, Color top, Color bottom)
    {
        var min = new Vector2(4, 6);
        // The body is made 30 pixels taller than the canvas so that its lower corners are cut off.
        // With a height of 128 it ends at 158, and a radius of 26 starts to curve at 132, out of
        // sight, which keeps the bottom flat. The gradient is stretched with it and is about 80%
        // done at the lower edge, so the last of the bottom colour is not reached.
        var max = new Vector2(c.Width - 4, c.Height + 30);
        CommonArt.Body(c, min, max, 26f, top, bottom, 0f, 0f);
    }

    /// <summary>A shopping cart.</summary>
    private static void PaintShopIcon(PixelCanvas c)
    {
        var white = Color.white;
        c.Line(new Vector2(10, 20), new Vector2(22, 20), 6f, white);
        c.Line(new Vector2(20, 20), new Vector2(30, 62), 6f, white);
        // The basket's slanted left side follows the pole drawn just before it, from about x = 24
        // at the top to x = 31 at the bottom; moving one without the other opens a gap.
        c.FillPolygon([new Vector2(24, 28), new Vector2(86, 28), new Vector2(78, 58), new Vector2(31, 58)], white);
        c.Line(new Vector2(30, 64), new Vector2(78, 64), 6f, white);
        c.FillCircle(new Vector2(36, 76), 7f, white);
        c.FillCircle(new Vector2(72, 76), 7f, white);
        c.FillCircle(new Vector2(55, 43), 8f, Gold);
    }

    /// <summary>
    /// Clears the pixels whose centres lie within r, down through the layers drawn so far, plate
    /// included. Call it after what it should cut and before what should stay. The edge is hard,
    /// with no partial coverage, and the loop tests the whole canvas whatever the radius.
    /// </summary>
    private static void Erase(PixelCanvas c, Vector2 centre, float r)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) < r) c.SetPixel(x, y, Color.clear);
    }

    /// <summary>
    /// The white parts overlap on purpose and merge into one silhouette: the bowl's circle reaches
    /// y = 62, past the stem's top at 58. Only the gold star depends on being painted last.
    /// </summary>
    private static void PaintTrophyIcon(PixelCanvas c)
    {
        var white = Color.white;
        c.FillRoundedRect(26, 14, 44, 36, 14, white);
        c.FillCircle(new Vector2(48, 42), 20f, white);
        c.Line(new Vector2(24, 24), new Vector2(16, 34), 6f, white);
        c.Line(new Vector2(72, 24), new Vector2(80, 34), 6f, white);
        c.FillRoundedRect(42, 58, 12, 14, 2, white);
        c.FillRoundedRect(30, 72, 36, 10, 4, white);
        c.FillPolygon(RewardArt.StarPoints(new Vector2(48, 36), 11f, 5f), Gold);
    }

    private static void PaintMapIcon(PixelCanvas c)
    {
        var white = Color.white;
        // The upper and lower edges zigzag by 8 pixels at x = 36 and x = 60, which makes the sheet
        // look folded; the two grey creases below must stay on those same columns.
        c.FillPolygon([new Vector2(14, 22), new Vector2(36, 14), new Vector2(60, 22), new Vector2(82, 14), new Vector2(82, 74), new Vector2(60, 82), new Vector2(36, 74), new Vector2(14, 82)], white);
        var line = Color.FromHex("#B9CCEB");
        c.Line(new Vector2(36, 16), new Vector2(36, 74), 3f, line);
        c.Line(new Vector2(60, 22), new Vector2(60, 80), 3f, line);
        c.FillCircle(new Vector2(50, 44), 9f, Color.FromHex(Palette.Red));
        // The triangle's base at y = 48 is 16 wide, which matches the red circle's width at that
        // height, so the two join into a smooth pin.
        c.FillPolygon([new Vector2(42, 48), new Vector2(58, 48), new Vector2(50, 62)], Color.FromHex(Palette.Red));
        c.FillCircle(new Vector2(50, 44), 3.5f, white);
    }

    private static void PaintGearIcon(PixelCanvas c)
    {
        var mid = new Vector2(48, 48);
        var white = Color.white;
        // Eight teeth, 45 degrees apart. They start at radius 18, under the hub of radius 26
        // painted next, and stick out to 34.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(mid + d * 18f, mid + d * 34f, 13f, white);
        }
        c.FillCircle(mid, 26f, white);
        // The hole comes after the hub and teeth, since a later fill would close it again.
        Erase(c, mid, 11f);
    }

    // ---- home buttons ----

    /// <summary>A prize wheel of coloured slices on a gold rim; locked, it is grey under a padlock.</summary>
    private static void PaintWheel(PixelCanvas c, bool locked)
    {
        var mid = new Vector2(64, 62);
        Color[] slices = [Color.FromHex(Palette.Red), Color.FromHex(Palette.Yellow), Color.FromHex(Palette.Green), Color.FromHex(Palette.Blue), Color.FromHex(Palette.Violet), Color.FromHex(Palette.Orange)];
        c.FillCircle(mid + new Vector2(0, 4), 56f, new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillCircle(mid, 56f, CommonArt.Shade(Gold, 0.75f));
        c.FillCircle(mid, 52f, Gold);
        // Slices are found pixel by pixel from the angle and distance to the hub, so the number of
        // slices follows the array's length.
        c.Shade(p =>
        {
            var d = p - mid;
            float r = d.Length();
            if (r > 45f) return null;
            // Atan2 gives -pi to pi; adding pi makes it start at 0, at the left of the hub.
            // Straight up gives a = pi / 2, which is 1.5 slices of 60 degrees, so index 1, yellow;
            // straight down gives 4.5, so index 4, violet.
            float a = MathF.Atan2(d.Y, d.X) + MathF.PI;
            // The remainder catches the exact angle of a full turn, where the division gives 6,
            // one past the last slice, and sends it back to 0.
            int i = (int)(a / (MathF.Tau / slices.Length)) % slices.Length;
            // White is mixed in by a quarter at the hub and by nothing at radius 45, a soft glow
            // from the middle.
            var col = Color.Lerp(slices[i], Color.white, 0.25f * (1f - r / 45f));
            // Grey is a weighted sum of the channels whose weights add up to 1, with 5% more blue
            // for a cool tone. Only the slices pass through here: rim, hub and pointer keep their
            // colours on the locked wheel.
            if (locked) { float g = col.r * 0.3f + col.g * 0.55f + col.b * 0.15f; col = new Color(g, g, g * 1.05f); }
            return col.WithAlpha(Math.Clamp(45.5f - r, 0f, 1f));
        });
        c.FillCircle(mid, 10f, Color.white);
        c.FillPolygon([new Vector2(56, 2), new Vector2(72, 2), new Vector2(64, 18)], Color.FromHex(Palette.Red));
        // The unlocked wheel is complete at this point; what follows is the padlock alone.
        if (!locked) return;
        var metal = Color.FromHex("#E9EDF5");
        c.FillRoundedRect(44, 60, 40, 30, 6, Dark);
        c.FillRoundedRect(46, 62, 36, 26, 5, metal);
        // An upper half circle, as y grows downwards. The steps are about half a pixel long, so
        // the dots of radius 3 merge into a bar, and the ends rest on the padlock's top edge.
        for (float a = MathF.PI; a <= MathF.Tau; a += 0.04f)
            c.FillCircle(new Vector2(64, 60) + new Vector2(MathF.Cos(a) * 12f, MathF.Sin(a) * 14f), 3f, metal);
    }

    /// <summary>A stack of gold coins with a play mark: free coins for an ad.</summary>
    private static void PaintFreeCoins(PixelCanvas c)
    {
        RoundPlate(c, Color.FromHex("#2FB5C8"));
        var coin = Color.FromHex("#F5C42E");
        // The coins go from the lowest up, 16 pixels higher and 4 further right at a time: (52,
        // 82), (56, 66), (60, 50). Painting in that order puts the top coin in front.
        for (int i = 0; i < 3; i++) RewardArt.Ball(c, new Vector2(52 + i * 4, 82 - i * 16), 24f, coin);
        c.FillCircle(new Vector2(88, 86), 17f, Color.white);
        c.FillPolygon([new Vector2(83, 77), new Vector2(83, 95), new Vector2(97, 86)], Color.FromHex(Palette.Red));
    }

    /// <summary>A golden ticket: the season pass.</summary>
    private static void PaintPass(PixelCanvas c)
    {
        RoundPlate(c, Color.FromHex(Palette.Violet));
        c.FillRoundedRect(26, 40, 76, 48, 8, CommonArt.Shade(Gold, 0.75f));
        c.FillRoundedRect(28, 38, 72, 46, 8, Gold);
        c.FillPolygon(RewardArt.StarPoints(new Vector2(64, 61), 16f, 7f), Color.white);
        // The notches are centred on the ticket's ends, x = 26 and x = 102, and are cut last so
        // that they bite through both gold layers. Erase does not stop at the ticket, so the plate
        // is cleared there as well.
        Erase(c, new Vector2(26, 61), 6f);
        Erase(c, new Vector2(102, 61), 6f);
    }

    // ---- side buttons ----

    internal static void Side(SpriteLibrary sprites, string name, string plate, Action<PixelCanvas> icon)
    {
        // Parsed once at registration and captured by the painter, which may run much later.
        var colour = Color.FromHex(plate);
        sprites.Register(name, 112, 112, c =>
        {
            // The plate must come before the icon, since it fills most of the sprite and would
            // cover it. An icon may also erase parts of the plate.
            RoundPlate(c, colour);
            icon(c);
        });
    }

    /// <summary>A glossy round plate filling the sprite, with a light rim.</summary>
    private static void RoundPlate(PixelCanvas c, Color colour)
    {
        // At 112 pixels r is 50: the white disc has radius 52 and spans y from 2 to 106, and its
        // shadow, 4 lower, ends at 110. That is why the centre is raised by 2. The ball of radius
        // 48 leaves a white rim 4 pixels wide.
        float r = c.Width / 2f - 6f;
        var mid = new Vector2(c.Width / 2f, c.Height / 2f - 2f);
        c.FillCircle(mid + new Vector2(0, 4), r + 2f, new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillCircle(mid, r + 2f, Color.white);
        RewardArt.Ball(c, mid, r - 2f, colour);
    }

    /// <summary>
    /// The same point as the plate's centre in RoundPlate, (56, 54) on a 112 pixel sprite. The two
    /// formulas must stay equal or the icons drift off the middle of their plates.
    /// </summary>
    internal static Vector2 M(PixelCanvas c) => new(c.Width / 2f, c.Height / 2f - 2f);

    private static void PaintCloud(PixelCanvas c)
    {
        var m = M(c);
        var w = Color.white;
        c.FillCircle(m + new Vector2(-14, 4), 14f, w);
        c.FillCircle(m + new Vector2(4, -4), 18f, w);
        c.FillCircle(m + new Vector2(20, 6), 12f, w);
        c.FillRoundedRect(m.X - 28, m.Y + 2, 60, 16, 8, w);
        // The arrow takes the blue that Register passes for this plate, so it looks cut out of the
        // cloud; change both together.
        c.Line(m + new Vector2(2, 2), m + new Vector2(2, 16), 5f, Color.FromHex(Palette.Blue));
        c.FillPolygon([m + new Vector2(-6, 4), m + new Vector2(10, 4), m + new Vector2(2, -6)], Color.FromHex(Palette.Blue));
    }

    private static void PaintStairs(PixelCanvas c)
    {
        var m = M(c);
        // Every column ends at the same floor, because its top rises by the 12 pixels its height
        // grows: 18 + 12 = 30 for the first, -18 + 48 = 30 for the last. Columns are 14 wide at a
        // step of 13, and that one pixel of overlap prevents seams.
        for (int i = 0; i < 4; i++) c.FillRoundedRect(m.X - 26 + i * 13, m.Y + 18 - i * 12, 14, 12 + i * 12, 2, Color.white);
        c.FillPolygon(RewardArt.StarPoints(m + new Vector2(20, -24), 9f, 4f), Gold);
    }

    private static void PaintOrangeBall(PixelCanvas c)
    {
        var m = M(c);
        c.FillCircle(m, 27f, Color.white);
        RewardArt.Ball(c, m, 24f, Color.FromHex(Palette.Orange));
        c.FillCircle(m + new Vector2(0, 2), 7f, Color.white.WithAlpha(0.9f));
    }

    private static void PaintKey(PixelCanvas c)
    {
        var m = M(c);
        c.FillCircle(m + new Vector2(-12, -10), 14f, Gold);
        // The hole goes through the plate too, so what lies behind the sprite shows in the ring,
        // not the plate's green.
        Erase(c, m + new Vector2(-12, -10), 6f);
        c.Line(m + new Vector2(-2, 0), m + new Vector2(24, 26), 8f, Gold);
        // Both teeth begin on the shaft's centre line and run at right angles to it, up and to the
        // right.
        c.Line(m + new Vector2(14, 16), m + new Vector2(20, 10), 6f, Gold);
        c.Line(m + new Vector2(20, 22), m + new Vector2(26, 16), 6f, Gold);
    }

    private static void PaintPresent(PixelCanvas c)
    {
        var m = M(c);
        c.FillRoundedRect(m.X - 24, m.Y - 6, 48, 32, 5, Color.white);
        c.FillRoundedRect(m.X - 27, m.Y - 16, 54, 13, 4, Color.white);
        // The ribbon runs from the lid's top at -16 to the box's bottom at 26, so its height of 42
        // depends on both rectangles above.
        c.FillRoundedRect(m.X - 4, m.Y - 16, 8, 42, 0, Gold);
        c.FillCircle(m + new Vector2(-9, -22), 8f, Gold);
        c.FillCircle(m + new Vector2(9, -22), 8f, Gold);
    }

    private static void PaintRocket(PixelCanvas c)
    {
        var m = M(c);
        c.FillPolygon([m + new Vector2(0, -30), m + new Vector2(13, -8), m + new Vector2(13, 16), m + new Vector2(-13, 16), m + new Vector2(-13, -8)], Color.white);
        // The window repeats the starter plate's colour to look like a hole; unlike a real Erase
        // it has to be edited along with the plate.
        c.FillCircle(m + new Vector2(0, -6), 6f, Color.FromHex("#2FB5C8"));
        c.FillPolygon([m + new Vector2(-13, 4), m + new Vector2(-24, 20), m + new Vector2(-13, 16)], Color.FromHex(Palette.Red));
        c.FillPolygon([m + new Vector2(13, 4), m + new Vector2(24, 20), m + new Vector2(13, 16)], Color.FromHex(Palette.Red));
        c.FillPolygon([m + new Vector2(-8, 16), m + new Vector2(8, 16), m + new Vector2(0, 30)], Gold);
    }

    private static void PaintSale(PixelCanvas c)
    {
        var m = M(c);
        var pts = new List<Vector2>();
        // Builds a starburst of 24 corners, 15 degrees apart, even ones at radius 30 and odd ones
        // at 24, which gives 12 spikes. The first corner is at (30, 0) from the centre, the second
        // at about (23.2, 6.2).
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.PI / 12f;
            pts.Add(m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 30f : 24f));
        }
        c.FillPolygon(pts, Gold);
        // Two dots and a slanted stroke form a percent sign.
        c.FillCircle(m + new Vector2(-9, -8), 5f, Color.FromHex(Palette.Red));
        c.FillCircle(m + new Vector2(9, 8), 5f, Color.FromHex(Palette.Red));
        c.Line(m + new Vector2(10, -12), m + new Vector2(-10, 12), 5f, Color.FromHex(Palette.Red));
    }

    private static void PaintPiggy(PixelCanvas c, bool full)
    {
        // The pig sits 4 pixels below the plate's centre to leave headroom for the coin on the
        // full one.
        var m = M(c) + new Vector2(0, 4);
        var pink = full ? Color.FromHex("#FFE7A0") : Color.FromHex("#FFD0DF");
        c.FillCircle(m, 24f, pink);
        c.FillCircle(m + new Vector2(22, 2), 10f, pink);
        c.FillRoundedRect(m.X - 16, m.Y + 14, 8, 14, 3, pink);
        c.FillRoundedRect(m.X + 8, m.Y + 14, 8, 14, 3, pink);
        c.FillPolygon([m + new Vector2(-12, -20), m + new Vector2(-2, -22), m + new Vector2(-10, -32)], pink);
        c.FillCircle(m + new Vector2(26, 2), 2.5f, Dark);
        c.FillCircle(m + new Vector2(8, -8), 3f, Dark);
        c.FillRoundedRect(m.X - 8, m.Y - 22, 16, 4, 2, Dark);
        // The coin's lower edge, at -30 + 9 = -21, just overlaps the slot's top at -22, so it
        // appears to be dropping in. It is painted last to stay in front of the slot.
        if (full) RewardArt.Ball(c, m + new Vector2(0, -30), 9f, Color.FromHex("#F5C42E"));
    }

    private static void PaintNoAds(PixelCanvas c)
    {
        var m = M(c);
        c.FillRoundedRect(m.X - 24, m.Y - 14, 48, 28, 6, Color.white);
        c.FillPolygon([m + new Vector2(-6, -8), m + new Vector2(-6, 8), m + new Vector2(8, 0)], Color.FromHex("#5A6478"));
        // The red bar goes last because it has to cross out the screen and its play mark.
        c.Line(m + new Vector2(-26, -26), m + new Vector2(26, 26), 7f, Color.FromHex(Palette.Red));
    }

    // ---- top bar and the star chest ----

    /// <summary>A round gold frame for the player's picture.</summary>
    private static void PaintAvatarFrame(PixelCanvas c)
    {
        var mid = new Vector2(64, 62);
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid);
            // The product of two ramps makes a ring with soft edges: 0 at distance 49, full from
            // 50 to 59, and 0 again at 60. Inside it nothing is painted, which leaves the middle
            // open for the picture.
            float ring = Math.Clamp(60f - d, 0f, 1f) * Math.Clamp(d - 49f, 0f, 1f);
            if (ring <= 0f) return null;
            float t = Math.Clamp((p.Y - 4f) / 116f, 0f, 1f);
            return Color.Lerp(Color.FromHex("#FFE68A"), Color.FromHex("#D8920E"), t).WithAlpha(ring);
        });
        // A second pass adds a thin dark outline centred on the ring's outer edge: strength 0.9 at
        // distance 60, 0.3 one pixel to either side, and nothing from 1.5 on.
        c.Shade(p =>
        {
            float d = MathF.Abs(Vector2.Distance(p, mid) - 60f);
            return d < 1.5f ? Dark.WithAlpha(0.6f * (1.5f - d)) : null;
        });
    }

    /// <summary>A green round button with a white plus.</summary>
    private static void PaintAdd(PixelCanvas c)
    {
        var mid = new Vector2(32, 31);
        // Uses the shared button green, so this button follows a change made there.
        RewardArt.Ball(c, mid, 26f, CommonArt.ButtonGreen);
        c.Line(mid + new Vector2(-12, 0), mid + new Vector2(12, 0), 7f, Color.white);
        c.Line(mid + new Vector2(0, -12), mid + new Vector2(0, 12), 7f, Color.white);
    }

    /// <summary>A blue chest with gold bands and a star on its lock.</summary>
    private static void PaintStarChest(PixelCanvas c)
    {
        var wood = Color.FromHex("#3C5FC4");
        var band = Gold;
        c.FillRoundedRect(14, 64, 132, 70, 10, CommonArt.Shade(wood, 0.6f));
        c.FillRoundedRect(16, 62, 128, 66, 10, wood);
        c.FillRoundedRect(10, 26, 140, 44, 18, CommonArt.Shade(wood, 0.75f));
        c.FillRoundedRect(12, 24, 136, 40, 18, Color.Lerp(wood, Color.white, 0.2f));
        // This band covers y = 58 to 68, hiding the seam where the lid's edge at 64 overlaps the
        // body's top at 62.
        c.FillRoundedRect(10, 58, 140, 10, 3, band);
        c.FillRoundedRect(36, 24, 12, 108, 2, band);
        c.FillRoundedRect(112, 24, 12, 108, 2, band);
        c.FillCircle(new Vector2(80, 74), 20f, CommonArt.Shade(band, 0.7f));
        c.FillCircle(new Vector2(80, 72), 18f, band);
        c.FillPolygon(RewardArt.StarPoints(new Vector2(80, 72), 13f, 5.5f), Color.white);
        // The corners repeat the lid's rectangle, 12 + 136 = 148 and 24 + 40 = 64, and must move
        // with it. Gloss narrows them to a band from (21, 28) to (139, 42), painted last so that
        // it shines over the gold bands too.
        CommonArt.Gloss(c, new Vector2(12, 24), new Vector2(148, 64), 18f, 0.25f);
    }

    /// <summary>A dark red present tied with a gold ribbon, a skull on its lid: the hard-level pack.</summary>
    private static void PaintHardPack(PixelCanvas c)
    {
        var box = Color.FromHex("#7A1420");
        c.FillRoundedRect(18, 52, 92, 64, 10, CommonArt.Shade(box, 0.7f));
        c.FillRoundedRect(18, 50, 92, 62, 10, box);
        c.FillRoundedRect(12, 34, 104, 24, 8, Color.Lerp(box, Color.white, 0.15f));
        // The ribbon spans lid and box, from y = 34 to the box's lower edge at 112, so both have
        // to be painted before it.
        c.FillRoundedRect(56, 34, 16, 78, 0, Gold);
        c.FillCircle(new Vector2(48, 26), 13f, Gold);
        c.FillCircle(new Vector2(80, 26), 13f, Gold);
        var bone = Color.FromHex("#F4F1EA");
        // The skull starts at y = 62, just under the lid's edge at 58, and covers the ribbon's
        // middle, so it has to follow the ribbon.
        c.FillCircle(new Vector2(64, 78), 16f, bone);
        c.FillRoundedRect(56, 86, 16, 12, 3, bone);
        c.FillCircle(new Vector2(58, 78), 4.5f, Dark);
        c.FillCircle(new Vector2(70, 78), 4.5f, Dark);
    }

    /// <summary>A red pennant on a pole: the chest is full.</summary>
    private static void PaintFlag(PixelCanvas c)
    {
        c.Line(new Vector2(14, 6), new Vector2(14, 60), 5f, Color.FromHex("#8A5A2B"));
        // The pennant starts at x = 16, inside the pole's 5 pixel width around x = 14, so no gap
        // shows between them.
        c.FillPolygon([new Vector2(16, 8), new Vector2(58, 20), new Vector2(16, 34)], Color.FromHex(Palette.Red));
        c.FillPolygon([new Vector2(18, 12), new Vector2(42, 19), new Vector2(18, 22)], Color.white.WithAlpha(0.35f));
    }
}
