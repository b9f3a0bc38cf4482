/*
 * Runs the game's scenes in a headless host and checks what a player would see or reach in them.
 * xUnit makes a new instance of the class for each test case, so the constructor registers the
 * scenes on a fresh host and Dispose tears that host down. Where saved progress matters, a test
 * writes it to Prefs before the scene is loaded. It then steps frames and looks either at the
 * active scene's nodes or at the draw commands that a RenderList builds from the host.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Scenes;

public sealed class GameScenesTests : IDisposable
{
    /// <summary>
    /// Owns the host and is what Dispose releases; _host below is only a shortcut to the host
    /// inside it.
    /// </summary>
    private readonly GameTestHost _test = new();
    private readonly HeadlessHost _host;

    public GameScenesTests()
    {
        _host = _test.Host;
        GameScenes.RegisterAll(_host);
    }

    public void Dispose()
    {
        _test.Dispose();
    }

    [Fact]
    public void Boot_fills_its_bar_over_two_seconds_then_opens_the_map_for_a_returning_player()
    {
        // Level numbers are 0-based and -1 stands for none passed, so 0 means that the first level
        // is done, which makes this a returning player.
        _host.Prefs.SetInt(SavedKeys.TopPassedLevel, 0);
        _host.Scenes.LoadScene(GameScenes.Boot);
        _host.Step(1f / 60f);
        var fill = _host.Scenes.Active.FindNode("Fill")!.GetComponent<Image>()!;

        _host.Run(1f);
        Assert.Equal(GameScenes.Boot, _host.Scenes.Active.BuildIndex);
        // One second of the two has run, so the bar should stand near 0.5; the range leaves room
        // for a few frames either way.
        Assert.InRange(fill.fillAmount, 0.4f, 0.6f);

        Assert.True(_host.RunUntil(() => _host.Scenes.Active.BuildIndex == GameScenes.Map, maxFrames: 120));
        Assert.NotNull(Game.Interface.MapController.Instance);
    }

    public static TheoryData<int, int> FirstScreens => new()
    {
        // The level scene: the level played (0-based), with those before it passed.
        { GameScenes.Level, 0 }, { GameScenes.Level, 4 }, { GameScenes.Level, 7 }, { GameScenes.Level, 14 },
        { GameScenes.Level, 29 }, { GameScenes.Level, 99 },
        // The map: the top passed level (none, early, with the events and the pass, far on).
        { GameScenes.Map, -1 }, { GameScenes.Map, 3 }, { GameScenes.Map, 24 }, { GameScenes.Map, 99 },
    };

    [Theory]
    [MemberData(nameof(FirstScreens))]
    public void What_a_screen_shows_in_its_first_second_is_painted_while_its_loading_bar_fills(int scene, int level)
    {
        // A window opening over the screen would draw sprites that are not in the screen's entry
        // art and fail the last check, so the daily reward, the offers and the first-time events
        // are settled before the scene loads.
        _test.TakeTodaysDailyReward();
        _test.PauseTimedOffers();
        _host.Prefs.SetInt(KeyData.keyBoughtSuperSalePack, 1);
        _host.Prefs.SetInt(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, 1);
        _host.Prefs.SetInt(KeyData.KEY_SHOW_FIRST_EVENT_FILL_ORANGE, 1);
        // The map takes the top passed level as given. For a level scene it is one below the level
        // played: level 4 needs 3, and level 0 gives -1, none passed.
        _host.Prefs.SetInt(SavedKeys.TopPassedLevel, scene == GameScenes.Map ? level : level - 1);
        // The boot objects get their two frames before CurrentLevel is written, so nothing done in
        // those frames can replace the level under test.
        BootObjects.Create();
        _host.StepFrames(2);
        if (scene == GameScenes.Level) DadorudIdavud.CurrentLevel = level;
        // The lucky wheel that opens by itself once a run is a window over the map, not the map.
        DadorudIdavud.isAutoShowSpin = true;

        var art = _host.Scenes.EntryArt(scene);
        // Catches a name in the entry list that matches no sprite, and reports that name, before
        // anything is drawn.
        Assert.All(art, name => Assert.True(_host.Sprites.Contains(name), $"{name} is no sprite"));
        _host.Scenes.LoadScene(scene);
        // Gathers names over all sixty frames, so a sprite visible for a single frame counts as
        // well.
        var drawn = new SortedSet<string>(StringComparer.Ordinal);
        var list = new RenderList();
        for (int i = 0; i < 60; i++)
        {
            _host.Step(1f / 60f);
            list.Build(_host);
            foreach (ref readonly var cmd in list.Commands)
                if (cmd.Sprite != null) drawn.Add(cmd.Sprite.Name);
        }
        // Had the scene changed during the second, the sprites of another screen would have been
        // compared with this one's list.
        Assert.Equal(scene, _host.Scenes.Active.BuildIndex);
        // The check goes one way: a sprite drawn but not listed fails, while one listed but not
        // drawn within the second passes.
        Assert.Empty(drawn.Except(art));
    }

    [Fact]
    public void The_boot_screens_first_frame_shows_the_title_the_bar_and_0_percent()
    {
        _host.Scenes.LoadScene(GameScenes.Boot);
        _host.Step(1f / 60f);
        var list = new RenderList();
        list.Build(_host);
        var drawn = list.Commands.ToArray();
        Assert.Contains(drawn, c => c.Kind == DrawKind.Text && c.Text == "Tessaril Shooter");
        Assert.Contains(drawn, c => c.Kind == DrawKind.Text && c.Text == "0%");
        Assert.Contains(drawn, c => c.Sprite?.Name == CommonArt.BarTrack);
    }

    /// <summary>
    /// Both numbers are 0-based while the button's label is 1-based: with 2 passed, level 3 is
    /// played and the button reads "Level 4". At 209 the number stays at 209 and the label is
    /// "Level 210".
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(209, 209)] // every shipped level passed: the last one again
    public void The_maps_play_button_plays_the_level_after_the_top_passed_one(int topPassed, int expected)
    {
        _host.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        _host.Scenes.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => _host.Scenes.Active.BuildIndex == GameScenes.Map, maxFrames: 300));
        _host.Run(0.3f);
        var play = _host.Scenes.Active.FindObjectOfType<ButtonClickLevel>()!;
        Assert.Equal($"Level {expected + 1}", play.txtLevel!.text);

        // The button opens a window rather than the level. The window gets 0.3 seconds to appear
        // before its play handler is called directly.
        play.button!.Click();
        _host.Run(0.3f);
        _host.Scenes.Active.FindObjectOfType<PopupPlayGameLv>()!._OnClickPlay();
        Assert.True(_host.RunUntil(() => _host.Scenes.Active.BuildIndex == GameScenes.Level, maxFrames: 300));
        Assert.Equal(expected, Game.Core.DadorudIdavud.CurrentLevel);
    }

    [Fact]
    public void The_settings_tab_of_the_map_shows_the_settings_page()
    {
        _host.Scenes.LoadScene(GameScenes.Map);
        _host.StepFrames(2);
        _host.Scenes.Active.FindNode("Tab3")!.GetComponent<Toggle>()!.Click();
        // CenteredPanel is read only after the pages have had time to scroll to the chosen tab.
        _host.Run(1.5f);
        var pages = Game.Interface.MapController.Instance!.scrollMainUI!;
        Assert.Equal(Game.Interface.HomePage.Settings, pages.CenteredPanel);
        var sound = _host.Scenes.Active.FindObjectOfType<Game.Core.SoundGUIController>()!;
        // Ties the page number to its content: the sound controls must lie under Page3, or the
        // centred page would not be the one with the settings.
        Assert.True(sound.Node.IsDescendantOf(_host.Scenes.Active.FindNode("Page3")!));
    }

    [Fact]
    public void Level_scene_shows_its_background_over_the_whole_view()
    {
        _host.Scenes.LoadScene(GameScenes.Level);
        _host.Step(1f / 60f);
        var list = new RenderList();
        list.Build(_host);
        // The level's background is drawn first, over the whole view, under the board.
        var bg = list.Commands.ToArray()[0];
        // Only the start of the name is compared, so the test does not depend on which background
        // the level picks.
        Assert.StartsWith("bg", bg.Sprite!.Name);
        Assert.Equal(new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight), bg.Size);
    }

    [Fact]
    public void The_level_scene_gets_the_booster_shops_of_its_footer_and_the_daily_check_of_its_victory_window()
    {
        BootObjects.Create();
        _host.StepFrames(2);
        _host.Scenes.LoadScene(GameScenes.Level);
        _host.Run(1f);
        var buttons = Game.Play.FooterGUIController.Instance!.lstFooterHelper;
        Assert.Equal(4, buttons.Count);
        // Each button is compared with the template for its own footer type, so two shops swapped
        // between buttons would fail even though all four are set.
        Assert.All(buttons, b => Assert.Equal(ShopBoosterWindowController.TemplateFor(b.footerType), b.boosterShop));
        Assert.NotNull(Game.Rewards.DailyRewardController.Instance);
    }
}
