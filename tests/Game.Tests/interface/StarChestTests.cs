/*
 * Checks the star chest's counter and the map widget that shows it. StarChestController holds the
 * count, loads it from the preferences when it starts and caps it at its target, and won levels
 * add to it through the profile. The widget shows the count and, once the chest is full, lights a
 * flag, pulses and opens the chest's window on a tap. Tests set the saved count before the host
 * starts, since the chest reads it then.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Interface;

/// <summary>The star chest filled by won levels, and its counter on the map.</summary>
public sealed class StarChestTests
{
    private static StarChestGUIController Widget(MapHost t) => t.Host.Scenes.Active.FindObjectOfType<StarChestGUIController>()!;

    /// <summary>
    /// The level and its stars have to be set first, because PassLevel takes the win from them.
    /// </summary>
    private static void Win(MapHost t, int level, int stars)
    {
        DadorudIdavud.CurrentLevel = level;
        t.Profile.SetStarsCount(stars);
        t.Profile.PassLevel(out _, out _);
    }

    /// <summary>
    /// The target is changed directly, and the lower bound is applied by Validate: 0 and 2 are
    /// raised to 3, while 4 and 20 stay.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(20, 20)]
    public void A_target_below_4_is_held_at_3(int target, int held)
    {
        using var t = new MapHost(topPassed: 3);
        var chest = StarChestController.Instance!;
        chest.targetStarsCount = target;
        chest.Validate();
        Assert.Equal(held, chest.StarsTarget);
    }

    /// <summary>
    /// From 17, two stars make 19. The replay's three would make 22 but stop at the target of 20,
    /// and the next win adds nothing.
    /// </summary>
    [Fact]
    public void Won_levels_fill_the_chest_up_to_its_target_replays_included_and_a_full_chest_takes_no_more()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 17));
        var chest = StarChestController.Instance!;
        Assert.True(chest.Started);
        Assert.Equal(17, chest.StarsInChest);
        Win(t, 1, 2);
        Assert.Equal(19, chest.StarsInChest);
        Win(t, 1, 3);
        Assert.Equal(20, chest.StarsInChest);
        Assert.True(chest.TargetAchieved);
        Win(t, 2, 3);
        Assert.Equal(20, t.Prefs.GetInt(StarChestController.starsCommitSaveKey, 0));
        chest.ResetData();
        // The default of -1 tells a stored 0 from a missing key: the reset writes 0 and does not
        // delete the key.
        Assert.Equal(0, t.Prefs.GetInt(StarChestController.starsCommitSaveKey, -1));
    }

    [Fact]
    public void A_chest_holding_more_than_its_target_shows_target_of_target_with_the_flag_and_pulses_every_6_seconds()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 25));
        var w = Widget(t);
        Assert.Equal("20/20", w.chestStarsText!.text);
        Assert.True(w.actionFlagImage!.enabled);

        // Notes the time at which the scale rises above 1.1, once per swell, not for every frame
        // spent above it.
        var swells = new List<double>();
        bool swelled = false;
        for (int i = 0; i < 60 * 13; i++)
        {
            // The player is about (a screen nobody touches rests its pulse).
            if (i % 60 == 0) t.Input.Move(new Vector2(i, 0));
            t.Host.Step(1f / 60f);
            bool now = w.chest!.Node.LocalScale.X > 1.1f;
            if (now && !swelled) swells.Add(t.Host.Time.Time);
            swelled = now;
        }
        // Two beats a pulse, 0.16 s apart; the pulses start 6 s apart (the first may have begun before the watch).
        var starts = swells.Where((at, i) => i == 0 || at - swells[i - 1] > 1).ToList();
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[2] - starts[1], 5.95, 6.05);
        // One short gap at least proves that a pulse has two beats.
        Assert.Contains(swells.Zip(swells.Skip(1), (a, b) => b - a), g => g < 0.3);
    }

    /// <summary>
    /// 18 and 3 make 21, held at 20. The widget must follow the chest without a new map visit.
    /// </summary>
    [Fact]
    public void A_chest_that_fills_on_the_map_lights_its_flag_at_once_and_pulses_within_a_second()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 18));
        var w = Widget(t);
        Assert.Equal("18/20", w.chestStarsText!.text);
        Assert.False(w.actionFlagImage!.enabled);
        StarChestController.Instance!.AddLevelStarsInChest(3);
        Assert.Equal("20/20", w.chestStarsText.text);
        Assert.True(w.actionFlagImage.enabled);
        // 61 steps are just over a second, far less than the 6 seconds between two pulses.
        Assert.True(t.Host.RunUntil(() => w.chest!.Node.LocalScale.X > 1.1f, 61));
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void Only_a_full_chest_opens_its_window_and_a_tap_below_the_target_is_silent(int stars, bool opens)
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, stars));
        // The sounds played so far are counted before the tap, so an unchanged count afterwards
        // means that the tap made none.
        var heard = ((HeadlessAudio)t.Host.Audio.Backend).History.Count;
        t.Tap(Widget(t).chest!);
        t.Host.Run(0.3f);
        Assert.Equal(opens ? ["StarChestWindowController"] : [], t.Windows());
        if (!opens) Assert.Equal(heard, ((HeadlessAudio)t.Host.Audio.Backend).History.Count);
    }

    [Fact]
    public void A_widget_that_starts_before_the_chest_shows_nothing_until_the_chest_has_started()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 7));
        // The chest outlives a scene load, so it has to be destroyed before the map is loaded
        // again for the widget to start without one.
        Node.Destroy(StarChestController.Instance!.Node);
        t.Reload();
        var w = Widget(t);
        Assert.Equal("", w.chestStarsText!.text);
        // The new chest reads the saved 7 when it starts, and the waiting widget picks it up
        // within three frames.
        new Node("StarChestController", t.Host.Scenes.PersistentRoot).AddComponent<StarChestController>();
        t.Host.StepFrames(3);
        Assert.Equal("7/20", w.chestStarsText.text);
    }
}
