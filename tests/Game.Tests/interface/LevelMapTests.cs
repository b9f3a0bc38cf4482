using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

public sealed class LevelMapTests
{
    [Fact]
    public void A_map_of_2700_levels_has_129_pages_and_the_top_page_shows_its_12_levels()
    {
        using var t = new MapHost(levels: 2700);
        Assert.Equal(129, t.Map.maxPage);
        Assert.Equal(129, t.List.NumberOfCells);
        Assert.Equal(129, t.Map._data[0].indexMap);
        Assert.Equal(1, t.Map._data[^1].indexMap);

        t.ShowLevel(2700);
        var top = t.Pages.Single(p => p.indexMap == 129);
        Assert.Equal("ItemMap129", top.Node.Name);
        var shown = top.lstLvButtons.Where(b => b.Node.ActiveSelf).Select(b => b.level).ToList();
        Assert.Equal(Enumerable.Range(2689, 12), shown);
        Assert.Equal(9, top.lstLvButtons.Count(b => !b.Node.ActiveSelf));
    }

    [Theory]
    [InlineData(-1, "end")]                 // no level passed: held at the list's end, the bottom of the map
    [InlineData(20, "pages*1280-1910")]     // the top button of page 1
    [InlineData(21, "(pages-1)*1280-910")]  // the bottom button of page 2
    public void The_map_opens_scrolled_to_the_top_passed_level(int topPassed, string expected)
    {
        using var t = new MapHost(topPassed, levels: 2700);
        float pages = 129f;
        float want = expected switch
        {
            "end" => pages * 1280f - 910f,
            "pages*1280-1910" => pages * 1280f - 1910f,
            _ => (pages - 1) * 1280f - 910f,
        };
        Assert.Equal(want, t.List.ScrollPosition);
        // Below the bottom page the ground goes on for 370 units: the end is the bottom page's edge minus 910.
        Assert.Equal(pages * 1280f - 910f, t.List.ScrollSize);
    }

    [Fact]
    public void With_no_level_passed_level_1_is_the_next_level_and_the_rest_are_locked()
    {
        using var t = new MapHost(levels: 210);
        var first = t.Button(1)!;
        Assert.True(first.isActived && first.Interactable && first.objRings!.ActiveSelf);
        Assert.Equal(MapArt.Face, first.imgButton!.spriteName);
        Assert.True(first.LeftStar!.Node.ActiveSelf);
        Assert.Equal(MapArt.StarEmpty, first.LeftStar.spriteName);
        var second = t.Button(2)!;
        Assert.False(second.Interactable || second.isPassed || second.objRings!.ActiveSelf || second.LeftStar!.Node.ActiveSelf);
        Assert.Equal(MapArt.FaceLocked, second.imgButton!.spriteName);
        Assert.False(second.button!.interactable);
        // The avatar marker stands on level 1, with the player's picture.
        Assert.Same(first, t.Map.avatarMarker!.activeButton);
        Assert.Equal(AvatarData.SpriteOf(t.Profile.IdAvatar), t.Map.avatarMarker.playerImage!.spriteName);
    }

    [Theory]
    [InlineData(-1, 4, true)]
    [InlineData(-1, 8, false)]
    [InlineData(-1, 12, true)]
    [InlineData(-1, 3, false)]
    [InlineData(10, 12, false)] // the next level
    [InlineData(12, 12, false)] // passed
    [InlineData(10, 20, true)]
    public void The_gift_shows_on_locked_levels_4_12_20_and_so_on(int topPassed, int level, bool gift)
    {
        using var t = new MapHost(topPassed, levels: 210);
        Assert.Equal(gift, t.Button(level)!.objGift!.ActiveSelf);
    }

