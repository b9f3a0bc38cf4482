/*
 * Checks that a tap shorter than a frame still shows up as a frame down and a frame up. The first
 * test feeds hand-written samples to TapRecovery and compares the pressed state it returns frame
 * by frame. The second sends one tap through the scripted pointer of a whole host and looks at the
 * input flags and at a button's click count.
 */
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Input;

public sealed class PointerInputTests() : TempHostTest(new ScriptedInput())
{
    private ScriptedInput Pointer => Host.Pointer!;

    // Each reading: "d" held, "u" released, a digit the presses counted since the last reading ("u1" a
    // press released before the reading). Expected: what the frames report, "d" or "u".
    public static TheoryData<string, string, string> Readings => new()
    {
        { "a click seen by the polling", "u0 d1 d0 u0 u0", "u d d u u" },
        { "a tap inside one frame", "u0 u1 u0 u0", "u d u u" },
        { "two taps inside one frame", "u2 u0 u0 u0 u0", "d u d u u" },
        { "a tap right after a release", "d1 u1 u0 u0", "d u d u" },
        { "a counted press the polling shows a frame late", "u1 d0 d0 u0", "d d d u" },
        { "a burst keeps a few taps", "u9 u0 u0 u0 u0 u0 u0 u0", "d u d u d u u u" },
        { "no counts, only polling", "u0 d0 u0 d0 u0", "u d u d u" },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Presses_released_between_two_frames_are_reported_one_frame_down(string name, string readings, string expected)
    {
        _ = name;
        var taps = new TapRecovery();
        var got = readings.Split(' ')
            .Select(r => taps.Next(new PointerSample(r[0] == 'd', Vector2.Zero, 0, r.Length > 1 ? r[1] - '0' : 0)).Pressed ? "d" : "u");
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void A_quick_tap_clicks_a_button_and_is_seen_as_a_press_then_a_release()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var n = new Node("Button", canvas);
        n.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 640), new Vector2(200, 200));
        n.AddComponent<Image>();
        var clicks = 0;
        n.AddComponent<Button>().onClick += () => clicks++;
        Host.Step(1f / 60f);

        var downs = new List<bool>();
        Pointer.Tap(Host.Screen.CanvasToScreen(new Vector2(360, 640)));
        for (var i = 0; i < 3; i++)
        {
            Host.Step(1f / 60f);
            downs.Add(Host.Input.PointerDown);
            downs.Add(Host.Input.PointerUp);
        }
        // Each frame adds its down flag, then its up flag: (true, false), (false, true), (false,
        // false).
        Assert.Equal([true, false, false, true, false, false], downs);
        Assert.Equal(1, clicks);
    }
}
