using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;

namespace Tessaril.Game.Tests.Interface;

/// <summary>The home frame: tabs and pages, the top bar, the side columns, the star total.</summary>
public sealed class HomeFrameTests
{
    private static int Clicks(MapHost t) => ((HeadlessAudio)t.Host.Audio.Backend).History.Count(p => !p.Music);

    [Fact]
    public void Four_tabs_on_a_1000_unit_bar_give_the_selected_262_5_and_the_others_245_83()
    {
        using var t = new MapHost(topPassed: 3);
        var tabs = t.Host.Scenes.Active.FindObjectOfType<TabController>()!;
        tabs.Node.GetComponent<RectTransform>()!.anchorMax = new Vector2(0f, 1f);
        tabs.Node.GetComponent<RectTransform>()!.sizeDelta = new Vector2(1000f, HomeTemplates.TabBarHeight);
        float h = tabs.tabs[0].backgroundImage!.rectTransform!.sizeDelta.Y;
        tabs.UpdateTabUI(1);
        t.Host.Run(0.1f);
        var sizes = tabs.tabs.Select(x => x.backgroundImage!.rectTransform!.sizeDelta).ToList();
        Assert.Equal(262.5f, sizes[1].X, 0.01f);
        Assert.All(new[] { 0, 2, 3 }, i => Assert.Equal(245.83f, sizes[i].X, 0.01f));
        Assert.Equal(h * 1.05f, sizes[1].Y, 0.01f);
        Assert.True(tabs.tabs[1].tabText!.Node.ActiveSelf);
        Assert.False(tabs.tabs[0].tabText!.Node.ActiveSelf);
        Assert.Equal(0.8f, tabs.tabs[0].iconImage!.color.a, 0.001f);
        Assert.Equal(HomeArt.TabSelected, tabs.tabs[1].backgroundImage!.spriteName);

        // Selected again, the tab keeps its height (it does not grow by 1.05 once more).
        tabs.UpdateTabUI(1);
        t.Host.Run(0.1f);
        Assert.Equal(h * 1.05f, tabs.tabs[1].backgroundImage!.rectTransform!.sizeDelta.Y, 0.01f);
        Assert.Equal(h, tabs.tabs[2].backgroundImage!.rectTransform!.sizeDelta.Y, 0.01f);
    }