    [Fact]
    public void Passed_levels_show_their_stars_hard_levels_a_skull_and_their_base_even_when_locked()
    {
        using var t = new MapHost(topPassed: 8, levels: 210, hard: [10, 15], prefs: p =>
        {
            p.SetInt("0" + DadorudIdavud.savePrefix + "levelstars", 3);
            p.SetInt("1" + DadorudIdavud.savePrefix + "levelstars", 1);
        });
        string Stars(LevelButton b) => string.Concat(new[] { b.LeftStar!, b.MiddleStar!, b.RightStar! }.Select(s => s.spriteName == MapArt.StarFull ? "*" : "."));
        Assert.Equal("***", Stars(t.Button(1)!));
        Assert.Equal("*..", Stars(t.Button(2)!));
        Assert.Equal("...", Stars(t.Button(3)!));

        var next = t.Button(10)!;
        Assert.True(next.isActived && next.objSkull!.ActiveSelf);
        Assert.Equal(MapArt.FaceHard, next.imgButton!.spriteName);
        Assert.True(t.Map.IsLevelHard);
        var lockedHard = t.Button(15)!;
        Assert.True(lockedHard.objSkull!.ActiveSelf);
        Assert.Equal(MapArt.FaceLocked, lockedHard.imgButton!.spriteName);
        Assert.Equal(MapArt.BaseHard, lockedHard.imgBase!.spriteName);
        Assert.Equal(MapArt.Base, t.Button(14)!.imgBase!.spriteName);
    }

    [Fact]
    public void With_every_level_passed_no_level_has_rings_and_all_are_playable()
    {
        using var t = new MapHost(topPassed: 209, levels: 210);
        Assert.Equal(0f, t.List.ScrollPosition);
        for (int level = 190; level <= 210; level++)
        {
            t.ShowLevel(level);
            var b = t.Button(level)!;
            Assert.True(b.Interactable && b.isPassed);
            Assert.False(b.objRings!.ActiveSelf);
        }
        Assert.Null(t.Map.avatarMarker!.activeButton);
    }

    [Fact]
    public void An_even_page_is_the_odd_page_mirrored()
    {
        using var t = new MapHost(topPassed: 25, levels: 210);
        var odd = t.Pages.Single(p => p.indexMap == 1);
        var even = t.Pages.Single(p => p.indexMap == 2);
        Assert.Equal(new Vector2(1, 1), odd.transLine!.Node.LocalScale);
        Assert.Equal(new Vector2(-1, 1), even.transLine!.Node.LocalScale);
        Assert.False(odd.objLine2!.ActiveSelf);
        Assert.True(even.objLine2!.ActiveSelf);
        for (int i = 0; i < 21; i++)
        {
            Assert.Equal(odd.lstLvButtons[i].posDefaultX, odd.lstLvButtons[i].rect!.anchoredPosition.X);
            Assert.Equal(-even.lstLvButtons[i].posDefaultX, even.lstLvButtons[i].rect!.anchoredPosition.X);
        }
    }

    [Fact]
    public void The_level_places_are_21_steps_up_the_page_two_levels_per_100_units_and_never_crowd()
    {
        var places = MapArt.ButtonPlaces;
        Assert.Equal(21, places.Length);
        Assert.Equal(1000f, places[^1].Y - places[0].Y, 0.5f);
        for (int i = 0; i < places.Length; i++)
            for (int j = i + 1; j < places.Length; j++)
                Assert.True(Vector2.Distance(places[i], places[j]) > MapArt.ButtonSize + 10f, $"levels {i + 1} and {j + 1} crowd");
        Assert.All(places, p => Assert.InRange(p.X, -260f, 260f));
    }

    [Fact]
    public void A_drag_that_ends_coasting_reports_scrolling_once_each_way()
    {
        // On a midweek day the midweek sale's popup would cover the map and hold the flick.
        using var t = new MapHost(topPassed: 100, levels: 210, utc: GameTestHost.OffMidweek);
        var reports = new List<bool>();
        MapController.OnScrollingLevel += reports.Add;
        try
        {
            t.Flick(new Vector2(360, 640));
            Assert.True(t.List.Velocity < -500f);
            Assert.Equal([true], reports);
            t.Host.Run(4f);
            Assert.Equal([true, false], reports);
            Assert.False(t.Map.isScrolling);
            Assert.InRange(t.List.ScrollPosition, 0f, t.List.ScrollSize);
        }
        finally { MapController.OnScrollingLevel -= reports.Add; }
    }

