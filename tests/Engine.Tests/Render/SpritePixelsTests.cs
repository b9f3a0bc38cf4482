/*
 * Checks how SpritePixels has sprites painted on worker threads, holds the results and hands them
 * over. Each test passes Paint as the painting callback, which records how often each sprite was
 * painted and on which thread. Frames built by Frame drive Ready, which is polled through
 * Eventually because painting finishes at its own pace, and Take then removes the pixels. A gate
 * can hold the painters back, and SceneStarted decides which unused pixels are dropped.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;

namespace Tessaril.Engine.Tests.Render;

public sealed class SpritePixelsTests
{
    private readonly SpriteLibrary _library = new(headless: false);
    private readonly Dictionary<string, int> _painted = new();
    private readonly HashSet<int> _painters = new();
    /// <summary>
    /// Stays null unless a test wants painting held up; it has to be set before painting is asked
    /// for, since the workers read it.
    /// </summary>
    private ManualResetEventSlim? _gate;

    /// <summary>Paints as a renderer would, counting each painting and the thread it ran on; waits for the gate when there is one.</summary>
    private byte[]? Paint(Sprite s)
    {
        _gate?.Wait(TimeSpan.FromSeconds(20));
        // Several workers can paint at once, and neither collection is thread-safe.
        lock (_painted)
        {
            _painted[s.Name] = _painted.GetValueOrDefault(s.Name) + 1;
            _painters.Add(Environment.CurrentManagedThreadId);
        }
        return s.TakePixels();
    }

    private Sprite Sprite(string name) => _library.Register(name, 8, 8, c => c.VerticalGradient(Color.white, Color.black));

    private static DrawCommand[] Frame(params Sprite[] sprites) => sprites.Select(s => new DrawCommand { Sprite = s }).ToArray();

    private static bool Eventually(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));

    [Fact]
    public void A_frame_waits_for_its_sprites_painted_on_workers_and_each_is_painted_once_and_handed_over_once()
    {
        var pixels = new SpritePixels(Paint, 2, 4);
        var (a, b) = (Sprite("a"), Sprite("b"));
        var frame = Frame(a, b, a);
        // The first question finds nothing painted and answers false, but it also sets the
        // painting going, which is why polling the same call succeeds later.
        Assert.False(pixels.Ready(frame));
        Assert.True(Eventually(() => pixels.Ready(frame)));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _painters);

        var taken = pixels.Take(a);
        Assert.Equal(8 * 8 * 4, taken!.Length);
        a.RendererData = "uploaded";
        // The frame stays ready although a's pixels have been taken, because a now carries
        // RendererData; the one set still held is b's.
        Assert.True(pixels.Ready(frame));
        Assert.Equal(1, pixels.Count);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 1 }, _painted);
    }

    [Fact]
    public async Task Taking_a_sprite_still_being_painted_waits_for_that_painting()
    {
        var pixels = new SpritePixels(Paint, 1, 1);
        var a = Sprite("a");
        _gate = new ManualResetEventSlim();
        pixels.PaintAhead([a]);
        var take = Task.Run(() => pixels.Take(a));
        // With the gate shut the delay must finish first; if Take returned early or painted for
        // itself without waiting, the tasks would come back the other way round.
        Assert.NotSame(take, await Task.WhenAny(take, Task.Delay(100)));
        _gate.Set();
        Assert.NotNull(await take);
        Assert.Equal(1, _painted["a"]);
    }

    [Fact]
    public void Pixels_painted_for_a_scene_that_did_not_draw_them_are_let_go_when_the_next_one_starts()
    {
        var pixels = new SpritePixels(Paint, 2, 2);
        var (drawn, skipped, asked) = (Sprite("drawn"), Sprite("skipped"), Sprite("asked"));
        // Painted during the loading bar, for the scene about to start.
        pixels.PaintAhead([drawn, skipped]);
        Assert.True(Eventually(() => pixels.Ready(Frame(drawn, skipped))));
        pixels.SceneStarted();
        // Pixels painted before a scene starts survive that start, as the scene has not had a
        // chance to draw them yet.
        Assert.Equal(2, pixels.Count);
        Assert.NotNull(pixels.Take(drawn));
        // A frame of this scene asks for one that then goes away before it is drawn.
        Assert.True(Eventually(() => pixels.Ready(Frame(asked))));

        pixels.SceneStarted();
        // The second start drops both leftovers: skipped, which went a whole scene unused, and
        // asked, which was painted during that scene.
        Assert.Equal(0, pixels.Count);
        Assert.Equal(0, pixels.Bytes);
        // Asked again, it is painted again.
        Assert.NotNull(pixels.Take(skipped));
        Assert.Equal(2, _painted["skipped"]);
    }
}