    [Fact]
    public void A_tab_selects_its_page_once_and_the_selected_tab_does_nothing()
    {
        using var t = new MapHost(topPassed: 3);
        var tabs = t.Host.Scenes.Active.FindObjectOfType<TabController>()!;
        var pages = t.Map.scrollMainUI!;
        int before = Clicks(t);
        t.Tap(tabs.tabs[2].toggle!);
        t.Host.Run(0.5f);
        Assert.Equal(before, Clicks(t));
        Assert.True(tabs.tabs[2].toggle!.isOn);
        Assert.Equal(HomePage.Map, pages.CenteredPanel);

        t.Tap(tabs.tabs[0].toggle!);
        Assert.Equal(before + 1, Clicks(t));
        t.Host.Run(1.5f);
        Assert.Equal(HomePage.Shop, pages.CenteredPanel);
        Assert.Equal([true, false, false, false], tabs.tabs.Select(x => x.toggle!.isOn));
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    [InlineData(3, true, true, false)]
    public void The_top_bar_shows_coins_add_and_profile_by_page(int page, bool coins, bool add, bool profile)
    {
        using var t = new MapHost(topPassed: 3);
        var bar = t.Host.Scenes.Active.FindObjectOfType<ControlUIMap>()!;
        if (page != 2)
        {
            t.Map.scrollMainUI!.GoToPanel(page);
            t.Host.Run(1.5f);
        }
        Assert.Equal((coins, add, profile), (bar.objCoins!.ActiveSelf, bar.objAdd!.ActiveSelf, bar.objProfile!.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the developer panel's hidden tap target must not cover it
    public void The_add_button_opens_the_shop_page_and_a_swipe_moves_the_tab(bool developer)
    {
        using var t = new MapHost(topPassed: 3, developer: developer);
        var bar = t.Host.Scenes.Active.FindObjectOfType<ControlUIMap>()!;
        t.Tap(bar.objAdd!.GetComponent<Button>()!);
        t.Host.Run(1.5f);
        Assert.Equal(HomePage.Shop, t.Map.scrollMainUI!.CenteredPanel);
        var tabs = t.Host.Scenes.Active.FindObjectOfType<TabController>()!;
        Assert.True(tabs.tabs[0].toggle!.isOn);
        Assert.Equal(0, tabs.isTabSelected);
    }

    [Fact]
    public void The_top_bar_slides_away_while_the_map_moves_and_comes_back_when_it_rests()
    {
        // On a midweek day the midweek sale's popup would cover the map and hold the flick.
        using var t = new MapHost(topPassed: 60, utc: GameTestHost.OffMidweek);
        var bar = t.Host.Scenes.Active.FindObjectOfType<ControlUIMap>()!.Node.GetComponent<RectTransform>()!;
        t.Flick(new Vector2(360, 600));
        t.Host.Run(0.3f);
        Assert.True(bar.anchoredPosition.Y < -HomeTemplates.TopBarHeight);
        t.Host.Run(5f);
        Assert.Equal(0f, bar.anchoredPosition.Y, 0.01f);
    }

    [Theory]
    [InlineData(14, 0, false, false)]
    [InlineData(15, 1299, true, false)]
    [InlineData(15, 1300, true, true)]
    public void The_piggy_shows_from_15_levels_and_looks_full_from_1300_coins(int passed, int coins, bool shown, bool full)
    {
        using var t = new MapHost(topPassed: passed - 1, prefs: p => p.SetInt(KeyData.keyCoinCollectedPiggyBank, coins));
        var right = t.Host.Scenes.Active.FindObjectOfType<UIRight>()!;
        Assert.Equal(shown, right.objPiggy!.ActiveSelf);
        Assert.Equal(full, right.arrSttPiggy[1]!.ActiveSelf);
        Assert.Equal(!full, right.arrSttPiggy[0]!.ActiveSelf);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), right.txtCoinsPiggy!.text);
        Assert.True(right.objIconStartPack!.ActiveSelf);
        Assert.False(right.objIconSuperSale!.ActiveSelf);
    }

    [Fact]
    public void Signing_in_hides_the_save_button_at_once_and_signing_out_shows_it()
    {
        using var t = new MapHost(topPassed: 3);
        var left = t.Map.UILeft!;
        Assert.True(left.btnSave!.ActiveSelf);
        WHS.OnConnect(true);
        Assert.False(left.btnSave.ActiveSelf);
        WHS.OnConnect(false);
        Assert.True(left.btnSave.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(21, true, true)]
    public void The_event_buttons_show_by_levels_passed_and_open_their_windows(int topPassed, bool heaven, bool fillOrange)
    {
        using var t = new MapHost(topPassed);
        var left = t.Map.UILeft!;
        Assert.Equal(heaven, left.btnHeaven!.Node.ActiveSelf);
        Assert.Equal(fillOrange, left.btnFillOrange!.Node.ActiveSelf);
        Assert.True(left.objBtnPickAGift!.ActiveSelf);
        t.Tap(left.objBtnPickAGift.GetComponent<Button>()!);
        t.Host.Run(0.3f);
        Assert.Equal(["PopupEventPickAGift"], t.Windows());
    }

    [Fact]
    public void The_star_total_follows_the_recount_of_the_passed_levels_stars()
    {
        using var t = new MapHost(topPassed: 2, prefs: p =>
        {
            p.SetInt("0" + DadorudIdavud.savePrefix + "levelstars", 3);
            p.SetInt("1" + DadorudIdavud.savePrefix + "levelstars", 2);
            p.SetInt("2" + DadorudIdavud.savePrefix + "levelstars", 1);
        });
        Assert.Equal("6", t.Host.Scenes.Active.FindObjectOfType<StarGUI>()!.txtValueStar!.text);
    }

    [Fact]
    public void The_older_tab_buttons_share_the_row_by_weights_of_5_and_1()
    {
        using var t = new MapHost(topPassed: 3);
        var row = new Node("Row", t.Host.Scenes.Active.FindNode("Canvas")!);
        row.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(800, 100), Vector2.Zero);
        row.AddComponent<LayoutGroup>();
        var group = row.AddComponent<TabButtonGroup>();
        var buttons = new List<TabButtonLayout>();
        for (int i = 0; i < 3; i++)
        {
            var n = new Node("Button" + i, row);
            n.SetActive(false);
            n.AddComponent<RectTransform>();
            n.AddComponent<Image>();
            var b = n.AddComponent<TabButtonLayout>();
            b.toggleButton = n.AddComponent<Toggle>();
            b.layoutElement = n.AddComponent<LayoutElement>();
            b.layoutElement.FlexibleWidth = 1f;
            n.SetActive(true);
            group.Subscribe(b);
            buttons.Add(b);
        }
        buttons[1].toggleButton!.isOn = true;
        t.Host.Run(0.5f);
        Assert.Equal([800f / 7, 800f * 5 / 7, 800f / 7], buttons.Select(b => b.Node.GetComponent<RectTransform>()!.sizeDelta.X), new Near());
        Assert.Equal(1, buttons[1].IDTabButton);
        Assert.Equal(3, group.lstTabButtons.Count);
    }

    [Fact]
    public void The_touch_watcher_counts_a_held_touch_as_swiping_and_finds_the_pages_under_the_pointer()
    {
        using var t = new MapHost(topPassed: 3);
        var swipe = t.Host.Scenes.Active.FindObjectOfType<SwipeController>()!;
        var point = t.Host.Screen.CanvasToScreen(new Vector2(360, 640));
        t.Input.Press(point);
        t.Host.StepFrames(3);
        Assert.True(swipe.isSwiping);
        Assert.Equal(point, swipe.fingerDownPosition);
        t.Input.Release();
        t.Host.Step(1f / 60f);
        Assert.False(swipe.isSwiping);
        Assert.True(swipe.IsPointerOverScroll(t.Map.scrollMainUI!.Node, point));
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.5f;
        public int GetHashCode(float f) => 0;
    }
}