    [Fact]
    public void Only_the_visible_pages_exist_however_far_the_map_goes()
    {
        using var t = new MapHost(levels: 2700);
        for (float p = t.List.ScrollSize; p >= 0; p -= 777f)
        {
            t.List.ScrollPosition = p;
            t.Host.Step(1f / 60f);
            Assert.InRange(t.List.ActiveCells.Count, 1, 2);
        }
        t.List.ScrollPosition = 0;
        t.Host.Step(1f / 60f);
        Assert.InRange(t.List.CreatedCellCount, 2, 3);
        Assert.InRange(t.Host.Scenes.Active.Root.GetComponentsInChildren<LevelButton>(includeInactive: true).Count, 42, 63);
    }

    [Fact]
    public void A_tap_on_a_passed_level_opens_the_level_start_window_for_it_but_a_locked_level_or_a_drag_starts_nothing()
    {
        using var t = new MapHost(topPassed: 4, levels: 210, hard: [3]);
        t.Tap(t.Button(3)!);
        t.Host.Run(0.3f);
        Assert.Equal(2, DadorudIdavud.CurrentLevel);
        Assert.True(t.Map.IsLevelHard);
        Assert.Equal(["PlayGameLv"], t.Windows());
        BubblesGuiController.Instance!.Node.GetComponentInChildren<PopUpsController>()!.CloseWindow(false);
        t.Host.Run(0.5f);

        DadorudIdavud.CurrentLevel = 0;
        t.Tap(t.Button(8)!);
        t.Host.Run(0.3f);
        Assert.Empty(t.Windows());

        var from = t.ScreenOf(t.Button(6)!.Node);
        t.Input.Press(from);
        t.Host.Step(1f / 60f);
        t.Input.Move(from + new Vector2(0, 40));
        t.Host.Step(1f / 60f);
        t.Input.Release();
        t.Host.Run(0.3f);
        Assert.Empty(t.Windows());
        Assert.Equal(0, DadorudIdavud.CurrentLevel);
    }

    [Theory]
    [InlineData(2701, 2700, "Level 2700")]
    [InlineData(0, 1, "Level 1")]     // a damaged store: held to 1..N and written back
    [InlineData(-7, 1, "Level 1")]
    [InlineData(15, 15, "Level 15")]
    public void The_play_button_holds_the_level_to_play_within_the_map(int saved, int held, string label)
    {
        using var t = new MapHost(levels: 2700);
        // The profile's load sets it from the top passed level: the damage comes after.
        t.Prefs.SetInt(VariableSystem.KeyIndexLevelPlaying, saved);
        t.Reload();
        var play = t.Host.Scenes.Active.FindObjectOfType<ButtonClickLevel>()!;
        Assert.Equal(label, play.txtLevel!.text);
        Assert.Equal(held, t.Prefs.GetInt(VariableSystem.KeyIndexLevelPlaying, -100));
        play._OnClickPlayGameLv();
        Assert.Equal(held - 1, DadorudIdavud.CurrentLevel);
    }

    [Fact]
    public void An_empty_level_list_gives_an_empty_map_at_0_and_an_inactive_play_button()
    {
        using var t = new MapHost(topPassed: 5, levels: 0);
        Assert.Equal(0, t.Map.maxPage);
        Assert.Equal(0f, t.List.ScrollPosition);
        Assert.Empty(t.List.ActiveCells);
        var play = t.Host.Scenes.Active.FindObjectOfType<ButtonClickLevel>()!;
        Assert.False(play.button!.interactable);
        play._OnClickPlayGameLv();
        t.Host.Run(0.3f);
        Assert.Empty(t.Windows());
    }

    [Fact]
    public void A_returning_player_plays_the_next_level_from_the_map_and_comes_back_to_it()
    {
        using var t = new MapHost(topPassed: 2);
        t.Tap(t.Button(4)!);
        t.Host.Run(0.4f);
        var window = t.Host.Scenes.Active.FindObjectOfType<PopupPlayGameLv>()!;
        window._OnClickPlay();
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.Active.BuildIndex == GameScenes.Level, 400));
        Assert.Equal(3, DadorudIdavud.CurrentLevel);
        SceneLoader.Instance!.LoadScene(GameScenes.Map);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.Active.BuildIndex == GameScenes.Map && MapController.Instance?.maxPage > 0, 400));
        t.Host.Run(0.3f);
        Assert.Equal(Math.Min(t.Map.TopLevelPosition(), t.List.ScrollSize), t.List.ScrollPosition);
        Assert.NotNull(t.Button(4));
    }
}
