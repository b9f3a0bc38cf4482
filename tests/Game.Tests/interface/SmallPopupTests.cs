/*
 * Plays the small windows of the level screen: pause, quit warning, rating, no-internet notice,
 * settings and account deletion. Player writes the preferences before the game starts and brings
 * up a level, and helpers such as Pause and Deletion open a window and let it settle. The tests
 * then press buttons or call the click handlers and check the scene, the profile, the saved keys
 * or the recorded requests. The deletion tests share one path, from Deletion through Consent to
 * the confirm click.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

public sealed class SmallPopupTests
{
    /// <summary>
    /// Two top rows of 11 and 10 balls. A time above 0 makes it a timer level.
    /// </summary>
    private static LevelConstructSet Level(int moves = 20, int time = 0) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = time, bubblesCount = 6, loopTopRow = true }, NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows("10 11 12 13 10 11 12 13 10 11 12", "11 12 13 10 11 12 13 10 11 12"));

    /// <summary>A player with the given top passed level whose Stairway run is going (reward claimed or not).</summary>
    private static LevelUiHost Player(int topPassed, int level, bool run = false, bool claimed = false, int time = 0, bool developer = false) =>
        new(level, Level(time: time), developer: developer, before: h =>
        {
            // The saved day must match the host's start day. Otherwise the start would count as a
            // new day, which puts a running Stairway back to its prepare state before the test
            // begins.
            h.Prefs.SetInt(SavedKeys.Day, GameTestHost.DefaultStart.DayOfYear);
            h.Prefs.SetString("KEY_DAY_DATE", GameTestHost.DefaultStart.ToString("yyyy-MM-dd"));
            h.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
            // The state is stored as the enum member's name, not as a number.
            if (run) h.Prefs.SetString(KeyData.KEY_STATE_HEAVEN_EVENT, nameof(EventState.Playing));
            if (claimed) h.Prefs.SetInt(KeyData.KEY_CLAIMED_REWARD_HEAVENT_EVENT, 1);
        });

    /// <summary>
    /// Goes through the header button as a player would, and makes sure that the board is really
    /// paused before a test relies on it.
    /// </summary>
    private static PopupSettingPause Pause(LevelUiHost f)
    {
        f.Click(f.Header.btnSetting!);
        f.Settle();
        Assert.True(f.Board.IsPausedGame);
        return f.Window<PopupSettingPause>()!;
    }

    [Theory]
    [InlineData(10, 4, true, false)]    // a replay of an old level during a run: no warning
    [InlineData(10, 11, true, true)]    // a new level, the run's reward claimed: no warning
    [InlineData(10, 11, false, false)]  // no run
    public void Home_from_the_pause_loads_the_map_through_the_interstitial_decision_without_a_warning(int topPassed, int level, bool run, bool claimed)
    {
        using var f = Player(topPassed, level, run, claimed);
        var pause = Pause(f);
        pause.Close();
        // A second close while the map is being loaded must not ask for another load. The log
        // check at the end would show it.
        pause.Close();
        Assert.Equal(PopupSettingPause.Placement, ShowAds.Instance.LastPlacement);
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.BuildIndex == GameScenes.Map, 600));
        Assert.DoesNotContain(f.Logs.Lines, l => l.Text.Contains("already loading", StringComparison.Ordinal));
    }

    [Fact]
    public void Replay_from_the_pause_loads_the_level_again()
    {
        using var f = Player(10, 4);
        // The level number and scene are the same before and after a replay, so the reload shows
        // only in the old board's end and a new board with its controller in place.
        var board = f.Board;
        Pause(f)._OnClickRePlay();
        Assert.True(f.Host.RunUntil(() => !board.IsAlive && GameBoard.Instance?.WController != null, 600));
        Assert.Equal(4, DadorudIdavud.CurrentLevel);
    }

    /// <summary>
    /// The warning needs all three conditions: a level not yet passed (11 after 10), a running
    /// Stairway and a reward not yet claimed.
    /// </summary>
    [Fact]
    public void Leaving_a_new_level_of_a_running_stairway_asks_first_and_staying_plays_on()
    {
        using var f = Player(10, 11, run: true);
        var pause = Pause(f);
        pause.Close();
        f.Settle();
        var quit = (PopupQuitLevel)f.Window("PopupQuitLevel")!;
        // The action is set while the question is open, and the board stays paused until the
        // player has answered.
        Assert.NotNull(GameBoard.OnActionPause);
        Assert.True(f.Board.IsPausedGame);
        quit._OnClickPlayOn();
        f.Settle();
        Assert.False(f.Board.IsPausedGame);
        Assert.Equal(GameScenes.Level, f.Host.Scenes.Active.BuildIndex);
        // The field is static and would carry over into the next test.
        GameBoard.OnActionPause = null;
    }

    /// <summary>
    /// Ten seconds in the pause must cost nothing on the clock. The 5 seconds after it may take 4
    /// to 6, as the rest is a whole number: from 98, anything from 92 to 94 passes.
    /// </summary>
    [Fact]
    public void Play_on_ends_the_pause_and_a_timer_levels_clock_stands_still_meanwhile()
    {
        using var f = Player(10, 11, time: 100);
        f.Host.Run(2f);
        int before = f.Win.timeRest;
        var pause = Pause(f);
        f.Host.Run(10f);
        Assert.Equal(before, f.Win.timeRest);
        pause._OnClickClosePopup();
        f.Settle();
        Assert.False(f.Board.IsPausedGame);
        f.Host.Run(5f);
        Assert.InRange(f.Win.timeRest, before - 6, before - 4);
    }

    /// <summary>
    /// The index counts from 0, so 2 means three stars and 3 means four, the lowest rating that
    /// asks for a review.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Any_rating_ends_the_prompts_and_four_or_five_stars_ask_for_the_store_review(int index, bool review)
    {
        using var f = Player(10, 11);
        f.Gui.ShowPopupRate();
        f.Settle();
        var rate = f.Window<PopupRate>()!;
        Assert.All(rate.arrImgStars, s => Assert.Equal(rate.arrSprStars[0], s.spriteName));
        Assert.False(rate.objHand!.ActiveSelf);
        rate._OnClickRateByIndex(index);
        // Stars up to and including the chosen one take the lit picture, so index 3 lights four.
        Assert.Equal(index + 1, rate.arrImgStars.Count(s => s.spriteName == rate.arrSprStars[1]));
        // Set for low ratings too, so the prompt does not come back after any answer.
        Assert.True(f.Profile.IsRated);
        Assert.Equal(review, Nx_Interface.current!.isRateProgress);
        f.Settle();
        Assert.Null(f.Window<PopupRate>());
    }

    /// <summary>
    /// Closing gives no rating, so the rated flag stays false and the player can be asked again.
    /// </summary>
    [Fact]
    public void Closing_the_rate_prompt_leaves_it_to_come_back()
    {
        using var f = Player(10, 11);
        f.Gui.ShowPopupRate();
        f.Settle();
        f.Window<PopupRate>()!._OnClickClose();
        f.Settle();
        Assert.False(f.Profile.IsRated);
        Assert.Null(f.Window<PopupRate>());
    }

    [Fact]
    public void The_no_internet_notice_closes()
    {
        using var f = Player(10, 11);
        f.Gui.ShowPopupNoInternet();
        f.Settle();
        var notice = f.Window<PopupNoInternet>()!;
        notice._OnClickClose();
        f.Settle();
        Assert.False(notice.IsAlive);
    }

    private static PopupDeleteAccount Deletion(LevelUiHost f)
    {
        f.Gui.ShowPopupDeleteData();
        f.Settle();
        return f.Window<PopupDeleteAccount>()!;
    }

    /// <summary>Both consents, Agree, then the text typed into the field as a player types it.</summary>
    private static void Consent(LevelUiHost f, PopupDeleteAccount w, string typed)
    {
        // Agree takes its active picture, index 1, only after both boxes are ticked. Its click
        // then opens the page with the text field.
        f.Tap(w.tgAccept1!);
        f.Tap(w.tgAccept2!);
        Assert.Equal(w.arrSprBtn[1], w.imgBtnAgree!.spriteName);
        w._OnClickAgree();
        Assert.True(w.popupConfirm!.ActiveSelf);
        // The tap gives the field the focus; the typed text goes in over the next frames. It must
        // arrive unchanged, spaces included, or the cases with a space would prove nothing.
        f.Tap(w.inputConfirm!);
        f.Input.Type(typed);
        f.Host.StepFrames(2);
        Assert.Equal(typed, w.inputConfirm!.text);
    }

    /// <summary>
    /// Other letter case and a space on either side are refused: the button keeps its inactive
    /// picture, the click opens no quit page, and the saved progress is still there.
    /// </summary>
    [Theory]
    [InlineData("ok")]
    [InlineData(" OK")]
    [InlineData("OK ")]
    [InlineData("Ok")]
    public void Only_exactly_OK_confirms_the_deletion(string typed)
    {
        using var f = Player(10, 11);
        var w = Deletion(f);
        Assert.Equal(w.arrSprBtn[0], w.imgBtnAgree!.spriteName);
        Consent(f, w, typed);
        Assert.Equal(w.arrSprBtn[0], w.imgBtnConfirm!.spriteName);
        w._OnClickConfirm();
        Assert.False(w.popupQuit!.ActiveSelf);
        Assert.True(f.Prefs.HasKey(SavedKeys.TopPassedLevel));
    }

    /// <summary>
    /// With one box ticked the button keeps its inactive picture, and a click on it does not open
    /// the confirm page.
    /// </summary>
    [Fact]
    public void Agree_needs_both_consents()
    {
        using var f = Player(10, 11);
        var w = Deletion(f);
        f.Tap(w.tgAccept1!);
        w._OnClickAgree();
        Assert.False(w.popupConfirm!.ActiveSelf);
        Assert.Equal(w.arrSprBtn[0], w.imgBtnAgree!.spriteName);
    }

    [Fact]
    public void A_consents_words_tick_its_box()
    {
        using var f = Player(10, 11);
        var w = Deletion(f);
        // The label is a sibling of the box, so it is found through the parent. The tap lands on
        // the words and not on the box itself.
        f.Tap(w.tgAccept1!.Node.Parent!.Find("Label")!.GetComponent<Text>()!);
        Assert.True(w.tgAccept1!.isOn);
        Assert.Equal(LevelUiArt.CheckOn, w.tgAccept1!.GetComponent<Image>()!.spriteName);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://store.example.org/game", true)]
    public void The_settings_rate_button_asks_for_the_review_and_shows_only_with_a_store_page(string page, bool shown)
    {
        using var f = Player(10, 11);
        // The address has to be set before the settings open, as it decides whether the button is
        // shown.
        f.Host.Settings.storePageUrl = page;
        f.Gui.ShowSettings();
        f.Settle();
        var rate = f.Window<PopupSettings>()!.Node.GetComponentInChildren<PopupSetting>()!.Node.Find("Rate")!;
        Assert.Equal(shown, rate.ActiveSelf);
        // Without a store page the button is hidden, so there is nothing to tap.
        if (!shown) return;
        f.Tap(rate.GetComponent<Button>()!);
        Assert.True(Nx_Interface.current!.isRateProgress);
    }

    /// <summary>
    /// The erase must outlast the running game, which still holds the profile in memory. Coins are
    /// added after the erase, before the quit and after the quit request, and a restart must still
    /// find no key at all.
    /// </summary>
    [Fact]
    public void Without_an_account_Confirm_erases_this_computers_data_only_and_it_stays_erased_through_the_quit()
    {
        using var f = Player(10, 11, developer: true);
        var w = Deletion(f);
        Consent(f, w, "OK");
        // Index 2 is the active picture of the confirm button, while index 1 belongs to Agree.
        Assert.Equal(w.arrSprBtn[2], w.imgBtnConfirm!.spriteName);
        w._OnClickConfirm();
        Assert.True(w.popupQuit!.ActiveSelf);
        Assert.Equal(PopupDeleteAccount.ErasedText, w.txtQuitInfo!.text);
        Assert.False(f.Prefs.HasKey(SavedKeys.TopPassedLevel));
        Assert.False(WHS.IsCanPutData);

        // The game keeps running on its memory and writes keys again; they go before the next frame's end and on quit.
        f.Profile.AddCoins(500);
        f.Host.StepFrames(2);
        f.Profile.AddCoins(1);
        w._OnClickQuit();
        Assert.True(f.Host.QuitRequested);
        f.Profile.AddCoins(1);
        f.Restart();
        Assert.Equal(0, f.Prefs.Count);
        // No account is signed in, so no deletion request may have been recorded.
        Assert.False(UserDataRecords(f).Contains("deleteuser", StringComparison.Ordinal));
    }

    [Fact]
    public void With_an_account_the_online_copy_is_asked_to_go_and_the_page_says_when_no_server_answered()
    {
        using var f = Player(10, 11, developer: true);
        // The social id is what makes this a player with an account, so it must be set before
        // Confirm.
        f.Profile.IdSocial = "social-1";
        var w = Deletion(f);
        Consent(f, w, "OK");
        w._OnClickConfirm();
        // The note about the online copy appears only after the request has gone unanswered, so
        // the test waits for it. It is added behind the text about the local data, which stays at
        // the start.
        Assert.True(f.Host.RunUntil(() => w.txtQuitInfo!.text.Contains(PopupDeleteAccount.OnlineKeptText, StringComparison.Ordinal), 600));
        Assert.StartsWith(PopupDeleteAccount.ErasedText, w.txtQuitInfo!.text);
        Assert.Contains("deleteuser", UserDataRecords(f), StringComparison.Ordinal);
    }

    /// <summary>The requests to the user API recorded in a developer run.</summary>
    private static string UserDataRecords(LevelUiHost f)
    {
        var path = Path.Combine(f.Dir, "userdata.jsonl");
        // No file means that no request was recorded. The empty text lets a test check for absence
        // without a special case.
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }
}
