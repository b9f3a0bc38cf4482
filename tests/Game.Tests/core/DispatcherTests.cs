/*
 * Exercises the Show operations of BubblesGuiController, from opening a window to its closing and
 * the state it leaves behind. An operation takes a template from a field of the dispatcher and
 * puts the window under the dispatcher's node, where Windows finds it again. Tests call operations
 * directly or by name through Invoke, and use _f.Run to let time pass, since several effects of
 * opening and closing do not show until then. CountPopupOpening and Instance are static, so they
 * are shared by whatever dispatcher is alive.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Core;

public sealed class DispatcherTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Every Show operation with the name of its template field.</summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "ShowPopupOfferRemoveAds", "PopupOfferRemoveAds" }, { "ShowPopupEnterName", "PopupEnterName" },
        { "ShowPopupSuperSale", "PopupSuperSalePack" }, { "ShowPopupEventPickAGift", "PopupEventPickAGift" },
        { "ShowPopupCollectEventFillOrange", "PopupShowGiftEvenFillOrange" }, { "ShowPopupEventFillOrange", "PopupEventFillOrange" },
        { "ShowPopupAvatar", "PopupAvatar" }, { "ShowPopupNoInternet", "PopupNoInternet" }, { "ShowPopupProfile", "PopupProfile" },
        { "ShowPopupExtraMoves", "PopupExtraMoves" }, { "ShowPopupQuitLevel", "PopupQuitLevel" }, { "ShowPopupGiftPack", "PopupShowGiftPack" },
        { "ShowPopupStairWayToHeaven", "PopupStairToHeaven" }, { "ShowPopupJoinHeaven", "PopupJoinEventHeaven" },
        { "ShowPopupTreasureHunt", "PopupTreasures" }, { "ShowPopupDeleteData", "PopupDeleteData" },
        { "ShowPopupConfirmSync", "PopupConfirmSync" }, { "ShowPopupMessage", "PopupMessage" }, { "ShowPopupChooseSync", "PopupChooseSync" },
        { "ShowPopupDisconnect", "PopupDisconnect" }, { "ShowPopupSaveProcess", "PopupSaveProcess" }, { "ShowPiggyCollect", "PopupShowPiggy" },
        { "ShowPiggyBank", "PopupPiggyBank" }, { "ShowUIPack", "UIPackPrefab" }, { "ShowPopupBuyPremiumPass", "BuyPremiumPassPrefab" },
        { "ShowPopupEndSeasonPremiumPass", "UIEndSeasonPassPrefab" }, { "ShowPremiumPass", "PremiumPassPrefab" },
        { "ShowVictory", "VictoryWindowPrefab" }, { "ShowPopupGift", "ShowGiftPrefab" }, { "ShowLoss", "LossWindowPrefab" },
        { "ShowMission", "MissionPrefab" }, { "ShowLifeShop", "LifeShopWindowPrefab" }, { "ShowGamePause", "GamePausePrefab" },
        { "ShowLuckyWheel", "LuckyWheelPrefab" }, { "ShowAllInOneOffer", "PopupAllInOne" }, { "ShowABigStepOffer", "PopupABigStep" },
        { "ShowShopCoinInGame", "ShopCoinsInGamePrefabs" }, { "ShowRewardAddMoves", "RewardAddMovesPrefab" },
        { "ShowFreeCoinPopup", "FreeCoinsPrefab" }, { "ShowStarterPack", "StarterPackPrefab" }, { "ShowNoCoinPopup", "NotEnoughCoinPrefab" },
        { "ShowGiftBox", "GiftBoxPrefab" }, { "ShowDailyReward", "DailyRewardPrefab" }, { "ShowPopupRate", "RatePrefab" },
        { "ShowPopupOutOfMoves", "OutOfMovesPrefab" }, { "ShowPlayGameLv", "PlayGameLv" }, { "ShowMessageTimeLeft", "TimeLeftPrefab" },
    };

    /// <summary>
    /// Calls an operation by name through reflection, with one fixed argument per parameter type.
    /// The null given for other types becomes the default value when the parameter is a value type,
    /// such as 0 for an int. Single throws if the name is missing or overloaded, so each operation
    /// needs exactly one public method of its name.
    /// </summary>
    private void Invoke(string operation)
    {
        var method = typeof(BubblesGuiController).GetMethods().Single(m => m.Name == operation);
        var args = method.GetParameters().Select(p => p.ParameterType switch
        {
            var t when t == typeof(string) => (object?)"text",
            var t when t == typeof(float) => 1f,
            var t when t == typeof(bool) => false,
            _ => null,
        }).ToArray();
        method.Invoke(_f.Gui, args);
    }

    /// <summary>
    /// Reads the windows back from the direct children of the dispatcher's node; OfType drops the
    /// nulls left by children without a PopUpsController. A closed window is still listed for as
    /// long as its node remains there.
    /// </summary>
    private List<PopUpsController> Windows() => _f.Gui.Node.Children.Select(c => c.GetComponent<PopUpsController>()).OfType<PopUpsController>().ToList();

    [Theory]
    [InlineData("ShowPlayGameLv", typeof(PopupPlayGameLv))]
    [InlineData("ShowPopupOutOfMoves", typeof(PopupOutOfMoves))]
    [InlineData("ShowPopupExtraMoves", typeof(PopupExtraMoves))]
    [InlineData("ShowRewardAddMoves", typeof(PopupRewardAddMoves))]
    [InlineData("ShowVictory", typeof(VictoryWindowController))]
    [InlineData("ShowGamePause", typeof(PopupSettingPause))]
    [InlineData("ShowPopupRate", typeof(PopupRate))]
    [InlineData("ShowPopupNoInternet", typeof(PopupNoInternet))]
    [InlineData("ShowPopupDeleteData", typeof(PopupDeleteAccount))]
    public void The_levels_windows_open_themselves_not_a_placeholder(string operation, Type window)
    {
        Invoke(operation);
        // IsType demands the exact class, so a PopupPlaceholder fails here although it is a
        // PopUpsController too.
        Assert.IsType(window, Assert.Single(Windows()));
    }

    [Fact]
    public void There_are_forty_seven_show_operations()
    {
        Assert.Equal(47, Operations.Count);
        // A name entered twice could keep the total at 47 while another operation goes untested,
        // so the distinct names are counted as well.
        Assert.Equal(47, Operations.Select(o => o[0]).Distinct().Count());
    }

    /// <summary>
    /// The placeholder check below compares references, so it relies on WindowTemplates.Placeholder
    /// returning the same template for the same name. With a new template per call it would be
    /// false for each row and the name and text checks would be skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_show_operation_opens_one_window_of_its_template_and_nothing_without_one(string operation, string field)
    {
        // Built windows have their own look; the others still open their placeholder.
        bool placeholder = typeof(BubblesGuiController).GetField(field)!.GetValue(_f.Gui) == WindowTemplates.Placeholder(field);
        Invoke(operation);
        var windows = Windows();
        Assert.Single(windows);
        Assert.Equal(1, BubblesGuiController.CountPopupOpening);
        if (placeholder)
        {
            Assert.Equal(field, windows[0].Node.Name);
            Assert.Contains(WindowTemplates.NotAvailable, windows[0].Node.GetComponentsInChildren<Text>().Select(t => t.text));
        }
        _f.Run(0.3f);

        // Without a template nothing new opens (a timed offer's window may close itself meanwhile).
        var open = Windows().ToList();
        int opening = BubblesGuiController.CountPopupOpening;
        // The field is emptied on the live dispatcher, so the second call meets a missing template
        // while the first window may still be open.
        typeof(BubblesGuiController).GetField(field)!.SetValue(_f.Gui, null);
        Invoke(operation);
        _f.Run(0.3f);
        // Windows are compared one by one with the earlier list, because a plain count would miss
        // a new window that opened while an old one closed.
        Assert.All(Windows(), w => Assert.Contains(w, open));
        Assert.True(BubblesGuiController.CountPopupOpening <= opening);
    }

    [Fact]
    public void A_placeholder_closes_from_its_close_button()
    {
        _f.Gui.ShowPopUp(WindowTemplates.Placeholder("PopupTest"));
        var w = (PopupPlaceholder)Windows()[0];
        // Time has to pass before the tap so that the window is open, and again after it so that
        // the closing is through when the window and the count are checked.
        _f.Run(0.3f);
        _f.Tap(w.Node.Find("Panel/Close")!.GetComponent<RectTransform>()!.CanvasCenter);
        _f.Run(0.3f);
        Assert.False(w.IsAlive);
        Assert.Equal(0, BubblesGuiController.CountPopupOpening);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_reward_for_moves_window_flags_itself_while_open_and_may_ask_for_the_bonus_balls(bool showBonus, int asked)
    {
        // Receives the request for the bonus balls; showRequests tells how often it was asked.
        var bonus = new Node("PopupBonusBall").AddComponent<PopupBonusBall>();
        _f.Gui.ShowRewardAddMoves(showBonus);
        // The flag is not raised by the call itself, only once the window has run for a while.
        // Code that looks at it right after ShowRewardAddMoves still reads false.
        Assert.False(_f.Gui.IsUIAddMovesShowed);
        _f.Run(0.3f);
        Assert.True(_f.Gui.IsUIAddMovesShowed);
        Windows()[0].CloseWindow(false);
        _f.Run(0.3f);
        Assert.False(_f.Gui.IsUIAddMovesShowed);
        Assert.Equal(asked, bonus.showRequests);
    }

    [Fact]
    public void The_pack_window_may_ask_for_the_bonus_balls_when_it_closes()
    {
        var bonus = new Node("PopupBonusBall").AddComponent<PopupBonusBall>();
        // The true argument is what permits the request, which is read after the window has been
        // closed and given time to finish.
        _f.Gui.ShowUIPack(true);
        _f.Run(0.3f);
        Windows()[0].CloseWindow(false);
        _f.Run(0.3f);
        Assert.Equal(1, bonus.showRequests);
    }

    [Theory]
    [InlineData("ShowShopCoinInGame", SavedKeys.CountClickOpenShop)]
    [InlineData("ShowNoCoinPopup", SavedKeys.CountShowNoCoin)]
    public void The_shop_and_no_coin_counts_go_up_before_their_windows_show(string operation, string key)
    {
        new Node("Firebase_Analytics").AddComponent<Firebase_Analytics>();
        int before = _f.Host.Prefs.GetInt(key, 0);
        int seenAtShow = -1;
        var field = operation == "ShowShopCoinInGame" ? "ShopCoinsInGamePrefabs" : "NotEnoughCoinPrefab";
        // The template is replaced by one whose factory reads the stored count at the moment the
        // window is built, then hands over to a placeholder. Starting from 0, seenAtShow must be
        // 1: an increment made after the window would leave 0, and a window that was never built
        // would leave -1.
        typeof(BubblesGuiController).GetField(field)!.SetValue(_f.Gui, new NodeTemplate("counted", parent =>
        {
            seenAtShow = _f.Host.Prefs.GetInt(key, 0);
            return WindowTemplates.Placeholder("counted").Instantiate(parent);
        }));
        Invoke(operation);
        Assert.Equal(before + 1, seenAtShow);
    }

    [Fact]
    public void The_offers_reopen_their_scene_instance_when_there_is_one()
    {
        // A window is created and closed by hand and then assigned to allInOne, which makes it the
        // scene's own instance. The operation must reactivate that one, and the single window at
        // the end shows that none was built from the template beside it.
        var instance = GuiController.CreateWindow(WindowTemplates.Placeholder("scene offer"), _f.Gui.Node)!;
        instance.Close();
        _f.Gui.allInOne = instance;
        _f.Gui.ShowAllInOneOffer();
        Assert.True(instance.Node.ActiveSelf);
        Assert.True(instance.IsOpened());
        Assert.Single(Windows());
    }

    [Fact]
    public void The_lucky_wheel_is_kept_while_it_exists()
    {
        _f.Gui.ShowLuckyWheel();
        var wheel = _f.Gui.CurrentPopupLuckyWheel!;
        Assert.True(wheel.IsOpened());
        wheel.CloseWindow(false);
        _f.Run(0.3f);
        // The reference becomes null once the closed wheel has finished, so its users must expect
        // null between two showings.
        Assert.Null(_f.Gui.CurrentPopupLuckyWheel);
    }

    [Fact]
    public void A_second_dispatcher_in_the_scene_removes_itself_and_the_first_sets_the_frame_rate()
    {
        // A rate set by hand makes a write by the second dispatcher visible: a rejected duplicate
        // must leave it at 30.
        _f.Host.TargetFrameRate = 30;
        var first = BubblesGuiController.Instance;
        Assert.Same(_f.Gui, first);
        var second = BubblesGuiController.Build();
        _f.Host.Step(1f / 60f);
        Assert.False(second.IsAlive);
        Assert.Same(first, BubblesGuiController.Instance);
        Assert.Equal(30, _f.Host.TargetFrameRate);

        // With the first one destroyed and a step run, Instance is null again. Only then can a new
        // dispatcher take the place, and it replaces the 30 with its own FrameRate.
        Node.Destroy(first!.Node);
        _f.Host.Step(1f / 60f);
        Assert.Null(BubblesGuiController.Instance);
        var next = BubblesGuiController.Build();
        Assert.Same(next, BubblesGuiController.Instance);
        Assert.Equal(BubblesGuiController.FrameRate, _f.Host.TargetFrameRate);
    }

    [Fact]
    public void The_settings_window_holds_the_sound_panel_and_closes_from_its_button()
    {
        _f.Gui.ShowSettings();
        var w = Assert.IsType<PopupSettings>(Windows().Single());
        Assert.Equal("SoundGUIController", w.soundPanel!.Name);
        _f.Run(0.3f);
        Assert.True(_f.Sound.MusicOn);
        // The music switches straight on the tap, with no time run in between, whereas the closing
        // further down needs a run before the window is gone.
        _f.Tap(w.soundPanel.Find("MusicButton")!.GetComponent<RectTransform>()!.CanvasCenter);
        Assert.False(_f.Sound.MusicOn);
        _f.Tap(w.Node.Find("Panel/CloseButton")!.GetComponent<RectTransform>()!.CanvasCenter);
        _f.Run(0.3f);
        Assert.False(w.IsAlive);
    }
}
