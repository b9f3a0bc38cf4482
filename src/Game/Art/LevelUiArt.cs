/*
 * Draws the level interface's sprites in code: Register binds each name to a pixel size and a
 * painter, and the painters build the picture from canvas primitives and the shared helpers of
 * CommonArt, RewardArt and SoundArt. Y grows downwards, and painters work from back to front:
 * shadow, rim, body, then highlights and signs. Hard-level looks are separate sprites under their
 * own names, made by recolouring a shared painter or by a painter of their own; only the hard
 * booster frame has a skull drawn into it. The static colours are shared by many painters, so
 * changing one alters several pictures.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The level interface's pictures: the header strip and its star slots, the pause button, the target
/// icons, the footer strips and booster frames with their badges, lock, glow and lesson arrow, the
/// watch-ad button, the rate prompt's hand, the win-gift box and the small marks of the popups. Every
/// picture that changes on a hard level has a normal and a hard look; the hard one carries the skull.
/// </summary>
public static class LevelUiArt
{
    public const string HeaderHard = "ui_header_bar_hard";
    public const string StarSlot = "ui_star_slot";
    public const string StarSlotHard = "ui_star_slot_hard";
    public const string StarFull = "ui_star_full";
    public const string StarEmpty = "ui_star_empty";
    public const string StarEmptyHard = "ui_star_empty_hard";
    public const string StarBurst = "ui_star_burst";
    public const string ScoreFill = "ui_bar_fill_gold";
    public const string Pause = "ui_button_pause";
    public const string Play = "ui_button_play";
    public const string Home = "ui_button_home";
    public const string Replay = "ui_button_replay";
    public const string TargetTopRow = "icon_target_toprow";
    public const string TargetClock = "icon_target_clock";
    public const string TargetBalls = "icon_target_balls";
    public const string TargetAnchor = "icon_target_anchor";
    public const string Skull = "ui_skull";
    public const string FooterBar = "ui_footer_bar";
    public const string FooterBarHard = "ui_footer_bar_hard";
    public const string BoosterFrame = "ui_booster_frame";
    public const string BoosterFrameHard = "ui_booster_frame_hard";
    public const string BadgeCount = "ui_badge_count";
    public const string BadgePlus = "ui_badge_plus";
    public const string BadgeInfinite = "ui_badge_infinite";
    public const string Lock = "ui_lock";
    public const string LockFrame = "ui_booster_lockframe";
    public const string BoosterGlow = "ui_booster_glow";
    public const string ArrowDown = "ui_arrow_down";
    public const string TutorialMask = "ui_tutorial_mask";
    public const string Hand = "ui_hand";
    public const string AdButton = "ui_button_ad";
    public const string AdIcon = "icon_ad";
    public const string MovesIcon = "icon_moves";
    public const string PanelHard = "ui_window_hard";
    public const string BandHard = "ui_window_band_hard";
    public const string FrameHard = "ui_frame_hard";
    public const string GiftBody = "ui_gift_body";
    public const string GiftLid = "ui_gift_lid";
    public const string Tick = "ui_tick";
    public const string Light = "ui_light";
    public const string CheckOff = "ui_check_off";
    public const string CheckOn = "ui_check_on";
    public const string PillGrey = "ui_button_pill_grey";
    public const string Particle = "fx_ui_sparkle";
    public const string Heart = "icon_heart";
    public const string Infinite = "icon_infinite";
    public const string HeartInfinite = "icon_heart_infinite";
    public const string Banner = "ui_banner_pack";

    /// <summary>
    /// Holds the same value as LevelArt.Gold but is a separate field, so editing one leaves the
    /// other as it was.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#F5C42E");
    public static readonly Color HardRed = Color.FromHex("#9E2A4B");
    /// <summary>
    /// Taken from CommonArt's text outline, so a change there also recolours the clock's hands, the
    /// arrow's rim, the ad screen and the checkbox edge.
    /// </summary>
    private static readonly Color Navy = CommonArt.TextOutline;
    private static readonly Color Blue = Color.FromHex(Palette.Blue);
    private static readonly Color Green = CommonArt.ButtonGreen;
    private static readonly Color Red = Color.FromHex(Palette.Red);
    private static readonly Color Violet = Color.FromHex(Palette.Violet);

    /// <summary>
    /// Many painters use fixed pixel positions that suit only the size given here: the clock, for
    /// example, is centred at (48, 50) for a 96 by 96 canvas. Change a size and its painter's
    /// coordinates together.
    /// </summary>
    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(HeaderHard, 180, 36, PaintHeaderHard);
        // One painter serves the two slots and the two empty stars; a dark well colour makes it
        // read as a socket, a pale one as an unlit star.
        sprites.Register(StarSlot, 96, 96, c => PaintStarSlot(c, Color.FromHex("#0E1738")));
        sprites.Register(StarSlotHard, 96, 96, c => PaintStarSlot(c, Color.FromHex("#3A0E20")));
        sprites.Register(StarFull, 96, 96, PaintStarFull);
        sprites.Register(StarEmpty, 96, 96, c => PaintStarSlot(c, Color.FromHex("#8EA3CC")));
        sprites.Register(StarEmptyHard, 96, 96, c => PaintStarSlot(c, Color.FromHex("#C98396")));
        sprites.Register(StarBurst, 128, 128, PaintBurst);
        sprites.Register(ScoreFill, 480, 48, c => CommonArt.PaintBarFill(c, Gold));
        // PaintRound draws the button and takes the sign as a callback, which receives its centre,
        // radius and colour. Signs are therefore written as fractions of the radius, not in
        // pixels.
        sprites.Register(Pause, 96, 96, c => SoundArt.PaintRound(c, Blue, PauseSign, struck: false));
        sprites.Register(Play, 96, 96, c => SoundArt.PaintRound(c, Green, PlaySign, struck: false));
        sprites.Register(Home, 96, 96, c => SoundArt.PaintRound(c, Blue, HomeSign, struck: false));
        sprites.Register(Replay, 96, 96, c => SoundArt.PaintRound(c, Green, ReplaySign, struck: false));
        sprites.Register(TargetTopRow, 96, 96, PaintTopRow);
        sprites.Register(TargetClock, 96, 96, PaintClock);
        sprites.Register(TargetBalls, 96, 96, PaintBalls);
        sprites.Register(TargetAnchor, 96, 96, PaintAnchor);
        sprites.Register(Skull, 96, 96, PaintSkull);
        sprites.Register(FooterBar, 180, 60, c => PaintFooter(c, Color.FromHex("#2C4488"), Color.FromHex("#16214A")));
        sprites.Register(FooterBarHard, 180, 60, c => PaintFooter(c, Color.FromHex("#7A2040"), Color.FromHex("#3A0E20")));
        sprites.Register(BoosterFrame, 128, 128, c => PaintBoosterFrame(c, Color.FromHex("#5A8BF0"), Color.FromHex("#2545A8"), skull: false));
        sprites.Register(BoosterFrameHard, 128, 128, c => PaintBoosterFrame(c, Color.FromHex("#D2506E"), Color.FromHex("#7A1E3A"), skull: true));
        sprites.Register(BadgeCount, 64, 64, c => PaintBadge(c, Red));
        // The badge must come first, since its discs would cover the sign. The sign's centre (32,
        // 31) repeats the badge's own centre in PaintBadge; move both together.
        sprites.Register(BadgePlus, 64, 64, c => { PaintBadge(c, Green); PlusSign(c, new Vector2(32, 31), 14f, 6f, Color.white); });
        sprites.Register(BadgeInfinite, 64, 64, c => { PaintBadge(c, Violet); InfinitySign(c, new Vector2(32, 31), 15f, 4.5f, Color.white); });
        sprites.Register(Lock, 96, 96, PaintLock);
        // Translucent, so whatever is drawn beneath it still shows, only darkened. The 26 pixel
        // corners match those of the booster frame.
        sprites.Register(LockFrame, 128, 128, c => CommonArt.Shape(c, new Vector2(6, 6), new Vector2(122, 122), 26f, (_, _) => new Color(0.05f, 0.07f, 0.16f, 0.55f)));
        sprites.Register(BoosterGlow, 192, 192, c => PaintRadial(c, Color.FromHex("#FFD54A"), 0.95f));
        sprites.Register(ArrowDown, 96, 96, PaintArrowDown);
        sprites.Register(TutorialMask, 192, 192, PaintMask);
        sprites.Register(Hand, 128, 128, PaintHand);
        sprites.Register(AdButton, 320, 120, c => CommonArt.PaintPill(c, Color.FromHex(Palette.Orange), pressed: false));
        sprites.Register(AdIcon, 96, 96, PaintAdIcon);
        sprites.Register(MovesIcon, 128, 128, PaintMovesIcon);
        sprites.Register(PanelHard, 160, 160, c => CommonArt.PaintPanel(c, Color.FromHex("#FFF4F6"), Color.FromHex("#F2C9D4"), 40f));
        sprites.Register(BandHard, 128, 96, PaintBandHard);
        sprites.Register(FrameHard, 96, 96, PaintFrameHard);
        sprites.Register(GiftBody, 128, 96, PaintGiftBody);
        sprites.Register(GiftLid, 128, 48, PaintGiftLid);
        sprites.Register(Tick, 96, 96, PaintTick);
        sprites.Register(Light, 160, 160, c => PaintRadial(c, Color.FromHex("#FFE27A"), 0.8f));
        sprites.Register(CheckOff, 64, 64, c => PaintCheck(c, on: false));
        sprites.Register(CheckOn, 64, 64, c => PaintCheck(c, on: true));
        sprites.Register(PillGrey, 320, 120, c => CommonArt.PaintPill(c, Color.FromHex("#9AA3B5"), pressed: false));
        sprites.Register(Particle, 32, 32, c => PaintRadial(c, Color.FromHex("#FFF3B0"), 1f));
        sprites.Register(Heart, 96, 96, PaintHeart);
        sprites.Register(HeartInfinite, 96, 96, c => { PaintHeart(c); InfinitySign(c, new Vector2(48, 46), 17f, 5f, Color.white); });
        sprites.Register(Infinite, 96, 96, c => { RewardArt.Ball(c, new Vector2(48, 48), 38f, Violet); InfinitySign(c, new Vector2(48, 47), 22f, 6f, Color.white); });
        sprites.Register(Banner, 320, 160, PaintBanner);
    }

    // ---- header ----

    private static void PaintHeaderHard(PixelCanvas c)
    {
        // Starts from the normal header bar and recolours it in place, so the hard header keeps
        // the shape and alpha of the normal one.
        CommonArt.PaintHeaderBar(c, 30f);
        // Tint the navy bar towards crimson; the shadow keeps its alpha.
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = c.GetPixel(x, y);
                // Fully transparent pixels have nothing to tint and stay as they are.
                if (p.a <= 0f) continue;
                // Brightness is kept as the plain mean of the channels, so light and dark parts of
                // the bar remain distinguishable after the tint.
                float lum = (p.r + p.g + p.b) / 3f;
                // The brightness becomes a reddish tone, white giving (0.6, 0.2, 0.3), and is then
                // pulled 55 percent towards a fixed crimson. Both ends of the blend carry the
                // pixel's own alpha, so the blend can't change it.
                c.SetPixel(x, y, Color.Lerp(new Color(lum * 0.6f, lum * 0.2f, lum * 0.3f, p.a), Color.Lerp(HardRed, Color.FromHex("#3A0E20"), 0.5f).WithAlpha(p.a), 0.55f));
            }
    }

    /// <summary>A sunken socket with the outline of a star.</summary>
    private static void PaintStarSlot(PixelCanvas c, Color well)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f + 2);
        var star = RewardArt.StarPoints(mid, c.Width * 0.44f, c.Width * 0.2f);
        // A faint white copy 3 pixels lower shows only below the well, like light caught on the
        // lower lip of a hole.
        c.FillPolygon(star.Select(p => p + new Vector2(0, 3)).ToList(), Color.white.WithAlpha(0.18f));
        c.FillPolygon(star, well.WithAlpha(0.8f));
        // The lighter floor is smaller and sits 2 pixels lower, which leaves a thicker dark band
        // at the top and makes the star look sunken.
        var inner = RewardArt.StarPoints(mid + new Vector2(0, 2), c.Width * 0.36f, c.Width * 0.16f);
        c.FillPolygon(inner, Color.Lerp(well, Color.white, 0.12f).WithAlpha(0.85f));
    }

    /// <summary>A gold star with a darker rim, a light top half and a white glint.</summary>
    private static void PaintStarFull(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f + 2);
        float outer = c.Width * 0.46f, inner = c.Width * 0.21f;
        c.FillPolygon(RewardArt.StarPoints(mid + new Vector2(0, 4), outer, inner), new Color(0.2f, 0.1f, 0f, 0.35f));
        c.FillPolygon(RewardArt.StarPoints(mid, outer, inner), Color.FromHex("#C98A1E"));
        // The notch radius shrinks by half as much as the point radius, so the layers keep nearly
        // the same star shape: the ratio is about 0.46 for the rim, 0.45 here and 0.47 for the
        // light star above.
        c.FillPolygon(RewardArt.StarPoints(mid, outer - 5f, inner - 2.5f), Gold);
        c.FillPolygon(RewardArt.StarPoints(mid - new Vector2(0, 3), outer - 14f, inner - 6f), Color.FromHex("#FFE27A"));
        c.FillCircle(mid + new Vector2(-c.Width * 0.12f, -c.Width * 0.14f), c.Width * 0.06f, Color.white.WithAlpha(0.85f));
    }

    private static void PaintBurst(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f;
        c.Shade(p =>
        {
            var q = p - mid;
            float d = q.Length() / r;
            if (d >= 1f) return null;
            // The cosine of eight times the angle peaks in eight directions, and the sixth power
            // narrows the peaks: 1 on a ray, but 0.5^6, about 0.016, a quarter of the way to the
            // next dip's far side. The multiplier must stay whole, or the rays won't meet where
            // the angle jumps from π to -π.
            float rays = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Atan2(q.Y, q.X) * 8f), 6f);
            // Between the rays 35 percent of the light remains, and everything fades linearly to
            // nothing at the radius.
            float a = (1f - d) * (0.35f + 0.65f * rays);
            return Color.FromHex("#FFF1B0").WithAlpha(Math.Clamp(a, 0f, 1f));
        });
    }

    private static void PauseSign(PixelCanvas c, Vector2 mid, float r, Color col)
    {
        // The bars run from -0.3r to -0.1r and from 0.1r to 0.3r, so the gap is as wide as a bar
        // and the pair is centred.
        float w = r * 0.2f, h = r * 0.8f;
        c.FillRoundedRect(mid.X - r * 0.3f, mid.Y - h / 2, w, h, w * 0.3f, col);
        c.FillRoundedRect(mid.X + r * 0.1f, mid.Y - h / 2, w, h, w * 0.3f, col);
    }

    /// <summary>
    /// The tip reaches further from the centre than the back edge does, because a triangle's weight
    /// lies near its base; this keeps its centroid within 0.04r of the button's middle.
    /// </summary>
    private static void PlaySign(PixelCanvas c, Vector2 mid, float r, Color col) =>
        c.FillPolygon([mid + new Vector2(-r * 0.28f, -r * 0.42f), mid + new Vector2(r * 0.46f, 0), mid + new Vector2(-r * 0.28f, r * 0.42f)], col);

    private static void HomeSign(PixelCanvas c, Vector2 mid, float r, Color col)
    {
        c.FillPolygon([mid + new Vector2(0, -r * 0.5f), mid + new Vector2(r * 0.5f, -r * 0.02f), mid + new Vector2(-r * 0.5f, -r * 0.02f)], col);
        // The walls start 0.04r above the roof's lower edge, so the two shapes overlap and no seam
        // shows.
        c.FillRoundedRect(mid.X - r * 0.34f, mid.Y - r * 0.06f, r * 0.68f, r * 0.5f, r * 0.05f, col);
    }

    private static void ReplaySign(PixelCanvas c, Vector2 mid, float r, Color col)
    {
        float radius = r * 0.36f, thick = r * 0.16f;
        c.Shade(p =>
        {
            var d = p - mid;
            float a = MathF.Atan2(d.Y, d.X);
            // Leaves a gap in the ring at the upper left, where the arrowhead goes. Angles here
            // are negative above the centre: -π is left and -π/2 is up.
            if (a < -2.2f && a > -2.9f) return null;
            float cover = Math.Clamp(thick / 2f - MathF.Abs(d.Length() - radius) + 0.5f, 0f, 1f);
            // Multiplies by the colour's own alpha, so a translucent sign colour stays
            // translucent.
            return cover > 0f ? col.WithAlpha(col.a * cover) : null;
        });
        // This point lies at about -2.6 radians, inside the ring's gap of -2.9 to -2.2. Move the
        // gap and the arrowhead together.
        var tip = mid + new Vector2(-radius * 0.9f, -radius * 0.55f);
        c.FillPolygon([tip + new Vector2(-r * 0.2f, -r * 0.12f), tip + new Vector2(r * 0.16f, -r * 0.2f), tip + new Vector2(0, r * 0.2f)], col);
    }

    /// <summary>A row of three small bubbles under an upward arrow: clear the top row.</summary>
    private static void PaintTopRow(PixelCanvas c)
    {
        string[] colours = [Palette.Blue, Palette.Red, Palette.Green];
        // Centres fall at x = 20, 48 and 76; with a radius of 13 that leaves 2 pixels between
        // neighbours, and the middle one sits under the arrow.
        for (int i = 0; i < 3; i++) RewardArt.Ball(c, new Vector2(20 + i * 28, 62), 13f, Color.FromHex(colours[i]));
        var col = Color.white;
        // A wider, half-transparent dark shaft goes under the white one to keep it readable on a
        // light background.
        c.Line(new Vector2(48, 40), new Vector2(48, 12), 7f, Navy.WithAlpha(0.5f));
        c.Line(new Vector2(48, 38), new Vector2(48, 12), 4f, col);
        c.FillPolygon([new Vector2(36, 20), new Vector2(48, 5), new Vector2(60, 20)], col);
    }

    private static void PaintClock(PixelCanvas c)
    {
        var mid = new Vector2(48, 50);
        c.FillCircle(mid + new Vector2(0, 3), 40f, new Color(0, 0, 0, 0.25f));
        c.FillCircle(mid, 40f, Color.FromHex(Palette.Orange));
        c.FillCircle(mid, 32f, Color.FromHex("#FFF7E6"));
        // Twelve marks, 30 degrees apart; each third one is thicker, which puts the heavy marks at
        // twelve, three, six and nine.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(mid + dir * 25f, mid + dir * 29f, i % 3 == 0 ? 3f : 1.6f, Navy);
        }
        // The long hand points to twelve and the short one between three and four. The hub is
        // drawn after them to cover their joint.
        c.Line(mid, mid + new Vector2(0, -21), 4f, Navy);
        c.Line(mid, mid + new Vector2(14, 6), 4f, Navy);
        c.FillCircle(mid, 4f, Red);
        c.FillRoundedRect(40, 2, 16, 8, 3, Color.FromHex(Palette.Orange));
    }

    private static void PaintBalls(PixelCanvas c)
    {
        // The balls overlap, so their order sets the depth: the blue one comes last and sits in
        // front of the other two.
        RewardArt.Ball(c, new Vector2(34, 58), 22f, Color.FromHex(Palette.Green));
        RewardArt.Ball(c, new Vector2(62, 58), 22f, Color.FromHex(Palette.Orange));
        RewardArt.Ball(c, new Vector2(48, 34), 22f, Color.FromHex(Palette.Blue));
    }

    private static void PaintAnchor(PixelCanvas c)
    {
        var col = Color.FromHex("#C9D6EA");
        var dark = Color.FromHex("#5B6B8C");
        c.FillCircle(new Vector2(48, 48), 44f, Blue.WithAlpha(0.9f));
        c.FillCircle(new Vector2(48, 20), 8f, col);
        // The ring's hole is not cut out but painted over in the disc's blue, so this colour has
        // to follow that of the disc.
        c.FillCircle(new Vector2(48, 20), 4f, Blue);
        c.Line(new Vector2(48, 28), new Vector2(48, 78), 7f, col);
        c.Line(new Vector2(32, 38), new Vector2(64, 38), 6f, col);
        c.Shade(p =>
        {
            var d = p - new Vector2(48, 52);
            // Keeping only the half below the centre turns a ring of radius 26 into the anchor's
            // curved arms. Its lowest point, 52 + 26 = 78, is where the shaft ends.
            if (d.Y < 0) return null;
            float cover = Math.Clamp(3.5f - MathF.Abs(d.Length() - 26f) + 0.5f, 0f, 1f);
            return cover > 0f ? col.WithAlpha(cover) : null;
        });
        // The flukes are drawn over the ends of the arc, at x = 22 and 74, and hide its flat cuts.
        c.FillPolygon([new Vector2(16, 58), new Vector2(28, 50), new Vector2(24, 66)], col);
        c.FillPolygon([new Vector2(80, 58), new Vector2(68, 50), new Vector2(72, 66)], col);
        c.Line(new Vector2(48, 78), new Vector2(48, 80), 3f, dark);
    }

    /// <summary>The hard-level mark: a small white skull on a dark disc.</summary>
    private static void PaintSkull(PixelCanvas c)
    {
        var mid = new Vector2(48, 48);
        c.FillCircle(mid + new Vector2(0, 3), 44f, new Color(0, 0, 0, 0.3f));
        c.FillCircle(mid, 44f, Color.FromHex("#2A1020"));
        c.FillCircle(mid, 40f, HardRed);
        c.FillCircle(mid + new Vector2(0, -6), 24f, Color.white);
        // The jaw begins at y = 50, well inside the head circle that reaches down to 66, so the
        // two join as one white shape.
        c.FillRoundedRect(36, 50, 24, 20, 5, Color.white);
        c.FillCircle(mid + new Vector2(-10, -6), 7f, Color.FromHex("#2A1020"));
        c.FillCircle(mid + new Vector2(10, -6), 7f, Color.FromHex("#2A1020"));
        c.FillPolygon([mid + new Vector2(0, 4), mid + new Vector2(-4, 11), mid + new Vector2(4, 11)], Color.FromHex("#2A1020"));
        // Three dark slits at x = 41, 48 and 55 divide the jaw into teeth; they must follow the
        // white shapes.
        for (int i = -1; i <= 1; i++) c.Line(new Vector2(48 + i * 7, 60), new Vector2(48 + i * 7, 70), 2.5f, Color.FromHex("#2A1020"));
    }

    // ---- footer ----

    /// <summary>The footer's strip: a gradient with rounded upper corners and a light top rim.</summary>
    private static void PaintFooter(PixelCanvas c, Color top, Color bottom)
    {
        float r = 14f;
        // The 6 pixels above the strip are left for the shadow that it casts upwards.
        var min = new Vector2(0f, 6f);
        // The shape runs one corner radius past the canvas, so its lower rounding falls out of
        // view and the strip ends straight. At a height of 60 the corners would begin at exactly y
        // = 60.
        var max = new Vector2(c.Width, c.Height + r);
        c.Shade(p =>
        {
            float d = CommonArt.RoundedRectDistance(p, (min + max) / 2f, (max - min) / 2f, r);
            // The distance is positive outside the shape and negative inside. Pixels within the
            // strip are skipped here, so the shadow lies only around it and fades out over 6
            // pixels.
            if (d <= 0.5f) return null;
            float a = 0.3f * (1f - CommonArt.SmoothStep(0f, 6f, d));
            return a > 0.002f ? new Color(0.03f, 0.05f, 0.15f, a) : null;
        });
        CommonArt.Shape(c, min, max, r, (p, d) =>
        {
            // Divides by the visible height and not the shape's, so the bottom colour is reached
            // at the canvas edge; at y = 33 of 60 the blend is halfway.
            var col = Color.Lerp(top, bottom, Math.Clamp((p.Y - min.Y) / (c.Height - min.Y), 0f, 1f));
            // The first factor keeps the light within 1.5 pixels of the outline, the second within
            // 8 pixels of the top. Without the second, the rim would run down both sides as well.
            float rim = (1f - CommonArt.SmoothStep(0f, 1.5f, -d)) * (1f - CommonArt.SmoothStep(min.Y, min.Y + 8f, p.Y));
            return Color.Lerp(col, Color.FromHex("#8FB4FF"), 0.6f * rim);
        });
    }

    /// <summary>A rounded square booster frame with a lip, gloss and (hard) a skull in a corner.</summary>
    private static void PaintBoosterFrame(PixelCanvas c, Color light, Color dark, bool skull)
    {
        var min = new Vector2(8, 6);
        var max = new Vector2(120, 116);
        // The darker copy 6 pixels lower is covered by the body except at the bottom, where it
        // shows as the button's lip.
        CommonArt.Shape(c, min + new Vector2(0, 6), max + new Vector2(0, 6), 26f, (_, _) => CommonArt.Shade(dark, 0.7f), shadowBlur: 6f, shadowOffset: 3f);
        CommonArt.Body(c, min, max, 26f, light, dark, 0f, 0f);
        // The dark well is inset by 9 pixels on each side. It comes before the gloss, so the shine
        // passes over the well and the frame alike.
        CommonArt.Shape(c, min + new Vector2(9, 9), max - new Vector2(9, 9), 19f, (p, _) =>
            Color.Lerp(Color.FromHex("#1B2B66"), Color.FromHex("#0E1738"), (p.Y - min.Y) / (max.Y - min.Y)).WithAlpha(0.55f));
        CommonArt.Gloss(c, min, max, 26f, 0.25f);
        if (!skull) return;
        // A simplified skull without teeth, in the upper right corner, drawn after the gloss so
        // that the shine doesn't dull it.
        var m = new Vector2(104, 22);
        c.FillCircle(m, 11f, Color.FromHex("#2A1020"));
        c.FillCircle(m + new Vector2(0, -1.5f), 6.5f, Color.white);
        c.FillRoundedRect(m.X - 4, m.Y + 2, 8, 6, 2, Color.white);
        c.FillCircle(m + new Vector2(-2.6f, -1.5f), 1.8f, Color.FromHex("#2A1020"));
        c.FillCircle(m + new Vector2(2.6f, -1.5f), 1.8f, Color.FromHex("#2A1020"));
    }

    private static void PaintBadge(PixelCanvas c, Color col)
    {
        var mid = new Vector2(32, 31);
        c.FillCircle(mid + new Vector2(0, 2), 29f, new Color(0, 0, 0, 0.3f));
        c.FillCircle(mid, 29f, Color.white);
        // The coloured disc has a radius of 25 over a white one of 29, which leaves a white rim of
        // 4 pixels.
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid);
            float cover = Math.Clamp(25f - d + 0.5f, 0f, 1f);
            if (cover <= 0) return null;
            // The disc spans y = 6 to 56, so this runs the gradient from 0 at its top to 1 at its
            // bottom.
            return Color.Lerp(Color.Lerp(col, Color.white, 0.25f), CommonArt.Shade(col, 0.8f), (p.Y - 6) / 50f).WithAlpha(cover);
        });
    }

    /// <summary>
    /// The arm is measured from the centre, so each bar is twice that long: an arm of 14 gives 28
    /// pixels between its end points.
    /// </summary>
    private static void PlusSign(PixelCanvas c, Vector2 mid, float arm, float thick, Color col)
    {
        c.Line(mid - new Vector2(arm, 0), mid + new Vector2(arm, 0), thick, col);
        c.Line(mid - new Vector2(0, arm), mid + new Vector2(0, arm), thick, col);
    }

    /// <summary>
    /// Traces a figure of eight with x = sin t and y = sin t · cos t, which crosses itself at the
    /// centre. The size is half the width, and the height is 0.9 times the size: a size of 15 gives
    /// about 30 by 13.5 pixels, before the stroke's thickness.
    /// </summary>
    private static void InfinitySign(PixelCanvas c, Vector2 mid, float size, float thick, Color col)
    {
        for (int i = 0; i < 64; i++)
        {
            // Each segment starts where the previous one ended, and the last ends at a full turn,
            // so the loop closes.
            float t0 = i * MathF.Tau / 64f, t1 = (i + 1) * MathF.Tau / 64f;
            Vector2 At(float t) => mid + new Vector2(MathF.Sin(t) * size, MathF.Sin(t) * MathF.Cos(t) * size * 0.9f);
            c.Line(At(t0), At(t1), thick, col);
        }
    }

    private static void PaintLock(PixelCanvas c)
    {
        var body = Color.FromHex("#F5C42E");
        c.Shade(p =>
        {
            var d = p - new Vector2(48, 44);
            // Only the upper half of the ring is kept, as the shackle's bow; the straight legs
            // below continue from its ends at x = 30 and 66.
            if (d.Y > 0) return null;
            float cover = Math.Clamp(5f - MathF.Abs(d.Length() - 18f) + 0.5f, 0f, 1f);
            return cover > 0f ? Color.FromHex("#C9D6EA").WithAlpha(cover) : null;
        });
        c.Line(new Vector2(30, 44), new Vector2(30, 50), 10f, Color.FromHex("#C9D6EA"));
        c.Line(new Vector2(66, 44), new Vector2(66, 50), 10f, Color.FromHex("#C9D6EA"));
        // The body starts at y = 46 and is painted over the legs, which run down to 50, so the
        // shackle appears to enter it.
        CommonArt.Shape(c, new Vector2(20, 46), new Vector2(76, 90), 10f, (p, _) =>
            Color.Lerp(Color.Lerp(body, Color.white, 0.3f), CommonArt.Shade(body, 0.75f), (p.Y - 46) / 44f), shadowBlur: 4f, shadowOffset: 3f);
        c.FillCircle(new Vector2(48, 64), 6f, Color.FromHex("#6A4A10"));
        c.Line(new Vector2(48, 66), new Vector2(48, 78), 5f, Color.FromHex("#6A4A10"));
    }

    /// <summary>A soft light that fades from the centre to nothing at the edge.</summary>
    private static void PaintRadial(PixelCanvas c, Color col, float strength)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f;
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid) / r;
            if (d >= 1f) return null;
            // Squaring the falloff gathers the light at the centre: halfway out, k is 0.5 and the
            // alpha is a quarter of the strength. The radius comes from the width alone, which
            // suits the square canvases registered for it.
            float k = 1f - CommonArt.SmoothStep(0f, 1f, d);
            return col.WithAlpha(strength * k * k);
        });
    }

    private static void PaintArrowDown(PixelCanvas c)
    {
        // Builds the same seven-point outline at any offset, so the shadow, the rim and the fill
        // can't drift apart.
        List<Vector2> Arrow(Vector2 o) =>
        [
            o + new Vector2(34, 6), o + new Vector2(62, 6), o + new Vector2(62, 48), o + new Vector2(84, 48),
            o + new Vector2(48, 90), o + new Vector2(12, 48), o + new Vector2(34, 48),
        ];
        c.FillPolygon(Arrow(new Vector2(0, 3)), new Color(0, 0, 0, 0.3f));
        c.FillPolygon(Arrow(Vector2.Zero), Navy);
        // Shrinks the outline towards (48, 50), so the navy rim grows with the distance from that
        // point: about 2.5 pixels beside the shaft and 7 at the tip.
        var inner = Arrow(Vector2.Zero).Select(p => (p - new Vector2(48, 50)) * 0.82f + new Vector2(48, 50)).ToList();
        c.FillPolygon(inner, Color.FromHex("#FFD54A"));
    }

    /// <summary>A bright ring that draws the eye to a booster during its lesson.</summary>
    private static void PaintMask(PixelCanvas c)
    {
        var mid = new Vector2(c.Width / 2f, c.Height / 2f);
        float r = c.Width / 2f;
        c.Shade(p =>
        {
            float d = Vector2.Distance(p, mid) / r;
            if (d >= 1f) return null;
            // The ring is brightest at 0.82 of the radius and reaches zero at 0.68 and 0.96, so it
            // ends before the canvas edge; squaring softens both flanks.
            float ring = 1f - Math.Clamp(MathF.Abs(d - 0.82f) / 0.14f, 0f, 1f);
            return Color.white.WithAlpha(0.85f * ring * ring);
        });
    }

    /// <summary>A pointing hand, index finger up and to the left.</summary>
    private static void PaintHand(PixelCanvas c)
    {
        var skin = Color.FromHex("#FFD7B5");
        var edge = Color.FromHex("#B8835C");
        // The outline is a wider stroke below the skin, so each finger covers whatever was drawn
        // before it, outline included.
        void Finger(Vector2 a, Vector2 b, float w)
        {
            c.Line(a, b, w + 5f, edge);
            c.Line(a, b, w, skin);
        }
        // The order makes the hand: the palm's outline first, then the index finger, then the
        // palm's skin, which hides the line at the finger's root so that the two flow together.
        CommonArt.Shape(c, new Vector2(44, 60), new Vector2(108, 118), 22f, (_, _) => edge, shadowBlur: 5f, shadowOffset: 4f);
        Finger(new Vector2(60, 70), new Vector2(40, 16), 18f);
        CommonArt.Shape(c, new Vector2(47, 63), new Vector2(105, 115), 19f, (_, _) => skin);
        // These two come after the palm's skin, so their outlines stay visible on it and they read
        // as curled fingers.
        Finger(new Vector2(74, 72), new Vector2(76, 56), 14f);
        Finger(new Vector2(88, 76), new Vector2(90, 60), 14f);
        c.FillCircle(new Vector2(40, 16), 9f, skin);
        c.FillCircle(new Vector2(38, 12), 3f, Color.white.WithAlpha(0.7f));
    }

    private static void PaintAdIcon(PixelCanvas c)
    {
        CommonArt.Shape(c, new Vector2(10, 20), new Vector2(86, 78), 12f, (p, _) => Color.Lerp(Color.white, Color.FromHex("#DCE8F7"), (p.Y - 20) / 58f), shadowBlur: 4f, shadowOffset: 3f);
        c.FillRoundedRect(18, 28, 60, 42, 6, Navy);
        // The play triangle is centred on y = 49, the middle of the screen that spans 28 to 70.
        c.FillPolygon([new Vector2(40, 36), new Vector2(60, 49), new Vector2(40, 62)], Color.FromHex("#FFD54A"));
        c.Line(new Vector2(36, 20), new Vector2(28, 8), 4f, Color.white);
        c.Line(new Vector2(60, 20), new Vector2(68, 8), 4f, Color.white);
    }

    /// <summary>A bubble with a plus: extra moves.</summary>
    private static void PaintMovesIcon(PixelCanvas c)
    {
        RewardArt.Ball(c, new Vector2(64, 64), 50f, Blue);
        // A thicker, half-transparent plus 2 pixels down and to the right acts as the white one's
        // shadow.
        PlusSign(c, new Vector2(66, 66), 24f, 14f, Navy.WithAlpha(0.45f));
        PlusSign(c, new Vector2(64, 64), 24f, 12f, Color.white);
    }

    private static void PaintBandHard(PixelCanvas c)
    {
        var min = new Vector2(4, 4);
        // The bottom margin is twice the top one, which sets the band slightly high on its canvas.
        var max = new Vector2(c.Width - 4, c.Height - 8);
        CommonArt.Body(c, min, max, 32f, Color.Lerp(HardRed, Color.white, 0.25f), CommonArt.Shade(HardRed, 0.8f), 4f, 3f);
        CommonArt.Gloss(c, min, max, 32f, 0.28f);
    }

    /// <summary>A sunken cell of a hard level's window: a faint rose well with a soft inner edge.</summary>
    private static void PaintFrameHard(PixelCanvas c)
    {
        var well = Color.FromHex("#F0C2CF");
        CommonArt.Shape(c, new Vector2(2, 2), new Vector2(c.Width - 2, c.Height - 2), 22f, (p, d) =>
        {
            // Depth inside the shape is -d, so this is 1 at the outline and 0 from 8 pixels
            // inwards. Colour and alpha both follow it, from a stronger rose at the edge to the
            // faint well.
            float inner = 1f - CommonArt.SmoothStep(0f, 8f, -d);
            return Color.Lerp(well.WithAlpha(0.5f), Color.FromHex("#B5607A").WithAlpha(0.7f), inner);
        });
    }

    private static void PaintGiftBody(PixelCanvas c)
    {
        var red = Red;
        var ribbon = Color.FromHex(Palette.Yellow);
        CommonArt.Shape(c, new Vector2(10, 8), new Vector2(118, 90), 10f, (p, _) =>
            Color.Lerp(Color.Lerp(red, Color.white, 0.15f), CommonArt.Shade(red, 0.72f), (p.Y - 8) / 82f), shadowBlur: 5f, shadowOffset: 3f);
        // The ribbon is centred on x = 64, as on the lid, so the two line up when the sprites are
        // stacked at the same scale. It goes before the gloss, which then shines over it too.
        c.FillRoundedRect(54, 8, 20, 82, 3, ribbon);
        CommonArt.Gloss(c, new Vector2(10, 8), new Vector2(118, 90), 10f, 0.16f);
    }

    private static void PaintGiftLid(PixelCanvas c)
    {
        var red = Red;
        var ribbon = Color.FromHex(Palette.Yellow);
        // The bow's loops are drawn before the lid, which covers their lower part from y = 20
        // down; the knot comes last and hides where they meet.
        c.FillPolygon([new Vector2(64, 24), new Vector2(38, 2), new Vector2(32, 20)], ribbon);
        c.FillPolygon([new Vector2(64, 24), new Vector2(90, 2), new Vector2(96, 20)], ribbon);
        // The lid is 124 pixels wide against the body's 108, an overhang of 8 on each side.
        CommonArt.Shape(c, new Vector2(2, 20), new Vector2(126, 46), 8f, (p, _) => Color.Lerp(Color.Lerp(red, Color.white, 0.3f), red, (p.Y - 20) / 26f));
        c.FillRoundedRect(52, 20, 24, 26, 3, ribbon);
        c.FillCircle(new Vector2(64, 22), 8f, CommonArt.Shade(ribbon, 0.88f));
    }

    private static void PaintTick(PixelCanvas c)
    {
        RewardArt.Ball(c, new Vector2(48, 48), 40f, Green);
        // Both strokes share the point (42, 64), so the tick has no break at its corner.
        c.Line(new Vector2(28, 50), new Vector2(42, 64), 9f, Color.white);
        c.Line(new Vector2(42, 64), new Vector2(70, 32), 9f, Color.white);
    }

    private static void PaintCheck(PixelCanvas c, bool on)
    {
        CommonArt.Shape(c, new Vector2(4, 4), new Vector2(60, 60), 12f, (p, _) => on
            ? Color.Lerp(Color.Lerp(Green, Color.white, 0.25f), CommonArt.Shade(Green, 0.8f), (p.Y - 4) / 56f)
            : Color.Lerp(Color.white, Color.FromHex("#DCE8F7"), (p.Y - 4) / 56f), shadowBlur: 3f, shadowOffset: 2f);
        // A second pass over the same outline lays a navy edge that fades out within 3 pixels. It
        // comes before the tick, which therefore stays pure white.
        CommonArt.Shape(c, new Vector2(4, 4), new Vector2(60, 60), 12f, (_, d) =>
            Navy.WithAlpha(0.6f * (1f - CommonArt.SmoothStep(0f, 3f, -d))));
        if (!on) return;
        c.Line(new Vector2(16, 33), new Vector2(27, 44), 7f, Color.white);
        c.Line(new Vector2(27, 44), new Vector2(48, 20), 7f, Color.white);
    }

    private static void PaintHeart(PixelCanvas c)
    {
        // Samples a heart-shaped curve at 48 points around the given origin. The curve is 32 units
        // wide, so a scale of 2.6 gives about 83 pixels on the 96 pixel canvas.
        List<Vector2> Heart(Vector2 o, float s)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < 48; i++)
            {
                float t = i * MathF.Tau / 48f;
                float x = 16f * MathF.Pow(MathF.Sin(t), 3);
                float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                // The curve's y points up and the canvas's down, so it is negated; otherwise the
                // heart would stand on its head.
                pts.Add(o + new Vector2(x, -y) * s);
            }
            return pts;
        }
        c.FillPolygon(Heart(new Vector2(48, 52), 2.6f), new Color(0, 0, 0, 0.25f));
        c.FillPolygon(Heart(new Vector2(48, 48), 2.6f), CommonArt.Shade(Red, 0.7f));
        // The smaller scale leaves a dark rim of about 4.8 pixels at the widest points, 16 · (2.6
        // - 2.3), and the shift of 1 pixel up makes it heavier below.
        c.FillPolygon(Heart(new Vector2(48, 47), 2.3f), Red);
        c.FillCircle(new Vector2(34, 34), 6f, Color.white.WithAlpha(0.7f));
    }

    /// <summary>A pack banner: a bright card with a gift and a ribbon corner.</summary>
    private static void PaintBanner(PixelCanvas c)
    {
        CommonArt.Body(c, new Vector2(8, 6), new Vector2(312, 148), 22f, Color.FromHex("#FFE9A8"), Color.FromHex(Palette.Orange), 6f, 3f);
        // Repeats the card's bounds and corner radius so that the shine follows its outline;
        // change both calls together.
        CommonArt.Gloss(c, new Vector2(8, 6), new Vector2(312, 148), 22f, 0.22f);
    }
}
