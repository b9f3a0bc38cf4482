/*
 * Registers the event sprites by name, size and painter, so a sprite is drawn by code on a
 * PixelCanvas when the library asks for it. Register is the way in; the painters are private and
 * keep no state between calls beyond the shared static colours. They layer shapes back to front at
 * fixed pixel positions, so the order of calls decides what covers what, and a size changed in
 * Register needs its painter's coordinates changed too. Soft light and shading come from
 * CommonArt, glossy balls and star outlines from RewardArt.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Game.Board;

namespace Tessaril.Game.Art;

/// <summary>
/// The timed events' art: the Stairway's sky, golden steps on clouds, the trophy at the top and the climber
/// in three poses (a round violet buddy, standing, jumping and falling), the players' dots, a clock and a
/// players icon; the hunt's key; the Fill Orange step badges, lock and tick.
/// </summary>
public static class EventArt
{
    public const string Sky = "event_heaven_sky";
    public const string Step = "event_heaven_step";
    public const string Cloud = "event_heaven_cloud";
    public const string Trophy = "event_heaven_trophy";
    public const string ClimberStand = "event_climber_stand";
    public const string ClimberJump = "event_climber_jump";
    public const string ClimberFall = "event_climber_fall";
    public const string Players = "event_icon_players";
    public const string Clock = "event_icon_clock";
    public const string Key = "event_hunt_key";
    public const string HuntField = "event_hunt_field";
    public const string StepDone = "event_fill_step_done";
    public const string StepTodo = "event_fill_step_todo";
    public const string Lock = "event_icon_lock";
    public const string Tick = "event_icon_tick";
    public const string Info = "event_button_info";
    /// <summary>
    /// Register adds no painter under this name, unlike the names above it.
    /// </summary>
    public const string OrangeBall = "bubble_orange";

    /// <summary>The players' dots of the matchmaking panel, one per colour.</summary>
    public static string Dot(int i) => "event_heaven_dot_" + ((i % DotColours.Length + DotColours.Length) % DotColours.Length).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// PaintClimber places limbs and face at absolute positions for this size, so new values here
    /// move the canvas edge without scaling the figure.
    /// </summary>
    public const int ClimberWidth = 120, ClimberHeight = 140;

    /// <summary>
    /// The position in this array becomes the number in the sprite's name, and Dot wraps around its
    /// length: with six colours Dot(7) gives 1 and Dot(-1) gives 5. Reordering the array changes
    /// which colour a given player number gets.
    /// </summary>
    private static readonly string[] DotColours = [Palette.Blue, Palette.Green, Palette.Red, Palette.Orange, Palette.Violet, Palette.Yellow];
    private static readonly Color Gold = Color.FromHex("#FFD23A");
    private static readonly Color GoldDark = Color.FromHex("#C98A12");
    private static readonly Color Violet = Color.FromHex(Palette.Violet);
    private static readonly Color Ink = Color.FromHex("#1E2A55");

    public static void Register(SpriteLibrary sprites)
    {
        sprites.Register(Sky, 180, 320, PaintSky);
        sprites.Register(Step, 200, 56, PaintStep);
        sprites.Register(Cloud, 240, 110, PaintCloud);
        sprites.Register(Trophy, 200, 180, PaintTrophy);
        sprites.Register(ClimberStand, ClimberWidth, ClimberHeight, c => PaintClimber(c, Pose.Stand));
        sprites.Register(ClimberJump, ClimberWidth, ClimberHeight, c => PaintClimber(c, Pose.Jump));
        sprites.Register(ClimberFall, ClimberWidth, ClimberHeight, c => PaintClimber(c, Pose.Fall));
        // The colour goes into a local declared inside the loop so that the painters, which run
        // later, capture one colour apiece. A painter reading DotColours[i] itself would see i
        // after the loop, 6, which is out of range.
        for (int i = 0; i < DotColours.Length; i++)
        {
            var col = Color.FromHex(DotColours[i]);
            sprites.Register(Dot(i), 64, 64, c => PaintDot(c, col));
        }
        sprites.Register(Players, 64, 64, PaintPlayers);
        sprites.Register(Clock, 64, 64, PaintClock);
        sprites.Register(Key, 96, 96, PaintKey);
        sprites.Register(HuntField, 300, 220, PaintHuntField);
        // Done and to-do share one painter and differ just in colour, so the two badges line up
        // when one replaces the other.
        sprites.Register(StepDone, 96, 96, c => PaintBadge(c, Color.FromHex(Palette.Green)));
        sprites.Register(StepTodo, 96, 96, c => PaintBadge(c, Color.FromHex("#8A94AD")));
        sprites.Register(Lock, 64, 64, PaintLock);
        sprites.Register(Tick, 64, 64, PaintTick);
        sprites.Register(Info, 84, 84, PaintInfo);
    }

    // ---- stairway ----

    /// <summary>A bright sky, paler near the top where heaven is, with soft light.</summary>
    private static void PaintSky(PixelCanvas c)
    {
        c.VerticalGradient(Color.FromHex("#FFF4D6"), Color.FromHex("#6FA8F0"));
        // With radius 90 around x = 90 this light spans the full 180 pixel width, and SoftLight
        // clips the part above the canvas. The fade is steep: halfway out k is 0.5 and its square
        // 0.25, so the strength there is about 0.14 instead of 0.55.
        CommonArt.SoftLight(c, new Vector2(90, 30), 90f, Color.white.WithAlpha(0.55f));
        CommonArt.SoftLight(c, new Vector2(30, 190), 50f, Color.white.WithAlpha(0.18f));
        CommonArt.SoftLight(c, new Vector2(150, 260), 60f, Color.white.WithAlpha(0.15f));
    }

    /// <summary>A golden slab with a light top edge and a darker front.</summary>
    private static void PaintStep(PixelCanvas c)
    {
        // Four layers, back to front: shadow, dark slab, gold top, highlight. The dark slab ends
        // at y = 44 and the gold at y = 34, and those 10 uncovered pixels are what reads as the
        // front of the step.
        c.FillRoundedRect(6, 14, 188, 38, 14, new Color(0.1f, 0.1f, 0.25f, 0.25f));
        c.FillRoundedRect(4, 8, 192, 36, 14, GoldDark);
        c.FillRoundedRect(4, 4, 192, 30, 14, Gold);
        c.FillRoundedRect(16, 8, 168, 8, 4, Color.FromHex("#FFF1B0").WithAlpha(0.85f));
    }

    /// <summary>A fluffy cloud: overlapping puffs, white above and pale blue below.</summary>
    private static void PaintCloud(PixelCanvas c)
    {
        (Vector2 At, float R)[] puffs = [(new(60, 62), 34f), (new(104, 48), 40f), (new(150, 54), 36f), (new(190, 66), 28f), (new(122, 74), 32f), (new(40, 78), 22f)];
        foreach (var (at, r) in puffs) c.FillCircle(at + new Vector2(0, 6), r, new Color(0.2f, 0.3f, 0.6f, 0.18f));
        // The puffs are filled as one shape in a single pass, using the smallest signed distance
        // to any of them. Filling them one by one would leave soft edges and gradient seams where
        // they overlap.
        c.Shade(p =>
        {
            float best = float.MaxValue;
            foreach (var (at, r) in puffs) best = MathF.Min(best, Vector2.Distance(p, at) - r);
            if (best > 0.5f) return null;
            // The tint depends on height over the whole cloud, not on the single puff. Squaring t
            // keeps the upper part white for longer: at y = 60, t is 0.5 and just a quarter of the
            // blue is mixed in.
            float t = Math.Clamp((p.Y - 20f) / 80f, 0f, 1f);
            var col = Color.Lerp(Color.white, Color.FromHex("#CFE2FA"), t * t);
            // Turns distance into coverage for a one pixel soft edge: 0.5 inside the outline is
            // opaque, on it half covered, 0.5 outside it gone.
            return col.WithAlpha(Math.Clamp(0.5f - best, 0f, 1f));
        });
    }

    /// <summary>A golden cup on a plinth with a star: the top of the stairway.</summary>
    private static void PaintTrophy(PixelCanvas c)
    {
        // The halo comes first so that it stays behind the cup. Its top reaches 10 pixels past the
        // canvas, but it has faded to almost nothing by y = 0, so no cut edge shows.
        CommonArt.SoftLight(c, new Vector2(100, 80), 90f, Color.FromHex("#FFF6C8").WithAlpha(0.7f));
        c.FillRoundedRect(58, 140, 84, 26, 8, GoldDark);
        c.FillRoundedRect(62, 136, 76, 22, 8, Gold);
        c.FillRoundedRect(90, 110, 20, 30, 4, GoldDark);
        // The handles are drawn before the cup, whose dark body hides their inner ends at x = 56
        // and x = 144.
        c.Line(new Vector2(56, 52), new Vector2(36, 74), 9f, GoldDark);
        c.Line(new Vector2(144, 52), new Vector2(164, 74), 9f, GoldDark);
        c.FillCircle(new Vector2(100, 70), 46f, GoldDark);
        c.FillRoundedRect(54, 30, 92, 40, 10, GoldDark);
        // The gold circle is 4 smaller in radius and 4 higher than the dark one, so their tops
        // meet at y = 24 while 8 pixels of dark show at the bottom as shading.
        c.FillCircle(new Vector2(100, 66), 42f, Gold);
        c.FillRoundedRect(58, 28, 84, 38, 10, Gold);
        c.FillPolygon(RewardArt.StarPoints(new Vector2(100, 70), 22f, 9f), Color.FromHex("#FFF1B0"));
        c.Shade(p =>
        {
            // Dividing by (10, 22) turns an upright ellipse into a unit circle, so d runs from 0
            // at the centre to 1 at its edge. The shine falls with the square of d: 0.5 in the
            // middle, 0.375 halfway out, nothing at the rim.
            var q = (p - new Vector2(76, 50)) / new Vector2(10, 22);
            float d = q.Length();
            return d < 1 ? Color.white.WithAlpha(0.5f * (1 - d * d)) : null;
        });
    }

    // ---- treasures hunt ----

    /// <summary>A sandy island in a turquoise sea, with a dotted trail across it.</summary>
    private static void PaintHuntField(PixelCanvas c)
    {
        c.FillRoundedRect(0, 0, 300, 220, 26, Color.FromHex("#2BB3C9"));
        CommonArt.SoftLight(c, new Vector2(70, 40), 90f, Color.white.WithAlpha(0.25f));
        (Vector2 At, float R)[] blobs = [(new(70, 130), 62f), (new(150, 112), 72f), (new(232, 96), 58f), (new(120, 160), 48f), (new(200, 150), 46f)];
        // Beach, sand and highlights are separate passes over the blobs. Finishing one blob at a
        // time would lay the next one's pale beach across sand already drawn and break the island
        // into discs.
        foreach (var (at, r) in blobs) c.FillCircle(at, r + 8f, Color.FromHex("#F4E3B0"));
        foreach (var (at, r) in blobs) c.FillCircle(at + new Vector2(0, 4), r, Color.FromHex("#E9C77D"));
        foreach (var (at, r) in blobs) c.FillCircle(at - new Vector2(4, 6), r * 0.7f, Color.FromHex("#F2D898").WithAlpha(0.8f));
        for (int i = 0; i < 9; i++)
        {
            // Dividing by 8 puts the ninth dot at t = 1, so the trail runs from (50, 140) to about
            // (250, 88). The sine adds nearly one full wave to the rising line.
            float t = i / 8f;
            var at = new Vector2(50 + 200 * t, 140 - 50 * t + 18 * MathF.Sin(t * 6.2f));
            c.FillCircle(at, 4f, Color.FromHex("#A0522D").WithAlpha(0.8f));
        }
    }

    /// <summary>
    /// The switches in PaintClimber treat Stand as the default arm, so a pose added here gets the
    /// standing limbs and the open-eyed face until it has cases of its own.
    /// </summary>
    private enum Pose { Stand, Jump, Fall }

    /// <summary>The climber: a glossy violet ball with eyes and a smile, arms and feet by pose.</summary>
    private static void PaintClimber(PixelCanvas c, Pose pose)
    {
        var body = new Vector2(60, 66);
        const float r = 40f;
        var limb = CommonArt.Shade(Violet, 0.6f);
        // Feet under the body (tucked up in a jump, kicking in a fall).
        (Vector2, Vector2) feet = pose switch
        {
            Pose.Jump => (new(44, 104), new(76, 104)),
            Pose.Fall => (new(30, 112), new(92, 98)),
            _ => (new(42, 116), new(78, 116)),
        };
        // Both legs start about 33 pixels from the body's centre, inside the ball's radius of 40.
        // The ball is painted later and hides those ends, so limbs have to stay ahead of it.
        c.Line(body + new Vector2(-14, 30), feet.Item1, 8f, limb);
        c.Line(body + new Vector2(14, 30), feet.Item2, 8f, limb);
        // The offsets -12 and -10 with a width of 22 make the shoes mirror images, both pointing
        // outwards.
        c.FillRoundedRect(feet.Item1.X - 12, feet.Item1.Y - 5, 22, 12, 6, Ink);
        c.FillRoundedRect(feet.Item2.X - 10, feet.Item2.Y - 5, 22, 12, 6, Ink);
        // Arms: down, up in a cheer, flailing in a fall.
        (Vector2, Vector2) hands = pose switch
        {
            Pose.Jump => (new(18, 14), new(102, 14)),
            Pose.Fall => (new(10, 40), new(110, 22)),
            _ => (new(14, 90), new(106, 90)),
        };
        c.Line(body + new Vector2(-30, 4), hands.Item1, 8f, limb);
        c.Line(body + new Vector2(30, 4), hands.Item2, 8f, limb);
        // In all three poses the hands lie wholly outside the ball's radius, so painting the ball
        // afterwards does not cut into them.
        c.FillCircle(hands.Item1, 8f, Color.white);
        c.FillCircle(hands.Item2, 8f, Color.white);
        RewardArt.Ball(c, body, r, Violet);
        // Face.
        var eyeL = body + new Vector2(-13, -6);
        var eyeR = body + new Vector2(13, -6);
        // The falling face is crossed eyes and a round open mouth; the early return skips the open
        // eyes, smile and cheeks below.
        if (pose == Pose.Fall)
        {
            foreach (var e in (ReadOnlySpan<Vector2>)[eyeL, eyeR])
            {
                c.Line(e + new Vector2(-6, -6), e + new Vector2(6, 6), 4f, Ink);
                c.Line(e + new Vector2(-6, 6), e + new Vector2(6, -6), 4f, Ink);
            }
            c.FillCircle(body + new Vector2(0, 16), 7f, Ink);
            return;
        }
        foreach (var e in (ReadOnlySpan<Vector2>)[eyeL, eyeR])
        {
            c.FillCircle(e, 9f, Color.white);
            c.FillCircle(e + new Vector2(1, 1), 5f, Ink);
            c.FillCircle(e + new Vector2(-1, -2), 1.8f, Color.white);
        }
        // Y grows downwards, so the positive sine from 0.2 to pi - 0.2 hangs below its ends and
        // reads as a smile. Steps of 0.05 place the dots about 0.65 pixels apart at most, close
        // enough to merge into a line; the jump only deepens the curve from 6 to 10.
        for (float a = 0.2f; a <= MathF.PI - 0.2f; a += 0.05f)
            c.FillCircle(body + new Vector2(MathF.Cos(a) * 13f, 10f + MathF.Sin(a) * (pose == Pose.Jump ? 10f : 6f)), 2.2f, Ink);
        c.FillCircle(body + new Vector2(-24, 8), 5f, Color.FromHex("#F59BB8").WithAlpha(0.7f));
        c.FillCircle(body + new Vector2(24, 8), 5f, Color.FromHex("#F59BB8").WithAlpha(0.7f));
    }

    /// <summary>A player's head: a glossy ball with a face.</summary>
    private static void PaintDot(PixelCanvas c, Color col)
    {
        var mid = new Vector2(32, 31);
        // The white disc is 3 larger in radius and 2 lower than the ball, so the rim is 1 pixel at
        // the top and 5 at the bottom.
        c.FillCircle(mid + new Vector2(0, 2), 28f, Color.white);
        RewardArt.Ball(c, mid, 25f, col);
        c.FillCircle(mid + new Vector2(-8, -3), 4f, Color.white);
        c.FillCircle(mid + new Vector2(8, -3), 4f, Color.white);
        c.FillCircle(mid + new Vector2(-8, -2), 2f, Ink);
        c.FillCircle(mid + new Vector2(8, -2), 2f, Ink);
        for (float a = 0.3f; a <= MathF.PI - 0.3f; a += 0.1f)
            c.FillCircle(mid + new Vector2(MathF.Cos(a) * 8f, 6f + MathF.Sin(a) * 4f), 1.4f, Ink);
    }

    /// <summary>Two heads side by side: the players left.</summary>
    private static void PaintPlayers(PixelCanvas c)
    {
        var back = Color.FromHex("#8FB6F0");
        // The blue player goes first, since the white one's body overlaps it from x = 28 to x = 44
        // and must look nearer.
        c.FillCircle(new Vector2(42, 22), 11f, back);
        c.FillRoundedRect(28, 34, 30, 24, 12, back);
        c.FillCircle(new Vector2(26, 24), 13f, Color.white);
        c.FillRoundedRect(8, 38, 36, 24, 14, Color.white);
    }

    /// <summary>A round clock face with its hands.</summary>
    private static void PaintClock(PixelCanvas c)
    {
        var mid = new Vector2(32, 32);
        c.FillCircle(mid, 27f, Ink);
        c.FillCircle(mid, 23f, Color.white);
        c.Line(mid, mid + new Vector2(0, -15), 4f, Ink);
        c.Line(mid, mid + new Vector2(11, 4), 4f, Ink);
        // The red pin is last, to cover the joint where both hands start.
        c.FillCircle(mid, 4f, Color.FromHex(Palette.Red));
    }

    // ---- treasure hunt ----

    /// <summary>A golden key, turned at a slant, with a glint.</summary>
    private static void PaintKey(PixelCanvas c)
    {
        var bow = new Vector2(32, 32);
        var tip = new Vector2(78, 78);
        c.Line(bow + new Vector2(2, 4), tip + new Vector2(2, 4), 14f, new Color(0.1f, 0.1f, 0.25f, 0.25f));
        c.Line(bow, tip, 12f, GoldDark);
        // The lighter line is 4 thinner than the dark one and stops 2 pixels short on both axes,
        // leaving a dark outline along the sides and at the tip.
        c.Line(bow, tip - new Vector2(2, 2), 8f, Gold);
        // The teeth start on the shaft's centre line, where x equals y, and run at right angles to
        // it.
        c.Line(new Vector2(62, 62), new Vector2(72, 52), 10f, GoldDark);
        c.Line(new Vector2(72, 72), new Vector2(82, 62), 10f, GoldDark);
        c.FillCircle(bow, 24f, GoldDark);
        c.FillCircle(bow, 20f, Gold);
        // The hole is cut by overwriting pixels, because blending a clear colour would change
        // nothing. It has to follow the shaft, shadow and bow to go through them all; the 20 to 44
        // range just bounds the radius 8 circle around (32, 32).
        for (int y = 20; y < 45; y++)
            for (int x = 20; x < 45; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), bow) < 8f) c.SetPixel(x, y, Color.clear);
        c.FillCircle(bow + new Vector2(-9, -9), 4f, Color.FromHex("#FFF8D8"));
    }

    // ---- fill orange ----

    /// <summary>A round badge in a colour, with a white rim.</summary>
    private static void PaintBadge(PixelCanvas c, Color col)
    {
        // The centre sits 2 pixels above the middle to leave room for the shadow, which ends at y
        // = 46 + 3 + 44 = 93 on the 96 pixel canvas.
        var mid = new Vector2(48, 46);
        c.FillCircle(mid + new Vector2(0, 3), 44f, new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillCircle(mid, 44f, Color.white);
        RewardArt.Ball(c, mid, 39f, col);
    }

    /// <summary>
    /// The shackle is the arc from pi to two pi, the upper half because y grows downwards, stamped
    /// as overlapping dots. Its ends at y = 30 fall behind the body, which starts at y = 28 and is
    /// painted afterwards.
    /// </summary>
    private static void PaintLock(PixelCanvas c)
    {
        var metal = Color.FromHex("#E9EDF5");
        for (float a = MathF.PI; a <= MathF.Tau; a += 0.04f)
            c.FillCircle(new Vector2(32, 30) + new Vector2(MathF.Cos(a) * 13f, MathF.Sin(a) * 15f), 4f, Ink);
        c.FillRoundedRect(12, 28, 40, 30, 7, Ink);
        c.FillRoundedRect(15, 31, 34, 24, 5, metal);
        c.FillCircle(new Vector2(32, 41), 4f, Ink);
    }

    /// <summary>A round blue button with a white "i".</summary>
    private static void PaintInfo(PixelCanvas c)
    {
        var mid = new Vector2(42, 40);
        c.FillCircle(mid + new Vector2(0, 3), 38f, new Color(0.05f, 0.08f, 0.2f, 0.3f));
        c.FillCircle(mid, 38f, Color.white);
        RewardArt.Ball(c, mid, 33f, Color.FromHex(Palette.Blue));
        c.FillCircle(mid + new Vector2(0, -14), 5.5f, Color.white);
        // The stem is placed from the same centre as the dot, leaving 4.5 pixels between the dot's
        // lower edge at y = 31.5 and the stem's top at y = 36.
        c.FillRoundedRect(mid.X - 5, mid.Y - 4, 10, 26, 4, Color.white);
    }

    private static void PaintTick(PixelCanvas c)
    {
        var green = Color.FromHex(Palette.Green);
        c.FillCircle(new Vector2(32, 32), 28f, Color.white);
        c.FillCircle(new Vector2(32, 32), 24f, green);
        // The two strokes share the point (29, 42); moving it in one call alone would open the
        // tick's corner.
        c.Line(new Vector2(20, 33), new Vector2(29, 42), 7f, Color.white);
        c.Line(new Vector2(29, 42), new Vector2(45, 23), 7f, Color.white);
    }
}
