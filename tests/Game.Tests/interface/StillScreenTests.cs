using Tessaril.Engine.Render;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Interface;

/// <summary>A screen nobody touches goes still: its idle animations rest, and come back at a touch.</summary>
public sealed class StillScreenTests
{
    public static TheoryData<string> Screens => new() { "map", "map with a full star chest", "level, aiming" };

    private static GameTestHost Open(string screen) => screen switch
    {
        "map" => new MapHost(topPassed: 3),
        "map with a full star chest" => new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 25)),
        _ => new LevelHost(level: 1),
    };

    /// <summary>Where the pointer rests: over the board aims (the aim line pulses), off the buttons on the map.</summary>
    private static Vector2 Rest(GameTestHost t) => t is LevelHost l
        ? l.ScreenOf(l.Shooter.Node.WorldPosition + new Vector2(0.5f, 4f))
        : new Vector2(t.Host.Screen.Width * 0.3f, t.Host.Screen.Height * 0.45f);

    /// <summary>Frames of the next seconds whose picture differs from the frame before.</summary>
    private static int ChangedFrames(GameTestHost t, float seconds, out RenderList last)
    {
        var before = new RenderList();
        last = new RenderList();
        before.Build(t.Host);
        int changed = 0;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            t.Host.Step(1f / 60f);
            last.Build(t.Host);
            if (!last.SameAs(before)) changed++;
            (before, last) = (last, before);
        }
        last = before;
        return changed;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Idle_animations_rest_once_nobody_touches_the_screen_come_back_at_a_touch_and_rest_in_the_same_pose(string screen)
    {
        using var t = Open(screen);
        var at = Rest(t);
        t.Input.Move(at);
        Assert.True(ChangedFrames(t, 1.5f, out _) > 30, $"{screen}: something moves while the player is about");

        ChangedFrames(t, Engine.Core.Host.SettleAfterSeconds + 2f, out var rested);
        Assert.Equal(0, ChangedFrames(t, 5f, out _));

        t.Input.Move(at + new Vector2(3f, 0f));
        Assert.True(ChangedFrames(t, 1.5f, out _) > 30, $"{screen}: moving again after a touch");
        ChangedFrames(t, Engine.Core.Host.SettleAfterSeconds + 2f, out var restedAgain);
        Assert.True(restedAgain.SameAs(rested), $"{screen}: the rest pose is the same each time");
    }
}
