/*
 * Checks when a frame has to be drawn again and which part of the screen it touches. The
 * constructor builds a small scene with a sprite and an outlined label and steps it until it is
 * still; each test then changes something, steps the host and reads NeedsRedraw and FrameDamage,
 * which describe the frame just stepped. Time moves only through the steps and input comes from a
 * scripted pointer, so nothing changes between frames unless a test makes it.
 */
using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Core;

/// <summary>The window is drawn only when a frame shows something new.</summary>
public sealed class RedrawTests : IDisposable
{
    private readonly string _dir;
    private readonly ScriptedInput _pointer = new();
    private readonly HeadlessHost _host;
    private readonly Node _ball;
    private readonly Text _label;

    public RedrawTests()
    {
        Log.ToConsole = false;
        _dir = Directory.CreateTempSubdirectory("redraw-").FullName;
        _host = new HeadlessHost(new HostOptions { DataDir = _dir, Input = _pointer, TrackRedraw = true });
        _host.Sprites.Register("dot", 64, 64, _ => { });
        _ball = new Node("Ball");
        _ball.AddComponent<SpriteRenderer>().spriteName = "dot";
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var label = new Node("Label", canvas);
        label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        _label = label.AddComponent<Text>();
        _label.text = "Score 0";
        _label.outline = Color.black;
        // A new scene is itself a change, so its first frames are spent here and the tests begin
        // from a still picture.
        _host.StepFrames(2);
    }

    public void Dispose()
    {
        // The host works in this directory, so it is closed before the directory is deleted.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Node.LocalRotation += 90f * Time.deltaTime;
    }

    private sealed class Counter : Component
    {
        public Text? Target;

        public IEnumerator Count()
        {
            // This loop has no end; the test stops it by destroying the component that runs it.
            for (int i = 1; ; i++)
            {
                yield return new WaitForSeconds(0.05f);
                Target!.text = "Score " + i;
            }
        }
    }

    [Fact]
    public void A_still_scene_needs_no_redraw_for_120_frames_even_when_its_texts_are_set_again()
    {
        for (int i = 0; i < 120; i++)
        {
            // The same words in a new string are the same picture.
            _label.text = string.Concat("Score ", "0");
            _host.Step(1f / 60f);
            Assert.False(_host.NeedsRedraw, $"frame {i}");
        }
        // Nothing in the scene changed here, so the flag can only come from the request; it also
        // shows that the 120 false readings were not a flag stuck at false.
        _host.RequestRedraw();
        _host.Step(1f / 60f);
        Assert.True(_host.NeedsRedraw);
    }

    [Fact]
    public void The_damage_covers_what_changed_and_no_more()
    {
        var at = _host.Screen.CanvasToScreen(_host.Camera.WorldToCanvas(Vector2.Zero));
        _ball.LocalPosition = new Vector2(1f, 0f);
        _host.Step(1f / 60f);
        var moved = _host.FrameDamage;
        var to = _host.Screen.CanvasToScreen(_host.Camera.WorldToCanvas(new Vector2(1f, 0f)));
        Assert.False(moved.IsWhole);
        // The damage must span the sprite's old and new places, since the old one has to be
        // cleared. The ball moves along x alone, so in height the sprite's own size must reach
        // past its centre on both sides.
        Assert.True(moved.Min.X < at.X && moved.Max.X > to.X && moved.Min.Y < at.Y && moved.Max.Y > at.Y, $"{moved} around {at} and {to}");
        Assert.True(moved.Area < _host.Screen.Width * _host.Screen.Height / 4f, $"{moved}");

        _pointer.Move(new Vector2(300, 300));
        _host.Step(1f / 60f);
        // Redraw and damage are separate answers: the pointer asks for a frame, yet the region to
        // repaint is empty.
        Assert.True(_host.NeedsRedraw && _host.FrameDamage.IsEmpty, "a pointer move alone changes no pixel");

        _label.text = "Score 10";
        _host.Step(1f / 60f);
        var text = _host.FrameDamage;
        Assert.False(text.IsWhole);
        // A changed text damages a band over the full width of the screen, but less than a quarter
        // of its height.
        Assert.Equal(0f, text.Min.X);
        Assert.Equal(_host.Screen.Width, text.Max.X);
        Assert.True(text.Max.Y - text.Min.Y < _host.Screen.Height / 4f, $"{text}");

        new Node("Second").AddComponent<SpriteRenderer>().spriteName = "dot";
        _host.Step(1f / 60f);
        Assert.True(_host.FrameDamage.IsWhole, "a picture with one more part is drawn whole");
    }

    public static TheoryData<string> Changes => new() { "tween", "routine", "pointer move", "effect", "press" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_makes_the_next_frames_redraw_and_the_screen_goes_still_after_it(string change)
    {
        Component? effect = null;
        switch (change)
        {
            case "tween": _ball.MoveTo(new Vector2(2f, 0f), 0.5f); break;
            case "routine":
                var counter = _label.Node.AddComponent<Counter>();
                counter.Target = _label;
                counter.StartCoroutine(counter.Count());
                effect = counter;
                break;
            case "pointer move": _pointer.Move(new Vector2(40, 80)); break;
            case "effect": effect = _ball.AddComponent<Spinner>(); break;
            case "press": _pointer.Press(new Vector2(10, 10)); break;
        }
        // A routine's wait lets frames in between go still; within a few frames each change shows.
        int redrawn = 0;
        // Twelve frames are 0.2 s. The routine writes after each 0.05 s, about every third frame,
        // so at least three of them must redraw; for the other changes one is enough.
        for (int i = 0; i < 12; i++)
        {
            _host.Step(1f / 60f);
            if (_host.NeedsRedraw) redrawn++;
        }
        Assert.True(redrawn >= (change is "routine" ? 3 : 1), $"{change}: {redrawn} of 12 frames redrawn");

        // The counter and the spinner would go on for ever, so they are destroyed before stillness
        // is expected.
        if (effect != null) Component.Destroy(effect);
        // The tween lasts 0.5 s, or 30 frames, of which 12 have passed; 40 more let it finish
        // before the last step is judged.
        _host.StepFrames(40);
        _host.Step(1f / 60f);
        Assert.False(_host.NeedsRedraw, $"{change}: still afterwards");
    }
}
