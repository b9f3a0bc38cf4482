/*
 * Checks how effects and sprites are placed, scaled, completed and removed. Creator and Node are
 * called without naming a host, so the TestHosts field sets one up before each test and Dispose
 * ends it. Effects are timed by stepping that host and noting its clock when the completion runs
 * and when the node dies. The last test covers the end callback on its own.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Core;

public sealed class CreatorTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    private HeadlessHost Host => _t.Host;

    /// <summary>An effect of one sprite; with an end callback its own animation ends it after 0.35 s.</summary>
    private static NodeTemplate Effect(bool withEndCallBack) => withEndCallBack
        ? EffectTemplates.Get("fx_test")!
        : new NodeTemplate("plain", parent =>
        {
            var n = new Node("plain", parent);
            n.AddComponent<SpriteRenderer>();
            return n;
        });

    /// <summary>
    /// Where the effect stays, the last value is NaN, which is not compared.
    /// </summary>
    public static TheoryData<bool, bool, float, bool, float> Ends => new()
    {
        // end callback, destroy: when the completion runs, whether the effect is gone, when (s)
        { true, true, BurstAnimation.Duration, true, BurstAnimation.Duration },
        { true, false, BurstAnimation.Duration, false, float.NaN },
        { false, true, Creator.FallbackLifetime, true, Creator.FallbackLifetime },
        { false, false, 0f, false, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void An_effect_completes_once_at_the_end_of_its_animation_or_its_fallback(bool endCallBack, bool destroy, float completesAt, bool goes, float goneAt)
    {
        double start = Host.Time.Time;
        var completions = new List<double>();
        var fx = Creator.InstantiateAnimPrefabAtPosition(Effect(endCallBack), null, new Vector2(1, 2), 7, destroy, () => completions.Add(Host.Time.Time - start))!;
        Assert.Equal(new Vector2(1, 2), fx.WorldPosition);
        Assert.Equal(7, fx.GetComponent<SpriteRenderer>()!.sortingOrder);
        double? gone = null;
        // Ninety frames are 1.5 s. The loop goes on after the completion, so a second completion
        // would be caught by Assert.Single.
        for (int i = 0; i < 90; i++)
        {
            Host.Step(1f / 60f);
            if (gone == null && !fx.IsAlive) gone = Host.Time.Time - start;
        }
        Assert.Single(completions);
        // The slack of 0.04 s is a little over two frames of 1/60 s, as an end can only be noticed
        // on a frame.
        Assert.InRange(completions[0], completesAt - 0.001, completesAt + 0.04);
        Assert.Equal(goes, !fx.IsAlive);
        if (goes) Assert.InRange(gone!.Value, goneAt - 0.001, goneAt + 0.04);
    }

    [Fact]
    public void An_effect_under_a_parent_takes_its_scale_and_keeps_its_place()
    {
        // The parent is moved and scaled so that world and local values differ: the effect must
        // stand at the world position (5, 1), while its own local scale becomes the parent's (2,
        // 2).
        var parent = new Node("cell") { LocalPosition = new Vector2(3, 3), LocalScale = new Vector2(2, 2) };
        var fx = Creator.InstantiateAnimPrefab(Effect(false), parent, new Vector2(5, 1), 3)!;
        Assert.Same(parent, fx.Parent);
        Assert.Equal(new Vector2(5, 1), fx.WorldPosition);
        Assert.Equal(new Vector2(2, 2), fx.LocalScale);
        Host.Run(2f);
        Assert.True(fx.IsAlive);

        // Without a template the result is null and the completion does not run during the call,
        // or its exception would fail the test.
        Assert.Null(Creator.InstantiateAnimPrefabAtPosition(null, parent, Vector2.Zero, 0, true, () => throw new InvalidOperationException()));
    }

    [Fact]
    public void A_plain_sprite_is_made_at_the_position_with_its_order()
    {
        // Unlike an effect, a plain sprite keeps a local scale of 1 under a parent scaled by 3.
        var parent = new Node("p") { LocalScale = new Vector2(3, 3) };
        var sr = Creator.CreateSpriteAtPosition(parent, "dot", new Vector2(1, 1), 9);
        Assert.Equal((new Vector2(1, 1), Vector2.One, 9, "dot"), (sr.Node.WorldPosition, sr.Node.LocalScale, sr.sortingOrder, sr.spriteName));
        Assert.Same(parent, sr.Node.Parent);
    }

    [Fact]
    public void An_end_callback_runs_only_once()
    {
        int calls = 0;
        var end = new Node("e").AddComponent<AnimCallBack>();
        end.SetEndCallBack(() => calls++);
        end.EndCallBack();
        end.EndCallBack();
        Assert.Equal(1, calls);
    }
}
