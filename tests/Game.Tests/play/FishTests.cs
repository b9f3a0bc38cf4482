/*
 * Steps simulated time in a test host to check how long a FishBehavior lives and where it is at
 * given moments. The helper builds a fish by hand, with one straight curve or none, and two tests
 * time its stages: a scale pulse, a swim if there is a curve, then its end. The last test gets its
 * fish from EffectTemplates inside a running level instead, and checks the curves it holds as well
 * as its end.
 */
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

/// <summary>The decorative fish of collected targets.</summary>
public sealed class FishTests
{
    /// <summary>
    /// A length of 0 leaves pathes unset, which is the case without curves. The fish stands at (1,
    /// 2) and the curve begins at the origin, so a swim relative to the fish gives other positions
    /// than one on the curve itself.
    /// </summary>
    private static FishBehavior Fish(GameTestHost t, float length)
    {
        SimpleTween.Create();
        var fish = new Node("Fish") { WorldPosition = new Vector2(1f, 2f) };
        fish.AddComponent<SpriteRenderer>();
        var behavior = new FishBehavior();
        if (length > 0)
        {
            var curve = new Node("Curve").AddComponent<SceneCurve>();
            curve.SetHandles([Vector3.Zero, new Vector3(length, 0, 0)]);
            behavior.pathes = [curve];
        }
        // The curves are set before the component is attached, so they are in place whenever it
        // starts.
        fish.AddComponent(behavior);
        return behavior;
    }

    [Fact]
    public void A_fish_pulses_for_0_4_s_swims_2_s_on_a_curve_of_length_10_and_goes()
    {
        using var t = new GameTestHost();
        var fish = Fish(t, 10f);
        // The tweens start on the frame after the fish does.
        t.Host.Run(0.2f + 1f / 60f);
        // The pulse peaks at 1.2 halfway through its 0.4 s and is back at 1 when it ends.
        Assert.Equal(1.2f, fish.Node.LocalScale.X, 2);
        t.Host.Run(0.2f);
        Assert.Equal(1f, fish.Node.LocalScale.X, 2);
        t.Host.Run(1f);
        // Half way in time is half way along (the ease is symmetric), from where it started.
        Assert.Equal(6f, fish.Node.WorldPosition.X, 1);
        // The curve runs along X only: X is 1 + 10 / 2 = 6 while Y keeps its starting 2.
        Assert.Equal(2f, fish.Node.WorldPosition.Y, 3);
        // About 2.37 s have passed after this step and 2.47 s after the next, either side of one
        // frame plus 0.4 s plus 2 s.
        t.Host.Run(0.95f);
        Assert.True(fish.IsAlive);
        t.Host.Run(0.1f);
        Assert.False(fish.IsAlive);
        Assert.Null(t.Host.Scenes.Active.FindNode("FishPath"));
    }

    [Fact]
    public void A_fish_without_curves_pulses_and_goes_at_once()
    {
        using var t = new GameTestHost();
        var fish = Fish(t, 0f);
        t.Host.Run(0.38f);
        Assert.True(fish.IsAlive);
        t.Host.Run(0.05f);
        Assert.False(fish.IsAlive);
    }

    [Fact]
    public void A_collected_target_plays_a_fish_on_the_level_scenes_curves()
    {
        using var f = new LevelHost(2);
        var goSet = GameObjectsSet.Load(f.Host.Resources);
        Assert.All(goSet.OverlayObjects.Where(o => o.canUseAsTarget), o => Assert.Equal(BoardArt.FishSprite, o.collectPrefab));
        var node = EffectTemplates.Play(BoardArt.FishSprite, Vector2.Zero, f.Grid.Rows[5].cells[3]!.Node, SortingOrder.MainExplode)!;
        var fish = node.GetComponent<FishBehavior>()!;
        Assert.Equal(3, fish.pathes.Length);
        f.Host.Run(1.5f);
        Assert.True(fish.IsAlive);
        f.Host.Run(2.5f);
        Assert.False(fish.IsAlive);
    }
}
